using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The intro's camera flight over the level along two paths: the camera rides <see cref="movePath"/>
/// and looks at the matching point of <see cref="lookPath"/>. While it flies its camera draws over
/// the player's, the player's own camera sees only 5 m, and the HUD and touch controls are off.
/// </summary>
public class FlythroughCameraController : Component
{
    /// <summary>Seconds the flight takes from start to end of the paths.</summary>
    public const float FlightSeconds = 10f;
    /// <summary>Seconds the view rests at the end before play begins.</summary>
    public const float RestAtEndSeconds = 1.5f;
    /// <summary>Far plane of the player's camera while the flight is on (it is drawn over anyway).</summary>
    public const float HiddenFarPlane = 5f;
    /// <summary>Drawing depth of the flight's camera: above the player's view and weapon cameras.</summary>
    public const float FlightCameraDepth = 10f;
    /// <summary>The layers of the gun in hand and of the scope view: drawn by the player's cameras only.</summary>
    public const int WeaponLayer = 8, ScopeLayer = 22;

    public Placement[] movePath = [];
    public Placement[] lookPath = [];
    public Placement? lookTarget;
    public float percentage;
    public float redPosition = 0.16f;
    public float bluePosition = 0.53f;
    public float greenPosition = 1.0f;
    public SceneObject? WaveManger;
    public SceneObject? FlayingCamera;
    public Camera? playerCamera;
    public float staytimeflycamera = 0.7f;
    public int cameraFarplan = 500;

    private SceneObject? touchControls;
    private Vector3[] moveNodes = [];
    private Vector3[] lookNodes = [];
    private bool ended;
    private Quaternion lookRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        // Skipped before its first frame (the button pressed the moment it showed): the intro is
        // already over, so the player's view, the HUD and the controls stay as the skip left them.
        if (ended) return;
        var menuMain = SceneObject.Find("Menu_main");
        if (menuMain) menuMain!.SetActive(false);
        touchControls = SceneObject.Find("TouchControls");
        if (touchControls) touchControls!.SetActive(false);

        playerCamera = PlayerCamera();
        if (playerCamera) playerCamera!.FarClip = HiddenFarPlane;

        // The flight's own view covers the player's; the gun held at the player's eyes stays out of it.
        var own = GetComponent<Camera>();
        if (own is not null)
        {
            if (own.Depth < FlightCameraDepth) own.Depth = FlightCameraDepth;
            own.CullingMask &= ~((1 << WeaponLayer) | (1 << ScopeLayer));
        }
        lookRotation = Placement.Rotation;
        CallLater(nameof(moveCAmera), staytimeflycamera);
    }

    public void moveCAmera() => SlideTo(1f);

    /// <summary>Flies from where the camera is along the paths to <paramref name="value"/> (0..1) over 10 s.</summary>
    public void SlideTo(float value)
    {
        Tween.Stop(Object);
        Tween.Value(this, percentage, value, FlightSeconds)
            .SetEase(EasingEntry.Requested) // "eassetype" 5, as the mine light's pulse
            .OnUpdate(nameof(SlidePercentage))
            .OnStart(nameof(StartAnimation))
            .OnComplete(nameof(CompleteAniamtion));
    }

    public void SlidePercentage(float p) => percentage = p;

    public void StartAnimation() { }

    public void CompleteAniamtion() => CallLater(nameof(delay), RestAtEndSeconds);

    protected override void OnInterface()
    {
        if (movePath.Length == 0) return;
        var at = Tween.PointOnPath(Positions(movePath, ref moveNodes), percentage);
        Placement.Position = at;
        if (lookPath.Length == 0) return;
        var lookAt = Tween.PointOnPath(Positions(lookPath, ref lookNodes), percentage);
        if (lookTarget is not null && lookTarget.Object) lookTarget.Position = lookAt;
        if (Vector3.DistanceSquared(lookAt, at) <= 1e-8f) return;
        // A shake put on the camera since the last pass (a punch tween) stays on top of the new look.
        var shake = Quaternion.Inverse(lookRotation) * Placement.Rotation;
        Placement.LookAt(lookAt, Vector3.UnitY);
        lookRotation = Placement.Rotation;
        Placement.Rotation = lookRotation * shake;
    }

    /// <summary>
    /// The end of the flight (its own end, the skip button, or a set piece that cuts it short):
    /// the player's camera sees the whole level again, the waves start, the flight's camera goes
    /// and the HUD and controls come on. Only the first call does anything.
    /// </summary>
    public void delay()
    {
        if (ended) return;
        ended = true;
        var background = SceneSearch.FindIncludingInactive("FlyingCameraBackground");
        if (background) background!.SetActive(true);
        playerCamera ??= PlayerCamera();
        if (playerCamera) playerCamera!.FarClip = cameraFarplan;
        if (WaveManger) WaveManger!.SetActive(true);
        Tween.Stop(Object);
        SceneObject.Destroy(FlayingCamera);
        var manager = SceneObject.Find("GP_Manager");
        if (manager) manager!.GetComponent<LevelZombieInfo>()?.SetEnvironment();
        if (!touchControls) touchControls = SceneSearch.FindIncludingInactive("TouchControls");
        if (touchControls) touchControls!.SetActive(true);
    }

    private static Camera? PlayerCamera()
    {
        var main = SceneObject.Find(Camera.MainCameraName);
        return main ? main!.GetComponent<Camera>() : null;
    }

    // The nodes' current positions, in a buffer kept between passes (nodes may move; nothing is allocated).
    private static ReadOnlySpan<Vector3> Positions(Placement[] nodes, ref Vector3[] buffer)
    {
        if (buffer.Length < nodes.Length) buffer = new Vector3[nodes.Length];
        int count = 0;
        foreach (var node in nodes)
            if (node is not null && node.Object) buffer[count++] = node.Position;
        return buffer.AsSpan(0, count);
    }
}
