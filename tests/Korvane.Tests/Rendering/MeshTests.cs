/*
 * Verifies the geometry of the built-in primitives, of meshes merged by MeshBuilder and of the
 * checks in the Mesh constructor, plus how a renderer gets a material of its own. SignedVolume and
 * OpenEdges carry most of the weight: the first exposes inverted winding, the second exposes
 * holes, and both are applied to primitives and to combined meshes. Triangles face where cross(b -
 * a, c - a) points, and all the face checks here assume that order.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Rendering;

public class MeshTests
{
    /// <summary>Signed volume by the divergence theorem: positive only when every face points out.</summary>
    private static float SignedVolume(Mesh mesh)
    {
        // Each triangle adds the signed volume of the tetrahedron it forms with the origin. For a
        // closed mesh the parts outside cancel, so the result does not depend on where the mesh
        // stands, which lets the combined mesh be measured after it is moved.
        float volume = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            volume += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]])) / 6f;
        return volume;
    }

    /// <summary>Edges by position; a closed surface uses each one exactly twice, once in each direction.</summary>
    private static List<string> OpenEdges(Mesh mesh)
    {
        // Corners are matched on a grid of 0.0001 units rather than by index, because vertices at
        // one position may be split to carry different normals and would otherwise look like a
        // gap.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var count = new Dictionary<((int, int, int), (int, int, int)), int>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        for (int e = 0; e < 3; e++)
        {
            var from = Key(v[idx[i + e]]);
            var to = Key(v[idx[i + (e + 1) % 3]]);
            // An edge whose ends share a position has no length and no neighbour to pair with, so
            // it is left out of the count.
            if (from == to) continue;
            count[(from, to)] = count.GetValueOrDefault((from, to)) + 1;
        }
        // An edge is open when its reverse was not used equally often; a missing reverse counts as
        // 0. A to B once and B to A once passes, while A to B twice with no way back is reported.
        return count.Where(kv => count.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) != kv.Value)
            .Select(kv => kv.Key.ToString()).ToList();
    }

    /// <summary>
    /// Expected volumes are those of the exact solids with radius 0.5: the sphere is 4/3 π 0.125 =
    /// 0.5236, and the capsule is that sphere plus a cylinder 1 long, 0.5236 + 0.7854 = 1.3090.
    /// Plane is absent because it is an open sheet and would fail the edge check.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f, 0.5236f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f, 1.5708f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f, 1.3090f)]
    [InlineData(PrimitiveShape.Ramp, 1f, 1f, 1f, 0.5f)]
    public void Closed_primitives_have_their_size_face_outwards_and_leave_no_gaps(PrimitiveShape shape, float x, float y, float z, float volume)
    {
        var mesh = PrimitiveMesh.Get(shape);

        var size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.Equal(x, size.X, 4);
        Assert.Equal(y, size.Y, 4);
        Assert.Equal(z, size.Z, 4);
        Assert.True(mesh.BoundsCentre.Length() < 1e-4f, $"centred at {mesh.BoundsCentre}");
        // Faceted curves hold a little less than the true solid.
        Assert.InRange(SignedVolume(mesh), volume * 0.85f, volume * 1.001f);
        Assert.Empty(OpenEdges(mesh));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Ramp)]
    public void Vertex_normals_are_unit_length_and_lean_the_way_their_triangles_face(PrimitiveShape shape)
    {
        var mesh = PrimitiveMesh.Get(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The cross product is left unnormalised, since its length is twice the area and zero
            // exposes a collapsed triangle. Below, a dot product above zero is enough, because
            // smooth normals on curved shapes tilt away from the flat face.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(face.LengthSquared() > 0f, $"triangle {i / 3} of {shape} has no area");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[idx[i + k]].Length(), 3);
                Assert.True(Vector3.Dot(n[idx[i + k]], face) > 0f, $"triangle {i / 3} of {shape} faces against its normals");
            }
        }
    }

    [Fact]
    public void The_plane_is_ten_metres_square_facing_up_and_each_primitive_is_built_once()
    {
        var plane = PrimitiveMesh.Plane;
        Assert.Equal(new Vector3(10, 0, 10), plane.BoundsMax - plane.BoundsMin);
        Assert.All(plane.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.Same(PrimitiveMesh.Box, PrimitiveMesh.Get(PrimitiveShape.Box));
    }

    [Fact]
    public void The_ramp_rises_towards_plus_z()
    {
        var ramp = PrimitiveMesh.Ramp;
        var top = ramp.Vertices.ToArray().Where(p => p.Y > 0.4f).ToArray();
        // Assert.All passes on an empty list, so without this line a ramp with no high vertices
        // would go unnoticed.
        Assert.NotEmpty(top);
        Assert.All(top, p => Assert.Equal(0.5f, p.Z));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 0.5f, -2f)]
    public void Combined_meshes_keep_facing_outwards_even_through_a_mirroring_placement(float sx, float sy, float sz)
    {
        // The order is scale, then turn, then move. An odd number of negative factors mirrors the
        // box and reverses its winding, so the builder has to turn those triangles round again.
        var place = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0f) * Matrix4x4.CreateTranslation(5, 1, -3);
        var combined = new MeshBuilder()
            .Add(PrimitiveMesh.Box, place, Colour.Red)
            .Add(PrimitiveMesh.Ramp, Matrix4x4.CreateTranslation(-4, 0, 0))
            .Build("props");

        // Turning and moving keep volume, so the box holds |sx sy sz| and the ramp adds 0.5. For
        // (3, 0.5, -2) that is 3.5; a box left inside out would give -3 + 0.5 = -2.5.
        float expected = MathF.Abs(sx * sy * sz) + 0.5f;
        Assert.Equal(expected, SignedVolume(combined), 3);
        Assert.Empty(OpenEdges(combined));
        Assert.True(combined.HasColours);
        // Vertices keep the order of the Add calls, so the first belongs to the red box and the
        // last to the ramp, which was added without a colour and gets white.
        Assert.Equal(Colour.Red, combined.Colours[0]);
        Assert.Equal(Colour.White, combined.Colours[combined.VertexCount - 1]);
        // Normals stay at right angles to stretched faces.
        var v = combined.Vertices;
        var idx = combined.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]));
            // Box and ramp have flat faces, so the normal must match the face exactly. A result of
            // 1 needs both the right direction and unit length after scaling.
            Assert.Equal(1f, Vector3.Dot(face, combined.Normals[idx[i]]), 3);
        }
    }

    /// <summary>
    /// Each case pairs a fragment of the expected message with a delegate, so that the constructor
    /// throws inside the assertion and not while the data is being listed. With three vertices the
    /// valid indices are 0 to 2, and the last two cases step just past either end.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadMeshes => new()
    {
        { "normals", () => new Mesh("m", new Vector3[3], new Vector3[2], new[] { 0, 1, 2 }) },
        { "colours", () => new Mesh("m", new Vector3[3], new Vector3[3], new[] { 0, 1, 2 }, new Colour[1]) },
        { "whole triangles", () => new Mesh("m", new Vector3[3], new Vector3[3], new[] { 0, 1 }) },
        { "vertex 3", () => new Mesh("m", new Vector3[3], new Vector3[3], new[] { 0, 1, 3 }) },
        { "vertex -1", () => new Mesh("m", new Vector3[3], new Vector3[3], new[] { 0, 1, -1 }) },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_with_inconsistent_data_is_refused_when_built(string complaint, Func<Mesh> build)
    {
        // Assert.Throws wants this exact type; an exception derived from ArgumentException would
        // fail the test.
        var error = Assert.Throws<ArgumentException>(build);
        Assert.Contains(complaint, error.Message);
    }

    [Fact]
    public void A_renderer_made_its_own_material_leaves_the_shared_one_alone()
    {
        using var engine = new Engine();
        var shared = new Material("shared", Colour.Blue);
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.Material = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.Material = shared);

        // Reading OwnMaterial gives this renderer a separate material and installs it as its
        // Material, so the change stays off the shared one. Later reads return the same instance,
        // as the last assertion shows.
        a.OwnMaterial.BaseColour = Colour.Red;

        Assert.Equal(Colour.Blue, shared.BaseColour);
        Assert.Same(shared, b.Material);
        Assert.Equal(Colour.Red, a.Material!.BaseColour);
        Assert.Same(a.OwnMaterial, a.Material);
    }
}
