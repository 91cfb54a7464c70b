namespace Korvane.Platform.Animation;

/// <summary>
/// A key of a curve: the value at a time and the slopes (value per second) arriving and leaving.
/// An infinite slope on either side of a segment holds the earlier key's value until the next key.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>How a curve reads before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,
    /// <summary>The key range repeats.</summary>
    Loop,
    /// <summary>The key range runs forward, then backward, and so on.</summary>
    PingPong,
}

/// <summary>
/// A keyframed value over time, read by cubic Hermite interpolation between keys.
/// Keys stay sorted by time; adding a key at the time of an existing one replaces it.
/// </summary>
public sealed class KeyframeCurve
{
    private CurveKey[] keys;

    public KeyframeCurve(params CurveKey[] keys)
    {
        this.keys = Sanitise(keys ?? Array.Empty<CurveKey>());
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int KeyCount => keys.Length;
    public CurveKey this[int index] => keys[index];
    public ReadOnlySpan<CurveKey> Keys => keys;

    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key in time order (replacing one at the same time) and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            Log.Warn($"A curve key at {key.Time} with value {key.Value} is not a number; it was left out.");
            return -1;
        }
        int index = Array.FindIndex(keys, k => k.Time >= key.Time);
        if (index >= 0 && keys[index].Time == key.Time)
        {
            keys[index] = key;
        }
        else
        {
            if (index < 0) index = keys.Length;
            var grown = new CurveKey[keys.Length + 1];
            Array.Copy(keys, 0, grown, 0, index);
            grown[index] = key;
            Array.Copy(keys, index, grown, index + 1, keys.Length - index);
            keys = grown;
        }
        return index;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) return;
        var shrunk = new CurveKey[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>Gives every key the slopes of straight lines to its neighbours.</summary>
    public void SetLinearTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            float outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == keys.Length - 1) outSlope = inSlope;
            keys[i] = keys[i] with { InTangent = inSlope, OutTangent = outSlope };
        }
    }

    /// <summary>
    /// Smooth tangents: each inner key takes the slope between its neighbours (Catmull-Rom),
    /// the end keys are flat, so a two-key curve eases in and out.
    /// </summary>
    public void SetSmoothTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float slope = i > 0 && i < keys.Length - 1 ? Slope(keys[i - 1], keys[i + 1]) : 0f;
            keys[i] = keys[i] with { InTangent = slope, OutTangent = slope };
        }
    }

    /// <summary>The value at a time (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return k[0].Value;

        float first = k[0].Time, last = k[n - 1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrap);
        else if (time > last) time = Wrap(time, first, last, PostWrap);
        if (time <= first) return k[0].Value;
        if (time >= last) return k[n - 1].Value;

        // Largest i with k[i].Time <= time; the curve has at least two keys here.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    private static float Segment(in CurveKey a, in CurveKey b, float time)
    {
        float span = b.Time - a.Time;
        if (!(span > 0f)) return b.Value;
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static float Wrap(float time, float first, float last, CurveWrap wrap)
    {
        float range = last - first;
        if (!(range > 0f)) return first;
        return wrap switch
        {
            CurveWrap.Loop => first + MathX.Repeat(time - first, range),
            CurveWrap.PingPong => first + MathX.PingPong(time - first, range),
            _ => time,
        };
    }

    private static float Slope(in CurveKey a, in CurveKey b)
    {
        float span = b.Time - a.Time;
        return span > 0f ? (b.Value - a.Value) / span : 0f;
    }

    private static CurveKey[] Sanitise(CurveKey[] source)
    {
        var list = new List<CurveKey>(source.Length);
        foreach (var key in source)
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            {
                Log.Warn($"A curve key at {key.Time} with value {key.Value} is not a number; it was left out.");
                continue;
            }
            int same = list.FindIndex(k => k.Time == key.Time);
            if (same >= 0) list[same] = key;
            else list.Add(key);
        }
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return list.ToArray();
    }

    // ----- helpers for building curves -----

    /// <summary>The same value at every time.</summary>
    public static KeyframeCurve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>The same value from start to end (two keys, so the curve has a length).</summary>
    public static KeyframeCurve Constant(float start, float end, float value) =>
        new(new CurveKey(start, value), new CurveKey(end, value));

    /// <summary>A straight line between two keys.</summary>
    public static KeyframeCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        Linear((startTime, startValue), (endTime, endValue));

    /// <summary>Straight lines through the points.</summary>
    public static KeyframeCurve Linear(params (float Time, float Value)[] points)
    {
        var curve = FromPoints(points);
        curve.SetLinearTangents();
        return curve;
    }

    /// <summary>Eases from the start value to the end value with flat ends.</summary>
    public static KeyframeCurve Smooth(float startTime, float startValue, float endTime, float endValue) =>
        Smooth((startTime, startValue), (endTime, endValue));

    /// <summary>A smooth line through the points, flat at both ends (see <see cref="SetSmoothTangents"/>).</summary>
    public static KeyframeCurve Smooth(params (float Time, float Value)[] points)
    {
        var curve = FromPoints(points);
        curve.SetSmoothTangents();
        return curve;
    }

    /// <summary>Holds each value until the next point (for flags and counters).</summary>
    public static KeyframeCurve Stepped(params (float Time, float Value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
            keys[i] = new CurveKey(points[i].Time, points[i].Value, float.PositiveInfinity, float.PositiveInfinity);
        return new KeyframeCurve(keys);
    }

    private static KeyframeCurve FromPoints((float Time, float Value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new CurveKey(points[i].Time, points[i].Value);
        return new KeyframeCurve(keys);
    }
}
