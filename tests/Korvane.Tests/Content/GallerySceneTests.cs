/*
 * Runs the gallery scene with no input and watches what it shows. The first test steps the engine
 * frame by frame and collects the zombie clips that reach full weight. The second hooks the render
 * phase and keeps the highest counts seen, because flashes, sparks and smoke are short-lived and
 * may be gone when the run ends. Both register the scenes before loading one by name, let frames
 * pass before looking objects up, and require a log free of errors and warnings.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Host;
using Korvane.Platform.Animation;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Content;

public class GallerySceneTests : EngineTest
{
    [Fact]
    public void The_gallery_loads_by_name_and_cycles_every_model_through_its_clips_under_live_labels()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load(GalleryScene.Name);
        Frames(2);
        Assert.Equal(GalleryScene.Number, Engine.Scenes.Active!.Number);

        var zombie = SceneObject.Find("Zombie")!;
        var label = SceneObject.Find("Zombie 1")!.GetComponent<Text>()!;
        var seen = new HashSet<string>();
        // These are 1200 single steps, twenty seconds at 60 frames a second. Stepping one frame at
        // a time lets the states be read between frames, so a clip that is at full weight only
        // briefly still counts.
        for (int i = 0; i < 60 * 20; i++)
        {
            Engine.Frame(Dt);
            // A clip counts only once it has taken over the pose. One still fading in at a weight
            // of 0.5 is ignored until it passes 0.99.
            foreach (var s in zombie.GetComponent<ClipPlayer>()!.States)
                if (s.Enabled && s.Weight > 0.99f) seen.Add(s.Name);
        }
        // Twenty seconds in, the zombie has played its idle, walk, run, attack, hit and both deaths.
        Assert.Superset(new HashSet<string> { "Idle", "Walk", "Run", "Attack", "hit", "death1", "death2" }, seen);
        // The label holds the object's name on its first line and the current clip on its second.
        // The clip depends on where the cycle stands, so it is checked against the list of clips
        // and not one fixed name.
        Assert.StartsWith("Zombie 1\n", label.Value);
        Assert.Contains(label.Value.Split('\n')[1], ZombieModel.Clips.Select(c => c.Name));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
    }

    [Fact]
    public void The_effects_corner_shoots_its_moving_plate_bleeds_the_dummy_kicks_up_dust_and_blows_up_now_and_then()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load(GalleryScene.Name);
        Frames(1);
        var effects = EffectsSystem.For(Engine);
        var bay = SceneObject.Find(GalleryEffectsBay.Name)!;
        var plate = SceneObject.Find("Steel Plate")!;
        var blast = Component.FindFirst<ExplosionBurst>()!;
        var flash = Component.FindFirst<RangeGun>()!.Muzzle.GetComponent<ParticleEmitter>()!;
        var muzzleLight = SceneObject.Find("Muzzle Light")!.GetComponent<Light>()!;
        var blastLight = SceneObject.Find("Blast Light")!.GetComponent<Light>()!;
        var start = plate.Placement.Position;

        var peak = new Dictionary<string, int>();
        var flashes = new HashSet<float>();
        bool fadingHole = false, blastLit = false;
        float plateTravel = 0f;
        Engine.Hook(FramePhase.Render, () =>
        {
            peak["Muzzle flash"] = Math.Max(peak.GetValueOrDefault("Muzzle flash"), flash.ParticleCount);
            foreach (var name in new[] { "Muzzle Smoke", "Sparks", "Blood", "Dust", "Fireball", "Debris", "Blast Smoke", "Blast Dust", "Fire", "Smoke" })
            {
                int n = SceneObject.Find(name)!.GetComponent<ParticleEmitter>()!.ParticleCount;
                peak[name] = Math.Max(peak.GetValueOrDefault(name), n);
            }
            peak["Tracers"] = Math.Max(peak.GetValueOrDefault("Tracers"), effects.Tracers.Count);
            // Rounding merges levels too close to tell apart: 1.231 and 1.234 both become 1.23.
            // Zero is left out so that the dark time between shots is not counted as a level.
            if (muzzleLight.Intensity > 0f) flashes.Add(MathF.Round(muzzleLight.Intensity, 2));
            blastLit |= blastLight.Intensity > 1f;
            // An alpha between these bounds catches a hole part-way through its fade. A hole that
            // went from 1 to 0 in a single step would never set the flag.
            fadingHole |= effects.Marks.InUse.Any(m => m.Surface == plate && m.Alpha is > 0.05f and < 0.95f);
            plateTravel = MathF.Max(plateTravel, Vector3.Distance(plate.Placement.Position, start));
        });

        RunFor(10f);

        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
        Assert.All(peak, p => Assert.True(p.Value > 0, $"nothing seen of {p.Key}"));
        // The muzzle light flickers shot to shot rather than blinking at one brightness.
        Assert.True(flashes.Count > 3, $"{flashes.Count} muzzle light levels");
        Assert.True(blast.Blasts >= 1 && blastLit);
        // The blast light passed 1 during the run, so reading exactly zero here shows that it goes
        // fully dark again.
        Assert.Equal(0f, blastLight.Intensity);
        // Holes ride on the swaying plate and fade out through their alpha.
        Assert.True(plateTravel > 0.1f, $"the plate moved {plateTravel} m");
        var holes = effects.Marks.InUse.Where(m => m.Surface == plate).ToArray();
        Assert.NotEmpty(holes);
        Assert.All(holes, m => Assert.True(m.Object.IsDescendantOf(plate)));
        Assert.True(fadingHole);
        // The renderer shades with only the nearest few point and spot lights; the corner keeps within them.
        var lights = Component.FindAll<Light>().Where(l => l.Kind != LightKind.Directional).ToArray();
        Assert.InRange(lights.Length, 2, RenderWorld.MaxLights);
        Assert.Contains(lights, l => l.Kind == LightKind.Spot && l.Object.IsDescendantOf(bay));
    }
}
