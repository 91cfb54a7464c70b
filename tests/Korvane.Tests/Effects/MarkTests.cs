using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class MarkTests : EngineTest
{
    private static readonly MarkStyle Hole = new(new Colour(0.1f, 0.1f, 0.1f, 0.8f), 0.2f, HoldTime: 2f, FadeTime: 1f);

    private MarkSystem Marks => MarkSystem.For(Engine);

    private static SceneObject Door(Vector3? scale = null)
    {
        var door = new SceneObject("door") { Layer = 3 };
        door.Placement.Position = new Vector3(2f, 1f, 5f);
        if (scale is { } s) door.Placement.LocalScale = s;
        return door;
    }

    private static float Side(Mark m, int a, int b)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        m.Corners(c);
        return Vector3.Distance(c[a], c[b]);
    }

    [Fact]
    public void A_mark_on_a_moving_object_keeps_its_place_on_it_and_lies_across_the_surface()
    {
        var door = Door();
        var hit = new Vector3(2.3f, 1.2f, 4.5f);
        var normal = -Vector3.UnitZ;
        var mark = Marks.Place(door, hit, normal, Hole, spinDegrees: 30f)!;
        var offset = door.Placement.InverseTransformPoint(mark.Placement.Position);
        Assert.Equal(hit + normal * MarkSystem.SurfaceOffset, mark.Placement.Position);
        Assert.Equal(3, mark.Object.Layer);

        for (int i = 0; i < 30; i++)
        {
            door.Placement.Position += new Vector3(0.05f, 0f, 0.02f);
            door.Placement.EulerAngles = new Vector3(0f, i * 3f, 0f);
            Frames(1);
            var expected = door.Placement.TransformPoint(offset);
            Assert.True(Vector3.Distance(expected, mark.Placement.Position) < 1e-4f, $"frame {i}: {mark.Placement.Position} instead of {expected}");
            var turnedNormal = door.Placement.TransformDirection(normal);
            Assert.True(Vector3.Dot(mark.Placement.Up, turnedNormal) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1.3f, 1.3f, 0.06f)]
    public void A_mark_on_a_scaled_object_keeps_its_own_size(float x, float y, float z)
    {
        var plate = Door(new Vector3(x, y, z));
        var mark = Marks.Place(plate, plate.Placement.Position - new Vector3(0f, 0f, 0.5f * z), -Vector3.UnitZ, Hole, spinDegrees: 20f)!;
        Assert.Equal(Hole.Size, Side(mark, 0, 1), 4);
        Assert.Equal(Hole.Size, Side(mark, 1, 2), 4);
    }

    [Fact]
    public void A_mark_shows_for_its_hold_time_fades_through_its_alpha_and_then_goes_back_to_the_pool()
    {
        var door = Door();
        var mark = Marks.Place(door, door.Placement.Position, Vector3.UnitX, Hole)!;
        Assert.Equal(0.8f, mark.Colour.A);

        RunFor(1.9f);
        Assert.Equal(1f, mark.Alpha);
        RunFor(0.6f);   // 2.5 s: half way through the fade
        Assert.Equal(0.5f, mark.Alpha, 1);
        Assert.Equal(0.4f, mark.Colour.A, 1);
        Assert.True(mark.InUse);
        Assert.Same(door, mark.Object.Parent);

        RunFor(0.55f);  // past 3 s: faded out and handed back
        Assert.Equal(0f, mark.Alpha);
        Assert.False(mark.InUse);
        Assert.False(mark.Object.ActiveSelf);
        Assert.NotSame(door, mark.Object.Parent);
        Assert.Empty(Marks.InUse);
        Assert.Equal(1, Marks.PoolSize);

        // The next mark reuses it.
        var again = Marks.Place(null, Vector3.Zero, Vector3.UnitY, Hole);
        Assert.Same(mark, again);
        Assert.Equal(1f, again!.Alpha);
    }

    [Fact]
    public void A_full_pool_moves_its_oldest_mark()
    {
        Marks.MaxMarks = 3;
        var door = Door();
        var placed = Enumerable.Range(0, 4).Select(i => Marks.Place(door, new Vector3(i, 0f, 0f), Vector3.UnitY, Hole)!).ToArray();
        Assert.Equal(3, Marks.PoolSize);
        Assert.Same(placed[0], placed[3]);
        Assert.Equal(new[] { placed[1], placed[2], placed[3] }, Marks.InUse);
    }

    [Fact]
    public void Marks_are_handed_back_before_their_object_is_destroyed_and_marks_lost_with_one_are_made_again()
    {
        var crate = Door();
        var child = new SceneObject("lid", crate);
        var other = Door();
        Marks.Place(crate, Vector3.Zero, Vector3.UnitY, Hole);
        Marks.Place(child, Vector3.One, Vector3.UnitY, Hole);
        var kept = Marks.Place(other, Vector3.One, Vector3.UnitY, Hole)!;
        Assert.Equal(2, Marks.ReleaseUnder(crate));
        SceneObject.Destroy(crate);
        Frames(1);
        Assert.Equal(3, Marks.PoolSize);
        Assert.Equal(new[] { kept }, Marks.InUse);

        // Destroyed with its surface: the pool notices and makes a new one when it runs short.
        SceneObject.Destroy(other);
        Frames(2);
        Assert.Empty(Marks.InUse);
        Marks.MaxMarks = 2;
        Assert.NotNull(Marks.Place(null, Vector3.Zero, Vector3.UnitY, Hole));
        Assert.NotNull(Marks.Place(null, Vector3.Zero, Vector3.UnitY, Hole));
        Assert.Equal(2, Marks.InUse.Count);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    [Theory]
    [InlineData(float.NaN, 1f, 0.2f)]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(0f, 1f, -1f)]
    public void Marks_that_cannot_be_placed_are_refused_with_a_log_line(float x, float normalY, float size)
    {
        var mark = Marks.Place(null, new Vector3(x, 0f, 0f), new Vector3(0f, normalY, 0f), Hole with { Size = size });
        Assert.Null(mark);
        Assert.Contains(Logged, l => l.StartsWith("Warn") && l.Contains("Marks:"));
        Assert.Empty(Marks.InUse);
    }
}
