/*
 * Lists the bench's figures, pairing a stable name with the method that measures it, and holds the
 * median that the timing figures share. Building the list runs no measurement, since each entry
 * stores a delegate and the work starts when Measure is called. A new figure needs a static method
 * without parameters that returns a value and its unit, plus an entry in the list.
 */
namespace Korvane.Bench;

/// <summary>
/// Measure does the whole job on each call, set-up included, and can throw instead of returning:
/// the figures that draw in a BenchWindow raise FigureSkippedException when there is no display.
/// Unit is free text and may carry details after the unit, such as the worst mission.
/// </summary>
public sealed record Figure(string Name, Func<(double Value, string Unit)> Measure);

public static class Figures
{
    /// <summary>
    /// The prefix of a name groups figures by subject, not by class: NpcFigures supplies some of
    /// the physics entries and MissionFigures some of the render ones. Follow the delegate to find
    /// the code behind a name.
    /// </summary>
    public static readonly Figure[] All =
    {
        new("engine.frame_us_10k_objects", EngineFigures.FrameMicroseconds),
        new("engine.alloc_bytes_per_frame", EngineFigures.AllocatedBytesPerFrame),
        new("store.write_us", StoreFigures.DurableWriteMicroseconds),
        new("startup.menu_ms", StartupFigures.MenuMilliseconds),
        new("menu.alloc_bytes_per_frame", MenuFigures.AllocatedBytesPerFrameInShop),
        new("anim.frame_us_200_rigs", AnimationFigures.FrameMicroseconds200Rigs),
        new("audio.library_ms", AudioFigures.LibraryMilliseconds),
        new("audio.library_parallel_ms", AudioFigures.LibraryParallelMilliseconds),
        new("audio.mix_us_per_10ms_32_voices", AudioFigures.MixMicrosecondsPer10Ms32Voices),
        new("physics.ray_per_s_2000_colliders", PhysicsFigures.RaysPerSecond),
        new("physics.sphere_cast_per_s_2000_colliders", PhysicsFigures.SphereCastsPerSecond),
        new("physics.step_ms_100_bodies", PhysicsFigures.StepMilliseconds100Bodies),
        new("nav.bake_ms_lab_maze", NavFigures.BakeMilliseconds),
        new("nav.path_ms_median", NavFigures.PathMillisecondsMedian),
        new("nav.frame_ms_200_agents", NavFigures.FrameMilliseconds200),
        new("nav.frame_ratio_200_vs_50", NavFigures.FrameRatio200Vs50),
        new("nav.alloc_bytes_per_frame_200_agents", NavFigures.AllocatedBytesPerFrame200),
        new("npc.frame_ms_200", NpcFigures.FrameMilliseconds200),
        new("npc.frame_ratio_200_vs_50", NpcFigures.FrameRatio200Vs50),
        new("npc.alloc_bytes_per_frame_200", NpcFigures.AllocatedBytesPerFrame200),
        new("physics.step_ms_200_rigs", NpcFigures.StepMilliseconds200Rigs),
        new("physics.step_ms_20_ragdolls", NpcFigures.StepMilliseconds20Ragdolls),
        new("physics.ragdoll_sleep_s", PhysicsFigures.RagdollSleepSeconds),
        new("render.fps_gallery", RenderFigures.FpsGallery),
        new("render.fps_ratio_vs_bare", RenderFigures.FpsRatioVsBare),
        new("render.fps_mission_worst_30_npcs", RenderFigures.FpsMissionCrowd),
        new("startup.mission_ms_worst", MissionFigures.StartMillisecondsWorst),
        new("mission.frame_us_worst", MissionFigures.FrameMicrosecondsWorst),
        new("mission.alloc_bytes_per_frame_worst", MissionFigures.AllocatedBytesPerFrameWorst),
        new("render.fps_mission_worst", MissionFigures.FpsWorst),
        new("mission.frame_ms_worst_combat", MissionFigures.FrameMillisecondsWorstCombat),
        new("render.fps_mission_worst_combat", MissionFigures.FpsWorstCombat),
        new("player.frame_us", PlayerFigures.FrameMicroseconds),
        new("player.alloc_bytes_per_frame", PlayerFigures.AllocatedBytesPerFrame),
        new("player.casts_per_frame", PlayerFigures.CastsPerFrame),
        new("world.blast_us_20_bodies", WorldFigures.BlastMicroseconds20Bodies),
        new("world.alloc_bytes_per_blast", WorldFigures.AllocatedBytesPerBlast),
        new("weapons.alloc_bytes_per_frame_autofire", WeaponFigures.AllocatedBytesPerFrameAutofire),
        new("weapons.shot_us_shotgun", WeaponFigures.ShotgunShotMicroseconds),
        new("weapons.autofire_interval_jitter_ms", WeaponFigures.AutofireIntervalJitterMilliseconds),
        new("pool.spawn_alloc_bytes", WeaponFigures.PoolSpawnAllocatedBytes),
        new("weapons.alloc_bytes_per_frame_aiming", WeaponFeelFigures.AllocatedBytesPerFrameAiming),
        new("physics.step_us_50_casings", WeaponFeelFigures.StepMicroseconds50Casings),
        new("render.draw_calls_mission_worst", DrawCallFigures.Worst),
        new("render.draw_calls_mission_worst_uncombined", DrawCallFigures.WorstUncombined),
    };

    /// <summary>Median of the samples.</summary>
    public static double Median(List<double> samples)
    {
        // Sorts the caller's own list in place, so the order in which samples were taken is lost
        // after the call.
        samples.Sort();
        int n = samples.Count;
        // An odd count has one middle sample, an even count takes the mean of two: 1, 2, 9 gives
        // 2, and 1, 2, 3, 4 gives 2.5. A lone slow frame therefore hardly moves the result. The
        // list must not be empty, as index -1 would throw.
        return n % 2 == 1 ? samples[n / 2] : (samples[n / 2 - 1] + samples[n / 2]) / 2;
    }
}
