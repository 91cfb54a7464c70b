using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// A suicide attacker: it runs at the player (with its navigation agent, when it has one), the warning banner slides in the first time it comes within 30 m,
/// and if it gets within 3 m it blows itself up on the player, which ends the mission. Shot before
/// that, it bursts where it stands and is gone: its charge (<see cref="exp_obj"/>, an explosive)
/// goes off there, falling off with distance like any blast, so a shot from afar costs the player nothing.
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
    /// <summary>The charge is worn at the chest, this high over the attacker's feet.</summary>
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

    // Shot before it got to the player: its charge goes off on its own spot, as any explosive does.
    private void Burst()
    {
        var charge = exp_obj ? exp_obj!.GetComponent<ExplosiveObject>() : null;
        if (charge)
        {
            exp_obj!.SetParent(null, keepWorld: true); // it outlives the attacker
            charge!.ApplyDamage(charge.hitPoints + 1f);
            return;
        }
        var effects = WorldLinks.PlayerEffects;
        if (effects) effects!.ExplosionEffect(Placement.Position + Vector3.UnitY * ChestHeight);
    }

    private void Chase()
    {
        if (agent is null || !agent || Clock.Time < nextChase || !agent.IsActiveAndEnabled) return;
        nextChase = Clock.Time + ChaseRefreshSeconds;
        agent.SetDestination(Target!.Position);
    }
}
