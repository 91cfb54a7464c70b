namespace Korvane.Platform.Rendering;

public enum LightKind { Directional, Point, Spot }

/// <summary>
/// A light source. A directional light shines along its object's forward axis everywhere (the
/// first one is the sun); point and spot lights reach <see cref="Range"/> metres, and a spot
/// only within its cone about forward. The renderer shades with the sun and the few point and
/// spot lights nearest the camera.
/// </summary>
public sealed class Light : Component
{
    private float range = 10f;
    private float spotAngle = 30f;
    private float intensity = 1f;

    public LightKind Kind { get; set; } = LightKind.Point;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Brightness multiplier of the colour (0 or more).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? MathF.Max(0f, value) : intensity;
    }

    /// <summary>Reach of a point or spot light in metres (more than 0).</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) ? MathF.Max(0.01f, value) : range;
    }

    /// <summary>Full opening angle of a spot light's cone in degrees (1–179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : spotAngle;
    }
}
