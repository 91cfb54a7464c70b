using System.Collections;
using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>One wave: per spawner (by its place in the manager's list) how many come, how many at once, how often, and what.</summary>
public class MultiDimensionalInt
{
    public int[] NpcCounts = [];
    public int[] NpcLoads = [];
    public float[] NpcDelay = [];
    public Template?[] NpcTypes = [];
}

/// <summary>
/// Arena waves over a set of spawners. Each wave sets every spawner up from its row of the wave
/// table and holds them; after a warm-up count (counted only once 3 s have passed since the last
/// wave ended) the start sound plays and the spawners are let go. When as many of the wave's NPCs
/// have died as it sent, the end sound plays, the player gets a second of bullet time and the next
/// wave begins; after the last the waves start again from the first. A table entry a spawner has no
/// column for counts as none of that kind; a manager without waves does nothing. A wave that sends
/// nobody is only a pause: when its warm-up runs out the next wave is set up, quietly (no start or
/// end sound, no bullet time: nothing was fought).
/// </summary>
public class WaveManager : Component
{
    /// <summary>Seconds after a wave ends before the next one's warm-up starts counting.</summary>
    public const float RestSeconds = 3f;
    /// <summary>The routine ends this long after the spawners were let go.</summary>
    public const float ReleaseTail = 2.75f;
    public const float BulletTimeSeconds = 1f;

    public zenkplayer? FPSPlayerComponent;
    public List<EnemySpawner> NpcSpawners = new();
    public MultiDimensionalInt[] waves = [];
    public float warmupTime = 30f;
    public float startTime = -512f;
    public float countDown;
    public int NpcsToSpawn;
    public int killedNpcs;
    public int waveNumber;
    public SoundClip? waveStartFx, waveEndFx;
    public SoundSource? asource;
    public bool fxPlayed, fxPlayed2, lastWave;

    /// <summary>The spawners have been let go in the current wave.</summary>
    public bool Released { get; private set; }

    private Routine? running;

    protected override void OnStart()
    {
        var player = SceneObject.Find(AI_For_Zombie.PlayerName);
        FPSPlayerComponent = player ? player!.GetComponent<zenkplayer>() : null;
        asource = Object.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 0f;
            s.PlayOnWake = false;
        });
        foreach (var spawner in NpcSpawners)
            if (spawner) spawner.WaveManager = this;
        BeginWave();
    }

    /// <summary>Starts the next wave's routine (one at a time: a new one replaces any still running).</summary>
    public void BeginWave()
    {
        // A wave cleared before the last one's routine ended must not find its release already done.
        running?.Stop();
        fxPlayed = false;
        running = StartRoutine(StartWave());
    }

    /// <summary>One of the wave's NPCs died: the wave is over once as many have died as it sent.</summary>
    public void NpcKilled()
    {
        killedNpcs += 1;
        if (killedNpcs >= NpcsToSpawn) BeginWave();
    }

    public IEnumerator StartWave()
    {
        while (true)
        {
            SetUpNextWave();
            if (waves.Length == 0) yield break;
            while (true)
            {
                if (Clock.Time > startTime + RestSeconds) countDown -= Clock.Delta;
                if (countDown <= 0f && !fxPlayed)
                {
                    // Nobody comes in this wave, so nobody can clear it: go on to the next one.
                    if (NpcsToSpawn == 0)
                    {
                        fxPlayed2 = true;
                        break;
                    }
                    // The spawners go with the start sound, or without it when there is none.
                    foreach (var spawner in NpcSpawners)
                        if (spawner) spawner.pauseSpawning = false;
                    Released = true;
                    fxPlayed = true;
                    fxPlayed2 = false;
                    Play(waveStartFx);
                }
                if (countDown <= -ReleaseTail)
                {
                    fxPlayed = false;
                    yield break;
                }
                yield return null;
            }
            // Set up the next one from the next frame, so a table of empty waves never spins within a frame.
            yield return null;
        }
    }

    private void SetUpNextWave()
    {
        countDown = warmupTime;
        killedNpcs = 0;
        NpcsToSpawn = 0;
        Released = false;
        if (waves.Length == 0) return;

        if (waveNumber > waves.Length) waveNumber = 1;
        if (waveNumber < waves.Length) waveNumber += 1;
        else
        {
            lastWave = true;
            waveNumber = 1;
        }

        if (waveNumber > 1 || lastWave)
        {
            startTime = Clock.Time;
            if (waveEndFx is not null && !fxPlayed2)
            {
                Play(waveEndFx);
                if (FPSPlayerComponent) FPSPlayerComponent!.StartRoutine(FPSPlayerComponent.ActivateBulletTime(BulletTimeSeconds));
                fxPlayed2 = true;
            }
            lastWave = false;
        }

        var wave = waves[waveNumber - 1];
        for (int i = 0; i < NpcSpawners.Count; i++)
        {
            var spawner = NpcSpawners[i];
            if (!spawner) continue;
            if (wave is not null && i < wave.NpcTypes.Length && wave.NpcTypes[i] is { } type) spawner.NPCTemplate = type;
            int count = Entry(wave?.NpcCounts, i);
            spawner.NpcsToSpawn = count;
            spawner.maxActiveNpcs = Entry(wave?.NpcLoads, i);
            if (wave is not null && i < wave.NpcDelay.Length) spawner.spawnDelay = wave.NpcDelay[i];
            NpcsToSpawn += count;
            spawner.pauseSpawning = true;
            spawner.spawnedNpcAmt = 0;
            spawner.huntPlayer = true;
            spawner.unlimitedSpawning = false;
        }
    }

    private void Play(SoundClip? clip)
    {
        if (clip is null || !asource) return;
        asource!.Clip = clip;
        asource.Volume = 1f;
        asource.Loop = false;
        asource.Play();
    }

    private static int Entry(int[]? row, int i) => row is not null && i >= 0 && i < row.Length ? row[i] : 0;
}
