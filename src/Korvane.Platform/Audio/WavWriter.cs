using System.Buffers.Binary;

namespace Korvane.Platform.Audio;

public enum WavSampleFormat
{
    /// <summary>16-bit signed integers; samples are clamped to [-1, 1].</summary>
    Pcm16,
    /// <summary>32-bit IEEE floats, written as they are.</summary>
    Float32,
}

/// <summary>
/// Writes float samples to a RIFF/WAVE file. The header's sizes are brought up to date on each
/// <see cref="Flush"/> and on <see cref="Dispose"/>, so a file cut short by a crash is still
/// readable up to its last flush.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int ChunkFrames = 1024;
    private readonly Stream stream;
    private readonly bool leaveOpen;
    private readonly byte[] scratch;
    private readonly int dataSizeOffset;
    private readonly int factOffset;
    private long dataBytes;
    private bool disposed;

    public WavWriter(Stream stream, int sampleRate = SoundMixer.SampleRate, int channels = SoundMixer.Channels,
        WavSampleFormat format = WavSampleFormat.Pcm16, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        scratch = new byte[ChunkFrames * channels * BytesPerSample];

        bool isFloat = format == WavSampleFormat.Float32;
        var header = new List<byte>(64);
        void Text(string s) { foreach (char c in s) header.Add((byte)c); }
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); header.AddRange(b.ToArray()); }
        void U16(ushort v) { header.Add((byte)v); header.Add((byte)(v >> 8)); }

        Text("RIFF"); U32(0); Text("WAVE");
        Text("fmt "); U32(isFloat ? 18u : 16u);
        U16(isFloat ? (ushort)3 : (ushort)1);
        U16((ushort)channels);
        U32((uint)sampleRate);
        U32((uint)(sampleRate * channels * BytesPerSample));
        U16((ushort)(channels * BytesPerSample));
        U16((ushort)(BytesPerSample * 8));
        if (isFloat)
        {
            U16(0);
            Text("fact");
            U32(4);
            factOffset = header.Count;
            U32(0);
        }
        Text("data");
        dataSizeOffset = header.Count;
        U32(0);
        stream.Write(header.ToArray());
    }

    /// <summary>Opens (creating or replacing) the file at <paramref name="path"/>.</summary>
    public static WavWriter Create(string path, int sampleRate = SoundMixer.SampleRate, int channels = SoundMixer.Channels,
        WavSampleFormat format = WavSampleFormat.Pcm16) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), sampleRate, channels, format);

    public int SampleRate { get; }
    public int Channels { get; }
    public WavSampleFormat Format { get; }
    public long FramesWritten => dataBytes / (Channels * BytesPerSample);

    private int BytesPerSample => Format == WavSampleFormat.Float32 ? 4 : 2;

    /// <summary>Appends interleaved samples (a whole number of frames is expected; a partial frame is kept as written).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int perChunk = ChunkFrames * Channels;
        while (interleaved.Length > 0)
        {
            int n = Math.Min(perChunk, interleaved.Length);
            var part = interleaved[..n];
            int bytes = n * BytesPerSample;
            var dst = scratch.AsSpan(0, bytes);
            if (Format == WavSampleFormat.Float32)
            {
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteSingleLittleEndian(dst[(i * 4)..], part[i]);
            }
            else
            {
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(dst[(i * 2)..], ToPcm16(part[i]));
            }
            stream.Write(dst);
            dataBytes += bytes;
            interleaved = interleaved[n..];
        }
    }

    /// <summary>Round to nearest; out-of-range and non-finite samples are clamped (NaN is silence).</summary>
    public static short ToPcm16(float x)
    {
        if (!(x > -1f)) return x < -1f || x == -1f ? (short)-32767 : (short)0;
        if (x >= 1f) return 32767;
        return (short)MathF.Round(x * 32767f);
    }

    /// <summary>Writes the sizes into the header and flushes the file.</summary>
    public void Flush()
    {
        if (disposed) return;
        if (stream.CanSeek)
        {
            long end = stream.Position;
            uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 64);
            WriteU32At(4, (uint)(dataSizeOffset + 4 - 8 + data));
            WriteU32At(dataSizeOffset, data);
            if (factOffset > 0) WriteU32At(factOffset, (uint)FramesWritten);
            stream.Position = end;
        }
        stream.Flush();
    }

    private void WriteU32At(long offset, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        stream.Position = offset;
        stream.Write(b);
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        if (!leaveOpen) stream.Dispose();
    }
}
