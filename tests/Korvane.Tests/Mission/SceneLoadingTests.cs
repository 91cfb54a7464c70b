/*
 * Checks the ways out of a scene: the menu's mission loader, the button that fades before loading,
 * and the restart button. The constructors register small probe scenes and load one of them, so
 * the name of Engine.Scenes.Active tells whether a switch took place. Loads finish only as frames
 * are run, so the tests step frames after each request. Refused requests must log an error and
 * leave the current scene active.
 */
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Tests.Mission;

/// <summary>The menu's mission loader and the two scene buttons.</summary>
public class SceneLoadingTests : IntroTest
{
    private const int OtherScene = 7;

    public SceneLoadingTests()
    {
        Engine.Scenes.Register(1, "menu-test", () => new SceneObject("Menu probe"));
        Engine.Scenes.Register(OtherScene, "other-test", () => new SceneObject("Other probe"));
        Engine.Scenes.Load(1);
    }

    /// <summary>
    /// Reports progress of 0.25, 0.5, 0.75 and 1, making one object before each report. The load is
    /// thus spread over steps, and finding "Mission part 4" later proves that the last one ran.
    /// </summary>
    private static IEnumerable<float> MissionSteps()
    {
        for (int i = 1; i <= 4; i++)
        {
            new SceneObject($"Mission part {i}");
            yield return i / 4f;
        }
    }

    /// <summary>
    /// Builds the menu with its loader and a hidden bar, so a visible bar can only be the loader's
    /// doing. Each flag set to false takes away one thing a load depends on.
    /// </summary>
    private (Loading Loader, Slider Bar) Menu(bool withData = true, bool withMissionScene = true)
    {
        if (withMissionScene) Engine.Scenes.Register(Loading.MissionScene, "mission-test", MissionSteps);
        var menu = new SceneObject("MM_manager");
        var data = menu.AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var loader = menu.AddComponent<Loading>(l => l.info = withData ? data : null);
        var barObject = new SceneObject("Slider");
        var bar = barObject.AddComponent<Slider>();
        barObject.SetActive(false);
        PlayerPref.Menu_Loading = bar; // the mission list's entry did this when it was chosen
        return (loader, bar);
    }

    [Fact]
    public void Loading_mission_three_hands_over_its_third_entries_and_opens_the_mission_scene_behind_its_bar()
    {
        var (loader, bar) = Menu();
        Frames(1);
        loader.LoadLevel(3);

        // Missions count from 1, and the mission and level numbers both take the requested value.
        Assert.Equal((3, 3), (PlayerPref.MissionNo, PlayerPref.LevelNo));
        Assert.Equal(("LaughingLair", "Clear the lair area by area", 15), (PlayerPref.MissionName, PlayerPref.MissionTask, PlayerPref.TotalEnemy));
        Assert.True(PlayerPref.IsComeFromMenu);
        Assert.False(PlayerPref.IsReplayGame);
        Assert.True(bar.Object.ActiveSelf);
        Assert.True(loader.is_open_scene);

        var shown = new List<float>();
        // The limit of 20 frames turns a load that never ends into a failed assertion instead of a
        // hang.
        for (int i = 0; i < 20 && Engine.Scenes.Active!.Number != Loading.MissionScene; i++)
        {
            Engine.Frame(Dt);
            // The bar belongs to the menu scene and may be gone once the mission scene has
            // replaced it.
            if (bar) shown.Add(bar.Value);
        }
        Assert.Equal("mission-test", Engine.Scenes.Active!.Name);
        Assert.NotNull(SceneObject.Find("Mission part 4"));
        Assert.Contains(shown, v => v > 0f && v < 0.9f);
        // Comparing the list with its sorted self shows that the bar never moves backwards;
        // repeated values are allowed.
        Assert.Equal(shown.OrderBy(v => v), shown);
    }

