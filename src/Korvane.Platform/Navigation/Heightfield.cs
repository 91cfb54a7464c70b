using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The solid space of a level as columns of vertical spans: each triangle is cut into the grid
/// columns it covers and marks the height range it fills there. Overlapping spans merge; the top
/// of a span is walkable when the face that made it is level enough.
/// </summary>
internal sealed class Heightfield
{
    internal struct Span
    {
        public float Bottom, Top, Surface;
        public bool Walkable;
        public int Next;
    }

    public readonly int Width, Depth;
    public readonly float CellSize, OriginX, OriginZ;
    public readonly int[] Heads;
    private Span[] spans = new Span[4096];
    private int used;
    private int free = -1;
    private readonly float mergeThreshold;

    public Heightfield(int width, int depth, float cellSize, float originX, float originZ, float mergeThreshold)
    {
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        this.mergeThreshold = mergeThreshold;
        Heads = new int[width * depth];
        Array.Fill(Heads, -1);
    }

    public ref Span this[int index] => ref spans[index];

    // While a solid is being cut, its pieces gather here, one span per column, and are added at the end.
    private bool capturing;
    private readonly Dictionary<int, int> captureSlot = new();
    private readonly List<(int Column, Span Span)> captured = new();

    /// <summary>Starts a closed convex solid: its faces in each column merge into one filled span.</summary>
    public void BeginSolid()
    {
        capturing = true;
        captureSlot.Clear();
        captured.Clear();
    }

    public void EndSolid()
    {
        capturing = false;
        foreach (var (column, s) in captured) AddSpan(column, s.Bottom, s.Top, s.Surface, s.Walkable);
        captured.Clear();
        captureSlot.Clear();
    }

    /// <summary>Cuts a triangle into the columns it covers and adds one span per column.</summary>
    public void Rasterize(Vector3 a, Vector3 b, Vector3 c, bool walkable)
    {
        float cs = CellSize;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = Math.Clamp((int)MathF.Floor((minZ - OriginZ) / cs), 0, Depth - 1);
        int z1 = Math.Clamp((int)MathF.Floor((maxZ - OriginZ) / cs), 0, Depth - 1);

        // The plane, to read the surface height at each column centre.
        var n = Vector3.Cross(b - a, c - a);
        bool hasPlane = MathF.Abs(n.Y) > 1e-9f;

        Span<Vector3> rest = stackalloc Vector3[16];
        Span<Vector3> row = stackalloc Vector3[16];
        Span<Vector3> rowRest = stackalloc Vector3[16];
        Span<Vector3> cell = stackalloc Vector3[16];
        Span<Vector3> scratch = stackalloc Vector3[16];
        rest[0] = a; rest[1] = b; rest[2] = c;
        int restCount = 3;

        for (int z = z0; z <= z1 && restCount >= 3; z++)
        {
            float rowEnd = OriginZ + (z + 1) * cs;
            int rowCount = Divide(rest[..restCount], row, out int leftCount, scratch, rowEnd, axis: 2);
            // Divide writes the part beyond rowEnd into scratch; carry it over to the next row.
            scratch[..leftCount].CopyTo(rest);
            restCount = leftCount;
            if (rowCount < 3) continue;

            float rMinX = row[0].X, rMaxX = row[0].X;
            for (int i = 1; i < rowCount; i++) { rMinX = MathF.Min(rMinX, row[i].X); rMaxX = MathF.Max(rMaxX, row[i].X); }
            int x0 = Math.Clamp((int)MathF.Floor((rMinX - OriginX) / cs), 0, Width - 1);
            int x1 = Math.Clamp((int)MathF.Floor((rMaxX - OriginX) / cs), 0, Width - 1);

            row[..rowCount].CopyTo(rowRest);
            int rowRestCount = rowCount;
            for (int x = x0; x <= x1 && rowRestCount >= 3; x++)
            {
                float colEnd = OriginX + (x + 1) * cs;
                int cellCount = Divide(rowRest[..rowRestCount], cell, out int beyond, scratch, colEnd, axis: 0);
                scratch[..beyond].CopyTo(rowRest);
                rowRestCount = beyond;
                if (cellCount < 3) continue;

                float yMin = cell[0].Y, yMax = cell[0].Y;
                for (int i = 1; i < cellCount; i++) { yMin = MathF.Min(yMin, cell[i].Y); yMax = MathF.Max(yMax, cell[i].Y); }
                float surface = yMax;
                if (walkable && hasPlane)
                {
                    float cx = OriginX + (x + 0.5f) * cs, cz = OriginZ + (z + 0.5f) * cs;
                    float py = a.Y - (n.X * (cx - a.X) + n.Z * (cz - a.Z)) / n.Y;
                    surface = Math.Clamp(py, yMin, yMax);
                }
                if (capturing) Capture(z * Width + x, yMin, yMax, surface, walkable);
                else AddSpan(z * Width + x, yMin, yMax, surface, walkable);
            }
        }
    }

