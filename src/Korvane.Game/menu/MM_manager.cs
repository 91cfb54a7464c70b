using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Device;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The main menu's manager: prepares the menu when the scene starts (wallet, first-run values,
/// mission list) and serves every button of its screens, which reach it by handler name.
/// Its screens each have a file: the mission list, score, sharing and quitting
/// (MM_manager.Missions.cs), the gun shop (MM_manager.Shop.cs), upgrades and consumables
/// (MM_manager.Items.cs). Money is only ever spent through the counters' try-spend, so a
/// confirmation pressed after the wallet changed pays nothing it cannot cover.
/// </summary>
public partial class MM_manager : Component
{
    /// <summary>Main-menu wallet texts.</summary>
    public class Menu
    {
        public Text? TxtMedal, TxtCash;
    }

    /// <summary>Mission-list widgets.</summary>
    public class LevelSelection
    {
        /// <summary>One entry per mission, index = mission number − 1, with the children "LevelName", "TargetTask", "Slider", "Stars" and "Lock".</summary>
        public SceneObject?[] LevelSelectionO = [];
        /// <summary>Each entry's loading bar; built at start-up.</summary>
        public Slider?[] LoadingSlder = [];
        /// <summary>Star pictures (sprite names) by star count, 0 = none.</summary>
        public string?[] Star = [];
        /// <summary>The menu's per-mission data.</summary>
        public AllMissionInfo? info;
    }

    /// <summary>Quest-screen wallet texts.</summary>
    public class Quest
    {
        public Text? TxtMedal, TxtCash, TxtGarnade, TxtArmor;
    }

    /// <summary>Score-screen texts.</summary>
    public class Score
    {
        public Text? TxtHeadshot, TxtKill, TxtTotalTime, TxtMedal, TxtCash;
    }

    public int total_level_unlock;
    public Menu OBMenu = new();
    public LevelSelection OBLevelselection = new();
    public Weapon OBWeapon = new();
    public Quest OBQuest = new();
    public Score OBScore = new();
    /// <summary>The bonus that confirming the open upgrade dialog stores.</summary>
    public int plus_range, plus_demage, plus_accuracy;
    public string otheritem = "";
    /// <summary>The gun last examined is owned.</summary>
    public bool IsGunBuyed;
    /// <summary>The 3D model of the gun on display.</summary>
    public SceneObject? CurrentGun;
    /// <summary>The upgrade-level indicator shown (one of <see cref="Weapon.CUpdrage"/>).</summary>
    public SceneObject? CurrentUpgradeGun_Level;
    /// <summary>Per gun: the list entry's "lock", "primary", "secondary", "price" and "price"/"Text"; built when the shop opens.</summary>
    public SceneObject?[] WLock = [], WPrimary = [], WSeconary = [], WPrice = [];
    public Text?[] WTextPrice = [];
    public string GameName = "Korvane";
    public Text? TextTotalQuest;
    /// <summary>The ticking sound of the counting animation.</summary>
    public SoundSource? counting;
    public string otheritemtype = "";
    /// <summary>Tints of a disabled advert button and of its icon.</summary>
    public Colour ColorDark = new(0.3f, 0.3f, 0.3f), ColorLowAlpha = new(1f, 1f, 1f, 0.3f);
    public SceneObject? RewardAds_panal;
    public SceneObject? Tutorial_Lock_gun1, Tutorial_Lock_gun2, Tutorial_price_gun1, Tutorial_price_gun2;
    public string itemtype = "";

    /// <summary>Gun number of the gun on display.</summary>
    public static int Gun_Num;
    /// <summary>The menu's copies of the grenade and armour counts.</summary>
    public static int TotalGrenade, TotalArmor;
    /// <summary>Interstitial counter.</summary>
    public static int Ads_fre = 1;

    /// <summary>Whether the device has a network; tests replace it.</summary>
    internal static Func<bool> HasNetwork = () => Devices.Network.IsReachable;

    // ----- start-up -----

    protected override void OnStart()
    {
        Clock.Scale = 1f;
        SoundMixer.Current.Volume = 1f;
        Devices.Audio.Volume = 1f;
        FirstRunDefaults.Apply();
        Prefs.SetInt(PrefKeys.TutotialComplete, 1);
        BuildMissionList();
        Prefs.SetInt(PrefKeys.IsGunBuyed(0), 1);
        StoredCounters.Load(WalletItem.Cash);
        StoredCounters.Load(WalletItem.Medals);
        TotalArmor = StoredCounters.Load(WalletItem.Armor);
        TotalGrenade = StoredCounters.Load(WalletItem.Grenades);
        defaultvaluesset();
        ShowWallet();
        if (!Prefs.HasKey(PrefKeys.Primary))
        {
            Prefs.SetInt(PrefKeys.Primary, 0);
            Prefs.SetInt(PrefKeys.Secandary, 1);
        }
        PlayerPref.primarygun = Prefs.GetInt(PrefKeys.Primary, 0);
        PlayerPref.secondarygun = Prefs.GetInt(PrefKeys.Secandary, 0);
        RewardAds_panal = SceneObject.FindWithTag("rewardadmainp");
        if (RewardAds_panal) RewardAds_panal!.SetActive(false);
        Devices.Screen.KeepAwake = true;
    }

    /// <summary>
    /// First-run values of the shop: guns 0 and 1 are owned, and an owned gun without a level
    /// starts at level 1 (later levels are kept).
    /// </summary>
    public void defaultvaluesset()
    {
        Prefs.SetInt(PrefKeys.IsGunBuyed(0), 1);
        Prefs.SetInt(PrefKeys.IsGunBuyed(1), 1);
        for (int g = 0; g < GunCount; g++)
        {
            if (Prefs.GetInt(PrefKeys.IsGunBuyed(g), 0) == 1 && Prefs.GetInt(PrefKeys.Upgrade(g), 0) == 0)
                StoredCounters.SetInt(PrefKeys.Upgrade(g), StoredCounters.MinLevel);
        }
    }

    /// <summary>Cash and medals on the main menu and the quest screen, from the live state.</summary>
    private void ShowWallet()
    {
        SetText(OBMenu.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(OBMenu.TxtMedal, Number(PlayerPref.TotalMedal));
        SetText(OBQuest.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(OBQuest.TxtMedal, Number(PlayerPref.TotalMedal));
    }

    // ----- small helpers -----

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o) o!.SetActive(shown);
    }

    private static T? At<T>(T?[] array, int index) where T : class =>
        index >= 0 && index < array.Length ? array[index] : null;

    private static SceneObject? Child(SceneObject? parent, string path) => parent ? parent!.FindChild(path) : null;
}
