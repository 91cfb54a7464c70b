using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Game;

/// <summary>
/// Turns the input kit's named buttons and axes into the plain fields every player component reads
/// once a frame: move and look, held buttons and press edges. It runs first of the player's
/// components (see <see cref="PlayerFrameOrder"/>), so movement, look and weapons all see this
/// frame's values. While the pointer is free (a screen is up) move, look and fire read zero, so a
/// click on a HUD button never fires the gun.
/// </summary>
[RunOrder(PlayerFrameOrder.Input)]
public class InputControl : Component
{
    /// <summary>How far the grenade flag outlives its press.</summary>
    public const float GrenadeHoldSeconds = 0.1f;
    /// <summary>An on-screen use tap is a hold this long ...</summary>
    public const float UseTapSeconds = 0.07f;
    /// <summary>... and further taps are ignored for this long afterwards.</summary>
    public const float UseLockSeconds = 1f;
    /// <summary>Move input of this length (of 5) or more is a sprint: the stick at 0.96 of its travel.</summary>
    public const float SprintStickLength = 4.8f;
    /// <summary>Move stick output per unit of deflection past the dead zone.</summary>
    public const float MoveStickGain = 5f;
    private const float TriggerThreshold = 0.1f;

    public zenkplayer? FPSPlayerComponent;
    public GP_manager? Ob_GPmanaer;

    // Held buttons.
    public bool fireHold, jumpHold, crouchHold, proneHold, sprintHold, zoomHold;
    public bool leanLeftHold, leanRightHold, useHold, toggleCameraHold, grenadeHold;
    public bool leftHold, rightHold, forwardHold, backHold, moveHold;

    // Press edges: true only in the frame of the press.
    public bool firePress, reloadPress, fireModePress, jumpPress, zoomPress, usePress, usePressUp;
    public bool toggleCameraDown, deadzonePress, deadzoneZoomPress, swayLeadPress, meleePress, flashlightPress, holsterPress, dropPress;
    public bool bulletTimePress, movePress, throwHold, helpPress, menuPress, pausePress;
    public bool selectNextPress, selectPrevPress, selectGrenPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press;
    public bool selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;

    // The gamepad's direction pad.
    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    public bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;

    // Axes.
    public float mouseWheel, moveXButton, moveYButton;
    public float deadzone = 0.15f;
    public Vector2 moveInput, lookInput;
    public float moveX, moveY, lookX, lookY;

    /// <summary>Published every frame as the live state's auto-fire range.</summary>
    public int range = 500;
    public SceneObject? mainCamera;
    /// <summary>The on-screen use button is ready.</summary>
    public bool wait = true;

    // The desktop's use key is a real hold; the on-screen button's tap is timed by the handlers below.
    private bool useTapHeld;
    private bool useKeyWasHeld;
    private bool jumpQueued;

    /// <summary>The main camera's controller (third person takes the wheel).</summary>
    public CameraControl? CameraControlComponent;

    protected override void OnStart()
    {
        FPSPlayerComponent = GetComponent<zenkplayer>();
        var main = Korvane.Platform.Rendering.Camera.Main;
        CameraControlComponent = main ? main!.GetComponent<CameraControl>() : null;
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
    }

    protected override void OnFrame()
    {
        PlayerPref.Range_AutoFire = range;
        if (!FPSPlayerComponent || FPSPlayerComponent!.restarting)
        {
            fireHold = false;
            return;
        }

        // With the pointer free the player is on a screen: nothing reaches the body, the view or the gun.
        bool inPlay = Cursor.Captured;

        leftHold = inPlay && InputKit.GetButton("Left");
        rightHold = inPlay && InputKit.GetButton("Right");
        forwardHold = inPlay && InputKit.GetButton("Forward");
        backHold = inPlay && InputKit.GetButton("Back");
        moveXButton = leftHold == rightHold ? 0f : leftHold ? -1f : 1f;
        moveYButton = forwardHold == backHold ? 0f : forwardHold ? 1f : -1f;

        var move = inPlay ? new Vector2(InputKit.GetAxis("Joystick Move X"), InputKit.GetAxis("Joystick Move Y")) : Vector2.Zero;
        moveInput = MoveStickGain * CutDeadZone(move, deadzone);
        sprintHold = moveInput.Length() >= SprintStickLength;

        var look = inPlay ? new Vector2(InputKit.GetAxis("Joystick Look X"), InputKit.GetAxis("Joystick Look Y")) : Vector2.Zero;
        lookInput = CutDeadZone(look, deadzone);

        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);

