using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The rack of weapons the player carries, one in hand at a time: the empty hands in slot 0, the
/// backup weapon in slot 1, the shop's guns from slot 2 (gun number + 2) and the grenade. The
/// mission starts with the shop's primary in hand and its secondary owned. It switches on input
/// with the lower-and-raise timing, throws the off-hand grenade (one spent from the stored count
/// per throw), drops weapons and tells everyone which weapon is current.
/// </summary>
public class PlayerWeapons : Component
{
    /// <summary>Seconds a switch blocks new switches and firing.</summary>
    public const float SwitchSeconds = 0.87f;
    /// <summary>Seconds a sprint-pose change blocks switching.</summary>
    public const float SprintSwitchSeconds = 0.44f;
    /// <summary>Seconds the outgoing weapon takes to go down.</summary>
    public const float LowerSeconds = 0.2f;

    public SceneObject? playerObj, cameraObj;
    public InputControl? InputComponent;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public zenkplayer? FPSPlayerComponent;
    public CameraControl? CameraControlComponent;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    public ClipPlayer? WeaponMeshAnimationComponent, WeaponObjAnimationComponent, CurWeaponObjAnimationComponent, CameraAnimationComponent;

    public int firstWeapon, maxWeapons = 10, backupWeapon = 1, grenadeWeapon, totalWeapons, currentWeapon, currentGrenade;
    public SceneObject[] weaponOrder = [];
    public WeaponBehavior[] weaponBehaviors = [];
    public SceneObject[] grenadeOrder = [];
    public Placement? myTransform, mainCamTransform;
    public Colour waterMuzzleFlashColor = new(0.6f, 0.8f, 1f);
    /// <summary>The weapon in hand darkens to this out of the sun (scene value); the sun it tests against (the scene's when unset).</summary>
    public Colour shadeColor = new(0.55f, 0.55f, 0.6f);
    public Light? sunLightObj;
    public float switchTime = -16f, sprintSwitchTime = -16f;
    public bool switching, displayingGrenade, sprintSwitching, dropWeapon, deadDropped;
    public float grenDisplayTime = -16f;
    public SoundClip? changesnd;
    public bool audioPaused;
    /// <summary>The rack's channels: 0 shots, 1 everything else, 2 the second automatic-fire channel.</summary>
    public SoundSource[] aSources = [];
    public SoundSource? aSource;
    public int prevWepToGrenIndex;
    public bool pullGrenadeState, grenadeThrownState, offhandThrowActive;
    public WeaponBehavior? GrenadeWeaponBehaviorComponent;
    public float shellParentTime = 0.5f, shellDzParentTime = 0.1f, shellBtParentTime = 0.2f;
    public GP_manager? Ob_GPmanaer;

    protected override void OnStart()
    {
        firstWeapon = PlayerPref.primarygun + 2;
        PlayerPref.CurrentGunIndex = firstWeapon;
        Own(PlayerPref.primarygun + 2);
        Own(PlayerPref.secondarygun + 2);

        myTransform = Placement;
        mainCamTransform = Camera.Main ? Camera.Main!.Placement : null;
        CameraControlComponent = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj ??= CameraControlComponent?.playerObj;
        cameraObj ??= Camera.Main ? Camera.Main!.Object : null;
        if (playerObj)
        {
            InputComponent = playerObj!.GetComponent<InputControl>();
            FPSWalkerComponent = playerObj.GetComponent<zenkRigidBodyWalker>();
            FPSPlayerComponent = playerObj.GetComponent<zenkplayer>();
            aSource = playerObj.AddComponent<SoundSource>(s => { s.SpatialBlend = 0f; s.PlayOnWake = false; });
        }
        weaponBehaviors = GetComponentsInChildren<WeaponBehavior>(includeInactive: true);
        if (aSources.Length == 0) aSources = Object.GetComponents<SoundSource>();
        for (int i = 0; i < weaponOrder.Length; i++)
            if (Behavior(i) is { } w) w.weaponNumber = i;
        CurrentWeaponBehaviorComponent = Behavior(firstWeapon);

        currentGrenade = 0;
        GrenadeWeaponBehaviorComponent = grenadeOrder.Length > 0 ? grenadeOrder[0].GetComponent<WeaponBehavior>() : null;
        grenadeWeapon = GrenadeWeaponBehaviorComponent?.weaponNumber ?? 0;

        if (Behavior(backupWeapon) is { } backup)
        {
            backup.droppable = false;
            backup.addsToTotalWeaps = false;
        }
        UpdateTotalWeapons();
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        var start = Behavior(firstWeapon) is { haveWeapon: true } ? firstWeapon : 0;
        // Every weapon but the one in hand rests switched off.
        for (int i = 0; i < weaponOrder.Length; i++)
            if (i != start && weaponOrder[i]) weaponOrder[i].SetActive(false);
        StartRoutine(SelectWeapon(start, false, false));
        currentWeapon = start;
        if (weaponOrder.Length > currentWeapon && weaponOrder[currentWeapon])
        {
            PlayerPref.CurrentWeaponName = weaponOrder[currentWeapon].Name;
            PlayerPref.CurrentGun = weaponOrder[currentWeapon];
        }
    }

