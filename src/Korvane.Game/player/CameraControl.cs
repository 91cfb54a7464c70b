using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The main camera's controller: names the player and weapon objects for everyone else and
/// keeps the look object (its parent) at the player's eyes.
/// </summary>
[RunOrder(PlayerFrameOrder.Camera)]
public class CameraControl : Component
{
    public SceneObject? playerObj;
    public SceneObject? weaponObj;

    /// <summary>Height of the eyes above the player object's centre.</summary>
    public float eyeHeight = 0.7f;

    /// <summary>How quickly the view catches up with the body (1/s); hides physics-step judder.</summary>
    public float followSharpness = 30f;

    private bool placed;

    protected override void OnAfterFrame()
    {
        if (!playerObj || Object.Parent is not { } look) return;
        var target = playerObj!.Placement.Position + new Vector3(0f, eyeHeight, 0f);
        if (!placed || Clock.RealDelta <= 0f)
        {
            look.Placement.Position = target;
            placed = true;
            return;
        }
        float t = 1f - MathF.Exp(-followSharpness * Clock.RealDelta);
        var next = Vector3.Lerp(look.Placement.Position, target, t);
        // A teleport (mission start, respawn) snaps instead of gliding across the level.
        look.Placement.Position = Vector3.DistanceSquared(next, target) > 4f ? target : next;
    }
}
