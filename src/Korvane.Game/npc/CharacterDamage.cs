/*
 * Turns incoming damage into lost health and, at zero, into one of three deaths. ApplyDamage may
 * retarget the AI, subtracts the damage, stores where the attack came from, then calls either
 * Flinch or Kill. Kill uses Die for a model with fewer than two rigid bodies, RagDollDie when
 * ragdolls are allowed, and otherwise Die followed by a death animation. The stored attackerPos2,
 * attackDir2 and explosionCheck are read later by Die and ApplyDeathForce, so they must be set
 * before Kill runs. UpdateRagdoll runs each frame and also straight from RagDollDie, steered by
 * ragdollActive and ragdollState.
 */
using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Services;

namespace Korvane.Game;

/// <summary>
/// A character's hit points, its reaction to being hurt and its death: a ragdoll (bones handed
/// from the animation to the physics), a canned death animation, or the swap for a dead body.
/// A character dies once: the kill is counted once in the live state and told once to the
/// mission manager, and a dead character takes no more damage.
/// </summary>
public class CharacterDamage : Component
{
    public Action? onDie;
    public AI? AIComponent;
    public RemoveBody? RemoveBodyComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public float attackForce = 2.75f;
    public Template? gunItem;
    public SceneObject? gunObj;
    public SceneObject? gunInst;
    /// <summary>
    /// Fewer than two entries mean there is no ragdoll: UpdateRagdoll then does nothing and Kill
    /// goes straight to Die.
    /// </summary>
    public RigidBody[] bodies = Array.Empty<RigidBody>();
    public bool ragdollActive;
    /// <summary>
    /// Pairs with ragdollActive: true once the bones have been made kinematic for the living
    /// character, false again once they are handed to the physics. UpdateRagdoll acts only when the
    /// two flags are equal, and then changes this one, so a switch is not repeated on later frames.
    /// </summary>
    public bool ragdollState;
    public Template? deadReplacement;
    public SceneObject? dead;
    public SoundClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    /// <summary>
    /// Seconds until the dropped gun is destroyed; zero or less, as by default, leaves it lying.
    /// </summary>
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Placement myTransform = null!;
    public bool explosionCheck;
    /// <summary>
    /// Layer 13, the one EnemyRegistry names NpcLayer; Die casts against it to find a body to push.
    /// </summary>
    public int raymask = LayerMask.Bit(13);
    public GP_manager? Ob_GPmanaer;
    public SceneObject? MiniMap;
    public bool DoNotUsetRegdoll;
    public bool IsUseRandomAnimation;
    public SceneObject? Hostage;
    public SceneObject? MMIcon;

    /// <summary>Below this share of full health a hit makes the character turn on its attacker.</summary>
    public const float ReactBelow = 0.65f;
    public const float BackstabFactor = 32f;

    private RigidBody? hitBody2;
    private bool killed;
    private static readonly WaitSeconds ForceDelay = Wait.Seconds(0.02f);

    public bool IsDead => hitPoints <= 0f;

    protected override void OnEnabled()
    {
        // About one character in four gets the canned animation: of the rolls 0 to 99, the 25
        // values 1, 5, 9 and so on up to 97 leave remainder 1. The roll replaces any preset value.
        if (IsUseRandomAnimation) DoNotUsetRegdoll = Rng.Range(0, 100) % 4 == 1;
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        myTransform = Placement;
        RemoveBodyComponent = GetComponent<RemoveBody>();
        // The removal timer must not run on a living character; StartCorpseTimer switches it back
        // on at death.
        if (removeBody && RemoveBodyComponent is not null) RemoveBodyComponent.Enabled = false;
        AIComponent ??= GetComponent<AI>();
        hitReaction = GetComponent<HitReaction>();
        // Health at this moment counts as full health for the ReactBelow test, so hitPoints must
        // have its starting value before the component is enabled.
        initialHitPoints = hitPoints;
        bodies = GetComponentsInChildren<RigidBody>(includeInactive: true);
        healthBar = Object.FindChild("powerbar")?.FindChild("redbar")?.GetComponent<FacingtoCanera>();
        if (healthBar is { } bar)
        {
            bar.TotalPoint = hitPoints;
            bar.powerbarset(hitPoints);
        }
    }

