using System.Diagnostics;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;

namespace Korvane.Bench;

/// <summary>Navigation over the lab maze: bake, path queries, and frames of agents crossing it.</summary>
public static class NavFigures
{
    private const float Dt = 1f / 60f;

    /// <summary>Sends its agent to a fresh random point of the mesh whenever it has got where it was going.</summary>
    public sealed class Wanderer : Component
    {
        public RandomSource Rng = null!;
        private NavAgent agent = null!;

        protected override void OnStart() => agent = GetComponent<NavAgent>()!;

        protected override void OnFrame()
        {
            if (agent.PathPending) return;
            if (!agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance + 0.3f)
                agent.SetDestination(NavLabMaze.RandomPoint(NavigationSystem.Current!.Mesh!, Rng));
        }
    }

    public static (double, string) BakeMilliseconds()
    {
        var input = new NavLabMaze().ToBuildInput();
        NavMeshBaker.Build(input); // warm up
        var samples = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMeshBaker.Build(input);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (Figures.Median(samples), "ms");
    }

    public static (double, string) PathMillisecondsMedian()
    {
        var mesh = NavMeshBaker.Build(new NavLabMaze().ToBuildInput());
        var rng = new RandomSource(11);
        var path = new NavPath();
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 200 || warm.ElapsedMilliseconds < 500; i++)
            mesh.CalculatePath(NavLabMaze.RandomPoint(mesh, rng), NavLabMaze.RandomPoint(mesh, rng), path);
        var samples = new List<double>(2000);
        for (int i = 0; i < 2000; i++)
        {
            var a = NavLabMaze.RandomPoint(mesh, rng);
            var b = NavLabMaze.RandomPoint(mesh, rng);
            long t0 = Stopwatch.GetTimestamp();
            mesh.CalculatePath(a, b, path);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (Figures.Median(samples), "ms");
    }

    public static (double, string) FrameMilliseconds200() => (FrameMilliseconds(200, new List<double>()), "ms");

    public static (double, string) FrameRatio200Vs50()
    {
        // Alternate the two crowds so a busy spell of the machine weighs on both alike.
        var small = new List<double>();
        var large = new List<double>();
        for (int round = 0; round < 2; round++)
        {
            FrameMilliseconds(50, small);
            FrameMilliseconds(200, large);
        }
        return (Figures.Median(large) / Figures.Median(small), "x");
    }

    public static (double, string) AllocatedBytesPerFrame200()
    {
        using var engine = BuildCrowd(200);
        const int frames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / (double)frames, "bytes");
    }

    /// <summary>
    /// One frame's cost as the median of the means of one-second blocks: each block carries its share
    /// of the paths computed now and then (a few a frame at most) along with the steering, and the
    /// median keeps a busy spell of the machine out of the figure.
    /// </summary>
    private static double FrameMilliseconds(int agents, List<double> blocks)
    {
        using var engine = BuildCrowd(agents);
        int first = blocks.Count;
        for (int block = 0; block < 20; block++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 60; i++) engine.Frame(Dt);
            blocks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 60);
        }
        return Figures.Median(blocks.GetRange(first, blocks.Count - first));
    }

    private static Engine BuildCrowd(int agents)
    {
        var engine = new Engine();
        var mesh = NavMeshBaker.Build(new NavLabMaze().ToBuildInput());
        new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = mesh);
        var rng = new RandomSource(5);
        for (int i = 0; i < agents; i++)
        {
            var o = new SceneObject("Walker " + i);
            o.Placement.Position = NavLabMaze.RandomPoint(mesh, rng);
            o.AddComponent<NavAgent>(a => { a.Speed = 3.5f; a.Acceleration = 20f; a.StoppingDistance = 0.2f; });
            o.AddComponent<Wanderer>(w => w.Rng = new RandomSource(1000 + i));
        }
        // Warm up for a while in wall time too, so the JIT has swapped in its optimised code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 240 || warm.ElapsedMilliseconds < 500; i++) engine.Frame(Dt);
        return engine;
    }
}
