using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Clears a corpse once it has lain <see cref="bodyStayTime"/> seconds: a puff where it lay, then it goes.</summary>
public class RemoveBody : Component
{
    public float startTime;
    public float bodyStayTime = 15f;
    public Template? DeathParticle;
    public Placement? particleposition;
    public SceneObject? GunPickup;
    public bool isbodyStartDestroy;

    private const float DestroyDelay = 0.25f;

    protected override void OnStart() => startTime = Clock.Time;

    protected override void OnEnabled()
    {
        // Enabled at death: the stay is counted from then.
        if (Clock.Time > startTime) startTime = Clock.Time;
    }

    protected override void OnPhysicsStep()
    {
        if (isbodyStartDestroy || startTime + bodyStayTime >= Clock.Time) return;
        if (GunPickup) GunPickup!.SetParent(null);
        AttachedObjects.Release(Object);
        if (DeathParticle is not null)
        {
            var at = particleposition ?? Placement;
            DeathParticle.Instantiate(at.Position, Placement.Rotation);
        }
        SceneObject.Destroy(Object, DestroyDelay);
        isbodyStartDestroy = true;
    }
}
