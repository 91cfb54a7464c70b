using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>
/// Anchored layout of an interface element inside its parent's rectangle. Screen axes: x right,
/// y down, (0, 0) the parent's top-left corner and (1, 1) its bottom-right one.
/// The anchors mark fractions of the parent; the element's corners sit at the anchors widened by
/// <see cref="SizeDelta"/>, and the <see cref="Pivot"/> point is moved by <see cref="AnchoredPosition"/>.
/// Positions and sizes are in the canvas's reference units.
/// An object in a canvas without this component fills its parent's rectangle.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Where the element was drawn in the last interface pass, in screen pixels (slide offset included).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The element's rectangle in pixels inside a parent rectangle, at a canvas scale.</summary>
    public RectF Compute(RectF parent, float scale)
    {
        float minX = parent.X + AnchorMin.X * parent.Width;
        float minY = parent.Y + AnchorMin.Y * parent.Height;
        float maxX = parent.X + AnchorMax.X * parent.Width;
        float maxY = parent.Y + AnchorMax.Y * parent.Height;
        float width = maxX - minX + SizeDelta.X * scale;
        float height = maxY - minY + SizeDelta.Y * scale;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X * scale;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y * scale;
        return new RectF(pivotX - Pivot.X * width, pivotY - Pivot.Y * height, width, height);
    }

    /// <summary>A fixed-size element anchored at one point of its parent (pivot on that point).</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by margins in reference units.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }
}
