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
    public static (double, string) FpsWorst() => WindowFps(combat: false);

    private static (double, string) WindowFps(bool combat)
    {
        using var window = BenchWindow.Open(1280, 720);
        double worst = double.MaxValue;
        var all = new List<string>();
        int which = 0;
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            using var engine = new Engine();
            var world = window.WorldOf(engine);
            if (combat) StartCombat(engine, mission);
            else StartPlaying(engine, mission);
            var frames = window.Frames(engine, world);
            double Seconds(int count) => frames.Seconds(count);
            Seconds(90);
            const int measured = 360;
            double fps = measured / Seconds(measured);
            all.Add($"{fps:0}");
            if (fps < worst) (worst, which) = (fps, mission);
        }
        return (worst, $"fps (mission {which}; all: {string.Join(" ", all)})");
    }

    /// <summary>Seconds of play, once a mission is at its busiest stage, before a combat figure is measured: the crowd has gathered by then.</summary>
    private const float CombatWarmupSeconds = 65f;

    /// <summary>
    /// Zombies killed first, one mission each, to reach the stage where most fight at once: the
    /// factory's two spawners and the railyard's chasers are at their fullest without kills (the
    /// factory's suicide attackers would end the mission), the lair's third and largest area comes
    /// out after nine, the relay station's third and largest wave after eight. At the farm the
    /// player walks into the track's trigger, which wakes the sleeping group beside the guards and
    /// the spawner's zombies; in the railyard he holds the signal tower's deck, the farthest climb
    /// for its chasers, so the most of them are on their way at once (each bites once and goes).
    /// </summary>
    private static readonly int[] BusiestAfterKills = [0, 0, 9, 0, 8];
    private static readonly string?[] BusiestStand = [null, "SignalTower", null, null, null];

    /// <summary>Most seconds of play the kills that lead to the busiest stage may take.</summary>
    private const float StagingLimitSeconds = 150f;
    /// <summary>One zombie is shot this often while the mission is led to its busiest stage.</summary>
    private const float StagingKillSeconds = 0.5f;

    /// <summary>The worst single frame of the simulation in each mission's busiest stretch of play, headless.</summary>
    public static (double, string) FrameMillisecondsWorstCombat()
    {
        double worst = 0;
        int which = 0, crowd = 0;
        var all = new List<string>();
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            using var engine = new Engine();
            GameScenes.Register(engine.Scenes);
            StartCombat(engine, mission);
            double slowest = 0;
            int agents = 0;
            var clock = new Stopwatch();
            for (int i = 0; i < 600; i++)
            {
                clock.Restart();
                engine.Frame(Step);
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
                if (i % 60 == 0) agents = Math.Max(agents, Component.FindAll<Korvane.Platform.Navigation.NavAgent>().Length);
            }
            all.Add($"{slowest:0.00} ({agents})");
            if (slowest > worst) (worst, which, crowd) = (slowest, mission, agents);
        }
        return (worst, $"ms (mission {which} with {crowd} agents; all, with their agents: {string.Join(" ", all)})");
    }

    /// <summary>Frames per second in the window during each mission's busiest play, the worst mission.</summary>
    public static (double, string) FpsWorstCombat() => WindowFps(combat: true);

    /// <summary>
    /// Starts a mission, skips its intro and plays on with the player kept alive: the mission is
    /// led to its busiest stage (<see cref="BusiestAfterKills"/>) and the crowd left to gather.
    /// </summary>
    public static void StartCombat(Engine engine, int mission)
    {
        StartPlaying(engine, mission);
        engine.Hook(FramePhase.Interface, () =>
        {
            var vitals = Component.FindFirst<zenkplayer>();
            if (vitals && vitals!.hitPoints < 50f) vitals.hitPoints = 100f;
        });
        WakeSleepingGroups();
        if (BusiestStand[mission - 1] is { } stand) StandAt(stand);
        int kills = BusiestAfterKills[mission - 1];
        float lastKill = float.NegativeInfinity;
        for (int i = 0; i < (int)(StagingLimitSeconds / Step) && PlayerPref.KillEnemy < kills; i++)
        {
            engine.Frame(Step);
            if (Clock.Time < lastKill + StagingKillSeconds || FirstLivingZombie() is not { } zombie) continue;
            zombie.ApplyDamage(1000f, System.Numerics.Vector3.UnitZ, zombie.Placement.Position, null, true, false);
            lastKill = Clock.Time;
        }
        if (PlayerPref.KillEnemy < kills) throw new InvalidOperationException($"mission {mission} reached {PlayerPref.KillEnemy} of its {kills} staging kills");
        for (int i = 0; i < (int)(CombatWarmupSeconds / Step); i++) engine.Frame(Step);
    }

    /// <summary>A zombie in play (the final one aside), as the player would shoot it.</summary>
    private static CharacterDamage? FirstLivingZombie()
    {
        var final = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>()?.End_Zombie;
        foreach (var ai in Component.FindAll<AI>())
        {
            if (ai.factionNum != 2 || (final is not null && ai.Object.IsDescendantOf(final))) continue;
            if (ai.GetComponent<CharacterDamage>() is { hitPoints: > 0f } damage) return damage;
        }
        return null;
    }

    /// <summary>The player stands on the level's anchor <paramref name="name"/>.</summary>
    private static void StandAt(string name)
    {
        var player = SceneObject.Find("FPS Player");
        var level = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>()?.ObLevel;
        if (player is null || level?.FindDescendant(name) is not { } spot)
            throw new InvalidOperationException($"the player cannot be stood at '{name}'");
        player.Placement.Position = spot.Placement.Position + new System.Numerics.Vector3(0f, 1.05f, 0f);
        Korvane.Platform.Physics.Physics.SyncTransforms();
    }

    /// <summary>The player steps into each trigger that wakes a sleeping group.</summary>
    private static void WakeSleepingGroups()
    {
        var player = SceneObject.Find("FPS Player");
        if (player is null) return;
        foreach (var trigger in Component.FindAll<EnemyMoveTrigger>())
        {
            var at = trigger.GetComponent<Korvane.Platform.Physics.Collider>() is { } volume ? volume.Bounds.Center : trigger.Placement.Position;
            player.Placement.Position = at;
            Korvane.Platform.Physics.Physics.SyncTransforms();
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
