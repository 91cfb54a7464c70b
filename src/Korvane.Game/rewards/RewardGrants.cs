using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// What a watched rewarded video pays, by the reward context its offer set. Both networks grant
/// through here, so a context pays the same whichever network showed the video.
/// </summary>
public static class RewardGrants
{
    public const string Cash = "Cash", Medal = "Medal", Grenade = "Grenade", Armor = "Armor";
    public const string PlaymodeHealth = "Playmode_Health", PlaymodeBullet = "Playmode_Bullet", PlaymodeGrenade = "Playmode_Grenade", PlaymodeArmor = "Playmode_Armor";

    public const int CashReward = 15, MedalReward = 3, GrenadeReward = 1, ArmorReward = 1;

    /// <summary>Tags of the reward panel and of its content.</summary>
    public const string PanelTag = "rewardadmainp", ChildTag = "rewardadchildp";

    public const string NoVideoToast = "No video available right now. Try again in a moment.";
    public const string SkippedToast = "Video skipped: no reward.";
    public const string FailedToast = "The video could not be played: no reward.";
    public const string NotWatchedToast = "The video was not watched to the end: no reward.";
    public const string HealthFullToast = "Your health is full.";
    public const string ReserveFullToast = "Your ammunition is full.";

    public static bool IsMenuContext(string? context) => context is Cash or Medal or Grenade or Armor;

    public static bool IsMissionContext(string? context) => context is PlaymodeHealth or PlaymodeBullet or PlaymodeGrenade or PlaymodeArmor;

    /// <summary>The menu's reward panel (hidden while no reward is shown).</summary>
    public static SceneObject? MenuPanel(Component? menu)
    {
        var panel = Component.FindFirst<RewardPanel>(includeInactive: true);
        return panel ? panel!.Object : menu ? SceneObject.FindWithTag(PanelTag) : null;
    }

    /// <summary>
    /// Pays the reward of <paramref name="context"/>: a menu context into the wallet, shown on the
    /// reward panel (<paramref name="child"/> inside <paramref name="panel"/>) and refreshed on the
    /// menu manager's object; a mission context through the extra items and the HUD on the
    /// mission manager's object. False for a context that pays nothing.
    /// </summary>
    public static bool Grant(string? context, SceneObject? child, SceneObject? panel, SceneObject? menuManager, SceneObject? missionManager)
    {
        if (IsMenuContext(context)) return GrantMenu(context!, child, panel, menuManager);
        var items = missionManager ? missionManager!.GetComponent<ExtraItemADs>() : null;
        var gp = missionManager ? missionManager!.GetComponent<GP_manager>() : null;
        switch (context)
        {
            case PlaymodeHealth:
                if (items) items!.HealthAdsByVedioAds();
                return true;
            case PlaymodeBullet:
                if (items) items!.BulletAdsByVedioAds();
                return true;
            case PlaymodeGrenade:
                StoredCounters.Add(WalletItem.Grenades, GrenadeReward);
                if (gp) SetText(gp!.GPMain.TxtGarnade, TwoDigits(PlayerPref.TotalGrenade));
                if (items) items!.FreeGrenade_in();
                return true;
            case PlaymodeArmor:
                StoredCounters.Add(WalletItem.Armor, ArmorReward);
                if (gp)
                {
                    SetText(gp!.GPMain.TxtArmor, TwoDigits(PlayerPref.TotalArmor));
                    // A shield already armed keeps running; only the offer goes now that a charge is there.
                    if (PlayerPref.IsPickArmor) SetActive(gp.GPMain.ArmorAds, PlayerPref.TotalArmor < 1);
                    else gp.ArmorAdsShow();
                }
                return true;
            default:
                return false;
        }
    }

    private static bool GrantMenu(string context, SceneObject? child, SceneObject? panel, SceneObject? menuManager)
    {
        SetActive(child, true);
        SetActive(panel, true);
        var (item, amount, icon) = context switch
        {
            Cash => (WalletItem.Cash, CashReward, "cash"),
            Medal => (WalletItem.Medals, MedalReward, "medal"),
            Grenade => (WalletItem.Grenades, GrenadeReward, "grenade"),
            _ => (WalletItem.Armor, ArmorReward, "armor"),
        };
        if (child)
        {
            var text = child!.FindChild("RewardText")?.GetComponent<Text>();
            if (text) text!.Value = context + " + " + amount.ToString(CultureInfo.InvariantCulture);
            foreach (var name in new[] { "grenade", "armor", "medal", "cash" })
                SetActive(child.FindChild(name), name == icon);
        }
        StoredCounters.Add(item, amount);
        if (menuManager) menuManager!.SendMessage("ResetDoler", requireReceiver: false);
        return true;
    }

    private static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o) o!.SetActive(active);
    }
}
