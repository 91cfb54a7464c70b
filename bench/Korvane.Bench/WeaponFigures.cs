using System.Diagnostics;
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;

namespace Korvane.Bench;

/// <summary>
/// The player's weapons in mission 1, started as the menu does with the M4 and the shotgun
/// chosen: the bytes a frame of held automatic fire allocates, the cost of one shotgun shot
/// (eight pellets traced and resolved), how far apart automatic shots land in the sound at an
/// uneven frame rate, and what a pooled mark and a one-shot sound cost to hand out.
/// </summary>
public static class WeaponFigures
{
    private const float Step = 1f / 60f;
    private const int M4 = 5, Shotgun = 4;

    internal sealed class Range : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly InputState Input = new();
        private readonly IDisposable store;
        public PlayerWeapons Rack = null!;

        /// <summary>Mission 1 with its level and enemies, or (<paramref name="bare"/>) the player alone before a wall.</summary>
        public Range(bool bare = false)
        {
            store = Prefs.Use(PreferenceStore.InMemory());
            Prefs.SetInt(PrefKeys.Primary, 3);
            Prefs.SetInt(PrefKeys.Secandary, 2);
            InputKit.Attach(Engine, Input);
            if (bare)
            {
                PlayerPref.primarygun = 3;
                PlayerPref.secondarygun = 2;
                PlayerPref.is_apply_chang = false;
                var floor = new SceneObject("Floor");
                floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<Korvane.Platform.Physics.BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
                var wall = new SceneObject("Wall");
                wall.Placement.Position = new Vector3(0f, 2f, 12f);
                wall.AddComponent<Korvane.Platform.Physics.BoxCollider>(c => c.Size = new Vector3(30f, 4f, 1f));
                using (Engine.Objects.BeginBuild()) PlayerRig.Build();
                Frames(10);
                Rack = Component.FindFirst<PlayerWeapons>()!;
                Frames(180);
                return;
            }
            GameScenes.Register(Engine.Scenes);
            if (!MissionLauncher.Launch(1)) throw new InvalidOperationException("mission 1 did not start");
            for (int frame = 0; frame < 600 && Rack is null; frame++)
            {
                Engine.Frame(Step);
                var level = SceneObject.Find("GP_Manager")?.GetComponent<LevelZombieInfo>();
                if (level?.ObLevel is null) continue;
                level.skipFlyCamera();
                Rack = Component.FindFirst<PlayerWeapons>()!;
            }
            if (Rack is null) throw new InvalidOperationException("mission 1 never became playable");
            Frames(180);
        }

        public void Frames(int n, float dt = Step)
        {
            for (int i = 0; i < n; i++) Engine.Frame(dt);
        }

        /// <summary>The weapon in <paramref name="slot"/> in hand, with a clip that never runs dry.</summary>
        public WeaponBehavior Hold(int slot)
        {
            Rack.StartRoutine(Rack.SelectWeapon(slot, false, false));
            Frames(90);
            var w = Rack.CurrentWeaponBehaviorComponent!;
            w.bulletsPerClip = w.bulletsLeft = 1_000_000;
            return w;
        }

        public bool Trigger { set => Input.MouseButtons[(int)MouseButton.Left] = value; }

