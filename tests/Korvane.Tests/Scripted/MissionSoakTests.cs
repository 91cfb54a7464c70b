using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Scripted;

/// <summary>Missions 1 to 5 in a row through the won screen's "next", each played for a while with its enemies running.</summary>
public class MissionSoakTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;

    /// <summary>Seconds of play in each mission before its kills and tasks are reported.</summary>
    private const float PlaySeconds = 25f;

    public MissionSoakTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        saved.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Missions_one_to_five_play_in_a_row_through_next_with_a_bounded_crowd_and_no_error()
    {
        var won = new List<int>();
        int mostAgents = 0;
        float playedFrom = float.NaN;
        int mission = 0;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 60 * 260, Seed = 11, DataDir = DataDir, Mission = 1 });
        int code = host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () =>
        {
            var manager = MissionControl.Manager;
            if (manager is null) return;
            if (PlayerPref.MissionNo != mission)
            {
                mission = PlayerPref.MissionNo;
                playedFrom = float.NaN;
            }
            // The intro plays through; play begins when the HUD shows.
            if (float.IsNaN(playedFrom))
            {
                if (SceneObject.Find(AfterIntro.HudName) is not null) playedFrom = Clock.Time;
                return;
            }
            mostAgents = Math.Max(mostAgents, Component.FindAll<NavAgent>().Length);
            // The player is kept alive (the test is about the missions, not about aiming).
            var vitals = Component.FindFirst<zenkplayer>();
            if (vitals && vitals!.hitPoints < 50f) vitals.hitPoints = 100f;
            if (PlayerPref.IsGameOver)
            {
                if (!won.Contains(mission) && PlayerPref.KillEnemy >= PlayerPref.TotalEnemy) won.Add(mission);
                if (mission < 5 && manager.GPGameCompleted.Gamecompleted is { ActiveSelf: true }) manager.NextMission();
                return;
            }
            if (Clock.Time < playedFrom + PlaySeconds) return;
            MissionControl.ReportKills(Math.Max(0, PlayerPref.TotalEnemy - PlayerPref.KillEnemy));
            while (PlayerPref.ExtraTask_achivement < PlayerPref.TotalExtraTask) MissionControl.AchieveExtraTask();
        }));

        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal([1, 2, 3, 4, 5], won);
        Assert.InRange(mostAgents, 1, 40);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }
}
