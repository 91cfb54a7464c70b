/*
 * Checks both ways to set off a mine and who its blast reaches. A body entering the trigger child
 * starts a delay that ends in explosion and damage together, while a shot brings the explosion at
 * once and the damage after the same delay. Mine builds the pair the code relies on: a body and a
 * child trigger, each with its own MineExplosion. The tests run a frame or two first, so the mine
 * can settle and read its radius.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.WorldObjects;

public class MineTests : WorldTest
{
    private const float TriggerRadius = 1f;

    /// <summary>A mine dropped a little above the floor, with a trigger child of <see cref="TriggerRadius"/>.</summary>
    private static MineExplosion Mine(Vector3 at)
    {
        var body = new SceneObject("Mine") { Layer = WorldLayers.World };
        body.Placement.Position = at + new Vector3(0f, 0.5f, 0f);
        // The centre is half the height up, so the box's underside is level with the object's
        // position and a settled mine reads y = 0.
        body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 0.12f, 0.6f); c.Center = new Vector3(0f, 0.06f, 0f); });
        body.AddComponent<MeshRenderer>();
        body.AddComponent<SoundSource>(s => s.PlayOnWake = false);
        var mine = body.AddComponent<MineExplosion>(m => { m.explosionFX = ShortClip(); m.beepFx = ShortClip(0.05f); });
        var trigger = new SceneObject("Trigger", body) { Layer = WorldLayers.World };
        trigger.AddComponent<SphereCollider>(c => { c.Radius = TriggerRadius; c.IsTrigger = true; });
        // The flag marks this component as the sensor; the state the tests read, such as triggered
        // and detonated, is on the parent's.
        trigger.AddComponent<MineExplosion>(m => m.isRadiusCollider = true);
        return mine;
    }

    [Fact]
    public void A_mine_settles_on_the_ground_and_reads_its_radius_from_its_trigger()
    {
        var mine = Mine(Vector3.Zero);
        Frames(1);
        // The helper starts the mine 0.5 m up, so zero here means it really moved down to the
        // floor.
        Assert.Equal(0f, mine.Placement.Position.Y, 3);
        Assert.Equal(TriggerRadius, mine.radius);
    }

    [Fact]
    public void Stepped_on_it_beeps_explodes_after_the_delay_and_hurts_the_player_in_full()
    {
        var mine = Mine(Vector3.Zero);
        var player = PlayerAt(new Vector3(3f, 0.9f, 0f));
        Frames(2);

        // From 3 m, outside the 1 m trigger, to 0.8 m, inside it: the mine has to notice the
        // entry.
        player.Placement.Position = new Vector3(0.8f, 0.9f, 0f);
        Frames(2);
        Assert.True(mine.triggered);
        Assert.False(mine.audioPlayed);
        Assert.Equal(100f, player.hitPoints);
        // The trigger is switched off once it has fired, so a second step cannot start another
        // delay.
        Assert.False(mine.GetComponentInChildren<SphereCollider>(true)!.Enabled);

        RunFor(mine.damageDelay + 0.02f);
        Assert.True(mine.audioPlayed);
        // The full amount although he stands 0.8 m away: a mine's damage does not fall off with
        // distance as a barrel's does.
        Assert.Equal(100f - mine.explosionDamage, player.hitPoints);
        Assert.False(mine.GetComponent<MeshRenderer>()!.Enabled);
        RunFor(0.3f);
        Assert.False(mine.Object, "the mine is removed after its explosion");
    }

    [Fact]
    public void Shot_it_explodes_at_once_and_its_blast_follows_the_delay()
    {
        var mine = Mine(Vector3.Zero);
        var near = Target(new Vector3(1.2f, 0.25f, 0f), name: "Near");      // inside 1.5 × radius
        var far = Target(new Vector3(1.8f, 0.25f, 0f), name: "Far");        // outside it
        Frames(1);

        mine.ApplyDamage(1f);
        // The sound marks the explosion, so it has played before any time passes, while triggered
        // stays false because nothing stepped on the mine.
        Assert.True(mine.audioPlayed);
        Assert.False(mine.triggered);
        Assert.Equal(10_000f, near.hitPoints);
        RunFor(mine.damageDelay + 0.02f);

        // With a radius of 1 the reach is 1.5 m: the target at 1.2 m loses everything the mine
        // deals, the one at 1.8 m nothing.
        Assert.Equal(10_000f - mine.explosionDamage, near.hitPoints);
        Assert.Equal(10_000f, far.hitPoints);
        mine.ApplyDamage(1f);
        Assert.Equal(10_000f - mine.explosionDamage, near.hitPoints);
    }

    [Fact]
    public void Only_a_target_whose_line_reaches_the_mine_first_is_hit()
    {
        var mine = Mine(Vector3.Zero);
        // At 1.2 m it is within the 1.5 m reach, so only the wall between x = -0.75 and -0.65 can
        // spare it.
        var hidden = Target(new Vector3(-1.2f, 0.25f, 0f), name: "Hidden");
        Wall(new Vector3(-0.7f, 0.5f, 0f), new Vector3(0.1f, 1f, 2f));
        Frames(1);
        mine.ApplyDamage(1f);
        RunFor(0.3f);
        Assert.Equal(10_000f, hidden.hitPoints);
    }

    [Fact]
    public void A_trigger_ignores_other_triggers_and_bodiless_static_props()
    {
        var mine = Mine(Vector3.Zero);
        Frames(1);
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f); });
        // The zone lies at the origin, on top of the mine, and has a body, so it is passed over
        // for being a trigger and not for lacking one.
        zone.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var prop = Target(new Vector3(0.3f, 0.25f, 0f), name: "Prop");
        Frames(3);
        Assert.False(mine.detonated);

        var ball = new SceneObject("Ball") { Layer = 5 };
        // About 0.78 m from the mine, already inside the trigger; as a solid collider with a body
        // it must set the mine off, even on layer 5.
        ball.Placement.Position = new Vector3(0f, 0.6f, 0.5f);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        ball.AddComponent<RigidBody>(b => b.Mass = 1f);
        Frames(3);
        Assert.True(mine.triggered);
    }
}
