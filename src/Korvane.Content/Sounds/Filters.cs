/*
 * Filters sound one sample per Process call with two small recursive filters. A factory or setter
 * turns a frequency, clamped against the sample rate, into coefficients, and Process carries state
 * from one sample to the next, so samples must arrive in order and each signal needs its own
 * filter. Setters leave that state alone, which lets FormantVoice move its formants mid-sound.
 * Both types are mutable structs, so a copy runs on with separate state.
 */
namespace Korvane.Content.Sounds;

/// <summary>A one-pole low-pass (or high-pass as input minus low-pass): a gentle 6 dB per octave slope.</summary>
internal struct OnePole
{
    private float a;
    private float z;
    private readonly bool high;

    private OnePole(float hz, bool high)
    {
        this.high = high;
        a = 0f;
        z = 0f;
        SetCutoff(hz);
    }

    public static OnePole LowPass(float hz) => new(hz, high: false);
    public static OnePole HighPass(float hz) => new(hz, high: true);

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 1f, Synth.Rate * 0.49f);
        // The share of the gap to the input that z closes per sample; the clamp keeps it above 0
        // and at most about 0.954, so z never overshoots.
        a = 1f - MathF.Exp(-MathF.Tau * hz / Synth.Rate);
    }

    public float Process(float x)
    {
        z += a * (x - z);
        return high ? x - z : z;
    }
}

/// <summary>A second-order filter (the audio cookbook's forms), transposed direct form II.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }
    public static Biquad Peak(float hz, float q, float gainDb) { var f = new Biquad(); f.SetPeak(hz, q, gainDb); return f; }

    private static (float cos, float alpha) Prepare(float hz, float q)
    {
        // Holds w at 0.9 pi or less, so the sine and alpha stay positive and the na0 that Set
        // divides by cannot reach zero.
        hz = Math.Clamp(hz, 10f, Synth.Rate * 0.45f);
        q = MathF.Max(q, 0.05f);
        float w = MathF.Tau * hz / Synth.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }

    public void SetLowPass(float hz, float q = 0.707f)
    {
        var (c, alpha) = Prepare(hz, q);
        Set((1f - c) / 2f, 1f - c, (1f - c) / 2f, 1f + alpha, -2f * c, 1f - alpha);
    }

    public void SetHighPass(float hz, float q = 0.707f)
    {
        var (c, alpha) = Prepare(hz, q);
        Set((1f + c) / 2f, -(1f + c), (1f + c) / 2f, 1f + alpha, -2f * c, 1f - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float hz, float q)
    {
        var (c, alpha) = Prepare(hz, q);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * c, 1f - alpha);
    }

    public void SetPeak(float hz, float q, float gainDb)
    {
        var (c, alpha) = Prepare(hz, q);
        // The square root of the linear gain, as it acts once above and once below the fraction:
        // 12 dB gives about 2 here and 4 at the centre.
        float a = MathF.Pow(10f, gainDb / 40f);
        Set(1f + alpha * a, -2f * c, 1f - alpha * a, 1f + alpha / a, -2f * c, 1f - alpha / a);
    }

    private void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0;
        a1 = na1 / na0; a2 = na2 / na0;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Needs z2 from the previous sample, so it runs before z2 is overwritten.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
