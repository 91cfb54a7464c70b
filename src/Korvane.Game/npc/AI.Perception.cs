/*
 * Picks the NPC's target and tests whether it can be seen, leaving the outcome in fields such as
 * target, targetVisible, sightBlocked and timeout. CanSeeTarget first drops a target that has gone
 * inactive, then lets hunting, gunfire or leaning choose between the player and the lean point,
 * and last checks range, approach from behind and the sight ray. The order matters because the
 * later checks measure whatever target the earlier ones left. Only a pass whose ray reaches the
 * target sets targetVisible to true.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// What the NPC notices: the player's gunfire within hearing range, the player leaning out, and
/// its target along one collecting sight ray; a player who creeps up behind it is not seen.
/// </summary>
public partial class AI
{
    private const float HearingDropSeconds = 2.5f;
    private const float HearingShotSeconds = 2f;
    private const float LeanNear = 2f;
    private const float LeanMinimum = 0.1f;

    /// <summary>The target is the player or the player's lean point.</summary>
    public bool TargetIsPlayerSide =>
        target is not null && ((playerTransform is not null && target == playerTransform) || (LeanPoint is { } lean && target == lean));

    /// <summary>The player's lean point (the object NPCs aim at while the player peeks round a corner), if any.</summary>
    public Placement? LeanPoint => PlayerSenses.LeanObject(FPSWalker);

    private bool TargetIsEnabledNpc => TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled;

    /// <summary>The perception step; at most every 0.3 s, or every frame during a one-frame cycle.</summary>
    public void CanSeeTarget()
    {
        // For the first second after spawnTime the pass leaves all state as it was.
        if (Clock.Time < spawnTime + 1f) return;

        if ((TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled) ||
            (target is not null && !target.Object.ActiveInHierarchy))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var eye = myTransform.Position + upVec * eyeHeight;
        // Faction 1 leaves the player alone until playerAttacked is set. This skips picking the
        // player below, and also stops the ray from counting the player's body as seen.
        bool ignoresPlayer = (factionNum == 1 && !playerAttacked) || !PlayerSenses.InPlay(playerObj);
        if (!ignoresPlayer && PlayerHasCapsule && playerTransform is not null)
        {
            float capsuleEye = PlayerEyeHeight;
            var p = playerTransform.Position + upVec * capsuleEye;
            float d = Vector3.Distance(eye, p);
            if (huntPlayer)
            {
                target = playerTransform;
                targetEyeHeight = capsuleEye;
            }
            else if (!heardPlayer && HearsGunfire(d))
            {
                // A target already on the lean point stays there, with no eye height added because
                // the point itself is aimed at.
                var lean = LeanPoint;
                if (lean is not null && target == lean)
                {
                    targetEyeHeight = 0f;
                    pursueTarget = true;
                }
                else
                {
                    target = playerTransform;
                    targetEyeHeight = capsuleEye;
                }
                timeout = Clock.Time + EngageSeconds;
                // Once set, this flag keeps the branch from running again, so later passes go on
                // to the sight ray, and it also lifts the check for a player behind the NPC.
                heardPlayer = true;
                return;
            }
            if (d < attackRangeAmt && LeanPoint is { } leanPoint)
            {
                float leanAmount = PlayerSenses.LeanAmount(FPSWalker);
                // Beyond 2 m a lean above 0.1 moves the aim to the lean point, but only for an NPC
                // already engaged. At 3 m, a lean of 0.3 switches to it and a lean of 0.05
                // switches back below.
                if (d > LeanNear && leanAmount > LeanMinimum && target == playerTransform &&
                    (Clock.Time < attackedTime + EngageSeconds || heardPlayer))
                {
                    target = leanPoint;
                    targetEyeHeight = 0f;
                }
                if (target == leanPoint && (d < LeanNear || leanAmount < LeanMinimum))
                {
                    target = playerTransform;
                    targetEyeHeight = capsuleEye;
                }
            }
        }

        targetVisible = false;
        if (target is null || !(TargetIsPlayerSide || TargetIsEnabledNpc)) return;
        targetPos = target.Position + target.Up * targetEyeHeight;
        targetDistance = Vector3.Distance(targetPos, eye);
        // With eye and target at the same spot the division would give no usable direction, so the
        // NPC's forward stands in.
        targetDirection = targetDistance > 1e-6f ? (targetPos - eye) / targetDistance : myTransform.Forward;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return;
        }
        int count = Physics.RaycastAll(eye, targetDirection, hits, targetDistance, searchMask);
        sightBlocked = false;

        // Only an unprovoked NPC can be crept up on: a recent attack, a heard shot, a running
        // timeout, hunting or a sprinting player each skip this test.
        if (!huntPlayer && Clock.Time > timeout && Clock.Time > attackedTime + EngageSeconds &&
            playerTransform is not null && target == playerTransform && !heardPlayer && !PlayerSenses.Sprinting(FPSWalker))
        {
            if (Vector3.Dot(targetDirection, myTransform.Forward) < BehindDot)
            {
                sightBlocked = true;
                playerIsBehind = true;
                return;
            }
            playerIsBehind = false;
        }

        bool seen = false;
        var targetRoot = target.Object;
        for (int i = 0; i < count; i++)
        {
            var hitObject = hits[i].Object;
            if (hitObject is null) continue;
            // The ray starts inside the NPC's own body, so its own colliders must not block it.
            if (IsPartOf(hitObject, Object)) continue;
            // A friend the player has not hurt treats the player's body as cover, never as the target.
            if (IsPartOf(hitObject, targetRoot) && !(ignoresPlayer && IsPlayerBody(hitObject)))
            {
                attackHit = hits[i];
                seen = true;
            }
            // The first hit that is not the NPC itself decides; anything after it counts as
            // hidden.
            break;
        }
        if (!seen)
        {
            sightBlocked = true;
            // A hidden NPC target whose attackTime is still ahead is heard within listenRange,
            // which prolongs the engagement without making it visible.
            if (TargetAIComponent is not null && TargetAIComponent.attackTime > Clock.Time && !huntPlayer &&
                targetDistance < listenRange)
            {
                timeout = Clock.Time + EngageSeconds;
                heardTarget = true;
            }
            return;
        }
        targetVisible = true;
        lastVisibleTime = Clock.Time;
        pursueTarget = LeanPoint is { } l && target == l;
    }

    /// <summary>The player fired an audible shot in the last 2 s within hearing range, and dropped nothing just now.</summary>
    private bool HearsGunfire(float distance)
    {
        if (distance >= listenRange) return false;
        // A drop at 10 s keeps the NPC deaf to gunfire until after 12.5 s.
        if (Clock.Time <= PlayerSenses.DropTime(FPSWalker) + HearingDropSeconds) return false;
        // An NPC busy with another NPC is not drawn away by the player's shots.
        if (!(target is null || TargetIsPlayerSide)) return false;
        return PlayerSenses.LoudShotSince(PlayerWeaponsComponent, Clock.Time - HearingShotSeconds);
    }

    private static bool IsPartOf(SceneObject hit, SceneObject root) => hit == root || hit.IsDescendantOf(root);

    private bool IsPlayerBody(SceneObject hit) => hit.Layer is 11 or 20 || (playerObj is not null && IsPartOf(hit, playerObj));
}
