/*
 * Checks that view and projection matrices, pixel coordinates and pick rays agree on one set of
 * conventions: the camera looks along its forward axis, screen y grows downwards and depth follows
 * OpenGL. Matrices builds the pair that the tests share, and Cameras supplies the poses for the
 * two theories about orientation and winding. The last test runs the other way, from pixel to ray
 * and back, so it fails if either direction drifts.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Rendering;

public class CameraMathTests
{
    private const float W = 1280, H = 720;

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3, 2, -7), new Vector3(0, 90, 0) },
        { new Vector3(-4, 1, 5), new Vector3(0, 180, 0) },
        { new Vector3(0, 10, 0), new Vector3(35, 250, 0) },
        { new Vector3(1, 1, 1), new Vector3(-20, 45, 0) },
    };

    /// <summary>
    /// The aspect ratio comes from the same W and H that the tests pass to WorldToScreen; a
    /// different ratio would shift x but not y. Near and far are fixed at 0.3 and 1000, which the
    /// depth range test relies on.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) Matrices(Vector3 position, Quaternion rotation, float fov = 60f) =>
        (CameraMath.View(position, rotation), CameraMath.Projection(fov, W / H, 0.3f, 1000f));

    [Theory]
    [MemberData(nameof(Cameras))]
    public void What_lies_to_the_camera_right_shows_on_the_right_of_the_screen_and_up_shows_up(Vector3 position, Vector3 euler)
    {
        var rotation = Rotations.FromEuler(euler);
        var (view, projection) = Matrices(position, rotation);
        var ahead = position + rotation.Forward() * 10f;

        var centre = CameraMath.WorldToScreen(ahead, view, projection, W, H);
        var right = CameraMath.WorldToScreen(ahead + rotation.Right() * 2f, view, projection, W, H);
        var up = CameraMath.WorldToScreen(ahead + rotation.Up() * 2f, view, projection, W, H);

        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        // The field of view is vertical, so 2 units aside at depth 10 gives 2 / (10 tan 30°) *
        // 360, about 125 pixels. The margin of 50 therefore proves the direction without pinning
        // the scale.
        Assert.True(right.X > W / 2 + 50, $"a point to the right landed at x = {right.X}");
        Assert.Equal(H / 2, right.Y, 2);
        Assert.True(up.Y < H / 2 - 50, $"a point above landed at y = {up.Y}");
    }

    [Fact]
    public void World_plus_x_is_on_the_right_for_a_camera_looking_along_plus_z()
    {
        var (view, projection) = Matrices(new Vector3(0, 0, -5), Quaternion.Identity);
        var plusX = CameraMath.WorldToScreen(new Vector3(1, 0, 0), view, projection, W, H);
        var minusX = CameraMath.WorldToScreen(new Vector3(-1, 0, 0), view, projection, W, H);
        Assert.True(plusX.X > W / 2);
        Assert.True(minusX.X < W / 2);
    }

    [Fact]
    public void The_near_and_far_planes_map_to_the_ends_of_the_OpenGL_depth_range()
    {
        var (view, projection) = Matrices(Vector3.Zero, Quaternion.Identity);
        foreach (var (distance, depth) in new[] { (0.3f, -1f), (1000f, 1f) })
        {
            // System.Numerics multiplies row vectors, so the view comes first in the product. The
            // point is off the axis to show that x and y do not leak into depth, and w must equal
            // the distance because the perspective divide uses it.
            var clip = Vector4.Transform(new Vector4(0.2f, -0.1f, distance, 1f), view * projection);
            Assert.Equal(depth, clip.Z / clip.W, 3);
            Assert.Equal(distance, clip.W, 3);
        }
    }

    [Fact]
    public void A_point_behind_the_camera_reports_a_negative_depth()
    {
        var (view, projection) = Matrices(Vector3.Zero, Quaternion.Identity);
        // The sign of Z is what tells the two sides apart: this point lies on the camera's axis,
        // so its x and y alone would look like the middle of the screen.
        Assert.True(CameraMath.WorldToScreen(new Vector3(0, 0, -3), view, projection, W, H).Z < 0f);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_face_turned_to_the_camera_reaches_OpenGL_wound_clockwise(Vector3 position, Vector3 euler)
    {
        // Our meshes face where cross(b - a, c - a) points; the mirrored projection turns that
        // clockwise on screen, which is why the renderer culls OpenGL's front (counter-clockwise) faces.
        var rotation = Rotations.FromEuler(euler);
        var (view, projection) = Matrices(position, rotation);
        var centre = position + rotation.Forward() * 5f;
        var toCamera = -rotation.Forward();
        var side = rotation.Right();
        var upward = rotation.Up();
        var a = centre - side - upward;
        var b = centre + side - upward;
        var c = centre + upward;
        // Swapping two corners reverses the winding. With no rotation, side x up points along
        // forward, away from the camera, so the dot product is -4 and the swap happens.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), toCamera) < 0) (b, c) = (c, b);

        Vector2 Ndc(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), view * projection);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        var (na, nb, nc) = (Ndc(a), Ndc(b), Ndc(c));
        // This is twice the triangle's area, but only the sign matters. NDC has y pointing up, so
        // a negative value means clockwise.
        float signedArea = (nb.X - na.X) * (nc.Y - na.Y) - (nc.X - na.X) * (nb.Y - na.Y);
        Assert.True(signedArea < 0f, $"signed area {signedArea}");
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(900f, 100f)]
    public void The_ray_through_a_pixel_comes_back_to_that_pixel(float x, float y)
    {
        var position = new Vector3(2, 3, 4);
        var rotation = Rotations.FromEuler(10, 30, 0);
        var (view, projection) = Matrices(position, rotation, fov: 70f);
        // The ray has no origin of its own, so the camera position is added below. The field of
        // view must match the one given to Matrices, or pixels away from the centre would not come
        // back.
        var direction = CameraMath.ScreenDirection(new Vector2(x, y), rotation, 70f, W, H);
        var back = CameraMath.WorldToScreen(position + direction * 25f, view, projection, W, H);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }
}
