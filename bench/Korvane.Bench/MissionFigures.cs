using System.Diagnostics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;
using Raylib_cs;

namespace Korvane.Bench;

/// <summary>
/// The five missions: how long the menu's hand-over takes to give a playable mission, what a
/// frame of play costs the simulation, and the frame rate of play in the window at 1280 × 720.
/// Each figure is the worst of the five missions, which the unit names.
/// </summary>
public static class MissionFigures
{
    private const float Step = 1f / 60f;

    /// <summary>From the mission button's load to the first frame of the mission with its content built.</summary>
    public static (double, string) StartMillisecondsWorst()
    {
        double worst = 0;
        int which = 0;
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            var samples = new List<double>();
            for (int run = 0; run < 3; run++) samples.Add(TimeToPlayable(mission));
            double median = Figures.Median(samples);
            if (median > worst) (worst, which) = (median, mission);
        }
        return (worst, $"ms (mission {which})");
    }

    private static double TimeToPlayable(int mission)
    {
        using var engine = new Engine();
        GameScenes.Register(engine.Scenes);
        var clock = Stopwatch.StartNew();
        if (!MissionLauncher.Launch(mission)) throw new InvalidOperationException($"mission {mission} did not start");
        for (int frame = 0; frame < 600; frame++)
        {
            engine.Frame(Step);
            if (SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>()?.ObLevel is not null)
            {
                engine.Frame(Step); // the content's first frame: its start-up work (the navigation bake) is done
                return clock.Elapsed.TotalMilliseconds;
            }
        }
        throw new InvalidOperationException($"mission {mission} never became playable");
    }

    /// <summary>Simulation cost of a frame of play (intro skipped), headless.</summary>
    public static (double, string) FrameMicrosecondsWorst()
    {
        double worst = 0;
        int which = 0;
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            using var engine = new Engine();
            GameScenes.Register(engine.Scenes);
            StartPlaying(engine, mission);
            for (int i = 0; i < 120; i++) engine.Frame(Step);
            var clock = Stopwatch.StartNew();
            const int frames = 600;
            for (int i = 0; i < frames; i++) engine.Frame(Step);
            double us = clock.Elapsed.TotalMicroseconds / frames;
            if (us > worst) (worst, which) = (us, mission);
        }
        return (worst, $"us (mission {which}, no enemies yet)");
    }

    /// <summary>Managed bytes allocated per frame of play (intro skipped), headless.</summary>
    public static (double, string) AllocatedBytesPerFrameWorst()
    {
        var all = new List<string>();
        double worst = 0;
        int which = 0;
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            using var engine = new Engine();
            GameScenes.Register(engine.Scenes);
            StartPlaying(engine, mission);
            for (int i = 0; i < 240; i++) engine.Frame(Step);
            const int frames = 600;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) engine.Frame(Step);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            all.Add($"{bytes:0}");
            if (bytes >= worst) (worst, which) = (bytes, mission);
        }
        return (worst, $"bytes (mission {which}; all: {string.Join(" ", all)})");
    }

    /// <summary>Frames per second of play in the window, the worst mission.</summary>
    public static (double, string) FpsWorst()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new FigureSkippedException("no display");
        if (DisplayProbe.Problem() is { } problem) throw new FigureSkippedException(problem);

        const int width = 1280, height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Korvane bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        var wasHeadless = Screen.IsHeadless;
        try
        {
            Screen.IsHeadless = false;
            Screen.SetSize(width, height);
            using var renderer = new RaylibRenderer(TextMeasurer.ForShippedFonts());
            double worst = double.MaxValue;
            var all = new List<string>();
            int which = 0;
            for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
            {
                using var engine = new Engine();
                var world = new RenderWorld();
                engine.Hook(FramePhase.Render, () => world.Collect(engine, width, height));
                GameScenes.Register(engine.Scenes);
                StartPlaying(engine, mission);
                var frames = new WindowFrames(engine, world, renderer);
                double Seconds(int count) => frames.Seconds(count);
                Seconds(90);
                const int measured = 360;
                double fps = measured / Seconds(measured);
                all.Add($"{fps:0}");
                if (fps < worst) (worst, which) = (fps, mission);
            }
            return (worst, $"fps (mission {which}; all: {string.Join(" ", all)})");
        }
        finally
        {
            Screen.IsHeadless = wasHeadless;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Starts a mission as the menu does and skips its intro, so play is on screen.</summary>
    public static void StartPlaying(Engine engine, int mission)
    {
        if (!MissionLauncher.Launch(mission)) throw new InvalidOperationException($"mission {mission} did not start");
        for (int frame = 0; frame < 600; frame++)
        {
            engine.Frame(Step);
            var level = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>();
            if (level?.ObLevel is null) continue;
            level.skipFlyCamera();
            engine.Frame(Step);
            return;
        }
        throw new InvalidOperationException($"mission {mission} never became playable");
    }
}
