/*
 * Lays out the whole effects yard from code, with Build as the entry point. It sets light and fog,
 * then calls BuildCameras for the eye, the gun and its muzzle, BuildYard for the static props, and
 * EffectRecipes for the burning barrel, plate and dummy. Those objects are then wired into a
 * RangeGun and an EffectsDemo on one director object, so the cameras and targets have to exist
 * before it. The gun is drawn by a camera of its own, whose culling mask is the complement of the
 * main camera's.
 */
using System.Numerics;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// The effects yard at dusk: a gun on the weapon layer fires at a steel plate and a dummy that
/// move about, with its muzzle flash, muzzle light and smoke, tracers, sparks and bullet holes
/// on the plate, blood from the dummy, a burning barrel with its smoke and light, and the
/// player's flashlight; the colour correction of the main camera switches on and off every few
/// seconds. About three hundred props fill the yard.
/// </summary>
public static class EffectsScene
{
    /// <summary>
    /// A bit index for culling masks, 1 &lt;&lt; 8 = 256: the main camera leaves this bit out and
    /// the weapon camera draws only it, so a gun part without the layer would show up in the wrong
    /// camera.
    /// </summary>
    public const int WeaponLayer = 8;
    private const float EyeHeight = 1.6f;

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.3f, 0.31f, 0.37f);
        RenderSettings.FogEnabled = true;
        // Set before BuildCameras, which reads it as the main camera's clear colour so that
        // distant props fade into the backdrop.
        RenderSettings.FogColour = Colour.FromHex("#2E3440");
        RenderSettings.FogStart = 18f;
        RenderSettings.FogEnd = 70f;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = Colour.FromHex("#FFB27A");
            l.Intensity = 0.8f;
        });
        sun.Placement.EulerAngles = new Vector3(25f, 60f, 0f);

        var camera = BuildCameras(out var weaponCamera, out var gun, out var muzzle);
        BuildYard();
        EffectRecipes.BurningBarrel(new Vector3(-3.2f, 0f, 6.5f));
        var plate = EffectRecipes.SteelPlate(new Vector3(1.3f, 0f, 8f));
        // The sway goes on the stand, the plate's parent, so the leg moves along with the plate.
        plate.Parent!.AddComponent<Sway>(s =>
        {
            s.Amplitude = new Vector3(1.4f, 0f, 0f);
            s.Speed = new Vector3(0.7f, 0f, 0f);
            s.YawAmplitude = 25f;
            s.YawSpeed = 0.5f;
        });
        // Half a turn points the dummy's +z front back toward the eye at z = 0.
        var dummy = EffectRecipes.Dummy(new Vector3(-1.9f, 0f, 9.5f), yaw: 180f);
        dummy.AddComponent<Sway>(s =>
        {
            s.Amplitude = new Vector3(0.7f, 0f, 0.6f);
            s.Speed = new Vector3(1.1f, 0f, 0.6f);
            s.Phase = new Vector3(1f, 0f, 0f);
            s.YawAmplitude = 15f;
            s.YawSpeed = 0.9f;
        });

        var director = new SceneObject("Effects Demo");
        // BuildEmitters comes last, on the returned component, once the callback has given it the
        // gun, muzzle and targets.
        director.AddComponent<RangeGun>(g =>
        {
            g.Gun = gun;
            g.Muzzle = muzzle;
            g.Plate = plate;
            g.Dummy = dummy;
        }).BuildEmitters();
        var demo = director.AddComponent<EffectsDemo>(d => d.Camera = camera);

        var canvas = UiStyle.Canvas("Canvas");
        demo.Caption = UiStyle.Label(canvas.Object, "Caption", "", UiStyle.SmallSize, UiStyle.Bone, TextAlign.UpperLeft,
            l => l.Place(new Vector2(0f, 0f), new Vector2(24, 20), new Vector2(600, 30)));
        _ = weaponCamera;
    }

    private static Camera BuildCameras(out Camera weaponCamera, out SceneObject gun, out SceneObject muzzle)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Placement.Position = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.05f;
            c.FarClip = 90f;
            c.ClearColour = RenderSettings.FogColour;
            c.CullingMask = ~(1 << WeaponLayer);
        });
        eye.AddComponent<ScreenColourEffect>(e =>
        {
            e.Saturation = 0.2f;
            e.Contrast = 1.15f;
            e.Brightness = 0.95f;
            e.Tint = new Colour(1f, 0.72f, 0.68f);
            // Starts off, so the first switch by EffectsDemo, at 3 seconds, turns it on.
            e.Enabled = false;
        });

        // Has no offset from the eye and the same 60-degree view, so the muzzle lines up on screen
        // with what the main camera draws in the world.
        var weapon = new SceneObject("Weapon Camera", eye);
        weaponCamera = weapon.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.02f;
            c.FarClip = 5f;
            c.Depth = 1f;
            // Keeps the picture already drawn and clears only depth, so a nearby prop can't hide
            // the gun.
            c.Clear = CameraClear.DepthOnly;
            c.CullingMask = 1 << WeaponLayer;
        });

        var flashlight = new SceneObject("Flashlight", eye);
        flashlight.Placement.LocalPosition = new Vector3(-0.25f, -0.2f, 0.2f);
        flashlight.Placement.LocalEulerAngles = new Vector3(6f, 4f, 0f);
        flashlight.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Colour = Colour.FromHex("#FFF3D6");
            l.Intensity = 1.1f;
            l.Range = 22f;
            l.SpotAngle = 34f;
        });

        gun = new SceneObject("Gun", eye) { Layer = WeaponLayer };
        gun.Placement.LocalPosition = new Vector3(0.2f, -0.2f, 0.5f);
        gun.Placement.LocalScale = new Vector3(0.75f);
        var metal = new Material("Gun Metal", Colour.FromHex("#3A3D42"));
        var grip = new Material("Gun Grip", Colour.FromHex("#5A4632"));
        GunPart(gun, "Body", new Vector3(0f, 0f, 0f), new Vector3(0.07f, 0.09f, 0.34f), metal, PrimitiveShape.Box);
        // The cylinder is two units tall before scaling, so a y scale of 0.12 gives a length of
        // 0.24, and the 90-degree pitch lays it along z. It reaches from 0.16 to 0.40, and the
        // muzzle at 0.41 sits just past its end.
        GunPart(gun, "Barrel", new Vector3(0f, 0.02f, 0.28f), new Vector3(0.035f, 0.12f, 0.035f), metal, PrimitiveShape.Cylinder, pitch: 90f);
        GunPart(gun, "Grip", new Vector3(0f, -0.09f, -0.08f), new Vector3(0.05f, 0.13f, 0.07f), grip, PrimitiveShape.Box, pitch: -15f);
        GunPart(gun, "Magazine", new Vector3(0f, -0.1f, 0.06f), new Vector3(0.045f, 0.14f, 0.06f), metal, PrimitiveShape.Box, pitch: 10f);
        GunPart(gun, "Stock", new Vector3(0f, -0.01f, -0.26f), new Vector3(0.06f, 0.08f, 0.2f), grip, PrimitiveShape.Box);
        muzzle = new SceneObject("Muzzle", gun) { Layer = WeaponLayer };
        muzzle.Placement.LocalPosition = new Vector3(0f, 0.02f, 0.41f);
        return camera;
    }

    private static void GunPart(SceneObject gun, string name, Vector3 at, Vector3 size, Material material, PrimitiveShape shape, float pitch = 0f)
    {
        var part = new SceneObject(name, gun) { Layer = WeaponLayer };
        part.Placement.LocalPosition = at;
        part.Placement.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        part.Placement.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Get(shape); r.Material = material; });
    }

    /// <summary>Ground, a wall and rows of crates, barrels and posts down both sides of the yard.</summary>
    private static void BuildYard()
    {
        var yard = new SceneObject("Yard");
        var ground = new Material("Asphalt", Colour.FromHex("#3C3F44"));
        var wall = new Material("Brick", Colour.FromHex("#6E4A3C"));
        var crate = new Material("Crate", Colour.FromHex("#9C7440"));
        var crateDark = new Material("Crate Dark", Colour.FromHex("#6F5230"));
        var barrel = new Material("Barrel", Colour.FromHex("#3F6B4A"));
        var barrelRed = new Material("Barrel Red", Colour.FromHex("#8A2F24"));
        var post = new Material("Post", Colour.FromHex("#7D8288"));

        // Centred 0.1 down and 0.2 thick, so its top is y = 0, the level the props and targets
        // stand on.
        Prop(yard, "Ground", PrimitiveShape.Box, new Vector3(0f, -0.1f, 20f), new Vector3(40f, 0.2f, 60f), ground);
        Prop(yard, "Back Wall", PrimitiveShape.Box, new Vector3(0f, 2.5f, 34f), new Vector3(40f, 5f, 0.6f), wall);

        // A fixed seed gives the same yard on each build. Both sides draw from this one sequence,
        // so adding, dropping or reordering a draw changes the props placed after it.
        var random = new RandomSource(102);
        int n = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            // Stacks of crates.
            for (int row = 0; row < 16; row++)
            {
                float z = 3f + row * 2f;
                int height = 1 + random.Range(0, 3);
                for (int level = 0; level < height; level++)
                {
                    float s = random.Range(0.8f, 1.1f);
                    // Half the size plus the level's step puts the crate's bottom at level × 1.05
                    // whatever its size: for s = 0.8 on level 1 the centre is 0.4 + 1.05 = 1.45
                    // and the bottom 1.05.
                    var at = new Vector3(side * (6.5f + random.Range(-0.3f, 0.3f)), s * 0.5f + level * 1.05f, z + random.Range(-0.2f, 0.2f));
                    var o = Prop(yard, $"Crate {n++}", PrimitiveShape.Box, at, new Vector3(s), random.Value < 0.5f ? crate : crateDark);
                    o.Placement.EulerAngles = new Vector3(0f, random.Range(-12f, 12f), 0f);
                }
                // A second, lower row behind.
                for (int k = 0; k < 2; k++)
                {
                    var at = new Vector3(side * (8.2f + k * 1.1f), 0.45f, z + random.Range(-0.4f, 0.4f));
                    Prop(yard, $"Crate {n++}", PrimitiveShape.Box, at, new Vector3(0.9f), crateDark);
                }
            }
            // Barrels in clusters.
            for (int i = 0; i < 30; i++)
            {
                // The y scale of 0.55 is half the barrel's height, so a centre at 0.55 stands it
                // on the ground. Its x lies 4.2 to 5.6 from the middle, inside the crate stacks.
                var at = new Vector3(side * (4.2f + random.Range(0f, 1.4f)), 0.55f, 4f + i * 1.05f + random.Range(-0.2f, 0.2f));
                Prop(yard, $"Barrel {n++}", PrimitiveShape.Cylinder, at, new Vector3(0.6f, 0.55f, 0.6f), random.Value < 0.3f ? barrelRed : barrel);
            }
            // Fence posts.
            for (int i = 0; i < 30; i++)
            {
                // No random draws here: the posts stand evenly from z = 1 to 1 + 29 × 1.1 = 32.9.
                var at = new Vector3(side * 11f, 1.2f, 1f + i * 1.1f);
                Prop(yard, $"Post {n++}", PrimitiveShape.Cylinder, at, new Vector3(0.18f, 1.2f, 0.18f), post);
            }
        }
    }

    /// <summary>
    /// Takes a world position but a local scale, so the scale is the prop's true size only while
    /// the parent stays unscaled, as the yard is.
    /// </summary>
    private static SceneObject Prop(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Placement.Position = at;
        o.Placement.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Get(shape); r.Material = material; });
        return o;
    }
}
