using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// A hostage held by guards: once <see cref="RescueAfterKillEnemies"/> of the guards linked to it
/// are dead it runs to its safe spot (<see cref="Target"/>) and waits there. Shot, it dies, and the
/// mission is lost 2 s later.
/// </summary>
public class Hostage : Component
{
    public const string Waiting = "default", Running = "Fredom", Arrived = "ReachToTargetPosition";
    public const string RunState = "Run", IdleState = "Idle", DeathState = "Death";

    /// <summary>The upper-body layer holding the tied pose.</summary>
    public const int TiedLayer = 1;

    public NavAgent? agent;
    public string behavior = "default";
    public Placement? Target;
    public Placement? Player;
    public StateController? anim;
    public bool isDead;
    public GP_manager? Ob_GPmanaer;
    public float playerDistance;
    public float TargetDistance;
    public int RescueAfterKillEnemies = 2;
    public int KillEnemies;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        anim = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find(ObjectiveTasks.ManagerName);
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        if (anim is not null && anim.LayerCount > TiedLayer) anim.SetLayerWeight(TiedLayer, 1f);
    }

    protected override void OnFrame()
    {
        if (isDead) return;
        var position = Placement.Position;
        if (Player is not null && Player.Object) playerDistance = Vector3.Distance(position, Player.Position);
        if (Target is not null && Target.Object)
        {
            TargetDistance = Vector3.Distance(position, Target.Position);
            if (TargetDistance <= 1f) behavior = Arrived;
        }

        switch (behavior)
        {
            case Running:
                if (agent && Target is not null && Target.Object) agent!.SetDestination(Target.Position);
                PlayUnlessCurrent(RunState);
                behavior = Waiting; // the agent keeps walking
                break;
            case Arrived:
                PlayUnlessCurrent(IdleState);
                behavior = Waiting;
                if (agent) agent!.Stop();
                break;
        }
    }

    private void PlayUnlessCurrent(string state)
    {
        if (anim is null || !anim) return;
        if (anim.GetCurrentStateName(0) != state) anim.Play(state, 0);
    }

    /// <summary>One of the hostage's guards died; enough of them sets the hostage free.</summary>
    public void Rescue_hostage()
    {
        KillEnemies += 1;
        if (KillEnemies >= RescueAfterKillEnemies && !isDead) behavior = Running;
    }

    /// <summary>A weapon hit on the hostage: it dies once, and the mission is lost 2 s later.</summary>
    public void Die()
    {
        if (isDead) return;
        isDead = true;
        if (agent) agent!.Stop();
        if (anim is not null && anim) anim.Play(DeathState, 0);
        SceneObject.Destroy(Object, 10f);
        CallLater(nameof(ShowWindowGameover), 2f);
    }

    /// <summary>
    /// Loses the mission through its manager, unless the mission has already ended (the player
    /// died first, or the result is up): a second ending would show another screen and pay again.
    /// </summary>
    public void ShowWindowGameover()
    {
        if (!Ob_GPmanaer || PlayerPref.IsGameOver) return;
        Ob_GPmanaer!.GameOver();
    }
}
