using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Turns the weapons about a pivot point. In free aim (Y) the look moves the weapon inside the
/// weapon's window first and turns the view only once the weapon reaches the window's edge;
/// sprinting, crawling, climbing and aiming suspend free aim and it comes back after them.
/// Otherwise the weapon eases back to neutral. It also plays the pivot's step, jump and land clips.
/// </summary>
[RunOrder(WeaponFrameOrder.Pivot)]
public class WeaponPivot : Component
{
    public GunSway? GunSwayComponent;
    public zenkplayer? FPSPlayerComponent;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public InputControl? InputComponent;
    public SmoothMouseLook? SmoothMouseLookComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Ironsights? IronsightsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public ClipPlayer? PivotAnimComponent;

    public bool noDeadzoneAiming, deadzoneLooking, deadzoneZooming, swayLeadingMode, wasDeadzoneZooming;
    public bool swayLeadingFollowCrosshair = true, init;
    public bool dzSprintState, dzProneState, dzClimbState, dzAimState, dzZoomState;
    public float verticalSpeed = 1f, horizontalSpeed = 1f, swayAmount = 1f, neutralSpeed = 0.2f, animSpeed = 1f;
    /// <summary>The point the weapon turns about (scene value; own position without one).</summary>
    public Placement? pivot;
    public Placement? childTransform, myTransform;
    public float cameraParentYaw;
    public Vector3 rotateAmtNeutral, mouseOffsetTarg, animOffsetTarg;
    /// <summary>The pivot clips' pitch, yaw and roll (degrees), gathered into <see cref="animOffsetTarg"/> each frame.</summary>
    public float animOffsetX, animOffsetY, animOffsetZ;
    public float velocity2, velocity3, x, y, xTarg, yTarg, sumX, sumY, swayAmt, inputSmoothDampVel, leadRoll, leadPitch;
    public float maxFreeAimFOV = 15f;

    protected override void OnStart()
    {
        myTransform = Placement;
        childTransform = Object.Children.Count > 0 ? Object.Children[0].Placement : null;
        GunSwayComponent ??= Object.Parent?.GetComponent<GunSway>();
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (control?.playerObj is { } player && player)
        {
            FPSPlayerComponent ??= player.GetComponent<zenkplayer>();
            FPSWalkerComponent ??= player.GetComponent<zenkRigidBodyWalker>();
            InputComponent ??= player.GetComponent<InputControl>();
            IronsightsComponent ??= player.GetComponent<Ironsights>();
        }
        SmoothMouseLookComponent ??= FPSPlayerComponent?.MouseLookComponent;
        PlayerWeaponsComponent ??= Object.Parent?.GetComponent<PlayerWeapons>() ?? control?.weaponObj?.GetComponent<PlayerWeapons>();
        PivotAnimComponent ??= GetComponent<ClipPlayer>();
        swayAmt = GunSwayComponent ? GunSwayComponent!.swayAmount : 1f;
        if (deadzoneLooking && SmoothMouseLookComponent) SmoothMouseLookComponent!.dzAiming = true;
        init = !deadzoneLooking;
    }

    protected override void OnFrame()
    {
        animOffsetTarg = new Vector3(animOffsetX, animOffsetY, animOffsetZ);
        var w = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        WeaponBehaviorComponent = w;
        float sdt = Clock.SmoothDelta;
        var look = SmoothMouseLookComponent;
        var input = InputComponent;
        var player = FPSPlayerComponent;
        var walker = FPSWalkerComponent;
        if (Clock.Scale <= 0f || sdt <= 0f || w is null || look is null || input is null || player is null || walker is null) return;
        Switching(w, look, input, player, walker);

        var myT = myTransform!;
        // The free-aim turn is this object's own (its child only nods with the walk's bob, and
        // levels itself): the way back to neutral, and the pitch the view takes over, are its own.
        rotateAmtNeutral.Y = -Signed(myT.LocalEulerAngles.Y);
        rotateAmtNeutral.X = -Signed(myT.LocalEulerAngles.X);
        cameraParentYaw = Signed(myT.LocalEulerAngles.X);

        if (deadzoneLooking && !w.unarmed && !look.thirdPerson)
        {
            if (init)
            {
                look.dzAiming = true;
                if (GunSwayComponent)
                {
                    GunSwayComponent!.dzAiming = true;
                    GunSwayComponent.swayAmount = swayAmt;
                }
                init = false;
            }
            x = input.lookX * horizontalSpeed;
            y = -input.lookY * verticalSpeed;
        }
        else
        {
            if (!init)
            {
                // Leaving free aim through the sights: the view takes over where the weapon pointed.
                if (player.zoomed)
                {
                    look.rotationY -= cameraParentYaw;
                    look.rotationX += Signed(myT.LocalEulerAngles.Y);
                }
                look.dzAiming = false;
                if (GunSwayComponent) GunSwayComponent!.dzAiming = false;
                init = true;
            }
            myT.LocalPosition = MathX.MoveTowards(myT.LocalPosition, Vector3.Zero, 0.005f * sdt);
            if (childTransform is not null) childTransform.LocalPosition = MathX.MoveTowards(childTransform.LocalPosition, Vector3.Zero, 0.005f * sdt);
            if (swayLeadingMode)
            {
                player.raycastCrosshair = swayLeadingFollowCrosshair && !look.thirdPerson;
                if (player.zoomed || walker.sprintActive) ReturnToNeutral(sdt);
                else Lead(input, sdt);
            }
            else
            {
                player.raycastCrosshair = false;
                ReturnToNeutral(sdt);
            }
        }

        Window(w, look);
        var about = (pivot ?? myT).Position;
        myT.RotateAround(about, myT.Up, x);
        myT.RotateAround(about, myT.Right, y);
    }

