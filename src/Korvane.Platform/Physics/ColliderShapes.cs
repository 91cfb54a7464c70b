/*
 * Jitter2 shapes that each carry the collider they were made for, so code handed only a shape by
 * the physics engine can get back to its owner. The capsule also replaces the inherited ray test:
 * it tries the straight side first, then the two round ends, and all three compete for the nearest
 * hit through a shared distance and normal.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for (filters and queries read it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The length covers only the straight part: an overall height of 2 with radius 0.5 is passed as 1.
/// </summary>
internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Closed-form ray test (Jitter2 answers capsules with its general iterative one, which is several times
    /// slower); same contract: a ray starting inside reports distance 0 and no normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        float r = Radius, h = Length * 0.5f;
        normal = JVector.Zero;
        lambda = 0f;
        // Nearest point of the core segment to the origin; within r of it the ray starts inside.
        float y = Math.Clamp(origin.Y, -h, h);
        float ox = origin.X, oy = origin.Y - y, oz = origin.Z;
        if (ox * ox + oy * oy + oz * oz <= r * r) return true;

        float best = float.MaxValue;
        // The side of the cylinder.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        // A ray parallel to the axis has no sideways motion to divide by and can only enter
        // through an end.
        if (a > 1e-12f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float at = origin.Y + t * direction.Y;
                // The quadratic describes an endless cylinder, so hits beyond the straight part
                // are dropped here.
                if (t >= 0f && at >= -h && at <= h)
                {
                    best = t;
                    normal = new JVector((origin.X + t * direction.X) / r, 0f, (origin.Z + t * direction.Z) / r);
                }
            }
        }
        // The two round ends.
        EndCap(origin, direction, h, r, ref best, ref normal);
        EndCap(origin, direction, -h, r, ref best, ref normal);
        if (best == float.MaxValue) return false;
        // Measured in multiples of the direction's length, which is not normalised here.
        lambda = best;
        return true;
    }

    private static void EndCap(in JVector origin, in JVector direction, float centreY, float r, ref float best, ref JVector normal)
    {
        float px = origin.X, py = origin.Y - centreY, pz = origin.Z;
        float a = direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z;
        float b = px * direction.X + py * direction.Y + pz * direction.Z;
        float c = px * px + py * py + pz * pz - r * r;
        float disc = b * b - a * c;
        if (disc < 0f || a <= 1e-12f) return;
        // The smaller root is the entry point. With r = 0.5, centreY = 0.5 and a ray from y = 3
        // straight down, b = -2.5 and c = 6, so t = 2.
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f || t >= best) return;
        float hy = py + t * direction.Y;
        if (centreY > 0f ? hy < 0f : hy > 0f) return; // that part belongs to the cylinder
        best = t;
        normal = new JVector((px + t * direction.X) / r, hy / r, (pz + t * direction.Z) / r);
    }
}

/// <summary>
/// The wrapper, not the primitive inside it, goes into the shape list, so it needs an owner itself.
/// </summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
