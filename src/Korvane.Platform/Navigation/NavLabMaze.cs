using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The lab level: a 40 × 40 m walled maze (8 × 8 rooms, seeded, with some loops knocked through)
/// and, along its far side, two 2.5 m decks joined by a bridge that ground agents walk under, the
/// second deck reached by a ramp. The physics lab scene, the navigation tests and the bench all
/// build it from here, so its boxes are listed for colliders and renderers as well as baked.
/// </summary>
public sealed class NavLabMaze
{
    public const float Half = 20f;
    public const float WallHeight = 2f;
    public const float WallThickness = 0.3f;
    public const float DeckHeight = 2.5f;
    public const int Columns = 8, Rows = 8;
    public const float MazeTop = 12f; // the maze fills z from -20 to here; the decks lie beyond

    public enum Part { Ground, Wall, Deck, Bridge, Ramp }

    /// <summary>One solid box of the level.</summary>
    public readonly record struct Box(Vector3 Centre, Vector3 Size, Quaternion Rotation, Part Kind);

    private readonly List<Box> boxes = new();

    public IReadOnlyList<Box> Boxes => boxes;

    /// <summary>The middle of the ramp's foot, on the ground.</summary>
    public Vector3 RampFoot { get; } = new(18f, 0f, 16f);

    /// <summary>Points on each level: the ground under the bridge, deck A (only reached over the bridge) and deck B.</summary>
    public Vector3 UnderBridge { get; } = new(-5f, 0f, 16f);
    public Vector3 DeckA { get; } = new(-17.5f, DeckHeight, 16f);
    public Vector3 DeckB { get; } = new(7.5f, DeckHeight, 16f);

    public NavLabMaze(int seed = 7)
    {
        var rng = new RandomSource(seed);
        boxes.Add(new Box(new Vector3(0f, -0.25f, 0f), new Vector3(2 * Half, 0.5f, 2 * Half), Quaternion.Identity, Part.Ground));

        // Outer walls.
        float t = WallThickness, h = WallHeight, wy = h * 0.5f;
        AddWall(new Vector3(0f, wy, -Half), new Vector3(2 * Half + t, h, t));
        AddWall(new Vector3(0f, wy, Half), new Vector3(2 * Half + t, h, t));
        AddWall(new Vector3(-Half, wy, 0f), new Vector3(t, h, 2 * Half + t));
        AddWall(new Vector3(Half, wy, 0f), new Vector3(t, h, 2 * Half + t));

        BuildMaze(rng);

        // The wall between the maze and the decks, open into rooms 1, 3 and 7 of the top row.
        float roomW = 2 * Half / Columns;
        for (int c = 0; c < Columns; c++)
        {
            if (c is 1 or 3 or 7) continue;
            float x = -Half + (c + 0.5f) * roomW;
            AddWall(new Vector3(x, wy, MazeTop), new Vector3(roomW + t, h, t));
        }

        // Decks, bridge and ramp.
        float deckDepth = Half - MazeTop - t * 0.5f;
        float deckZ = MazeTop + t * 0.5f + deckDepth * 0.5f;
        boxes.Add(new Box(new Vector3(-17.5f, DeckHeight * 0.5f, deckZ), new Vector3(5f, DeckHeight, deckDepth), Quaternion.Identity, Part.Deck));
        boxes.Add(new Box(new Vector3(7.5f, DeckHeight * 0.5f, deckZ), new Vector3(5f, DeckHeight, deckDepth), Quaternion.Identity, Part.Deck));
        boxes.Add(new Box(new Vector3(-5f, DeckHeight - 0.1f, 16f), new Vector3(20f, 0.2f, 2f), Quaternion.Identity, Part.Bridge));
        AddRamp(RampFoot, run: 8f, rise: DeckHeight, width: 6f, yawDegrees: -90f);
    }

    /// <summary>Every box of the level as bake geometry, with the usual agent size.</summary>
    public NavMeshBuildInput ToBuildInput()
    {
        var input = new NavMeshBuildInput();
        foreach (var b in boxes) input.AddBox(b.Centre, b.Size, b.Rotation);
        return input;
    }

    /// <summary>A random walkable point of the mesh (a cell centre), drawn from the given sequence.</summary>
    public static Vector3 RandomPoint(NavigationMesh mesh, RandomSource rng)
    {
        if (mesh.CellCount == 0) return Vector3.Zero;
        return mesh.CellCentre(rng.Range(0, mesh.CellCount));
    }

    private void AddWall(Vector3 centre, Vector3 size) => boxes.Add(new Box(centre, size, Quaternion.Identity, Part.Wall));

    private void AddRamp(Vector3 foot, float run, float rise, float width, float yawDegrees)
    {
        var (centre, size, rotation) = NavMeshBuildInput.RampBox(foot, run, rise, width, yawDegrees);
        boxes.Add(new Box(centre, size, rotation, Part.Ramp));
    }

    /// <summary>A depth-first maze over the rooms, then about one wall in six knocked out for loops.</summary>
    private void BuildMaze(RandomSource rng)
    {
        // east[c, r]: wall between room (c, r) and (c + 1, r); north[c, r]: between (c, r) and (c, r + 1).
        var east = new bool[Columns, Rows];
        var north = new bool[Columns, Rows];
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                east[c, r] = c < Columns - 1;
                north[c, r] = r < Rows - 1;
            }
        var visited = new bool[Columns, Rows];
        var stack = new Stack<(int C, int R)>();
        stack.Push((0, 0));
        visited[0, 0] = true;
        Span<int> options = stackalloc int[4];
        while (stack.Count > 0)
        {
            var (c, r) = stack.Peek();
            int n = 0;
            if (c + 1 < Columns && !visited[c + 1, r]) options[n++] = 0;
            if (r + 1 < Rows && !visited[c, r + 1]) options[n++] = 1;
            if (c > 0 && !visited[c - 1, r]) options[n++] = 2;
            if (r > 0 && !visited[c, r - 1]) options[n++] = 3;
            if (n == 0) { stack.Pop(); continue; }
            switch (options[rng.Range(0, n)])
            {
                case 0: east[c, r] = false; visited[c + 1, r] = true; stack.Push((c + 1, r)); break;
                case 1: north[c, r] = false; visited[c, r + 1] = true; stack.Push((c, r + 1)); break;
                case 2: east[c - 1, r] = false; visited[c - 1, r] = true; stack.Push((c - 1, r)); break;
                default: north[c, r - 1] = false; visited[c, r - 1] = true; stack.Push((c, r - 1)); break;
            }
        }

        float roomW = 2 * Half / Columns, roomD = (MazeTop + Half) / Rows;
        float t = WallThickness, h = WallHeight, wy = h * 0.5f;
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                if (east[c, r] && rng.Value >= 1f / 6f)
                    AddWall(new Vector3(-Half + (c + 1) * roomW, wy, -Half + (r + 0.5f) * roomD), new Vector3(t, h, roomD + t));
                if (north[c, r] && rng.Value >= 1f / 6f)
                    AddWall(new Vector3(-Half + (c + 0.5f) * roomW, wy, -Half + (r + 1) * roomD), new Vector3(roomW + t, h, t));
            }
    }
}
