using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>
/// The world objects as a level designer places them: explosive barrels, breakable crates, mines,
/// loose boxes to carry, first-aid kits, icicles that drop. Each sounding object has its own
/// audio source. Pivots of objects that burst sit at their middle, where the blast comes from.
/// </summary>
public static class WorldProps
{
    public const float BarrelHeight = 0.9f, BarrelMass = 30f;
    public const float CrateBreakPoints = 150f;

    /// <summary>Everything a blast can reach: not the weapon in hand, the overlays, the water surface, the scope or what shots ignore.</summary>
    public static readonly int BlastMask = LayerMask.AllBut(8) & LayerMask.AllBut(14) & LayerMask.AllBut(18)
                                           & LayerMask.AllBut(22) & LayerMask.AllBut(24);

    private static readonly Colour Splinter = Colour.FromHex("#9C7443");

    /// <summary>
    /// A red fuel drum that bursts: a loose body on the world layer (shots and blasts reach it; the
    /// navigation bake leaves it out, agents walk round it as an obstacle), its model standing on
    /// <paramref name="foot"/>.
    /// </summary>
    public static ExplosiveObject ExplosiveBarrel(SceneObject parent, string name, Vector3 foot, float yaw = 0f)
    {
        var o = new SceneObject(name, parent) { Layer = LevelLayers.World, Tag = SurfaceTags.Metal };
        o.Placement.LocalPosition = foot + new Vector3(0f, BarrelHeight / 2f, 0f);
        o.Placement.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        Model(o, LevelProps.Barrel, new Vector3(0f, -BarrelHeight / 2f, 0f));
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, BarrelHeight, 0.6f));
        o.AddComponent<RigidBody>(b => { b.Mass = BarrelMass; b.AngularDrag = 0.5f; });
        o.AddComponent<NavObstacle>(n => { n.Shape = NavObstacleShape.Cylinder; n.Radius = 0.3f; n.Height = BarrelHeight; });
        Sound(o, "explosion", minDistance: 4f, maxDistance: 120f);
        return o.AddComponent<ExplosiveObject>(e => e.blastMask = BlastMask);
    }

    /// <summary>A crate that breaks into splinters; agents walk round it until it does.</summary>
    public static BreakableObject BreakableCrate(SceneObject crate)
    {
        crate.Layer = LevelLayers.Breakable;
        crate.Tag = SurfaceTags.Wood;
        crate.AddComponent<NavObstacle>(n => { n.Size = Vector3.One; n.Center = new Vector3(0f, 0.5f, 0f); });
        Sound(crate, "crate.break", minDistance: 2f, maxDistance: 60f);
        var splinters = new SceneObject("Splinters", crate);
        splinters.Placement.LocalPosition = new Vector3(0f, 0.5f, 0f);
        splinters.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.Looping = false;
            e.EmissionRate = 28f;
            e.StartLifetime = new FloatRange(0.6f, 1.2f);
            e.StartSpeed = new FloatRange(2f, 5.5f);
            e.StartSize = new FloatRange(0.06f, 0.16f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-360f, 360f);
            e.StartColour = new ColourRange(Splinter, ModelKit.Shade(Splinter, 0.7f));
            e.GravityModifier = 1f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.4f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 40;
        });
        return crate.AddComponent<BreakableObject>(b => b.hitPoints = CrateBreakPoints);
    }

    /// <summary>Arms a mine model: a box for shots and blasts, and a trigger child that a step sets off.</summary>
    public static MineExplosion ArmMine(SceneObject mine, float triggerRadius = 0.9f)
    {
        mine.Layer = LevelLayers.World;
        mine.Tag = SurfaceTags.Metal;
        // Dropped a little so it settles on the ground under it when it starts.
        mine.Placement.LocalPosition += new Vector3(0f, 0.3f, 0f);
        mine.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.68f, 0.12f, 0.68f); c.Center = new Vector3(0f, 0.06f, 0f); });
        var source = Sound(mine, "mine.beep", minDistance: 3f, maxDistance: 120f);
        var body = mine.AddComponent<MineExplosion>(m =>
        {
            m.explosionFX = SoundLibrary.Get("explosion");
            m.beepFx = source.Clip;
            m.blastMask = BlastMask;
            m.initPosMask = LayerMask.Bit(LevelLayers.World);
        });
        var trigger = new SceneObject("Trigger", mine) { Layer = LevelLayers.World };
        trigger.AddComponent<SphereCollider>(c => { c.Radius = triggerRadius; c.IsTrigger = true; });
        trigger.AddComponent<MineExplosion>(m => m.isRadiusCollider = true);
        return body;
    }

    /// <summary>A loose box for the player to pick up, carry and throw.</summary>
    public static RigidBody LooseBox(SceneObject parent, string name, Vector3 foot, float size, float mass, float yaw = 0f)
    {
        var o = new SceneObject(name, parent) { Layer = LevelLayers.World, Tag = SurfaceTags.Wood };
        o.Placement.LocalPosition = foot + new Vector3(0f, size / 2f, 0f);
        o.Placement.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        o.Placement.LocalScale = new Vector3(size);
        Model(o, LevelProps.Crate, new Vector3(0f, -0.5f, 0f));
        o.AddComponent<BoxCollider>();
        return o.AddComponent<RigidBody>(b => { b.Mass = mass; b.AngularDrag = 0.2f; });
    }

    /// <summary>A first-aid kit lying at <paramref name="foot"/>.</summary>
    public static HealthPickup FirstAidKit(SceneObject spot)
    {
        var o = new SceneObject("First aid", spot) { Tag = "Usable" };
        o.Placement.LocalPosition = new Vector3(0f, 0.11f, 0f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Kit.Value; r.Material = ModelKit.Material; });
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.45f, 0.22f, 0.32f));
        return o.AddComponent<HealthPickup>(h =>
        {
            h.pickupSound = SoundLibrary.Get("pickup");
            h.fullSound = SoundLibrary.Get("pickup.full");
        });
    }

    /// <summary>A box of rounds lying on <paramref name="spot"/>: it refills the weapon in hand.</summary>
    public static AmmoPickup AmmoBox(SceneObject spot, int rounds = 30)
    {
        var o = new SceneObject("Ammunition", spot) { Tag = "Usable" };
        o.Placement.LocalPosition = new Vector3(0f, 0.12f, 0f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Ammo.Value; r.Material = ModelKit.Material; });
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.42f, 0.24f, 0.26f));
        return o.AddComponent<AmmoPickup>(a =>
        {
            a.ammoToAdd = rounds;
            a.pickupSound = SoundLibrary.Get("pickup");
            a.fullSound = SoundLibrary.Get("pickup.full");
        });
    }

    /// <summary>
    /// A gun lying in the world that the use key picks up: its model on a loose body. Used for the
    /// weapons placed in the levels and for the one the player throws down.
    /// </summary>
    public static WeaponPickup LooseWeapon(SceneObject? parent, int slot, WeaponKind kind, Vector3 at, bool loose = true)
    {
        var o = new SceneObject("Weapon pickup", parent) { Tag = "Usable", Layer = LevelLayers.World };
        o.Placement.Position = at;
        var model = WeaponModels.Build(kind, kind.ToString(), o, hands: false);
        model.Placement.LocalScale = new Vector3(1.4f);
        model.Placement.LocalEulerAngles = new Vector3(0f, 90f, 90f);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 0.12f, 0.3f));
        if (loose) o.AddComponent<RigidBody>(b => { b.Mass = 3f; b.AngularDrag = 0.5f; });
        return o.AddComponent<WeaponPickup>(w =>
        {
            w.weaponNumber = slot;
            w.pickupSound = SoundLibrary.Get("pickup");
            w.fullSound = SoundLibrary.Get("pickup.full");
        });
    }

    /// <summary>The template a weapon in hand is thrown down as.</summary>
    public static Template DroppedWeapon(int slot, WeaponKind kind) =>
        new($"Dropped {kind}", () => LooseWeapon(null, slot, kind, Vector3.Zero).Object);

    /// <summary>Makes a hanging prop drop when struck: a body without gravity and a sound of its own.</summary>
    public static AppleFall HangingDrop(SceneObject prop, Vector3 colliderCentre, float radius, float mass, string sound)
    {
        prop.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = colliderCentre; });
        prop.AddComponent<RigidBody>(b => { b.Mass = mass; b.UseGravity = false; });
        Sound(prop, sound, minDistance: 2f, maxDistance: 40f);
        return prop.AddComponent<AppleFall>();
    }

    /// <summary>Flames and a column of smoke rising from <paramref name="spot"/>; returns the flames' object.</summary>
    public static SceneObject Flames(SceneObject spot, float size = 1f)
    {
        var fire = new SceneObject("Flames", spot);
        fire.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 40f * size;
            e.StartLifetime = new FloatRange(0.4f, 0.8f);
            e.StartSpeed = new FloatRange(0.8f, 2f);
            e.StartSize = new FloatRange(0.35f * size, 0.7f * size);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFB347"), Colour.FromHex("#FF6A1F"));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.15f, Colour.White), (1f, new Colour(0.8f, 0.2f, 0.1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(1f, 0.4f);
            e.ShapeAngle = 14f;
            e.ShapeRadius = 0.5f * size;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.MaxParticles = 80;
        });
        var smoke = new SceneObject("Smoke", spot);
        smoke.Placement.LocalPosition = new Vector3(0f, 0.6f, 0f);
        smoke.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        smoke.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 6f * size;
            e.StartLifetime = new FloatRange(3f, 4.5f);
            e.StartSpeed = new FloatRange(0.6f, 1.2f);
            e.StartSize = new FloatRange(0.6f * size, 1f * size);
            e.StartRotation = new FloatRange(0f, 360f);
            e.RotationSpeed = new FloatRange(-25f, 25f);
            e.StartColour = new ColourRange(new Colour(0.16f, 0.15f, 0.15f, 0.7f), new Colour(0.3f, 0.29f, 0.28f, 0.55f));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.15f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(0.6f, 2.8f);
            e.GravityModifier = -0.02f;
            e.Drag = 0.15f;
            e.ShapeAngle = 10f;
            e.ShapeRadius = 0.4f * size;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 50;
        });
        return fire;
    }

    /// <summary>
    /// The water's effects that the player's weapon effects own and water volumes borrow: the
    /// splash where something falls in, the rings round a player standing in water, the wake of one
    /// wading and the bubbles in front of the camera under the surface.
    /// </summary>
    public static void WaterEffects(WeaponEffects effects)
    {
        var foam = new Colour(0.85f, 0.92f, 0.95f, 0.8f);
        var splash = new SceneObject("Water Splash");
        Emitter(new SceneObject("Spray", splash), 26f, e =>
        {
            e.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            e.StartLifetime = new FloatRange(0.5f, 0.9f);
            e.StartSpeed = new FloatRange(2.5f, 5f);
            e.StartSize = new FloatRange(0.08f, 0.2f);
            e.StartColour = foam;
            e.GravityModifier = 1f;
            e.ShapeAngle = 25f;
            e.ShapeRadius = 0.3f;
        });
        Emitter(new SceneObject("Ring", splash), 1f, e =>
        {
            e.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            e.StartLifetime = new FloatRange(0.8f, 0.8f);
            e.StartSpeed = new FloatRange(0f, 0f);
            e.StartSize = new FloatRange(1.4f, 1.4f);
            e.StartColour = foam.WithAlpha(0.5f);
            e.SizeOverLifetime = LinearCurve.FromTo(0.3f, 1.6f);
        });
        effects.waterSplash = splash;
        effects.rippleEffect = Emitter(new SceneObject("Ripples"), 1f, e =>
        {
            e.StartLifetime = new FloatRange(1.2f, 1.2f);
            e.StartSpeed = new FloatRange(0f, 0f);
            e.StartSize = new FloatRange(0.9f, 0.9f);
            e.StartColour = foam.WithAlpha(0.4f);
            e.SizeOverLifetime = LinearCurve.FromTo(0.4f, 1.8f);
        });
        effects.splashTrail = Emitter(new SceneObject("Wake"), 2f, e =>
        {
            e.StartLifetime = new FloatRange(0.7f, 1f);
            e.StartSpeed = new FloatRange(0.1f, 0.4f);
            e.StartSize = new FloatRange(0.5f, 0.8f);
            e.StartColour = foam.WithAlpha(0.45f);
            e.SizeOverLifetime = LinearCurve.FromTo(0.6f, 1.5f);
        });
        effects.bubblesEffect = Emitter(new SceneObject("Bubbles"), 1f, e =>
        {
            e.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            e.StartLifetime = new FloatRange(1f, 2f);
            e.StartSpeed = new FloatRange(0.3f, 0.8f);
            e.StartSize = new FloatRange(0.02f, 0.06f);
            e.StartColour = new Colour(0.8f, 0.95f, 1f, 0.6f);
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 1.2f;
            e.MaxParticles = 120;
        });
        effects.bubblesEffect.Object.SetActive(false);
    }

    private static ParticleEmitter Emitter(SceneObject o, float rate, Action<ParticleEmitter> configure) =>
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.Looping = false;
            e.EmissionRate = rate;
            e.SimulationSpace = SimulationSpace.World;
            configure(e);
        });

    public static SoundSource Sound(SceneObject o, string clip, float minDistance, float maxDistance, bool loop = false, float volume = 1f) =>
        o.AddComponent<SoundSource>(s =>
        {
            s.Clip = SoundLibrary.Get(clip);
            s.PlayOnWake = loop;
            s.Loop = loop;
            s.SpatialBlend = 1f;
            s.MinDistance = minDistance;
            s.MaxDistance = maxDistance;
            s.Volume = volume;
        });

    private static void Model(SceneObject o, Mesh mesh, Vector3 offset)
    {
        var model = new SceneObject("Model", o) { Layer = o.Layer };
        model.Placement.LocalPosition = offset;
        model.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = ModelKit.Material; });
    }

    private static readonly Lazy<Mesh> Ammo = new(() =>
    {
        var b = new MeshBuilder();
        var olive = Colour.FromHex("#4E5A32");
        Box(b, Vector3.Zero, new Vector3(0.42f, 0.22f, 0.26f), olive);
        Box(b, new Vector3(0f, 0.111f, 0f), new Vector3(0.3f, 0.004f, 0.05f), Colour.FromHex("#D9B43A"));
        Box(b, new Vector3(0f, 0.125f, 0f), new Vector3(0.12f, 0.03f, 0.04f), ModelKit.Shade(olive, 0.6f));
        return b.Build("Ammunition box");
    });

    private static readonly Lazy<Mesh> Kit = new(() =>
    {
        var b = new MeshBuilder();
        var white = Colour.FromHex("#E9E6DF");
        var red = Colour.FromHex("#C2261F");
        Box(b, Vector3.Zero, new Vector3(0.44f, 0.2f, 0.3f), white);
        Box(b, new Vector3(0f, 0.101f, 0f), new Vector3(0.2f, 0.005f, 0.06f), red);
        Box(b, new Vector3(0f, 0.101f, 0f), new Vector3(0.06f, 0.005f, 0.2f), red);
        Box(b, new Vector3(0f, 0.125f, 0f), new Vector3(0.14f, 0.04f, 0.03f), ModelKit.Shade(white, 0.6f));
        return b.Build("First aid kit");
    });

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Colour colour) =>
        b.Add(PrimitiveMesh.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), colour);
}
