using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>The weapon models of the kit: seven guns, a knife and a hand grenade.</summary>
public enum WeaponKind { Pistol, Rifle, Shotgun, Sniper, Smg, Knife, Grenade, Ak, Bullpup }

/// <summary>
/// First-person weapon models from boxes and cylinders in dark metal with wood or polymer, with
/// the gloved hands that hold them. The model's origin is the right hand on the grip, the barrel
/// along +z. Bones: "Model" (everything; kicks, raises, tilts), "Hand.R" and "Hand.L", "Slide"
/// (pistol slide, charging handle, pump, bolt), "Mag" (the magazine, or the shotgun's shell in
/// hand) and "Muzzle" (an empty point at the barrel's end). The knife and the grenade have
/// "Muzzle" at the blade tip or the release point and no "Mag"; the grenade adds "Grenade" and "Pin".
/// Clips on the model's root: "Fire", "Ready", "Melee", and "Reload" (magazine guns), "Reload" and
/// "Neutral" (the shotgun, loaded shell by shell), "MeleeSwingLeft", "MeleeSwingRight" (knife),
/// "Pull" (grenade). The sprint clips are on <see cref="WeaponObject"/>.
/// </summary>
public static class WeaponModels
{
    public const string Model = "Model", HandR = "Hand.R", HandL = "Hand.L", Slide = "Slide", Mag = "Mag", Muzzle = "Muzzle";
    public const string GrenadeBody = "Grenade", Pin = "Pin";

    /// <summary>The pivot under <see cref="WeaponObject"/> that the sprint clips turn; weapons go below it.</summary>
    public const string SprintPivot = "Sprint";

    public const string RifleSprinting = "RifleSprinting", PistolSprinting = "PistolSprinting";

    private static readonly Colour Metal = Colour.FromHex("#2B2D31");
    private static readonly Colour MetalLight = Colour.FromHex("#4A4E55");
    private static readonly Colour Polymer = Colour.FromHex("#1E1F22");
    private static readonly Colour Wood = Colour.FromHex("#7A4B2A");
    private static readonly Colour WoodDark = Colour.FromHex("#5A361E");
    private static readonly Colour Olive = Colour.FromHex("#4F5842");
    private static readonly Colour Steel = Colour.FromHex("#B9BEC6");
    private static readonly Colour Glove = Colour.FromHex("#26241F");
    private static readonly Colour Sleeve = Colour.FromHex("#56613F");
    private static readonly Colour Lens = Colour.FromHex("#3A6EA5");
    private static readonly Colour Dot = Colour.FromHex("#D63A2A");
    private static readonly Colour Brass = Colour.FromHex("#C9A23E");
    private static readonly Colour Bakelite = Colour.FromHex("#6E3B1F");
    private static readonly Colour MagSmoke = Colour.FromHex("#5C6B73");

    private static readonly Dictionary<(WeaponKind, bool), RigDefinition> Rigs = new();
    private static readonly Dictionary<WeaponKind, IReadOnlyList<AnimationClip>> ClipSets = new();
    private static readonly object Gate = new();
    private static readonly Lazy<(RigDefinition Rig, IReadOnlyList<AnimationClip> Clips)> Holder = new(BuildHolder);

    /// <summary>The guns, the ones with a muzzle and a magazine.</summary>
    public static readonly WeaponKind[] Guns = { WeaponKind.Pistol, WeaponKind.Rifle, WeaponKind.Shotgun, WeaponKind.Sniper, WeaponKind.Smg, WeaponKind.Ak, WeaponKind.Bullpup };

    /// <summary>Whether the weapon loads its cartridges one at a time (its "Reload" is one shell, with "Neutral" to break off).</summary>
    public static bool LoadsShells(WeaponKind kind) => kind == WeaponKind.Shotgun;

    /// <summary>Whether the weapon uses the lowered pistol pose when sprinting rather than the rifle's.</summary>
    public static bool UsesPistolSprint(WeaponKind kind) => kind is WeaponKind.Pistol or WeaponKind.Knife or WeaponKind.Grenade;

    /// <summary>The weapon's rig, with the hands that hold it or (for a weapon lying about) without.</summary>
    public static RigDefinition Rig(WeaponKind kind, bool hands = true)
    {
        kind = Known(kind);
        lock (Gate)
        {
            if (!Rigs.TryGetValue((kind, hands), out var rig)) Rigs[(kind, hands)] = rig = BuildRig(LayoutOf(kind), hands);
            return rig;
        }
    }

    public static IReadOnlyList<AnimationClip> Clips(WeaponKind kind)
    {
        kind = Known(kind);
        lock (Gate)
        {
            if (!ClipSets.TryGetValue(kind, out var clips)) ClipSets[kind] = clips = BuildClips(LayoutOf(kind), Rig(kind));
            return clips;
        }
    }

    /// <summary>The clip names a weapon kind carries.</summary>
    public static IReadOnlyList<string> ClipNames(WeaponKind kind) => Clips(kind).Select(c => c.Name).ToArray();

    /// <summary>
    /// A weapon model with its clip player (resting pose until a clip is played). Without
    /// <paramref name="hands"/> the hand bones are still there, bare, so the same clips play.
    /// </summary>
    public static SceneObject Build(WeaponKind kind, string? name = null, SceneObject? parent = null, bool hands = true)
    {
        kind = Known(kind);
        return ModelKit.Assemble(name ?? kind.ToString(), Rig(kind, hands), Clips(kind), defaultClip: null, parent);
    }

