using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// The intro's dog: it eats for <see cref="timestop"/> s, looks up barking, lunges at
/// <see cref="Target"/> (the camera) 2.5 s later and bites; half a second after the bite the
/// fly-through is cut short there and the dog is gone. <see cref="finalstep"/> is public so that
/// a lunge clip playing on this object can end it too (only the first call counts).
/// </summary>
public class DogEating : Component
{
    public const float BarkSeconds = 2.5f, BiteAfterSeconds = 1f, FinalStepAfterSeconds = 1.5f;

    public SoundSource? Dog_eatingSound, Dog_Barking, Dog_Bite;
    public float timestop = 1f;
    public NavAgent? agr;
    public Placement? Target;
    public SceneObject? OtherDog;
    public SceneObject? FlyingCAmera;

    private StateController? animator;
    private bool finished;

    protected override void OnStart()
    {
        if (Dog_eatingSound) Dog_eatingSound!.Play();
        CallLater(nameof(stopsound), timestop);
        agr = GetComponent<NavAgent>();
        animator = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        if (OtherDog) OtherDog!.SetActive(true);
    }

    public void stopsound()
    {
        if (Dog_eatingSound) Dog_eatingSound!.Stop();
        if (Dog_Barking) Dog_Barking!.Play();
        Play("Barking");
        CallLater(nameof(Attackoncamera), BarkSeconds);
    }

    public void Attackoncamera()
    {
        if (agr && Target is not null && Target.Object) agr!.SetDestination(Target.Position);
        Play("Run");
        CallLater(nameof(dogbite), BiteAfterSeconds);
        CallLater(nameof(finalstep), FinalStepAfterSeconds);
    }

    public void dogbite()
    {
        if (Dog_Bite) Dog_Bite!.Play();
        if (Dog_Barking) Dog_Barking!.Stop();
        Play("attack");
    }

    /// <summary>The lunge is over: the fly-through ends here and the dog goes. Only the first call counts.</summary>
    public void finalstep()
    {
        if (finished) return;
        finished = true;
        var flight = FlyingCAmera ? FlyingCAmera!.GetComponent<FlythroughCameraController>() : null;
        if (flight) flight!.delay();
        SceneObject.Destroy(Object);
    }

    private void Play(string state)
    {
        if (animator && animator!.HasState(state)) animator.Play(state);
    }
}
