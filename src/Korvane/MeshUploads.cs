using System.Numerics;
using Raylib_cs;
using KMesh = Korvane.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Host;

/// <summary>A mesh as uploaded to the graphics card.</summary>
internal sealed class GpuMesh(RlMesh mesh, int id, bool indexed)
{
    public readonly RlMesh Mesh = mesh;
    /// <summary>Small number naming the upload, for grouping draws.</summary>
    public readonly int Id = id;
    /// <summary>Drawn by 16-bit indices; a mesh too big for them goes up as plain triangles.</summary>
    public readonly bool Indexed = indexed;
    public long LastDrawn;
}

/// <summary>
/// Uploads each mesh once, on its first draw, and lets go of uploads that have not been drawn
/// for a while (a mesh of a scene left behind).
/// </summary>
internal sealed unsafe class MeshUploads : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its upload is let go.</summary>
    private const long IdleFrames = 900;

    private readonly Dictionary<KMesh, GpuMesh> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<KMesh> idle = new();
    private int nextId;

    public int Count => uploads.Count;

    /// <summary>The upload of a mesh, made now if need be; none for a mesh with nothing to draw.</summary>
    public GpuMesh? Get(KMesh mesh, long frame)
    {
        if (!uploads.TryGetValue(mesh, out var gpu))
        {
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
            bool indexed = mesh.VertexCount <= ushort.MaxValue;
            gpu = new GpuMesh(Upload(mesh, indexed), ++nextId, indexed);
            uploads.Add(mesh, gpu);
        }
        gpu.LastDrawn = frame;
        return gpu;
    }

    private static RlMesh Upload(KMesh source, bool indexed)
    {
        int count = indexed ? source.VertexCount : source.TriangleCount * 3;
        var rl = new RlMesh(count, source.TriangleCount);
        rl.AllocVertices();
        rl.AllocNormals();
        if (source.HasColours) rl.AllocColors();
        var positions = rl.VerticesAs<Vector3>();
        var normals = rl.NormalsAs<Vector3>();
        var colours = source.HasColours ? rl.ColorsAs<Color>() : default;
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : source.Indices[i];
            positions[i] = source.Vertices[v];
            normals[i] = source.Normals[v];
            if (source.HasColours) colours[i] = RaylibRenderer.ToColor(source.Colours[v]);
        }
        if (indexed)
        {
            rl.AllocIndices();
            var indices = rl.IndicesAs<ushort>();
            for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public void ReleaseIdle(long frame)
    {
        idle.Clear();
        foreach (var (mesh, gpu) in uploads)
            if (frame - gpu.LastDrawn > IdleFrames) idle.Add(mesh);
        foreach (var mesh in idle)
        {
            Raylib.UnloadMesh(uploads[mesh].Mesh);
            uploads.Remove(mesh);
        }
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in uploads.Values) Raylib.UnloadMesh(gpu.Mesh);
        uploads.Clear();
    }
}
