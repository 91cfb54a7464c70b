using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>What a command draws; <see cref="Clip"/> limits the commands after it to a rectangle until the matching <see cref="Unclip"/>.</summary>
public enum DrawKind { Rect, Image, Text, Line, Clip, Unclip }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image is cut by its fill amount (0..1).</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One thing the interface pass asks the renderer to draw, in screen pixels (top-left origin).
/// Later commands draw over earlier ones.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Colour Colour;
    /// <summary>Image: name of a sprite the renderer knows (none draws a plain rectangle).</summary>
    public string? Sprite;
    /// <summary>Text: the string; line breaks start new lines.</summary>
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public float Fill;
    public FillMethod FillMethod;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin;
    /// <summary>Line: end point (start is Rect.X, Rect.Y); thickness in Rect.Width.</summary>
    public Vector2 LineEnd;
    /// <summary>Rounded corners for rectangles and sliced images, in pixels.</summary>
    public float CornerRadius;
}

/// <summary>The commands of one interface pass. Reused every frame; the renderer reads <see cref="Commands"/>.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    public void Rect(RectF rect, Colour colour, float cornerRadius = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Colour = colour, CornerRadius = cornerRadius, Fill = 1f });

    public void Image(RectF rect, string? sprite, Colour colour, float fill = 1f, FillMethod method = FillMethod.None, int origin = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Image, Rect = rect, Sprite = sprite, Colour = colour, Fill = fill, FillMethod = method, FillOrigin = origin });

    public void Text(RectF rect, string text, float fontSize, Colour colour, TextAlign align = TextAlign.UpperLeft, bool bold = false) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = rect, Text = text, FontSize = fontSize, Colour = colour, Align = align, Bold = bold });

    /// <summary>Draws the following commands only inside <paramref name="rect"/> (within any clip already set), until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect) => Add(new DrawCommand { Kind = DrawKind.Clip, Rect = rect, Colour = Colour.White });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.Unclip, Colour = Colour.White });

    public void Line(Vector2 from, Vector2 to, float thickness, Colour colour) =>
        Add(new DrawCommand { Kind = DrawKind.Line, Rect = new RectF(from.X, from.Y, thickness, 0), LineEnd = to, Colour = colour });
}

/// <summary>Text measuring, supplied by the renderer so the interface can lay out and clip text.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}