    private FacingtoCanera? healthBar;
    private HitReaction? hitReaction;

    public void setpowerbar()
    {
        if (healthBar) healthBar!.powerbarset(hitPoints);
    }

    /// <summary>Explosives call this before their damage, so a character set to die by animation falls as a ragdoll.</summary>
    public void SetRagdollAnimation() => DoNotUsetRegdoll = false;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Placement? attacker, bool isPlayer,
        bool isExplosion, RigidBody? hitBody = null, float bodyForce = 0f)
    {
        setpowerbar();
        if (hitPoints <= 0f) return;
        // NaN would slip past the comparisons below and be stored in hitPoints; as NaN > 0 is
        // false, Kill would then run while IsDead still said no. Infinite damage is dropped as
        // well, so an instant kill needs a large finite number.
        if (!float.IsFinite(damage)) return;

        var ai = AIComponent;
        // The share is taken before this hit is subtracted: from 100 points, a first hit of 50 is
        // tested at 1.0 and changes nothing, while the next is tested at 0.5 and can turn the
        // character. While ai.damaged stays set the block is skipped, so further hits do not
        // switch the target.
        if (ai is not null && !ai.damaged && !ai.huntPlayer && initialHitPoints > 0f &&
            hitPoints / initialHitPoints < ReactBelow && attacker is not null && !isExplosion)
        {
            if (isPlayer)
            {
                if (!ai.ignoreFriendlyFire)
                {
                    var player = ai.playerObj;
                    if (player) ai.target = player!.Placement;
                    ai.targetEyeHeight = ai.PlayerEyeHeight;
                    ai.playerAttacked = true;
                    ai.TargetAIComponent = null;
                    ai.damaged = true;
                }
            }
            else if (attacker.Object.GetComponent<AI>() is { } attackerAI && attackerAI.factionNum != ai.factionNum)
            {
                // Only an NPC of another faction gets here, so a stray shot from an ally does not
                // start a fight.
                ai.target = attacker;
                ai.TargetAIComponent = attackerAI;
                ai.targetEyeHeight = attackerAI.eyeHeight;
                ai.damaged = true;
            }
        }

        // Plain damage is tested first, so the backstab factor and its slow motion come into play
        // only when the blow would not have killed by itself.
        if (hitPoints - damage <= 0f) hitPoints = 0f;
        else if (ai is not null && ai.playerIsBehind && isPlayer && PlayerSenses.MeleeInUse(ai.PlayerWeaponsComponent))
        {
            // With 100 points left, a blow of 3 from behind takes 96 and leaves 4; a blow of 4
            // takes 128 and is clamped to 0.
            hitPoints -= BackstabFactor * damage;
            if (hitPoints < 0f) hitPoints = 0f;
            if (sloMoBackstab) PlayerSenses.SlowMotion(ai.playerObj, sloMoBackstabTime);
        }
        else
        {
            hitPoints -= damage;
            if (ai is not null) ai.power = (int)hitPoints;
        }

        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        if (ai is not null) ai.attackedTime = Clock.Time;

        if (hitPoints > 0f)
        {
            // The bar shows the health this hit left, not the health before it.
            setpowerbar();
            Flinch(hitBody);
            return;
        }
        Kill(hitBody, bodyForce, isPlayer);
    }

    /// <summary>The character flinches by the zone that was hit (the body's reaction for a hit without one).</summary>
    private void Flinch(RigidBody? hitBody)
    {
        if (hitReaction is null) return;
        // A body without LocationDamage, or no body at all, gives React a null reaction and a
        // stagger time of 0.
        var zone = hitBody ? hitBody!.GetComponent<LocationDamage>() : null;
        hitReaction.React(zone?.hitReaction, zone?.staggerTime ?? 0f);
    }

    private void Kill(RigidBody? hitBody, float bodyForce, bool isPlayer)
    {
        if (killed) return;
        // Set before onDie runs, so a handler that leads back here cannot count a second kill,
        // even if it has raised hitPoints again.
        killed = true;
        onDie?.Invoke();
        AIComponent?.vocalFx?.Stop();
        // A chance of 0 is ruled out first because Rng.Value could itself come out as 0 and pass
        // the <= test.
        if (isPlayer && sloMoDeathChance > 0f && Rng.Value <= sloMoDeathChance)
            PlayerSenses.SlowMotion(AIComponent?.playerObj, sloMoDeathTime);

        // Recorded before the object may go (the dead-body swap destroys it at the end of the frame).
        var hostage = Hostage;
        if (bodies.Length < 2)
        {
            Die();
            Object.Name = "deadbody";
        }
        else if (!DoNotUsetRegdoll)
        {
            if (!ragdollActive) RagDollDie(hitBody, bodyForce);
        }
        else
        {
            Die();
            var animator = AIComponent?.objectWithAnims?.Object.GetComponent<StateController>();
            if (animator is not null)
            {
                // Die has just switched the AI off, but the animator must run for the cross-fade
                // to show.
                animator.Enabled = true;
                animator.CrossFade(Rng.Range(0, 100) % 2 == 1 ? "death_1" : "death_2", 0.1f);
            }
            // Die starts a timer only when it has spawned a replacement body, and
            // RemoveBodyComponent then already refers to that body's timer; without a replacement,
            // this call is what starts the timer on the live model.
            StartCorpseTimer(RemoveBodyComponent);
        }

        if (PlayerPref.is_apply_chang && MMIcon) MinimapMarker.RemoveFromMap(MMIcon, 1f);
        Object.Name = "Deadbody";
        PlayerPref.KillEnemy += 1;
        if (Ob_GPmanaer) Ob_GPmanaer!.KillEnemy();
        // RagDollDie does not redraw the bar, so this shows the zero left by the fatal hit.
        setpowerbar();
        if (hostage && hostage!.GetComponent<Hostage>() is { } h) h.Rescue_hostage();
    }

    /// <summary>The character leaves the registry and its spawner's count.</summary>
    private void Unregister()
    {
        var ai = AIComponent;
        if (ai is null) return;
        // Repeating this is harmless: the registry just finds nothing to remove, and the spawner
        // reports a death to its wave manager only if the NPC was still in its list.
        ai.NPCRegistryComponent?.UnregisterNPC(ai);
        if (ai.spawned && ai.NPCSpawnerComponent) ai.NPCSpawnerComponent!.UnregisterSpawnedNPC(ai);
    }

    public void RagDollDie(RigidBody? hitBody, float bodyForce)
    {
        var source = GetComponent<SoundSource>();
        if (dieSound is not null && PlayerPref.IsSoundOn && source is not null) source.PlayOnce(dieSound);
        Unregister();

        var ai = AIComponent;
        if (ai?.AnimatorComponent is { } animator) animator.Enabled = false;
        // Must be set before the UpdateRagdoll call below, which then hands the bones over at once
        // instead of at the next frame.
        ragdollActive = true;
        if (ai?.NPCAttackComponent is { } attack)
        {
            if (attack.muzzleFlash is not null) attack.muzzleFlash.Enabled = false;
            attack.Enabled = false;
        }
        if (ai is not null)
        {
            ai.StopBehaviour();
            if (ai.agent is not null) ai.agent.Enabled = false;
            ai.Enabled = false;
        }
        // Held in a field for ApplyDeathForce, which does its work after this method has returned.
        hitBody2 = hitBody;
        UpdateRagdoll();
        StartRoutine(ApplyDeathForce(), nameof(ApplyDeathForce));
        StartCorpseTimer(RemoveBodyComponent);
    }

    private IEnumerator ApplyDeathForce()
    {
        // RagDollDie calls UpdateRagdoll before starting this routine, so after the wait the bones
        // are no longer kinematic; an impulse would not move a kinematic body.
        yield return ForceDelay;
        var position = myTransform.Position;
        if (explosionCheck)
        {
            // Lowering the blast point by 2.5 tilts the push upwards: with the blast at the origin
            // and the character at (4, 0, 0), the direction is about (0.85, 0.53, 0) instead of
            // flat.
            var from = attackerPos2 - new Vector3(0f, 2.5f, 0f);
            var dir = SafeNormal(position - from);
            foreach (var bone in bodies)
                if (bone) bone.AddForce(dir * Rng.Range(2.5f, 4.5f), ForceMode.Impulse);
        }
        else if (hitBody2)
        {
            // A zero attackDir, such as EnemyAttack passes to ApplyDamage, gives no push and the
            // ragdoll simply drops.
            hitBody2!.AddForce(attackDir2 * attackForce, ForceMode.Impulse);
        }
    }

    private void StartCorpseTimer(RemoveBody? timer)
    {
        if (timer is null) return;
        if (removeBody)
        {
            timer.Enabled = true;
            timer.bodyStayTime = bodyStayTime;
        }
        else timer.Enabled = false;
    }

    protected override void OnFrame() => UpdateRagdoll();

    /// <summary>Bones follow the animation while alive; at a ragdoll death they are handed to the physics, once.</summary>
    private void UpdateRagdoll()
    {
        if (bodies.Length < 2) return;
        if (!ragdollActive)
        {
            if (ragdollState) return;
            foreach (var bone in bodies) if (bone) bone.IsKinematic = true;
            if (gunObj) gunObj!.SetActive(true);
            // A dropped gun exists here only if ragdollActive was cleared after a ragdoll death;
            // the copy then goes as the held gun shows again.
            if (gunInst) SceneObject.Destroy(gunInst);
            ragdollState = true;
            return;
        }
        if (!ragdollState) return;
        var ai = AIComponent;
        if (ai?.AnimatorComponent is { } animator) animator.Enabled = false;
        var cols = ai?.colliders ?? GetComponentsInChildren<Collider>();
        // Each pair is visited once, so 15 colliders give 105 pairs. Colliders that overlap at the
        // joints would otherwise shove the bones apart.
        for (int i = 0; i < cols.Length; i++)
            for (int j = i + 1; j < cols.Length; j++)
                Physics.IgnoreCollision(cols[i], cols[j]);
        var capsule = ai?.playerObj ? ai!.playerObj!.GetComponent<CapsuleCollider>() : null;
        if (capsule is not null && ai!.FPSWalker is { } walker && walker.IsActiveAndEnabled)
            foreach (var c in cols) Physics.IgnoreCollision(c, capsule);
        // The joints sleep while the character lives; the ragdoll needs them now.
        foreach (var joint in GetComponentsInChildren<Joint>(includeInactive: true)) joint.Enabled = true;
        foreach (var bone in bodies)
        {
            if (!bone) continue;
            bone.IsKinematic = false;
            // A sleeping body is not simulated, so without this a bone could hang in its last
            // animated pose.
            bone.WakeUp();
        }
        if (gunObj)
        {
            gunObj!.SetActive(false);
            if (gunItem is not null)
            {
                var rotation = gunObj.Placement.Rotation * Rotations.FromEuler(0f, 180f, 180f);
                // The copy starts 0.35 units from the held gun along the character's forward axis,
                // and lives on independently of the hidden one.
                gunInst = gunItem.Instantiate(gunObj.Placement.Position + myTransform.Forward * 0.35f, rotation);
                if (gunStayTime > 0f) SceneObject.Destroy(gunInst, gunStayTime);
            }
        }
        ragdollState = false;
    }

    /// <summary>An animated death, or the swap of the live model for its dead-body replacement.</summary>
    public void Die()
    {
        // Die is public, so it sets zero itself: a caller that bypasses ApplyDamage still leaves
        // IsDead true.
        hitPoints = 0f;
        setpowerbar();
        if (dieSound is not null && PlayerPref.IsSoundOn)
        {
            // The one at the spot outlives this object, which goes when a dead body takes its place.
            WorldSound.PlayClipAt(dieSound, myTransform.Position, 1f, 1f, 1f, 1f, 500f);
            if (GetComponent<SoundSource>() is { } source) source.PlayOnce(dieSound);
        }
        Unregister();
        var ai = AIComponent;
        if (ai is not null)
        {
            ai.agent?.Stop();
            ai.StopBehaviour();
            // A dead character's behaviour is off, so others drop it as a target.
            ai.Enabled = false;
        }
        // Without a replacement the live model stays in the scene as the body, and the rest of the
        // swap is skipped.
        if (deadReplacement is null) return;

        // Marks and anything else stuck on the live model let go of it before it goes.
        AttachedObjects.Release(Object);
        dead = deadReplacement.Instantiate(myTransform.Position, myTransform.Rotation);
        CopyTransformsRecurse(Object, dead);
        var deadRemover = dead.GetComponent<RemoveBody>();
        // The live model is destroyed below, so the field moves to the corpse's timer, which Kill
        // may still pass to StartCorpseTimer after this method returns.
        RemoveBodyComponent = deadRemover;
        var capsule = ai?.playerObj ? ai!.playerObj!.GetComponent<CapsuleCollider>() : null;
        var deadBodies = dead.GetComponentsInChildren<RigidBody>();
        if (capsule is not null)
            foreach (var c in dead.GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(c, capsule);

        bool pushed = false;
        // The stored attack line is tried first, and a body it meets on layer 13 gets the impulse.
        // Only when nothing was pushed this way do the corpse's own bodies get the fallback below.
        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out var hit, 750f, raymask) && hit.Body is { } struck && attackDir2.X != 0f)
        {
            struck.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            pushed = true;
        }
        if (!pushed)
        {
            var position = myTransform.Position;
            foreach (var body in deadBodies)
            {
                // An explosion throws every body of the corpse, each with its own random strength;
                // otherwise only a body named exactly "Chest" is pushed, away from the attacker,
                // so the replacement model's naming matters.
                if (explosionCheck)
                {
                    var dir = SafeNormal(position - (attackerPos2 - new Vector3(0f, 2.5f, 0f)));
                    body.AddForce(dir * Rng.Range(4.5f, 7.5f), ForceMode.Impulse);
                }
                else if (body.Name == "Chest")
                {
                    body.AddForce(SafeNormal(position - attackerPos2) * 10f, ForceMode.Impulse);
                }
            }
        }
        StartCorpseTimer(deadRemover);
        // With notParent set and a parent present, the parent is destroyed and takes this object
        // with it; otherwise only this object goes.
        SceneObject.Destroy(notParent && Object.Parent is { } parent ? parent : Object);
    }

    /// <summary>Sets the copy's pose from the source, child by child of the same name.</summary>
    public static void CopyTransformsRecurse(SceneObject source, SceneObject copy)
    {
        // The parent is posed before its children, because moving it afterwards would carry along
        // children already placed.
        copy.Placement.Position = source.Placement.Position;
        copy.Placement.Rotation = source.Placement.Rotation;
        foreach (var child in copy.Children)
        {
            // The walk follows the copy's children, so one with no namesake in the source keeps
            // its template pose, as does everything beneath it.
            var match = source.FindChild(child.Name);
            if (match is not null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>
    /// Vectors of length 1e-5 or less become straight up, since normalizing a zero vector would
    /// give NaN and spoil the impulse.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.UnitY;
}
