using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>
/// The root of a widget tree drawn over the screen. Layout values below it are in reference
/// units: a 1280×720 reference screen, scaled to the window by matching its width, its height
/// or a blend of both, so the layout follows the window size.
/// Canvases draw in <see cref="SortOrder"/> (higher on top), then in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    private bool registered;

    public int SortOrder;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 follows the window width, 1 its height, in between a blend (on a log scale).</summary>
    public float WidthHeightBalance = 0.5f;

    /// <summary>Whether the widgets of this canvas take pointer input (touch input on or off).</summary>
    public bool InputEnabled = true;

    /// <summary>Pixels per reference unit in the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Pixels per reference unit for a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        float logW = MathF.Log2(MathF.Max(width, 1f) / rw);
        float logH = MathF.Log2(MathF.Max(height, 1f) / rh);
        float match = Math.Clamp(WidthHeightBalance, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected override void OnEnabled()
    {
        if (Engine.Current != Object.Engine) return;
        UiSystem.Current.Register(this);
        registered = true;
    }

    protected override void OnDisabled()
    {
        if (!registered) return;
        registered = false;
        UiSystem.Existing(Object.Engine)?.Unregister(this);
    }
}
