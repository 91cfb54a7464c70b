using System.Collections;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A weapon lying in the level (or thrown down by the player or a dying NPC). Taking it gives the
/// weapon, or tops up its ammunition when it is already owned; with the rack full, a droppable
/// weapon is thrown away for it. A rack (not removed on use) hands out copies marked as such,
/// which are never thrown into the world when replaced. With nothing droppable to make room,
/// the pickup is refused.
/// </summary>
public class WeaponPickup : Component
{
    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public SceneObject? weaponObj;
    public int weaponNumber;
    public int weaponToDrop;
    public float startTime;
    public SceneObject? weaponPickupReticle;

    private PlayerWeapons? rack;

    protected override void OnStart()
    {
        myTransform = Placement;
        var weapons = WorldLinks.CameraController?.weaponObj;
        rack = weapons ? weapons!.GetComponentInChildren<PlayerWeapons>(true) : null;
        (weaponObj, _) = Pickups.Weapon(rack, weaponNumber);
        if (rack?.playerObj is { } player && player.ActiveInHierarchy) Pickups.IgnorePlayerCapsule(this);
    }

    public void PickUpItem() => PickUpItem(null);

    public void PickUpItem(SceneObject? user)
    {
        if (rack is null || weaponObj is null || !weaponObj) return;
        var w = weaponObj.GetComponent<WeaponBehavior>();
        var current = rack.CurrentWeaponBehaviorComponent;
        if (w is null) return;

        if (w.haveWeapon)
        {
            if (w.ammo < w.maxAmmo && removeOnUse && w.meleeSwingDelay == 0f)
            {
                w.ammo = Math.Min(w.ammo + w.bulletsPerClip, w.maxAmmo);
                RemovePickup();
            }
            else Refuse();
            return;
        }

        if (rack.totalWeapons >= rack.maxWeapons && w.addsToTotalWeaps)
        {
            if (current is not null && current.droppable)
            {
                if (removeOnUse && !w.dropWillDupe && !current.dropWillDupe) rack.DropWeapon(rack.currentWeapon);
                else current.haveWeapon = current.dropWillDupe = false;
            }
            else
            {
                int slot = DroppableSlot(rack);
                if (slot < 0)
                {
                    Refuse();
                    return;
                }
                weaponToDrop = slot;
                var dropped = rack.weaponOrder[slot].GetComponent<WeaponBehavior>()!;
                if (removeOnUse && !w.dropWillDupe) rack.DropWeapon(weaponToDrop);
                else dropped.haveWeapon = dropped.dropWillDupe = false;
            }
        }

        w.haveWeapon = true;
        w.dropWillDupe = !removeOnUse;
        rack.StartRoutine(rack.SelectWeapon(w.weaponNumber, false, false));
        rack.UpdateTotalWeapons();
        RemovePickup();
    }

    /// <summary>The first owned, droppable weapon from the one in hand upward, wrapping to the start; −1 when none.</summary>
    private static int DroppableSlot(PlayerWeapons rack)
    {
        int count = rack.weaponOrder.Length;
        for (int k = 0; k < count; k++)
        {
            int i = (Math.Max(0, rack.currentWeapon) + k) % count;
            if (rack.weaponOrder[i] is { } o && o && o.GetComponent<WeaponBehavior>() is { haveWeapon: true, droppable: true }) return i;
        }
        return -1;
    }

    private void Refuse()
    {
        if (fullSound is not null) WorldSound.PlayClipAt(fullSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
    }

    public void RemovePickup()
    {
        if (pickupSound is not null) WorldSound.PlayClipAt(pickupSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
        if (removeOnUse) Pickups.Remove(this);
    }

    /// <summary>Takes a dropped weapon out of the level <paramref name="waitTime"/> seconds from now.</summary>
    public IEnumerator DestroyWeapon(float waitTime)
    {
        startTime = Clock.Time;
        while (Clock.Time <= startTime + waitTime) yield return null;
        Pickups.Remove(this);
    }
}
