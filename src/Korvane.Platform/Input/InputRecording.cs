using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>
/// Input recorded frame by frame, so a headless replay feeds the game exactly what a player did.
/// File: "KVIN", a version byte, then one record per frame (see <see cref="Write"/>).
/// </summary>
public static class InputRecording
{
    private static readonly byte[] Magic = "KVIN"u8.ToArray();
    private const byte Version = 1;

    public static void WriteHeader(BinaryWriter writer)
    {
        writer.Write(Magic);
        writer.Write(Version);
    }

    /// <summary>False (with the reason) when the stream is not a recording this build can read.</summary>
    public static bool ReadHeader(BinaryReader reader, out string error)
    {
        error = "";
        var magic = reader.ReadBytes(4);
        if (magic.Length < 4 || !magic.AsSpan().SequenceEqual(Magic))
        {
            error = "not an input recording";
            return false;
        }
        int version = reader.BaseStream.ReadByte();
        if (version != Version)
        {
            error = $"recording version {version} is not {Version}";
            return false;
        }
        return true;
    }

    public static void Write(BinaryWriter writer, InputState state)
    {
        WriteBits(writer, state.Keys);
        WriteBits(writer, state.MouseButtons);
        WriteBits(writer, state.GamepadButtons);
        writer.Write(state.GamepadConnected);
        foreach (var axis in state.GamepadAxes) writer.Write(axis);
        Write(writer, state.MousePosition);
        Write(writer, state.MouseDelta);
        writer.Write(state.Wheel);
    }

    /// <summary>Reads the next frame; false at the end of the recording (or a cut-off last record).</summary>
    public static bool Read(BinaryReader reader, InputState state)
    {
        try
        {
            ReadBits(reader, state.Keys);
            ReadBits(reader, state.MouseButtons);
            ReadBits(reader, state.GamepadButtons);
            state.GamepadConnected = reader.ReadBoolean();
            for (int i = 0; i < state.GamepadAxes.Length; i++) state.GamepadAxes[i] = Finite(reader.ReadSingle());
            state.MousePosition = ReadVector(reader);
            state.MouseDelta = ReadVector(reader);
            state.Wheel = Finite(reader.ReadSingle());
            return true;
        }
        catch (EndOfStreamException)
        {
            state.Clear();
            return false;
        }
    }

    private static void WriteBits(BinaryWriter writer, bool[] bits)
    {
        writer.Write((ushort)bits.Length);
        for (int i = 0; i < bits.Length; i += 8)
        {
            byte b = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                if (bits[i + j]) b |= (byte)(1 << j);
            writer.Write(b);
        }
    }

    private static void ReadBits(BinaryReader reader, bool[] bits)
    {
        int count = reader.ReadUInt16();
        var bytes = reader.ReadBytes((count + 7) / 8);
        if (bytes.Length < (count + 7) / 8) throw new EndOfStreamException();
        Array.Clear(bits);
        // A recording from a build with more keys keeps the ones this build knows.
        for (int i = 0; i < Math.Min(count, bits.Length); i++)
            bits[i] = (bytes[i / 8] & (1 << (i % 8))) != 0;
    }

    private static void Write(BinaryWriter writer, Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader reader) => new(Finite(reader.ReadSingle()), Finite(reader.ReadSingle()));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>An input source that plays a recording back, then reports no input.</summary>
public sealed class ReplayInputSource : IInputSource, IDisposable
{
    private readonly BinaryReader reader;
    private bool ended;

    private ReplayInputSource(BinaryReader reader) => this.reader = reader;

    public int FramesPlayed { get; private set; }
    public bool Ended => ended;

    /// <summary>Opens a recording; null with a log line when the file is missing or not a recording.</summary>
    public static ReplayInputSource? Open(string path)
    {
        try
        {
            var reader = new BinaryReader(File.OpenRead(path));
            if (!InputRecording.ReadHeader(reader, out var error))
            {
                reader.Dispose();
                Log.Error($"Cannot replay {path}: {error}.");
                return null;
            }
            return new ReplayInputSource(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot replay {path}: {e.Message}");
            return null;
        }
    }

    public void Poll(InputState into)
    {
        if (ended) { into.Clear(); return; }
        if (InputRecording.Read(reader, into)) FramesPlayed++;
        else
        {
            ended = true;
            Log.Info($"Replay ended after {FramesPlayed} frames.");
        }
    }

    public void Dispose() => reader.Dispose();
}

/// <summary>Passes another source through and writes every frame it gives to a recording.</summary>
public sealed class RecordingInputSource(IInputSource inner, Stream output) : IInputSource, IDisposable
{
    private readonly BinaryWriter writer = CreateWriter(output);

    private static BinaryWriter CreateWriter(Stream output)
    {
        var w = new BinaryWriter(output);
        InputRecording.WriteHeader(w);
        return w;
    }

    public void Poll(InputState into)
    {
        inner.Poll(into);
        InputRecording.Write(writer, into);
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
