/*
 * Covers ammunition boxes and loose weapons against the rack that the built player carries. Build
 * must run first, because the rack and its guns are looked up through the camera control on each
 * use. A test then sets ownership, ammunition or rack limits, creates a pickup through Spot, calls
 * it directly and reads both the gun's state and whether the pickup still exists.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.WorldObjects;

/// <summary>Ammunition and weapon pickups against the player's real weapon rack.</summary>
public class WeaponPickupTests : PlayerTest
{
    /// <summary>
    /// Indices into the rack's weaponOrder; their order matters to the test that searches for the
    /// next weapon to drop.
    /// </summary>
    private const int Pistol = 2, Smg = 3, Shotgun = 4, Rifle = 5;
    private PlayerWeapons Rack => CameraControl.weaponObj!.GetComponentInChildren<PlayerWeapons>(true)!;
    private WeaponBehavior Gun(int slot) => Rack.weaponOrder[slot].GetComponent<WeaponBehavior>()!;

    private T Spot<T>(Func<SceneObject, T> make)
    {
        var spot = new SceneObject("Spot");
        spot.Placement.Position = new Vector3(2f, 0f, 2f);
        var made = make(spot);
        // One frame passes before the pickup is handed back, so callers use it, or change its
        // fields, only after it has been in the scene for a frame.
        Frames(1);
        return made;
    }

    [Theory]
    [InlineData(100, 150, 130)]
    [InlineData(140, 150, 150)]   // never past the maximum
    public void An_ammunition_box_refills_the_weapon_in_hand_whatever_it_was_placed_for(int ammo, int max, int after)
    {
        Build();
        PlayerPref.CurrentGunIndex = Rifle;
        Gun(Rifle).haveWeapon = true;
        Gun(Rifle).ammo = ammo;
        Gun(Rifle).maxAmmo = max;
        var box = Spot(s => WorldProps.AmmoBox(s, rounds: 30));
        // Marked for the shotgun while the rifle is the current gun: the 30 rounds go to the
        // rifle, 100 becoming 130 and 140 stopping at 150, and the shotgun's count stays as it
        // was.
        box.weaponNumber = Shotgun;
        int shotgunAmmo = Gun(Shotgun).ammo;

        box.PickUpItem();
        Frames(1);

        Assert.Equal(after, Gun(Rifle).ammo);
        Assert.Equal(shotgunAmmo, Gun(Shotgun).ammo);
        Assert.False(box.Object);
    }

    [Fact]
    public void A_full_weapon_leaves_the_box_where_it_lies()
    {
        Build();
        PlayerPref.CurrentGunIndex = Rifle;
        // With no room for a single round the box is not used up.
        Gun(Rifle).ammo = Gun(Rifle).maxAmmo;
        var box = Spot(s => WorldProps.AmmoBox(s));
        box.PickUpItem();
        Frames(1);
        Assert.True(box.Object);
    }

    [Fact]
    public void A_weapon_not_owned_is_given_and_one_owned_gets_a_clip_of_rounds()
    {
        Build();
        Gun(Shotgun).haveWeapon = false;
        var pickup = Spot(s => WorldProps.LooseWeapon(s, Shotgun, WeaponKind.Shotgun, s.Placement.Position));
        pickup.PickUpItem();
        Frames(1);
        Assert.True(Gun(Shotgun).haveWeapon);
        Assert.False(pickup.Object);

        // A fixed count makes the second result independent of whatever the first pickup loaded;
        // one clip is added, capped at the maximum.
        Gun(Shotgun).ammo = 10;
        var second = Spot(s => WorldProps.LooseWeapon(s, Shotgun, WeaponKind.Shotgun, s.Placement.Position));
        second.PickUpItem();
        Frames(1);
        Assert.Equal(Math.Min(10 + Gun(Shotgun).bulletsPerClip, Gun(Shotgun).maxAmmo), Gun(Shotgun).ammo);
    }

    [Fact]
    public void With_a_full_rack_and_a_weapon_in_hand_that_cannot_be_dropped_the_next_droppable_one_goes()
    {
        Build();
        foreach (var slot in new[] { Pistol, Smg, Rifle }) Gun(slot).haveWeapon = true;
        Gun(Shotgun).haveWeapon = false;
        Rack.currentWeapon = Smg;
        Rack.CurrentWeaponBehaviorComponent = Gun(Smg);
        Gun(Smg).droppable = false;
        Rack.UpdateTotalWeapons();
        // The total has to be recounted after the ownership flags change; using it as the limit
        // makes the rack exactly full, so taking the shotgun forces a drop.
        Rack.maxWeapons = Rack.totalWeapons;

        var pickup = Spot(s => WorldProps.LooseWeapon(s, Shotgun, WeaponKind.Shotgun, s.Placement.Position));
        pickup.PickUpItem();
        Frames(1);

        // From slot 3 the search moves up, passes slot 4, which is not owned, and settles on slot
        // 5.
        Assert.Equal(Rifle, pickup.weaponToDrop);          // after the one in hand, not the pistol before it
        Assert.False(Gun(Rifle).haveWeapon);
        Assert.True(Gun(Smg).haveWeapon);
        Assert.True(Gun(Shotgun).haveWeapon);
    }

    [Fact]
    public void A_rack_that_stays_gives_a_copy_that_is_never_thrown_into_the_world()
    {
        Build();
        Gun(Shotgun).haveWeapon = false;
        var rack = Spot(s => WorldProps.LooseWeapon(s, Shotgun, WeaponKind.Shotgun, s.Placement.Position, loose: false));
        // The rack outlives its use, and the gun it gives is marked through dropWillDupe.
        rack.removeOnUse = false;
        rack.PickUpItem();
        Frames(1);
        Assert.True(rack.Object);
        Assert.True(Gun(Shotgun).haveWeapon);
        Assert.True(Gun(Shotgun).dropWillDupe);
    }

    [Fact]
    public void A_dropped_weapon_can_be_taken_out_of_the_level_after_a_wait()
    {
        Build();
        var pickup = Spot(s => WorldProps.LooseWeapon(s, Shotgun, WeaponKind.Shotgun, s.Placement.Position));
        // DestroyWeapon is a routine, so it has to be started on the pickup to run. With a wait of
        // 1 second the object is still there at 0.8 and gone by 1.2, leaving 0.2 on either side
        // for frame steps.
        pickup.StartRoutine(pickup.DestroyWeapon(1f));
        RunFor(0.8f);
        Assert.True(pickup.Object);
        RunFor(0.4f);
        Assert.False(pickup.Object);
    }
}
