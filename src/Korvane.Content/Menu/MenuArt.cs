using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Menu;

/// <summary>
/// The menu's pictures, painted in code once and registered by name: a medal, a padlock, a star,
/// the star rows of the mission list (none to three of three filled) and the level pips of the
/// shop. White pictures take the colour of the image that draws them.
/// </summary>
public static class MenuArt
{
    public const string Medal = "menu.medal";
    public const string Lock = "menu.lock";
    public const string Star = "menu.star";
    public const string Pip = "menu.pip";
    public const string Shade = "menu.shade";
    /// <summary>The two looks of the equip buttons: chosen and not chosen.</summary>
    public const string EquipOn = "menu.equip.on", EquipOff = "menu.equip.off";
    public const int StarRows = 4;

    /// <summary>The star row with <paramref name="filled"/> of three stars filled.</summary>
    public static string StarRow(int filled) => "menu.stars" + Math.Clamp(filled, 0, StarRows - 1);

    /// <summary>The star rows by count: what the mission list's star array holds.</summary>
    public static string?[] StarRowNames()
    {
        var names = new string?[StarRows];
        for (int i = 0; i < StarRows; i++) names[i] = StarRow(i);
        return names;
    }

    private static readonly Lazy<bool> Painted = new(PaintAll);

    /// <summary>Registers every menu picture (once per process).</summary>
    public static void Register() => _ = Painted.Value;

    private static bool PaintAll()
    {
        Sprites.Register(Sprite.Paint(Medal, 64, 64, PaintMedal));
        Sprites.Register(Sprite.Paint(Lock, 64, 64, PaintLock));
        Sprites.Register(Sprite.Paint(Star, 64, 64, (x, y) => Colour.White.WithAlpha(StarCoverage(x + 0.5f, y + 0.5f, 32f, 32f, 29f))));
        Sprites.Register(Sprite.Paint(Pip, 32, 32, (x, y) => Colour.White.WithAlpha(Coverage(13f - Distance(x, y, 32)))));
        // A left-to-right darkening, behind the menu's panels over the 3D backdrop.
        Sprites.Register(Sprite.Paint(Shade, 256, 8, (x, _) => new Colour(0.04f, 0.05f, 0.06f, 0.92f * MathF.Pow(1f - x / 255f, 1.4f))));
        Sprites.Register(Sprite.Paint(EquipOn, 8, 8, (_, _) => UiStyle.Blood));
        Sprites.Register(Sprite.Paint(EquipOff, 8, 8, (_, _) => UiStyle.PanelEdge));
        for (int filled = 0; filled < StarRows; filled++)
        {
            int n = filled;
            Sprites.Register(Sprite.Paint(StarRow(n), 192, 64, (x, y) => PaintStarRow(x, y, n)));
        }
        return true;
    }

    private static Colour PaintMedal(int x, int y)
    {
        // Ribbon: two straps from the top into the disc.
        float strapL = MathF.Min(Coverage(6f - MathF.Abs((x - 22f) - (y - 4f) * 0.35f)), Coverage(30f - y));
        float strapR = MathF.Min(Coverage(6f - MathF.Abs((x - 42f) + (y - 4f) * 0.35f)), Coverage(30f - y));
        var ribbon = UiStyle.Blood.WithAlpha(MathF.Max(strapL, strapR) * Coverage(y - 1f));
        float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 40f) * (y - 40f));
        var rim = new Colour(0.62f, 0.45f, 0.12f).WithAlpha(Coverage(21f - d));
        var face = UiStyle.Gold.WithAlpha(Coverage(17f - d));
        var star = new Colour(1f, 0.95f, 0.75f).WithAlpha(StarCoverage(x + 0.5f, y + 0.5f, 32f, 40.5f, 11f));
        return Over(star, Over(face, Over(rim, ribbon)));
    }

    private static Colour PaintLock(int x, int y)
    {
        float px = x + 0.5f, py = y + 0.5f;
        // Body: a rounded box; shackle: a ring cut off below its middle.
        float qx = MathF.Max(MathF.Abs(px - 32f) - 17f, 0f), qy = MathF.Max(MathF.Abs(py - 42f) - 12f, 0f);
        float body = Coverage(4f - MathF.Sqrt(qx * qx + qy * qy));
        float r = MathF.Sqrt((px - 32f) * (px - 32f) + (py - 26f) * (py - 26f));
        float shackle = MathF.Min(MathF.Min(Coverage(14f - r), Coverage(r - 8f)), Coverage(30f - py));
        float hole = MathF.Min(Coverage(3.5f - MathF.Sqrt((px - 32f) * (px - 32f) + (py - 40f) * (py - 40f))), 1f);
        float slot = MathF.Min(Coverage(1.6f - MathF.Abs(px - 32f)), MathF.Min(Coverage(py - 40f), Coverage(48f - py)));
        float a = MathF.Max(body, shackle) * (1f - MathF.Max(hole, slot));
        return Colour.White.WithAlpha(a);
    }

    private static Colour PaintStarRow(int x, int y, int filled)
    {
        float px = x + 0.5f, py = y + 0.5f;
        for (int i = 0; i < 3; i++)
        {
            float cx = 32f + i * 64f;
            if (MathF.Abs(px - cx) > 32f) continue;
            float outer = StarCoverage(px, py, cx, 33f, 27f);
            if (i < filled) return UiStyle.Gold.WithAlpha(outer);
            float inner = StarCoverage(px, py, cx, 33f, 22f);
            return UiStyle.Ash.WithAlpha(0.85f * (outer - inner) + 0.18f * inner);
        }
        return Colour.Clear;
    }

    /// <summary>Coverage of a five-pointed star of outer radius <paramref name="radius"/> centred at (cx, cy), point up.</summary>
    private static float StarCoverage(float px, float py, float cx, float cy, float radius)
    {
        float dx = px - cx, dy = py - cy;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r < 1e-4f) return 1f;
        float angle = MathF.Atan2(dx, -dy); // 0 at the top point
        float sector = MathF.Tau / 5f;
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f); // 0 at a notch, sector/2 at a point
        float inner = radius * 0.45f;
        // The edge between a point (radius) and a notch (inner), straight in polar terms is close enough at icon sizes.
        float edge = inner + (radius - inner) * (a / (sector / 2f));
        return Coverage(edge - r);
    }

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float Distance(int x, int y, int size)
    {
        float c = (size - 1) * 0.5f;
        return MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
    }

    private static Colour Over(Colour top, Colour bottom)
    {
        float a = top.A + bottom.A * (1f - top.A);
        if (a <= 0f) return Colour.Clear;
        float Mix(float t, float b) => (t * top.A + b * bottom.A * (1f - top.A)) / a;
        return new Colour(Mix(top.R, bottom.R), Mix(top.G, bottom.G), Mix(top.B, bottom.B), a);
    }
}
