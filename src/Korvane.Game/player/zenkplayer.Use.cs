using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// The aiming decision, the crosshair and the use ray. Aiming ("zoom") is decided here and read by
/// the weapons, the look and the walker. The use ray picks up "Usable" objects on a short tap of
/// use that starts and ends on the same object, orders friendly NPCs while use is held, and sends
/// followers to the point looked at.
/// </summary>
public partial class zenkplayer
{
    /// <summary>How far a move order to followers reaches.</summary>
    public const float OrderRayLength = 500f;

    private void ZoomState(float now)
    {
        var input = InputComponent;
        var walker = FPSWalkerComponent;
        var weapon = WeaponBehaviorComponent;
        bool held = input && input!.zoomHold;
        bool refused = !held || (weapon is not null && (!weapon.canZoom || weapon.reloading)) || blockState
                       || (walker && (walker!.proneMove || walker.hideWeapon));
        float delay = zoomDelay * Clock.Scale;
        if (refused)
        {
            if (!held) blockState = false;
            if (zoomEndState) return;
            zoomEnd = now;
            zoomEndState = true;
            zoomStartState = false;
            if (now - zoomStart > delay) SetZoom(false);
        }
        else if (!zoomStartState)
        {
            zoomStart = now;
            zoomStartState = true;
            zoomEndState = false;
            if (zoomEnd - now < delay) SetZoom(!zoomed);
        }
    }

    /// <summary>Aims in or out; the sniper rifle's scope view goes with it.</summary>
    private void SetZoom(bool on)
    {
        if (zoomed == on) return;
        zoomed = on;
        if (!Ob_GPmanaer || PlayerPref.CurrentWeaponName != "Sniper") return;
        if (on)
        {
            Ob_GPmanaer!.Zoom_in1();
            Ob_GPmanaer.CrossHairHide();
        }
        else Ob_GPmanaer!.Zoom_out();
        if (Ob_GPmanaer.GPMain.crossHair1) Ob_GPmanaer.GPMain.crossHair1!.SetActive(false);
    }

    private void ProneAndZoomButton(float now)
    {
        if (FPSWalkerComponent && FPSWalkerComponent!.proneMove)
        {
            zoomStartState = false;
            zoomed = false;
            zoomEndState = true;
            if (!zoomBtnState)
            {
                zoomStopTime = now;
                zoomBtnState = true;
            }
        }
        else if (zoomed) zoomBtnState = false;
        else if (!zoomBtnState)
        {
            zoomStopTime = now;
            zoomBtnState = true;
        }
    }

    /// <summary>
    /// The crosshair shows while the player is in control and not looking down the sights (always
    /// in third person; through the sights when free-aiming or with a weapon that keeps it). A shell
    /// loader brings it back once its last shell is in. Its alpha says how the weapon aims: see
    /// <see cref="ReticleAlpha"/>.
    /// </summary>
    private void Crosshair()
    {
        if (!Ob_GPmanaer || PlayerPref.IsZoom) return;
        // The scope and the pause hide the crosshair behind this step's back: start from what shows.
        if (Ob_GPmanaer!.GPMain.crossHair1 is { } shown && shown) crosshairVisibleState = shown.ActiveSelf;
        bool thirdPerson = CameraControlComponent && CameraControlComponent!.thirdPersonActive;
        var weapon = WeaponBehaviorComponent;
        bool reloading = weapon?.reloading ?? false;
        if (!pivotLooked)
        {
            WeaponPivotComponent ??= Component.FindFirst<WeaponPivot>();
            pivotLooked = true;
        }
        var pivot = WeaponPivotComponent;
        bool pivotOn = pivot && pivot!.Enabled;
        float alpha = crosshairEnabled
            ? ReticleAlpha(weapon?.showAimingCrosshair ?? true, pivotOn && pivot!.deadzoneZooming, pivotOn && pivot!.deadzoneLooking,
                thirdPerson, zoomed, pivotOn && pivot!.swayLeadingMode)
            : 0f;
        reticleColor = reticleColor.WithAlpha(alpha);
        Ob_GPmanaer!.CrossHairTint(crosshairTextureState ? pickupReticleColor : reticleColor);

        bool aimedWithIt = !zoomed || (dzAiming && !(weapon?.zoomIsBlock ?? false)) || (weapon?.showZoomedCrosshair ?? false);
        bool show = crosshairEnabled && InControl && alpha > 0f && ((!reloading && aimedWithIt) || thirdPerson);
        if (show && !crosshairVisibleState && !(weapon?.lastReload ?? false) && Clock.Time > zoomStopTime + 0.2f)
        {
            Ob_GPmanaer.CrossHairShow();
            crosshairVisibleState = true;
        }
        else if (!show && crosshairVisibleState
                 && (weapon is null || ((weapon.meleeSwingDelay == 0f || weapon.zoomIsBlock) && !weapon.unarmed) || !InControl || alpha <= 0f))
        {
            // A melee weapon and the empty hands keep theirs while blocking or aiming.
            Ob_GPmanaer.CrossHairHide();
            crosshairVisibleState = false;
        }
    }