    /// <summary>The weapon eases back to neutral, and the gun sway has its full say again.</summary>
    private void ReturnToNeutral(float sdt)
    {
        if (GunSwayComponent) GunSwayComponent!.swayAmount = swayAmt;
        x = MathX.SmoothDampAngle(x, rotateAmtNeutral.Y * neutralSpeed, ref velocity2, sdt, float.PositiveInfinity, sdt);
        y = MathX.SmoothDampAngle(y, rotateAmtNeutral.X * neutralSpeed, ref velocity3, sdt, float.PositiveInfinity, sdt);
    }

    /// <summary>
    /// Sway-leading: instead of lagging behind the look, the weapon swings ahead of it by the look
    /// input (and still drifts back toward neutral); the gun sway stands aside meanwhile.
    /// </summary>
    private void Lead(InputControl input, float sdt)
    {
        if (GunSwayComponent) GunSwayComponent!.swayAmount = 0f;
        leadRoll = MathX.SmoothDampAngle(leadRoll, input.lookX, ref inputSmoothDampVel, sdt, float.PositiveInfinity, sdt);
        leadPitch = MathX.SmoothDampAngle(leadPitch, -input.lookY, ref leadPitchVel, sdt, float.PositiveInfinity, sdt);
        x = MathX.SmoothDampAngle(x, MathX.DeltaAngle(x, input.lookX * swayAmount) + rotateAmtNeutral.Y * neutralSpeed, ref velocity2, sdt, float.PositiveInfinity, sdt);
        y = MathX.SmoothDampAngle(y, MathX.DeltaAngle(y, rotateAmtNeutral.X * neutralSpeed) - input.lookY * swayAmount, ref velocity3, sdt, float.PositiveInfinity, sdt);
    }

    private float leadPitchVel;

    /// <summary>Hides the crosshair at once (free aim through the sights aims with the weapon itself).</summary>
    private void HideCrosshair()
    {
        var player = FPSPlayerComponent;
        if (player is null || !player) return;
        player.reticleColor = player.reticleColor.WithAlpha(0f);
        if (player.Ob_GPmanaer) player.Ob_GPmanaer!.CrossHairHide();
        player.crosshairVisibleState = false;
    }

    /// <summary>Keeps the free-aim turn inside the weapon's window; at its edge the view turns instead.</summary>
    public void Window(WeaponBehavior w, SmoothMouseLook look)
    {
        if (sumX + x < -w.horizontalDZ)
        {
            x = -w.horizontalDZ - sumX;
            sumX = -w.horizontalDZ;
            if (deadzoneLooking) HorizontalLook();
        }
        else if (sumX + x > w.horizontalDZ)
        {
            x = w.horizontalDZ - sumX;
            sumX = w.horizontalDZ;
            if (deadzoneLooking) HorizontalLook();
        }
        else sumX += x;

        if (sumY + y < -w.verticalDZUpper)
        {
            y = -w.verticalDZUpper - sumY;
            sumY = -w.verticalDZUpper;
            if (deadzoneLooking) VerticalLook();
        }
        else if (sumY + y > w.verticalDZLower)
        {
            y = w.verticalDZLower - sumY;
            sumY = w.verticalDZLower;
            if (deadzoneLooking) VerticalLook();
        }
        else sumY += y;
    }

