using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable surface of a level as a fine grid of cells. A grid column may hold several cells
/// on top of each other (ground under a bridge, a platform over a floor), and each cell links to at
/// most one cell in each of the four neighbouring columns that an agent can walk or step to.
/// Obstacles carve cells out while they stand on them. Queries share scratch buffers, so use a
/// mesh from the game thread only.
/// </summary>
public sealed class NavigationMesh
{
    // Directions: 0 = +x, 1 = +z, 2 = -x, 3 = -z.
    internal static readonly int[] DirX = { 1, 0, -1, 0 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1 };

    internal readonly int Width, Depth;
    internal readonly float OriginX, OriginZ;
    internal readonly int[] ColumnStart; // cells of column c are ColumnStart[c] .. ColumnStart[c + 1] - 1, lowest first
    internal readonly float[] Y;         // surface height at the cell centre
    internal readonly float[] Ceiling;   // bottom of the solid above, or +infinity
    internal readonly ushort[] CellX, CellZ;
    internal readonly int[] Links;       // 4 per cell, -1 for none
    internal readonly int[] Island;      // connected part of the grid each cell belongs to
    internal readonly ushort[] Carve;    // how many obstacles carve the cell out

    private readonly PathSearch search;

    internal PathSearch Search => search;

    internal NavigationMesh(NavMeshBuildInput settings, float cellSize, int width, int depth, float originX, float originZ,
        int[] columnStart, float[] y, float[] ceiling, int[] links)
    {
        CellSize = cellSize;
        AgentRadius = settings.AgentRadius;
        AgentHeight = settings.AgentHeight;
        StepHeight = settings.StepHeight;
        MaxSlope = settings.MaxSlope;
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        ColumnStart = columnStart;
        Y = y;
        Ceiling = ceiling;
        Links = links;
        int n = y.Length;
        CellX = new ushort[n];
        CellZ = new ushort[n];
        for (int col = 0; col < width * depth; col++)
            for (int c = columnStart[col]; c < columnStart[col + 1]; c++)
            {
                CellX[c] = (ushort)(col % width);
                CellZ[c] = (ushort)(col / width);
            }
        Carve = new ushort[n];
        Island = new int[n];
        IslandCount = LabelIslands();
        search = new PathSearch(this);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < n; c++)
        {
            var p = CellCentre(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (n == 0) min = max = Vector3.Zero;
        float half = cellSize * 0.5f;
        BoundsMin = min - new Vector3(half, 0f, half);
        BoundsMax = max + new Vector3(half, 0f, half);
    }

    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float StepHeight { get; }
    public float MaxSlope { get; }

    /// <summary>Number of walkable cells.</summary>
    public int CellCount => Y.Length;

    /// <summary>Number of separate walkable parts (an island unreachable from the rest is one more).</summary>
    public int IslandCount { get; }

    /// <summary>Corners of the box around every walkable cell (heights are the lowest and highest floor).</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>How far from the mesh the ends of <see cref="CalculatePath"/> and destinations may be.</summary>
    public float SearchDistance
    {
        get => searchDistance;
        set
        {
            if (float.IsFinite(value) && value >= 0f) searchDistance = value;
            else Log.Warn($"Navigation mesh search distance {value} must be finite and not negative; keeping {searchDistance}.");
        }
    }

    private float searchDistance = 2.5f;

    /// <summary>Centre of a walkable cell on its floor, for debug views.</summary>
    public Vector3 CellCentre(int cell) =>
        new(OriginX + (CellX[cell] + 0.5f) * CellSize, Y[cell], OriginZ + (CellZ[cell] + 0.5f) * CellSize);

    /// <summary>Whether a movable obstacle carves the cell out right now.</summary>
    public bool IsCellCarved(int cell) => Carve[cell] != 0;

    /// <summary>How many carved cells there are now (debug views and tests).</summary>
    public int CarvedCellCount
    {
        get
        {
            int n = 0;
            foreach (var c in Carve) if (c != 0) n++;
            return n;
        }
    }

    // ----- queries -----

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>;
    /// carved cells do not count.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) =>
        Sample(point, maxDistance, allowCarved: false, out hit);

    /// <summary>
    /// Walks the level line from <paramref name="from"/> toward <paramref name="to"/> over the
    /// surface. Returns true when the line leaves walkable space (a wall, a drop, a carve) before
    /// the end; the hit then holds the last walkable point and the edge normal. A start off the
    /// mesh counts as blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (!Sample(from, AgentHeight, allowCarved: false, out var start))
        {
            hit = new NavHit(from, Vector3.Zero, 0f, true, -1);
            return true;
        }
        var a = start.Position;
        bool clear = Walk(start.Cell, a.X, a.Z, to.X, to.Z, allowCarved: false, out int end, out float t, out int axis);
        float fx = a.X + (to.X - a.X) * t, fz = a.Z + (to.Z - a.Z) * t;
        ClampIntoCell(end, ref fx, ref fz);
        var position = new Vector3(fx, SurfaceHeight(end, fx, fz), fz);
        float distance = MathF.Sqrt((fx - a.X) * (fx - a.X) + (fz - a.Z) * (fz - a.Z));
        if (clear)
        {
            hit = new NavHit(position, Vector3.Zero, distance, false, end);
            return false;
        }
        var normal = axis switch
        {
            0 => new Vector3(-MathF.Sign(to.X - a.X), 0f, 0f),
            1 => new Vector3(0f, 0f, -MathF.Sign(to.Z - a.Z)),
            _ => Vector3.Normalize(new Vector3(a.X - to.X, 0f, a.Z - to.Z)),
        };
        hit = new NavHit(position, normal, distance, true, end);
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> (each within
    /// <see cref="SearchDistance"/> of the mesh) into <paramref name="path"/>. Returns true for a
    /// complete path and for a partial one that ends at the reachable point closest to the goal
    /// (the goal on another island, or walled in by carves); false when an end is off the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Sample(from, SearchDistance, allowCarved: true, out var start)) return false;
        return search.FindPath(start.Cell, start.Position, to, SearchDistance, path);
    }

    /// <summary>
    /// The nearest edge of walkable space (a wall, a drop, a carve) to a point on the mesh, with
    /// the level distance to it and the normal pointing back into walkable space.
    /// </summary>
    public bool FindClosestEdge(Vector3 point, out NavHit hit)
    {
        if (!Sample(point, AgentHeight, allowCarved: false, out var start))
        {
            hit = default;
            return false;
        }
        return search.ClosestEdge(start.Cell, start.Position, out hit);
    }

    // ----- the grid walk every query and agent move is built on -----

    internal bool Passable(int cell, bool allowCarved) => allowCarved || Carve[cell] == 0;

    internal int Link(int cell, int dir) => Links[cell * 4 + dir];

    internal int ColumnX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    internal int ColumnZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>
    /// Walks the straight level line from (ax, az), which lies in <paramref name="start"/>, toward
    /// (bx, bz), crossing from column to column only over links. A line through a corner needs both
    /// ways round the corner open. Returns true when it reaches the end; otherwise
    /// <paramref name="tStop"/> is the fraction of the line walked and <paramref name="axis"/> the
    /// axis of the edge that stopped it (0 x, 1 z, 2 a corner). <paramref name="end"/> is the last
    /// cell reached.
    /// </summary>
    internal bool Walk(int start, float ax, float az, float bx, float bz, bool allowCarved,
        out int end, out float tStop, out int axis)
    {
        float cs = CellSize;
        int ix = CellX[start], iz = CellZ[start];
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tMaxX = float.PositiveInfinity, tMaxZ = float.PositiveInfinity;
        float tDeltaX = float.PositiveInfinity, tDeltaZ = float.PositiveInfinity;
        if (sx != 0)
        {
            float edge = OriginX + (sx > 0 ? ix + 1 : ix) * cs;
            tMaxX = MathF.Max(0f, (edge - ax) / dx);
            tDeltaX = cs / MathF.Abs(dx);
        }
        if (sz != 0)
        {
            float edge = OriginZ + (sz > 0 ? iz + 1 : iz) * cs;
            tMaxZ = MathF.Max(0f, (edge - az) / dz);
            tDeltaZ = cs / MathF.Abs(dz);
        }
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int cell = start;
        // A line crosses at most this many column edges; the cap only guards against rounding.
        int guard = (int)(MathF.Abs(dx) / cs + MathF.Abs(dz) / cs) + 4;
        while (guard-- > 0)
        {
            float tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > 1f) break;
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-5f)
            {
                // Through a corner: both ways round must be open and meet in the same cell.
                int a = Link(cell, dirX), b = Link(cell, dirZ);
                int viaA = a >= 0 && Passable(a, allowCarved) ? Link(a, dirZ) : -1;
                int viaB = b >= 0 && Passable(b, allowCarved) ? Link(b, dirX) : -1;
                if (viaA < 0 || viaA != viaB || !Passable(viaA, allowCarved))
                {
                    end = cell; tStop = tNext; axis = 2;
                    return false;
                }
                next = viaA;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                next = Link(cell, dirX);
                if (next < 0 || !Passable(next, allowCarved))
                {
                    end = cell; tStop = tMaxX; axis = 0;
                    return false;
                }
                tMaxX += tDeltaX;
            }
            else
            {
                next = Link(cell, dirZ);
                if (next < 0 || !Passable(next, allowCarved))
                {
                    end = cell; tStop = tMaxZ; axis = 1;
                    return false;
                }
                tMaxZ += tDeltaZ;
            }
            cell = next;
        }
        end = cell;
        tStop = 1f;
        axis = -1;
        return true;
    }

    /// <summary>Whether the straight line between two points (in their cells) stays on walkable cells.</summary>
    internal bool LineOfSight(int fromCell, Vector3 from, int toCell, Vector3 to, bool allowCarved) =>
        Walk(fromCell, from.X, from.Z, to.X, to.Z, allowCarved, out int end, out _, out _) && end == toCell;

    /// <summary>
    /// Moves a point standing in <paramref name="cell"/> by a level offset, sliding along edges it
    /// meets, and puts it on the surface. Returns the cell it ends in.
    /// </summary>
    internal int Move(int cell, ref Vector3 position, Vector2 offset)
    {
        float x = position.X, z = position.Z;
        // Most moves stay inside the cell: nothing to walk.
        float cs = CellSize;
        float minX = OriginX + CellX[cell] * cs, minZ = OriginZ + CellZ[cell] * cs;
        float nx = x + offset.X, nz = z + offset.Y;
        if (nx > minX && nx < minX + cs && nz > minZ && nz < minZ + cs)
        {
            position = new Vector3(nx, SurfaceHeight(cell, nx, nz), nz);
            return cell;
        }
        // An agent caught inside a fresh carve may walk out of it.
        bool allowCarved = Carve[cell] != 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (offset.LengthSquared() < 1e-12f) break;
            if (Walk(cell, x, z, x + offset.X, z + offset.Y, allowCarved, out int end, out float t, out int axis))
            {
                cell = end;
                x += offset.X;
                z += offset.Y;
                break;
            }
            cell = end;
            x += offset.X * t;
            z += offset.Y * t;
            offset *= 1f - t;
            if (axis != 1) offset.X = 0f;
            if (axis != 0) offset.Y = 0f;
        }
        ClampIntoCell(cell, ref x, ref z);
        position = new Vector3(x, SurfaceHeight(cell, x, z), z);
        return cell;
    }

    /// <summary>Keeps a level point inside the square of its cell, a hair from the edges.</summary>
    internal void ClampIntoCell(int cell, ref float x, ref float z)
    {
        float cs = CellSize, inset = cs * 0.001f;
        float minX = OriginX + CellX[cell] * cs, minZ = OriginZ + CellZ[cell] * cs;
        x = Math.Clamp(x, minX + inset, minX + cs - inset);
        z = Math.Clamp(z, minZ + inset, minZ + cs - inset);
    }

    /// <summary>Surface height at a level point of a cell, blended toward linked neighbours so ramps are smooth.</summary>
    internal float SurfaceHeight(int cell, float x, float z)
    {
        float cs = CellSize;
        float fx = Math.Clamp((x - (OriginX + (CellX[cell] + 0.5f) * cs)) / cs, -0.5f, 0.5f);
        float fz = Math.Clamp((z - (OriginZ + (CellZ[cell] + 0.5f) * cs)) / cs, -0.5f, 0.5f);
        float y = Y[cell];
        int nx = Link(cell, fx >= 0f ? 0 : 2);
        int nz = Link(cell, fz >= 0f ? 1 : 3);
        float h = y;
        if (nx >= 0) h += (Y[nx] - y) * MathF.Abs(fx);
        if (nz >= 0) h += (Y[nz] - y) * MathF.Abs(fz);
        return h;
    }

    /// <summary>Nearest cell to a point by a ring search over columns, nearest rings first.</summary>
    internal bool Sample(Vector3 p, float maxDistance, bool allowCarved, out NavHit hit)
    {
        hit = default;
        if (CellCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        if (!(maxDistance >= 0f)) return false;
        float cs = CellSize;
        int ix = ColumnX(p.X), iz = ColumnZ(p.Z);
        // Rings beyond the farthest grid corner hold nothing.
        int farthest = Math.Max(Math.Max(Math.Abs(ix), Math.Abs(Width - 1 - ix)), Math.Max(Math.Abs(iz), Math.Abs(Depth - 1 - iz)));
        int rings = (int)Math.Min(farthest, MathF.Ceiling(Math.Min(maxDistance, 1e6f) / cs) + 1);
        float bestSq = maxDistance * maxDistance;
        int bestCell = -1;
        Vector3 best = default;
        for (int r = 0; r <= rings; r++)
        {
            float ringGap = (r - 1) * cs;
            if (r > 1 && ringGap * ringGap > bestSq) break;
            int z0 = Math.Max(iz - r, 0), z1 = Math.Min(iz + r, Depth - 1);
            for (int cz = z0; cz <= z1; cz++)
            {
                bool edgeRow = cz == iz - r || cz == iz + r;
                int step = edgeRow || r == 0 ? 1 : 2 * r;
                int startX = edgeRow || r == 0 ? Math.Max(ix - r, 0) : ix - r;
                int endX = Math.Min(ix + r, Width - 1);
                for (int cx = startX; cx <= endX; cx += step)
                {
                    if (cx < 0) continue;
                    float minX = OriginX + cx * cs, minZ = OriginZ + cz * cs, inset = cs * 0.001f;
                    float qx = Math.Clamp(p.X, minX + inset, minX + cs - inset);
                    float qz = Math.Clamp(p.Z, minZ + inset, minZ + cs - inset);
                    float level = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                    if (level > bestSq) continue;
                    int col = cz * Width + cx;
                    for (int c = ColumnStart[col], e = ColumnStart[col + 1]; c < e; c++)
                    {
                        if (!Passable(c, allowCarved)) continue;
                        float qy = SurfaceHeight(c, qx, qz);
                        float dSq = level + (qy - p.Y) * (qy - p.Y);
                        if (dSq <= bestSq && (bestCell < 0 || dSq < bestSq))
                        {
                            bestSq = dSq;
                            bestCell = c;
                            best = new Vector3(qx, qy, qz);
                        }
                    }
                }
            }
        }
        if (bestCell < 0) return false;
        hit = new NavHit(best, Vector3.UnitY, MathF.Sqrt(bestSq), true, bestCell);
        return true;
    }

    private int LabelIslands()
    {
        Array.Fill(Island, -1);
        var stack = new Stack<int>();
        int label = 0;
        for (int seed = 0; seed < Island.Length; seed++)
        {
            if (Island[seed] >= 0) continue;
            Island[seed] = label;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int n = Links[c * 4 + d];
                    if (n >= 0 && Island[n] < 0)
                    {
                        Island[n] = label;
                        stack.Push(n);
                    }
                }
            }
            label++;
        }
        return label;
    }
}
