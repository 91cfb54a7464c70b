using System.Collections;

namespace Korvane.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the handlers a class overrides, in the
/// frame order of <see cref="Engine.Frame"/>; handlers a class does not override cost nothing.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Placement Placement => Object.Placement;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && Object is not null) Object.Engine.Objects.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object.ActiveInHierarchy && Woken;

    public bool IsDestroyed { get; internal set; }

    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed && !c.Object.IsDestroyed;

    // Lifecycle bookkeeping the engine keeps per component.
    internal bool Woken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal bool PendingWake;
    internal ComponentTypeInfo TypeInfo = null!;
    internal int[] Slots = { -1, -1, -1, -1 };

    // ----- handlers -----

    /// <summary>Once, when the object is first active (at once for an object created active).</summary>
    protected virtual void OnWake() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, before the first physics or frame step after the component is first active and enabled.</summary>
    protected virtual void OnStart() { }

    /// <summary>Each physics step (Clock.Delta is the step length).</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Each frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Each frame after routines, named calls and animation.</summary>
    protected virtual void OnAfterFrame() { }

    /// <summary>Each interface-drawing pass (overlays are drawn here).</summary>
    protected virtual void OnInterface() { }

    /// <summary>Each time the component stops being active and enabled.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>When the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    // The engine's way in: handlers stay protected so every assembly overrides them the same way.
    internal void RunWake() => OnWake();
    internal void RunEnabled() => OnEnabled();
    internal void RunStart() => OnStart();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunFrame() => OnFrame();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunInterface() => OnInterface();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();

    // ----- shortcuts to the object -----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of this class on any object, active ones only unless asked.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        Engine.Current?.Objects.FindFirstComponent<T>(includeInactive);

    public static T[] FindAll<T>(bool includeInactive = false) where T : class =>
        Engine.Current?.Objects.FindAllComponents<T>(includeInactive) ?? Array.Empty<T>();

    // ----- named calls -----

    /// <summary>Calls the public handler <paramref name="handler"/> of this component after <paramref name="delay"/> seconds.</summary>
    public void CallLater(string handler, float delay, bool realTime = false) =>
        Object.Engine.Calls.Schedule(this, handler, delay, -1f, realTime);

    /// <summary>Calls the handler after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(string handler, float delay, float period, bool realTime = false) =>
        Object.Engine.Calls.Schedule(this, handler, delay, period, realTime);

    /// <summary>Cancels the pending calls of this handler, or every pending call of this component.</summary>
    public void CancelCall(string? handler = null) => Object.Engine.Calls.Cancel(this, handler);

    public bool IsCallPending(string? handler = null) => Object.Engine.Calls.IsPending(this, handler);

    // ----- routines -----

    /// <summary>Starts a routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) =>
        Object.Engine.Routines.Start(this, routine, name);

    /// <summary>Starts the public or private routine method of this name (no parameters or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var enumerator = HandlerCache.InvokeRoutine(this, methodName, argument);
        if (enumerator is null)
        {
            Log.Warn($"'{Name}': {GetType().Name} has no routine named {methodName}.");
            return null;
        }
        return StartRoutine(enumerator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(string name) => Object.Engine.Routines.StopByName(this, name);

    public void StopAllRoutines() => Object.Engine.Routines.StopAll(this);

    // ----- messages -----

    public bool SendMessage(string handler, object? argument = null, bool requireReceiver = false) =>
        Object.SendMessage(handler, argument, requireReceiver);

    public bool SendMessageUpwards(string handler, object? argument = null, bool requireReceiver = false) =>
        Object.SendMessageUpwards(handler, argument, requireReceiver);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