        lookX = inPlay ? InputKit.GetAxisRaw("Mouse X") + AccelerateInput(lookInput.X) : 0f;
        lookY = inPlay ? InputKit.GetAxisRaw("Mouse Y") + AccelerateInput(lookInput.Y) : 0f;

        fireHold = inPlay && (InputKit.GetAxisRaw("Xbox R Trigger") > TriggerThreshold || InputKit.GetButton("Fire"));
        zoomHold = inPlay && (InputKit.GetAxisRaw("Xbox L Trigger") > TriggerThreshold || InputKit.GetButton("Zoom"));

        Dpad(InputKit.GetAxis("Xbox Dpad X"), ref xboxDpadRightHold, ref xboxDpadLeftHold,
            ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate, inPlay);
        Dpad(InputKit.GetAxis("Xbox Dpad Y"), ref xboxDpadUpHold, ref xboxDpadDownHold,
            ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate, inPlay);

        // In third person the wheel zooms the orbit camera (which reads it itself), so it does not cycle weapons.
        bool orbiting = CameraControlComponent && CameraControlComponent!.thirdPersonActive;
        mouseWheel = inPlay && !orbiting ? InputKit.GetAxis("Mouse Scroll Wheel") : 0f;
        firePress = inPlay && InputKit.GetButtonDown("Fire");
        zoomPress = inPlay && InputKit.GetButtonDown("Zoom");
        reloadPress = Pressed("Reload", inPlay);
        fireModePress = Pressed("Fire Mode", inPlay);
        jumpHold = inPlay && InputKit.GetButton("Jump");
        jumpPress = Pressed("Jump", inPlay) || jumpQueued; // an on-screen button is pressed with the pointer free
        jumpQueued = false;
        crouchHold = inPlay && InputKit.GetButton("Crouch");
        proneHold = inPlay && InputKit.GetButton("Prone");
        leanLeftHold = inPlay && InputKit.GetButton("Lean Left");
        leanRightHold = inPlay && InputKit.GetButton("Lean Right");
        toggleCameraHold = inPlay && InputKit.GetButton("Toggle Camera");
        toggleCameraDown = Pressed("Toggle Camera", inPlay);

        if (PlayerPref.TotalGrenade >= 1 && Pressed("Throw Grenade", inPlay))
        {
            grenadeHold = true;
            CallLater(nameof(grenadethrougDelay), GrenadeHoldSeconds);
        }

        UseKey(inPlay);

