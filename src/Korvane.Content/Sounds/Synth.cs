namespace Korvane.Content.Sounds;

/// <summary>Sample-rate helpers and envelopes shared by the sound recipes.</summary>
internal static class Synth
{
    public const int Rate = Korvane.Platform.Audio.SoundMixer.SampleRate;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>Seconds at frame <paramref name="i"/>.</summary>
    public static float At(int i) => i / (float)Rate;

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float DecayFactor(float tau) => tau <= 0f ? 0f : MathF.Exp(-1f / (tau * Rate));

    /// <summary>A stable hash of a name, so every recipe draws its own repeatable noise.</summary>
    public static int Seed(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return (int)h;
    }

    /// <summary>Equal-loudness-ish pan for placing a mono part in a stereo mix: centre is 0.71 on both sides.</summary>
    public static void Balance(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    /// <summary>Semitones above A4 (440 Hz): MIDI note to frequency.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>Envelope shapes over time t in seconds.</summary>
internal static class Env
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain, hold while the gate is open, then release.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gate)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t <= gate) return level;
        float held = Adsr(gate, attack, decay, sustain, release, float.MaxValue);
        float r = (t - gate) / release;
        return r >= 1f ? 0f : held * (1f - r) * (1f - r);
    }

    /// <summary>A smooth hump from 0 to 1 and back over <paramref name="length"/> seconds, peaking at <paramref name="peakAt"/> (0..1).</summary>
    public static float Hump(float t, float length, float peakAt = 0.5f)
    {
        if (t <= 0f || t >= length) return 0f;
        float x = t / length;
        float u = x < peakAt ? x / peakAt : (1f - x) / (1f - peakAt);
        return u * u * (3f - 2f * u);
    }
}

/// <summary>An attack-decay-sustain-release envelope stepped one sample at a time (cheaper than <see cref="Env.Adsr"/> per sample).</summary>
internal struct Adsr
{
    private readonly int attack, decay, gate, release;
    private readonly float sustain;
    private int i;
    private float level, releaseFrom;

    public Adsr(float attackSeconds, float decaySeconds, float sustainLevel, float releaseSeconds, float gateSeconds)
    {
        attack = Math.Max(1, Synth.Frames(attackSeconds));
        decay = Math.Max(1, Synth.Frames(decaySeconds));
        release = Math.Max(1, Synth.Frames(releaseSeconds));
        gate = Synth.Frames(gateSeconds);
        sustain = sustainLevel;
        i = 0;
        level = releaseFrom = 0f;
    }

    public float Next()
    {
        if (i < gate)
        {
            if (i < attack) level = i / (float)attack;
            else if (i < attack + decay) level = 1f - (1f - sustain) * (i - attack) / decay;
            else level = sustain;
            releaseFrom = level;
        }
        else
        {
            float r = (i - gate) / (float)release;
            level = r >= 1f ? 0f : releaseFrom * (1f - r) * (1f - r);
        }
        i++;
        return level;
    }
}
