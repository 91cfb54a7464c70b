using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A box, sized in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) { WarnBad(nameof(Size), value); return; }
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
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

    internal override void PrimitivePose(Vector3 scale, out Vector3 centre, out Quaternion rotation)
    {
        centre = center * scale;
        rotation = Quaternion.Identity;
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var extent = Vector3.Max(size * scale, new Vector3(MinExtent));
        AddPrimitive(into, new OwnedBox(this, extent), center * scale, Quaternion.Identity, offset, rotation);
    }
}
