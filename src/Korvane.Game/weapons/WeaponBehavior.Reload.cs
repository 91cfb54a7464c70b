/*
 * Moves rounds from the reserve, ammo, into bulletsLeft, as a whole magazine or in steps of
 * shells. A reload starts from the button through CheckForReload, or from ReloadHousekeeping when
 * the clip is empty, and both run the Reload routine. StopReload ends it quietly, while
 * CancelReload also settles the animations and may still credit the magazine. Fire shares the
 * shell count and reload times, and uses them to decide when a shot may break in.
 */
using System.Collections;
using Korvane.Platform;

namespace Korvane.Game;

public partial class WeaponBehavior
{
    public int bulletsNeeded, bulletsReloaded;
    /// <summary>
    /// The start value -16 reads as long past, so lastReload is false before any reload has run.
    /// </summary>
    public float reloadTime = 1.75f, reloadStartTime = -16f, reloadEndTime = -16f, reloadLastStartTime = -16f, reloadLastTime = 1.2f;
    public bool lastReload;
    public Korvane.Platform.Audio.SoundClip? reloadSnd, reloadLastSnd;
    /// <summary>The camera clip of a magazine reload.</summary>
    public string cameraReloadClip = "CameraReloadMP5";

    private Routine? reloadRoutine;

    private void StopReload()
    {
        if (reloadRoutine is not null) StopRoutine(reloadRoutine);
        reloadRoutine = null;
        // A stopped routine can't clear the flag itself, and a flag left set would block the next
        // reload.
        reloading = false;
    }

    /// <summary>The rack puts this weapon away: a running reload ends.</summary>
    public void StopReloadForSwitch() => StopReload();

    private void StartReload() => reloadRoutine = StartRoutine(Reload());

    /// <summary>Starts a reload the player asked for when one may start; true when it did.</summary>
    public bool CheckForReload()
    {
        var input = InputComponent;
        if (!ReloadAllowed(input)) return false;
        sprintReloadState = true;
        StartReload();
        return true;
    }

    /// <summary>
    /// The reserve must hold something, the clip must have room, and the last shot must be more
    /// than fireRate old. Without input the trigger counts as up.
    /// </summary>
    private bool ReloadAllowed(InputControl? input) =>
        !reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip && Clock.Time - shootStartTime > fireRate
        && (input is null || !input.fireHold);

    private void ReloadButton(InputControl input)
    {
        if (input.reloadPress) CheckForReload();
    }

    /// <summary>Each frame: the last-shell flag, cancelling a reload, and reloading an empty clip by itself.</summary>
    private void ReloadHousekeeping(InputControl input)
    {
        float now = Clock.Time;
        lastReload = now < reloadLastStartTime + reloadLastTime;
        if (!doReload || meleeActive) return;
        // Two things cancel: sprinting on the move with a weapon that can't reload in a sprint, or
        // holding fire once two steps of shells are in and the last has had its time.
        bool cancel = (host.sprintActive && !host.sprintReload && !input.fireHold && !host.cancelSprint && host.moving)
                      || (input.fireHold && LoadsShells && bulletsReloaded >= 2 * bulletsToReload && now > reloadEndTime + reloadTime);
        if (cancel)
        {
            if (reloading) CancelReload();
            return;
        }
        var rack = PlayerWeaponsComponent;
        // If Reload turns back at one of its early checks, reloading stays false and this tries
        // again on the next frame.
        if (bulletsLeft <= 0 && now - shootStartTime > fireRate && (canShoot || host.sprintReload) && ammo >= 1 && !reloading
            && (rack is null || !rack.switching) && now > startTime + readyTimeAmt)
        {
            StartReload();
            if (!LoadsShells) SetClipSpeed(WeaponAnimationComponent, "Reload", reloadAnimSpeed);
            SetClipSpeed(WeaponAnimationComponent, "Ready", readyAnimSpeed);
        }
    }

