using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, optional colours per vertex and indices, three per
/// triangle. A triangle is wound so that the right-hand rule over its corners, cross(b − a, c − a),
/// points out of its front face; the renderer culls the back. A mesh never changes once built,
/// so a backend uploads it once.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] vertices;
    private readonly Vector3[] normals;
    private readonly Colour[]? colours;
    private readonly int[] indices;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Colour[]? colours = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (colours is not null && colours.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {colours.Length} colours for {vertices.Length} vertices.", nameof(colours));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not whole triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}' refers to vertex {i} of {vertices.Length}.", nameof(indices));

        Name = name ?? "Mesh";
        this.vertices = vertices;
        this.normals = normals;
        this.colours = colours;
        this.indices = indices;
        (BoundsMin, BoundsMax) = Extent(vertices);
        BoundsCentre = (BoundsMin + BoundsMax) * 0.5f;
        float radiusSq = 0f;
        foreach (var v in vertices) radiusSq = MathF.Max(radiusSq, Vector3.DistanceSquared(v, BoundsCentre));
        BoundsRadius = MathF.Sqrt(radiusSq);
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Colours per vertex (multiplied with the material's base colour); empty when the mesh has none.</summary>
    public ReadOnlySpan<Colour> Colours => colours;

    public bool HasColours => colours is not null;
    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Local-space box around every vertex.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Local-space sphere around every vertex (centred on the box), for culling.</summary>
    public Vector3 BoundsCentre { get; }
    public float BoundsRadius { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static (Vector3, Vector3) Extent(Vector3[] points)
    {
        if (points.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

/// <summary>
/// Puts meshes together: primitives placed by a matrix and coloured per vertex, so a level's
/// static props become one mesh and one draw.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Colour> colours = new();
    private readonly List<int> indices = new();
    private bool anyColour;

    public int VertexCount => vertices.Count;

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, tinted by <paramref name="colour"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Colour? colour = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int first = vertices.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var tint = colour ?? Colour.White;
        anyColour |= colour is not null || mesh.HasColours;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            colours.Add(mesh.HasColours ? mesh.Colours[i] * tint : tint);
        }
        // A mirroring transform turns the triangles inside out; swap two corners to keep them facing out.
        bool mirrored = transform.GetDeterminant() < 0f;
        var source = mesh.Indices;
        for (int i = 0; i < source.Length; i += 3)
        {
            indices.Add(first + source[i]);
            indices.Add(first + (mirrored ? source[i + 2] : source[i + 1]));
            indices.Add(first + (mirrored ? source[i + 1] : source[i + 2]));
        }
        return this;
    }

    /// <summary>Adds one flat triangle, wound so that it faces along <paramref name="normal"/>.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Colour? colour = null)
    {
        int first = vertices.Count;
        var n = Vector3.Normalize(normal);
        var tint = colour ?? Colour.White;
        anyColour |= colour is not null;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) (b, c) = (c, b);
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        for (int i = 0; i < 3; i++) { normals.Add(n); colours.Add(tint); indices.Add(first + i); }
        return this;
    }

    /// <summary>Adds a flat four-cornered face (corners in order round its edge), facing along <paramref name="normal"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Colour? colour = null)
    {
        int first = vertices.Count;
        var n = Vector3.Normalize(normal);
        var tint = colour ?? Colour.White;
        anyColour |= colour is not null;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int i = 0; i < 4; i++) { normals.Add(n); colours.Add(tint); }
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f;
        int second = flip ? 2 : 1, third = flip ? 1 : 2;
        indices.Add(first); indices.Add(first + second); indices.Add(first + third);
        indices.Add(first); indices.Add(first + second + 1); indices.Add(first + third + 1);
        return this;
    }

    /// <summary>Adds a vertex with its own normal and returns its index, for smooth surfaces.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Colour? colour = null)
    {
        vertices.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        colours.Add(colour ?? Colour.White);
        anyColour |= colour is not null;
        return vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle of vertices added before, wound to face away from <paramref name="inside"/>
    /// (a point within the closed surface).
    /// </summary>
    public void AddTriangle(int a, int b, int c, Vector3 inside)
    {
        var pa = vertices[a];
        var outward = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var centre = (pa + vertices[b] + vertices[c]) / 3f;
        if (Vector3.Dot(outward, centre - inside) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public Mesh Build(string name) =>
        new(name, vertices.ToArray(), normals.ToArray(), indices.ToArray(), anyColour ? colours.ToArray() : null);
}
