/*
 * Holds a sphere's radius and centre in unscaled object units; the setters reject non-finite
 * values and report accepted ones through ShapeChanged, and scale is applied only when a pose or
 * shape is requested.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A sphere; an uneven object scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value)) { WarnBad(nameof(Radius), value); return; }
            // A negative radius is stored as its size, so -2 becomes 2; zero is accepted, and
            // ScaledRadius raises it to MinExtent.
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            // One sum exposes a NaN or infinity in any component.
            if (!float.IsFinite(value.X + value.Y + value.Z)) { WarnBad(nameof(Center), value); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units, with the object's scale.</summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);

    internal override void PrimitivePose(Vector3 scale, out Vector3 centre, out Quaternion rotation)
    {
        // Scales per axis, unlike the radius: scale (1, 2, 3) moves centre (1, 1, 1) to (1, 2, 3)
        // but triples the radius.
        centre = center * scale;
        rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Repeats PrimitivePose's centre and rotation, so change both together.
    /// </summary>
    internal override void AddShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation) =>
        AddPrimitive(into, new OwnedSphere(this, ScaledRadius(scale)), center * scale, Quaternion.Identity, offset, rotation);
}
