using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>What a camera does to the screen before it draws.</summary>
public enum CameraClear
{
    /// <summary>Fill with the clear colour and reset depth.</summary>
    SolidColour,
    /// <summary>Keep the picture, reset depth: draws over the cameras before it (a weapon camera).</summary>
    DepthOnly,
    /// <summary>Keep picture and depth.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's placement, looking along its forward (+z) axis.
/// Cameras draw in <see cref="Depth"/> order, lowest first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private static Camera? main;
    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>Nearest distance drawn (at least 0.001).</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = float.IsFinite(value) ? MathF.Max(value, 0.001f) : nearClip;
    }

    /// <summary>Farthest distance drawn; kept beyond the near plane.</summary>
    public float FarClip
    {
        get => MathF.Max(farClip, nearClip + 0.001f);
        set => farClip = float.IsFinite(value) ? value : farClip;
    }

    /// <summary>One bit per layer: an object is drawn when the bit of its layer is set.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Drawing order among cameras, lowest first.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.SolidColour;

    public Colour ClearColour { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public static float Aspect => Screen.Aspect;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Matrix4x4 ViewMatrix => CameraMath.View(Placement.Position, Placement.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => CameraMath.Projection(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>Screen pixel of a world point (top-left origin, y down); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.WorldToScreen(world, ViewMatrix, ProjectionMatrix(Aspect), Screen.Width, Screen.Height);

    /// <summary>The ray from the camera through a screen pixel (top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel) =>
        (Placement.Position, CameraMath.ScreenDirection(pixel, Placement.Rotation, FieldOfView, Screen.Width, Screen.Height));

    /// <summary>
    /// The first enabled camera on an active object tagged "MainCamera" or named "Main Camera";
    /// none when the scene has no such camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            if (main is not null && main.Object.Engine == engine && IsMainCandidate(main)) return main;
            Camera? found = null;
            engine.Objects.ForEach(ref found, static (ref Camera? result, SceneObject o) =>
            {
                if (result is not null || !o.ActiveInHierarchy) return;
                if (o.Tag != MainCameraTag && o.Name != MainCameraName) return;
                var c = o.GetComponent<Camera>();
                if (c is not null && c.IsActiveAndEnabled) result = c;
            });
            return main = found;
        }
    }

    private static bool IsMainCandidate(Camera c) =>
        c && c.IsActiveAndEnabled && (c.Object.Tag == MainCameraTag || c.Object.Name == MainCameraName);
}
