/*
 * Checks three mission scripts: the manager that runs waves over its spawners, the trigger that
 * wakes a sleeping group and the linked triggers that lead an escort. For the waves, Arena wires
 * two spawners to a manager with a table of waves, and the tests report kills by hand instead of
 * fighting. A wave is set up, held through its warm-up, released and cleared, after which the next
 * one is set up and rests first. The trigger tests build volumes and place the player inside them.
 * Start must come before all of this, as it builds the scene.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Tests.Mission;
using Korvane.Tests.Navigation;

namespace Korvane.Tests.Scripted;

/// <summary>The wave controller over its spawners, the trigger that wakes a sleeping group and the escort chain.</summary>
public class WaveAndTriggerTests : MissionTest
{
    /// <summary>
    /// Given to the manager by Arena, and the base from which the wave tests work out their
    /// deadlines.
    /// </summary>
    private const float Warmup = 5f;

    public WaveAndTriggerTests()
    {
        AlsoBuild = () => new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = Levels.Bake(Levels.Floor(40f, 40f)));
    }

    private static readonly SoundClip Tone = new("tone", new float[96000], 1, 48000);

    /// <summary>
    /// The arrays run in parallel, entry i belonging to spawner i. They may be shorter than the
    /// list of spawners; a missing count or load then reads as 0.
    /// </summary>
    private static MultiDimensionalInt Wave(int[] counts, int[] loads, float[] delays) =>
        new() { NpcCounts = counts, NpcLoads = loads, NpcDelay = delays };

    /// <summary>
    /// Called without arguments, it gives the manager an empty wave table, not null.
    /// </summary>
    private (WaveManager Waves, EnemySpawner[] Spawners) Arena(params MultiDimensionalInt[] waves)
    {
        // ToArray runs the query once. Left lazy, each enumeration would create new spawners, and
        // the test would look at other ones than the manager holds.
        var spawners = Enumerable.Range(0, 2).Select(i => new SceneObject($"Spawner {i}").AddComponent<EnemySpawner>()).ToArray();
        var manager = new SceneObject("WaveManager").AddComponent<WaveManager>(w =>
        {
            w.NpcSpawners = spawners.ToList();
            w.waves = waves;
            w.warmupTime = Warmup;
            w.waveStartFx = Tone;
            w.waveEndFx = Tone;
        });
        return (manager, spawners);
    }

    /// <summary>
    /// The waves send 3, 4 and 4 characters in total, the sums of their first arrays.
    /// </summary>
    private static readonly MultiDimensionalInt[] ThreeWaves =
    [
        Wave([1, 2], [1, 2], [4f, 5f]),
        Wave([2, 2], [2, 1], [3f, 3f]),
        Wave([3, 1], [3, 1], [2f, 2f]),
    ];

    [Fact]
    public void A_wave_sets_up_and_holds_its_spawners_then_lets_them_go_with_the_start_sound_after_the_warm_up()
    {
        Start(5, player: true);
        var (waves, spawners) = Arena(ThreeWaves);
        Frames(1);

        Assert.Equal(1, waves.waveNumber);
        Assert.Equal(3, waves.NpcsToSpawn);
        Assert.Equal([1, 2], spawners.Select(s => s.NpcsToSpawn));
        Assert.Equal([1, 2], spawners.Select(s => s.maxActiveNpcs));
        Assert.Equal([4f, 5f], spawners.Select(s => s.spawnDelay));
        Assert.All(spawners, s => Assert.True(s.pauseSpawning && s.huntPlayer && !s.unlimitedSpawning && s.spawnedNpcAmt == 0));

        // The spawners are still held at about 4.8 s and must be free by 5.1 s, on either side of
        // the warm-up's end.
        RunFor(Warmup - 0.2f);
        Assert.All(spawners, s => Assert.True(s.pauseSpawning));
        RunFor(0.3f);
        Assert.All(spawners, s => Assert.False(s.pauseSpawning));
        Assert.True(waves.asource!.IsPlaying);
        Assert.True(waves.fxPlayed);
        RunFor(3f);
        Assert.False(waves.fxPlayed); // the routine has ended
    }

    [Fact]
    public void Clearing_a_wave_marks_it_with_the_end_sound_and_bullet_time_and_rests_before_the_next()
    {
        Start(5, player: true);
        var (waves, spawners) = Arena(ThreeWaves);
        var player = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        Assert.True(RunUntilTrue(() => waves.Released, Warmup + 1f));
        // The count is taken once, before the loop. The last kill sets up the next wave at once,
        // so NpcsToSpawn then reads 4, and testing it on each pass would run on into that wave.
        for (int k = waves.NpcsToSpawn; k > 0; k--) waves.NpcKilled();

        Assert.Equal(2, waves.waveNumber);
        Assert.Equal(4, waves.NpcsToSpawn);
        Assert.True(player.bulletTimeActive);
        Assert.True(waves.asource!.IsPlaying);
        Assert.All(spawners, s => Assert.True(s.pauseSpawning));
        // Counted down only once 3 s of game time have passed since the wave ended (bullet time slows it).
        float ended = Clock.Time;
        // The limit is generous because RunUntilTrue counts frames, and in bullet time each of
        // them advances the game clock by less.
        Assert.True(RunUntilTrue(() => Clock.Time >= ended + 2.9f, 10f));
        Assert.Equal(Warmup, waves.countDown);
        Assert.False(player.bulletTimeActive);
        Assert.True(RunUntilTrue(() => Clock.Time >= ended + 3.1f, 1f));
        Assert.True(waves.countDown < Warmup);
    }

    [Fact]
    public void After_the_last_wave_the_waves_start_again_from_the_first()
    {
        Start(5, player: true);
        var (waves, _) = Arena(ThreeWaves);
        var seen = new List<int>();
        // Five rounds over three waves, so the table has to wrap once and go on. Each release may
        // take 16 s, twice the rest and warm-up.
        for (int wave = 0; wave < 5; wave++)
        {
            Assert.True(RunUntilTrue(() => waves.Released, 2f * (3f + Warmup)));
            seen.Add(waves.waveNumber);
            for (int k = waves.NpcsToSpawn; k > 0; k--) waves.NpcKilled();
        }
        Assert.Equal([1, 2, 3, 1, 2], seen);
    }

    [Fact]
    public void A_wave_cleared_right_after_its_release_still_lets_the_next_one_go()
    {
        Start(5, player: true);
        var (waves, spawners) = Arena(ThreeWaves);
        RunFor(Warmup + 0.1f);
        for (int k = waves.NpcsToSpawn; k > 0; k--) waves.NpcKilled(); // within 2.75 s of the release
        Assert.True(RunUntilTrue(() => waves.Released, 2f * (3f + Warmup)));
        Assert.Equal(2, waves.waveNumber);
        Assert.All(spawners, s => Assert.False(s.pauseSpawning));
    }

    [Fact]
    public void A_wave_that_sends_nobody_passes_quietly_when_its_warm_up_ends_and_the_waves_go_on()
    {
        Start(5, player: true);
        var player = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        // The first wave has entries that add up to 0, the second sends 1 + 1 = 2, and the third
        // has a single 0 with no loads or delays, so both forms of an empty wave are met.
        var (waves, spawners) = Arena(Wave([0, 0], [1, 1], [1f, 1f]), Wave([1, 1], [1, 1], [1f, 1f]), Wave([0], [], []));
        Frames(1);
        Assert.Equal(1, waves.waveNumber);
        Assert.Equal(0, waves.NpcsToSpawn);

        // The empty first wave ends with its warm-up: no start sound, no end sound, no bullet time.
        Assert.True(RunUntilTrue(() => waves.waveNumber == 2, Warmup + 0.5f));
        Assert.False(waves.asource!.IsPlaying);
        Assert.False(player.bulletTimeActive);
        Assert.All(spawners, s => Assert.True(s.pauseSpawning));
        Assert.True(RunUntilTrue(() => waves.Released, 3f + Warmup + 0.5f), "the second wave comes after its rest and warm-up");
        Assert.Equal(2, waves.NpcsToSpawn);

        // Cleared, it hands over to the empty third wave, which in turn loops back to the first.
        for (int k = waves.NpcsToSpawn; k > 0; k--) waves.NpcKilled();
        Assert.Equal(3, waves.waveNumber);
        // The empty third wave ends by itself after its rest and warm-up, so no kills are reported
        // here.
        Assert.True(RunUntilTrue(() => waves.waveNumber == 1, 2f * (3f + Warmup)));
        Assert.True(RunUntilTrue(() => waves.waveNumber == 2, 3f + Warmup + 0.5f));
        Assert.True(RunUntilTrue(() => waves.Released, 3f + Warmup + 0.5f));
    }

    [Fact]
    public void A_table_of_empty_waves_goes_round_once_per_warm_up_and_never_lets_the_spawners_go()
    {
        Start(5, player: true);
        var (waves, spawners) = Arena(Wave([0, 0], [1, 1], [1f, 1f]), Wave([], [], []));
        Frames(1);
        var seen = new List<int>();
        // 3 * 60 * 9 gives 1620 frames, or 27 s of play.
        for (int i = 0; i < 3 * 60 * (int)(3f + Warmup + 1f); i++)
        {
            // Notes a number only when it differs from the last one, so the list holds the changes
            // of wave and not the frames.
            if (seen.Count == 0 || seen[^1] != waves.waveNumber) seen.Add(waves.waveNumber);
            Assert.All(spawners, s => Assert.True(s.pauseSpawning));
            Frames(1);
        }
        Assert.Equal([1, 2, 1, 2], seen.Take(4));
        // With a rest of 3 s before each later warm-up the changes come near 5, 13 and 21 s,
        // giving four entries. With no rest they would come every 5 s and give six, which the
        // upper bound rejects.
        Assert.InRange(seen.Count, 3, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Waves_without_entries_count_nothing_and_no_waves_do_nothing(int waveCount)
    {
        Start(5, player: true);
        var (waves, spawners) = waveCount == 0 ? Arena() : Arena(Wave([4], [], []));
        RunFor(Warmup + 1f);

        Assert.Equal(waveCount == 0 ? 0 : 4, waves.NpcsToSpawn);
        if (waveCount == 1)
        {
            // The lone count goes to the first spawner; the second has no entry and gets 0, as do
            // both loads.
            Assert.Equal([4, 0], spawners.Select(s => s.NpcsToSpawn));
            Assert.Equal([0, 0], spawners.Select(s => s.maxActiveNpcs));
        }
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    [Fact]
    public void A_spawned_npcs_death_counts_for_the_wave()
    {
        Start(5, player: true);
        var (waves, spawners) = Arena(ThreeWaves);
        // The manager sets up its first wave in this frame, so the death is reported to a wave
        // that is already in place.
        Frames(1);
        var npc = new SceneObject("npc").AddComponent<AI>(a => a.spawned = true);
        // Registered by hand, since nothing has been spawned while the warm-up lasts.
        spawners[0].Npcs.Add(npc);
        spawners[0].UnregisterSpawnedNPC(npc);
        spawners[0].UnregisterSpawnedNPC(npc); // reported twice, counted once
        Assert.Equal(1, waves.killedNpcs);
    }

    private static SceneObject Volume(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o;
    }

    private SceneObject PlayerObject => SceneObject.Find("FPS Player")!;

    /// <summary>
    /// Takes a point on the floor and puts the player's origin 0.95 above it. The physics is
    /// synchronised at once so that it sees the jump, and 0.15 s, about nine frames, lets a trigger
    /// react.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        PlayerObject.Placement.Position = at + new Vector3(0f, 0.95f, 0f);
        Physics.SyncTransforms();
        RunFor(0.15f);
    }

    [Fact]
    public void The_sleeping_group_is_switched_off_until_the_player_walks_into_the_trigger()
    {
        Start(4, player: true);
        var group = Enumerable.Range(0, 3).Select(i => new SceneObject($"Sleeper {i}")).ToArray();
        var trigger = Volume("EnemyMoveTrigger", new Vector3(0f, 1.5f, 10f), new Vector3(8f, 3f, 2f));
        trigger.AddComponent<EnemyMoveTrigger>(t => t.npcsToTrigger = group);
        RunFor(0.5f);
        Assert.All(group, g => Assert.False(g.ActiveSelf));

        // Something else walking in wakes nobody.
        var crate = new SceneObject("Crate");
        crate.Placement.Position = new Vector3(0f, 0.5f, 10f);
        crate.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        // The crate has a collider and a body of its own, so it does enter the volume, and the
        // trigger has to tell it from the player.
        crate.AddComponent<RigidBody>(r => r.IsKinematic = true);
        RunFor(0.2f);
        Assert.All(group, g => Assert.False(g.ActiveSelf));

        PutPlayer(new Vector3(0f, 0f, 10f));
        Assert.All(group, g => Assert.True(g.ActiveSelf));
        Assert.False(trigger);
    }

    [Fact]
    public void The_escort_goes_from_point_to_point_as_the_player_reaches_each_link_and_ignores_the_use_button()
    {
        Start(4, player: true);
        var leader = new SceneObject("Farmhand");
        leader.Placement.Position = new Vector3(0f, 0f, 12f);
        leader.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 30f; });
        var ai = leader.AddComponent<AI>(a => { a.factionNum = 1; a.followOnUse = true; a.standWatch = true; });
        var points = new[] { new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, -4f) }
            .Select((p, i) => { var o = new SceneObject($"Point {i}"); o.Placement.Position = p; return o.Placement; }).ToArray();
        // Built before the first link, which needs a reference to it as its next trigger.
        var second = Volume("Link 2", new Vector3(0f, 1.5f, 4f), new Vector3(4f, 3f, 4f)).AddComponent<MoveTrigger>(m =>
        {
            m.npcToMove = ai;
            m.movePosition = points[1];
            m.runToGoal = true;
        });
        var first = Volume("Link 1", new Vector3(0f, 1.5f, 12f), new Vector3(4f, 3f, 4f)).AddComponent<MoveTrigger>(m =>
        {
            m.npcToMove = ai;
            m.movePosition = points[0];
            m.runToGoal = true;
            m.nextMoveTrigger = second;
            m.isStartingTrigger = true;
        });
        // Well outside both volumes, which reach only 2 to each side, so the chain can set itself
        // up without being started.
        PutPlayer(new Vector3(15f, 0f, -15f));
        Assert.True(ai.leadPlayer);
        Assert.False(ai.followOnUse);
        Assert.True(first.Object.ActiveSelf);
        Assert.False(second.Object.ActiveSelf);

        ai.CommandNPC(); // the use button: he does not follow
        Assert.False(ai.followPlayer);

        // Link 1 covers z 10 to 14 and Link 2 covers z 2 to 6, so standing at z 12 touches only
        // the first.
        PutPlayer(new Vector3(0f, 0f, 12f));
        Assert.True(first.moved);
        Assert.True(second.Object.ActiveSelf);
        Assert.True(RunUntilTrue(() => first.rotated, 8f), "he reached the first point");
        Assert.False(first.Object.ActiveSelf);
        Assert.False(ai.followed);
        // The player stays at the first link meanwhile, so this also shows the escort waiting at
        // his point instead of going on.
        RunFor(2f);
        Assert.InRange(Vector3.Distance(leader.Placement.Position, points[0].Position), 0f, ai.pickNextDestDist);

        PutPlayer(new Vector3(0f, 0f, 4f));
        Assert.True(RunUntilTrue(() => second.rotated, 8f), "he reached the second point");
        // Measured the moment he turns, without the 2 s of settling given at the first point,
        // hence the extra half metre.
        Assert.InRange(Vector3.Distance(leader.Placement.Position, points[1].Position), 0f, ai.pickNextDestDist + 0.5f);
    }

    /// <summary>
    /// Tests the condition before each frame and after the last, and returns false when the time is
    /// up. The seconds are counted as 60 frames each, whatever the game clock does.
    /// </summary>
    private bool RunUntilTrue(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }
}
