using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

// The gun shop: the catalogue on display, buying, equipping and the wallet's counting figures.
public partial class MM_manager
{
    /// <summary>The lack-of-money panel's messages: one per currency or item, each with an offline variant.</summary>
    public static readonly string[] LackOfMoneyMessages =
        ["Cash", "Medal", "Grenade", "Armor", "Cash_withoutnet", "Medal_withoutnet", "Grenade_withoutnet", "Armor_withoutnet"];

    public const string OfflineSuffix = "_withoutnet";

    private readonly Dictionary<string, TweenJob> counts = new(StringComparer.Ordinal);
    /// <summary>The scene's own colours of the advert buttons, put back when the network returns.</summary>
    private readonly Dictionary<Image, Colour> advertColours = new();

    // ----- showing guns -----

    /// <summary>Opens the shop on gun 0: the list entries' badges, the equip markers and the counters.</summary>
    public void Open_Waapon()
    {
        Gun_Num = 0;
        CollectListBadges();
        Tutorial_Lock_gun1 = At(WLock, 0);
        Tutorial_Lock_gun2 = At(WLock, 1);
        Tutorial_price_gun1 = At(WPrice, 0);
        Tutorial_price_gun2 = At(WPrice, 1);
        Prefs.SetInt(PrefKeys.IsGunBuyed(0), 1);
        ShowShopCounters();
        RefreshList();
        SelectGun(0);

        // The first-run layout, only while the tutorial has not been passed.
        if (!Prefs.HasKey(PrefKeys.TutotialComplete))
        {
            var w = OBWeapon;
            Show(w.primary, false);
            Show(w.secondary, false);
            Show(w.BtnOtherItem, false);
            Show(w.BtnGuns, false);
            for (int g = 0; g < 2; g++)
            {
                Show(At(WPrimary, g), false);
                Show(At(WSeconary, g), false);
                Show(At(WLock, g), true);
                Show(At(WPrice, g), true);
            }
            SetLook(w.primary, w.Select_Pr_Sec);
            SetLook(w.secondary, w.UnSelect_Pr_Sec);
        }
    }

    /// <summary>Shows gun <paramref name="Gunno"/>: its model, name, bars, level, price and the buttons that apply to it.</summary>
    public void SelectGun(int Gunno)
    {
        if (Gunno < 0 || Gunno >= GunCount)
        {
            Log.Warn($"There is no gun {Gunno} in the shop (it has {GunCount}).");
            return;
        }
        var w = OBWeapon;
        Gun_Num = Gunno;
        int g = Gunno;
        Show(CurrentGun, false);
        CurrentGun = At(w.Gun, g);
        Show(CurrentGun, true);
        ShowEquipLooks();
        ShowGunBars();
        SetText(w.TxtGunName, At(w.GunName, g) ?? "");
        Show(w.CSliders, true);

        bool owned = IsOwned(g);
        IsGunBuyed = owned;
        int level = GunLevel(g);
        Show(w.Buy, !owned);
        Show(w.upgrade, owned && level is >= StoredCounters.MinLevel and < StoredCounters.MaxLevel);
        Show(w.primary, owned);
        Show(w.secondary, owned);
        Show(w.CDoller, !owned && PaidInCash(g));
        Show(w.CMedal, !owned && !PaidInCash(g));
        SetText(w.txtCDollerBuy, Number(Price(g)));
        SetText(w.TxtCMedalUpgrade, Number(Price(g)));
        ShowLevel(owned ? level : 0);
        SetText(w.CTxtupgradePrice, Number(UpgradePrice(level)));

        Show(w.CArmor, false);
        Show(w.CGarnade, false);
        Show(w.ItemUpgrade, false);
        Show(w.BtnOtherItem, false);
        Show(w.BtnGuns, true);
    }

    /// <summary>Shows the gun on display again after the items view.</summary>
    public void BWeapon() => SelectGun(Gun_Num);

    /// <summary>Leaves the shop: the gun on display goes, and the main menu shows the live wallet.</summary>
    public void ShoptoMenu()
    {
        Show(CurrentGun, false);
        StoredCounters.Load(WalletItem.Cash);
        StoredCounters.Load(WalletItem.Medals);
        ShowWallet();
    }

    /// <summary>Does nothing (the shop is opened by <see cref="Open_Waapon"/>).</summary>
    public void MenutoShop() { }

    // ----- buying a gun -----

