/*
 * Turns the player's posture, input and current weapon into a weapon position, camera fields of
 * view and bob amounts, once per frame. OnFrame first eases the live values toward targets left by
 * the frame before (nextPos, nextFov, zPosRecNext), then works out new ones. Posture, IdleSway and
 * Jump fill small offsets in shared fields, and AimPose adds them into nextPos, through HipTarget
 * when the weapon is not at the sights. The order matters: AimPose overrides the field of view
 * that Posture chose, and HandOverBob runs last because AimPose picks the bob amounts and speed it
 * passes on.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Places the weapon in hand every frame: at the hip, walking, sprinting, crouched or prone, and
/// raised to the eye while the player aims. It eases the view's field of view (hip, sprint, the
/// gun's zoom; the weapon camera follows a fixed step narrower), kicks the weapon back after a
/// shot, sways it at rest, plays the aim sounds, and hands the view-bob oscillators their amounts
/// for the posture. Whether the player aims is the player's decision; this turns it into pose.
/// </summary>
[RunOrder(WeaponFrameOrder.Aim)]
public class Ironsights : Component
{
    /// <summary>The weapon object named for the scoped rifle: its zoom is the scope slider's.</summary>
    public const string ScopedWeaponName = "Sniper";

    // ----- links -----
    public SceneObject? playerObj, weaponObj, CameraObj;
    public SmoothMouseLook? SmoothMouseLook;
    public PlayerWeapons? PlayerWeaponsComponent;
    public zenkRigidBodyWalker? FPSWalker;
    public VerticalBob? VerticalBob;
    public HorizontalBob? HorizontalBob;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public SceneObject? gunObj;
    public Placement? gun;
    public Camera? WeapCameraObj;
    public SoundSource? aSource;
    public WeaponPivot? WeaponPivotComponent;
    /// <summary>The point the pivot bob nods the weapons about (scene value; the pivot's, else their parent's own position).</summary>
    public Placement? pivot;

    // ----- field of view -----
    public float defaultFov = 75f, sprintFov = 85f, weaponCamFovDiff = 20f;
    /// <summary>
    /// nextFov is the target, newFov the last eased value and dampFOV the velocity SmoothDamp
    /// carries between frames. FovSmoothSpeed is a smoothing time in seconds, so a larger number
    /// eases more slowly.
    /// </summary>
    public float nextFov = 75f, newFov = 75f, FovSmoothSpeed = 0.15f, dampFOV;

    // ----- aiming -----
    public bool dzAiming;
    public int zoomMode = 2;
    public float zoomSensitivity = 0.5f;
    public SoundClip? sightsUpSnd, sightsDownSnd;
    /// <summary>
    /// zoomSfxState is true while the next sound due is the raising one, and false once that has
    /// been handled. zoomInit holds the last result of CanAim, so that AimPose can spot a change.
    /// </summary>
    public bool zoomSfxState = true, zoomInit, reloading;
    /// <summary>The weapon is raised to the eye this frame.</summary>
    public bool aimed;

    // ----- weapon position -----
    public Vector3 nextPos, newPos, tempGunPos, dampVel, bobPos, bobDampVel;
    /// <summary>
    /// The recoil offset along Z: its target, its eased value and the velocity of the easing. It is
    /// kept apart from newPos so that a kick has its own smoothing time.
    /// </summary>
    public float zPosRecNext, zPosRec, recZDamp;
    /// <summary>
    /// These are smoothing times in seconds, not speeds: 0.09 settles faster than 0.18. The y
    /// values also serve X, and yDampSpeedAmt is the value in use, which slides toward yDampSpeed.
    /// </summary>
    public float yDampSpeed = 0.18f, yDampSpeedAmt = 0.18f, zDampSpeed = 0.1f, bobDampSpeed = 0.1f;
    public float horizontalGunPosAmt = -0.02f, weaponSprintXPositionAmt, gunup = 0.015f;
    /// <summary>
    /// The sprintBob values are divisors of the oscillator output, so a larger one gives a smaller
    /// sway. gunRunSide and gunRunUp multiply the same output.
    /// </summary>
    public float gunRunSide = 1f, gunRunUp = 1f, sprintBob = 96f, sprintBobAmtX = 96f, sprintBobAmtY = 96f, bobDir = 1f;
    public float bobMove, sideMove, switchMove, climbMove, jumpmove, jumpAmt, idleX, idleY;
    /// <summary>Sideways and upward sway, written by the gun sway.</summary>
    public float side, raise;
    public float gunAnimTime, proneSwayX = 1f, proneSwayY = 1f, gunPosBack, gunPosUp, gunPosSide, strafeSideAmt = 0.5f;

    // ----- rolls (read by the camera) -----
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f, lookRoll = 1f, btLookRoll = 1f, swimLookRoll = 1f;
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;

    // ----- bob amounts -----
    public float idleBobAmt = 1f, swimBobAmt = 1f, pivotBobAmt, pivotAmt, dampVel2, rotateAmtNeutral, deltaAmount, bobDeltaAmount;
    /// <summary>
    /// The current amounts, moved by BobToward: HBamt ends up in the vertical oscillator and GBamt
    /// in the horizontal one, while HPamt, HRamt and HYamt are the pitch, roll and yaw.
    /// </summary>
    public float HBamt = 0.075f, GBamt = 0.075f, HPamt = 0.1f, HRamt = 0.125f, HYamt = 0.125f;
    public float WalkHorizontalBobAmount = 0.05f, WalkVerticalBobAmount = 0.11f, WalkBobPitchAmount = 0.0175f, WalkBobRollAmount = 0.01f, WalkBobYawAmount = 0.01f, WalkBobSpeed = 12f;
    public float CrouchHorizontalBobAmount = 0.075f, CrouchVerticalBobAmount = 0.11f, CrouchBobPitchAmount = 0.025f, CrouchBobRollAmount = 0.055f, CrouchBobYawAmount = 0.055f, CrouchBobSpeed = 8f;
    public float ProneHorizontalBobAmount = 0.25f, ProneVerticalBobAmount = 0.075f, ProneBobPitchAmount = 0.04f, ProneBobRollAmount = 0.03f, ProneBobYawAmount = 0.1f, ProneBobSpeed = 8f;
    public float ZoomHorizontalBobAmount = 0.016f, ZoomVerticalBobAmount = 0.0075f, ZoomBobPitchAmount = 0.001f, ZoomBobRollAmount = 0.008f, ZoomBobYawAmount = 0.008f, ZoomBobSpeed = 8f;
    public float SprintHorizontalBobAmount = 0.135f, SprintVerticalBobAmount = 0.16f, SprintBobPitchAmount = 0.12f, SprintBobRollAmount = 0.075f, SprintBobYawAmount = 0.075f, SprintBobSpeed = 19f;

    // ----- noise -----
    public bool usePerlinNoise = true;
    /// <summary>Per posture (hip, aimed, crouched, prone, sprinting); empty tables leave the bob un-noised.</summary>
    public Vector3[] CamBobAmts = [];
    public float[] perlinFactors = [], perlinScales = [], perlinSpeeds = [];
    public Vector3 camBobPerlinAmt = Vector3.One;
    public float weaponPerlinAmt = 1f, perlinScaleAmt = 1f, perlinSpeedAmt = 1f, perlinbobAmt;
    public float perlinUnscaledV, perlinUnscaledH, perlinHeight = 1f, perlinWidth = 1f;

    /// <summary>Degrees of scope zoom per turn of the mouse wheel (a frame's turn, however far).</summary>
    public float scopeWheelStep = 3f;
    public GP_manager? Ob_GPmanaer;

    private Camera? mainCamera;
    /// <summary>
    /// Set by the posture last chosen and kept while airborne, since that branch of BobSets changes
    /// only the amounts.
    /// </summary>
    private float bobSpeed = 12f;

    protected override void OnStart()
    {
        // Links already set are kept; only empty ones are looked up. The rack matters most:
        // without PlayerWeaponsComponent there is no current weapon, and OnFrame returns early.
        playerObj ??= Object;
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        weaponObj ??= control?.weaponObj;
        WeapCameraObj ??= control?.weaponCamera;
        FPSWalker ??= playerObj.GetComponent<zenkRigidBodyWalker>();
        VerticalBob ??= playerObj.GetComponent<VerticalBob>();
        HorizontalBob ??= playerObj.GetComponent<HorizontalBob>();
        FPSPlayerComponent ??= playerObj.GetComponent<zenkplayer>();
        InputComponent ??= playerObj.GetComponent<InputControl>();
        SmoothMouseLook ??= FPSPlayerComponent?.MouseLookComponent ?? SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        if (weaponObj) PlayerWeaponsComponent ??= weaponObj!.GetComponent<PlayerWeapons>();
        tempGunPos = Vector3.Zero;
        aSource ??= playerObj.AddComponent<SoundSource>(s => { s.SpatialBlend = 0f; s.PlayOnWake = false; });
        // Target and eased value start equal, so the two fields agree before the first frame.
        nextFov = newFov = defaultFov;
        // The manager is looked up only under this setting. Without it, and with no link already
        // set, ScopeWheel has no slider to move.
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
    }

    /// <summary>While looking through the scope the wheel moves its zoom slider: up zooms in.</summary>
    private void ScopeWheel()
    {
        float wheel = InputComponent ? InputComponent!.mouseWheel : 0f;
        // PlayerWeapons ignores the wheel while IsZoom is set, so one turn never both zooms and
        // switches weapons. The two tests have to stay opposite.
        if (!PlayerPref.IsZoom || wheel == 0f || !Ob_GPmanaer) return;
        var slider = Ob_GPmanaer!.GPZoom.ZoomSlider;
        // Only the sign of the turn counts, and the slider's own limits hold the result: with a
        // minimum of 10, turning up takes 30 to 27, but 11 to 10.
        if (slider) slider!.Value = Math.Clamp(slider.Value - MathF.Sign(wheel) * scopeWheelStep, slider.MinValue, slider.MaxValue);
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta, sdt = Clock.SmoothDelta, now = Clock.Time;
        // Nothing moves while time stands still. The test on sdt also protects the division that
        // gives bobDeltaAmount below.
        if (Clock.Scale <= 0f || dt <= 0f || sdt <= 0f) return;
        mainCamera = Camera.Main;
        var walker = FPSWalker;
        var player = FPSPlayerComponent;
        // Read afresh each frame, so a switch made by the rack is followed without any notice to
        // this class.
        var weapon = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        if (walker is null || player is null || weapon is null || !walker || !player) return;
        WeaponBehaviorComponent = weapon;
        gunObj = weapon.Object;
        gun = gunObj.Placement;
        reloading = weapon.reloading;
        // This is the player's wish, not permission. While CanAim still refuses, for example just
        // after a switch, the pose stays at the hip although noise, recoil and idle sway already
        // use their aimed values.
        bool zoomed = player.zoomed;

        ScopeWheel();
        Noise(walker, weapon, zoomed, now);
        // The two factors undo each other: HandOverBob scales amounts by 100 times the frame time,
        // and the oscillator output is scaled back here by 0.12 over it. At 60 frames a second
        // they are about 1.67 and 7.2; their product is 12 at any rate. Change one and the bob
        // starts to depend on frame rate.
        deltaAmount = sdt * 100f;
        bobDeltaAmount = 0.12f / sdt;
        // Slides at one unit per second, so going from 0.18 to 0.09 takes 0.09 seconds and the
        // easing does not change pace abruptly.
        yDampSpeedAmt = MathX.MoveTowards(yDampSpeedAmt, yDampSpeed, dt);
        // Moves the divisor at 400 per second: from 96 to the sprint's 128 takes 0.08 seconds, so
        // the sway does not jump in size.
        sprintBobAmtX = sprintBobAmtY = MathX.MoveTowards(sprintBobAmtX, sprintBob, 400f * dt);

        float hTranslate = HorizontalBob ? HorizontalBob!.translateChange : 0f;
        float vTranslate = VerticalBob ? VerticalBob!.translateChange : 0f;
        bobPos.X = MathX.SmoothDamp(bobPos.X, bobDir * gunRunSide * bobDeltaAmount * (hTranslate / sprintBobAmtX) * proneSwayX * perlinWidth * weaponPerlinAmt,
            ref bobDampVel.X, yDampSpeedAmt, float.PositiveInfinity, dt);
        bobPos.Y = MathX.SmoothDamp(bobPos.Y, bobDir * gunRunUp * bobDeltaAmount * (vTranslate / sprintBobAmtY) * proneSwayY * perlinWidth * weaponPerlinAmt,
            ref bobDampVel.Y, yDampSpeedAmt, float.PositiveInfinity, dt);

        var look = SmoothMouseLook;
        // A standing player whose playerMovedTime is no more than 0.1 seconds old gets the target
        // at once, without easing. Moving, or having no mouse look, always eases.
        bool smooth = walker.moving || look is null || now - look.playerMovedTime > 0.1f;
        if (smooth)
        {
            newPos.X = MathX.SmoothDamp(newPos.X, nextPos.X, ref dampVel.X, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Y = MathX.SmoothDamp(newPos.Y, nextPos.Y, ref dampVel.Y, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Z = MathX.SmoothDamp(newPos.Z, nextPos.Z, ref dampVel.Z, zDampSpeed, float.PositiveInfinity, dt);
            zPosRec = MathX.SmoothDamp(zPosRec, zPosRecNext, ref recZDamp, 0.25f, float.PositiveInfinity, dt);
        }
        else
        {
            newPos = nextPos;
            zPosRec = zPosRecNext;
        }

        // Has to run before Posture, which resets nextFov to the unaimed view in several branches;
        // here the field still holds the final choice AimPose made last frame.
        FieldOfView(dt);
        // For 0.1 seconds after a shot the target is the kick; after that it is the weapon's
        // pull-back scaled by fireHoldMult, or zero. It was set after the easing above, so a kick
        // begins to show one frame later.
        zPosRecNext = now - weapon.shootStartTime < 0.1f
            ? (zoomed ? weapon.kickBackAmtZoom : weapon.kickBackAmtUnzoom)
            : weapon.pullBackAmt != 0f ? weapon.pullBackAmt * weapon.fireHoldMult : 0f;

        Posture(walker, weapon, zoomed, dt);
        IdleSway(walker, weapon, zoomed, now);
        Jump(walker, zoomed, now);

        tempGunPos = new Vector3(newPos.X + bobPos.X, newPos.Y + bobPos.Y, newPos.Z + zPosRec);
        // Empty hands are not positioned here, and for the first 0.3 seconds of the scene the pose
        // is computed but not applied.
        if (!weapon.unarmed && Clock.SceneTime > 0.3f) gun.LocalPosition = tempGunPos;
        if (gunObj.Parent is { } gunParent)
        {
            // Turning the parent about a point away from its origin also shifts it, so its local
            // position is drawn back to zero at 0.005 units per second.
            gunParent.Placement.LocalPosition = MathX.MoveTowards(gunParent.Placement.LocalPosition, Vector3.Zero, 0.005f * sdt);
            PivotBob(gunParent.Placement, zoomed, dt);
        }

        AimPose(walker, player, weapon, zoomed, now, dt);
        HandOverBob(walker, sdt);
    }

    /// <summary>
    /// The pivot's bob clip nods the weapons' parent about the pivot point, scaled by the weapon's
    /// pivot bob (none through the sights, half when free-aiming through them). The nod is a turn
    /// each frame, so a pull back toward a level parent keeps it from running away.
    /// </summary>
    private void PivotBob(Placement parent, bool zoomed, float dt)
    {
        var weapon = WeaponBehaviorComponent!;
        // Taken from the first weapon that offers one and then kept across weapon switches.
        var p = WeaponPivotComponent ??= weapon.WeaponPivotComponent;
        bool dzZooming = p is not null && p && p.deadzoneZooming;
        pivotBobAmt = !zoomed || dzZooming ? (zoomed && dzZooming ? weapon.pivotBob * 0.5f : weapon.pivotBob) : 0f;
        float k = dt * 75f;
        float anim = p is null ? 0f : p.animOffsetTarg.X, mouse = p is null ? 0f : p.mouseOffsetTarg.X;
        // The smoothing time is a single smoothed frame, so the nod follows the pivot's clip
        // closely.
        pivotAmt = MathX.SmoothDampAngle(pivotAmt, (anim - mouse) * pivotBobAmt * k, ref dampVel2, Clock.SmoothDelta, float.PositiveInfinity, dt);
        rotateAmtNeutral = -Signed(parent.LocalEulerAngles.X);
        var about = pivot ?? p?.pivot ?? parent;
        // The second term levels the parent. At 60 frames a second k is 1.25, so a pitch of 350
        // degrees reads as -10, gives a neutral turn of +10 and adds 10 * 0.2 * 1.25 = 2.5 degrees
        // toward level this frame.
        parent.RotateAround(about.Position, parent.Right, pivotAmt + rotateAmtNeutral * 0.2f * k);
    }

    /// <summary>
    /// Maps 0..360 to -180..180 so that the pull takes the short way back: 350 becomes -10, while
    /// 90 stays 90.
    /// </summary>
    private static float Signed(float pitch) => pitch > 180f ? pitch - 360f : pitch;

    private void Noise(zenkRigidBodyWalker walker, WeaponBehavior weapon, bool zoomed, float now)
    {
        // The first match wins: aiming beats sprinting, which beats crouching, then prone, with
        // the hip as the rest. The numbers are positions in the per-posture tables, so their order
        // is fixed by the data.
        int i = zoomed ? 1 : walker.sprintActive ? 4 : walker.crouched ? 2 : walker.prone ? 3 : 0;
        if (!usePerlinNoise || i >= perlinFactors.Length || i >= perlinScales.Length || i >= perlinSpeeds.Length)
        {
            // Resets to neutral factors, so that noise from an earlier posture does not linger
            // when this one has no table entry.
            weaponPerlinAmt = 1f;
            camBobPerlinAmt = Vector3.One;
            perlinHeight = perlinWidth = 1f;
            return;
        }
        perlinbobAmt = perlinFactors[i];
        perlinScaleAmt = perlinScales[i];
        perlinSpeedAmt = perlinSpeeds[i];
        camBobPerlinAmt = i < CamBobAmts.Length ? CamBobAmts[i] : Vector3.One;
        weaponPerlinAmt = i < weapon.perlinBobAmts.Length ? weapon.perlinBobAmts[i] : 1f;
        // Despite its name this value already carries the scale from perlinScales.
        perlinUnscaledV = perlinScaleAmt * MathX.PerlinNoise(0f, now * perlinSpeedAmt);
        perlinUnscaledH = perlinScaleAmt * MathX.PerlinNoise(now * perlinSpeedAmt, 0f);
        // Blends noise with a constant 1: a factor of 0 gives a steady 1 and a factor of 1 gives
        // pure noise. With 0.5 and a noise value of 0.4 the result is 0.2 + 0.5 = 0.7.
        perlinHeight = perlinUnscaledV * perlinbobAmt + (1f - perlinbobAmt);
        perlinWidth = perlinUnscaledH * perlinbobAmt + (1f - perlinbobAmt);
    }

    /// <summary>Eases the main camera toward the target field of view; the weapon camera follows it a fixed step narrower.</summary>
    private void FieldOfView(float dt)
    {
        if (mainCamera is null || !mainCamera) return;
        // Starts from the camera's present value instead of newFov, so a change made to the camera
        // elsewhere is eased from, not overwritten with a jump.
        newFov = MathX.SmoothDamp(mainCamera.FieldOfView, nextFov, ref dampFOV, FovSmoothSpeed, float.PositiveInfinity, dt);
        // Uses the view before this frame's step is written, so it trails by one frame; settled at
        // 75 with the default difference it is 55.
        if (WeapCameraObj) WeapCameraObj!.FieldOfView = mainCamera.FieldOfView - weaponCamFovDiff;
        mainCamera.FieldOfView = newFov;
    }

    private void Posture(zenkRigidBodyWalker walker, WeaponBehavior weapon, bool zoomed, float dt)
    {
        // BobSets repeats this test, with moving added. Keep the two alike, or the sprint position
        // and the sprint bob will come apart.
        bool lowered = walker.sprintActive && !weapon.sprintState;
        if (!walker.moving)
        {
            nextFov = defaultFov;
            horizontalGunPosAmt = weapon.weaponUnzoomXPosition;
            if (weaponSprintXPositionAmt > 0f) weaponSprintXPositionAmt = MathF.Max(0f, weaponSprintXPositionAmt - 0.25f * dt);
            sprintBob = 96f;
            // The height test also catches a body still on its way down or up: with a standing
            // height of 2, anything below 1.7 counts as low.
            bool low = walker.crouched || walker.midPos < 0.85f * walker.standingCamHeight;
            if (!reloading && !zoomed && low)
            {
                bobMove = weapon.weaponCrouchYPosition;
                sideMove = -0.0125f;
            }
            else bobMove = sideMove = 0f;
        }
        else if (lowered && !reloading)
        {
            // Sprinting widens the view only when the player is not prone.
            nextFov = walker.prone ? defaultFov : sprintFov;
            weaponSprintXPositionAmt = MathX.MoveTowards(weaponSprintXPositionAmt, weapon.weaponSprintXPosition, 16f * dt);
            horizontalGunPosAmt = weapon.weaponUnzoomXPosition + weaponSprintXPositionAmt;
            gunRunSide = 2f;
            // The sideways factor jumps to 2 at once, but the upward one climbs from 1 to 1.4 over
            // 1.6 seconds.
            if (gunRunUp < 1.4f) gunRunUp = MathF.Min(1.4f, gunRunUp + 0.25f * dt);
            bobMove = gunup + weapon.weaponSprintYPosition;
            sideMove = 0f;
            sprintBob = 128f;
        }
        else if (walker.sprintActive && reloading)
        {
            // Reloading on the run calms the sideways sway: 1/216 of the oscillator output against
            // 2/128 when lowered, over three times less. The field of view target is left as it
            // was.
            gunRunSide = gunRunUp = 1f;
            sprintBob = 216f;
            bobMove = sideMove = 0f;
            weaponSprintXPositionAmt = MathX.MoveTowards(weaponSprintXPositionAmt, 0f, 16f * dt);
        }
        else
        {
            weaponSprintXPositionAmt = MathX.MoveTowards(weaponSprintXPositionAmt, 0f, 16f * dt);
            horizontalGunPosAmt = weapon.weaponUnzoomXPosition + weaponSprintXPositionAmt;
            gunRunSide = gunRunUp = 1f;
            nextFov = defaultFov;
            // Leaving the ground lowers the weapon a touch until it lands.
            if (!walker.grounded && !walker.prone)
            {
                bobMove = -0.01f;
                switchMove = 0f;
            }
            else bobMove = sideMove = 0f;
        }
    }

    private void IdleSway(zenkRigidBodyWalker walker, WeaponBehavior weapon, bool zoomed, float t)
    {
        if (walker.moving)
        {
            idleX = idleY = 0f;
            return;
        }
        float amount = zoomed && weapon.IsGun ? 0.0005f * weapon.zoomIdleSwayAmt
            : walker.swimming ? 0.003f * weapon.swimIdleSwayAmt
            : 0.0012f * weapon.idleSwayAmt;
        // The two rates differ, so the weapon drifts along a changing path instead of a straight
        // line. X repeats about every 5.0 seconds, Y every 4.2, and both together after about 25.
        idleX = MathF.Sin(1.25f * t) * amount;
        idleY = MathF.Sin(1.5f * t) * amount;
    }

    private void Jump(zenkRigidBodyWalker walker, bool zoomed, float now)
    {
        // A drop of 1.25 or less without a jump leaves the weapon steady. From the hip it lifts
        // for the first 0.175 seconds after airTime and then sinks; through the sights it only
        // dips slightly.
        if (walker.jumping || walker.fallingDistance > 1.25f)
            jumpmove = zoomed ? -0.01f : now - walker.airTime < 0.175f ? 0.015f : -0.025f;
        else jumpmove = 0f;
    }

    /// <summary>Whether the weapon may come up to the eye this frame.</summary>
    public bool CanAim(zenkplayer player, WeaponBehavior weapon, float now)
    {
        // A possible backstab raises the weapon without the player aiming, but not during a shot.
        bool wants = player.zoomed || (player.canBackstab && !weapon.shooting);
        // With no rack, -16 stands for a switch long past, so the ready-time test does not hold
        // aiming back.
        float switchTime = PlayerWeaponsComponent?.switchTime ?? -16f;
        // Stored as well as tested, so calling this method changes state. A sprint pose time of
        // 0.35 or more refuses aiming.
        gunAnimTime = weapon.SprintPoseTime;
        return wants
               && player.hitPoints > 1f
               && now > switchTime + weapon.readyTime
               && !weapon.reloading
               && gunAnimTime < 0.35f
               && !weapon.unarmed
               && (player.canBackstab || !weapon.zoomIsBlock || (now - weapon.shootStartTime > weapon.fireRate && !weapon.shootFromBlock))
               && now > weapon.reloadLastStartTime + weapon.reloadLastTime;
    }

    private void AimPose(zenkRigidBodyWalker walker, zenkplayer player, WeaponBehavior weapon, bool zoomed, float now, float dt)
    {
        bool aim = CanAim(player, weapon, now);
        // Acts only on the frame the result changes.
        if (aim != zoomInit)
        {
            // Both oscillators restart from the middle on entering and leaving the sights.
            if (VerticalBob) VerticalBob!.translateChange = 0f;
            if (HorizontalBob) HorizontalBob!.translateChange = 0f;
            zoomInit = aim;
        }
        aimed = aim;
        bool backstab = player.canBackstab;
        var look = SmoothMouseLook;
        if (aim)
        {
            if (!dzAiming)
            {
                strafeSideAmt = MathX.MoveTowards(strafeSideAmt, reloading ? 0f : weapon.strafeSideZoom, 16f * dt);
                float zx = backstab ? weapon.weaponBackstabXPosition : weapon.weaponZoomXPosition;
                float zy = backstab ? weapon.weaponBackstabYPosition : weapon.weaponZoomYPosition;
                float zz = backstab ? weapon.weaponBackstabZPosition : weapon.weaponZoomZPosition;
                // Sway is cut to two thirds here, and the hip offset, lean and sideMove are left
                // out, because they would push the sights off the eye.
                nextPos = new Vector3(
                    gunPosSide + idleX + zx + side / 1.5f + walker.inputX * 0.1f * strafeSideAmt,
                    idleY + zy + raise / 1.5f + bobMove + switchMove + climbMove + jumpAmt + jumpmove + gunPosUp,
                    zz + gunPosBack);
                nextFov = PlayerPref.CurrentWeaponName == ScopedWeaponName ? PlayerPref.Fov : weapon.zoomFOV;
                // The flag flips even when sound is off or the clip is missing, so turning sound
                // on while aiming does not play a late raise.
                if (zoomSfxState && weapon.IsGun)
                {
                    PlayAimSound(sightsUpSnd);
                    zoomSfxState = false;
                }
            }
            else
            {
                // Free aiming keeps the weapon at its hip position and changes only the field of
                // view.
                HipTarget(walker, weapon);
                nextFov = weapon.zoomFOVDz;
            }
            // Both easings have already run this frame, so these times take effect on the next
            // one.
            FovSmoothSpeed = 0.09f;
            yDampSpeed = 0.09f;
            zDampSpeed = 0.15f;
            if (!backstab)
            {
                walker.zoomSpeed = true;
                // A weapon that blocks instead of zooming keeps full mouse sensitivity. The
                // unaimed path below sets it back to 1.
                if (look) look!.aimSensitivityScale = weapon.zoomIsBlock ? 1f : weapon.zoomSensitivity;
                BobToward(ZoomHorizontalBobAmount, ZoomVerticalBobAmount, ZoomBobPitchAmount, ZoomBobRollAmount, ZoomBobYawAmount,
                    verticalIsHorizontal: false, Clock.SmoothDelta);
                bobSpeed = ZoomBobSpeed;
            }
            return;
        }

        FovSmoothSpeed = 0.18f;
        zDampSpeed = 0.1f;
        yDampSpeed = PlayerWeaponsComponent is { switching: true } ? 0.2f : 0.18f;
        // Must come before BobSets, which replaces nextPos.Z when sprinting.
        HipTarget(walker, weapon);
        walker.zoomSpeed = false;
        if (!zoomSfxState && weapon.IsGun)
        {
            PlayAimSound(sightsDownSnd);
            zoomSfxState = true;
        }
        if (look) look!.aimSensitivityScale = 1f;
        BobSets(walker, weapon);
    }

    private void HipTarget(zenkRigidBodyWalker walker, WeaponBehavior weapon)
    {
        // The bob moves the weapon back and forth as well, except when prone.
        float zBob = walker.prone ? 0f : (HorizontalBob ? HorizontalBob!.translateChange : 0f) * bobDeltaAmount * bobDir * 0.003f * weapon.zBobWalk;
        nextPos = new Vector3(
            side + idleX + gunPosSide + sideMove + horizontalGunPosAmt + walker.leanAmt / 60f + walker.inputX * 0.1f * strafeSideAmt,
            raise + idleY + bobMove + climbMove + switchMove + jumpAmt + jumpmove + gunPosUp + weapon.weaponUnzoomYPosition,
            weapon.weaponUnzoomZPosition + gunPosBack + zBob);
    }

    private void PlayAimSound(SoundClip? clip)
    {
        if (!PlayerPref.IsSoundOn || clip is null || !aSource) return;
        // Pitch follows time, so at half speed the sound plays at half pitch. OnFrame has already
        // returned if the scale is zero.
        aSource!.Pitch = Clock.Scale;
        aSource.PlayOnce(clip, 1f);
    }

    /// <summary>The bob amounts of the posture (not aiming).</summary>
    private void BobSets(zenkRigidBodyWalker walker, WeaponBehavior weapon)
    {
        float sdt = Clock.SmoothDelta;
        bool lowered = walker.sprintActive && !weapon.sprintState && walker.moving;
        if (!walker.grounded)
        {
            // In the air the amounts fade to zero instead of being cut, and strafeSideAmt stays as
            // it is.
            BobToward(0f, 0f, 0f, 0f, 0f, false, sdt);
            return;
        }
        if (lowered && !walker.prone)
        {
            strafeSideAmt = MathX.MoveTowards(strafeSideAmt, weapon.strafeSideSprint, 16f * sdt);
            float hTranslate = HorizontalBob ? HorizontalBob!.translateChange : 0f;
            // Replaces the depth HipTarget set with the sprint one. X and Y stay, since Posture
            // has already put the sprint offsets into them.
            nextPos.Z = weapon.weaponSprintZPosition + gunPosBack + hTranslate * bobDeltaAmount * bobDir * 0.003f * weapon.zBobSprint;
            BobToward(SprintHorizontalBobAmount, SprintVerticalBobAmount, SprintBobPitchAmount, SprintBobRollAmount, SprintBobYawAmount, false, sdt);
            bobSpeed = SprintBobSpeed;
        }
        else if (walker.prone)
        {
            BobToward(ProneHorizontalBobAmount, ProneVerticalBobAmount, ProneBobPitchAmount, ProneBobRollAmount, ProneBobYawAmount, true, sdt);
            bobSpeed = ProneBobSpeed;
        }
        else if (walker.crouched)
        {
            BobToward(CrouchHorizontalBobAmount, CrouchVerticalBobAmount, CrouchBobPitchAmount, CrouchBobRollAmount, CrouchBobYawAmount, true, sdt);
            bobSpeed = CrouchBobSpeed;
        }
        else
        {
            strafeSideAmt = MathX.MoveTowards(strafeSideAmt, weapon.strafeSideUnzoom, 16f * sdt);
            // Swimming rolls twice as far; its slower rhythm is applied in HandOverBob.
            float roll = walker.swimming ? WalkBobRollAmount * 2f : WalkBobRollAmount;
            BobToward(WalkHorizontalBobAmount, WalkVerticalBobAmount, WalkBobPitchAmount, roll, WalkBobYawAmount, true, sdt);
            bobSpeed = WalkBobSpeed;
        }
    }

    /// <summary>
    /// Moves the current amounts toward a set by one smoothed frame time (the angles twice as
    /// fast when falling). Walk, crouch and prone feed their horizontal amount to the vertical
    /// oscillator and the vertical to the horizontal one; zoom and sprint the other way round.
    /// </summary>
    private void BobToward(float horizontal, float vertical, float pitch, float roll, float yaw, bool verticalIsHorizontal, float step)
    {
        // Walking passes 0.05 and 0.11, so HBamt heads for 0.05 and GBamt for 0.11. Sprinting
        // passes 0.135 and 0.16 unswapped, so HBamt heads for 0.16 and GBamt for 0.135.
        float toH = verticalIsHorizontal ? horizontal : vertical;
        float toG = verticalIsHorizontal ? vertical : horizontal;
        HBamt = MathX.MoveTowards(HBamt, toH, step);
        GBamt = MathX.MoveTowards(GBamt, toG, step);
        // Settling is quicker than building up: pitch going from the sprint's 0.12 to the walk's
        // 0.0175 takes about 0.05 seconds, and the way back about 0.1.
        HPamt = MathX.MoveTowards(HPamt, pitch, HPamt > pitch ? step * 2f : step);
        HRamt = MathX.MoveTowards(HRamt, roll, HRamt > roll ? step * 2f : step);
        HYamt = MathX.MoveTowards(HYamt, yaw, HYamt > yaw ? step * 2f : step);
    }

    private void HandOverBob(zenkRigidBodyWalker walker, float sdt)
    {
        bool swimming = walker.swimming;
        if (VerticalBob is { } v && v)
        {
            v.bobbingAmount = HBamt * deltaAmount;
            v.rollingAmount = HRamt * deltaAmount;
            v.yawingAmount = HYamt * deltaAmount;
            v.pitchingAmount = HPamt * deltaAmount;
            v.bobbingSpeed = swimming ? bobSpeed * 0.5f : bobSpeed;
        }
        if (HorizontalBob is { } h && h)
        {
            h.bobbingAmount = GBamt * deltaAmount;
            // Half the vertical speed, so the weapon swings sideways once for two vertical bobs: 6
            // against 12 when walking. Swimming halves both, to 3 and 6.
            h.bobbingSpeed = swimming ? bobSpeed * 0.25f : bobSpeed * 0.5f;
        }
    }
}
