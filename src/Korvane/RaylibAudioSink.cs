using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// The sound card: a Raylib audio stream (44.1 kHz, stereo, 32-bit float) whose audio thread
/// asks the mixer for each block through the stream callback, so the output clock follows the
/// device. Without a usable device the mixer keeps (or gets) a null sink and the log says so.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink
{
    /// <summary>Frames per device buffer half: about 23 ms, so latency stays near 50 ms.</summary>
    private const int BufferFrames = 1024;

    // The callback is a static native entry point, so the sink it feeds is held here.
    private static volatile RaylibAudioSink? active;
    private static int callbackFailures;

    private readonly SoundMixer mixer;
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioSink(SoundMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>
    /// Opens the audio device and makes it the mixer's sink. Returns the sink now in use: this
    /// device sink, or the mixer's null sink when there is no device (never throws).
    /// </summary>
    public static IAudioSink TryCreate(SoundMixer mixer) => TryCreate(mixer, probe: true);

    internal static IAudioSink TryCreate(SoundMixer mixer, bool probe)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (active is not null)
        {
            Log.Warn("The audio device is already open; the mixer keeps its current output.");
            return mixer.Sink;
        }
        if (probe && !DeviceProbe.OutputLikely(out var why))
        {
            Log.Info($"No audio device ({why}); sound is mixed without output.");
            return FallBack(mixer);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("The audio device could not be opened; sound is mixed without output.");
                return FallBack(mixer);
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SoundMixer.SampleRate, 32, SoundMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Info("The audio device refused a stereo float stream; sound is mixed without output.");
                return FallBack(mixer);
            }
            var sink = new RaylibAudioSink(mixer, stream);
            active = sink;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            mixer.UseSink(sink);
            Log.Info("Audio plays on the sound device.");
            return sink;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"The audio library is not available ({e.Message}); sound is mixed without output.");
            return FallBack(mixer);
        }
    }

    private static IAudioSink FallBack(SoundMixer mixer)
    {
        if (mixer.Sink is not NullAudioSink { IsDisposed: false, FollowRealTime: true }) mixer.UseSink(null);
        return mixer.Sink;
    }

    /// <summary>Blocks are mixed on the device's thread.</summary>
    public bool PullsOnDeviceThread => true;

    /// <summary>The device's clock drives the mixer; nothing to do per frame.</summary>
    public void OnFrame(double realSeconds) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * SoundMixer.Channels);
        var sink = active;
        if (sink is null) { output.Clear(); return; }
        try
        {
            sink.mixer.Mix(output);
        }
        catch (Exception e)
        {
            output.Clear();
            // An exception must not cross into native code; say so once, then stay quiet.
            if (Interlocked.Increment(ref callbackFailures) == 1)
                Log.Error($"Audio mixing failed on the device thread: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        active = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
    }

    /// <summary>
    /// Cheap checks that keep us from asking the audio library for a device on machines that
    /// plainly have none (servers, containers), where it would only print driver errors.
    /// </summary>
    internal static class DeviceProbe
    {
        public static bool OutputLikely(out string reason)
        {
            reason = "";
            if (!OperatingSystem.IsLinux()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            try
            {
                const string cards = "/proc/asound/cards";
                if (File.Exists(cards))
                {
                    var text = File.ReadAllText(cards);
                    if (text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return true;
                    reason = "no sound cards are listed";
                    return false;
                }
                if (Directory.Exists("/dev/snd")) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
            reason = "no sound system was found";
            return false;
        }
    }
}
