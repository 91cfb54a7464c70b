/*
 * Turns the player's input into shots, swings and throws. PullAndRelease runs the hold-and-let-go
 * sequence and ends it by setting doReleaseFire; Trigger reads that flag, or the held button for
 * other weapons, and applies the semi-automatic and burst rules; OffhandMelee sets meleeActive and
 * fires directly. Both paths meet in Fire, which checks ammunition, water, reload and timing
 * before it commits a shot. The timers run on two clocks: lastTakenTime, lastFireTime and
 * nextFireTime follow the audio clock while it moves, but shootStartTime and the pull, release and
 * melee times are game time.
 */
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;

namespace Korvane.Game;

public partial class WeaponBehavior
{
    /// <summary>
    /// The running FireOneShot routine of a melee hit, kept so that the next shot can stop it; null
    /// after a gun's shot.
    /// </summary>
    private Routine? fireOneShot;

    // ----- pull and release (the grenade) -----

    private void PullAndRelease(InputControl input)
    {
        var rack = PlayerWeaponsComponent;
        if (!fireOnRelease || ammo <= 0 || meleeActive || hideAnimState) return;
        if (rack is not null && rack.displayingGrenade) return;
        float now = Clock.Time;
        bool offhandPull = rack is not null && rack.grenadeWeapon == weaponNumber && rack.pullGrenadeState;
        // During an off-hand throw the fire button is ignored, so only the rack's pullGrenadeState
        // can hold the pull.
        bool pulling = (input.fireHold && (rack is null || !rack.offhandThrowActive)) || offhandPull;
        bool pulled = false;
        if (pulling && now - shootStartTime > fireRate && now > releaseTimer + releaseTime)
        {
            pulled = true;
            if (fireHoldTimer < maxHoldTime)
            {
                fireHoldTimer += Clock.Delta;
                // The share of a full hold, capped at 1: with maxHoldTime 2, half a second of
                // holding gives 0.25.
                fireHoldMult = MathF.Min(1f, fireHoldTimer / maxHoldTime);
            }
            // releaseAnimState stays set until the throw leaves the hand, so a new pull can't
            // begin while the last release is still playing.
            if (!pullAnimState && !releaseAnimState)
            {
                if (WeaponAnimationComponent?.GetState("Pull") is { } pull)
                {
                    pull.Layer = 1;
                    CrossFadeFromStart(WeaponAnimationComponent, "Pull", PullAnimSpeed * (rack is { offhandThrowActive: true } ? 1.25f : 1f), 0.35f);
                }
                if (doCamPullAnim1) CrossFadeFromStart(CameraAnimationComponent, "CameraMeleeSwingRight", CamPullAnim1speed, 0.35f);
                if (doCamPullAnim2) CrossFadeFromStart(CameraAnimationComponent, "CameraSwitch", CamPullAnim2speed, 0.1f);
                if (SoundOn && otherfx) otherfx!.PlayOnce(pullSnd, 1f);
                pullTimer = now;
                pullAnimState = releaseAnimState = true;
                fireOnReleaseState = true;
            }
            // The off-hand throw lets go when the grenade key comes up.
            if (offhandPull && !input.grenadeHold) rack!.pullGrenadeState = false;
        }
        // A quick tap still plays the whole pull: with pullTime 0.5, letting go after 0.1 s
        // releases only once 0.5 s have passed.
        if (!pulled && fireOnReleaseState && now > pullTimer + pullTime && now > startTime + readyTimeAmt)
        {
            pullAnimState = false;
            releaseTimer = now;
            // A reload suppresses the release animations only; the state still moves on, so the
            // throw is not stuck half way.
            if (!(doReload && reloading))
            {
                if (WeaponAnimationComponent?.GetState("Fire") is { } fire)
                {
                    fire.Layer = 1;
                    fire.Time = 0f;
                    CrossFadeFromStart(WeaponAnimationComponent, "Fire", fireAnimSpeed, 0.15f, StopScope.All);
                }
                if (doCamReleaseAnim1) CrossFadeFromStart(CameraAnimationComponent, "CameraMeleeSwingRight", CamReleaseAnim1speed, 0.35f);
                if (doCamReleaseAnim2) CrossFadeFromStart(CameraAnimationComponent, "CameraSwitch", CamReleaseAnim2speed, 0.1f);
            }
            fireOnReleaseState = false;
        }
        // The throw leaves releaseTime after the release began. releaseAnimState is true only
        // after a pull, so doReleaseFire is raised once per throw.
        if (!fireOnReleaseState && now > releaseTimer + releaseTime)
        {
            if (releaseAnimState)
            {
                doReleaseFire = true;
                if (!(doReload && reloading) && otherfx) otherfx!.Stop();
                releaseAnimState = false;
                if (rack is not null && rack.offhandThrowActive && rack.grenadeWeapon == weaponNumber) rack.grenadeThrownState = true;
            }
        }
    }

