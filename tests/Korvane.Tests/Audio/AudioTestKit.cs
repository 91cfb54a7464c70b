/*
 * Gives the audio tests a sink that records the mixer's output, a base class that installs that
 * sink and builds clips, sources and listeners, and a parser for WAV files. Constructing an
 * AudioTest takes the current mixer and replaces its sink, so a test gets samples by pulling them
 * through Out.Pull or Out.Next. Both append to the same two lists, and Next returns only the
 * newest part. WavReader stands apart: it works on a file's bytes and touches no mixer.
 */
using System.Buffers.Binary;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Audio;

/// <summary>A null sink that keeps what it mixed, so tests can look at the output.</summary>
public sealed class CaptureSink : NullAudioSink
{
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();

    /// <summary>
    /// With FollowRealTime off, running engine frames mixes nothing, so a test controls the exact
    /// sample count.
    /// </summary>
    public CaptureSink(SoundMixer mixer) : base(mixer) => FollowRealTime = false;

    protected override void Consume(ReadOnlySpan<float> interleaved)
    {
        // The input alternates left and right, so each step takes one stereo frame, and a last
        // sample without a partner is left out.
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            Left.Add(interleaved[i]);
            Right.Add(interleaved[i + 1]);
        }
    }

    /// <summary>Mixes <paramref name="frames"/> more and returns just those (left, right).</summary>
    public (float[] Left, float[] Right) Next(int frames)
    {
        // Earlier pulls stay in the lists, so the count beforehand marks where the new frames
        // begin: after Pull(1000), Next(10) returns entries 1000 to 1009.
        int start = Left.Count;
        Pull(frames);
        return (Left.GetRange(start, frames).ToArray(), Right.GetRange(start, frames).ToArray());
    }
}

/// <summary>An engine with its mixer on a capture sink that only moves when the test pulls.</summary>
public abstract class AudioTest : EngineTest
{
    protected readonly SoundMixer Mixer;
    protected readonly CaptureSink Out;

    protected AudioTest()
    {
        // Kept in a field because SoundMixer.Current changes once another engine is made.
        Mixer = SoundMixer.Current;
        Out = new CaptureSink(Mixer);
        Mixer.UseSink(Out);
    }

    /// <summary>A mono clip of <paramref name="frames"/> samples all at <paramref name="level"/>.</summary>
    protected static SoundClip Constant(int frames, float level, string name = "constant") =>
        new(name, Enumerable.Repeat(level, frames).ToArray());

    /// <summary>A mono clip whose sample i is (i + 1) / (frames + 1): every position is recognisable.</summary>
    protected static SoundClip Ramp(int frames, string name = "ramp") =>
        new(name, Enumerable.Range(0, frames).Select(i => (i + 1f) / (frames + 1f)).ToArray());

    protected SoundSource Source(string name = "speaker", Action<SoundSource>? configure = null)
    {
        var o = new SceneObject(name);
        // PlayOnWake goes off before configure runs, so a test that wants it can turn it on again.
        return o.AddComponent<SoundSource>(s => { s.PlayOnWake = false; configure?.Invoke(s); });
    }

    protected SoundListener Listener(System.Numerics.Vector3 position = default, float yaw = 0f)
    {
        var o = new SceneObject("Main Camera");
        o.Placement.Position = position;
        o.Placement.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        return o.AddComponent<SoundListener>();
    }
}

/// <summary>Reads the WAV files the writer makes (PCM 16-bit or 32-bit float), independently of it.</summary>
public static class WavReader
{
    public sealed record Wav(int SampleRate, int Channels, int Format, float[] Samples)
    {
        public int Frames => Samples.Length / Channels;
        /// <summary>
        /// Channels are interleaved: in a stereo file, frame 2 of channel 1 is sample 2 * 2 + 1 =
        /// 5.
        /// </summary>
        public float At(int frame, int channel) => Samples[frame * Channels + channel];
    }

    public static Wav Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var s = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size leaves out its own 8-byte header, so this fails if the size was not
        // brought up to date after the last write.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        int pos = 12, rate = 0, channels = 0, format = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            var body = s.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // The fmt chunk must come before data, or bits is still 0 and this division
                // throws. At 16 bits, 400 bytes give 200 samples.
                int count = size / (bits / 8);
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                {
                    // Format 3 is 32-bit float. Anything else is read as 16-bit, where 32767
                    // becomes 1 and -32767 becomes -1.
                    samples[i] = format == 3
                        ? BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..])
                        : BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32767f;
                }
                return new Wav(rate, channels, format, samples);
            }
            // RIFF chunks are padded to an even length, so a 5-byte body moves pos on by 8 + 5 + 1
            // = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("No data chunk.");
    }
}
