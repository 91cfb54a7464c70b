/*
 * Checks the flinch a surviving character plays on its own animator layer while the base behaviour
 * goes on. Most of it uses a zombie that Chaser has brought to a run, so a flinch can be compared
 * with the running stride and speed. A hit on a zone starts the reaction at once; Reaction reads
 * its name from the layer, and bone rotations show that it is visible. HitReaction keeps the last
 * reaction and its time, which the tests use to count flinches or to see that none began.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Tests.Npc;

/// <summary>Flinches at hits that do not kill: by zone, over the chase, and never in the way of the bite.</summary>
public class HitReactionTests : NpcTest
{
    private static StateController Animator(AI ai) => ai.AnimatorComponent!;
    private static int HitLayer(AI ai) => Animator(ai).GetLayerIndex(HitReactions.Layer);

    /// <summary>The reaction layer's state, counting one it is fading into.</summary>
    private static string Reaction(AI ai)
    {
        // Right after a hit the layer is still fading, and its current state is the old one, so
        // the state it is going to is reported instead.
        var a = Animator(ai);
        int layer = HitLayer(ai);
        return a.IsInTransition(layer) ? a.GetNextStateInfo(layer).Name : a.GetCurrentStateName(layer);
    }

    /// <summary>
    /// The default of 5 is small enough not to kill: even tripled on a zombie's head it takes 15 of
    /// 100.
    /// </summary>
    private static void Hit(LocationDamage zone, float damage = 5f) =>
        zone.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, null, true, false);

    /// <summary>
    /// The angle between two rotations is twice the arc cosine of their dot product: 0.966 gives
    /// 15°, so 30°. The absolute value treats a quaternion and its negative as equal, and the clamp
    /// keeps rounding above 1 from turning Acos into NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>A zombie running at the player from 12 m off.</summary>
    private AI Chaser()
    {
        // Turned 180° to face the player at the origin; the check on Run below makes sure the
        // chase has begun before a test relies on it.
        var ai = Zombie(new Vector3(0f, 0f, 12f), yaw: 180f, hunt: true);
        RunFor(1.2f);
        Assert.Equal("Run", ai.CurrentState);
        return ai;
    }

    /// <summary>
    /// The bone that moves need not be the one hit: a blow to the forearm shows at the upper arm,
    /// one to the thigh at the lower leg. Only the leg rows stumble.
    /// </summary>
    [Theory]
    [InlineData(Humanoid.Head, HitReactions.HeadHit, Humanoid.Head, false)]
    [InlineData(Humanoid.Chest, HitReactions.BodyHit, Humanoid.Chest, false)]
    [InlineData(Humanoid.LowerArmL, HitReactions.ArmHitL, Humanoid.UpperArmL, false)]
    [InlineData(Humanoid.UpperArmR, HitReactions.ArmHitR, Humanoid.UpperArmR, false)]
    [InlineData(Humanoid.LowerLegL, HitReactions.LegHitL, Humanoid.LowerLegL, true)]
    [InlineData(Humanoid.UpperLegR, HitReactions.LegHitR, Humanoid.LowerLegR, true)]
    public void A_hit_that_does_not_kill_jerks_the_zone_it_struck_while_the_chase_runs_on(
        string zone, string reaction, string movedBone, bool stumbles)
    {
        StartWithFloor();
        var ai = Chaser();
        var bone = ai.Object.FindDescendant(movedBone)!.Placement;
        var before = bone.LocalRotation;
        // Kept from before the hit, both to measure the stumble and to check that full speed
        // returns.
        float runSpeed = ai.agent!.Speed;
        Assert.Equal(HitReactions.None, Reaction(ai));

        var stride = ai.Object.FindDescendant(Humanoid.UpperLegR)!.Placement;
        Hit(ZoneOf(ai, zone));
        // No frame runs between the hit and these checks, so the reaction and the drop in speed
        // must be set within the hit itself.
        Assert.Equal(reaction, Reaction(ai));
        Assert.Equal(stumbles, ai.agent.Speed < 0.5f * runSpeed);
        RunFor(0.05f);
        // Taken halfway to the peak, so the leg's movement over the next 0.05 s shows whether the
        // run is still playing.
        var strideAt = stride.LocalRotation;
        RunFor(0.05f); // the flinch's peak

        Assert.True(Degrees(before, bone.LocalRotation) > 15f, $"{movedBone} moved {Degrees(before, bone.LocalRotation):0}°");
        // Above the legs the flinch leaves the run's stride to the layer below.
        if (!stumbles) Assert.True(Degrees(strideAt, stride.LocalRotation) > 3f, "the legs stopped running");
        Assert.Equal("Run", ai.CurrentState);
        Assert.True(ai.agent.HasPath);

        // It plays out and the layer rests again; a stumble passes and the zombie runs at full speed.
        RunFor(1f);
        Assert.Equal(HitReactions.None, Reaction(ai));
        Assert.False(ai.Staggering);
        Assert.Equal(runSpeed, ai.agent.Speed, 3);
    }

    [Fact]
    public void Under_steady_fire_a_zombie_keeps_flinching_closes_in_and_bites()
    {
        StartWithFloor();
        var ai = Chaser();
        var head = ZoneOf(ai, Humanoid.Head);
        var leg = ZoneOf(ai, Humanoid.LowerLegR);
        var reaction = ai.GetComponent<HitReaction>()!;
        float biteBefore = ai.attackTime, seen = reaction.lastReactionTime;
        int flinches = 0;
        // Ends at the first bite, seen as a change in attackTime, or after 40 hits, which is 4.8 s
        // of fire.
        for (int i = 0; i < 40 && ai.attackTime <= biteBefore; i++)
        {
            // Every third hit goes to the leg, to slow the zombie as well. At 0.5 a hit, tripled
            // on the head, all 40 together stay well below its 100 hit points.
            Hit(i % 3 == 0 ? leg : head, 0.5f);
            // A hit does not have to start a reaction, so flinches are counted by changes in the
            // reaction time, not by hits.
            if (reaction.lastReactionTime != seen) flinches++;
            seen = reaction.lastReactionTime;
            RunFor(0.12f);
        }
        Assert.True(ai.attackTime > biteBefore, $"the zombie never struck ({Vector3.Distance(ai.Placement.Position, Player.Placement.Position):0.0} m off)");
        Assert.True(flinches >= 4, $"{flinches} flinches");
        Assert.True(Vector3.Distance(ai.Placement.Position, Player.Placement.Position) < 3f);
    }

    [Fact]
    public void The_killing_hit_plays_no_flinch_and_a_soldier_flinches_as_a_zombie_does()
    {
        StartWithFloor();
        var zombie = Zombie(new Vector3(0f, 0f, 6f));
        var model = CharacterModels.Soldier(friendly: false, "Gunman");
        model.Placement.Position = new Vector3(4f, 0f, 6f);
        var soldier = NpcContent.Equip(model, NpcContent.Shooter, spawned: false, ModelControllers.Soldier, a => a.standWatch = true);
        Frames(3);

        Hit(ZoneOf(zombie, Humanoid.Head), 500f);
        // Nothing struck the zombie before this, so the empty name shows that the fatal hit itself
        // started no reaction.
        Assert.Equal("", zombie.GetComponent<HitReaction>()!.lastReaction);

        Hit(ZoneOf(soldier, Humanoid.Head));
        Assert.Equal(HitReactions.HeadHit, Reaction(soldier));
    }
}
