/*
 * Queries baked meshes directly, with no agents and no frames. Each test bakes a small level or
 * the lab maze, lets CalculatePath fill a NavPath, and checks its status, corners and length
 * against figures worked out from the level's geometry. Where walls matter, the legs are checked
 * again with Raycast, which has a test of its own. The last two tests draw their points from
 * seeded generators, so a failure can be repeated.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Navigation;

public class PathTests : EngineTest
{
    private static float Level(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Every leg of a path stays on walkable ground.</summary>
    private static void AssertLegsWalkable(NavigationMesh mesh, NavPath path)
    {
        // Raycast returns true when something blocks the leg. A path with fewer than two corners
        // has no legs and passes unchecked, so callers assert a complete status first.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(mesh.Raycast(path.GetCorner(i - 1), path.GetCorner(i), out var hit), $"leg {i} blocked at {hit.Position}");
    }

    [Fact]
    public void Path_in_the_open_is_one_straight_leg()
    {
        var mesh = Levels.Bake(Levels.Floor());
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(-7f, 0f, -6f), new Vector3(8f, 0f, 5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector3.Distance(new Vector3(-7f, 0f, -6f), new Vector3(8f, 0f, 5f)), path.Length, 0.01f);
    }

    [Fact]
    public void Path_round_a_wall_hugs_its_end_instead_of_a_detour()
    {
        var input = Levels.WallAcross();
        var mesh = Levels.Bake(input);
        // Both ends face the middle of the wall, so the ways round z = 6 and z = -6 are equally
        // long and the checks below hold for either.
        var from = new Vector3(-4f, 0f, 0f);
        var to = new Vector3(4f, 0f, 0f);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertLegsWalkable(mesh, path);
        // Round the wall end at z = ±6, kept off it by the radius plus up to a cell and a half of grid:
        // legs of about √(3.8² + 6.5²) each side and a short stretch along the end.
        Assert.InRange(path.Length, 15f, 17f);
        // Going round by way of the floor's edge instead would be longer than 20 m.
        Assert.True(path.Length < 2f * MathF.Sqrt(16f + 9.5f * 9.5f) - 3f);
        // The start, the goal, and one or two corners round the wall's 0.3 m thick end.
        Assert.InRange(path.CornerCount, 3, 4);
        Assert.True(Level(from, to) < path.Length);
    }

    [Fact]
    public void No_way_to_an_island_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var mesh = Levels.Bake(Levels.TwoIslands());
        var path = new NavPath();

        // The call returns true for a partial path as well; only the status tells that the goal
        // was not reached.
        Assert.True(mesh.CalculatePath(new Vector3(-8f, 0f, 1f), new Vector3(6f, 0f, 1f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // The near island ends at x = -2, eroded by the radius.
        Assert.InRange(end.X, -2.75f, -2.3f);
        // The goal is straight across the gap at z = 1, so the closest point on the near island
        // has the same z.
        Assert.Equal(1f, end.Z, 0.15f);
    }

    [Fact]
    public void Ends_off_the_mesh_give_no_path()
    {
        var mesh = Levels.Bake(Levels.Floor());
        var path = new NavPath();

        Assert.False(mesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 60f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // Here the start is off the mesh, 30 m above the floor, and the goal is on it.
        Assert.False(mesh.CalculatePath(new Vector3(0f, 30f, 0f), Vector3.Zero, path));
    }

    [Fact]
    public void Path_climbs_the_ramp_and_crosses_the_bridge_to_the_far_deck()
    {
        var maze = new NavLabMaze();
        var mesh = Levels.Bake(maze.ToBuildInput());
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(-17f, 0f, -17f), maze.DeckA, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertLegsWalkable(mesh, path);
        // The last corner's height shows that the path ends up on the deck and not at ground
        // level.
        Assert.Equal(NavLabMaze.DeckHeight, path.GetCorner(path.CornerCount - 1).Y, 0.01f);
        // Deck A is only reached over deck B, so the path goes up the ramp at the far +x side.
        float mostEast = float.MinValue;
        for (int i = 0; i < path.CornerCount; i++) mostEast = MathF.Max(mostEast, path.GetCorner(i).X);
        Assert.True(mostEast > 10f, $"the path never reaches the ramp (east-most corner at x = {mostEast})");
    }

    [Fact]
    public void Path_under_the_bridge_stays_on_the_ground()
    {
        var maze = new NavLabMaze();
        var mesh = Levels.Bake(maze.ToBuildInput());
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(-12.5f, 0f, 16f), new Vector3(2.5f, 0f, 16f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Two corners mean one straight leg, so the bridge does not force a detour on the ground.
        Assert.Equal(2, path.CornerCount);
        Assert.All(Enumerable.Range(0, path.CornerCount), i => Assert.Equal(0f, path.GetCorner(i).Y, 0.01f));
    }

    [Fact]
    public void Raycast_stops_at_the_wall_and_passes_in_the_open()
    {
        var mesh = Levels.Bake(Levels.WallAcross());

        Assert.True(mesh.Raycast(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), out var hit));
        Assert.Equal(new Vector3(-1f, 0f, 0f), hit.Normal);
        // The wall's face is at x = -0.15, but the mesh stops short of it by the bake radius and
        // some grid rounding, so the ray ends 0.35 to 0.75 m before the face.
        Assert.InRange(hit.Position.X, -0.9f, -0.5f);
        // The ray starts at x = -4 and runs along +x, so a hit at x = -0.7 would be 3.3 m away.
        Assert.Equal(hit.Position.X + 4f, hit.Distance, 0.01f);

        Assert.False(mesh.Raycast(new Vector3(-4f, 0f, 8f), new Vector3(4f, 0f, 8f), out var clear));
        // With nothing in the way, the position is still filled in, with the ray's end.
        Assert.Equal(4f, clear.Position.X, 0.01f);
    }

    [Fact]
    public void Same_queries_on_a_fresh_bake_give_the_same_paths()
    {
        string Run()
        {
            var mesh = Levels.Bake(new NavLabMaze(seed: 3).ToBuildInput());
            var rng = new RandomSource(42);
            var path = new NavPath();
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < 40; i++)
            {
                mesh.CalculatePath(NavLabMaze.RandomPoint(mesh, rng), NavLabMaze.RandomPoint(mesh, rng), path);
                for (int c = 0; c < path.CornerCount; c++) text.Append(path.GetCorner(c)).Append(';');
                // Closes each path, so an empty one still leaves a mark and a corner that moved
                // from one path to the next would change the text.
                text.Append('|');
            }
            return text.ToString();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Maze_paths_are_complete_and_walkable()
    {
        var mesh = Levels.Bake(new NavLabMaze().ToBuildInput());
        var rng = new RandomSource(9);
        var path = new NavPath();
        // The island of the cell halfway through the mesh's cell list is taken as the main one,
        // and only pairs with both points on it are tested.
        var main = mesh.Island[mesh.CellCount / 2];
        int checkedPaths = 0;
        while (checkedPaths < 60)
        {
            var a = NavLabMaze.RandomPoint(mesh, rng);
            var b = NavLabMaze.RandomPoint(mesh, rng);
            mesh.SamplePosition(a, 0.1f, out var ha);
            mesh.SamplePosition(b, 0.1f, out var hb);
            // A pair on different islands could only give a partial path and would fail the status
            // check, so it is skipped without being counted and another is drawn.
            if (mesh.Island[ha.Cell] != main || mesh.Island[hb.Cell] != main) continue;
            Assert.True(mesh.CalculatePath(a, b, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            AssertLegsWalkable(mesh, path);
            // No path can be shorter than the straight line between its ends; the 0.01 m allows
            // for rounding.
            Assert.True(path.Length >= Vector3.Distance(a, b) - 0.01f);
            checkedPaths++;
        }
    }
}
