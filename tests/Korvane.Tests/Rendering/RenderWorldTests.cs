/*
 * Builds small scenes and checks what RenderWorld.Collect gathers from them: the views in camera
 * order, the draws in each view and the lights that reach it. AddCamera and AddBox place objects
 * in the engine supplied by EngineTest, Collect takes a snapshot at 1280 by 720, and the
 * assertions read world.Views or Drawn. Scene changes must come before Collect to show up in its
 * results. A few tests skip the snapshot and query RenderSettings.Sun or Camera.Main directly, as
 * those answer from the current scene.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Rendering;

public class RenderWorldTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no views carry over from one
    /// test to the next.
    /// </summary>
    private readonly RenderWorld world = new();

    /// <summary>
    /// The settings are static and outlive a test, so a sun chosen in one test would otherwise
    /// still be set in another.
    /// </summary>
    public RenderWorldTests() => RenderSettings.Reset();

    /// <summary>
    /// By default the camera stands at z = -10 and looks along +z, which puts a box at the origin
    /// 10 units ahead. The configure callback runs after the depth is set, so it can override it.
    /// </summary>
    private static Camera AddCamera(string name, float depth = 0f, Vector3? at = null, Action<Camera>? configure = null)
    {
        var o = new SceneObject(name);
        o.Placement.Position = at ?? new Vector3(0, 0, -10);
        return o.AddComponent<Camera>(c =>
        {
            c.Depth = depth;
            configure?.Invoke(c);
        });
    }

    private static MeshRenderer AddBox(string name, Vector3 at, int layer = 0, Material? material = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Placement.Position = at;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = material;
        });
    }

    /// <summary>
    /// Lists opaque names before transparent ones, each in draw order. Asking for a view that was
    /// not collected fails on the index.
    /// </summary>
    private List<string> Drawn(int view = 0)
    {
        var names = new List<string>();
        var v = world.Views[view];
        foreach (var item in v.Opaque) names.Add(item.Renderer.Name);
        foreach (var item in v.Transparent) names.Add(item.Renderer.Name);
        return names;
    }

    private void Collect() => world.Collect(Engine, 1280, 720);

    /// <summary>
    /// Layer n is drawn when bit n of the mask is set: -1 has all bits set and 0 has none. Layer 31
    /// uses the sign bit, so its mask is a negative number and a test for "greater than zero" would
    /// wrongly drop it.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(8, -1, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(0, 1 << 8, false)]
    [InlineData(31, 1 << 31, true)]
    [InlineData(22, (1 << 8) | (1 << 22), true)]
    [InlineData(5, 0, false)]
    public void A_camera_draws_only_the_layers_in_its_culling_mask(int layer, int mask, bool drawn)
    {
        AddCamera("cam", configure: c => c.CullingMask = mask);
        AddBox("box", Vector3.Zero, layer);
        Collect();
        Assert.Equal(drawn, Drawn().Contains("box"));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_disabled_or_inactive_ones_not_at_all()
    {
        AddCamera("weapon", depth: 1f, configure: c => c.Clear = CameraClear.DepthOnly);
        AddCamera("world", depth: -1f);
        // This camera ties with "world" at -1, as "overlay" does with "weapon" at 1. Ties must
        // keep the order of creation, so the sort has to be stable.
        AddCamera("sky", depth: -1f);
        AddCamera("overlay", depth: 1f);
        AddCamera("off", depth: 0f).Enabled = false;
        var parent = new SceneObject("rig");
        var child = new SceneObject("hidden cam", parent);
        child.AddComponent<Camera>();
        // The child camera stays switched on itself; it drops out because its parent is inactive.
        parent.SetActive(false);

        Collect();

        Assert.Equal(new[] { "world", "sky", "weapon", "overlay" }, world.Views.Select(v => v.Camera.Name));
        Assert.Equal(CameraClear.SolidColour, world.Views[0].Clear);
        Assert.Equal(CameraClear.DepthOnly, world.Views[2].Clear);
    }

    [Fact]
    public void Disabled_renderers_renderers_without_a_mesh_and_inactive_or_destroyed_objects_are_skipped()
    {
        AddCamera("cam");
        AddBox("shown", Vector3.Zero);
        AddBox("disabled", Vector3.Zero).Enabled = false;
        AddBox("no mesh", Vector3.Zero).Mesh = null;
        AddBox("inactive", Vector3.Zero).Object.SetActive(false);
        var parent = new SceneObject("parent");
        AddBox("under inactive parent", Vector3.Zero).Object.SetParent(parent);
        parent.SetActive(false);
        var doomed = AddBox("destroyed", Vector3.Zero);
        SceneObject.Destroy(doomed.Object);
        // One frame is run so that the destruction has gone through before the snapshot is taken.
        Frames(1);

        Collect();

        Assert.Equal(new[] { "shown" }, Drawn());
        Assert.Equal(1, world.RendererCount);
    }

    /// <summary>
    /// The box reaches 0.5 units from its centre, and that extent decides the border cases. At z =
    /// 100.3 it starts at 99.8, inside the far plane of 100. At depth 10 the view is 10 tan 30° *
    /// 16/9, about 10.26 units wide to each side, so a box centred at 10.5 still overlaps it from
    /// 10.0.
    /// </summary>
    [Theory]
    [InlineData("in front", 0f, 0f, 10f, true)]
    [InlineData("behind the camera", 0f, 0f, -5f, false)]
    [InlineData("past the far plane", 0f, 0f, 120f, false)]
    [InlineData("straddling the far plane", 0f, 0f, 100.3f, true)]
    [InlineData("nearer than the near plane", 0f, 0f, 0.2f, true)]
    [InlineData("far off to the right", 60f, 0f, 10f, false)]
    [InlineData("far off to the left", -60f, 0f, 10f, false)]
    [InlineData("far above", 0f, 40f, 10f, false)]
    [InlineData("just over the right edge, overlapping it", 10.5f, 0f, 10f, true)]
    public void Renderers_outside_the_view_volume_are_culled(string where, float x, float y, float z, bool drawn)
    {
        AddCamera("cam", at: Vector3.Zero, configure: c => { c.FarClip = 100f; c.FieldOfView = 60f; });
        AddBox(where, new Vector3(x, y, z));
        Collect();
        Assert.Equal(drawn, world.Views[0].Opaque.Length == 1);
    }

    [Fact]
    public void A_big_object_whose_centre_is_off_screen_is_still_drawn()
    {
        AddCamera("cam", at: Vector3.Zero);
        var wall = AddBox("wall", new Vector3(30f, 0f, 10f));
        // Scaling stretches the wall from x = 5 to x = 55, so its near end enters the view.
        // Culling by the centre, or by the mesh's unscaled bounds, would lose it.
        wall.Placement.LocalScale = new Vector3(50f, 1f, 1f);
        Collect();
        Assert.Equal(new[] { "wall" }, Drawn());
    }

    [Fact]
    public void Opaque_draws_come_nearest_first_and_transparent_ones_farthest_first()
    {
        AddCamera("cam", at: Vector3.Zero);
        var glass = new Material("glass", new Colour(1, 1, 1, 0.5f)) { Transparent = true };
        AddBox("far", new Vector3(0, 0, 30));
        AddBox("near", new Vector3(0, 0, 5));
        AddBox("middle", new Vector3(0, 0, 15));
        AddBox("glass near", new Vector3(0, 0, 6), material: glass);
        AddBox("glass far", new Vector3(0, 0, 25), material: glass);
        Collect();

        var view = world.Views[0];
        // Nearest first lets the depth test reject hidden pixels early. Transparent surfaces need
        // the reverse, because each one blends over what is already drawn behind it.
        Assert.Equal(new[] { "near", "middle", "far" }, view.Opaque.ToArray().Select(i => i.Renderer.Name));
        Assert.Equal(new[] { "glass far", "glass near" }, view.Transparent.ToArray().Select(i => i.Renderer.Name));
        Assert.Equal(5, world.DrawCount);
    }

    [Fact]
    public void A_draw_carries_the_world_matrix_and_falls_back_to_the_default_material()
    {
        AddCamera("cam", at: Vector3.Zero);
        var parent = new SceneObject("parent");
        parent.Placement.Position = new Vector3(0, 0, 10);
        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        var box = AddBox("box", Vector3.Zero);
        // With keepWorld off the box takes on the parent's move and scale, so its local position
        // of 1 becomes 1 * 2 = 2 in the world.
        box.Object.SetParent(parent, keepWorld: false);
        box.Placement.LocalPosition = new Vector3(1, 0, 0);
        Collect();

        var item = world.Views[0].Opaque[0];
        Assert.Same(MeshRenderer.DefaultMaterial, item.Material);
        Assert.Equal(new Vector3(2, 0, 10), Vector3.Transform(Vector3.Zero, item.World));
        // The box's right face lies at local 0.5, plus the offset of 1, times the scale of 2,
        // which makes 3.
        Assert.Equal(new Vector3(3, 0, 10), Vector3.Transform(new Vector3(0.5f, 0, 0), item.World));
        // Distance is depth along the view direction. The straight line to (2, 0, 10) would be
        // about 10.2.
        Assert.Equal(10f, item.Distance, 3);
    }

    [Fact]
    public void The_nearest_point_and_spot_lights_in_view_are_chosen_and_the_first_directional_light_is_the_sun()
    {
        AddCamera("cam", at: Vector3.Zero);
        SceneObject LightAt(string name, LightKind kind, Vector3 at, float range = 5f)
        {
            var o = new SceneObject(name);
            o.Placement.Position = at;
            o.AddComponent<Light>(l => { l.Kind = kind; l.Range = range; });
            return o;
        }
        LightAt("sun", LightKind.Directional, Vector3.Zero);
        LightAt("second sun", LightKind.Directional, Vector3.Zero);
        // Lamps alternate between point and spot at depths 10 to 60, so the four nearest include
        // both kinds and neither is preferred.
        for (int i = 0; i < 6; i++) LightAt($"lamp {i}", i % 2 == 0 ? LightKind.Point : LightKind.Spot, new Vector3(0, 0, 10 + i * 10));
        // With a range of 5 this lamp lights nothing beyond z = -45, so it cannot touch the view.
        // The next one would be the nearest of all if disabled lights counted.
        LightAt("behind", LightKind.Point, new Vector3(0, 0, -50));
        LightAt("off", LightKind.Point, new Vector3(0, 0, 1)).GetComponent<Light>()!.Enabled = false;

        Collect();

        Assert.Equal("sun", world.Sun?.Name);
        var chosen = world.Views[0].Lights.ToArray().Select(l => l.Light.Name).ToArray();
        Assert.Equal(RenderWorld.MaxLights, chosen.Length);
        Assert.Equal(new[] { "lamp 0", "lamp 1", "lamp 2", "lamp 3" }, chosen);
    }

    [Theory]
    [InlineData("Low", 2, 250f)]
    [InlineData("High", 4, 500f)]
    public void The_quality_preset_caps_the_lights_and_how_far_a_camera_sees(string preset, int lights, float far)
    {
        // The preset has to be set before Collect, which applies it to the view: with Low the
        // camera still asks for 500 but the view reports 250. All six lamps stand within 60 units,
        // so the light cap is what limits their number, not the shorter sight.
        Korvane.Platform.Device.Devices.Quality.SetLevel(preset);
        try
        {
            AddCamera("cam", at: Vector3.Zero).GetComponent<Camera>()!.FarClip = 500f;
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject($"lamp {i}");
                o.Placement.Position = new Vector3(0, 0, 10 + i * 10);
                o.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 5f; });
            }
            Collect();
            Assert.Equal(lights, world.Views[0].Lights.Length);
            Assert.Equal(far, world.Views[0].FarClip);
        }
        finally
        {
            // The preset is static, so it is reset even when an assertion fails; otherwise later
            // tests would run with these limits.
            Korvane.Platform.Device.Devices.Reset();
        }
    }

    [Fact]
    public void The_sun_set_in_the_settings_wins_while_it_is_enabled()
    {
        var first = new SceneObject("first").AddComponent<Light>(l => l.Kind = LightKind.Directional);
        var chosen = new SceneObject("chosen").AddComponent<Light>(l => l.Kind = LightKind.Directional);
        // With nothing assigned, the first directional light is returned. The choice is made on
        // each read, so disabling the assigned light brings the first one back at once, without a
        // collection.
        Assert.Same(first, RenderSettings.Sun);
        RenderSettings.Sun = chosen;
        Assert.Same(chosen, RenderSettings.Sun);
        chosen.Enabled = false;
        Assert.Same(first, RenderSettings.Sun);
    }

    [Theory]
    [InlineData("MainCamera", "Any name", true)]
    [InlineData("Untagged", "Main Camera", true)]
    [InlineData("Untagged", "Weapon Camera", false)]
    public void The_main_camera_is_the_enabled_one_tagged_or_named_so(string tag, string name, bool isMain)
    {
        // An ordinary enabled camera is present in all the cases, to show that Main returns null
        // rather than settling for whichever camera exists.
        AddCamera("other");
        var o = new SceneObject(name) { Tag = tag };
        var camera = o.AddComponent<Camera>();
        Assert.Equal(isMain ? camera : null, Camera.Main);
        if (!isMain) return;
        camera.Enabled = false;
        Assert.Null(Camera.Main);
        camera.Enabled = true;
        Assert.Same(camera, Camera.Main);
        SceneObject.Destroy(o);
        Frames(1);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Collecting_a_warm_frame_allocates_nothing()
    {
        AddCamera("world");
        AddCamera("weapon", depth: 1f);
        // Integer division makes ten rows of twenty: x runs from -10 to 9 and z from 0 to 27, so
        // the boxes all lie ahead of both cameras.
        for (int i = 0; i < 200; i++) AddBox($"box {i}", new Vector3(i % 20 - 10, 0, i / 20 * 3));
        new SceneObject("lamp").AddComponent<Light>(l => l.Kind = LightKind.Point);
        // The first passes may grow buffers and trigger JIT work, so they run before measuring
        // starts.
        Collect();
        Collect();

        // The counter covers the current thread, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two cameras times 200 boxes shows that the measured passes did real work, and that the
        // count starts afresh with each collection.
        Assert.Equal(400, world.DrawCount);
    }
}
