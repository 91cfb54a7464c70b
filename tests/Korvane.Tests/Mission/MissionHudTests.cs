/*
 * Checks the in-mission HUD by starting a mission with the inherited Start, calling methods of Gp,
 * and reading back the widgets, the saved counts in Store and the static PlayerPref values. Counts
 * and leftovers from an earlier attempt are written before Start, because Start is what reads or
 * resets them. Timed effects such as the scope, the armour countdown and the banners are reached
 * by running the engine for a chosen number of seconds. One test builds the HUD without a mission
 * and looks for null fields by reflection, and a second class measures the memory allocated per
 * frame.
 */
using System.Reflection;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Tests.Mission;

public class MissionHudTests : MissionTest
{
    [Fact]
    public void The_mission_starts_a_fresh_attempt_and_shows_the_wallet_and_consumables()
    {
        Store.SetInt("TotalDoller", 250);
        Store.SetInt("TotalMedal", 7);
        Store.SetInt("TotalGarnade", 3);
        Store.SetInt("TotalArmor", 0);
        // These stand for an attempt that was lost halfway. The values differ from the expected 0
        // kills, 100 health and cleared flags, so a Start that skipped the reset would show.
        PlayerPref.KillEnemy = 6;
        PlayerPref.Health = 12;
        PlayerPref.IsGameOver = PlayerPref.IsGamePause = true;
        SceneObject? rewardPanel = null;
        // Has to be set before Start, which runs it while building the scene; until then
        // rewardPanel is null. The HUD must then find the panel, keep it in RewardAds_panal and
        // switch it off.
        AlsoBuild = () => rewardPanel = new SceneObject("Reward panel") { Tag = "rewardadmainp" };
        Start(3);

        Assert.Equal((0, 100, 15), (PlayerPref.KillEnemy, PlayerPref.Health, PlayerPref.Fov));
        Assert.False(PlayerPref.IsGameOver || PlayerPref.IsGamePause);
        Assert.Equal("0/15", Gp.GPMain.TxtKill!.Value);
        Assert.Equal(("250", "7"), (Gp.GPMain.TxtCash!.Value, Gp.GPMain.TxtMedal!.Value));
        // At the start these two counters are padded to two digits, 3 becoming "03" and 0 becoming
        // "00", while cash and medals are shown as plain numbers.
        Assert.Equal(("03", "00"), (Gp.GPMain.TxtGarnade!.Value, Gp.GPMain.TxtArmor!.Value));
        Assert.Equal(15, Store.GetInt("Total Enemy In Mission 3", 0));
        Assert.True(Gp.GPMain.ArmorAds!.ActiveSelf); // no armour left: offered by video
        Assert.False(Gp.GPMain.crossHair1!.ActiveSelf);
        Assert.False(rewardPanel!.ActiveSelf);
        Assert.Same(rewardPanel, Gp.RewardAds_panal);
    }

    [Fact]
    public void The_builder_fills_every_widget_and_returns_the_hud_hidden()
    {
        SceneObject hud;
        var holder = new SceneObject("GP_Manager");
        // The three components go on the holder before the build, because Build is given only the
        // holder and fills the fields of the components it carries.
        var gp = holder.AddComponent<GP_manager>();
        var banners = holder.AddComponent<GP_animation>();
        var items = holder.AddComponent<ExtraItemADs>();
        using (Engine.Objects.BeginBuild()) hud = MissionHud.Build(holder);

        Assert.Equal("HUD", hud.Name);
        Assert.False(hud.ActiveSelf);
        Assert.NotNull(hud.FindDescendant("TouchControls")!.GetComponent<Canvas>());
        Assert.NotNull(gp.GPMain.powerbar!.FindChild("bar_simple")!.GetComponent<Image>());
        Assert.NotNull(gp.GPMain.powerbar.FindChild("bar_glow"));
        var pausePanel = gp.GPGamePause.Pause!.FindChild("Panel")!;
        Assert.NotNull(pausePanel.FindChild("BOTTOM"));
        Assert.NotNull(pausePanel.FindChild("BOTTOM_withoutnet"));
        Assert.True(gp.GPGamePause.music!.Loop);
        Assert.Equal("music.mission", gp.GPGamePause.music.Clip!.Name);
        Assert.NotEmpty(gp.hints);

        // Gathers the names of the fields still null, so a failing run lists the widgets the
        // builder missed. The names filtered out belong to objects that this bare scene doesn't
        // have.
        string[] unset =
        [
            .. Unfilled(gp.GPMain), .. Unfilled(gp.GPZoom).Where(n => n != "WeaponCamera"), // no player in this scene
            .. Unfilled(gp.GPGameCompleted), .. Unfilled(gp.GPGamePause), .. Unfilled(gp.GPGameOver),
            .. Unfilled(banners), .. Unfilled(items).Where(n => n is not ("player" or "weaponObj" or "Grenade_amo" or "WeaponBehaviorComponent" or "PlayerWeaponsComponent")), // no player or weapons in this scene
        ];
        Assert.Empty(unset);
    }

