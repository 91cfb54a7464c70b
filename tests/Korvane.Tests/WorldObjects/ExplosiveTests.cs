/*
 * Checks the barrel's whole life: damage sets it off, the blast follows about 0.2 s later, and a
 * clean-up then removes it or, for a pooled charge, makes it ready again. Most tests place a
 * barrel and some targets, run a frame, apply damage and wait past the delay. Targets that start
 * at 10,000 points survive any blast here, so the damage can be read as the points they lost.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.WorldObjects;

public class ExplosiveTests : WorldTest
{
    /// <summary>
    /// Shared by the barrels and most targets, so the distance between them is simply their
    /// horizontal offset.
    /// </summary>
    private const float Height = 0.6f;

    [Theory]
    [InlineData(0.5f, 185.714f)] // 200 × (1 − 0.5 / 7)
    [InlineData(3.5f, 100f)]    // half the radius
    [InlineData(6.97f, 0f)]     // under 1 point: skipped
    [InlineData(7f, 0f)]        // at the radius: nothing
    [InlineData(9f, 0f)]        // out of reach
    public void Blast_damage_falls_off_with_distance(float distance, float expected)
    {
        var barrel = Barrel(new Vector3(0f, Height, 0f));
        var target = Target(new Vector3(distance, Height, 0f));
        Frames(1);

        barrel.ApplyDamage(100f);
        RunFor(0.3f);

        // The row at 6.97 m shows the cut-off: 200 × (1 - 6.97 / 7) is about 0.86, less than one
        // point, so nothing at all is taken.
        Assert.Equal(expected, 10_000f - target.hitPoints, 2);
    }

    [Fact]
    public void A_wall_between_spares_what_stands_behind_it()
    {
        var barrel = Barrel(new Vector3(0f, Height, 0f));
        var hidden = Target(new Vector3(3f, Height, 0f), name: "Hidden");
        var open = Target(new Vector3(-3f, Height, 0f), name: "Open");
        // Spans x from 1.35 to 1.65 and z from -1.5 to 1.5, across the line to the hidden target.
        // The open one stands equally far off on the other side, so only the wall can make the
        // difference.
        Wall(new Vector3(1.5f, 1f, 0f), new Vector3(0.3f, 2f, 3f));
        Frames(1);

        barrel.ApplyDamage(500f);
        RunFor(0.3f);

        Assert.Equal(10_000f, hidden.hitPoints);
        Assert.True(open.hitPoints < 10_000f);
    }

    [Fact]
    public void Barrels_go_off_in_a_chain_each_after_its_own_delay()
    {
        var first = Barrel(new Vector3(0f, Height, 0f), name: "First");
        var second = Barrel(new Vector3(2f, Height, 0f), name: "Second");   // 143 from the first: enough
        var far = Barrel(new Vector3(0f, Height, 6.5f), name: "Far");       // 14 from the first: not enough
        Frames(1);

        first.ApplyDamage(100f);
        Assert.True(first.detonated);
        // Half of the delay: the second barrel must not react to the first being set off, only to
        // its burst.
        RunFor(0.1f);
        Assert.False(second.detonated);
        RunFor(0.15f);                       // the first has burst
        Assert.True(second.detonated);
        // 100 - 200 × (1 - 2 / 7) is about -43.
        Assert.True(second.hitPoints < 0f);
        Assert.False(far.detonated);
        // 200 × (1 - 6.5 / 7) is about 14.3, which leaves the far barrel some 85.7 points.
        Assert.Equal(100f - 200f * (1f - 6.5f / 7f), far.hitPoints, 2);
        Assert.False(second.audioPlayed);
        RunFor(0.2f);                        // 0.2 s after it was set off
        Assert.True(second.audioPlayed);
        Assert.False(far.detonated, "the second blast is 6.8 m off: 6 more makes 20, not 100");
        // Damage adds up over blasts: the second takes about 5.7 more, leaving about 80.
        Assert.Equal(100f - 200f * (1f - 6.5f / 7f) - 200f * (1f - MathF.Sqrt(4f + 6.5f * 6.5f) / 7f), far.hitPoints, 2);
    }

    [Fact]
    public void Damage_after_the_blast_changes_nothing_and_a_burst_barrel_stops_blocking()
    {
        var barrel = Barrel(new Vector3(0f, Height, 0f));
        Frames(1);
        barrel.ApplyDamage(100f);
        // Hits during the delay still lower the hit points but must not start a second countdown.
        barrel.ApplyDamage(100f);
        RunFor(0.25f);
        Assert.True(barrel.audioPlayed);
        Assert.False(barrel.GetComponent<CapsuleCollider>()!.Enabled);
        // The ray runs along x through the barrel's place from -3 to 3, and would hit its collider
        // if that were still enabled.
        Assert.False(Physics.Raycast(new Vector3(-3f, Height, 0f), Vector3.UnitX, 6f));

        barrel.ApplyDamage(50f);
        // 100 - 100 - 100 - 50: damage is still counted after the burst, though it has no further
        // effect.
        Assert.Equal(-150f, barrel.hitPoints);
        Assert.True(barrel.IsCallPending(nameof(ExplosiveObject.CleanUp)));
        Assert.False(barrel.IsCallPending(nameof(ExplosiveObject.Detonation)), "it must not go off twice");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placed_barrel_is_removed_once_its_sound_is_over_with_or_without_a_source(bool withSound)
    {
        var barrel = Barrel(new Vector3(0f, Height, 0f), withSound);
        Frames(1);
        barrel.ApplyDamage(100f);
        // The barrel must outlast its blast for a while, so the object is checked once here and
        // again after 0.8 s more.
        RunFor(0.25f);
        Assert.True(barrel.audioPlayed);
        Assert.True(barrel.Object);

        RunFor(0.8f);
        Assert.False(barrel.Object, "the barrel is still in the level");
    }

    [Fact]
    public void The_player_is_spared_by_a_barrel_but_loses_an_armed_shield()
    {
        // At 1.5 m the falloff would give about 157 points, enough to kill, so unchanged health
        // means the player is exempt and not merely out of reach.
        var player = PlayerAt(new Vector3(1.5f, 0.9f, 0f));
        var barrel = Barrel(new Vector3(0f, Height, 0f));
        PlayerPref.IsPickArmor = true;
        Frames(1);
        float before = player.hitPoints;

        barrel.ApplyDamage(100f);
        RunFor(0.3f);

        Assert.Equal(before, player.hitPoints);
        Assert.False(PlayerPref.IsPickArmor);
    }

    [Fact]
    public void Loose_bodies_on_any_layer_are_thrown_and_only_the_world_layer_is_damaged()
    {
        var barrel = Barrel(new Vector3(0f, Height, 0f));
        // Layer 5 instead of the world layer: the blast must find the crate for its push but leave
        // its hit points alone.
        var crate = Target(new Vector3(2f, 0.25f, 0f), layer: 5, name: "Loose crate");
        var body = crate.Object.AddComponent<RigidBody>(b => b.Mass = 4f);
        Frames(5);

        barrel.ApplyDamage(100f);
        RunFor(0.25f);

        Assert.Equal(10_000f, crate.hitPoints);
        Assert.True(body.Velocity.X > 1f, $"the crate was not thrown: {body.Velocity}");
        // The crate's centre lies below the barrel's, so a push straight along the line between
        // them would point down; the throw has to add lift.
        Assert.True(body.Velocity.Y > 0f);
    }

    [Fact]
    public void A_pooled_charge_comes_back_whole_and_goes_off_again()
    {
        var charge = Barrel(new Vector3(0f, Height, 0f), name: "Grenade");
        // With a pool index set, the clean-up deactivates the object and restores it, where a
        // placed barrel is destroyed.
        charge.objectPoolIndex = 3;
        charge.Object.AddComponent<MeshRenderer>();
        Frames(1);

        charge.ApplyDamage(charge.hitPoints + 1f);
        RunFor(0.3f);
        Assert.False(charge.Object.GetComponent<MeshRenderer>()!.Enabled);
        RunFor(1f);

        Assert.True(charge.Object, "a pooled charge is never destroyed");
        Assert.False(charge.Object.ActiveSelf);
        Assert.Equal(100f, charge.hitPoints);
        Assert.False(charge.detonated);
        Assert.True(charge.Object.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(charge.GetComponent<CapsuleCollider>()!.Enabled);

        // Stands in for the pool handing the charge out again. The next hit only works because
        // detonated and the hit points were reset.
        charge.Object.SetActive(true);
        charge.ApplyDamage(101f);
        RunFor(0.3f);
        Assert.True(charge.audioPlayed);
    }
}
