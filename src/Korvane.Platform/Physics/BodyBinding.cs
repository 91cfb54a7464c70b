using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders riding on it: either a <see cref="RigidBody"/> component with its
/// compound colliders, or a single collider that has no body (part of the static world).
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(PhysicsWorld world, SceneObject owner, RigidBody? component, JRigidBody body, int id)
    {
        World = world;
        Object = owner;
        Component = component;
        Body = body;
        Id = id;
        body.Tag = this;
    }

    public readonly PhysicsWorld World;
    public readonly SceneObject Object;
    public readonly RigidBody? Component;
    public readonly JRigidBody Body;
    public readonly int Id;
    public readonly List<Collider> Colliders = new(1);

    /// <summary>Centre of mass in the object's unscaled local axes; the Jitter2 body sits there.</summary>
    public Vector3 CenterOfMass;

    /// <summary>Placement version last seen or written, to notice when game code moves the object.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>Hierarchy depth, so parents write their poses before their children.</summary>
    public int Depth;

    /// <summary>A static collider that has been moved step after step and is now driven like a kinematic body.</summary>
    public bool Driven;
    public bool Moving;
    public long LastMovedStep = long.MinValue / 2;
    public bool HasChildColliders;
    public bool WarnedBadPose;

    /// <summary>
    /// Out of the simulation while its object is inactive: the Jitter2 body is kept (static, with no
    /// shapes in the broad phase) and the colliders keep their shapes, so re-activation reuses them all.
    /// </summary>
    public bool Parked;

    /// <summary>A value that shapes the body changed while it was parked: it is rebuilt when it comes back.</summary>
    public bool Stale;

    // Where a kinematic body was last sent, to tell a still placement from a moving one.
    public bool HasTarget;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;

    /// <summary>World scale of the body's object when its shapes were built.</summary>
    public Vector3 BuiltScale;

    // Motion before the step, for contact impact speeds.
    public Vector3 PreVelocity, PreAngularVelocity, PrePosition;

    // Damping last handed to Jitter2, recomputed when drag or the step length changes.
    public float DampingStep = -1f, DampingDrag = -1f, DampingAngularDrag = -1f;

    public bool IsStatic => Component is null;
    public bool IsDynamic => Component is { IsKinematic: false };

    /// <summary>Angular velocity change from an angular impulse, through the body's inverse inertia.</summary>
    public Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        if (!IsDynamic) return Vector3.Zero;
        JQuaternion q = Body.Orientation;
        JVector local = JVector.ConjugatedTransform(angularImpulse, q);
        var inverse = Body.InverseInertia;
        local = JVector.Transform(in local, in inverse);
        return JVector.Transform(local, q);
    }

    public Vector3 PointVelocityNow(Vector3 point) =>
        (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, point - (Vector3)Body.Position);

    /// <summary>How easily a push along <paramref name="direction"/> at <paramref name="point"/> moves the body (0 unless simulated).</summary>
    public float InverseMassAlong(Vector3 point, Vector3 direction)
    {
        if (!IsDynamic) return 0f;
        var arm = Vector3.Cross(point - (Vector3)Body.Position, direction);
        return 1f / Component!.Mass + Vector3.Dot(arm, ApplyInverseInertia(arm));
    }

    /// <summary>An instant push at a world point; only simulated bodies move.</summary>
    public void ApplyImpulseAt(Vector3 impulse, Vector3 point)
    {
        if (!IsDynamic) return;
        Body.Velocity = (Vector3)Body.Velocity + impulse / Component!.Mass;
        var spin = ApplyInverseInertia(Vector3.Cross(point - (Vector3)Body.Position, impulse));
        if (spin != Vector3.Zero) Body.AngularVelocity = Component.ClampSpin((Vector3)Body.AngularVelocity + spin);
    }

    public Vector3 PointVelocityBefore(Vector3 point) =>
        PreVelocity + Vector3.Cross(PreAngularVelocity, point - PrePosition);

    public void ApplyFreeze()
    {
        if (Component is null) return;
        var f = Component.Freeze;
        var axes = MotionAxes.All;
        if ((f & FreezeFlags.PositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((f & FreezeFlags.PositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((f & FreezeFlags.PositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((f & FreezeFlags.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((f & FreezeFlags.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((f & FreezeFlags.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
    }

    /// <summary>Hands the component's sleep thresholds and delay to Jitter2.</summary>
    public void ApplySleep()
    {
        if (Component is not { } rb) return;
        var threshold = (rb.SleepAngularThreshold, rb.SleepThreshold);
        if (Body.DeactivationThreshold != threshold) Body.DeactivationThreshold = threshold;
        var delay = TimeSpan.FromSeconds(rb.SleepDelay);
        if (Body.DeactivationTime != delay) Body.DeactivationTime = delay;
    }

    public override string ToString() => Component is null ? $"static '{Object.Name}'" : $"body '{Object.Name}'";
}
