using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A simple zombie: it runs at its target, bites once when it gets within reach and is gone a
/// second later. Shot, it flinches, and at no power left it falls, counts as a kill and is removed
/// 3 s later. Only the player is bitten: a zombie that reaches the spot it was sent to without the
/// player there (the player has moved on, or its target was a place) turns on the player and runs
/// at where the player is now.
/// </summary>
public class AI_For_Zombie : Component
{
    public const string Hunting = "SeeTarget", Done = "default";
    public const string PlayerName = "FPS Player";
    /// <summary>Distance from the target at which the zombie bites.</summary>
    public const float BiteReach = 2f;
    public const float BiteDamage = 10f;
    public const float GoneAfterBiteSeconds = 1f, GoneAfterDeathSeconds = 3f;
    /// <summary>Within this much of its destination the zombie has arrived (a little over the agent's stopping distance).</summary>
    public const float ArrivedSlack = 0.6f;

    public SceneObject? Target;
    public NavAgent? nav;
    public StateController? anim;
    public float Zombie_power = 100f;
    public bool Is_zombie_kill;
    public zenkplayer? fpsplayer;
    public SoundClip? acHurt, acDeath;
    public string behavior = Hunting;
    public float TargetDistance;
    public bool is_play_hurtsound;

    /// <summary>Seconds between two tries at a new chase, so an unreachable player is not asked for every frame.</summary>
    public const float ChaseRetrySeconds = 0.5f;
    private float nextChase;

    protected override void OnStart()
    {
        nav = GetComponent<NavAgent>();
        if (!Target) Target = SceneObject.Find(PlayerName);
        if (nav && Target) nav!.SetDestination(Target!.Placement.Position);
        anim = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        var player = SceneObject.Find(PlayerName);
        fpsplayer = player ? player!.GetComponent<zenkplayer>() : null;
    }

    protected override void OnFrame()
    {
        if (Is_zombie_kill) return; // a fallen zombie bites no one
        if (Target) TargetDistance = Vector3.Distance(Placement.Position, Target!.Placement.Position);
        if (behavior != Hunting) return;
        if (Target && TargetDistance <= BiteReach && Target!.GetComponent<zenkplayer>() is not null)
        {
            behavior = Done;
            Hit();
            SceneObject.Destroy(Object, GoneAfterBiteSeconds);
            return;
        }
        // At a spot the player is not at (sent somewhere, or the player moved on): after the player.
        if ((Target && TargetDistance <= BiteReach) || Arrived()) ChasePlayer();
    }

    /// <summary>The bite: 10 damage to the player as a melee attack from no one in particular.</summary>
    public void Hit()
    {
        if (nav) nav!.Stop();
        if (anim) anim!.Play("Attack");
        if (fpsplayer) fpsplayer!.ApplyDamage(BiteDamage, null, true);
    }

    /// <summary>Damage from a shot, a head zone or a blast; the zombie falls once its power is spent.</summary>
    public void ApplyDemange(float demage)
    {
        if (Is_zombie_kill) return;
        Zombie_power -= demage;
        var voice = GetComponent<SoundSource>();
        if (Zombie_power > 0f)
        {
            if (anim) anim!.Play("hit");
            if (voice && PlayerPref.IsSoundOn && !is_play_hurtsound)
            {
                voice!.PlayOnce(acHurt);
                is_play_hurtsound = true;
            }
            return;
        }

        PlayerPref.KillEnemy += 1;
        var manager = SceneObject.Find(ObjectiveTasks.ManagerName);
        var referee = manager ? manager!.GetComponent<GP_manager>() : null;
        if (referee) referee!.KillEnemy();
        int r = Rng.Range(0, 100);
        if (anim) anim!.Play(r % 2 == 0 ? "death1" : "death2");
        if (voice && PlayerPref.IsSoundOn) voice!.PlayOnce(acDeath);
        Is_zombie_kill = true;
        var body = GetComponent<CapsuleCollider>();
        if (body) body!.Enabled = false;
        SceneObject.Destroy(Object, GoneAfterDeathSeconds);
        if (nav) nav!.Stop();
    }

    // The agent got as far as its path goes and the target is not there.
    private bool Arrived() =>
        nav && nav!.IsActiveAndEnabled && !nav.PathPending && !nav.IsStopped
        && nav.RemainingDistance <= nav.StoppingDistance + ArrivedSlack
        && Clock.Time >= nextChase;

    private void ChasePlayer()
    {
        nextChase = Clock.Time + ChaseRetrySeconds;
        var player = SceneObject.Find(PlayerName);
        if (!player) return;
        Target = player;
        nav!.SetDestination(player!.Placement.Position);
    }
}
