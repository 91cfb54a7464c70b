namespace Korvane.Content.Sounds;

/// <summary>Whole-buffer processing: filters, drive, echo, reverb, mixing, fades, normalising, loops.</summary>
internal static class Fx
{
    public static void LowPass(Span<float> s, float hz, float q = 0.707f)
    {
        var f = Biquad.LowPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    public static void HighPass(Span<float> s, float hz, float q = 0.707f)
    {
        var f = Biquad.HighPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    public static void BandPass(Span<float> s, float hz, float q)
    {
        var f = Biquad.BandPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    /// <summary>Soft saturation: tanh of the driven signal, scaled back so a full-scale input stays near full scale.</summary>
    public static void Drive(Span<float> s, float drive)
    {
        if (drive <= 0f) return;
        float norm = 1f / SoftClip(drive);
        for (int i = 0; i < s.Length; i++) s[i] = SoftClip(s[i] * drive) * norm;
    }

    /// <summary>A rational stand-in for tanh: the same soft knee, a fraction of the cost, exactly ±1 beyond ±3.</summary>
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Multiplies by <paramref name="gain"/>.</summary>
    public static void Scale(Span<float> s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from frame <paramref name="at"/>, cut at the end.</summary>
    public static void Add(Span<float> dst, ReadOnlySpan<float> src, int at, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int k = at + i;
            if (k < 0) continue;
            if (k >= dst.Length) break;
            dst[k] += src[i] * gain;
        }
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float max = Peak(s);
        if (max < 1e-9f) return;
        Scale(s, peak / max);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        return max;
    }

    /// <summary>Raised-cosine fade in over the first frames and out over the last (mono or interleaved).</summary>
    public static void Fade(Span<float> s, float inSeconds, float outSeconds, int channels = 1)
    {
        int frames = s.Length / channels;
        int fin = Math.Min(Synth.Frames(inSeconds), frames);
        int fout = Math.Min(Synth.Frames(outSeconds), frames);
        for (int i = 0; i < fin; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fin);
            for (int c = 0; c < channels; c++) s[i * channels + c] *= g;
        }
        for (int i = 0; i < fout; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fout);
            int k = frames - 1 - i;
            for (int c = 0; c < channels; c++) s[k * channels + c] *= g;
        }
    }

    /// <summary>Feedback echo: repeats after <paramref name="delaySeconds"/>, each <paramref name="feedback"/> as loud, darkened a little.</summary>
    public static void Echo(Span<float> s, float delaySeconds, float feedback, float wet, float damping = 0.3f)
    {
        int d = Math.Max(1, Synth.Frames(delaySeconds));
        var line = new float[d];
        int p = 0;
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float delayed = line[p];
            lp += (delayed - lp) * (1f - damping);
            line[p] = s[i] + lp * feedback;
            s[i] += delayed * wet;
            if (++p == d) p = 0;
        }
    }

    /// <summary>Mono room reverb (see <see cref="Reverb"/>) mixed in at <paramref name="wet"/>.</summary>
    public static void Reverb(Span<float> s, float room, float damping, float wet)
    {
        var r = new Reverb(room, damping, 0);
        for (int i = 0; i < s.Length; i++) s[i] += r.Process(s[i]) * wet;
    }

    /// <summary>Removes a constant offset with a 20 Hz high-pass.</summary>
    public static void RemoveDc(Span<float> s) => HighPass(s, 20f, 0.5f);

    /// <summary>
    /// Turns a buffer into a seamless loop: its last <paramref name="crossfadeSeconds"/> are
    /// faded into its beginning (equal power) and cut off. Mono or interleaved.
    /// </summary>
    public static float[] CrossfadeLoop(float[] s, float crossfadeSeconds, int channels = 1)
    {
        int frames = s.Length / channels;
        int x = Math.Min(Synth.Frames(crossfadeSeconds), frames / 2);
        int keep = frames - x;
        var result = new float[keep * channels];
        Array.Copy(s, result, result.Length);
        for (int i = 0; i < x; i++)
        {
            float t = (i + 0.5f) / x;
            float gIn = MathF.Sin(t * MathF.PI / 2f), gOut = MathF.Cos(t * MathF.PI / 2f);
            for (int c = 0; c < channels; c++)
                result[i * channels + c] = s[i * channels + c] * gIn + s[(keep + i) * channels + c] * gOut;
        }
        return result;
    }

