namespace Korvane.Content.Sounds;

/// <summary>The first three resonances of the vocal tract for a vowel (Hz), with their bandwidths.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3, float B1 = 90f, float B2 = 110f, float B3 = 160f)
{
    public static readonly Vowel A = new(730, 1090, 2440);
    public static readonly Vowel Ae = new(660, 1720, 2410);
    public static readonly Vowel E = new(530, 1840, 2480);
    public static readonly Vowel I = new(270, 2290, 3010);
    public static readonly Vowel O = new(570, 840, 2410);
    public static readonly Vowel U = new(300, 870, 2240);
    public static readonly Vowel Uh = new(640, 1190, 2390);
    public static readonly Vowel Er = new(490, 1350, 1690);

    public static Vowel Lerp(Vowel a, Vowel b, float t) => new(
        a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t,
        a.B1 + (b.B1 - a.B1) * t, a.B2 + (b.B2 - a.B2) * t, a.B3 + (b.B3 - a.B3) * t);
}

/// <summary>How one utterance sounds: pitch and loudness over its length, vowels, and voice quality.</summary>
internal sealed class VoiceShape
{
    public float Seconds = 0.5f;
    /// <summary>Pitch in Hz over normalised time 0..1.</summary>
    public Func<float, float> Pitch = _ => 150f;
    /// <summary>Loudness over normalised time 0..1.</summary>
    public Func<float, float> Loudness = x => Env.Hump(x, 1f, 0.2f);
    /// <summary>Vowels at normalised times, blended in between.</summary>
    public (float At, Vowel Vowel)[] Vowels = { (0f, Vowel.A) };
    /// <summary>Voiced part (0 = whisper).</summary>
    public float Voicing = 1f;
    /// <summary>Breath noise level relative to the voice.</summary>
    public float Breath = 0.08f;
    /// <summary>Random wander of the pitch, as a fraction.</summary>
    public float Jitter = 0.01f;
    /// <summary>Growl: every other glottal pulse weakened and a rough amplitude flutter (monsters, strain).</summary>
    public float Roughness;
    public float FlutterHz = 32f;
    /// <summary>Formant scale: above 1 a smaller head (women, dogs), below 1 a bigger one (monsters).</summary>
    public float FormantScale = 1f;
    public float Vibrato;
    public float VibratoHz = 5.5f;
    /// <summary>Spectral tilt: cutoff of a low-pass on the glottal source (lower = duller voice).</summary>
    public float Brightness = 3500f;
    public int Seed = 1;
}

/// <summary>
/// A source-filter voice: a band-limited pulse train (plus breath noise) through three formant
/// band-passes that glide between vowels. Good enough for grunts, screams, barks and laughs.
/// </summary>
internal static class FormantVoice
{
    public static void Render(Span<float> dst, float start, VoiceShape v, float gain = 1f)
    {
        int s0 = Synth.Frames(start);
        int n = Math.Min(Synth.Frames(v.Seconds), dst.Length - s0);
        if (n <= 0) return;
        var noise = new Noise(v.Seed);
        var osc = new Osc(0);
        var tilt = OnePole.LowPass(v.Brightness);
        Biquad f1 = default, f2 = default, f3 = default;
        float wander = 0f, flutter = 0f;
        var flutterOsc = new Osc(0);
        var vibratoOsc = new Osc(0.25);
        bool oddPulse = false;
        double lastPhase = 0;

        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            if ((i & 31) == 0)
            {
                var vw = VowelAt(v.Vowels, x);
                float s = v.FormantScale;
                f1.SetBandPass(vw.F1 * s, vw.F1 * s / vw.B1);
                f2.SetBandPass(vw.F2 * s, vw.F2 * s / vw.B2);
                f3.SetBandPass(vw.F3 * s, vw.F3 * s / vw.B3);
                wander += (noise.White() * 2f - wander) * 0.05f;
                flutter = v.Roughness > 0 ? 0.5f + 0.5f * noise.White() : 0f;
            }
            float hz = v.Pitch(x) * (1f + v.Jitter * wander);
            if (v.Vibrato > 0f) hz *= 1f + v.Vibrato * vibratoOsc.Sine(v.VibratoHz);

            float pulse = osc.Saw(hz);
            if (osc.Phase < lastPhase) oddPulse = !oddPulse;
            lastPhase = osc.Phase;
            if (v.Roughness > 0f)
            {
                float am = 1f - v.Roughness * (0.5f + 0.5f * flutterOsc.Sine(v.FlutterHz * (0.8f + 0.4f * flutter)));
                pulse *= am * (oddPulse ? 1f - 0.6f * v.Roughness : 1f);
            }
            float source = tilt.Process(pulse) * v.Voicing + noise.White() * v.Breath;
            float y = f1.Process(source) + 0.6f * f2.Process(source) + 0.3f * f3.Process(source);
            dst[s0 + i] += y * v.Loudness(x) * gain;
        }
    }

    private static Vowel VowelAt((float At, Vowel Vowel)[] keys, float x)
    {
        if (keys.Length == 1 || x <= keys[0].At) return keys[0].Vowel;
        for (int k = 1; k < keys.Length; k++)
        {
            if (x <= keys[k].At)
            {
                float t = (x - keys[k - 1].At) / MathF.Max(1e-6f, keys[k].At - keys[k - 1].At);
                return Vowel.Lerp(keys[k - 1].Vowel, keys[k].Vowel, t);
            }
        }
        return keys[^1].Vowel;
    }
}
