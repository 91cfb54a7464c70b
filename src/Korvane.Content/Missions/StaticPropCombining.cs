using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>
/// Merges a level's static props into one mesh per look and area, the mesh combiner's work done
/// as the level is put together. A prop counts as static when nothing but renderers and colliders
/// sits on it or on anything above it in the level (no behaviour, body, mover, light or marker
/// that could move, hide or recolour it), it is on the world layer, opaque and showing. Its
/// renderer is switched off and its colliders stay.
/// </summary>
public static class StaticPropCombining
{
    /// <summary>Side of the squares props are grouped by, so what lies behind the camera is still left out.</summary>
    public const float CellSize = 24f;

    /// <summary>Switched off to measure the levels without it.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Merges the static props under <paramref name="level"/>; how many renderers were merged.</summary>
    public static int Combine(SceneObject level)
    {
        if (!Enabled) return 0;
        var groups = new Dictionary<(bool, bool, bool, Colour, int, int), List<MeshRenderer>>();
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            if (!IsStatic(r, level)) continue;
            var m = r.Material ?? MeshRenderer.DefaultMaterial;
            var centre = r.Placement.Position;
            var key = (m.Unlit, m.FlatShading, m.IgnoreFog, m.Emission, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        int merged = 0, meshes = 0;
        var toLevel = Matrix4x4.Invert(level.Placement.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            // Each merged mesh stays within the combiner's vertex limit.
            for (int start = 0; start < list.Count;)
            {
                var parts = new List<MeshCombiner.Part>();
                int vertices = 0, end = start;
                for (; end < list.Count && vertices + list[end].Mesh!.VertexCount < MeshCombiner.MaxVertices; end++)
                {
                    var r = list[end];
                    vertices += r.Mesh!.VertexCount;
                    parts.Add(new MeshCombiner.Part(r.Mesh, r.Placement.LocalToWorld * toLevel, (r.Material?.BaseColour ?? Colour.White)));
                }
                if (end == start) end++; // one mesh over the limit stays as it is
                if (parts.Count >= 2 && MeshCombiner.GetMesh(parts, vertices) is { } mesh)
                {
                    var combined = new SceneObject($"Static Props {key.Item5},{key.Item6}", level);
                    combined.AddComponent<MeshRenderer>(c =>
                    {
                        c.Mesh = mesh;
                        c.Material = MeshCombiner.Uncoloured(list[start].Material ?? MeshRenderer.DefaultMaterial);
                    });
                    for (int i = start; i < end; i++) list[i].Enabled = false;
                    merged += end - start;
                    meshes++;
                }
                start = end;
            }
        }
        if (merged > 0) Log.Info($"Level {level.Name}: {merged} static props drawn as {meshes} merged meshes.");
        return merged;
    }

    private static bool IsStatic(MeshRenderer r, SceneObject level)
    {
        if (!r.Enabled || r.Mesh is null || !r.Object.ActiveInHierarchy || r.Object.Layer != LevelLayers.World) return false;
        if (r.Material is { Transparent: true }) return false;
        for (var o = r.Object; o is not null && o != level; o = o.Parent)
            foreach (var c in o.Components)
                if (c is not (MeshRenderer or Collider)) return false;
        return true;
    }
}
