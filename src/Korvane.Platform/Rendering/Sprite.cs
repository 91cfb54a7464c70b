namespace Korvane.Platform.Rendering;

/// <summary>A small picture the interface draws by name: RGBA bytes, rows from the top.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width} × {height} × 4 bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Paints a sprite pixel by pixel (game art is made in code).</summary>
    public static Sprite Paint(string name, int width, int height, Func<int, int, Colour> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var (r, g, b, a) = pixel(x, y).ToBytes();
            int i = (y * width + x) * 4;
            rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
        }
        return new Sprite(name, width, height, rgba);
    }
}

/// <summary>The sprites the renderer knows by name. Registering a name again replaces the picture.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        lock (ByName) ByName[sprite.Name] = sprite;
    }

    public static Sprite? Find(string? name)
    {
        if (name is null) return null;
        lock (ByName) return ByName.GetValueOrDefault(name);
    }
}
