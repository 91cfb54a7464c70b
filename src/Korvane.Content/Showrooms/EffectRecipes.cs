using System.Numerics;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// The emitters, lights and targets the effects yard and the gallery share, set up the way they
/// look in the game. The hit and muzzle emitters wait for <see cref="ParticleEmitter.Emit"/>; their
/// <see cref="ParticleEmitter.EmissionRate"/> is the size of one puff.
/// </summary>
public static class EffectRecipes
{
    /// <summary>Lets out one puff of a waiting emitter: its emission rate's worth of particles at once.</summary>
    public static void Puff(this ParticleEmitter e) => e.Emit((int)MathF.Round(e.EmissionRate));

    /// <summary>Makes an emitter's particles <paramref name="factor"/> times the size, for effects seen from afar.</summary>
    public static ParticleEmitter Enlarged(this ParticleEmitter e, float factor)
    {
        var size = e.StartSize;
        e.StartSize = new FloatRange(size.Min * factor, size.Max * factor);
        e.LengthScale *= factor;
        return e;
    }

    /// <summary>A spray of short bright streaks out of the muzzle, on the muzzle itself so it follows the gun.</summary>
    public static ParticleEmitter MuzzleFlash(SceneObject muzzle) => muzzle.AddComponent<ParticleEmitter>(e =>
    {
        e.Seed = 21;
        e.PlayOnWake = false;
        e.EmissionRate = 7f;
        e.StartLifetime = new FloatRange(0.03f, 0.06f);
        e.StartSpeed = new FloatRange(1f, 4f);
        e.StartSize = new FloatRange(0.02f, 0.05f);
        e.StartColour = new ColourRange(new Colour(1f, 0.92f, 0.6f, 0.8f), new Colour(1f, 0.6f, 0.2f, 0.7f));
        e.ShapeAngle = 22f;
        e.ShapeRadius = 0.005f;
        e.Blend = EffectBlend.Additive;
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 0.025f;
        e.MaxParticles = 40;
    });

    /// <summary>A warm point light just ahead of the muzzle, dark until a shot lights it.</summary>
    public static Light MuzzleLight(SceneObject muzzle, float range = 8f)
    {
        var o = new SceneObject("Muzzle Light", muzzle);
        o.Placement.LocalPosition = new Vector3(0f, 0.05f, 0.1f);
        return o.AddComponent<Light>(l =>
        {
            l.Colour = Colour.FromHex("#FFC070");
            l.Intensity = 0f;
            l.Range = range;
        });
    }

    /// <summary>A thin grey puff left in the world where the muzzle was.</summary>
    public static ParticleEmitter MuzzleSmoke() => new SceneObject("Muzzle Smoke").AddComponent<ParticleEmitter>(e =>
    {
        e.Seed = 22;
        e.PlayOnWake = false;
        e.EmissionRate = 3f;
        e.StartLifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.1f, 0.4f);
        e.StartSize = new FloatRange(0.04f, 0.07f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.StartColour = new Colour(0.7f, 0.7f, 0.72f, 0.2f);
        e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
        e.SizeOverLifetime = LinearCurve.FromTo(1f, 2.5f);
        e.GravityModifier = -0.03f;
        e.Drag = 0.8f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.02f;
        e.SimulationSpace = SimulationSpace.World;
        e.MaxParticles = 40;
    });

