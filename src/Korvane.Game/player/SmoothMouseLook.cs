using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Turns look input into the player's yaw and pitch. It does nothing until the mission places
/// the player and sets the start yaw with <see cref="setrotation"/>.
/// </summary>
[RunOrder(PlayerFrameOrder.Look)]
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

    public InputControl? InputComponent;

    protected override void OnStart()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        var player = control?.playerObj ?? SceneObject.Find("FPS Player");
        InputComponent = player ? player!.GetComponent<InputControl>() : null;
    }

    public void setrotation(float y)
    {
        originalRotation = Rotations.FromEuler(new Vector3(0f, y, 0f));
        rotationX = rotationY = 0f;
        setangle = true;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!setangle || Clock.Scale <= 0f || PlayerPref.IsGameOver || !InputComponent) return;
        float gain = sensitivity * (PlayerPref.Sensitivity > 0f ? PlayerPref.Sensitivity : 1f);
        rotationX += InputComponent!.lookX * gain;
        rotationY += InputComponent.lookY * gain;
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
