/*
 * Checks which trigger and contact events the physics step sends, to which side and on which step,
 * and which collider pairs it leaves out. The event tests build a small scene, attach a Recorder,
 * advance time with Steps, Seconds or Frames, and compare the recorder's folded text, where
 * repeats of one line collapse into a count such as x3. A scene change shows in the steps run
 * after it, so the step counts decide the expected text. The layer and ignore tests mainly read
 * heights: a box that lost its support must have fallen.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

public class EventTests : PhysicsTest
{
    /// <summary>A static trigger volume 2 m across at the origin, with a recorder.</summary>
    private static (SceneObject volume, Recorder recorder) Volume()
    {
        var volume = Box("Volume", Vector3.Zero, new Vector3(2f));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        return (volume, volume.AddComponent<Recorder>());
    }

    /// <summary>
    /// Kinematic by default, so gravity leaves the ball where a test puts it. The body matters too:
    /// Volume has none, and two colliders without a body send each other nothing.
    /// </summary>
    private static SceneObject Visitor(Vector3 at, bool kinematic = true)
    {
        var o = Ball("Visitor", at, 0.25f, body: true, kinematic: kinematic);
        o.AddComponent<Recorder>();
        return o;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_stays_every_step_and_exits()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(new Vector3(-5f, 0f, 0f));
        Steps(2);
        visitor.Placement.Position = Vector3.Zero;
        // Four overlapping steps give one enter and three stays. The three steps after the ball
        // has left give a single exit and then silence.
        Steps(4);
        visitor.Placement.Position = new Vector3(5f, 0f, 0f);
        Steps(3);
        Assert.Equal("enter Visitor, stay Visitor x3, exit Visitor", volume.Folded());
        Assert.Equal("enter Volume, stay Volume x3, exit Volume", visitor.GetComponent<Recorder>()!.Folded());
    }

    [Fact]
    public void Stay_comes_once_per_physics_step_not_per_frame()
    {
        var (_, volume) = Volume();
        Visitor(Vector3.Zero);
        Frames(3, 0.1f); // five steps in each of three frames
        // Three frames of five steps make 15: the first sends enter, the other 14 send stay.
        // Counting per frame would give only x2.
        Assert.Equal("enter Visitor, stay Visitor x14", volume.Folded());
    }

    [Fact]
    public void Deactivating_the_visitor_sends_exit_to_the_trigger()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(Vector3.Zero);
        Steps(2);
        visitor.SetActive(false);
        Steps(2);
        Assert.Equal("enter Visitor, stay Visitor, exit Visitor", volume.Folded());
        // The deactivated side hears nothing more.
        Assert.Equal("enter Volume, stay Volume", visitor.GetComponent<Recorder>()!.Folded());
    }

    [Fact]
    public void Destroying_the_visitor_sends_exit_to_the_trigger()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(Vector3.Zero);
        Steps(1);
        SceneObject.Destroy(visitor); // goes at the end of the next frame, after its step
        Steps(2);
        Assert.Equal("enter Visitor, stay Visitor, exit Visitor", volume.Folded());
    }

    [Fact]
    public void A_collider_switched_on_inside_a_trigger_enters()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(Vector3.Zero);
        var ball = visitor.GetComponent<SphereCollider>()!;
        Steps(1);
        // Only the collider goes off; the object and its body stay active. That alone ends the
        // overlap, and switching it on again opens a new one although the ball never moved.
        ball.Enabled = false;
        Steps(2);
        ball.Enabled = true;
        Steps(2);
        Assert.Equal("enter Visitor, exit Visitor, enter Visitor, stay Visitor", volume.Folded());
    }

    [Fact]
    public void A_simulated_body_falling_through_a_trigger_is_reported_and_not_stopped()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(new Vector3(0f, 3f, 0f), kinematic: false);
        Seconds(1.5f);
        Assert.True(visitor.Placement.Position.Y < -2f, "triggers do not hold anything up");
        // Only the two ends of the text are checked, since the number of stays depends on how fast
        // the ball crosses.
        Assert.StartsWith("enter Visitor, stay Visitor", volume.Folded());
        Assert.EndsWith("exit Visitor", volume.Folded());
    }

    [Fact]
    public void Two_parts_of_the_static_world_do_not_report_each_other()
    {
        var (_, volume) = Volume();
        // The wall lies wholly inside the volume, so the silence comes from neither side having a
        // body, not from a missing overlap.
        Box("Wall", Vector3.Zero, new Vector3(0.5f));
        Steps(3);
        Assert.Empty(volume.Lines);
    }

    [Fact]
    public void A_child_collider_reports_to_the_body_object_too()
    {
        var (_, volume) = Volume();
        var root = new SceneObject("Player");
        root.Placement.Position = new Vector3(0f, 0f, 0f);
        var bodyRecorder = root.AddComponent<Recorder>();
        // The root has the body and the recorder but no collider; the sphere sits on this child.
        // The trigger therefore names Hand, while the hand's own side of the event reaches the
        // recorder on the root.
        var hand = new SceneObject("Hand", root);
        hand.Placement.LocalPosition = new Vector3(0.5f, 0f, 0f);
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        root.AddComponent<RigidBody>(r => r.IsKinematic = true);
        Steps(1);
        Assert.Equal("enter Hand", volume.Folded());
        Assert.Equal("enter Volume", bodyRecorder.Folded());
    }

    [Fact]
    public void A_resting_box_reports_its_contact_with_normals_pointing_the_right_way()
    {
        var ground = Ground();
        var groundRecorder = ground.AddComponent<Recorder>();
        var box = Box("Crate", new Vector3(0f, 1f, 0f), body: true, mass: 2f);
        var boxRecorder = box.AddComponent<Recorder>();
        // The crate's lower face starts 0.5 m up, so it lands after about 0.32 s at about 3.1 m/s
        // and has the remaining time to settle.
        Seconds(0.8f);

        Assert.StartsWith("begin Ground, stay Ground", boxRecorder.Folded());
        Assert.Equal(1, boxRecorder.Lines.Count(l => l.StartsWith("begin")));
        var begin = boxRecorder.Contacts[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), begin.OtherCollider);
        Assert.True(begin.PointCount > 0);
        Near(Vector3.UnitY, begin.Normal, 1e-3f);                 // the ground pushes the box up
        Assert.True(begin.RelativeVelocity.Y > 2f, $"impact speed {begin.RelativeVelocity}"); // the ground rose to meet it
        // The last entry is the latest resting step. The end event below adds another entry, so
        // this one is read before the box is moved.
        var resting = boxRecorder.Contacts[^1];
        for (int i = 0; i < resting.PointCount; i++)
        {
            Assert.InRange(resting.GetPoint(i).Point.Y, -0.03f, 0.03f); // on the ground's top
            Assert.InRange(resting.GetPoint(i).Separation, -0.05f, 0.01f);
        }
        // Holding up 2 kg for one step of 0.02 s takes about m·g·dt.
        Assert.InRange(resting.Impulse.Y, 0.7f * 2f * 9.81f * Step, 1.3f * 2f * 9.81f * Step);
        var seenByGround = groundRecorder.Contacts[^1];
        Near(-Vector3.UnitY, seenByGround.Normal, 1e-3f);
        Assert.Same(box.GetComponent<RigidBody>(), seenByGround.OtherBody);

        // Moving the box away ends the contact on both sides. The end event is recorded as a
        // contact too, but with no points.
        box.Placement.Position = new Vector3(0f, 5f, 0f);
        Steps(2);
        Assert.EndsWith("end Ground", boxRecorder.Folded());
        Assert.EndsWith("end Crate", groundRecorder.Folded());
        Assert.Equal(0, boxRecorder.Contacts[^1].PointCount);
    }

    [Fact]
    public void A_sleeping_pair_goes_quiet_but_does_not_end()
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 0.6f, 0f), body: true);
        var recorder = box.AddComponent<Recorder>();
        Seconds(4f);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        // Counted only once the body is known to be asleep; an awake resting box would add a stay
        // line in each step.
        int lines = recorder.Lines.Count;
        Steps(20);
        Assert.Equal(lines, recorder.Lines.Count);
        Assert.DoesNotContain(recorder.Lines, l => l.StartsWith("end"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_switched_off_while_the_step_goes_on()
    {
        var (_, volume) = Volume();
        var visitor = Visitor(Vector3.Zero);
        // The visitor now carries two handlers. The exception must cost only this one its events:
        // the volume still gets its enter and two stays over three steps.
        var thrower = visitor.AddComponent<Thrower>();
        Steps(3);
        Assert.False(thrower.Enabled);
        Assert.Contains(Logged, l => l.Contains("Thrower") && l.Contains("TriggerEnter"));
        Assert.Equal("enter Visitor, stay Visitor x2", volume.Folded());
    }

    private sealed class Thrower : Component, ITriggerHandler
    {
        public void TriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        Ground(layer: 9);
        var box = Box("Crate", new Vector3(0f, 2f, 0f), body: true, layer: 8);
        var kept = Box("Kept", new Vector3(3f, 2f, 0f), body: true, layer: 7);
        // Set as (8, 9) and read back as (9, 8), so the order does not matter. The layer 7 box is
        // the control that must land on the same ground.
        World.IgnoreLayers(8, 9);
        Assert.True(World.AreLayersIgnored(9, 8));
        Seconds(1.5f);
        Assert.True(box.Placement.Position.Y < -2f, "layer 8 fell through layer 9");
        Assert.InRange(kept.Placement.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Switching_a_layer_pair_off_drops_a_resting_box()
    {
        Ground(layer: 9);
        var box = Box("Crate", new Vector3(0f, 0.6f, 0f), body: true, layer: 8);
        Seconds(3f);
        // Sleep is checked first because a sleeping box would stay up in the air unless the rule
        // change wakes it. The second of free fall that follows covers about 4.9 m, far past the
        // -1 m mark.
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Physics.IgnoreLayers(8, 9);
        Seconds(1f);
        Assert.True(box.Placement.Position.Y < -1f);
        Physics.IgnoreLayers(8, 9, false);
        Assert.False(Physics.AreLayersIgnored(8, 9));
    }

    [Fact]
    public void Moving_a_resting_box_to_an_ignored_layer_drops_it()
    {
        Ground(layer: 9);
        World.IgnoreLayers(8, 9);
        var box = Box("Crate", new Vector3(0f, 0.6f, 0f), body: true, layer: 0);
        Seconds(3f);
        Assert.InRange(box.Placement.Position.Y, 0.45f, 0.52f);
        // The rule existed before the box did but did not concern layer 0, so this change alone
        // has to end the support.
        box.Layer = 8;
        Seconds(1f);
        Assert.True(box.Placement.Position.Y < -1f);
    }

    [Fact]
    public void Ignored_collider_pairs_pass_through_and_do_not_trigger()
    {
        var ground = Ground();
        var box = Box("Crate", new Vector3(0f, 2f, 0f), body: true);
        var other = Box("Other", new Vector3(3f, 2f, 0f), body: true);
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        Assert.True(Physics.GetIgnoreCollision(ground.GetComponent<BoxCollider>()!, box.GetComponent<BoxCollider>()!));
        // Placed below, the volume spans -4 m to -2 m, right in the box's path, so an empty
        // recorder means the ignored pair was passed over.
        var (volume, recorder) = Volume();
        volume.Placement.Position = new Vector3(0f, -3f, 0f);
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, volume.GetComponent<BoxCollider>()!);
        Seconds(1.5f);
        Assert.True(box.Placement.Position.Y < -4f);
        Assert.InRange(other.Placement.Position.Y, 0.45f, 0.52f);
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void Bad_layers_are_logged_and_change_nothing()
    {
        // One layer out of range is enough to refuse the call, even though 3 is valid. Asking
        // about the same pair then answers false instead of throwing.
        Physics.IgnoreLayers(3, 40);
        Assert.Contains(Logged, l => l.Contains("0–31"));
        Assert.False(Physics.AreLayersIgnored(3, 40));
    }
}
