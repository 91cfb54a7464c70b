/*
 * Fires single shots and keeps bursts going for an NPC. A call to Fire starts a burst by clearing
 * doneShooting; OnFrame then calls Fire again until the shot count is reached or the target is
 * lost. Fire limits the pace through shooting and shootStartTime, and FireOneShot aims, casts the
 * ray and passes the struck object to Deliver, which picks the damage receiver by layer.
 * OnAfterFrame shows the muzzle flash that FireOneShot requested through mFlashState.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Delivers an NPC's blow or shot: a ray from its eyes to the target's last seen point (with a
/// little error beyond arm's reach) hurts the first thing it meets that is not the NPC itself — the
/// player, another character, or a world object. Zombies bite with it (<see cref="isMeleeAttack"/>);
/// shooters fire bursts of it.
/// </summary>
public class EnemyAttack : Component
{
    public AI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public zenkRigidBodyWalker? FPSWalker;
    public SceneObject? playerObj;
    public Placement myTransform = null!;
    public Vector3 targetPos;
    public float range = 100f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public bool isMeleeAttack;
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting, reloading, mFlashState;
    public Vector3 rayOrigin, targetDir;
    /// <summary>
    /// Reused by each shot; only the first count entries belong to the current one, the rest may be
    /// left over.
    /// </summary>
    public readonly RayHit[] hits = new RayHit[16];
    public bool hitObject;
    public MeshRenderer? muzzleFlash;
    public Placement? muzzleFlashTransform;
    public SoundClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public SoundSource? aSource;
    public float shootStartTime;

    /// <summary>Within this distance the aim is exact.</summary>
    public const float ExactAimDistance = 2.5f;

    private const float FireVolume = 0.8f;

    /// <summary>After any hanging fruit, a struck world object takes the blow as a breakable, else an explosive, else a mine.</summary>
    private static readonly WorldDamage.Receiver[] WorldOrder = [WorldDamage.Receiver.Breakable, WorldDamage.Receiver.Explosive, WorldDamage.Receiver.Mine];
    private const float DamageSpread = 0.5f;

    protected override void OnEnabled()
    {
        myTransform = Placement;
        if (muzzleFlash is not null) muzzleFlashTransform = muzzleFlash.Placement;
        AIComponent ??= GetComponent<AI>();
        var camera = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (camera?.weaponObj is { } weapons && weapons) WeaponEffectsComponent ??= weapons.GetComponentInChildren<WeaponEffects>();
        playerObj = camera?.playerObj;
        FPSWalker = playerObj ? playerObj!.GetComponent<zenkRigidBodyWalker>() : null;
        aSource ??= GetComponent<SoundSource>();
        // Puts the last shot safely in the past: at time 0 with a fireRate of 0.097 it lies 0.194
        // seconds back, so neither the cooldown nor the flash window is open.
        shootStartTime = -2f * fireRate;
    }

    protected override void OnFrame()
    {
        float now = Clock.Time;
        if (now > shootStartTime + fireRate) shooting = false;
        var ai = AIComponent;
        // CharacterDamage disables the AI of a dying character, so a burst at another NPC ends
        // when that NPC dies.
        bool targetOk = ai is not null && ai.target is not null &&
                        (ai.TargetIsPlayerSide || (ai.TargetAIComponent is not null && ai.TargetAIComponent.IsActiveAndEnabled));
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && targetOk)
        {
            Fire();
            if (!randBurstState)
            {
                // Rolled once per burst, after its first shot. With burstShots 3 and a roll of 2
                // the burst is five shots long, the first included; the roll is kept until the
                // next burst replaces it.
                randShotsAmt = Rng.Range(0, randomShots);
                randBurstState = true;
            }
        }
        else
        {
            // Also reached on idle frames. Clearing the counter here is what lets the next call to
            // Fire begin a full burst.
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
        }
    }

    protected override void OnAfterFrame()
    {
        if (muzzleFlash is null) return;
        // The flash lasts a third of the firing interval, about 0.032 seconds at a fireRate of
        // 0.097, so it goes dark between the shots of a burst.
        if (Clock.Time - shootStartTime < 0.33f * fireRate)
        {
            if (mFlashState)
            {
                muzzleFlash.Enabled = true;
                mFlashState = false;
            }
        }
        else if (muzzleFlash.Enabled) muzzleFlash.Enabled = false;
    }

    public void Fire()
    {
        if (reloading)
        {
            shooting = false;
            return;
        }
        if (!shooting)
        {
            FireOneShot();
            // Set after the shot and together with shooting, this starts the cooldown; calls
            // within fireRate of it fire nothing.
            shootStartTime = Clock.Time;
            doneShooting = false;
            shooting = true;
        }
        else if (Clock.Time - shootStartTime >= fireRate) shooting = false;
    }

    public void FireOneShot()
    {
        var ai = AIComponent;
        if (ai is null) return;
        var position = myTransform.Position;
        var last = ai.lastVisibleTargetPosition;
        if (Vector3.Distance(position, last) <= ExactAimDistance) targetPos = last;
        else
        {
            // Each axis errs on its own, so at the default 0.5 the aim point can be off by up to
            // about 0.87 units.
            var offset = new Vector3(Rng.Range(-inaccuracy, inaccuracy), Rng.Range(-inaccuracy, inaccuracy), Rng.Range(-inaccuracy, inaccuracy));
            targetPos = last + offset;
            bool atPlayer = ai.TargetIsPlayerSide && ai.TargetAIComponent is null;
            // Only a player who is neither crouched nor prone has the aim raised to eye height.
            if (atPlayer && !PlayerSenses.Crouched(FPSWalker) && !PlayerSenses.Prone(FPSWalker) && ai.playerTransform is not null)
                targetPos += ai.playerTransform.Up * ai.targetEyeHeight;
        }

        rayOrigin = position + new Vector3(0f, ai.eyeHeight, 0f);
        var toTarget = targetPos - rayOrigin;
        float length = toTarget.Length();
        // If the aim point coincides with the eyes there is no direction to normalize; forward is
        // used for the tracer and no ray is cast.
        targetDir = length > 1e-6f ? toTarget / length : myTransform.Forward;
        if (muzzleFlashTransform is not null) WeaponEffectsComponent?.BulletTracers(targetDir, muzzleFlashTransform.Position, -3f, 0f, false);

        // The ray ends at targetPos, so nothing behind the aim point is hit. The loop below takes
        // the first entry outside this NPC's own hierarchy, and so depends on the hits coming
        // nearest first.
        int count = length > 1e-6f ? Physics.RaycastAll(rayOrigin, targetDir, hits, length, ai.searchMask) : 0;
        hitObject = false;
        RayHit hit = default;
        for (int i = 0; i < count; i++)
        {
            var o = hits[i].Object;
            if (o is null || o == Object || o.IsDescendantOf(Object)) continue;
            hit = hits[i];
            hitObject = true;
            break;
        }

        if (hitObject)
        {
            // The impulse is scaled by the physics step: with a step of 0.02 and a force of 20 it
            // is 20 / 2 = 10. Kinematic bodies are left out, as an impulse does not move them.
            if (hit.Body is { IsKinematic: false } body)
                body.AddForceAtPosition(force * targetDir / (Clock.FixedStep * 100f), hit.Point, ForceMode.Impulse);
            var struck = hit.Object!;
            int layer = struck.Layer;
            // Layers 11 and 20 are the ones Deliver sends to the player's receivers; they get
            // damage but no impact effect.
            if (layer != 11 && layer != 20) WeaponEffectsComponent?.ImpactEffects(hit.Collider!, hit.Point, true, isMeleeAttack, hit.Normal);
            damageAmt = Rng.Range(damage, damage + DamageSpread);
            Deliver(struck, layer);
        }

        if (aSource is not null && firesnd is not null)
        {
            aSource.Clip = firesnd;
            aSource.Pitch = Rng.Range(fireFxRandPitch, 1f);
            // Dividing by the source's volume cancels it out: at volume 0.5 the scale is 1.6, and
            // their product is again 0.8. The check for a volume above 0 prevents a division by
            // zero.
            if (aSource.Volume > 0f && PlayerPref.IsSoundOn) aSource.PlayOnce(firesnd, FireVolume / aSource.Volume);
        }
        // Misses count too, otherwise a burst that hits nothing would not end by its shot count.
        shotsFired++;
        mFlashState = true;
        // The component must be enabled for OnFrame to continue the burst and for OnAfterFrame to
        // put the flash out.
        Enabled = true;
    }

    /// <summary>The struck object's receiver, chosen by its layer, takes the shot.</summary>
    private void Deliver(SceneObject struck, int layer)
    {
        // An object on a layer not listed here takes no damage.
        switch (layer)
        {
            case 0:
                struck.GetComponent<AppleFall>()?.ApplyDamage(damageAmt);
                WorldDamage.ToWorldObject(struck, damageAmt, WorldOrder);
                break;
            case 11:
            case 20:
                struck.GetComponent<zenkplayer>()?.ApplyDamage(damageAmt, myTransform, isMeleeAttack);
                struck.GetComponent<LeanColliderDamage>()?.ApplyDamage(damageAmt);
                break;
            case 13:
                // Passing myTransform as the attacker lets a wounded NPC of another faction turn
                // on this one, while isPlayer false keeps slow motion and backstabs out of it.
                struck.GetComponent<CharacterDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, myTransform.Position, myTransform, false, false, null, 0f);
                struck.GetComponent<LocationDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, myTransform.Position, myTransform, false, false);
                break;
        }
    }
}