    /// <summary>Hot streaks that fly off a metal hit and fall.</summary>
    public static ParticleEmitter Sparks() => new SceneObject("Sparks").AddComponent<ParticleEmitter>(e =>
    {
        e.Seed = 23;
        e.PlayOnWake = false;
        e.EmissionRate = 14f;
        e.StartLifetime = new FloatRange(0.25f, 0.6f);
        e.StartSpeed = new FloatRange(2.5f, 7f);
        e.StartSize = new FloatRange(0.02f, 0.04f);
        e.StartColour = new ColourRange(Colour.FromHex("#FFF1B0"), Colour.FromHex("#FF9A2E"));
        e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 0.5f, 0.2f, 0f));
        e.GravityModifier = 1f;
        e.ShapeAngle = 45f;
        e.ShapeRadius = 0.02f;
        e.SimulationSpace = SimulationSpace.World;
        e.Blend = EffectBlend.Additive;
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 0.03f;
        e.Texture = EffectTexture.Streak;
        e.MaxParticles = 200;
    });

    /// <summary>Dark red drops out of a body hit.</summary>
    public static ParticleEmitter Blood() => new SceneObject("Blood").AddComponent<ParticleEmitter>(e =>
    {
        e.Seed = 24;
        e.PlayOnWake = false;
        e.EmissionRate = 18f;
        e.StartLifetime = new FloatRange(0.4f, 0.8f);
        e.StartSpeed = new FloatRange(0.8f, 3f);
        e.StartSize = new FloatRange(0.05f, 0.13f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.StartColour = new ColourRange(Colour.FromHex("#8E0F0A"), Colour.FromHex("#C0241A"));
        e.ColourOverLifetime = new ColourGradient((0f, Colour.White), (0.7f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
        e.GravityModifier = 1.1f;
        e.ShapeAngle = 35f;
        e.ShapeRadius = 0.04f;
        e.SimulationSpace = SimulationSpace.World;
        e.MaxParticles = 200;
    });

    /// <summary>A slow brown cloud kicked up where a shot or a blast meets the ground.</summary>
    public static ParticleEmitter Dust(string name = "Dust", int puff = 8, float size = 0.25f) =>
        new SceneObject(name).AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 25;
            e.PlayOnWake = false;
            e.EmissionRate = puff;
            e.StartLifetime = new FloatRange(0.8f, 1.6f);
            e.StartSpeed = new FloatRange(0.4f, 1.4f);
            e.StartSize = new FloatRange(size * 0.6f, size);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-40f, 40f);
            e.StartColour = new ColourRange(new Colour(0.55f, 0.48f, 0.38f, 0.55f), new Colour(0.66f, 0.6f, 0.5f, 0.45f));
            e.ColourOverLifetime = new ColourGradient((0f, Colour.White), (0.5f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(0.7f, 2.2f);
            e.GravityModifier = 0.15f;
            e.Drag = 1.6f;
            e.ShapeAngle = 60f;
            e.ShapeRadius = 0.05f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 60;
        });

    /// <summary>
    /// A rusty barrel standing on the ground at <paramref name="at"/> (in the world) with flames
    /// ("Fire", with a flickering light when <paramref name="lit"/>) and a column of smoke ("Smoke") over it.
    /// </summary>
    public static (SceneObject Fire, ParticleEmitter Smoke) BurningBarrel(Vector3 at, SceneObject? parent = null, bool lit = true)
    {
        var barrel = new SceneObject("Burning Barrel", parent);
        barrel.Placement.Position = at + new Vector3(0f, 0.55f, 0f);
        barrel.Placement.LocalScale = new Vector3(0.62f, 0.55f, 0.62f);
        barrel.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Cylinder; r.Material = new Material("Rust", Colour.FromHex("#5C3A28")); });

        var fire = new SceneObject("Fire", parent);
        fire.Placement.Position = at + new Vector3(0f, 1.1f, 0f);
        fire.Placement.EulerAngles = new Vector3(-90f, 0f, 0f);
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 11;
            e.EmissionRate = 45f;
            e.StartLifetime = new FloatRange(0.35f, 0.7f);
            e.StartSpeed = new FloatRange(0.6f, 1.6f);
            e.StartSize = new FloatRange(0.25f, 0.5f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFB347"), Colour.FromHex("#FF6A1F"));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.15f, Colour.White), (1f, new Colour(0.8f, 0.2f, 0.1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(1f, 0.4f);
            e.ShapeAngle = 12f;
            e.ShapeRadius = 0.22f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.MaxParticles = 80;
        });
        if (lit)
        {
            fire.AddComponent<Light>(l =>
            {
                l.Colour = Colour.FromHex("#FF8A3D");
                l.Intensity = 1.4f;
                l.Range = 7f;
            });
            fire.AddComponent<LightFlicker>(f =>
            {
                f.Base = 1.3f;
                f.Depth = 0.4f;
            });
        }

        var smoke = new SceneObject("Smoke", parent);
        smoke.Placement.Position = at + new Vector3(0f, 1.5f, 0f);
        smoke.Placement.EulerAngles = new Vector3(-90f, 0f, 0f);
        return (fire, smoke.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 12;
            e.EmissionRate = 9f;
            e.StartLifetime = new FloatRange(3f, 4.5f);
            e.StartSpeed = new FloatRange(0.5f, 1f);
            e.StartSize = new FloatRange(0.5f, 0.8f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-25f, 25f);
            e.StartColour = new ColourRange(new Colour(0.3f, 0.3f, 0.32f, 0.75f), new Colour(0.42f, 0.41f, 0.4f, 0.6f));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.15f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(0.6f, 2.6f);
            e.GravityModifier = -0.02f;
            e.Drag = 0.15f;
            e.ShapeAngle = 10f;
            e.ShapeRadius = 0.2f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 60;
        }));
    }

    /// <summary>
    /// A steel plate ("Steel Plate", tagged "Metal") on a leg, the stand's foot at <paramref name="at"/>
    /// turned <paramref name="yaw"/> degrees (both in the world), <paramref name="size"/> metres square
    /// with its middle <paramref name="height"/> over the foot; its face to shoot at is its −z side.
    /// Returns the plate.
    /// </summary>
    public static SceneObject SteelPlate(Vector3 at, float yaw = 0f, SceneObject? parent = null, float height = 1.65f, float size = 1.3f)
    {
        var stand = new SceneObject("Target Stand", parent);
        stand.Placement.Position = at;
        stand.Placement.EulerAngles = new Vector3(0f, yaw, 0f);
        var steel = new Material("Steel", Colour.FromHex("#8E959C"));
        var legs = new Material("Stand", Colour.FromHex("#4B4F55"));
        var leg = new SceneObject("Leg", stand);
        // Up into the plate's lower part.
        float legHalf = MathF.Max(0.1f, height - size / 2f + 0.2f) / 2f;
        leg.Placement.LocalPosition = new Vector3(0f, legHalf, 0.05f);
        leg.Placement.LocalScale = new Vector3(0.08f, legHalf, 0.08f);
        leg.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Cylinder; r.Material = legs; });
        var plate = new SceneObject("Steel Plate", stand) { Tag = "Metal" };
        plate.Placement.LocalPosition = new Vector3(0f, height, 0f);
        plate.Placement.LocalScale = new Vector3(size, size, 0.06f);
        plate.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = steel; });
        return plate;
    }

    /// <summary>A boxy training dummy ("Dummy", tagged "Flesh") standing at <paramref name="at"/>, its front (+z) turned <paramref name="yaw"/> degrees, both in the world.</summary>
    public static SceneObject Dummy(Vector3 at, float yaw = 0f, SceneObject? parent = null)
    {
        var dummy = new SceneObject("Dummy", parent) { Tag = "Flesh" };
        dummy.Placement.Position = at;
        dummy.Placement.EulerAngles = new Vector3(0f, yaw, 0f);
        var skin = new Material("Dummy Skin", Colour.FromHex("#8DB36F"));
        var cloth = new Material("Dummy Cloth", Colour.FromHex("#6A5488"));
        Part(dummy, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.3f), cloth);
        Part(dummy, "Body", new Vector3(0f, 1.25f, 0f), new Vector3(0.6f, 0.7f, 0.35f), cloth);
        Part(dummy, "Head", new Vector3(0f, 1.8f, 0f), new Vector3(0.32f, 0.34f, 0.32f), skin);
        Part(dummy, "Left Arm", new Vector3(-0.4f, 1.3f, 0.25f), new Vector3(0.16f, 0.16f, 0.6f), skin);
        Part(dummy, "Right Arm", new Vector3(0.4f, 1.3f, 0.25f), new Vector3(0.16f, 0.16f, 0.6f), skin);
        return dummy;
    }

    private static void Part(SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent) { Tag = "Flesh" };
        o.Placement.LocalPosition = at;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = material; });
    }
}