    /// <summary>
    /// Rotates a seamless loop so it begins at its quietest frame (in every channel at once)
    /// from <paramref name="searchBeforeSeconds"/> before its start to
    /// <paramref name="searchAfterSeconds"/> after it. Starting a little early keeps the first
    /// downbeat whole; the loop point then falls near a zero crossing, so it starts and wraps
    /// without a click.
    /// </summary>
    public static float[] StartAtQuietPoint(float[] s, float searchBeforeSeconds, float searchAfterSeconds, int channels = 1)
    {
        int frames = s.Length / channels;
        if (frames < 2) return s;
        int before = Math.Min(Synth.Frames(searchBeforeSeconds), frames - 1);
        int after = Math.Min(Synth.Frames(searchAfterSeconds), frames - 1);
        int best = 0;
        float bestLevel = float.MaxValue;
        for (int c = -before; c <= after; c++)
        {
            int i = (c + frames) % frames;
            int prev = (i - 1 + frames) % frames;
            // Quiet here and at the frame before it (the loop's new last frame).
            float level = 0f;
            for (int ch = 0; ch < channels; ch++)
                level = MathF.Max(level, MathF.Max(MathF.Abs(s[i * channels + ch]), MathF.Abs(s[prev * channels + ch])));
            if (level < bestLevel) { bestLevel = level; best = i; }
        }
        if (best == 0) return s;
        var result = new float[s.Length];
        int head = (frames - best) * channels;
        Array.Copy(s, best * channels, result, 0, head);
        Array.Copy(s, 0, result, head, best * channels);
        return result;
    }
}

/// <summary>
/// A small Schroeder room: four damped feedback combs in parallel into two all-passes. Cheap and
/// dense enough to place dry sounds in a space. The state carries over between calls, so a loop
/// can be run through twice to start its second pass with the tail of its end.
/// </summary>
internal sealed class Reverb
{
    private readonly float[] c0, c1, c2, c3, a0, a1, e0, e1;
    private int p0, p1, p2, p3, q0, q1, u0, u1;
    private float s0, s1, s2, s3;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="room">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    /// <param name="spread">Extra delay in samples for a second, decorrelated channel.</param>
    public Reverb(float room, float damping, int spread)
    {
        feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        this.damping = Math.Clamp(damping, 0f, 1f);
        c0 = new float[1557 + spread];
        c1 = new float[1617 + spread];
        c2 = new float[1491 + spread];
        c3 = new float[1422 + spread];
        a0 = new float[556 + spread];
        a1 = new float[441 + spread];
        e0 = new float[556 + spread + 23];
        e1 = new float[441 + spread + 23];
    }

    /// <summary>
    /// Two decorrelated outputs from one comb bank: the left through the usual all-passes, the
    /// right through a second pair a little longer (about the cost of one and a half rooms).
    /// </summary>
    public void ProcessStereo(float x, out float left, out float right)
    {
        float input = x * 0.15f, d = damping, fb = feedback, keep = 1f - d;
        float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3];
        s0 = y0 * keep + s0 * d; c0[p0] = input + s0 * fb; if (++p0 == c0.Length) p0 = 0;
        s1 = y1 * keep + s1 * d; c1[p1] = input + s1 * fb; if (++p1 == c1.Length) p1 = 0;
        s2 = y2 * keep + s2 * d; c2[p2] = input + s2 * fb; if (++p2 == c2.Length) p2 = 0;
        s3 = y3 * keep + s3 * d; c3[p3] = input + s3 * fb; if (++p3 == c3.Length) p3 = 0;
        float sum = y0 + y1 + y2 + y3;
        float l = sum, r = sum;
        float b = a0[q0]; a0[q0] = l + b * 0.5f; l = b - l; if (++q0 == a0.Length) q0 = 0;
        b = a1[q1]; a1[q1] = l + b * 0.5f; l = b - l; if (++q1 == a1.Length) q1 = 0;
        b = e0[u0]; e0[u0] = r + b * 0.5f; r = b - r; if (++u0 == e0.Length) u0 = 0;
        b = e1[u1]; e1[u1] = r + b * 0.5f; r = b - r; if (++u1 == e1.Length) u1 = 0;
        left = l;
        right = r;
    }

    public float Process(float x)
    {
        float input = x * 0.15f, d = damping, fb = feedback, keep = 1f - d;
        float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3];
        s0 = y0 * keep + s0 * d; c0[p0] = input + s0 * fb; if (++p0 == c0.Length) p0 = 0;
        s1 = y1 * keep + s1 * d; c1[p1] = input + s1 * fb; if (++p1 == c1.Length) p1 = 0;
        s2 = y2 * keep + s2 * d; c2[p2] = input + s2 * fb; if (++p2 == c2.Length) p2 = 0;
        s3 = y3 * keep + s3 * d; c3[p3] = input + s3 * fb; if (++p3 == c3.Length) p3 = 0;
        float sum = y0 + y1 + y2 + y3;
        float b = a0[q0]; a0[q0] = sum + b * 0.5f; sum = b - sum; if (++q0 == a0.Length) q0 = 0;
        b = a1[q1]; a1[q1] = sum + b * 0.5f; sum = b - sum; if (++q1 == a1.Length) q1 = 0;
        return sum;
    }
}
