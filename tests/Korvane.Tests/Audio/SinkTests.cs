/*
 * Checks where mixed sound goes: the WAV writer, the file sink, and the fallbacks when a file or
 * sound device cannot be opened. Files written here have unique temporary names, are read back
 * with WavReader and are deleted even when a test fails. Engine frames drive the mixing once a
 * sink is installed. UseSink(null) closes a file sink and puts a null sink in its place, so a file
 * is read only after that call.
 */
using Korvane.Host;
using Korvane.Platform.Audio;

namespace Korvane.Tests.Audio;

public class SinkTests : AudioTest
{
    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Float32)]
    public void TheWavWriterWritesWhatAReaderReadsBack(WavSampleFormat format)
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-wav-{Guid.NewGuid():N}.wav");
        try
        {
            // The values beyond 1 and the NaN separate the formats: float keeps them as they are,
            // while 16-bit turns 1.5 into 1, -2 into -1 and NaN into 0.
            float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1.5f, -2f, float.NaN, 0.001f };
            using (var w = WavWriter.Create(path, 22050, 2, format))
            {
                // Writing 4 and then 6 samples around a flush checks that the header ends up
                // covering both parts: 10 samples in 2 channels are 5 frames.
                w.Write(samples.AsSpan(0, 4));
                w.Flush();
                w.Write(samples.AsSpan(4));
                Assert.Equal(5, w.FramesWritten);
            }
            var wav = WavReader.Read(path);
            Assert.Equal((22050, 2, format == WavSampleFormat.Float32 ? 3 : 1), (wav.SampleRate, wav.Channels, wav.Format));
            Assert.Equal(samples.Length, wav.Samples.Length);
            if (format == WavSampleFormat.Float32)
            {
                Assert.Equal(samples, wav.Samples);
            }
            else
            {
                float[] clamped = { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, -1f, 0f, 0.001f };
                for (int i = 0; i < clamped.Length; i++) Assert.Equal(clamped[i], wav.Samples[i], 4);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AnUnwritableAudioFileIsReportedAndTheMixerCarriesOn()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // The path treats an existing file as a folder, so creating the output fails.
            var sink = WavFileSink.TryCreate(Mixer, Path.Combine(blocker, "out.wav"));
            Assert.Null(sink);
            Assert.Contains(Logged, l => l.StartsWith("Error") && l.Contains("Cannot write audio"));
            Mixer.UseSink(sink); // null: back to a null sink
            Assert.IsType<NullAudioSink>(Mixer.Sink);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void TheFileSinkKeepsWritingInStepWithFrames()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-frames-{Guid.NewGuid():N}.wav");
        try
        {
            var sink = WavFileSink.TryCreate(Mixer, path)!;
            Mixer.UseSink(sink);
            Frames(90); // a second and a half
            // 90 frames at 1/60 s are 1.5 s, and 1.5 * 44100 = 66150.
            Assert.Equal(66150, sink.FramesWritten);
            Mixer.UseSink(null);
            Assert.Equal(66150, WavReader.Read(path).Frames);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutASoundDeviceTheMixerFallsBackToTheNullSink(bool probe)
    {
        var sink = RaylibAudioSink.TryCreate(Mixer, probe);
        // TryCreate installs the sink it returns, whether that is a device or the fallback, so the
        // caller need not call UseSink.
        Assert.Same(Mixer.Sink, sink);
        if (sink is RaylibAudioSink device)
        {
            // A machine with a sound card: it opened; close it again.
            Mixer.UseSink(null);
            return;
        }
        Assert.IsType<NullAudioSink>(sink);
        Assert.Contains(Logged, l => l.Contains("sound is mixed without output"));
        Frames(60);
        Assert.Equal(44100, Mixer.SamplesMixed);
    }
}
