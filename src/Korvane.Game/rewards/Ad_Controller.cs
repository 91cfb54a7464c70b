using Korvane.Platform;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The adverts of both networks: the banner, the full-screen adverts between screens and the
/// first network's rewarded video. One instance lives for the whole run; a copy made by a
/// reloaded scene removes itself. A full-screen advert is used up by its show, and the next one
/// is asked for when it closes. Failed video loads are asked for again on real time, waiting
/// longer after each failure. Full-screen adverts are spaced by at least
/// <see cref="FullScreenGapSeconds"/> of real time, whichever network shows them.
/// </summary>
public class Ad_Controller : Component
{
    // Store keys of the advert settings, and what they hold while absent.
    public const string AppIdKey = "KestraAppId", BannerIdKey = "KestraBannerId", InterstitialIdKey = "KestraInterstitialId", RewardedIdKey = "KestraRewardedId";
    public const string GameIdKey = "PlovisGameId", DefaultPlacementKey = "PlovisDefaultPlacement", RewardedPlacementKey = "PlovisRewardedPlacement";
    public const string DefaultAppId = "korvane-desktop", DefaultBannerId = "banner-top", DefaultInterstitialId = "interstitial-screens", DefaultRewardedId = "rewarded-video";
    public const string DefaultGameId = "korvane-desktop", DefaultVideoPlacement = "video", DefaultRewardedPlacement = "rewardedVideo";

    /// <summary>First wait before asking again for a video that failed to load; it doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 5f, MaxRetrySeconds = 60f;

    /// <summary>Least real time between two full-screen adverts.</summary>
    public const float FullScreenGapSeconds = 90f;

    public static Ad_Controller? instancesall;
    public static bool IsBannerKestra;

    public string Kestra_Appid = "", Kestra_Bannerid = "", Kestra_Interstitialid = "", Kestra_RewardedId = "";
    public string Plovis_GameId = "", Plovis_VideoPlacement = "", Plovis_RewardedPlacement = "";
    public KestraBanner? bannerView;
    public KestraInterstitial? interstitial;
    public KestraRewardedVideo? rewardBasedVideo;
    public bool isKESTRA_FullAdLoaded;
    public bool isRew_VidLoaded;
    public KestraInterstitial? interstitialAd;
    public SceneObject? RewardAds, RewardAds_panal;

    private float retrySeconds = FirstRetrySeconds;
    private double lastFullScreenAt = double.NegativeInfinity;
    private string? videoContext;
    private bool videoRewarded;
    private bool started;

    /// <summary>Real seconds the next failed video load waits before asking again.</summary>
    public float NextRetrySeconds => retrySeconds;

    protected override void OnWake()
    {
        var live = Live();
        if (live is null)
        {
            instancesall = this;
            Object.KeepAcrossScenes();
        }
        else if (live != this)
        {
            // Renamed at once so lookups by name find the live one while this copy waits for the end of the frame.
            Object.Name += " (copy)";
            SceneObject.Destroy(Object);
        }
    }

    /// <summary>The live instance, or the first one in the scene, which then becomes it.</summary>
    public static Ad_Controller? get_instances()
    {
        var live = Live();
        if (live is not null) return live;
        var found = FindFirst<Ad_Controller>();
        if (found is null) return null;
        instancesall = found;
        found.Object.KeepAcrossScenes();
        return found;
    }

    private static Ad_Controller? Live() =>
        instancesall && instancesall!.Object.Engine == Engine.Current ? instancesall : null;

    protected override void OnStart()
    {
        if (Live() != this || started) return;
        started = true;
        Kestra_Appid = Setting(Kestra_Appid, AppIdKey, DefaultAppId);
        Kestra_Bannerid = Setting(Kestra_Bannerid, BannerIdKey, DefaultBannerId);
        Kestra_Interstitialid = Setting(Kestra_Interstitialid, InterstitialIdKey, DefaultInterstitialId);
        Kestra_RewardedId = Setting(Kestra_RewardedId, RewardedIdKey, DefaultRewardedId);
        Plovis_GameId = Setting(Plovis_GameId, GameIdKey, DefaultGameId);
        Plovis_VideoPlacement = Setting(Plovis_VideoPlacement, DefaultPlacementKey, DefaultVideoPlacement);
        Plovis_RewardedPlacement = Setting(Plovis_RewardedPlacement, RewardedPlacementKey, DefaultRewardedPlacement);

        AdSimulation.Kestra.Initialise(Kestra_Appid);
        Request_Kestra_Banner();
        Request_Kestra_Interstitial();
        rewardBasedVideo = AdSimulation.Kestra.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += (_, _) => Log.Info("Rewarded video opening.");
        rewardBasedVideo.Started += (_, _) => Log.Info("Rewarded video started.");
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        Kestra_RequestRewardBasedVideo();

        var plovis = AdSimulation.Plovis;
        if (!plovis.IsInitialised) plovis.Initialise(Plovis_GameId, testMode: false);
        plovis.Preload(Plovis_VideoPlacement);
        plovis.Preload(Plovis_RewardedPlacement);
    }

    private static string Setting(string sceneValue, string key, string fallback)
    {
        if (!string.IsNullOrWhiteSpace(sceneValue)) return sceneValue;
        var stored = Prefs.GetString(key, fallback);
        return string.IsNullOrWhiteSpace(stored) ? fallback : stored;
    }

    // ----- banner -----

    public void Request_Kestra_Banner()
    {
        bannerView?.Destroy();
        // Along the bottom edge: the desktop screens keep their headings and wallets along the top.
        bannerView = AdSimulation.Kestra.CreateBanner(Kestra_Bannerid, BannerPosition.Bottom);
        bannerView.FailedToLoad += (_, message) => Log.Info($"Banner failed to load: {message}.");
        bannerView.Load();
    }

