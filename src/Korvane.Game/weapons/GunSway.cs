/*
 * Makes the held weapon trail the view. Each frame OnFrame lets Gains pick the limits for the
 * posture, then compares the camera's angles with smoothed copies that chase them. The difference
 * is used twice: as clamped side and raise offsets handed to Ironsights, and, with bob, kick and
 * lean added, as the rack's own local rotation. The smoothed angles, their damping velocities and
 * the bob gains carry over between frames, so steps that read the old angles must come before the
 * step that advances them.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Gives the weapons their weight: the rack follows the view's turns a little late, yaws and rolls
/// with the walking bob, leans with the player and rolls with each shot's kick, and turns the
/// view's turn into the sideways and upward sway (<see cref="Ironsights.side"/>,
/// <see cref="Ironsights.raise"/>) that the aiming pose adds, within a limit for the posture.
/// Sits on the rack under the eye, so its rotation is the lag behind the view, not the view itself.
/// </summary>
[RunOrder(WeaponFrameOrder.Sway)]
public class GunSway : Component
{
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public HorizontalBob? HorizontalBob;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public CameraControl? CameraControlComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public SmoothMouseLook? MouseLookComponent;
    public SceneObject? cameraObj, playerObj;
    public Placement? myTransform;

    /// <summary>
    /// Smoothing time of the pitch and yaw chase: a larger value makes the rack trail further
    /// behind.
    /// </summary>
    public float dampSpeed = 0.001f;
    public float dampVelocity1, dampVelocity2, dampVelocity6, dampVelocity7, zDampVel;
    /// <summary>
    /// The view's angles this frame, and the smoothed copy that chases them.
    /// </summary>
    public Vector3 targetRotation, targetRotation2;
    public float targetRotationRoll, targetRotationPitch;
    public Vector3 tempEulerAngles;
    public float localSide, localRaise;
    /// <summary>
    /// Both are rewritten by Gains on each frame that sways, so values set here or in the scene do
    /// not last.
    /// </summary>
    public float swingAmt = 0.035f, swingSpeed = 9f;
    public float localRoll, localPitch, rollSpeed;
    public float zAxis1, zAxis2;
    /// <summary>
    /// Working values, not settings: OnStart scales them once and Gains then moves them a little
    /// each frame.
    /// </summary>
    public float gunBobRoll = 10f, gunBobYaw = 16f;
    public float swayAmount = 1f, swayVal = 1f;
    public float rollSwayAmount = 1f, walkBobYawAmount = 1f, walkBobRollAmount = 1f, sprintBobYawAmount = 1f, sprintBobRollAmount = 1f;
    public bool dzAiming;
    public float zDamp;

    /// <summary>
    /// Set once the smoothed angles have been seeded from the view, and never cleared.
    /// </summary>
    private bool primed;

    protected override void OnStart()
    {
        myTransform = Placement;
        // References already set are kept. The order matters: the camera control yields the
        // player, the player yields the mouse look, and the mouse look yields the camera object.
        CameraControlComponent ??= Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj ??= CameraControlComponent?.playerObj;
        if (playerObj is { } player && player)
        {
            FPSWalkerComponent ??= player.GetComponent<zenkRigidBodyWalker>();
            IronsightsComponent ??= player.GetComponent<Ironsights>();
            HorizontalBob ??= player.GetComponent<HorizontalBob>();
            FPSPlayerComponent ??= player.GetComponent<zenkplayer>();
            InputComponent ??= player.GetComponent<InputControl>();
        }
        MouseLookComponent ??= FPSPlayerComponent?.MouseLookComponent;
        cameraObj ??= MouseLookComponent ? MouseLookComponent!.Object : SceneObject.Find("FPS Camera");
        PlayerWeaponsComponent ??= GetComponent<PlayerWeapons>();
        // Scaled in place, so running this a second time would apply the walk amounts twice.
        gunBobRoll *= walkBobRollAmount;
        gunBobYaw *= walkBobYawAmount;
        sprintBobYawAmount = Math.Clamp(sprintBobYawAmount, 0f, 1f);
        sprintBobRollAmount = Math.Clamp(sprintBobRollAmount, 0f, 1f);
    }

    protected override void OnFrame()
    {
        var w = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        WeaponBehaviorComponent = w;
        bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
        swayVal = zoomed ? swayAmount * 0.5f : swayAmount;
        float dt = Clock.Delta;
        // A paused or zero-length frame must stop here because the sway below divides by dt. The
        // rack then keeps its last rotation.
        if (Clock.Scale <= 0f || dt <= 0f || w is null || !cameraObj || !FPSWalkerComponent) return;
        var walker = FPSWalkerComponent!;
        Gains(walker, w, zoomed, dt);

        var eye = Camera.Main;
        zAxis1 = eye ? Signed(eye!.Placement.LocalEulerAngles.Z) : 0f;
        zAxis2 = Signed(cameraObj!.Placement.LocalEulerAngles.Z);
        var view = cameraObj.Placement.EulerAngles;
        targetRotation.X = view.X;
        targetRotation.Y = view.Y;
        // Starts from zAxis1 afresh each frame, so after zAxis1 is subtracted below the remaining
        // roll is at most 0.0625 × dt degrees.
        targetRotation.Z = MathX.MoveTowards(zAxis1, zAxis2, 0.0625f * dt);
        if (!primed)
        {
            // The first frame starts level with the view rather than swinging in from zero.
            targetRotation2 = targetRotation;
            targetRotationRoll = targetRotation.Y;
            targetRotationPitch = targetRotation.X;
            primed = true;
        }

        var look = MouseLookComponent;
        // For a short while after playerMovedTime the last side and raise are held instead of
        // being recomputed.
        if (look is null || Clock.Time > look.playerMovedTime + 0.2f * Clock.Scale)
        {
            var input = InputComponent;
            if (dzAiming && input)
            {
                localRaise = input!.lookY * -0.002f;
                localSide = -input.lookX * 0.002f;
            }
            else
            {
                // Dividing by dt turns the lag into a rate, so the sway does not depend on frame
                // length. From the hip with sway amounts of 1, a 2° lag at dt = 1/60 gives 2 ×
                // 0.00015 × 60 = 0.018, inside the 0.035 limit.
                localRaise = MathX.DeltaAngle(targetRotation2.X, targetRotation.X) * (swingSpeed / dt);
                localSide = MathX.DeltaAngle(targetRotation2.Y, targetRotation.Y) * -(swingSpeed / dt);
            }
        }
        if (IronsightsComponent is { } sights && sights)
        {
            // swingAmt must not be negative, since Math.Clamp throws when its minimum exceeds its
            // maximum.
            sights.side = Math.Clamp(localSide, -swingAmt, swingAmt);
            sights.raise = Math.Clamp(localRaise, -swingAmt, swingAmt);
        }

        localRoll = MathX.LerpAngle(localRoll, MathX.DeltaAngle(targetRotationRoll, targetRotation.Y) * rollSpeed * -3f, 5f * dt);
        localPitch = MathX.LerpAngle(localPitch, MathX.DeltaAngle(targetRotationPitch, targetRotation.X) * rollSpeed * -3f, 5f * dt);

        // Advanced only now, after the sway above has read the lag left from the previous frame.
        targetRotation2.X = MathX.SmoothDampAngle(targetRotation2.X, targetRotation.X, ref dampVelocity1, dampSpeed, float.PositiveInfinity, dt);
        targetRotation2.Y = MathX.SmoothDampAngle(targetRotation2.Y, targetRotation.Y, ref dampVelocity2, dampSpeed, float.PositiveInfinity, dt);
        targetRotationRoll = MathX.SmoothDampAngle(targetRotationRoll, targetRotation.Y, ref dampVelocity6, 0.075f, float.PositiveInfinity, dt);
        targetRotationPitch = MathX.SmoothDampAngle(targetRotationPitch, targetRotation.X, ref dampVelocity7, 0.075f, float.PositiveInfinity, dt);

        // Follows the weapon's roll kick while it is shooting and eases back to zero afterwards.
        zDamp = MathX.SmoothDampAngle(zDamp, w.shooting ? w.randZkick : 0f, ref zDampVel, 0.075f, float.PositiveInfinity, dt);

        // The rack hangs under the eye: its rotation is how far it trails the view, plus the bob and lean.
        float bob = HorizontalBob ? HorizontalBob!.dampOrg : 0f;
        // DeltaAngle takes the short way round, so a view crossing from 359° to 1° does not swing
        // the rack through a full turn.
        tempEulerAngles = new Vector3(
            MathX.DeltaAngle(targetRotation.X, targetRotation2.X),
            MathX.DeltaAngle(targetRotation.Y, targetRotation2.Y) + bob * gunBobYaw,
            zDamp + targetRotation.Z - zAxis1 - bob * gunBobRoll - 10f * walker.leanPos);
        myTransform!.LocalRotation = Rotations.FromEuler(tempEulerAngles);
    }

    /// <summary>The sway limit and gain, and the bob's yaw and roll gains, for running, aiming or the hip.</summary>
    public void Gains(zenkRigidBodyWalker walker, WeaponBehavior w, bool zoomed, float dt)
    {
        if (walker.canRun)
        {
            swingAmt = swayVal * 0.02f * w.swayAmountUnzoomed;
            swingSpeed = swayVal * 0.000025f * w.swayAmountUnzoomed;
            rollSpeed = 0f;
            // Running only raises the bob gains and the other postures only lower them, at 60 per
            // second. With amounts of 1, yaw drops from 12 to −16 in about 0.47 s after a run,
            // changing sign and so reversing the yaw bob.
            if (gunBobYaw < 12f * sprintBobYawAmount) gunBobYaw += 60f * dt;
            if (gunBobRoll < 15f * sprintBobRollAmount) gunBobRoll += 60f * dt;
            return;
        }
        if (gunBobYaw > -16f * walkBobYawAmount) gunBobYaw -= 60f * dt;
        if (gunBobRoll > 15f * walkBobRollAmount) gunBobRoll -= 60f * dt;
        bool reloading = IronsightsComponent ? IronsightsComponent!.reloading : w.reloading;
        // A reloading or melee weapon keeps the hip gains even when zoomed, though swayVal is
        // already halved: with amounts of 1 the limit is 0.0175, against 0.0125 when truly aiming.
        if (zoomed && !reloading && w.meleeSwingDelay == 0f)
        {
            swingAmt = swayVal * 0.025f * w.swayAmountZoomed;
            swingSpeed = swayVal * 0.0001f * w.swayAmountZoomed;
            rollSpeed = rollSwayAmount * 0.075f * w.swayAmountZoomed;
        }
        else
        {
            swingAmt = swayVal * 0.035f * w.swayAmountUnzoomed;
            swingSpeed = swayVal * 0.00015f * w.swayAmountUnzoomed;
            rollSpeed = rollSwayAmount * 0.025f * w.swayAmountUnzoomed;
        }
    }

    /// <summary>
    /// Maps 0–360 to a signed angle, so 350 becomes −10 while 180 stays 180.
    /// </summary>
    private static float Signed(float e) => e > 180f ? e - 360f : e;
}
