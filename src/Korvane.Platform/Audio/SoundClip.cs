namespace Korvane.Platform.Audio;

/// <summary>
/// A piece of sound held in memory: float samples in [-1, 1], one or two channels interleaved
/// (left, right, left, ...). Clips are immutable once made, so any number of sources may play
/// one at the same time, from any thread.
/// </summary>
public sealed class SoundClip
{
    private readonly float[] data;

    /// <summary>
    /// Makes a clip over <paramref name="samples"/> (taken over, not copied). Samples that are
    /// not finite are written as silence and reported in the log.
    /// </summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, a sample rate of 0 or
    /// less, or a sample count that does not fill whole frames.</exception>
    public SoundClip(string name, float[] samples, int channels = 1, int sampleRate = SoundMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {channels} channels; only 1 or 2 are supported.", nameof(channels));
        if (sampleRate <= 0)
            throw new ArgumentException($"Audio clip '{name}': sample rate {sampleRate} is not positive.", nameof(sampleRate));
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));

        int bad = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) { samples[i] = 0f; bad++; }
        }
        if (bad > 0) Log.Warn($"Audio clip '{name}': {bad} samples were not numbers and are silent.");

        Name = name ?? "";
        Channels = channels;
        SampleRate = sampleRate;
        data = samples;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Frames per second; the clips the game makes use <see cref="SoundMixer.SampleRate"/>.</summary>
    public int SampleRate { get; }

    /// <summary>Length in frames (one sample per channel), the unit of a source's time in samples.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => data;

    internal float[] Data => data;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch)";
}
