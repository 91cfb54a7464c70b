using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A pressure mine: the mine body, and a child with a sphere trigger (both carry this component).
/// Stepped on, it beeps and explodes <see cref="damageDelay"/> later; shot, it explodes at once and
/// its blast follows <see cref="damageDelay"/> later. Unlike a barrel, a mine deals its full damage
/// to everything that can see it, the player included. It explodes once.
/// </summary>
public class MineExplosion : Component, ITriggerHandler
{
    public const float BlastReach = 1.5f;
    public const float UpwardModifier = 3f;
    public const float GroundRay = 2f;
    public const float CleanUpPeriod = 0.5f;
    public const float RemovalDelay = 0.2f;

    public WeaponEffects? WeaponEffectsComponent;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float blastForce = 15f;
    public SoundClip? explosionFX;
    public SoundClip? beepFx;
    public float radius;
    public bool isRadiusCollider;
    public int blastMask = LayerMask.Everything;
    public int initPosMask = LayerMask.Bit(WorldLayers.World);
    public Placement? myTransform;
    public bool audioPlayed, triggered, detonated;
    public RayHit hit;
    public RayHit hitInit;
    public SceneObject? MMIcon;

    private static readonly Collider[] overlaps = new Collider[256];
    private MeshRenderer[]? renderers;

    protected override void OnStart()
    {
        WeaponEffectsComponent ??= WorldLinks.PlayerEffects;
        myTransform = Placement;
        if (isRadiusCollider) return;
        var sphere = GetComponentInChildren<SphereCollider>(true);
        if (sphere) radius = sphere!.Radius * MathF.Abs(sphere.Placement.LossyScale.X);
        SettleOnGround();
        CallRepeating(nameof(CleanUp), CleanUpPeriod, CleanUpPeriod);
    }

    /// <summary>The mine lies flat on whatever ground is under it.</summary>
    private void SettleOnGround()
    {
        var down = -Placement.Up;
        if (!Physics.Raycast(Placement.Position, down, out hitInit, GroundRay, initPosMask, QueryTriggers.Ignore)) return;
        Placement.Rotation = Rotations.FromToRotation(Vector3.UnitY, hitInit.Normal) * Placement.Rotation;
        Placement.Position = hitInit.Point;
    }

    public void TriggerEntered(Collider other)
    {
        if (!isRadiusCollider || other.IsTrigger || detonated) return;
        int layer = other.Layer;
        if (layer != WorldLayers.Player && layer != WorldLayers.Npc && !other.AttachedBody) return;
        var body = Object.Parent?.GetComponent<MineExplosion>();
        detonated = true;
        var sphere = GetComponent<SphereCollider>();
        if (sphere) sphere!.Enabled = false;
        if (body is null || body.detonated) return;
        body.triggered = body.detonated = true;
        body.Explode();
    }

    /// <summary>A shot or a blast sets the mine off at once (the amount does not matter).</summary>
    public void ApplyDamage(float damage)
    {
        if (isRadiusCollider || detonated) return;
        detonated = true;
        var sphere = GetComponentInChildren<SphereCollider>();
        if (sphere) sphere!.Enabled = false;
        Explode();
    }

    private void Explode()
    {
        if (triggered)
        {
            var source = GetComponent<SoundSource>();
            if (beepFx is not null && source)
            {
                source!.Clip = beepFx;
                source.Pitch = 1f;
                source.Play();
            }
            CallLater(nameof(Explosion), damageDelay);
        }
        else
        {
            Explosion();
        }
    }

    /// <summary>The flash and the sound; a shot mine's blast waits <see cref="damageDelay"/> more.</summary>
    public void Explosion()
    {
        var centre = Placement.Position;
        WeaponEffectsComponent?.ExplosionEffect(centre);
        if (MMIcon) ObjectiveTasks.RemoveMarker(MMIcon);
        WorldParts.ShowModel(Object, ref renderers, false);
        CallLater(nameof(Remove), RemovalDelay);

        var source = GetComponent<SoundSource>();
        if (source)
        {
            source!.Clip = explosionFX;
            source.Pitch = WorldLinks.ScaledPitch(0.75f);
            source.Play();
        }
        audioPlayed = true;

        // When both fall due together the blast goes first: the removal must not take it away.
        if (triggered) Blast();
        else CallLater(nameof(Blast), damageDelay);
    }

    public void Blast()
    {
        var centre = Placement.Position;
        int count = Physics.OverlapSphere(centre, BlastReach * radius, overlaps, blastMask);
        for (int i = 0; i < count; i++)
        {
            var c = overlaps[i];
            overlaps[i] = null!;
            if (c && c.Object != Object && !c.Object.IsDescendantOf(Object)) Reach(c, centre);
        }
        var box = GetComponent<BoxCollider>();
        if (box) box!.Enabled = false;
    }

    private void Reach(Collider target, Vector3 centre)
    {
        // The line from the target back to the mine must meet the mine itself first.
        if (!Physics.Linecast(target.Placement.Position, centre, out hit, blastMask)) return;
        if (hit.Collider is not { } first || !(first.Object == Object || first.Object.IsDescendantOf(Object))) return;

        var victim = target.Object;
        switch (victim.Layer)
        {
            case WorldLayers.Npc:
                WorldDamage.BlastCharacter(victim, explosionDamage, centre, null, ragdoll: false);
                break;
            case WorldLayers.Player:
                victim.GetComponent<zenkplayer>()?.ApplyDamage(explosionDamage, null, false);
                break;
            case WorldLayers.World:
                WorldDamage.ToWorldObject(victim, explosionDamage, WorldDamage.MineOrder);
                break;
        }
        var body = victim.GetComponent<RigidBody>();
        if (body) body!.AddBlastForce(blastForce * body.Mass, centre, radius, UpwardModifier, ForceMode.Impulse);
    }

    /// <summary>Takes the exploded mine out of the level.</summary>
    public void Remove()
    {
        if (!Object || Object.IsDestroying) return;
        // The blast of a shot mine may still be due; it goes first.
        if (IsCallPending(nameof(Blast)))
        {
            CancelCall(nameof(Blast));
            Blast();
        }
        AttachedObjects.Release(Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>The body's check every <see cref="CleanUpPeriod"/>: gone once its sound has stopped.</summary>
    public void CleanUp()
    {
        if (!audioPlayed) return;
        var source = GetComponent<SoundSource>();
        if (source && source!.IsPlaying) return;
        CancelCall(nameof(CleanUp));
        Remove();
    }
}
