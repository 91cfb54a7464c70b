/*
 * Checks the sound catalogue: the names it offers, the shape of its clips, how surface tags and
 * gun kinds choose among them, and how repeated and unknown names behave. The tests ask
 * SoundLibrary for clips and examine the samples directly, without playing them through a mixer.
 * SoundLibrary keeps the clips it has made, so tests that need them made again call ClearCache
 * first.
 */
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Platform.Audio;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Audio;

public class SoundLibraryTests : EngineTest
{
    /// <summary>The sounds the game's missions, weapons, characters and screens call for.</summary>
    public static readonly string[] Required =
    {
        "shot.pistol", "shot.rifle", "shot.shotgun", "shot.sniper", "shot.smg", "weapon.empty",
        "reload.mag_out", "reload.mag_in", "reload.bolt", "reload.rifle", "reload.pistol", "reload.shell", "reload.shell_last",
        "weapon.ready", "aim.in", "aim.out", "melee.swing",
        "melee.hit.dirt", "melee.hit.metal", "melee.hit.wood", "melee.hit.flesh", "melee.hit.stone",
        "impact.dirt.1", "impact.metal.1", "impact.wood.1", "impact.water.1", "impact.glass.1", "impact.flesh.1", "impact.stone.1",
        "step.dirt.1", "step.metal.1", "step.wood.1", "step.water.1", "step.stone.1", "step.sand.1", "step.gravel.1", "step.grass.1",
        "land.dirt", "land.metal", "land.wood", "land.water", "land.stone", "land.sand", "land.gravel", "land.grass",
        "player.jump", "player.pain_little", "player.pain_big", "player.pain_drown", "player.death", "player.gasp", "player.catch_breath",
        "zombie.groan.1", "zombie.hurt", "zombie.death", "zombie.bite", "zombie.scream",
        "dog.eating", "dog.bark", "dog.bite", "villain.laugh", "civilian.help",
        "explosion", "mine.beep", "bomb.tick", "bomb.defuse", "splash", "underwater",
        "ui.tick", "ui.click", "ui.count", "music.menu", "music.mission",
    };

