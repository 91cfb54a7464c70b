namespace Korvane.Platform.Services.Ads;

/// <summary>How a video of the second network ended (the numbers are the network's own).</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// The second advertising network, simulated: placements by id, each loaded after the network
/// is initialised and loaded again after every show; a show reports failed, skipped or finished.
/// A placement whose id starts with "rewarded" can only be finished by watching; the others can
/// be closed after a few seconds and report finished.
/// </summary>
public sealed class PlovisAds
{
    public const string Name = "Plovis";

    private readonly Dictionary<string, PlacementState> placements = new(StringComparer.Ordinal);

    private enum PlacementState { Loading, Ready, Failed }

    internal PlovisAds() { }

    public bool IsInitialised { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    public void Initialise(string? gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Warn($"{Name} adverts: no game id; nothing will load.");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        IsInitialised = true;
        AdSimulation.EnsureHooked();
    }

    /// <summary>Starts loading a placement (the network loads the game's placements once it is initialised).</summary>
    public void Preload(string? placementId)
    {
        if (!IsInitialised || string.IsNullOrWhiteSpace(placementId)) return;
        if (placements.TryGetValue(placementId, out var state) && state != PlacementState.Failed) return;
        placements[placementId] = PlacementState.Loading;
        AdSimulation.Answer(() => placements[placementId] = PlacementState.Ready, message =>
        {
            placements[placementId] = PlacementState.Failed;
            Log.Info($"{Name} placement '{placementId}' did not load: {message}.");
        });
    }

    /// <summary>Whether the placement has a video to show. Asking about a placement not yet loading starts its load.</summary>
    public bool IsReady(string? placementId)
    {
        if (!IsInitialised || string.IsNullOrWhiteSpace(placementId)) return false;
        if (!placements.TryGetValue(placementId, out var state) || state == PlacementState.Failed)
        {
            Preload(placementId);
            return false;
        }
        return state == PlacementState.Ready;
    }

    /// <summary>Shows a placement; the callback hears how it ended (failed at once when it is not ready).</summary>
    public void Show(string? placementId, Action<ShowResult>? callback = null)
    {
        if (!IsReady(placementId))
        {
            AdSimulation.After(0, () => callback?.Invoke(ShowResult.Failed));
            return;
        }
        var id = placementId!;
        placements[id] = PlacementState.Failed; // used up; the next ask loads another
        bool rewarded = id.StartsWith("rewarded", StringComparison.OrdinalIgnoreCase);
        var kind = AdSimulation.ShowsFail ? AdCardKind.Failed : rewarded ? AdCardKind.Rewarded : AdCardKind.FullScreen;
        bool opened = AdSimulation.Card.Open(kind, Name, outcome =>
        {
            Preload(id);
            callback?.Invoke(outcome switch
            {
                AdCardOutcome.Finished or AdCardOutcome.Closed => ShowResult.Finished,
                AdCardOutcome.Skipped => ShowResult.Skipped,
                _ => ShowResult.Failed,
            });
        });
        if (!opened) AdSimulation.After(0, () => callback?.Invoke(ShowResult.Failed));
    }
}
