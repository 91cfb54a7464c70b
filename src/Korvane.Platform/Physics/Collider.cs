using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>
/// The solid or trigger volume of an object. A collider belongs to the nearest active rigid body on its
/// object or above it; without one it is part of the static world (and follows its placement if the
/// object is moved). Colliders take part in physics while active and enabled.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest size any shape is given, so a zero scale cannot break the physics.</summary>
    internal const float MinExtent = 1e-3f;

    private bool isTrigger;
    private PhysicsMaterial? material;

    // Bookkeeping of the physics world while the collider is registered.
    internal PhysicsWorld? World;
    internal BodyBinding? Binding;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal Vector3 BuiltScale;
    internal int BuiltLayer;
    internal Vector3 BuiltRelativePosition;
    internal Quaternion BuiltRelativeRotation = Quaternion.Identity;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface material; <see cref="PhysicsMaterial.Default"/> unless one is given (null restores the default).</summary>
    public PhysicsMaterial Material
    {
        get => material ?? PhysicsMaterial.Default;
        set => material = value;
    }

    /// <summary>The physics layer, which is the object's layer.</summary>
    public int Layer => Object.Layer;

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedBody => World is null ? null : Binding?.Component;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => World is not null && Binding is not null;

    /// <summary>The world-space box around the collider; an empty box at the object's position while it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null || Shapes.Count == 0) return new Bounds(Object.Placement.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var next = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in next);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => World?.ClosestPoint(this, point) ?? Object.Placement.Position;

    /// <summary>
    /// Casts a ray against this collider alone. A ray that starts inside reports nothing; the direction
    /// need not be normalised.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return World is not null && World.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    protected override void OnEnabled() => PhysicsWorld.For(Object.Engine)?.AddCollider(this);

    protected override void OnDisabled() => World?.RemoveCollider(this);

    protected override void OnDestroyed() => PhysicsWorld.Existing(Object.Engine)?.ForgetCollider(this);

    /// <summary>Called by the kinds when a value that shapes the collider changes.</summary>
    private protected void ShapeChanged()
    {
        if (World is not null) World.ColliderChanged(this);
        else if (Binding is { Parked: true } parked) parked.Stale = true;
    }

    /// <summary>False for shapes that cannot carry mass (triangle meshes) and for triggers.</summary>
    internal virtual bool HasMass => !isTrigger;

    /// <summary>
    /// Adds the Jitter2 shapes of this collider, expressed in a frame in which the collider object's
    /// origin sits at <paramref name="offset"/> turned by <paramref name="rotation"/>;
    /// <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void AddShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>Where the collider's primitive sits in its object's (unscaled) frame, so a static body can sit right on it.</summary>
    internal virtual void PrimitivePose(Vector3 scale, out Vector3 centre, out Quaternion rotation)
    {
        centre = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    /// <summary>Adds one primitive at its place in the frame, wrapped only when it is moved or turned there.</summary>
    private protected void AddPrimitive(List<RigidBodyShape> into, RigidBodyShape primitive, Vector3 centre, Quaternion axis,
        Vector3 offset, Quaternion rotation)
    {
        var position = offset + Vector3.Transform(centre, rotation);
        var turn = Quaternion.Normalize(rotation * axis);
        bool moved = position.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(turn.W) < 1f - 1e-7f;
        if (!moved && !turned)
        {
            into.Add(primitive);
            return;
        }
        JQuaternion q = turn;
        into.Add(new OwnedTransformed(this, primitive, position, JMatrix.CreateFromQuaternion(q)));
    }

    private protected static float Safe(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private protected void WarnBad(string what, object value) =>
        Log.Warn($"{GetType().Name} on '{Object?.Name}': {what} {value} is not usable; kept the previous value.");
}
