/*
 * Checks ray, line, sphere and capsule casts and overlap queries against small scenes whose
 * answers can be worked out by hand. Most scenes use unit boxes from the inherited builders, so a
 * box centred at 2 has its near face at 1.5. Queries usually run straight after the objects are
 * built, with no frame in between; the tests of a falling body and of a moved wall first step or
 * sync the world. Casts leave out colliders they start inside, and layer masks and the trigger
 * choice narrow what is seen.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

public class QueryTests : PhysicsTest
{
    /// <summary>Three 1 m boxes on the x axis at 2, 4 and 6.</summary>
    private static SceneObject[] Row()
    {
        return new[]
        {
            Box("A", new Vector3(2f, 0f, 0f)),
            Box("B", new Vector3(4f, 0f, 0f)),
            Box("C", new Vector3(6f, 0f, 0f)),
        };
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        var row = Row();
        // The direction is 3 long, yet the distance comes back as 1.5: it is measured in world
        // units along the ray, not as a fraction of the vector given.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var hit)); // direction need not be unit
        Assert.Same(row[0], hit.Object);
        Assert.Same(row[0].GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Body);
        Assert.Equal(1.5f, hit.Distance, 3);
        Near(new Vector3(1.5f, 0f, 0f), hit.Point, 1e-3f);
        Near(-Vector3.UnitX, hit.Normal, 1e-3f);
        // The last argument is the reach. 1.4 ends 0.1 short of A's face at 1.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX));
    }

    [Fact]
    public void All_hits_come_nearest_first_into_a_buffer_or_a_new_array()
    {
        var row = Row();
        // Seen from x = 9 the faces at 6.5, 4.5 and 2.5 are the near ones, which gives distances
        // 2.5, 4.5 and 6.5.
        var all = Physics.RaycastAll(new Vector3(9f, 0f, 0f), -Vector3.UnitX);
        Assert.Equal(new[] { "C", "B", "A" }, all.Select(h => h.Object!.Name));
        Assert.Equal(new[] { 2.5f, 4.5f, 6.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // Three boxes lie within reach but the buffer holds two. The count is capped at the
        // buffer's length and the nearest hits are the ones kept.
        var buffer = new RayHit[2];
        int count = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, buffer, 100f);
        Assert.Equal(2, count);
        Assert.Same(row[0], buffer[0].Object);
        Assert.Same(row[1], buffer[1].Object);
        // The near faces are at 1.5, 3.5 and 5.5, so a reach of 4 takes in two. The count is the
        // number of hits, not the size of the buffer.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, new RayHit[8], 4f)); // C is beyond reach
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_never_reports_it()
    {
        var row = Row();
        // The ray starts at A's centre, so the first hit is B, whose face at 3.5 is 1.5 away.
        Assert.True(Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(row[1], hit.Object);
        Assert.Equal(1.5f, hit.Distance, 3);
        // Still inside A, which spans 1.5 to 2.5, but off its centre, so the rule is not tied to
        // the exact middle.
        var all = Physics.RaycastAll(new Vector3(2.2f, 0.1f, 0f), Vector3.UnitX);
        Assert.DoesNotContain(all, h => h.Object == row[0]);
        // A collider's own Raycast keeps the same rule: nothing from inside, 1.5 from the origin.
        Assert.False(row[0].GetComponent<BoxCollider>()!.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, out _));
        Assert.True(row[0].GetComponent<BoxCollider>()!.Raycast(Vector3.Zero, Vector3.UnitX, out var own));
        Assert.Equal(1.5f, own.Distance, 3);
    }

    [Fact]
    public void A_zero_or_broken_direction_finds_nothing()
    {
        Row();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.Zero));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0f, 0f)));
        // The NaN direction must leave a log line as well as return false.
        Assert.Contains(Logged, l => l.Contains("not usable"));
        // Equal end points make a line of zero length, which has no direction to cast along.
        Assert.False(Physics.Linecast(Vector3.One, Vector3.One));
    }

    [Fact]
    public void A_line_cast_stops_at_its_end()
    {
        Row();
        // A's face at 1.5 lies between the two end points tried, 1.4 and 1.6.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(1.4f, 0f, 0f)));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(1.6f, 0f, 0f), out var hit));
        Assert.Equal("A", hit.Object!.Name);
    }

    /// <summary>
    /// Along +Z stand a trigger at 2 (layer 0), a solid box at 4 (layer 5) and a far box at 6
    /// (layer 0). Each row names the first one left after both filters. Masking out layer 5 and
    /// ignoring triggers, for instance, removes the first two and leaves "Far".
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, QueryTriggers.UseGlobal, "Trigger")]
    [InlineData(LayerMask.Everything, QueryTriggers.Ignore, "Solid")]
    [InlineData(LayerMask.Everything, QueryTriggers.Collide, "Trigger")]
    [InlineData(~(1 << 5), QueryTriggers.Ignore, "Far")]       // layer 5 masked out
    [InlineData(~(1 << 0), QueryTriggers.Collide, "Solid")]    // layer 0 (trigger and far wall) masked out
    [InlineData(1 << 0, QueryTriggers.Ignore, "Far")]
    [InlineData(1 << 5, QueryTriggers.Ignore, "Solid")]
    [InlineData(1 << 7, QueryTriggers.Collide, null)]
    public void Layer_masks_and_the_trigger_choice_pick_what_a_ray_sees(int mask, QueryTriggers triggers, string? expected)
    {
        var trigger = Box("Trigger", new Vector3(0f, 0f, 2f), layer: 0);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("Solid", new Vector3(0f, 0f, 4f), layer: 5);
        Box("Far", new Vector3(0f, 0f, 6f), layer: 0);
        bool found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask, triggers);
        // A null expectation stands for no hit, as with layer 7, which holds no object.
        Assert.Equal(expected is not null, found);
        if (expected is not null) Assert.Equal(expected, hit.Object!.Name);
    }

    [Fact]
    public void The_global_trigger_setting_applies_when_the_query_leaves_it()
    {
        var trigger = Box("Trigger", new Vector3(0f, 0f, 2f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("Solid", new Vector3(0f, 0f, 4f));
        Physics.QueriesHitTriggers = false;
        // No trigger choice is passed, so the global setting decides: the trigger at 2 is passed
        // over and the box at 4 is hit.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Solid", hit.Object!.Name);
    }

    [Fact]
    public void A_layer_mask_helper_builds_the_bits()
    {
        Assert.Equal((1 << 0) | (1 << 13), LayerMask.Of(0, 13));
        Assert.Equal(1 << 11, LayerMask.Bit(11));
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        Assert.False(LayerMask.Contains(LayerMask.AllBut(18), 18));
        // C# takes an int shift count modulo 32, so a plain 1 << 40 would set bit 8. The helper
        // has to drop layer 40, log it and keep bit 2.
        Assert.Equal(1 << 2, LayerMask.Of(2, 40));
        Assert.Contains(Logged, l => l.Contains("layer 40"));
    }

    [Fact]
    public void A_sphere_cast_hits_what_a_thin_ray_misses()
    {
        // The pole spans x 0.35 to 0.45 and z 4.95 to 5.05. A ray at x = 0 and a sphere of radius
        // 0.2 both pass it, while radius 0.5 reaches the edge at x = 0.35.
        Box("Pole", new Vector3(0.4f, 0f, 5f), new Vector3(0.1f, 4f, 0.1f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Pole", hit.Object!.Name);
        // The sphere's centre stops sqrt(0.5² - 0.35²) = 0.357 before the edge at z = 4.95, so the
        // distance is about 4.59.
        Assert.InRange(hit.Distance, 4.5f, 4.95f);
        Assert.InRange(hit.Point.X, 0.34f, 0.36f); // on the pole's near edge
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 20f));
    }

    /// <summary>A target of each kind whose near face is the plane z = 4.5.</summary>
    private static SceneObject Target(string kind)
    {
        var o = new SceneObject(kind);
        o.Placement.Position = new Vector3(0f, 0f, 5f);
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            // Laid along X so that its long side, not a round end, faces a caster looking along Z.
            case "capsule": o.AddComponent<CapsuleCollider>(c => c.Direction = CapsuleAxis.X); break;
            case "mesh":
                // The vertices sit at local z = -0.5 on an object at z = 5, hence the plane at
                // 4.5. With the order 0, 2, 1 the cross product of the edges points to -Z;
                // swapping two indexes would turn the face away.
                o.AddComponent<MeshCollider>().SetMesh(
                    new[] { new Vector3(-2f, -2f, -0.5f), new Vector3(2f, -2f, -0.5f), new Vector3(2f, 2f, -0.5f), new Vector3(-2f, 2f, -0.5f) },
                    new[] { 0, 2, 1, 0, 3, 2 }); // facing the caster
                break;
        }
        return o;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void Sphere_and_capsule_casts_hit_each_collider_kind(string kind)
    {
        var target = Target(kind);
        // Slightly off the axis, so the ray does not run down the mesh's diagonal seam.
        var origin = new Vector3(0.1f, 0.05f, 0f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var ray));
        // The upper bound leaves room for the curved sphere: 0.112 off its axis the ray meets it
        // at 5 - sqrt(0.25 - 0.0125) = 4.513.
        Assert.InRange(ray.Distance, 4.49f, 4.52f);

        Assert.True(Physics.SphereCast(origin, 0.25f, Vector3.UnitZ, out var sphere, 20f));
        Assert.Same(target, sphere.Object);
        // The distance is how far the centre travels, so a flat face at 4.5 stops a 0.25 sphere at
        // 4.25. Against the sphere target the centres end 0.75 apart, which gives 4.258.
        Assert.InRange(sphere.Distance, 4.24f, 4.27f);
        Assert.InRange(sphere.Point.Z, 4.49f, 4.53f);
        Assert.True(sphere.Normal.Z < -0.95f, $"normal {sphere.Normal}");

        // The two points are the ends of the capsule's inner segment. The direction is 2 long, and
        // the distance must still come out near 4.25.
        Assert.True(Physics.CapsuleCast(origin - new Vector3(0f, 0.2f, 0f), origin + new Vector3(0f, 0.2f, 0f), 0.25f,
            new Vector3(0f, 0f, 2f), out var capsule, 20f));
        Assert.Same(target, capsule.Object);
        Assert.InRange(capsule.Distance, 4.24f, 4.27f);
        // The same cast with a reach of 4 ends before the contact at about 4.25.
        Assert.False(Physics.CapsuleCast(origin - new Vector3(0f, 0.2f, 0f), origin + new Vector3(0f, 0.2f, 0f), 0.25f,
            Vector3.UnitZ, out _, 4f));
    }

    /// <summary>
    /// The pill's straight part runs from y = -1 to 1 with cap centres at its ends. At x = 0.3 the
    /// cap is sqrt(0.25 - 0.09) = 0.4 above its centre, so a ray from y = 5 travels 5 - 1.4 = 3.6
    /// and the normal is (0.3, 0.4) / 0.5 = (0.6, 0.8). The slanting ray covers 2.5 in x at 0.6 per
    /// metre, 4.1667, and lands at y = -0.67, still on the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 3.5f, 0f, 1f, 0f)]      // onto the top cap (height 3, radius 0.5)
    [InlineData(0.3f, 5f, 0f, 0f, -1f, 0f, 3.6f, 0.6f, 0.8f, 0f)]  // the cap off its centre
    [InlineData(4f, 0.5f, 0f, -2f, 0f, 0f, 3.5f, 1f, 0f, 0f)]      // onto the side, direction not unit
    [InlineData(3f, -4f, 0f, -3f, 4f, 0f, 4.1667f, 1f, 0f, 0f)]   // slanting onto the side
    [InlineData(0.3f, -5f, 0f, 0f, 2f, 0f, 3.6f, 0.6f, -0.8f, 0f)] // up into the bottom cap
    public void A_ray_meets_a_capsule_on_its_side_and_its_round_ends(float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        var pill = new SceneObject("Pill");
        pill.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; });
        Assert.True(Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        Assert.Equal(distance, hit.Distance, 2);
        Near(new Vector3(nx, ny, nz), hit.Normal, 0.02f);
        // The hit point has to lie on the collider: its closest point to the hit may be at most 1
        // cm away.
        Assert.InRange(Vector3.Distance(hit.Point, hit.Collider!.ClosestPoint(hit.Point)), 0f, 0.01f);
        Assert.False(Physics.Raycast(new Vector3(0f, 0.9f, 0.2f), Vector3.UnitX, 10f)); // starts inside
        Assert.False(Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitZ, 10f));     // passes beside it
    }

    [Fact]
    public void A_cast_that_starts_inside_a_collider_skips_it()
    {
        // The room spans -1 to 1 on each axis, so the 0.25 sphere starts wholly within it.
        Box("Room", Vector3.Zero, new Vector3(2f));
        var wall = Box("Wall", new Vector3(0f, 0f, 4f));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Object);
    }

    [Fact]
    public void Overlap_sphere_finds_what_touches_it()
    {
        var row = Row();
        var trigger = Box("Trigger", new Vector3(0f, 0f, 0f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The sphere covers x from 1.4 to 4.6, which meets A (to 2.5) and B (from 3.5) but not C
        // (from 5.5). Names are sorted before comparing, so the order of the result does not
        // matter.
        var found = Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 1.6f, LayerMask.Everything, QueryTriggers.Ignore);
        Assert.Equal(new[] { "A", "B" }, found.Select(c => c.Object.Name).OrderBy(n => n));
        var buffer = new Collider[8];
        // This sphere covers x from 0.4 to 1.4: it reaches the trigger, which ends at 0.5, but not
        // A at 1.5. Ignoring triggers therefore leaves nothing.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.5f, buffer));
        Assert.Same(trigger, buffer[0].Object);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.5f, buffer, LayerMask.Everything, QueryTriggers.Ignore));
        // C's top is at 0.5. A centre at 0.9 is 0.4 above it and touches with radius 0.5; at 1.1
        // the gap is 0.6.
        Assert.True(Physics.CheckSphere(new Vector3(6f, 0.9f, 0f), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(6f, 1.1f, 0f), 0.5f));
        // The first capsule runs along Z in the gap between A and B, 0.5 from each, with radius
        // 0.4. The second lies above the row and reaches down to 3 - 2.6 = 0.4, below the tops at
        // 0.5.
        Assert.False(Physics.CheckCapsule(new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 3f), 0.4f));
        Assert.True(Physics.CheckCapsule(new Vector3(1f, 3f, 0f), new Vector3(5f, 3f, 0f), 2.6f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(6f, 0f, 0f), 1f, LayerMask.AllBut(0)));
    }

    [Fact]
    public void Queries_see_a_body_where_the_step_left_it()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 3f, 0f), body: true);
        // Time enough for the crate to fall and settle on the slab. Its top is then at y = 1,
        // which the ray from y = 5 meets after 4.
        Seconds(2f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Object);
        Assert.Same(crate.GetComponent<RigidBody>(), hit.Body);
        Assert.Equal(5f - 1f, hit.Distance, 1);
    }

    [Fact]
    public void A_moved_static_collider_is_found_at_its_new_place_after_a_sync()
    {
        var wall = Box("Wall", new Vector3(0f, 0f, 4f));
        wall.Placement.Position = new Vector3(0f, 0f, 8f);
        // No frame runs between the move and the query, so the new position has to be pushed to
        // the physics world by hand.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        var collider = wall.GetComponent<BoxCollider>()!;
        Near(new Vector3(0f, 0f, 7.5f), collider.ClosestPoint(Vector3.Zero), 1e-3f);
        // A point inside the collider is its own closest point and comes back unchanged, hence the
        // exact comparison.
        Assert.Equal(new Vector3(0f, 0f, 8f), collider.ClosestPoint(new Vector3(0f, 0f, 8f)));
    }
}
