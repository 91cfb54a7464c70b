using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A ladder's trigger volume: while the player is inside, the walker climbs (looking up climbs
/// faster, looking down climbs down; jump and crouch climb too). Stepping off blocks jumping for
/// a moment, so leaving at the top does not launch the player.
/// </summary>
public class Ladder : Component, ITriggerHandler
{
    /// <summary>No jump for this long after stepping off (the anti-bunny-hop delay comes on top).</summary>
    public const float NoJumpAfterLeaving = 0.25f;

    public SceneObject? playerObj;
    public InputControl? InputComponent;
    public bool playClimbingAudio = true;

    private zenkRigidBodyWalker? walker;

    protected override void OnStart()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj ??= control?.playerObj ?? SceneObject.Find("FPS Player");
        InputComponent = playerObj ? playerObj!.GetComponent<InputControl>() : null;
        walker = playerObj ? playerObj!.GetComponent<zenkRigidBodyWalker>() : null;
    }

    public void TriggerEntered(Collider other) => TriggerStayed(other);

    public void TriggerStayed(Collider other)
    {
        if (other.Object.Tag != "Player" || !walker) return;
        walker!.climbing = true;
        if (!playClimbingAudio) walker.noClimbingSfx = true;
        if (MathF.Abs(walker.inputY) < 0.1f && InputComponent && InputComponent!.crouchHold) walker.crouchState = false;
    }

    public void TriggerExited(Collider other)
    {
        if (other.Object.Tag != "Player" || !walker) return;
        walker!.climbing = false;
        walker.landStartTime = Clock.Time + NoJumpAfterLeaving;
        walker.jumpBtn = false;
        walker.noClimbingSfx = false;
    }
}
