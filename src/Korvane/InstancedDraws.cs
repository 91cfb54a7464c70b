using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Raylib_cs;
using Material = Korvane.Platform.Rendering.Material;

namespace Korvane.Host;

/// <summary>
/// Draws the copies of a mesh that share their shading (emission, unlit, flat shading, fog) in one
/// instanced call, each copy with its own matrix and base colour. Software OpenGL pays a fixed
/// price per draw call, so a crowd of boxes costs little more than one box.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    /// <summary>Fewer copies than this are drawn one by one.</summary>
    public const int MinimumCopies = 4;

    private const int FloatType = 0x1406;
    private const int ColourAttribute = 3;
    private static readonly int Stride = sizeof(Instance);

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        // Row-vector matrix rows are the columns of the OpenGL matrix, so it goes up as it is.
        public Matrix4x4 World;
        public Vector4 Colour;
    }

    private readonly record struct ShadingKey(Colour Emission, bool Unlit, bool Flat, bool IgnoreFog);

    private record struct Entry(int MeshId, int ShadingId, float Distance, int Index);

    private record struct Group(int Start, int Count, GpuMesh Mesh, Material Material);

    private static readonly Comparison<Entry> ByMeshThenShading = static (a, b) =>
    {
        int c = a.MeshId.CompareTo(b.MeshId);
        if (c != 0) return c;
        c = a.ShadingId.CompareTo(b.ShadingId);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    private readonly LitShader shader;
    private readonly Dictionary<ShadingKey, int> shadingIds = new();
    private readonly List<Entry> entries = new();
    private readonly List<Group> groups = new();
    private Instance[] instances = new Instance[256];
    private uint buffer;
    private int bufferBytes;

    public InstancedDraws(LitShader shader) => this.shader = shader;

    public int GroupCount => groups.Count;

    /// <summary>
    /// Sorts the opaque draws into groups of copies (kept for <see cref="Draw"/>) and marks the
    /// rest in <paramref name="single"/> to be drawn one by one.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawItem> opaque, MeshUploads uploads, long frame, bool[] single)
    {
        entries.Clear();
        groups.Clear();
        for (int i = 0; i < opaque.Length; i++)
        {
            single[i] = true;
            var gpu = uploads.Get(opaque[i].Mesh, frame);
            if (gpu is null) { single[i] = false; continue; }
            entries.Add(new Entry(gpu.Id, ShadingOf(opaque[i].Material), opaque[i].Distance, i));
        }
        var sorted = CollectionsMarshal.AsSpan(entries);
        sorted.Sort(ByMeshThenShading);

        int used = 0;
        for (int start = 0; start < sorted.Length;)
        {
            int end = start + 1;
            while (end < sorted.Length && sorted[end].MeshId == sorted[start].MeshId && sorted[end].ShadingId == sorted[start].ShadingId) end++;
            int copies = end - start;
            if (copies >= MinimumCopies)
            {
                if (instances.Length < used + copies) Array.Resize(ref instances, Math.Max(instances.Length * 2, used + copies));
                for (int k = start; k < end; k++)
                {
                    ref readonly var item = ref opaque[sorted[k].Index];
                    instances[used + k - start] = new Instance { World = item.World, Colour = item.Material.DrawnColour.ToVector4() with { W = 1f } };
                    single[sorted[k].Index] = false;
                }
                ref readonly var first = ref opaque[sorted[start].Index];
                groups.Add(new Group(used, copies, uploads.Get(first.Mesh, frame)!, first.Material));
                used += copies;
            }
            start = end;
        }
        if (used > 0) Upload(used);
    }

    private int ShadingOf(Material m)
    {
        var key = new ShadingKey(m.Emission, m.Unlit, m.FlatShading, m.IgnoreFog);
        if (!shadingIds.TryGetValue(key, out int id))
        {
            id = shadingIds.Count;
            shadingIds.Add(key, id);
        }
        return id;
    }

    private void Upload(int count)
    {
        int bytes = count * Stride;
        if (bytes > bufferBytes)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            bufferBytes = Math.Max(bytes, bufferBytes * 2);
            buffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
        }
        fixed (Instance* data = instances) Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
    }

    /// <summary>Draws the groups of the last <see cref="Prepare"/> with this camera's values; returns the draw calls made.</summary>
    public int Draw(CameraView view, Light? sun)
    {
        if (groups.Count == 0) return 0;
        shader.SetFrame(view, sun);
        int transform = shader.InstanceTransformAttribute, colour = shader.InstanceColourAttribute;
        Span<float> white = stackalloc float[] { 1f, 1f, 1f, 1f };
        foreach (var group in groups)
        {
            shader.SetMaterial(group.Material);
            Rlgl.EnableShader(shader.Shader.Id);
            Rlgl.EnableVertexArray(group.Mesh.Mesh.VaoId);
            // Colour per vertex, or white for a mesh without (the value an unfed attribute reads).
            fixed (float* w = white) Rlgl.SetVertexAttributeDefault(ColourAttribute, w, (int)ShaderAttributeDataType.Vec4, 4);
            Rlgl.EnableVertexBuffer(buffer);
            int offset = group.Start * Stride;
            for (int column = 0; column < 4; column++)
                Attribute((uint)(transform + column), offset + column * 16);
            Attribute((uint)colour, offset + 64);

            var mesh = group.Mesh.Mesh;
            if (group.Mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, group.Count);

            for (int column = 0; column < 4; column++) Release((uint)(transform + column));
            Release((uint)colour);
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
        return groups.Count;
    }

    private static void Attribute(uint index, int offset)
    {
        Rlgl.SetVertexAttribute(index, 4, FloatType, false, Stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    /// <summary>The mesh's vertex array must not keep reading copies after this draw.</summary>
    private static void Release(uint index)
    {
        Rlgl.SetVertexAttributeDivisor(index, 0);
        Rlgl.DisableVertexAttribute(index);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        shader.Dispose();
    }
}
