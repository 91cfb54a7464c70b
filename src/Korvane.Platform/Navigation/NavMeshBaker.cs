using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavigationMesh"/> from level geometry: triangles are cut into a fine 2.5D
/// grid of solid spans; span tops from level-enough faces with head room above are walkable;
/// neighbouring walkable tops link when the height step between them is small enough; then the
/// walkable area is shrunk by the agent radius so agents keep clear of walls and ledges.
/// </summary>
public static class NavMeshBaker
{
    /// <summary>Grids larger than this many columns get coarser cells rather than exhausting memory.</summary>
    public const int MaxColumns = 4096 * 4096;

    public static NavigationMesh Build(NavMeshBuildInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var settings = Sanitise(input);
        float cs = settings.CellSize;

        var verts = input.Vertices;
        var indices = input.Indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int badTriangles = 0;
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = verts[indices[i]]; var b = verts[indices[i + 1]]; var c = verts[indices[i + 2]];
            if (!Finite(a) || !Finite(b) || !Finite(c)) { badTriangles++; continue; }
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        if (badTriangles > 0) Log.Warn($"Navigation bake: {badTriangles} triangles with non-finite corners skipped.");
        if (min.X > max.X)
        {
            Log.Warn("Navigation bake: no geometry given; the mesh is empty.");
            return Empty(settings);
        }

        // One spare column on each side, so every walkable cell has a real neighbour column to look at.
        float spanX = max.X - min.X, spanZ = max.Z - min.Z;
        int width = (int)MathF.Ceiling(spanX / cs) + 2;
        int depth = (int)MathF.Ceiling(spanZ / cs) + 2;
        if ((long)width * depth > MaxColumns)
        {
            float coarser = MathF.Sqrt(spanX * spanZ / (MaxColumns * 0.9f));
            Log.Warn($"Navigation bake: {spanX:0}×{spanZ:0} m at {cs} m cells is too fine; using {coarser:0.###} m cells.");
            cs = coarser;
            settings.CellSize = cs;
            width = (int)MathF.Ceiling(spanX / cs) + 2;
            depth = (int)MathF.Ceiling(spanZ / cs) + 2;
        }
        float originX = min.X - cs, originZ = min.Z - cs;

        var field = new Heightfield(width, depth, cs, originX, originZ, MathF.Min(settings.StepHeight, 0.1f));
        float walkableNormalY = MathF.Cos(settings.MaxSlope * MathX.Deg2Rad) - 1e-5f;
        int solid = 0;
        var solids = input.Solids;
        for (int tri = 0; tri < input.TriangleCount; tri++)
        {
            if (solid < solids.Count && tri == solids[solid].First) field.BeginSolid();
            int i = tri * 3;
            var a = verts[indices[i]]; var b = verts[indices[i + 1]]; var c = verts[indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            if (Finite(a) && Finite(b) && Finite(c) && length >= 1e-12f)
                field.Rasterize(a, b, c, walkable: MathF.Abs(n.Y) / length >= walkableNormalY);
            if (solid < solids.Count && tri == solids[solid].First + solids[solid].Count - 1)
            {
                field.EndSolid();
                solid++;
            }
        }

        FilterSpans(field, settings);
        return Compact(field, settings);
    }

    private static NavMeshBuildInput Sanitise(NavMeshBuildInput input)
    {
        var s = new NavMeshBuildInput
        {
            AgentRadius = Check(input.AgentRadius, 0f, 10f, 0.4f, "agent radius"),
            AgentHeight = Check(input.AgentHeight, 0.05f, 20f, 1.8f, "agent height"),
            MaxSlope = Check(input.MaxSlope, 0f, 89f, 45f, "maximum slope"),
            StepHeight = Check(input.StepHeight, 0f, 5f, 0.4f, "step height"),
            CellSize = Check(input.CellSize, 0.02f, 5f, 0.25f, "cell size"),
        };
        return s;
    }

    private static float Check(float value, float low, float high, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= low && value <= high) return value;
        Log.Warn($"Navigation bake: {what} {value} is outside {low}..{high}; using {fallback}.");
        return fallback;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static NavigationMesh Empty(NavMeshBuildInput settings) =>
        new(settings, settings.CellSize, 1, 1, 0f, 0f, new int[2], Array.Empty<float>(), Array.Empty<float>(), Array.Empty<int>());

    /// <summary>
    /// Low ledges on a walkable floor become walkable (an agent steps onto them), and walkable tops
    /// without the agent's head room under the next span up stop being walkable.
    /// </summary>
    private static void FilterSpans(Heightfield field, NavMeshBuildInput settings)
    {
        for (int col = 0; col < field.Heads.Length; col++)
        {
            bool belowWalkable = false;
            float belowTop = 0f;
            for (int i = field.Heads[col]; i != -1; i = field[i].Next)
            {
                ref var s = ref field[i];
                bool wasWalkable = s.Walkable;
                if (!s.Walkable && belowWalkable && s.Top - belowTop <= settings.StepHeight)
                {
                    s.Walkable = true;
                    s.Surface = s.Top;
                }
                belowWalkable = wasWalkable;
                belowTop = s.Top;
            }
            for (int i = field.Heads[col]; i != -1; i = field[i].Next)
            {
                ref var s = ref field[i];
                if (!s.Walkable) continue;
                float ceiling = s.Next == -1 ? float.PositiveInfinity : field[s.Next].Bottom;
                if (ceiling - s.Top < settings.AgentHeight) s.Walkable = false;
            }
        }
    }

    /// <summary>Turns walkable span tops into linked cells, erodes them by the agent radius and packs the survivors.</summary>
    private static NavigationMesh Compact(Heightfield field, NavMeshBuildInput settings)
    {
        int width = field.Width, depth = field.Depth, columns = width * depth;
        float cs = field.CellSize;
        var start = new int[columns + 1];
        var ys = new List<float>(columns);
        var ceilings = new List<float>(columns);
        for (int col = 0; col < columns; col++)
        {
            start[col] = ys.Count;
            for (int i = field.Heads[col]; i != -1; i = field[i].Next)
            {
                ref var s = ref field[i];
                if (!s.Walkable) continue;
                ys.Add(s.Surface);
                ceilings.Add(s.Next == -1 ? float.PositiveInfinity : field[s.Next].Bottom);
            }
        }
        start[columns] = ys.Count;
        int n = ys.Count;
        var y = ys.ToArray();
        var ceiling = ceilings.ToArray();
        var links = LinkCells(width, depth, start, y, ceiling, settings);

        int radiusCells = (int)MathF.Ceiling(settings.AgentRadius / cs - 1e-4f);
        if (radiusCells <= 0)
            return new NavigationMesh(settings, cs, width, depth, field.OriginX, field.OriginZ, start, y, ceiling, links);

        var keep = Erode(width, depth, start, links, radiusCells);

        // Pack the kept cells and renumber the links among them.
        var remap = new int[n];
        int kept = 0;
        for (int c = 0; c < n; c++) remap[c] = keep[c] ? kept++ : -1;
        var newStart = new int[columns + 1];
        var newY = new float[kept];
        var newCeiling = new float[kept];
        var newLinks = new int[kept * 4];
        int k = 0;
        for (int col = 0; col < columns; col++)
        {
            newStart[col] = k;
            for (int c = start[col]; c < start[col + 1]; c++)
            {
                if (!keep[c]) continue;
                newY[k] = y[c];
                newCeiling[k] = ceiling[c];
                for (int d = 0; d < 4; d++)
                {
                    int other = links[c * 4 + d];
                    newLinks[k * 4 + d] = other >= 0 ? remap[other] : -1;
                }
                k++;
            }
        }
        newStart[columns] = k;
        return new NavigationMesh(settings, cs, width, depth, field.OriginX, field.OriginZ, newStart, newY, newCeiling, newLinks);
    }

    /// <summary>Links each cell to the best cell in each neighbouring column that can be stepped to with head room.</summary>
    private static int[] LinkCells(int width, int depth, int[] start, float[] y, float[] ceiling, NavMeshBuildInput settings)
    {
        var links = new int[y.Length * 4];
        Array.Fill(links, -1);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + NavigationMesh.DirX[d], nz = z + NavigationMesh.DirZ[d];
                        if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                        int ncol = nz * width + nx;
                        int best = -1;
                        float bestStep = float.MaxValue;
                        for (int o = start[ncol]; o < start[ncol + 1]; o++)
                        {
                            float step = MathF.Abs(y[o] - y[c]);
                            if (step > settings.StepHeight) continue;
                            float room = MathF.Min(ceiling[c], ceiling[o]) - MathF.Max(y[c], y[o]);
                            if (room < settings.AgentHeight) continue;
                            if (step < bestStep) { bestStep = step; best = o; }
                        }
                        links[c * 4 + d] = best;
                    }
            }
        return links;
    }

    /// <summary>
    /// Chamfer distance (2 per straight step, 3 per diagonal) from the nearest cell that misses a
    /// link; cells closer than the agent radius are dropped.
    /// </summary>
    private static bool[] Erode(int width, int depth, int[] start, int[] links, int radiusCells)
    {
        int n = links.Length / 4;
        var dist = new int[n];
        for (int c = 0; c < n; c++)
        {
            bool border = false;
            for (int d = 0; d < 4; d++) border |= links[c * 4 + d] < 0;
            dist[c] = border ? 0 : int.MaxValue / 2;
        }
        // Forward pass looks back along -x and -z, the backward pass along +x and +z.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                {
                    Relax(c, 2, 3, links, dist); // -x, then -z from there
                    Relax(c, 3, 0, links, dist); // -z, then +x from there
                }
            }
        for (int z = depth - 1; z >= 0; z--)
            for (int x = width - 1; x >= 0; x--)
            {
                int col = z * width + x;
                for (int c = start[col + 1] - 1; c >= start[col]; c--)
                {
                    Relax(c, 0, 1, links, dist); // +x, then +z from there
                    Relax(c, 1, 2, links, dist); // +z, then -x from there
                }
            }
        var keep = new bool[n];
        int threshold = radiusCells * 2;
        for (int c = 0; c < n; c++) keep[c] = dist[c] >= threshold;
        return keep;
    }

    private static void Relax(int c, int straight, int turn, int[] links, int[] dist)
    {
        int a = links[c * 4 + straight];
        if (a < 0) return;
        if (dist[a] + 2 < dist[c]) dist[c] = dist[a] + 2;
        int diagonal = links[a * 4 + turn];
        if (diagonal >= 0 && dist[diagonal] + 3 < dist[c]) dist[c] = dist[diagonal] + 3;
    }
}
