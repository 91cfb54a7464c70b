using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// The recon pictures of the five missions on the briefing panel, painted in code: each mission's
/// place as a dusk, overcast, firelit, dawn or snowy silhouette scene, seen through a slightly
/// grainy, vignetted surveillance lens. Registered as sprites "intro.mission1" … "intro.mission5".
/// </summary>
public static class MissionPictures
{
    public const int Width = 384;
    public const int Height = 216;

    private static readonly object Gate = new();
    private static readonly float[] Wheels = [0.09f, 0.33f, 0.5f, 0.75f];
    private static readonly (float Centre, float Width)[] Chambers = [(0.18f, 0.12f), (0.5f, 0.16f), (0.82f, 0.12f)];
    private static readonly (float X, float Y)[] Mines = [(0.22f, 0.8f), (0.36f, 0.9f), (0.1f, 0.93f), (0.47f, 0.76f), (0.58f, 0.86f)];
    private static readonly (float X, float Top, float Bottom)[] Masts = [(0.63f, 0.16f, 0.6f), (0.84f, 0.3f, 0.78f), (0.45f, 0.38f, 0.76f)];
    private static bool registered;

    /// <summary>Sprite name of mission <paramref name="mission"/>'s picture (1-based).</summary>
    public static string SpriteName(int mission) => $"intro.mission{mission}";

