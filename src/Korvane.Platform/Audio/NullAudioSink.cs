namespace Korvane.Platform.Audio;

/// <summary>
/// Output to nowhere that still keeps the mixer's clock in real time: each frame it pulls as
/// many samples as the real time elapsed asks (rounded against the running total, so no
/// fraction of a sample is lost over a long run). Runs with a fixed frame time therefore get the
/// same clock every time. Tests can turn <see cref="FollowRealTime"/> off and <see cref="Pull"/>
/// exact sample counts.
/// </summary>
public class NullAudioSink : IAudioSink
{
    /// <summary>Frames mixed per call into the mixer.</summary>
    public const int BlockFrames = 1024;

    private readonly float[] block = new float[BlockFrames * SoundMixer.Channels];
    private double realSeconds;
    private long pulledByClock;

    public NullAudioSink(SoundMixer mixer)
    {
        Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
    }

    public SoundMixer Mixer { get; }

    /// <summary>Pull samples each frame to match real time (on by default).</summary>
    public bool FollowRealTime { get; set; } = true;

    /// <summary>Stereo frames pulled so far.</summary>
    public long FramesPulled { get; private set; }

    public bool IsDisposed { get; private set; }

    public void OnFrame(double realSeconds)
    {
        if (!FollowRealTime || IsDisposed || !(realSeconds > 0)) return;
        this.realSeconds += realSeconds;
        long target = (long)Math.Round(this.realSeconds * SoundMixer.SampleRate);
        long due = target - pulledByClock;
        pulledByClock = target;
        while (due > 0)
        {
            int n = (int)Math.Min(due, int.MaxValue);
            Pull(n);
            due -= n;
        }
    }

    /// <summary>Mixes exactly <paramref name="frames"/> stereo frames, in blocks.</summary>
    public void Pull(int frames)
    {
        if (IsDisposed) return;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, n * SoundMixer.Channels);
            Mixer.Mix(span);
            Consume(span);
            FramesPulled += n;
            frames -= n;
        }
    }

    /// <summary>What to do with each mixed block (nothing here).</summary>
    protected virtual void Consume(ReadOnlySpan<float> interleaved) { }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Close();
        GC.SuppressFinalize(this);
    }

    protected virtual void Close() { }
}
