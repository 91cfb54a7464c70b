using Korvane.Platform.Effects;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// The pictures particles, marks and tracers are drawn with, painted once at start: white (so the
/// effect's colour shows as it is) with the shape in the alpha. Needs an open window.
/// </summary>
internal sealed unsafe class EffectTextures : IDisposable
{
    private const int Size = 64;
    private readonly Texture2D[] textures;

    public EffectTextures()
    {
        var kinds = Enum.GetValues<EffectTexture>();
        textures = new Texture2D[kinds.Length];
        foreach (var kind in kinds) textures[(int)kind] = Paint(kind);
    }

    public uint this[EffectTexture kind] => (uint)kind < (uint)textures.Length ? textures[(int)kind].Id : textures[0].Id;

    private static Texture2D Paint(EffectTexture kind)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Pixel centres from −1 to 1 across the picture.
            float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
            var (shade, alpha) = kind switch
            {
                EffectTexture.Hole => Hole(u, v),
                EffectTexture.Streak => (1f, Streak(u, v)),
                EffectTexture.Square => (1f, 1f),
                _ => (1f, SoftDot(u, v)),
            };
            int i = (y * Size + x) * 4;
            byte s = ToByte(shade);
            pixels[i] = s;
            pixels[i + 1] = s;
            pixels[i + 2] = s;
            pixels[i + 3] = ToByte(alpha);
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Full in the middle, falling smoothly to nothing at the rim.</summary>
    private static float SoftDot(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float t = Math.Clamp(1f - r, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A dark round core and a paler, uneven rim that thins out.</summary>
    private static (float Shade, float Alpha) Hole(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        float rim = 0.78f + 0.12f * MathF.Sin(angle * 5f) * MathF.Cos(angle * 3f + 1.3f);
        if (r < 0.38f) return (0.55f, 1f);
        if (r > rim) return (1f, 0f);
        float t = (r - 0.38f) / (rim - 0.38f);
        return (0.55f + 0.45f * t, 1f - t * t);
    }

    /// <summary>Soft across (v), tapered at both ends (u), brightest toward the head.</summary>
    private static float Streak(float u, float v)
    {
        float across = Math.Clamp(1f - MathF.Abs(v), 0f, 1f);
        float along = Math.Clamp(MathF.Min((u + 1f) * 1.5f, (1f - u) * 6f), 0f, 1f);
        return across * across * along;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
    }
}
