/*
 * Checks the minimap from world position to drawn pixels: the turning with the player's heading,
 * which markers and level outlines are drawn, and how the camera height is stored. Build places a
 * player and a map that follows it, Marker and Box add things around that player, and a frame must
 * run before counts or draw commands are read. Drawn results are found by colour in the shared UI
 * draw list, so each test gives its markers different colours. Preferences go to an in-memory
 * store for the length of a test.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.UI;

namespace Korvane.Tests.Services;

public class MinimapTests : UiTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the in-memory store is installed
    /// before any of the UI test setup.
    /// </summary>
    private readonly IDisposable store = Prefs.Use(PreferenceStore.InMemory());
    private SceneObject player = null!;
    private Minimap map = null!;

    /// <summary>
    /// The player stands away from the origin, so a map that forgot to subtract its position would
    /// fail. The height given here counts only while the store holds none; a stored height wins.
    /// </summary>
    private void Build(float yaw = 0f, float height = 40f)
    {
        player = new SceneObject("Player");
        player.Placement.Position = new Vector3(10f, 1f, 5f);
        player.Placement.EulerAngles = new Vector3(0f, yaw, 0f);
        var canvas = MakeCanvas();
        map = Minimap.Build(canvas.Object, configure: m =>
        {
            m.Follow = player.Placement;
            m.ConfiguredHeight = height;
        });
    }

    private MinimapMarker Marker(string name, Vector3 position, Colour colour, bool pinned = false)
    {
        var o = new SceneObject(name);
        o.Placement.Position = position;
        return o.AddComponent<MinimapMarker>(m =>
        {
            m.Colour = colour;
            m.PinToEdge = pinned;
        });
    }

    /// <summary>
    /// Offsets are in world units and the expected values are divided by Range, as map points are
    /// fractions of the half width. With yaw 90, an offset of +5 on z gives X = -5 / Range and Y =
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 5f)]     // ahead is up
    [InlineData(0f, 5f, 0f, 5f, 0f)]     // right is right
    [InlineData(90f, 5f, 0f, 0f, 5f)]    // facing +x: +x is ahead
    [InlineData(90f, 0f, 5f, -5f, 0f)]   // ...and +z is on the left
    [InlineData(180f, 0f, 5f, 0f, -5f)]  // facing back: +z is behind
    public void Map_turns_with_the_heading_around_the_player(float yaw, float dx, float dz, float right, float ahead)
    {
        Build(yaw);
        Frames(1);
        // The 7 units of height must make no difference to the map point.
        var p = map.MapPoint(player.Placement.Position + new Vector3(dx, 7f, dz));
        Assert.Equal(right / map.Range, p.X, 3);
        Assert.Equal(ahead / map.Range, p.Y, 3);
    }

    [Fact]
    public void Markers_beyond_the_range_are_pinned_to_the_rim_or_left_out_and_hidden_ones_are_not_drawn()
    {
        Build();
        var near = Marker("Near", player.Placement.Position + new Vector3(0f, 0f, 5f), Colour.Green);
        var pinned = Marker("Pinned", player.Placement.Position + new Vector3(200f, 0f, 0f), Colour.Red, pinned: true);
        Marker("Far", player.Placement.Position + new Vector3(-200f, 0f, 0f), Colour.Blue);
        Frames(1);
        // Near and Pinned are counted. Far is just as distant as Pinned but is not pinned, so it
        // is left out.
        Assert.Equal(2, map.MarkersDrawn);

        var rect = map.ScreenRect;
        var icon = Drawn(Colour.Red);
        // The right edge of the icon meets the right edge of the map, so the whole icon stays
        // inside. It sits at mid height because the marker is level with the player on z.
        Assert.Equal(rect.Right, icon.Right, 1);
        Assert.Equal(rect.Centre.Y, icon.Centre.Y, 1);
        var ahead = Drawn(Colour.Green);
        // Screen Y grows downwards, so ahead means a smaller Y.
        Assert.True(ahead.Centre.Y < rect.Centre.Y, "a marker ahead is drawn above the centre");

        near.Hide();
        Frames(1);
        Assert.Equal(1, map.MarkersDrawn);
        // Near comes back as Pinned goes, so the count stays at 1 but now stands for the other
        // marker.
        near.Show();
        pinned.Object.SetActive(false);
        Frames(1);
        Assert.Equal(1, map.MarkersDrawn);
    }

    [Fact]
    public void Removed_marker_never_shows_again_and_its_icon_goes_a_second_later()
    {
        Build();
        var marker = Marker("Icon", player.Placement.Position + new Vector3(3f, 0f, 3f), Colour.Red);
        Frames(1);
        Assert.Equal(1, map.MarkersDrawn);

        MinimapMarker.RemoveFromMap(marker.Object);
        Assert.True(marker.IsHidden && marker.IsRemoved);
        // Show undoes Hide but must have no effect after a removal.
        marker.Show();
        Frames(1);
        Assert.Equal(0, map.MarkersDrawn);
        // The object outlives the removal for a while; only after the further 1.05 seconds does it
        // test as false, meaning destroyed.
        Assert.True(marker.Object);
        RunFor(1.05f);
        Assert.False(marker.Object);
        // Null is accepted and must not throw.
        MinimapMarker.RemoveFromMap(null);
    }

    [Fact]
    public void Height_is_kept_in_the_store_and_read_back_by_the_next_map()
    {
        Build(height: 30f);
        Assert.Equal(30f, map.CameraHeight);
        map.CameraHeight = 55f;
        // NaN is refused with a log line, while 5000 is accepted but cut to MaxHeight.
        map.CameraHeight = float.NaN;
        map.CameraHeight = 5000f;
        Assert.Equal(Minimap.MaxHeight, map.CameraHeight);
        Assert.Contains(Logged, l => l.Contains("not a number"));

        map.CameraHeight = 55f;
        Assert.Equal(55f, Prefs.GetFloat(Minimap.HeightKey, 0f));
        Build(height: 30f);
        Assert.Equal(55f, map.CameraHeight);
        // Range is the height times the tangent of 30 degrees, so 55 gives about 31.75 world units
        // from the centre to the rim.
        Assert.Equal(55f * MathF.Tan(MathF.PI / 6f), map.Range, 3);
    }

    [Fact]
    public void Fixed_boxes_outline_the_level_inside_the_map()
    {
        Build();
        // At height 40 the range is about 23.1, and the wall reaches 30 to each side, so it
        // crosses both rims.
        Box("Wall", player.Placement.Position + new Vector3(0f, 0f, 8f), new Vector3(60f, 3f, 1f));
        var crate = Box("Crate", player.Placement.Position + new Vector3(3f, 0f, 0f), Vector3.One);
        // A box with a rigid body can move and a trigger is not solid, so neither counts as an
        // outline; only the wall remains.
        crate.AddComponent<RigidBody>();
        var zone = Box("Zone", player.Placement.Position, new Vector3(4f, 4f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Frames(1);
        Assert.Equal(1, map.OutlineCount);

        var rect = map.ScreenRect;
        int lines = 0;
        foreach (ref readonly var c in UiSystem.Current.DrawList.Commands)
        {
            if (c.Kind != DrawKind.Line || c.Colour != map.LevelColour) continue;
            lines++;
            // Both ends of each line must lie inside the map, with half a unit allowed for
            // rounding.
            foreach (var p in new[] { new Vector2(c.Rect.X, c.Rect.Y), c.LineEnd })
                Assert.True(p.X >= rect.X - 0.5f && p.X <= rect.Right + 0.5f && p.Y >= rect.Y - 0.5f && p.Y <= rect.Bottom + 0.5f, $"{p} outside {rect}");
        }
        // The wall runs past both sides of the map: its long edges are cut at the rim, its ends fall outside.
        Assert.Equal(2, lines);
    }

    /// <summary>
    /// The square runs from -1 to 1 on both axes. The first row is cut at both ends, the second
    /// only at its far end, the third stays right of the square and is rejected, and the fourth
    /// lies inside and is unchanged.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 2f, 0f, true, -1f, 1f)]
    [InlineData(0.5f, 0.5f, 3f, 0.5f, true, 0.5f, 1f)]
    [InlineData(2f, 2f, 3f, 0f, false, 0f, 0f)]
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, true, -0.5f, 0.5f)]
    public void Segments_are_cut_to_the_map_square(float ax, float ay, float bx, float by, bool kept, float fromX, float toX)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        // The points are cut in place through ref. After a rejection their values are not checked.
        Assert.Equal(kept, Minimap.ClipToSquare(ref a, ref b));
        if (!kept) return;
        Assert.Equal(fromX, a.X, 4);
        Assert.Equal(toX, b.X, 4);
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Placement.Position = position;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>
    /// Returns the first filled rectangle in the colour, and throws when there is none so that a
    /// missing icon fails with a clear message.
    /// </summary>
    private static RectF Drawn(Colour colour)
    {
        foreach (ref readonly var c in UiSystem.Current.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Colour == colour) return c.Rect;
        throw new Xunit.Sdk.XunitException($"nothing drawn in {colour}");
    }

    public new void Dispose()
    {
        store.Dispose();
        base.Dispose();
    }
}
