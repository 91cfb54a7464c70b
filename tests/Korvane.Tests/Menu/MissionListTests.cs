/*
 * Checks how the mission list turns stored progress into locks, stars and pressable cards, and how
 * a choice starts a mission. Tests write the preference store first and then open the menu,
 * because the cards are expected to show what was stored at that moment. From there a mission is
 * chosen by calling OpenLevel, by mouse, or by keys and gamepad, and frames are stepped until the
 * mission scene is active. A refused choice must leave the static PlayerPref mission number as it
 * was.
 */
using Korvane.Content;
using Korvane.Content.Menu;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Tests.Menu;

public class MissionListTests : MenuTest
{
    private static bool Locked(int mission) => Card(mission).FindChild("Lock")!.ActiveSelf;
    private static string? StarsShown(int mission) => Card(mission).FindChild("Stars")!.GetComponent<Image>()!.Sprite;
    private static bool Pressable(int mission) => Card(mission).GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_fresh_store_opens_mission_one_only_and_gives_every_mission_its_first_stars()
    {
        OpenMenu();
        Assert.Equal(1, Store.GetInt(PrefKeys.TotalUnlockLevels, 0));
        Assert.Equal(1, Manager.total_level_unlock);
        // Catalogue arrays and star keys count from 0 while cards count from 1, hence m - 1 below.
        var info = MissionCatalogue.Create();
        for (int m = 1; m <= 5; m++)
        {
            Assert.Equal(info.MissionName[m - 1], Card(m).FindChild("LevelName")!.GetComponent<Text>()!.Value);
            Assert.Equal(info.MissionTask[m - 1], Card(m).FindChild("TargetTask")!.GetComponent<Text>()!.Value);
            Assert.Equal(MM_manager.FirstStars, Store.GetInt(PrefKeys.StarsKey(m - 1), 0));
            Assert.False(Card(m).FindChild("Slider")!.ActiveSelf);
            Assert.Equal(m > 1, Locked(m));
            Assert.Equal(m == 1, Pressable(m));
        }
        // Stars are stored for mission 2 already, yet its card shows the row for 0 because the
        // mission is not won.
        Assert.Equal(MenuArt.StarRow(0), StarsShown(2));
    }

    /// <summary>
    /// Mission 1 has no key here: with two or more missions unlocked its stars are expected without
    /// one. In the second row three missions are open but just 1 and 2 are won, so mission 3 is
    /// playable and shows no stars.
    /// </summary>
    public static TheoryData<int, string[], int[], int[]> Progress => new()
    {
        // unlocked count, played-levels keys at 11, missions shown open, missions shown with stars
        { 2, [], [1, 2], [1] },
        { 3, [PrefKeys.TwoPlayedLevels], [1, 2, 3], [1, 2] },
        { 5, [PrefKeys.TwoPlayedLevels, PrefKeys.ThreePlayedLevels, PrefKeys.FourPlayedLevels], [1, 2, 3, 4, 5], [1, 2, 3, 4] },
        { 5, [PrefKeys.TwoPlayedLevels, PrefKeys.ThreePlayedLevels, PrefKeys.FourPlayedLevels, PrefKeys.FivePlayedLevels], [1, 2, 3, 4, 5], [1, 2, 3, 4, 5] },
    };

    [Theory, MemberData(nameof(Progress))]
    public void The_list_shows_the_stored_progress_locks_past_the_unlocked_count_and_stars_on_won_missions(
        int unlocked, string[] played, int[] open, int[] starred)
    {
        Store.SetInt(PrefKeys.TotalUnlockLevels, unlocked);
        foreach (var key in played) Store.SetInt(key, PrefKeys.PlayedLevelsDone);
        OpenMenu();
        for (int m = 1; m <= 5; m++)
        {
            Assert.Equal(!open.Contains(m), Locked(m));
            Assert.Equal(open.Contains(m), Pressable(m));
            Assert.Equal(starred.Contains(m) ? MenuArt.StarRow(MM_manager.FirstStars) : MenuArt.StarRow(0), StarsShown(m));
        }
    }

