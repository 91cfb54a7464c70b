/*
 * Builds a small yard, a floor with a ring of crates and a pooled explosive charge at the centre,
 * and takes two figures from it. The timing figure calls the detonation directly and resets the
 * charge between rounds without running a frame. The allocation figure takes the whole path
 * instead: spawn, lethal damage, then engine frames until the charge is inactive again. Each
 * figure builds its own yard and disposes the engine when done.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;

namespace Korvane.Bench;

/// <summary>
/// One explosion among 20 loose crates: the blast's own cost (sphere query, a line-of-sight ray per
/// crate, damage and push), and the bytes a pooled charge allocates from being set off to being
/// back in its slot.
/// </summary>
public static class WorldFigures
{
    private const int Bodies = 20;

    /// <summary>
    /// Index of the charge's entry in the pool registry. BuildYard must add the sound entry first
    /// and the charge second for this to hold.
    /// </summary>
    private const int ChargeSlot = 1;

    /// <summary>
    /// Returns a running engine, which the caller must dispose, and a charge already taken out of
    /// its slot.
    /// </summary>
    private static (Engine Engine, ExplosiveObject Charge) BuildYard(bool pooled)
    {
        var engine = new Engine();
        // The samples are all zero, so the blast plays silence.
        var blastClip = new SoundClip("blast", new float[SoundMixer.SampleRate / 10]);
        var floor = new SceneObject("Floor");
        floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        for (int i = 0; i < Bodies; i++)
        {
            float angle = i * MathF.Tau / Bodies;
            // Distances cycle through 1.5, 2.5, 3.5 and 4.5 while the angle advances 18 degrees a
            // crate. Crate 5 has angle 90 degrees and distance 2.5, so it stands at about (0, 0.4,
            // 2.5).
            float distance = 1.5f + (i % 4);
            var crate = new SceneObject("Crate " + i);
            crate.Placement.Position = new Vector3(MathF.Cos(angle) * distance, 0.4f, MathF.Sin(angle) * distance);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            crate.AddComponent<RigidBody>(b => b.Mass = 4f);
            // Practically endless hit points keep the crates whole, so later blasts still meet all
            // twenty.
            crate.AddComponent<BreakableObject>(b => b.hitPoints = float.MaxValue);
        }
        var effects = new SceneObject("Effects").AddComponent<WeaponEffects>();
        effects.explosion = new SceneObject("Explosion");
        new SceneObject("Fire", effects.explosion).AddComponent<ParticleEmitter>(e => { e.PlayOnWake = false; e.EmissionRate = 60f; });

        SceneObject Charge()
        {
            var charge = new SceneObject("Charge");
            charge.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
            charge.AddComponent<SoundSource>(s => { s.PlayOnWake = false; s.Clip = blastClip; });
            charge.AddComponent<ExplosiveObject>(e =>
            {
                e.WeaponEffectsComponent = effects;
                e.objectPoolIndex = pooled ? ChargeSlot : 0;
            });
            return charge;
        }
        var pool = new SceneObject("Pool").AddComponent<ZenkObjectPool>(p =>
        {
            p.objRegistry.Add(new MultiDimensionalPool
            {
                slotTemplate = new Template("One-shot sound", () =>
                {
                    var o = new SceneObject("Temp audio");
                    var source = o.AddComponent<SoundSource>(s => s.PlayOnWake = false);
                    o.AddComponent<TempAudioTimer>(t => t.aSource = source);
                    return o;
                }),
                poolSize = 4,
            });
            p.objRegistry.Add(new MultiDimensionalPool { slotTemplate = new Template("Charge", Charge), poolSize = 2 });
        });
        engine.Frame(1f / 60f);
        var explosive = pool.SpawnPooledObj(ChargeSlot, new Vector3(0f, 0.5f, 0f), Quaternion.Identity)!.GetComponent<ExplosiveObject>()!;
        // Five more frames, about 83 ms of game time, pass before the charge is handed over.
        for (int i = 0; i < 5; i++) engine.Frame(1f / 60f);
        return (engine, explosive);
    }

    public static (double, string) BlastMicroseconds20Bodies()
    {
        var (engine, charge) = BuildYard(pooled: true);
        using (engine)
        {
            var samples = new List<double>();
            for (int round = 0; round < 400; round++)
            {
                long t0 = Stopwatch.GetTimestamp();
                charge.Detonation();
                // The clock is read before the reset, so putting the charge back in order is not
                // part of the sample.
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                charge.ResetExplosiveObject();
                // The first 50 rounds are warm-up and are dropped, which leaves 350 samples for
                // the median.
                if (round >= 50) samples.Add(us);
            }
            return (Figures.Median(samples), "us");
        }
    }

    public static (double, string) AllocatedBytesPerBlast()
    {
        var (engine, charge) = BuildYard(pooled: true);
        using (engine)
        {
            var pool = ZenkObjectPool.instance!;
            void Blast()
            {
                charge = pool.SpawnPooledObj(ChargeSlot, new Vector3(0f, 0.5f, 0f), Quaternion.Identity)!.GetComponent<ExplosiveObject>()!;
                // One point more than the charge's remaining hit points, so the damage is enough
                // to set it off whatever they are.
                charge.ApplyDamage(charge.hitPoints + 1f);
                // Allows up to 120 frames, two seconds of game time, for the charge to become
                // inactive, which is taken as its return to the slot. The engine's own allocations
                // in these frames count towards the figure.
                for (int f = 0; f < 120 && charge.Object.ActiveSelf; f++) engine.Frame(1f / 60f);
                if (charge.Object.ActiveSelf) throw new InvalidOperationException("the charge never went back to its slot");
            }
            // Ten uncounted blasts let one-time allocations happen before the counter is read.
            for (int i = 0; i < 10; i++) Blast();
            const int rounds = 50;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++) Blast();
            // The counter covers the calling thread only, so work done on other threads is not in
            // the figure.
            double perBlast = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)rounds;

            // The share of taking a copy out of its slot and putting it back, without a blast.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++)
            {
                var copy = pool.SpawnPooledObj(ChargeSlot, new Vector3(0f, 0.5f, 0f), Quaternion.Identity)!;
                pool.RecyclePooledObj(ChargeSlot, copy);
            }
            double outAndBack = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)rounds;
            // The spawn and recycle share is reported beside the total and is not subtracted from
            // it.
            return (perBlast, $"bytes ({outAndBack:0} of them taking the charge out of its slot and back)");
        }
    }
}