    /// <summary>
    /// Reads the public instance fields declared on the object's own type and returns the names of
    /// those holding null. Value types can't be null and strings are not widgets, so both are
    /// skipped. A new public reference field therefore fails the builder test until Build fills it
    /// or its name is added to the exceptions.
    /// </summary>
    private static IEnumerable<string> Unfilled(object holder) =>
        holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.GetValue(holder) is null)
            .Select(f => f.Name);

    /// <summary>
    /// Two different roundings meet here. The stored health is clamped to 0..100 and loses its
    /// fraction, and the text and the fill follow it, while the low-health look goes by the rounded
    /// value. So 39.5 is stored as 39 with a fill of 0.39 yet counts as 40 and keeps the normal
    /// bar, whereas 39.4 is also stored as 39 but counts as 39 and looks low.
    /// </summary>
    [Theory]
    [InlineData(39.5f, 39, false, 0.39f)] // rounds to 40 (half to even): the normal bar
    [InlineData(40.5f, 40, false, 0.40f)] // rounds to 40 as well
    [InlineData(38.6f, 38, true, 0.38f)]
    [InlineData(39.4f, 39, true, 0.39f)]
    [InlineData(150f, 100, false, 1f)]
    [InlineData(-20f, 0, true, 0f)]
    public void Health_shows_the_bar_and_the_low_health_look_below_forty(float health, int stored, bool low, float fill)
    {
        Start(1);
        Gp.Health(health);
        var bar = Gp.GPMain.powerbar!.FindChild("bar_simple")!;
        Assert.Equal(stored, PlayerPref.Health);
        Assert.Equal(!low, bar.ActiveSelf);
        Assert.Equal(low, Gp.GPMain.powerbar.FindChild("bar_glow")!.ActiveSelf);
        Assert.Equal(low, Gp.GPMain.healthanimation!.ActiveSelf);
        // The 3 compares to three decimal places, since the fill is a float fraction.
        Assert.Equal(fill, bar.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(stored.ToString(), Gp.GPMain.TxtHealth!.Value);
    }

    /// <summary>
    /// The time is rounded to whole seconds before it is split into minutes: 119.7 becomes 120,
    /// which is 2 minutes and 0 seconds. Negative time reads as zero, and minutes run on past 59
    /// without an hours part.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(125f, "2:05")]
    [InlineData(119.7f, "2:00")] // never "1:60"
    [InlineData(59.5f, "1:00")]
    [InlineData(9.4f, "0:09")]
    [InlineData(-3f, "0:00")]
    [InlineData(3600f, "60:00")]
    public void The_clock_reads_minutes_and_whole_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GP_manager.ClockText(seconds));

    [Fact]
    public void Health_that_is_not_a_number_changes_nothing_and_is_logged()
    {
        Start(1);
        // A valid 55 goes in first, so that keeping the old value can be told apart from falling
        // back to the starting 100.
        Gp.Health(55f);
        Gp.Health(float.NaN);
        Assert.Equal(55, PlayerPref.Health);
        Assert.Contains(Logged, l => l.Contains("not a number"));
    }

    [Fact]
    public void The_magazine_counter_draws_first_and_then_when_the_magazine_or_the_reserve_changes()
    {
        PlayerPref.BulletLeft = 7;
        PlayerPref.Ammo = 30;
        Start(1);
        Gp.Ammo();
        Assert.Equal("7/30", Gp.GPMain.TxtAmmo!.Value);
        PlayerPref.Ammo = 24; // the reserve alone redraws too
        Gp.Ammo();
        Assert.Equal("7/24", Gp.GPMain.TxtAmmo.Value);
        // A marker text exposes needless drawing: Ammo would overwrite it if it redrew with the
        // same 7 and 24.
        Gp.GPMain.TxtAmmo.Value = "unchanged";
        Gp.Ammo();
        Assert.Equal("unchanged", Gp.GPMain.TxtAmmo.Value); // nothing changed, nothing drawn
        PlayerPref.BulletLeft = 6;
        Gp.Ammo();
        Assert.Equal("6/24", Gp.GPMain.TxtAmmo.Value);
        // Amo shows the two numbers it is handed in TxtBulletLeft, a different text from the
        // TxtAmmo that Ammo fills from PlayerPref.
        Gp.Amo(5, 20);
        Assert.Equal("5/20", Gp.GPMain.TxtBulletLeft!.Value);
    }

    [Fact]
    public void A_new_attempt_after_a_zoomed_win_starts_without_the_scope()
    {
        // PlayerPref is static, so a win while zoomed would leave this flag set for the next
        // attempt unless Start clears it.
        PlayerPref.IsZoom = true;
        Start(1);
        Assert.False(PlayerPref.IsZoom);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    public void A_thrown_grenade_takes_one_and_never_goes_below_none(int owned, int left)
    {
        Store.SetInt("TotalGarnade", owned);
        Start(1);
        Gp.usegarnade();
        // The fallback of -1 matches neither expected count, so a key that was never written fails
        // instead of passing as zero.
        Assert.Equal(left, Store.GetInt("TotalGarnade", -1));
        Assert.Equal(left, PlayerPref.TotalGrenade);
        // After a throw the counter holds the plain number, "2" rather than the padded "02" style
        // seen at the start.
        Assert.Equal(left.ToString(), Gp.GPMain.TxtGarnade!.Value);
        Assert.DoesNotContain(Logged, l => l.Contains("cannot hold"));
    }

    [Fact]
    public void Armour_used_twice_spends_one_charge_and_the_countdown_end_offers_armour_by_video()
    {
        Store.SetInt("TotalArmor", 1);
        // The player is needed because the countdown begins when zenkplayer takes a hit.
        Start(1, player: true);
        Assert.False(Gp.GPMain.ArmorAds!.ActiveSelf);

        Gp.usearmor();
        // The second call comes while the armour is already on and the count is at 0; it must
        // neither push the count below zero nor take the armour off.
        Gp.usearmor();
        Assert.Equal(0, Store.GetInt("TotalArmor", -1));
        Assert.Equal("00", Gp.GPMain.TxtArmor!.Value);
        Assert.True(PlayerPref.IsPickArmor);
        Assert.True(Gp.GPMain.GlowArmor!.ActiveSelf);
        Assert.True(Showing(Items.armorEquiped!));
        Assert.Equal(1f, Gp.GPMain.ImgArmor!.FillAmount);

        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        vitals.ApplyDamage(50f, null, false); // the first hit starts the 15 s countdown and does no harm
        Assert.Equal(100f, vitals.hitPoints);
        // Half of the 15 seconds, so the fill should be near 0.5. The range leaves room for whole
        // frames not adding up to exactly 7.5.
        RunFor(7.5f);
        Assert.InRange(Gp.GPMain.ImgArmor.FillAmount, 0.45f, 0.55f);
        Assert.True(PlayerPref.IsPickArmor);
        // 7.5 + 7.6 gives 15.1 seconds, just past the end. With no charge left in the store, the
        // video offer comes up.
        RunFor(7.6f);
        Assert.False(PlayerPref.IsPickArmor || PlayerPref.IsStartArmor);
        Assert.False(Gp.GPMain.GlowArmor.ActiveSelf);
        Assert.True(Gp.GPMain.ArmorAds.ActiveSelf);
        Assert.Equal(0f, Gp.GPMain.ImgArmor.FillAmount);
    }

    [Fact]
    public void Armour_with_no_charge_does_nothing_and_the_armour_key_uses_a_charge()
    {
        Start(1);
        Gp.usearmor();
        Assert.False(PlayerPref.IsPickArmor);
        Assert.False(Showing(Items.armorEquiped!));

        // The charges are written after Start, so the key press must take its count from the store
        // at that moment and not from a copy made at the start.
        Store.SetInt("TotalArmor", 2);
        PressAndRelease(Key.K);
        Assert.True(PlayerPref.IsPickArmor);
        Assert.Equal(1, Store.GetInt("TotalArmor", -1));
    }

    [Fact]
    public void The_crosshair_shows_hides_and_takes_a_tint()
    {
        Start(1);
        Gp.CrossHairShow();
        Assert.True(Gp.GPMain.crossHair1!.ActiveSelf);
        Gp.CrossHairColer_red();
        Assert.Equal(Colour.Red, Gp.GPMain.crossHair1.GetComponent<Image>()!.Colour);
        Gp.CrossHairColer_white();
        Assert.Equal(Colour.White, Gp.GPMain.crossHair1.GetComponent<Image>()!.Colour);
        Gp.CrossHairHide();
        Assert.False(Gp.GPMain.crossHair1.ActiveSelf);
    }

    [Fact]
    public void Zooming_in_moves_the_gun_to_the_scope_and_zooming_out_restores_the_weapon_camera()
    {
        Start(1, player: true);
        var gun = (SceneObject)PlayerPref.CurrentGun!;
        var weaponCamera = Gp.GPZoom.WeaponCamera!;
        // Both 40 here and 12 on the slider differ from what the zoom sets: zooming in puts the
        // slider and Fov at 25, and zooming out puts this camera at 90.
        weaponCamera.FieldOfView = 40f;
        Gp.GPZoom.ZoomSlider!.Value = 12f;
        SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!.zoomed = true; // the player aims through the scope

        Gp.Zoom_in1();
        Assert.Equal(25f, Gp.GPZoom.ZoomSlider.Value);
        Assert.Equal(25, PlayerPref.Fov);
        Assert.True(PlayerPref.IsZoom);
        Assert.False(Gp.GPZoom.Jump!.ActiveSelf || Gp.GPZoom.MainMenu!.ActiveSelf || Gp.GPZoom.Gun!.ActiveSelf);
        Assert.False(Gp.GPMain.crossCentre!.GetComponent<Image>()!.Enabled);
        Assert.Equal(GP_manager.WeaponLayer, gun.Layer); // the scope comes after 0.25 s
        Assert.False(Gp.GPZoom.Zoomimage!.ActiveSelf);
        RunFor(0.3f);
        Assert.Equal(GP_manager.ScopeLayer, gun.Layer);
        // The whole gun has to change layer, so its direct children are checked along with it.
        Assert.All(gun.Children, c => Assert.Equal(GP_manager.ScopeLayer, c.Layer));
        Assert.True(Gp.GPZoom.Zoomimage.ActiveSelf);

        Gp.GPZoom.ZoomSlider.Value = 31f;
        Assert.Equal(31, PlayerPref.Fov);

        Gp.Zoom_out();
        Frames(1);
        Assert.Equal(90f, weaponCamera.FieldOfView);
        Assert.Equal(GP_manager.WeaponLayer, gun.Layer);
        Assert.False(PlayerPref.IsZoom);
        Assert.False(Gp.GPZoom.Zoomimage.ActiveSelf);
        Assert.True(Gp.GPZoom.Jump.ActiveSelf && Gp.GPZoom.MoveInput!.ActiveSelf);
        Assert.True(Gp.GPMain.crossCentre.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Zooming_out_before_the_scope_came_up_keeps_it_down()
    {
        Start(1, player: true);
        var gun = (SceneObject)PlayerPref.CurrentGun!;
        Gp.Zoom_in1();
        RunFor(0.1f);
        Gp.Zoom_out();
        // Together with the 0.1 s above this passes the 0.25 s at which the scope was due, so a
        // pending scope that was not called off would show up here.
        RunFor(0.5f);
        Assert.False(Gp.GPZoom.Zoomimage!.ActiveSelf);
        Assert.Equal(GP_manager.WeaponLayer, gun.Layer);
    }

    [Fact]
    public void Moving_the_zoom_slider_on_a_finished_mission_does_not_start_it_again()
    {
        Start(1);
        Gp.GameOver();
        // The slider's change handler still updates Fov after the end, but it must leave
        // IsGameOver set.
        Gp.GPZoom.ZoomSlider!.Value = 33f;
        Assert.Equal(33, PlayerPref.Fov);
        Assert.True(PlayerPref.IsGameOver);
    }

    [Fact]
    public void A_gun_in_hand_that_is_not_a_scene_object_leaves_the_layers_alone()
    {
        Start(1);
        // CurrentGun accepts any object, so code that moves the gun between layers has to check
        // the type. The scope itself still comes up, and the wrong type is logged once.
        PlayerPref.CurrentGun = "not a gun";
        Gp.Zoom_in1();
        RunFor(0.3f);
        Assert.True(Gp.GPZoom.Zoomimage!.ActiveSelf);
        Assert.Single(Logged, l => l.Contains("not a scene object"));
    }

    [Fact]
    public void Pickup_banners_slide_in_through_the_extra_items()
    {
        Start(1);
        Gp.healthTextanimate();
        Gp.magzinefullanimation();
        Assert.True(Showing(Items.healthFull!));
        Assert.True(Showing(Items.MagazineFull!));
    }

    [Fact]
    public void The_objective_banner_shows_the_mission_task_and_goes_ten_seconds_after_its_latest_show()
    {
        Start(2);
        Assert.Equal("Defuse the time bomb and kill 12 zombies", Banners.TxtTargetTask!.Value);
        Banners.TargetTaskTextShow();
        RunFor(6f);
        // The second show restarts the ten seconds. After the next 6 s the first show is 12 s old
        // but the latest only 6, so the banner stays; 4.1 s more makes 10.1 and it is gone.
        Banners.TargetTaskTextShow();
        RunFor(6f);
        Assert.True(Showing(Banners.TargetTask!));
        RunFor(4.1f);
        Assert.False(Showing(Banners.TargetTask!));

        Banners.ExtraTaskCompleteShow("Target Destroy  1/1");
        Assert.Equal("Target Destroy  1/1", Banners.TxtExtraTaskComple!.Value);
        Assert.True(Showing(Banners.ExtraTaskComplete!));
        RunFor(10.1f);
        Assert.False(Showing(Banners.ExtraTaskComplete!));
    }
}

public class MissionHudGarbageTests : MissionTest
{
    [Fact]
    public void A_running_mission_with_its_hud_makes_no_garbage_per_frame()
    {
        PlayerPref.BulletLeft = 7;
        PlayerPref.Ammo = 30;
        Start(2);
        Gp.CrossHairShow();
        // 30 is under the threshold of forty, so the low-health animation is part of what gets
        // measured.
        Gp.Health(30f); // the pulsing low-health look
        // Warm-up frames let one-time allocations, such as first-use compilation and caches,
        // happen before the count begins.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Gp.Ammo();
            Engine.Frame(1f / 60f);
        }
        // An average in whole bytes, so a rare small allocation is tolerated: the run fails once
        // the 120 frames together reach 7680 bytes, which is 64 each.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }
}
