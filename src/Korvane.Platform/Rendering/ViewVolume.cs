/*
 * Tests spheres against a camera's frustum: the constructor reduces the pose and field of view to
 * an inverse rotation and half-angle sines and cosines, which Overlaps uses to compare each sphere
 * with six planes.
 */
using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>A camera's view volume, for sphere tests in the camera's own axes.</summary>
internal readonly struct ViewVolume
{
    private readonly Quaternion inverse;
    private readonly Vector3 origin;
    private readonly float near, far;
    private readonly float cosH, sinH, cosV, sinV;

    public ViewVolume(Quaternion rotation, Vector3 origin, float fovDegrees, float aspect, float near, float far)
    {
        inverse = Quaternion.Inverse(rotation);
        this.origin = origin;
        this.near = near;
        this.far = far;
        float halfV = fovDegrees * MathX.Deg2Rad * 0.5f;
        // Aspect scales the tangent, not the angle: 90° vertical at aspect 2 gives atan(2), about
        // 63.4°, not 90°.
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        (sinV, cosV) = MathF.SinCos(halfV);
        (sinH, cosH) = MathF.SinCos(halfH);
    }

    public static ViewVolume Of(Camera camera, float aspect) =>
        new(camera.Placement.Rotation, camera.Placement.Position, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>
    /// Sets depth even when returning false; it is negative when the centre lies behind the eye. A
    /// sphere just outside a corner can still pass.
    /// </summary>
    public bool Overlaps(Vector3 centre, float radius, out float depth)
    {
        var c = Vector3.Transform(centre - origin, inverse);
        depth = c.Z;
        if (c.Z + radius < near || c.Z - radius > far) return false;
        // Distance outside each side plane (planes through the eye, leaning out by the half angles).
        if (c.X * cosH - c.Z * sinH > radius) return false;
        // Mirrors X for the opposite side: at halfH 45°, X -5 and Z 3 lie 1.41 outside, so radius
        // 1 fails and 2 passes.
        if (-c.X * cosH - c.Z * sinH > radius) return false;
        if (c.Y * cosV - c.Z * sinV > radius) return false;
        if (-c.Y * cosV - c.Z * sinV > radius) return false;
        return true;
    }
}
