using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// What a navigation bake starts from: the world geometry agents can stand on or bump into, as
/// triangles in world space, and the size and abilities of the agent the mesh is baked for.
/// Faces count from either side, so meshes of either winding bake alike.
/// </summary>
public sealed class NavMeshBuildInput
{
    private readonly List<Vector3> vertices = new();
    private readonly List<int> indices = new();

    /// <summary>World-space vertices of every triangle added so far.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Runs of triangles that close a convex solid (first triangle, count).</summary>
    internal readonly List<(int First, int Count)> Solids = new();

    /// <summary>Radius of the agent body; walkable space is shrunk by it so agents keep off walls.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Head room an agent needs; lower gaps (under a table, a low ceiling) are not walkable.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest walkable surface, in degrees from level.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest ledge an agent steps up or down without a ramp.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Width of one grid cell of the bake. Finer follows the geometry closer and costs more.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>
    /// Adds triangles given by vertices and index triples, moved by an optional placement matrix.
    /// Mark a closed convex shape (a box, a convex hull) <paramref name="solid"/>: the bake then
    /// fills it from its lowest to its highest face, so nothing counts as floor inside it.
    /// </summary>
    public void AddTriangles(ReadOnlySpan<Vector3> triangleVertices, ReadOnlySpan<int> triangleIndices, Matrix4x4? transform = null, bool solid = false)
    {
        int firstTriangle = TriangleCount;
        if (triangleIndices.Length % 3 != 0)
        {
            Log.Warn($"Navigation bake input: {triangleIndices.Length} indices is not a whole number of triangles; the last {triangleIndices.Length % 3} are ignored.");
        }
        int baseIndex = vertices.Count;
        var m = transform ?? Matrix4x4.Identity;
        foreach (var v in triangleVertices) vertices.Add(Vector3.Transform(v, m));
        int whole = triangleIndices.Length - triangleIndices.Length % 3;
        for (int i = 0; i < whole; i += 3)
        {
            int a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            if ((uint)a >= (uint)triangleVertices.Length || (uint)b >= (uint)triangleVertices.Length || (uint)c >= (uint)triangleVertices.Length)
            {
                Log.Warn($"Navigation bake input: triangle {i / 3} refers to a vertex outside the {triangleVertices.Length} given; skipped.");
                continue;
            }
            indices.Add(baseIndex + a);
            indices.Add(baseIndex + b);
            indices.Add(baseIndex + c);
        }
        if (solid && TriangleCount > firstTriangle) Solids.Add((firstTriangle, TriangleCount - firstTriangle));
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        int i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
    }

    /// <summary>Adds a solid box: floors, walls, platforms, and (tilted) ramps.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var h = Vector3.Abs(size) * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            corners[i] = centre + Vector3.Transform(local, rotation);
        }
        AddTriangles(corners, BoxIndices, solid: true);
    }

    public void AddBox(Vector3 centre, Vector3 size) => AddBox(centre, size, Quaternion.Identity);

    /// <summary>
    /// Adds a ramp as a tilted slab: it rises by <paramref name="rise"/> over the horizontal
    /// <paramref name="run"/> along the yaw direction (degrees about up; 0 climbs toward +z),
    /// starting at <paramref name="foot"/> (the middle of its low edge, on its top surface).
    /// </summary>
    public void AddRamp(Vector3 foot, float run, float rise, float width, float yawDegrees, float thickness = 0.2f)
    {
        var (centre, size, rotation) = RampBox(foot, run, rise, width, yawDegrees, thickness);
        AddBox(centre, size, rotation);
    }

    /// <summary>The tilted box of a ramp laid out as in <see cref="AddRamp"/> (for colliders and renderers too).</summary>
    public static (Vector3 Centre, Vector3 Size, Quaternion Rotation) RampBox(Vector3 foot, float run, float rise, float width, float yawDegrees, float thickness = 0.2f)
    {
        float length = MathF.Sqrt(run * run + rise * rise);
        float pitch = -MathF.Atan2(rise, run) * MathX.Rad2Deg; // pitching "up" is a negative turn about right
        var rotation = Rotations.FromEuler(pitch, yawDegrees, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var centre = foot + along * (length * 0.5f) - up * (thickness * 0.5f);
        return (centre, new Vector3(width, thickness, length), rotation);
    }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        Solids.Clear();
    }

    // Corner i has x from bit 0, y from bit 1, z from bit 2; faces wound outward.
    private static readonly int[] BoxIndices =
    {
        0, 4, 6, 0, 6, 2, // -x
        1, 3, 7, 1, 7, 5, // +x
        0, 1, 5, 0, 5, 4, // -y
        2, 6, 7, 2, 7, 3, // +y
        0, 2, 3, 0, 3, 1, // -z
        4, 5, 7, 4, 7, 6, // +z
    };
}
