/*
 * Builds a fixed table of named sounds once, in the static constructor, and renders a clip from it
 * on request. Registering stores only a delegate with its finishing settings, so no audio is
 * computed until Make runs the recipe. Find turns a name into its recipe, and Make turns that
 * recipe into a levelled clip. The surface lists are used twice, to generate names during
 * registration and to reduce free-form surface tags to the keys inside those names, so both uses
 * must stay in step.
 */
using Korvane.Platform.Audio;

namespace Korvane.Content.Sounds;

/// <summary>One sound: its name, how to make it, and how it is finished.</summary>
internal sealed record SoundRecipe(string Name, Func<int, float[]> Make, int Channels, bool Loop, float Peak);

/// <summary>The names of the library and the recipe behind each.</summary>
internal static class SoundCatalogue
{
    /// <summary>
    /// Each entry yields a set of names, and its lower-case form is passed to the surface recipe.
    /// "Dirt" has to stay in all three lists because the tag lookup falls back to it.
    /// </summary>
    public static readonly string[] ImpactSurfaces = { "Dirt", "Metal", "Wood", "Water", "Glass", "Flesh", "Stone" };
    /// <summary>
    /// Water and glass are absent here, so a melee tag of "Glass" resolves to "dirt" although the
    /// impact list knows it.
    /// </summary>
    public static readonly string[] MeleeSurfaces = { "Dirt", "Metal", "Wood", "Flesh", "Stone" };
    public static readonly string[] StepSurfaces = { "Dirt", "Metal", "Wood", "Water", "Stone", "Sand", "Gravel", "Grass" };
    /// <summary>
    /// Variants are numbered from 1, so an impact key has the suffixes .1, .2 and .3.
    /// </summary>
    public const int ImpactVariants = 3;
    public const int StepVariants = 4;

    /// <summary>
    /// Both collections are field initializers, which run before the static constructor's body and
    /// so exist by the first Add. The list keeps registration order for the name arrays; the
    /// dictionary serves lookups.
    /// </summary>
    private static readonly List<SoundRecipe> Recipes = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "UI.click" does not find "ui.click".
    /// </summary>
    private static readonly Dictionary<string, SoundRecipe> ByName = new(StringComparer.Ordinal);

    public static readonly string[] Names;
    public static readonly string[] LoopNames;

