using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The looping show behind the main menu: two dogs that bark at a zombie lying hurt, and a
/// zombie that screams and beats on a car, which shakes under each blow. Each step schedules the
/// next by name, with a little chance in it, so the show never quite repeats.
/// </summary>
public class MenuS : Component
{
    public SoundSource? AS_DogIdle, AS_DogBarking, AS_ZombieAttack_1, AS_ZombieAttack_2, AS_ZombieScream, AS_Hitoncar;
    /// <summary>The two dogs, the hurt zombie and the zombie at the car.</summary>
    public StateController? D_animtor1, D_animtor2, Zombie_hurt, Zombie_Main;
    public SceneObject? Car;
    /// <summary>Seconds the dogs bark before they settle.</summary>
    public float tempTime;

    public const float CarShakeDegrees = 20f, CarShakeSeconds = 2f;

    protected override void OnStart()
    {
        // The menu respects the stored sound setting from the first frame (the settings' toggles call soundon / soundoff).
        if (Prefs.GetInt(PrefKeys.Sound, 1) == 0) soundoff();
        StartDReaction();
        CallLater(nameof(Scream), 12f);
    }

    public void StartDReaction()
    {
        PlayState(D_animtor1, "attack");
        PlayState(D_animtor2, "Idle_1");
        PlayState(Zombie_hurt, "hurt");
        PlaySound(AS_DogIdle);
        CallLater(nameof(BarkingDog), 6f);
    }

    public void BarkingDog()
    {
        PlayState(D_animtor1, "Barking");
        PlayState(D_animtor2, "Barking");
        PlayState(Zombie_hurt, "idle");
        PlaySound(AS_DogBarking);
        CallLater(nameof(IdleStart), tempTime);
    }

    public void IdleStart()
    {
        if (AS_DogBarking) AS_DogBarking!.Stop();
        PlayState(D_animtor1, "Idlle2");
        PlayState(D_animtor2, "Idle2");
        CallLater(Rng.Range(0, 200) % 2 == 0 ? nameof(BarkingDog) : nameof(StartDReaction), 25f);
        CallLater(nameof(ZombieIdle), 12f);
        CallLater(nameof(ZombieIdle), 20f);
    }

    public void ZombieIdle()
    {
        if (Rng.Range(0, 100) % 4 != 0)
        {
            PlayState(Zombie_Main, "attackoncar1");
            CallLater(nameof(ZombieAttack1), 0.5f);
        }
        else
        {
            PlayState(Zombie_Main, "attackoncar2");
            CallLater(nameof(ZombieAttack2), 0.5f);
        }
        CallLater(nameof(Shakecar), 1.5f);
        CallLater(nameof(hitoncar), 1.5f);
    }

    public void ZombieAttack1() => PlaySound(AS_ZombieAttack_1);
    public void ZombieAttack2() => PlaySound(AS_ZombieAttack_2);
    public void hitoncar() => PlaySound(AS_Hitoncar);

    public void Shakecar()
    {
        if (Car) Tween.PunchRotation(Car!, new Vector3(CarShakeDegrees, 0f, 0f), CarShakeSeconds);
    }

    public void Scream()
    {
        PlayState(Zombie_Main, "Scream");
        PlaySound(AS_ZombieAttack_1);
        CallLater(nameof(ZombieIdle), Rng.Range(2, 5));
    }

    /// <summary>The settings' sound toggle switched on: the show is heard again, when the stored setting is on.</summary>
    public void soundon()
    {
        if (Prefs.GetInt(PrefKeys.Sound, 0) == 1) SetVolume(1f);
    }

    public void soundoff() => SetVolume(0f);

    private void SetVolume(float volume)
    {
        foreach (var source in (ReadOnlySpan<SoundSource?>)[AS_DogIdle, AS_DogBarking, AS_ZombieAttack_1, AS_ZombieAttack_2, AS_ZombieScream, AS_Hitoncar])
            if (source) source!.Volume = volume;
    }

    private static void PlayState(StateController? animator, string state)
    {
        if (animator) animator!.Play(state);
    }

    private static void PlaySound(SoundSource? source)
    {
        if (source) source!.Play();
    }
}