    private void Own(int slot)
    {
        if (Behavior(slot) is { } w) w.haveWeapon = true;
    }

    /// <summary>The weapon in slot <paramref name="slot"/>, or none.</summary>
    public WeaponBehavior? Behavior(int slot) =>
        (uint)slot < (uint)weaponOrder.Length && weaponOrder[slot] ? weaponOrder[slot].GetComponent<WeaponBehavior>() : null;

    protected override void OnFrame()
    {
        float now = Clock.Time;
        if (grenadeThrownState)
        {
            StartRoutine(SelectWeapon(prevWepToGrenIndex, false, true));
            pullGrenadeState = grenadeThrownState = offhandThrowActive = false;
        }
        var input = InputComponent;
        var current = CurrentWeaponBehaviorComponent;
        var host = WeaponHost.Read(FPSWalkerComponent, FPSPlayerComponent, null, CameraControlComponent);
        bool take = input is not null && Clock.SceneTime > WeaponBehavior.LevelSettleSeconds && Clock.Scale > 0f
                    && !(!host.grounded && host.sprintActive) && !switching
                    && !(current is not null && current.shooting && host.hitPoints >= 1f) && !host.holdingObject;
        if (take) TakeInput(input!, host);

        switching = now < switchTime + SwitchSeconds;
        if (displayingGrenade && now > grenDisplayTime + 2f) displayingGrenade = false;
        sprintSwitching = now < sprintSwitchTime + SprintSwitchSeconds;
        if (aSources.Length > 1 && aSources[1])
        {
            var channel = aSources[1];
            if (Clock.Scale <= 0f && channel.IsPlaying) { channel.Pause(); audioPaused = true; }
            else if (Clock.Scale > 0f && audioPaused) { channel.UnPause(); audioPaused = false; }
        }
    }

    private void TakeInput(InputControl input, in WeaponHost host)
    {
        // The grenade-cycle button shows the next grenade kind for a moment.
        if (input.selectGrenPress && !displayingGrenade && grenadeOrder.Length > 0)
        {
            int next = (currentGrenade + 1) % grenadeOrder.Length;
            if (grenadeOrder[next].GetComponent<WeaponBehavior>() is { haveWeapon: true, ammo: > 0 }) currentGrenade = next;
            GrenadeWeaponBehaviorComponent = grenadeOrder[currentGrenade].GetComponent<WeaponBehavior>();
            if (GrenadeWeaponBehaviorComponent is { haveWeapon: true, ammo: > 0 } g)
            {
                grenadeWeapon = g.weaponNumber;
                prevWepToGrenIndex = currentWeapon;
                displayingGrenade = true;
                grenDisplayTime = Clock.Time;
                StartRoutine(SelectWeapon(grenadeWeapon, true, false));
                StartRoutine(DisplayGrenadeSwitch());
            }
        }

        // The off-hand grenade: held, thrown on release, then back to the weapon in hand.
        var grenade = Behavior(grenadeWeapon);
        if (currentWeapon != grenadeWeapon && grenade is not null && PlayerPref.TotalGrenade > 0 && !displayingGrenade
            && input.grenadeHold && !pullGrenadeState)
        {
            CurrentWeaponBehaviorComponent?.CancelWeaponPull();
            offhandThrowActive = true;
            prevWepToGrenIndex = currentWeapon;
            StartRoutine(SelectWeapon(grenadeWeapon, true, false));
            pullGrenadeState = true;
            grenadeThrownState = false;
        }

        if (sprintSwitching) return;
        var current = CurrentWeaponBehaviorComponent;
        if ((input.dropPress || input.xboxDpadDownPress) && currentWeapon != 0 && !pullGrenadeState && !host.sprintActive
            && current is { droppable: true, dropWillDupe: false })
            DropWeapon(currentWeapon);
        if (host.hitPoints < 1f && !deadDropped && current is not null)
        {
            current.droppable = true;
            if (current.muzzleRendererComponent) current.muzzleRendererComponent!.Enabled = false;
            deadDropped = true;
            DropWeapon(currentWeapon);
        }
        if (Clock.Scale <= 0f) return;

        int target = -1;
        // Looking through the scope the wheel turns the zoom (the aiming side's), not the weapons.
        float wheel = PlayerPref.IsZoom ? 0f : input.mouseWheel;
        if (wheel < 0f || input.selectPrevPress || input.xboxDpadLeftPress) target = Previous();
        else if (wheel > 0f || input.selectNextPress || input.xboxDpadRightPress || (dropWeapon && totalWeapons != 0)) target = Next();
        else if (input.holsterPress) target = currentWeapon != 0 ? 0 : -1;
        else target = DirectKey(input);
        if (target >= 0 && target != currentWeapon) StartRoutine(SelectWeapon(target, false, false));
    }