    /// <summary>The buy button: the confirmation when the wallet covers the price, the lack-of-money panel when not.</summary>
    public void Buy_Gun()
    {
        int g = Gun_Num;
        HideLackOfMoney();
        if (g < 0 || g >= GunCount || IsOwned(g)) return;
        var wallet = PaidInCash(g) ? WalletItem.Cash : WalletItem.Medals;
        if (StoredCounters.Load(wallet) >= Price(g))
        {
            Show(OBWeapon.SWantoBuyGun, true);
            // The dialog's advert offer needs the network (medal guns offer none to disable).
            if (wallet == WalletItem.Cash) SetAdvertButton(Child(OBWeapon.SWantoBuyGun, "Panel/ADS"), HasNetwork());
        }
        else
        {
            ShowLackOfMoney(wallet == WalletItem.Cash ? "Cash" : "Medal");
        }
    }

    /// <summary>
    /// The confirmation's yes: pays for the gun on display and makes it owned at level 1. It pays
    /// only what the stored wallet holds at this moment; a gun already owned is not sold again.
    /// </summary>
    public void YesBuyGun()
    {
        int g = Gun_Num;
        var w = OBWeapon;
        Show(w.SWantoBuyGun, false);
        if (g < 0 || g >= GunCount) return;
        if (IsOwned(g))
        {
            Log.Warn($"{At(w.GunName, g)} is owned already; nothing is paid.");
            return;
        }
        bool cash = PaidInCash(g);
        var wallet = cash ? WalletItem.Cash : WalletItem.Medals;
        int before = StoredCounters.Load(wallet);
        if (!StoredCounters.TrySpend(wallet, Price(g)))
        {
            ShowLackOfMoney(cash ? "Cash" : "Medal");
            return;
        }
        animation_number(before, StoredCounters.Load(wallet), cash ? nameof(shopCashAnaimation) : nameof(shopMedalAnaimation));
        Prefs.SetInt(PrefKeys.IsGunBuyed(g), 1);
        if (Prefs.GetInt(PrefKeys.Upgrade(g), 0) < StoredCounters.MinLevel) StoredCounters.SetInt(PrefKeys.Upgrade(g), StoredCounters.MinLevel);
        RefreshList();
        SelectGun(g);
    }

    // ----- equipping -----

    /// <summary>Carries the owned gun on display as the primary weapon; the gun it replaces becomes the secondary when the two swap.</summary>
    public void Primary() => Equip(primary: true);

    /// <summary>Carries the owned gun on display as the secondary weapon (the mirror of <see cref="Primary"/>).</summary>
    public void Secondary() => Equip(primary: false);

    private void Equip(bool primary)
    {
        int g = Gun_Num, p = PlayerPref.primarygun, s = PlayerPref.secondarygun;
        if (!IsOwned(g))
        {
            Log.Warn($"Gun {g} is not owned; it cannot be carried.");
            return;
        }
        if (primary)
        {
            if (p == g) return;
            if (s == g) SetSecondary(p);
            SetPrimary(g);
        }
        else
        {
            if (s == g) return;
            if (p == g) SetPrimary(s);
            SetSecondary(g);
        }
        ShowEquipLooks();
        RefreshList();
    }

    private static void SetPrimary(int g)
    {
        PlayerPref.primarygun = g;
        Prefs.SetInt(PrefKeys.Primary, g);
    }

    private static void SetSecondary(int g)
    {
        PlayerPref.secondarygun = g;
        Prefs.SetInt(PrefKeys.Secandary, g);
    }

    // ----- the tutorial -----

    /// <summary>The tutorial's first step: it shows where the cash goes and costs nothing.</summary>
    public void Tutorial_Gun1() => ShowShopCounters();

    /// <summary>The tutorial's second step: the secondary button is chosen, and the tutorial is passed; it costs nothing.</summary>
    public void Tutorial_Gun2()
    {
        Prefs.SetInt(PrefKeys.TutotialComplete, 1);
        SetLook(OBWeapon.primary, OBWeapon.UnSelect_Pr_Sec);
        SetLook(OBWeapon.secondary, OBWeapon.Select_Pr_Sec);
        ShowShopCounters();
    }

    // ----- the counting figures -----

    /// <summary>
    /// Counts a wallet figure from <paramref name="from_value"/> to <paramref name="to_value"/>
    /// through the step handler named <paramref name="updatefunction"/>, faster the bigger the
    /// change. A new count of a figure stops only that figure's old count.
    /// </summary>
    public void animation_number(int from_value, int to_value, string updatefunction)
    {
        if (counts.Remove(updatefunction, out var old)) old.Stop();
        if (counting && PlayerPref.IsSoundOn) counting!.Play();
        int d = Math.Abs(to_value - from_value);
        var job = Tween.Value(this, from_value, to_value, CountSeconds(d))
            .OnUpdate(updatefunction)
            .OnComplete(nameof(stopsound))
            .IgnoreTimeScale();
        counts[updatefunction] = job;
    }

