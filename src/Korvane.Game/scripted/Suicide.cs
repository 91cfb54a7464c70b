using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// A suicide attacker: it runs at the player (with its navigation agent, when it has one), the warning banner slides in the first time it comes within 30 m,
/// and if it gets within 3 m it blows itself up on the player, which ends the mission. Shot before
/// that, it bursts where it stands and is gone: the blast is an explosion's, falling off with
/// distance, so a shot from afar costs the player nothing.
/// </summary>
public class Suicide : Component
{
    /// <summary>Within this distance the attacker has reached the player.</summary>
    public const float ReachDistance = 3f;
    /// <summary>Within this distance the player is warned and the attacker readies its charge (upper-body layer).</summary>
    public const float WarningDistance = 30f;
    public const int ChargeLayer = 1;
    public const float ChargeLayerWeight = 0.3f;
    /// <summary>Seconds between two refreshes of the chase when the attacker steers itself.</summary>
    public const float ChaseRefreshSeconds = 0.4f;
    /// <summary>The charge is worn at the chest: the burst is centred this high over the attacker's feet.</summary>
    public const float ChestHeight = 1.1f;

    public string behavior = "default";
    public Placement? Target;
    public StateController? anim;
    public SceneObject? exp_obj;
    public bool is_suiciderNearbyShow;
    public bool isDead;
    public float playerDistance;

    private NavAgent? agent;
    private float nextChase;

    protected override void OnStart()
    {
        anim = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        is_suiciderNearbyShow = false;
        if (Target is null || !Target.Object)
        {
            var player = SceneObject.Find(AI_For_Zombie.PlayerName);
            if (player) Target = player!.Placement;
        }
        agent = GetComponent<NavAgent>();
        if (anim && anim!.HasState("Run")) anim.Play("Run");
    }

    protected override void OnFrame()
    {
        if (isDead || Target is null || !Target.Object) return;
        playerDistance = Vector3.Distance(Placement.Position, Target.Position);
        Chase();
        if (playerDistance < WarningDistance)
        {
            if (anim && anim!.LayerCount > ChargeLayer) anim.SetLayerWeight(ChargeLayer, ChargeLayerWeight);
            if (!is_suiciderNearbyShow)
            {
                is_suiciderNearbyShow = true;
                SceneSearch.ComponentOn<ExtraItemADs>(ObjectiveTasks.ManagerName)?.ExtraTextShow_in();
            }
        }
        if (playerDistance < ReachDistance) Attack();
    }

    /// <summary>
    /// Sets the attacker off, once: on the player when it has reached them (the mission's manager
    /// kills the player with the blast), otherwise a burst where it stands. A shot reaches it here.
    /// </summary>
    public void Attack()
    {
        if (isDead) return;
        if (Target is not null && Target.Object)
            playerDistance = Vector3.Distance(Placement.Position, Target.Position);
        bool reached = Target is not null && Target.Object && playerDistance < ReachDistance;
        var referee = SceneSearch.ComponentOn<GP_manager>(ObjectiveTasks.ManagerName);
        if (reached && !referee) return; // nobody to end the mission: it waits
        isDead = true;
        if (reached) referee!.Timeover(Placement.Position);
        else Burst();
        Object.SetActive(false);
        SceneObject.Destroy(Object);
    }

    // Shot before it got to the player: it blows up on its own spot.
    private void Burst()
    {
        var at = Placement.Position + Vector3.UnitY * ChestHeight;
        var effects = PlayerWeaponEffects();
        if (effects) effects!.ExplosionEffect(at);
        ScriptedBlast.Burst(at, Object);
    }

    private void Chase()
    {
        if (agent is null || !agent || Clock.Time < nextChase || !agent.IsActiveAndEnabled) return;
        nextChase = Clock.Time + ChaseRefreshSeconds;
        agent.SetDestination(Target!.Position);
    }

    private static WeaponEffects? PlayerWeaponEffects()
    {
        var player = SceneObject.Find(AI_For_Zombie.PlayerName);
        var vitals = player ? player!.GetComponent<zenkplayer>() : null;
        return vitals ? vitals!.WeaponEffectsComponent : null;
    }
}