        meleePress = Pressed("Melee Attack", inPlay);
        flashlightPress = Pressed("Toggle Flashlight", inPlay);
        holsterPress = Pressed("Holster Weapon", inPlay);
        dropPress = Pressed("Drop Weapon", inPlay);
        bulletTimePress = Pressed("Bullet Time", inPlay);
        deadzonePress = Pressed("Toggle Deadzone Aiming", inPlay);
        deadzoneZoomPress = Pressed("Toggle Deadzone Zooming", inPlay);
        swayLeadPress = Pressed("Toggle Sway Leading", inPlay);
        // Help and the menu work from screens too: they are not play inputs.
        helpPress = InputKit.GetButtonDown("Help");
        menuPress = InputKit.GetButtonDown("Main Menu");
        pausePress = InputKit.GetButtonDown("Pause");
        selectNextPress = Pressed("Select Next Weapon", inPlay);
        selectPrevPress = Pressed("Select Previous Weapon", inPlay);
        selectGrenPress = Pressed("Select Next Grenade", inPlay);
        selectWeap1Press = Pressed("Select Weapon 1", inPlay);
        selectWeap2Press = Pressed("Select Weapon 2", inPlay);
        selectWeap3Press = Pressed("Select Weapon 3", inPlay);
        selectWeap4Press = Pressed("Select Weapon 4", inPlay);
        selectWeap5Press = Pressed("Select Weapon 5", inPlay);
        selectWeap6Press = Pressed("Select Weapon 6", inPlay);
        selectWeap7Press = Pressed("Select Weapon 7", inPlay);
        selectWeap8Press = Pressed("Select Weapon 8", inPlay);
        selectWeap9Press = Pressed("Select Weapon 9", inPlay);
        selectWeap0Press = Pressed("Select Weapon 0", inPlay);
    }

    private static bool Pressed(string name, bool inPlay) => inPlay && InputKit.GetButtonDown(name);

    /// <summary>
    /// The use key is held as long as it is down (orders to followers and carrying need a real
    /// hold); the on-screen button's tap holds it for <see cref="UseTapSeconds"/>.
    /// </summary>
    private void UseKey(bool inPlay)
    {
        bool key = inPlay && InputKit.GetButton("Use");
        usePressUp = useKeyWasHeld && !key;
        bool tapStarted = usePress && useTapHeld;
        usePress = (key && !useKeyWasHeld) || tapStarted;
        useKeyWasHeld = key;
        useHold = key || useTapHeld;
    }

    /// <summary>Cuts the dead zone out of a stick and rescales the rest to reach 1 at the rim.</summary>
    public static Vector2 CutDeadZone(Vector2 v, float deadzone)
    {
        float length = v.Length();
        if (length < deadzone || length <= 0f) return Vector2.Zero;
        return v / length * ((length - deadzone) / (1f - deadzone));
    }

    /// <summary>A square-law stick response, normalised to 60 frames a second.</summary>
    public float AccelerateInput(float input) => input * MathF.Abs(input) * Clock.SmoothDelta * 60f;

    private static void Dpad(float axis, ref bool posHold, ref bool negHold, ref bool posPress, ref bool negPress,
        ref bool posState, ref bool negState, bool inPlay)
    {
        if (!inPlay) axis = 0f;
        if (axis > 0f)
        {
            posHold = true;
            negHold = false;
            posPress = !posState;
            posState = true;
            negState = false;
            negPress = false;
        }
        else if (axis < 0f)
        {
            negHold = true;
            posHold = false;
            negPress = !negState;
            negState = true;
            posState = false;
            posPress = false;
        }
        else
        {
            posHold = negHold = posPress = negPress = posState = negState = false;
        }
    }

    // ----- on-screen buttons -----

    /// <summary>The on-screen use button: a short hold, then a second's rest.</summary>
    public void pickup()
    {
        if (!wait) return;
        useTapHeld = true;
        useHold = usePress = true;
        CallLater(nameof(smalldelay), UseTapSeconds);
    }

    public void smalldelay()
    {
        useTapHeld = false;
        useHold = usePress = false;
        wait = false;
        usePressUp = true;
        CallLater(nameof(ordalay), UseLockSeconds);
    }

    public void ordalay() => wait = true;

    public void grenadethrougDelay() => grenadeHold = false;

    /// <summary>On-screen fire override: lets go of the trigger (the next frame reads the devices again).</summary>
    public void delyfiretrue() => fireHold = firePress = false;

    /// <summary>On-screen fire override: pulls the trigger (the next frame reads the devices again).</summary>
    public void delayfirefalse() => fireHold = firePress = true;

    /// <summary>The on-screen jump button: a jump press in the next frame.</summary>
    public void JumpButton() => jumpQueued = true;
}