    /// <summary>
    /// Splits a convex polygon at coordinate <paramref name="at"/> on an axis: the part at or below
    /// goes to <paramref name="below"/> (its count returned), the part at or above to <paramref name="above"/>.
    /// </summary>
    private static int Divide(ReadOnlySpan<Vector3> poly, Span<Vector3> below, out int aboveCount, Span<Vector3> above, float at, int axis)
    {
        Span<float> d = stackalloc float[16];
        for (int i = 0; i < poly.Length; i++) d[i] = at - (axis == 0 ? poly[i].X : poly[i].Z);
        int m = 0, k = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i, i++)
        {
            bool inJ = d[j] >= 0f, inI = d[i] >= 0f;
            if (inJ != inI)
            {
                float s = d[j] / (d[j] - d[i]);
                var cut = poly[j] + (poly[i] - poly[j]) * s;
                if (m < 15) below[m++] = cut;
                if (k < 15) above[k++] = cut;
                if (d[i] > 0f) { if (m < 15) below[m++] = poly[i]; }
                else if (d[i] < 0f) { if (k < 15) above[k++] = poly[i]; }
            }
            else
            {
                if (d[i] >= 0f)
                {
                    if (m < 15) below[m++] = poly[i];
                    if (d[i] != 0f) continue;
                }
                if (k < 15) above[k++] = poly[i];
            }
        }
        aboveCount = k;
        return m;
    }

    private void Capture(int column, float bottom, float top, float surface, bool walkable)
    {
        if (!captureSlot.TryGetValue(column, out int slot))
        {
            captureSlot[column] = captured.Count;
            captured.Add((column, new Span { Bottom = bottom, Top = top, Surface = surface, Walkable = walkable, Next = -1 }));
            return;
        }
        var s = captured[slot].Span;
        Merge(ref bottom, ref top, ref surface, ref walkable, s);
        captured[slot] = (column, new Span { Bottom = bottom, Top = top, Surface = surface, Walkable = walkable, Next = -1 });
    }

    /// <summary>
    /// Merges an overlapping span into the one being built: it reaches both ends; its top belongs to
    /// whichever face is highest, and when both tops agree a walkable face wins.
    /// </summary>
    private void Merge(ref float bottom, ref float top, ref float surface, ref bool walkable, in Span s)
    {
        bottom = MathF.Min(bottom, s.Bottom);
        if (s.Top > top + mergeThreshold)
        {
            top = s.Top;
            surface = s.Surface;
            walkable = s.Walkable;
        }
        else if (s.Top >= top - mergeThreshold)
        {
            if (s.Walkable && (!walkable || s.Surface > surface)) surface = s.Surface;
            else if (!walkable && !s.Walkable) surface = MathF.Max(surface, s.Surface);
            walkable |= s.Walkable;
            top = MathF.Max(top, s.Top);
        }
    }

    /// <summary>Adds a span to a column, merging it with every span it overlaps.</summary>
    public void AddSpan(int column, float bottom, float top, float surface, bool walkable)
    {
        int previous = -1;
        int current = Heads[column];
        while (current != -1)
        {
            ref var s = ref spans[current];
            if (s.Bottom > top) break;
            if (s.Top < bottom)
            {
                previous = current;
                current = s.Next;
                continue;
            }
            Merge(ref bottom, ref top, ref surface, ref walkable, s);
            int next = s.Next;
            Release(current);
            if (previous == -1) Heads[column] = next;
            else spans[previous].Next = next;
            current = next;
        }

        int index = Allocate();
        spans[index] = new Span { Bottom = bottom, Top = top, Surface = surface, Walkable = walkable, Next = current };
        if (previous == -1) Heads[column] = index;
        else spans[previous].Next = index;
    }

    private int Allocate()
    {
        if (free != -1)
        {
            int index = free;
            free = spans[index].Next;
            return index;
        }
        if (used == spans.Length) Array.Resize(ref spans, spans.Length * 2);
        return used++;
    }

    private void Release(int index)
    {
        spans[index].Next = free;
        free = index;
    }
}
