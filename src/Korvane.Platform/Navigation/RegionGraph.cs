using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// A coarse layer over the cells: the grid is cut into square tiles, and the cells of a tile that
/// connect to each other inside it form a region. A* over regions (a few hundred nodes instead of
/// tens of thousands of cells) finds the corridor of regions a path runs through, and the cell
/// search then stays inside it. Carving is not reflected here: the cell search sees it, and falls
/// back to the whole grid when a carve closes the corridor.
/// </summary>
internal sealed class RegionGraph
{
    public const int TileCells = 8;

    public readonly int[] RegionOf;
    public readonly int Count;
    private readonly Vector3[] centre;
    private readonly int[] edgeStart;
    private readonly int[] edgeTarget;
    private readonly float[] edgeCost;

    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int stamp;
    private readonly MinHeap heap = new(256);

    /// <summary>Regions of the last corridor carry the corridor's mark.</summary>
    public readonly int[] Corridor;
    public int CorridorMark { get; private set; }

    public RegionGraph(NavigationMesh mesh)
    {
        int n = mesh.CellCount;
        RegionOf = new int[n];
        Array.Fill(RegionOf, -1);
        var stack = new Stack<int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        int regions = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (RegionOf[seed] >= 0) continue;
            int tx = mesh.CellX[seed] / TileCells, tz = mesh.CellZ[seed] / TileCells;
            RegionOf[seed] = regions;
            stack.Push(seed);
            var sum = Vector3.Zero;
            int count = 0;
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                sum += mesh.CellCentre(c);
                count++;
                for (int d = 0; d < 4; d++)
                {
                    int o = mesh.Links[c * 4 + d];
                    if (o < 0 || RegionOf[o] >= 0) continue;
                    if (mesh.CellX[o] / TileCells != tx || mesh.CellZ[o] / TileCells != tz) continue;
                    RegionOf[o] = regions;
                    stack.Push(o);
                }
            }
            sums.Add(sum);
            counts.Add(count);
            regions++;
        }
        Count = regions;
        centre = new Vector3[regions];
        for (int r = 0; r < regions; r++) centre[r] = sums[r] / counts[r];

        // Region pairs joined by at least one link, as sorted, unique adjacency lists.
        var pairs = new List<long>();
        for (int c = 0; c < n; c++)
            for (int d = 0; d < 4; d++)
            {
                int o = mesh.Links[c * 4 + d];
                if (o >= 0 && RegionOf[o] != RegionOf[c]) pairs.Add(((long)RegionOf[c] << 32) | (uint)RegionOf[o]);
            }
        pairs.Sort();
        edgeStart = new int[regions + 1];
        var targets = new List<int>();
        long previous = -1;
        foreach (long p in pairs)
        {
            if (p == previous) continue;
            previous = p;
            edgeStart[(int)(p >> 32) + 1]++;
            targets.Add((int)(p & 0xffffffff));
        }
        for (int r = 0; r < regions; r++) edgeStart[r + 1] += edgeStart[r];
        edgeTarget = targets.ToArray();
        edgeCost = new float[edgeTarget.Length];
        for (int r = 0; r < regions; r++)
            for (int e = edgeStart[r]; e < edgeStart[r + 1]; e++)
                edgeCost[e] = Vector3.Distance(centre[r], centre[edgeTarget[e]]);

        cost = new float[regions];
        parent = new int[regions];
        seen = new int[regions];
        closed = new int[regions];
        Corridor = new int[regions];
    }

    /// <summary>Marks the regions on the cheapest region route from start to goal; false when none joins them.</summary>
    public bool MarkCorridor(int startRegion, int goalRegion)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            Array.Clear(Corridor);
            stamp = 1;
        }
        CorridorMark = stamp;
        var goal = centre[goalRegion];
        heap.Clear();
        cost[startRegion] = 0f;
        parent[startRegion] = -1;
        seen[startRegion] = stamp;
        heap.Push(Vector3.Distance(centre[startRegion], goal), startRegion);
        bool found = false;
        while (heap.Count > 0)
        {
            int r = heap.Pop();
            if (closed[r] == stamp) continue;
            closed[r] = stamp;
            if (r == goalRegion) { found = true; break; }
            float g = cost[r];
            for (int e = edgeStart[r]; e < edgeStart[r + 1]; e++)
            {
                int o = edgeTarget[e];
                if (closed[o] == stamp) continue;
                float next = g + edgeCost[e];
                if (seen[o] == stamp && next >= cost[o]) continue;
                seen[o] = stamp;
                cost[o] = next;
                parent[o] = r;
                heap.Push(next + Vector3.Distance(centre[o], goal), o);
            }
        }
        if (!found) return false;
        for (int r = goalRegion; r >= 0; r = parent[r]) Corridor[r] = stamp;
        return true;
    }
}
