using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Builds the chosen mission's content in the mission scene and places the player.</summary>
public class LevelZombieInfo : Component
{
    public SceneObject? End_Zombie;
    public bool is_last_zombie_instantiate;
    public Template[] GOLevel = [];
    public SceneObject? FlyCamera;
    public SceneObject? Otherobject;
    public SceneObject? playerPosition;
    public SmoothMouseLook? playerRotation;
    public Vector3 playerrotation;
    public SceneObject? ObLevel;
    public int levelno;
    public SceneObject? menu;
    public SceneObject? fire;

    public void startinfo() { }
    public void skipFlyCamera() { }
    public void SetEnvironment() { }
    public void Delaysmall() { }
}
