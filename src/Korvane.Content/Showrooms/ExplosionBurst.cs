using System.Numerics;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Now and then a blast at its object's place on the ground: a fireball, hot debris, a ring of
/// dust along the ground and a column of smoke, a flash of light that dies away, and a scorch
/// mark that fades.
/// </summary>
public sealed class ExplosionBurst : Component
{
    /// <summary>Seconds from one blast to the next.</summary>
    public float Period = 6f;

    /// <summary>Scene time of the first blast.</summary>
    public float FirstAt = 2f;

    public float FlashIntensity = 4f;

    /// <summary>Reach of the flash, metres (set before the emitters are built).</summary>
    public float FlashRange = 9f;

    public MarkStyle Scorch = new(new Colour(0.07f, 0.06f, 0.05f, 0.85f), 1.6f, 2.5f, 3f, EffectTexture.SoftDot);

    /// <summary>What the scorch mark is put on; none: it lies in the world where the blast was.</summary>
    public SceneObject? Ground;

    private ParticleEmitter fireball = null!, debris = null!, smoke = null!, dust = null!;
    private Light flash = null!;
    private readonly RandomSource random = new(31);
    private float next;

    public int Blasts { get; private set; }

    /// <summary>The blast's emitters and light, under its object (called once by the scene builder).</summary>
    public void BuildEmitters()
    {
        fireball = Upward("Fireball", 0.3f).AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 32;
            e.PlayOnWake = false;
            e.EmissionRate = 24f;
            e.ShapeAngle = 65f;
            e.ShapeRadius = 0.35f;
            e.StartLifetime = new FloatRange(0.45f, 0.9f);
            e.StartSpeed = new FloatRange(1.5f, 5f);
            e.StartSize = new FloatRange(0.6f, 1.1f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-90f, 90f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFE08A"), Colour.FromHex("#FF7A22"));
            e.ColourOverLifetime = new ColourGradient((0f, Colour.White), (0.35f, new Colour(1f, 0.7f, 0.4f, 0.9f)), (1f, new Colour(0.6f, 0.15f, 0.05f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(0.7f, 1.8f);
            e.GravityModifier = -0.3f;
            e.Drag = 2.5f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.MaxParticles = 30;
        });
        debris = Upward("Debris", 0.2f).AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 33;
            e.PlayOnWake = false;
            e.EmissionRate = 26f;
            e.ShapeAngle = 55f;
            e.ShapeRadius = 0.2f;
            e.StartLifetime = new FloatRange(0.6f, 1.2f);
            e.StartSpeed = new FloatRange(4f, 8.5f);
            e.StartSize = new FloatRange(0.03f, 0.06f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFF1B0"), Colour.FromHex("#FF8A2E"));
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 0.4f, 0.15f, 0f));
            e.GravityModifier = 1f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.RenderMode = ParticleRenderMode.Stretched;
            e.LengthScale = 0.035f;
            e.Texture = EffectTexture.Streak;
            e.MaxParticles = 40;
        });
        smoke = Upward("Blast Smoke", 0.5f).AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 34;
            e.PlayOnWake = false;
            e.EmissionRate = 6f;
            e.ShapeAngle = 30f;
            e.ShapeRadius = 0.35f;
            e.StartLifetime = new FloatRange(2.2f, 3.4f);
            e.StartSpeed = new FloatRange(1f, 2.2f);
            e.StartSize = new FloatRange(0.5f, 0.8f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-30f, 30f);
            e.StartColour = new ColourRange(new Colour(0.38f, 0.37f, 0.36f, 0.65f), new Colour(0.52f, 0.5f, 0.48f, 0.55f));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.12f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(0.7f, 2.2f);
            e.GravityModifier = -0.04f;
            e.Drag = 0.9f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 12;
        });
        dust = EffectRecipes.Dust("Blast Dust", puff: 10, size: 0.45f);
        dust.Object.SetParent(Object, keepWorld: false);
        dust.Placement.LocalPosition = new Vector3(0f, 0.1f, 0f);
        dust.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        dust.Seed = 35;
        // Nearly flat, so the cloud rolls out along the ground.
        dust.ShapeAngle = 84f;
        dust.ShapeRadius = 0.4f;
        dust.StartSpeed = new FloatRange(2f, 4f);
        dust.Drag = 2.2f;

        var lightObject = new SceneObject("Blast Light", Object);
        lightObject.Placement.LocalPosition = new Vector3(0f, 0.9f, 0f);
        flash = lightObject.AddComponent<Light>(l =>
        {
            l.Colour = Colour.FromHex("#FFB060");
            l.Intensity = 0f;
            l.Range = FlashRange;
        });
    }

    /// <summary>Blows up now.</summary>
    public void Detonate()
    {
        Blasts++;
        fireball.Puff();
        debris.Puff();
        smoke.Puff();
        dust.Puff();
        flash.Intensity = FlashIntensity;
        var at = Placement.Position;
        MarkSystem.For(Object.Engine).Place(Ground, at, Vector3.UnitY, Scorch, random.Range(0f, 360f));
    }

    protected override void OnStart() => next = FirstAt;

    protected override void OnFrame()
    {
        // The flash is gone in about half a second.
        if (flash.Intensity > 0f)
            flash.Intensity = flash.Intensity < 0.05f ? 0f : flash.Intensity * MathF.Exp(-7f * Clock.Delta);
        if (Clock.SceneTime >= next)
        {
            next += Period;
            Detonate();
        }
    }

    /// <summary>A child pointing up at <paramref name="height"/> over the blast, for an emitter.</summary>
    private SceneObject Upward(string name, float height)
    {
        var o = new SceneObject(name, Object);
        o.Placement.LocalPosition = new Vector3(0f, height, 0f);
        o.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        return o;
    }
}
