using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// The intro's civilian crying for help: seen first-person, the fly-through's line plays at 0.5 s
/// and his "please help me" at 9 s while he talks; at 11 s (or as soon as the intro is over) he
/// runs for <see cref="Target"/>, and 30 s after he appeared he is gone.
/// </summary>
public class Helpme : Component
{
    public const string Watching = "SeeTarget", Done = "default";
    public const float FlyLineSeconds = 0.5f, HelpLineSeconds = 9f, RunSeconds = 11f, GoneSeconds = 30f;
    /// <summary>Within this distance of his goal he turns on what is there.</summary>
    public const float AttackDistance = 6f;

    public Placement? Target;
    public NavAgent? agr;
    public SoundSource? asFlycamera, asPleaseHelpme;
    public float TargetDistance;
    public string behavior = Watching;
    public bool IsFirstPerson;
    public StateController? anim;
    public bool isSetTarget;

    protected override void OnStart()
    {
        anim = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        agr = GetComponent<NavAgent>();
        if (IsFirstPerson)
        {
            CallLater(nameof(flycameraLine), FlyLineSeconds);
            CallLater(nameof(helpLine), HelpLineSeconds);
            CallLater(nameof(Talkanimation), HelpLineSeconds);
        }
        CallLater(nameof(runAnimation), RunSeconds);
        CallLater(nameof(setDestination), RunSeconds);
        SceneObject.Destroy(Object, GoneSeconds);
    }

    protected override void OnFrame()
    {
        if (PlayerPref.isSkipCamera && !isSetTarget)
        {
            runAnimation();
            setDestination();
            CancelCall(nameof(Talkanimation));
            isSetTarget = true;
        }
        if (Target is null || !Target.Object) return;
        TargetDistance = Vector3.Distance(Placement.Position, Target.Position);
        if (behavior == Watching && TargetDistance <= AttackDistance)
        {
            Play("attack");
            behavior = Done;
        }
    }

    public void flycameraLine()
    {
        if (asFlycamera) asFlycamera!.Play();
    }

    public void helpLine()
    {
        if (asPleaseHelpme) asPleaseHelpme!.Play();
    }

    public void Talkanimation() => Play("Talk");

    public void runAnimation() => Play("Run");

    public void setDestination()
    {
        if (agr && Target is not null && Target.Object) agr!.SetDestination(Target.Position);
    }

    private void Play(string state)
    {
        if (anim && anim!.HasState(state)) anim.Play(state);
    }
}
