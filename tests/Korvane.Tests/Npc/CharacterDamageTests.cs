/*
 * Strikes zombies through the LocationDamage zones on their bones and checks what each blow does
 * to hit points, score, behaviour and physics. Each test calls StartWithFloor first, because that
 * sets the Registry and Player the tests read, then places zombies and runs two frames before
 * hitting them. A hit goes from the zone, which may multiply it, to the character's damage
 * component, where hit points, death and the ragdoll are read back. Scores come from two shared
 * places, the counters in Store and the fields of PlayerPref.
 */
using System.Numerics;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.Npc;

/// <summary>Hits by body zone, the one death of a character, how the kill is scored, and the ragdoll it falls into.</summary>
public class CharacterDamageTests : NpcTest
{
    private static readonly Vector3 Away = new(0f, 0f, 6f);

    /// <summary>
    /// Both counters fall back to 0 when the key is missing, so a test may read them before
    /// anything has scored.
    /// </summary>
    private int HeadShots => Store.GetInt("Total HeadShot", 0);
    private int BodyHits => Store.GetInt("Total BodyHit", 0);

    /// <summary>
    /// Goes in at the zone, not the damage component, so the zone's multiplier is part of what is
    /// tested. With no attacker given the zone gets null.
    /// </summary>
    private static void Hit(LocationDamage zone, float damage, bool fromPlayer = true, bool explosion = false, Placement? attacker = null) =>
        zone.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, attacker, fromPlayer, explosion);

    /// <summary>
    /// From 100 the hits leave 60, 20 and then 0: the third is worth more than what is left, and
    /// the result stops at 0 instead of going to -20.
    /// </summary>
    [Fact]
    public void Three_hits_of_40_kill_once_and_a_fourth_changes_nothing()
    {
        StartWithFloor();
        var ai = Zombie(Away);
        Frames(2);
        var chest = ZoneOf(ai, Humanoid.Chest);
        var damage = ai.CharacterDamageComponent!;

        Hit(chest, 40f);
        Hit(chest, 40f);
        Assert.Equal(20f, damage.hitPoints, 3);
        // The bar over the head shows what the last hit left.
        var bar = ai.Object.FindChild("powerbar")!.FindChild("redbar")!.GetComponent<FacingtoCanera>()!;
        Assert.Equal(20f, bar.hitpoint, 3);
        Assert.Equal(0, PlayerPref.KillEnemy);
        Hit(chest, 40f);
        Hit(chest, 40f);

        Assert.Equal(0f, damage.hitPoints);
        // Four hits have landed by now, but the kill and the body hit are each counted once, so
        // the fourth found a character already dead.
        Assert.Equal(1, PlayerPref.KillEnemy);
        Assert.Equal("1/" + PlayerPref.TotalEnemy, Gp.GPMain.TxtKill!.Value);
        Assert.Equal(1, BodyHits);
        Assert.Equal("Deadbody", ai.Object.Name);
    }

    /// <summary>
    /// A zombie starts with 100: the player's 40 to the head becomes 120 and leaves 0, while 40
    /// taken unchanged leaves 60.
    /// </summary>
    [Theory]
    [InlineData(Humanoid.Head, true, 40f, 0f)]      // the head triples the player's hit: 120 kills
    [InlineData(Humanoid.Head, false, 40f, 60f)]    // another NPC's hit is passed on unchanged
    [InlineData(Humanoid.Chest, true, 40f, 60f)]
    [InlineData(Humanoid.LowerLegL, true, 40f, 60f)]
    public void A_zone_multiplies_only_the_players_hits(string bone, bool fromPlayer, float damage, float left)
    {
        StartWithFloor();
        var ai = Zombie(Away);
        Frames(2);
        Hit(ZoneOf(ai, bone), damage, fromPlayer);
        Assert.Equal(left, ai.CharacterDamageComponent!.hitPoints, 3);
    }

    [Fact]
    public void Only_the_killing_hit_scores_and_shots_at_a_corpse_add_no_head_shots()
    {
        StartWithFloor();
        var byBody = Zombie(Away);
        var byHead = Zombie(new Vector3(3f, 0f, 6f));
        Frames(2);

        Hit(ZoneOf(byBody, Humanoid.Chest), 150f);
        // These land on a corpse. If they scored, the head shot count would be above 0 in the next
        // check.
        for (int i = 0; i < 5; i++) Hit(ZoneOf(byBody, Humanoid.Head), 40f);
        Assert.Equal((0, 1), (HeadShots, BodyHits));

        // Tripled to 30, this leaves 70 and scores nothing. The following 40 becomes 120, kills,
        // and adds the one head shot.
        Hit(ZoneOf(byHead, Humanoid.Head), 10f);
        Hit(ZoneOf(byHead, Humanoid.Head), 40f);
        for (int i = 0; i < 3; i++) Hit(ZoneOf(byHead, Humanoid.Head), 40f);
        Assert.Equal((1, 1), (HeadShots, BodyHits));
        Assert.Equal(2, PlayerPref.KillEnemy);
    }

    [Fact]
    public void A_ragdoll_death_hands_the_bones_to_the_physics_and_switches_the_behaviour_off()
    {
        StartWithFloor();
        var ai = Zombie(Away);
        Frames(2);
        // Collected while the zombie lives, so the same bodies can be compared before and after
        // death.
        var bodies = ai.GetComponentsInChildren<RigidBody>();
        // Assert.All passes on an empty array, so the count is checked first.
        Assert.True(bodies.Length >= 10);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.All(ai.GetComponentsInChildren<CharacterJoint>(includeInactive: true), j => Assert.False(j.Enabled));
        Assert.Contains(ai, Registry.Npcs);

        Hit(ZoneOf(ai, Humanoid.Chest), 500f);
        Frames(3);

        Assert.True(ai.CharacterDamageComponent!.ragdollActive);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.All(ai.GetComponentsInChildren<CharacterJoint>(), j => Assert.True(j.Enabled));
        Assert.False(ai.Enabled);
        Assert.False(ai.agent!.Enabled);
        Assert.DoesNotContain(ai, Registry.Npcs);
        // Measured once the ragdoll is already active, so the drop of 0.4 m checked below comes
        // from the physics alone.
        float hipsBefore = ai.Object.FindDescendant(Humanoid.Hips)!.Placement.Position.Y;
        RunFor(2f);
        // The body falls to the floor instead of standing in its last pose.
        Assert.True(ai.Object.FindDescendant(Humanoid.Hips)!.Placement.Position.Y < hipsBefore - 0.4f);
    }

    [Fact]
    public void A_corpse_is_cleared_after_its_stay()
    {
        StartWithFloor();
        var ai = Zombie(Away);
        Frames(2);
        // Held in a local because the object is tested as a bool after it has been destroyed, when
        // it must read false.
        var body = ai.Object;
        Hit(ZoneOf(ai, Humanoid.Chest), 500f);
        // Looks one second before the stay ends and, after two more, one second past it.
        RunFor(ai.CharacterDamageComponent!.bodyStayTime - 1f);
        Assert.True(body);
        RunFor(2f);
        Assert.False(body);
    }

    [Fact]
    public void Being_hurt_by_the_player_below_two_thirds_turns_the_npc_on_the_player_but_its_own_side_does_not()
    {
        StartWithFloor();
        var ai = Zombie(Away);
        var friend = Zombie(new Vector3(4f, 0f, 6f));
        var enemy = Zombie(new Vector3(-4f, 0f, 6f));
        Frames(2);
        // The zombies start on one side; moving this one to another makes its hits count as an
        // enemy's.
        enemy.factionNum = 1;
        var chest = ZoneOf(ai, Humanoid.Chest);

        Hit(chest, 20f, fromPlayer: false, attacker: friend.Placement);
        // Two hits of 20 leave 60, already below two thirds of 100, so it is the attacker's side
        // and not the health that keeps damaged false.
        Hit(chest, 20f, fromPlayer: false, attacker: friend.Placement);
        Assert.False(ai.damaged);
        Hit(chest, 10f, fromPlayer: false, attacker: enemy.Placement);
        Assert.True(ai.damaged);
        Assert.Same(enemy, ai.TargetAIComponent);

        // Cleared so that the player's hit meets an NPC that is not already marked. The target
        // must then pass from the other zombie to the player, which leaves no AI as target.
        ai.damaged = false;
        Hit(chest, 10f, fromPlayer: true, attacker: Player.Placement);
        Assert.Same(Player.Placement, ai.target);
        Assert.True(ai.playerAttacked);
        Assert.Null(ai.TargetAIComponent);
    }
}
