using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>
/// Puts an object under physics: the colliders on it and on its children (up to the next body) move
/// as one body. A simulated body writes its pose to the object's placement after every physics step;
/// a kinematic body follows its placement (or <see cref="MovePosition"/>) and pushes simulated ones.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private FreezeFlags freeze;
    private float maxAngularVelocity = 7f;
    private bool continuousCollision;
    private Vector3 centerOfMass;
    private bool explicitCenterOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float sleepThreshold = DefaultSleepThreshold;
    private float sleepAngularThreshold = DefaultSleepThreshold;
    private float sleepDelay = DefaultSleepDelay;

    /// <summary>The physics engine's own sleep speeds (m/s and rad/s) and delay (s), kept unless changed.</summary>
    public const float DefaultSleepThreshold = 0.31622776f, DefaultSleepDelay = 1f;

    internal BodyBinding? Binding;

    /// <summary>The body kept while the object is inactive, put back when it is active again.</summary>
    internal BodyBinding? Parked;

    // Forces and accelerations gathered until the next physics step (world axes). Impulses and
    // velocity changes wait for the step too, so a velocity set after them in the same frame does
    // not cancel them (a casing zeroes its spin after its ejection kick is queued).
    internal Vector3 PendingForce, PendingTorque, PendingAcceleration, PendingAngularAcceleration;
    internal Vector3 PendingVelocityChange, PendingSpinChange;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;

    /// <summary>Mass in kilograms, above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Warn(nameof(Mass), value); return; }
            mass = value;
            Changed();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local axes (metres, unscaled). Worked out from the solid colliders
    /// unless set; <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Binding?.CenterOfMass ?? centerOfMass;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) { Warn(nameof(CenterOfMass), value); return; }
            centerOfMass = value;
            explicitCenterOfMass = true;
            Changed();
        }
    }

    internal bool HasExplicitCenterOfMass => explicitCenterOfMass;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    public void ResetCenterOfMass()
    {
        explicitCenterOfMass = false;
        Changed();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass =>
        Binding is { } b ? b.Body.Position : Placement.TransformPoint(centerOfMass);

    /// <summary>Linear drag: the fraction of speed lost per second is about drag (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { if (value >= 0f && float.IsFinite(value)) drag = value; else Warn(nameof(Drag), value); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (value >= 0f && float.IsFinite(value)) angularDrag = value; else Warn(nameof(AngularDrag), value); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Binding is { } b) b.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its placement, not by forces, and pushes simulated bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Changed();
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public FreezeFlags Freeze
    {
        get => freeze;
        set
        {
            freeze = value & FreezeFlags.All;
            Binding?.ApplyFreeze();
        }
    }

    /// <summary>Shortcut for freezing all three rotation axes (an upright character capsule).</summary>
    public bool FreezeRotation
    {
        get => (freeze & FreezeFlags.Rotation) == FreezeFlags.Rotation;
        set => Freeze = value ? freeze | FreezeFlags.Rotation : freeze & ~FreezeFlags.Rotation;
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Binding is { } b) b.Body.EnableCcd = value;
        }
    }

    /// <summary>Linear velocity in metres per second (world).</summary>
    public Vector3 Velocity
    {
        get => Binding is { } b ? b.Body.Velocity : velocity;
        set
        {
            if (!Finite(value)) { Warn(nameof(Velocity), value); return; }
            velocity = value;
            if (Binding is { } b && !isKinematic) b.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding is { } b ? b.Body.AngularVelocity : angularVelocity;
        set
        {
            if (!Finite(value)) { Warn(nameof(AngularVelocity), value); return; }
            angularVelocity = ClampSpin(value);
            if (Binding is { } b && !isKinematic) b.Body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Highest spin in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (value >= 0f && float.IsFinite(value)) maxAngularVelocity = value; else Warn(nameof(MaxAngularVelocity), value); }
    }

    /// <summary>
    /// The body may fall asleep once its speed has stayed below this (metres per second) and its spin
    /// below <see cref="SleepAngularThreshold"/> for <see cref="SleepDelay"/>, together with every body
    /// touching or jointed to it.
    /// </summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set { if (value >= 0f && float.IsFinite(value)) { sleepThreshold = value; Binding?.ApplySleep(); } else Warn(nameof(SleepThreshold), value); }
    }

    /// <summary>The spin in radians per second below which the body may fall asleep (see <see cref="SleepThreshold"/>).</summary>
    public float SleepAngularThreshold
    {
        get => sleepAngularThreshold;
        set { if (value >= 0f && float.IsFinite(value)) { sleepAngularThreshold = value; Binding?.ApplySleep(); } else Warn(nameof(SleepAngularThreshold), value); }
    }

    /// <summary>Seconds the body must stay below its sleep thresholds before it may sleep.</summary>
    public float SleepDelay
    {
        get => sleepDelay;
        set { if (value >= 0f && float.IsFinite(value)) { sleepDelay = value; Binding?.ApplySleep(); } else Warn(nameof(SleepDelay), value); }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Binding is { } b && !b.Body.IsActive;

    /// <summary>
    /// Stops the body at once and lets the simulation skip it until something touches or pushes it.
    /// Bodies touching it (its island) fall asleep with it.
    /// </summary>
    public void Sleep()
    {
        if (Binding is not { } b || isKinematic || b.Body.Island is not { } island) return;
        b.World.Jitter.ForceSleepIsland(island);
    }

    public void WakeUp() => Binding?.Body.SetActivationState(true);

    // ----- forces -----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; Binding!.Body.SetActivationState(true); break;
            case ForceMode.Acceleration: PendingAcceleration += force; Binding!.Body.SetActivationState(true); break;
            case ForceMode.Impulse: QueueVelocityChange(force / mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: QueueVelocityChange(force, Vector3.Zero); break;
        }
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Placement.Rotation), mode);

    /// <summary>A torque about world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque, nameof(AddTorque))) return;
        var b = Binding!;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; b.Body.SetActivationState(true); break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; b.Body.SetActivationState(true); break;
            case ForceMode.Impulse: QueueVelocityChange(Vector3.Zero, b.ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: QueueVelocityChange(Vector3.Zero, torque); break;
        }
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Placement.Rotation), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, also turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, nameof(AddForceAtPosition))) return;
        if (!Finite(position)) { Warn("force position", position); return; }
        var arm = position - Binding!.Body.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="position"/>: <paramref name="force"/> at the
    /// centre, falling off linearly to nothing at <paramref name="radius"/> (measured to the nearest point of
    /// the body's colliders; a radius of 0 means no fall-off). The push acts at that nearest point, along the
    /// line from a centre moved down by <paramref name="upwardsModifier"/>, so a positive modifier lifts.
    /// </summary>
    public void AddBlastForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Binding is not { } b || isKinematic) return;
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !Finite(position))
        {
            Log.Warn($"RigidBody on '{Object.Name}': explosion force with unusable values ignored.");
            return;
        }
        var nearest = b.World.ClosestPointOnBody(b, position);
        float distance = Vector3.Distance(nearest, position);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        var from = position - Vector3.UnitY * upwardsModifier;
        var direction = nearest - from;
        if (direction.LengthSquared() < 1e-12f) direction = b.Body.Position - from;
        direction = direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(direction);
        AddForceAtPosition(direction * (force * falloff), nearest, mode);
    }

    /// <summary>Velocity of the body at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Binding is not { } b) return velocity;
        return b.Body.Velocity + Vector3.Cross(b.Body.AngularVelocity, worldPoint - b.Body.Position);
    }

    /// <summary>
    /// Moves a kinematic body to this position during the next physics step, pushing what is in the way;
    /// a simulated body is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) { Warn(nameof(MovePosition), position); return; }
        PendingPosition = position;
    }

    /// <summary>Turns a kinematic body to this rotation during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Warn(nameof(MoveRotation), rotation);
            return;
        }
        PendingRotation = Quaternion.Normalize(rotation);
    }

    protected override void OnEnabled() => PhysicsWorld.For(Object.Engine)?.AddBody(this);

    protected override void OnDestroyed() => Parked?.World.DiscardParked(this);

    /// <summary>Mass, kinematic switch or centre of mass changed: rebuilt now, or when a parked body comes back.</summary>
    private void Changed()
    {
        if (Binding is { } b) b.World.BodyChanged(this);
        else if (Parked is { } p) p.Stale = true;
    }

    protected override void OnDisabled()
    {
        if (Binding is { } b)
        {
            velocity = b.Body.Velocity;
            angularVelocity = b.Body.AngularVelocity;
            b.World.RemoveBody(this);
        }
        ClearPending();
    }

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
        PendingVelocityChange = PendingSpinChange = Vector3.Zero;
        PendingPosition = null;
        PendingRotation = null;
    }

    /// <summary>The velocity kept while the body was out of the world, handed to a new binding.</summary>
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal Vector3 ClampSpin(Vector3 spin)
    {
        float max = maxAngularVelocity;
        float lengthSquared = spin.LengthSquared();
        return lengthSquared > max * max && lengthSquared > 0f ? spin * (max / MathF.Sqrt(lengthSquared)) : spin;
    }

    private void QueueVelocityChange(Vector3 dv, Vector3 dw)
    {
        PendingVelocityChange += dv;
        PendingSpinChange += dw;
        Binding!.Body.SetActivationState(true);
    }

    private bool CanPush(Vector3 amount, string what)
    {
        if (!Finite(amount)) { Warn(what, amount); return false; }
        return Binding is not null && !isKinematic;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    private void Warn(string what, object value) =>
        Log.Warn($"RigidBody on '{Object?.Name}': {what} {value} is not usable and was ignored.");
}
