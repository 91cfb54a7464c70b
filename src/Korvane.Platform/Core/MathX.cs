using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// The scalar, angle and vector helpers game code leans on every frame. Angles are in degrees.
/// Angle arithmetic runs in double internally so wrapped results stay inside their ranges.
/// None of these throw: reversed or degenerate arguments give a defined result.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // ---- scalars -------------------------------------------------------------------------

    /// <summary>Clamps to [min, max]. Unlike Math.Clamp it never throws when min &gt; max.</summary>
    public static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, in [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Wraps t into [0, length); negatives wrap from the top. A length of 0 or less gives 0.</summary>
    public static float Repeat(float t, float length) => ToFloatBelow(Repeat((double)t, length), length);

    /// <summary>Bounces t between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        double wrapped = Repeat(t, 2.0 * length);
        return (float)(length - Math.Abs(wrapped - length));
    }

    /// <summary>Moves current toward target by at most maxDelta, landing exactly on it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + Sign(delta) * maxDelta;
    }

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> as t runs 0..1 (zero slope at both ends).</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return to * t + from * (1f - t);
    }

    /// <summary>True when a and b differ by no more than a millionth of the larger of them.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    // ---- angles --------------------------------------------------------------------------

    /// <summary>Shortest signed turn from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = (float)DeltaAngle((double)current, target);
        return delta <= -180f ? 180f : delta; // -179.9999999 rounds to -180, which is the same turn as 180
    }

    /// <summary>Interpolates angles the short way round, t clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) =>
        (float)(a + DeltaAngle((double)a, b) * Clamp01(t));

    /// <summary>Turns current toward target the short way by at most maxDelta degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        double delta = DeltaAngle((double)current, target);
        if (Math.Abs(delta) <= maxDelta) return target;
        return (float)(current + (delta < 0.0 ? -maxDelta : maxDelta));
    }

    /// <summary>The angle in [0, 360).</summary>
    public static float NormalizeAngle(float angle) => ToFloatBelow(Repeat((double)angle, 360.0), 360f);

    /// <summary>
    /// Look-style clamp: an angle beyond ±360 is first brought back into [-360, 360] by whole turns
    /// (a multiple of 360 lands on ±360), then clamped to [min, max].
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle > 360f || angle < -360f)
        {
            float turns = angle % 360f;
            angle = turns == 0f ? 360f * Sign(angle) : turns;
        }
        return Clamp(angle, min, max);
    }

    // ---- critically damped smoothing -------------------------------------------------------

    /// <summary>
    /// Moves current toward target like a critically damped spring that settles in about
    /// smoothTime seconds. velocity carries the spring state between calls; speed never exceeds
    /// maxSpeed and the result never passes the target. A deltaTime of zero or less changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float deltaTime = 1f / 60f)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float reachable = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = reachable + (change + temp) * decay;

        // The polynomial decay is an approximation; stop it from carrying us onto or past the
        // target. Landing exactly on it must stop too, or the speed left over throws us past next time.
        float toTarget = target - current;
        if ((toTarget > 0f && output >= target) || (toTarget < 0f && output <= target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float deltaTime = 1f / 60f)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        Vector3 change = ClampMagnitude(current - target, MathF.Max(0f, maxSpeed) * smoothTime);
        Vector3 reachable = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = reachable + (change + temp) * decay;

        if (current != target && Vector3.Dot(target - current, output - target) >= 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>SmoothDamp for angles in degrees: heads for the target the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float deltaTime = 1f / 60f)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    // Approximates exp(-x) for the spring (accurate to well under 1% at the step sizes games use).
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

    // ---- noise -------------------------------------------------------------------------------

    /// <summary>Smooth 2D gradient noise in [0, 1]; 0.5 at every integer lattice point.</summary>
    public static float PerlinNoise(float x, float y) => ImprovedNoise.Sample(x, y);

    // ---- vectors -----------------------------------------------------------------------------

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Moves current toward target by at most maxDistanceDelta, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>Unsigned angle between two directions in degrees, [0, 180]; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot stays accurate for tiny and near-opposite angles, unlike acos.
        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * Rad2Deg;
    }

    /// <summary>
    /// Angle from one direction to another, positive when the turn is positive about axis
    /// (so from forward to right about up is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Removes the part of v along the plane normal (which need not be unit length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared < 1e-15f) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / lengthSquared);
    }

    /// <summary>Mirrors direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    /// <summary>
    /// Turns a toward b along the great circle and blends their lengths, t clamped to [0, 1].
    /// Opposite directions turn about an axis at right angles to a (preferring up).
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float lengthA = a.Length(), lengthB = b.Length();
        if (lengthA < 1e-7f || lengthB < 1e-7f) return Lerp(a, b, t);

        Vector3 dirA = a / lengthA, dirB = b / lengthB;
        float angle = Angle(dirA, dirB);
        if (angle < 1e-4f) return Lerp(a, b, t);

        Vector3 axis = Vector3.Cross(dirA, dirB);
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(dirA, AnyPerpendicular(dirA)); // turns a toward up
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t * Deg2Rad);
        return Vector3.Transform(dirA, turn) * (lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>A unit vector at right angles to the given unit vector; up when possible.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 unit)
    {
        Vector3 candidate = Vector3.Cross(Vector3.Cross(unit, Vector3.UnitY), unit);
        if (candidate.LengthSquared() < 1e-8f)
            candidate = Vector3.Cross(Vector3.Cross(unit, Vector3.UnitZ), unit);
        return Vector3.Normalize(candidate);
    }

    // ---- double-precision cores ----------------------------------------------------------------

    internal static double Repeat(double t, double length)
    {
        if (!(length > 0.0)) return 0.0;
        double wrapped = t - Math.Floor(t / length) * length;
        // Rounding can land exactly on length (e.g. a tiny negative t); that is the same place as 0.
        return wrapped >= length || wrapped < 0.0 ? 0.0 : wrapped;
    }

    // A wrapped value just under length can round up to it in single precision; that place is 0.
    private static float ToFloatBelow(double wrapped, float length)
    {
        float result = (float)wrapped;
        return result >= length ? 0f : result;
    }

    internal static double DeltaAngle(double current, double target)
    {
        double delta = Repeat(target - current, 360.0);
        return delta > 180.0 ? delta - 360.0 : delta;
    }
}
