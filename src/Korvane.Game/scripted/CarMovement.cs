/*
 * Drives a car past two waypoints as a small state machine held in behavior: OnStart sends it to
 * P1 and sets ToFirst, then OnFrame moves it on to ToSecond at P1 and to Stopped at P2. Near
 * supplies the arrival test and updates TargetDistance. The crash sound, fire, obstacle and
 * delayed removal of the riders hang on those two changes, so each is triggered once.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>
/// The intro's car full of zombies: it drives to <see cref="P1"/> with its engine roaring and the
/// riders clawing, crashes on through to <see cref="P2"/>, stops there burning and becomes an
/// obstacle; its riders are gone 2 s after it stops. With the sound setting off, the car is silent.
/// </summary>
public class CarMovement : Component
{
    public const string ToFirst = "FirstTarget", ToSecond = "SecondTarget", Stopped = "default";
    public const float FirstReach = 0.5f, SecondReach = 1f;
    public const float EngineVolume = 0.5f;
    public const float SoundDelaySeconds = 0.5f, RidersGoneSeconds = 2f;

    public Placement? P1;
    public Placement? P2;
    public NavAgent? agr;
    public SceneObject? Fire;
    public SceneObject[] Zombie = [];
    public SoundSource? sound_CarCrash, sound_engine, sound_Monster;
    public float TargetDistance;
    public string behavior = Stopped;
    public bool IsReachAtTarget;

    protected override void OnStart()
    {
        // The waypoints may be laid out under the car; they must stay where they were put.
        foreach (var point in new[] { P1, P2 })
            if (point is not null && point.Object && point.Object.IsDescendantOf(Object))
                point.Object.SetParent(Object.Parent, keepWorld: true);

        agr = GetComponent<NavAgent>();
        if (agr && P1 is not null && P1.Object) agr!.SetDestination(P1.Position);
        foreach (var rider in Zombie)
        {
            var model = rider ? rider.FindChild("Zombie") : null;
            var animator = model ? model!.GetComponent<StateController>() : null;
            if (animator) animator!.Play("carattack");
        }
        // The field starts as Stopped, which matches no case in OnFrame; this sets the arrival
        // tests going.
        behavior = ToFirst;
        CallLater(nameof(Delaysound), SoundDelaySeconds);
        // Inactive sources are included so that one switched on later is silent too.
        if (!PlayerPref.IsSoundOn)
            foreach (var source in GetComponentsInChildren<SoundSource>(includeInactive: true)) source.Volume = 0f;
    }

    public void Delaysound()
    {
        if (sound_engine) sound_engine!.Play();
        // With sound off the engine still plays, at the zero volume set in OnStart; returning here
        // keeps it from being raised.
        if (!PlayerPref.IsSoundOn) return;
        if (sound_Monster) sound_Monster!.Volume = EngineVolume;
        if (sound_engine) sound_engine!.Volume = EngineVolume;
    }

    protected override void OnFrame()
    {
        switch (behavior)
        {
            case ToFirst when Near(P1, FirstReach):
                if (agr && P2 is not null && P2.Object) agr!.SetDestination(P2.Position);
                behavior = ToSecond;
                if (sound_CarCrash) sound_CarCrash!.Play();
                if (sound_engine) sound_engine!.Stop();
                if (sound_Monster) sound_Monster!.Stop();
                break;
            case ToSecond when Near(P2, SecondReach) && !IsReachAtTarget:
                CallLater(nameof(attacktoplayer), RidersGoneSeconds);
                // P2 cannot be null here, since Near has just returned true for it. The
                // destination is given before the agent is disabled below.
                if (agr && agr!.IsActiveAndEnabled) agr.SetDestination(P2!.Position);
                IsReachAtTarget = true;
                behavior = Stopped;
                if (agr) agr!.Enabled = false;
                var obstacle = GetComponent<NavObstacle>();
                if (obstacle) obstacle!.Enabled = true;
                if (Fire) Fire!.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Called by name RidersGoneSeconds after the stop; only the riders are removed, the car stays
    /// as the obstacle.
    /// </summary>
    public void attacktoplayer()
    {
        foreach (var rider in Zombie) SceneObject.Destroy(rider);
    }

    /// <summary>
    /// Height counts in the distance. A missing point is never reached, so the car stays in its
    /// current stage. At 0.8 m P2 is reached (1 m) but P1 is not (0.5 m).
    /// </summary>
    private bool Near(Placement? point, float reach)
    {
        if (point is null || !point.Object) return false;
        TargetDistance = Vector3.Distance(Placement.Position, point.Position);
        return TargetDistance <= reach;
    }
}