    private void Switching(WeaponBehavior w, SmoothMouseLook look, InputControl input, zenkplayer player, zenkRigidBodyWalker walker)
    {
        if (noDeadzoneAiming || look.thirdPerson)
        {
            deadzoneLooking = false;
            return;
        }
        // The two toggles have keys of their own on the desktop (free aim through the sights, sway-leading).
        if (input.deadzoneZoomPress) ToggleDeadzoneZooming();
        if (input.swayLeadPress) ToggleSwayLeadingMode();
        float now = Clock.Time;
        bool zoomed = player.zoomed;
        if (!zoomed && input.deadzonePress)
        {
            if (!deadzoneLooking)
            {
                deadzoneLooking = true;
                deadzoneZooming = false;
            }
            else
            {
                deadzoneLooking = false;
                if (wasDeadzoneZooming)
                {
                    deadzoneZooming = true;
                    HideCrosshair();
                }
            }
        }
        bool recovered = now > w.recoveryTime + w.recoveryTimeAmt + 0.1f;
        if (deadzoneLooking && walker.sprintActive)
        {
            deadzoneLooking = false;
            dzSprintState = true;
        }
        else if (!walker.sprintActive && recovered && dzSprintState)
        {
            deadzoneLooking = true;
            dzSprintState = false;
        }
        if (deadzoneLooking && walker.moving && walker.prone)
        {
            deadzoneLooking = false;
            dzProneState = true;
        }
        else if (dzProneState && (!walker.prone || (!walker.moving && recovered)))
        {
            deadzoneLooking = true;
            dzProneState = false;
        }
        if (deadzoneLooking && walker.climbing)
        {
            deadzoneLooking = false;
            dzClimbState = true;
        }
        else if (!walker.climbing && dzClimbState)
        {
            deadzoneLooking = true;
            dzClimbState = false;
        }
        var sights = IronsightsComponent;
        if (deadzoneZooming)
        {
            bool allowed = zoomed && !w.zoomIsBlock && w.zoomFOV > maxFreeAimFOV;
            deadzoneLooking = allowed;
            if (sights) sights!.dzAiming = allowed;
            player.dzAiming = allowed;
            dzZoomState = wasDeadzoneZooming = true;
        }
        else
        {
            if (sights) sights!.dzAiming = false;
            player.dzAiming = false;
            if (deadzoneLooking && zoomed)
            {
                deadzoneLooking = false;
                dzAimState = true;
            }
            else if (!zoomed && dzAimState)
            {
                if (dzZoomState) dzAimState = dzZoomState = false;
                else
                {
                    deadzoneLooking = true;
                    dzAimState = false;
                }
            }
        }
    }

    /// <summary>The view turns by this frame's look input (the weapon is at the window's side edge).</summary>
    public void HorizontalLook()
    {
        var look = SmoothMouseLookComponent;
        if (look is null || InputComponent is null) return;
        float old = look.rotationX;
        look.rotationX += InputComponent.lookX * look.sensitivityAmt * Clock.Scale;
        look.horizontalDelta = MathX.DeltaAngle(old, look.rotationX);
    }

    /// <summary>The view pitches by this frame's look input (the weapon is at the window's top or bottom).</summary>
    public void VerticalLook()
    {
        var look = SmoothMouseLookComponent;
        if (look is null || InputComponent is null) return;
        look.rotationY += InputComponent.lookY * look.sensitivityAmt * Clock.Scale;
    }

    /// <summary>A step of the walk: the pivot's bob clip, paced by the move input.</summary>
    public void PlayAnim()
    {
        var clips = PivotAnimComponent;
        if (clips is null || (FPSPlayerComponent is { bulletTimeActive: true } && FPSWalkerComponent is { sprintActive: true })) return;
        var state = clips.GetState("WeaponPivotVert");
        if (state is null) return;
        clips.Rewind("WeaponPivotVert");
        float move = InputComponent is null ? 1f : MathF.Max(InputComponent.moveX, InputComponent.moveY);
        state.Speed = deadzoneZooming && deadzoneLooking ? 0.6f : (WeaponBehaviorComponent?.pivotBobSpeed ?? 1f) * move;
        clips.CrossFade("WeaponPivotVert", 0.01f);
    }

    public void PlayJumpAnim() => PlayLayered("WeaponPivotJump");

    public void PlayLandAnim() => PlayLayered("WeaponPivotLand");

    private void PlayLayered(string clip)
    {
        if (FPSWalkerComponent is not { jumpingAnims: true } || PivotAnimComponent?.GetState(clip) is not { } state) return;
        PivotAnimComponent.Rewind(clip);
        state.Speed = animSpeed;
        PivotAnimComponent.CrossFade(clip, 0.1f);
    }

    public void ToggleDeadzoneZooming()
    {
        if (deadzoneZooming) deadzoneZooming = wasDeadzoneZooming = false;
        else
        {
            deadzoneZooming = wasDeadzoneZooming = true;
            HideCrosshair();
            deadzoneLooking = false;
        }
    }

    public void ToggleSwayLeadingMode() => swayLeadingMode = !swayLeadingMode;

    /// <summary>The angle's remainder of 360, brought into [−360, 360], clamped to the range.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f;
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private static float Signed(float e) => e > 180f ? e - 360f : e;
}
