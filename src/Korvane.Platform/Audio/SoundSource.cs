using System.Numerics;

namespace Korvane.Platform.Audio;

/// <summary>
/// Plays clips from its object: a main clip (<see cref="Play"/>, <see cref="PlayAt"/>,
/// with loop, pause and seek) and any number of overlapping one-shots
/// (<see cref="PlayOnce"/>) that follow the source's volume, pitch and position.
/// <para>
/// Flat or positional: <see cref="SpatialBlend"/> 0 plays the clip as it is (with
/// <see cref="PanStereo"/>), 1 places it at the object, heard from the active
/// <see cref="SoundListener"/> with distance fall-off (<see cref="RollOff"/> between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>) and a pan from the listener's right.
/// </para>
/// Disabling the source or deactivating its object stops all its sound.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>Highest pitch; reversed playback (negative pitch) is not supported.</summary>
    public const float MaxPitch = 3f;

    private SoundClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float panStereo;
    private bool loop;
    private bool mute;
    private bool ignoreGlobalPause;
    private Voice? main;
    private int mainGeneration;
    private double startPosition;
    private bool paused;

    /// <summary>The main clip. Changing it stops the main clip (one-shots go on).</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            StopMain();
            clip = value;
            startPosition = 0;
        }
    }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set { if (Accept(value, nameof(Volume))) { volume = MathX.Clamp01(value); RefreshGains(); } }
    }

    /// <summary>Playback rate in [0, <see cref="MaxPitch"/>]: 2 plays an octave up in half the time; 0 holds the sound silent.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!Accept(value, nameof(Pitch))) return;
            pitch = MathX.Clamp(value, 0f, MaxPitch);
            foreach (var v in OwnVoices()) v.Step = StepFor(v.Clip);
            RefreshGains();
        }
    }

    /// <summary>The main clip starts over when it reaches its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (MainVoice() is { } v) v.Loop = value;
        }
    }

    /// <summary>Silent but still playing (time goes on).</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; RefreshGains(); }
    }

    /// <summary>0: flat (not positional); 1: fully positional; between: a blend of the two.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { if (Accept(value, nameof(SpatialBlend))) { spatialBlend = MathX.Clamp01(value); RefreshGains(); } }
    }

    /// <summary>Inside this distance a positional sound plays at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { if (Accept(value, nameof(MinDistance))) { minDistance = MathF.Max(0f, value); RefreshGains(); } }
    }

    /// <summary>Where the fall-off ends: silence for <see cref="AudioRollOff.Linear"/>, the floor level for <see cref="AudioRollOff.Logarithmic"/>.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { if (Accept(value, nameof(MaxDistance))) { maxDistance = MathF.Max(0f, value); RefreshGains(); } }
    }

    public AudioRollOff RollOff { get; set; } = AudioRollOff.Logarithmic;

    /// <summary>Left (−1) to right (+1) placement of the flat part of the sound.</summary>
    public float PanStereo
    {
        get => panStereo;
        set { if (Accept(value, nameof(PanStereo))) { panStereo = MathX.Clamp(value, -1f, 1f); RefreshGains(); } }
    }

    /// <summary>Play the main clip each time the source becomes enabled.</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Keeps playing through the mixer's global pause (menu sounds over a paused game).</summary>
    public bool IgnoreGlobalPause
    {
        get => ignoreGlobalPause;
        set
        {
            ignoreGlobalPause = value;
            foreach (var v in OwnVoices()) v.IgnoreGlobalPause = value;
        }
    }

    /// <summary>The main clip is playing or waiting for its scheduled start (not while paused).</summary>
    public bool IsPlaying => MainVoice() is { IsSounding: true, Held: false };

    /// <summary>The main clip is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused && MainVoice() is { IsSounding: true };

    /// <summary>Play position of the main clip in seconds of the clip.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(PositionFrames / clip.SampleRate);
        set
        {
            if (!Accept(value, nameof(Time)) || clip is null) return;
            Seek(value * (double)clip.SampleRate);
        }
    }

    /// <summary>Play position of the main clip in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)PositionFrames;
        set { if (clip is not null) Seek(value); }
    }

    private double PositionFrames => MainVoice() is { } v && v.State != VoiceState.Finished ? v.Position : startPosition;

    /// <summary>The mixer of this source's engine; none once that engine is no longer the running one.</summary>
    private SoundMixer? Mixer => Object is not null && Object.Engine == Engine.Current ? SoundMixer.Current : null;

    // ----- playing -----

    /// <summary>
    /// Starts the main clip now (from the beginning, or from a position set while stopped);
    /// on a paused source it resumes instead.
    /// </summary>
    public void Play()
    {
        if (paused && MainVoice() is { IsSounding: true })
        {
            UnPause();
            return;
        }
        StartMain(scheduledAt: null);
    }

    /// <summary>
    /// Starts the main clip when the output clock reaches <paramref name="outputTime"/> seconds, on
    /// output sample round(outputTime × <see cref="SoundMixer.SampleRate"/>). A time already past
    /// starts it with the next block.
    /// </summary>
    public void PlayAt(double outputTime)
    {
        if (!double.IsFinite(outputTime))
        {
            Log.Warn($"'{Name}': scheduled play at {outputTime} ignored.");
            return;
        }
        StartMain(scheduledAt: (long)Math.Round(outputTime * SoundMixer.SampleRate));
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever the source is playing, at the source's
    /// volume × <paramref name="volumeScale"/> (which may exceed 1). A missing clip plays nothing.
    /// </summary>
    public void PlayOnce(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay()) return;
        if (!float.IsFinite(volumeScale))
        {
            Log.Warn($"'{Name}': one-shot volume {volumeScale} ignored; played at 1.");
            volumeScale = 1f;
        }
        var mixer = Mixer;
        if (mixer is null) return;
        lock (mixer.Gate)
        {
            var v = mixer.HandOut(this, main: false);
            v.Clip = oneShot;
            v.Loop = false;
            v.VolumeScale = MathF.Max(0f, volumeScale);
            PrepareVoice(v, mixer);
            v.State = VoiceState.Playing;
        }
    }

    /// <summary>Stops the main clip and the one-shots, and rewinds.</summary>
    public void Stop()
    {
        paused = false;
        startPosition = 0;
        var mixer = Mixer;
        main = null;
        if (mixer is null) return;
        lock (mixer.Gate)
        {
            foreach (var v in mixer.Voices)
                if (ReferenceEquals(v.Owner, this)) Release(v);
        }
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        paused = true;
        SetHeld(true);
    }

    public void UnPause()
    {
        paused = false;
        SetHeld(false);
    }

    // ----- lifecycle -----

    protected override void OnEnabled()
    {
        if (PlayOnWake && clip is not null) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    // ----- inside -----

    private bool CanPlay()
    {
        if (Object is null || IsDestroyed || !IsActiveAndEnabled)
        {
            Log.Debug($"'{Object?.Name}': audio source is not active; nothing played.");
            return false;
        }
        return true;
    }

    private void StartMain(long? scheduledAt)
    {
        if (clip is null || !CanPlay()) return;
        var mixer = Mixer;
        if (mixer is null) return;
        lock (mixer.Gate)
        {
            var v = MainVoice() ?? mixer.HandOut(this, main: true);
            v.Clip = clip;
            v.Loop = loop;
            v.Held = false;
            PrepareVoice(v, mixer);
            v.Position = Math.Clamp(startPosition, 0, Math.Max(0, clip.Frames - 1));
            if (scheduledAt is long at)
            {
                v.StartSample = at;
                v.State = VoiceState.Scheduled;
            }
            else v.State = VoiceState.Playing;
            main = v;
            mainGeneration = v.Generation;
        }
        paused = false;
        startPosition = 0;
    }

    /// <summary>Sets the step and the starting gains of a voice being started (under the lock).</summary>
    private void PrepareVoice(Voice v, SoundMixer mixer)
    {
        v.Step = StepFor(v.Clip);
        v.IgnoreGlobalPause = ignoreGlobalPause;
        var listener = mixer.Listener;
        bool haveListener = listener is not null && listener.IsActiveAndEnabled;
        ComputeGains(v.VolumeScale, haveListener,
            haveListener ? listener!.Placement.Position : Vector3.Zero,
            haveListener ? listener!.Placement.Right : Vector3.UnitX,
            out v.TargetL, out v.TargetR);
        // A new sound starts at its level at once so its attack (and onset) stays sharp.
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
    }

    private double StepFor(SoundClip? c) => c is null ? 1.0 : pitch * (double)c.SampleRate / SoundMixer.SampleRate;

    internal void ComputeGains(float volumeScale, bool haveListener, Vector3 listenerPosition, Vector3 listenerRight,
        out float left, out float right)
    {
        if (mute || pitch <= 1e-4f || Object is null)
        {
            left = right = 0f;
            return;
        }
        float gain = volume * volumeScale;
        float blend = haveListener ? spatialBlend : 0f;
        Spatial.Gains(gain, panStereo, blend, Placement.Position, listenerPosition, listenerRight,
            minDistance, maxDistance, RollOff, out left, out right);
    }

    private void RefreshGains()
    {
        var mixer = Mixer;
        if (mixer is null) return;
        var listener = mixer.Listener;
        bool haveListener = listener is not null && listener.IsActiveAndEnabled;
        var lp = haveListener ? listener!.Placement.Position : Vector3.Zero;
        var lr = haveListener ? listener!.Placement.Right : Vector3.UnitX;
        foreach (var v in OwnVoices())
            ComputeGains(v.VolumeScale, haveListener, lp, lr, out v.TargetL, out v.TargetR);
    }

    private void Seek(double frames)
    {
        if (clip is null) return;
        frames = Math.Clamp(frames, 0, Math.Max(0, clip.Frames - 1));
        var v = MainVoice();
        if (v is null || v.State == VoiceState.Finished)
        {
            startPosition = frames;
            return;
        }
        if (Mixer is { } mixer) lock (mixer.Gate) v.Position = frames;
    }

    private void StopMain()
    {
        if (MainVoice() is { } v && Mixer is { } mixer)
            lock (mixer.Gate) Release(v);
        main = null;
        paused = false;
    }

    private static void Release(Voice v)
    {
        v.State = VoiceState.Free;
        v.Owner = null;
        v.Clip = null;
        v.Held = false;
    }

    private void SetHeld(bool held)
    {
        if (Mixer is not { } mixer) return;
        lock (mixer.Gate)
        {
            foreach (var v in OwnVoices()) v.Held = held;
        }
    }

    /// <summary>The main voice while it is still this source's.</summary>
    private Voice? MainVoice() =>
        main is not null && main.Generation == mainGeneration && ReferenceEquals(main.Owner, this) ? main : null;

    private OwnVoiceEnumerable OwnVoices() => new(Mixer?.Voices ?? Array.Empty<Voice>(), this);

    private bool Accept(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        Log.Warn($"'{Object?.Name}': audio {what} {value} ignored.");
        return false;
    }

    /// <summary>Walks the voices this source owns without allocating.</summary>
    private readonly struct OwnVoiceEnumerable(Voice[] voices, SoundSource owner)
    {
        public Enumerator GetEnumerator() => new(voices, owner);

        public struct Enumerator(Voice[] voices, SoundSource owner)
        {
            private int index = -1;

            public readonly Voice Current => voices[index];

            public bool MoveNext()
            {
                while (++index < voices.Length)
                    if (ReferenceEquals(voices[index].Owner, owner)) return true;
                return false;
            }
        }
    }
}
