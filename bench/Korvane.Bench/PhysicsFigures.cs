using System.Diagnostics;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Bench;

/// <summary>
/// Query throughput against a level of 2000 colliders, and the cost of one step with 100 bodies.
/// The casts mix the lengths a mission asks for: a third 2 m (ground, use and mine rays), a third
/// 20 m (sight tests and NPC shots), a third 100 m (the player's shots).
/// </summary>
public static class PhysicsFigures
{
    private const int ColliderCount = 2000;
    private const int CastCount = 20_000;

    /// <summary>A 200 × 200 m level of mixed static colliders and a fixed set of casts through it.</summary>
    private static readonly float[] Lengths = { 2f, 20f, 100f };

    private static (Engine engine, PhysicsWorld world, Vector3[] origins, Vector3[] directions) BuildLevel()
    {
        var engine = new Engine();
        var world = PhysicsWorld.Current!;
        var rng = new Random(7);
        for (int i = 0; i < ColliderCount; i++)
        {
            var o = new SceneObject("Prop" + i) { Layer = i % 4 == 0 ? 1 : 0 };
            o.Placement.Position = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 6f, rng.NextSingle() * 200f - 100f);
            o.Placement.EulerAngles = new Vector3(0f, rng.NextSingle() * 360f, 0f);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 3f)); break;
                case 1: o.AddComponent<SphereCollider>(c => c.Radius = 0.3f + rng.NextSingle()); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; }); break;
            }
        }
        var origins = new Vector3[CastCount];
        var directions = new Vector3[CastCount];
        for (int i = 0; i < CastCount; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 1.5f, rng.NextSingle() * 200f - 100f);
            float angle = rng.NextSingle() * MathF.Tau;
            directions[i] = new Vector3(MathF.Cos(angle), rng.NextSingle() * 0.2f - 0.1f, MathF.Sin(angle));
        }
        engine.Frame(0.02f);
        return (engine, world, origins, directions);
    }

    public static (double, string) RaysPerSecond()
    {
        var (engine, world, origins, directions) = BuildLevel();
        using (engine)
        {
            return (CastsPerSecond(i => world.Raycast(origins[i], directions[i], out _, Lengths[i % 3], ~(1 << 1))), "rays/s");
        }
    }

    public static (double, string) SphereCastsPerSecond()
    {
        var (engine, world, origins, directions) = BuildLevel();
        using (engine)
        {
            return (CastsPerSecond(i => world.SphereCast(origins[i], 0.3f, directions[i], out _, Lengths[i % 3], ~(1 << 1))), "casts/s");
        }
    }

    private static double CastsPerSecond(Func<int, bool> cast)
    {
        // Warm up for a second so the measured rounds run fully optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0)
            for (int i = 0; i < CastCount; i++) cast(i);
        var samples = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            int hits = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < CastCount; i++) if (cast(i)) hits++;
            samples.Add(CastCount / Stopwatch.GetElapsedTime(t0).TotalSeconds);
            if (hits == 0) throw new InvalidOperationException("no cast hit anything");
        }
        return Figures.Median(samples);
    }

    /// <summary>100 crates tumbling down a ramp onto a floor; the median physics step while they move.</summary>
    public static (double, string) StepMilliseconds100Bodies()
    {
        using var engine = new Engine();
        var world = PhysicsWorld.Current!;
        var floor = new SceneObject("Floor");
        floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(80f, 1f, 80f));
        var ramp = new SceneObject("Ramp");
        ramp.Placement.Position = new Vector3(0f, 3f, 0f);
        ramp.Placement.EulerAngles = new Vector3(20f, 0f, 0f);
        ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, 0.5f, 16f));
        for (int i = 0; i < 100; i++)
        {
            var crate = new SceneObject("Crate" + i);
            crate.Placement.Position = new Vector3(i % 10 - 4.5f, 7f + i / 10 * 1.1f, (i * 7 % 10) * 0.3f - 1.5f);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            crate.AddComponent<RigidBody>(r => r.Mass = 4f);
        }
        var samples = new List<double>();
        for (int f = 0; f < 400; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Clock.FixedStep);
            if (f >= 20) samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (Figures.Median(samples), "ms");
    }

    /// <summary>
    /// Twenty zombies of the NPC crowd killed in their stride: the game time from the kill until every
    /// bone of every ragdoll sleeps. The median of three crowds; a body still awake after 20 s counts 20 s.
    /// </summary>
    public static (double, string) RagdollSleepSeconds()
    {
        const float dt = 1f / 60f;
        const int limit = (int)(20f / dt);
        var samples = new List<double>();
        for (int seed = 3; seed < 6; seed++)
        {
            using var crowd = new NpcFigures.Crowd(20, seed);
            var bones = crowd.Npcs.SelectMany(ai => ai.GetComponentsInChildren<RigidBody>()).ToArray();
            if (bones.Length == 0) throw new InvalidOperationException("the crowd has no ragdoll bones");
            crowd.KillAll();
            int frames = 0;
            do crowd.Engine.Frame(dt);
            while (++frames < limit && !bones.All(b => b.IsSleeping));
            samples.Add(frames * dt);
        }
        return (Figures.Median(samples), "s");
    }
}
