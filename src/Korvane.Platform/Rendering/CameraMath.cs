using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// View and projection matrices as OpenGL wants them, in System.Numerics' row-vector order
/// (clip = position × View × Projection). Our world has x right, y up and z forward; OpenGL
/// looks down −z. The view turns the camera half round about y so it looks down −z, which
/// would put +x on the left of the screen, so the projection mirrors x back
/// (scale −1, 1, 1). The mirror reverses the screen winding of every triangle, which is why
/// the renderer culls OpenGL's "front" faces.
/// </summary>
public static class CameraMath
{
    private static readonly Matrix4x4 HalfTurnAboutY = Matrix4x4.CreateScale(-1f, 1f, -1f);
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
        * HalfTurnAboutY;

    /// <summary>Perspective with OpenGL's clip depth (−1 at the near plane, +1 at the far plane), x mirrored.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathX.Deg2Rad * 0.5f);
        var p = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return MirrorX * p;
    }

    /// <summary>
    /// Screen pixel (top-left origin, y down) of a world point, with its depth in front of the
    /// camera in z (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0 ? -1e-6f : 1e-6f;
        float x = (clip.X / w + 1f) * 0.5f * width;
        float y = (1f - clip.Y / w) * 0.5f * height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>Direction in world space through a screen pixel (top-left origin), from the camera.</summary>
    public static Vector3 ScreenDirection(Vector2 pixel, Quaternion rotation, float verticalFovDegrees, float width, float height)
    {
        float tan = MathF.Tan(verticalFovDegrees * MathX.Deg2Rad * 0.5f);
        float ndcX = pixel.X / MathF.Max(width, 1f) * 2f - 1f;
        float ndcY = 1f - pixel.Y / MathF.Max(height, 1f) * 2f;
        var local = new Vector3(ndcX * tan * (width / MathF.Max(height, 1f)), ndcY * tan, 1f);
        return Vector3.Normalize(Vector3.Transform(local, rotation));
    }
}