    /// <summary>
    /// Each row gives a label, the mission number, and whether mission data and the mission scene
    /// exist. Numbers 0 and 6 are refused even with both present.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Refusals => new()
    {
        { "mission 0", 0, true, true },
        { "mission 6", 6, true, true },
        { "no mission data", 2, false, true },
        { "no mission scene", 2, true, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_mission_that_cannot_load_is_refused_with_a_message_and_changes_nothing(string why, int mission, bool withData, bool withScene)
    {
        _ = why;
        var (loader, bar) = Menu(withData, withScene);
        // These values differ from what a successful load would write, so even a partial hand-over
        // before the refusal shows up below.
        PlayerPref.MissionNo = PlayerPref.LevelNo = 1;
        PlayerPref.IsComeFromMenu = false;
        Frames(1);

        loader.LoadLevel(mission);
        // Gives a wrongly queued load several frames to show itself.
        Frames(5);

        Assert.Contains(Logged, l => l.StartsWith("Error:") && l.Contains($"{mission}"));
        Assert.Equal((1, 1, false), (PlayerPref.MissionNo, PlayerPref.LevelNo, PlayerPref.IsComeFromMenu));
        Assert.False(bar.Object.ActiveSelf);
        Assert.False(loader.is_open_scene);
        Assert.Equal("menu-test", Engine.Scenes.Active!.Name);
    }
}

/// <summary>The fade-and-load button and the restart button.</summary>
public class SceneButtonTests : IntroTest, IDisposable
{
    public SceneButtonTests()
    {
        Engine.Scenes.Register(3, "here", () => new SceneObject("Here probe"));
        Engine.Scenes.Register(7, "next", () => new SceneObject("Next probe"));
        Engine.Scenes.Load(3);
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface reaches this method
    /// and not just the hidden base one. Otherwise full screen would not be reset when a test fails
    /// midway.
    /// </summary>
    public new void Dispose()
    {
        Screen.IsFullscreen = false;
        base.Dispose();
    }

    /// <summary>
    /// Sets up a main camera, found by name or tag, with a half-second fade unless withFade is
    /// false, and a button that leads to scene 7.
    /// </summary>
    private LoadSceneButton Button(bool withFade = true)
    {
        var eye = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        if (withFade) eye.AddComponent<ScreenFade>(f => f.FadeSeconds = 0.5f);
        var button = new SceneObject("Play").AddComponent<LoadSceneButton>(b => b.SceneID = 7);
        Frames(1);
        return button;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game fades and loads too
    public void Loading_waits_for_the_fade_to_reach_full_black(float timeScale)
    {
        var button = Button();
        Clock.Scale = timeScale;
        button.StartLoading();

        var alphas = new List<float>();
        while (Engine.Scenes.Active!.Name == "here" && alphas.Count < 120)
        {
            // The alpha is read before each frame, so the last entry is the value just before the
            // scene changed. It must be exactly 1 and all earlier ones below 1, which rules out
            // both an early switch and idle black frames.
            alphas.Add(button.LS!.FadeColour.A);
            Engine.Frame(Dt);
        }
        Clock.Scale = 1f;

        Assert.Equal("next", Engine.Scenes.Active!.Name);
        Assert.Equal(1f, alphas[^1]);
        Assert.All(alphas[..^1], a => Assert.True(a < 1f));
        Assert.Equal(alphas.OrderBy(a => a), alphas);
        // The fade takes its 0.5 s in frame time whatever the clock scale, with up to three frames
        // to spare for starting and switching.
        Assert.InRange(alphas.Count * Dt, 0.5f, 0.5f + 3 * Dt);
    }

    [Fact]
    public void Without_a_fade_on_the_main_camera_the_scene_loads_at_once_and_the_log_says_why()
    {
        var button = Button(withFade: false);
        button.StartLoading();
        Frames(1);
        Assert.Equal("next", Engine.Scenes.Active!.Name);
        Assert.Contains(Logged, l => l.Contains("no screen fade"));
    }

    [Fact]
    public void The_F_key_switches_full_screen_once_per_press()
    {
        Button();
        Assert.False(Screen.IsFullscreen);
        Input.Keys[(int)Key.F] = true;
        // Holding the key for three frames must count as one press: switching on every frame would
        // also end in full screen here, but a second press has to bring it back.
        Frames(3);
        Assert.True(Screen.IsFullscreen);
        Input.Keys[(int)Key.F] = false;
        Frames(1);
        PressKey(Key.F);
        Assert.False(Screen.IsFullscreen);
    }

    [Fact]
    public void Restart_asks_for_the_scene_demo_which_the_game_does_not_have_so_it_says_so_and_stays()
    {
        var restart = new SceneObject("Restart").AddComponent<RestartButton>();
        Frames(1);
        restart.Restart();
        Frames(3);
        Assert.Equal("here", Engine.Scenes.Active!.Name);
        // The probe object still being there shows that the failed request did not tear down the
        // current scene.
        Assert.NotNull(SceneObject.Find("Here probe"));
        Assert.Contains(Logged, l => l.StartsWith("Error:") && l.Contains("no scene demo"));
    }
}
