using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// A* over the cells of one mesh with a binary heap, then string-pulling by line of sight so paths
/// run straight across open floor. Every buffer is sized to the mesh once and reused: a search
/// stamps the cells it touches instead of clearing arrays.
/// </summary>
internal sealed class PathSearch
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavigationMesh mesh;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int stamp;
    private readonly MinHeap heap = new();
    private readonly RegionGraph regions;
    private int[] queue = new int[256];
    private readonly List<int> route = new(256);
    private readonly NavPath detour = new();

    public PathSearch(NavigationMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.CellCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        regions = new RegionGraph(mesh);
    }

    /// <summary>Regions of the coarse layer (diagnostics).</summary>
    public int RegionCount => regions.Count;

    /// <summary>Cells expanded by the last search (bench and tests look at it).</summary>
    public int LastExpanded { get; private set; }

    public bool FindPath(int startCell, Vector3 startPosition, Vector3 to, float goalSearch, NavPath path)
    {
        path.Clear();
        // A start inside a carve leaves it by the nearest open cell.
        bool escaping = mesh.Carve[startCell] != 0;
        int fromCell = startCell;
        var fromPosition = startPosition;
        if (escaping)
        {
            if (!mesh.Sample(startPosition, mesh.AgentHeight + 4f, allowCarved: false, out var open)) return false;
            path.Add(startPosition, startCell);
            fromCell = open.Cell;
            fromPosition = open.Position;
        }
        if (!mesh.Sample(to, goalSearch, allowCarved: false, out var goalHit)) { path.Clear(); return false; }

        int goalCell = goalHit.Cell;
        var goal = goalHit.Position;
        bool complete = true;
        if (mesh.Island[goalCell] != mesh.Island[fromCell])
        {
            goalCell = ClosestOnIsland(mesh.Island[fromCell], goal, out goal);
            complete = false;
        }

        path.Add(fromPosition, fromCell);
        if (goalCell == fromCell || mesh.LineOfSight(fromCell, fromPosition, goalCell, goal, allowCarved: false))
        {
            path.Add(goal, goalCell);
        }
        else
        {
            // Inside the corridor of regions first; the whole grid when a carve closes the corridor.
            int reached = -1;
            if (regions.MarkCorridor(regions.RegionOf[fromCell], regions.RegionOf[goalCell]))
                reached = Search(fromCell, goalCell, inCorridor: true);
            if (reached != goalCell) reached = Search(fromCell, goalCell, inCorridor: false);
            if (reached != goalCell)
            {
                complete = false;
                goalCell = reached;
                float gx = goal.X, gz = goal.Z;
                mesh.ClampIntoCell(reached, ref gx, ref gz);
                goal = new Vector3(gx, mesh.SurfaceHeight(reached, gx, gz), gz);
            }
            Smooth(fromCell, fromPosition, goalCell, goal, path);
        }
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Replaces the corners of <paramref name="path"/> before corner <paramref name="next"/> with a way
    /// from where the agent stands to it, keeping the rest. Only searches the corridor of regions
    /// between the two; false (path untouched) when that does not join them, and a whole new path is
    /// needed.
    /// </summary>
    public bool Detour(int fromCell, Vector3 from, int next, NavPath path)
    {
        int toCell = path.Cells[next];
        if (mesh.Carve[fromCell] != 0 || mesh.Carve[toCell] != 0) return false;
        if (!regions.MarkCorridor(regions.RegionOf[fromCell], regions.RegionOf[toCell])) return false;
        if (Search(fromCell, toCell, inCorridor: true) != toCell) return false;
        detour.Clear();
        detour.Add(from, fromCell);
        Smooth(fromCell, from, toCell, path.GetCorner(next), detour);
        for (int k = next + 1; k < path.CornerCount; k++) detour.Add(path.GetCorner(k), path.Cells[k]);
        detour.Status = path.Status;
        path.CopyFrom(detour);
        return true;
    }

    /// <summary>A* from start toward goal; returns the goal, or the explored cell nearest to it when walled off.</summary>
    private int Search(int start, int goal, bool inCorridor)
    {
        var m = mesh;
        float cs = m.CellSize;
        int gx = m.CellX[goal], gz = m.CellZ[goal];
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heap.Clear();
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        heap.Push(Heuristic(start, gx, gz, cs), start);
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        var links = m.Links;
        var y = m.Y;
        var carve = m.Carve;
        var regionOf = regions.RegionOf;
        var corridor = regions.Corridor;
        int mark = inCorridor ? regions.CorridorMark : 0;

        while (heap.Count > 0)
        {
            int c = heap.Pop();
            if (closed[c] == stamp) continue;
            closed[c] = stamp;
            expanded++;
            if (c == goal) { best = goal; break; }
            float h = Heuristic(c, gx, gz, cs);
            if (h < bestH) { bestH = h; best = c; }
            float gc = cost[c];
            int b = c * 4;

            for (int d = 0; d < 4; d++)
            {
                int n = links[b + d];
                if (n < 0 || carve[n] != 0 || (inCorridor && corridor[regionOf[n]] != mark)) continue;
                float dy = y[n] - y[c];
                Relax(c, n, gc + MathF.Sqrt(cs * cs + dy * dy), gx, gz, cs);
            }
            // Diagonals only where both ways round the corner are open and meet.
            for (int d = 0; d < 4; d++)
            {
                int e = (d + 1) & 3;
                int a = links[b + d], o = links[b + e];
                if (a < 0 || o < 0 || carve[a] != 0 || carve[o] != 0) continue;
                int n = links[a * 4 + e];
                if (n < 0 || n != links[o * 4 + d] || carve[n] != 0) continue;
                if (inCorridor && (corridor[regionOf[n]] != mark || corridor[regionOf[a]] != mark || corridor[regionOf[o]] != mark)) continue;
                float dy = y[n] - y[c];
                Relax(c, n, gc + MathF.Sqrt(2f * cs * cs + dy * dy), gx, gz, cs);
            }
        }
        LastExpanded = expanded;

        route.Clear();
        for (int c = best; c >= 0; c = parent[c]) route.Add(c);
        route.Reverse();
        return best;
    }

    private void Relax(int from, int n, float g, int gx, int gz, float cs)
    {
        if (closed[n] == stamp) return;
        if (seen[n] == stamp && g >= cost[n]) return;
        seen[n] = stamp;
        cost[n] = g;
        parent[n] = from;
        heap.Push(g + Heuristic(n, gx, gz, cs), n);
    }

    private float Heuristic(int c, int gx, int gz, float cs)
    {
        int dx = Math.Abs(mesh.CellX[c] - gx), dz = Math.Abs(mesh.CellZ[c] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // A hair over the true distance breaks the many ties of open floor toward the goal.
        return (hi + (Sqrt2 - 1f) * lo) * cs * 1.001f;
    }

    /// <summary>
    /// Pulls the cell route tight: from each corner, the next corner is the farthest route cell
    /// still in straight sight.
    /// </summary>
    private void Smooth(int fromCell, Vector3 from, int goalCell, Vector3 goal, NavPath path)
    {
        int anchorCell = fromCell;
        var anchor = from;
        int lastClear = 0;
        for (int k = 1; k < route.Count; k++)
        {
            int cell = route[k];
            var point = k == route.Count - 1 ? goal : mesh.CellCentre(cell);
            if (mesh.LineOfSight(anchorCell, anchor, cell, point, allowCarved: false))
            {
                lastClear = k;
                continue;
            }
            // The previous route cell becomes a corner; the line from it to this cell is one step.
            int cornerCell = route[lastClear];
            var corner = lastClear == 0 ? from : mesh.CellCentre(cornerCell);
            if (lastClear != 0)
            {
                path.Add(corner, cornerCell);
                anchorCell = cornerCell;
                anchor = corner;
            }
            else
            {
                // Even the neighbouring cell is out of sight from an off-centre start: go via the start cell's centre.
                anchorCell = fromCell;
                anchor = mesh.CellCentre(fromCell);
                path.Add(anchor, fromCell);
            }
            lastClear = k;
        }
        path.Add(goal, goalCell);
    }

    private int ClosestOnIsland(int island, Vector3 target, out Vector3 point)
    {
        int best = -1;
        float bestSq = float.MaxValue;
        point = target;
        for (int c = 0; c < mesh.CellCount; c++)
        {
            if (mesh.Island[c] != island || mesh.Carve[c] != 0) continue;
            float x = target.X, z = target.Z;
            mesh.ClampIntoCell(c, ref x, ref z);
            float y = mesh.Y[c];
            float dSq = (x - target.X) * (x - target.X) + (y - target.Y) * (y - target.Y) + (z - target.Z) * (z - target.Z);
            if (dSq < bestSq)
            {
                bestSq = dSq;
                best = c;
                point = new Vector3(x, mesh.SurfaceHeight(c, x, z), z);
            }
        }
        return best;
    }

    /// <summary>Breadth-first over cells from the start until no nearer edge can be found.</summary>
    public bool ClosestEdge(int startCell, Vector3 p, out NavHit hit)
    {
        var m = mesh;
        float cs = m.CellSize;
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        if (queue.Length < m.CellCount) queue = new int[m.CellCount];
        int head = 0, tail = 0;
        queue[tail++] = startCell;
        seen[startCell] = stamp;
        float bestSq = float.MaxValue;
        Vector3 bestPoint = default, bestNormal = default;
        int bestCell = -1;
        while (head < tail)
        {
            int c = queue[head++];
            float minX = m.OriginX + m.CellX[c] * cs, minZ = m.OriginZ + m.CellZ[c] * cs;
            // Every edge of this cell is at least this far away; once that passes the best, this branch is done.
            float qx = Math.Clamp(p.X, minX, minX + cs), qz = Math.Clamp(p.Z, minZ, minZ + cs);
            float nearSq = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
            if (nearSq > bestSq) continue;
            for (int d = 0; d < 4; d++)
            {
                int n = m.Links[c * 4 + d];
                if (n >= 0 && m.Carve[n] == 0)
                {
                    if (seen[n] != stamp) { seen[n] = stamp; queue[tail++] = n; }
                    continue;
                }
                // An edge of walkable space: the side of this cell facing direction d.
                float ex, ez;
                if (NavigationMesh.DirX[d] != 0)
                {
                    ex = NavigationMesh.DirX[d] > 0 ? minX + cs : minX;
                    ez = Math.Clamp(p.Z, minZ, minZ + cs);
                }
                else
                {
                    ez = NavigationMesh.DirZ[d] > 0 ? minZ + cs : minZ;
                    ex = Math.Clamp(p.X, minX, minX + cs);
                }
                float dSq = (ex - p.X) * (ex - p.X) + (ez - p.Z) * (ez - p.Z);
                if (dSq < bestSq)
                {
                    bestSq = dSq;
                    bestCell = c;
                    bestPoint = new Vector3(ex, m.SurfaceHeight(c, ex, ez), ez);
                    bestNormal = new Vector3(-NavigationMesh.DirX[d], 0f, -NavigationMesh.DirZ[d]);
                }
            }
        }
        if (bestCell < 0)
        {
            hit = default;
            return false;
        }
        hit = new NavHit(bestPoint, bestNormal, MathF.Sqrt(bestSq), true, bestCell);
        return true;
    }
}