    /// <summary>
    /// The weapon object the weapons hang under: a root with a clip player holding "RifleSprinting"
    /// and "PistolSprinting", which turn its child <see cref="SprintPivot"/> from the ready pose to the
    /// lowered running pose over their length (clamp-forever, so their normalised time reads past the end).
    /// </summary>
    public static SceneObject WeaponObject(string name = "Weapon", SceneObject? parent = null)
    {
        var (rig, clips) = Holder.Value;
        return ModelKit.Assemble(name, rig, clips, defaultClip: null, parent);
    }

    /// <summary>The two sprint clips, animating <see cref="SprintPivot"/>.</summary>
    public static IReadOnlyList<AnimationClip> SprintClips => Holder.Value.Clips;

    private static WeaponKind Known(WeaponKind kind)
    {
        if (Enum.IsDefined(kind)) return kind;
        Log.Warn($"There is no weapon model of kind {(int)kind}; a pistol stands in.");
        return WeaponKind.Pistol;
    }

    // ----- shapes -----

    /// <summary>Where a weapon's parts sit and how its clips move them.</summary>
    private sealed record GunLayout(WeaponKind Kind)
    {
        public Vector3 Support { get; init; }      // left hand at rest
        public Vector3 MagAt { get; init; }        // magazine joint (top of the magazine)
        public float MagLength { get; init; } = 0.12f;
        public Vector3 SlideAt { get; init; }
        public Vector3 SlideTravel { get; init; } = new(0, 0, -0.05f);
        public Vector3 MuzzleAt { get; init; }
        public float KickBack { get; init; } = 0.03f;
        public float KickRise { get; init; } = 4f;
        public float FireLength { get; init; } = 0.15f;
        public float ReloadLength { get; init; } = 2f;
        public bool SlideOnFire { get; init; }
    }

