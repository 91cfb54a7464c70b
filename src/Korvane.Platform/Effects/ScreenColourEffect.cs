using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Effects;

/// <summary>
/// A colour correction of the picture: brightness, then saturation about the pixel's luminance,
/// then contrast about mid grey, then a tint, clamped to 0–1. The renderer's screen pass does the
/// same sums in its shader.
/// </summary>
public readonly record struct ColourCorrection(float Saturation, float Contrast, float Brightness, Colour Tint)
{
    /// <summary>Rec. 709 luminance weights.</summary>
    public static readonly Vector3 LuminanceWeights = new(0.2126f, 0.7152f, 0.0722f);

    /// <summary>Leaves every colour as it is.</summary>
    public static readonly ColourCorrection None = new(1f, 1f, 1f, Colour.White);

    public Vector3 Apply(Vector3 rgb)
    {
        var c = rgb * Brightness;
        float luminance = Vector3.Dot(c, LuminanceWeights);
        c = new Vector3(luminance) + (c - new Vector3(luminance)) * Saturation;
        c = (c - new Vector3(0.5f)) * Contrast + new Vector3(0.5f);
        c *= new Vector3(Tint.R, Tint.G, Tint.B);
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    /// <summary>The corrected colour; alpha is kept.</summary>
    public Colour Apply(Colour colour)
    {
        var c = Apply(new Vector3(colour.R, colour.G, colour.B));
        return new Colour(c.X, c.Y, c.Z, colour.A);
    }
}

/// <summary>
/// The colour-correction screen effect of the camera on the same object: while enabled, what that
/// camera (and the cameras drawn before it) put on the screen is shown corrected; cameras drawn
/// after it, and the interface, are not.
/// </summary>
public sealed class ScreenColourEffect : Component
{
    private float saturation = 1f, contrast = 1f, brightness = 1f;

    /// <summary>0 grey, 1 as it is, more for stronger colour.</summary>
    public float Saturation { get => saturation; set => saturation = Checked(value, saturation, "saturation"); }

    /// <summary>0 flat grey, 1 as it is, more for harder contrast.</summary>
    public float Contrast { get => contrast; set => contrast = Checked(value, contrast, "contrast"); }

    /// <summary>Multiplies the colour: 1 as it is.</summary>
    public float Brightness { get => brightness; set => brightness = Checked(value, brightness, "brightness"); }

    /// <summary>Multiplies the colour at the end (white leaves it).</summary>
    public Colour Tint { get; set; } = Colour.White;

    public ColourCorrection Correction => new(saturation, contrast, brightness, Tint);

    /// <summary>The enabled effect of a camera, if it has one.</summary>
    public static ScreenColourEffect? Of(Camera camera)
    {
        var comps = camera.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScreenColourEffect { IsActiveAndEnabled: true } effect) return effect;
        return null;
    }

    private float Checked(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warn($"Screen colour effect on '{Object?.Name}': {what} cannot be {value}; keeping {current}.");
        return current;
    }
}