    // ----- off-hand melee (V) -----

    private void OffhandMelee(InputControl input)
    {
        var rack = PlayerWeaponsComponent;
        float now = Clock.Time;
        // A view pitch of -70 or lower blocks the swing unless the weapon allows it; without a
        // look component the test passes.
        bool aimOk = !(MouseLookComponent is { } look && look.rotationY <= -70f) || allowDownwardMelee;
        if (offhandMeleeAttack && !host.holdingObject && aimOk)
        {
            // With both the clip and the reserve empty, the fire button can stand in for the melee
            // key.
            bool asked = input.meleePress || (meleeIfNoAmmo && !IsMelee && ammo == 0 && bulletsLeft == 0 && input.firePress);
            if (asked && !meleeActive && now - shootStartTime > fireRate && now > lastMeleeTime + meleeAttackTime
                && (rack is null || !rack.offhandThrowActive) && fireHoldMult == 0f && now > startTime + readyTimeAmt
                && !(host.prone && host.moving) && !burstState)
            {
                // This must be set before Fire is called, because it is what takes the swing past
                // the ammunition, water and reload tests there.
                meleeActive = true;
                lastMeleeTime = now;
                meleeBlendState = true;
                // Zeroed times make Fire see a missed moment and set nextFireTime to the present,
                // so the swing does not wait for the gun's schedule.
                lastFireTime = nextFireTime = 0;
                StopReload();
                if (otherfx) otherfx!.Clip = null;
                SetNormalizedTime(WeaponAnimationComponent, "Reload", 1f);
                SetNormalizedTime(WeaponAnimationComponent, "Fire", 1f);
                Fire();
            }
        }
        if (now > lastMeleeTime + meleeAttackTime) meleeActive = false;
        // meleeBlendState makes this run once, on the first frame after the swing's time is up.
        if (meleeBlendState && !meleeActive && LoadsShells)
        {
            WeaponAnimationComponent?.CrossFade("Ready", 0.35f);
            SetNormalizedTime(WeaponAnimationComponent, "Ready", 1f);
            meleeBlendState = false;
        }
        else if (meleeBlendState && !meleeActive) meleeBlendState = false;
    }

    // ----- the trigger -----

    private void Trigger(InputControl input)
    {
        bool fire;
        if (fireOnRelease) fire = doReleaseFire && !waterFireState;
        else fire = input.fireHold && !meleeActive;

        if (fire)
        {
            if (semiAuto)
            {
                if (!semiState)
                {
                    // Fire refuses when semiState is set, so the flag goes up only afterwards. It
                    // goes up even if Fire took no shot: the trigger must come up before another
                    // try.
                    Fire();
                    semiState = true;
                }
            }
            else if (burstFire)
            {
                if (!burstState && !burstHold)
                {
                    burstState = true;
                    // Holding the trigger past the end of a burst does not start another;
                    // burstHold clears only when the trigger is let go.
                    if (burstShotsFired < burstShots) burstHold = true;
                }
            }
            else Fire();
        }
        else
        {
            semiState = false;
            burstHold = false;
        }

        // A started burst runs on without the trigger. Fire is called every frame here and its own
        // timing spaces the shots.
        if (burstState && burstFire)
        {
            var rack = PlayerWeaponsComponent;
            if (!canShoot || reloading || (rack is not null && rack.switching) || SprintClipTime > 0.35f || Clock.Time <= startTime + readyTimeAmt)
            {
                burstState = false;
                burstShotsFired = 0;
            }
            else if (burstShotsFired < burstShots) Fire();
            else
            {
                burstState = false;
                burstShotsFired = 0;
            }
        }
        if (Clock.Time - shootStartTime > 0.2f) shooting = false;
    }

