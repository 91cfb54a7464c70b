using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>
/// A capsule: a cylinder with round ends, <see cref="Height"/> long overall (ends included) along
/// <see cref="Direction"/>. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis direction = CapsuleAxis.Y;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value)) { WarnBad(nameof(Radius), value); return; }
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Overall length, round ends included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value)) { WarnBad(nameof(Height), value); return; }
            height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) { WarnBad(nameof(Center), value); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The turn that lays Jitter2's upright capsule along the chosen axis.</summary>
    private Quaternion AxisTurn => direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>World radius and overall height with the object's scale.</summary>
    internal void Scaled(Vector3 scale, out float r, out float h)
    {
        (float along, float side) = direction switch
        {
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        r = MathF.Max(radius * side, MinExtent);
        h = height * along;
    }

    internal override void PrimitivePose(Vector3 scale, out Vector3 centre, out Quaternion rotation)
    {
        centre = center * scale;
        rotation = AxisTurn;
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Scaled(scale, out var r, out var h);
        var shape = new OwnedCapsule(this, r, MathF.Max(0f, h - 2f * r));
        AddPrimitive(into, shape, center * scale, AxisTurn, offset, rotation);
    }
}