    /// <summary>Paints and registers the five pictures the first time it is called.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered) return;
            for (int m = 1; m <= MissionCatalogue.MissionCount; m++)
            {
                var scene = Painter(m);
                Sprites.Register(Sprite.Paint(SpriteName(m), Width, Height, (x, y) => Lens(scene, x, y)));
            }
            registered = true;
        }
    }

    private static Func<float, float, Colour> Painter(int mission) => mission switch
    {
        1 => Factory,
        2 => Railyard,
        3 => Caves,
        4 => Farmland,
        _ => RelayStation,
    };

    // ----- the lens: grain, scan lines and a vignette over every picture -----

    private static Colour Lens(Func<float, float, Colour> scene, int x, int y)
    {
        float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
        var c = scene(u, v);
        float dx = u - 0.5f, dy = (v - 0.5f) * 0.8f;
        float shade = 1f - 1.1f * (dx * dx + dy * dy);
        if (y % 3 == 0) shade *= 0.94f;
        shade *= 0.96f + 0.08f * Hash(x, y);
        return new Colour(Clamp(c.R * shade), Clamp(c.G * shade), Clamp(c.B * shade));
    }

    // ----- 1: the factory hall and yard at dusk -----

    private static Colour Factory(float u, float v)
    {
        var c = Sky(v, Hex("#3B2A4D"), Hex("#F2A65A"), 0.64f);
        c = Glow(c, u, v, 0.74f, 0.52f, 0.07f, Hex("#FFE0A8"), 0.22f);
        var dark = Hex("#1A1718");
        // Smoke drifting from the chimneys.
        for (int i = 0; i < 5; i++)
        {
            c = Puff(c, u, v, 0.2f + i * 0.035f, 0.15f - i * 0.025f, 0.03f + i * 0.008f, Hex("#5A4B55"), 0.55f - i * 0.08f);
            c = Puff(c, u, v, 0.52f + i * 0.03f, 0.19f - i * 0.022f, 0.025f + i * 0.007f, Hex("#5A4B55"), 0.5f - i * 0.08f);
        }
        float roof = 0.42f - 0.06f * Frac((u - 0.06f) / 0.09f);
        bool hall = u > 0.06f && u < 0.62f && v > roof;
        bool chimney = (u > 0.18f && u < 0.22f && v > 0.17f) || (u > 0.5f && u < 0.535f && v > 0.21f);
        bool shed = u > 0.66f && u < 0.96f && v > 0.58f;
        if (hall || chimney || shed) c = dark;
        // Lit windows along the hall.
        if (u > 0.08f && u < 0.6f && v > 0.54f && v < 0.58f && Frac((u - 0.08f) / 0.06f) < 0.42f) c = Hex("#C98B3A");
        if (v > 0.72f) c = Colour.Lerp(Hex("#2C2722"), Hex("#171412"), (v - 0.72f) / 0.28f);
        // The gate's bars across the yard.
        if (u > 0.62f && v > 0.6f && v < 0.73f && Frac(u / 0.022f) < 0.22f) c = Hex("#0F0D0D");
        if (u > 0.62f && MathF.Abs(v - 0.61f) < 0.006f) c = Hex("#0F0D0D");
        return c;
    }

    // ----- 2: wagons, a signal tower and the bomb between two wagons -----

    private static Colour Railyard(float u, float v)
    {
        var c = Sky(v, Hex("#4E5B68"), Hex("#A8B1B6"), 0.62f);
        c = Puff(c, u, v, 0.3f, 0.16f, 0.16f, Hex("#6B7682"), 0.35f);
        c = Puff(c, u, v, 0.7f, 0.1f, 0.2f, Hex("#6B7682"), 0.3f);
        if (v > 0.7f) c = Colour.Lerp(Hex("#47443E"), Hex("#2A2926"), (v - 0.7f) / 0.3f);
        // Sleepers and rails.
        if (v > 0.8f && v < 0.9f && Frac(u / 0.045f) < 0.3f) c = Hex("#3A3128");
        if (MathF.Abs(v - 0.82f) < 0.006f || MathF.Abs(v - 0.88f) < 0.007f) c = Hex("#8A8478");
        // Two wagons with ribbed sides.
        if (Box(u, v, 0.04f, 0.46f, 0.38f, 0.75f)) c = Frac(u / 0.03f) < 0.15f ? Hex("#4A251E") : Hex("#6A3327");
        if (Box(u, v, 0.45f, 0.48f, 0.8f, 0.75f)) c = Frac(u / 0.03f) < 0.15f ? Hex("#253036") : Hex("#34434A");
        foreach (float w in Wheels)
            if (Disc(u, v, w, 0.77f, 0.03f)) c = Hex("#141414");
        // The signal tower: a lattice mast with a lamp box.
        bool mast = u > 0.865f && u < 0.895f && v > 0.16f && v < 0.78f;
        bool lattice = mast && (Frac((v + (u - 0.865f)) / 0.05f) < 0.25f || u < 0.872f || u > 0.888f);
        if (lattice || Box(u, v, 0.835f, 0.1f, 0.925f, 0.18f)) c = Hex("#1B1F22");
        c = Glow(c, u, v, 0.88f, 0.14f, 0.012f, Hex("#FF4A3A"), 0.05f);
        // The bomb, blinking red between the wagons.
        if (Box(u, v, 0.4f, 0.66f, 0.435f, 0.72f)) c = Hex("#111111");
        c = Glow(c, u, v, 0.4175f, 0.675f, 0.008f, Hex("#FF2A1A"), 0.05f);
        return c;
    }

    // ----- 3: three firelit cave chambers and the villain in the middle one -----

    private static Colour Caves(float u, float v)
    {
        var rock = Colour.Lerp(Hex("#2A1F18"), Hex("#140F0C"), Noise(u * 40f, v * 24f) * 0.7f);
        var c = rock;
        foreach (var (centre, width) in Chambers)
        {
            float d = (u - centre) / width;
            float top = 0.34f + 0.16f * d * d;
            if (MathF.Abs(d) < 1f && v > top && v < 0.84f)
            {
                float depth = (v - top) / (0.84f - top);
                c = Colour.Lerp(Hex("#3A1D10"), Hex("#D2712F"), depth * (1f - 0.6f * MathF.Abs(d)));
            }
        }
        // Stalactites hanging from the roof.
        for (int i = 0; i < 14; i++)
        {
            float x = 0.03f + i * 0.072f + 0.02f * Hash(i, 7);
            float length = 0.1f + 0.14f * Hash(i, 3);
            if (v < length && MathF.Abs(u - x) < 0.018f * (1f - v / length)) c = Hex("#0E0A08");
        }
        // The villain's silhouette, arms out.
        if (Disc(u, v, 0.5f, 0.57f, 0.024f) || Box(u, v, 0.482f, 0.595f, 0.518f, 0.76f)
            || (MathF.Abs(v - 0.62f - (MathF.Abs(u - 0.5f) - 0.02f) * 0.8f) < 0.008f && MathF.Abs(u - 0.5f) < 0.07f)
            || Box(u, v, 0.485f, 0.76f, 0.497f, 0.84f) || Box(u, v, 0.503f, 0.76f, 0.515f, 0.84f))
            c = Hex("#0B0706");
        if (v > 0.84f) c = Colour.Lerp(Hex("#2E231B"), Hex("#120D0A"), (v - 0.84f) / 0.16f);
        return c;
    }

    // ----- 4: fields at dawn, the barn with the hostage, mines on the approach -----

    private static Colour Farmland(float u, float v)
    {
        var c = Sky(v, Hex("#5F7898"), Hex("#EBC79C"), 0.56f);
        c = Glow(c, u, v, 0.3f, 0.56f, 0.05f, Hex("#FFE8C0"), 0.25f);
        if (v > 0.56f)
        {
            // Furrows narrowing towards the horizon.
            float row = 0.06f / (v - 0.5f);
            c = Frac(row) < 0.5f ? Hex("#5B6B3A") : Hex("#4A5830");
            c = Colour.Lerp(c, Hex("#2E3620"), (v - 0.56f) / 0.44f * 0.6f);
        }
        // The barn: a gambrel roof over a dark red body.
        float half = MathF.Abs(u - 0.68f);
        float roof = half < 0.07f ? 0.27f + half * 0.6f : 0.31f + (half - 0.07f) * 1.9f;
        if (half < 0.13f && v > roof && v < 0.62f) c = Hex("#5E231D");
        if (Box(u, v, 0.655f, 0.5f, 0.705f, 0.62f)) c = Hex("#2A0F0C");
        if (half < 0.13f && v > roof && v < roof + 0.012f) c = Hex("#2B2B2B");
        // A tree and the fence.
        if (Disc(u, v, 0.11f, 0.4f, 0.075f) || Disc(u, v, 0.16f, 0.44f, 0.06f) || Box(u, v, 0.125f, 0.44f, 0.14f, 0.6f))
            c = Hex("#1F2618");
        if (u < 0.5f && ((v > 0.57f && v < 0.66f && Frac(u / 0.045f) < 0.12f) || MathF.Abs(v - 0.6f) < 0.005f))
            c = Hex("#2A2119");
        // The mines' red lights.
        foreach (var (x, y) in Mines)
            c = Glow(c, u, v, x, y, 0.007f, Hex("#FF3322"), 0.035f);
        return c;
    }

    // ----- 5: the relay station on a snowy ridge, antennas against the mountains -----

    private static Colour RelayStation(float u, float v)
    {
        var c = Sky(v, Hex("#7895B4"), Hex("#DCE7EF"), 0.56f);
        float far = 0.36f + 0.07f * MathF.Sin(u * 9f + 1f) + 0.04f * MathF.Sin(u * 23f);
        float near = 0.5f + 0.06f * MathF.Sin(u * 6f + 3f) + 0.025f * MathF.Sin(u * 17f + 1f);
        if (v > far) c = Hex("#A7B9CC");
        if (v > near) c = v < near + 0.04f ? Hex("#F1F5F8") : Hex("#7C8B9A");
        if (v > 0.74f) c = Colour.Lerp(Hex("#EEF3F7"), Hex("#C3D1DD"), (v - 0.74f) / 0.26f);
        // The station hut and its masts.
        if (Box(u, v, 0.56f, 0.6f, 0.76f, 0.78f)) c = Hex("#3C4752");
        if (Box(u, v, 0.56f, 0.58f, 0.76f, 0.6f)) c = Hex("#F4F7FA");
        foreach (var (x, top, bottom) in Masts)
        {
            if (MathF.Abs(u - x) < 0.004f && v > top && v < bottom) c = Hex("#2B323A");
            if (MathF.Abs(u - x) < 0.02f && v > top && v < bottom && Frac((v - top) / 0.06f) < 0.07f) c = Hex("#2B323A");
        }
        if (Disc(u, v, 0.655f, 0.25f, 0.028f) && u > 0.64f) c = Hex("#5B6670");
        c = Glow(c, u, v, 0.63f, 0.155f, 0.007f, Hex("#FF3B30"), 0.03f);
        c = Glow(c, u, v, 0.7f, 0.66f, 0.01f, Hex("#FF5A3A"), 0.03f);
        // Falling snow.
        int sx = (int)(u * Width), sy = (int)(v * Height);
        if (Hash(sx / 2, sy / 2) > 0.985f) c = Colour.Lerp(c, Colour.White, 0.8f);
        return c;
    }

    // ----- shapes and colours -----

    private static Colour Sky(float v, Colour top, Colour horizon, float horizonAt) =>
        Colour.Lerp(top, horizon, MathF.Pow(Math.Clamp(v / horizonAt, 0f, 1f), 1.6f));

    /// <summary>A bright core with a soft halo round it.</summary>
    private static Colour Glow(Colour c, float u, float v, float x, float y, float core, Colour colour, float halo)
    {
        float d = MathF.Sqrt(Sq((u - x) * Width / Height) + Sq(v - y));
        if (d < core) return colour;
        return halo <= 0f ? c : Colour.Lerp(c, colour, MathF.Max(0f, 1f - (d - core) / halo) * 0.6f);
    }

    /// <summary>A soft round cloud of a colour.</summary>
    private static Colour Puff(Colour c, float u, float v, float x, float y, float radius, Colour colour, float strength)
    {
        float d = MathF.Sqrt(Sq((u - x) * Width / Height) + Sq(v - y)) / radius;
        return d >= 1f ? c : Colour.Lerp(c, colour, (1f - d * d) * MathF.Max(0f, strength));
    }

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u > x0 && u < x1 && v > y0 && v < y1;

    private static bool Disc(float u, float v, float x, float y, float radius) =>
        Sq((u - x) * Width / Height) + Sq(v - y) < radius * radius;

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Sq(float x) => x * x;

    private static float Clamp(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>Smooth value noise in [0, 1): the hash of the lattice corners, blended.</summary>
    private static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float top = Hash(ix, iy) + (Hash(ix + 1, iy) - Hash(ix, iy)) * fx;
        float bottom = Hash(ix, iy + 1) + (Hash(ix + 1, iy + 1) - Hash(ix, iy + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for a pair of integers.</summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
    }

    // Painting asks for the same few colours per pixel; each is parsed once (under the register lock).
    private static readonly Dictionary<string, Colour> Parsed = new(StringComparer.Ordinal);

    private static Colour Hex(string hex)
    {
        if (!Parsed.TryGetValue(hex, out var c)) Parsed[hex] = c = Colour.FromHex(hex);
        return c;
    }
}
