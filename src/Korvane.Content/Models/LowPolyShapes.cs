using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Models;

/// <summary>
/// Coarse versions of the round primitives for the character and prop kits: few facets read as
/// the faceted low-poly look under flat shading and keep a crowd of rigs cheap to draw.
/// Built once each, at the platform primitives' sizes (1 across; capsule and cylinder 2 tall).
/// </summary>
public static class LowPolyShapes
{
    private static readonly Lazy<Mesh> sphere = new(() => Tube("LowSphere", segments: 8, rings: 6, halfLength: 0f));
    private static readonly Lazy<Mesh> capsule = new(() => Tube("LowCapsule", segments: 8, rings: 4, halfLength: 0.5f));
    private static readonly Lazy<Mesh> cylinder = new(() => Prism("LowCylinder", 8, topRadius: 0.5f));
    private static readonly Lazy<Mesh> cone = new(() => Prism("LowCone", 6, topRadius: 0f));

    /// <summary>A 1-across ball of 8 × 6 facets.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>A 1-across, 2-tall capsule along y, 8 facets round.</summary>
    public static Mesh Capsule => capsule.Value;

    /// <summary>A 1-across, 2-tall cylinder along y, 8 facets round.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>A 1-across, 2-tall six-sided cone along y, the point at +y.</summary>
    public static Mesh Cone => cone.Value;

    public static Mesh Box => PrimitiveMesh.Box;

    /// <summary>The kit's mesh for a platform primitive shape (boxes, planes and ramps are the platform's own).</summary>
    public static Mesh For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cylinder => Cylinder,
        _ => PrimitiveMesh.Get(shape),
    };

    private static Mesh Tube(string name, int segments, int rings, float halfLength)
    {
        var b = new MeshBuilder();
        // Ring rows from the top pole to the bottom one; a capsule repeats the equator row.
        // Odd rings are turned by half a facet, so each row's facets sit between the next row's.
        var rows = new List<int[]>();
        var turned = new List<bool>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = ring * MathF.PI / rings;
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            int copies = halfLength > 0f && ring == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float lift = halfLength <= 0f ? 0f : ring < rings / 2 || (ring == rings / 2 && copy == 0) ? halfLength : -halfLength;
                var row = new int[segments];
                for (int seg = 0; seg < segments; seg++)
                {
                    float a = (seg + 0.5f * (ring % 2)) * MathF.Tau / segments;
                    var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                    row[seg] = b.AddVertex(n * 0.5f + Vector3.UnitY * lift, n);
                }
                rows.Add(row);
                turned.Add(ring % 2 == 1);
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            var top = rows[r];
            var bottom = rows[r + 1];
            bool topFirst = !turned[r] || turned[r + 1];
            for (int seg = 0; seg < segments; seg++)
            {
                int next = (seg + 1) % segments;
                var inside = Vector3.Zero;
                if (topFirst)
                {
                    // The lower row's vertex seg lies between the upper row's seg and next (or under seg).
                    if (r != 0) b.AddTriangle(top[seg], top[next], bottom[seg], inside);
                    if (r != rows.Count - 2) b.AddTriangle(top[next], bottom[next], bottom[seg], inside);
                }
                else
                {
                    // The upper row is the turned one: its vertex seg lies between the lower row's seg and next.
                    if (r != 0) b.AddTriangle(top[seg], top[next], bottom[next], inside);
                    if (r != rows.Count - 2) b.AddTriangle(top[seg], bottom[next], bottom[seg], inside);
                }
            }
        }
        return b.Build(name);
    }

    private static Mesh Prism(string name, int segments, float topRadius)
    {
        const float r = 0.5f, h = 1f;
        var b = new MeshBuilder();
        var top = Vector3.UnitY * h;
        var bottom = -Vector3.UnitY * h;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var side = Vector3.Normalize(d0 + d1);
            if (topRadius > 0f)
            {
                b.AddQuad(bottom + d0 * r, bottom + d1 * r, top + d1 * topRadius, top + d0 * topRadius, side);
                b.AddTriangle(top, top + d0 * topRadius, top + d1 * topRadius, Vector3.UnitY);
            }
            else
            {
                var slant = Vector3.Normalize(side * (2f * h) + Vector3.UnitY * r);
                b.AddTriangle(bottom + d0 * r, bottom + d1 * r, top, slant);
            }
            b.AddTriangle(bottom, bottom + d0 * r, bottom + d1 * r, -Vector3.UnitY);
        }
        return b.Build(name);
    }
}
