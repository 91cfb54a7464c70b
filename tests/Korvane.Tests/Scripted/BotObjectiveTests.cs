/*
 * Plays a mission headless with the bot on its "auto" script and checks that it wins by doing the
 * extra task as well as making the kills. A hook in the interface phase looks at the live scene
 * while the run goes on, and the exit code, flag and log are checked once it ends. The launcher
 * and the bot's script are static, so Dispose puts back the values held before the test.
 */
using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Scripted;

/// <summary>The bot plays the missions with a task besides the kills, and does the task as a player would.</summary>
public class BotObjectiveTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;
    private readonly string? previousScript = MissionBot.Script;

    public BotObjectiveTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        MissionBot.Script = previousScript;
        saved.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(2, 7)] // the bomb defused by looking at it
    public void The_bot_wins_a_mission_with_a_task_by_doing_the_task(int mission, int seed)
    {
        MissionBot.Script = "auto";
        bool taskDone = false;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 60 * 300, Seed = seed, DataDir = DataDir, Mission = mission, Bot = "auto" });
        int code = host.Run(GameScenes.Register, h =>
        {
            Korvane.Platform.Input.InputKit.Attach(h.Engine!, h.Input);
            h.Engine!.Hook(FramePhase.Interface, () =>
            {
                // Latched during the run: either task component reporting completion is enough,
                // and later frames can't clear it.
                if (Component.FindFirst<TimeBomb>() is { IsDifuseBump: true } || Component.FindFirst<ComputerDestroy>() is { Firecomplete: true })
                    taskDone = true;
            });
        });
        Assert.Equal(GameHost.ExitOk, code);
        Assert.True(taskDone);
        Assert.Contains(Logged, l => l.Contains($"Mission {mission} won"));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }
}
