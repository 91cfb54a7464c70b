/*
 * Plays a one-shot scene: OnStart fetches the animator and agent, then OnFrame measures the
 * distance to Target until it is down to ScreamDistance. That frame turns the zombie, starts the
 * scream, moves behavior from Watching to Done and books attacktoplayer, which removes the object.
 * Without a Target only the idle pose plays.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// The intro's zombie that screams at the camera: it stands snarling until the camera comes
/// within 4.5 m, screams into it, and is gone 2 s later.
/// </summary>
public class AttackonCamera : Component
{
    public const string Watching = "SeeTarget", Done = "default";
    public const float ScreamDistance = 4.5f;
    public const float GoneAfterScreamSeconds = 2f;

    public Placement? Target;
    public SceneObject? Zombie;
    public NavAgent? agr;
    public SoundSource? sound_scream;
    public float TargetDistance;
    public string behavior = Watching;

    private StateController? animator;

    protected override void OnStart()
    {
        Zombie = Object.FindChild("Zombie");
        var model = Zombie ? Zombie!.FindChild("Zombie") : null;
        animator = model ? model!.GetComponent<StateController>() : null;
        if (animator) animator!.Play("Zombie Idle");
        agr = GetComponent<NavAgent>();
    }

    protected override void OnFrame()
    {
        if (Target is null || !Target.Object) return;
        TargetDistance = Vector3.Distance(Placement.Position, Target.Position);
        // Leaving Watching below makes this a single event: at 4.6 m nothing happens, at 4.5 m the
        // scream and the delayed removal start, once.
        if (behavior != Watching || TargetDistance > ScreamDistance) return;
        FaceTarget();
        if (animator) animator!.Play("Scream");
        if (sound_scream) sound_scream!.Play();
        CallLater(nameof(attacktoplayer), GoneAfterScreamSeconds);
        if (agr && agr!.IsActiveAndEnabled) agr.SetDestination(Target.Position);
        behavior = Done;
        // Comes after SetDestination, which is only called on an enabled agent.
        if (agr) agr!.Enabled = false;
    }

    // It screams into the lens, not past it.
    private void FaceTarget()
    {
        var to = Target!.Position - Placement.Position;
        to.Y = 0f;
        // A target straight above or below leaves a zero vector here, which Normalize would turn
        // into NaN; the old rotation is then kept.
        if (to.LengthSquared() > 1e-6f) Placement.Rotation = Rotations.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    public void attacktoplayer()
    {
        if (sound_scream) sound_scream!.Stop();
        SceneObject.Destroy(Object);
    }
}
