using System.Collections.Concurrent;
using System.Diagnostics;
using Korvane.Platform.Audio;
using Korvane.Platform;

namespace Korvane.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised from a recipe the first time it is asked for and cached
/// by name. <see cref="Preload"/> makes them all up front (in parallel) so play never waits.
/// Names are lower case with dots: "shot.rifle", "impact.metal.2", "step.gravel.3", "music.menu".
/// The same name always gives the same sound: each recipe draws its noise from a seed made from
/// its name.
/// </summary>
public static class SoundLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> ReportedMissing = new(StringComparer.Ordinal);

    /// <summary>Every name the library can make, in catalogue order (for the sound-test scene).</summary>
    public static IReadOnlyList<string> Names => SoundCatalogue.Names;

    /// <summary>The names of the sounds made to loop seamlessly.</summary>
    public static IReadOnlyList<string> LoopNames => SoundCatalogue.LoopNames;

    /// <summary>The surface tags that have their own impact sounds.</summary>
    public static IReadOnlyList<string> ImpactSurfaces => SoundCatalogue.ImpactSurfaces;

    /// <summary>The surface tags that have their own footsteps and landings.</summary>
    public static IReadOnlyList<string> StepSurfaces => SoundCatalogue.StepSurfaces;

    public static bool Has(string name) => SoundCatalogue.Find(name) is not null;

    public static bool IsLoop(string name) => SoundCatalogue.Find(name)?.Loop ?? false;

    /// <summary>The clip of this name, made now if it was not made yet; null (and a log line, once) for an unknown name.</summary>
    public static SoundClip? Get(string name)
    {
        var recipe = SoundCatalogue.Find(name);
        if (recipe is null)
        {
            if (ReportedMissing.TryAdd(name ?? "", true)) Log.Warn($"No sound named '{name}'.");
            return null;
        }
        return Cache.GetOrAdd(recipe.Name, _ => new Lazy<SoundClip>(() => SoundCatalogue.Make(recipe))).Value;
    }

    /// <summary>All clips whose names are <paramref name="group"/>.1, .2, ... (a random-pick list); empty when there are none.</summary>
    public static SoundClip[] Group(string group)
    {
        var clips = new List<SoundClip>();
        for (int i = 1; Has($"{group}.{i}"); i++) clips.Add(Get($"{group}.{i}")!);
        if (clips.Count == 0 && Has(group)) clips.Add(Get(group)!);
        return clips.ToArray();
    }

    /// <summary>The shot of a weapon kind.</summary>
    public static SoundClip Shot(GunSound kind) => Get(kind switch
    {
        GunSound.Pistol => "shot.pistol",
        GunSound.Rifle => "shot.rifle",
        GunSound.Shotgun => "shot.shotgun",
        GunSound.Sniper => "shot.sniper",
        _ => "shot.smg",
    })!;

    /// <summary>Bullet impacts on a surface tag ("Metal", "Water", ...); unknown tags sound like dirt.</summary>
    public static SoundClip[] Impacts(string? surfaceTag) => Group("impact." + SoundCatalogue.ImpactSurface(surfaceTag));

    /// <summary>Melee strikes on a surface tag; surfaces without their own sound like dirt.</summary>
    public static SoundClip MeleeHit(string? surfaceTag) => Get("melee.hit." + SoundCatalogue.MeleeSurface(surfaceTag))!;

    /// <summary>Footsteps on a surface tag; unknown tags sound like dirt.</summary>
    public static SoundClip[] Footsteps(string? surfaceTag) => Group("step." + SoundCatalogue.StepSurface(surfaceTag));

    /// <summary>The landing on a surface tag; unknown tags sound like dirt.</summary>
    public static SoundClip Landing(string? surfaceTag) => Get("land." + SoundCatalogue.StepSurface(surfaceTag))!;

    /// <summary>
    /// Makes every clip not made yet, spread over the processor's cores, and returns the time
    /// it took in milliseconds.
    /// </summary>
    public static double Preload(bool parallel = true)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (parallel) Parallel.ForEach(Names, name => Get(name));
        else foreach (var name in Names) Get(name);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Forgets the made clips (tests and measurements that want to make them again).</summary>
    public static void ClearCache() => Cache.Clear();
}

/// <summary>The gun kinds with a shot of their own.</summary>
public enum GunSound { Pistol, Rifle, Shotgun, Sniper, Smg }