    private bool pivotLooked;

    /// <summary>
    /// How strongly the crosshair shows: faint at the hip, stronger while free-aiming. With free aim
    /// through the sights switched on it shows only once aiming (the weapon is the aim then), faint
    /// while the weapon leads the look or the view is in third person, and not at all otherwise.
    /// A weapon without a crosshair shows none.
    /// </summary>
    public static float ReticleAlpha(bool showAimingCrosshair, bool deadzoneZooming, bool deadzoneLooking,
        bool thirdPerson, bool zoomed, bool swayLeadingMode)
    {
        if (!showAimingCrosshair) return 0f;
        if (!deadzoneZooming) return deadzoneLooking ? 0.5f : 0.25f;
        if (thirdPerson) return 0.25f;
        if (zoomed) return 0.5f;
        return swayLeadingMode ? 0.25f : 0f;
    }

    private void UseButton(float now)
    {
        bool held = InputComponent && InputComponent!.useHold;
        if (held)
        {
            if (useState) return;
            usePressTime = now;
            objToPickup = hit.Collider;
            useState = true;
        }
        else
        {
            if (useState)
            {
                useReleaseTime = now;
                useState = false;
            }
            pressButtonUpState = false;
        }
    }

    private void UseRay(float now)
    {
        var walker = FPSWalkerComponent;
        if ((WeaponBehaviorComponent?.reloading ?? false)
            || (walker && (walker!.holdingObject || (walker.canRun && walker.inputY != 0f) || now <= walker.sprintStopTime + 0.4f))
            || mainCamTransform is null)
        {
            canBackstab = false;
            if (crosshairTextureState) UpdateReticle(true);
            return;
        }

        bool thirdPerson = CameraControlComponent && CameraControlComponent!.thirdPersonActive;
        var camera = mainCamTransform;
        var direction = WeaponBehaviorComponent?.weaponLookDirection ?? camera.Forward;
        if (direction.LengthSquared() < 1e-6f) direction = camera.Forward;
        float reach = reachDistance + (walker ? walker!.playerHeightMod : 0f);
        bool found = false;
        if (!thirdPerson) found = Physics.Raycast(camera.Position, direction, out hit, reach, rayMask, QueryTriggers.Ignore);
        if (thirdPerson)
        {
            // From the orbiting camera the ray starts level with the player, not behind them.
            float back = (CameraControlComponent!.zoomDistance + CameraControlComponent.currentDistance) + 0.5f;
            found = Physics.Raycast(camera.Position + camera.Forward * back, camera.Forward, out hit, reach, rayMask, QueryTriggers.Ignore);
        }
        if (!found)
        {
            hit = default;
            canBackstab = false;
            if (crosshairTextureState) UpdateReticle(true);
            OrderFollowers(now, thirdPerson ? camera.Forward : direction);
            return;
        }

        var target = hit.Object!;
        canBackstab = false;
        if (target.Tag == "Usable")
        {
            if (pickUpBtnState && usePressTime - useReleaseTime < UseTapSeconds && now < usePressTime + UseTapSeconds
                && objToPickup == hit.Collider)
            {
                // A short tap on this very object picks it up.
                target.SendMessageUpwards("PickUpItem", Object, requireReceiver: false);
                target.SendMessageUpwards("ActivateObject", null, requireReceiver: false);
                pickUpBtnState = false;
                if (walker) walker!.cancelSprint = true;
                usePressTime = -8f;
                objToPickup = null;
            }
            UpdateReticle(false);
            return;
        }

        objToPickup = null;
        if (target.Layer == NpcLayer)
        {
            // Friends answer an order; the NPC itself decides whether it follows.
            if (pickUpBtnState && InputComponent && InputComponent!.useHold)
            {
                target.SendMessageUpwards("CommandNPC", null, requireReceiver: false);
                pickUpBtnState = false;
                if (walker) walker!.cancelSprint = true;
            }
            UpdateReticle(true);
        }
        else if (crosshairTextureState) UpdateReticle(true);
    }

    private void OrderFollowers(float now, Vector3 direction)
    {
        if (now <= moveCommandedTime + 0.5f || !pickUpBtnState || !(InputComponent && InputComponent!.useHold)) return;
        if (!Physics.Raycast(mainCamTransform!.Position, direction, out hit2, OrderRayLength, rayMask, QueryTriggers.Ignore)) return;
        if (hit2.Object!.Layer != 0 || !NPCMgrObj) return;
        NPCMgrObj!.SendMessage("MoveFolowingNpcs", hit2.Point, requireReceiver: false);
        moveCommandedTime = now;
    }

    /// <summary>True: the aiming reticle; false: the pick-up reticle.</summary>
    public void UpdateReticle(bool reticleType)
    {
        crosshairTextureState = !reticleType;
        if (Ob_GPmanaer) Ob_GPmanaer!.CrossHairTint(reticleType ? reticleColor : pickupReticleColor);
    }
}
