using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// Rotations in the world's convention: x right, y up, z forward, angles in degrees.
/// A positive turn about up takes forward toward right; a positive turn about right tips forward
/// down. Euler angles are (x pitch, y yaw, z roll), applied roll first, then pitch, then yaw:
/// q = yaw * pitch * roll, which is what Quaternion.CreateFromYawPitchRoll builds.
/// Rotate a vector with Vector3.Transform(v, q).
/// </summary>
public static class Rotations
{
    // Pitch this close to ±90 (cosine below this) is treated as gimbal lock: roll is folded into yaw.
    private const double PoleCosine = 1e-5;

    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The rotation for pitch x, yaw y and roll z in degrees.</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        // Halve in double after wrapping, so large angles keep their precision.
        double halfPitch = MathX.Repeat(x, 360.0) * (Math.PI / 360.0);
        double halfYaw = MathX.Repeat(y, 360.0) * (Math.PI / 360.0);
        double halfRoll = MathX.Repeat(z, 360.0) * (Math.PI / 360.0);
        double sp = Math.Sin(halfPitch), cp = Math.Cos(halfPitch);
        double sy = Math.Sin(halfYaw), cy = Math.Cos(halfYaw);
        double sr = Math.Sin(halfRoll), cr = Math.Cos(halfRoll);

        // yaw(about y) * pitch(about x) * roll(about z), multiplied out.
        return new Quaternion(
            (float)(cy * sp * cr + sy * cp * sr),
            (float)(sy * cp * cr - cy * sp * sr),
            (float)(cy * cp * sr - sy * sp * cr),
            (float)(cy * cp * cr + sy * sp * sr));
    }

    /// <summary>
    /// Pitch, yaw and roll in degrees, each in [0, 360), with FromEuler(ToEuler(q)) the same
    /// rotation as q. Pitch is read in [-90, 90] (so it comes back in [0, 90] or [270, 360));
    /// at the poles roll is 0 and the whole turn about up is given as yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!(norm > 1e-12) || double.IsInfinity(norm)) return Vector3.Zero;
        x /= norm; y /= norm; z /= norm; w /= norm;

        // Columns of the rotation matrix: the images of right, up and forward.
        double rightX = 1 - 2 * (y * y + z * z), rightY = 2 * (x * y + z * w), rightZ = 2 * (x * z - y * w);
        double forwardX = 2 * (x * z + y * w), forwardY = 2 * (y * z - x * w), forwardZ = 1 - 2 * (x * x + y * y);

        // forward = (cos p sin yaw, -sin p, cos p cos yaw)
        double cosPitch = Math.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        double pitch = Math.Atan2(-forwardY, cosPitch);
        double yaw = cosPitch > PoleCosine
            ? Math.Atan2(forwardX, forwardZ)
            : Math.Atan2(-rightZ, rightX); // roll 0: right = (cos yaw, 0, -sin yaw)

        // Roll is what is left once yaw and pitch are undone: right comes back as (cos r, sin r, 0).
        // Taking it from the remainder keeps the whole rotation exact even where yaw is ill-conditioned.
        double sinYaw = Math.Sin(yaw), cosYaw = Math.Cos(yaw);
        double sinPitch = Math.Sin(pitch), cosP = Math.Cos(pitch);
        double unYawX = rightX * cosYaw - rightZ * sinYaw;
        double unYawZ = rightX * sinYaw + rightZ * cosYaw;
        double roll = Math.Atan2(rightY * cosP + unYawZ * sinPitch, unYawX);

        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }

    /// <summary>A turn of the given degrees about axis (right-hand rule); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float length = axis.Length();
        if (!(length > 1e-12f)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * MathX.Deg2Rad);
    }

    /// <summary>
    /// The rotation whose forward (+z) points along forward and whose up (+y) is as close to up as
    /// possible. A zero forward gives identity; a forward parallel to up (or a zero up) gives the
    /// shortest turn from +z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float length = forward.Length();
        if (!(length > 1e-12f)) return Quaternion.Identity;
        Vector3 f = forward / length;

        Vector3 side = Vector3.Cross(up, f);
        float sideLength = side.Length();
        if (!(sideLength > 1e-6f * up.Length()))
            return FromToRotation(Vector3.UnitZ, f);

        Vector3 r = side / sideLength;
        Vector3 u = Vector3.Cross(f, r);
        // System.Numerics matrices take row vectors, so the rows are the images of x, y and z.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The shortest turn taking direction a onto direction b. Opposite directions turn half a
    /// circle about an axis at right angles to a (up when possible); a zero vector gives identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        float lengthA = a.Length(), lengthB = b.Length();
        if (!(lengthA > 1e-12f) || !(lengthB > 1e-12f)) return Quaternion.Identity;
        a /= lengthA;
        b /= lengthB;

        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(MathX.AnyPerpendicular(a), MathF.PI);

        // (a x b, 1 + a.b) is twice cos(half angle) times the wanted quaternion.
        Vector3 axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>Angle in degrees of the turn from a to b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion delta = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        double vector = Math.Sqrt((double)delta.X * delta.X + (double)delta.Y * delta.Y + (double)delta.Z * delta.Z);
        if (double.IsNaN(vector)) return 0f;
        return (float)(2.0 * Math.Atan2(vector, Math.Abs(delta.W)) * (180.0 / Math.PI));
    }

    /// <summary>Turns from toward to by at most maxDegrees, landing exactly on to.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f) return to;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(a), Quaternion.Normalize(b), t));

    /// <summary>The opposite turn; identity for a zero quaternion.</summary>
    public static Quaternion Inverse(Quaternion q) =>
        q.LengthSquared() > 1e-24f ? Quaternion.Inverse(q) : Quaternion.Identity;

    private static float Wrap(double degrees) => MathX.NormalizeAngle((float)degrees);
}
