using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// One body zone of a character (a collider on layer 13): multiplies the player's hits by the
/// zone's factor and passes them to the character's <see cref="CharacterDamage"/>. The hit that
/// kills the character is scored by its zone ("HeadShot" or "BodyHit"); hits on a corpse score nothing.
/// </summary>
public class LocationDamage : Component
{
    public AI? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;
    public SoundClip? headShot;
    public bool headShotState;
    public float sloMoKillChance;
    public float sloMoTime = 0.9f;
    public Placement myTransform = null!;
    public RigidBody? thisRigidBody;
    public string ShotArea = "BodyHit";
    public GP_manager? Ob_GPmanaer;
    /// <summary>The flinch a hit here plays when it does not kill (see <see cref="HitReaction"/>).</summary>
    public string hitReaction = "hit_body";
    /// <summary>Seconds a hit here makes the character stumble (a leg); 0 for none.</summary>
    public float staggerTime;

    private const float HeadShotReach = 500000f;

    protected override void OnEnabled()
    {
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        myTransform = Placement;
        headShotState = false;
        thisRigidBody = GetComponent<RigidBody>();
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Placement? attacker, bool isPlayer, bool isExplosion)
    {
        var character = AIComponent?.CharacterDamageComponent ?? (AIComponent ? AIComponent!.GetComponent<CharacterDamage>() : null);
        if (AIComponent is null || character is null)
        {
            Log.Error("<color=red>LocationDamage.cs:</color> NPC body part hit without reference to its main AI.cs script component, please set reference in inspector.");
            return;
        }
        bool wasAlive = character.hitPoints > 0f;
        if (!isPlayer)
        {
            character.ApplyDamage(damage, attackDir, attackerPos, attacker, false, isExplosion, thisRigidBody, damageForce);
            return;
        }
        character.ApplyDamage(damage * damageMultiplier, attackDir, attackerPos, attacker, true, isExplosion, thisRigidBody, damageForce);
        // Only the killing hit scores: a corpse shot again adds nothing.
        if (!wasAlive || character.hitPoints > 0f) return;

        if (headShot is not null && !headShotState && !isExplosion &&
            Vector3.Distance(myTransform.Position, attackerPos) < HeadShotReach)
        {
            if (GetComponent<SoundSource>() is { } source)
            {
                source.SpatialBlend = 0f;
                source.PlayOnce(headShot, 0.6f);
            }
            if (sloMoKillChance > 0f && Rng.Value <= sloMoKillChance) PlayerSenses.SlowMotion(AIComponent.playerObj, sloMoTime);
            headShotState = true;
        }
        if (Ob_GPmanaer) Ob_GPmanaer!.SaveTotalHeadShoot(ShotArea);
    }
}
