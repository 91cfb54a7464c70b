using Korvane.Content.Weapons;

namespace Korvane.Content.Menu;

/// <summary>
/// The shop's prices besides the guns' own: what each upgrade step costs, and the items.
/// The gun columns (names, prices, currency, statistics) come from the gun table.
/// A mission pays 2 cash a kill and 12 more (about 35), so the prices are set for play to reach
/// them: the first cash gun after one pass through the missions, an upgrade every few missions.
/// </summary>
public static class ShopCatalogue
{
    /// <summary>Cash price of raising a gun from level L, by L (0 and 4 have no next step).</summary>
    public static readonly int[] UpgradePrice = [0, 100, 200, 350, 0];

    /// <summary>Medal price of raising the grenade or the armour from level L, by L.</summary>
    public static readonly int[] ItemUpgradePrice = [0, 5, 12, 25, 0];

    /// <summary>Cash price of one grenade and of one armour shield.</summary>
    public const int GrenadePrice = 50, ArmorPrice = 50;

    /// <summary>Puts the catalogue into the shop's record: every per-gun column in gun-number order.</summary>
    public static void Fill(MM_manager.Weapon w)
    {
        var guns = GunTable.ShopGuns.OrderBy(g => g.GunNumber).ToArray();
        w.GunName = guns.Select(g => g.DisplayName).ToArray();
        w.IsBuyedByDoller = guns.Select(g => g.Currency == GunCurrency.Cash).ToArray();
        w.GunPrice = guns.Select(g => g.Price).ToArray();
        w.range = guns.Select(g => g.ShopRange).ToArray();
        w.damage = guns.Select(g => g.ShopDamage).ToArray();
        w.accuracy = guns.Select(g => g.ShopAccuracy).ToArray();
        w.upgRange = guns.Select(g => g.ShopUpgRange).ToArray();
        w.upgDamage = guns.Select(g => g.ShopUpgDamage).ToArray();
        w.upgAccuracy = guns.Select(g => g.ShopUpgAccuracy).ToArray();
        w.upgradePrice = (int[])UpgradePrice.Clone();
        w.OtherItemPrice = (int[])ItemUpgradePrice.Clone();
        w.grenadePrice = GrenadePrice;
        w.ArmorPrice = ArmorPrice;
    }

    /// <summary>The model kind of gun <paramref name="gunNumber"/>.</summary>
    public static WeaponKind ModelOf(int gunNumber) =>
        GunTable.Gun(gunNumber) is { } row && Enum.TryParse<WeaponKind>(row.Model, out var kind) ? kind : WeaponKind.Pistol;
}
