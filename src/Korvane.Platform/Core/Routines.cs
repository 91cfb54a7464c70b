using System.Collections;

namespace Korvane.Platform;

/// <summary>Waits a routine can yield. <c>yield return null</c> waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes in the next frame.</summary>
    public static readonly object NextFrame = new NextFrameWait();

    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Game seconds; stops while the time scale is 0. Instances may be kept and reused.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Real seconds; goes on while the game is paused.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    internal sealed class NextFrameWait;
    internal sealed class EndOfFrameWait;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Anything a routine can wait on until it reports done (a scene load, another routine).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>A running routine: an iterator that the engine resumes when its wait is over.</summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Condition, Waitable }

    private readonly Stack<IEnumerator> stack = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Func<bool>? Condition;
    internal IWaitable? Awaited;
    private readonly RoutineScheduler scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body, string? name)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        Condition = null;
        Awaited = null;
        scheduler.MarkFinished();
    }

    /// <summary>Runs the body until its next wait (or its end).</summary>
    internal void Step()
    {
        Kind = WaitKind.None;
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine {Name ?? top.GetType().Name} of {Owner} failed and was stopped: {e}");
                Stop();
                return;
            }
            // The body may have stopped its own routine (say, by stopping all of its owner's).
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Stop(); return; }
                continue;
            }
            if (SetWait(top.Current)) return;
        }
    }

    /// <summary>True when the yielded value is a wait; false when it ran a nested iterator inline.</summary>
    private bool SetWait(object? yielded)
    {
        switch (yielded)
        {
            case null:
            case Wait.NextFrameWait:
                Kind = WaitKind.NextFrame;
                ResumeFrame = Clock.FrameCount + 1;
                return true;
            case WaitSeconds s:
                Kind = WaitKind.GameTime;
                ResumeAt = Clock.GameSeconds + s.Seconds;
                ResumeFrame = Clock.FrameCount + 1;
                return true;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                ResumeAt = Clock.RealSeconds + r.Seconds;
                ResumeFrame = Clock.FrameCount + 1;
                return true;
            case Wait.EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                Kind = WaitKind.Condition;
                Condition = u.Condition;
                ResumeFrame = Clock.FrameCount;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case IWaitable w:
                Kind = WaitKind.Waitable;
                Awaited = w;
                ResumeFrame = Clock.FrameCount;
                return true;
            default:
                // Any other value waits one frame, as a plain yield does.
                Kind = WaitKind.NextFrame;
                ResumeFrame = Clock.FrameCount + 1;
                return true;
        }
    }

    internal bool IsDue(bool endOfFrame)
    {
        if (!IsRunning) return false;
        if (endOfFrame) return Kind == WaitKind.EndOfFrame;
        switch (Kind)
        {
            case WaitKind.NextFrame: return Clock.FrameCount >= ResumeFrame;
            case WaitKind.GameTime: return Clock.FrameCount >= ResumeFrame && Clock.GameSeconds >= ResumeAt - 1e-9;
            case WaitKind.RealTime: return Clock.FrameCount >= ResumeFrame && Clock.RealSeconds >= ResumeAt - 1e-9;
            case WaitKind.Condition:
                try { return Condition!(); }
                catch (Exception e)
                {
                    Log.Error($"Routine {Name} of {Owner} failed in its wait condition and was stopped: {e}");
                    Stop();
                    return false;
                }
            case WaitKind.Waitable: return Awaited!.IsDone;
            default: return false;
        }
    }
}

/// <summary>Runs every routine of the scene: resumptions after the frame step, end-of-frame waits after rendering.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private bool hasFinished;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(this, owner, body, name);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            Log.Warn($"Routine {name} not started: {owner} is not active.");
            routine.Stop();
            return routine;
        }
        routines.Add(routine);
        routine.Step();
        return routine;
    }

    internal void MarkFinished() => hasFinished = true;

    /// <summary>How many routines of <paramref name="owner"/> are running (of that name, when given).</summary>
    public int CountRunning(Component owner, string? name = null)
    {
        int n = 0;
        foreach (var r in routines)
            if (r.IsRunning && r.Owner == owner && (name is null || r.Name == name)) n++;
        return n;
    }

    internal void Resume(bool endOfFrame)
    {
        // Routines started during this pass begin on their own; they are not resumed twice.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDue(endOfFrame)) r.Step();
        }
        if (hasFinished)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            hasFinished = false;
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].Stop();
    }

    internal void StopByName(Component owner, string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner && routines[i].Name == name) routines[i].Stop();
    }

    internal void Clear()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void DropDestroyed()
    {
        foreach (var r in routines)
            if (r.Owner.IsDestroyed) r.Stop();
        routines.RemoveAll(static r => !r.IsRunning);
        hasFinished = false;
    }
}