    /// <summary>Seconds the counting animation takes for a change of <paramref name="units"/>.</summary>
    public static float CountSeconds(int units)
    {
        float perUnit = units < 6 ? 0.1f : units < 11 ? 0.08f : units < 16 ? 0.05f : units < 51 ? 0.02f
            : units < 101 ? 0.01f : units > 200 ? 0.002f : 0.005f;
        return perUnit * units;
    }

    public void shopCashAnaimation(float newvalue)
    {
        SetText(OBWeapon.TxtTotalDaller, Number((int)newvalue));
        GetComponent<MM_Animation>()?.ShopCashA();
    }

    public void shopMedalAnaimation(float newvalue)
    {
        SetText(OBWeapon.TxtTotalMedal, Number((int)newvalue));
        GetComponent<MM_Animation>()?.ShopMedalA();
    }

    public void questmadal(float newvalue)
    {
        SetText(OBQuest.TxtMedal, Number((int)newvalue));
        GetComponent<MM_Animation>()?.QuestMedalA();
    }

    /// <summary>End of a count: the ticking stops once no figure is counting any more.</summary>
    public void stopsound()
    {
        foreach (var (name, job) in counts)
        {
            if (job.IsRunning) return;
        }
        counts.Clear();
        if (counting) counting!.Stop();
    }

    /// <summary>A figure is counting.</summary>
    public bool IsCounting(string updatefunction) => counts.TryGetValue(updatefunction, out var job) && job.IsRunning;

    /// <summary>The cancel and close buttons of the shop's dialogs.</summary>
    public void CloseShopDialog()
    {
        var w = OBWeapon;
        Show(w.SWantoBuyGun, false);
        Show(w.SWantoUpgradeGun, false);
        Show(w.SWantoBuyOtherItem, false);
        Show(w.SWantoUpgradeItem, false);
        Show(w.LOfMondy, false);
    }

    // ----- rewarded videos -----

    /// <summary>The advert offers of the dialogs and the lack-of-money panel: asks the advert controller for a rewarded video granting <paramref name="type"/>.</summary>
    public void ShowRewardedAd(string type)
    {
        HideLackOfMoney();
        Show(OBWeapon.LOfMondy, false);
        PlayerPref.RewardedBonusType = type;
        SendToAdverts(nameof(ShowRewardedAd), type);
    }

    // ----- helpers -----

    private static bool IsOwned(int g) => Prefs.GetInt(PrefKeys.IsGunBuyed(g), 0) != 0;

    private static int GunLevel(int g) => Prefs.GetInt(PrefKeys.Upgrade(g), 0);

    private bool PaidInCash(int g) => g >= 0 && g < OBWeapon.IsBuyedByDoller.Length && OBWeapon.IsBuyedByDoller[g];

    private int Price(int g) => g >= 0 && g < OBWeapon.GunPrice.Length ? OBWeapon.GunPrice[g] : 0;

    private int UpgradePrice(int level) => level >= 0 && level < OBWeapon.upgradePrice.Length ? OBWeapon.upgradePrice[level] : 0;

    /// <summary>The list entries' lock badges, equip markers and price tags.</summary>
    private void CollectListBadges()
    {
        var panels = OBWeapon.GunPanel;
        WLock = new SceneObject?[panels.Length];
        WPrimary = new SceneObject?[panels.Length];
        WSeconary = new SceneObject?[panels.Length];
        WPrice = new SceneObject?[panels.Length];
        WTextPrice = new Text?[panels.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            WLock[i] = Child(panels[i], "lock");
            WPrimary[i] = Child(panels[i], "primary");
            WSeconary[i] = Child(panels[i], "secondary");
            WPrice[i] = Child(panels[i], "price");
            WTextPrice[i] = Child(panels[i], "price/Text")?.GetComponent<Text>();
        }
    }

    /// <summary>Every list entry from the store: lock and price on guns not owned, the markers on the carried two.</summary>
    private void RefreshList()
    {
        for (int i = 0; i < WLock.Length; i++)
        {
            bool owned = IsOwned(i);
            Show(WLock[i], !owned);
            Show(WPrice[i], !owned);
            SetText(At(WTextPrice, i), Number(Price(i)));
            Show(WPrimary[i], i == PlayerPref.primarygun);
            Show(WSeconary[i], i == PlayerPref.secondarygun);
        }
    }

