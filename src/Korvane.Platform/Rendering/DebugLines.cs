using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// World-space lines drawn over the scene for one frame (the debug view). Filled during the frame,
/// drawn by the renderer with the main camera, cleared at the start of the next frame's collection.
/// </summary>
public sealed class DebugLines
{
    public readonly struct Line(Vector3 from, Vector3 to, Colour colour)
    {
        public readonly Vector3 From = from;
        public readonly Vector3 To = to;
        public readonly Colour Colour = colour;
    }

    private Line[] lines = new Line[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<Line> Lines => lines.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector3 from, Vector3 to, Colour colour)
    {
        if (Count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new Line(from, to, colour);
    }

    /// <summary>The twelve edges of a box with the given centre, full size and rotation.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Colour colour)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = centre + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) Add(c[i], c[i | 1], colour);
            if ((i & 2) == 0) Add(c[i], c[i | 2], colour);
            if ((i & 4) == 0) Add(c[i], c[i | 4], colour);
        }
    }

    /// <summary>A small cross lying on the ground at a point.</summary>
    public void Cross(Vector3 at, float size, Colour colour)
    {
        Add(at - new Vector3(size, 0, 0), at + new Vector3(size, 0, 0), colour);
        Add(at - new Vector3(0, 0, size), at + new Vector3(0, 0, size), colour);
    }

    /// <summary>Three rings of a sphere.</summary>
    public void Sphere(Vector3 centre, float radius, Colour colour, int segments = 16)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            Add(centre + new Vector3(c0, s0, 0) * radius, centre + new Vector3(c1, s1, 0) * radius, colour);
            Add(centre + new Vector3(c0, 0, s0) * radius, centre + new Vector3(c1, 0, s1) * radius, colour);
            Add(centre + new Vector3(0, c0, s0) * radius, centre + new Vector3(0, c1, s1) * radius, colour);
        }
    }
}
