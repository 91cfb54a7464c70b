using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>Told about an object the combiner made, with the destination it was given.</summary>
public delegate void CreateMesh(SceneObject combined, string folderPatch);

/// <summary>
/// A level-building tool: merges the meshes of everything under its object into one mesh on its
/// object, so the group costs one draw. Each part keeps its colour (carried per vertex) and the
/// merged mesh takes the first part's material. A group past <see cref="MaxVertices"/> is split
/// in two halves that are merged on their own. The parts stay in place with their renderers
/// switched off (their colliders go on working); <see cref="DestroyChildren"/> removes them.
/// </summary>
public class MeshCombiner : Component
{
    /// <summary>Vertices one merged mesh may hold, so its indices fit in 16 bits.</summary>
    public const int MaxVertices = 65000;
    public const string CombinedName = "CombineMesh";

    public bool combineToTemplate;
    public string folderPatch = "";

    private CreateMesh[] handlers = [];

    /// <summary>The handlers told about a finished merge; adding and removing never loses one.</summary>
    public event CreateMesh createEvent
    {
        add => Swap(list => [.. list, value]);
        remove => Swap(list => list.Where(h => h != value).ToArray());
    }

    private void Swap(Func<CreateMesh[], CreateMesh[]> change)
    {
        while (true)
        {
            var seen = Volatile.Read(ref handlers);
            if (Interlocked.CompareExchange(ref handlers, change(seen), seen) == seen) return;
        }
    }

    /// <summary>One part of a merge: its mesh, where it lies in the merged mesh's space, its colour.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Colour Colour);

    /// <summary>Merges every part below into this object's own mesh; nothing when there is only one part.</summary>
    public void CombineChildren()
    {
        var holders = GetComponentsInChildren<MeshRenderer>();
        var own = GetComponent<MeshRenderer>();
        var parts = holders.Where(r => r != own && r.Mesh is not null).ToList();
        if (parts.Count < 2)
        {
            SceneObject.Destroy(this);
            return;
        }
        int total = parts.Sum(r => r.Mesh!.VertexCount);
        if (total >= MaxVertices)
        {
            Split(parts);
            return;
        }
        var material = parts[0].Material ?? MeshRenderer.DefaultMaterial;
        var toLocal = Inverse(Placement.LocalToWorld);
        var mesh = GetMesh(parts.Select(r => new Part(r.Mesh!, r.Placement.LocalToWorld * toLocal, r.Material?.BaseColour ?? Colour.White)).ToList(), total);
        if (mesh is null) return;
        own ??= Object.AddComponent<MeshRenderer>();
        own.Mesh = mesh;
        own.Material = Uncoloured(material);
        foreach (var r in parts) r.Enabled = false;
        if (combineToTemplate)
            foreach (var h in Volatile.Read(ref handlers)) h(Object, folderPatch);
    }

    /// <summary>
    /// The merged mesh of <paramref name="parts"/>, or none when no part has a mesh. Vertices and
    /// normals are moved into place, each part's triangles follow the earlier parts' vertices, and
    /// each part's colour is carried by its vertices.
    /// </summary>
    public static Mesh? GetMesh(IReadOnlyList<Part> parts, int vertexCount)
    {
        var builder = new MeshBuilder();
        bool any = false;
        foreach (var p in parts)
        {
            if (p.Mesh is null) continue;
            builder.Add(p.Mesh, p.Transform, p.Colour.WithAlpha(1f));
            any = true;
        }
        return any ? builder.Build(CombinedName) : null;
    }

    /// <summary>The material a merged mesh is drawn with: the part's, with its colour left to the vertices.</summary>
    public static Material Uncoloured(Material material)
    {
        var m = material.Clone();
        m.Name = material.Name + " (combined)";
        m.BaseColour = Colour.White;
        return m;
    }

    private void Split(List<MeshRenderer> parts)
    {
        int half = parts.Count / 2;
        for (int side = 0; side < 2; side++)
        {
            var group = new SceneObject(Object.Name);
            group.Placement.SetPositionAndRotation(Placement.Position, Placement.Rotation);
            var range = side == 0 ? parts.Take(half) : parts.Skip(half);
            foreach (var r in range) r.Object.SetParent(group, keepWorld: true);
            group.AddComponent<MeshCombiner>().CombineChildren();
        }
        SceneObject.Destroy(Object);
    }

    /// <summary>Removes the merged parts (they are drawn by the merged mesh now).</summary>
    public void DestroyChildren()
    {
        var own = GetComponent<MeshRenderer>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r == own) continue;
            try { SceneObject.Destroy(r.Object); }
            catch (Exception e) { Log.Warn($"Mesh combiner on '{Name}': '{r.Object.Name}' could not be removed: {e.Message}"); }
        }
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
