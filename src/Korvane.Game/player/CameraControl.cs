using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The main camera's controller; names the player and weapon objects for everyone else.</summary>
public class CameraControl : Component
{
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
}
