/*
 * Checks the volumes that hurt whoever enters them, and the timetable of the moving lift. The
 * volume tests build a trigger box around the origin and move the player in and out by setting his
 * position, with x = 10 as the place outside. Making him invulnerable keeps him alive inside a
 * deadly volume, so that its repeated checks can be seen. The lift test instead steps frames of a
 * chosen length and compares heights.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.WorldObjects;

public class HazardTests : WorldTest
{
    /// <summary>
    /// The trigger collider goes on before the component under test, so it is already there when
    /// that component is added.
    /// </summary>
    private static T Volume<T>(Vector3 at, Vector3 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_damage_area_hurts_a_player_standing_in_it_once_per_delay()
    {
        var area = Volume<DamageArea>(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var player = PlayerAt(new Vector3(0f, 0.9f, 0f));
        Frames(2);
        // The first point is taken on entry, without waiting out a delay.
        Assert.Equal(99f, player.hitPoints);

        // The two waits bracket the delay: nothing more after 1.7 s, one more point 0.1 s later.
        // The 3.5 s that follow hold two further hits, 98 to 96.
        RunFor(1.7f);
        Assert.Equal(99f, player.hitPoints);
        RunFor(0.1f);
        Assert.Equal(98f, player.hitPoints);
        RunFor(3.5f);
        Assert.Equal(96f, player.hitPoints);

        player.Placement.Position = new Vector3(10f, 0.9f, 0f);
        RunFor(4f);
        Assert.Equal(96f, player.hitPoints);
    }

    [Fact]
    public void The_chasm_floor_kills_a_shielded_player_and_keeps_checking_while_he_is_in_it()
    {
        Volume<InstantDeathCollider>(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var player = PlayerAt(new Vector3(10f, 0.9f, 0f));
        player.invulnerable = true;  // held up by something for a moment: the volume must try again
        Frames(2);
        PlayerPref.IsPickArmor = true;
        player.Placement.Position = new Vector3(0f, 0.9f, 0f);
        Frames(3);
        Assert.Equal(100f, player.hitPoints);

        player.invulnerable = false;
        // Armed again just before the kill, so the last check shows that this kill takes the
        // shield, whatever the earlier frames did to it.
        PlayerPref.IsPickArmor = true;
        Frames(2);
        Assert.True(player.hitPoints < 1f, "the player survived the chasm");
        Assert.False(PlayerPref.IsPickArmor);
    }

    [Fact]
    public void The_chasm_floor_takes_loose_bodies_out_of_play()
    {
        var floor = Volume<InstantDeathCollider>(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        Assert.True(floor.GetComponent<Collider>()!.IsTrigger);
        var crate = new SceneObject("Crate") { Layer = 5 };
        crate.Placement.Position = new Vector3(0f, 4f, 0f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        crate.AddComponent<RigidBody>(b => b.Mass = 4f);
        // The crate starts 2 m above the top of the volume, so it needs time to fall in. It is
        // switched off, which is why ActiveSelf is checked.
        RunFor(1.5f);
        Assert.False(crate.ActiveSelf);
    }

    [Fact]
    public void The_crush_volume_crushes_once_and_arms_again_after_the_player_has_left()
    {
        var crush = Volume<ElevatorCrushCollider>(new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var player = PlayerAt(new Vector3(10f, 0.9f, 0f));
        // Lets the player live through the first crush; otherwise the re-arming could not be
        // tested with him.
        player.invulnerable = true;
        Frames(2);
        player.Placement.Position = new Vector3(0f, 0.9f, 0f);
        Frames(2);
        Assert.True(crush.fxPlayed);
        Assert.Equal(crush.crushTime, Clock.Time, 1);

        player.Placement.Position = new Vector3(10f, 0.9f, 0f);
        Frames(2);
        Assert.True(crush.fxPlayed, "left within a second: still fired");
        player.Placement.Position = new Vector3(0f, 0.9f, 0f);
        Frames(2);
        // Staying inside for 1.1 s puts the next exit more than a second after the crush, and only
        // such an exit arms the volume again.
        RunFor(1.1f);
        player.Placement.Position = new Vector3(10f, 0.9f, 0f);
        Frames(2);
        Assert.False(crush.fxPlayed);

        player.invulnerable = false;
        player.Placement.Position = new Vector3(0f, 0.9f, 0f);
        Frames(2);
        Assert.True(player.hitPoints < 1f);
    }

    /// <summary>
    /// The second rate does not divide the travel evenly: a frame moves the lift 1 / 23 m, about
    /// 4.3 cm, so it would run past a stop if the step were not limited there.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_lift_keeps_the_same_timetable_at_any_frame_rate(float frameTime)
    {
        var lower = new SceneObject("PointB");
        lower.Placement.Position = new Vector3(0f, 0f, 0f);
        var lift = new SceneObject("Platform");
        lift.Placement.Position = new Vector3(0f, 4f, 0f);
        lift.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.3f, 3f));
        lift.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var elevator = lift.AddComponent<MovingElevator>(e => { e.pointB = lower.Placement; e.speed = 1f; });

        float lowest = float.MaxValue, highest = float.MinValue;
        // Moves on by the given time from where the last call ended, in whole frames (2 s is 120
        // frames at 1/60, 46 at 1/23), and records the extremes after each one.
        float At(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / frameTime); i++)
            {
                Frames(1, frameTime);
                lowest = MathF.Min(lowest, lift.Placement.Position.Y);
                highest = MathF.Max(highest, lift.Placement.Position.Y);
            }
            return lift.Placement.Position.Y;
        }

        Assert.Equal(2f, At(2f), 0.1f);           // down at 1 m/s
        // 4.5 s in all: the lift reached 0 after 4 s and has been rising for half a second, with
        // direction 1 meaning up.
        Assert.Equal(0.5f, At(2.5f), 0.1f);       // turned at the bottom stop
        Assert.Equal(1f, elevator.direction);
        // 8.5 s in all: back at 4 after 8 s, then half a second down again.
        Assert.Equal(3.5f, At(4f), 0.1f);         // turned at the top
        Assert.Equal(-1f, elevator.direction);
        Assert.True(lowest >= -1e-4f && highest <= 4f + 1e-4f, $"ran past its stops: {lowest}..{highest}");
    }
}
