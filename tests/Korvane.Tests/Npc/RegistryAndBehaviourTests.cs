using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Tests.Npc;

/// <summary>Target choice by faction and distance, move orders, patrol order, one-of-two voices, and sight from behind.</summary>
public class RegistryAndBehaviourTests : NpcTest
{
    /// <summary>A bare NPC (no agent, no loops) that only registers, for the registry's choices.</summary>
    private AI Bare(Vector3 at, int faction)
    {
        var o = new SceneObject("Npc");
        o.Placement.Position = at;
        var ai = o.AddComponent<AI>(a =>
        {
            a.spawned = true;
            a.factionNum = faction;
            a.eyeHeight = 1.6f;
        });
        return ai;
    }

    [Theory]
    // asker faction, player distance, enemy NPC distance, enemy faction, hunting → chosen ("player", "npc", "none")
    [InlineData(2, 20f, 25f, 1, false, "player")]
    [InlineData(2, 26f, 25f, 1, false, "npc")]
    [InlineData(2, 40f, 35f, 1, false, "none")]     // both beyond the range of 30
    [InlineData(1, 5f, 25f, 2, false, "npc")]       // the player's side never picks the player
    [InlineData(1, 5f, 40f, 2, true, "player")]     // unless it hunts the player
    [InlineData(2, 40f, 10f, 2, false, "none")]     // its own faction is no target
    [InlineData(3, 40f, 10f, 2, false, "npc")]      // faction 3 fights everyone
    [InlineData(3, 40f, 10f, 3, false, "none")]
    [InlineData(7, 40f, 10f, 2, false, "none")]     // an unknown faction picks no NPC
    public void The_target_is_the_nearer_of_the_player_and_a_hostile_npc_within_range(
        int faction, float playerDistance, float npcDistance, int enemyFaction, bool hunt, string chosen)
    {
        StartWithFloor();
        var asker = Bare(new Vector3(0f, 0f, playerDistance), faction);
        asker.huntPlayer = hunt;
        var enemy = Bare(new Vector3(npcDistance, 0f, playerDistance), enemyFaction);
        Frames(2);
        asker.target = null;

        Registry.FindClosestTarget(asker, asker.Placement.Position, 30f, faction);

        string got = asker.target is null ? "none" : asker.target == Player.Placement ? "player" : asker.target == enemy.Placement ? "npc" : "?";
        Assert.Equal(chosen, got);
        if (chosen == "npc")
        {
            Assert.Same(enemy, asker.TargetAIComponent);
            Assert.Equal(enemy.Placement.Position + Vector3.UnitY * 1.6f, asker.lastVisibleTargetPosition);
        }
    }

    [Fact]
    public void Of_two_hostiles_at_the_same_distance_the_first_registered_wins()
    {
        StartWithFloor();
        var asker = Bare(new Vector3(0f, 0f, 50f), 2);
        var first = Bare(new Vector3(10f, 0f, 50f), 1);
        var second = Bare(new Vector3(-10f, 0f, 50f), 1);
        Frames(2);
        Registry.FindClosestTarget(asker, asker.Placement.Position, 30f, 2);
        Assert.Same(first, asker.TargetAIComponent);
        Assert.Equal(new[] { asker, first, second }, Registry.Npcs);
    }