    /// <summary>The equip buttons' looks for the gun on display.</summary>
    private void ShowEquipLooks()
    {
        var w = OBWeapon;
        bool isPrimary = PlayerPref.primarygun == Gun_Num, isSecondary = !isPrimary && PlayerPref.secondarygun == Gun_Num;
        SetLook(w.primary, isPrimary ? w.Select_Pr_Sec : w.UnSelect_Pr_Sec);
        SetLook(w.secondary, isSecondary ? w.Select_Pr_Sec : w.UnSelect_Pr_Sec);
    }

    /// <summary>The bars of the gun on display: base plus the bonus bought for it, and fully upgraded.</summary>
    private void ShowGunBars()
    {
        var w = OBWeapon;
        int g = Gun_Num;
        SetBar(w.slRange, Stat(w.range, g) + Prefs.GetInt(PrefKeys.PlusRange(g), 0));
        SetBar(w.slDamage, Stat(w.damage, g) + Prefs.GetInt(PrefKeys.PlusDamage(g), 0));
        SetBar(w.slAccuracy, Stat(w.accuracy, g) + Prefs.GetInt(PrefKeys.PlusAccuracy(g), 0));
        SetBar(w.slUpgRange, Stat(w.upgRange, g));
        SetBar(w.slUpgDamage, Stat(w.upgDamage, g));
        SetBar(w.slUpgAccuracy, Stat(w.upgAccuracy, g));
    }

    /// <summary>The shop's four counters from the store.</summary>
    private void ShowShopCounters()
    {
        var w = OBWeapon;
        StopCount(nameof(shopCashAnaimation));
        StopCount(nameof(shopMedalAnaimation));
        SetText(w.TxtTotalDaller, Number(StoredCounters.Load(WalletItem.Cash)));
        SetText(w.TxtTotalMedal, Number(StoredCounters.Load(WalletItem.Medals)));
        TotalGrenade = StoredCounters.Load(WalletItem.Grenades);
        TotalArmor = StoredCounters.Load(WalletItem.Armor);
        SetText(w.TxtTotalGarnade, Number(TotalGrenade));
        SetText(w.TxtTotalArmor, Number(TotalArmor));
    }

    private void StopCount(string updatefunction)
    {
        if (counts.Remove(updatefunction, out var job)) job.Stop();
    }

    /// <summary>Shows the level indicator of <paramref name="level"/> alone.</summary>
    private void ShowLevel(int level)
    {
        Show(CurrentUpgradeGun_Level, false);
        var indicators = OBWeapon.CUpdrage;
        for (int i = 0; i < indicators.Length; i++) Show(indicators[i], false);
        CurrentUpgradeGun_Level = At(indicators, Math.Clamp(level, 0, Math.Max(0, indicators.Length - 1)));
        Show(CurrentUpgradeGun_Level, true);
    }

    private void HideLackOfMoney()
    {
        var panel = Child(OBWeapon.LOfMondy, "Panel");
        foreach (var name in LackOfMoneyMessages) Show(Child(panel, name), false);
    }

    /// <summary>Shows the lack-of-money panel with the message for <paramref name="what"/> (its offline variant without a network).</summary>
    private void ShowLackOfMoney(string what)
    {
        HideLackOfMoney();
        Show(Child(OBWeapon.LOfMondy, "Panel/" + what + (HasNetwork() ? "" : OfflineSuffix)), true);
        Show(OBWeapon.LOfMondy, true);
    }

    /// <summary>An advert button reacts only while the network is there; without it it is greyed with a faint icon.</summary>
    private void SetAdvertButton(SceneObject? ads, bool online)
    {
        if (!ads) return;
        var image = ads!.GetComponent<Image>();
        if (image is not null && image)
        {
            advertColours.TryAdd(image, image.Colour);
            image.Colour = online ? advertColours[image] : ColorDark;
        }
        var button = ads.GetComponent<Button>();
        if (button) button!.Interactable = online;
        var icon = Child(ads, "icon")?.GetComponent<Image>();
        if (icon) icon!.Colour = online ? Colour.White : ColorLowAlpha;
    }

    private static int Stat(int[] values, int g) => g >= 0 && g < values.Length ? values[g] : 0;

    private static void SetBar(Slider? bar, int value)
    {
        if (bar) bar!.Value = value;
    }

    private static void SetLook(SceneObject? button, string? sprite)
    {
        var image = button ? button!.GetComponent<Image>() : null;
        if (image) image!.Sprite = sprite;
    }
}
