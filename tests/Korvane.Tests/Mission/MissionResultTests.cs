/*
 * Checks how a mission attempt ends: won, lost or left, and what is stored and shown for it. A
 * test seeds the stored values it needs, calls Start to set the mission up, then reports kills,
 * tasks, death or lack of time through MissionControl and reads the store, the screens and
 * PlayerPref. The outcome is settled at the moment of the report, while its screen follows later,
 * about two seconds for a win and one for a loss. That is why tests step the clock to just before
 * and just after those moments. A result screen stops time by setting Clock.Scale to 0.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Tests.Mission;

/// <summary>
/// The rewards expected here follow one sum, 2 for each kill plus 12, for a win and a loss alike:
/// no kills give 12, 4 give 20, 10 give 32 and 12 give 36. Change the payment and these numbers
/// move together.
/// </summary>
public class MissionResultTests : MissionTest
{
    /// <summary>
    /// Passed to Start in place of a mission's own entry, so that the kills alone can win it.
    /// Without it mission 2 would wait for its extra task and the won screen would not come.
    /// </summary>
    private static readonly GP_manager.GP_MissionInfo NoExtraTask = new();

    /// <summary>
    /// The stored balance of 100 has to be in place before Start, since the reward is added to it:
    /// 100 + 32 = 132. Unlocks start at 1 so that the step to 2 shows the win was recorded.
    /// </summary>
    [Fact]
    public void Ten_kills_without_an_extra_task_record_progress_at_once_and_show_the_won_screen_two_seconds_later()
    {
        Store.SetInt("TotalDoller", 100);
        Store.SetInt("Total_unlock_levels", 1);
        Start(1);
        // Taken before the win so that the same screen object can be checked while still hidden
        // and again once shown.
        var won = Gp.GPGameCompleted.Gamecompleted!;
        Play(5f);

        MissionControl.ReportKills(10);
        Assert.Equal(2, Store.GetInt("Total_unlock_levels", 0)); // at once
        Assert.Equal("10/10", Gp.GPMain.TxtKill!.Value);
        Assert.Equal(10, Store.GetInt("Total Enemies Kill In Mission1", 0));
        Assert.Equal(10, Store.GetInt("Total Enemies Kills In All Missions", 0));
        Assert.Equal(10, Store.GetInt("Total Enemies Kills By Weapon M4", 0));

        // 1.9 s and then 0.2 s straddle the two-second delay: the screen must still be hidden and
        // time still running at 1.9 s, and both must have changed at 2.1 s.
        RunFor(1.9f);
        Assert.False(won.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
        RunFor(0.2f);
        Assert.True(won.ActiveSelf);
        Assert.Equal("+32", Gp.GPGameCompleted.TxtCash!.Value);
        Assert.Equal(132, Store.GetInt("TotalDoller", 0));
        Assert.Equal(132, PlayerPref.TotalDoller);
        Assert.True(PlayerPref.IsGameOver);
        Assert.Equal(0f, Clock.Scale);
        Assert.False(Gp.GPMain.Menu!.ActiveSelf);
        Assert.False(Gp.GPMain.FPSMenu!.ActiveSelf);
        Assert.Contains(Gp.GPGameCompleted.Hint!.Value, Gp.hints);
        // The five seconds played count, but the two seconds of waiting for the screen do not, or
        // the total would be near 7.
        Assert.InRange(Store.GetFloat("Total Time Played", 0f), 5f, 5.1f); // up to the winning kill
        Assert.Single(Logged, l => l.EndsWith("Mission 1 won: 10 kills, 32 cash paid."));
    }

    /// <summary>
    /// A balance of -500 is treated as 0 both on the display and in the sum, so the win leaves 32.
    /// Plain addition would have left -468 and the player would see no gain.
    /// </summary>
    [Fact]
    public void An_impossible_stored_balance_does_not_eat_the_reward()
    {
        Store.SetInt("TotalDoller", -500);
        Start(1);
        Assert.Equal("0", Gp.GPMain.TxtCash!.Value);
        MissionControl.ReportKills(10);
        RunFor(2.1f);
        Assert.Equal(32, Store.GetInt("TotalDoller", 0));
    }

    /// <summary>
    /// The attempt counts as over at the death itself, yet the lost screen needs about another
    /// second. A loss pays 2 x 4 + 12 = 20 but leaves the unlock count at 1 and does not create the
    /// play time key at all.
    /// </summary>
    [Fact]
    public void A_loss_after_four_kills_pays_twenty_and_records_no_progress()
    {
        Store.SetInt("Total_unlock_levels", 1);
        Start(1, player: true);
        MissionControl.ReportKills(4);
        MissionControl.PlayerDies();
        Assert.True(PlayerPref.IsGameOver);

        RunFor(1.05f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
        Assert.Equal("+20", Gp.GPGameOver.Cash!.Value);
        Assert.Equal(20, Store.GetInt("TotalDoller", 0));
        Assert.Equal(1, Store.GetInt("Total_unlock_levels", 0));
        Assert.False(Store.HasKey("Total Time Played"));
        Assert.True(Korvane.Platform.Rendering.Camera.Main!.GetComponent<ScreenColourEffect>()!.Enabled);
        Assert.Equal(0f, Clock.Scale);
        Assert.Single(Logged, l => l.EndsWith("Mission 1 lost: 4 kills, 20 cash paid."));
    }

    /// <summary>
    /// The expected count is the larger of what was unlocked and the mission after the one won,
    /// capped at the five missions there are. Winning 3 with 2 unlocked gives 4, winning 1 with 4
    /// unlocked stays at 4, and winning 5 cannot go past 5.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4)]
    [InlineData(1, 4, 4)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 4, 5)]
    [InlineData(2, 0, 3)]
    public void Winning_unlocks_the_next_mission_and_never_takes_an_unlock_away(int mission, int unlocked, int expected)
    {
        Store.SetInt("Total_unlock_levels", unlocked);
        Start(mission, NoExtraTask);
        MissionControl.ReportKills(PlayerPref.TotalEnemy);
        // Checked twice, right after the last kill and again once the won screen is up, because a
        // second count made while the screen opens would push the number one too far.
        Assert.Equal(expected, Store.GetInt("Total_unlock_levels", 0));
        RunFor(2.1f);
        Assert.Equal(expected, Store.GetInt("Total_unlock_levels", 0));
        // PlayedLevels may return null for a mission without such a key. The name "none" then
        // stands in, and as nothing is stored under it the read falls back to 0, the value
        // expected for mission 1.
        Assert.Equal(mission == 1 ? 0 : 11, Store.GetInt(PrefKeys.PlayedLevels(mission) ?? "none", 0));
        Assert.DoesNotContain(Logged, l => l.Contains("cannot hold"));
    }

    /// <summary>
    /// All kills are in, but the task is open: the reminder shows and no GameCompleted call may be
    /// waiting. The three seconds exceed the two-second delay, so a win scheduled by mistake would
    /// have surfaced by then.
    /// </summary>
    [Fact]
    public void A_missing_extra_task_shows_the_reminder_and_the_task_achieved_later_ends_the_mission()
    {
        Start(2); // the railyard: a bomb to defuse and 5 minutes
        var reminder = Banners.TargetTask!;
        MissionControl.ReportKills(12);
        Assert.True(Showing(reminder));
        Assert.False(Gp.IsCallPending(nameof(GP_manager.GameCompleted)));
        RunFor(3f);
        Assert.False(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.False(PlayerPref.IsGameOver);

        // These three lines play the part of a finished task: its banner, its count, then the
        // check. The count has to rise before CheckMissionCompleteCondition, which would otherwise
        // still find the task missing.
        Banners.ExtraTaskCompleteShow("Diffuse Bomb  1/1");
        PlayerPref.ExtraTask_achivement += 1;
        Gp.CheckMissionCompleteCondition();
        Assert.False(Showing(Banners.ExtraTaskComplete!)); // the win takes the task banner away
        RunFor(2.05f);
        Assert.True(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.Equal("+36", Gp.GPGameCompleted.TxtCash!.Value);
    }

    /// <summary>
    /// The two-minute limit is followed through its thresholds: after 109 s the clock reads 0:11 in
    /// its normal colour, at 110.05 s it has passed 0:10 and is red, and at 120.05 s it reads 0:00
    /// and the player is dead.
    /// </summary>
    [Fact]
    public void A_timed_mission_counts_down_turns_red_at_ten_seconds_and_at_zero_kills_the_player_and_loses_once()
    {
        Start(2, new GP_manager.GP_MissionInfo { IsExtraItemPick = true, TotalExtraItemPick = 1, TotalExtraItemTime = 2 }, player: true);
        var clock = Gp.GPMain.TxtTime!;
        Assert.Equal("2:00", clock.Value);
        var normal = clock.Colour;

        Play(109f);
        Assert.Equal("0:11", clock.Value);
        Assert.Equal(normal, clock.Colour);
        Play(1.05f);
        Assert.Equal(Colour.Red, clock.Colour);

        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        var blast = vitals.WeaponEffectsComponent!.explosion!;
        Play(10f);
        Assert.Equal("0:00", clock.Value);
        Assert.True(vitals.hitPoints < 1f);
        Assert.Equal(0, PlayerPref.Health);
        Assert.All(blast.Children, c => Assert.True(c.GetComponent<ParticleEmitter>()!.ParticleCount > 0, c.Name));
        // The lost screen must not be up yet, as it comes about a second after the death. With no
        // kills the reward is the bare 12; a balance of 24 would mean that both requests had been
        // paid.
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf);

        // The clock's own call and the player's death both ask for the lost screen: one reward.
        RunFor(1.1f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
        Assert.Equal("+12", Gp.GPGameOver.Cash!.Value);
        Assert.Equal(12, Store.GetInt("TotalDoller", 0));
    }

    private static GP_manager.GP_MissionInfo Timed(int minutes) => new() { IsExtraItemPick = true, TotalExtraItemPick = 1, TotalExtraItemTime = minutes };

    /// <summary>
    /// The expiry decides the attempt, not the player's death. The task is done and one kill is
    /// missing, so the kill reported after the expiry meets the full winning condition, and only
    /// the earlier loss keeps it from unlocking a mission.
    /// </summary>
    [Fact]
    public void Once_time_is_up_the_attempt_is_lost_even_when_a_shield_keeps_the_player_alive()
    {
        Store.SetInt("TotalArmor", 1);
        Start(2, Timed(1), player: true);
        // The shield has to be on before time runs out. Without it the blast would kill the
        // player, and the test would show no more than an ordinary loss by death.
        Gp.usearmor();
        MissionControl.ReportKills(PlayerPref.TotalEnemy - 1);
        MissionControl.AchieveExtraTask();
        MissionControl.RunOutOfTime();
        Assert.True(SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!.hitPoints >= 1f); // the shield took the blast
        MissionControl.ReportKill(); // the last kill comes within the second before the lost screen
        RunFor(2.5f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
        Assert.False(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.Equal(0, Store.GetInt("Total_unlock_levels", 0));
    }

    /// <summary>
    /// The mirror of the shield test: here the win comes first, at 58 s of a one-minute limit. The
    /// displayed time must then stay frozen, and even a direct RunOutOfTime has to leave the player
    /// at 100 hit points.
    /// </summary>
    [Fact]
    public void After_the_winning_kill_the_clock_stops_and_time_can_no_longer_kill()
    {
        Start(2, Timed(1), player: true);
        Play(58f);
        MissionControl.AchieveExtraTask();
        MissionControl.ReportKills(PlayerPref.TotalEnemy);
        var shown = Gp.GPMain.TxtTime!.Value;
        Play(1.9f); // the clock would run out here
        Assert.Equal(shown, Gp.GPMain.TxtTime.Value);
        MissionControl.RunOutOfTime();
        Assert.Equal(100f, SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!.hitPoints);
        RunFor(0.2f);
        Assert.True(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf);
    }

    /// <summary>
    /// With the HUD hidden, 30 s pass and the timer stays at 0. Only once the HUD is active does
    /// one second of play take the clock from 5:00 to 4:59.
    /// </summary>
    [Fact]
    public void The_clock_starts_when_the_player_gets_control_not_during_the_intro()
    {
        HudShown = false;
        Start(2, Timed(5));
        RunFor(30f);
        Assert.Equal(0f, GP_manager.timer);
        Hud.SetActive(true);
        Play(1f);
        Assert.Equal("4:59", Gp.GPMain.TxtTime!.Value);
    }

    /// <summary>
    /// The first press alone fixes the scene, the mission number and the replay flag. For "next"
    /// then "home", the mission scene loads with mission 3; had the second press counted, the menu
    /// would be open instead.
    /// </summary>
    [Theory]
    [InlineData("next", "next", MissionScene, 3)]
    [InlineData("next", "home", MissionScene, 3)]
    [InlineData("replay", "home", MissionScene, 2)]
    [InlineData("home", "next", MenuScene, 2)]
    [InlineData("home", "replay", MenuScene, 2)]
    public void The_first_way_out_of_a_result_screen_wins_over_a_second_press(string first, string second, int scene, int mission)
    {
        Start(2, NoExtraTask);
        MissionControl.ReportKills(PlayerPref.TotalEnemy);
        RunFor(2.1f);
        GP_manager gp = null!;
        void Press(string action)
        {
            if (action == "next") gp.NextMission();
            else if (action == "replay") gp.Replay();
            else gp.Home();
        }
        // Both presses land in one frame, as two clicks read in the same frame would.
        gp = Gp;
        bool pressed = false;
        void Both()
        {
            // The hook is called in each of the two frames stepped below. Without this guard the
            // pair would be pressed again in the second one.
            if (pressed) return;
            pressed = true;
            Press(first);
            Press(second);
        }
        Engine.Hook(FramePhase.Interface, Both);
        Frames(2);
        Engine.Unhook(FramePhase.Interface, Both);
        Assert.Equal(scene, Engine.Scenes.Active!.Number);
        Assert.Equal(mission, PlayerPref.MissionNo);
        Assert.Equal(first == "replay", PlayerPref.IsReplayGame);
    }

    /// <summary>
    /// The first result stands: a death within the two-second wait cannot turn the win into a loss,
    /// and later kills or direct calls to GameOver and GameCompleted add no second payment, so the
    /// balance stays at 32.
    /// </summary>
    [Fact]
    public void An_attempt_has_one_result_whatever_is_reported_after_it()
    {
        Start(1, player: true);
        MissionControl.ReportKills(10);
        MissionControl.PlayerDies(); // dies before the won screen is up
        RunFor(2.1f);
        Assert.True(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf);

        MissionControl.ReportKills(3); // enemies still dying behind the screen
        Gp.GameOver();
        Gp.GameCompleted();
        // The won screen has stopped time. It must run again here, or a wrongly scheduled result
        // could never come due and the test would pass without proving anything.
        Clock.Scale = 1f;
        RunFor(3f);
        Assert.Equal(32, Store.GetInt("TotalDoller", 0));
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf);
    }

    /// <summary>
    /// The tenth kill arrives after the death. It still counts for the payment, 2 x 10 + 12 = 32,
    /// but it neither wins the mission nor raises the unlock count.
    /// </summary>
    [Fact]
    public void A_dead_player_does_not_win_with_a_later_kill()
    {
        Store.SetInt("Total_unlock_levels", 1);
        Start(1, player: true);
        MissionControl.ReportKills(9);
        MissionControl.PlayerDies();
        MissionControl.ReportKill();
        RunFor(2.1f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
        Assert.False(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
        Assert.Equal(1, Store.GetInt("Total_unlock_levels", 0));
        Assert.Equal("+32", Gp.GPGameOver.Cash!.Value);
    }

    /// <summary>
    /// Mission 4 leads to 5, the last one, where the button has to be hidden.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_won_screen_offers_the_next_mission_only_when_there_is_one(int mission, bool offered)
    {
        Start(mission, NoExtraTask);
        MissionControl.ReportKills(PlayerPref.TotalEnemy);
        RunFor(2.1f);
        Assert.Equal(offered, Gp.GPGameCompleted.NextButton!.ActiveSelf);
    }

    /// <summary>
    /// Goes through the button's Click rather than NextMission, so the wiring of the button is
    /// covered too. One frame later the values of mission 3 must be in PlayerPref and the new
    /// manager must show them, with the kill count back at 0 of 15.
    /// </summary>
    [Fact]
    public void Next_mission_hands_over_the_following_entry_and_loads_the_mission_scene()
    {
        Start(2, NoExtraTask);
        var first = Gp;
        MissionControl.ReportKills(12);
        RunFor(2.1f);
        Gp.GPGameCompleted.NextButton!.GetComponent<Button>()!.Click();
        Frames(1);
        Assert.Equal(3, PlayerPref.MissionNo);
        Assert.Equal(3, PlayerPref.LevelNo);
        Assert.Equal("Clear the lair area by area", PlayerPref.MissionTask);
        Assert.Equal("LaughingLair", PlayerPref.MissionName);
        Assert.Equal(15, PlayerPref.TotalEnemy);
        Assert.True(PlayerPref.IsComeFromMenu);
        Assert.False(PlayerPref.IsReplayGame);
        Assert.NotSame(first, Gp); // the mission scene was built again
        Assert.False(PlayerPref.IsGameOver);
        Assert.Equal("0/15", Gp.GPMain.TxtKill!.Value);
    }

    /// <summary>
    /// No win is needed, as NextMission is called directly. The frame afterwards gives a requested
    /// scene load its chance to happen, so the unchanged manager shows that none was requested.
    /// </summary>
    [Fact]
    public void Next_mission_after_the_last_one_stays_on_the_screen_and_says_why()
    {
        Start(5, NoExtraTask);
        var manager = Gp;
        manager.NextMission();
        Frames(1);
        Assert.Same(manager, Gp);
        Assert.Equal(5, PlayerPref.MissionNo);
        Assert.Contains(Logged, l => l.Contains("no mission after mission 5"));
    }

    /// <summary>
    /// A win has already stored the play time, so Home after it must leave the total as it was,
    /// about 4 s. Home also has to set time running again, since the won screen left it at 0.
    /// </summary>
    [Fact]
    public void Replay_keeps_the_mission_and_home_adds_the_time_only_once()
    {
        Start(3, NoExtraTask);
        var first = Gp;
        Gp.Replay();
        Frames(1);
        Assert.NotSame(first, Gp);
        Assert.True(PlayerPref.IsReplayGame);
        Assert.Equal(3, PlayerPref.MissionNo);
        Assert.Equal(15, PlayerPref.TotalEnemy);

        Play(4f);
        MissionControl.ReportKills(15);
        RunFor(2.5f);
        float afterWin = Store.GetFloat("Total Time Played", 0f);
        Assert.InRange(afterWin, 4f, 4.1f);
        Gp.Home();
        Frames(1);
        Assert.Equal("test-menu", Engine.Scenes.Active!.Name);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(afterWin, Store.GetFloat("Total Time Played", 0f));
    }

    /// <summary>
    /// The zone's name completes the stored key, "Total " plus "HeadShot" for instance. Two hits of
    /// either zone give 2, while the banner is for head shots only.
    /// </summary>
    [Theory]
    [InlineData("HeadShot", "Total HeadShot", true)]
    [InlineData("BodyHit", "Total BodyHit", false)]
    public void Kills_by_body_zone_are_counted_and_a_head_shot_shows_its_banner(string zone, string key, bool banner)
    {
        Start(1);
        Gp.SaveTotalHeadShoot(zone);
        Gp.SaveTotalHeadShoot(zone);
        Assert.Equal(2, Store.GetInt(key, 0));
        Assert.Equal(banner, Showing(Items.HeadShoot!));
    }

    [Fact]
    public void A_kill_without_a_body_zone_is_not_counted_and_is_logged()
    {
        Start(1);
        Gp.SaveTotalHeadShoot("");
        // An empty zone would otherwise be counted under the bare prefix "Total ", a key that
        // belongs to no zone.
        Assert.False(Store.HasKey("Total "));
        Assert.Contains(Logged, l => l.Contains("without its body zone"));
    }
}
