/*
 * Checks the particle emitter by driving it in simulated time and reading its particles back.
 * Tests start from the Emitter helper, which gives a silent emitter with a fixed seed, no speed
 * and a 100 s lifetime, and then change the settings they are about. Particles come out through
 * Emit at once, or through Play and the passing of time by rate and bursts. Because nothing moves
 * or dies unless a test asks for it, counts and positions can be stated exactly or within a
 * frame's error.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class ParticleEmitterTests : EngineTest
{
    /// <summary>An emitter that only lets out what it is told to, with long-lived particles.</summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? configure = null, string name = "emitter")
    {
        return new SceneObject(name).AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.Seed = 5;
            e.StartLifetime = 100f;
            e.StartSpeed = 0f;
            // Runs last, so a test's own settings win over the defaults above.
            configure?.Invoke(e);
        });
    }

    [Theory]
    [InlineData(1000, 10, 10)]
    [InlineData(1000, 0, 0)]
    [InlineData(40, 100, 40)]
    [InlineData(0, 5, 0)]
    public void Emit_lets_out_that_many_at_once_up_to_the_cap(int max, int emit, int expected)
    {
        var e = Emitter(e => e.MaxParticles = max);
        e.Emit(emit);
        Assert.Equal(expected, e.ParticleCount);
        // The emitter is not playing and its particles live 100 s, so further frames must neither
        // add nor remove any.
        Frames(3);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Emitting_at_the_cap_lets_out_only_what_fits_and_a_negative_count_is_refused()
    {
        var e = Emitter(e => e.MaxParticles = 25);
        e.Emit(20);
        e.Emit(20);
        Assert.Equal(25, e.ParticleCount);
        // Emptied first, so that a count of zero afterwards shows the negative request let nothing
        // out.
        e.Clear();
        e.Emit(-3);
        Assert.Equal(0, e.ParticleCount);
        Assert.Contains(Logged, l => l.Contains("cannot emit -3"));
    }

    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(20f, 2.5f, 50)]
    [InlineData(7.5f, 2f, 15)]
    [InlineData(0f, 3f, 0)]
    public void A_playing_emitter_lets_out_its_rate_per_second(float rate, float seconds, int expected)
    {
        var e = Emitter(e =>
        {
            e.EmissionRate = rate;
            e.Duration = 100f;
        });
        e.Play();
        RunFor(seconds);
        // One short is allowed, as the last particle may not be quite due when the final frame
        // ends: 7.5 per second for 2 s may give 14 or 15.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Bursts_come_at_their_time_in_every_cycle_and_a_cycle_that_does_not_loop_ends()
    {
        var looping = Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.Duration = 1f;
            // Listed out of time order on purpose of the check: the burst at 0 must still come
            // first, as the count of 10 after one frame shows.
            e.Bursts = new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 10) };
        }, "looping");
        var once = Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.Duration = 1f;
            e.Looping = false;
            e.Bursts = new[] { new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 3) };
        }, "once");
        looping.Play();
        once.Play();

        Frames(1);
        Assert.Equal(10, looping.ParticleCount);
        RunFor(0.6f);
        Assert.Equal(13, looping.ParticleCount);
        RunFor(1.6f);   // bursts at 1.0, 1.5, 2.0 more
        // 13 so far, then 10 at 1.0 s, 3 at 1.5 s and 10 at 2.0 s make 36; none has died, as they
        // live 100 s.
        Assert.Equal(36, looping.ParticleCount);

        // One cycle of 10 + 3 and no more. Emission has ended, but the emitter counts as alive
        // while its particles last.
        Assert.Equal(13, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_over_and_the_emitter_is_then_dead()
    {
        var e = Emitter(e => e.StartLifetime = 1f);
        e.Emit(12);
        RunFor(0.9f);
        Assert.Equal(12, e.ParticleCount);
        // After 0.9 s of a 1 s life about 0.1 s is left; the margin takes up the rounding to whole
        // frames.
        Assert.All(e.Particles.ToArray(), p => Assert.InRange(p.RemainingLifetime, 0.05f, 0.15f));
        RunFor(0.2f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Lifetimes_are_drawn_within_their_range_and_the_newest_particle_stays_last()
    {
        var e = Emitter(e => e.StartLifetime = new FloatRange(0.5f, 2f));
        e.Emit(200);
        Assert.All(e.Particles.ToArray(), p => Assert.InRange(p.StartLifetime, 0.5f, 2f));
        RunFor(1f);
        int survivors = e.ParticleCount;
        // Some must have died and some must be left, or the check on order below would not cover a
        // set with particles removed from it.
        Assert.InRange(survivors, 1, 199);

        // The size of 7 marks the new particle, so it can be recognised in the last place after
        // the deaths.
        e.StartLifetime = 50f;
        e.StartSize = 7f;
        e.Emit(1);
        Span<Particle> buffer = stackalloc Particle[256];
        int n = e.GetParticles(buffer);
        Assert.Equal(survivors + 1, n);
        Assert.Equal(7f, buffer[n - 1].StartSize);
    }

    /// <summary>
    /// Start speed is zero, so a shift can only come from moving the emitter by 5 along X.
    /// WorldPosition brings both spaces to world coordinates before they are compared.
    /// </summary>
    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_particles_stay_put_when_the_emitter_moves_and_local_ones_go_with_it(SimulationSpace space, float expectedShift)
    {
        var e = Emitter(e => e.SimulationSpace = space);
        e.Emit(8);
        Frames(1);
        var before = e.Particles.ToArray().Select(p => e.WorldPosition(p)).ToArray();
        e.Placement.Position = new Vector3(5f, 0f, 0f);
        Frames(2);
        var after = e.Particles.ToArray().Select(p => e.WorldPosition(p)).ToArray();
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(expectedShift, after[i].X - before[i].X, 3);
            Assert.Equal(before[i].Y, after[i].Y, 3);
        }
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Gravity_pulls_down_the_world_even_for_a_turned_emitter_in_local_space(SimulationSpace space)
    {
        var e = Emitter(e =>
        {
            e.SimulationSpace = space;
            e.GravityModifier = 1f;
        });
        // Turned a quarter about Z, the emitter's own down points sideways in the world, so
        // gravity applied along its local axis would show up in X.
        e.Placement.EulerAngles = new Vector3(0f, 0f, 90f);
        e.Emit(1);
        RunFor(1f);
        var p = e.Particles[0];
        // In local space the velocity is stored along the emitter's axes and has to be turned into
        // the world before it is compared.
        var worldVelocity = space == SimulationSpace.World ? p.Velocity : e.Placement.TransformDirection(p.Velocity);
        Assert.Equal(0f, worldVelocity.X, 2);
        Assert.Equal(-9.81f, worldVelocity.Y, 1);
    }

    [Fact]
    public void Particles_read_out_and_written_back_come_round_unchanged_and_rewritten_ones_move_as_set()
    {
        var e = Emitter(e =>
        {
            e.SimulationSpace = SimulationSpace.World;
            e.StartSpeed = new FloatRange(1f, 3f);
            e.StartSize = new FloatRange(0.1f, 0.5f);
            e.StartColour = new ColourRange(Colour.Red, Colour.Blue);
        });
        e.Emit(30);
        var buffer = new Particle[256];
        int n = e.GetParticles(buffer);
        Assert.Equal(30, n);

        e.SetParticles(buffer.AsSpan(0, n));
        // The ranges for speed, size and colour make the particles differ, so a mixed-up order or
        // a lost field would show here.
        Assert.Equal(buffer.AsSpan(0, n).ToArray(), e.Particles.ToArray());

        // The way impact effects turn their newest particles along the surface.
        for (int i = 0; i < n; i++) buffer[i].Velocity = Vector3.UnitY * 2f;
        e.SetParticles(buffer.AsSpan(0, n));
        var before = e.Particles[29].Position;
        RunFor(0.5f);
        // 2 m/s upwards for 0.5 s is a rise of 1 m, while X stays put because the old velocity was
        // replaced.
        Assert.Equal(before.Y + 1f, e.Particles[29].Position.Y, 2);
        Assert.Equal(before.X, e.Particles[29].Position.X, 4);
    }

    [Fact]
    public void Setting_more_particles_than_the_cap_keeps_the_first_ones_and_says_so()
    {
        var e = Emitter(e => e.MaxParticles = 10);
        var many = new Particle[15];
        // The size holds the index, so finding 9 in the last kept place shows that the first ten
        // stayed, in order.
        for (int i = 0; i < many.Length; i++) many[i] = new Particle { StartLifetime = 5f, RemainingLifetime = 5f, StartSize = i };
        e.SetParticles(many);
        Assert.Equal(10, e.ParticleCount);
        Assert.Equal(9f, e.Particles[9].StartSize);
        Assert.Contains(Logged, l => l.Contains("15 particles set, only 10 kept"));
    }

    [Fact]
    public void Colour_and_size_over_the_lifetime_follow_the_particles_age()
    {
        var e = Emitter(e =>
        {
            e.StartLifetime = 2f;
            e.StartSize = 2f;
            e.StartColour = new Colour(1f, 0.5f, 0.5f, 1f);
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
            e.SizeOverLifetime = LinearCurve.FromTo(1f, 3f);
        });
        e.Emit(1);
        RunFor(1f);
        var p = e.Particles[0];
        // At 1 s of 2 s the gradient's alpha is 0.5 and the curve stands at 2. Both multiply the
        // start values: alpha 1 * 0.5, green 0.5 * 1, size 2 * 2 = 4.
        Assert.Equal(0.5f, p.NormalisedAge, 2);
        Assert.Equal(0.5f, e.ColourOf(p).A, 2);
        Assert.Equal(0.5f, e.ColourOf(p).G, 2);
        Assert.Equal(4f, e.SizeOf(p), 1);
    }

    [Fact]
    public void Shapes_send_particles_the_way_they_should()
    {
        var cone = Emitter(e =>
        {
            e.StartSpeed = 1f;
            e.ShapeAngle = 20f;
            e.ShapeRadius = 0f;
            e.SimulationSpace = SimulationSpace.World;
        }, "cone");
        cone.Placement.EulerAngles = new Vector3(-90f, 0f, 0f);   // forward turned to point up
        cone.Emit(100);
        // ShapeAngle is measured from the axis to the cone's side, so a direction within 20
        // degrees of up has a dot product of at least cos 20, about 0.94.
        float cos20 = MathF.Cos(20f * MathX.Deg2Rad);
        Assert.All(cone.Particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= cos20 - 1e-4f));

        var sphere = Emitter(e =>
        {
            e.StartSpeed = 1f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.5f;
        }, "sphere");
        sphere.Emit(100);
        var directions = sphere.Particles.ToArray();
        Assert.All(directions, p => Assert.True(p.Position.Length() <= 0.5f + 1e-4f));
        // Particles going both down and up show that the whole sphere is used, not one half.
        Assert.Contains(directions, p => p.Velocity.Y < -0.5f);
        Assert.Contains(directions, p => p.Velocity.Y > 0.5f);

        var box = Emitter(e =>
        {
            e.Shape = EmitterShape.Box;
            e.ShapeBox = new Vector3(2f, 4f, 6f);
        }, "box");
        box.Emit(100);
        // ShapeBox gives full side lengths, so 2, 4 and 6 allow 1, 2 and 3 either way from the
        // centre.
        Assert.All(box.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // The names differ while the seed is the same, so the random draws must depend on the seed
        // and not on the object.
        ParticleEmitter Make(string name) => Emitter(e =>
        {
            e.StartSpeed = new FloatRange(1f, 5f);
            e.StartSize = new FloatRange(0.1f, 1f);
            e.Seed = 42;
        }, name);
        var a = Make("a");
        var b = Make("b");
        a.Emit(20);
        b.Emit(20);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void A_switched_off_emitter_holds_its_particles_still_and_goes_on_when_switched_back()
    {
        var e = Emitter(e =>
        {
            e.StartLifetime = 1f;
            e.StartSpeed = 1f;
        });
        e.Emit(5);
        e.Object.SetActive(false);
        // Twice the particles' lifetime passes while the object is off; all five remaining shows
        // that their age stood still too.
        RunFor(2f);
        Assert.Equal(5, e.ParticleCount);
        e.Object.SetActive(true);
        RunFor(1.1f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Settings_that_are_not_numbers_or_are_negative_are_refused_with_a_log_line()
    {
        var e = Emitter(e => e.EmissionRate = 12f);
        e.EmissionRate = float.NaN;
        e.EmissionRate = -1f;
        e.StartLifetime = new FloatRange(-1f, 2f);
        e.MaxParticles = -5;
        // A refused value leaves the former one in place: 12 from this test, 100 from the helper,
        // and 1000, the default that neither of them sets.
        Assert.Equal(12f, e.EmissionRate);
        Assert.Equal(new FloatRange(100f), e.StartLifetime);
        Assert.Equal(1000, e.MaxParticles);
        // Four refused settings, one warning for each, naming the emitter's object.
        Assert.Equal(4, Logged.Count(l => l.StartsWith("Warn") && l.Contains("'emitter'")));
    }
}
