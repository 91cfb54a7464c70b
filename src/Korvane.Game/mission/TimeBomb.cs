using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>A bomb with a visible countdown, defused by looking at it from close by.</summary>
public class TimeBomb : Component
{
    public WorldText? TxtTimeBump;
    public float RemainingTime = 5f;
    public float minutes;
    public float seconds;
    public float timer;
    public float temp;
    public SoundSource? AsBombDifuse;
    public bool IsDifuseBump;
    public Camera? mainCamera;
    public SceneObject? SparkEffect;
    public SceneObject? TxtDiffuse;
    public WorldText? Bar;
    public SoundSource? aSource;
    public float defusetime = 6f;
    public float playerDistance;
    public Placement? Target;
    public float vl;
    public SceneObject? MMIcon;
    public bool IsStartDufusingBomp;

    public void StartDefusingBomb() { }
    public void UpdateDefusingBomb(float t) { }
    public void EndDefusingBomb() { }
    public void EndBomb() { }
}
