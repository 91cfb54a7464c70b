/*
 * Places and animates the player's figure each frame from the walker's state. OnStart collects the
 * player's components through the main camera's controller; without a player placement and a
 * walker, OnFrame does nothing. Each frame ModeSetUp handles a change of view, the figure is
 * placed from the eased offsets, and Animate then picks a clip and moves those offsets on, so a
 * new goal shows in the next frame's placement. While the player is prone or dead, OnFrame returns
 * before Animate and the height and yaw offsets stay as they were.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Game;

/// <summary>
/// The player's own body: in first person a headless body below and behind the eyes (a glance
/// down shows chest, legs and boots), in third person the whole figure with its head. It follows
/// the body with the camera's smoothing, turns with the view, and plays idle, walk, run, strafe,
/// crouch and jump clips by the walker's stance and input. Lying prone it slides out of the first-
/// person view and, in third person, lies down.
/// </summary>
[RunOrder(PlayerFrameOrder.Body)]
public class PlayerVisibleBody : Component
{
    public SceneObject? playerObj;
    public Placement? playerTransform;
    public SceneObject? objectWithAnims;
    public ClipPlayer? AnimationComponent;
    public InputControl? InputComponent;
    public zenkRigidBodyWalker? walkerComponent;
    public zenkplayer? FPSPlayerComponent;
    public SmoothMouseLook? SmoothMouseLookComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>Shown only in third person (the head).</summary>
    public SceneObject? accMesh;

    public float verticalPos, tempPosX, tempPosZ;
    public Vector3 tempBodyPosition, dampvel;
    public float smoothedTurnAmt;
    public bool meshState1, meshState2;
    public float speedMax, speedAmt;
    public float modelPitchAmt, modelForwardAmt, modelRightMod, modelUpAmt, rotAngleAmt, slerpSpeedAmt;
    public float camModeSwitchedTime;

    public float modelPitch = -7f, modelPitchRun = -20f;
    public float modelForward = -0.35f, modelForwardCrouch = -0.3f, modelForwardSwimming = -0.65f;
    public float modelStandScale = 1.4f, modelCrouchScale = 1.1f, modelScaleAmt = 1.1f, tpMeshScale = 0.95f;
    public float modelUpRun = 1.1f;
    public float modelUpFP = 1.8f, modelUp = 1.8f, modelUpCrouchFP = 1.1f, modelUpCrouch = 1.1f;
    public float sprintAnimSpeed = 2f, walkAnimSpeed = 1.27f, crouchWalkAnimSpeed = 0.84f;
    public float idleAngle = -35f, idleRight = -0.15f, crouchRight = -0.12f;
    public float strafeAngle = 40f, jumpAngle = 30f, crouchAngle = 5f;
    public float slerpSpeed = 14f, smoothTime = 0.01f, speedUpTime = 30f;
    /// <summary>How far forward the lying body's pitch tips it in third person.</summary>
    public float pronePitch = 88f;
    /// <summary>The lying body's height above the body's centre in third person.</summary>
    public float proneUp = 0.45f;

    /// <summary>
    /// The clip last faded to. Play compares against it, so a clip asked for every frame is not
    /// faded in again every frame.
    /// </summary>
    private string playing = "";

    protected override void OnStart()
    {
        var control = Korvane.Platform.Rendering.Camera.Main ? Korvane.Platform.Rendering.Camera.Main!.GetComponent<CameraControl>() : null;
        CameraControlComponent = control;
        // A player object assigned beforehand wins over the one the camera controller names.
        playerObj ??= control?.playerObj;
        if (!playerObj) return;
        playerTransform = playerObj!.Placement;
        InputComponent = playerObj.GetComponent<InputControl>();
        walkerComponent = playerObj.GetComponent<zenkRigidBodyWalker>();
        FPSPlayerComponent = playerObj.GetComponent<zenkplayer>();
        SmoothMouseLookComponent = control?.MouseLookComponent ?? SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        objectWithAnims ??= Object;
        AnimationComponent = objectWithAnims!.GetComponent<ClipPlayer>();
        verticalPos = playerTransform.Position.Y - modelUpAmt;
        tempPosX = playerTransform.Position.X;
        tempPosZ = playerTransform.Position.Z;
        tempBodyPosition = playerTransform.Position - Vector3.UnitY * modelUpAmt;
        modelForwardAmt = modelForward;
        meshState1 = meshState2 = false;
    }

    /// <summary>Back to first person: the head goes, the body sits behind the eyes again.</summary>
    public void ShowFirstPerson() => meshState1 = false;

    private bool ThirdPerson => CameraControlComponent && CameraControlComponent!.thirdPersonActive;

    protected override void OnFrame()
    {
        float sdt = Clock.SmoothDelta, dt = Clock.Delta;
        if (Clock.Scale <= 0f || sdt <= 0f || playerTransform is null || !walkerComponent) return;
        var walker = walkerComponent!;
        bool tp = ThirdPerson;
        ModeSetUp(tp);

        // Used as SmoothDamp's smoothing time, so despite the field's name a larger value makes
        // the body trail further behind the player.
        float lerp = CameraControlComponent ? CameraControlComponent!.lerpSpeedAmt : 0.075f;
        var target = playerTransform.Position - Vector3.UnitY * modelUpAmt;
        // The distance is squared: more than 2 units off, as after a re-placement, the body jumps
        // to its target instead of gliding across the level.
        if (Vector3.DistanceSquared(tempBodyPosition, target) > 4f) tempBodyPosition = target;
        tempBodyPosition = MathX.SmoothDamp(tempBodyPosition, target, ref dampvel, lerp, float.PositiveInfinity, sdt);
        float yaw = playerTransform.EulerAngles.Y;
        // A dead player counts as lying too, so death and going prone share the branches below.
        bool down = walker.prone || (FPSPlayerComponent && FPSPlayerComponent!.hitPoints <= 0f);

        if (!tp)
        {
            // Growing from 1.1 to 1.4 at 5 a second takes 0.06 s.
            modelScaleAmt = MathX.MoveTowards(modelScaleAmt, walker.crouched ? modelCrouchScale : modelStandScale, 5f * dt);
            Object.Placement.LocalScale = new Vector3(modelScaleAmt);
            var place = tempBodyPosition + playerTransform.Forward * modelForwardAmt + playerTransform.Right * modelRightMod;
            Object.Placement.SetPositionAndRotation(place, Rotations.FromEuler(modelPitchAmt, yaw + rotAngleAmt, 0f));
            if (down)
            {
                // Lying down, the body slides back out of the view.
                modelForwardAmt = MathX.Lerp(modelForwardAmt, -1.75f, 7f * sdt);
                // Going on to Animate would pull modelForwardAmt back towards its standing or
                // crouched value and fight the slide. At 60 frames a second the slide closes about
                // 12% of the remaining gap each frame (7 / 60).
                return;
            }
        }
        else
        {
            Object.Placement.LocalScale = new Vector3(tpMeshScale);
            // Just after a camera switch the turn rate is held at slerpSpeed; later it climbs by
            // speedUpTime a second, from 14 to 64 in about 1.7 s, so the figure follows the view
            // ever more tightly.
            slerpSpeedAmt = Clock.Time < camModeSwitchedTime + smoothTime ? slerpSpeed : MathX.MoveTowards(slerpSpeedAmt, 64f, speedUpTime * dt);
            if (down)
            {
                var lying = Rotations.FromEuler(pronePitch, yaw, 0f);
                // Taken from the player directly, not from the smoothed position. modelUpAmt is
                // frozen while lying: at the standing 1.8 the figure's origin ends 0.45 - 1.8 =
                // 1.35 below the player's position, at the crouched 1.1 only 0.65 below.
                var at = playerTransform.Position + Vector3.UnitY * (proneUp - modelUpAmt) - playerTransform.Forward * 0.9f;
                Object.Placement.SetPositionAndRotation(at, Rotations.Slerp(Object.Placement.Rotation, lying, sdt * slerpSpeedAmt));
                Play("idle2", 0.4f, 1f);
                return;
            }
            // Only yaw is used, so the figure stays upright. The pitch, forward and sideways
            // offsets act in the first-person placement alone.
            var turn = Rotations.Slerp(Object.Placement.Rotation, Rotations.FromEuler(0f, yaw + rotAngleAmt, 0f), sdt * slerpSpeedAmt);
            Object.Placement.SetPositionAndRotation(tempBodyPosition, turn);
        }
        Animate(walker, tp, dt, sdt);
    }

    private void ModeSetUp(bool tp)
    {
        // Each flag marks the view already set up and setting one clears the other, so a branch
        // runs once per change of view. ShowFirstPerson clears meshState1 to make the first-person
        // set-up run again.
        if (!tp && !meshState1)
        {
            if (accMesh) accMesh!.SetActive(false);
            modelForwardAmt = modelForward;
            meshState1 = true;
            meshState2 = false;
        }
        else if (tp && !meshState2)
        {
            if (accMesh) accMesh!.SetActive(true);
            // Drops the smoothing lag at the switch, so the figure starts at the player's own
            // position.
            tempBodyPosition = playerTransform!.Position - Vector3.UnitY * modelUpAmt;
            meshState1 = false;
            meshState2 = true;
        }
    }

    private void Animate(zenkRigidBodyWalker walker, bool tp, float dt, float sdt)
    {
        // The water tests are needed besides grounded, because the walker's GroundTest reports a
        // swimmer, and a climber, as grounded. A climber therefore goes on to the walking clips
        // below.
        if (!walker.grounded || walker.swimming || walker.holdingBreath)
        {
            rotAngleAmt = MathX.MoveTowards(rotAngleAmt, jumpAngle, 220f * dt);
            modelRightMod = MathX.MoveTowards(modelRightMod, 0f, dt);
            modelForwardAmt = MathX.MoveTowards(modelForwardAmt, !tp && (walker.swimming || walker.holdingBreath) ? modelForwardSwimming : modelForward, dt);
            modelUpAmt = MathX.MoveTowards(modelUpAmt, tp ? modelUp : modelUpFP, 2f * dt);
            Play("jump", 0.2f, 0.3f);
            // Leaving here keeps jumpAngle as the goal; the last line of the method would turn the
            // body back towards 0.
            return;
        }
        // Crouched, the body leans forward: in first person it sits further back, clear of the view.
        if (!tp) modelForwardAmt = MathX.MoveTowards(modelForwardAmt, walker.crouched ? modelForwardCrouch : modelForward, 2f * dt);
        bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
        speedAmt = zoomed ? 0.67f : 1f;
        // The stronger axis sets the clip speed, so a diagonal is no faster than a straight walk.
        // With inputY at 0.5 and zoomed, speedMax is 0.335 and the walk clip plays at 1.27 * 0.335
        // = 0.43.
        speedMax = MathF.Max(MathF.Abs(walker.inputY), MathF.Abs(walker.inputX)) * speedAmt;
        float moveX = InputComponent ? InputComponent!.moveX : 0f;
        bool crouched = walker.crouched;
        bool strafing = false;
        if (MathF.Abs(walker.inputY) <= 0.1f)
        {
            modelPitchAmt = MathX.MoveTowards(modelPitchAmt, modelPitch, 40f * dt);
            if (moveX > 0.1f || moveX < -0.1f)
            {
                strafing = true;
                string clip = moveX > 0f ? (crouched ? "crouchstraferight" : "straferight") : (crouched ? "crouchstrafeleft" : "strafeleft");
                // The clip is chosen by the raw moveX, but speedMax comes from the walker's own
                // axes, which its rules can set to 0. The floor of 0.2 keeps the legs moving then.
                Play(clip, 0.3f, MathF.Max(0.2f, speedMax));
            }
            else
            {
                bool orbiting = SmoothMouseLookComponent && SmoothMouseLookComponent!.tpIdleCamRotate;
                // While the idle third-person camera orbits, the look is not turning the player,
                // so it must not trigger turning steps.
                float delta = SmoothMouseLookComponent && !orbiting ? SmoothMouseLookComponent!.horizontalDelta : 0f;
                // Smoothing keeps a single jerk of the mouse from starting a step. The 0.4 limit
                // is in degrees a frame: a steady turn of about 24 degrees a second at 60 frames a
                // second.
                smoothedTurnAmt = MathX.Lerp(smoothedTurnAmt, delta, 10f * sdt);
                if (smoothedTurnAmt < -0.4f) Play(crouched ? "crouchstraferight" : "straferight", 0.3f, 1f);
                else if (smoothedTurnAmt > 0.4f) Play(crouched ? "crouchstrafeleft" : "strafeleft", 0.3f, 1f);
                else
                {
                    float maxTurn = tp ? 4f : 2f;
                    if (crouched)
                    {
                        Play("crouchidle", 0.4f, 1f);
                        modelRightMod = MathX.MoveTowards(modelRightMod, crouchRight, dt);
                        rotAngleAmt = MathX.MoveTowards(rotAngleAmt, crouchAngle, maxTurn);
                        // Idle, crouching down from 1.8 to 1.1 takes 0.47 s at this rate; standing
                        // up again at 2 a second takes 0.35 s.
                        modelUpAmt = MathX.MoveTowards(modelUpAmt, tp ? modelUpCrouch : modelUpCrouchFP, 1.5f * dt);
                    }
                    else
                    {
                        Play("idle2", 0.4f, 1f);
                        modelRightMod = MathX.MoveTowards(modelRightMod, idleRight, dt);
                        rotAngleAmt = MathX.MoveTowards(rotAngleAmt, idleAngle, maxTurn);
                        modelUpAmt = MathX.MoveTowards(modelUpAmt, tp ? modelUp : modelUpFP, 2f * dt);
                    }
                    // The idle poses own rotAngleAmt, so the strafe goal at the end must not be
                    // applied. Strafing and turning steps fall through to it.
                    return;
                }
            }
        }
        else
        {
            // A negative speed plays the clip in reverse, which serves for walking backward
            // without a clip of its own.
            float backward = walker.inputY < 0f ? -1f : 1f;
            modelUpAmt = MathX.MoveTowards(modelUpAmt, crouched ? (tp ? modelUpCrouch : modelUpCrouchFP) : (tp ? modelUp : modelUpFP), 2f * dt);
            if (crouched) Play("crouchwalk", 0.3f, crouchWalkAnimSpeed * speedMax * backward);
            else if (walker.sprintActive)
            {
                Play("run", 0.25f, sprintAnimSpeed * speedMax * backward);
                modelPitchAmt = MathX.MoveTowards(modelPitchAmt, modelPitchRun, 40f * dt);
            }
            else
            {
                Play("walk", 0.25f, walkAnimSpeed * speedMax * backward);
                modelPitchAmt = MathX.MoveTowards(modelPitchAmt, modelPitch, 40f * dt);
            }
            modelRightMod = MathX.MoveTowards(modelRightMod, 0f, dt);
            strafing = MathF.Abs(walker.inputX) > 0.1f;
        }
        float goal = 0f;
        if (strafing)
        {
            float sideSign = walker.inputX > 0f ? 1f : -1f;
            float forwardSign = walker.inputY < -0.1f ? -1f : 1f;
            // A pure sidestep has its own clip and keeps the body square. On a diagonal the body
            // turns half of strafeAngle: forward and right gives 40 * 0.5 = 20 degrees, backward
            // and right gives -20, because the walk clip then runs in reverse.
            goal = MathF.Abs(walker.inputY) > 0.1f ? strafeAngle * 0.5f * sideSign * forwardSign : 0f;
        }
        rotAngleAmt = MathX.MoveTowards(rotAngleAmt, goal, 220f * dt);
    }

    private void Play(string clip, float fade, float speed)
    {
        var player = AnimationComponent;
        // A clip the figure lacks is ignored, and the one before it goes on playing.
        if (!player || !player!.HasClip(clip)) return;
        if (playing != clip)
        {
            player.CrossFade(clip, fade);
            playing = clip;
        }
        // The speed is set on every call, not just on a change of clip, because it follows the
        // input from frame to frame.
        var state = player.GetState(clip);
        if (state is not null) state.Speed = speed;
    }
}
