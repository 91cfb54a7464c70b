using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The lair's villain on his balcony: he laughs 4 s into the intro; when the camera comes within
/// 6 m he strikes at it, the camera reels a second later, and his zombies below are cleared 10 s
/// after the strike. <see cref="KillAllZombie"/> (bound to the end of his strike in the scene)
/// silences him and clears them at once.
/// </summary>
public class EvilLaughing3level : Component
{
    public const string Watching = "SeeTarget", Done = "default";
    public const float LaughSeconds = 4f, AttackDistance = 6f;
    public const float ShakeAfterSeconds = 1f, ZombiesGoneSeconds = 10f;
    /// <summary>The camera's reel: a punch of this many degrees about its x axis, over this long.</summary>
    public const float ShakeDegrees = 100f, ShakeSeconds = 1.5f;

    public SoundSource? asEvilLaughing, asIWillKillYou, asAttack;
    public string behavior = Watching;
    public float TargetDistance;
    public Placement? Target;
    public SceneObject? AllZombie;

    private StateController? animator;

    protected override void OnStart()
    {
        animator = GetComponent<StateController>() ?? GetComponentInChildren<StateController>();
        CallLater(nameof(laugh), LaughSeconds);
    }

    protected override void OnFrame()
    {
        if (Target is null || !Target.Object) return;
        TargetDistance = Vector3.Distance(Placement.Position, Target.Position);
        if (behavior != Watching || TargetDistance > AttackDistance) return;
        if (animator && animator!.HasState("attack")) animator.Play("attack");
        if (asAttack) asAttack!.Play();
        CallLater(nameof(Shakecamera), ShakeAfterSeconds);
        SceneObject.Destroy(AllZombie, ZombiesGoneSeconds);
        behavior = Done;
    }

    public void laugh()
    {
        if (animator && animator!.HasState("Laugh")) animator.Play("Laugh");
        if (asEvilLaughing) asEvilLaughing!.Play();
    }

    public void Shakecamera()
    {
        if (Target is not null && Target.Object) Tween.PunchRotation(Target.Object, new Vector3(ShakeDegrees, 0f, 0f), ShakeSeconds);
    }

    public void KillAllZombie()
    {
        foreach (var sound in new[] { asEvilLaughing, asIWillKillYou, asAttack })
            if (sound) sound!.Stop();
        SceneObject.Destroy(AllZombie);
    }
}
