namespace Korvane.Platform.Audio;

/// <summary>
/// Keeps the clock in real time like the null sink and writes every mixed sample to a WAV file
/// (the <c>--audio-out FILE</c> option). The header is brought up to date about once a second
/// and when the sink is closed.
/// </summary>
public sealed class WavFileSink : NullAudioSink
{
    private readonly WavWriter writer;
    private long framesSinceFlush;
    private bool failed;

    public WavFileSink(SoundMixer mixer, WavWriter writer) : base(mixer)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        Path = "";
    }

    public string Path { get; private init; }

    public long FramesWritten => writer.FramesWritten;

    /// <summary>Opens <paramref name="path"/> for writing; on failure says why in the log and returns null.</summary>
    public static WavFileSink? TryCreate(SoundMixer mixer, string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var sink = new WavFileSink(mixer, WavWriter.Create(full, SoundMixer.SampleRate, SoundMixer.Channels, format)) { Path = full };
            Log.Info($"Audio is written to {full}.");
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write audio to '{path}': {e.Message}");
            return null;
        }
    }

    protected override void Consume(ReadOnlySpan<float> interleaved)
    {
        if (failed) return;
        try
        {
            writer.Write(interleaved);
            framesSinceFlush += interleaved.Length / SoundMixer.Channels;
            if (framesSinceFlush >= SoundMixer.SampleRate)
            {
                framesSinceFlush = 0;
                writer.Flush();
            }
        }
        catch (IOException e)
        {
            failed = true;
            Log.Error($"Writing audio to '{Path}' failed, the file ends here: {e.Message}");
        }
    }

    protected override void Close()
    {
        try { writer.Dispose(); }
        catch (IOException e) { Log.Error($"Closing audio file '{Path}' failed: {e.Message}"); }
    }
}
