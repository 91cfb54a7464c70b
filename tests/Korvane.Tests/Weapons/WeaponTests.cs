/*
 * Plays the weapons in the mission scene, from switching and firing to reloading, upgrades, hits
 * and grenades. Most tests begin with StartRange, which loads the scene, fills Rack and returns
 * the M4, and Hold then brings up another slot and waits until it can fire. Targets are placed
 * straight ahead of the eyes, so a click hits them without aiming. Results are read from the
 * weapon, the live PlayerPref state and the stored counters, which have to agree.
 */
using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>The rack, the trigger, reloading and hits with the real rig and the gun table's weapons.</summary>
public class WeaponTests : WeaponRangeTest
{
    /// <summary>
    /// These are indexes into the rack's weaponOrder, not the shop numbers used for primarygun and
    /// secondarygun. The M4, for instance, is 5 here and 3 in the shop.
    /// </summary>
    private const int Pistol = 2, Shotgun = 4, M4 = 5, Sniper = 8, Grenade = 9;

    [Fact]
    public void The_shop_primary_is_in_hand_and_the_secondary_owned()
    {
        var w = StartRange();
        Assert.Equal(M4, w.weaponNumber);
        Assert.True(Slot(Shotgun).haveWeapon);
        Assert.False(Slot(Sniper).haveWeapon);
        Assert.Equal("M4", PlayerPref.CurrentWeaponName);
        Assert.True(w.Object.ActiveSelf);
        // The rack has ten slots, and the object of each one but the M4's must be off.
        Assert.All(Enumerable.Range(0, 10).Where(i => i != M4), i => Assert.False(Rack.weaponOrder[i].ActiveSelf));
        Assert.Equal("30/180", Gp.GPMain.TxtAmmo!.Value);
    }

    [Fact]
    public void A_refused_switch_leaves_the_weapon_in_hand_named_in_the_live_state()
    {
        StartRange();
        // The sniper is not owned, so the rack refuses it. Name, index and object are each checked
        // because a switch that wrote any of them before refusing would leave the live state
        // wrong.
        Rack.StartRoutine(Rack.SelectWeapon(Sniper, false, false));
        RunFor(1f);
        Assert.Equal(M4, Rack.currentWeapon);
        Assert.Equal("M4", PlayerPref.CurrentWeaponName);
        Assert.Equal(M4, PlayerPref.CurrentGunIndex);
        Assert.Same(Rack.weaponOrder[M4], PlayerPref.CurrentGun);
    }