    /// <summary>
    /// Runs once, before the first use of a static field or method here. An exception inside it,
    /// such as one from a duplicate name, leaves the whole type unusable for the rest of the
    /// process.
    /// </summary>
    static SoundCatalogue()
    {
        // Weapons.
        Add("shot.pistol", WeaponSounds.Pistol, peak: 0.95f);
        Add("shot.rifle", WeaponSounds.Rifle, peak: 0.95f);
        Add("shot.shotgun", WeaponSounds.Shotgun, peak: 0.97f);
        Add("shot.sniper", WeaponSounds.Sniper, peak: 0.97f);
        Add("shot.smg", WeaponSounds.Smg, peak: 0.9f);
        Add("weapon.empty", WeaponSounds.EmptyClick, peak: 0.6f);
        Add("reload.mag_out", WeaponSounds.MagazineOut, peak: 0.6f);
        Add("reload.mag_in", WeaponSounds.MagazineIn, peak: 0.7f);
        Add("reload.bolt", WeaponSounds.Bolt, peak: 0.7f);
        Add("reload.rifle", WeaponSounds.RifleReload, peak: 0.7f);
        Add("reload.pistol", WeaponSounds.PistolReload, peak: 0.7f);
        Add("reload.shell", WeaponSounds.ShellInsert, peak: 0.6f);
        Add("reload.shell_last", WeaponSounds.ShellLast, peak: 0.7f);
        Add("weapon.ready", WeaponSounds.Ready, peak: 0.55f);
        Add("weapon.switch", WeaponSounds.Switch, peak: 0.55f);
        Add("aim.in", WeaponSounds.AimIn, peak: 0.4f);
        Add("aim.out", WeaponSounds.AimOut, peak: 0.35f);
        Add("melee.swing", WeaponSounds.MeleeSwing, peak: 0.6f);
        // The variants share one method and differ only in name, and the name supplies the seed,
        // so that is what lets them sound different.
        for (int i = 1; i <= 3; i++) Add($"shell.casing.{i}", WeaponSounds.ShellCasing, peak: 0.35f);
        Add("hit.marker", InterfaceSounds.HitMarker, peak: 0.4f);
        Add("bullet_time.enter", InterfaceSounds.BulletTimeEnter, peak: 0.6f);
        Add("bullet_time.exit", InterfaceSounds.BulletTimeExit, peak: 0.55f);

        // Surfaces: impacts by bullet and by melee, footsteps and landings.
        foreach (var surface in ImpactSurfaces)
        {
            // Declared inside the loop, so each lambda below captures its own key. The
            // lower-casing must match that of the tag lookup, or the resolved keys would miss
            // these names.
            string key = surface.ToLowerInvariant();
            for (int i = 1; i <= ImpactVariants; i++) Add($"impact.{key}.{i}", seed => SurfaceSounds.Impact(key, seed), peak: 0.7f);
        }
        foreach (var surface in MeleeSurfaces)
        {
            string key = surface.ToLowerInvariant();
            Add($"melee.hit.{key}", seed => SurfaceSounds.MeleeHit(key, seed), peak: 0.8f);
        }
        foreach (var surface in StepSurfaces)
        {
            string key = surface.ToLowerInvariant();
            // With 8 surfaces, 4 steps and 1 landing each, this loop registers 40 names.
            for (int i = 1; i <= StepVariants; i++) Add($"step.{key}.{i}", seed => SurfaceSounds.Step(key, seed), peak: 0.45f);
            Add($"land.{key}", seed => SurfaceSounds.Land(key, seed), peak: 0.65f);
        }
        for (int i = 1; i <= 2; i++) Add($"step.climb.{i}", SurfaceSounds.Climb, peak: 0.45f);
        for (int i = 1; i <= 2; i++) Add($"step.prone.{i}", SurfaceSounds.Crawl, peak: 0.35f);
        for (int i = 1; i <= 2; i++) Add($"step.foliage.{i}", SurfaceSounds.Rustle, peak: 0.35f);

        // The player's voice and body.
        Add("player.jump", CharacterSounds.Jump, peak: 0.5f);
        Add("player.pain_little", CharacterSounds.PainLittle, peak: 0.7f);
        Add("player.pain_big", CharacterSounds.PainBig, peak: 0.8f);
        Add("player.pain_drown", CharacterSounds.PainDrown, peak: 0.7f);
        Add("player.death", CharacterSounds.Death, peak: 0.85f);
        Add("player.death_drown", CharacterSounds.DeathDrown, peak: 0.8f);
        Add("player.gasp", CharacterSounds.Gasp, peak: 0.6f);
        Add("player.catch_breath", CharacterSounds.CatchBreath, peak: 0.5f);

        // Zombies, dogs, the villain, civilians.
        for (int i = 1; i <= 2; i++) Add($"zombie.groan.{i}", CharacterSounds.ZombieGroan, peak: 0.8f);
        Add("zombie.hurt", CharacterSounds.ZombieHurt, peak: 0.8f);
        Add("zombie.death", CharacterSounds.ZombieDeath, peak: 0.85f);
        Add("zombie.bite", CharacterSounds.ZombieBite, peak: 0.8f);
        Add("zombie.scream", CharacterSounds.ZombieScream, peak: 0.9f);
        // The loop flag puts the name in LoopNames and makes Make skip the end fades, so the
        // recipe itself has to join its end to its start.
        Add("dog.eating", CharacterSounds.DogEating, peak: 0.5f, loop: true);
        Add("dog.bark", CharacterSounds.DogBark, peak: 0.85f);
        Add("dog.bite", CharacterSounds.DogBite, peak: 0.8f);
        Add("villain.laugh", CharacterSounds.VillainLaugh, peak: 0.85f);
        Add("civilian.help", CharacterSounds.CivilianHelp, peak: 0.85f);

        // The world.
        Add("explosion", WorldSounds.Explosion, peak: 0.98f);
        Add("mine.beep", WorldSounds.MineBeep, peak: 0.5f);
        Add("bomb.tick", WorldSounds.BombTick, peak: 0.5f, loop: true);
        Add("bomb.defuse", WorldSounds.BombDefuse, peak: 0.6f);
        Add("splash", WorldSounds.Splash, peak: 0.8f);
        Add("underwater", WorldSounds.Underwater, peak: 0.5f, loop: true);
        Add("car.engine", WorldSounds.CarEngine, peak: 0.6f, loop: true);
        Add("car.crash", WorldSounds.CarCrash, peak: 0.95f);
        Add("pickup", WorldSounds.Pickup, peak: 0.5f);
        Add("pickup.full", WorldSounds.PickupFull, peak: 0.4f);
        Add("crate.break", WorldSounds.CrateBreak, peak: 0.8f);
        Add("fire.crackle", WorldSounds.FireCrackle, peak: 0.5f, loop: true);
        Add("squish", WorldSounds.Squish, peak: 0.85f);

        // Interface.
        Add("ui.tick", InterfaceSounds.Tick, peak: 0.35f);
        Add("ui.click", InterfaceSounds.Click, peak: 0.45f);
        Add("ui.count", InterfaceSounds.Count, peak: 0.3f);
        Add("ui.swipe", InterfaceSounds.Swipe, peak: 0.4f);
        Add("ui.typing", InterfaceSounds.Typing, peak: 0.35f);
        Add("ui.headshot", InterfaceSounds.HeadShot, peak: 0.6f);
        Add("wave.start", InterfaceSounds.WaveStart, peak: 0.75f);
        Add("wave.end", InterfaceSounds.WaveEnd, peak: 0.6f);

        // Music.
        Add("music.menu", MusicLoops.Menu, peak: 0.7f, loop: true, channels: 2);
        // The music recipes return interleaved left and right samples, so the channel count of 2
        // must be passed for the data to be read correctly.
        Add("music.mission", MusicLoops.Mission, peak: 0.7f, loop: true, channels: 2);

        // Snapshots, taken after the last registration: a sound added below this point would be
        // found by name but missing from these arrays.
        Names = Recipes.Select(r => r.Name).ToArray();
        LoopNames = Recipes.Where(r => r.Loop).Select(r => r.Name).ToArray();
    }

