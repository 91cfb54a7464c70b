using System.Numerics;

namespace Korvane.Platform.Audio;

/// <summary>
/// Mixes every playing voice into blocks of stereo float samples for a sink, and keeps the
/// output clock. There is one mixer per engine (<see cref="Current"/>); it runs its game-thread
/// part at the end of every frame and hands the blocks to its sink: the null sink by default,
/// which keeps the clock in step with real time.
/// <para>
/// The clock (<see cref="OutputTime"/>) counts the samples mixed, not frame time: it moves only
/// when a sink pulls a block, and a voice scheduled for clock time t starts on output sample
/// round(t × <see cref="SampleRate"/>) exactly.
/// </para>
/// <para>
/// Threads: <see cref="Mix"/> may run on an audio thread. Starting, stopping, pausing and
/// seeking take a short lock around the voices; per-frame gain updates take none. The mixing
/// loop allocates nothing.
/// </para>
/// </summary>
public sealed class SoundMixer : IDisposable
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    /// <summary>Voices mixed at most at once; a further sound cuts off the oldest one-shot.</summary>
    public const int VoiceCount = 64;

    private static SoundMixer? current;
    private static Engine? currentEngine;

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly List<SoundListener> listeners = new();
    private readonly Action frameHook;
    private readonly Engine? engine;
    private IAudioSink sink;
    private long samplesMixed;
    // The last block mixed, for reading the clock between blocks (written under a sequence count).
    private long lastBlockTicks;
    private int lastBlockFrames;
    private int blockSequence;
    private double lastClock;
    private long handOutCounter;
    private float volume = 1f;
    private float appliedVolume = 1f;
    private volatile bool paused;
    private bool warnedBusy;
    private bool warnedNoListener;
    private bool disposed;

    /// <summary>A mixer of its own, not tied to an engine's frames (benchmarks, tools).</summary>
    public SoundMixer() : this(null) { }

    private SoundMixer(Engine? engine)
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        sink = new NullAudioSink(this);
        this.engine = engine;
        frameHook = OnEndOfFrame;
        engine?.Hook(FramePhase.EndOfFrame, frameHook);
    }

    /// <summary>
    /// The mixer of the running engine, made on first use and run at the end of each of its
    /// frames. A new engine gets a new mixer and the previous one is closed with its sink.
    /// </summary>
    public static SoundMixer Current
    {
        get
        {
            var engine = Engine.Current;
            if (current is not null && currentEngine == engine && !current.disposed) return current;
            current?.Dispose();
            current = new SoundMixer(engine);
            currentEngine = engine;
            return current;
        }
    }

    /// <summary>Seconds of output mixed so far: the output clock.</summary>
    public double OutputTime => Volatile.Read(ref samplesMixed) / (double)SampleRate;

    /// <summary>
    /// The output clock as the game reads it for timing: seconds of output mixed, and, with a sink
    /// that mixes on a device thread, the real time since the last block was mixed (at most that
    /// block's length), so it runs smoothly between the device's blocks instead of in steps of a
    /// block. It never goes back. A voice scheduled for a time it reads has not been mixed yet.
    /// Read it on the game thread.
    /// </summary>
    public double OutputClock
    {
        get
        {
            double now;
            if (!sink.PullsOnDeviceThread) now = OutputTime;
            else
            {
                long samples, ticks;
                int frames;
                int seq;
                do
                {
                    seq = Volatile.Read(ref blockSequence);
                    samples = Volatile.Read(ref samplesMixed);
                    ticks = Volatile.Read(ref lastBlockTicks);
                    frames = Volatile.Read(ref lastBlockFrames);
                } while ((seq & 1) != 0 || seq != Volatile.Read(ref blockSequence));
                double since = ticks == 0 ? 0 : (System.Diagnostics.Stopwatch.GetTimestamp() - ticks) / (double)System.Diagnostics.Stopwatch.Frequency;
                now = samples / (double)SampleRate + Math.Clamp(since, 0, frames / (double)SampleRate);
            }
            if (now < lastClock) return lastClock;
            lastClock = now;
            return now;
        }
    }

    /// <summary>Output frames mixed so far.</summary>
    public long SamplesMixed => Volatile.Read(ref samplesMixed);

    /// <summary>Global volume in [0, 1] over everything the mixer plays.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"Global audio volume {value} ignored."); return; }
            volume = MathX.Clamp01(value);
        }
    }

    /// <summary>
    /// Global pause: voices hold their place and are silent, except those of sources that
    /// ignore it. The output clock keeps running.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    public IAudioSink Sink => sink;

    /// <summary>The listener positional sound is heard from: the one enabled last.</summary>
    public SoundListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Voices currently playing or scheduled.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.IsSounding) n++;
            return n;
        }
    }

    /// <summary>Hands the output to <paramref name="newSink"/> (null: a null sink), closing the previous sink.</summary>
    public void UseSink(IAudioSink? newSink)
    {
        var old = sink;
        sink = newSink ?? new NullAudioSink(this);
        if (!ReferenceEquals(old, sink)) old.Dispose();
    }

    /// <summary>
    /// Mixes the next <paramref name="output"/>.Length / 2 stereo frames and advances the clock
    /// by as many. Called by sinks, from any thread.
    /// </summary>
    public void Mix(Span<float> output)
    {
        int frames = output.Length / Channels;
        output.Clear();
        if (frames == 0) return;
        lock (gate)
        {
            long blockStart = samplesMixed;
            bool globalPause = paused;
            foreach (var v in voices)
            {
                if (!v.IsSounding || v.Held || (globalPause && !v.IgnoreGlobalPause)) continue;
                int offset = 0;
                if (v.State == VoiceState.Scheduled)
                {
                    long wait = v.StartSample - blockStart;
                    if (wait >= frames) continue;
                    if (wait > 0) offset = (int)wait;
                    v.State = VoiceState.Playing;
                }
                Render(v, output, offset, frames);
            }

            float from = appliedVolume, to = volume;
            float step = (to - from) / frames;
            float g = from;
            for (int i = 0; i < frames; i++)
            {
                g += step;
                int k = i * 2;
                output[k] = Limit(output[k] * g);
                output[k + 1] = Limit(output[k + 1] * g);
            }
            appliedVolume = to;
            Interlocked.Increment(ref blockSequence);
            Volatile.Write(ref samplesMixed, blockStart + frames);
            Volatile.Write(ref lastBlockTicks, System.Diagnostics.Stopwatch.GetTimestamp());
            Volatile.Write(ref lastBlockFrames, frames);
            Interlocked.Increment(ref blockSequence);
        }
    }

    private static float Limit(float x) => x > 1f ? 1f : x < -1f ? -1f : x;

    /// <summary>Adds one voice into the block from frame <paramref name="offset"/>, ramping its gains.</summary>
    private static void Render(Voice v, Span<float> output, int offset, int frames)
    {
        var clip = v.Clip!;
        float[] data = clip.Data;
        int length = clip.Frames;
        int channels = clip.Channels;
        double pos = v.Position;
        double step = v.Step;
        bool loop = v.Loop;

        int count = frames - offset;
        // The game thread may change the targets meanwhile: read them once.
        float tl = v.TargetL, tr = v.TargetR;
        float gl = v.GainL, gr = v.GainR;
        float dl = (tl - gl) / count, dr = (tr - gr) / count;

        for (int i = offset; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop || length == 0) { v.State = VoiceState.Finished; break; }
                pos %= length;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= length) { i1 = 0; hasNext = loop; }

            float left, right;
            if (channels == 1)
            {
                float a = data[i0];
                float b = hasNext ? data[i1] : 0f;
                left = right = a + (b - a) * frac;
            }
            else
            {
                float al = data[2 * i0], ar = data[2 * i0 + 1];
                float bl = hasNext ? data[2 * i1] : 0f, br = hasNext ? data[2 * i1 + 1] : 0f;
                left = al + (bl - al) * frac;
                right = ar + (br - ar) * frac;
            }
            gl += dl;
            gr += dr;
            output[2 * i] += left * gl;
            output[2 * i + 1] += right * gr;
            pos += step;
        }
        if (pos >= length && !loop) v.State = VoiceState.Finished;
        v.Position = pos;
        v.GainL = tl;
        v.GainR = tr;
    }

    // ----- game-thread side -----

    private void OnEndOfFrame() => Update(Clock.RealDelta);

    /// <summary>
    /// The per-frame step (run by the engine at the end of each frame): refreshes the gains of
    /// every voice from its source and the listener, then lets the sink pull what real time asks.
    /// </summary>
    public void Update(double realSeconds)
    {
        if (disposed) return;
        var listener = Listener;
        bool haveListener = listener is not null && listener.IsActiveAndEnabled;
        var listenerPosition = haveListener ? listener!.Placement.Position : Vector3.Zero;
        var listenerRight = haveListener ? listener!.Placement.Right : Vector3.UnitX;

        foreach (var v in voices)
        {
            var owner = v.Owner;
            if (owner is null) continue;
            if (!v.IsSounding)
            {
                if (v.State == VoiceState.Finished) v.Owner = null;
                continue;
            }
            if (!haveListener && owner.SpatialBlend > 0f && !warnedNoListener)
            {
                warnedNoListener = true;
                Log.Warn("No audio listener is active: positional sound is heard as flat sound.");
            }
            owner.ComputeGains(v.VolumeScale, haveListener, listenerPosition, listenerRight, out v.TargetL, out v.TargetR);
        }

        try { sink.OnFrame(realSeconds); }
        catch (Exception e) { Log.Error($"Audio output '{sink.GetType().Name}' failed: {e.Message}"); UseSink(null); }
    }

    internal void AddListener(SoundListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
        if (listeners.Count == 2)
            Log.Warn($"More than one audio listener is active; sound is heard from '{listener.Name}', the last enabled.");
    }

    internal void RemoveListener(SoundListener listener) => listeners.Remove(listener);

    /// <summary>The lock the mixing thread holds while it mixes a block; voice changes take it too.</summary>
    internal object Gate => gate;

    /// <summary>A voice for <paramref name="owner"/>; call under <see cref="Gate"/>.</summary>
    internal Voice HandOut(SoundSource owner, bool main)
    {
        Voice? chosen = null;
        foreach (var v in voices)
        {
            if (v.State is VoiceState.Free or VoiceState.Finished) { chosen = v; break; }
        }
        if (chosen is null)
        {
            // All busy: cut off the oldest one-shot, or failing that the oldest sound.
            foreach (var v in voices)
                if (!v.IsMain && (chosen is null || v.Order < chosen.Order)) chosen = v;
            if (chosen is null)
                foreach (var v in voices)
                    if (chosen is null || v.Order < chosen.Order) chosen = v;
            if (!warnedBusy)
            {
                warnedBusy = true;
                Log.Warn($"All {VoiceCount} audio voices are busy; the oldest sound is cut off for '{owner.Name}'.");
            }
        }
        var voice = chosen!;
        voice.State = VoiceState.Free;
        voice.Generation++;
        voice.Order = ++handOutCounter;
        voice.Owner = owner;
        voice.IsMain = main;
        voice.Held = false;
        voice.VolumeScale = 1f;
        voice.Position = 0;
        return voice;
    }

    /// <summary>Every voice, for a source to walk its own; read only on the game thread.</summary>
    internal Voice[] Voices => voices;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine?.Unhook(FramePhase.EndOfFrame, frameHook);
        lock (gate)
        {
            foreach (var v in voices) { v.State = VoiceState.Free; v.Owner = null; v.Clip = null; }
        }
        sink.Dispose();
        if (current == this) { current = null; currentEngine = null; }
    }
}
