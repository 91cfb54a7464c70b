using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>A thrown grenade from the pool: it bounces about and bursts, through its explosive, when its fuse has burnt.</summary>
public class GrenadeObject : Component
{
    /// <summary>Lighter in the caves and on the farm, where it is thrown up slopes.</summary>
    public const float LightMass = 0.3f, NormalMass = 0.6f;

    public float fuseTimeAmt = 2f;
    public float startTime;
    public ExplosiveObject? ExplosiveObjectComponent;
    public WeaponBehavior? WeaponBehaviorComponent;

    protected override void OnWake() => ExplosiveObjectComponent = GetComponent<ExplosiveObject>();

    protected override void OnEnabled()
    {
        startTime = Clock.Time;
        if (GetComponent<RigidBody>() is { } body) body.Mass = PlayerPref.LevelNo is 4 or 5 ? LightMass : NormalMass;
    }

    protected override void OnFrame()
    {
        if (Clock.Time <= startTime + fuseTimeAmt) return;
        var explosive = ExplosiveObjectComponent;
        if (!explosive || explosive!.detonated) return;
        explosive.ApplyDamage(explosive.hitPoints + 1f);
    }
}
