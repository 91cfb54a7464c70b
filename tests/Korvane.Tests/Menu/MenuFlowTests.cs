/*
 * Drives the real main menu through its quit question, back navigation, score screen and share
 * button. Each test opens the menu over the fixture's in-memory store, acts, then reads the panel
 * status, the window state or the device services. Buttons are mostly pressed by calling Click on
 * the widget, which needs no layout or mouse position, while back keys go through the input state
 * and need frames to be noticed. Values the menu should show are stored before the button that
 * displays them is clicked.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Tests.Menu;

public class MenuFlowTests : MenuTest
{
    /// <summary>
    /// A panel still sliding in counts as showing, so a test can check right after a key press
    /// without waiting for the slide. A null panel gives false.
    /// </summary>
    private static bool Showing(SlidePanel? panel) => panel is { State: SlideState.SlidingIn or SlideState.Shown };

    [Fact]
    public void Quit_asks_first_stay_keeps_the_game_and_quit_ends_it()
    {
        OpenMenu();
        var window = Panels.Exit_window!;
        Assert.False(window.ActiveSelf);
        ButtonOf("Quit").Click();
        Assert.True(window.ActiveSelf);
        window.FindChild("Panel/No")!.GetComponent<Button>()!.Click();
        Assert.False(window.ActiveSelf);
        Assert.False(Devices.Lifetime.QuitRequested);

        // The question must work again after having been refused once.
        ButtonOf("Quit").Click();
        window.FindChild("Panel/Yes")!.GetComponent<Button>()!.Click();
        Assert.True(Devices.Lifetime.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_asks_to_quit_and_a_second_back_closes_the_question()
    {
        OpenMenu();
        var window = Panels.Exit_window!;
        PressAndRelease(Key.Escape);
        Assert.True(window.ActiveSelf);
        PressAndRelease(Key.Escape);
        Assert.False(window.ActiveSelf);
        // The second back has to count as "no", not as a confirmation.
        Assert.False(Devices.Lifetime.QuitRequested);
        Assert.Equal(MM_Animation.MenuStatus, Panels.status);
    }

    public static TheoryData<string, string> Panes => new()
    {
        { "Play", MM_Animation.LevelSelectionStatus },
        { "Score", MM_Animation.ScoreStatus },
    };

    [Theory, MemberData(nameof(Panes))]
    public void The_back_key_leaves_a_panel_for_the_main_menu_and_only_then_asks_to_quit(string button, string status)
    {
        OpenMenu();
        Settle();
        ButtonOf(button).Click();
        Settle();
        Assert.Equal(status, Panels.status);
        Assert.False(Showing(Panels.MainMenu));
        // Switched off by hand so that the check after the back key can tell whether going back
        // turned it on. That is expected when leaving the score panel and not when leaving level
        // selection.
        Panels.Fire!.SetActive(false);

        PressAndRelease(Key.Escape);
        Assert.Equal(MM_Animation.MenuStatus, Panels.status);
        Assert.True(Showing(Panels.MainMenu));
        Assert.False(Panels.Exit_window!.ActiveSelf);
        Assert.Equal(status == MM_Animation.ScoreStatus, Panels.Fire!.ActiveSelf);
        PressAndRelease(Key.Escape);
        Assert.True(Panels.Exit_window!.ActiveSelf);
    }

    [Fact]
    public void The_gamepads_B_button_backs_out_of_a_panel_as_Escape_does()
    {
        Input.GamepadConnected = true;
        OpenMenu();
        ButtonOf("Play").Click();
        Input.GamepadButtons[(int)GamepadButton.B] = true;
        Frames(1);
        Assert.Equal(MM_Animation.LevelSelectionStatus, Panels.status); // on release, as the back key
        Input.GamepadButtons[(int)GamepadButton.B] = false;
        Frames(1);
        Assert.Equal(MM_Animation.MenuStatus, Panels.status);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_mission_loads()
    {
        OpenMenu();
        ButtonOf("Play").Click();
        Manager.OpenLevel(1);
        // Called directly, with no frame run since OpenLevel, so the load is still under way.
        // Neither the panel nor the quit window may react.
        Panels.Back();
        Assert.Equal(MM_Animation.LevelSelectionStatus, Panels.status);
        Assert.False(Panels.Exit_window!.ActiveSelf);
    }

    [Fact]
    public void The_score_screen_shows_the_lifetime_statistics_from_the_store()
    {
        Store.SetInt(PrefKeys.TotalEnemiesKillsInAllMissions, 137);
        Store.SetInt(PrefKeys.TotalHeadShot, 41);
        Store.SetInt(PrefKeys.TotalMedal, 12);
        Store.SetInt(PrefKeys.TotalDoller, 905);
        Store.SetFloat(PrefKeys.TotalTimePlayed, 125.7f);
        OpenMenu();
        ButtonOf("Score").Click();
        var score = Manager.OBScore;
        Assert.Equal("137", score.TxtKill!.Value);
        Assert.Equal("41", score.TxtHeadshot!.Value);
        Assert.Equal("12", score.TxtMedal!.Value);
        Assert.Equal("905", score.TxtCash!.Value);
        Assert.Equal("02:06", score.TxtTotalTime!.Value);

        // Changed while the menu is already open: the second click must read the store again and
        // not repeat the figures from the first.
        Store.SetInt(PrefKeys.TotalEnemiesKillsInAllMissions, 138);
        ButtonOf("Score").Click();
        Assert.Equal("138", score.TxtKill!.Value);
    }

    /// <summary>
    /// Rounding comes first: 59.6 becomes 60 and then 01:00, where splitting first could show
    /// 00:60. Minutes do not roll over into hours, and negative or NaN times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.6f, "01:00")]
    [InlineData(125.7f, "02:06")]
    [InlineData(3600f, "60:00")]
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Play_time_is_rounded_to_whole_seconds_before_it_is_split(float seconds, string shown) =>
        Assert.Equal(shown, MM_manager.PlayTime(seconds));

    [Fact]
    public void Share_puts_the_title_and_message_on_the_clipboard_and_says_so_for_a_moment()
    {
        var clipboard = new MemoryClipboard();
        Devices.Share = new ShareSheet(clipboard);
        OpenMenu();
        ButtonOf("Share").Click();
        Assert.StartsWith("Korvane\n", clipboard.Text);
        Assert.Contains("five missions", clipboard.Text);
        var toast = Manager.ShareToast!;
        Assert.True(toast.ActiveSelf);
        Assert.Equal(ShareSheet.CopiedToast, toast.FindChild("Text")!.GetComponent<Text>()!.Value);
        // Runs a little past the toast's time, so the result does not hang on which frame crosses
        // the limit.
        RunFor(MM_manager.ToastSeconds + 0.1f);
        Assert.False(toast.ActiveSelf);
    }
}
