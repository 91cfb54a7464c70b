using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Text standing in the world at its object's position, facing the camera (a countdown on a
/// bomb, a sign). <see cref="Size"/> is the height of a line in metres, so the text shrinks with
/// distance. The object's layer is its render layer: it is drawn by the cameras that see that
/// layer, centred on the object, over what those cameras drew, and not at all behind them.
/// </summary>
public sealed class WorldText : Component
{
    /// <summary>Text smaller than this on screen is not drawn.</summary>
    public const float MinPixelHeight = 3f;

    /// <summary>Text is never drawn taller than this, however close the camera comes.</summary>
    public const float MaxPixelHeight = 400f;

    private float size = 0.25f;

    public string Text { get; set; } = "";

    public Colour Colour { get; set; } = Colour.White;

    public bool Bold { get; set; } = true;

    public float Size
    {
        get => size;
        set => size = float.IsFinite(value) && value > 0f ? value : size;
    }

    /// <summary>
    /// Where the text goes on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels for a camera with these matrices: the centre (top-left origin) and the line height in
    /// pixels. False when there is nothing to draw: no text, clear colour, behind the camera or
    /// nearer than its near plane, too small, or off the screen.
    /// </summary>
    public bool TryPlaceOnScreen(in Matrix4x4 view, in Matrix4x4 projection, float width, float height,
        out Vector2 centre, out float pixelHeight)
    {
        centre = default;
        pixelHeight = 0f;
        if (Text.Length == 0 || Colour.A <= 0f) return false;
        var clip = Vector4.Transform(new Vector4(Placement.Position, 1f), view * projection);
        // For a perspective projection w is the depth in front of the camera.
        float depth = clip.W;
        if (!(depth > 1e-4f) || clip.Z < -depth) return false;
        // Row 2 of the projection holds 1 / tan(fov / 2): a metre at depth 1 covers half the screen height times it.
        pixelHeight = size * projection.M22 * 0.5f * height / depth;
        if (!(pixelHeight >= MinPixelHeight)) return false;
        pixelHeight = MathF.Min(pixelHeight, MaxPixelHeight);
        centre = new Vector2((clip.X / depth + 1f) * 0.5f * width, (1f - clip.Y / depth) * 0.5f * height);
        // Well off the screen (with room for a wide line): nothing to see.
        float reach = pixelHeight * Math.Max(Text.Length, 1);
        return centre.X > -reach && centre.X < width + reach && centre.Y > -pixelHeight && centre.Y < height + pixelHeight;
    }
}
