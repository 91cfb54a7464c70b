using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;

namespace Korvane.Game;

/// <summary>Smoke from the muzzle at each shot, and smoke trailing from the barrel after a run of shots.</summary>
public partial class WeaponBehavior
{
    public bool useMuzzleSmoke = true, useBarrelSmoke = true, emitBarrelSmoke;
    public float muzzleSmokeAlpha = 0.25f, smokeForward = 0.15f;
    /// <summary>The puff at each shot (scene value); its emission rate is one puff.</summary>
    public ParticleEmitter? muzzleSmokeParticles, muzzleSmokeComponent;
    /// <summary>Where the smoke starts from the eye: right, up, and along the aim.</summary>
    public Vector3 muzzleSmokeOffset, barrelSmokeOffset;
    public Colour muzzleSmokeColor = new(0.75f, 0.75f, 0.75f, 0.25f);
    /// <summary>The trail after a run (scene value); its emission rate is what each frame lets out.</summary>
    public ParticleEmitter? barrelSmokeParticles;
    /// <summary>Seconds from the start of the trail's routine, its first 0.45 s of waiting included.</summary>
    public float barrelSmokeDuration = 0.35f, barrelSmokeTime;
    /// <summary>Shots in a run before the barrel smokes.</summary>
    public int barrelSmokeShots;
    public bool barrelSmokeActive;
    public WeaponPivot? WeaponPivotComponent;

    /// <summary>Seconds the trail waits after the shot that started it.</summary>
    public const float BarrelSmokeWait = 0.45f;

    /// <summary>A puff of smoke at the muzzle, tinted with the weapon's smoke colour (not under water).</summary>
    private void MuzzleSmoke()
    {
        if (!useMuzzleSmoke || !muzzleSmokeParticles) return;
        muzzleSmokeColor = muzzleSmokeColor.WithAlpha(muzzleSmokeAlpha);
        var smoke = muzzleSmokeParticles!;
        if (muzzleSmokeComponent) muzzleSmokeComponent!.Tint = muzzleSmokeColor;
        smoke.Placement.Position = SmokePoint(muzzleSmokeOffset, host.zoomed);
        smoke.Emit((int)MathF.Round(smoke.EmissionRate));
    }

    /// <summary>Starts the barrel's trail once a run has fired enough shots (one trail at a time).</summary>
    private void StartBarrelSmoke()
    {
        if (!barrelSmokeParticles || bulletsJustFired < barrelSmokeShots || barrelSmokeActive) return;
        barrelSmokeActive = true;
        StartRoutine(BarrelSmoke());
    }

    /// <summary>
    /// The barrel's trail: after a short wait it smokes each frame until its time (counted from the
    /// start, the wait included) is up; it pauses while the trigger keeps firing, and stops for a
    /// melee strike, a sprint or a grenade throw.
    /// </summary>
    public IEnumerator BarrelSmoke()
    {
        barrelSmokeTime = Clock.Time;
        yield return Wait.Seconds(BarrelSmokeWait);
        while (Clock.Time < barrelSmokeTime + barrelSmokeDuration)
        {
            float now = Clock.Time;
            bool melee = now <= lastMeleeTime + meleeAttackTime;
            bool sprinting = FPSWalkerComponent && FPSWalkerComponent!.sprintActive;
            bool throwing = PlayerWeaponsComponent is { offhandThrowActive: true };
            if (melee || sprinting || throwing) break;
            bool firing = InputComponent && InputComponent!.fireHold && !reloading && now <= shootStartTime + 0.1f;
            if (!firing && barrelSmokeParticles)
            {
                var smoke = barrelSmokeParticles!;
                bool sights = host.zoomed && !(WeaponPivotComponent && WeaponPivotComponent!.deadzoneZooming);
                smoke.Placement.Position = SmokePoint(barrelSmokeOffset, sights);
                if (Clock.Scale > 0f) smoke.Emit((int)MathF.Round(smoke.EmissionRate));
            }
            yield return Wait.NextFrame;
        }
        barrelSmokeActive = false;
    }

    /// <summary>Putting the weapon away stops its trail's routine; the next run may start another.</summary>
    protected override void OnDisabled() => barrelSmokeActive = false;

    /// <summary>
    /// Where smoke starts: ahead of the eye along the aim, and off to the side of the view by the
    /// offset at the hip (through the sights the muzzle is in the middle of the view).
    /// </summary>
    private Vector3 SmokePoint(Vector3 offset, bool centred)
    {
        var cam = mainCamTransform;
        if (cam is null) return muzzleFlash ? muzzleFlash!.Placement.Position : Placement.Position;
        var p = cam.Position + cam.Forward * smokeForward + weaponLookDirection * offset.Z;
        return centred ? p : p + cam.Right * offset.X + cam.Up * offset.Y;
    }
}
