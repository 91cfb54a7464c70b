/*
 * Steps a scene of 10,000 drifting props and 50 blinkers at a fixed 1/60 s, and reports either the
 * median time of a frame or the mean bytes it allocates. Each figure builds its own scene through
 * BuildScene, whose 120 warm-up frames keep start-up work out of the measurement, and disposes the
 * engine afterwards.
 */
using System.Collections;
using System.Diagnostics;
using Korvane.Platform;

namespace Korvane.Bench;

/// <summary>The cost of one frame step of a scene of many small objects.</summary>
public static class EngineFigures
{
    private const int ObjectCount = 10_000;
    private const float Dt = 1f / 60f;

    /// <summary>A component with a little per-frame work: a prop drifting back and forth.</summary>
    public sealed class Drifter : Component
    {
        public System.Numerics.Vector3 Velocity = new(0.5f, 0f, 0.25f);
        private float travelled;

        protected override void OnFrame()
        {
            var step = Velocity * Clock.Delta;
            Placement.LocalPosition += step;
            travelled += step.Length();
            // The limit is on path length since the last turn. At about 0.56 units a second a prop
            // turns after some 7.2 seconds.
            if (travelled > 4f) { Velocity = -Velocity; travelled = 0f; }
        }
    }

    /// <summary>Routines and named calls in steady play, so their cost and garbage are counted too.</summary>
    public sealed class Blinker : Component
    {
        /// <summary>
        /// One wait is shared by all blinkers, so the loop need not create another each time round.
        /// </summary>
        private static readonly WaitSeconds Pause = Wait.Seconds(0.25f);
        public int Blinks;

        protected override void OnStart()
        {
            StartRoutine(Blink());
            CallRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        public void Tick() => Blinks++;

        private IEnumerator Blink()
        {
            while (true)
            {
                Blinks++;
                yield return Pause;
                yield return null;
            }
        }
    }

    private static Engine BuildScene()
    {
        var engine = new Engine();
        for (int i = 0; i < ObjectCount; i++)
        {
            var o = new SceneObject("prop" + i);
            // Integer division fills a 100 by 100 grid: prop 1234 goes to x = 34, z = 12.
            o.Placement.Position = new System.Numerics.Vector3(i % 100, 0, i / 100);
            o.AddComponent<Drifter>();
        }
        for (int i = 0; i < 50; i++) new SceneObject("blinker" + i).AddComponent<Blinker>();
        for (int i = 0; i < 120; i++) engine.Frame(Dt); // warm up: starts, JIT, list growth
        return engine;
    }

    public static (double, string) FrameMicroseconds()
    {
        using var engine = BuildScene();
        var samples = new List<double>(600);
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        return (Figures.Median(samples), "us");
    }

    public static (double, string) AllocatedBytesPerFrame()
    {
        using var engine = BuildScene();
        const int frames = 1000;
        // The counter covers the calling thread alone and does not fall when garbage is collected.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The cast keeps fractions: 500 bytes over 1000 frames gives 0.5, not 0.
        return ((after - before) / (double)frames, "bytes");
    }
}