    [Fact]
    public void Keys_and_the_wheel_switch_and_H_holsters()
    {
        StartRange();
        Press(Key.D2);
        RunFor(1f);
        Assert.Equal(Shotgun, Rack.currentWeapon);
        Assert.Equal("Shotgun", PlayerPref.CurrentWeaponName);
        Press(Key.H);
        RunFor(1f);
        Assert.Equal(0, Rack.currentWeapon);
        Input.Wheel = 1f;
        Frames(1);
        Input.Wheel = 0f;
        RunFor(1f);
        Assert.Equal(1, Rack.currentWeapon); // the backup knife is next above the hands
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_press_and_an_automatic_one_keeps_firing()
    {
        StartRange();
        var shotgun = Hold(Shotgun);
        Trigger = true;
        RunFor(2f);
        Trigger = false;
        Frames(2);
        // The shotgun's full clip is 8, so a trigger held for two seconds has spent a single
        // shell.
        Assert.Equal(1, Fired(shotgun, 8));

        var m4 = Hold(M4);
        int before = m4.bulletsLeft;
        Trigger = true;
        RunFor(0.9f);
        Trigger = false;
        Frames(1);
        // A held trigger fires at once and then once per interval. An interval of 0.1 s, for
        // example, gives about 10 shots in 0.9 s, and the range allows one either way for frame
        // timing.
        Assert.InRange(Fired(m4, before), 9, 11);
    }

    [Fact]
    public void The_muzzle_light_holds_its_flash_a_moment_then_dies_quickly()
    {
        var m4 = StartRange();
        var light = m4.muzzleLightComponent!;
        Assert.False(light.Enabled);
        Trigger = true;
        Frames(1);
        Trigger = false;
        float shot = m4.shootStartTime;
        Assert.True(light.Enabled);
        Assert.Equal(m4.muzzleLightIntensity, light.Intensity);
        while (Clock.Time < shot + m4.muzzleLightDelay - 0.02f) Frames(1);
        Assert.Equal(m4.muzzleLightIntensity, light.Intensity); // held for the delay
        // Intensity divided by the reduction per second is the time the fade takes.
        RunFor(m4.muzzleLightIntensity / m4.muzzleLightReduction + 0.05f);
        Assert.False(light.Enabled); // then gone within about 0.08 s
    }

    [Fact]
    public void A_shot_kicks_the_view_up_through_the_look_s_recoil()
    {
        StartRange();
        var look = SceneObject.Find("FPS Camera")!.GetComponent<SmoothMouseLook>()!;
        // The pitch is the sum of the look's own angle and the recoil on top, so the test holds
        // whichever of the two takes the kick.
        float pitch = look.rotationY + look.recoilY;
        Trigger = true;
        Frames(1);
        Trigger = false;
        Assert.True(look.rotationY + look.recoilY > pitch + 0.1f, $"the view stayed at {pitch}");
    }

    [Fact]
    public void The_fire_mode_cycles_automatic_semi_burst_and_a_burst_fires_three()
    {
        var m4 = StartRange();
        // Automatic has no flag of its own: it is the mode in which both semiAuto and burstFire
        // are off.
        Assert.False(m4.semiAuto || m4.burstFire);
        Press(Key.N);
        Assert.True(m4.semiAuto);
        Press(Key.N);
        Assert.True(m4.burstFire && !m4.semiAuto);
        int before = m4.bulletsLeft;
        Click();
        // The trigger is already up, so the rest of the burst has to fire by itself in this time.
        RunFor(0.6f);
        Assert.Equal(3, Fired(m4, before));
        Press(Key.N);
        Assert.False(m4.semiAuto || m4.burstFire);
    }

    /// <summary>
    /// The clip holds 30, so with 5 left it wants 25. A reserve of 100 gives them and keeps 75,
    /// while a reserve of 10 gives all it has, for a clip of 15 and a reserve of 0.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 30, 75)]
    [InlineData(5, 10, 15, 0)]
    public void A_magazine_reload_fills_the_clip_from_the_reserve_after_its_time(int left, int reserve, int clipAfter, int reserveAfter)
    {
        var m4 = StartRange();
        m4.bulletsLeft = left;
        m4.ammo = reserve;
        Press(Key.R);
        Assert.True(m4.reloading);
        RunFor(m4.reloadTime - 0.2f);
        // The clip is filled in one go when the time is up, so shortly before that it must still
        // hold the old count.
        Assert.Equal(left, m4.bulletsLeft);
        RunFor(0.3f);
        Assert.Equal((clipAfter, reserveAfter), (m4.bulletsLeft, m4.ammo));
        Assert.False(m4.reloading);
        Assert.Equal($"{clipAfter}/{reserveAfter}", Gp.GPMain.TxtAmmo!.Value);
    }

    [Fact]
    public void A_shotgun_loads_its_first_shell_at_once_and_the_last_after_a_step()
    {
        StartRange();
        var shotgun = Hold(Shotgun);
        // Two shells are missing from 8. The first goes in on the key press and the second after
        // one reloadTime, which also ends the reload.
        shotgun.bulletsLeft = 6;
        Press(Key.R);
        Assert.Equal(7, shotgun.bulletsLeft);
        Assert.True(shotgun.reloading);
        RunFor(shotgun.reloadTime + 0.05f);
        Assert.Equal(8, shotgun.bulletsLeft);
        Assert.False(shotgun.reloading);
        Assert.True(shotgun.lastReload);
    }

    [Fact]
    public void A_shell_reload_set_to_load_no_shells_loads_one_a_step_instead_of_looping()
    {
        StartRange();
        var shotgun = Hold(Shotgun);
        // A step of zero shells would never fill the clip, so it has to count as one: 5 becomes 6
        // at once, then 7 and 8 after two steps.
        shotgun.bulletsToReload = 0;
        shotgun.bulletsLeft = 5;
        Press(Key.R);
        Assert.Equal(6, shotgun.bulletsLeft);
        RunFor(2f * shotgun.reloadTime + 0.1f);
        Assert.Equal(8, shotgun.bulletsLeft);
    }

    [Fact]
    public void An_empty_clip_reloads_itself_from_the_reserve()
    {
        var m4 = StartRange();
        m4.bulletsLeft = 1;
        Click();
        Assert.Equal(0, m4.bulletsLeft);
        // No reload key is pressed here, so the empty clip alone must have started the reload.
        RunFor(0.3f);
        Assert.True(m4.reloading);
    }

    /// <summary>
    /// A gun without upgrades works at 0.9 of its table values, level 1 gives 1.0 and level 3 gives
    /// 1.2, so damage 10 becomes 9, 10 and 12. A grenade starts at 1.0 and has 1.2 at level 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 9, 180, 90)]
    [InlineData(false, 1, 10, 200, 100)]
    [InlineData(false, 3, 12, 240, 120)]
    [InlineData(true, 2, 12, 240, 120)]
    [InlineData(true, 0, 10, 200, 100)]
    public void Upgrades_scale_damage_force_and_range_once_truncated(bool grenade, int level, int damage, int force, float range)
    {
        using var store = PreferenceStore.InMemory();
        // Level 0 is left unwritten, so a missing key has to read as no upgrade. The gun's key
        // uses the shop number 3, although the weapon sits in slot 5.
        if (level > 0) store.SetInt(grenade ? PrefKeys.UpgradeGrenade : PrefKeys.Upgrade(3), level);
        var w = new SceneObject("w").AddComponent<WeaponBehavior>(b =>
        {
            b.weaponNumber = 5;
            b.IsGarnade = grenade;
            b.damage = 10;
            b.force = 200;
            b.range = 100f;
        });
        w.ApplyUpgrade(store);
        Assert.Equal((damage, force, range), (w.damage, w.force, w.range));
    }

    [Fact]
    public void Shots_break_a_crate_set_off_a_barrel_and_push_a_loose_box()
    {
        var m4 = StartRange();
        var crate = Target("Crate", 6f, layer: WeaponBehavior.BreakableLayer);
        // A thousand hit points let the crate survive, so the loss can be compared with the damage
        // of exactly one shot.
        var breakable = crate.AddComponent<BreakableObject>(b => b.hitPoints = 1000f);
        Frames(2);
        Click();
        Assert.Equal(1000f - m4.damage, breakable.hitPoints);
        // The targets share one line of fire, so each is removed before the next is placed.
        SceneObject.Destroy(crate);
        Frames(2);

        var barrel = Target("Barrel", 6f);
        var explosive = barrel.AddComponent<ExplosiveObject>(x => x.hitPoints = 1f);
        Frames(2);
        RunFor(0.2f);
        Click();
        Assert.True(explosive.detonated);
        SceneObject.Destroy(barrel);
        Frames(2);

        // This box has a body and drops to the floor. At 2.5 m it still stands in the line of fire
        // once it has settled.
        var box = Target("Loose Box", 6f, size: 2.5f);
        box.AddComponent<RigidBody>(b => b.Mass = 2f);
        RunFor(0.5f);
        // Taken after the settling time, so only the push of the shot can move the box on along
        // +z.
        var resting = box.Placement.Position;
        Click();
        RunFor(0.3f);
        Assert.True(box.Placement.Position.Z > resting.Z + 0.05f, $"the box stayed at {box.Placement.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_is_hurt_only_while_its_behaviour_runs(bool alive)
    {
        var m4 = StartRange();
        var npc = Target("Npc", 6f, layer: WeaponBehavior.NpcLayer, size: 1.5f);
        // The component is added in both cases and only switched off in one, so the test turns on
        // whether it is enabled, not on whether it is there.
        var ai = npc.AddComponent<AI>(a => a.Enabled = alive);
        var character = npc.AddComponent<CharacterDamage>(c => c.hitPoints = 1000f);
        Frames(2);
        Click();
        Assert.Equal(alive ? 1000f - m4.damage : 1000f, character.hitPoints);
    }

    [Fact]
    public void A_mark_rides_with_the_object_it_was_shot_onto_and_goes_back_to_the_pool()
    {
        var m4 = StartRange();
        var platform = Target("Platform", 5f, size: 2f);
        Frames(2);
        Click();
        // Only kept marks are counted, and there must be exactly one from the single shot.
        var marks = MarkSystem.For(Engine).InUse.Where(m => m.Kept).ToList();
        var mark = Assert.Single(marks);
        var before = mark.Placement.Position;
        platform.Placement.Position += new Vector3(0f, 1.5f, 0f);
        Frames(1);
        // The mark must rise by the same 1.5 m as the platform, because it hangs on it as a child.
        Assert.Equal(before.Y + 1.5f, mark.Placement.Position.Y, 3);
        Assert.True(mark.Object.IsDescendantOf(platform));

        // Fully shown for its time, faded out over a second, gone back to the pool at twice its time.
        var decal = mark.GetComponent<FadeOutDecals>()!;
        float placed = Korvane.Platform.Clock.Time;
        RunFor(decal.markDuration - 0.2f, 0.1f);
        Assert.Equal(1f, mark.Alpha, 3);
        // With a duration of D, the checks fall at about D - 0.2 (full), D + 0.5 (half faded) and
        // D + 1.3 (gone).
        RunFor(0.7f, 0.1f);
        Assert.InRange(mark.Alpha, 0.3f, 0.7f);
        Assert.Equal(mark.Alpha, decal.tempColor.A, 3); // what is drawn is the mark's own fading colour
        RunFor(0.8f, 0.1f);
        Assert.Equal(0f, mark.Alpha);
        // A mark that has faded out stays active on the platform until twice its duration, so an
        // alpha of zero does not mean it is back in the pool.
        Assert.True(mark.Object.ActiveInHierarchy);
        // The remaining time is worked out from the clock, so overshoot in the earlier runs does
        // not add up.
        RunFor(placed + 2f * decal.markDuration + 0.3f - Korvane.Platform.Clock.Time, 0.1f);
        Assert.False(mark.Object.IsDescendantOf(platform));
        Assert.False(mark.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_shotgun_shot_spends_one_shell_and_draws_at_most_three_flesh_impacts()
    {
        StartRange();
        var shotgun = Hold(Shotgun);
        var body = Target("Zombie", 3f, tag: "Flesh", size: 2.5f);
        Frames(2);
        var effects = Component.FindFirst<WeaponEffects>()!;
        var flesh = effects.fleshImpact!.GetComponentInChildren<ParticleEmitter>()!;
        flesh.Clear();
        Click();
        Assert.Equal(7, shotgun.bulletsLeft);
        Assert.Equal(8, shotgun.hitCount);
        // All eight pellets hit the wide target, but only three of them draw an impact. The
        // emitter was cleared before the shot, so the count is three bursts and not eight.
        Assert.Equal(3 * (int)flesh.EmissionRate, flesh.ParticleCount);
    }

    [Fact]
    public void A_grenade_thrown_from_the_off_hand_bursts_and_costs_one_stored_grenade()
    {
        // Add takes a change and not a total, so the difference brings the store to 3 whatever it
        // held. It is done before StartRange, so the scene starts with that number.
        StoredCounters.Add(WalletItem.Grenades, 3 - StoredCounters.Load(WalletItem.Grenades));
        StartRange();
        Press(Key.G);
        RunFor(0.3f);
        Assert.Equal(Grenade, Rack.currentWeapon);
        RunFor(1.5f);
        Assert.Equal(2, PlayerPref.TotalGrenade);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.TotalGarnade));
        // Single fails if the one key press has put more than one live grenade into the scene.
        var thrown = Component.FindAll<GrenadeObject>().Single(g => g.Object.ActiveInHierarchy);
        // The rack goes back to the M4 by itself, well before the grenade's explosion is checked.
        RunFor(1.5f);
        Assert.Equal(M4, Rack.currentWeapon);
        RunFor(3f);
        Assert.True(thrown.ExplosiveObjectComponent!.detonated);
        Assert.Equal(2, PlayerPref.TotalGrenade); // one press, one grenade
    }

    [Fact]
    public void A_grenade_taken_in_hand_and_thrown_costs_a_grenade_too()
    {
        StoredCounters.Add(WalletItem.Grenades, 2 - StoredCounters.Load(WalletItem.Grenades));
        StartRange();
        // Selects the grenade slot directly, without the G key, so the throw has to come from the
        // trigger.
        Rack.StartRoutine(Rack.SelectWeapon(Grenade, true, false));
        RunFor(0.5f);
        var grenade = Rack.CurrentWeaponBehaviorComponent!;
        Assert.True(grenade.IsGarnade);
        // Waits out the weapon's ready time, because the trigger is meant to be pulled only once
        // the grenade can be thrown.
        RunFor(grenade.readyTime);
        Trigger = true;
        RunFor(0.8f);
        Trigger = false;
        RunFor(1f);
        // The store was set to 2, so one throw must leave 1.
        Assert.Equal(1, PlayerPref.TotalGrenade);
    }
}
