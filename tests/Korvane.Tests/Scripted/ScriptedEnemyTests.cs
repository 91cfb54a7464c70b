/*
 * Tests the simple zombie, its spawner and the suicide attacker in a small built scene instead of
 * a full mission. Each test calls Start to build the scene, places enemies with the helpers
 * SimpleZombie and Attacker, then advances time with Frames or RunFor and reads the results.
 * Distances, speeds and waiting times are chosen together, so changing one can move an event
 * outside the time a test allows it. Kills and game over are read from static mission state.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Tests.Mission;
using Korvane.Tests.Navigation;

namespace Korvane.Tests.Scripted;

/// <summary>
/// The simple zombies, their spawner and the suicide attacker in a small mission scene: the
/// referee, the stand-in player at the origin on a 40 m floor with a navigation mesh.
/// </summary>
public class ScriptedEnemyTests : MissionTest
{
    public ScriptedEnemyTests()
    {
        // Set in the constructor, ahead of the Start call that opens each test, so that the
        // floor's navigation mesh is there for the agents.
        AlsoBuild = () => new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = Levels.Bake(Levels.Floor(40f, 40f)));
    }

    /// <summary>
    /// Looked up at each use, and valid only after Start with player: true.
    /// </summary>
    private zenkplayer Player => SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;

    private static AI_For_Zombie SimpleZombie(Vector3 at, SceneObject? target, float power = 100f)
    {
        var o = new SceneObject("Enemy") { Layer = 13 };
        o.Placement.Position = at;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        o.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 30f; a.StoppingDistance = 0.3f; });
        return o.AddComponent<AI_For_Zombie>(z => { z.Target = target; z.Zombie_power = power; });
    }

    /// <summary>
    /// With a power of 100, 60 leaves the zombie standing and 60 + 40 spends it exactly, which
    /// already kills. Hits after that add no second kill, and neither does an overshoot such as
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60f }, false, 0)]
    [InlineData(new[] { 60f, 40f }, true, 1)]
    [InlineData(new[] { 60f, 40f, 40f, 100f }, true, 1)]
    [InlineData(new[] { 150f }, true, 1)]
    public void A_simple_zombie_falls_once_its_power_is_spent_and_counts_one_kill(float[] hits, bool killed, int kills)
    {
        Start(1, player: true);
        var zombie = SimpleZombie(new Vector3(15f, 0f, 15f), null);
        Frames(2);
        foreach (var hit in hits) zombie.ApplyDemange(hit);

        Assert.Equal(killed, zombie.Is_zombie_kill);
        Assert.Equal(kills, PlayerPref.KillEnemy);
        Assert.Equal($"{kills}/{PlayerPref.TotalEnemy}", Gp.GPMain.TxtKill!.Value);
        Assert.Equal(!killed, zombie.GetComponent<CapsuleCollider>()!.Enabled);
        // Brackets the removal: a killed zombie is still there 2.9 s later and gone at 3.1 s,
        // while a surviving one stays.
        RunFor(2.9f);
        Assert.True(zombie.Object);
        RunFor(0.2f);
        Assert.Equal(!killed, (bool)zombie.Object);
    }

    [Fact]
    public void A_zombie_that_reaches_the_player_bites_once_for_ten_and_is_gone_a_second_later()
    {
        Start(1, player: true);
        var player = SceneObject.Find("FPS Player")!;
        var zombie = SimpleZombie(new Vector3(8f, 0f, 0f), player);
        // Eight metres at 4 m/s take about two seconds, so the run covers the approach and the
        // bite with time to spare.
        RunFor(4f);

        Assert.Equal(90f, Player.hitPoints);
        Assert.Equal(AI_For_Zombie.Done, zombie.behavior);
        RunFor(1.05f);
        Assert.False(zombie.Object);
        Assert.Equal(90f, Player.hitPoints);
    }

    [Fact]
    public void A_fallen_zombie_bites_no_one()
    {
        Start(1, player: true);
        var zombie = SimpleZombie(new Vector3(1.2f, 0f, 0f), null);
        zombie.ApplyDemange(100f);
        Frames(1);
        // The target is given only after death, at 1.2 m, and the two seconds that follow end
        // before the body is removed, so the absence of a bite isn't due to a missing zombie.
        zombie.Target = SceneObject.Find("FPS Player");
        RunFor(2f);
        Assert.Equal(100f, Player.hitPoints);
    }

    [Fact]
    public void A_zombie_sent_where_the_player_no_longer_is_turns_on_the_player()
    {
        Start(1, player: true);
        // Sent at a spot, as a spawner's target that the player has left.
        var spot = new SceneObject("Old spot");
        // About 4.2 m from the zombie and 17 m from the player at the origin. At 4 m/s both legs
        // take some 5.3 s, well inside the ten.
        spot.Placement.Position = new Vector3(-12f, 0f, 12f);
        var zombie = SimpleZombie(new Vector3(-15f, 0f, 15f), spot);
        RunFor(10f);

        Assert.Equal("FPS Player", zombie.Target!.Name);
        Assert.Equal(90f, Player.hitPoints);
    }

    [Fact]
    public void The_spawner_goes_round_its_points_every_interval_starting_at_the_next_one()
    {
        Start(1, player: true);
        var points = new[] { new Vector3(-10f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f) }
            .Select((p, i) => { var o = new SceneObject($"Point {i}"); o.Placement.Position = p; return o.Placement; }).ToArray();
        // The spawned objects are bare and have no movement, so the position read later is still
        // the spawn point's.
        var template = new Template("still zombie", () => new SceneObject("zombie"));
        var spawner = new SceneObject("Spawner").AddComponent<ZombieInstantiate>(z =>
        {
            z.Point = points;
            z.Zombie = [template];
            z.timeinstantiate = 3f;
        });
        var seen = new List<(float At, Vector3 Where)>();
        var known = new HashSet<SceneObject>();
        float start = Clock.Time;
        for (int i = 0; i < 60 * 10; i++)
        {
            Frames(1);
            // Add returns true only for an object not met before, so each spawn is recorded once,
            // on the frame it appears.
            foreach (var o in FindNamed(ZombieInstantiate.SpawnedName).Where(known.Add))
                seen.Add((Clock.Time - start, o.Placement.Position));
        }

        // Starts at index 1 rather than 0 and wraps round after the last point: 1, 2, 0, 1.
        Assert.Equal([points[1].Position, points[2].Position, points[0].Position, points[1].Position], seen.Select(s => s.Where).Take(4));
        // The first spawn comes after 0.1 s and the rest three seconds apart; the tolerance is
        // three frames either way.
        foreach (var (at, expected) in seen.Select(s => s.At).Zip(new[] { 0.1f, 3.1f, 6.1f, 9.1f }))
            Assert.InRange(at, expected - 0.05f, expected + 0.05f);
        Assert.Equal(4, spawner.AliveCount);
    }

    [Fact]
    public void The_spawner_keeps_no_more_than_its_crowd_alive_and_goes_on_when_one_is_gone()
    {
        Start(1, player: true);
        var point = new SceneObject("Point").Placement;
        var spawner = new SceneObject("Spawner").AddComponent<ZombieInstantiate>(z =>
        {
            z.Point = [point];
            z.Zombie = [new Template("still zombie", () => new SceneObject("zombie"))];
            z.timeinstantiate = 1f;
            z.maxAlive = 3;
        });
        // At one a second, ten seconds would bring about ten zombies, so a count of 3 shows the
        // cap at work.
        RunFor(10f);
        Assert.Equal(3, FindNamed(ZombieInstantiate.SpawnedName).Count);

        SceneObject.Destroy(FindNamed(ZombieInstantiate.SpawnedName)[0]);
        // Just over one interval, enough for a single replacement.
        RunFor(1.1f);
        Assert.Equal(3, FindNamed(ZombieInstantiate.SpawnedName).Count);
        Assert.Equal(3, spawner.AliveCount);
    }

    [Fact]
    public void A_spawner_without_points_or_templates_makes_nothing()
    {
        Start(1, player: true);
        new SceneObject("No points").AddComponent<ZombieInstantiate>(z => z.Zombie = [new Template("z", () => new SceneObject("zombie"))]);
        new SceneObject("No templates").AddComponent<ZombieInstantiate>(z => z.Point = [new SceneObject("P").Placement]);
        RunFor(4f);
        Assert.Empty(FindNamed(ZombieInstantiate.SpawnedName));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    /// <summary>
    /// The charge is a child object 1.1 m up with one hit point and no damage delay, so its blast
    /// can be checked within a frame or two. Without a NavAgent the attacker stays where the test
    /// puts it.
    /// </summary>
    private static Suicide Attacker(Vector3 at)
    {
        var o = new SceneObject("Suicide") { Layer = 23 };
        o.Placement.Position = at;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var charge = new SceneObject("Charge", o);
        charge.Placement.LocalPosition = new Vector3(0f, 1.1f, 0f);
        charge.AddComponent<ExplosiveObject>(e => { e.hitPoints = 1f; e.damageDelay = 0f; });
        return o.AddComponent<Suicide>(s => s.exp_obj = charge);
    }

    [Fact]
    public void A_suicide_attacker_warns_once_within_thirty_metres_and_ends_the_mission_when_it_reaches_the_player()
    {
        Start(1, player: true);
        var attacker = Attacker(new Vector3(0f, 0f, 20f));
        Frames(2);
        Assert.Equal(20f, attacker.playerDistance, 0.1f);
        Assert.True(Showing(Items.TextExtraWarning!));
        Assert.True(attacker.is_suiciderNearbyShow);

        var centre = Player.Placement.Position; // 2.9 m from the player's centre
        // The distance is measured in three dimensions while the attacker stands on the floor, so
        // the player's height is taken out first: with his centre at 1 m, the offset is √(8.41 −
        // 1), about 2.72 m.
        attacker.Placement.Position = new Vector3(centre.X, 0f, centre.Z + MathF.Sqrt(2.9f * 2.9f - centre.Y * centre.Y));
        Frames(1);
        Assert.Equal(2.9f, attacker.playerDistance, 0.02f);
        Assert.True(attacker.isDead);
        Assert.False(attacker.Object.ActiveSelf);
        Assert.True(Player.hitPoints < 1f);
        RunFor(1.1f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
    }

    [Fact]
    public void A_suicide_attacker_shot_from_afar_bursts_where_it_stands_and_the_mission_goes_on()
    {
        Start(1, player: true);
        var attacker = Attacker(new Vector3(0f, 0f, 40f));
        // A power of 300 lets the zombie outlive the blast, so the damage can be read from what is
        // left.
        var near = SimpleZombie(new Vector3(2f, 0f, 40f), null, power: 300f);
        var far = SimpleZombie(new Vector3(0f, 0f, 52f), null, power: 300f);
        Frames(2);

        attacker.Attack(); // what a shot on its layer does
        Frames(2);
        Assert.False(attacker.Object);
        Assert.Equal(100f, Player.hitPoints);
        // Expects damage falling evenly from 200 at the centre to nothing at 7 m. At 2 m that
        // leaves about 157; the bounds, for 1.5 m and 2.5 m, are about 143 and 171.
        Assert.InRange(near.Zombie_power, 300f - 200f * (1f - 1.5f / 7f), 300f - 200f * (1f - 2.5f / 7f));
        Assert.Equal(300f, far.Zombie_power);
        RunFor(3f);
        Assert.False(PlayerPref.IsGameOver);
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf);
    }

    [Fact]
    public void A_suicide_attacker_runs_at_the_player_with_its_agent()
    {
        Start(1, player: true);
        var attacker = Attacker(new Vector3(0f, 0f, 15f));
        attacker.Object.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 30f; });
        // Fifteen metres at 4 m/s take under four seconds, so six are enough to arrive.
        RunFor(6f);
        Assert.True(attacker.isDead);
        Assert.True(PlayerPref.IsGameOver);
    }

    /// <summary>
    /// Returns a fresh list, leaving out objects already being destroyed, so a count taken straight
    /// after Destroy doesn't include them.
    /// </summary>
    private List<SceneObject> FindNamed(string name)
    {
        var found = new List<SceneObject>();
        Engine.Objects.ForEach(ref found, (ref List<SceneObject> list, SceneObject o) =>
        {
            if (o.Name == name && !o.IsDestroying) list.Add(o);
        });
        return found;
    }
}