        public void Dispose()
        {
            Engine.Dispose();
            store.Dispose();
        }
    }

    /// <summary>
    /// Bytes a frame of held automatic fire allocates beyond the same frames with the trigger up
    /// (the rest of the player's rig and the engine), at a wall, with marks, tracers and impact
    /// sounds.
    /// </summary>
    public static (double, string) AllocatedBytesPerFrameAutofire()
    {
        // Without a level's enemies, whose own allocations would hide the weapons'.
        using var range = new Range(bare: true);
        range.Hold(M4);
        const int frames = 600;
        double Measure(bool firing)
        {
            range.Trigger = firing;
            range.Frames(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            range.Frames(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }
        double idle = Measure(false);
        double firing = Measure(true);
        return (Math.Max(0, firing - idle), $"bytes (M4 on automatic at a wall: {firing:0} a frame firing, {idle:0} with the trigger up)");
    }

    public static (double, string) ShotgunShotMicroseconds()
    {
        using var range = new Range();
        var shotgun = range.Hold(Shotgun);
        for (int i = 0; i < 50; i++) shotgun.StartRoutine(shotgun.FireOneShot());
        var samples = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            const int shots = 200;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < shots; i++) shotgun.StartRoutine(shotgun.FireOneShot());
            samples.Add(clock.Elapsed.TotalMicroseconds / shots);
            range.Frames(1);
        }
        return (Figures.Median(samples), $"us (8 pellets, median of 5 runs)");
    }

    /// <summary>A sink that keeps the left channel, so shot onsets can be found in what was mixed.</summary>
    private sealed class Capture(SoundMixer mixer) : NullAudioSink(mixer)
    {
        public readonly List<float> Left = new();

        protected override void Consume(ReadOnlySpan<float> interleaved)
        {
            for (int i = 0; i < interleaved.Length; i += 2) Left.Add(interleaved[i]);
        }
    }

    public static (double, string) AutofireIntervalJitterMilliseconds()
    {
        using var range = new Range();
        var m4 = range.Hold(M4);
        var click = new float[2205];
        click[0] = 1f;
        m4.fireSnd = new SoundClip("click", click);
        var mixer = SoundMixer.Current;
        var capture = new Capture(mixer);
        mixer.UseSink(capture);
        var random = new RandomSource(7);
        range.Trigger = true;
        // Frames between 11 ms and 50 ms, as an uneven machine gives them.
        for (double t = 0; t < 4.0;)
        {
            float dt = random.Range(1f / 90f, 1f / 20f);
            range.Frames(1, dt);
            t += dt;
        }
        range.Trigger = false;
        range.Frames(30);
        var onsets = new List<int>();
        for (int i = 1; i < capture.Left.Count; i++)
            if (capture.Left[i] - capture.Left[i - 1] > 0.45f) onsets.Add(i);
        if (onsets.Count < 10) throw new InvalidOperationException($"only {onsets.Count} shots were heard");
        double interval = m4.fireRate * SoundMixer.SampleRate;
        double worst = 0;
        for (int k = 1; k < onsets.Count; k++) worst = Math.Max(worst, Math.Abs(onsets[k] - onsets[k - 1] - interval));
        mixer.UseSink(null);
        return (worst * 1000.0 / SoundMixer.SampleRate, $"ms (largest error of {onsets.Count - 1} intervals, frames of 11–50 ms)");
    }

    /// <summary>
    /// Bytes one hand-out costs: each frame a bullet mark is taken from the pool and given back and
    /// a one-shot sound is played through it, counted beyond the same frames without them.
    /// </summary>
    public static (double, string) PoolSpawnAllocatedBytes()
    {
        using var range = new Range(bare: true);
        var pool = ZenkObjectPool.instance!;
        var clip = new SoundClip("tick", new float[441]);
        const int slot = Content.Weapons.WeaponRack.HoleSlot;
        const int frames = 1200;
        double Measure(bool spawning)
        {
            for (int warm = 0; warm < 2; warm++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    if (spawning)
                    {
                        pool.RecyclePooledObj(slot, pool.SpawnPooledObj(slot, new Vector3(i % 7, 1f, 3f), Quaternion.Identity));
                        PlayAudioAtPos.PlayClipAt(clip, new Vector3(0f, 1f, i % 5), 1f);
                    }
                    range.Frames(1);
                }
                if (warm == 1) return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            }
            return 0;
        }
        double idle = Measure(false);
        double spawning = Measure(true);
        return (Math.Max(0, spawning - idle), $"bytes (a mark out and back and a one-shot sound each frame: {spawning:0} a frame, {idle:0} without)");
    }
}