    private static void Add(string name, Func<int, float[]> make, float peak, bool loop = false, int channels = 1)
    {
        var recipe = new SoundRecipe(name, make, channels, loop, peak);
        Recipes.Add(recipe);
        // Dictionary.Add throws on a repeated name, where the indexer would silently replace the
        // earlier recipe.
        ByName.Add(name, recipe);
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. Unknown names
    /// give null too.
    /// </summary>
    public static SoundRecipe? Find(string? name) => name is not null && ByName.TryGetValue(name, out var r) ? r : null;

    /// <summary>Runs a recipe and finishes the clip: level, and soft ends for one-shots.</summary>
    public static SoundClip Make(SoundRecipe recipe)
    {
        // The seed depends on the name alone, so renaming a sound can change how it is rendered.
        // Nothing is cached here; each call runs the recipe again.
        var samples = recipe.Make(Synth.Seed(recipe.Name));
        // Levelling comes before the fades, so a peak lying inside a faded edge ends up below the
        // recipe's level.
        Fx.Normalize(samples, recipe.Peak);
        // One-shots get a few samples of fade at the start and a short one at the end so they
        // never begin or stop on a step; loops are made seamless by their recipes.
        if (!recipe.Loop) Fx.Fade(samples, 0.0003f, 0.004f, recipe.Channels);
        // The clip carries the mixer's rate while the oscillators step by Synth.Rate; pitch and
        // length hold only while the two are equal.
        return new SoundClip(recipe.Name, samples, recipe.Channels, SoundMixer.SampleRate);
    }

    /// <summary>
    /// The result is the middle part of a name: "METAL" gives "metal", as in impact.metal.2.
    /// </summary>
    public static string ImpactSurface(string? tag) => Canonical(tag, ImpactSurfaces);
    public static string MeleeSurface(string? tag) => Canonical(tag, MeleeSurfaces);
    public static string StepSurface(string? tag) => Canonical(tag, StepSurfaces);

    /// <summary>The lower-case key of a surface tag from the list, or "dirt" (the default ground).</summary>
    private static string Canonical(string? tag, string[] surfaces)
    {
        // Matching ignores case but needs the whole word. A null, empty or unlisted tag matches no
        // entry and drops through to the default.
        foreach (var s in surfaces)
            if (string.Equals(s, tag, StringComparison.OrdinalIgnoreCase)) return s.ToLowerInvariant();
        return "dirt";
    }
}
