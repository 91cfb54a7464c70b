using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>
/// A spring between the two anchors: while their distance lies between <see cref="MinDistance"/> and
/// <see cref="MaxDistance"/> it is slack; outside it pulls (or pushes) back with <see cref="Spring"/>
/// newtons per metre, damped by <see cref="Damper"/>. Solved implicitly, so stiff springs stay stable.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float spring = 10f;
    private float damper = 0.2f;
    private float minDistance;
    private float maxDistance;

    public float Spring
    {
        get => spring;
        set { if (value >= 0f && float.IsFinite(value)) spring = value; else Warn(nameof(Spring), value); }
    }

    public float Damper
    {
        get => damper;
        set { if (value >= 0f && float.IsFinite(value)) damper = value; else Warn(nameof(Damper), value); }
    }

    public float MinDistance
    {
        get => minDistance;
        set { if (value >= 0f && float.IsFinite(value)) minDistance = value; else Warn(nameof(MinDistance), value); }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set { if (value >= 0f && float.IsFinite(value)) maxDistance = value; else Warn(nameof(MaxDistance), value); }
    }

    /// <summary>Distance between the anchors at the last step.</summary>
    public float CurrentDistance { get; private set; }

    private protected override void Act(BodyBinding own, BodyBinding? other, float dt)
    {
        var a = WorldAnchor;
        var b = WorldConnectedAnchor;
        var delta = a - b;
        float distance = delta.Length();
        CurrentDistance = distance;
        float low = MathF.Min(minDistance, maxDistance);
        float high = MathF.Max(minDistance, maxDistance);
        float stretch = distance > high ? distance - high : distance < low ? distance - low : 0f;
        if (stretch == 0f || distance < 1e-6f) return;

        var n = delta / distance; // from the connected anchor toward ours
        float closing = Vector3.Dot(own.PointVelocityNow(a) - (other?.PointVelocityNow(b) ?? Vector3.Zero), n);
        float inverseMass = own.InverseMassAlong(a, n) + (other?.InverseMassAlong(b, n) ?? 0f);
        if (inverseMass <= 0f) return;
        // Implicit (backward Euler) spring-damper along n: stable for any stiffness and step.
        float k = spring, c = damper, h = dt;
        float impulse = -h * (k * stretch + (h * k + c) * closing) / (1f + h * (h * k + c) * inverseMass);
        own.ApplyImpulseAt(n * impulse, a);
        other?.ApplyImpulseAt(-n * impulse, b);
    }

    private void Warn(string what, float value) =>
        Log.Warn($"SpringJoint on '{Object?.Name}': {what} {value} is not usable; kept the previous value.");
}
