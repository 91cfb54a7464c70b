/*
 * Checks spring, ball-socket and character joints by letting a body move under them and reading
 * where it ends up. A test sets up the joint's anchors and limits, connects it to a kinematic body
 * or to a fixed point, runs long enough for the motion to settle, and compares position or angle
 * with a value worked out by hand. Tolerances leave room for the solver, which holds a joint
 * closely but not exactly.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

public class JointTests : PhysicsTest
{
    [Fact]
    public void A_spring_joint_holds_a_body_near_its_maximum_distance()
    {
        var weight = Box("Weight", new Vector3(0f, 3f, 0f), new Vector3(0.4f), body: true, mass: 1f);
        // With no connected body, ConnectedAnchor is a point in the world. The weight starts 2 m
        // below it, twice MaxDistance, so the spring first has to pull it up.
        var spring = weight.AddComponent<SpringJoint>(j =>
        {
            j.AutoConfigureConnectedAnchor = false;
            j.ConnectedAnchor = new Vector3(0f, 5f, 0f);
            j.Spring = 500f;
            j.Damper = 5f;
            j.MaxDistance = 1f;
        });
        Seconds(5f);
        // At rest the spring force equals the weight: stretch = m·g/k = 1 · 9.81 / 500, about 0.02
        // m beyond MaxDistance. The weight thus hangs near y = 3.98. The distance check compares
        // to one decimal only; the position check is the tighter one.
        float sag = 9.81f / 500f;
        Assert.Equal(1f + sag, spring.CurrentDistance, 1);
        Near(new Vector3(0f, 4f - sag, 0f), weight.Placement.Position, 0.05f);
        Assert.True(weight.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, "the damper settled it");
    }

    [Fact]
    public void A_spring_from_a_kinematic_dragger_pulls_the_body_along()
    {
        var dragger = new SceneObject("Dragger");
        dragger.Placement.Position = new Vector3(0f, 2f, 0f);
        dragger.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var crate = Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.5f), body: true, mass: 1f);
        crate.GetComponent<RigidBody>()!.Drag = 10f;
        var joint = dragger.AddComponent<SpringJoint>(j => { j.Spring = 75f; j.Damper = 1f; });
        joint.ConnectedBody = crate.GetComponent<RigidBody>();
        Steps(2);
        dragger.Placement.Position = new Vector3(2f, 2.5f, 0f);
        Seconds(3f);
        // The crate's weight alone stretches this spring by 9.81 / 75, about 0.13 m, which the 0.3
        // m tolerance allows for. Passing also puts the crate above y = 2.2, so dropping below 2
        // later proves it was released.
        Assert.True(Vector3.Distance(crate.Placement.Position, new Vector3(2f, 2.5f, 0f)) < 0.3f, $"crate at {crate.Placement.Position}");
        joint.ConnectedBody = null; // let go: the crate falls
        Seconds(0.5f);
        Assert.True(crate.Placement.Position.Y < 2f);
    }

    [Fact]
    public void A_ball_socket_keeps_the_anchors_together()
    {
        var hook = new SceneObject("Hook");
        hook.Placement.Position = new Vector3(0f, 5f, 0f);
        hook.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var arm = Box("Arm", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), body: true);
        arm.GetComponent<RigidBody>()!.AngularDrag = 3f;
        arm.GetComponent<RigidBody>()!.Drag = 3f;
        // The arm is 2 m long, so this anchor is its left end, which starts exactly on the hook.
        // Hanging straight down puts the centre 1 m below the hook, at y = 4.
        var joint = arm.AddComponent<BallSocketJoint>(j => j.Anchor = new Vector3(-1f, 0f, 0f));
        joint.ConnectedBody = hook.GetComponent<RigidBody>();
        Seconds(4f);
        // The arm swings down and comes to hang from the hook.
        Near(new Vector3(0f, 5f, 0f), joint.WorldAnchor, 0.05f);
        Near(new Vector3(0f, 4f, 0f), arm.Placement.Position, 0.1f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_character_joint_limits_the_swing(float swing)
    {
        var shoulder = new SceneObject("Shoulder");
        shoulder.Placement.Position = new Vector3(0f, 5f, 0f);
        shoulder.AddComponent<RigidBody>(r => r.IsKinematic = true);
        // A limb sticking out sideways, its twist axis along its length.
        var limb = Box("Limb", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), body: true);
        var joint = limb.AddComponent<CharacterJoint>(j =>
        {
            j.Anchor = new Vector3(-1f, 0f, 0f);
            j.Axis = Vector3.UnitX;
            j.SwingLimit = swing;
        });
        joint.ConnectedBody = shoulder.GetComponent<RigidBody>();
        Seconds(3f);
        var along = Vector3.Transform(Vector3.UnitX, limb.Placement.Rotation);
        // The angle between the limb's long axis and its starting direction. The clamp matters
        // because rounding can push the dot product just past 1, where Acos returns NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, swing - 5f, swing + 5f); // gravity pulls it down against the limit
        Near(new Vector3(0f, 5f, 0f), joint.WorldAnchor, 0.05f);
    }

    [Fact]
    public void A_character_joint_limits_the_twist()
    {
        var shoulder = new SceneObject("Shoulder");
        shoulder.Placement.Position = new Vector3(0f, 5f, 0f);
        shoulder.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var limb = Box("Limb", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), body: true);
        var rb = limb.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        var joint = limb.AddComponent<CharacterJoint>(j =>
        {
            j.Anchor = new Vector3(-1f, 0f, 0f);
            j.Axis = Vector3.UnitX;
            // Leaves the swing open, and gravity is off, so only the twist limits can stop the
            // rotation.
            j.SwingLimit = 180f;
            j.LowTwistLimit = -10f;
            j.HighTwistLimit = 10f;
        });
        joint.ConnectedBody = shoulder.GetComponent<RigidBody>();
        Steps(2);
        // Fifty steps at 3 rad/s last 1 s and would turn a free limb by about 172°. The positive
        // spin drives it against HighTwistLimit.
        for (int i = 0; i < 50; i++)
        {
            rb.AngularVelocity = new Vector3(3f, 0f, 0f); // keep spinning it about its own length
            Steps(1);
        }
        var q = limb.Placement.Rotation;
        // For a turn about X, q.X is the sine and q.W the cosine of half the angle: at 10° they
        // are sin 5° and cos 5°, which gives 10 again.
        float twist = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        Assert.InRange(twist, 7f, 13f);
    }

    [Fact]
    public void A_joint_without_a_body_says_so()
    {
        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<SpringJoint>();
        Steps(2);
        Assert.Contains(Logged, l => l.Contains("needs a rigid body"));
    }
}
