namespace Korvane.Platform.Rendering;

/// <summary>
/// Text standing in the world at its object's position, facing the camera (a countdown on a
/// bomb, a sign). <see cref="Size"/> is the height of a line in metres.
/// </summary>
public sealed class WorldText : Component
{
    private float size = 0.25f;

    public string Text { get; set; } = "";

    public Colour Colour { get; set; } = Colour.White;

    public float Size
    {
        get => size;
        set => size = float.IsFinite(value) && value > 0f ? value : size;
    }
}
