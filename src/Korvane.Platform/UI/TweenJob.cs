using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>What a tween does after reaching its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end value and calls its completion handlers.</summary>
    None,
    /// <summary>Starts again from the start value; runs until stopped.</summary>
    Loop,
    /// <summary>Goes back and forth between the two values; runs until stopped.</summary>
    PingPong,
}

internal enum TweenKind { Float, Colour, Vector, Move, Path, PunchRotation, PunchScale }

/// <summary>
/// One running tween, made by <see cref="Tween"/>. The setters return the tween so a request
/// reads as one line: <c>Tween.Value(this, 1f, 0f, 15f).OnUpdate("UpdateArmor").OnComplete("armorend")</c>.
/// Named handlers go to the component the tween was made on (or every component of its object).
/// </summary>
public sealed class TweenJob
{
    private readonly TweenKind kind;
    private readonly Component? host;
    private Component? handlerTarget;
    private bool ticked;
    private double elapsed;
    private bool finishedTick;

    internal float FromF, ToF;
    internal Colour FromC, ToC;
    internal Vector3 FromV, ToV;
    internal Vector3[]? PathNodes;
    internal SceneObject[]? PathObjects;
    internal bool Local;
    private Vector3 appliedPunch;

    internal Action<float>? FloatUpdate;
    internal Action<Colour>? ColourUpdate;
    internal Action<Vector3>? VectorUpdate;
    private Action? startCallback, completeCallback;
    private string? updateName, startName, completeName;
    private NamedHandler? updateHandler, startHandler, completeHandler;

    internal TweenJob(TweenKind kind, SceneObject owner, Component? host, float duration)
    {
        this.kind = kind;
        this.host = host;
        Owner = owner;
        Duration = duration;
    }

    /// <summary>A tween that was refused (bad arguments); it never runs.</summary>
    internal static TweenJob Refused(SceneObject? owner) =>
        new(TweenKind.Float, owner!, null, 0f) { IsRunning = false };

    /// <summary>The object the tween animates or is driven on; <see cref="Tween.Stop(SceneObject)"/> finds it by this.</summary>
    public SceneObject Owner { get; }

    public float Duration { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>The delay is over and the start handlers have been called.</summary>
    public bool HasStarted { get; private set; }

    public Ease EaseType { get; private set; } = Tween.DefaultEase;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public bool IgnoresTimeScale { get; private set; }

    // ----- settings -----

    public TweenJob SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public TweenJob SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public TweenJob SetLoop(LoopType loop)
    {
        LoopType = loop;
        return this;
    }

    /// <summary>Real time instead of game time (menus and popups run while the time scale is 0).</summary>
    public TweenJob IgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Sends the named handlers to this component instead of the one the tween was made on.</summary>
    public TweenJob HandlersOn(Component target)
    {
        handlerTarget = target;
        updateHandler = startHandler = completeHandler = null;
        return this;
    }

    /// <summary>Public handler called each step with the value (float, Colour or Vector3).</summary>
    public TweenJob OnUpdate(string handler)
    {
        updateName = handler;
        updateHandler = null;
        return this;
    }

    /// <summary>Public handler called once when the delay is over.</summary>
    public TweenJob OnStart(string handler)
    {
        startName = handler;
        startHandler = null;
        return this;
    }

    /// <summary>Public handler called once at the end, right after the step with exactly the end value.</summary>
    public TweenJob OnComplete(string handler)
    {
        completeName = handler;
        completeHandler = null;
        return this;
    }

    public TweenJob OnStart(Action callback)
    {
        startCallback += callback;
        return this;
    }

    public TweenJob OnComplete(Action callback)
    {
        completeCallback += callback;
        return this;
    }

    /// <summary>Ends the tween where it is, without its completion handlers. A punch is taken back.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (kind is TweenKind.PunchRotation or TweenKind.PunchScale && Owner) ApplyPunch(Vector3.Zero);
    }

    // ----- stepping -----

    internal void Tick(float dt)
    {
        if (!Owner || (host is not null && !host))
        {
            IsRunning = false; // the object is gone: end silently
            return;
        }
        // The first step shows the start value; time counts from the step after.
        if (!ticked)
        {
            ticked = true;
            dt = 0f;
        }
        elapsed += dt;
        if (elapsed < Delay - 1e-9) return;

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            Notify(ref startHandler, startName, null);
            startCallback?.Invoke();
            if (!IsRunning) return;
        }

