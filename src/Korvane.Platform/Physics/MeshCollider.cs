using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>
/// A triangle mesh for level geometry. It is solid for static colliders and kinematic bodies;
/// on a simulated (non-kinematic) body it is left out, because a mesh has no volume to weigh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();
    private JVector[] scratch = Array.Empty<JVector>();

    /// <summary>The vertices in the object's local space.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// Sets the mesh. The arrays are copied. A mesh with an index outside the vertex list, or an index
    /// count that is not a multiple of three, is refused with a log line and the old mesh stays.
    /// </summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshIndices)
    {
        if (meshVertices is null || meshIndices is null)
        {
            Log.Warn($"MeshCollider on '{Object?.Name}': no vertices or indices given; the mesh was not changed.");
            return;
        }
        if (meshIndices.Count % 3 != 0)
        {
            Log.Warn($"MeshCollider on '{Object?.Name}': {meshIndices.Count} indices is not a whole number of triangles; the mesh was not changed.");
            return;
        }
        for (int i = 0; i < meshIndices.Count; i++)
        {
            if ((uint)meshIndices[i] >= (uint)meshVertices.Count)
            {
                Log.Warn($"MeshCollider on '{Object?.Name}': index {meshIndices[i]} points past the {meshVertices.Count} vertices; the mesh was not changed.");
                return;
            }
        }
        for (int i = 0; i < meshVertices.Count; i++)
        {
            var v = meshVertices[i];
            if (!float.IsFinite(v.X + v.Y + v.Z))
            {
                Log.Warn($"MeshCollider on '{Object?.Name}': vertex {i} is not a number; the mesh was not changed.");
                return;
            }
        }
        vertices = meshVertices.ToArray();
        indices = meshIndices.ToArray();
        ShapeChanged();
    }

    private bool warnedSimulated;

    internal override bool HasMass => false;

    internal void WarnOnSimulatedBody()
    {
        if (warnedSimulated) return;
        warnedSimulated = true;
        Log.Warn($"MeshCollider on '{Object.Name}' rides on a simulated rigid body; meshes only work on static colliders and kinematic bodies, so it is left out.");
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (indices.Length == 0) return;
        if (scratch.Length != vertices.Length) scratch = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            scratch[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(scratch, indices, ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            Log.Warn($"MeshCollider on '{Object.Name}': the mesh could not be used ({e.Message}).");
            return;
        }
        int count = mesh.Indices.Length;
        if (count < TriangleCount)
            Log.Warn($"MeshCollider on '{Object.Name}': {TriangleCount - count} degenerate triangle(s) left out.");
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}
