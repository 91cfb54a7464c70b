using Korvane.Platform;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The rewarded-video offers of a scene, on its manager object. An offer names its reward
/// context and shows a video of the second network, or of the first when the second has none.
/// Only the show an offer started pays, once; the context is cleared after the grant, a skip or a
/// failure, so a later completion pays nothing. A health video is not offered at full health,
/// nor an ammunition video with the reserve full. What the player would otherwise not be told (no
/// video, a skip, a failure) is said in a toast.
/// </summary>
public class PlovisAdsExample : Component
{
    public SceneObject? RewardAds, RewardAds_panal;

    private string? showing;

    /// <summary>An offer button: sets the reward context and shows a video.</summary>
    public void ShowRewardedAd(string type)
    {
        if (showing is not null || AdSimulation.ShowingCard is not null) return;
        if (RefusedAsFull(type)) return;
        PlayerPref.RewardedBonusType = type ?? "";
        if (ShowRewardedvedioAds()) return;
        var adverts = Ad_Controller.get_instances();
        if (adverts && adverts!.Show_Kestra_RewardedVideo()) return;
        PlayerPref.RewardedBonusType = "";
        Toasts.Show(RewardGrants.NoVideoToast);
    }

    /// <summary>Shows the second network's rewarded video when it has one ready; true when it shows.</summary>
    public bool ShowRewardedvedioAds()
    {
        var adverts = Ad_Controller.get_instances();
        string placement = adverts ? adverts!.Plovis_RewardedPlacement : Ad_Controller.DefaultRewardedPlacement;
        if (!AdSimulation.Plovis.IsReady(placement)) return false;
        showing = PlayerPref.RewardedBonusType;
        AdSimulation.Plovis.Show(placement, HandleShowResult);
        return true;
    }

    public void showplovisrewardedAds() { }

    public void HandleShowResult(ShowResult result)
    {
        var context = showing;
        showing = null;
        if (context is null) return;
        switch (result)
        {
            case ShowResult.Finished:
                PlayerPref.RewardedBonusType = context;
                ONCompleteVedioAds();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                Toasts.Show(RewardGrants.SkippedToast);
                break;
            default:
                Log.Error("The ad failed to be shown.");
                Toasts.Show(RewardGrants.FailedToast);
                break;
        }
        PlayerPref.RewardedBonusType = "";
    }

    /// <summary>The grant of the context now set; the context is cleared afterwards.</summary>
    public void ONCompleteVedioAds()
    {
        var context = PlayerPref.RewardedBonusType;
        PlayerPref.RewardedBonusType = "";
        if (string.IsNullOrEmpty(context)) return;
        var menu = GetComponent<MM_manager>();
        RewardGrants.Grant(context, RewardAds, RewardAds_panal, menu ? Object : null, Object);
    }

    private static bool RefusedAsFull(string? type)
    {
        if (type == RewardGrants.PlaymodeHealth && PlayerPref.Health > 99)
        {
            Toasts.Show(RewardGrants.HealthFullToast);
            return true;
        }
        if (type == RewardGrants.PlaymodeBullet && FindFirst<ExtraItemADs>() is { ReserveFull: true })
        {
            Toasts.Show(RewardGrants.ReserveFullToast);
            return true;
        }
        return false;
    }
}
