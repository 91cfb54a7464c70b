using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Platform.Services.Ads;

/// <summary>How the simulated advert networks answer: every request filled at once, filled slowly, never filled, or filled with adverts that fail to play.</summary>
public enum AdFill { Ready, Slow, None, Failing }

/// <summary>What the simulated networks do; the host sets it from the store and the command line.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>Store key (string: ready, slow, none or failing) the host reads when no --ads is given.</summary>
    public const string FillKey = "AdsFill";

    public AdFill Fill = AdFill.Ready;

    /// <summary>No network: every request fails as unreachable.</summary>
    public bool Offline;

    /// <summary>Real seconds a filled request takes in <see cref="AdFill.Ready"/>.</summary>
    public float ReadySeconds = 0.4f;

    /// <summary>Range of real seconds a filled request takes in <see cref="AdFill.Slow"/>.</summary>
    public float SlowMinSeconds = 3f, SlowMaxSeconds = 8f;

    /// <summary>Real seconds before an unfilled or unreachable request reports its failure.</summary>
    public float FailSeconds = 0.6f;

    /// <summary>Length of a rewarded video: the collect button shows after it.</summary>
    public float RewardedSeconds = 5f;

    /// <summary>Real seconds before a full-screen advert can be closed.</summary>
    public float CloseAfterSeconds = 3f;

    /// <summary>How long the "could not be played" notice of a failing advert stays.</summary>
    public float FailureNoticeSeconds = 1.5f;

    /// <summary>The adverts' own random source seed; nothing of the game's randomness is used.</summary>
    public int Seed = 7;

    public static bool TryParseFill(string? text, out AdFill fill)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ready": fill = AdFill.Ready; return true;
            case "slow": fill = AdFill.Slow; return true;
            case "none": fill = AdFill.None; return true;
            case "failing": fill = AdFill.Failing; return true;
            default: fill = AdFill.Ready; return false;
        }
    }

    /// <summary>The fill kept in the store, or ready when it holds none or something unknown.</summary>
    public static AdFill StoredFill()
    {
        var text = Prefs.GetString(FillKey, "ready");
        if (TryParseFill(text, out var fill)) return fill;
        Log.Warn($"Stored advert fill '{text}' is not one of ready, slow, none, failing; using ready.");
        return AdFill.Ready;
    }
}

/// <summary>
/// The two advertising networks the game talks to, simulated in-game: no traffic is sent. Requests
/// are answered on real time after the latency the settings give; shown adverts are cards over
/// the whole window (see <see cref="AdCard"/>). Everything runs on the game thread at the input
/// moment of each frame, so the game's callbacks never run anywhere else. The simulation has its
/// own random source, so adverts never change a run's game state.
/// </summary>
public static class AdSimulation
{
    private sealed class Pending
    {
        public double Due;
        public Action Action = null!;
    }

    private static readonly List<Pending> pending = new();
    private static readonly List<Pending> due = new();
    private static Engine? hooked;
    private static Random random = new(7);

    public static AdSimulationSettings Settings { get; private set; } = new();
    public static KestraAds Kestra { get; private set; } = new();
    public static PlovisAds Plovis { get; private set; } = new();
    internal static AdCard Card { get; } = new();
    internal static BannerStrip Banner { get; } = new();

    /// <summary>The card showing now, if any (tests and the interface read it).</summary>
    public static AdCard? ShowingCard => Card.IsShowing ? Card : null;

    /// <summary>Fresh networks with these settings (a new run, or a test).</summary>
    public static void Reset(AdSimulationSettings? settings = null)
    {
        Card.Abort();
        pending.Clear();
        Settings = settings ?? new AdSimulationSettings();
        random = new Random(Settings.Seed);
        Kestra = new KestraAds();
        Plovis = new PlovisAds();
        Banner.Current = null;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the game thread.</summary>
    internal static void After(double seconds, Action action)
    {
        EnsureHooked();
        pending.Add(new Pending { Due = Clock.RealSeconds + Math.Max(0, seconds), Action = action });
    }

    /// <summary>Answers a request: the success after the fill's latency, or the failure with its message.</summary>
    internal static void Answer(Action filled, Action<string> failed)
    {
        var s = Settings;
        if (s.Offline) After(s.FailSeconds, () => failed("Network unreachable"));
        else if (s.Fill == AdFill.None) After(s.FailSeconds, () => failed("No fill"));
        else if (s.Fill == AdFill.Slow) After(s.SlowMinSeconds + random.NextDouble() * Math.Max(0, s.SlowMaxSeconds - s.SlowMinSeconds), filled);
        else After(s.ReadySeconds, filled);
    }

    /// <summary>Whether a filled advert fails when it is shown.</summary>
    internal static bool ShowsFail => Settings.Fill == AdFill.Failing;

    internal static void EnsureHooked()
    {
        var engine = Engine.Current;
        if (engine is null || engine == hooked) return;
        hooked = engine;
        engine.Hook(FramePhase.Input, Tick);
        ScreenLayers.Add(Banner);
        ScreenLayers.Add(Card);
    }

    private static void Tick()
    {
        if (Engine.Current != hooked) return;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due > Clock.RealSeconds) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        // Oldest first, as they were asked for.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].Action(); }
            catch (Exception e) { Log.Error($"An advert callback failed: {e}"); }
        }
        Card.Tick();
    }
}
