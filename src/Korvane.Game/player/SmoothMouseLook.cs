using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Game;

/// <summary>
/// Turns look input into the player's yaw and pitch. It does nothing until the mission places
/// the player and sets the start yaw with <see cref="setrotation"/>.
/// </summary>
public class SmoothMouseLook : Component
{
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;
    public float sensitivity = 2f;
    /// <summary>Degrees per second at full stick.</summary>
    public float stickTurnRate = 140f;
    public bool setangle;

    /// <summary>Pitch in degrees, positive looking up.</summary>
    public float rotationY;
    /// <summary>Yaw in degrees relative to the start yaw.</summary>
    public float rotationX;
    public Quaternion originalRotation = Quaternion.Identity;

    public void setrotation(float y)
    {
        originalRotation = Rotations.FromEuler(new Vector3(0f, y, 0f));
        rotationX = rotationY = 0f;
        setangle = true;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!setangle || Clock.Scale <= 0f || PlayerPref.IsGameOver || !Cursor.Captured) return;
        float gain = sensitivity * (PlayerPref.Sensitivity > 0f ? PlayerPref.Sensitivity : 1f);
        rotationX += InputKit.GetAxisRaw("Mouse X") * gain;
        rotationY += InputKit.GetAxisRaw("Mouse Y") * gain;
        // A gamepad stick turns at a steady rate rather than by distance moved.
        rotationX += InputKit.GetAxisRaw("Joystick Look X") * stickTurnRate * gain * 0.5f * Clock.Delta;
        rotationY += InputKit.GetAxisRaw("Joystick Look Y") * stickTurnRate * gain * 0.5f * Clock.Delta;
        if (minimumX > -360f || maximumX < 360f) rotationX = Math.Clamp(rotationX, minimumX, maximumX);
        else rotationX = MathX.Repeat(rotationX, 360f);
        rotationY = Math.Clamp(rotationY, minimumY, maximumY);
        Apply();
    }

    private void Apply() =>
        Object.Placement.Rotation = originalRotation * Rotations.FromEuler(new Vector3(-rotationY, rotationX, 0f));

    /// <summary>Forward on the ground plane: where the walker goes for "Forward".</summary>
    public Vector3 FlatForward
    {
        get
        {
            var f = Object.Placement.Forward;
            f.Y = 0f;
            return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
    }
}
