/*
 * Builds small scenes of flat-coloured shapes, lights and still particles, takes a screenshot
 * through Shoot, and checks chosen pixels or counts of a colour. Positions are worked out by hand
 * from the camera's 30 degree half angle: an offset x at distance d lies x / (d * tan 30) half
 * window heights from the centre. Moving an object, a camera or a sample point therefore means
 * working out the others again. Puff supplies the particles, and a test must call Emit on the
 * result before anything shows.
 */
using System.Numerics;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Tests.Host;
using Material = Korvane.Platform.Rendering.Material;

namespace Korvane.Tests.Effects;

/// <summary>
/// The effects, lights, colour correction and the weapon camera in the real window under a display
/// (a virtual one in CI), read back from a screenshot. Skipped where there is no display.
/// </summary>
public class EffectsWindowTests : WindowTest
{
    private const int Width = HostOptions.WindowWidth, Height = HostOptions.WindowHeight;

    /// <summary>
    /// Makes an emitter whose particle is a motionless square at a known place. Zero speed and zero
    /// radius keep it exactly at the given point, and the 100 s lifetime keeps it there until the
    /// screenshot. PlayOnWake is off, so nothing is let out until the caller emits.
    /// </summary>
    private static ParticleEmitter Puff(string name, Vector3 at, Colour colour, float size, EffectBlend blend, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Placement.Position = at;
        return o.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.StartSpeed = 0f;
            e.StartLifetime = 100f;
            e.StartSize = size;
            e.ShapeRadius = 0f;
            e.StartColour = colour;
            e.Blend = blend;
            e.Texture = EffectTexture.Square;
            e.SimulationSpace = SimulationSpace.World;
        });
    }

    /// <summary>
    /// The two rows swap the layers, so the result has to follow the camera's mask and not one
    /// fixed layer number.
    /// </summary>
    [SkippableTheory]
    [InlineData(8, 22)]
    [InlineData(22, 8)]
    public void The_weapon_camera_draws_its_layer_over_the_world_and_leaves_the_other_weapon_layer_out(int shown, int hidden)
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            // The mask has bits 8 and 22 cleared, so the world camera draws neither weapon layer,
            // and whatever shows of them comes from the second camera.
            var main = MakeCamera("Main Camera", Vector3.Zero, Vector3.Zero, c => c.CullingMask = ~((1 << 8) | (1 << 22)));
            MakeCamera("Weapon Camera", Vector3.Zero, Vector3.Zero, c =>
            {
                // The higher depth puts this camera after the world camera. Clearing depth alone
                // keeps the blue picture but forgets how near the wall was, so the gun at 10 m
                // shows over a wall at 5 m.
                c.Depth = 1f;
                c.Clear = CameraClear.DepthOnly;
                c.CullingMask = 1 << shown;
            }, parent: main.Object);
            MakeShape("wall", PrimitiveShape.Box, new Vector3(0f, 0f, 5f), Flat(Colour.Blue), new Vector3(40f, 40f, 1f));
            // Behind the wall: only the weapon camera's own depth lets them show.
            MakeShape("gun", PrimitiveShape.Box, new Vector3(0f, 0f, 10f), Flat(Colour.Green), layer: shown);
            // Placed to the left, away from the flash on the right, so the count of red pixels
            // over the left half can be expected to be zero.
            MakeShape("other weapon layer", PrimitiveShape.Box, new Vector3(-3f, 0f, 10f), Flat(Colour.Red), layer: hidden);
            Puff("muzzle flash", new Vector3(2f, 0f, 9f), Colour.Red, 1.5f, EffectBlend.Additive, layer: shown).Emit(1);
        });

        int cx = Width / 2, cy = Height / 2;
        Assert.True(picture.Is(cx, cy, Colour.Green), $"centre is {picture[cx, cy]}");
        Assert.Equal(0, picture.Count(Colour.Red, 0, 0, cx, Height));
        Assert.True(picture.Is(50, 50, Colour.Blue), "the world camera's picture was kept");
        // The flash is added over the wall the world camera drew: blue and red make magenta.
        var flash = picture[cx + 115, cy];
        // With 360 pixels to the half height, the flash at 9 m spans about 87 to 190 pixels right
        // of the centre, and the gun ends near 33, so 115 meets the flash alone.
        Assert.True(flash.R > 240 && flash.B > 240 && flash.G < 15, $"flash pixel is {flash}");
    }

    /// <summary>
    /// From 6 m up, 360 pixels cover about 3.46 m of floor. The point light, 1 m up with range 3,
    /// reaches sqrt(9 - 1) = 2.83 m, and its sample at 355 pixels is 3.42 m out. The spot, 3 m up
    /// with a 20 degree half cone, reaches 1.09 m, and its sample at 210 pixels is 2.02 m out. That
    /// point is within the spot's range of 6, so the cone is what keeps it dark.
    /// </summary>
    [SkippableTheory]
    [InlineData(LightKind.Point, 360 - 355)]
    [InlineData(LightKind.Spot, 360 - 210)]
    public void A_light_brightens_the_surface_near_it_and_nothing_beyond_its_reach(LightKind kind, int unlitRow)
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            RenderSettings.AmbientColour = new Colour(0.1f, 0.1f, 0.1f);
            MakeCamera("Main Camera", new Vector3(0f, 6f, 0f), new Vector3(90f, 0f, 0f));
            MakeShape("floor", PrimitiveShape.Plane, Vector3.Zero, new Material("grey", new Colour(0.5f, 0.5f, 0.5f)));
            var lamp = new SceneObject("lamp");
            lamp.Placement.Position = new Vector3(0f, kind == LightKind.Point ? 1f : 3f, 0f);
            lamp.Placement.EulerAngles = new Vector3(90f, 0f, 0f);
            lamp.AddComponent<Light>(l =>
            {
                l.Kind = kind;
                l.Range = kind == LightKind.Point ? 3f : 6f;
                l.SpotAngle = 40f;
                l.Intensity = 2f;
            });
        });

        // Ambient 0.1 times the grey surface's 0.5 gives 0.05, about 13 of 255, far below the 60
        // asked of the lit centre.
        var ambientOnly = new Colour(0.05f, 0.05f, 0.05f);
        var centre = picture[Width / 2, Height / 2];
        Assert.True(centre.R > 60, $"lit centre is {centre}");
        Assert.True(picture.Is(Width / 2, unlitRow, ambientOnly, 3), $"beyond the light: {picture[Width / 2, unlitRow]}");
    }

    [SkippableFact]
    public void The_colour_correction_turns_the_cameras_picture_as_the_sums_say_and_leaves_the_weapon_camera_alone()
    {
        SkipWithoutDisplay();
        var surface = new Colour(0.8f, 0.4f, 0.2f);
        var correction = new ColourCorrection(0.4f, 1.3f, 0.9f, new Colour(1f, 0.8f, 0.7f));
        var picture = Shoot(() =>
        {
            // The correction sits on this camera's object, and the gun's layer 8 is masked out
            // here so that it is drawn later by the weapon camera, past the correction.
            var main = MakeCamera("Main Camera", new Vector3(0f, 2f, 0f), new Vector3(90f, 0f, 0f), c => c.CullingMask = ~(1 << 8));
            main.Object.AddComponent<ScreenColourEffect>(e =>
            {
                e.Saturation = correction.Saturation;
                e.Contrast = correction.Contrast;
                e.Brightness = correction.Brightness;
                e.Tint = correction.Tint;
            });
            MakeCamera("Weapon Camera", new Vector3(0f, 2f, 0f), new Vector3(90f, 0f, 0f), c =>
            {
                c.Depth = 1f;
                c.Clear = CameraClear.DepthOnly;
                c.CullingMask = 1 << 8;
            });
            MakeShape("ground", PrimitiveShape.Plane, Vector3.Zero, Flat(surface), new Vector3(0.1f, 1f, 0.1f));
            MakeShape("gun", PrimitiveShape.Box, new Vector3(0f, 1f, 0f), Flat(Colour.Green), new Vector3(0.1f, 0.1f, 0.1f), layer: 8);
            Puff("smoke", new Vector3(0.3f, 0.5f, 0f), new Colour(0.8f, 0.8f, 0.8f, 0.5f), 0.15f, EffectBlend.Alpha).Emit(1);
        });

        int cx = Width / 2, cy = Height / 2;
        Assert.True(picture.Is(cx, cy, Colour.Green, 2), $"the weapon camera's gun is {picture[cx, cy]}");
        // The expected colours come from the same ColourCorrection values the effect was given, so
        // the picture is held against the sums done on the processor.
        var ground = correction.Apply(surface);
        Assert.True(picture.Is(cx - 100, cy, ground, 3), $"ground is {picture[cx - 100, cy]}, not {ground.ToBytes()}");
        var sky = correction.Apply(Sky);
        Assert.True(picture.Is(20, 20, sky, 3), $"sky is {picture[20, 20]}, not {sky.ToBytes()}");
        // Half-clear smoke over the ground: the blend of the two, corrected.
        var smoke = correction.Apply(Colour.Lerp(surface, new Colour(0.8f, 0.8f, 0.8f), 0.5f));
        // The smoke is 1.5 m below the camera and 0.3 m to the side, which is 0.346 half heights,
        // or 124 pixels when the half height is 360. The blend there is (0.8, 0.6, 0.5) before
        // correction; correcting first and blending after would give another colour.
        int sx = cx + (int)(0.3f / (1.5f * MathF.Tan(30f * MathX.Deg2Rad)) * Height / 2);
        Assert.True(picture.Is(sx, cy, smoke, 4), $"smoke is {picture[sx, cy]}, not {smoke.ToBytes()}");
    }

    [SkippableFact]
    public void Particles_and_marks_are_hidden_by_what_stands_in_front_of_them()
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            MakeCamera("Main Camera", Vector3.Zero, Vector3.Zero);
            var wall = MakeShape("wall", PrimitiveShape.Box, new Vector3(0f, 0f, 6f), Flat(Colour.Blue), new Vector3(3f, 3f, 1f));
            Puff("in front", new Vector3(-0.8f, 0f, 4f), Colour.Red, 0.6f, EffectBlend.Alpha).Emit(1);
            Puff("behind", new Vector3(0.8f, 0f, 8f), Colour.Yellow, 0.6f, EffectBlend.Alpha).Emit(1);
            // The wall is 1 m thick around z = 6, so 5.5 is its near face, and the normal points
            // back to the camera. The mark lies right on the surface and must still win against
            // it.
            MarkSystem.For(Engine.Current!).Place(wall, new Vector3(0f, 0.8f, 5.5f), -Vector3.UnitZ,
                new MarkStyle(Colour.Green, 0.5f, 100f, 1f, EffectTexture.Square));
        });

        int cx = Width / 2, cy = Height / 2;
        float pixelsPerMetreAt4 = Height / 2f / (4f * MathF.Tan(30f * MathX.Deg2Rad));
        Assert.True(picture.Is(cx - (int)(0.8f * pixelsPerMetreAt4), cy, Colour.Red), "the particle in front of the wall shows");
        // Seen from the camera, the yellow square lies wholly within the wall's outline, so no
        // yellow may show anywhere.
        Assert.Equal(0, picture.Count(Colour.Yellow, 0, 0, Width, Height, 40));
        // Taken at 5.5 m, where the mark lies: 0.8 m up is about 90 pixels on a half height of
        // 360.
        float pixelsPerMetreAt5 = Height / 2f / (5.5f * MathF.Tan(30f * MathX.Deg2Rad));
        Assert.True(picture.Is(cx, cy - (int)(0.8f * pixelsPerMetreAt5), Colour.Green), $"the mark on the wall shows: {picture[cx, cy - (int)(0.8f * pixelsPerMetreAt5)]}");
    }
}
