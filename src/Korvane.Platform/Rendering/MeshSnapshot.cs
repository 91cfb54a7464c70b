/*
 * Turns a scene object's meshes into pixels in three passes over one triangle list. Paint gathers
 * world-space triangles with their colours, measures them along the view's right and up axes to
 * find a scale and offsets, then shades each triangle and hands it to Fill. The list is needed
 * because the scale depends on the whole extent, so nothing can be drawn while gathering. Project
 * and Fill are local functions that share Paint's axes, offsets, depth buffer and output bytes.
 */
using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Renders the meshes under an object into a sprite, for list thumbnails: an orthographic view
/// along a direction, fitted to the picture with a margin, lit by one light from the viewer's
/// upper left, on a clear background. Drawn on the CPU with a depth buffer, so it needs no window
/// and works headless; meant for small pictures made once, not for every frame.
/// </summary>
public static class MeshSnapshot
{
    /// <summary>
    /// Share of the picture left empty on each side: 0.08 leaves 84% of the width and height for
    /// the object.
    /// </summary>
    private const float Margin = 0.08f;
    /// <summary>
    /// Brightness of a face turned away from the light; Paint scales the remaining 0.55 by the
    /// cosine, so a face square to the light reaches 1.
    /// </summary>
    private const float Ambient = 0.45f;

    public static Sprite Paint(string name, SceneObject root, int width, int height, Vector3 viewDirection, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A snapshot needs a size.");
        var forward = SafeNormal(viewDirection, Vector3.UnitZ);
        // With up parallel to the view the cross product vanishes and world x steps in: looking
        // along -y with up +y gives right = +x and upward = +z.
        var right = SafeNormal(Vector3.Cross(SafeNormal(up, Vector3.UnitY), forward), Vector3.UnitX);
        var upward = Vector3.Cross(forward, right);
        // The light comes from the viewer's upper left.
        var light = Vector3.Normalize(-forward - right * 0.5f + upward * 0.8f);

        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Colour Colour)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.Object.ActiveInHierarchy) continue;
            var world = renderer.Placement.LocalToWorld;
            var baseColour = (renderer.Material ?? MeshRenderer.DefaultMaterial).DrawnColour;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            var colours = mesh.HasColours ? mesh.Colours : default;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                // Each triangle is painted in one flat colour, so its first corner's vertex colour
                // stands for all three.
                var c = colours.IsEmpty ? baseColour : baseColour * colours[idx[i]];
                triangles.Add((Vector3.Transform(v[idx[i]], world), Vector3.Transform(v[idx[i + 1]], world), Vector3.Transform(v[idx[i + 2]], world), c));
            }
        }

        var rgba = new byte[width * height * 4];
        if (triangles.Count == 0) return new Sprite(name, width, height, rgba);

        // Fit the view: screen x along right (mirrored, as the screen shows +x on the right), y along up.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var t in triangles)
        foreach (var p in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
        {
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, upward);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        float spanX = MathF.Max(maxX - minX, 1e-4f), spanY = MathF.Max(maxY - minY, 1e-4f);
        // The tighter axis decides, which keeps proportions: a 2 × 1 object in a 100 × 100 picture
        // gets min(84 / 2, 84 / 1) = 42 pixels per unit.
        float scale = MathF.Min(width * (1f - 2f * Margin) / spanX, height * (1f - 2f * Margin) / spanY);
        // Both put the middle of the extent at the middle of the picture; the signs differ because
        // Project subtracts y, as row 0 is the top.
        float offsetX = width / 2f - (minX + maxX) / 2f * scale, offsetY = height / 2f + (minY + maxY) / 2f * scale;

        var depth = new float[width * height];
        Array.Fill(depth, float.MaxValue);
        foreach (var t in triangles)
        {
            var n = Vector3.Cross(t.B - t.A, t.C - t.A);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, forward) > 0f) n = -n; // the face turned to the viewer
            float shade = Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, light));
            // Alpha is set to 1, so a transparent material is painted opaque too.
            var colour = new Colour(t.Colour.R * shade, t.Colour.G * shade, t.Colour.B * shade, 1f);
            Fill(t.A, t.B, t.C, colour);
        }
        return new Sprite(name, width, height, rgba);

        Vector3 Project(Vector3 p) => new(offsetX + Vector3.Dot(p, right) * scale, offsetY - Vector3.Dot(p, upward) * scale, Vector3.Dot(p, forward));

        void Fill(Vector3 wa, Vector3 wb, Vector3 wc, Colour colour)
        {
            Vector3 a = Project(wa), b = Project(wb), c = Project(wc);
            // Keeps its sign: dividing the edge values by it makes the weights positive inside for
            // either winding. Near zero the triangle is seen edge-on and covers nothing.
            float area = Edge(a, b, c.X, c.Y);
            if (MathF.Abs(area) < 1e-6f) return;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            var (r, g, bl, al) = colour.ToBytes();
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = Edge(a, b, px, py) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // Plain linear weights give the exact depth because the view has no perspective;
                // smaller is nearer, and on a tie the triangle drawn first stays.
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * width + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = bl; rgba[i * 4 + 3] = al;
            }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b and the point, zero on the line through a and b: (0,0), (2,0)
    /// and (0,2) give 4.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
