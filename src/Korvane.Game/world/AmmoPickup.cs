using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>
/// A box of ammunition: it refills the weapon in hand, whichever weapon the box was placed for,
/// never past the weapon's maximum, and shows the magazine banner. A player whose weapon is full
/// leaves it. Arrows that stuck carry one of these, and go back to their pool slot when taken.
/// </summary>
public class AmmoPickup : Component
{
    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public SceneObject? weaponObj;
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public int weaponNumber;
    /// <summary>0 for a box placed in the level; otherwise the pool slot it returns to.</summary>
    public int objectPoolIndex;
    public int ammoToAdd = 1;
    public SceneObject? ammoPickupReticle;
    public GP_manager? Ob_GPmanaer;
    public SceneObject? MMIcon;

    protected override void OnStart()
    {
        myTransform = Placement;
        if (PlayerPref.is_apply_chang) Ob_GPmanaer ??= SceneObject.Find("GP_Manager")?.GetComponent<GP_manager>();
        weaponObj = WorldLinks.CameraController?.weaponObj;
        PlayerWeaponsComponent ??= weaponObj ? weaponObj!.GetComponentInChildren<PlayerWeapons>(true) : null;
        Pickups.IgnorePlayerCapsule(this);
        (weaponObj, WeaponBehaviorComponent) = Pickups.Weapon(PlayerWeaponsComponent, weaponNumber);
    }

    public void PickUpItem() => PickUpItem(null);

    public void PickUpItem(SceneObject? user)
    {
        var rack = PlayerWeaponsComponent;
        if (rack is null) return;
        // Always the weapon in hand.
        weaponNumber = PlayerPref.CurrentGunIndex;
        weaponObj = weaponNumber >= 0 && weaponNumber < rack.weaponOrder.Length ? rack.weaponOrder[weaponNumber] : null;
        WeaponBehaviorComponent = weaponObj ? weaponObj!.GetComponent<WeaponBehavior>() : null;
        var weapon = WeaponBehaviorComponent;
        if (weapon is null || weapon.ammo >= weapon.maxAmmo) return;

        weapon.ammo = Math.Min(weapon.ammo + ammoToAdd, weapon.maxAmmo);
        Ob_GPmanaer?.magzinefullanimation();
        if (pickupSound is not null && PlayerPref.IsSoundOn)
            WorldSound.PlayClipAt(pickupSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
        if (!weapon.doReload && !weapon.haveWeapon && !weapon.nonReloadWeapon)
        {
            weapon.haveWeapon = true;
            rack.StartRoutine(rack.SelectWeapon(weapon.weaponNumber, false, false));
        }
        if (!removeOnUse) return;
        if (objectPoolIndex != 0)
        {
            AttachedObjects.Release(Object);
            WorldPool.Recycle(objectPoolIndex, Object);
        }
        else Pickups.Remove(this);
    }
}
