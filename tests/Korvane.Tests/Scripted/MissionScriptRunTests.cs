/*
 * Drives real missions headless and steps into them from a per-frame callback: it kills enemies,
 * moves the player and samples state at chosen frames or phases. Play sets the bot's script, runs
 * the host, hands the callback a frame number and checks the exit code and log, so each test only
 * describes its scenario and asserts on the variables its callback filled. Kill sends damage
 * through the ordinary path, so the mission's own kill counting reacts. The launcher and script
 * are static and are restored in Dispose.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Scripted;

/// <summary>The farm's guards, sleepers and spawner, and the relay station's waves, in the real missions, headless.</summary>
public class MissionScriptRunTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;
    private readonly string? previousScript = MissionBot.Script;

    public MissionScriptRunTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        MissionBot.Script = previousScript;
        saved.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The callback gets frame numbers from 1, at 60 to the second of play. It runs inside the
    /// host, so its results may be asserted only after Play returns, and starting values such as -1
    /// or an empty array show whether it ever reached its step.
    /// </summary>
    private void Play(int mission, float seconds, Action<int> eachFrame, string script = "1:skip")
    {
        MissionBot.Script = script;
        int frame = 0;
        var host = new GameHost(new HostOptions { Headless = true, Frames = (int)(seconds * 60), Seed = 3, DataDir = DataDir, Mission = mission });
        Assert.Equal(GameHost.ExitOk, host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () => eachFrame(++frame))));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    /// <summary>
    /// Far more damage than needed, so one call is enough. The character must carry a
    /// CharacterDamage, or the call throws.
    /// </summary>
    private static void Kill(AI npc) =>
        npc.GetComponent<CharacterDamage>()!.ApplyDamage(1000f, Vector3.UnitZ, npc.Placement.Position, null, true, false, null, 0f);

    [Fact]
    public void The_factorys_suicide_attackers_shot_from_afar_burst_where_they_stand_and_the_mission_goes_on()
    {
        // The empty array doubles as the phase marker: while it is empty the callback prepares the
        // scene, and once it is filled the callback only observes.
        Suicide[] shot = [];
        ExplosiveObject[] charges = [];
        bool over = false;
        float shotAt = float.NaN, lowest = float.MaxValue, nearest = 0f;
        Play(1, 60f, frame =>
        {
            var vitals = Component.FindFirst<zenkplayer>();
            if (vitals is null) return;
            if (shot.Length == 0)
            {
                if (vitals.hitPoints < 50f) vitals.hitPoints = 100f;
                // Five zombies down bring the two attackers out into the yard.
                if (PlayerPref.KillEnemy < SetPieces.SuicideAfterKills)
                {
                    // One living zombie every half second, until the kill count reaches the number
                    // that brings the attackers out.
                    if (frame % 30 == 0 && Component.FindAll<AI>().FirstOrDefault(a => a.GetComponent<CharacterDamage>() is { hitPoints: > 0f }) is { } zombie) Kill(zombie);
                    return;
                }
                var attackers = Component.FindAll<Suicide>();
                if (attackers.Length < 2) return;
                // The player must be more than 15 m from both attackers before they are shot. If
                // not, he is moved to the loading bay and the callback returns, so the distances
                // are read again on a later frame.
                if (attackers.Any(a => a.playerDistance <= 15f))
                {
                    // One comes out in the yard's corner by the start: the player is at the back of the hall by then.
                    var bay = SceneObject.Find("GP_Manager")!.GetComponent<LevelZombieInfo>()!.ObLevel!.FindDescendant("LoadingBay")!;
                    vitals.Placement.Position = bay.Placement.Position + new Vector3(0f, 1.05f, 0f);
                    Korvane.Platform.Physics.Physics.SyncTransforms();
                    return;
                }
                // The zombies about are cleared first, as far as that leaves the mission unwon, so nothing else hurts the player.
                foreach (var ai in Component.FindAll<AI>().OrderBy(a => Vector3.Distance(a.Placement.Position, vitals.Placement.Position)))
                    if (PlayerPref.KillEnemy < PlayerPref.TotalEnemy - 2 && ai.GetComponent<CharacterDamage>() is { hitPoints: > 0f }) Kill(ai);
                vitals.hitPoints = 100f;
                nearest = attackers.Min(a => a.playerDistance);
                shotAt = Clock.SceneTime;
                shot = attackers;
                // Fetched before the attack, because the attackers are gone afterwards, and the
                // final check reads the detonated flag through these references.
                charges = attackers.Select(a => a.exp_obj!.GetComponent<ExplosiveObject>()!).ToArray();
                // The shots, as the hit dispatch delivers them on the attackers' layer.
                foreach (var attacker in attackers) attacker.Attack();
                return;
            }
            if (Clock.SceneTime > shotAt + 3f) return;
            over |= PlayerPref.IsGameOver;
            // Health is followed for only half a second after the shots, so that harm from other
            // causes later on isn't put down to the blasts. Game over is watched for three
            // seconds.
            if (Clock.SceneTime < shotAt + 0.5f) lowest = Math.Min(lowest, vitals.hitPoints);
        });
        // Must hold for the checks below to mean anything: Assert.All passes on an empty array,
        // and lowest would still be at its huge starting value if the shots were never made.
        Assert.Equal(2, shot.Length);
        Assert.All(shot, a => Assert.False(a, "the attacker is gone"));
        Assert.All(charges, c => Assert.True(c.detonated, "its charge went off"));
        Assert.False(over, "the mission goes on");
        Assert.True(lowest > 90f, $"the player, {nearest:0} m away, fell to {lowest:0}");
    }

    [Fact]
    public void The_farm_holds_its_fourteen_kills_and_the_guards_deaths_free_the_hostage()
    {
        int possible = 0;
        Hostage? hostage = null;
        Vector3 tiedAt = default;
        bool guardsLinked = false, guardsArmed = false;
        Play(4, 12f, frame =>
        {
            // Everything is done on this one frame, about 3.3 s in, which leaves over eight
            // seconds of the run for the hostage to move.
            if (frame != 200) return;
            var level = SceneObject.Find("GP_Manager")!.GetComponent<LevelZombieInfo>()!.ObLevel!;
            // Inactive enemies count too, as they can still be killed later; members of faction 1
            // don't.
            var hostiles = level.GetComponentsInChildren<AI>(includeInactive: true).Where(a => a.factionNum != 1).ToArray();
            // A spawner without limit counts as 99, enough by itself to meet the fourteen.
            int spawned = level.GetComponentsInChildren<EnemySpawner>(includeInactive: true).Sum(s => s.unlimitedSpawning ? 99 : s.NpcsToSpawn);
            possible = hostiles.Length + spawned;
            hostage = level.GetComponentInChildren<Hostage>();
            tiedAt = hostage!.Placement.Position;
            var guards = level.FindDescendant("HostageGuards")!.GetComponentsInChildren<AI>();
            guardsLinked = guards.Length == 2 && guards.All(g => g.GetComponent<CharacterDamage>()!.Hostage == hostage.Object);
            // The guards are armed men who shoot, not zombies.
            guardsArmed = guards.All(g => g.GetComponentInChildren<EnemyAttack>() is { isMeleeAttack: false });
            foreach (var guard in guards) Kill(guard);
        });
        Assert.True(possible >= 14, $"{possible} kills can be made");
        Assert.True(guardsLinked);
        Assert.True(guardsArmed);
        Assert.Equal(2, PlayerPref.KillEnemy);
        Assert.True(Vector3.Distance(tiedAt, hostage!.Placement.Position) > 3f, "the freed hostage runs for the safe spot");
    }

    [Fact]
    public void The_farms_sleeping_group_wakes_when_the_player_crosses_the_track_trigger()
    {
        int asleep = -1, awake = -1;
        Play(4, 6f, frame =>
        {
            var level = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>()?.ObLevel;
            if (level is null) return;
            var group = level.FindDescendant("SleepingGroup")!;
            // Asleep means inactive here: the search skips inactive objects, so the group counts 0
            // before the player is put in the trigger and 4 when it is counted again 150 frames,
            // or 2.5 s, later.
            if (frame == 150)
            {
                asleep = group.GetComponentsInChildren<AI>().Length;
                var player = SceneObject.Find("FPS Player")!;
                player.Placement.Position = new Vector3(0f, 1f, 5.5f); // on the track, in the trigger
                // The player was moved by writing his position, so physics is brought up to date
                // at once for the trigger to find him there.
                Korvane.Platform.Physics.Physics.SyncTransforms();
            }
            if (frame == 300) awake = group.GetComponentsInChildren<AI>().Length;
        });
        Assert.Equal(0, asleep);
        Assert.Equal(4, awake);
    }

    [Fact]
    public void The_relay_stations_waves_start_after_the_intro_and_send_their_zombies()
    {
        bool heldThroughIntro = true;
        int firstWave = 0, mostAlive = 0;
        Play(5, 40f, frame =>
        {
            var waves = Component.FindFirst<WaveManager>();
            // Checked ahead of the null test below, so a zombie spawned during the intro is caught
            // even when no wave manager is found.
            if (SceneObject.Find(AfterIntro.HudName) is null && Component.FindAll<AI>().Any(a => a.spawned)) heldThroughIntro = false;
            if (waves is null) return;
            // Keeps the size of the first released wave only; 0 means none has been released yet.
            if (waves.Released && firstWave == 0) firstWave = waves.NpcsToSpawn;
            mostAlive = Math.Max(mostAlive, Component.FindAll<AI>().Count(a => a.spawned));
        });
        Assert.True(heldThroughIntro);
        Assert.Equal(3, firstWave);
        Assert.InRange(mostAlive, 1, 3);
    }

    [Fact]
    public void The_relay_stations_waves_loop_each_cleared_one_marked_by_its_clip_and_a_second_of_bullet_time()
    {
        var released = new List<int>();
        var endings = new List<(bool Clip, bool BulletTime)>();
        int lastWave = 0;
        Play(5, 150f, frame =>
        {
            var waves = Component.FindFirst<WaveManager>();
            if (waves is null) return;
            // The player stands aside and stays alive; every zombie that comes is shot at once.
            var vitals = Component.FindFirst<zenkplayer>();
            if (vitals && vitals!.hitPoints < 50f) vitals.hitPoints = 100f;
            // A changed number means the previous wave has just ended, so the clip and the bullet
            // time must already be on in this same frame. The first change, from 0, is skipped
            // because no wave came before it.
            if (waves.waveNumber != lastWave && lastWave != 0)
                endings.Add((waves.asource!.IsPlaying && waves.asource.Clip == waves.waveEndFx, vitals!.bulletTimeActive));
            lastWave = waves.waveNumber;
            // Adds a number only when it differs from the last one added, so a wave lasting many
            // frames appears once, while wave 1 is added again after wave 3.
            if (waves.Released && (released.Count == 0 || released[^1] != waves.waveNumber)) released.Add(waves.waveNumber);
            foreach (var ai in Component.FindAll<AI>())
                if (ai.spawned && ai.GetComponent<CharacterDamage>() is { hitPoints: > 0f }) Kill(ai);
        });
        // Only the first five are compared, as the run may have time for more.
        Assert.Equal([1, 2, 3, 1, 2], released.Take(5));
        Assert.True(endings.Count >= 4, $"{endings.Count} waves ended");
        Assert.All(endings, e => Assert.Equal((true, true), e));
    }
}
