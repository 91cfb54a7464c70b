namespace Korvane.Platform.Animation;

/// <summary>
/// How one clip plays on one <see cref="ClipPlayer"/>: its time, speed, weight, layer and wrap mode.
/// Time is in seconds; a negative speed plays backwards. Looping and ping-pong clips keep their
/// time within one period; clamp-forever clips let it run on past the ends (their pose holds).
/// </summary>
public sealed class ClipState : EventPass.ISource
{
    private readonly ClipPlayer owner;
    private float time;
    private float speed = 1f;
    private float weight;
    private bool enabled;
    private ClipWrapMode wrapMode;

    // Weight fade in progress.
    private float fadeFrom, fadeTo, fadeLength, fadeElapsed;
    private bool stopWhenFaded;
    private int stamp;

    internal ClipState(ClipPlayer owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; internal set; }

    /// <summary>Length of the clip in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>Playback rate; negative plays backwards, 0 holds.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsFinite(value)) speed = value;
            else Log.Warn($"'{owner.Name}': speed {value} for clip '{Name}' is not a number; kept {speed}.");
        }
    }

    /// <summary>Seconds into the clip. Setting it jumps there (an event exactly there fires on the next pass).</summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"'{owner.Name}': time {value} for clip '{Name}' is not a number; kept {time}.");
                return;
            }
            time = value;
            JustStarted = true;
            Touch();
        }
    }

    /// <summary>Time as a fraction of the length: 0 at the start, 1 at the end.</summary>
    public float NormalizedTime
    {
        get
        {
            float length = Length;
            return length > 0f ? time / length : 0f;
        }
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"'{owner.Name}': normalised time {value} for clip '{Name}' is not a number; kept {NormalizedTime}.");
                return;
            }
            Time = value * Length;
        }
    }

    /// <summary>Blend weight. Setting it stops any fade of this clip.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            weight = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            fadeLength = 0f;
        }
    }

    /// <summary>Playing. Enabling starts the clip from its current time; disabling pauses it there.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) JustStarted = true;
            else fadeLength = 0f;
            Touch();
        }
    }

    public bool IsPlaying => enabled;

    /// <summary>The wrap mode in use: the state's own, or the clip's when set to Default.</summary>
    public ClipWrapMode WrapMode
    {
        get => wrapMode != ClipWrapMode.Default ? wrapMode
            : Clip.WrapMode != ClipWrapMode.Default ? Clip.WrapMode : ClipWrapMode.Once;
        set => wrapMode = value;
    }

    /// <summary>Blend layer: clips on higher layers take their weight first.</summary>
    public int Layer { get; set; }

    /// <summary>A fade of the weight is under way.</summary>
    public bool IsFading => fadeLength > 0f;

    /// <summary>The weight the current fade ends at (the weight itself when not fading).</summary>
    public float TargetWeight => IsFading ? fadeTo : weight;

    public override string ToString() => $"{Name} t={time:0.###} w={weight:0.###}{(enabled ? " playing" : "")}";

    // ----- driven by the player -----

    int EventPass.ISource.Stamp => stamp;

    private void Touch() => stamp++;

    /// <summary>Set after a start or a jump: events exactly at the current time still fire on the next pass.</summary>
    internal bool JustStarted;

    /// <summary>A once clip reached its end this pass: it stops after the pose is written.</summary>
    internal bool Finishing;

    internal ClipBinding? Binding;

    /// <summary>Starts playing; a clip that was not playing starts from weight 0 (so a fade-in starts from nothing).</summary>
    internal void Start()
    {
        if (!enabled)
        {
            weight = 0f;
            Enabled = true;
        }
    }

    internal void FadeTo(float target, float length, bool stopAtZero)
    {
        target = MathF.Max(0f, target);
        if (!(length > 0f))
        {
            weight = target;
            fadeLength = 0f;
            if (stopAtZero && target <= 0f) StopNow();
            return;
        }
        fadeFrom = weight;
        fadeTo = target;
        fadeLength = length;
        fadeElapsed = 0f;
        stopWhenFaded = stopAtZero;
    }

    /// <summary>Stops and rewinds.</summary>
    internal void StopNow()
    {
        enabled = false;
        weight = 0f;
        time = 0f;
        fadeLength = 0f;
        Finishing = false;
        JustStarted = false;
        Touch();
    }

    internal void Rewind()
    {
        time = 0f;
        JustStarted = true;
        Touch();
    }

    /// <summary>Moves the time by delta × speed, firing the events passed, then the weight fade.</summary>
    internal void Advance(float delta)
    {
        float length = Length;
        double from = time;
        double to = from + (double)delta * speed;
        var wrap = WrapMode;
        bool inclusive = JustStarted;
        JustStarted = false;

        // A clip that is fading to nothing at no weight has nothing to say.
        if (weight > 0f || TargetWeight > 0f)
        {
            var layout = Clip.Layout;
            if (layout.Events.Length > 0)
            {
                int before = stamp;
                EventPass.Run(owner, this, layout, wrap, from, to, inclusive);
                // A handler replayed, stopped or moved this clip: its own change wins.
                if (stamp != before) return;
            }
        }

        switch (wrap)
        {
            case ClipWrapMode.Loop:
                time = length > 0f ? MathX.Repeat((float)to, length) : 0f;
                break;
            case ClipWrapMode.PingPong:
                time = length > 0f ? MathX.Repeat((float)to, 2f * length) : 0f;
                break;
            case ClipWrapMode.ClampForever:
                time = (float)to;
                break;
            default:
                if (length <= 0f || (to >= length && to > from) || (to <= 0 && to < from))
                {
                    time = (float)Math.Clamp(to, 0.0, length);
                    Finishing = true;
                }
                else time = (float)to;
                break;
        }
        AdvanceFade(delta);
    }

    private void AdvanceFade(float delta)
    {
        if (!(fadeLength > 0f)) return;
        fadeElapsed += delta;
        if (fadeElapsed >= fadeLength)
        {
            weight = fadeTo;
            fadeLength = 0f;
            if (stopWhenFaded && fadeTo <= 0f) StopNow();
        }
        else
        {
            weight = fadeFrom + (fadeTo - fadeFrom) * (fadeElapsed / fadeLength);
        }
    }

    /// <summary>The time the pose is read at, within [0, length].</summary>
    internal float SampleTime()
    {
        float length = Length;
        if (!(length > 0f)) return 0f;
        return WrapMode switch
        {
            ClipWrapMode.Loop => MathX.Repeat(time, length) is var t && t < length ? t : 0f,
            ClipWrapMode.PingPong => MathX.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }
}
