/*
 * Loads two registered scenes and plays them through simulated time to check what they do. For the
 * effects yard, a render hook samples short-lived effects while seven seconds run, and the
 * assertions read those samples together with the final state. For the sound test, the clock is
 * moved on by one clip's length plus the gap, and the labels and source are compared with the
 * sound library. GameScenes.Register must come before Load, which finds scenes by name.
 */
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Host;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class EffectsSceneTests : EngineTest
{
    [Fact]
    public void The_effects_yard_shoots_marks_its_moving_plate_and_switches_the_colour_correction()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load("effects");
        var effects = EffectsSystem.For(Engine);
        var plate = SceneObject.Find("Steel Plate")!;
        var correction = Camera().GetComponent<ScreenColourEffect>()!;
        int tracersSeen = 0;
        bool flashSeen = false, bloodSeen = false;
        var seen = new List<bool>();
        // Tracers, muzzle flash and blood may be gone by the end of the run, so their presence is
        // gathered frame by frame. The hook must be in place before RunFor.
        Engine.Hook(FramePhase.Render, () =>
        {
            tracersSeen = Math.Max(tracersSeen, effects.Tracers.Count);
            flashSeen |= SceneObject.Find("Muzzle")!.GetComponent<ParticleEmitter>()!.ParticleCount > 0;
            bloodSeen |= SceneObject.Find("Blood")!.GetComponent<ParticleEmitter>()!.ParticleCount > 0;
            seen.Add(correction.Enabled);
        });

        RunFor(7f);

        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
        Assert.True(tracersSeen > 0 && flashSeen && bloodSeen);
        var onPlate = effects.Marks.InUse.Where(m => m.Surface == plate).ToArray();
        Assert.True(onPlate.Length > 10, $"{onPlate.Length} holes on the plate");
        // A hole is parented below the plate, which is what carries it along as the plate moves.
        Assert.All(onPlate, m => Assert.True(m.Object.IsDescendantOf(plate)));
        Assert.True(SceneObject.Find("Fire")!.GetComponent<ParticleEmitter>()!.ParticleCount > 10);
        Assert.True(SceneObject.Find("Smoke")!.GetComponent<ParticleEmitter>()!.ParticleCount > 10);
        // Off, on from 3 s, off again from 6 s.
        int dt60 = seen.Count / 7;
        // One seventh of the samples is about one second, so these indices look at 2 s and 4 s,
        // well away from the switches.
        Assert.False(seen[dt60 * 2]);
        Assert.True(seen[dt60 * 4]);
        Assert.False(seen[^1]);
    }

    [Fact]
    public void The_sound_test_plays_the_library_clip_by_clip_with_its_name_on_the_screen()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load("sound-test");
        var test = Component.FindFirst<SoundTest>()!;
        // The library's own tests clear its cache; nothing should be filling it behind them.
        test.PreloadInBackground = false;
        var source = test.GetComponent<SoundSource>()!;
        var names = SoundLibrary.Names;
        Frames(1);
        Assert.Equal(names[0], test.Current);
        Assert.Equal(names[0], test.NameLabel!.Value);
        Assert.Same(SoundLibrary.Get(names[0]), source.Clip);
        Assert.True(source.IsPlaying);

        for (int i = 1; i < 4; i++)
        {
            var previous = SoundLibrary.Get(names[i - 1])!;
            // A looping clip has no end of its own, so it counts for LoopSeconds, or its length if
            // that is shorter.
            float length = SoundLibrary.IsLoop(names[i - 1]) ? MathF.Min(SoundTest.LoopSeconds, previous.Length) : previous.Length;
            // The extra 0.05 s carries the run just past the change to the next clip.
            RunFor(length + SoundTest.Gap + 0.05f);
            Assert.Equal(names[i], test.Current);
            Assert.StartsWith($"{i + 1} of {names.Count}", test.DetailLabel!.Value);
        }
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    private static SceneObject Camera() => SceneObject.Find("Main Camera")!;
}
