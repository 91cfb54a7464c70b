using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Physics;

/// <summary>One point of a touching pair.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>World position of the touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one (the way this one is pushed).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
}

[InlineArray(Contact.MaxPoints)]
internal struct ContactPointBuffer
{
    private ContactPoint element;
}

/// <summary>
/// A touch between two solid colliders as seen from one of them: the other collider, the contact
/// points with normals pointing toward this side, the impulse this side received and the velocity of
/// the other side relative to this one. A copy; it stays valid after the callback.
/// </summary>
public struct Contact
{
    /// <summary>Most points a contact carries.</summary>
    public const int MaxPoints = 4;

    private ContactPointBuffer points;

    internal Contact(Collider collider, Collider other, in ContactPointBuffer points, int count, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        this.points = points;
        PointCount = Math.Clamp(count, 0, MaxPoints);
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on this side.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.Object;

    /// <summary>The touched collider's rigid body, if it has one.</summary>
    public RigidBody? OtherBody => OtherCollider.AttachedBody;

    /// <summary>Number of contact points (0 at the end of a contact).</summary>
    public int PointCount { get; }

    public ContactPoint GetPoint(int index) =>
        (uint)index < (uint)PointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The average of the contact points (zero when there are none).</summary>
    public Vector3 Point
    {
        get
        {
            if (PointCount == 0) return Vector3.Zero;
            var sum = Vector3.Zero;
            for (int i = 0; i < PointCount; i++) sum += points[i].Point;
            return sum / PointCount;
        }
    }

    /// <summary>The contact normal, pointing from the other collider toward this one (zero when there are no points).</summary>
    public Vector3 Normal => PointCount == 0 ? Vector3.Zero : points[0].Normal;

    /// <summary>Total impulse this side received from the touch during the last step, in newton-seconds.</summary>
    public Vector3 Impulse { get; }

    /// <summary>Velocity of the other side relative to this one at the contact, taken before the step (the impact speed at the start of a contact).</summary>
    public Vector3 RelativeVelocity { get; }

    public override string ToString() => $"contact of {Collider} with {OtherCollider}, {PointCount} point(s)";
}
