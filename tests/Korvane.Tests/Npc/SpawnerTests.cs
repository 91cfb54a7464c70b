/*
 * Exercises EnemySpawner and the routines of the NPCs it makes, by running game time and then
 * reading counters, live NPCs and running loops. Tests that use a spawner start the floor, set the
 * static PlayerPref totals that spawners share, and only then add it through the local helper. Two
 * figures must be kept apart: spawnedNpcAmt grows with each spawn, while ActiveCount covers NPCs
 * still in play. The loop tests count routines by method name on one AI, so a second copy of a
 * loop shows up as 2.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;

namespace Korvane.Tests.Npc;

/// <summary>Spawners: the mission's shared total, the spawner's own load, and NPCs that start their loops once.</summary>
public class SpawnerTests : NpcTest
{
    /// <summary>
    /// The defaults keep the spawner's own total out of the way (unlimited), so a test is bounded
    /// only by the load, delay or mission total it sets itself.
    /// </summary>
    private EnemySpawner Spawner(Vector3 at, int load = 3, float delay = 30f, bool unlimited = true, int total = 5)
    {
        var o = new SceneObject("Spawner");
        o.Placement.Position = at;
        return o.AddComponent<EnemySpawner>(s =>
        {
            s.NPCTemplate = NpcContent.ZombieTemplate(0);
            s.maxActiveNpcs = load;
            s.spawnDelay = delay;
            s.unlimitedSpawning = unlimited;
            s.NpcsToSpawn = total;
        });
    }

    private static AI[] Live() => Component.FindAll<AI>();

    /// <summary>
    /// A load of 20 each and a 0.1 s delay leave room for far more than ten spawns in 5 s, so only
    /// the shared total can stop them. With a total of 10 the count ends at 9, however the two
    /// spawners divide it.
    /// </summary>
    [Fact]
    public void All_spawners_together_stop_one_short_of_the_missions_total()
    {
        StartWithFloor();
        PlayerPref.TotalEnemy = 10;
        PlayerPref.Total_Enemy_Instantitale = 0;
        var a = Spawner(new Vector3(8f, 0f, 8f), load: 20, delay: 0.1f);
        var b = Spawner(new Vector3(-8f, 0f, 8f), load: 20, delay: 0.1f);
        RunFor(5f);
        Assert.Equal(9, PlayerPref.Total_Enemy_Instantitale);
        Assert.Equal(9, a.spawnedNpcAmt + b.spawnedNpcAmt);
        Assert.Equal(9, Live().Length);
    }

    [Fact]
    public void A_spawner_keeps_its_load_spawns_at_once_and_counts_only_npcs_still_in_play()
    {
        StartWithFloor();
        PlayerPref.TotalEnemy = 50;
        // Nobody to fight: crowding round the player, zombies would bite each other by mistake.
        Player.SetActive(false);
        var spawner = Spawner(new Vector3(10f, 0f, 10f), load: 3, delay: 30f);
        Frames(1);
        Assert.Equal(1, spawner.spawnedNpcAmt); // the first comes at once
        // The second and third come about 30 s and 60 s after the first, so 95 s fills the load of
        // 3 with time to spare.
        RunFor(95f);
        Assert.Equal(3, spawner.ActiveCount());
        // Longer than another full delay: a fourth would have appeared by now if the load did not
        // hold it back.
        RunFor(40f);
        Assert.Equal(3, spawner.spawnedNpcAmt);

        // One killed, one switched off without dying, one removed: each frees its place.
        var npcs = spawner.Npcs.ToArray();
        ZoneOf(npcs[0], Humanoid.Chest).ApplyDamage(500f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        npcs[1].Object.SetActive(false);
        SceneObject.Destroy(npcs[2].Object);
        Frames(2);
        // Only the call matters here, not its result: the list is read after a fresh count.
        spawner.ActiveCount();
        Assert.DoesNotContain(spawner.Npcs, n => npcs.Contains(n));
        RunFor(95f);
        Assert.Equal(3, spawner.ActiveCount());
        // Three from the first filling and three replacements, since the running total does not
        // drop when an NPC leaves play.
        Assert.Equal(6, spawner.spawnedNpcAmt);
    }

    [Fact]
    public void A_spawned_npc_runs_one_of_each_loop()
    {
        StartWithFloor();
        PlayerPref.TotalEnemy = 50;
        var spawner = Spawner(new Vector3(10f, 0f, 10f), load: 1);
        Frames(2);
        var ai = spawner.Npcs.Single();
        Assert.True(ai.spawned);
        var routines = Engine.Routines;
        Assert.Equal(1, routines.CountRunning(ai, nameof(AI.PlayFootSteps)));
        // An NPC either stands watch or patrols, so the two counts are added and must give exactly
        // one.
        Assert.Equal(1, routines.CountRunning(ai, nameof(AI.StandWatch)) + routines.CountRunning(ai, nameof(AI.Patrol)));
        Assert.True(routines.CountRunning(ai, nameof(AI.AttackTarget)) <= 1);

        // Starting it again (as a hunt order does) still leaves one of each.
        ai.SpawnNPC();
        ai.SpawnNPC();
        Assert.Equal(1, routines.CountRunning(ai, nameof(AI.PlayFootSteps)));
        Assert.Equal(1, routines.CountRunning(ai, nameof(AI.StandWatch)) + routines.CountRunning(ai, nameof(AI.Patrol)));
    }

    [Fact]
    public void A_hunting_npc_started_from_its_watch_loop_keeps_one_attack_loop()
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(0f, 0f, 12f));
        Frames(2);
        Assert.Equal(1, Engine.Routines.CountRunning(ai, nameof(AI.StandWatch)));
        // Set while the watch loop is already running: within a second that loop must hand over to
        // the attack loop and end, leaving the footsteps loop single.
        ai.huntPlayer = true;
        RunFor(1f);
        Assert.Equal(0, Engine.Routines.CountRunning(ai, nameof(AI.StandWatch)));
        Assert.Equal(1, Engine.Routines.CountRunning(ai, nameof(AI.AttackTarget)));
        Assert.Equal(1, Engine.Routines.CountRunning(ai, nameof(AI.PlayFootSteps)));
        Assert.Equal(2, ai.factionNum);
        Assert.Same(Player.Placement, ai.target);
    }

    [Fact]
    public void Nothing_spawns_while_the_intro_plays()
    {
        StartWithFloor();
        PlayerPref.TotalEnemy = 50;
        Player.GetComponent<zenkplayer>()!.hud = Hud;
        // An inactive HUD stands for the intro. Five seconds at a 1 s delay would otherwise give
        // several spawns; once the HUD is back, the first comes within two frames.
        Hud.SetActive(false);
        var spawner = Spawner(new Vector3(10f, 0f, 10f), delay: 1f);
        RunFor(5f);
        Assert.Equal(0, spawner.spawnedNpcAmt);
        Hud.SetActive(true);
        Frames(2);
        Assert.Equal(1, spawner.spawnedNpcAmt);
    }
}
