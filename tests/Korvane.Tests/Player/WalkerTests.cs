/*
 * Checks the walker's movement against numbers: stance speeds, stamina, jump height and time, fall
 * damage, crouching, leaning and blocked input. Each test builds the rig through PlayerTest, with
 * walls or beams added in the callback where it needs them, then holds keys for a set time and
 * compares speeds, heights or flags. The player starts at x = z = 0 facing +z, so obstacles placed
 * at positive z are ahead of him and those at negative x are to his left.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PlayerTests;

public class WalkerTests : PlayerTest
{
    [Theory]
    [InlineData("walk", 4f)]
    [InlineData("sprint", 9f)]
    [InlineData("back", 2.4f)]     // 0.6 of walking
    [InlineData("strafe", 3.2f)]   // 0.8
    [InlineData("diagonal", 4f)]   // each axis at 0.7071: no faster than straight
    [InlineData("crouch", 2.2f)]   // 0.55
    [InlineData("prone", 1.8f)]    // 0.45
    public void Speeds_settle_on_the_stance_and_direction_factors(string how, float expected)
    {
        Build();
        switch (how)
        {
            case "walk": Hold(Key.W); break;
            case "sprint": Hold(Key.W); Hold(Key.LeftShift); break;
            case "back": Hold(Key.S); break;
            case "strafe": Hold(Key.D); break;
            case "diagonal": Hold(Key.W); Hold(Key.D); break;
            // Crouch and prone are toggles, so a tap is enough, while the direction key has to
            // stay down.
            case "crouch": Tap(Key.C); Hold(Key.W); break;
            case "prone": Tap(Key.Z); Hold(Key.W); break;
        }
        // Two seconds let the speed settle before it is measured. It may be 5% off, so walking
        // passes between 3.8 and 4.2.
        RunFor(2f);
        Assert.InRange(FlatSpeed, expected * 0.95f, expected * 1.05f);
    }

    [Fact]
    public void Sprint_lasts_five_seconds_of_stamina_then_waits_three_before_refilling_at_once()
    {
        Build();
        Hold(Key.W);
        Hold(Key.LeftShift);
        RunFor(0.4f); // the keyboard's stick takes a moment to reach its rim
        Assert.True(Walker.canRun);
        RunFor(4.5f);
        Assert.True(Walker.canRun);
        // About 5.6 s after the keys went down, past the five seconds of stamina even with the
        // short start-up.
        RunFor(0.7f);
        Assert.False(Walker.canRun);
        Assert.True(Walker.staminaDepleted);
        RunFor(1f);
        Assert.InRange(FlatSpeed, 3.8f, 4.2f); // back to walking though the key is held

        Hold(Key.LeftShift, false);
        RunFor(1f);
        // Still exactly zero a good while after sprinting stopped: stamina does not creep back, it
        // returns whole once the three seconds are over.
        Assert.Equal(0f, Walker.staminaForSprintAmt);
        RunFor(1.6f); // three seconds after sprinting stopped
        Assert.Equal(Walker.staminaForSprint, Walker.staminaForSprintAmt);
        Hold(Key.LeftShift);
        RunFor(1.5f);
        Assert.True(Walker.canRun);
    }

    [Fact]
    public void A_jump_rises_and_lasts_as_its_launch_speed_and_double_gravity_say()
    {
        Build();
        float v = Walker.JumpVelocity;
        float g = 2f * -Physics.Gravity.Y; // on land the player falls at twice gravity
        // The rise is v²/2g and the time in the air 2v/g. With v = 4 and g = 20, for instance,
        // that is 0.4 m and 0.4 s.
        float expectedHeight = v * v / (2f * g), expectedTime = 2f * v / g;
        float start = Player.Placement.Position.Y, peak = start;
        Hold(Key.Space);
        Frames(1);
        Hold(Key.Space, false);
        var kicks = CameraControl.AnimationComponent!;
        Assert.True(kicks.IsPlaying("CameraJump")); // the view's jump kick
        // -1 means not seen yet; the loop ends at the landing or after 180 frames.
        float left = -1f, landed = -1f;
        for (int i = 0; i < 180 && landed < 0f; i++)
        {
            Frames(1);
            float y = Player.Placement.Position.Y;
            peak = MathF.Max(peak, y);
            // Take-off and landing are timed at the same height, 2 cm above the start, so small
            // settling movements count as neither.
            if (left < 0f && y > start + 0.02f) left = Clock.Time;
            if (left > 0f && y <= start + 0.02f) landed = Clock.Time;
        }
        // Gives the landing kick a few frames to begin.
        Frames(8);
        Assert.True(kicks.IsPlaying("CameraLand"));
        Assert.InRange(peak - start, expectedHeight * 0.95f, expectedHeight * 1.05f);
        Assert.InRange(landed - left, expectedTime * 0.95f, expectedTime * 1.05f);
    }

    [Fact]
    public void A_jump_is_refused_right_after_landing_and_while_crouched()
    {
        Build();
        Tap(Key.Space);
        RunFor(1.5f);
        Assert.False(Walker.jumping);
        // Resets the landing time by hand, so that the refusal does not depend on how long ago the
        // real landing was.
        Walker.landStartTime = Clock.Time; // just landed
        Tap(Key.Space);
        Assert.False(Walker.jumping);
        RunFor(0.5f);
        Tap(Key.C);
        RunFor(0.5f);
        Tap(Key.Space); // stands up instead
        Assert.False(Walker.jumping);
    }

    /// <summary>
    /// The threshold lies between 5.4 and 5.6 m. Beyond it the whole drop is charged and not just
    /// the excess: 5.6 × 2 = 11.2 and 8 × 2 = 16.
    /// </summary>
    [Theory]
    [InlineData(5.4f, 0f)]
    [InlineData(5.6f, 11.2f)]
    [InlineData(8f, 16f)]
    public void A_fall_beyond_the_threshold_costs_twice_the_whole_drop(float drop, float damage)
    {
        // The position is the body's centre, so adding half the capsule puts the feet exactly the
        // drop above the floor.
        Build(at: new Vector3(0f, PlayerRig.CapsuleHeight * 0.5f + drop, 0f));
        // Build ran 0.8 s: the fall is over by then, whatever its height.
        RunFor(1.5f);
        Assert.Equal(100f - damage, Vitals.hitPoints, 0.3f);
    }

    [Fact]
    public void Crouch_and_prone_lower_the_view_and_a_low_ceiling_refuses_to_stand()
    {
        Build(also: () =>
        {
            // A beam 1.5 m up, 3 m ahead.
            var beam = new SceneObject("Beam");
            // The beam's underside is at 1.5 m and it covers z from 2 to 4.
            beam.Placement.Position = new Vector3(0f, 1.5f + 0.25f, 3f);
            beam.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.5f, 2f));
        });
        RunFor(0.5f);
        float standing = EyeHeight;
        Assert.InRange(standing, 0.8f, 0.95f);

        Tap(Key.C);
        RunFor(1f);
        Assert.True(Walker.crouched);
        float crouchedEye = Korvane.Platform.Rendering.Camera.Main!.Placement.Position.Y;
        Assert.InRange(crouchedEye, 1.0f, 1.3f); // above the floor: lower than the 1.9 m of standing

        Hold(Key.W);
        // At the crouched speed of 2.2 m/s this covers about 3 m, which ends under the beam.
        RunFor(1.4f);
        Hold(Key.W, false);
        RunFor(0.3f);
        Assert.InRange(Player.Placement.Position.Z, 2.2f, 3.8f); // under the beam
        Tap(Key.C); // no room to stand
        RunFor(0.5f);
        Assert.True(Walker.crouched);

        // Going lower needs no headroom, so prone is accepted where standing up was refused.
        Tap(Key.Z);
        RunFor(1f);
        Assert.True(Walker.prone);
        float proneEye = Korvane.Platform.Rendering.Camera.Main!.Placement.Position.Y;
        Assert.True(proneEye < crouchedEye - 0.3f, $"prone eye {proneEye}, crouched {crouchedEye}");
    }

    [Fact]
    public void The_capsule_is_rebuilt_a_few_times_per_stance_change_not_every_step()
    {
        Build();
        var capsule = Player.GetComponent<CapsuleCollider>()!;
        // A set keeps only distinct heights, so its size tells how many shapes the capsule has had
        // over both changes; resizing it step by step would give far more than ten.
        var heights = new HashSet<float> { capsule.Height };
        Tap(Key.C);
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            heights.Add(capsule.Height);
        }
        Tap(Key.C);
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            heights.Add(capsule.Height);
        }
        Assert.Equal(PlayerRig.CapsuleHeight, capsule.Height);
        Assert.InRange(heights.Count, 2, 10);
    }

    [Fact]
    public void Leaning_offsets_the_view_sideways_unless_a_wall_is_there()
    {
        Build(also: () =>
        {
            var wall = new SceneObject("Wall");
            // The wall's near face is at x = -0.9, so the right side is free and the left is not.
            wall.Placement.Position = new Vector3(-1f, 1f, 0f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 3f, 4f));
        });
        Hold(Key.E);
        RunFor(0.6f);
        Assert.Equal(Walker.leanDistance, Walker.leanAmt, 3);
        float eyeX = Korvane.Platform.Rendering.Camera.Main!.Placement.Position.X;
        Assert.True(eyeX > 0.5f, $"eye x {eyeX}");
        Hold(Key.E, false);
        Hold(Key.Q);
        RunFor(0.6f);
        // Exactly zero: the lean to the left is refused, not shortened.
        Assert.Equal(0f, Walker.leanAmt); // the wall on the left leaves no room
    }

    [Fact]
    public void A_shot_at_the_leaning_shoulder_hurts_the_player_and_misses_him_upright()
    {
        Build();
        // An NPC's shot passing 0.6 m to the player's right at chest height, as the gunmen trace theirs.
        var from = new Vector3(0.6f, Player.Placement.Position.Y + PlayerRig.LeanHeight, -5f);
        RayHit[] hits = new RayHit[4];
        // Looks only at as many entries as RaycastAll reports, because the buffer is reused and
        // may still hold hits from an earlier ray.
        bool HitsLean() => Enumerable.Range(0, Physics.RaycastAll(from, Vector3.UnitZ, hits, 10f))
            .Any(i => hits[i].Collider!.Object.Layer == PlayerRig.LeanLayer);
        Assert.False(HitsLean());

        Hold(Key.E);
        RunFor(0.6f);
        Assert.True(HitsLean(), "leaning out, the shoulder is in the line of fire");
        var lean = hits.First(h => h.Collider?.Object.Layer == PlayerRig.LeanLayer).Collider!.Object;
        float before = Vitals.hitPoints;
        // The shoulder has no hit points of its own; a hit on it must be passed on to the
        // player's.
        lean.GetComponent<LeanColliderDamage>()!.ApplyDamage(10f);
        Assert.Equal(before - 10f, Vitals.hitPoints, 3);

        Hold(Key.E, false);
        RunFor(0.6f);
        Assert.False(HitsLean());
    }

    [Fact]
    public void A_solid_obstacle_stops_forward_input_at_once_while_backing_off_works()
    {
        Build(also: () =>
        {
            var wall = new SceneObject("Wall");
            wall.Placement.Position = new Vector3(0f, 1f, 2f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 3f, 0.2f));
        });
        Hold(Key.W);
        RunFor(1.5f);
        // The forward key is still down, so the zero comes from the wall ahead and not from a
        // released key.
        Assert.Equal(0f, Walker.inputY);
        Hold(Key.W, false);
        Hold(Key.S);
        RunFor(0.5f);
        Assert.True(Walker.inputY < 0f);
        // Backwards is -z, so a negative speed shows that the body really moves away and not only
        // that the input is accepted.
        Assert.True(Body.Velocity.Z < -1f);
    }
}
