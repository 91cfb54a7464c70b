namespace Korvane.Platform.Services.Ads;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>What a rewarded video pays, as the network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// The first advertising network, simulated: a banner, interstitials and one rewarded-video
/// object, each loaded on request and reporting through events on the game thread.
/// </summary>
public sealed class KestraAds
{
    public const string Name = "Kestra";

    internal KestraAds() => RewardedVideo = new KestraRewardedVideo(this);

    public bool IsInitialised { get; private set; }
    public string? AppId { get; private set; }

    /// <summary>The one rewarded-video object of the network.</summary>
    public KestraRewardedVideo RewardedVideo { get; }

    public void Initialise(string? appId)
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            Log.Warn($"{Name} adverts: no application id; nothing will load.");
            return;
        }
        AppId = appId;
        IsInitialised = true;
        AdSimulation.EnsureHooked();
    }

    public KestraBanner CreateBanner(string? unitId, BannerPosition position) => new(this, unitId, position);

    public KestraInterstitial CreateInterstitial(string? unitId) => new(this, unitId);

    /// <summary>Answers a load: filled, or failed with the reason (not initialised, no unit id, the fill's own).</summary>
    internal void Request(string? unitId, Action filled, Action<string> failed)
    {
        AdSimulation.EnsureHooked();
        if (!IsInitialised) AdSimulation.After(0, () => failed("The network is not initialised"));
        else if (string.IsNullOrWhiteSpace(unitId)) AdSimulation.After(0, () => failed("No advert unit id"));
        else AdSimulation.Answer(filled, failed);
    }
}

public sealed class KestraBanner
{
    private readonly KestraAds network;
    private readonly string? unitId;
    private int loadNumber;

    internal KestraBanner(KestraAds network, string? unitId, BannerPosition position)
    {
        this.network = network;
        this.unitId = unitId;
        Position = position;
    }

    public BannerPosition Position { get; }

    /// <summary>The engine that asked for it; a banner of an engine that has gone is not drawn.</summary>
    internal Engine? Engine { get; } = Engine.Current;
    public bool IsLoaded { get; private set; }

    /// <summary>A loaded banner shows unless it was hidden.</summary>
    public bool IsVisible { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<string>? FailedToLoad;

    public void Load()
    {
        if (IsDestroyed) return;
        int n = ++loadNumber;
        network.Request(unitId, () =>
        {
            if (IsDestroyed || n != loadNumber) return;
            IsLoaded = true;
            AdSimulation.Banner.Current = this;
            Loaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            if (!IsDestroyed && n == loadNumber) FailedToLoad?.Invoke(this, message);
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        if (IsLoaded) AdSimulation.Banner.Current = this;
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        if (AdSimulation.Banner.Current == this) AdSimulation.Banner.Current = null;
    }
}

public sealed class KestraInterstitial
{
    private readonly KestraAds network;
    private readonly string? unitId;
    private bool loaded, loading;

    internal KestraInterstitial(KestraAds network, string? unitId)
    {
        this.network = network;
        this.unitId = unitId;
    }

    public bool IsDestroyed { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<string>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeavingApplication;

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Load()
    {
        if (IsDestroyed || loading || loaded) return;
        loading = true;
        network.Request(unitId, () =>
        {
            loading = false;
            if (IsDestroyed) return;
            loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            if (!IsDestroyed) FailedToLoad?.Invoke(this, message);
        });
    }

    /// <summary>Shows the loaded advert once; an interstitial is used up by its show.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        loaded = false;
        var kind = AdSimulation.ShowsFail ? AdCardKind.Failed : AdCardKind.FullScreen;
        if (!AdSimulation.Card.Open(kind, KestraAds.Name, _ => Closed?.Invoke(this, EventArgs.Empty))) return;
        Opening?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy() => IsDestroyed = true;

    /// <summary>The player followed the advert out of the game (never happens in the simulation; kept for the event's listeners).</summary>
    internal void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class KestraRewardedVideo
{
    /// <summary>What the simulated video reports as its reward (the game pays by its own table).</summary>
    public static readonly AdReward SimulatedReward = new("coins", 1);

    private readonly KestraAds network;
    private bool loaded, loading;

    internal KestraRewardedVideo(KestraAds network) => this.network = network;

    public event EventHandler? Loaded;
    public event EventHandler<string>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler<AdReward>? Rewarded;
    public event EventHandler? Closed;

    public bool IsLoaded() => loaded;

    public void Load(string? unitId)
    {
        if (loading || loaded) return;
        loading = true;
        network.Request(unitId, () =>
        {
            loading = false;
            loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            loading = false;
            FailedToLoad?.Invoke(this, message);
        });
    }

    /// <summary>Plays the loaded video: rewarded when watched to the end, then closed. A video is used up by its show.</summary>
    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        var kind = AdSimulation.ShowsFail ? AdCardKind.Failed : AdCardKind.Rewarded;
        bool opened = AdSimulation.Card.Open(kind, KestraAds.Name, outcome =>
        {
            if (outcome == AdCardOutcome.Finished) Rewarded?.Invoke(this, SimulatedReward);
            Closed?.Invoke(this, EventArgs.Empty);
        });
        if (!opened) return;
        Opening?.Invoke(this, EventArgs.Empty);
        Started?.Invoke(this, EventArgs.Empty);
    }
}
