using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Turns the look input into yaw and pitch, folds in the weapons' recoil, and publishes the pitch
/// (<see cref="inputY"/>, positive up) that movement and the weapons read. While aiming the
/// sensitivity follows the scope's zoom; otherwise it is the base plus the player's setting, and
/// never reaches 0. It does nothing until the mission places the player and calls
/// <see cref="setrotation"/>.
/// </summary>
[RunOrder(PlayerFrameOrder.Look)]
public class SmoothMouseLook : Component
{
    /// <summary>The look never goes slower than this, whatever the setting says.</summary>
    public const float MinimumSensitivity = 0.25f;
    /// <summary>After a forced re-placement the view snaps instead of smoothing for this long.</summary>
    public const float SnapSeconds = 0.1f;

    public InputControl? InputComponent;
    public SceneObject? playerObj;
    public Placement? myTransform;
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    /// <summary>The weapon's share of the sensitivity while aiming through its sights (set by the aiming side).</summary>
    public float aimSensitivityScale = 1f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -85f, maximumY = 85f;
    public float rotationX, rotationY;
    public Quaternion xQuaternion = Quaternion.Identity, yQuaternion = Quaternion.Identity;
    public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>The published pitch: base pitch plus pending recoil, degrees, positive up.</summary>
    public float inputY;
    /// <summary>This frame's yaw change in degrees (the visible body turns on the spot by it).</summary>
    public float horizontalDelta;
    public float smoothSpeed = 0.35f;
    public float playerMovedTime;
    /// <summary>Pending recoil in degrees, added by the weapons.</summary>
    public float recoilX, recoilY;
    /// <summary>Free aim: the look input moves the weapon instead of the view.</summary>
    public bool dzAiming;
    public bool invertVerticalLook;
    public bool thirdPerson;
    public bool tpIdleCamRotate;
    public bool setangle;

    protected override void OnStart()
    {
        myTransform = Object.Placement;
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj = control?.playerObj ?? SceneObject.Find("FPS Player");
        InputComponent = playerObj ? playerObj!.GetComponent<InputControl>() : null;
        var body = GetComponent<Korvane.Platform.Physics.RigidBody>();
        if (body) body!.FreezeRotation = true;
        sensitivityAmt = sensitivity;
    }

    /// <summary>The start yaw in degrees, from the start marker: the look starts working.</summary>
    public void setrotation(float y)
    {
        originalRotation = Rotations.FromEuler(0f, y, 0f);
        rotationX = rotationY = recoilX = recoilY = 0f;
        playerMovedTime = Clock.Time;
        setangle = true;
        if (myTransform is null) myTransform = Object.Placement;
        Object.Placement.Rotation = originalRotation;
    }

    /// <summary>The sensitivity while looking through a scope of this zoom (the live state's Fov); null keeps the last.</summary>
    public static float? ZoomSensitivity(int fov) => fov switch
    {
        < 5 => 0.1f,
        <= 8 => 0.2f,
        <= 13 => 0.3f,
        14 => 0.4f,
        15 => 0.5f,
        16 => 0.6f,
        <= 18 => 0.7f,
        <= 21 => 0.8f,
        <= 24 => 0.9f,
        25 => 1f,
        _ => null,
    };

    protected override void OnFrame()
    {
        if (!setangle || Clock.Scale <= 0f) return;
        if (PlayerPref.IsZoom) sensitivityAmt = ZoomSensitivity(PlayerPref.Fov) ?? sensitivityAmt;
        else sensitivityAmt = MathF.Max(MinimumSensitivity, sensitivity + PlayerPref.Sensitivity) * aimSensitivityScale;
        float sdt = Clock.SmoothDelta;
        if (sdt <= 0f) return;

        float scale = Clock.Scale;
        float lookX = InputComponent ? InputComponent!.lookX : 0f;
        float lookY = InputComponent ? InputComponent!.lookY : 0f;
        float previousX = rotationX;
        if (!dzAiming)
        {
            rotationX += lookX * sensitivityAmt * scale;
            rotationY += (invertVerticalLook ? -lookY : lookY) * sensitivityAmt * scale;
        }
        // Recoil that would push past the pitch limit becomes part of the aim at once.
        if (recoilY > maximumY - lookY * sensitivityAmt * scale)
        {
            rotationY += recoilY;
            recoilY = 0f;
        }
        if (recoilX > maximumX - lookX * sensitivityAmt * scale)
        {
            rotationX += recoilX;
            recoilX = 0f;
        }
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = rotationY + recoilY;

        xQuaternion = Rotations.AngleAxis(rotationX + recoilX, Vector3.UnitY);
        yQuaternion = Rotations.AngleAxis(rotationY + recoilY, -Vector3.UnitX);
        horizontalDelta = MathX.DeltaAngle(previousX, rotationX);
        if (thirdPerson) return;

        var target = originalRotation * xQuaternion * yQuaternion;
        var placement = Object.Placement;
        var rotation = Clock.Time > playerMovedTime + SnapSeconds
            ? Rotations.Slerp(placement.Rotation, target, smoothSpeed * sdt * 60f / scale)
            : target;
        // No roll: the look only pitches and turns.
        var e = Rotations.ToEuler(rotation);
        placement.Rotation = Rotations.FromEuler(e.X, e.Y, 0f);
    }

    /// <summary>The angle modulo 360 (sign kept), clamped to the range.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f;
        return Math.Clamp(angle, min, max);
    }
}