    public void Kestra_ShowBanner() => bannerView?.Show();

    public void Kestra_HideBanner() => bannerView?.Hide();

    public void Kestra_DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ----- interstitial -----

    public void Request_Kestra_Interstitial()
    {
        interstitial?.Destroy();
        isKESTRA_FullAdLoaded = false;
        var fresh = interstitial = AdSimulation.Kestra.CreateInterstitial(Kestra_Interstitialid);
        fresh.Loaded += (_, _) => { if (interstitial == fresh) isKESTRA_FullAdLoaded = true; };
        fresh.FailedToLoad += (_, message) => Log.Info($"Interstitial failed to load: {message}.");
        fresh.LeavingApplication += (_, _) => Log.Info("Interstitial: leaving the application.");
        // The next one is asked for once this one has been seen.
        fresh.Closed += (_, _) => { if (interstitial == fresh) Request_Kestra_Interstitial(); };
        fresh.Load();
    }

    public bool isKestrainterstitial_Loaded()
    {
        if (isKESTRA_FullAdLoaded) return true;
        isKESTRA_FullAdLoaded = interstitial?.IsLoaded() ?? false;
        return isKESTRA_FullAdLoaded;
    }

    /// <summary>Shows the loaded interstitial unless a full-screen advert was shown too recently; true when it shows.</summary>
    public bool Show_Kestra_Interstitial()
    {
        if (!isKestrainterstitial_Loaded() || !FullScreenAllowed()) return false;
        isKESTRA_FullAdLoaded = false;
        interstitial!.Show();
        lastFullScreenAt = Clock.RealTime;
        return true;
    }

    // ----- the second network's full-screen video -----

    public bool IsDefaultVideoReady() => AdSimulation.Plovis.IsReady(Plovis_VideoPlacement);

    /// <summary>Shows the second network's full-screen video unless a full-screen advert was shown too recently.</summary>
    public bool ShowDefaultPlacement()
    {
        if (!IsDefaultVideoReady() || !FullScreenAllowed()) return false;
        AdSimulation.Plovis.Show(Plovis_VideoPlacement);
        lastFullScreenAt = Clock.RealTime;
        return true;
    }

    /// <summary>The result screens' advert: the interstitial when one is loaded, else the second network's video.</summary>
    public bool ShowFullScreenAdvert() => isKestrainterstitial_Loaded() ? Show_Kestra_Interstitial() : ShowDefaultPlacement();

    private bool FullScreenAllowed()
    {
        if (Clock.RealTime - lastFullScreenAt >= FullScreenGapSeconds) return true;
        Log.Info("A full-screen advert was shown a moment ago; this one is left out.");
        return false;
    }

    /// <summary>A video offer sent here by name: passed to the offers of the scene's manager.</summary>
    public void ShowRewardedAd(string type)
    {
        var offers = FindFirst<PlovisAdsExample>();
        if (offers) offers!.ShowRewardedAd(type);
        else Log.Warn($"No video offers in this scene for '{type}'.");
    }

    // ----- the first network's rewarded video -----

    public void Kestra_RequestRewardBasedVideo() => rewardBasedVideo?.Load(Kestra_RewardedId);

    /// <summary>Shows the loaded video for the reward context now set; true when it shows. With none loaded, asks for one.</summary>
    public bool Show_Kestra_RewardedVideo()
    {
        if (rewardBasedVideo is null) return false;
        if (!rewardBasedVideo.IsLoaded())
        {
            isRew_VidLoaded = false;
            Kestra_RequestRewardBasedVideo();
            return false;
        }
        isRew_VidLoaded = false;
        videoContext = PlayerPref.RewardedBonusType;
        videoRewarded = false;
        rewardBasedVideo.Show();
        return true;
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        isRew_VidLoaded = true;
        retrySeconds = FirstRetrySeconds;
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, string message)
    {
        Log.Info($"Rewarded video failed to load: {message}. Asking again in {retrySeconds:0} s.");
        CancelCall(nameof(Kestra_RequestRewardBasedVideo));
        CallLater(nameof(Kestra_RequestRewardBasedVideo), retrySeconds, realTime: true);
        retrySeconds = MathF.Min(retrySeconds * 2f, MaxRetrySeconds);
    }

    /// <summary>The video was watched to the end: the reward of the context its offer set, once.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        var context = videoContext;
        videoContext = null;
        videoRewarded = true;
        PlayerPref.RewardedBonusType = "";
        if (context is null) return;

        RewardAds = null;
        RewardAds_panal = null;
        var scene = Object.Engine.Scenes.Active?.Number;
        var menu = FindFirst<MM_manager>();
        var mission = FindFirst<GP_manager>();
        if (scene == 1 && menu is not null) RewardAds_panal = RewardGrants.MenuPanel(menu);
        else if (scene == 2 && mission is not null) RewardAds_panal = mission.RewardAds_panal;
        if (RewardGrants.IsMenuContext(context))
        {
            if (RewardAds_panal) RewardAds_panal!.SetActive(true);
            RewardAds = SceneObject.FindWithTag(RewardGrants.ChildTag);
        }
        RewardGrants.Grant(context, RewardAds, RewardAds_panal, menu?.Object, mission?.Object);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info("Rewarded video closed.");
        if (!videoRewarded && videoContext is not null)
        {
            PlayerPref.RewardedBonusType = "";
            Toasts.Show(RewardGrants.NotWatchedToast);
        }
        videoContext = null;
        videoRewarded = false;
        Kestra_RequestRewardBasedVideo();
    }
}
