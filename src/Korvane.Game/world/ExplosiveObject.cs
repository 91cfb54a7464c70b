using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A barrel, or the charge inside a thrown grenade: enough damage sets it off, and
/// <see cref="damageDelay"/> later it bursts. The blast hurts characters in line of sight by how
/// close they stand, sets off the world objects it reaches (so barrels go off in chains) and
/// throws loose bodies. It never hurts the player; it only breaks an armed shield. A barrel is
/// removed once its sound has died away; a pooled grenade charge is reset and goes back to its slot.
/// </summary>
public class ExplosiveObject : Component
{
    /// <summary>The blast throws bodies upward as if from this far below the centre.</summary>
    public const float UpwardModifier = 3f;
    public const float CleanUpPeriod = 0.2f;

    public WeaponEffects? WeaponEffectsComponent;
    public float hitPoints = 100f;
    public float initialHitPoints = 100f;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float explosionDamageAmt;
    public float blastForce = 15f;
    public float radius = 7f;
    public int blastMask = LayerMask.Everything;
    public Placement? myTransform;
    public bool detonated;
    public bool audioPlayed;
    /// <summary>0 for an object placed in the level; otherwise the pool slot it returns to.</summary>
    public int objectPoolIndex;
    public SoundSource? aSource;
    public Collider? hitCollider;
    public RigidBody? hitRigidbody;

    private static readonly Collider[] overlaps = new Collider[256];
    private static bool blasting;
    private MeshRenderer[]? renderers;
    private Collider[]? colliders;

    protected override void OnStart()
    {
        WeaponEffectsComponent ??= WorldLinks.PlayerEffects;
        myTransform = Placement;
        initialHitPoints = hitPoints;
        aSource ??= GetComponent<SoundSource>();
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || detonated) return;
        detonated = true;
        CallLater(nameof(Detonation), MathF.Max(0f, damageDelay));
    }

    /// <summary>For scene events: sets the object off as a full blast would.</summary>
    public void ExplosionBarral() => ApplyDamage(200f);

    public void ResetExplosiveObject()
    {
        CancelCall();
        detonated = audioPlayed = false;
        hitPoints = initialHitPoints;
        ShowModel(true);
        if (objectPoolIndex == 0) SetColliders(true);
    }

    /// <summary>The blast itself, <see cref="damageDelay"/> after the object was set off.</summary>
    public void Detonation()
    {
        var centre = Placement.Position;
        WeaponEffectsComponent?.ExplosionEffect(centre);
        ShowModel(false);
        if (aSource)
        {
            aSource!.Pitch = WorldLinks.ScaledPitch(0.75f);
            if (PlayerPref.IsSoundOn) aSource.Play();
        }
        audioPlayed = true;

        Blast(centre);
        // A burst barrel leaves no ghost to stop shots or walkers. A pooled charge keeps its
        // collider: it is out of play in a moment, and switching it costs a physics body each time.
        if (objectPoolIndex == 0) SetColliders(false);
        CallRepeating(nameof(CleanUp), CleanUpPeriod, CleanUpPeriod);
    }

    private void Blast(Vector3 centre)
    {
        // A blast never runs inside another, but a receiver may; it then gets a buffer of its own.
        bool nested = blasting;
        var buffer = nested ? new Collider[overlaps.Length] : overlaps;
        blasting = true;
        try
        {
            int count = Physics.OverlapSphere(centre, radius, buffer, blastMask, QueryTriggers.Ignore);
            for (int i = 0; i < count; i++)
            {
                var c = buffer[i];
                buffer[i] = null!;
                if (c && !BelongsToMe(c)) Reach(c, centre);
            }
        }
        finally
        {
            if (!nested) blasting = false;
        }
    }

    private void Reach(Collider target, Vector3 centre)
    {
        var targetPosition = target.Placement.Position;
        // Nothing counts that the blast cannot see: the first thing along the line must be the target.
        if (!Physics.Raycast(centre, targetPosition - centre, out var hit, 2f * radius, LayerMask.Everything, QueryTriggers.Ignore))
            return;
        hitCollider = target;
        float distance = Vector3.Distance(centre, targetPosition);
        explosionDamageAmt = explosionDamage * Math.Clamp(1f - distance / radius, 0f, 1f);
        if (explosionDamageAmt < 1f || hit.Collider != target) return;

        var victim = target.Object;
        switch (victim.Layer)
        {
            case WorldLayers.Npc:
                WorldDamage.BlastCharacter(victim, explosionDamageAmt, centre, Placement, ragdoll: true, simpleZombies: true);
                break;
            case WorldLayers.Player:
                // The blast spares the player but breaks an armed shield.
                PlayerPref.IsPickArmor = false;
                break;
            case WorldLayers.World:
                WorldDamage.ToWorldObject(victim, explosionDamageAmt, WorldDamage.ExplosionOrder);
                break;
        }

        hitRigidbody = victim.GetComponent<RigidBody>();
        if (hitRigidbody)
            hitRigidbody!.AddBlastForce(blastForce * hitRigidbody.Mass, centre, radius, UpwardModifier, ForceMode.Impulse);
    }

    /// <summary>Every <see cref="CleanUpPeriod"/> after the blast, until the sound has died away.</summary>
    public void CleanUp()
    {
        // A missing sound counts as finished.
        if (!audioPlayed || (aSource && aSource!.IsPlaying)) return;
        CancelCall(nameof(CleanUp));
        if (objectPoolIndex != 0)
        {
            ResetExplosiveObject();
            WorldPool.Recycle(objectPoolIndex, Object);
            return;
        }
        AttachedObjects.Release(Object);
        SceneObject.Destroy(Object);
    }

    private bool BelongsToMe(Collider c) => c.Object == Object || c.Object.IsDescendantOf(Object);

    private void ShowModel(bool shown) => WorldParts.ShowModel(Object, ref renderers, shown);

    private void SetColliders(bool on) => WorldParts.SetSolidColliders(Object, ref colliders, on);
}
