/*
 * Assembles the menu's 3D scene from simple coloured shapes, lights and a few animated characters.
 * Build is the entry point: it sets the global render settings, makes the camera and the moonlight
 * as objects of their own, then hangs the scenery, lamp, fire, show and music under one Backdrop
 * object. Box makes the coloured blocks for the road, car, lamp and tree trunks, placed relative
 * to their parent. Show creates the car, the characters and their voices and hands them to a MenuS
 * component, which holds the references from then on.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;

namespace Korvane.Content.Menu;

/// <summary>
/// The 3D scene behind the menu: a night road in fog with a wrecked car under a street lamp and
/// an ember fire, seen by the menu camera. The zombie show plays on it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Used for both the fog and the camera's clear colour, so shapes that fade out end in the
    /// colour of the empty background. If the two differed, distant shapes would stand out as
    /// silhouettes.
    /// </summary>
    public static readonly Colour Sky = Colour.FromHex("#1A1E26");

    /// <summary>Builds the backdrop and returns the camera.</summary>
    public static SceneObject Build(Task<SoundClip?>? music = null)
    {
        // These settings are global, so the reset has to come first; further down it would undo
        // the values set here.
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.3f, 0.32f, 0.38f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Sky;
        // The fog is full at 34 units, well short of the camera's far clip of 80, so the road's
        // far end at z = 50 is lost in fog, not cut off by the clip plane.
        RenderSettings.FogStart = 6f;
        RenderSettings.FogEnd = 34f;

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Placement.Position = new Vector3(0f, 1.55f, 0f);
        camera.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 4f * MathF.PI / 180f, 0f);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 80f; c.ClearColour = Sky; });

        var sun = new SceneObject("Moon");
        sun.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Colour = new Colour(0.55f, 0.62f, 0.8f); l.Intensity = 0.7f; });

        var world = new SceneObject("Backdrop");
        // The road is 14 wide, so it ends at x = -7 and 7, where the 12 wide verges centred at -13
        // and 13 begin. Its top lies at y = 0, the ground level for the car and characters; the
        // verges sit 0.03 lower.
        Box(world, "Road", new Vector3(0f, -0.05f, 20f), new Vector3(14f, 0.1f, 60f), Colour.FromHex("#2A2C30"));
        Box(world, "VergeLeft", new Vector3(-13f, -0.08f, 20f), new Vector3(12f, 0.1f, 60f), Colour.FromHex("#2C3326"));
        Box(world, "VergeRight", new Vector3(13f, -0.08f, 20f), new Vector3(12f, 0.1f, 60f), Colour.FromHex("#2C3326"));
        // Dashes 2 long start every 5 units, at centres z = 4 to 39. Each fills y = 0 to 0.02,
        // just above the road's top, so the two surfaces don't flicker through each other.
        for (int i = 0; i < 8; i++)
            Box(world, "Line" + i, new Vector3(0f, 0.01f, 4f + i * 5f), new Vector3(0.15f, 0.02f, 2f), Colour.FromHex("#8C8A7A"));
        Treeline(world);
        Lamp(world, new Vector3(5.2f, 0f, 10.2f));
        EffectRecipes.BurningBarrel(new Vector3(-3.2f, 0f, 13f), world);
        Show(world);
        Music(world, music);
        return camera;
    }

    /// <summary>
    /// The zombie show on the right of the road, where the menu's buttons leave the view clear:
    /// a wrecked car, a zombie beating on it, another lying hurt, and two dogs barking at him.
    /// </summary>
    private static void Show(SceneObject world)
    {
        // The car and the characters are made before the MenuS component, because its setup
        // callback stores references to them.
        var car = Car(world, new Vector3(3.0f, 0f, 8.6f), 28f);
        var main = Character(CharacterModels.Zombie(2, "ZombieMain", world), ModelControllers.Zombie, new Vector3(1.85f, 0f, 7.4f), 62f);
        var hurt = Character(CharacterModels.Zombie(5, "ZombieHurt", world), ModelControllers.Zombie, new Vector3(4.6f, 0f, 6.2f), -120f);
        var dog1 = Character(CharacterModels.Dog("Dog1", world), ModelControllers.Dog, new Vector3(3.1f, 0f, 5.0f), 55f);
        var dog2 = Character(CharacterModels.Dog("Dog2", world), ModelControllers.Dog, new Vector3(4.4f, 0f, 4.1f), -80f);

        var voices = new SceneObject("ShowSounds", world);
        voices.Placement.Position = new Vector3(3f, 1f, 7.5f);
        voices.AddComponent<MenuS>(s =>
        {
            s.D_animtor1 = dog1;
            s.D_animtor2 = dog2;
            s.Zombie_hurt = hurt;
            s.Zombie_Main = main;
            s.Car = car;
            s.tempTime = 4f;
            // The voices become children of the same object that carries MenuS. The first attack
            // and the scream use the same clip at different volumes, so replacing that clip
            // changes both.
            s.AS_DogIdle = Voice(voices, "DogIdle", "dog.eating", 0.35f);
            s.AS_DogBarking = Voice(voices, "DogBarking", "dog.bark", 0.7f);
            s.AS_ZombieAttack_1 = Voice(voices, "ZombieAttack1", "zombie.scream", 0.7f);
            s.AS_ZombieAttack_2 = Voice(voices, "ZombieAttack2", "zombie.bite", 0.7f);
            s.AS_ZombieScream = Voice(voices, "ZombieScream", "zombie.scream", 0.8f);
            s.AS_Hitoncar = Voice(voices, "HitOnCar", "crate.break", 0.6f);
        });
    }

    /// <summary>
    /// Places a model on the ground, turns it by yaw degrees about the vertical axis and attaches
    /// its animation controller. The returned controller is what MenuS keeps to drive the
    /// character.
    /// </summary>
    private static StateController Character(SceneObject model, ControllerDefinition definition, Vector3 at, float yaw)
    {
        model.Placement.Position = at;
        model.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return ModelControllers.Use(model, definition);
    }

    /// <summary>
    /// Makes a child object with one sound source, so that each voice has its own clip and volume.
    /// It stays silent on waking and sounds only when something plays it.
    /// </summary>
    private static SoundSource Voice(SceneObject parent, string name, string clip, float volume)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<SoundSource>(s =>
        {
            s.Clip = SoundLibrary.Get(clip);
            s.PlayOnWake = false;
            s.Volume = volume;
            s.SpatialBlend = 0f;
        });
    }

    /// <summary>The menu's music, when the music setting is on.</summary>
    private static void Music(SceneObject world, Task<SoundClip?>? clip)
    {
        var o = new SceneObject("MenuMusic", world);
        // The setting is read once, here. Any stored value other than 1 counts as off, and the
        // source is still created, only without starting by itself.
        bool on = Prefs.GetInt(PrefKeys.Music, FirstRunDefaults.Music) == 1;
        o.AddComponent<SoundSource>(s =>
        {
            // A supplied task takes precedence over the library clip. Result blocks until the task
            // has finished and throws if it failed, so pass one that is complete or about to be. A
            // task that yields null leaves the source without a clip; there is no fallback to the
            // library in that case.
            s.Clip = clip is not null ? clip.Result : SoundLibrary.Get("music.menu");
            s.Loop = true;
            s.Volume = 0.45f;
            s.SpatialBlend = 0f;
            s.PlayOnWake = on;
        });
    }

    /// <summary>A wrecked hatchback: body, cabin, dark windows and four wheels, turned <paramref name="yaw"/> degrees. Returns the car (what the show shakes).</summary>
    private static SceneObject Car(SceneObject world, Vector3 at, float yaw)
    {
        var car = new SceneObject("Car", world);
        // The parts below are placed in the car's own space, so they follow its position and yaw,
        // and moving this one object moves the whole wreck.
        car.Placement.Position = at;
        car.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var paint = Colour.FromHex("#5E2A24");
        Box(car, "Body", new Vector3(0f, 0.62f, 0f), new Vector3(1.75f, 0.6f, 4.1f), paint);
        Box(car, "Cabin", new Vector3(0f, 1.18f, -0.35f), new Vector3(1.6f, 0.55f, 2.2f), ModelKit.Shade(paint, 0.85f));
        // The cabin's front face is at z = -0.35 + 1.1 = 0.75, and the pane fills 0.76 to 0.78,
        // just clear of it. Move the cabin and the panes must move too, or they sink into it.
        Box(car, "WindowFront", new Vector3(0f, 1.18f, 0.77f), new Vector3(1.45f, 0.42f, 0.02f), Colour.FromHex("#1B2330"));
        Box(car, "WindowSide", new Vector3(0.81f, 1.18f, -0.35f), new Vector3(0.02f, 0.42f, 1.9f), Colour.FromHex("#1B2330"));
        Box(car, "Bumper", new Vector3(0f, 0.42f, 2.08f), new Vector3(1.8f, 0.2f, 0.12f), Colour.FromHex("#2A2A2A"));
        Box(car, "Lamp", new Vector3(0.6f, 0.7f, 2.06f), new Vector3(0.3f, 0.12f, 0.04f), Colour.FromHex("#D8D2A0"));
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var wheel = new SceneObject("Wheel", car);
            wheel.Placement.LocalPosition = new Vector3(x, 0.34f, z);
            // A quarter turn about Z lays the cylinder's axis across the car. The scale applies
            // before the turn, so 0.22 is the tyre's width and 0.68 its diameter; the centre
            // height of 0.34 is half of that, which rests the wheel on the road.
            wheel.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            wheel.Placement.LocalScale = new Vector3(0.68f, 0.22f, 0.68f);
            wheel.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Cylinder; r.Material = new Material("Tyre", Colour.FromHex("#151515")); });
        }
        return car;
    }

    /// <summary>A street lamp whose light falls on the car.</summary>
    private static void Lamp(SceneObject world, Vector3 at)
    {
        // The post is centred at half its 4.8 height, so its foot stands at the given point. The
        // arm, head and light are offset towards negative x, over the road.
        Box(world, "LampPost", at + new Vector3(0f, 2.4f, 0f), new Vector3(0.12f, 4.8f, 0.12f), Colour.FromHex("#3A3D42"));
        Box(world, "LampArm", at + new Vector3(-0.7f, 4.75f, 0f), new Vector3(1.4f, 0.1f, 0.12f), Colour.FromHex("#3A3D42"));
        var glow = Box(world, "LampHead", at + new Vector3(-1.35f, 4.65f, 0f), new Vector3(0.45f, 0.12f, 0.3f), Colour.FromHex("#FFE3A3"));
        // Unlit keeps the head bright whatever light reaches it. Box gives every block its own
        // material, so no other block is affected.
        glow.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        var light = new SceneObject("LampLight", world);
        // Hangs just below the head. For the lamp at (5.2, 0, 10.2) the light is at (3.8, 4.2,
        // 10.2), about 4.6 units from the car's origin and so well within its range of 11.
        light.Placement.Position = at + new Vector3(-1.4f, 4.2f, 0f);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = new Colour(1f, 0.85f, 0.6f); l.Intensity = 1.8f; l.Range = 11f; });
    }

    /// <summary>Dark tree shapes along both sides, fading into the fog.</summary>
    private static void Treeline(SceneObject world)
    {
        // A fixed seed keeps the treeline the same each time. Every tree takes four draws in
        // order: distance, height, crown width and crown depth. An added or reordered draw changes
        // the trees that follow.
        var random = new RandomSource(7);
        var bark = Colour.FromHex("#1E1A17");
        var leaves = Colour.FromHex("#1D2A22");
        for (int i = 0; i < 18; i++)
        {
            // Even trees go left and odd ones right, 9 to 15 units out, which keeps them on the
            // verges. Depth runs from z = 8 to 48.8, so those from index 11 on, at 34.4 and
            // beyond, are wholly in fog.
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * random.Range(9f, 15f), 0f, 8f + i * 2.4f);
            float h = random.Range(4f, 7f);
            // The trunk covers the lower 0.6 of the height: for h = 5 it is 3 tall and centred at
            // 1.5. The crown is centred at 0.72 h, so it overlaps the trunk's top and leaves no
            // gap.
            Box(world, "Trunk" + i, at + new Vector3(0f, h * 0.3f, 0f), new Vector3(0.3f, h * 0.6f, 0.3f), bark);
            var crown = new SceneObject("Crown" + i, world);
            crown.Placement.Position = at + new Vector3(0f, h * 0.72f, 0f);
            crown.Placement.LocalScale = new Vector3(random.Range(2.4f, 3.6f), h * 0.6f, random.Range(2.4f, 3.6f));
            crown.AddComponent<MeshRenderer>(r => { r.Mesh = LowPolyShapes.Cone; r.Material = new Material("Leaves", leaves); });
        }
    }

    /// <summary>
    /// Position is relative to the parent and size is applied as local scale, so a scaled parent
    /// would stretch both. The name also names the material.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Colour colour)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = position;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = new Material(name, colour); });
        return o;
    }
}
