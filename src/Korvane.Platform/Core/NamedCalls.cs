/*
 * Stores each delayed or repeating call as an entry holding its due time on the game or real
 * clock, and invokes the handler once that clock reaches it. Schedule adds entries. Cancelling
 * only marks them dead, so the list keeps its shape while it is being walked. RunDue picks live
 * due entries one at a time, then sweeps the dead ones into a pool that Schedule draws from.
 */
namespace Korvane.Platform;

/// <summary>
/// Handlers scheduled by name: once after a delay, or repeatedly. Game-time calls stop while
/// the time scale is 0; real-time calls go on. Due calls run after the routines of the frame.
/// </summary>
public sealed class CallScheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public HandlerCache.Handler Handler = null!;
        /// <summary>
        /// Absolute time in seconds, on the clock that RealTime selects.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between repeats; -1 marks a call that runs once.
        /// </summary>
        public float Period;
        public bool RealTime;
        public long Order;
        public bool Live;
    }

    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> spare = new();
    private long order;
    private bool hasDead;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.Live) n++;
            return n;
        }
    }

    internal void Schedule(Component target, string name, float delay, float period, bool realTime)
    {
        var handler = HandlerCache.Find(target.GetType(), name);
        if (handler is null || handler.ParameterCount != 0)
        {
            Log.Warn($"{target}: no public handler {name}() to call later.");
            return;
        }
        // NaN, infinite and negative delays all become 0, which makes the call due at the next
        // RunDue.
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Target = target;
        e.Name = name;
        e.Handler = handler;
        e.RealTime = realTime;
        e.Due = (realTime ? Clock.RealSeconds : Clock.GameSeconds) + delay;
        e.Period = period > 0f && float.IsFinite(period) ? period : -1f;
        e.Order = order++;
        e.Live = true;
        entries.Add(e);
    }

    /// <summary>
    /// A null name cancels all of the target's calls, as component destruction does.
    /// </summary>
    internal void Cancel(Component target, string? name)
    {
        foreach (var e in entries)
        {
            if (!e.Live || e.Target != target) continue;
            if (name is null || e.Name == name) Kill(e);
        }
    }

    internal bool IsPending(Component target, string? name)
    {
        foreach (var e in entries)
            if (e.Live && e.Target == target && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first (then in the order scheduled).</summary>
    internal void RunDue()
    {
        // Calls scheduled by the handlers run in a later frame at the earliest.
        long limit = order;
        // The list is searched afresh after each call because a handler may cancel or add entries.
        while (true)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (!e.Live || e.Order >= limit || !IsDue(e)) continue;
                if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
            }
            if (next is null) break;
            var target = next.Target;
            if (target.IsDestroyed || target.Object.IsDestroyed)
            {
                Kill(next);
                continue;
            }
            // Updated before the handler runs, so the handler can cancel its own repeat. Missed
            // repeats catch up in one pass: due at 1.0 with period 0.25 and the clock at 1.6, it
            // runs for 1.0, 1.25 and 1.5, then waits for 1.75.
            if (next.Period > 0f) next.Due += next.Period;
            else Kill(next);
            try
            {
                next.Handler.Invoker.Invoke(target);
            }
            catch (Exception ex)
            {
                Log.Error($"{target} failed in its scheduled handler {next.Name}: {Messages.Unwrap(ex)}");
            }
        }
        if (hasDead)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (entries[i].Live) continue;
                // Keeps the pool from holding the component in memory.
                entries[i].Target = null!;
                spare.Push(entries[i]);
                entries.RemoveAt(i);
            }
            hasDead = false;
        }
    }

    /// <summary>
    /// The small tolerance keeps rounding in the summed times from delaying a call by a frame.
    /// </summary>
    private static bool IsDue(Entry e) => (e.RealTime ? Clock.RealSeconds : Clock.GameSeconds) >= e.Due - 1e-9;

    private void Kill(Entry e)
    {
        e.Live = false;
        hasDead = true;
    }

    internal void Clear()
    {
        foreach (var e in entries) Kill(e);
        // With every entry dead this invokes no handler and only does the sweep.
        RunDue();
    }

    /// <summary>
    /// Marks entries only; the next RunDue removes them.
    /// </summary>
    internal void DropDestroyed()
    {
        foreach (var e in entries)
            if (e.Live && (e.Target.IsDestroyed || e.Target.Object.IsDestroyed)) Kill(e);
    }
}
