using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Bench;

/// <summary>
/// Draw calls of a frame of play in the window at 1280 × 720, the worst mission: with the
/// levels' static props merged by the mesh combiner (as the game plays), and without.
/// </summary>
public static class DrawCallFigures
{
    private const float Step = 1f / 60f;

    public static (double, string) Worst() => Measure(combine: true);

    public static (double, string) WorstUncombined() => Measure(combine: false);

    private static (double, string) Measure(bool combine)
    {
        using var window = BenchWindow.Open(1280, 720);
        var renderer = window.Renderer;
        bool wasCombining = StaticPropCombining.Enabled;
        StaticPropCombining.Enabled = combine;
        try
        {
            int worst = 0, which = 0;
            var all = new List<string>();
            for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
            {
                using var engine = new Engine();
                var world = window.WorldOf(engine);
                if (!MissionLauncher.Launch(mission)) throw new InvalidOperationException($"mission {mission} did not start");
                for (int frame = 0; frame < 600; frame++)
                {
                    engine.Frame(Step);
                    var level = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>();
                    if (level?.ObLevel is null) continue;
                    level.skipFlyCamera();
                    break;
                }
                var frames = window.Frames(engine, world);
                // The most draws over a few seconds of play as the start view settles and enemies arrive.
                int most = 0;
                for (int i = 0; i < 240; i++)
                {
                    frames.Seconds(1);
                    most = Math.Max(most, renderer.DrawCalls);
                }
                all.Add(most.ToString());
                if (most > worst) (worst, which) = (most, mission);
            }
            return (worst, $"draws (mission {which}; all: {string.Join(" ", all)})");
        }
        finally
        {
            StaticPropCombining.Enabled = wasCombining;
        }
    }
}