    private void CancelReload()
    {
        float now = Clock.Time;
        StopReload();
        if (LoadsShells)
        {
            bulletsReloaded = 0;
            // Back to the idle values, so the next shell reload starts a fresh count.
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
            if (WeaponAnimationComponent?.GetState("Neutral") is { } neutral)
            {
                neutral.Speed = 1.5f;
                WeaponAnimationComponent.Play("Neutral");
            }
        }
        SetNormalizedTime(CameraAnimationComponent, "CameraReloadMP5", 1f);
        SetNormalizedTime(CameraAnimationComponent, "CameraReloadAK47", 1f);
        SetNormalizedTime(CameraAnimationComponent, "CameraReloadPistol", 1f);
        SetNormalizedTime(CameraAnimationComponent, "CameraReloadSingle", 1f);
        SetNormalizedTime(CameraAnimationComponent, "CameraSwitch", 1f);
        // With reloadTime 1.75, a cancel later than 0.875 s after the start can still count as a
        // finished reload.
        if (!LoadsShells && now > reloadStartTime + 0.5f * reloadTime && !sprintReloadState)
        {
            // Far enough through: the new magazine is in.
            LoadMagazine();
            sprintReloadState = true;
            return;
        }
        if (otherfx) otherfx!.Clip = null;
        if (!LoadsShells && WeaponAnimationComponent?.GetState("Reload") is { } clip)
        {
            // A negative speed runs the reload clip backwards, so the weapon returns to its pose.
            clip.Speed = -1.5f * reloadAnimSpeed;
            WeaponAnimationComponent.CrossFade("Reload", 0.35f);
        }
    }

    private void LoadMagazine()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        // A clip of 30 with 12 left needs 18: a reserve of 10 gives 22 and 0, a reserve of 50
        // gives 30 and 32.
        if (ammo < bulletsNeeded)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            ammo -= bulletsNeeded;
            bulletsLeft = bulletsPerClip;
        }
    }

    /// <summary>One reload: a whole magazine after <see cref="reloadTime"/>, or one step of shells, the next step following.</summary>
    public IEnumerator Reload()
    {
        // The checks come before any state changes, so a reload refused here leaves no flag, sound
        // or animation behind.
        if (meleeActive) yield break;
        if (!LevelSettled) yield break;
        if (host.sprintActive && (MathF.Abs(host.inputX) > 0.75f || MathF.Abs(host.inputY) > 0.75f) && !host.cancelSprint && !host.sprintReload) yield break;
        if (ammo < 1) yield break;
        if (FPSPlayerComponent) FPSPlayerComponent!.zoomed = false;
        if (PlayerPref.CurrentWeaponName == "Sniper" && Ob_GPmanaer) Ob_GPmanaer!.Zoom_out();

        if (!LoadsShells)
        {
            if (SoundOn && otherfx) otherfx!.PlayOnce(reloadSnd, 1f);
            CrossFadeFromStart(CameraAnimationComponent, cameraReloadClip, 1f, 0.35f);
            CrossFadeFromStart(WeaponAnimationComponent, "Reload", reloadAnimSpeed, 0.35f);
        }
        reloading = true;
        reloadStartTime = Clock.Time;
        burstState = false;
        burstShotsFired = 0;
        // The first step of a shell reload loads at once; later steps wait, as bulletsReloaded is
        // then above zero.
        if (!LoadsShells || bulletsReloaded > 0) yield return Wait.Seconds(reloadTime);

        // Counted after the wait, so it reflects the clip as it is now.
        int needed = bulletsPerClip - bulletsLeft;
        if (!LoadsShells)
        {
            reloading = false;
            LoadMagazine();
            yield break;
        }
        bulletsNeeded = needed;
        // Never fewer than one shell a step, or the steps would follow each other for ever.
        int step = Math.Clamp(bulletsToReload, 1, Math.Max(1, bulletsPerClip));
        int n = Math.Min(step, bulletsNeeded);
        if (ammo < n)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            bulletsLeft += n;
            ammo -= n;
            bulletsReloaded += step;
        }
        if (needed < 1)
        {
            reloading = false;
            bulletsReloaded = 0;
            yield break;
        }
        // bulletsNeeded is the need before this step: with one shell a step, a need of 3 or 2 goes
        // on and a need of 1 is the last.
        bool more = bulletsNeeded > step && ammo > 0;
        if (more) reloadRoutine = StartRoutine(Reload());
        var clip = more ? reloadSnd : reloadLastSnd;
        SetClipSpeed(WeaponAnimationComponent, "Reload", more ? shellRldAnimSpeed : 1f);
        if (!more)
        {
            reloadLastStartTime = Clock.Time;
            reloading = false;
        }
        if (otherfx)
        {
            otherfx!.Volume = 1f;
            // The pitch follows the time scale, so the sound deepens in slow motion.
            otherfx.Pitch = Rng.Range(0.95f * Clock.Scale, Clock.Scale);
            if (SoundOn) otherfx.PlayOnce(clip, 1f);
        }
        // Each step replays the same clip, so it has to go back to its start first.
        WeaponAnimationComponent?.Rewind("Reload");
        WeaponAnimationComponent?.CrossFade("Reload", 0.35f);
        CrossFadeFromStart(CameraAnimationComponent, "CameraReloadSingle", 1f, 0.35f);
        // Fire and ReloadHousekeeping measure reloadTime from here before a shot may interrupt the
        // shells.
        reloadEndTime = Clock.Time;
    }
}
