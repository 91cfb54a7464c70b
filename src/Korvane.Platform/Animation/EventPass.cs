namespace Korvane.Platform.Animation;

/// <summary>
/// Fires the events a clip's time passes while it moves from one time to another.
/// A move covers (from, to] going forward and [to, from) going backward, so a frame that lands
/// exactly on an event fires it and the next frame, starting there, does not fire it again.
/// Right after a start or a jump (<c>inclusiveStart</c>) the starting time itself counts too.
/// Times are unwrapped: a looping clip moving from 0.9 to 1.1 lengths passes the end once.
/// Where the end of one loop meets the start of the next, a start going forward counts as the
/// start of a loop and one going backward as the end of one.
/// </summary>
internal static class EventPass
{
    /// <summary>Something whose playback can be changed by the handlers it calls; its stamp moves on each change.</summary>
    internal interface ISource
    {
        int Stamp { get; }
    }

    // A frame longer than many whole loops (a tiny clip at high speed) fires at most this many passes.
    private const int MaxPeriodsPerFrame = 16;

    public static void Run(PoseDriver driver, ISource source, ClipLayout layout, ClipWrapMode wrap, double from, double to, bool inclusiveStart)
    {
        if (layout.Events.Length == 0) return;
        if (to == from && !inclusiveStart) return;
        float length = layout.Length;
        switch (wrap)
        {
            case ClipWrapMode.Loop when length > 0f:
                Periodic(driver, source, layout, layout.LoopHits, length, from, to, inclusiveStart);
                break;
            case ClipWrapMode.PingPong when length > 0f:
                Periodic(driver, source, layout, layout.PingPongHits, 2.0 * length, from, to, inclusiveStart);
                break;
            default:
                Clamped(driver, source, layout, length, from, to, inclusiveStart);
                break;
        }
    }

    private static void Periodic(PoseDriver driver, ISource source, ClipLayout layout, EventHit[] hits, double period, double from, double to, bool inclusive)
    {
        int stamp = source.Stamp;
        if (to >= from)
        {
            long first = (long)Math.Floor(from / period) - 1, last = (long)Math.Floor(to / period);
            if (last - first > MaxPeriodsPerFrame) first = last - MaxPeriodsPerFrame;
            for (long p = first; p <= last; p++)
            {
                for (int i = 0; i < hits.Length; i++)
                {
                    double x = p * period + hits[i].Offset;
                    if ((x > from || (inclusive && x == from && hits[i].Offset < period)) && x <= to && !Fire(driver, source, layout, hits[i], stamp)) return;
                }
            }
        }
        else
        {
            long first = (long)Math.Floor(from / period), last = (long)Math.Floor(to / period) - 1;
            if (first - last > MaxPeriodsPerFrame) first = last + MaxPeriodsPerFrame;
            for (long p = first; p >= last; p--)
            {
                for (int i = hits.Length - 1; i >= 0; i--)
                {
                    double x = p * period + hits[i].Offset;
                    if ((x < from || (inclusive && x == from && hits[i].Offset > 0f)) && x >= to && !Fire(driver, source, layout, hits[i], stamp)) return;
                }
            }
        }
    }

    private static void Clamped(PoseDriver driver, ISource source, ClipLayout layout, float length, double from, double to, bool inclusive)
    {
        int stamp = source.Stamp;
        double a = Math.Clamp(from, 0.0, length), b = Math.Clamp(to, 0.0, length);
        var hits = layout.OnceHits;
        if (b > a || (b == a && to >= from))
        {
            for (int i = 0; i < hits.Length; i++)
            {
                double x = hits[i].Offset;
                if ((x > a || (inclusive && x == a)) && x <= b && !Fire(driver, source, layout, hits[i], stamp)) return;
            }
        }
        else
        {
            for (int i = hits.Length - 1; i >= 0; i--)
            {
                double x = hits[i].Offset;
                if ((x < a || (inclusive && x == a)) && x >= b && !Fire(driver, source, layout, hits[i], stamp)) return;
            }
        }
    }

    /// <summary>Calls the handler; false once the handler changed this playback, so the rest of its move is dropped.</summary>
    private static bool Fire(PoseDriver driver, ISource source, ClipLayout layout, EventHit hit, int stamp)
    {
        driver.RaiseEvent(layout.Events[hit.Event]);
        return source.Stamp == stamp && driver.IsActiveAndEnabled;
    }
}
