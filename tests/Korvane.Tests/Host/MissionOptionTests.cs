/*
 * Checks starting a mission from the command line or from HostOptions, both the refusals and a
 * full start through the loader. The catalogue's StartMission delegate and the player state are
 * static, so each test points the delegate at MissionLauncher.Launch and puts both back in
 * Dispose. The scenes are bare probes, so a run shows the launcher's work without the real mission
 * content.
 */
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Host;

/// <summary>--mission N: the mission starts through its loader, or a clear refusal with code 2.</summary>
public class MissionOptionTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;

    public MissionOptionTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        saved.Dispose();
        base.Dispose();
    }

    private static void Scenes(SceneManager scenes)
    {
        scenes.Register(0, "start-test", () => new SceneObject("Start probe"));
        // Registered under the number in Loading.MissionScene, so that the launcher's load ends in
        // this probe scene.
        scenes.Register(Loading.MissionScene, "mission-test", () => new SceneObject("Mission probe"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("6")]
    [InlineData("-2")]
    [InlineData("three")]
    public void A_mission_number_outside_one_to_five_is_refused_before_anything_runs(string mission)
    {
        Assert.Equal(GameHost.ExitBadArguments, Program.Main(["--headless", "--frames", "1", "--data-dir", DataDir, "--mission", mission]));
        Assert.Contains(Logged, line => line.StartsWith("Error:") && line.Contains($"--mission {mission}") && line.Contains("1 to 5"));
        // The refusal has to come before any scene is loaded, not after a first frame.
        Assert.DoesNotContain(Logged, line => line.Contains("Scene loaded"));
    }

    [Fact]
    public void A_mission_and_a_start_scene_cannot_both_be_asked_for()
    {
        Assert.Equal(GameHost.ExitBadArguments, Program.Main(["--headless", "--data-dir", DataDir, "--mission", "2", "--scene", "1"]));
        Assert.Contains(Logged, line => line.Contains("--mission and --scene"));
        // The same option is accepted when no scene is given, so the refusal above comes from the
        // pair.
        Assert.Equal(3, CommandLine.ToOptions(CommandLine.Build().Parse(["--mission", "3"])).Mission);
    }

    [Fact]
    public void The_mission_starts_through_the_loader_and_its_loading_screen_goes_once_the_scene_runs()
    {
        var loaded = new List<string>();
        var launcherSeen = new List<bool>();
        float barShown = 0f;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 6, DataDir = DataDir, Mission = 4 });
        int code = host.Run(Scenes, h =>
        {
            h.Engine!.Scenes.Loaded += s => loaded.Add(s.Name);
            // Looks once in each frame whether the launcher object is there, and keeps the highest
            // bar value seen. The peak is needed because the bar is gone by the end of the run,
            // when Menu_Loading is null.
            h.Engine.Hook(FramePhase.Interface, () =>
            {
                launcherSeen.Add(SceneObject.Find(MissionLauncher.ObjectName) is not null);
                if (PlayerPref.Menu_Loading is Slider bar) barShown = MathF.Max(barShown, bar.NormalizedValue);
            });
        });
        Assert.True(barShown > 0f, "the loading bar moved"); // its start does not stop it following the load

        Assert.Equal(GameHost.ExitOk, code);
        // The start scene is not among the loads seen here: the mission scene is the only one.
        Assert.Equal(["mission-test"], loaded);
        Assert.Equal((4, 4, "MinefieldHostage", 14), (PlayerPref.MissionNo, PlayerPref.LevelNo, PlayerPref.MissionName, PlayerPref.TotalEnemy));
        Assert.True(PlayerPref.IsComeFromMenu);
        // The launcher is there in the first frame and gone by the last of the six, so it does not
        // stay on top of the mission.
        Assert.True(launcherSeen[0]);
        Assert.False(launcherSeen[^1]);
        Assert.Null(PlayerPref.Menu_Loading);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(2, false)]
    public void A_mission_the_host_cannot_start_ends_the_run_with_code_2(int mission, bool withMissionScene)
    {
        var host = new GameHost(new HostOptions { Headless = true, Frames = 3, DataDir = DataDir, Mission = mission });
        // The options are set directly, past the command-line check, so the host has to refuse by
        // itself. Mission 9 fails although the mission scene is registered; mission 2 is in range
        // but has no scene to load.
        int code = host.Run(withMissionScene ? Scenes : s => s.Register(0, "start-test", () => { }), _ => { });
        Assert.Equal(GameHost.ExitBadArguments, code);
        Assert.Equal(0, host.FramesRun);
        Assert.Contains(Logged, line => line.StartsWith("Error:") && line.Contains($"{mission}"));
    }
}