    [Fact]
    public void Choosing_mission_one_hands_it_over_and_loads_the_mission_behind_its_bar()
    {
        OpenMenu();
        // PlayerPref is static, so both numbers are cleared to prove that the values read below
        // come from this call.
        PlayerPref.MissionNo = PlayerPref.LevelNo = 0;
        Manager.OpenLevel(1);

        var bar = Card(1).FindChild("Slider")!.GetComponent<Slider>()!;
        Assert.Same(bar, PlayerPref.Menu_Loading);
        Assert.True(bar.Object.ActiveSelf);
        Assert.Equal(1, PlayerPref.MissionNo);
        Assert.Equal(1, PlayerPref.LevelNo);
        Assert.Equal("SuicideFactory", PlayerPref.MissionName);
        Assert.Equal("Eleminate all Enemies in the first mission", PlayerPref.MissionTask);
        Assert.Equal(10, PlayerPref.TotalEnemy);
        Assert.True(PlayerPref.IsComeFromMenu);
        Assert.False(PlayerPref.IsReplayGame);
        Assert.Equal(1, Manager.LoadingMission);

        // Loading is spread over frames: the loop stops as soon as the mission is active and gives
        // up after 20.
        for (int i = 0; i < 20 && !InMission; i++) Frames(1);
        Assert.True(InMission);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)] // locked
    [InlineData(5)] // locked
    [InlineData(6)] // no such mission
    public void Only_open_missions_can_be_started(int mission)
    {
        OpenMenu();
        PlayerPref.MissionNo = PlayerPref.LevelNo = 0;
        Manager.OpenLevel(mission);
        Frames(5);
        Assert.False(InMission);
        Assert.Equal(0, PlayerPref.MissionNo);
        Assert.Equal(0, Manager.LoadingMission);
        // The refusal is expected in the log too, so a choice that silently does nothing fails
        // here.
        Assert.Contains(Logged, l => l.Contains($"Mission {mission} is not open"));
    }

    [Fact]
    public void A_second_choice_while_a_mission_loads_changes_nothing()
    {
        // Three missions are open, so the refusal of mission 3 comes from the load already under
        // way and not from a lock.
        Store.SetInt(PrefKeys.TotalUnlockLevels, 3);
        OpenMenu();
        Manager.OpenLevel(2);
        Manager.OpenLevel(3);
        Assert.Equal(2, PlayerPref.MissionNo);
        Assert.Equal("RailyardBomb", PlayerPref.MissionName);
        Assert.False(Card(3).FindChild("Slider")!.ActiveSelf);
    }

    [Fact]
    public void The_mouse_reaches_the_mission_list_and_a_locked_card_does_not_react()
    {
        OpenMenu();
        // Lets the panels come to rest before the mouse aims at a button, both here and after the
        // panel change.
        Settle();
        ClickOn(Find("Play"));
        Settle();
        Assert.Equal(MM_Animation.LevelSelectionStatus, Panels.status);
        ClickOn(Card(2));
        Frames(5);
        Assert.False(InMission);
        ClickOn(Card(1));
        for (int i = 0; i < 20 && !InMission; i++) Frames(1);
        Assert.True(InMission);
        Assert.Equal(1, PlayerPref.MissionNo);
    }

    public static TheoryData<string> InputDevices => new() { "keyboard", "gamepad" };

    [Theory, MemberData(nameof(InputDevices))]
    public void Keys_or_the_gamepad_reach_the_open_mission_and_the_focus_passes_the_locked_ones_by(string device)
    {
        Input.GamepadConnected = device == "gamepad";
        OpenMenu();
        // Holds the button for one frame and releases it for another, so the next press of the
        // same key counts as new rather than as held.
        void Press(Key key, GamepadButton button)
        {
            if (device == "keyboard")
            {
                Input.Keys[(int)key] = true;
                Frames(1);
                Input.Keys[(int)key] = false;
            }
            else
            {
                Input.GamepadButtons[(int)button] = true;
                Frames(1);
                Input.GamepadButtons[(int)button] = false;
            }
            Frames(1);
        }

        Press(Key.Down, GamepadButton.DpadDown); // shows the focus on the first button
        Assert.Equal("Play", UiSystem.Current.Focused?.Name);
        Press(Key.Enter, GamepadButton.A);
        Settle();
        Assert.Equal(MM_Animation.LevelSelectionStatus, Panels.status);

        // Walks the focus down and collects the names it lands on; the set drops repeats when the
        // focus comes round or stays put.
        var seen = new HashSet<string>();
        Press(Key.Down, GamepadButton.DpadDown);
        for (int i = 0; i < 8; i++)
        {
            seen.Add(UiSystem.Current.Focused?.Name ?? "");
            Press(Key.Down, GamepadButton.DpadDown);
        }
        for (int m = 2; m <= 5; m++) Assert.DoesNotContain("Mission " + m, seen);
        Assert.Contains("Mission 1", seen);

        // The walk may have ended on another button, so the focus goes back up to Mission 1 before
        // it is pressed.
        for (int i = 0; i < 8 && UiSystem.Current.Focused?.Name != "Mission 1"; i++) Press(Key.Up, GamepadButton.DpadUp);
        Press(Key.Enter, GamepadButton.A);
        for (int i = 0; i < 20 && !InMission; i++) Frames(1);
        Assert.True(InMission);
    }
}
