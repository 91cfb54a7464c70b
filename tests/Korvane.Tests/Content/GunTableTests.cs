/*
 * Pins down the gun table's data without starting the engine: slot order, gun numbers, names,
 * prices, shop figures and firing values. The tests only read the table, so they need no setup or
 * order. Models and sounds are named by strings, so a misspelling would compile and is caught only
 * by looking the name up, as the last test does.
 */
using Korvane.Content.Models;
using Korvane.Content.Weapons;
using Korvane.Game;

namespace Korvane.Tests.Content;

/// <summary>The gun table keeps the rack's numbering, the quests' names and the shop's rules.</summary>
public class GunTableTests
{
    [Fact]
    public void Rows_sit_at_their_rack_slots_hands_backup_guns_then_the_grenade()
    {
        // A row's slot must equal its index, since the lines below fetch rows by indexing with a
        // slot.
        for (int i = 0; i < GunTable.Rows.Length; i++) Assert.Equal(i, GunTable.Rows[i].Slot);
        Assert.Equal(GunRole.Hands, GunTable.Rows[GunTable.HandsSlot].Role);
        Assert.Equal(GunRole.Backup, GunTable.Rows[GunTable.BackupSlot].Role);
        Assert.Equal(GunRole.Grenade, GunTable.Grenade.Role);
        // The second argument of Range is a count, so the guns run from 0 to 6 in order. That
        // makes 7 the first number past the end, and it and -1 must give null, not an exception.
        Assert.Equal(Enumerable.Range(0, 7), GunTable.ShopGuns.Select(g => g.GunNumber));
        Assert.All(GunTable.ShopGuns, g => Assert.Same(g, GunTable.Gun(g.GunNumber)));
        Assert.Null(GunTable.Gun(7));
        Assert.Null(GunTable.Gun(-1));
    }

    [Fact]
    public void The_shop_guns_carry_the_names_the_kill_counters_are_keyed_by()
    {
        // The two name lists are not interchangeable: gun 0 is "M1911" in one and "M9" in the
        // other, and "Shotgun" and "ShotGun" differ only in case, which the comparison respects.
        Assert.Equal(new[] { "M1911", "MP5", "Shotgun", "M4", "AK47", "FNP", "Sniper" }, GunTable.ShopGuns.Select(g => g.ObjectName));
        Assert.Equal(new[] { "M9", "MP5", "ShotGun", "M4", "AK-47", "FNP-90", "Sniper" }, GunTable.ShopGuns.Select(g => g.DisplayName));
    }

    [Fact]
    public void Guns_zero_and_one_are_free_and_owned_the_rest_have_a_price()
    {
        foreach (var g in GunTable.ShopGuns)
        {
            bool first = g.GunNumber < 2;
            Assert.Equal(first, g.OwnedFromStart);
            if (first) Assert.Equal(0, g.Price);
            else Assert.True(g.Price > 0, $"{g.DisplayName} has no price");
        }
    }

    [Fact]
    public void Shop_statistics_are_slider_values_and_upgrading_never_lowers_them()
    {
        foreach (var g in GunTable.ShopGuns)
        {
            int[] stats = [g.ShopRange, g.ShopDamage, g.ShopAccuracy, g.ShopUpgRange, g.ShopUpgDamage, g.ShopUpgAccuracy];
            Assert.All(stats, v => Assert.InRange(v, 0, 100));
            // Equal values pass, so an upgrade may leave a figure as it was.
            Assert.True(g.ShopUpgRange >= g.ShopRange && g.ShopUpgDamage >= g.ShopDamage && g.ShopUpgAccuracy >= g.ShopAccuracy, g.DisplayName);
        }
    }

    [Fact]
    public void Every_gun_has_its_own_model_sound_and_a_working_clip()
    {
        var guns = GunTable.ShopGuns.ToArray();
        Assert.Equal(guns.Length, guns.Select(g => g.Model).Distinct().Count());
        foreach (var g in guns)
        {
            // This parse is case-sensitive, so the string must match the enum member's spelling
            // exactly.
            Assert.True(Enum.TryParse<WeaponKind>(g.Model, out _), $"{g.DisplayName}: no model kind {g.Model}");
            Assert.True(Korvane.Content.Sounds.SoundLibrary.Has(g.FireSound), $"{g.DisplayName}: no sound {g.FireSound}");
            Assert.True(Korvane.Content.Sounds.SoundLibrary.Has(g.ReloadSound), $"{g.DisplayName}: no sound {g.ReloadSound}");
            Assert.True(g.BulletsPerClip > 0 && g.Reserve >= 0 && g.FireRate > 0f && g.Damage > 0, g.DisplayName);
            Assert.InRange(g.ShellsPerStep, 1, g.BulletsPerClip);
        }
    }
}
