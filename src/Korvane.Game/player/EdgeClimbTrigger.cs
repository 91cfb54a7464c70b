using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A ledge's climb volume: inside it the player is pulled up and walked forward over the edge.
/// Once the player leaves, its box switches off until something enters its linked
/// <see cref="EdgeClimbTriggerActivate"/> volume, so the player is not pulled back up on the way down.
/// </summary>
public class EdgeClimbTrigger : Component, ITriggerHandler
{
    public float upwardPullForce = 0.3f;
    public SceneObject? playerObj;

    private zenkRigidBodyWalker? walker;
    private RigidBody? body;

    protected override void OnStart()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj ??= control?.playerObj ?? SceneObject.Find("FPS Player");
        walker = playerObj ? playerObj!.GetComponent<zenkRigidBodyWalker>() : null;
        body = playerObj ? playerObj!.GetComponent<RigidBody>() : null;
    }

    public void TriggerEntered(Collider other) => TriggerStayed(other);

    public void TriggerStayed(Collider other)
    {
        if (other.Object.Tag != "Player" || !walker) return;
        if (body) body!.AddForce(new System.Numerics.Vector3(0f, upwardPullForce, 0f), ForceMode.VelocityChange);
        walker!.climbing = walker.noClimbingSfx = true;
        walker.inputY = 1f;
        walker.grounded = true;
        walker.jumpBtn = false;
    }

    public void TriggerExited(Collider other)
    {
        if (other.Object.Tag != "Player" || !walker) return;
        walker!.climbing = walker.noClimbingSfx = false;
        var box = GetComponent<BoxCollider>();
        if (box) box!.Enabled = false;
    }
}

/// <summary>Switches a ledge's climb volume back on whenever anything enters this volume.</summary>
public class EdgeClimbTriggerActivate : Component, ITriggerHandler
{
    /// <summary>The box volume of an <see cref="EdgeClimbTrigger"/>.</summary>
    public BoxCollider? triggerToActivate;

    public void TriggerEntered(Collider other)
    {
        if (triggerToActivate) triggerToActivate!.Enabled = true;
    }
}
