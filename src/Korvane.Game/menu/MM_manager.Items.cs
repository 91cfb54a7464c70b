using Korvane.Platform;
using Korvane.Platform.Storage;

namespace Korvane.Game;

// Gun upgrades for cash, and the items view: grenades and armour bought for cash, their levels raised for medals.
public partial class MM_manager
{
    public const string GrenadeItem = "grenade", ArmorItem = "armor";

    // ----- gun upgrades -----

    /// <summary>
    /// With 1: opens the upgrade dialog of the owned gun on display, with its bars now and after
    /// this upgrade, or the lack-of-money panel. With 2: the medal purchase check of that gun.
    /// </summary>
    public void WeaponUpgrade(int type)
    {
        int g = Gun_Num;
        var w = OBWeapon;
        int level = GunLevel(g);
        SetText(w.CTxtupgradePrice, Number(UpgradePrice(level)));
        HideLackOfMoney();
        if (type == 2)
        {
            if (IsOwned(g)) return;
            if (StoredCounters.Load(WalletItem.Medals) >= Price(g)) Show(w.SWantoBuyGun, true);
            else ShowLackOfMoney("Medal");
            return;
        }
        if (type != 1) return;
        if (!CanUpgrade(g))
        {
            Log.Warn($"Gun {g} cannot be upgraded (owned: {IsOwned(g)}, level {level}).");
            return;
        }
        ShowUpgradeBars(g, level);
        if (StoredCounters.Load(WalletItem.Cash) >= UpgradePrice(level)) Show(w.SWantoUpgradeGun, true);
        else ShowLackOfMoney("Cash");
    }

    /// <summary>Step of a statistic per upgrade: a third of the way from base to fully upgraded, truncated toward zero.</summary>
    public int upgragevalue(int up, int org) => (up - org) / 3;

    /// <summary>
    /// The upgrade dialog's yes: pays the upgrade from the stored cash, raises the gun one level
    /// and stores the bonus the bars show. Only an owned gun at level 1 to 3 is upgraded, and
    /// only when the cash covers the price at this moment.
    /// </summary>
    public void YesUpdrage(int type)
    {
        var w = OBWeapon;
        Show(w.SWantoUpgradeGun, false);
        if (type != 1) return;
        int g = Gun_Num;
        if (!CanUpgrade(g))
        {
            Log.Warn($"Gun {g} cannot be upgraded; nothing is paid.");
            return;
        }
        int level = GunLevel(g);
        int before = StoredCounters.Load(WalletItem.Cash);
        if (!StoredCounters.TrySpend(WalletItem.Cash, UpgradePrice(level)))
        {
            ShowLackOfMoney("Cash");
            return;
        }
        animation_number(before, StoredCounters.Load(WalletItem.Cash), nameof(shopCashAnaimation));
        // The bonus of the level reached, from this gun's own values (never a dialog left open on another gun).
        var (r, d, a) = Steps(g);
        Prefs.SetInt(PrefKeys.PlusRange(g), level * r);
        Prefs.SetInt(PrefKeys.PlusDamage(g), level * d);
        Prefs.SetInt(PrefKeys.PlusAccuracy(g), level * a);
        StoredCounters.SetInt(PrefKeys.Upgrade(g), level + 1);
        SelectGun(g);
    }

    private bool CanUpgrade(int g) =>
        g >= 0 && g < GunCount && IsOwned(g) && GunLevel(g) is >= StoredCounters.MinLevel and < StoredCounters.MaxLevel;

    private (int Range, int Damage, int Accuracy) Steps(int g)
    {
        var w = OBWeapon;
        return (upgragevalue(Stat(w.upgRange, g), Stat(w.range, g)),
            upgragevalue(Stat(w.upgDamage, g), Stat(w.damage, g)),
            upgragevalue(Stat(w.upgAccuracy, g), Stat(w.accuracy, g)));
    }

    /// <summary>The dialog's bars: now (with the bought bonus), fully upgraded, and after this upgrade.</summary>
    private void ShowUpgradeBars(int g, int level)
    {
        var w = OBWeapon;
        SetBar(w.slBRange, Stat(w.range, g) + Prefs.GetInt(PrefKeys.PlusRange(g), 0));
        SetBar(w.slBDamage, Stat(w.damage, g) + Prefs.GetInt(PrefKeys.PlusDamage(g), 0));
        SetBar(w.slBAccuracy, Stat(w.accuracy, g) + Prefs.GetInt(PrefKeys.PlusAccuracy(g), 0));
        SetBar(w.slBUpgRange, Stat(w.upgRange, g));
        SetBar(w.slBUpgDamage, Stat(w.upgDamage, g));
        SetBar(w.slBUpgAccuracy, Stat(w.upgAccuracy, g));
        var (r, d, a) = Steps(g);
        plus_range = level * r;
        plus_demage = level * d;
        plus_accuracy = level * a;
        SetBar(w.slBPlusRange, Stat(w.range, g) + plus_range);
        SetBar(w.slBPlusDamage, Stat(w.damage, g) + plus_demage);
        SetBar(w.slBPlusAccuracy, Stat(w.accuracy, g) + plus_accuracy);
    }

    // ----- the items view -----

