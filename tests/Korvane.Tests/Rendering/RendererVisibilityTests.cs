using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Rendering;

/// <summary>Whether a camera looks at a renderer: frustum, far plane, culling layers and switched-off cameras.</summary>
public class RendererVisibilityTests : EngineTest
{
    private MeshRenderer Box(Vector3 at, int layer = 0)
    {
        var o = new SceneObject("Box") { Layer = layer };
        o.Placement.Position = at;
        return o.AddComponent<MeshRenderer>(r => r.Mesh = PrimitiveMesh.Box);
    }

    private static Camera Eye(float far = 100f, int mask = -1)
    {
        var o = new SceneObject("Eye");
        return o.AddComponent<Camera>(c => { c.FarClip = far; c.CullingMask = mask; });
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the side
    [InlineData(0f, 0f, 150f, false)]   // past the far plane
    [InlineData(0f, 0f, 100.3f, true)]  // its bounds reach back inside the far plane
    public void A_renderer_is_seen_when_it_lies_in_a_cameras_view(float x, float y, float z, bool seen)
    {
        Eye();
        var box = Box(new Vector3(x, y, z));
        Frames(1);
        Assert.Equal(seen, box.IsVisible);
    }

    [Fact]
    public void Only_cameras_that_draw_its_layer_and_are_on_count()
    {
        var eye = Eye(mask: ~(1 << 13));
        var box = Box(new Vector3(0f, 0f, 10f), layer: 13);
        Frames(1);
        Assert.False(box.IsVisible);

        eye.CullingMask = -1;
        Assert.True(box.IsVisible);
        eye.Enabled = false;
        Assert.False(box.IsVisible);
        eye.Enabled = true;
        eye.Object.SetActive(false);
        Assert.False(box.IsVisible);

        // Any camera will do: a second one turned toward it.
        var other = Eye();
        other.Placement.Position = new Vector3(0f, 0f, 20f);
        other.Placement.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        Assert.True(box.IsVisible);
        box.Enabled = false;
        Assert.False(box.IsVisible);
    }
}
