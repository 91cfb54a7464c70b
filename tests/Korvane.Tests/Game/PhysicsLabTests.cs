/*
 * Checks the physics lab scene on the inherited engine, and which colliders LevelGeometry hands to
 * the navigation bake. The first test loads the real scene, notes where agents and crates start,
 * runs five seconds and compares. The second builds a few objects by hand and counts the triangles
 * collected from them.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Host;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Game;

public class PhysicsLabTests : EngineTest
{
    [Fact]
    public void The_lab_bakes_its_maze_drops_its_crates_and_keeps_its_agents_moving()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load(GameScenes.PhysicsLab);
        var agents = Component.FindAll<NavAgent>();
        var crates = Component.FindAll<RigidBody>().Where(b => !b.IsKinematic).ToArray();
        Assert.Equal(PhysicsLabScene.AgentCount, agents.Length);
        Assert.Equal(PhysicsLabScene.CrateCount, crates.Length);
        // ToArray matters here: a lazy query would read the heights only after the run and compare
        // each crate with itself.
        var startHeights = crates.Select(c => c.Object.Placement.Position.Y).ToArray();
        var startSpots = agents.Select(a => a.Object.Placement.Position).ToArray();

        RunFor(5f);

        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
        Assert.True(agents.Count(a => a.IsOnNavMesh) > PhysicsLabScene.AgentCount * 0.95);
        // The index pairs each agent with its own start spot, so both arrays must keep their
        // order. The distance is a straight line from the start: an agent that walked a loop and
        // came back does not count, and the 80 % limit leaves room for that.
        int moved = agents.Where((a, i) => Vector3.Distance(a.Object.Placement.Position, startSpots[i]) > 2f).Count();
        Assert.True(moved > PhysicsLabScene.AgentCount * 0.8, $"only {moved} agents moved");
        Assert.All(crates.Select((c, i) => (c, i)), p => Assert.True(p.c.Object.Placement.Position.Y < startHeights[p.i], "a crate did not fall"));
        Assert.All(crates, c => Assert.True(c.Object.Placement.Position.Y > -1f, "a crate fell through the world"));
        var lift = SceneObject.Find("Lift")!;
        Assert.True(lift.Placement.Position.Y > 0.5f, "the lift did not rise");
    }

    [Fact]
    public void Only_world_geometry_that_stays_put_goes_into_the_bake()
    {
        var ground = new SceneObject("ground");
        ground.Placement.LocalScale = new Vector3(20f, 1f, 20f);
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>();
        var crate = new SceneObject("crate");
        crate.Placement.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var trigger = new SceneObject("zone");
        trigger.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var prop = new SceneObject("prop") { Layer = 13 };
        prop.AddComponent<BoxCollider>();
        // A lift or a moving platform: kinematic, so it is no floor where it stands at bake time.
        var lift = new SceneObject("lift");
        lift.Placement.Position = new Vector3(5f, 2f, 0f);
        lift.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.2f, 3f));
        lift.AddComponent<RigidBody>(b => b.IsKinematic = true);

        var input = LevelGeometry.FromColliders(Engine);
        // A box has 6 faces of 2 triangles, so 12 in all. Were the crate, the trigger, the prop on
        // layer 13 or the lift let in, each would add its own box and the count would be 24 or
        // more.
        Assert.Equal(12, input.TriangleCount); // the ground's box alone
        var mesh = NavMeshBaker.Build(input);
        Assert.True(mesh.SamplePosition(Vector3.Zero, 0.5f, out _));
    }
}
