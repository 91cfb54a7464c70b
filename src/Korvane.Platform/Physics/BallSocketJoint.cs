using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>
/// A ball-and-socket joint: the anchors are held together and the bodies turn freely, or within a swing
/// cone around <see cref="Axis"/> and a twist range about it when <see cref="UseLimits"/> is set.
/// </summary>
public class BallSocketJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private bool useLimits;
    private float swingLimit = 45f;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 70f;

    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    /// <summary>The twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.X + value.Y + value.Z))
            {
                Log.Warn($"{GetType().Name} on '{Object?.Name}': axis {value} is not usable; kept {axis}.");
                return;
            }
            axis = Vector3.Normalize(value);
            Changed();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Changed(); }
    }

    /// <summary>Largest angle in degrees the connected body's axis may tilt from ours (180 = free).</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { swingLimit = Math.Clamp(Safe(value, swingLimit), 0f, 180f); Changed(); }
    }

    /// <summary>Twist range in degrees about the axis (−180 and 180 = free).</summary>
    public float LowTwistLimit
    {
        get => lowTwistLimit;
        set { lowTwistLimit = Math.Clamp(Safe(value, lowTwistLimit), -180f, 180f); Changed(); }
    }

    public float HighTwistLimit
    {
        get => highTwistLimit;
        set { highTwistLimit = Math.Clamp(Safe(value, highTwistLimit), -180f, 180f); Changed(); }
    }

    private static float Safe(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private protected override void CreateConstraints(PhysicsWorld w, BodyBinding own, BodyBinding? other,
        Vector3 worldAnchor, Vector3 worldConnectedAnchor)
    {
        var jitter = w.Jitter;
        var first = own.Body;
        var second = other?.Body ?? jitter.NullBody;
        socket = jitter.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(worldAnchor);
        if (!AutoConfigureConnectedAnchor) socket.Anchor2 = worldConnectedAnchor;
        if (!useLimits) return;

        JVector worldAxis = Vector3.Normalize(Vector3.Transform(axis, Placement.Rotation));
        if (swingLimit < 180f)
        {
            cone = jitter.CreateConstraint<ConeLimit>(first, second);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, MathF.Max(swingLimit, 0.5f)));
        }
        float low = MathF.Min(lowTwistLimit, highTwistLimit);
        float high = MathF.Max(lowTwistLimit, highTwistLimit);
        if (low > -180f || high < 180f)
        {
            twist = jitter.CreateConstraint<TwistAngle>(first, second);
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
        }
    }

    private protected override void RemoveConstraints(PhysicsWorld w)
    {
        Remove(w, socket);
        Remove(w, cone);
        Remove(w, twist);
        socket = null;
        cone = null;
        twist = null;
    }

    private static void Remove(PhysicsWorld w, Constraint? constraint)
    {
        if (constraint is { IsValid: true }) w.Jitter.Remove(constraint);
    }

    private protected override bool ConstraintsValid() =>
        socket is { IsValid: true } && (cone is null || cone.IsValid) && (twist is null || twist.IsValid);
}

/// <summary>The ragdoll joint: a ball socket whose swing cone and twist range are on from the start.</summary>
public sealed class CharacterJoint : BallSocketJoint
{
    public CharacterJoint() => UseLimits = true;
}
