/*
 * Runs whole missions through GameHost without a window, with MissionBot playing a text script of
 * actions. The constructor points SceneCatalogue.StartMission at the launcher, and Dispose puts
 * back this and the other static state, which would otherwise leak into later tests. Hooks on the
 * Interface phase look into the running game, as a test has no other turn until host.Run returns.
 * Afterwards the tests read the exit code, the log, PlayerPref and a hash of the final state.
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
using Korvane.Platform;
using Korvane.Platform.Services.Ads;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Mission;

/// <summary>Whole missions, headless, from the command line's start through the intro to a result, as a bot plays them.</summary>
public class MissionRunTests : HostTest
{
    /// <summary>
    /// Field initialisers run before the constructor bodies, so these three hold the state from
    /// before the test changed anything.
    /// </summary>
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;
    private readonly string? previousScript = MissionBot.Script;

    public MissionRunTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        MissionBot.Script = previousScript;
        saved.Dispose();
        base.Dispose();
    }

    /// <summary>What the mission scene held once its content was built.</summary>
    private sealed record Seen(bool Bomb, bool Areas, int Mines, bool Hostage, bool Server, bool OnNavMesh);

    /// <summary>
    /// Runs one mission for a fixed number of frames and returns the exit code with a look at the
    /// built scene. Seen is null if the level never came up, which the objectives test would report
    /// as a mismatch.
    /// </summary>
    private (int Code, Seen? Seen) Play(int mission, string script, int frames, int seed = 1)
    {
        MissionBot.Script = script;
        Seen? seen = null;
        var host = new GameHost(new HostOptions { Headless = true, Frames = frames, Seed = seed, DataDir = DataDir, Mission = mission });
        int code = host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () =>
        {
            // Called each frame, but it records only once, in the first frame where both the
            // manager and its level exist. Earlier frames, before the mission scene is built,
            // leave without a record.
            if (seen is not null || SceneObject.Find("GP_Manager") is not { } gp || gp.GetComponent<LevelZombieInfo>()?.ObLevel is not { } level)
                return;
            var start = SceneObject.Find("FPS Player")!.Placement.Position;
            var mesh = level.GetComponentInChildren<Korvane.Platform.Navigation.NavSurface>()?.Mesh;
            // Records compare by value, so a test can check all six findings with a single
            // Assert.Equal. The last one is true when walkable mesh lies within 2 m of the
            // player's position.
            seen = new Seen(
                level.GetComponentInChildren<TimeBomb>() is not null,
                gp.GetComponent<Target>() is { GPTargetArea.Length: 3 },
                CountMines(level),
                level.GetComponentInChildren<Hostage>() is not null,
                level.GetComponentInChildren<ComputerDestroy>() is not null,
                mesh is not null && mesh.SamplePosition(start, 2f, out _));
        }));
        return (code, seen);
    }

    /// <summary>
    /// The run without adverts gives the reference hash, and each other answer from the networks
    /// must lead to the same one. Seed, script and frame count are equal in the four runs, so a
    /// difference could only come from the adverts.
    /// </summary>
    [Fact]
    public void Adverts_never_change_a_runs_state_whatever_the_networks_answer()
    {
        var shown = new HashSet<AdFill>();
        ulong Run(AdFill fill)
        {
            MissionBot.Script = "3:skip,5:kill*10";
            var host = new GameHost(new HostOptions { Headless = true, Frames = 900, Seed = 4, DataDir = DataDir, Mission = 1 });
            Assert.Equal(GameHost.ExitOk, host.Run(GameScenes.Register, h =>
            {
                AdSimulation.Reset(new AdSimulationSettings { Fill = fill });
                // Remembers under which settings a card was really on screen. Equal hashes alone
                // would prove nothing if no advert had ever come up.
                h.Engine!.Hook(FramePhase.Interface, () => { if (AdSimulation.ShowingCard is not null) shown.Add(fill); });
            }));
            return host.StateHash;
        }
        ulong none = Run(AdFill.None);
        Assert.All(new[] { AdFill.Ready, AdFill.Slow, AdFill.Failing }, fill => Assert.Equal(none, Run(fill)));
        Assert.Equal([AdFill.Ready, AdFill.Slow, AdFill.Failing], shown.Order()); // the won screen's advert came up
        AdSimulation.Reset();
    }

    /// <summary>
    /// Counts the object itself and then, by recursion, everything below it, so the depth at which
    /// a mine sits in the level does not matter.
    /// </summary>
    private static int CountMines(SceneObject o)
    {
        int n = o.GetComponent<MineLight>() is not null ? 1 : 0;
        foreach (var child in o.Children) n += CountMines(child);
        return n;
    }

    /// <summary>
    /// The columns after the mission number are bomb, three target areas, mine count, hostage and
    /// server; mission 4, for example, has nine mines and a hostage.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 0, false, false)]
    [InlineData(2, true, false, 0, false, false)]
    [InlineData(3, false, true, 0, false, false)]
    [InlineData(4, false, false, 9, true, false)]
    [InlineData(5, false, false, 0, false, true)]
    public void Each_mission_builds_its_objectives_and_is_won_by_its_kills_and_tasks(
        int mission, bool bomb, bool areas, int mines, bool hostage, bool server)
    {
        // Kills and task come from the catalogue, so a rebalanced mission needs no change here.
        // The array counts from 0 and missions from 1, hence the minus one.
        int kills = MissionCatalogue.Create().TotalKillInMission[mission - 1];
        bool extra = MissionCatalogue.Settings(mission).IsExtraItemPick;
        string script = $"1:skip, 2:kill*{kills}" + (extra ? ", 3:extra" : "");
        var (code, seen) = Play(mission, script, frames: 1100);

        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal(new Seen(bomb, areas, mines, hostage, server, OnNavMesh: true), seen);
        Assert.True(PlayerPref.IsGameOver, "the mission ended");
        Assert.Equal(kills, PlayerPref.KillEnemy);
        Assert.Equal(2 * kills + 12, PlayerPref.TotalDoller);
        Assert.Equal(0f, Clock.Scale);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    /// <summary>
    /// The flag makes the hook press Replay once, as soon as the first attempt has a result. If the
    /// script ran again in the second attempt, its kills would show in KillEnemy, which has to end
    /// at 0.
    /// </summary>
    [Fact]
    public void A_bot_script_plays_once_even_when_the_player_replays()
    {
        MissionBot.Script = "1:skip, 2:kill*10";
        bool replayed = false;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 720, Seed = 1, DataDir = DataDir, Mission = 1 });
        int code = host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () =>
        {
            if (replayed || MissionControl.Manager is not { HasResult: true } gp) return;
            replayed = true;
            gp.Replay(); // the player's own press, not the bot's
        }));
        Assert.Equal(GameHost.ExitOk, code);
        Assert.True(replayed);
        Assert.Single(Logged, l => l.Contains("Mission 1 won"));
        Assert.Equal(0, PlayerPref.KillEnemy); // the replay was left to the player
    }

    /// <summary>
    /// Mission 2 has an extra task, so twelve kills alone leave it open. The second half repeats
    /// the run with the same seed and length and expects the same state hash in the log.
    /// </summary>
    [Fact]
    public void A_timed_mission_without_its_task_is_not_won_by_kills_and_the_same_run_repeats_exactly()
    {
        var (code, _) = Play(2, "1:skip, 2:kill*12", frames: 900, seed: 4);
        Assert.Equal(GameHost.ExitOk, code);
        Assert.False(PlayerPref.IsGameOver);
        string first = Logged.Last(l => l.Contains("State hash"));

        // Emptied so that the hash found next can only come from the second run.
        Logged.Clear();
        Play(2, "1:skip, 2:kill*12", frames: 900, seed: 4);
        Assert.Equal(first, Logged.Last(l => l.Contains("State hash")));
    }
}
