using System.Numerics;

namespace Korvane.Platform;

/// <summary>Cuts a segment to an axis-aligned rectangle (Liang–Barsky).</summary>
internal static class SegmentClip
{
    /// <summary>
    /// The part of the segment a→b inside the rectangle, as the segment parameters
    /// <paramref name="t0"/> ≤ <paramref name="t1"/> in 0..1; false when the segment misses it.
    /// </summary>
    public static bool ToRectangle(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1) && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) && Clip(d.Y, max.Y - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }
}
