/*
 * Checks rigid bodies against a real simulation: resting, kinematic motion, forces, blasts, sleep,
 * time scale, determinism, and colliders on children, triggers and meshes. A test usually builds
 * boxes with the base class helpers, advances by Steps or Seconds, and compares placements and
 * velocities with values worked out by hand. Forces are queued and act on the next step, so a step
 * must run between a push and its assertion. Many tests switch gravity off so that the push under
 * test is the only cause of motion. Expected heights take the ground's top as y = 0, where a unit
 * box rests with its centre at 0.5.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// The resting centre is half the box's size above the ground. The range allows 3 cm of sinking
    /// but only 1 cm of hovering, and the sideways check catches a box that drifts or topples while
    /// landing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void A_dropped_box_comes_to_rest_on_the_ground(float size, float restHeight)
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 4f, 0f), new Vector3(size), body: true);
        Seconds(3f);
        var p = box.Placement.Position;
        Assert.InRange(p.Y, restHeight - 0.03f, restHeight + 0.01f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_placement_and_pushes_a_dynamic_one()
    {
        Ground();
        var pusher = Box("Pusher", new Vector3(-3f, 0.5f, 0f), body: true);
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), body: true);
        Seconds(0.5f);
        float crateStart = crate.Placement.Position.X;

        // 150 steps at 2 m/s cover 6 m, taking the pusher from x = -3 to 3. The faces start 2 m
        // apart, so the crate is touched after about a third of the way and must then stay in
        // front.
        for (int i = 0; i < 150; i++)
        {
            pusher.Placement.Position += new Vector3(2f * Step, 0f, 0f);
            Steps(1);
        }
        // The kinematic body's simulated centre tracks the placement it was given.
        Near(pusher.Placement.Position, pusher.GetComponent<RigidBody>()!.WorldCenterOfMass, 1e-3f);
        Assert.Equal(3f, pusher.Placement.Position.X, 3);
        Assert.True(crate.Placement.Position.X > crateStart + 1.5f, $"crate only reached {crate.Placement.Position.X}");
        Assert.True(crate.Placement.Position.X > pusher.Placement.Position.X, "the crate was pushed ahead, not passed through");

        // Standing still, it stops and rests like any body.
        Seconds(2f);
        Assert.Equal(Vector3.Zero, pusher.GetComponent<RigidBody>()!.Velocity);
        Assert.True(pusher.GetComponent<RigidBody>()!.IsSleeping);
    }

    /// <summary>
    /// Run with a kinematic body and with a bare collider that is simply moved, as both must wake
    /// the sleeping crate and carry it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_lift_carries_a_sleeping_crate(bool kinematicBody)
    {
        var lift = Box("Lift", new Vector3(0f, 0f, 0f), new Vector3(4f, 0.5f, 4f), body: kinematicBody);
        if (kinematicBody) lift.GetComponent<RigidBody>()!.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0f, 0.8f, 0f), body: true);
        // The lift's top is at 0.25, so the crate drops 5 cm to rest near 0.75 and has time to
        // fall asleep before the lift moves.
        Seconds(3f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        float start = crate.Placement.Position.Y;
        // 100 steps at 1 m/s raise the lift by 2 m; the 50 steps down below leave it 1 m above its
        // start. The crate must follow both ways, neither left behind nor left hanging.
        for (int i = 0; i < 100; i++)
        {
            lift.Placement.Position += new Vector3(0f, 1f * Step, 0f);
            Steps(1);
        }
        Assert.InRange(crate.Placement.Position.Y - start, 1.9f, 2.05f);
        for (int i = 0; i < 50; i++)
        {
            lift.Placement.Position -= new Vector3(0f, 1f * Step, 0f);
            Steps(1);
        }
        Assert.InRange(crate.Placement.Position.Y - start, 0.9f, 1.1f);
    }

    /// <summary>
    /// Each row pushes with 6 along X. Impulse and Force divide by the mass (6 / 2 = 3, 6 / 6 = 1),
    /// the other two modes do not. The rows marked true repeat the push on every step for a second,
    /// which adds up to the same 6.
    /// </summary>
    public static TheoryData<ForceMode, float, bool, float> ForceModes => new()
    {
        // mode, mass, applied every step for one second, expected speed
        { ForceMode.Impulse, 2f, false, 3f },            // an impulse of m·v gives v
        { ForceMode.Impulse, 6f, false, 1f },
        { ForceMode.VelocityChange, 2f, false, 6f },     // ignores the mass
        { ForceMode.VelocityChange, 6f, false, 6f },
        { ForceMode.Force, 2f, true, 3f },               // a force for 1 s is the same impulse
        { ForceMode.Acceleration, 6f, true, 6f },        // ignores the mass
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_as_expected(ForceMode mode, float mass, bool overOneSecond, float expected)
    {
        var o = Box("Body", Vector3.Zero, body: true, mass: mass);
        var rb = o.GetComponent<RigidBody>()!;
        // Without gravity and drag, the final speed comes from the push alone and can be compared
        // to two decimals.
        rb.UseGravity = false;
        rb.Drag = 0f;
        Steps(1);
        if (overOneSecond)
        {
            o.AddComponent<Pusher>(p => { p.Amount = new Vector3(6f, 0f, 0f); p.Mode = mode; });
            Seconds(1f);
            o.GetComponent<Pusher>()!.Enabled = false;
        }
        else
        {
            rb.AddForce(new Vector3(6f, 0f, 0f), mode);
            Steps(1); // an impulse waits for the next step, as a force does
        }
        Assert.Equal(expected, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// Guards the order of queue and assignment: setting a velocity replaces the current one but
    /// must not discard a kick still waiting for the step. At 1 kg both modes give 4 m/s. The spin
    /// has only a lower bound, because the torque impulse depends on the body's inertia and the
    /// velocity change does not.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_queued_kick_survives_a_velocity_set_before_the_step(ForceMode mode)
    {
        var o = Box("Casing", Vector3.Zero, body: true, mass: 1f);
        var rb = o.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = rb.AngularDrag = 0f;
        Steps(1);
        rb.AddForce(new Vector3(0f, 0f, 4f), mode);
        rb.AddTorque(new Vector3(0f, 2f, 0f), mode);
        Assert.Equal(0f, rb.Velocity.Z, 4); // nothing happens before the step
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Steps(1);
        Assert.Equal(4f, rb.Velocity.Z, 2);
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"spin {rb.AngularVelocity.Y}");
    }

    /// <summary>
    /// With a drag of 1 the speed decays as 4 × e^-1, about 1.47 m/s after one second; the range
    /// leaves room for how the steps approximate that curve.
    /// </summary>
    [Fact]
    public void Drag_slows_a_body_down()
    {
        var o = Box("Body", Vector3.Zero, body: true);
        var rb = o.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        Seconds(1f);
        Assert.InRange(rb.Velocity.X, 1.2f, 1.8f); // about e^-1 of the speed is left after a second
    }

    /// <summary>
    /// Renews the push on every physics step, since a continuous force has to be added again for
    /// each step it should act on.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Amount;
        public ForceMode Mode;
        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.AddForce(Amount, Mode);
    }

    /// <summary>
    /// The push weakens with the distance to the nearest surface, not to the centre. The unit boxes
    /// have faces 1 m, 3 m and 6.5 m from the blast, so with a radius of 6 the far one gets
    /// nothing.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_away_and_falls_off_with_distance()
    {
        var near = Box("Near", new Vector3(1.5f, 0f, 0f), body: true);
        var mid = Box("Mid", new Vector3(0f, 0f, 3.5f), body: true);
        var far = Box("Far", new Vector3(-7f, 0f, 0f), body: true);
        var all = new[] { near, mid, far };
        foreach (var o in all) o.GetComponent<RigidBody>()!.UseGravity = false;
        Steps(1);
        foreach (var o in all) o.GetComponent<RigidBody>()!.AddBlastForce(10f, Vector3.Zero, 6f, 0f, ForceMode.Impulse);
        Steps(1);

        var vNear = near.GetComponent<RigidBody>()!.Velocity;
        var vMid = mid.GetComponent<RigidBody>()!.Velocity;
        Assert.True(vNear.X > 0f && vMid.Z > 0f, "pushed away from the centre");
        Assert.True(vNear.Length() > vMid.Length(), $"near {vNear.Length()} should outrun mid {vMid.Length()}");
        // Nearest surface 1 m away, radius 6: 10 × (1 − 1/6) N·s on 1 kg.
        Assert.Equal(10f * (1f - 1f / 6f), vNear.Length(), 2);
        Assert.Equal(Vector3.Zero, far.GetComponent<RigidBody>()!.Velocity); // outside the radius
    }

    /// <summary>
    /// The box's centre is level with the blast, so without a modifier the push has no vertical
    /// part. With a modifier of 1 it must gain height while still being thrown away along X.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_upward_modifier_lifts(float modifier, bool lifts)
    {
        var box = Box("Box", new Vector3(2f, 0f, 0f), body: true);
        var rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        Steps(1);
        rb.AddBlastForce(10f, Vector3.Zero, 10f, modifier, ForceMode.Impulse);
        Steps(1);
        if (lifts) Assert.True(rb.Velocity.Y > 1f, $"vertical speed {rb.Velocity.Y}");
        else Assert.Equal(0f, rb.Velocity.Y, 3);
        Assert.True(rb.Velocity.X > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_keeps_a_body_upright(bool frozen)
    {
        var o = Box("Capsule", new Vector3(0f, 2f, 0f), body: true);
        var rb = o.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.FreezeRotation = frozen;
        Steps(1);
        // Off centre on purpose: an impulse of 5 along Z at offset (0.5, 0.5, 0) gives a turning
        // impulse of (2.5, -2.5, 0). The torque below brings it to (2.5, 0.5, 0), so the two do
        // not cancel and the free box must turn.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), o.Placement.Position + new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
        Seconds(0.5f);
        float turned = Rotations.Angle(Quaternion.Identity, o.Placement.Rotation);
        if (frozen)
        {
            Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
            Assert.Equal(0f, turned, 2);
        }
        else Assert.True(turned > 10f, $"turned only {turned} degrees");
        Assert.True(o.Placement.Position.Z > 1f, "the push still moves it");
    }

    /// <summary>
    /// The box hangs in mid-air with gravity on, so it can only stay put while it sleeps. Ten steps
    /// pass asleep and ten awake, and only the second ten may lower it.
    /// </summary>
    [Fact]
    public void A_body_put_to_sleep_waits_until_woken()
    {
        var box = Box("Crate", new Vector3(0f, 5f, 0f), body: true);
        var rb = box.GetComponent<RigidBody>()!;
        Steps(2);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        Steps(10);
        Assert.True(rb.IsSleeping);
        float y = box.Placement.Position.Y;
        rb.WakeUp();
        Steps(10);
        Assert.False(rb.IsSleeping);
        Assert.True(box.Placement.Position.Y < y - 0.05f);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_bodies()
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 5f, 0f), body: true);
        Seconds(0.3f);
        var before = box.Placement.Position;
        // Taken before the pause: frames go on at scale zero, but neither the step count nor the
        // accumulated step time may change until the scale is restored.
        long steps = World.StepCount;
        var spent = World.StepTimeTotal;
        Clock.Scale = 0f;
        Frames(30);
        Assert.Equal(before, box.Placement.Position);
        Assert.Equal(steps, World.StepCount);
        Assert.Equal(spent, World.StepTimeTotal); // the step timer counts physics steps only
        Clock.Scale = 1f;
        Frames(10);
        Assert.True(box.Placement.Position.Y < before.Y);
        // The total must have grown by at least the latest step, and that step must have taken
        // measurable time.
        Assert.True(World.StepTimeTotal >= spent + World.LastStepTime && World.LastStepTime > TimeSpan.Zero);
    }

    /// <summary>
    /// Compares two runs exactly, without tolerance, so any dependence on leftover state or
    /// unstable ordering in the simulation makes it fail.
    /// </summary>
    [Fact]
    public void The_same_crates_land_in_the_same_places_twice()
    {
        static Vector3[] Run()
        {
            // Each run has its own engine, disposed on return, so the second does not start among
            // the first run's objects.
            using var engine = new Engine();
            var ramp = new SceneObject("Ramp");
            ramp.Placement.Position = new Vector3(0f, 2f, 0f);
            ramp.Placement.EulerAngles = new Vector3(20f, 0f, 0f);
            ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 0.5f, 12f));
            var floor = new SceneObject("Floor");
            floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
            var crates = new List<SceneObject>();
            for (int i = 0; i < 30; i++)
            {
                var crate = new SceneObject("Crate" + i);
                // Positions come from the index alone: rows of five, each row 1 m higher, with
                // staggered depth. Crate 7, for example, starts at (0, 6, 0.4). The uneven piles
                // collide on the tilted ramp, which gives differences a chance to grow.
                crate.Placement.Position = new Vector3(i % 5 - 2f, 5f + i / 5, i % 3 * 0.4f);
                crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
                crate.AddComponent<RigidBody>();
                crates.Add(crate);
            }
            for (int f = 0; f < 500; f++) engine.Frame(0.02f);
            return crates.Select(c => c.Placement.Position).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Z > 5f); // they really slid down the ramp
    }

    [Fact]
    public void Colliders_on_children_ride_on_the_parent_body()
    {
        Ground();
        var root = new SceneObject("Dumbbell");
        root.Placement.Position = new Vector3(0f, 3f, 0f);
        var left = new SceneObject("Left", root);
        left.Placement.LocalPosition = new Vector3(-1f, 0f, 0f);
        var right = new SceneObject("Right", root);
        right.Placement.LocalPosition = new Vector3(1f, 0f, 0f);
        var leftBall = left.AddComponent<SphereCollider>();
        right.AddComponent<SphereCollider>();
        var rb = root.AddComponent<RigidBody>(r => r.Mass = 2f);

        // The child's collider finds the body on its parent before any step has run. Two equal
        // balls at x = -1 and 1 put the centre of mass on the root itself.
        Assert.Same(rb, leftBall.AttachedBody);
        Near(Vector3.Zero, rb.CenterOfMass, 1e-4f);
        Seconds(3f);
        // Both balls rest on the ground, the bar level.
        Assert.InRange(left.Placement.Position.Y, 0.46f, 0.51f);
        Assert.InRange(right.Placement.Position.Y, 0.46f, 0.51f);
        Assert.InRange(root.Placement.Position.Y, 0.46f, 0.51f);
    }

    [Theory]
    [InlineData("kinematic body")]
    [InlineData("trigger")]
    public void A_body_that_starts_to_be_simulated_where_it_stands_rests_on_what_is_under_it(string before)
    {
        // Nothing moves before the switch, so only the switch itself can bring the ground and the box together.
        Ground();
        // At 0.49 the box starts 1 cm inside the ground, so contact exists already and no movement
        // will announce it.
        var box = Box("Box", new Vector3(0f, 0.49f, 0f), body: true);
        var body = box.GetComponent<RigidBody>()!;
        var collider = box.GetComponent<BoxCollider>()!;
        if (before == "kinematic body") body.IsKinematic = true;
        else collider.IsTrigger = true;
        // A trigger is not held up by the ground, so with gravity on it would fall through during
        // the 20 steps before the switch.
        if (before == "trigger") body.UseGravity = false;
        Steps(20);
        body.IsKinematic = false;
        collider.IsTrigger = false;
        body.UseGravity = true;
        // The lowest point over all 75 steps is kept, because a box that sinks at first and is
        // then pushed out would pass a check of the final height alone.
        float lowest = float.MaxValue;
        for (int i = 0; i < 75; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, box.Placement.Position.Y);
        }
        Assert.InRange(lowest, 0.45f, 0.52f); // held up from the first step, not sinking in first
        Assert.InRange(box.Placement.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// Once the body is destroyed, the collider must stay in the world without an attached body.
    /// The height is read one step after the removal and must then be exactly the same 20 steps
    /// later, so the fall has really ended.
    /// </summary>
    [Fact]
    public void A_collider_becomes_static_again_when_its_body_goes()
    {
        var o = Box("Crate", new Vector3(0f, 3f, 0f), body: true);
        var collider = o.GetComponent<BoxCollider>()!;
        Steps(10);
        Assert.NotNull(collider.AttachedBody);
        SceneObject.Destroy(o.GetComponent<RigidBody>());
        Steps(1);
        float y = o.Placement.Position.Y;
        Steps(20);
        Assert.Null(collider.AttachedBody);
        Assert.True(collider.IsInWorld);
        Assert.Equal(y, o.Placement.Position.Y);
    }

    /// <summary>
    /// Breaks one placement without a body and one with a dynamic body. The crate gets its pose
    /// back from the simulation, the wall stays where it was in the physics world, and the
    /// untouched box lands normally.
    /// </summary>
    [Fact]
    public void A_placement_that_is_not_a_number_is_logged_and_the_physics_goes_on()
    {
        Ground();
        var wall = Box("Wall", new Vector3(5f, 0.5f, 0f));
        var crate = Box("Crate", new Vector3(0f, 2f, 0f), body: true);
        var other = Box("Other", new Vector3(2f, 2f, 0f), body: true);
        Steps(5);
        wall.Placement.Position = new Vector3(float.NaN, 0f, 0f);
        crate.Placement.Position = new Vector3(0f, float.NaN, 0f);
        Seconds(2f);
        Assert.Contains(Logged, l => l.Contains("'Crate'") && l.Contains("not a number"));
        Assert.Contains(Logged, l => l.Contains("'Wall'") && l.Contains("not a number"));
        Assert.InRange(other.Placement.Position.Y, 0.45f, 0.52f);
        Assert.True(float.IsFinite(crate.Placement.Position.Y), "the simulated pose replaced the broken one");
        // The ray runs from x = 8 towards -X and meets the wall near x = 5.5, which shows that the
        // NaN position never reached its collider.
        Assert.True(Physics.Raycast(new Vector3(8f, 0.5f, 0f), -Vector3.UnitX, out var hit));
        Assert.Equal("Wall", hit.Object!.Name); // still where it last was
    }

    [Fact]
    public void A_box_rests_on_a_triangle_mesh()
    {
        var floor = new SceneObject("MeshFloor");
        var mesh = floor.AddComponent<MeshCollider>();
        // Both triangles are wound so that (b - a) × (c - a) points up. They share the diagonal x
        // = z, and the crate lands across it, so the seam is tested as well.
        mesh.SetMesh(
            new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var box = Box("Crate", new Vector3(0.3f, 2f, 0.2f), body: true);
        Seconds(3f);
        Assert.InRange(box.Placement.Position.Y, 0.46f, 0.51f);
    }

    /// <summary>
    /// Three points allow indices 0 to 2, so the 5 is out of range. The mesh is refused without an
    /// exception and keeps no triangles.
    /// </summary>
    [Fact]
    public void A_mesh_with_a_bad_index_is_refused_and_logged()
    {
        var mesh = new SceneObject("Bad").AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 5 });
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Contains(Logged, l => l.Contains("points past"));
    }

    [Fact]
    public void Bounds_cover_the_scaled_collider()
    {
        var o = Box("Crate", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 1f));
        o.Placement.LocalScale = new Vector3(2f, 1f, 1f);
        // No step runs in this test, so the new scale has to be passed to the physics world by
        // hand before the bounds are read. A size of (1, 2, 1) scaled by (2, 1, 1) gives (2, 2,
        // 1), with the centre unmoved.
        World.SyncTransforms();
        var bounds = o.GetComponent<BoxCollider>()!.Bounds;
        Near(new Vector3(1f, 2f, 3f), bounds.Center, 1e-3f);
        Near(new Vector3(2f, 2f, 1f), bounds.Size, 0.02f);
    }
}
