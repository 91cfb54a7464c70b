/*
 * Builds each primitive on first request and hands the same Mesh instance to later callers. Get
 * looks in Cache under a lock and runs the matching Build method when the slot is empty. The
 * flat-sided shapes give MeshBuilder a normal per face, while sphere and capsule share
 * AddCappedTube, which lays a grid of smooth-shaded vertices. None of them passes a colour, so the
 * meshes carry no vertex colours and the material's colour shows unmixed.
 */
using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The values index the mesh cache, so they must run from 0 without gaps; a new shape also needs
/// its own arm in PrimitiveMesh.Get.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Ramp }

/// <summary>
/// The shared low-poly primitives, built once each. Sizes at scale 1, centred on the origin:
/// box 1 × 1 × 1; sphere 1 across; cylinder and capsule 1 across and 2 tall (along y);
/// plane 10 × 10 in x and z, facing up; ramp a 1 × 1 × 1 wedge that rises towards +z.
/// </summary>
public static class PrimitiveMesh
{
    // Twelve sides and six rings: low-poly on purpose, and software OpenGL draws a crowd of
    // capsules half again as fast as at sixteen and ten.
    private const int Segments = 12;
    private static readonly Mesh?[] Cache = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];
    /// <summary>
    /// Held while a mesh is looked up or built, so two threads asking for the same shape at once
    /// get one instance.
    /// </summary>
    private static readonly object Gate = new();

    public static Mesh Get(PrimitiveShape shape)
    {
        lock (Gate)
        {
            return Cache[(int)shape] ??= shape switch
            {
                PrimitiveShape.Box => BuildBox(),
                PrimitiveShape.Sphere => BuildSphere(),
                PrimitiveShape.Cylinder => BuildCylinder(),
                PrimitiveShape.Capsule => BuildCapsule(),
                PrimitiveShape.Plane => BuildPlane(),
                PrimitiveShape.Ramp => BuildRamp(),
                _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
            };
        }
    }

    public static Mesh Box => Get(PrimitiveShape.Box);
    public static Mesh Sphere => Get(PrimitiveShape.Sphere);
    public static Mesh Cylinder => Get(PrimitiveShape.Cylinder);
    public static Mesh Capsule => Get(PrimitiveShape.Capsule);
    public static Mesh Plane => Get(PrimitiveShape.Plane);
    public static Mesh Ramp => Get(PrimitiveShape.Ramp);

    /// <summary>
    /// Six separate quads, 24 vertices in all: corners are not shared between faces, since each
    /// face needs its own normal there.
    /// </summary>
    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            // The other two axes in cyclic order, so u × v = n: for x they are y and z. The
            // negative face then comes out wound backwards, and AddQuad flips it to match its
            // normal.
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            foreach (var sign in new[] { 1f, -1f })
            {
                var c = n * (h * sign);
                b.AddQuad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n * sign);
            }
        }
        return b.Build("Box");
    }

    private static Mesh BuildPlane()
    {
        const float h = 5f;
        // One-sided: the corners as listed wind downwards, (10,0,0) × (10,0,10) = (0,-100,0), so
        // AddQuad swaps them to face up, and from below the plane is culled.
        return new MeshBuilder()
            .AddQuad(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), Vector3.UnitY)
            .Build("Plane");
    }

    private static Mesh BuildRamp()
    {
        const float h = 0.5f;
        var b = new MeshBuilder();
        // Three edges along x bound the wedge; the slope meets the floor at lowFront, so there is
        // no face towards -z.
        var lowFront = (L: new Vector3(-h, -h, -h), R: new Vector3(h, -h, -h));
        var highBack = (L: new Vector3(-h, h, h), R: new Vector3(h, h, h));
        var lowBack = (L: new Vector3(-h, -h, h), R: new Vector3(h, -h, h));
        b.AddQuad(lowFront.L, lowFront.R, lowBack.R, lowBack.L, -Vector3.UnitY);
        b.AddQuad(lowBack.L, lowBack.R, highBack.R, highBack.L, Vector3.UnitZ);
        // The slope rises along (0,1,1), and (0,1,-1) is at right angles to it, pointing up and
        // out.
        b.AddQuad(lowFront.L, lowFront.R, highBack.R, highBack.L, Vector3.Normalize(new Vector3(0, 1, -1)));
        b.AddTriangle(lowFront.L, lowBack.L, highBack.L, -Vector3.UnitX);
        b.AddTriangle(lowFront.R, lowBack.R, highBack.R, Vector3.UnitX);
        return b.Build("Ramp");
    }

    private static Mesh BuildSphere()
    {
        var b = new MeshBuilder();
        AddCappedTube(b, radius: 0.5f, halfLength: 0f, rings: 6);
        return b.Build("Sphere");
    }

    private static Mesh BuildCapsule()
    {
        var b = new MeshBuilder();
        AddCappedTube(b, radius: 0.5f, halfLength: 0.5f, rings: 6);
        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder()
    {
        const float r = 0.5f, h = 1f;
        var b = new MeshBuilder();
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Side vertices carry radial normals, equal to those of the neighbouring segment at
            // the shared edge, so the wall shades round.
            int bottom0 = b.AddVertex(d0 * r - Vector3.UnitY * h, d0);
            int bottom1 = b.AddVertex(d1 * r - Vector3.UnitY * h, d1);
            int top1 = b.AddVertex(d1 * r + Vector3.UnitY * h, d1);
            int top0 = b.AddVertex(d0 * r + Vector3.UnitY * h, d0);
            // The origin lies inside the cylinder, so winding away from it faces the wall
            // outwards.
            b.AddTriangle(bottom0, bottom1, top1, Vector3.Zero);
            b.AddTriangle(bottom0, top1, top0, Vector3.Zero);
            // The caps add vertices of their own with a vertical normal, which keeps the rim sharp
            // instead of blending it into the wall.
            b.AddTriangle(Vector3.UnitY * h, d0 * r + Vector3.UnitY * h, d1 * r + Vector3.UnitY * h, Vector3.UnitY);
            b.AddTriangle(-Vector3.UnitY * h, d0 * r - Vector3.UnitY * h, d1 * r - Vector3.UnitY * h, -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A sphere split at its equator with a straight tube of 2 × halfLength between the halves.</summary>
    private static void AddCappedTube(MeshBuilder b, float radius, float halfLength, int rings)
    {
        // rings is even, so the equator is a ring of its own and the tube joins the two halves there.
        var grid = new int[rings + 1 + (halfLength > 0 ? 1 : 0), Segments + 1];
        int row = 0;
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = ring * MathF.PI / rings; // 0 at the top
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            // With a tube the equator is laid twice, first raised and then lowered by halfLength;
            // the band between those two rows is the straight wall.
            int copies = halfLength > 0 && ring == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                // Upper half up, lower half down: the capsule's top pole sits at 0.5 + 0.5 = 1 and
                // its bottom at -1, which makes it 2 tall.
                float offset = halfLength > 0 ? (ring < rings / 2 || (ring == rings / 2 && copy == 0) ? halfLength : -halfLength) : 0f;
                for (int seg = 0; seg <= Segments; seg++)
                {
                    float a = seg * MathF.Tau / Segments;
                    // The unit direction from the half's centre serves both as the normal and,
                    // times the radius, as the position.
                    var normal = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                    grid[row, seg] = b.AddVertex(normal * radius + Vector3.UnitY * offset, normal);
                }
                row++;
            }
        }
        for (int r = 0; r < row - 1; r++)
        {
            for (int seg = 0; seg < Segments; seg++)
            {
                // Corners of one grid cell: a and c on the upper row, d and e below them.
                int a = grid[r, seg], c = grid[r, seg + 1], d = grid[r + 1, seg], e = grid[r + 1, seg + 1];
                // The first and last rows are the poles: one triangle per segment there.
                if (r != 0) b.AddTriangle(a, c, d, Vector3.Zero);
                // In the last band d and e meet at the pole, so this triangle would have no area;
                // in the first band a and c meet, which rules out the other one.
                if (r != row - 2) b.AddTriangle(c, e, d, Vector3.Zero);
            }
        }
    }
}
