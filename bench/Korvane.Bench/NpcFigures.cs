using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Bench;

/// <summary>
/// Crowds of the missions' own zombies on a walled yard: every NPC patrols a route of its own, and
/// two factions that fight each other see, chase and strike (hit points high enough that nobody
/// dies), so behaviour, perception rays, navigation, animation and the kinematic hit zones all run.
/// </summary>
public static class NpcFigures
{
    private const float Dt = 1f / 60f;
    private const float YardHalf = 45f;

    private static readonly NpcContent.Kind Tough = NpcContent.MeleeZombie with { HitPoints = 1e9f };

    /// <summary>A crowd's scene, with the physics step bracketed by two hooks for its own timing.</summary>
    internal sealed class Crowd : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly List<double> PhysicsMs = new();
        public readonly List<AI> Npcs = new();
        private long stepStart;

        public Crowd(int count, int seed)
        {
            // Before the physics world exists, so it runs ahead of the world's own step hook.
            Engine.Hook(FramePhase.PhysicsStep, () => stepStart = Stopwatch.GetTimestamp());
            var floor = new SceneObject("Floor");
            floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f * YardHalf + 4f, 1f, 2f * YardHalf + 4f));
            var rng = new RandomSource(seed);
            for (int i = 0; i < 30; i++)
            {
                var crate = new SceneObject("Crate " + i);
                crate.Placement.Position = new Vector3(rng.Range(-YardHalf, YardHalf), 1f, rng.Range(-YardHalf, YardHalf));
                crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
            }
            Engine.Hook(FramePhase.PhysicsStep, () => PhysicsMs.Add(Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds));
            new SceneObject("Navigation").AddComponent<LevelNavigation>();
            var player = PlayerRig.Build();
            player.Placement.Position = new Vector3(YardHalf, 0.9f, YardHalf);
            player.GetComponent<zenkplayer>()!.invulnerable = true;
            new SceneObject(AI.NpcManagerName).AddComponent<EnemyRegistry>();

            for (int i = 0; i < count; i++)
            {
                var model = CharacterModels.Zombie(i, "Zombie " + i);
                model.Placement.Position = RandomGround(rng);
                var ai = NpcContent.Equip(model, Tough, spawned: true);
                ai.factionNum = 2 + i % 2;
                ai.attackRange = 12f;
                var route = new SceneObject("Route " + i);
                for (int w = 0; w < 3; w++) new SceneObject("Waypoint", route).Placement.Position = RandomGround(rng);
                ai.waypointGroup = route.AddComponent<WaypointGroup>();
                ai.SpawnNPC();
                Npcs.Add(ai);
            }
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2.0) Engine.Frame(Dt);
            PhysicsMs.Clear();
        }

        private static Vector3 RandomGround(RandomSource rng) =>
            new(rng.Range(-YardHalf + 2f, YardHalf - 2f), 0f, rng.Range(-YardHalf + 2f, YardHalf - 2f));

        /// <summary>Kills every NPC of the crowd into a ragdoll that stays on the yard.</summary>
        public void KillAll()
        {
            foreach (var ai in Npcs)
            {
                var damage = ai.CharacterDamageComponent!;
                damage.removeBody = false;
                damage.ApplyDamage(2e9f, Vector3.UnitZ, ai.Placement.Position - Vector3.UnitZ, null, true, false);
            }
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// A frame without its physics step (which has figures of its own): the median of one-second
    /// blocks, so the paths planned now and then are carried by the blocks.
    /// </summary>
    private static double FrameMilliseconds(Crowd crowd, List<double> blocks, int seconds = 8)
    {
        int first = blocks.Count;
        for (int block = 0; block < seconds; block++)
        {
            crowd.PhysicsMs.Clear();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 60; i++) crowd.Engine.Frame(Dt);
            double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            blocks.Add((total - crowd.PhysicsMs.Sum()) / 60);
        }
        return Figures.Median(blocks.GetRange(first, blocks.Count - first));
    }

    public static (double, string) FrameMilliseconds200()
    {
        using var crowd = new Crowd(200, 3);
        return (FrameMilliseconds(crowd, new List<double>()), "ms");
    }

    public static (double, string) FrameRatio200Vs50()
    {
        var small = new List<double>();
        var large = new List<double>();
        for (int round = 0; round < 2; round++)
        {
            using (var c = new Crowd(50, 3 + round)) FrameMilliseconds(c, small, 5);
            using (var c = new Crowd(200, 3 + round)) FrameMilliseconds(c, large, 5);
        }
        return (Figures.Median(large) / Figures.Median(small), "x");
    }

    public static (double, string) AllocatedBytesPerFrame200()
    {
        using var crowd = new Crowd(200, 3);
        // Steady play: the physics' and navigation's lists have grown to the crowd's fights by now
        // (at 15 s some still grew now and then; by 30 s none does).
        for (int i = 0; i < 1800; i++) crowd.Engine.Frame(Dt);
        const int frames = 600;
        // The warm-up's step timings go, their room stays: the list never grows while the bytes are counted.
        crowd.PhysicsMs.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) crowd.Engine.Frame(Dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / (double)frames, "bytes");
    }

    /// <summary>The physics step with 200 living NPCs' hit zones following their animation.</summary>
    public static (double, string) StepMilliseconds200Rigs()
    {
        using var crowd = new Crowd(200, 3);
        for (int i = 0; i < 300; i++) crowd.Engine.Frame(Dt);
        return (Figures.Median(crowd.PhysicsMs), "ms");
    }

    /// <summary>The physics step while 20 NPCs fall into ragdolls and settle on the yard.</summary>
    public static (double, string) StepMilliseconds20Ragdolls()
    {
        using var crowd = new Crowd(20, 3);
        crowd.KillAll();
        crowd.PhysicsMs.Clear();
        for (int i = 0; i < 300; i++) crowd.Engine.Frame(Dt);
        return (Figures.Median(crowd.PhysicsMs), "ms");
    }
}