    private bool Selectable(int slot, bool excludeBackup) =>
        slot != currentWeapon && !(excludeBackup && slot == backupWeapon) && Behavior(slot) is { haveWeapon: true, cycleSelect: true };

    /// <summary>The nearest owned weapon below the one in hand, wrapping round to the top.</summary>
    public int Previous()
    {
        for (int s = currentWeapon - 1; s >= 0; s--) if (Selectable(s, false)) return s;
        for (int s = weaponOrder.Length - 1; s > currentWeapon; s--) if (Selectable(s, false)) return s;
        return -1;
    }

    /// <summary>The nearest owned weapon above the one in hand, wrapping round to slot 0; after a drop never the backup.</summary>
    public int Next()
    {
        bool skipBackup = dropWeapon;
        for (int s = currentWeapon + 1; s < weaponOrder.Length; s++) if (Selectable(s, skipBackup)) return s;
        for (int s = 0; s < currentWeapon; s++) if (Selectable(s, skipBackup)) return s;
        return -1;
    }

    /// <summary>The number keys: 1 the primary, 2 the secondary, 3 the backup weapon, 4 the hands.</summary>
    private int DirectKey(InputControl input)
    {
        if (input.selectWeap1Press) return Owned(PlayerPref.primarygun + 2);
        if (input.selectWeap2Press) return Owned(PlayerPref.secondarygun + 2);
        if (input.selectWeap3Press) return Owned(backupWeapon);
        if (input.selectWeap4Press) return 0;
        return -1;
    }

    private int Owned(int slot) => Behavior(slot) is { haveWeapon: true } ? slot : -1;

    private IEnumerator DisplayGrenadeSwitch()
    {
        yield return Wait.Seconds(1f);
        StartRoutine(SelectWeapon(prevWepToGrenIndex, false, true));
    }

    /// <summary>
    /// Switches to slot <paramref name="index"/>: the weapon in hand goes down, and after
    /// <see cref="LowerSeconds"/> the new one comes up. A slot the player does not own, or a
    /// switch while the weapon is put away or a grenade is held, changes nothing at all.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        var w = Behavior(index);
        dropWeapon = false;
        if (w is null) yield break;
        bool hidden = FPSWalkerComponent && FPSWalkerComponent!.hideWeapon;
        if ((!w.haveWeapon && index != 0) || (!w.cycleSelect && !isOffhandThrow) || hidden || pullGrenadeState) yield break;

        // Only a switch that goes ahead names the weapon in hand.
        PlayerPref.CurrentWeaponName = weaponOrder[index].Name;
        PlayerPref.CurrentGun = weaponOrder[index];
        PlayerPref.CurrentGunIndex = index;
        CameraAnimationComponent = Camera.Main ? Camera.Main!.GetComponent<ClipPlayer>() : null;
        WeaponObjAnimationComponent = weaponOrder[currentWeapon] ? weaponOrder[currentWeapon].GetComponent<ClipPlayer>() : null;