    /// <summary>Opens the items view on "grenade" or "armor": its picture, its level and the medal price of its next level.</summary>
    public void openOtherItem(string type)
    {
        if (!Prefs.HasKey(PrefKeys.UpgradeGrenade))
        {
            StoredCounters.SetInt(PrefKeys.UpgradeGrenade, StoredCounters.MinLevel);
            StoredCounters.SetInt(PrefKeys.UpgradeArmor, StoredCounters.MinLevel);
        }
        if (type is not (GrenadeItem or ArmorItem))
        {
            Log.Warn($"There is no item '{type}' in the shop.");
            return;
        }
        itemtype = otheritem = otheritemtype = type;
        var w = OBWeapon;
        ShowShopCounters();
        ShowItemLevel();
        Show(CurrentGun, false);
        SetText(w.TxtGunName, type == GrenadeItem ? "GRENADE" : "ARMOR");
        Show(w.CSliders, false);
        Show(w.primary, false);
        Show(w.secondary, false);
        Show(w.Buy, false);
        Show(w.upgrade, false);
        Show(w.CDoller, false);
        Show(w.CMedal, false);
        Show(w.CGarnade, type == GrenadeItem);
        Show(w.CArmor, type == ArmorItem);
        Show(w.BtnOtherItem, true);
        Show(w.BtnGuns, false);
    }

    /// <summary>The item-upgrade button: the confirmation when the stored medals cover the item's next level, the lack-of-money panel when not.</summary>
    public void ItemUpgrade()
    {
        HideLackOfMoney();
        if (!CanUpgradeItem()) return;
        int level = ItemLevel();
        if (StoredCounters.Load(WalletItem.Medals) >= ItemUpgradePrice(level))
        {
            var dialog = OBWeapon.SWantoUpgradeItem;
            Show(dialog, true);
            bool online = HasNetwork();
            Show(Child(dialog, "Panel/ADS"), online);
            Show(Child(dialog, "Panel/ADS_withoutnet"), !online);
        }
        else
        {
            ShowLackOfMoney("Medal");
        }
    }

    /// <summary>The item-upgrade dialog's yes: pays the medals the stored balance holds and raises the item one level (up to 4).</summary>
    public void YesUpgradeItem()
    {
        Show(OBWeapon.SWantoUpgradeItem, false);
        if (!CanUpgradeItem())
        {
            Log.Warn($"The {itemtype} cannot be upgraded; nothing is paid.");
            return;
        }
        int level = ItemLevel();
        int before = StoredCounters.Load(WalletItem.Medals);
        if (!StoredCounters.TrySpend(WalletItem.Medals, ItemUpgradePrice(level)))
        {
            ShowLackOfMoney("Medal");
            return;
        }
        animation_number(before, StoredCounters.Load(WalletItem.Medals), nameof(shopMedalAnaimation));
        StoredCounters.SetInt(ItemKey, level + 1);
        ShowItemLevel();
    }

    /// <summary>The item's buy button: the confirmation when the stored cash covers one, the lack-of-money panel when not.</summary>
    public void Buy_OtherItem()
    {
        var dialog = OBWeapon.SWantoBuyOtherItem;
        var panel = Child(dialog, "Panel");
        foreach (var name in new[] { "Grenade", "Armor", "Grenade" + OfflineSuffix, "Armor" + OfflineSuffix }) Show(Child(panel, name), false);
        HideLackOfMoney();
        if (!IsItem(otheritemtype)) return;
        string what = otheritemtype == GrenadeItem ? "Grenade" : "Armor";
        if (StoredCounters.Load(WalletItem.Cash) >= ItemPrice(otheritemtype))
        {
            Show(dialog, true);
            Show(Child(panel, what + (HasNetwork() ? "" : OfflineSuffix)), true);
        }
        else
        {
            ShowLackOfMoney(what);
        }
    }

    /// <summary>The item purchase's yes: one more grenade or armour shield for its cash price, paid only from what the stored cash holds.</summary>
    public void YesBuyOtherItem()
    {
        Show(OBWeapon.SWantoBuyOtherItem, false);
        if (!IsItem(otheritemtype)) return;
        bool grenade = otheritemtype == GrenadeItem;
        if (!StoredCounters.TrySpend(WalletItem.Cash, ItemPrice(otheritemtype)))
        {
            ShowLackOfMoney(grenade ? "Grenade" : "Armor");
            return;
        }
        StoredCounters.Add(grenade ? WalletItem.Grenades : WalletItem.Armor, 1);
        ShowShopCounters();
    }

    private static bool IsItem(string type) => type is GrenadeItem or ArmorItem;

    private string ItemKey => itemtype == GrenadeItem ? PrefKeys.UpgradeGrenade : PrefKeys.UpgradeArmor;

    private int ItemLevel() => IsItem(itemtype) ? Prefs.GetInt(ItemKey, 0) : 0;

    private bool CanUpgradeItem() => IsItem(itemtype) && ItemLevel() is >= StoredCounters.MinLevel and < StoredCounters.MaxLevel;

    private int ItemUpgradePrice(int level) => level >= 0 && level < OBWeapon.OtherItemPrice.Length ? OBWeapon.OtherItemPrice[level] : 0;

    private int ItemPrice(string type) => type == GrenadeItem ? OBWeapon.grenadePrice : OBWeapon.ArmorPrice;

    /// <summary>The item's level indicator, and its upgrade button with the medal price of the next level.</summary>
    private void ShowItemLevel()
    {
        int level = ItemLevel();
        var button = OBWeapon.ItemUpgrade;
        Show(button, level is >= StoredCounters.MinLevel and < StoredCounters.MaxLevel);
        SetText(Child(button, "price")?.GetComponent<Korvane.Platform.UI.Text>(), Number(ItemUpgradePrice(level)));
        ShowLevel(level);
        SetText(OBWeapon.CTxtupgradePrice, Number(ItemUpgradePrice(level)));
    }
}
