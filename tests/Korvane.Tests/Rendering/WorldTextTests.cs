using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Rendering;

public class WorldTextTests : EngineTest
{
    private const float Width = 1280f, Height = 720f;

    /// <summary>A camera at the origin looking along +z with a 60° field of view.</summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) Camera() =>
        (CameraMath.View(Vector3.Zero, Quaternion.Identity), CameraMath.Projection(60f, Width / Height, 0.3f, 1000f));

    private static WorldText Text(Vector3 at, string text = "04:59", float size = 0.25f)
    {
        var o = new SceneObject("Label");
        o.Placement.Position = at;
        return o.AddComponent<WorldText>(t => { t.Text = text; t.Size = size; });
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 0f, 20f, 640f, 360f)]
    [InlineData(2f, 1f, 10f, 764.71f, 297.65f)] // right and up of the centre
    public void Text_is_centred_on_its_point_and_shrinks_with_distance(float x, float y, float z, float screenX, float screenY)
    {
        var (view, projection) = Camera();
        Assert.True(Text(new Vector3(x, y, z)).TryPlaceOnScreen(view, projection, Width, Height, out var centre, out float size));
        Assert.Equal(screenX, centre.X, 1);
        Assert.Equal(screenY, centre.Y, 1);
        // A line of 0.25 m at depth z: 0.25 / (2 z tan 30°) of the screen height.
        Assert.Equal(0.25f / (2f * z * MathF.Tan(MathF.PI / 6f)) * Height, size, 2);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, "04:59")]   // behind the camera
    [InlineData(0f, 0f, 0.1f, "04:59")]  // nearer than the near plane
    [InlineData(400f, 0f, 10f, "04:59")] // far off to the side
    [InlineData(0f, 0f, 900f, "04:59")]  // too small to read
    [InlineData(0f, 0f, 10f, "")]        // nothing to say
    public void Nothing_is_drawn_where_it_cannot_be_seen(float x, float y, float z, string text)
    {
        var (view, projection) = Camera();
        Assert.False(Text(new Vector3(x, y, z), text).TryPlaceOnScreen(view, projection, Width, Height, out _, out _));
    }

    [Fact]
    public void Text_right_under_the_camera_is_held_to_a_readable_size()
    {
        var (view, projection) = Camera();
        Assert.True(Text(new Vector3(0f, 0f, 0.35f), size: 1f).TryPlaceOnScreen(view, projection, Width, Height, out _, out float size));
        Assert.Equal(WorldText.MaxPixelHeight, size);
    }
}
