using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The snowman sunk in its heap of snow: it keeps turning to face <see cref="targetObj"/>, rises
/// when a camera sees it from within <see cref="seeDistance"/> and sinks again once it is out of
/// sight and farther off. Standing, it blows up when a vehicle part ("colSuspension") runs into
/// its trigger or when a shot strikes it; hidden in the snow, it is safe from both.
/// </summary>
public class snowman : Component, ITriggerHandler
{
    public const string Hidden = "hidden", Standing = "idle";
    public const string HiddenFlag = "hidden";
    public const string VehiclePart = "colSuspension";
    /// <summary>How fast it turns toward its target (the share of the way covered per second).</summary>
    public const float TurnRate = 5f;

    public Placement? targetObj;
    public float seeDistance = 60f;
    public Template? exploderObj;
    public StateController? anim;
    public string behaviour = Hidden;
    public float n;
    public bool isVisible;

    private MeshRenderer? body;
    private bool exploded;

    protected override void OnStart()
    {
        anim = GetComponentInChildren<StateController>();
        body = GetComponentInChildren<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        isVisible = body && body!.IsVisible;
        if (targetObj is null || !targetObj.Object) return;
        n = Vector3.Distance(Placement.Position, targetObj.Position);
        Turn(targetObj.Position);
        if (behaviour == Hidden && isVisible && n <= seeDistance)
        {
            behaviour = Standing;
            if (anim) anim!.SetBool(HiddenFlag, false);
        }
        else if (behaviour == Standing && !isVisible && n > seeDistance)
        {
            behaviour = Hidden;
            if (anim) anim!.SetBool(HiddenFlag, true);
        }
    }

    public void TriggerEntered(Collider other)
    {
        if (other && other.Object.Name == VehiclePart) Explode();
    }

    /// <summary>A shot: a standing snowman blows up (the amount does not matter).</summary>
    public void ApplyDamage(float damage) => Explode();

    /// <summary>Blows the snowman up where it stands, unless it is hidden in the snow (or gone already).</summary>
    public void Explode()
    {
        if (exploded || behaviour == Hidden) return;
        exploded = true;
        Object.SetActive(false);
        exploderObj?.Instantiate(Placement.Position, Placement.Rotation);
        SceneObject.Destroy(Object);
    }

    private void Turn(Vector3 toward)
    {
        var to = toward - Placement.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var facing = Rotations.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        Placement.Rotation = Quaternion.Slerp(Placement.Rotation, facing, Math.Clamp(TurnRate * Clock.Delta, 0f, 1f));
    }
}
