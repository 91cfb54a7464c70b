using Korvane.Platform;

namespace Korvane.Host;

/// <summary>
/// Caps the window's frame rate when vertical sync is off, or asked for but not holding (some
/// drivers and virtual screens ignore it), so the game does not keep a core busy drawing frames
/// nobody sees. With vertical sync asked for, the first frames are timed against the display's
/// refresh rate; frames much faster than the display mean it does not hold.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames timed before deciding; the first few, while the window settles, are not counted.</summary>
    public const int SettleFrames = 10, ProbeFrames = 60;
    /// <summary>Frames this much shorter than the display's interval mean vertical sync does not hold.</summary>
    public const double HoldingShare = 0.75;

    private readonly bool vsyncAsked;
    private readonly int cap;
    private int seen;
    private double timed;
    private bool decided;

    public FramePacing(bool vsyncAsked, int cap)
    {
        this.vsyncAsked = vsyncAsked;
        this.cap = Math.Max(0, cap);
    }

    /// <summary>The cap to set when the window opens; 0 for none (vertical sync paces it, or no cap was asked for).</summary>
    public int AtStart => vsyncAsked ? 0 : cap;

    /// <summary>Takes one frame's length; returns the cap to set now when vertical sync turns out not to hold, else null.</summary>
    public int? Observe(double frameSeconds, int refreshRate)
    {
        if (decided || !vsyncAsked || cap == 0) return null;
        if (++seen <= SettleFrames) return null;
        timed += frameSeconds;
        if (seen < SettleFrames + ProbeFrames) return null;
        decided = true;
        double mean = timed / ProbeFrames;
        double interval = 1.0 / (refreshRate > 0 ? refreshRate : 60);
        if (mean >= interval * HoldingShare) return null;
        Log.Info($"Vertical sync does not hold here ({1.0 / mean:0} frames a second); frames are capped at {cap} a second.");
        return cap;
    }
}
