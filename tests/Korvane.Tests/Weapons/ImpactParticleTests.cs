using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Weapons;

/// <summary>Sparks and chips off a hard surface fly out along its normal; what was already in the air keeps flying.</summary>
public class ImpactParticleTests : EngineTest
{
    [Theory]
    [InlineData(6f, 6)]
    [InlineData(2.5f, 3)] // a fractional rate turns the whole last particle too
    public void The_newest_particles_are_turned_along_the_normal_at_their_speeds(float rate, int turned)
    {
        var emitter = new SceneObject("Sparks").AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.Seed = 3;
            e.StartLifetime = 100f;
            e.StartSpeed = new FloatRange(2f, 4f);
            e.EmissionRate = rate;
        });
        var effects = new SceneObject("Effects").AddComponent<WeaponEffects>();
        emitter.Emit(20);
        var older = emitter.Particles.ToArray();
        var normal = Vector3.UnitX;

        effects.rotateParticle = true;
        effects.EmitRotatedParticle(emitter, normal);

        var now = emitter.Particles;
        int emitted = (int)MathF.Round(rate);
        Assert.Equal(20 + emitted, now.Length);
        for (int i = 0; i < now.Length - turned; i++)
            Assert.Equal(older[i].Velocity, now[i].Velocity); // already in the air: untouched
        for (int i = now.Length - turned; i < now.Length; i++)
        {
            var v = now[i].Velocity;
            Assert.Equal(0f, Vector3.Cross(v, normal).Length(), 4); // along the normal
            Assert.InRange(Vector3.Dot(v, normal), 0.1f * 4f - 1e-4f, 1.75f * 4f + 1e-4f); // from the speed range's top
        }
    }

    [Fact]
    public void The_newest_span_is_the_live_particles_tail_and_writes_go_through()
    {
        var emitter = new SceneObject("Dust").AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.StartLifetime = 100f;
            e.StartSpeed = 0f;
        });
        Assert.True(emitter.NewestParticles(4).IsEmpty);
        emitter.Emit(3);
        var tail = emitter.NewestParticles(5);
        Assert.Equal(3, tail.Length); // no more than live
        emitter.NewestParticles(1)[0].Velocity = Vector3.UnitY;
        Assert.Equal(Vector3.UnitY, emitter.Particles[2].Velocity);
        Assert.Equal(Vector3.Zero, emitter.Particles[1].Velocity);
    }
}
