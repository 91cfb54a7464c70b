/*
 * Checks how obstacles and other agents change navigation in a running engine. Each test sets up a
 * baked level, adds obstacles or agents and runs frames; carves are looked for only after a frame
 * has passed. The obstacle tests then query the mesh directly or follow an agent to its goal,
 * while the crowd tests look at spacing, arrival and whether a seeded run repeats.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;

namespace Korvane.Tests.Navigation;

public class ObstacleTests : NavTest
{
    // On the wall-across level the way from (-4, 4) to (4, 4) is round the wall's +z end.
    private static readonly Vector3 West = new(-4f, 0f, 4f), East = new(4f, 0f, 4f);

    /// <summary>A crate filling the gap between the wall's +z end and the floor's edge.</summary>
    private NavObstacle GapBlocker(bool onlyWhenStill = false) =>
        new SceneObject("Crate").AddComponent<NavObstacle>(o =>
        {
            // The crate covers z = 6.4 to 10 (8.2 ± 1.8), up to the floor's edge. The 0.4 m left
            // beside the wall's end at z = 6 is too narrow for a path, so the way left is round
            // the -z end; a smaller or shifted crate could open the gap and undo the detours.
            o.Placement.Position = new Vector3(0f, 1f, 8.2f);
            o.Size = new Vector3(1f, 2f, 3.6f);
            o.CarveOnlyStationary = onlyWhenStill;
        });

    private static float MaxZ(NavPath path)
    {
        // An empty path leaves float.MinValue, which passes any upper bound, so the carving test
        // asserts a complete path before it compares this.
        float z = float.MinValue;
        for (int i = 0; i < path.CornerCount; i++) z = MathF.Max(z, path.GetCorner(i).Z);
        return z;
    }

    [Fact]
    public void A_carving_obstacle_forces_a_detour_and_gives_the_cells_back_when_removed()
    {
        var mesh = Use(Levels.WallAcross());
        var path = new NavPath();
        mesh.CalculatePath(West, East, path);
        float open = path.Length;
        Assert.True(MaxZ(path) > 6f);

        var crate = GapBlocker();
        Frames(1);
        Assert.True(crate.IsCarving);
        Assert.True(mesh.CarvedCellCount > 0);
        mesh.CalculatePath(West, East, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(MaxZ(path) < 4.5f, "the path still goes round the blocked end");
        // Round the +z end the way is a little over 2 × √(4² + 2²), about 9 m; round the -z end it
        // is at least 2 × √(4² + 10²), about 21.5 m, so the 4 m margin tells the two apart.
        Assert.True(path.Length > open + 4f);
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 8.2f), 0.3f, out _));

        SceneObject.Destroy(crate.Object);
        Frames(1);
        Assert.Equal(0, mesh.CarvedCellCount);
        mesh.CalculatePath(West, East, path);
        Assert.Equal(open, path.Length, 0.01f);
    }

    [Fact]
    public void Agents_whose_path_crosses_a_fresh_carve_plan_again_and_go_round()
    {
        Use(Levels.WallAcross());
        var agent = Agent(West);
        // Its way runs along z = -8, far from the crate, so the path count below would show it if
        // a carve made unaffected agents plan again.
        var bystander = Agent(new Vector3(-6f, 0f, -8f), name: "Bystander");
        agent.SetDestination(East);
        bystander.SetDestination(new Vector3(-2f, 0f, -8f));
        // Lets both agents get their first paths before the counter is read, or those would be
        // taken for replans.
        RunFor(0.3f);
        long before = Nav.PathsComputed;

        var crate = GapBlocker();
        Frames(2);
        Assert.Equal(before + 1, Nav.PathsComputed); // the walker only
        Assert.True(MaxZ(agent.Path) < 6f);

        float highest = float.MinValue;
        // The condition is called before each frame, so it also samples the highest z on the way.
        // The crate starts at z = 6.4, which leaves 0.1 m of slack in the bound of 6.5.
        Assert.True(RunUntil(() =>
        {
            highest = MathF.Max(highest, agent.Placement.Position.Z);
            return Level(agent.Placement.Position, East) < 0.1f;
        }, 15f));
        Assert.True(highest < 6.5f, $"walked into the carve (z up to {highest})");
    }

    [Fact]
    public void An_obstacle_that_carves_only_when_still_waits_until_it_rests()
    {
        var mesh = Use(Levels.WallAcross());
        var crate = GapBlocker(onlyWhenStill: true);
        crate.StationaryTime = 0.5f;

        for (int i = 0; i < 30; i++)
        {
            // Even frames add 0.2 and odd ones take it off again, so the crate moves every frame,
            // never rests for StationaryTime, and ends where it began.
            crate.Placement.Position += new Vector3(0f, 0f, i % 2 == 0 ? 0.2f : -0.2f);
            Frames(1);
            Assert.False(crate.IsCarving);
        }
        Assert.Equal(0, mesh.CarvedCellCount);

        // 0.4 s of rest is short of the 0.5 s set above; the next 0.2 s makes it 0.6 s and the
        // carve appears.
        RunFor(0.4f);
        Assert.False(crate.IsCarving);
        RunFor(0.2f);
        Assert.True(crate.IsCarving);

        crate.Placement.Position += new Vector3(0f, 0f, 1f);
        Frames(1);
        Assert.False(crate.IsCarving);
        Assert.Equal(0, mesh.CarvedCellCount);
    }

    [Fact]
    public void Overlapping_carves_give_a_cell_back_only_when_both_are_gone()
    {
        var mesh = Use(Levels.Floor());
        NavObstacle Post(float x) => new SceneObject("Post").AddComponent<NavObstacle>(o =>
        {
            o.Shape = NavObstacleShape.Cylinder;
            o.Radius = 0.5f;
            o.Placement.Position = new Vector3(x, 1f, 0f);
            o.CarveOnlyStationary = false;
        });
        var a = Post(0f);
        var b = Post(0.5f);
        Frames(1);
        // The point lies 0.25 m from both centres and the search reaches 0.05 m, so it stays
        // inside both 0.5 m discs and finds nothing while either post carves.
        Assert.False(mesh.SamplePosition(new Vector3(0.25f, 0f, 0f), 0.05f, out _));

        a.Enabled = false;
        Frames(1);
        Assert.False(mesh.SamplePosition(new Vector3(0.25f, 0f, 0f), 0.05f, out _));
        b.Object.SetActive(false);
        Frames(1);
        Assert.Equal(0, mesh.CarvedCellCount);
    }

    [Fact]
    public void Agents_steer_round_and_are_kept_out_of_an_obstacle_that_does_not_carve()
    {
        Use(Levels.Floor());
        new SceneObject("Barrel").AddComponent<NavObstacle>(o =>
        {
            o.Shape = NavObstacleShape.Cylinder;
            o.Radius = 1f;
            // Without a carve the mesh stays open under the barrel and the straight way to the
            // goal runs through its centre, so what keeps the agent out must act while it moves,
            // not in its path.
            o.Carving = false;
            o.Placement.Position = new Vector3(0f, 1f, 0f);
        });
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        var goal = new Vector3(6f, 0f, 0f);
        agent.SetDestination(goal);

        float closest = float.MaxValue;
        Assert.True(RunUntil(() =>
        {
            closest = MathF.Min(closest, Level(agent.Placement.Position, Vector3.Zero));
            return Level(agent.Placement.Position, goal) < 0.1f;
        }, 10f));
        Assert.True(closest > 1f + agent.Radius - 0.1f, $"came within {closest} of the barrel's centre");
    }
}

public class CrowdTests : NavTest
{
    private static List<NavAgent> Ring(NavTest test, int count, float radius, Func<int, Vector3, NavAgent> make)
    {
        var list = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            // Spaces the agents evenly: 50 of them stand 7.2° apart, about 1.5 m at a radius of
            // 12, so none overlap at the start.
            float angle = i * MathF.Tau / count;
            list.Add(make(i, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius)));
        }
        return list;
    }

    private static float ClosestPair(IReadOnlyList<NavAgent> agents)
    {
        // Compares each pair once; with fewer than two agents the result stays float.MaxValue.
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Level(agents[i].Placement.Position, agents[j].Placement.Position));
        return closest;
    }

    [Fact]
    public void A_crowd_sent_to_one_point_settles_round_it_without_piling_up()
    {
        Use(Levels.Floor(30f, 30f));
        var goal = new Vector3(1f, 0f, -1f);
        var crowd = Ring(this, 50, 12f, (i, at) => Agent(at, a => a.Radius = 0.4f, "Walker " + i));
        foreach (var a in crowd) a.SetDestination(goal);

        RunFor(15f);

        float closest = ClosestPair(crowd);
        // Bodies of radius 0.4 touch at 0.8 m between centres; the bound is 60 % of that, 0.48 m,
        // so some squeezing in the pack is allowed.
        Assert.True(closest > 0.6f * 2f * 0.4f, $"two agents are {closest} apart");
        // Packed round the goal: 50 bodies of 0.8 m fit in a disc of about 3.5 m.
        Assert.All(crowd, a => Assert.True(Level(a.Placement.Position, goal) < 5f, $"{a.Name} stopped at {a.Placement.Position}"));
        // And they have come to rest.
        Assert.True(crowd.Count(a => a.Velocity.Length() > 0.1f) <= 2);
    }

    [Fact]
    public void Two_agents_meeting_head_on_in_a_corridor_pass_each_other()
    {
        var input = Levels.Floor(20f, 20f);
        input.AddBox(new Vector3(0f, 1f, 1.9f), new Vector3(16f, 2f, 0.3f));
        input.AddBox(new Vector3(0f, 1f, -1.9f), new Vector3(16f, 2f, 0.3f));
        Use(input);
        // The walls' inner faces are at z = ±1.75, which leaves 3.5 m between them. Both agents
        // start on the line z = 0 and swap ends, so at least one has to leave its straight way.
        var a = Agent(new Vector3(-7f, 0f, 0f), name: "A");
        var b = Agent(new Vector3(7f, 0f, 0f), name: "B");
        a.SetDestination(new Vector3(7f, 0f, 0f));
        b.SetDestination(new Vector3(-7f, 0f, 0f));

        Assert.True(RunUntil(() => a.Placement.Position.X > 6.9f && b.Placement.Position.X < -6.9f, 12f));
    }

    private static string CrowdRun(int seed)
    {
        using var engine = new Engine();
        var mesh = NavMeshBaker.Build(new NavLabMaze().ToBuildInput());
        new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = mesh);
        // One generator gives the start points and then the destinations, so the order of the
        // draws is part of the result: adding or moving a draw changes the whole run.
        var rng = new RandomSource(seed);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("W" + i);
            o.Placement.Position = NavLabMaze.RandomPoint(mesh, rng);
            agents.Add(o.AddComponent<NavAgent>());
        }
        for (int frame = 0; frame < 400; frame++)
        {
            // New destinations come at frames 0, 100, 200 and 300, so agents are often turned
            // round in mid-walk.
            if (frame % 100 == 0)
                foreach (var a in agents) a.SetDestination(NavLabMaze.RandomPoint(mesh, rng));
            engine.Frame(1f / 60f);
        }
        return string.Join(";", agents.Select(a => $"{a.Placement.Position}/{a.Placement.Rotation}"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_crowd_run()
    {
        Assert.Equal(CrowdRun(21), CrowdRun(21));
        // Guards against a run that ignores its seed, which would pass the equality check too.
        Assert.NotEqual(CrowdRun(21), CrowdRun(22));
    }
}
