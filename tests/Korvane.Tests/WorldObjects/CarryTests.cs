/*
 * Checks the carrying of loose bodies through the player's real input: F is held to lift, let go
 * to drop, and the left mouse button throws. Each test calls Build first, since the box is placed
 * from the main camera, then puts a body in view and steps frames. The outcome is read from
 * dragState on the DragRigidbody, together with the state of the walker, the vitals and the body
 * itself.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.WorldObjects;

/// <summary>Picking up, carrying and throwing loose bodies with the player's rig.</summary>
public class CarryTests : PlayerTest
{
    private DragRigidbody Drag => Player.GetComponent<DragRigidbody>()!;

    /// <summary>A box 1.4 m ahead of the player at eye level (floating when <paramref name="hanging"/>).</summary>
    private RigidBody Box(float mass, bool kinematic = false, bool hanging = false)
    {
        var o = new SceneObject("Box") { Tag = "Wood" };
        var eye = Korvane.Platform.Rendering.Camera.Main!.Placement;
        // Placed along the camera's forward direction, so the player looks straight at the box
        // without having to turn.
        o.Placement.Position = eye.Position + eye.Forward * 1.4f;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f));
        // The clip is longer than the half second for which the tests hold the key, so a sound
        // started by the grab is still playing when it is checked.
        if (hanging) o.AddComponent<SoundSource>(s => { s.PlayOnWake = false; s.Clip = new SoundClip("creak", Enumerable.Repeat(0.1f, SoundMixer.SampleRate * 2).ToArray()); });
        return o.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = kinematic;
            // A hanging box has no gravity of its own until it is grabbed, so it waits in front of
            // the player.
            b.UseGravity = !hanging && !kinematic;
        });
    }

    /// <summary>
    /// Leaves the key down when it returns, so the body stays held during later steps; a test that
    /// wants a drop must release F itself.
    /// </summary>
    private void HoldUse(float seconds)
    {
        Hold(Key.F);
        RunFor(seconds);
    }

    /// <summary>
    /// The button is down for a single frame, which makes one press and not a held trigger.
    /// </summary>
    private void Fire()
    {
        Input.MouseButtons[(int)MouseButton.Left] = true;
        Frames(1);
        Input.MouseButtons[(int)MouseButton.Left] = false;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void A_held_body_is_thrown_at_the_same_speed_whatever_it_weighs(float mass)
    {
        Build();
        // Empty-handed: the shot a gun in hand fires on the same press would push the box as well.
        CameraControl.weaponObj!.SetActive(false);
        var box = Box(mass, hanging: true);
        HoldUse(0.5f);
        Assert.True(Drag.dragState, "the box was not picked up");
        Assert.True(Walker.holdingObject);
        // Clears the motion left over from lifting, so the speed measured afterwards comes from
        // the throw.
        box.Velocity = Vector3.Zero;
        Frames(1);
        var before = box.Velocity;

        Fire();
        Frames(1);

        Assert.False(Drag.dragState);
        Assert.False(Walker.holdingObject);
        float along = Vector3.Dot(box.Velocity, Korvane.Platform.Rendering.Camera.Main!.Placement.Forward);
        // Both masses must come within 10% of throwForce along the view, so throwForce acts as a
        // speed and is not divided by the mass.
        Assert.InRange(along, Drag.throwForce * 0.9f, Drag.throwForce * 1.1f);
    }

    [Fact]
    public void A_short_tap_carries_nothing_and_a_kinematic_body_cannot_be_lifted()
    {
        Build();
        Box(2f, kinematic: true);
        // The box is kinematic here, so the tap and the long hold below must both leave dragState
        // false.
        Tap(Key.F);
        Assert.False(Drag.dragState);
        HoldUse(0.6f);
        Assert.False(Drag.dragState);
    }

    [Fact]
    public void Holding_use_at_nothing_spends_the_press_until_it_is_let_go()
    {
        Build();
        HoldUse(0.5f);
        Assert.True(Vitals.pressButtonUpState);
        var box = Box(1f);
        // F has been down since before the box existed, and this wait is as long as a hold that
        // normally lifts one.
        RunFor(0.5f);
        Assert.False(Drag.dragState, "the same press picked something up later");
    }

    [Fact]
    public void A_hanging_body_starts_to_fall_and_sounds_when_grabbed_and_letting_go_drops_it()
    {
        Build();
        var box = Box(1f, hanging: true);
        HoldUse(0.5f);
        Assert.True(box.UseGravity);
        Assert.True(box.GetComponent<SoundSource>()!.IsPlaying);
        Assert.Equal(Drag.drag, box.Drag);

        Hold(Key.F, false);
        Frames(2);
        Assert.False(Drag.dragState);
        // The body's drag is replaced while it is carried, and oldDrag holds the value that must
        // be given back on release.
        Assert.Equal(Drag.oldDrag, box.Drag);
        RunFor(1f);
        Assert.True(box.Placement.Position.Y < 0.5f, "the dropped box did not fall");
    }

    [Fact]
    public void Aiming_through_the_sights_drops_what_is_held()
    {
        Build();
        Box(1f, hanging: true);
        HoldUse(0.5f);
        Assert.True(Drag.dragState);
        Vitals.zoomed = true;
        Frames(2);
        Assert.False(Drag.dragState);
    }

    [Fact]
    public void A_held_body_touching_the_player_is_let_go()
    {
        Build();
        var box = Box(1f, hanging: true);
        HoldUse(0.5f);
        Assert.True(Drag.dragState);
        // Knocked back against the player (by a blast, say).
        for (int i = 0; i < 30 && Drag.dragState; i++)
        {
            // The velocity is set anew on each frame towards the player's current position. The
            // loop ends as soon as the box is let go, or after 30 frames if it never is.
            box.Velocity = Vector3.Normalize(Player.Placement.Position - box.Placement.Position) * 6f;
            Frames(1);
        }
        Assert.False(Drag.dragState, "the box pressed against the player is still held");
        Assert.Equal(100f, Vitals.hitPoints);
    }

    [Fact]
    public void Lifting_a_crate_from_the_players_feet_does_not_hurt_him()
    {
        Build();
        var o = new SceneObject("Crate") { Tag = "Wood" };
        // Low and just ahead of the player, so that lifting it brings the crate up close to his
        // body.
        o.Placement.Position = Player.Placement.Position + new Vector3(0f, -0.65f, 1.1f);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.7f));
        o.AddComponent<RigidBody>(b => b.Mass = 4f);
        RunFor(0.5f);
        // Turns the view down to the crate, which lies below the line of sight; the pick-up works
        // on what the player looks at.
        Look.rotationY = -50f;
        Frames(2);
        HoldUse(0.6f);
        Assert.True(Drag.dragState, "the crate was not picked up");
        // F is still down, so the crate is carried for three more seconds, and its contacts in
        // that time must cost no health.
        RunFor(3f);
        Assert.Equal(100f, Vitals.hitPoints);
    }
}
