using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>The intro's camera flight over the level along two paths.</summary>
public class FlythroughCameraController : Component
{
    public Placement[] movePath = [];
    public Placement[] lookPath = [];
    public Placement? lookTarget;
    public float percentage;
    public float redPosition = 0.16f;
    public float bluePosition = 0.53f;
    public float greenPosition = 1.0f;
    public SceneObject? WaveManger;
    public SceneObject? FlayingCamera;
    public Camera? playerCamera;
    public float staytimeflycamera = 0.7f;
    public int cameraFarplan = 500;

    public void delay() { }
}