    /// <summary>
    /// Rows come from the catalogue itself, so a sound added there is checked without touching the
    /// tests.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundLibrary.Names) data.Add(name);
        return data;
    }

    [Fact]
    public void EveryRequiredSoundIsInTheCatalogue()
    {
        // Except leaves the required names that are missing. The catalogue may hold more than the
        // list, but no name twice.
        Assert.Empty(Required.Except(SoundLibrary.Names));
        Assert.Equal(SoundLibrary.Names.Count, SoundLibrary.Names.Distinct().Count());
        // The first argument is the larger set: each loop name must be in the catalogue, and
        // below, the four named sounds must be loops, though others may be too.
        Assert.Subset(new HashSet<string>(SoundLibrary.Names), new HashSet<string>(SoundLibrary.LoopNames));
        Assert.Subset(new HashSet<string>(SoundLibrary.LoopNames),
            new HashSet<string> { "music.menu", "music.mission", "underwater", "bomb.tick" });
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleCleanAndInRange(string name)
    {
        var clip = SoundLibrary.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundMixer.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, 30f);
        var s = clip.Samples;
        double energy = 0;
        float peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(x));
            // Summed in double so that long clips do not lose small squares to rounding.
            energy += x * (double)x;
        }
        Assert.InRange(peak, 0.2f, 1f);
        // This is the root mean square over all samples. It catches a clip with one loud click and
        // near silence elsewhere, which the peak check alone would let through.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, $"{name} is nearly silent");

        // Clips never start or stop on a step; loops also meet themselves at the wrap.
        int ch = clip.Channels;
        // A loop's end runs on into its start, so it may sit a little off zero, and the step at
        // the wrap is at most 0.02. Other clips meet silence at both ends and get the tighter
        // limit.
        float limit = SoundLibrary.IsLoop(name) ? 0.01f : 0.001f;
        for (int c = 0; c < ch; c++)
        {
            // The last frame starts at Length - ch. With 8 stereo samples, channel 1 ends at index
            // 8 - 2 + 1 = 7.
            float first = s[c], last = s[s.Length - ch + c];
            Assert.True(MathF.Abs(first) <= limit && MathF.Abs(last) <= limit,
                $"{name} channel {c} starts at {first} and ends at {last}");
        }
    }

    [Fact]
    public void MusicIsStereoAndLongEnoughToLoopForAWhile()
    {
        foreach (var name in new[] { "music.menu", "music.mission" })
        {
            var clip = SoundLibrary.Get(name)!;
            Assert.Equal(2, clip.Channels);
            Assert.True(clip.Length > 10f, $"{name} is {clip.Length} s");
            // The two sides differ: instruments are spread across the stereo field.
            var s = clip.Samples;
            double diff = 0;
            for (int i = 0; i < s.Length; i += 2) diff += Math.Abs(s[i] - s[i + 1]);
            // The mean difference between left and right per frame. The same signal on both sides
            // would give 0, even in a clip with two channels.
            Assert.True(diff / clip.Frames > 0.005);
        }
    }

    [Fact]
    public void ANameAlwaysGivesTheSameSoundAndVariantsDiffer()
    {
        var first = SoundLibrary.Get("impact.metal.1")!.Samples.ToArray();
        // Emptying the cache forces the clip to be made again, so equal samples show that making
        // it is repeatable and not just that it was kept.
        SoundLibrary.ClearCache();
        Assert.Equal(first, SoundLibrary.Get("impact.metal.1")!.Samples.ToArray());
        Assert.NotEqual(first, SoundLibrary.Get("impact.metal.2")!.Samples.ToArray());
        // Without a clear in between, both calls return the same object.
        Assert.Same(SoundLibrary.Get("shot.rifle"), SoundLibrary.Get("shot.rifle"));
    }

    [Theory]
    [InlineData("Metal", "metal")]
    [InlineData("Water", "water")]
    [InlineData("Glass", "glass")]
    [InlineData("Flesh", "flesh")]
    [InlineData("Untagged", "dirt")]
    [InlineData(null, "dirt")]
    public void ImpactsAreChosenBySurfaceTagWithDirtForTheRest(string? tag, string key)
    {
        var clips = SoundLibrary.Impacts(tag);
        // Each surface has three variants. A tag without impact sounds, or null, gets the dirt
        // ones instead of an empty result.
        Assert.Equal(3, clips.Length);
        Assert.All(clips, c => Assert.StartsWith($"impact.{key}.", c.Name));
    }

    [Theory]
    [InlineData("Gravel", "gravel")]
    [InlineData("Sand", "sand")]
    [InlineData("Grass", "grass")]
    [InlineData("Wood", "wood")]
    [InlineData("Glass", "dirt")] // no footsteps of its own
    public void StepsAndLandingsAreChosenBySurfaceTag(string tag, string key)
    {
        var steps = SoundLibrary.Footsteps(tag);
        // Footsteps have four variants, against three for impacts. The set of surfaces differs
        // too: glass has its own impacts but steps and lands as dirt.
        Assert.Equal(4, steps.Length);
        Assert.All(steps, c => Assert.StartsWith($"step.{key}.", c.Name));
        Assert.Equal($"land.{key}", SoundLibrary.Landing(tag).Name);
        // Melee hits know fewer surfaces than footsteps, so gravel, sand and grass fall back to
        // dirt here and only wood keeps its own sound.
        Assert.Equal($"melee.hit.{(tag is "Wood" ? "wood" : "dirt")}", SoundLibrary.MeleeHit(tag).Name);
    }

    [Fact]
    public void EachGunKindHasItsOwnShot()
    {
        // Takes each value of the enum, so a new gun kind that shares another's clip name makes
        // the distinct count fall short.
        var shots = Enum.GetValues<GunSound>().Select(SoundLibrary.Shot).ToArray();
        Assert.Equal(shots.Length, shots.Select(c => c.Name).Distinct().Count());
        // The sniper's report carries furthest, the SMG's is the shortest so its cadence stays clear.
        Assert.Equal(shots.MaxBy(c => c.Length), SoundLibrary.Shot(GunSound.Sniper));
        Assert.Equal(shots.MinBy(c => c.Length), SoundLibrary.Shot(GunSound.Smg));
    }

    [Fact]
    public void AnUnknownNameIsReportedOnceAndGivesNothing()
    {
        Assert.Null(SoundLibrary.Get("no.such.sound"));
        // The second request also gives null but must not log again, so a sound missing in a busy
        // scene does not flood the log.
        Assert.Null(SoundLibrary.Get("no.such.sound"));
        Assert.Single(Logged, l => l.Contains("no.such.sound"));
        // An unknown group gives an empty result, where an unknown single name gives null.
        Assert.Empty(SoundLibrary.Group("no.such"));
    }

    [Fact]
    public void PreloadMakesEveryClip()
    {
        // Emptied first so that Preload has the clips to make, here in parallel, instead of
        // finding them ready.
        SoundLibrary.ClearCache();
        SoundLibrary.Preload(parallel: true);
        foreach (var name in SoundLibrary.Names) Assert.NotNull(SoundLibrary.Get(name));
    }
}