    private static GunLayout LayoutOf(WeaponKind kind) => kind switch
    {
        WeaponKind.Pistol => new GunLayout(kind)
        {
            Support = new Vector3(-0.035f, -0.035f, 0.01f), MagAt = new Vector3(0, 0.02f, 0.0f), MagLength = 0.11f,
            SlideAt = new Vector3(0, 0.075f, 0.06f), SlideTravel = new Vector3(0, 0, -0.045f), MuzzleAt = new Vector3(0, 0.07f, 0.17f),
            KickBack = 0.035f, KickRise = 9f, FireLength = 0.25f, ReloadLength = 1.8f, SlideOnFire = true,
        },
        WeaponKind.Rifle => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.015f, 0.36f), MagAt = new Vector3(0, 0.03f, 0.14f), MagLength = 0.19f,
            SlideAt = new Vector3(0, 0.1f, -0.06f), SlideTravel = new Vector3(0, 0, -0.07f), MuzzleAt = new Vector3(0, 0.06f, 0.72f),
            KickBack = 0.025f, KickRise = 2.5f, FireLength = 0.12f, ReloadLength = 2f,
        },
        WeaponKind.Smg => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.01f, 0.27f), MagAt = new Vector3(0, 0.03f, 0.12f), MagLength = 0.17f,
            SlideAt = new Vector3(-0.032f, 0.085f, 0.3f), SlideTravel = new Vector3(0, 0, -0.08f), MuzzleAt = new Vector3(0, 0.055f, 0.43f),
            KickBack = 0.02f, KickRise = 2f, FireLength = 0.1f, ReloadLength = 2f,
        },
        WeaponKind.Shotgun => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.0f, 0.4f), MagAt = new Vector3(0, 0.02f, 0.12f), MagLength = 0.07f,
            SlideAt = new Vector3(0, 0.035f, 0.4f), SlideTravel = new Vector3(0, 0, -0.1f), MuzzleAt = new Vector3(0, 0.075f, 0.78f),
            KickBack = 0.06f, KickRise = 12f, FireLength = 0.8f, ReloadLength = 1.2f,
        },
        WeaponKind.Sniper => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.0f, 0.36f), MagAt = new Vector3(0, 0.03f, 0.1f), MagLength = 0.08f,
            SlideAt = new Vector3(0.035f, 0.07f, -0.03f), SlideTravel = new Vector3(0, 0, -0.09f), MuzzleAt = new Vector3(0, 0.06f, 1.02f),
            KickBack = 0.07f, KickRise = 10f, FireLength = 1.2f, ReloadLength = 2f,
        },
        WeaponKind.Ak => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.01f, 0.33f), MagAt = new Vector3(0, 0.03f, 0.13f), MagLength = 0.2f,
            SlideAt = new Vector3(0.03f, 0.075f, 0.12f), SlideTravel = new Vector3(0, 0, -0.08f), MuzzleAt = new Vector3(0, 0.065f, 0.7f),
            KickBack = 0.03f, KickRise = 3.5f, FireLength = 0.13f, ReloadLength = 2.1f,
        },
        WeaponKind.Bullpup => new GunLayout(kind)
        {
            Support = new Vector3(0, 0.005f, 0.2f), MagAt = new Vector3(0, 0.03f, -0.1f), MagLength = 0.08f,
            SlideAt = new Vector3(-0.03f, 0.07f, 0.15f), SlideTravel = new Vector3(0, 0, -0.06f), MuzzleAt = new Vector3(0, 0.06f, 0.38f),
            KickBack = 0.018f, KickRise = 1.8f, FireLength = 0.1f, ReloadLength = 2.2f,
        },
        WeaponKind.Knife => new GunLayout(kind) { MuzzleAt = new Vector3(0, 0.01f, 0.3f), Support = new Vector3(-0.2f, -0.3f, -0.1f) },
        _ => new GunLayout(kind) { MuzzleAt = new Vector3(0, 0.06f, 0.02f), Support = new Vector3(-0.16f, -0.2f, 0.02f) },
    };

    private static RigDefinition BuildRig(GunLayout g, bool hands)
    {
        var b = new RigBuilder(hands ? g.Kind.ToString() : g.Kind + "Bare");
        b.Bone(Model, null, Vector3.Zero)
         .Bone(HandR, Model, Vector3.Zero)
         .Bone(HandL, Model, g.Support)
         .Bone(Muzzle, Model, g.MuzzleAt);
        b.Moving(Model, HandR, HandL);
        switch (g.Kind)
        {
            case WeaponKind.Knife:
                Knife(b);
                break;
            case WeaponKind.Grenade:
                b.Bone(GrenadeBody, Model, new Vector3(0, 0.02f, 0.01f)).Bone(Pin, GrenadeBody, new Vector3(-0.035f, 0.06f, 0));
                b.Moving(GrenadeBody, Pin).Scaled(GrenadeBody);
                Grenade(b);
                break;
            default:
                b.Bone(Slide, Model, g.SlideAt).Bone(Mag, Model, g.MagAt);
                b.Moving(Slide, Mag);
                switch (g.Kind)
                {
                    case WeaponKind.Pistol: Pistol(b); break;
                    case WeaponKind.Rifle: Rifle(b); break;
                    case WeaponKind.Smg: Smg(b); break;
                    case WeaponKind.Shotgun: Shotgun(b); break;
                    case WeaponKind.Sniper: Sniper(b); break;
                    case WeaponKind.Ak: Ak(b); break;
                    case WeaponKind.Bullpup: Bullpup(b); break;
                }
                break;
        }
        if (hands) Hands(b, g);
        return b.Build();
    }

    /// <summary>Gloved hands with sleeved forearms reaching back toward the shoulders.</summary>
    private static void Hands(RigBuilder b, GunLayout g)
    {
        b.Box(HandR, new Vector3(0.012f, -0.02f, -0.005f), new Vector3(0.055f, 0.085f, 0.075f), Glove)
         .Box(HandR, new Vector3(-0.018f, 0.015f, 0.03f), new Vector3(0.025f, 0.025f, 0.05f), Glove)
         .Limb(HandR, new Vector3(0.015f, -0.05f, -0.04f), new Vector3(0.06f, -0.2f, -0.3f), 0.036f, Sleeve);
        if (g.Kind == WeaponKind.Knife) return;
        b.Box(HandL, new Vector3(-0.01f, -0.03f, 0), new Vector3(0.05f, 0.065f, 0.085f), Glove)
         .Limb(HandL, new Vector3(-0.02f, -0.05f, -0.03f), new Vector3(-0.16f, -0.2f, -0.3f), 0.036f, Sleeve);
    }

    private static void Pistol(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.045f, 0.06f), new Vector3(0.03f, 0.03f, 0.19f), Polymer)
         .Box(Model, new Vector3(0, -0.02f, -0.005f), new Vector3(0.032f, 0.11f, 0.048f), Polymer, new Vector3(15f, 0, 0))
         .Box(Model, new Vector3(0, 0.012f, 0.05f), new Vector3(0.008f, 0.03f, 0.05f), Polymer)
         .Box(Model, new Vector3(0, 0.025f, 0.03f), new Vector3(0.005f, 0.022f, 0.006f), MetalLight);
        b.Box(Slide, Vector3.Zero, new Vector3(0.032f, 0.032f, 0.205f), Metal)
         .Box(Slide, new Vector3(0, 0.019f, 0.095f), new Vector3(0.006f, 0.008f, 0.008f), MetalLight)
         .Box(Slide, new Vector3(0, 0.019f, -0.09f), new Vector3(0.022f, 0.008f, 0.008f), MetalLight)
         .Box(Slide, new Vector3(0.017f, 0f, -0.06f), new Vector3(0.003f, 0.022f, 0.05f), MetalLight)
         .Tube(Slide, new Vector3(0, -0.004f, 0.1f), new Vector3(0, -0.004f, 0.106f), 0.008f, Polymer);
        b.Box(Mag, new Vector3(0, -0.055f, -0.01f), new Vector3(0.024f, 0.1f, 0.034f), Metal, new Vector3(15f, 0, 0))
         .Box(Mag, new Vector3(0, -0.108f, -0.024f), new Vector3(0.03f, 0.012f, 0.042f), Polymer, new Vector3(15f, 0, 0));
    }

    private static void Rifle(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.055f, 0.09f), new Vector3(0.046f, 0.07f, 0.3f), Metal)
         .Box(Model, new Vector3(0, 0.06f, 0.37f), new Vector3(0.058f, 0.062f, 0.26f), Polymer)
         .Box(Model, new Vector3(0, 0.094f, 0.37f), new Vector3(0.022f, 0.01f, 0.25f), MetalLight)
         .Tube(Model, new Vector3(0, 0.06f, 0.5f), new Vector3(0, 0.06f, 0.69f), 0.012f, Metal)
         .Tube(Model, new Vector3(0, 0.06f, 0.66f), new Vector3(0, 0.06f, 0.72f), 0.018f, Polymer)
         .Box(Model, new Vector3(0, 0.095f, 0.49f), new Vector3(0.012f, 0.05f, 0.015f), Metal)
         .Box(Model, new Vector3(0, -0.035f, -0.01f), new Vector3(0.034f, 0.1f, 0.05f), Polymer, new Vector3(18f, 0, 0))
         .Box(Model, new Vector3(0, 0.005f, 0.055f), new Vector3(0.008f, 0.035f, 0.06f), Metal)
         .Tube(Model, new Vector3(0, 0.065f, -0.06f), new Vector3(0, 0.065f, -0.2f), 0.02f, Metal)
         .Box(Model, new Vector3(0, 0.045f, -0.26f), new Vector3(0.042f, 0.09f, 0.16f), Polymer)
         .Box(Model, new Vector3(0, 0.035f, -0.345f), new Vector3(0.045f, 0.11f, 0.02f), Metal)
         // Red-dot sight on the top rail.
         .Box(Model, new Vector3(0, 0.1f, 0.1f), new Vector3(0.024f, 0.01f, 0.12f), MetalLight)
         .Box(Model, new Vector3(0, 0.125f, 0.08f), new Vector3(0.032f, 0.04f, 0.07f), Polymer)
         .Box(Model, new Vector3(0, 0.128f, 0.117f), new Vector3(0.022f, 0.026f, 0.004f), Dot);
        b.Box(Slide, Vector3.Zero, new Vector3(0.05f, 0.012f, 0.025f), MetalLight);
        // A curved magazine: two boxes, the lower one swept forward.
        b.Box(Mag, new Vector3(0, -0.05f, 0.0f), new Vector3(0.03f, 0.1f, 0.07f), Metal)
         .Box(Mag, new Vector3(0, -0.14f, 0.015f), new Vector3(0.03f, 0.09f, 0.066f), Metal, new Vector3(-14f, 0, 0))
         .Box(Mag, new Vector3(0, -0.19f, 0.03f), new Vector3(0.034f, 0.012f, 0.072f), MetalLight, new Vector3(-14f, 0, 0));
    }

    private static void Smg(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.05f, 0.07f), new Vector3(0.044f, 0.062f, 0.28f), Metal)
         .Tube(Model, new Vector3(0, 0.084f, -0.06f), new Vector3(0, 0.084f, 0.33f), 0.016f, Metal)
         .Box(Model, new Vector3(0, 0.045f, 0.27f), new Vector3(0.062f, 0.062f, 0.14f), Polymer)
         .Tube(Model, new Vector3(0, 0.055f, 0.34f), new Vector3(0, 0.055f, 0.43f), 0.014f, Metal)
         .Box(Model, new Vector3(0, -0.035f, -0.01f), new Vector3(0.034f, 0.1f, 0.05f), Polymer, new Vector3(15f, 0, 0))
         .Box(Model, new Vector3(0, 0.11f, -0.02f), new Vector3(0.03f, 0.025f, 0.03f), MetalLight)
         .Box(Model, new Vector3(0, 0.108f, 0.33f), new Vector3(0.012f, 0.03f, 0.012f), MetalLight)
         // Folding stock: two rods and a butt plate.
         .Tube(Model, new Vector3(-0.018f, 0.06f, -0.07f), new Vector3(-0.018f, 0.05f, -0.25f), 0.006f, Metal)
         .Tube(Model, new Vector3(0.018f, 0.06f, -0.07f), new Vector3(0.018f, 0.05f, -0.25f), 0.006f, Metal)
         .Box(Model, new Vector3(0, 0.035f, -0.255f), new Vector3(0.05f, 0.09f, 0.016f), Polymer);
        b.Box(Slide, Vector3.Zero, new Vector3(0.012f, 0.012f, 0.04f), MetalLight);
        b.Box(Mag, new Vector3(0, -0.06f, 0.01f), new Vector3(0.026f, 0.12f, 0.042f), Metal, new Vector3(-16f, 0, 0))
         .Box(Mag, new Vector3(0, -0.125f, 0.03f), new Vector3(0.03f, 0.012f, 0.046f), MetalLight, new Vector3(-16f, 0, 0));
    }

    private static void Shotgun(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.055f, 0.05f), new Vector3(0.05f, 0.07f, 0.22f), Metal)
         .Tube(Model, new Vector3(0, 0.075f, 0.16f), new Vector3(0, 0.075f, 0.78f), 0.017f, Metal)
         .Tube(Model, new Vector3(0, 0.038f, 0.16f), new Vector3(0, 0.038f, 0.64f), 0.014f, MetalLight)
         .Box(Model, new Vector3(0, 0.095f, 0.77f), new Vector3(0.008f, 0.008f, 0.008f), Steel)
         .Box(Model, new Vector3(0, -0.03f, -0.03f), new Vector3(0.036f, 0.1f, 0.05f), Wood, new Vector3(20f, 0, 0))
         .Box(Model, new Vector3(0, 0.025f, -0.2f), new Vector3(0.046f, 0.095f, 0.3f), Wood, new Vector3(8f, 0, 0))
         .Box(Model, new Vector3(0, 0.005f, -0.355f), new Vector3(0.05f, 0.12f, 0.02f), Polymer, new Vector3(8f, 0, 0))
         .Box(Model, new Vector3(0.026f, 0.06f, 0.06f), new Vector3(0.004f, 0.025f, 0.07f), Polymer);
        b.Box(Slide, Vector3.Zero, new Vector3(0.06f, 0.056f, 0.18f), WoodDark)
         .Box(Slide, new Vector3(0, -0.028f, 0), new Vector3(0.05f, 0.008f, 0.16f), Wood);
        // The shell the left hand feeds into the loading port; inside the receiver at rest.
        b.Tube(Mag, new Vector3(0, 0, -0.03f), new Vector3(0, 0, 0.035f), 0.012f, Dot)
         .Tube(Mag, new Vector3(0, 0, -0.045f), new Vector3(0, 0, -0.03f), 0.013f, Brass);
    }

    private static void Sniper(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.05f, 0.06f), new Vector3(0.046f, 0.06f, 0.26f), Metal)
         .Box(Model, new Vector3(0, 0.035f, 0.34f), new Vector3(0.056f, 0.055f, 0.4f), Olive)
         .Tube(Model, new Vector3(0, 0.06f, 0.18f), new Vector3(0, 0.06f, 1.0f), 0.014f, Metal)
         .Tube(Model, new Vector3(0, 0.06f, 0.94f), new Vector3(0, 0.06f, 1.03f), 0.022f, Polymer)
         .Box(Model, new Vector3(0, -0.03f, -0.03f), new Vector3(0.036f, 0.1f, 0.05f), Olive, new Vector3(15f, 0, 0))
         .Box(Model, new Vector3(0, 0.02f, -0.24f), new Vector3(0.048f, 0.11f, 0.36f), Olive, new Vector3(4f, 0, 0))
         .Box(Model, new Vector3(0, 0.085f, -0.2f), new Vector3(0.04f, 0.03f, 0.15f), Olive)
         .Box(Model, new Vector3(0, 0.01f, -0.425f), new Vector3(0.05f, 0.13f, 0.02f), Polymer, new Vector3(4f, 0, 0))
         // The scope: tube, bells, rings, turrets, lenses.
         .Tube(Model, new Vector3(0, 0.125f, -0.04f), new Vector3(0, 0.125f, 0.26f), 0.021f, Polymer)
         .Tube(Model, new Vector3(0, 0.125f, 0.22f), new Vector3(0, 0.125f, 0.31f), 0.032f, Polymer)
         .Tube(Model, new Vector3(0, 0.125f, -0.1f), new Vector3(0, 0.125f, -0.03f), 0.028f, Polymer)
         .Tube(Model, new Vector3(0, 0.125f, 0.311f), new Vector3(0, 0.125f, 0.313f), 0.027f, Lens)
         .Tube(Model, new Vector3(0, 0.125f, -0.103f), new Vector3(0, 0.125f, -0.101f), 0.023f, Lens)
         .Box(Model, new Vector3(0, 0.1f, 0.0f), new Vector3(0.03f, 0.04f, 0.02f), Metal)
         .Box(Model, new Vector3(0, 0.1f, 0.17f), new Vector3(0.03f, 0.04f, 0.02f), Metal)
         .Tube(Model, new Vector3(0, 0.145f, 0.1f), new Vector3(0, 0.165f, 0.1f), 0.012f, MetalLight)
         .Tube(Model, new Vector3(0.02f, 0.125f, 0.1f), new Vector3(0.04f, 0.125f, 0.1f), 0.012f, MetalLight);
        // Bolt handle on the right side.
        b.Tube(Slide, Vector3.Zero, new Vector3(0.04f, -0.015f, 0), 0.006f, MetalLight)
         .Ball(Slide, new Vector3(0.045f, -0.017f, 0), new Vector3(0.02f, 0.02f, 0.02f), Metal);
        b.Box(Mag, new Vector3(0, -0.03f, 0), new Vector3(0.034f, 0.07f, 0.08f), Metal)
         .Box(Mag, new Vector3(0, -0.068f, 0), new Vector3(0.038f, 0.01f, 0.085f), MetalLight);
    }

    /// <summary>Wooden stock, grip and handguard, a gas tube over the barrel, a long curved magazine.</summary>
    private static void Ak(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.055f, 0.1f), new Vector3(0.044f, 0.06f, 0.3f), Metal)
         .Box(Model, new Vector3(0, 0.05f, 0.34f), new Vector3(0.054f, 0.05f, 0.2f), Wood)
         .Tube(Model, new Vector3(0, 0.092f, 0.22f), new Vector3(0, 0.092f, 0.5f), 0.011f, Metal)
         .Box(Model, new Vector3(0, 0.092f, 0.34f), new Vector3(0.04f, 0.026f, 0.2f), Wood)
         .Tube(Model, new Vector3(0, 0.062f, 0.44f), new Vector3(0, 0.062f, 0.66f), 0.011f, Metal)
         .Tube(Model, new Vector3(0, 0.062f, 0.64f), new Vector3(0, 0.062f, 0.7f), 0.016f, MetalLight)
         .Box(Model, new Vector3(0, 0.1f, 0.62f), new Vector3(0.01f, 0.045f, 0.012f), Metal)
         .Box(Model, new Vector3(0, 0.093f, 0.17f), new Vector3(0.03f, 0.02f, 0.03f), Metal)
         .Box(Model, new Vector3(0, -0.035f, -0.01f), new Vector3(0.032f, 0.1f, 0.05f), WoodDark, new Vector3(18f, 0, 0))
         .Box(Model, new Vector3(0, 0.005f, 0.055f), new Vector3(0.008f, 0.035f, 0.06f), Metal)
         // The stock drops away from the receiver.
         .Box(Model, new Vector3(0, 0.025f, -0.2f), new Vector3(0.04f, 0.07f, 0.3f), Wood, new Vector3(7f, 0, 0))
         .Box(Model, new Vector3(0, 0.005f, -0.355f), new Vector3(0.045f, 0.1f, 0.02f), WoodDark, new Vector3(7f, 0, 0));
        b.Box(Slide, Vector3.Zero, new Vector3(0.02f, 0.014f, 0.03f), MetalLight);
        // The banana magazine: three boxes, curving forward.
        b.Box(Mag, new Vector3(0, -0.045f, 0.0f), new Vector3(0.028f, 0.09f, 0.066f), Bakelite)
         .Box(Mag, new Vector3(0, -0.125f, 0.025f), new Vector3(0.028f, 0.08f, 0.064f), Bakelite, new Vector3(-20f, 0, 0))
         .Box(Mag, new Vector3(0, -0.19f, 0.06f), new Vector3(0.028f, 0.07f, 0.062f), Bakelite, new Vector3(-32f, 0, 0));
    }

    /// <summary>A bullpup: the magazine lies along the top, the grip sits forward, a thumb-hole stock in olive polymer.</summary>
    private static void Bullpup(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0.02f, 0.02f), new Vector3(0.05f, 0.1f, 0.44f), Olive)
         .Box(Model, new Vector3(0, 0.055f, -0.19f), new Vector3(0.052f, 0.06f, 0.08f), Olive)
         .Box(Model, new Vector3(0, -0.035f, -0.1f), new Vector3(0.05f, 0.03f, 0.2f), Polymer)
         .Box(Model, new Vector3(0, -0.045f, 0.0f), new Vector3(0.03f, 0.08f, 0.04f), Polymer, new Vector3(10f, 0, 0))
         .Box(Model, new Vector3(0, -0.02f, 0.19f), new Vector3(0.046f, 0.05f, 0.06f), Polymer)
         .Tube(Model, new Vector3(0, 0.06f, 0.22f), new Vector3(0, 0.06f, 0.38f), 0.012f, Metal)
         .Box(Model, new Vector3(0, 0.105f, 0.05f), new Vector3(0.03f, 0.035f, 0.09f), Polymer)
         .Box(Model, new Vector3(0, 0.124f, 0.096f), new Vector3(0.02f, 0.02f, 0.004f), Lens)
         .Box(Model, new Vector3(0, -0.02f, -0.23f), new Vector3(0.05f, 0.07f, 0.02f), Polymer);
        b.Box(Slide, Vector3.Zero, new Vector3(0.01f, 0.012f, 0.03f), MetalLight);
        // The translucent magazine along the top, from the receiver forward.
        b.Box(Mag, new Vector3(0, 0.045f, 0.12f), new Vector3(0.046f, 0.022f, 0.26f), MagSmoke)
         .Box(Mag, new Vector3(0, 0.045f, 0.12f), new Vector3(0.02f, 0.024f, 0.24f), Brass);
    }

    private static void Knife(RigBuilder b)
    {
        b.Box(Model, new Vector3(0, 0, 0.0f), new Vector3(0.026f, 0.032f, 0.12f), Polymer)
         .Box(Model, new Vector3(0, 0, 0.065f), new Vector3(0.03f, 0.06f, 0.012f), MetalLight)
         .Box(Model, new Vector3(0, 0, -0.065f), new Vector3(0.03f, 0.036f, 0.012f), MetalLight)
         .Box(Model, new Vector3(0, 0.004f, 0.165f), new Vector3(0.006f, 0.036f, 0.19f), Steel)
         .Box(Model, new Vector3(0, 0.02f, 0.16f), new Vector3(0.007f, 0.006f, 0.18f), MetalLight)
         .Triangle(Model, new Vector3(0, 0.022f, 0.26f), new Vector3(0, -0.014f, 0.26f), new Vector3(0, 0.018f, 0.3f), Steel);
    }

    private static void Grenade(RigBuilder b)
    {
        b.Ball(GrenadeBody, Vector3.Zero, new Vector3(0.065f, 0.08f, 0.065f), Olive)
         .Tube(GrenadeBody, new Vector3(0, 0.035f, 0), new Vector3(0, 0.055f, 0), 0.016f, MetalLight)
         .Box(GrenadeBody, new Vector3(0.022f, 0.025f, 0), new Vector3(0.01f, 0.07f, 0.016f), MetalLight, new Vector3(0, 0, -10f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            b.Box(Pin, new Vector3(-0.012f + MathF.Cos(a) * 0.014f, MathF.Sin(a) * 0.014f, 0), new Vector3(0.007f, 0.007f, 0.004f), Steel);
        }
    }

    // ----- clips -----

    private static IReadOnlyList<AnimationClip> BuildClips(GunLayout g, RigDefinition rig)
    {
        var clips = new List<AnimationClip>();
        ClipSketch Sketch(string name, float length, ClipWrapMode wrap = ClipWrapMode.Once) => new(rig, name, length, wrap);
        float ready = g.Kind is WeaponKind.Knife or WeaponKind.Grenade ? 0.5f : 0.6f;
        clips.Add(Sketch("Ready", ready).Poses((p, t) => Ready(p, t, ready * 0.9f), 30f).Build());
        switch (g.Kind)
        {
            case WeaponKind.Knife:
                clips.Add(Sketch("MeleeSwingLeft", 0.5f).Poses((p, t) => Swing(p, t, -1f), 40f).Build());
                clips.Add(Sketch("MeleeSwingRight", 0.5f).Poses((p, t) => Swing(p, t, 1f), 40f).Build());
                break;
            case WeaponKind.Grenade:
                clips.Add(Sketch("Pull", 0.5f, ClipWrapMode.ClampForever).Poses(Pull, 30f).Build());
                clips.Add(Sketch("Fire", 0.6f).Poses(Throw, 40f).Build());
                break;
            default:
                clips.Add(Sketch("Fire", g.FireLength).Poses((p, t) => Fire(p, t, g), g.FireLength < 0.3f ? 60f : 30f).Build());
                clips.Add(Sketch("Melee", 0.45f).Poses(Bash, 40f).Build());
                if (LoadsShells(g.Kind))
                {
                    clips.Add(Sketch("Reload", g.ReloadLength).Poses((p, t) => ShellReload(p, t, g), 30f).Build());
                    clips.Add(Sketch("Neutral", 0.5f).Poses((p, t) => Neutral(p, t, g), 30f).Build());
                }
                else
                {
                    clips.Add(Sketch("Reload", g.ReloadLength).Poses((p, t) => MagazineReload(p, t, g), 30f).Build());
                }
                break;
        }
        return clips;
    }

    /// <summary>Brought up from below the view, turned away, settling into the hands by <paramref name="end"/>.</summary>
    private static void Ready(Pose p, float t, float end)
    {
        float low = 1f - Motion.Ramp(t, 0f, end);
        p.Move(Model, 0.03f * low, -0.24f * low, -0.06f * low).Turn(Model, 45f * low, -10f * low, -25f * low);
    }

    private static void Fire(Pose p, float t, GunLayout g)
    {
        float recover = MathF.Min(g.FireLength, 0.12f + g.KickRise * 0.02f);
        float k = Motion.Kick(t, 0f, 0.025f, recover);
        // Back into the shoulder, muzzle up, a touch of roll.
        p.Move(Model, 0, 0.006f * k, -g.KickBack * k).Turn(Model, -g.KickRise * k, 0, 0.1f * g.KickRise * k);
        if (g.SlideOnFire)
        {
            float slide = Motion.Kick(t, 0f, 0.03f, 0.1f);
            p.Move(Slide, g.SlideTravel * slide);
        }
        switch (g.Kind)
        {
            case WeaponKind.Shotgun:
            {
                // Pump: the left hand racks the fore-end back and forward again.
                float pump = Motion.Ramp(t, 0.28f, 0.4f) * (1f - Motion.Ramp(t, 0.45f, 0.58f));
                p.Move(Slide, g.SlideTravel * pump).Move(HandL, g.SlideTravel * pump);
                p.Turn(Model, 4f * pump, 0, -6f * pump);
                break;
            }
            case WeaponKind.Sniper:
            {
                // Bolt: the right hand leaves the grip, lifts the handle, runs it back and home.
                float reach = Motion.Ramp(t, 0.32f, 0.45f) * (1f - Motion.Ramp(t, 0.92f, 1.08f));
                float lift = Motion.Ramp(t, 0.45f, 0.53f) * (1f - Motion.Ramp(t, 0.84f, 0.92f));
                float back = Motion.Ramp(t, 0.55f, 0.66f) * (1f - Motion.Ramp(t, 0.7f, 0.82f));
                p.Turn(Slide, 0, 0, -65f * lift).Move(Slide, g.SlideTravel * back);
                p.Move(HandR, (g.SlideAt + new Vector3(0.045f, -0.02f, -0.02f)) * reach + g.SlideTravel * back + new Vector3(0, 0.03f * lift, 0));
                p.Turn(Model, 3f * reach, 0, -10f * reach);
                break;
            }
        }
    }

    /// <summary>A butt-stroke with the gun: a short wind-up, then a jab forward and across.</summary>
    private static void Bash(Pose p, float t)
    {
        float wind = Motion.Pulse(t, 0f, 0.06f, 0.12f);
        float hit = Motion.Kick(t, 0.06f, 0.15f, 0.45f);
        p.Move(Model, -0.04f * hit + 0.02f * wind, 0.04f * hit, 0.15f * hit - 0.04f * wind);
        p.Turn(Model, -12f * hit, -25f * hit + 8f * wind, -30f * hit);
    }

    /// <summary>Magazine swap: cant the gun, drop the old magazine, bring the new one up and seat it, work the action.</summary>
    private static void MagazineReload(Pose p, float t, GunLayout g)
    {
        float R = g.ReloadLength;
        float u = t / R;
        float tilt = Motion.Ramp(u, 0f, 0.18f) * (1f - Motion.Ramp(u, 0.78f, 0.97f));
        p.Move(Model, -0.03f * tilt, 0.03f * tilt, -0.02f * tilt).Turn(Model, -6f * tilt, 8f * tilt, 22f * tilt);

        // Where the left hand grips the magazine's base, from its rest on the fore-end.
        var grab = g.MagAt + new Vector3(-0.01f, -g.MagLength * 0.8f, 0) - g.Support;
        float toMag = Motion.Ramp(u, 0.06f, 0.18f) * (1f - Motion.Ramp(u, 0.66f, 0.8f));
        float drop = Motion.Ramp(u, 0.2f, 0.34f) * (1f - Motion.Ramp(u, 0.46f, 0.6f));
        float seat = Motion.Kick(u, 0.58f, 0.62f, 0.7f);
        var away = new Vector3(-0.06f, -0.32f, -0.04f);
        p.Move(HandL, grab * toMag + away * drop + new Vector3(0, 0.015f * seat, 0));
        p.Move(Mag, away * drop);
        p.Move(Model, 0, 0.012f * seat, 0);

        // Work the action: pistol slide racked, rifle charging handle, the submachine gun's cocking lever.
        float rack = Motion.Ramp(u, 0.8f, 0.86f) * (1f - Motion.Ramp(u, 0.87f, 0.9f));
        p.Move(Slide, g.SlideTravel * rack);
        p.Turn(Model, 3f * rack, 0, -5f * rack);
    }

    /// <summary>
    /// One shell: the left hand brings a shell to the loading port and thumbs it in (the first third
    /// of the clip, which repeats per shell), then goes back to the fore-end and pumps (the final shell).
    /// </summary>
    private static void ShellReload(Pose p, float t, GunLayout g)
    {
        float tilt = 1f - Motion.Ramp(t, 0.6f, 0.9f);
        p.Move(Model, -0.02f * tilt, 0.03f * tilt, -0.02f * tilt).Turn(Model, -8f * tilt, 6f * tilt, -24f * tilt);
        var port = g.MagAt - g.Support;
        var below = port + new Vector3(-0.02f, -0.1f, -0.03f);
        float rise = Motion.Ramp(t, 0f, 0.15f);
        float push = Motion.Ramp(t, 0.15f, 0.28f);
        float back = Motion.Ramp(t, 0.4f, 0.62f);
        var hand = Vector3.Lerp(Vector3.Lerp(below, port + new Vector3(0, 0, -0.04f), rise), port, push);
        p.Move(HandL, hand * (1f - back));
        p.Move(Mag, (hand - port) * (1f - push));
        float pump = Motion.Ramp(t, 0.72f, 0.84f) * (1f - Motion.Ramp(t, 0.88f, 1.0f));
        p.Move(Slide, g.SlideTravel * pump).Move(HandL, g.SlideTravel * pump);
    }

    /// <summary>From the shell-loading hold back to the ready pose, the hand returning to the fore-end.</summary>
    private static void Neutral(Pose p, float t, GunLayout g)
    {
        float hold = 1f - Motion.Ramp(t, 0f, 0.45f);
        p.Move(Model, -0.02f * hold, 0.03f * hold, -0.02f * hold).Turn(Model, -8f * hold, 6f * hold, -24f * hold);
        p.Move(HandL, (g.MagAt - g.Support) * hold);
    }

    /// <summary>A slash across the view: wind up on one side, cut through to the other, recover. <paramref name="way"/> −1 cuts to the left.</summary>
    private static void Swing(Pose p, float t, float way)
    {
        float wind = Motion.Ramp(t, 0f, 0.09f);
        float cut = Motion.Ramp(t, 0.09f, 0.22f);
        float back = Motion.Ramp(t, 0.24f, 0.5f);
        // Side the cut starts from (+1 right) and ends on.
        float from = -way;
        float side = Motion.Mix(Motion.Mix(0f, from, wind), way, cut) * (1f - back);
        float height = (Motion.Pulse(t, 0f, 0.09f, 0.22f) * 0.06f) * (1f - back);
        p.Move(Model, 0.2f * side, height - 0.02f * cut * (1f - back), 0.08f * cut * (1f - back));
        p.Turn(Model, -10f * wind * (1f - back) + 15f * cut * (1f - back), 50f * side, -35f * side);
    }

    /// <summary>Pulls the pin with the left hand and draws the grenade back to throw; holds there.</summary>
    private static void Pull(Pose p, float t)
    {
        float reach = Motion.Ramp(t, 0f, 0.16f);
        float yank = Motion.Ramp(t, 0.16f, 0.26f);
        float gone = Motion.Ramp(t, 0.28f, 0.5f);
        float draw = Motion.Ramp(t, 0.22f, 0.5f);
        var pinAt = new Vector3(-0.035f, 0.08f, 0.01f) - new Vector3(-0.16f, -0.2f, 0.02f);
        p.Move(HandL, pinAt * reach * (1f - gone) + new Vector3(-0.08f, 0.02f, 0) * yank + Away * gone);
        p.Move(Pin, new Vector3(-0.08f, 0.02f, 0) * yank + Away * gone);
        p.Move(Model, 0.06f * draw, 0.1f * draw, -0.14f * draw).Turn(Model, -35f * draw, 10f * draw, 15f * draw);
    }

    /// <summary>Where the left hand takes the pulled pin, out of the view.</summary>
    private static readonly Vector3 Away = new(-0.14f, -0.3f, 0.04f);

    /// <summary>From the drawn-back hold, the arm whips forward and lets go; a fresh grenade comes back up.</summary>
    private static void Throw(Pose p, float t)
    {
        float held = 1f - Motion.Ramp(t, 0f, 0.1f);
        float whip = Motion.Ramp(t, 0.02f, 0.12f) * (1f - Motion.Ramp(t, 0.18f, 0.35f));
        float down = Motion.Ramp(t, 0.15f, 0.3f) * (1f - Motion.Ramp(t, 0.42f, 0.6f));
        p.Move(Model, 0.06f * held - 0.05f * whip, 0.1f * held + 0.05f * whip - 0.28f * down, -0.14f * held + 0.35f * whip);
        p.Turn(Model, -35f * held + 40f * whip + 30f * down, 10f * held, 15f * held);
        bool inHand = t < 0.12f || t > 0.45f;
        p.Scale(GrenadeBody, inHand ? 1f : 0.01f);
        p.Move(Pin, t < 0.45f ? new Vector3(-0.08f, 0.02f, 0) + Away : Vector3.Zero);
        p.Move(HandL, Away * (1f - Motion.Ramp(t, 0.4f, 0.6f)));
    }

    // ----- the weapon object -----

    private static (RigDefinition Rig, IReadOnlyList<AnimationClip> Clips) BuildHolder()
    {
        var rig = new RigBuilder("WeaponObject").Bone(SprintPivot, null, Vector3.Zero).Build();
        return (rig, new[]
        {
            new ClipSketch(rig, RifleSprinting, 1f, ClipWrapMode.ClampForever).Poses((p, t) => Lowered(p, t, rifle: true), 20f).Build(),
            new ClipSketch(rig, PistolSprinting, 1f, ClipWrapMode.ClampForever).Poses((p, t) => Lowered(p, t, rifle: false), 20f).Build(),
        });
    }

    /// <summary>From the ready pose to the running carry: a rifle swung across the chest, a pistol dropped low.</summary>
    private static void Lowered(Pose p, float t, bool rifle)
    {
        float u = Motion.Ramp(t, 0f, 1f);
        if (rifle) p.Move(SprintPivot, 0.05f * u, -0.07f * u, -0.05f * u).Turn(SprintPivot, 22f * u, -40f * u, 28f * u);
        else p.Move(SprintPivot, 0.01f * u, -0.13f * u, -0.03f * u).Turn(SprintPivot, 50f * u, -12f * u, 10f * u);
    }
}