        if (index != 0 && Behavior(0) is { } hands) hands.haveWeapon = false;
        if (FPSPlayerComponent) FPSPlayerComponent!.zoomed = false;
        var outgoing = Behavior(currentWeapon);
        if (outgoing is not null && outgoing != w)
        {
            if (outgoing.LoadsShells && outgoing.reloading && outgoing.WeaponAnimationComponent?.GetState("Neutral") is { } neutral)
            {
                neutral.Speed = 1.5f;
                outgoing.WeaponAnimationComponent.Play("Neutral");
                outgoing.bulletsReloaded = 0;
            }
            outgoing.StopReloadForSwitch();
        }
        switchTime = Clock.Time;
        if (Clock.SceneTime > 1f)
        {
            if (!offhandThrowActive && !displayingGrenade && PlayerPref.IsSoundOn && aSource) aSource!.PlayOnce(changesnd, 1f);
            WeaponBehavior.CrossFadeFromStart(CameraAnimationComponent, "CameraSwitch", 1f, 0.1f);
        }
        if (outgoing is not null && WeaponObjAnimationComponent is { } lower)
        {
            var clip = outgoing.PistolSprintAnim ? "PistolSprinting" : "RifleSprinting";
            if (lower.GetState(clip) is { } s)
            {
                s.NormalizedTime = 0f;
                s.Speed = 1.5f;
                lower.CrossFade(clip, 0.00025f);
            }
        }
        if (Clock.SceneTime > WeaponBehavior.LevelSettleSeconds) yield return Wait.Seconds(LowerSeconds);

        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var o = weaponOrder[i];
            if (!o) continue;
            if (i == index)
            {
                CurrentWeaponBehaviorComponent = w;
                if (FPSPlayerComponent) FPSPlayerComponent!.WeaponBehaviorComponent = w;
                if (FPSWalkerComponent) FPSWalkerComponent!.WeaponBehaviorComponent = w;
                o.SetActive(true);
                if (endOffhandThrow)
                {
                    w.isOffhandThrow = true;
                    switchTime = Clock.Time - 0.5f;
                }
                switching = Clock.Time < switchTime + SwitchSeconds;
                w.InitializeWeapon();
                currentWeapon = index;
                var player = o.GetComponent<ClipPlayer>();
                var clip = w.PistolSprintAnim ? "PistolSprinting" : "RifleSprinting";
                if (player?.GetState(clip) is { } s)
                {
                    s.NormalizedTime = 1f;
                    s.Speed = -1.5f;
                    player.CrossFade(clip, 0.00025f);
                }
            }
            else
            {
                o.Placement.LocalPosition = Vector3.Zero;
                if (o.GetComponent<WeaponBehavior>() is { } other) other.sprintState = true;
                o.SetActive(false);
            }
        }
    }

    /// <summary>Throws the weapon in slot <paramref name="weapon"/> away; the next frame picks another.</summary>
    public void DropWeapon(int weapon)
    {
        var w = Behavior(weapon);
        if (w is null) return;
        w.haveWeapon = false;
        if (aSources.Length > 1 && aSources[1]) aSources[1].Stop();
        var host = WeaponHost.Read(FPSWalkerComponent, FPSPlayerComponent);
        float strength = !deadDropped ? (host.inputY > 0f ? 8f : host.inputY == 0f ? 4f : 2f) : host.inputY > 0f ? 4f : 2f;
        if ((currentWeapon != backupWeapon || deadDropped) && currentWeapon != 0) dropWeapon = true;
        UpdateTotalWeapons();
        if (w.weaponDropObj is { } template && mainCamTransform is { } cam && playerObj)
        {
            var forward = playerObj!.Placement.Forward;
            var pickup = template.Instantiate(cam.Position + forward * 0.25f - Vector3.UnitY * 0.25f, cam.Rotation);
            if (pickup.GetComponent<RigidBody>() is { } body)
            {
                body.AddForce(forward * strength, ForceMode.Impulse);
                body.AddRelativeTorque(Vector3.UnitY * (Rng.Value > 0.5f ? 7f : -7f), ForceMode.Impulse);
                body.AddRelativeTorque(Vector3.UnitX * (Rng.Value > 0.5f ? 7f : -7f), ForceMode.Impulse);
            }
        }
        if (deadDropped) StartRoutine(SelectWeapon(0, false, false));
        else if (totalWeapons == 0 && currentWeapon != 0 && currentWeapon != backupWeapon)
        {
            bool backup = Behavior(backupWeapon) is { haveWeapon: true } && host.hitPoints > 1f;
            StartRoutine(SelectWeapon(backup ? backupWeapon : 0, false, false));
        }
    }

    /// <summary>Counts the owned weapons that take room in the rack.</summary>
    public void UpdateTotalWeapons()
    {
        totalWeapons = 0;
        for (int i = 1; i < weaponOrder.Length; i++)
            if (Behavior(i) is { haveWeapon: true, addsToTotalWeaps: true }) totalWeapons++;
    }

    /// <summary>Every weapon owned and full (a test and debugging aid).</summary>
    public void GiveAllWeaponsAndAmmo()
    {
        foreach (var w in weaponBehaviors)
        {
            w.haveWeapon = true;
            w.ammo = w.maxAmmo;
        }
    }
}
