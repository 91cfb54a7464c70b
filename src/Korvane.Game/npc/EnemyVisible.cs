/*
 * Looks up the main camera's object once in OnStart, then each frame measures the distance from
 * this component's object to it and switches the health bar to match. Without a camera the frame
 * step stops early, so bar and distance keep their last state. I_Can_See is a separate on-screen
 * test for callers.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>Shows an NPC's health bar only while the player's camera is within 15 m.</summary>
public class EnemyVisible : Component
{
    public Placement? Target;
    public SceneObject? HealthBar;
    public Camera? mainCamera;
    public bool isEnemyVisible = true;
    public float playerDistance;

    public const float ShowWithin = 15f;

    protected override void OnStart()
    {
        var cameraObject = SceneObject.Find(Camera.MainCameraName);
        Target = cameraObject?.Placement;
        mainCamera = cameraObject?.GetComponent<Camera>();
    }

    protected override void OnFrame()
    {
        if (Target is null || !Target.Object) return;
        playerDistance = Vector3.Distance(Placement.Position, Target.Position);
        if (!HealthBar) return;
        bool show = playerDistance < ShowWithin;
        // Strictly less than: at exactly 15 the bar is hidden. SetActive runs only when the state
        // changes.
        if (HealthBar!.ActiveSelf != show) HealthBar.SetActive(show);
    }

    /// <summary>Whether a point lies in front of the main camera and inside its view.</summary>
    public bool I_Can_See(Placement point)
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera is null || point is null) return false;
        var screen = camera.WorldToScreenPoint(point.Position);
        // Points behind the camera can still project inside the screen, so depth is tested first;
        // the size test prevents a division by zero.
        if (screen.Z <= 0f || Screen.Width <= 0 || Screen.Height <= 0) return false;
        float x = screen.X / Screen.Width, y = screen.Y / Screen.Height;
        return x is >= 0f and <= 1f && y is >= 0f and <= 1f;
    }
}
