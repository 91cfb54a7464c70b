using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// The main camera's controller. It names the player and weapon objects for everyone else, keeps
/// the look object (its parent) on a smoothed follow of the body at eye height, with the lean's
/// offset, the view bob and the camera's rolls and kicks, dips the weapon after a landing, and
/// runs the third-person orbit that "Toggle Camera" switches: a tap enters or leaves it, holding
/// orbits the view round the player without turning the aim, the wheel zooms, and a wall between
/// player and camera pulls the camera in.
/// </summary>
[RunOrder(PlayerFrameOrder.Camera)]
public partial class CameraControl : Component
{
    /// <summary>Holding the toggle this long orbits instead of switching.</summary>
    public const float OrbitHoldSeconds = 0.2f;
    /// <summary>The follow is unsmoothed for this long after <see cref="movingTime"/>.</summary>
    public const float UnsmoothedSeconds = 0.75f;
    /// <summary>Wheel travel to orbit distance.</summary>
    public const float WheelZoom = 5f;

    // ----- links -----
    public SceneObject? gun;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public Placement? myTransform, playerObjTransform, mainCameraTransform;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public SmoothMouseLook? MouseLookComponent;
    public PlayerVisibleBody? VisibleBodyComponent;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public VerticalBob? VerticalBobComponent;
    public ClipPlayer? AnimationComponent;
    /// <summary>The camera that draws the gun in hand over the world: off in third person, where the body shows instead.</summary>
    public Korvane.Platform.Rendering.Camera? weaponCamera;

    // ----- kicks, offsets, rest -----
    /// <summary>Written by the camera's clips ("CameraJump", "CameraLand", ...): the kick's angles, degrees.</summary>
    public float CameraYawAmt, CameraPitchAmt, CameraRollAmt;
    /// <summary>The view bob's pitch, yaw and roll, fed from the vertical bob each frame.</summary>
    public Vector3 bobAngles;
    /// <summary>Lateral and vertical view offsets; the vertical one is the view's height above the body's centre.</summary>
    public float dampOriginX, dampOriginY;
    public Vector3 tempCamAngles;
    public float returnSpeedAmt = 4f;
    public float rollAmt, lookRollAmt;

    // Values of the aiming side (its defaults); the weapons copy theirs in while they have one in hand.
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f, lookRoll = 1f, btLookRoll = 1f, swimLookRoll = 1f;
    public float perlinHeight = 1f;
    public Vector3 camBobPerlinAmt = Vector3.One;
    /// <summary>The aiming side's sideways sway of the look (rolls the view a little).</summary>
    public float side;

    // ----- landing dip -----
    public bool landState;
    public float landStartTime, landElapsedTime;
    public float landTime = 0.35f;
    public float landAmt = 20f;
    public float landValue, gunDown;
    /// <summary>The weapon's height change for the landing dip (the aiming side adds it to the weapon's height).</summary>
    public float jumpAmt;

    // ----- follow -----
    public Vector3 tempLerpPos = Vector3.One, targetPos = Vector3.One, camPos, dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public float movingTime;

    // ----- third person -----
    public bool allowThirdPerson = true;
    public bool thirdPersonActive, tpState, tpSwitching;
    public float tpPressTime;
    public bool tpPressState = true;
    public bool rotating, idleRotating, rotated, angleState;
    public float horizontal, vertical;
    public float verticalMin = -25f, verticalMax = 85f;
    /// <summary>Lateral and height offset of the orbit's pivot.</summary>
    public Vector2 offset = new(0.45f, 0.9f);
    public Vector2 offsetAmt;
    public float zoomDistance;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float smoothedDistance, targetDistance, currentDistance, distanceVelocity;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public Vector3 targetPos2;
    public RayHit hit;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    /// <summary>Layers the orbit camera keeps clear of.</summary>
    public int clipMask = LayerMask.Everything;

    /// <summary>Set while a water volume's underwater effects run.</summary>
    public bool viewUnderwater;

    protected override void OnStart()
    {
        myTransform = Object.Placement;
        mainCameraTransform = Object.Placement;
        if (playerObj)
        {
            playerObjTransform = playerObj!.Placement;
            FPSPlayerComponent = playerObj.GetComponent<zenkplayer>();
            FPSWalkerComponent = playerObj.GetComponent<zenkRigidBodyWalker>();
            InputComponent = playerObj.GetComponent<InputControl>();
            VerticalBobComponent = playerObj.GetComponent<VerticalBob>();
        }
        var look = Object.Parent;
        MouseLookComponent = look ? look!.GetComponent<SmoothMouseLook>() : null;
        if (FPSWalkerComponent && FPSWalkerComponent!.VisibleBody)
            VisibleBodyComponent = FPSWalkerComponent.VisibleBody!.GetComponentInChildren<PlayerVisibleBody>(true);
        AnimationComponent = GetComponent<ClipPlayer>();
        currentDistance = zoomDistance = 0f;
        offsetAmt = offset;
        if (playerObjTransform is not null) tempLerpPos = playerObjTransform.Position;
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta, sdt = Clock.SmoothDelta;
        if (Clock.Scale > 0f && dt > 0f && sdt > 0f && Clock.Time > 0f && playerObjTransform is not null && Object.Parent is { } look)
        {
            float now = Clock.Time;
            ToggleThirdPerson(now, dt);
            if (AnimationComponent is null || !AnimationComponent.IsPlaying()) CameraYawAmt = CameraPitchAmt = CameraRollAmt = 0f;
            Follow(now, dt, sdt);
            if (!thirdPersonActive) FirstPerson(look, now, dt);
            else ThirdPerson(look, now, sdt);
            if (weaponCamera) weaponCamera!.Enabled = !thirdPersonActive;
        }
        LandingDip();
    }

