using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Bench;

/// <summary>
/// The player's components in a frame of mission 1 while the player walks, looks round and
/// breathes (the intro skipped): their time, their allocations and their physics queries,
/// counted per component class by the engine's profiler.
/// </summary>
public static class PlayerFigures
{
    private const float Step = 1f / 60f;
    private const int Frames = 600;

    private static readonly Type[] PlayerClasses =
    {
        typeof(InputControl), typeof(zenkplayer), typeof(zenkRigidBodyWalker), typeof(SmoothMouseLook),
        typeof(CameraControl), typeof(VerticalBob), typeof(HorizontalBob), typeof(Footsteps),
        typeof(PlayerVisibleBody), typeof(HelpText),
    };

    private static (double Us, double Bytes, double Casts)? measured;

    public static (double, string) FrameMicroseconds() => (Measure().Us, "us (mission 1, walking and turning)");

    public static (double, string) AllocatedBytesPerFrame() => (Measure().Bytes, "bytes");

    public static (double, string) CastsPerFrame() => (Measure().Casts, "casts");

    /// <summary>Walks forward, strafing now and then, and keeps turning so the look and camera work.</summary>
    private static void Walk(Engine engine, InputState state, int i)
    {
        state.Keys[(int)Key.W] = (i / 90) % 2 == 0;
        state.Keys[(int)Key.D] = (i / 45) % 4 == 1;
        state.MouseDelta = new System.Numerics.Vector2(6f, (i / 60) % 2 == 0 ? 1f : -1f);
        engine.Frame(Step);
    }

    private static (double Us, double Bytes, double Casts) Measure()
    {
        if (measured is { } known) return known;
        using var engine = new Engine();
        GameScenes.Register(engine.Scenes);
        MissionFigures.StartPlaying(engine, 1);
        var player = SceneObject.Find("FPS Player")!;
        player.GetComponent<zenkplayer>()!.invulnerable = true; // the enemies may come; the walk goes on
        var state = InputKit.State;
        // Warm up on the same walk, past the control help's prompt fading (its one list is built then).
        for (int i = 0; i < 480; i++) Walk(engine, state, i);

        FrameProfiler.Reset();
        FrameProfiler.Enabled = true;
        try
        {
            for (int i = 0; i < Frames; i++) Walk(engine, state, i);
        }
        finally
        {
            FrameProfiler.Enabled = false;
            state.Clear();
        }
        double us = 0, bytes = 0, casts = 0;
        foreach (var type in PlayerClasses)
        {
            us += FrameProfiler.Microseconds(type);
            bytes += FrameProfiler.AllocatedBytes(type);
            casts += FrameProfiler.Queries(type);
            if (Environment.GetEnvironmentVariable("KORVANE_BENCH_DETAIL") is not null)
                Console.WriteLine($"  {type.Name}: {FrameProfiler.Microseconds(type) / Frames:0.0} us, {FrameProfiler.AllocatedBytes(type) / (double)Frames:0} bytes, {FrameProfiler.Queries(type) / (double)Frames:0.00} casts");
        }
        measured = (us / Frames, bytes / Frames, casts / Frames);
        return measured.Value;
    }
}