    [Fact]
    public void A_move_order_sends_every_follower_running_and_one_of_them_speaks()
    {
        StartWithFloor();
        var clip = new SoundClip("order", new float[4410]);
        var followers = Enumerable.Range(0, 3).Select(i => Bare(new Vector3(i, 0f, 5f), 1)).ToArray();
        var leader = Bare(new Vector3(5f, 0f, 5f), 1);
        foreach (var f in followers.Append(leader))
        {
            f.followPlayer = true;
            f.moveToFx2 = clip; // one clip of the two: it must still be heard
        }
        leader.leadPlayer = true;
        Frames(2);
        var point = new Vector3(3f, 0f, -4f);

        Registry.MoveFolowingNpcs(point);

        Assert.All(followers, f => Assert.True(f.orderedMove && !f.followPlayer && f.startPosition == point));
        Assert.False(leader.orderedMove);
        Assert.Equal(1, followers.Count(f => f.vocalFx!.IsPlaying));
        Assert.True(followers[0].vocalFx!.IsPlaying);
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 1, 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1, 2, 1, 0, 1 })]
    public void A_route_is_walked_back_and_forth(bool startBackwards, int[] expected)
    {
        StartWithFloor();
        var route = new SceneObject("Route");
        for (int i = 0; i < 3; i++) new SceneObject($"Waypoint {i + 1}", route).Placement.Position = new Vector3(i * 4f, 0f, 0f);
        var group = route.AddComponent<WaypointGroup>();
        var ai = Bare(Vector3.Zero, 2);
        ai.waypointGroup = group;
        ai.countBackwards = startBackwards;
        int n = startBackwards ? 1 : 0;
        var visited = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            n = group.wayPoints.IndexOf(ai.PickNextWaypoint(group.wayPoints[n], n));
            visited.Add(n);
        }
        Assert.Equal(expected, visited);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Either_of_two_clips_plays_whichever_exists(bool first, bool second, bool expectFirstOnly)
    {
        var a = new SoundClip("a", new float[10]);
        var b = new SoundClip("b", new float[10]);
        for (int i = 0; i < 20; i++)
        {
            var chosen = AI.EitherClip(first ? a : null, second ? b : null);
            Assert.NotNull(chosen);
            if (!(first && second)) Assert.Same(expectFirstOnly ? a : b, chosen);
        }
    }

    [Theory]
    [InlineData(180f, false, true)]   // its back to the player: not seen, and a back-stab is on
    [InlineData(0f, true, false)]     // facing the player
    public void A_zombie_with_its_back_to_the_player_does_not_see_him(float yaw, bool seen, bool behind)
    {
        StartWithFloor();
        // The player stands at the origin; the zombie 8 m ahead, facing away from him at yaw 0.
        var ai = Zombie(new Vector3(0f, 0f, 8f), yaw: yaw + 180f);
        RunFor(1.5f);
        ai.target = Player.Placement;
        ai.targetEyeHeight = ai.PlayerEyeHeight;
        ai.timeout = 0f;
        ai.attackedTime = -100f;
        ai.heardPlayer = false;
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(behind, ai.playerIsBehind);
    }

    [Theory]
    [InlineData(20f, false, false, true)]    // an unsilenced shot 20 m away is heard through the NPC's back
    [InlineData(20f, true, false, false)]    // a silenced one is not
    [InlineData(20f, false, true, false)]    // nor one just after the player dropped something
    [InlineData(35f, false, false, false)]   // nor one beyond the hearing range of 30
    public void An_idle_zombie_hears_the_players_gunfire(float distance, bool silent, bool justDropped, bool heard)
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(0f, 0f, distance), yaw: 0f); // facing away from the player
        RunFor(1.5f);
        var weapon = Component.FindFirst<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        weapon.silentShots = silent;
        weapon.shootStartTime = Clock.Time;
        Player.GetComponent<zenkRigidBodyWalker>()!.dropTime = justDropped ? Clock.Time : -100f;
        ai.target = null;
        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        if (heard) Assert.Same(Player.Placement, ai.target);
    }

    [Theory]
    // The player 20 m away, a hostile NPC 25 m away, range 30, sneak factor 0.5.
    [InlineData(false, false, false, "player")]
    [InlineData(true, false, false, "npc")]     // crouched: noticed within 15 m only
    [InlineData(false, true, false, "npc")]     // prone: within 11.25 m only
    [InlineData(true, false, true, "player")]   // once heard, the full range again
    public void A_crouching_or_prone_player_is_noticed_closer_unless_heard(bool crouched, bool prone, bool heard, string chosen)
    {
        StartWithFloor();
        var asker = Bare(new Vector3(0f, 0f, 20f), 2);
        asker.sneakRangeMod = 0.5f;
        asker.heardPlayer = heard;
        var enemy = Bare(new Vector3(25f, 0f, 20f), 1);
        Frames(2);
        var walker = Player.GetComponent<zenkRigidBodyWalker>()!;
        walker.crouched = crouched;
        walker.prone = prone;
        asker.target = null;
        Registry.FindClosestTarget(asker, asker.Placement.Position, 30f, 2);
        Assert.Equal(chosen, asker.target == Player.Placement ? "player" : asker.target == enemy.Placement ? "npc" : "none");
    }
}