    private void ToggleThirdPerson(float now, float dt)
    {
        var input = InputComponent;
        if (!allowThirdPerson || !input) return;
        if (input!.toggleCameraDown)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                thirdPersonActive = true;
                tpPressState = true; // the press itself switches to third person
            }
        }
        if (!input.toggleCameraHold)
        {
            // A short tap while in third person starts the way back.
            if (now < tpPressTime + 30f * dt && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (!tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
        else if (now > tpPressTime + OrbitHoldSeconds) rotating = true;
    }

    private void Follow(float now, float dt, float sdt)
    {
        var player = playerObjTransform!;
        var walker = FPSWalkerComponent;
        targetPos = player.Position;
        if (!thirdPersonActive && walker) targetPos += player.Right * walker!.leanPos;

        if (now < movingTime + UnsmoothedSeconds) lerpSpeedAmt = 0f;
        else if (!walker || !walker!.playerParented) lerpSpeedAmt = MathX.MoveTowards(lerpSpeedAmt, camSmoothSpeed, dt);
        else lerpSpeedAmt = MathX.MoveTowards(lerpSpeedAmt, 0.01f, dt);

        // A teleport (mission start, replay) snaps rather than gliding across the level.
        if (Vector3.DistanceSquared(tempLerpPos, targetPos) > 4f) tempLerpPos = targetPos;
        tempLerpPos = MathX.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, float.PositiveInfinity, sdt);

        // The view stands at eye height: the stance's height with the bob, from the vertical bob.
        if (VerticalBobComponent)
        {
            dampOriginY = VerticalBobComponent!.dampOrg;
            bobAngles = VerticalBobComponent.tempLocalEulerAngles;
        }
        else if (walker) dampOriginY = walker!.midPos;
        camPos = tempLerpPos;
        if (!thirdPersonActive) camPos += player.Right * dampOriginX + Vector3.UnitY * dampOriginY;
    }

    private void FirstPerson(SceneObject look, float now, float dt)
    {
        var mouse = MouseLookComponent;
        if (tpState) ReturnToFirstPerson(look, now);
        look.Placement.Position = camPos;
        myTransform!.LocalPosition = Vector3.Zero;
        if (mouse) mouse!.thirdPerson = false;

        if (Clock.SceneTime < 1f) returnSpeedAmt = 32f;
        else returnSpeedAmt = viewUnderwater ? rollReturnSpeedSwim : rollReturnSpeed;

        var walker = FPSWalkerComponent;
        bool sprinting = walker && walker!.sprintActive;
        float scale = Clock.Scale;
        if (sprinting)
        {
            rollAmt = sprintStrafeRoll;
            lookRollAmt = (1f - scale) * -1000f * btLookRoll;
        }
        else
        {
            rollAmt = walkStrafeRoll;
            lookRollAmt = viewUnderwater ? swimLookRoll * -100f
                : scale < 1f ? (1f - scale) * -500f * btLookRoll
                : lookRoll * -100f;
        }

        // The roll and the kicks come back to rest; then this frame's bob, kicks, lean and strafe are added.
        var rest = Rotations.Slerp(myTransform.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        var e = Rotations.ToEuler(rest);
        float p = Signed(e.X), y = Signed(e.Y), r = Signed(e.Z);
        float h = perlinHeight, k = returnSpeedAmt;
        float lean = walker ? walker!.leanAmt : 0f, strafe = walker ? walker!.inputX : 0f;
        float pitch = p - bobAngles.X * h * MathF.Max(1f, camBobPerlinAmt.X) + CameraPitchAmt * dt * k;
        float yaw = y + bobAngles.Y * h * MathF.Max(1f, camBobPerlinAmt.Y) + CameraYawAmt * dt * k;
        float roll = r - bobAngles.Z * h * MathF.Max(1f, camBobPerlinAmt.Z) + CameraRollAmt * dt * k
                     - 3f * lean * dt * k - strafe * rollAmt * dt * k - side * lookRollAmt * dt * k;
        tempCamAngles = new Vector3(pitch, yaw, roll);
        myTransform.LocalRotation = Rotations.FromEuler(tempCamAngles);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void ReturnToFirstPerson(SceneObject look, float now)
    {
        var mouse = MouseLookComponent;
        if (mouse)
        {
            mouse!.playerMovedTime = now;
            mouse.Enabled = false;
        }
        var rotation = Rotations.FromEuler(-vertical, horizontal, 0f);
        look.Placement.Rotation = rotation;
        myTransform!.Rotation = rotation;
        if (mouse)
        {
            mouse!.Enabled = true;
            mouse.rotationX = horizontal;
            mouse.rotationY = vertical;
            mouse.horizontalDelta = mouse.recoilY = mouse.recoilX = 0f;
            mouse.xQuaternion = mouse.yQuaternion = mouse.originalRotation = Quaternion.Identity;
        }
        if (VisibleBodyComponent) VisibleBodyComponent!.ShowFirstPerson();
        tpState = false;
    }
}