    /// <summary>
    /// The shot gate: every test must pass for a shot to be taken. Shots are timed on the audio
    /// output clock, a shot taken up to <see cref="schedulingTime"/> before its moment and its
    /// sound scheduled for exactly that moment, so automatic fire keeps its cadence however the
    /// frames fall. With the audio clock stalled, game time stands in.
    /// </summary>
    public void Fire()
    {
        var rack = PlayerWeaponsComponent;
        if (!meleeActive)
        {
            // Weapons that reload draw on the clip, the others straight on the reserve.
            if (doReload ? bulletsLeft < 1 : ammo < 1) return;
            if (semiAuto && semiState) return;
        }
        if (host.rotating) return;
        if (host.holdingBreath && !meleeActive && (!fireableUnderwater || host.lowerGunForSwim))
        {
            // cantFireState lets the dry click sound once instead of on every frame the trigger is
            // held; waterFireState then keeps Trigger from firing a release weapon.
            if (cantFireState)
            {
                if (SoundOn && otherfx) otherfx!.PlayOnce(noammoSnd, 1f);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (!meleeActive && (LoadsShells || reloading))
        {
            // A magazine reload blocks the shot. A shell reload lets it through once two steps'
            // worth of shells are loaded and the last step has had its time: with one shell a
            // step, two in the gun and reloadTime elapsed since reloadEndTime.
            bool pass = (!doReload && ammo > 0)
                        || (!reloading && LoadsShells && bulletsLeft > 0)
                        || (reloading && LoadsShells && bulletsLeft >= 2 * bulletsToReload && Clock.Time > reloadEndTime + reloadTime);
            if (!pass) return;
        }
        bool switching = rack is not null && rack.switching;
        if (!((canShoot && !switching) || doReleaseFire || meleeActive)) return;
        float now = Clock.Time;
        if (!((now > recoveryTime + recoveryTimeAmt || doReleaseFire || meleeActive) && now > startTime + readyTimeAmt)) return;

        // The clock: the audio output's, or game time while the audio output stands still.
        double audio = SoundMixer.Current.OutputClock;
        bool stalled = audio == oldTime;
        if (stalled != audioDisabled)
        {
            // Times of one clock mean nothing on the other.
            lastFireTime = nextFireTime = 0;
            // Minus infinity lets the first shot on the new clock pass the 0.8 interval test
            // below.
            lastTakenTime = double.NegativeInfinity;
            audioDisabled = stalled;
        }
        time = stalled ? Clock.Time : audio;

        // One shot per 0.8 of the fire interval at most. Shots are taken up to schedulingTime
        // before their moment, so the moments they are taken may lie that much closer.
        if (lastTakenTime + fireRate * 0.8 - schedulingTime > time) return;
        // A new string of fire starts when the next shot's moment has been missed by a whole interval.
        if (time > nextFireTime + fireRate) nextFireTime = time;
        // In slow motion a full fireRate of game time must pass as well, whatever the audio clock
        // says.
        if (Clock.Scale < 1f && now < shootStartTime + fireRate) return;
        // With fireRate 0.1, schedulingTime 0.05 and the next moment at 10.0, a shot is accepted
        // from just after 9.95.
        if (!(time > nextFireTime - schedulingTime)) return;

        firePitch = Rng.Range(0.96f, 1f);
        if (meleeActive)
        {
            if (SoundOn && firefx) firefx!.PlayOnce(meleeSnd, fireVol);
            silentShots = true;
        }
        else
        {
            // Only at normal speed with a moving audio clock can the sound be scheduled; otherwise
            // it plays at once.
            if (Clock.Scale == 1f && !audioDisabled) PlayerAltAutoFireSources(nextFireTime);
            else if (SoundOn && firefx) firefx!.PlayOnce(fireSnd, fireVol);
            silentShots = initialSilentShots;
        }
        lastTakenTime = time;
        lastFireTime = nextFireTime;
        // The next moment is counted from the last moment, not from when the shot was taken, so
        // early frames don't add up: a shot for 10.0 taken at 9.96 is followed by 10.1, not 10.06.
        nextFireTime += fireRate;

        if (LoadsShells)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }
        if (fireOneShot is not null) StopRoutine(fireOneShot);
        fireOneShot = null;
        // Firing ends a shell reload that was still running.
        StopReload();
        if (otherfx) otherfx!.Clip = null;
        // A gun's shot has nothing to wait for: it is traced now, without a routine's garbage.
        if (IsMelee || meleeActive) fireOneShot = StartRoutine(FireOneShot());
        else
        {
            hitCount = 0;
            GunShot();
        }
        if (!IsMelee && !meleeActive)
        {
            bulletsJustFired++;
            if (!host.thirdPerson) MuzzFlash();
            if (spawnShell) EjectShell();
        }
        if (!host.holdingObject)
        {
            // Game time, because the pull, melee and reload checks compare it with Clock.Time.
            // Clearing doReleaseFire below uses up the throw, which Trigger would otherwise try
            // again.
            shootStartTime = now;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>Two channels in turn, each scheduled on the audio clock, so one shot's sound starts before the last ends.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (firefx) firefx!.Clip = fireSnd;
        if (autoFireAsource2) autoFireAsource2!.Clip = fireSnd;
        var channel = curAutofireAsource ? autoFireAsource1 : autoFireAsource2;
        // The turn passes even when sound is off, before the early return.
        curAutofireAsource = !curAutofireAsource;
        if (!SoundOn || !channel) return;
        channel!.Volume = fireVol;
        channel.PlayAt(playTime);
    }
}
