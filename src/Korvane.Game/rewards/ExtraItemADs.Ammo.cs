using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The ammunition side of the extra items: six rounds for the reserve of the weapon in hand.</summary>
public partial class ExtraItemADs
{
    public WeaponBehavior? Grenade_amo;
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    /// <summary>The ammunition popup's video offer; offered only while the reserve has room.</summary>
    public Button? BulletVideoButton;

    /// <summary>The weapon rack, named by the main camera's controller, and the inventory on it.</summary>
    private void FindWeapons()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (control?.weaponObj is { } rack && rack) weaponObj = rack;
        if (weaponObj && !PlayerWeaponsComponent)
            PlayerWeaponsComponent = weaponObj!.GetComponent<PlayerWeapons>() ?? weaponObj.GetComponentInChildren<PlayerWeapons>();
    }

    /// <summary>The weapon in hand, taken afresh from the inventory's rack; none without a rack.</summary>
    public WeaponBehavior? TakeWeaponInHand()
    {
        if (!PlayerWeaponsComponent) FindWeapons();
        var order = PlayerWeaponsComponent ? PlayerWeaponsComponent!.weaponOrder : null;
        int index = PlayerPref.CurrentGunIndex;
        if (order is null || index < 0 || index >= order.Length || !order[index]) return null;
        weaponObj = order[index];
        WeaponBehaviorComponent = weaponObj!.GetComponent<WeaponBehavior>();
        return WeaponBehaviorComponent;
    }

    /// <summary>Whether a top-up would give the weapon in hand nothing: its reserve is at its maximum.</summary>
    public bool ReserveFull => TakeWeaponInHand() is { } w && w.ammo >= w.maxAmmo;

    /// <summary>The ammunition popup's buy button: six rounds for 100 cash, never above the weapon's maximum.</summary>
    public void useButon_Bullet()
    {
        StoredCounters.Load(WalletItem.Cash);
        if (PlayerPref.TotalDoller < TopUpPrice)
        {
            ShowLackOfCash(healthVariant: false);
            return;
        }
        var weapon = TakeWeaponInHand();
        if (weapon is null) return;
        if (weapon.ammo + AmmoTopUp > weapon.maxAmmo)
        {
            weapon.ammo = weapon.maxAmmo;
            MagazineFull_in();
        }
        else
        {
            int before = PlayerPref.TotalDoller;
            if (StoredCounters.TrySpend(WalletItem.Cash, TopUpPrice))
            {
                weapon.ammo += AmmoTopUp;
                CountCash(before, PlayerPref.TotalDoller);
                ammoPick_in();
            }
        }
        ShowAmmo(weapon);
    }

    /// <summary>A watched ammunition video: the same six rounds for free, then the popups close.</summary>
    public void BulletAdsByVedioAds()
    {
        var weapon = TakeWeaponInHand();
        if (weapon is null)
        {
            CloseAll();
            return;
        }
        if (weapon.ammo + AmmoTopUp > weapon.maxAmmo)
        {
            weapon.ammo = weapon.maxAmmo;
            CloseAll();
            MagazineFull_in();
        }
        else
        {
            weapon.ammo += AmmoTopUp;
            CloseAll();
            ammoPick_in();
        }
        ShowAmmo(weapon);
    }

    /// <summary>Refreshes the ammunition text and shows the magazine-full banner.</summary>
    public void Resetmagzine()
    {
        if (TakeWeaponInHand() is { } weapon) ShowAmmo(weapon);
        MagazineFull_in();
    }

    private void ShowAmmo(WeaponBehavior weapon)
    {
        PlayerPref.BulletLeft = weapon.bulletsLeft;
        PlayerPref.Ammo = weapon.ammo;
        if (TxtAmo) TxtAmo!.Value = weapon.bulletsLeft.ToString(CultureInfo.InvariantCulture) + "/" + weapon.ammo.ToString(CultureInfo.InvariantCulture);
    }
}
