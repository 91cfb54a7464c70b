/*
 * Checks how a mission stops and starts again: the pause screen, the settings opened over it, the
 * Escape key, loss of the window, music, adverts and touch controls. Tests start a mission, act
 * through Gp, a key press or a button click, then compare the screens with PlayerPref.IsGamePause
 * and Clock.Scale, which must agree. Window state and the advert controller are static, so the
 * test that changes them puts them back. Settings are stored before Start when a test depends on
 * their starting value.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;

namespace Korvane.Tests.Mission;

public class MissionPauseTests : MissionTest
{
    [Theory]
    [InlineData(true, "BOTTOM")]
    [InlineData(false, "BOTTOM_withoutnet")]
    public void Pausing_at_one_thirty_for_twenty_seconds_resumes_at_one_thirty(bool online, string row)
    {
        Online = online;
        Start(1);
        // Ninety seconds of play read as 1:30. The twenty seconds run later, while paused, must
        // not count, so one more second after resuming gives 1:31.
        Play(90f);
        Assert.Equal("1:30", Gp.GPMain.TxtTime!.Value);

        Gp.Pause();
        var screen = Gp.GPGamePause.Pause!;
        Assert.True(screen.ActiveSelf);
        Assert.True(PlayerPref.IsGamePause);
        Assert.Equal(0f, Clock.Scale);
        Assert.Equal(0f, SoundMixer.Current.Volume);
        // The hint may be any entry of the list, so the test asks for membership and not for a
        // fixed text.
        Assert.Contains(Gp.GPGamePause.hint!.Value, Gp.hints);
        var panel = screen.FindChild("Panel")!;
        Assert.True(panel.FindChild(row)!.ActiveSelf);
        // Exactly one of the two rows may be showing, otherwise the online and offline buttons
        // would lie together.
        Assert.Single(new[] { "BOTTOM", "BOTTOM_withoutnet" }, name => panel.FindChild(name)!.ActiveSelf);

        RunFor(20f);
        Assert.Equal("1:30", Gp.GPMain.TxtTime.Value);

        screen.FindDescendant("Resume")!.GetComponent<Button>()!.Click();
        Assert.False(screen.ActiveSelf);
        Assert.False(PlayerPref.IsGamePause);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(1f, SoundMixer.Current.Volume);
        Play(1f);
        Assert.Equal("1:31", Gp.GPMain.TxtTime.Value);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void The_back_key_focus_loss_and_minimising_pause_without_adverts_while_the_pause_key_brings_them(string how)
    {
        Ad_Controller.instancesall = null;
        // With the fill set to Ready an advert could be shown as soon as it was asked for, so an
        // empty ShowingCard means that this kind of pause did not ask.
        AdSimulation.Reset(new AdSimulationSettings { Fill = AdFill.Ready });
        AlsoBuild = () => new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
        Start(1, player: true);
        RunFor(1f);
        var adverts = Ad_Controller.get_instances()!;
        try
        {
            if (how == "escape") PressAndRelease(Key.Escape);
            else if (how == "focus lost") Screen.HasFocus = false;
            else Screen.IsMinimized = true;
            Frames(3);
            Assert.True(Gp.GPGamePause.Pause!.ActiveSelf);
            Assert.True(PlayerPref.IsGamePause);
            Assert.Equal(0f, Clock.Scale);
            Assert.Null(AdSimulation.ShowingCard);
            // A banner that was never created is null and counts as not visible.
            Assert.False(adverts.bannerView?.IsVisible ?? false);
        }
        finally
        {
            // Screen is static; without the finally block a failed assertion would leave later
            // tests with an unfocused or minimised window.
            Screen.HasFocus = true;
            Screen.IsMinimized = false;
        }
        Frames(3);
        Assert.True(PlayerPref.IsGamePause); // still paused when the window comes back

        Gp.Resume();
        // The same mission is now paused with the pause key, which does bring the advert card.
        // This contrast shows that the adverts were working above.
        PressAndRelease(Key.P);
        Frames(3);
        Assert.True(PlayerPref.IsGamePause);
        Assert.NotNull(AdSimulation.ShowingCard);
        Ad_Controller.instancesall = null;
    }

    [Fact]
    public void Escape_backs_out_one_step_at_a_time()
    {
        Start(1);
        Frames(3);
        PressAndRelease(Key.Escape);
        Assert.True(Gp.GPGamePause.Pause!.ActiveSelf);
        Assert.True(PlayerPref.IsGamePause);
        Assert.Equal(0f, Clock.Scale);

        Gp.setting();
        PressAndRelease(Key.Escape); // the dialog first
        Assert.False(Gp.SettingsPanel!.ActiveSelf);
        Assert.True(Gp.GPGamePause.Pause.ActiveSelf);
        PressAndRelease(Key.Escape); // then the pause screen
        Assert.False(Gp.GPGamePause.Pause.ActiveSelf);
        Assert.False(PlayerPref.IsGamePause);
        Assert.Equal(1f, Clock.Scale);

        // Ten kills win mission 1, and the result screen is up after 2.1 s. A window opened over
        // it gives Escape something to close without closing the result.
        MissionControl.ReportKills(10);
        RunFor(2.1f);
        Items.EnjoyingWindwoAnimate_in();
        Frames(1);
        PressAndRelease(Key.Escape);
        Assert.False(Showing(Items.EnjoyingWindow!));
        Assert.True(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf); // the result screen stays
    }

    [Fact]
    public void Closing_the_settings_opened_from_the_pause_screen_keeps_time_stopped()
    {
        Start(1);
        Gp.Pause();
        Gp.GPGamePause.Pause!.FindDescendant("Settings")!.GetComponent<Button>()!.Click();
        Frames(1);
        var overlay = Gp.SettingsPanel!;
        Assert.True(overlay.ActiveSelf);
        // Closing the overlay must not set the clock running, because the pause screen underneath
        // is still open.
        overlay.FindDescendant("Close")!.GetComponent<Button>()!.Click();
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(0f, Clock.Scale);
        Assert.True(Gp.GPGamePause.Pause.ActiveSelf);

        Gp.setting();
        Assert.Equal(0f, Clock.Scale);
        Gp.Resume(); // resuming closes the overlay too
        Assert.False(overlay.ActiveSelf);
        // This time the settings open over running play, so closing them must leave the clock at
        // normal speed.
        Gp.setting();
        Gp.unsetting();
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void The_settings_switches_write_the_sound_and_music_keys()
    {
        Store.SetInt("sound", 1);
        Store.SetInt("music", 1);
        Start(1);
        Gp.setting();
        Frames(1);
        var settings = Gp.SettingsPanel!.GetComponent<MissionSettings>()!;
        Assert.True(settings.sound!.IsOn && settings.music!.IsOn);

        settings.sound.IsOn = false;
        settings.music.IsOn = false;
        // A switch must change both the saved key and the PlayerPref flag. The fallback of -1
        // tells a key that was never written from one saved as 0.
        Assert.Equal((0, 0), (Store.GetInt("sound", -1), Store.GetInt("music", -1)));
        Assert.False(PlayerPref.IsSoundOn || PlayerPref.IsMusicOn);
        Assert.Equal("OFF", settings.musicState!.Value);
        settings.sound.IsOn = true;
        Assert.Equal(1, Store.GetInt("sound", -1));
        Assert.True(PlayerPref.IsSoundOn);
    }

    /// <summary>
    /// The row with music off guards the resume: it must not start music that was silent before the
    /// pause.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_music_comes_back_after_a_pause_only_while_it_is_switched_on(int musicSetting, bool playing)
    {
        Store.SetInt("sound", 1);
        Store.SetInt("music", musicSetting);
        Start(1);
        var music = Gp.GPGamePause.music!;
        Assert.Equal(playing, music.IsPlaying);
        Gp.Pause();
        Assert.False(music.IsPlaying);
        Gp.Resume();
        Assert.Equal(playing, music.IsPlaying);
    }

    [Fact]
    public void A_mission_on_a_fresh_store_plays_its_music_and_its_settings_show_sound_on()
    {
        // Nothing is stored beforehand, so the two ones read next must have been written during
        // Start; a missing key would read as -1.
        Start(1);
        Assert.Equal((1, 1), (Store.GetInt("sound", -1), Store.GetInt("music", -1)));
        Assert.True(Gp.GPGamePause.music!.IsPlaying);
        Gp.setting();
        Frames(1);
        var settings = Gp.SettingsPanel!.GetComponent<MissionSettings>()!;
        Assert.True(settings.sound!.IsOn && settings.music!.IsOn);
        Assert.Equal("ON", settings.soundState!.Value);
    }

    [Fact]
    public void Pause_and_resume_do_nothing_over_a_result_screen()
    {
        Start(1);
        MissionControl.ReportKills(10);
        RunFor(2.1f);
        Gp.Pause();
        Assert.False(Gp.GPGamePause.Pause!.ActiveSelf);
        Gp.Resume();
        // The pause screen never opened, so the stopped clock belongs to the result screen, and
        // Resume must not release it.
        Assert.Equal(0f, Clock.Scale);
        Assert.True(Gp.GPGameCompleted.Gamecompleted!.ActiveSelf);
    }

    /// <summary>
    /// Leaving the key unset stands for the default, which hides the sticks and buttons. The
    /// grenade counter and its key label must stay visible in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_sticks_and_buttons_show_only_when_the_setting_asks_and_the_counters_keep_their_keys(bool stored)
    {
        if (stored) Store.SetInt("ShowTouchControls", 1);
        Start(1);
        // ActiveInHierarchy also takes the parents into account, so hiding a common parent counts
        // as hidden even while the button's own flag is on.
        Assert.Equal(stored, Gp.GPZoom.MoveInput!.ActiveInHierarchy);
        Assert.Equal(stored, Gp.GPZoom.Gun!.ActiveInHierarchy && Gp.GPZoom.Jump!.ActiveInHierarchy && Gp.GPZoom.MainMenu!.ActiveInHierarchy);
        Assert.True(Gp.GPZoom.garnade!.ActiveInHierarchy);
        Assert.True(Gp.GPMain.TxtGarnade!.Object.ActiveInHierarchy);
        Assert.Equal("G", Gp.GPZoom.garnade.FindChild("Key")!.GetComponentInChildren<Text>()!.Value);

        Gp.setting();
        Frames(1);
        var settings = Gp.SettingsPanel!.GetComponent<MissionSettings>()!;
        Assert.Equal(stored, settings.touch!.IsOn);
        // Flipping the switch acts on the running HUD at once and also saves the opposite value: 1
        // becomes 0, and an unset key becomes 1.
        settings.touch.IsOn = !stored;
        Assert.Equal(!stored, Gp.GPZoom.MoveInput.ActiveInHierarchy);
        Assert.Equal(stored ? 0 : 1, Store.GetInt("ShowTouchControls", -1));
    }

    [Fact]
    public void The_pause_button_of_the_touch_controls_pauses()
    {
        Store.SetInt("ShowTouchControls", 1);
        Start(1);
        Gp.GPZoom.MainMenu!.GetComponent<Button>()!.Click();
        Assert.True(PlayerPref.IsGamePause);
        Assert.True(Gp.GPGamePause.Pause!.ActiveSelf);
    }
}
