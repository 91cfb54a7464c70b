/*
 * Paints small pictures pixel by pixel and registers them under fixed names, which images then use
 * as their sprite. Register triggers PaintAll through a Lazy, so the names resolve only after the
 * first call and later calls cost nothing. A painter is a pure function from a pixel to a colour.
 * Most shapes are signed distances turned into soft alpha by Coverage, joined with Max,
 * intersected with Min, and layered with Over.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// The HUD's pictures, painted in code once and registered by name: crosshair, scope lens,
/// low-health vignette, round button faces, icons and banner plates. White pictures take the
/// colour of the image that draws them.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// These strings are the keys that images look pictures up by, so a new name also needs its own
    /// line in PaintAll.
    /// </summary>
    public const string Crosshair = "hud.crosshair";
    public const string Dot = "hud.dot";
    public const string ScopeLens = "hud.scope";
    public const string Vignette = "hud.vignette";
    public const string Circle = "hud.circle";
    public const string Ring = "hud.ring";
    public const string Heart = "hud.heart";
    public const string ShieldIcon = "hud.shield";
    public const string Coin = "hud.coin";
    public const string Grenade = "hud.grenade";
    public const string Glow = "hud.glow";
    public const string Skull = "hud.skull";
    public const string BannerGood = "hud.banner.good";
    public const string BannerWarn = "hud.banner.warn";
    public const string BannerGold = "hud.banner.gold";
    public const string BannerShield = "hud.banner.shield";

    /// <summary>
    /// The bool carries no meaning; Lazy is used to run PaintAll a single time, even when threads
    /// race. If painting throws, the same exception is thrown again on later calls, with no second
    /// attempt.
    /// </summary>
    private static readonly Lazy<bool> Painted = new(PaintAll);

    /// <summary>Registers every HUD picture (once per process).</summary>
    public static void Register() => _ = Painted.Value;

    private static bool PaintAll()
    {
        // The sizes given here must match the numbers inside the painters: 31.5, for example, is
        // the centre of a 64-pixel picture. Changing a size alone shifts or crops the shape.
        Sprites.Register(Sprite.Paint(Crosshair, 64, 64, PaintCrosshair));
        Sprites.Register(Sprite.Paint(Dot, 16, 16, (x, y) => Disc(x, y, 16, 3f, 4.6f)));
        Sprites.Register(Sprite.Paint(ScopeLens, 512, 512, PaintScope));
        Sprites.Register(Sprite.Paint(Vignette, 256, 144, PaintVignette));
        Sprites.Register(Sprite.Paint(Circle, 128, 128, (x, y) => Colour.White.WithAlpha(Coverage(62f - Distance(x, y, 128)))));
        Sprites.Register(Sprite.Paint(Ring, 128, 128, (x, y) =>
        {
            float d = Distance(x, y, 128);
            // The smaller of the two coverages keeps only what is inside radius 62 and outside 56,
            // a band 6 pixels wide.
            return Colour.White.WithAlpha(MathF.Min(Coverage(62f - d), Coverage(d - 56f)));
        }));
        Sprites.Register(Sprite.Paint(Heart, 64, 64, PaintHeart));
        Sprites.Register(Sprite.Paint(ShieldIcon, 64, 64, PaintShield));
        Sprites.Register(Sprite.Paint(Coin, 64, 64, PaintCoin));
        Sprites.Register(Sprite.Paint(Grenade, 64, 64, PaintGrenade));
        Sprites.Register(Sprite.Paint(Glow, 128, 64, PaintGlow));
        Sprites.Register(Sprite.Paint(Skull, 64, 64, PaintSkull));
        Sprites.Register(Sprite.Paint(BannerGood, 256, 32, (x, y) => PaintBanner(x, y, UiStyle.Toxic)));
        Sprites.Register(Sprite.Paint(BannerWarn, 256, 32, (x, y) => PaintBanner(x, y, UiStyle.Blood)));
        Sprites.Register(Sprite.Paint(BannerGold, 256, 32, (x, y) => PaintBanner(x, y, UiStyle.Gold)));
        Sprites.Register(Sprite.Paint(BannerShield, 256, 32, (x, y) => PaintBanner(x, y, UiStyle.Shield)));
        return true;
    }

    // 1 inside, 0 outside, a one-pixel soft edge at 0.
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float Distance(int x, int y, int size)
    {
        // The centre lies between pixels when the size is even: 31.5 for 64, so pixels 0 and 63
        // are equally far away and the shape comes out symmetrical.
        float c = (size - 1) * 0.5f;
        return MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
    }

    /// <summary>
    /// Blends two colours whose channels are not multiplied by alpha, hence the division by the
    /// joint alpha. White at 0.5 over black at 0.6 gives alpha 0.5 + 0.6 × 0.5 = 0.8 and a grey of
    /// 0.5 / 0.8 = 0.625.
    /// </summary>
    private static Colour Over(Colour top, Colour bottom)
    {
        float a = top.A + bottom.A * (1f - top.A);
        // Two fully clear pixels would otherwise divide by zero.
        if (a <= 0f) return Colour.Clear;
        float Mix(float t, float b) => (t * top.A + b * bottom.A * (1f - top.A)) / a;
        return new Colour(Mix(top.R, bottom.R), Mix(top.G, bottom.G), Mix(top.B, bottom.B), a);
    }

    private static Colour Disc(int x, int y, int size, float radius, float outline)
    {
        float d = Distance(x, y, size);
        // The shadow disc is larger than the white one, so it shows as a dark rim: for the dot,
        // between radius 3 and 4.6.
        var shadow = Colour.Black.WithAlpha(0.55f * Coverage(outline - d));
        return Over(Colour.White.WithAlpha(Coverage(radius - d)), shadow);
    }

    /// <summary>Four bars round an open centre, each with a dark outline so it reads on snow and on night.</summary>
    private static Colour PaintCrosshair(int x, int y)
    {
        // Absolute offsets fold the picture onto one quarter, so one bar per axis draws all four
        // arms.
        float dx = MathF.Abs(x - 31.5f), dy = MathF.Abs(y - 31.5f);
        float Bar(float along, float across, float half, float from, float to) =>
            MathF.Min(Coverage(half - across), MathF.Min(Coverage(along - from), Coverage(to - along)));
        float white = MathF.Max(Bar(dx, dy, 1.6f, 9f, 27f), Bar(dy, dx, 1.6f, 9f, 27f));
        // The same bars grown by 1.5 at the ends and 1.4 at the sides; the part not covered by
        // white is the outline.
        float dark = MathF.Max(Bar(dx, dy, 3f, 7.5f, 28.5f), Bar(dy, dx, 3f, 7.5f, 28.5f));
        return Over(Colour.White.WithAlpha(white), Colour.Black.WithAlpha(0.6f * dark));
    }

    /// <summary>A round lens: black beyond the rim, a thin reticle with thicker posts, darkening towards the edge.</summary>
    private static Colour PaintScope(int x, int y)
    {
        const float size = 512f, c = (size - 1) * 0.5f, rim = 246f;
        float dx = x - c, dy = y - c;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float outside = Coverage(d - rim);
        // Shading starts at 150 pixels from the centre and grows with the square: halfway to the
        // rim, at 198, it is 0.65 × 0.25, about 0.16.
        var edgeShade = Colour.Black.WithAlpha(0.65f * MathF.Pow(Math.Clamp((d - 150f) / (rim - 150f), 0f, 1f), 2f));
        var lens = Over(Colour.Black.WithAlpha(outside), edgeShade);

        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        // Hairlines that stop 6 pixels short of the centre, leaving the aiming point open.
        float thin = MathF.Max(
            MathF.Min(Coverage(0.9f - ay), Coverage(ax - 6f)),
            MathF.Min(Coverage(0.9f - ax), Coverage(ay - 6f)));
        // The vertical post uses the signed `dy`, not `ay`, and y grows downward, so there are
        // posts left, right and below but none above.
        float posts = MathF.Max(
            MathF.Min(Coverage(3.5f - ay), Coverage(ax - 120f)),
            MathF.Min(Coverage(3.5f - ax), Coverage(dy - 120f)));
        float dots = 0f;
        for (int i = 1; i <= 4; i++)
        {
            float step = i * 24f;
            // Dots at 24, 48, 72 and 96 pixels from the centre; this line marks the horizontal
            // arms and the next one the vertical.
            dots = MathF.Max(dots, Coverage(2.2f - MathF.Sqrt((ax - step) * (ax - step) + dy * dy)));
            dots = MathF.Max(dots, Coverage(2.2f - MathF.Sqrt(dx * dx + (ay - step) * (ay - step))));
        }
        // Cuts the reticle off 4 pixels inside the rim so that it does not touch the black
        // surround.
        float reticle = MathF.Max(MathF.Max(thin, posts), dots) * Coverage(rim - 4f - d);
        return Over(Colour.Black.WithAlpha(0.9f * reticle), lens);
    }

    /// <summary>A blood-red darkening round the edges of the screen, clear in the middle.</summary>
    private static Colour PaintVignette(int x, int y)
    {
        // Both axes are scaled to −1 to 1, so the clear middle is an ellipse that follows the
        // picture's shape.
        float u = (x + 0.5f) / 256f * 2f - 1f, v = (y + 0.5f) / 144f * 2f - 1f;
        float e = MathF.Sqrt(u * u + v * v);
        float t = Math.Clamp((e - 0.55f) / 0.8f, 0f, 1f);
        // The last factor is a smoothstep, which eases in and out. Halfway along a side, e is
        // about 1, t is 0.56 and the alpha about 0.5; in the corners it reaches 0.85.
        return new Colour(0.55f, 0.04f, 0.03f, 0.85f * t * t * (3f - 2f * t));
    }

    private static Colour PaintHeart(int x, int y)
    {
        // Flipped because rows count downward while the heart formula points up.
        float u = (x - 31.5f) / 26f, v = -(y - 33f) / 26f;
        // (u² + v² − 1)³ − u²v³ ≤ 0 is the heart; sampled four times per pixel for a soft edge.
        float inside = 0f;
        for (int sy = 0; sy < 2; sy++)
        for (int sx = 0; sx < 2; sx++)
        {
            // Samples sit a quarter pixel either side of the centre, so alpha moves in steps of
            // 0.25.
            float su = u + (sx - 0.5f) * 0.5f / 26f, sv = v + (sy - 0.5f) * 0.5f / 26f;
            float a = su * su + sv * sv - 1f;
            if (a * a * a - su * su * sv * sv * sv <= 0f) inside += 0.25f;
        }
        return Colour.White.WithAlpha(inside);
    }

    private static Colour PaintShield(int x, int y)
    {
        float u = MathF.Abs(x - 31.5f), v = y - 6f;
        // Straight sides down to v = 26, then a curve that closes at v = 56. At v = 41 the half
        // width is 24 × √0.5, about 17. Max keeps the root from going negative below the tip.
        float half = v < 26f ? 24f : 24f * MathF.Sqrt(MathF.Max(0f, 1f - (v - 26f) / 30f));
        float body = MathF.Min(Coverage(half - u), MathF.Min(Coverage(v), Coverage(56f - v)));
        float inner = MathF.Min(Coverage(half - 6f - u), MathF.Min(Coverage(v - 6f), Coverage(48f - v)));
        // The inner field, inset by 6, drops to 0.55 alpha, so the border stands out in a single
        // colour.
        return Colour.White.WithAlpha(body * (1f - 0.45f * inner));
    }

    private static Colour PaintCoin(int x, int y)
    {
        float d = Distance(x, y, 64);
        var rim = new Colour(0.75f, 0.55f, 0.16f).WithAlpha(Coverage(29f - d));
        var face = UiStyle.Gold.WithAlpha(Coverage(24f - d));
        // Adding 8 to both coordinates moves the highlight 8 pixels up and to the left.
        var shine = new Colour(1f, 0.93f, 0.7f).WithAlpha(0.5f * Coverage(9f - Distance(x + 8, y + 8, 64)));
        return Over(shine, Over(face, rim));
    }

    private static Colour PaintGrenade(int x, int y)
    {
        float body = Coverage(20f - MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 38f) * (y - 38f)));
        // The neck reaches down to y = 20 while the body starts at 18, so the overlap leaves no
        // seam.
        float neck = MathF.Min(MathF.Min(Coverage(x - 24f), Coverage(39f - x)), MathF.Min(Coverage(y - 10f), Coverage(20f - y)));
        float lever = MathF.Min(MathF.Min(Coverage(x - 38f), Coverage(48f - x)), MathF.Min(Coverage(y - 12f), Coverage(16f - y)));
        // Min with the body keeps the groove from spilling past its outline; it only halves the
        // alpha there.
        float groove = MathF.Min(Coverage(1.2f - MathF.Abs(y - 38f)), body);
        return Colour.White.WithAlpha(MathF.Max(MathF.Max(body, neck), lever) * (1f - 0.5f * groove));
    }

    /// <summary>A soft halo round a rounded rectangle, for the armour glow.</summary>
    private static Colour PaintGlow(int x, int y)
    {
        float qx = MathF.Max(MathF.Abs(x - 63.5f) - 44f, 0f), qy = MathF.Max(MathF.Abs(y - 31.5f) - 12f, 0f);
        // Distance to a rectangle 104 by 40 with corners of radius 8, negative inside.
        float d = MathF.Sqrt(qx * qx + qy * qy) - 8f;
        // The inside stays at a faint 0.18. The halo starts at 0.9 on the edge and has fallen to
        // about 0.18 again 8 pixels out.
        float a = d <= 0f ? 0.18f : MathF.Exp(-d * d / 40f) * 0.9f;
        return Colour.White.WithAlpha(a);
    }

    private static Colour PaintSkull(int x, int y)
    {
        // The factor 1.1 flattens the circle slightly, to a height of about 19 above its centre.
        float cranium = Coverage(20f - MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 28f) * (y - 28f) * 1.1f));
        float jaw = MathF.Min(MathF.Min(Coverage(x - 20f), Coverage(43f - x)), MathF.Min(Coverage(y - 36f), Coverage(54f - y)));
        float eyeL = Coverage(6f - MathF.Sqrt((x - 24f) * (x - 24f) + (y - 30f) * (y - 30f)));
        float eyeR = Coverage(6f - MathF.Sqrt((x - 39f) * (x - 39f) + (y - 30f) * (y - 30f)));
        float nose = MathF.Min(Coverage(2.5f - MathF.Abs(x - 31.5f)), MathF.Min(Coverage(y - 36f), Coverage(42f - y)));
        // Remainders keep their sign in C#, so Abs is needed left of the centre. Gaps fall on
        // pixels 31 and 32, then on single columns such as 25 and 38.
        float teeth = MathF.Min(Coverage(1f - MathF.Abs((x - 31.5f) % 6f)), MathF.Min(Coverage(y - 46f), Coverage(54f - y)));
        float solid = MathF.Max(cranium, jaw);
        // Eyes, nose and teeth are cut out of the alpha, so whatever lies behind the picture shows
        // through them.
        return Colour.White.WithAlpha(solid * (1f - MathF.Max(MathF.Max(eyeL, eyeR), MathF.Max(nose, teeth))));
    }

    /// <summary>A dark plate with a coloured stripe on its left edge.</summary>
    private static Colour PaintBanner(int x, int y, Colour accent)
    {
        // Returning first keeps the stripe at full colour, untouched by the shading and by the
        // light top row.
        if (x < 5) return accent;
        // Darkens from 1 in the top row to 0.75 in row 31, the last of a 32-high plate.
        float shade = 1f - 0.25f * y / 31f;
        var body = new Colour(0.105f * shade, 0.12f * shade, 0.145f * shade, 0.92f);
        if (y == 0) body = new Colour(0.2f, 0.22f, 0.26f, 0.95f);
        return body;
    }
}
