using System.Numerics;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Gathers the walkable world geometry of the running scene for a bake: the solid colliders on
/// the world layers that no simulated body moves (static ones and kinematic platforms as placed).
/// </summary>
public static class LevelGeometry
{
    /// <summary>The world layer (0) only, as levels are built.</summary>
    public const int WorldLayers = 1 << 0;

    public static NavMeshBuildInput FromColliders(Engine engine, int layerMask = WorldLayers, NavMeshBuildInput? into = null)
    {
        var input = into ?? new NavMeshBuildInput();
        var colliders = new List<Collider>();
        engine.Objects.ForEach(ref colliders, static (ref List<Collider> list, SceneObject o) =>
        {
            if (o.ActiveInHierarchy) o.GetComponents(list);
        });
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || (layerMask & (1 << c.Layer)) == 0) continue;
            // Loose crates are not ground, and neither is what moves by itself (lifts, platforms,
            // cars): where they stand at bake time is no floor a moment later.
            if (c.AttachedBody is not null) continue;
            Add(input, c);
        }
        return input;
    }

    private static void Add(NavMeshBuildInput input, Collider collider)
    {
        var placement = collider.Placement;
        var scale = placement.LossyScale;
        switch (collider)
        {
            case BoxCollider box:
                input.AddBox(placement.TransformPoint(box.Center), Abs(box.Size * scale), placement.Rotation);
                break;
            case MeshCollider mesh when mesh.TriangleCount > 0:
                input.AddTriangles(mesh.Vertices.ToArray(), mesh.Indices.ToArray(), placement.LocalToWorld);
                break;
            default:
                // Round shapes block as their bounding box: close enough for props like barrels and rocks.
                var bounds = collider.Bounds;
                input.AddBox(bounds.Center, bounds.Size);
                break;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
