using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Platform.Physics;

// Pools hand the same objects out again and again (casings, grenades): deactivating an object keeps
// its body and the colliders' shapes, and activating it puts them back, instead of building new ones.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyBinding> parked = new();
    private readonly List<BodyBinding> unparked = new();
    private readonly List<Collider> rejoined = new();

    /// <summary>The body is being switched off because its object goes inactive (not destroyed, not disabled alone).</summary>
    private static bool GoingToPark(RigidBody rb) => !rb.IsDestroyed && !rb.Object.ActiveInHierarchy;

    private void Park(RigidBody rb, BodyBinding b)
    {
        rb.Binding = null;
        rb.Parked = b;
        b.Parked = true;
        b.Stale = false;
        bodies.Remove(b);
        parked.Add(b);
        RemoveShapesOf(b.Body);
        // Static: no gravity, no waking, nothing to solve while it waits.
        b.Body.MotionType = MotionType.Static;
        b.HasTarget = false;
        b.Moving = false;
    }

    private void Unpark(RigidBody rb, BodyBinding b)
    {
        parked.Remove(b);
        rb.Parked = null;
        rb.Binding = b;
        b.Parked = false;
        bodies.Add(b);
        bodiesUnsorted = true;

        // Colliders that will not be back with the object leave the body.
        bool waiting = false;
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            if (c.World == this) continue;
            if (WillRejoin(c, rb))
            {
                waiting = true;
                continue;
            }
            DropShapes(c);
            c.Binding = null;
            b.Colliders.RemoveAt(i);
            b.Stale = true;
        }
        // Colliders that came into the world below it while it was away now ride on it.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.World != this || c.Binding == b || FindBody(c) != rb) continue;
            Detach(c);
            b.Colliders.Add(c);
            c.Binding = b;
            b.Stale = true;
        }
        scratchColliders.Clear();
        if (waiting) unparked.Add(b);

        if (b.Stale || ScaleOf(b.Object) != b.BuiltScale || b.HasChildColliders && ChildCollidersMoved(b))
        {
            b.Stale = false;
            Rebuild(b);
        }
        else Restore(b, rb);
        var body = b.Body;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        b.DampingStep = -1f;
        b.WarnedBadPose = false;
    }

    /// <summary>
    /// A collider of the body that is still off while the body comes back, but whose own activation is
    /// on its way (enabled, and its objects up to the body's are active themselves).
    /// </summary>
    private static bool WillRejoin(Collider c, RigidBody rb)
    {
        if (!c.Enabled || c.IsDestroyed) return false;
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return false;
            if (o == rb.Object) return true;
        }
        return false;
    }

    /// <summary>Puts a parked body back as it was built: its motion settings, mass, pose and the kept shapes.</summary>
    private void Restore(BodyBinding b, RigidBody rb)
    {
        var body = b.Body;
        var placement = b.Object.Placement;
        var position = placement.Position;
        var rotation = placement.Rotation;
        if (!UsablePose(b, position, rotation))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        b.ApplyFreeze();
        b.ApplySleep();
        int depth = DepthOf(b.Object);
        if (depth != b.Depth) { b.Depth = depth; bodiesUnsorted = true; }
        SetMass(b, rb);
        // Placed first, so the shapes enter the broad phase where the object is now.
        body.Position = position + Vector3.Transform(b.CenterOfMass, rotation);
        body.Orientation = Quaternion.Normalize(rotation);
        foreach (var c in b.Colliders)
        {
            c.BuiltLayer = c.Object.Layer;
            foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        b.SyncedVersion = placement.Version;
        if (b.Colliders.Count > 0)
        {
            var material = b.Colliders[0].Material;
            body.Friction = material.DynamicFriction;
            body.Restitution = material.Bounciness;
        }
    }

    /// <summary>
    /// Before a step: colliders that came back while their body stayed parked go to the world on their
    /// own, and colliders a body came back without (and that did not follow) leave it.
    /// </summary>
    private void SettleParking()
    {
        for (int i = 0; i < rejoined.Count; i++)
        {
            var c = rejoined[i];
            if (c.World != this || c.Binding is not { Parked: true } b) continue;
            DropShapes(c);
            c.Binding = null;
            b.Colliders.Remove(c);
            b.Stale = true;
            Attach(c);
        }
        rejoined.Clear();
        for (int i = 0; i < unparked.Count; i++)
        {
            var b = unparked[i];
            if (b.Parked || b.Component?.Binding != b) continue;
            bool left = false;
            for (int k = b.Colliders.Count - 1; k >= 0; k--)
            {
                var c = b.Colliders[k];
                if (c.World == this) continue;
                DropShapes(c);
                c.Binding = null;
                b.Colliders.RemoveAt(k);
                left = true;
            }
            if (left) Rebuild(b);
        }
        unparked.Clear();
    }

    /// <summary>A parked body's component was destroyed: its Jitter2 body goes for good.</summary>
    internal void DiscardParked(RigidBody rb)
    {
        var b = rb.Parked;
        rb.Parked = null;
        if (b is null || b.World != this || !parked.Remove(b)) return;
        var riders = b.Colliders.ToArray();
        b.Colliders.Clear();
        foreach (var c in riders)
        {
            DropShapes(c);
            c.Binding = null;
        }
        jitter.Remove(b.Body);
        foreach (var c in riders)
            if (c.World == this) Attach(c);
    }

    /// <summary>A static collider's object goes inactive: its Jitter2 body and shapes are kept for its return.</summary>
    private void ParkStatic(Collider c, BodyBinding b)
    {
        statics.Remove(b);
        parked.Add(b);
        b.Parked = true;
        b.Stale = false;
        RemoveShapesOf(b.Body);
        if (b.Driven) b.Body.MotionType = MotionType.Static;
        b.Driven = false;
        b.Moving = false;
    }

    /// <summary>A parked static collider is active again: back where its object is now, or onto a body that is above it now.</summary>
    private void UnparkStatic(Collider c, BodyBinding b)
    {
        if (!b.Parked) return;
        parked.Remove(b);
        b.Parked = false;
        if (FindBody(c) is not null)
        {
            DropShapes(c);
            c.Binding = null;
            b.Colliders.Clear();
            jitter.Remove(b.Body);
            Attach(c);
            return;
        }
        statics.Add(b);
        b.LastMovedStep = long.MinValue / 2;
        b.PreVelocity = b.PreAngularVelocity = Vector3.Zero;
        b.WarnedBadPose = false;
        var placement = c.Object.Placement;
        var scale = ScaleOf(c.Object);
        if (b.Stale || scale != c.BuiltScale || !UsablePose(b, placement.Position, placement.Rotation))
        {
            b.Stale = false;
            Rebuild(b);
            return;
        }
        c.PrimitivePose(scale, out var centre, out var turn);
        var rotation = placement.Rotation;
        Place(b, placement.Position + Vector3.Transform(centre, rotation), Quaternion.Normalize(rotation * turn));
        c.BuiltLayer = c.Object.Layer;
        foreach (var s in c.Shapes) b.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        b.SyncedVersion = placement.Version;
    }
}
