namespace Korvane.Content.Sounds;

/// <summary>A resonant mode of a struck object: frequency, ring time constant (seconds) and level.</summary>
internal readonly record struct Mode(float Hz, float Tau, float Amp);

/// <summary>
/// The building blocks of the recipes. Each adds one layer into a buffer at a start time (seconds);
/// anything that would run past the end is cut.
/// </summary>
internal static class Layers
{
    /// <summary>
    /// A burst of noise through a filter chain (high-pass, low-pass and/or band-pass when their
    /// frequency is above 0), shaped by a linear attack and an exponential decay.
    /// </summary>
    public static void Noise(Span<float> dst, ref Noise noise, float start, float length, float gain,
        float attack, float tau, NoiseColor color = NoiseColor.White,
        float highPass = 0f, float lowPass = 0f, float band = 0f, float q = 1f)
    {
        int s0 = Synth.Frames(start);
        int n = Math.Min(Synth.Frames(length), dst.Length - s0);
        if (n <= 0) return;
        var hp = Biquad.HighPass(highPass > 0 ? highPass : 10f);
        var lp = Biquad.LowPass(lowPass > 0 ? lowPass : 20000f);
        var bp = Biquad.BandPass(band > 0 ? band : 1000f, q);
        int a = Math.Max(1, Synth.Frames(attack));
        float decay = Synth.DecayFactor(tau), env = 1f;
        // A short fade at the cut so a long tail never ends on a step.
        int tail = Math.Min(n / 4, Synth.Frames(0.01f));
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next(color);
            if (highPass > 0) x = hp.Process(x);
            if (lowPass > 0) x = lp.Process(x);
            if (band > 0) x = bp.Process(x);
            float e;
            if (i < a) e = i / (float)a;
            else { e = env; env *= decay; }
            if (i > n - tail) e *= (n - i) / (float)tail;
            dst[s0 + i] += x * e * gain;
        }
    }

    /// <summary>A sine whose pitch falls from <paramref name="fromHz"/> toward <paramref name="toHz"/> (the body "boom" of shots, kicks and thuds).</summary>
    public static void Thump(Span<float> dst, float start, float length, float gain, float fromHz, float toHz,
        float sweepTau, float tau, float attack = 0.002f)
    {
        int s0 = Synth.Frames(start);
        int n = Math.Min(Synth.Frames(length), dst.Length - s0);
        if (n <= 0) return;
        var osc = new Osc(0);
        float sweep = Synth.DecayFactor(sweepTau), k = 1f;
        float decay = Synth.DecayFactor(tau), env = 1f;
        int a = Math.Max(1, Synth.Frames(attack));
        int tail = Math.Min(n / 4, Synth.Frames(0.01f));
        for (int i = 0; i < n; i++)
        {
            float hz = toHz + (fromHz - toHz) * k;
            k *= sweep;
            float e = i < a ? i / (float)a : env;
            if (i >= a) env *= decay;
            if (i > n - tail) e *= (n - i) / (float)tail;
            dst[s0 + i] += osc.Sine(hz) * e * gain;
        }
    }

    /// <summary>Two-pole resonators struck at once: metal, wood, glass and stone ring by their modes.</summary>
    public static void Modes(Span<float> dst, float start, float gain, ReadOnlySpan<Mode> modes, float length = 2f)
    {
        int s0 = Synth.Frames(start);
        int max = Math.Min(Synth.Frames(length), dst.Length - s0);
        if (max <= 0) return;
        foreach (var m in modes)
        {
            if (m.Hz >= Synth.Rate * 0.45f) continue;
            float r = Synth.DecayFactor(m.Tau);
            float w = MathF.Tau * m.Hz / Synth.Rate;
            float c = 2f * r * MathF.Cos(w), r2 = r * r;
            // An impulse into the resonator, scaled so each mode peaks near its level.
            float y1 = MathF.Sin(w) * m.Amp * gain, y2 = 0f;
            int n = Math.Min(max, Synth.Frames(m.Tau * 7f));
            int tail = Math.Min(n / 4, Synth.Frames(0.005f));
            for (int i = 0; i < n; i++)
            {
                float y = c * y1 - r2 * y2;
                float e = i > n - tail ? (n - i) / (float)tail : 1f;
                dst[s0 + i] += y1 * e;
                y2 = y1;
                y1 = y;
            }
        }
    }

    /// <summary>
    /// Many tiny band-passed noise grains at random moments: gravel, debris, crumbling earth,
    /// chewing. The grains thin out over the length.
    /// </summary>
    public static void Grains(Span<float> dst, ref Noise noise, float start, float length, int count, float gain,
        float grainLength, float lowHz, float highHz, float q = 2f)
    {
        for (int g = 0; g < count; g++)
        {
            float u = noise.Unit();
            float at = start + length * u * u;
            float hz = lowHz * MathF.Pow(highHz / lowHz, noise.Unit());
            float level = gain * (0.3f + 0.7f * noise.Unit()) * (1f - 0.6f * u);
            Noise(dst, ref noise, at, grainLength * 3f, level, 0.0005f, grainLength, NoiseColor.White, band: hz, q: q);
        }
    }

    /// <summary>A rush of air: band-passed noise whose centre sweeps from <paramref name="fromHz"/> through <paramref name="peakHz"/> to <paramref name="toHz"/>.</summary>
    public static void Whoosh(Span<float> dst, ref Noise noise, float start, float length, float gain,
        float fromHz, float peakHz, float toHz, float peakAt = 0.45f, float q = 1.2f)
    {
        int s0 = Synth.Frames(start);
        int n = Math.Min(Synth.Frames(length), dst.Length - s0);
        if (n <= 0) return;
        var bp = Biquad.BandPass(fromHz, q);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            if ((i & 15) == 0)
            {
                float hz = x < peakAt
                    ? fromHz * MathF.Pow(peakHz / fromHz, x / peakAt)
                    : peakHz * MathF.Pow(toHz / peakHz, (x - peakAt) / (1f - peakAt));
                bp.SetBandPass(hz, q);
            }
            float e = Env.Hump(x * length, length, peakAt);
            dst[s0 + i] += bp.Process(noise.Pink()) * e * gain;
        }
    }

    /// <summary>A steady or gliding tone with soft ends (beeps, chimes, sirens).</summary>
    public static void Tone(Span<float> dst, float start, float length, float gain, float fromHz, float toHz,
        float attack = 0.005f, float release = 0.02f, Wave wave = Wave.Sine)
    {
        int s0 = Synth.Frames(start);
        int n = Math.Min(Synth.Frames(length), dst.Length - s0);
        if (n <= 0) return;
        var osc = new Osc(0);
        int a = Math.Max(1, Synth.Frames(attack)), r = Math.Max(1, Synth.Frames(release));
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float hz = fromHz * MathF.Pow(toHz / fromHz, x);
            float e = MathF.Min(1f, MathF.Min(i / (float)a, (n - i) / (float)r));
            float v = wave switch
            {
                Wave.Square => osc.Square(hz),
                Wave.Saw => osc.Saw(hz),
                Wave.Triangle => osc.Triangle(hz),
                _ => osc.Sine(hz),
            };
            dst[s0 + i] += v * e * gain;
        }
    }

    /// <summary>Bubbles: short sines whose pitch rises as they die away, at random moments.</summary>
    public static void Bubbles(Span<float> dst, ref Noise noise, float start, float length, int count, float gain,
        float lowHz, float highHz)
    {
        for (int b = 0; b < count; b++)
        {
            float at = start + length * noise.Unit();
            float hz = lowHz * MathF.Pow(highHz / lowHz, noise.Unit());
            float dur = 0.02f + 0.05f * noise.Unit() * (600f / hz);
            int s0 = Synth.Frames(at);
            int n = Math.Min(Synth.Frames(dur), dst.Length - s0);
            if (n <= 0) continue;
            var osc = new Osc(0);
            float level = gain * (0.4f + 0.6f * noise.Unit());
            for (int i = 0; i < n; i++)
            {
                float x = i / (float)n;
                float e = MathF.Min(1f, i / 40f) * (1f - x) * (1f - x);
                dst[s0 + i] += osc.Sine(hz * (1f + 0.9f * x)) * e * level;
            }
        }
    }
}

internal enum Wave { Sine, Square, Saw, Triangle }
