/*
 * Runs the real mission scene through the engine's scene loader and checks what appears and how it
 * reacts, mostly in replays. A test picks a mission, sets the two flags that tell a replay from a
 * start out of the menu, loads the scene and lets five frames pass before looking at it; the
 * Replay helper does this in one call. The tests share static state such as PlayerPref, the screen
 * and the cursor, which is why a snapshot is held and Dispose does its own clean-up.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Mission;

public class MissionReplayTests : EngineTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this snapshot is created before
    /// EngineTest sets anything up.
    /// </summary>
    private readonly LiveStateSnapshot saved = new();

    /// <summary>
    /// The scenes must be registered before a test can load the mission by its number.
    /// </summary>
    public MissionReplayTests() => GameScenes.Register(Engine.Scenes);

    [Theory]
    [InlineData(false, true)]  // from the mission list: briefing first, HUD after the fly-over
    [InlineData(true, false)]  // a replay: content at once, HUD up, no briefing
    public void A_replay_starts_play_at_once_while_a_mission_from_the_list_opens_with_its_briefing(bool replay, bool briefing)
    {
        // The mission and both flags are set before Load, because the scene decides from them
        // whether to open with the briefing or go straight into play.
        MissionControl.SelectMission(3, MissionCatalogue.Create());
        PlayerPref.IsComeFromMenu = !replay;
        PlayerPref.IsReplayGame = replay;
        Engine.Scenes.Load(MissionScene.Number);
        Frames(5);

        var gp = SceneObject.Find("GP_Manager")!;
        var level = gp.GetComponent<LevelZombieInfo>()!;
        Assert.NotNull(level.ObLevel);
        // The HUD is inactive during the briefing, so the search has to include inactive objects.
        Assert.Equal(!briefing, SceneSearch.FindIncludingInactive("HUD")!.ActiveInHierarchy);
        Assert.Equal(briefing, gp.GetComponent<StartLevel_info>()!.other_level_info?.ActiveInHierarchy ?? false);
        Assert.Equal(replay, gp.GetComponent<StartLevel_info>()!.SkipButton!.ActiveInHierarchy);
        Assert.NotNull(gp.GetComponent<Target>()); // the lair's areas, either way
        // A replay's skip button sits over play without the fly-over's letterbox bars.
        Assert.Equal(!replay, gp.GetComponent<StartLevel_info>()!.SkipButton!.FindChild("BarTop")!.ActiveSelf);
    }

    /// <summary>
    /// Starts the given mission as a replay, without briefing or fly-over, and runs five frames so
    /// that the scene's objects have started before a test uses them.
    /// </summary>
    private void Replay(int mission)
    {
        MissionControl.SelectMission(mission, MissionCatalogue.Create());
        PlayerPref.IsComeFromMenu = false;
        PlayerPref.IsReplayGame = true;
        Engine.Scenes.Load(MissionScene.Number);
        Frames(5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_corner_map_turns_with_the_view(float turn)
    {
        Replay(1);
        var look = SceneObject.Find("FPS Camera")!.GetComponent<SmoothMouseLook>()!;
        look.setrotation(turn);
        Frames(3);
        var map = Korvane.Platform.Component.FindAll<Korvane.Platform.Services.Minimap>().Single();
        var eye = Korvane.Platform.Rendering.Camera.Main!.Placement;
        // Takes the height out of the view direction and brings it back to length 1, so the point
        // tested lies 10 units ahead on the level even if the camera looks up or down.
        var flat = Vector3.Normalize(new Vector3(eye.Forward.X, 0f, eye.Forward.Z));
        var ahead = map.MapPoint(SceneObject.Find("FPS Player")!.Placement.Position + flat * 10f);
        // Whatever the turn, that point must land above the map's centre and almost without
        // sideways offset. A map that kept a fixed north would fail at 90 and -135 degrees.
        Assert.True(ahead.Y > 0.2f && MathF.Abs(ahead.X) < 0.02f, $"what is ahead shows at {ahead}"); // straight up the map
    }

    [Fact]
    public void A_replayed_relay_station_starts_its_waves()
    {
        Replay(5);
        Assert.True(SceneSearch.FindIncludingInactive("WaveManager")!.ActiveInHierarchy);
    }

    [Fact]
    public void Enter_on_a_screen_over_a_replay_does_not_press_the_skip_button_behind_it()
    {
        var input = new Korvane.Platform.Input.InputState();
        // The test attaches its own input state before the mission loads, then holds and releases
        // keys by hand with two frames for each, so that both the press and the release are seen.
        Korvane.Platform.Input.InputKit.Attach(Engine, input);
        Replay(1);
        var gp = MissionControl.Manager!;
        var skip = gp.GetComponent<StartLevel_info>()!.SkipButton!;
        gp.PauseWithoutAdverts();
        Frames(1);
        input.Keys[(int)Korvane.Platform.Input.Key.Enter] = true;
        Frames(2);
        input.Keys[(int)Korvane.Platform.Input.Key.Enter] = false;
        Frames(2);
        Assert.False(PlayerPref.isSkipCamera);
        Assert.True(skip.ActiveSelf);

        // Enter on the focused RESUME closes the pause screen; that press is the screen's alone.
        Assert.Equal("Resume", Korvane.Platform.UI.UiSystem.Current.Focused?.Object.Name);
        input.Keys[(int)Korvane.Platform.Input.Key.Enter] = true;
        Frames(2);
        input.Keys[(int)Korvane.Platform.Input.Key.Enter] = false;
        Frames(2);
        Assert.False(PlayerPref.IsGamePause);
        Assert.False(PlayerPref.isSkipCamera);

        gp.Resume();
        Frames(1);
        input.Keys[(int)Korvane.Platform.Input.Key.Enter] = true;
        Frames(2);
        Assert.True(PlayerPref.isSkipCamera); // over play, Enter presses it
    }

    [Fact]
    public void Losing_the_window_focus_in_play_pauses_the_mission_and_frees_the_pointer()
    {
        MissionControl.SelectMission(1, MissionCatalogue.Create());
        PlayerPref.IsComeFromMenu = false;
        PlayerPref.IsReplayGame = true;
        Engine.Scenes.Load(MissionScene.Number);
        Frames(5);
        // Play holds the pointer; this is checked first so that losing it below is known to come
        // from the focus change.
        Assert.True(Korvane.Platform.Input.Cursor.Captured);

        Korvane.Platform.Rendering.Screen.HasFocus = false;
        try
        {
            Frames(2);
            Assert.True(PlayerPref.IsGamePause);
            Assert.Equal(0f, Clock.Scale);
            Assert.False(Korvane.Platform.Input.Cursor.Captured);
            Assert.True(MissionControl.Manager!.GPGamePause.Pause!.ActiveInHierarchy);
        }
        finally
        {
            Korvane.Platform.Rendering.Screen.HasFocus = true;
        }
        MissionControl.Manager!.Resume();
        Frames(2);
        Assert.False(PlayerPref.IsGamePause);
        Assert.True(Korvane.Platform.Input.Cursor.Captured);
    }

    /// <summary>
    /// The sizes cover three 16:9 screens, a 4:3 one and a very wide one, since a layout can fit
    /// one shape and collide in another.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Through_the_scope_the_zoom_slider_and_its_caption_cover_no_other_widget(int width, int height)
    {
        Replay(1);
        // The size changes while the mission is running, so the widgets have to move to their new
        // places before they are measured.
        Korvane.Platform.Rendering.Screen.SetSize(width, height);
        var gp = SceneObject.Find("GP_Manager")!.GetComponent<GP_manager>()!;
        SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!.zoomed = true; // aiming through the scope
        gp.Zoom_in1();
        RunFor(0.4f);
        var scope = gp.GPZoom.Zoomimage!;
        Assert.True(scope.ActiveInHierarchy);
        // The slider's parent also holds the caption, so taking the widgets under it measures
        // both.
        var zoom = gp.GPZoom.ZoomSlider!.Object.Parent!;
        var mine = zoom.GetComponentsInChildren<Korvane.Platform.UI.Widget>();
        Assert.NotEmpty(mine);
        var screenArea = (float)width * height;
        // Collects the visible widgets outside the scope. Those within the scope are left out,
        // since a widget compared with itself would count as an overlap. Empty rectangles and
        // those covering half the screen or more are dropped too: at 1280x720 that is 460800
        // square pixels and up.
        var others = Component.FindAll<Korvane.Platform.UI.Widget>()
            .Where(w => w.Enabled && w.Object.ActiveInHierarchy && !IsUnder(w.Object, scope))
            .Where(w => w.ScreenRect.Width * w.ScreenRect.Height is > 0f and var a && a < screenArea * 0.5f) // not the screen-wide overlays
            .ToList();
        // Makes sure that there is something to compare with; with an empty list the loops below
        // would pass without checking anything.
        Assert.Contains(others, w => w is Korvane.Platform.Services.Minimap); // the corner map is up beside the scope
        foreach (var own in mine)
        foreach (var other in others)
            Assert.False(Overlaps(own.ScreenRect, other.ScreenRect),
                $"at {width}x{height} the zoom's {own.Object.Name} {own.ScreenRect} lies over {other.Object.Name} {other.ScreenRect}");
    }

    /// <summary>
    /// Climbs from the object through its parents, so the root counts as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at 10 and the next starting at 10 pass.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Hides the base method instead of overriding it, so it must call base.Dispose itself. Naming
    /// IDisposable again on the class makes a call through the interface arrive here. The snapshot
    /// is disposed before the base tears down.
    /// </summary>
    public new void Dispose()
    {
        Korvane.Platform.Input.Cursor.Captured = false;
        saved.Dispose();
        base.Dispose();
    }
}