        float t = Progress(elapsed - Delay);
        Apply(t);
        if (!IsRunning) return;
        if (finishedTick)
        {
            IsRunning = false;
            Notify(ref completeHandler, completeName, null);
            completeCallback?.Invoke();
        }
    }

    private float Progress(double active)
    {
        if (Duration <= 0f)
        {
            finishedTick = true;
            return 1f;
        }
        double cycles = active / Duration;
        switch (LoopType)
        {
            case LoopType.Loop:
                return (float)(cycles - Math.Floor(cycles));
            case LoopType.PingPong:
            {
                double whole = Math.Floor(cycles);
                float frac = (float)(cycles - whole);
                return ((long)whole & 1) == 0 ? frac : 1f - frac;
            }
            default:
                if (cycles >= 1.0 - 1e-6)
                {
                    finishedTick = true;
                    return 1f;
                }
                return (float)cycles;
        }
    }

    private void Begin()
    {
        var p = Owner.Placement;
        switch (kind)
        {
            case TweenKind.Move:
                FromV = Local ? p.LocalPosition : p.Position;
                break;
            case TweenKind.Path when PathObjects is not null:
                var nodes = new List<Vector3>(PathObjects.Length);
                foreach (var o in PathObjects)
                    if (o) nodes.Add(o.Placement.Position);
                PathNodes = nodes.ToArray();
                break;
        }
    }

    private void Apply(float t)
    {
        bool end = t >= 1f;
        float e = Easing.Evaluate(EaseType, t);
        switch (kind)
        {
            case TweenKind.Float:
            {
                float v = end ? ToF : FromF + (ToF - FromF) * e;
                FloatUpdate?.Invoke(v);
                if (updateName is not null) Notify(ref updateHandler, updateName, FloatBox(v));
                break;
            }
            case TweenKind.Colour:
            {
                var c = end ? ToC : Colour.LerpUnclamped(FromC, ToC, e);
                ColourUpdate?.Invoke(c);
                if (updateName is not null) Notify(ref updateHandler, updateName, c);
                break;
            }
            case TweenKind.Vector:
            {
                var v = end ? ToV : Vector3.Lerp(FromV, ToV, e);
                VectorUpdate?.Invoke(v);
                if (updateName is not null) Notify(ref updateHandler, updateName, v);
                break;
            }
            case TweenKind.Move:
            {
                var v = end ? ToV : Vector3.Lerp(FromV, ToV, e);
                if (Local) Owner.Placement.LocalPosition = v;
                else Owner.Placement.Position = v;
                VectorUpdate?.Invoke(v);
                if (updateName is not null) Notify(ref updateHandler, updateName, v);
                break;
            }
            case TweenKind.Path:
            {
                var v = Tween.PointOnPath(PathNodes ?? Array.Empty<Vector3>(), e);
                Owner.Placement.Position = v;
                VectorUpdate?.Invoke(v);
                if (updateName is not null) Notify(ref updateHandler, updateName, v);
                break;
            }
            case TweenKind.PunchRotation:
            case TweenKind.PunchScale:
            {
                var offset = ToV * Easing.Punch(t);
                ApplyPunch(offset);
                VectorUpdate?.Invoke(offset);
                if (updateName is not null) Notify(ref updateHandler, updateName, offset);
                break;
            }
        }
    }

    // The punch is an offset on top of whatever else moves the object: the last one is taken out first.
    private void ApplyPunch(Vector3 offset)
    {
        var p = Owner.Placement;
        if (kind == TweenKind.PunchRotation)
            p.LocalRotation = p.LocalRotation * Quaternion.Inverse(Rotations.FromEuler(appliedPunch)) * Rotations.FromEuler(offset);
        else
            p.LocalScale = p.LocalScale - appliedPunch + offset;
        appliedPunch = offset;
    }

    // The value is boxed here, so the steps skip the call when no handler is named (no garbage per frame).
    private void Notify(ref NamedHandler? handler, string? name, object? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        handler ??= new NamedHandler(name, handlerTarget ?? host, Owner);
        handler.Invoke(value, caller ??= $"tween on '{Owner.Name}'");
    }

    private string? caller; // named once: a tween's steps make no strings

    // One box per tween, refilled each step, so a value tween's named update makes no garbage.
    // Handlers take the number, never the box itself.
    private object? floatBox;

    private object FloatBox(float v)
    {
        if (floatBox is null) floatBox = v;
        else System.Runtime.CompilerServices.Unsafe.Unbox<float>(floatBox) = v;
        return floatBox;
    }

    public override string ToString() => $"{kind} tween on '{Owner?.Name}'";
}
