/*
 * Bakes small levels of floors, boxes, ramps and slabs into navigation meshes and queries the
 * meshes directly, without agents. The helper methods each build one kind of obstacle from a
 * single measure, so a test can place it on either side of a limit. Positions, edges and paths
 * asked of the mesh then show where the bake put walkable floor. Agent size and cell size are
 * settings of the build input, and bad values there are logged while the bake goes on.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Navigation;

public class BakeTests : EngineTest
{
    /// <summary>
    /// Lies on the -x side of each obstacle, while the goals lie at x = 8, so a path has to cross
    /// the obstacle to arrive.
    /// </summary>
    private static readonly Vector3 Start = new(-8f, 0f, 0f);

    /// <summary>A 1.2 m platform (x from 6 to 10) reached by a ramp of the given slope climbing toward +x.</summary>
    private static NavMeshBuildInput RampTo(float degrees)
    {
        var input = Levels.Floor(30f, 10f);
        input.AddBox(new Vector3(8f, 0.6f, 0f), new Vector3(4f, 1.2f, 10f));
        // The length on the ground follows from the fixed rise: about 2.08 m at 30° and 0.69 m at
        // 60°. Starting the ramp at 6 - run makes its top meet the platform's edge at any slope.
        float run = 1.2f / MathF.Tan(degrees * MathX.Deg2Rad);
        input.AddRamp(new Vector3(6f - run, 0f, 0f), run, 1.2f, 3f, yawDegrees: 90f);
        return input;
    }

    /// <summary>A raised floor from x = 0 on, its edge a single step of the given height.</summary>
    private static NavMeshBuildInput Step(float height)
    {
        var input = Levels.Floor(30f, 10f);
        // Centring the box at half its height rests it on the floor with its top at the wanted
        // height.
        input.AddBox(new Vector3(7.5f, height * 0.5f, 0f), new Vector3(15f, height, 10f));
        return input;
    }

    /// <summary>A slab over the whole width of the level (x from -2 to 2) with the given head room under it.</summary>
    private static NavMeshBuildInput Ceiling(float clearance)
    {
        var input = Levels.Floor(30f, 10f);
        // The slab is 0.2 m thick, so raising its centre by 0.1 puts the underside exactly at the
        // clearance. Its 12 m depth overhangs the 10 m floor, leaving no way round.
        input.AddBox(new Vector3(0f, clearance + 0.1f, 0f), new Vector3(4f, 0.2f, 12f));
        return input;
    }

    /// <summary>
    /// The rows bracket each limit: slopes between 44° and 50°, steps between 0.3 and 0.5 m, head
    /// room between 1.5 and 2.2 m. Levels are given as functions so that each is built inside its
    /// own test.
    /// </summary>
    public static TheoryData<string, Func<NavMeshBuildInput>, Vector3, bool> Reachability => new()
    {
        { "ramp of 30°", () => RampTo(30f), new Vector3(8f, 1.2f, 0f), true },
        { "ramp of 44°", () => RampTo(44f), new Vector3(8f, 1.2f, 0f), true },
        { "ramp of 50°", () => RampTo(50f), new Vector3(8f, 1.2f, 0f), false },
        { "ramp of 60°", () => RampTo(60f), new Vector3(8f, 1.2f, 0f), false },
        { "step of 0.3 m", () => Step(0.3f), new Vector3(8f, 0.3f, 0f), true },
        { "step of 0.5 m", () => Step(0.5f), new Vector3(8f, 0.5f, 0f), false },
        { "2.2 m under a slab", () => Ceiling(2.2f), new Vector3(8f, 0f, 0f), true },
        { "1.5 m under a slab", () => Ceiling(1.5f), new Vector3(8f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Reachability))]
    public void Slopes_steps_and_head_room_decide_what_an_agent_reaches(string feature, Func<NavMeshBuildInput> level, Vector3 goal, bool reachable)
    {
        var mesh = Levels.Bake(level());
        var path = new NavPath();

        // An unreachable goal still returns true, with a path toward it; only the Partial status
        // tells the two apart. Callers must check the status as well.
        Assert.True(mesh.CalculatePath(Start, goal, path), feature);

        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        if (reachable) Assert.True(Vector3.Distance(end, goal) < 0.2f, $"{feature}: ends at {end}");
        else Assert.True(Vector3.Distance(end, goal) > 1f, $"{feature}: ends at {end}");
    }

    [Fact]
    public void A_ramp_surface_is_followed_in_height()
    {
        var mesh = Levels.Bake(RampTo(30f));
        float run = 1.2f / MathF.Tan(30f * MathX.Deg2Rad);
        float midX = 6f - run * 0.5f;

        Assert.True(mesh.SamplePosition(new Vector3(midX, 1f, 0f), 1f, out var hit));

        // Halfway along the ramp the surface is at half the 1.2 m rise.
        Assert.Equal(0.6f, hit.Position.Y, 0.05f);
    }

    [Fact]
    public void Low_ceiling_leaves_no_floor_under_it_and_high_one_does()
    {
        var low = Levels.Bake(Ceiling(1.5f));
        var high = Levels.Bake(Ceiling(2.2f));

        // The slab reaches 2 m either way in x, so a 0.5 m search from the middle cannot find the
        // open floor beyond it.
        Assert.False(low.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _));
        Assert.True(high.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out var under));
        Assert.Equal(0f, under.Position.Y, 0.01f);
    }

    [Fact]
    public void Walkable_space_keeps_the_agent_radius_from_walls()
    {
        var input = Levels.WallAcross();
        var mesh = Levels.Bake(input);
        const float face = -0.15f; // the wall's -x face

        // Asked from just outside the wall, the mesh must answer with a point at least one agent
        // radius away.
        Assert.True(mesh.SamplePosition(new Vector3(face - 0.01f, 0f, 0f), 2f, out var nearest));
        Assert.True(face - nearest.Position.X >= input.AgentRadius, $"nearest walkable point {nearest.Position}");

        Assert.True(mesh.FindClosestEdge(new Vector3(-3f, 0f, 0f), out var edge));
        Assert.Equal(new Vector3(-1f, 0f, 0f), edge.Normal);
        // The edge may lie up to two cells further from the wall than the radius demands, since
        // the bake works in whole cells, but never nearer. The normal checked above points away
        // from the wall, back to the walkable side.
        Assert.InRange(edge.Position.X, face - input.AgentRadius - 2 * input.CellSize, face - input.AgentRadius);
        Assert.Equal(MathF.Abs(-3f - edge.Position.X), edge.Distance, 0.01f);
    }

    [Fact]
    public void A_solid_box_has_no_floor_inside_it()
    {
        var input = Levels.Floor();
        input.AddBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var mesh = Levels.Bake(input);

        // The search starts deep inside the box, about 2 m from its sides and top, so any hit
        // within 0.6 m would be floor left inside the solid.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0.05f, 0f), 0.6f, out _));
        Assert.True(mesh.SamplePosition(new Vector3(0f, 2.1f, 0f), 0.5f, out var top));
        Assert.Equal(2f, top.Position.Y, 0.01f);
        Assert.Equal(2, mesh.IslandCount); // the floor round it, and the top
    }

    [Fact]
    public void A_bridge_leaves_the_floor_under_it_walkable_and_is_walkable_itself()
    {
        var maze = new NavLabMaze();
        var mesh = Levels.Bake(maze.ToBuildInput());

        // Both queries share x and z and differ only in height, so the mesh must hold two floors
        // one above the other there.
        Assert.True(mesh.SamplePosition(maze.UnderBridge + new Vector3(0f, 0.1f, 0f), 0.5f, out var below));
        Assert.Equal(0f, below.Position.Y, 0.01f);
        Assert.True(mesh.SamplePosition(maze.UnderBridge + new Vector3(0f, NavLabMaze.DeckHeight + 0.1f, 0f), 0.5f, out var on));
        Assert.Equal(NavLabMaze.DeckHeight, on.Position.Y, 0.01f);
    }

    [Fact]
    public void Bad_geometry_and_settings_are_logged_and_the_rest_is_baked()
    {
        var input = Levels.Floor();
        input.AddTriangle(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, Vector3.UnitZ);
        // Index 7 points past the two vertices supplied, which gives the "outside the 2 given"
        // message.
        input.AddTriangles(new[] { Vector3.Zero, Vector3.UnitX }, new[] { 0, 1, 7 });
        input.CellSize = -1f;
        input.AgentHeight = float.PositiveInfinity;

        var mesh = NavMeshBaker.Build(input);

        Assert.Contains(Logged, l => l.Contains("outside the 2 given"));
        Assert.Contains(Logged, l => l.Contains("non-finite"));
        Assert.Contains(Logged, l => l.Contains("cell size -1"));
        Assert.Contains(Logged, l => l.Contains("agent height"));
        // The refused cell size of -1 leaves 0.25 in force, and the good floor is still baked.
        Assert.Equal(0.25f, mesh.CellSize);
        Assert.True(mesh.SamplePosition(Vector3.Zero, 0.5f, out _));
    }

    [Fact]
    public void No_geometry_gives_an_empty_mesh_that_answers_no()
    {
        // Empty input gives a usable mesh and not null, so callers can query it and simply get
        // false, even with a 100 m search.
        var mesh = NavMeshBaker.Build(new NavMeshBuildInput());

        Assert.Contains(Logged, l => l.Contains("no geometry"));
        Assert.Equal(0, mesh.CellCount);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavPath()));
    }
}
