using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// The zombie: a hunched human in torn clothes with greenish-grey skin, sunken yellow eyes and a
/// working jaw (bone "Jaw" under "Head"). Variants change skin, shirt and trousers from a small
/// palette and which sleeve is torn off; each variant's meshes are built once.
/// </summary>
public static class ZombieModel
{
    public const string Jaw = "Jaw";

    /// <summary>How many looks the colour seed chooses between.</summary>
    public const int VariantCount = 6;

    private static readonly string[] Skins = { "#8E9F78", "#7D9273", "#A0A68A" };
    private static readonly string[] Shirts = { "#8A3A2C", "#3E5870", "#9C8642", "#CFC7B0", "#5B6A3A", "#6B3F5E" };
    private static readonly string[] Trousers = { "#34373E", "#44556A", "#57483A" };

    private static readonly Colour Blood = Colour.FromHex("#5E1612");
    private static readonly Colour Wound = Colour.FromHex("#7E2A20");
    private static readonly Colour Socket = Colour.FromHex("#26291F");
    private static readonly Colour Glow = Colour.FromHex("#F2E35A");
    private static readonly Colour Teeth = Colour.FromHex("#D9CFA3");
    private static readonly Colour Hair = Colour.FromHex("#2A2620");

    private static readonly RigDefinition?[] Rigs = new RigDefinition?[VariantCount];
    private static readonly object Gate = new();
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);

    public static readonly string[] ClipNames =
    {
        "Idle", "Walk", "Run", "Attack", "hit", "death1", "death2", "Scream", "Zombie Idle",
        "carattack", "attackoncar1", "attackoncar2", "hurt", "idle", "death_1", "death_2",
    };

    /// <summary>The variant a colour seed picks (any integer, negative included).</summary>
    public static int VariantOf(int seed) => ((seed % VariantCount) + VariantCount) % VariantCount;

    /// <summary>The rig of a variant, built on first use and shared by every zombie of that look.</summary>
    public static RigDefinition Rig(int variant)
    {
        variant = VariantOf(variant);
        lock (Gate) return Rigs[variant] ??= BuildRig(variant);
    }

    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    /// <summary>The flinches of a hit that does not kill, from the stoop, with the jaw dropping (see <see cref="HitReactions"/>).</summary>
    public static IReadOnlyList<AnimationClip> HitClips => HitLibrary.All;

    private static readonly ModelKit.ClipLibrary HitLibrary = new(() => HitReactions.Build(Rig(0), p => Hunch(p), Jaw));

    private static RigDefinition BuildRig(int v)
    {
        var skin = Colour.FromHex(Skins[v % Skins.Length]);
        var shirt = Colour.FromHex(Shirts[v % Shirts.Length]);
        var trousers = Colour.FromHex(Trousers[(v / 2) % Trousers.Length]);
        var darkSkin = ModelKit.Shade(skin, 0.72f);
        bool tornLeft = v % 2 == 0;

        var b = Skeleton(new RigBuilder($"Zombie{v}"));
        b.Bone(Jaw, Head, new Vector3(0, 0.055f, 0.03f));

        var outfit = new Outfit(skin, shirt, shirt, trousers, Colour.FromHex("#2E2620")) { Eyes = Socket };
        // One sleeve ripped off above the elbow, one trouser leg below the knee (that foot bare).
        string torn = tornLeft ? "L" : "R";
        string bare = tornLeft ? "R" : "L";
        // Head, hands and the torn pieces are the zombie's own; the rest is the common body.
        Body(b, outfit, head: false, bulk: 0.96f,
            undressed: new HashSet<string> { "UpperArm." + torn, "LowerLeg." + bare, "Foot." + bare });

        // Head: a lumpy skull, a heavy brow, hollow eyes with a yellow glint, a patchy scalp.
        b.Tube(Chest, new Vector3(0, 0.24f, 0), new Vector3(0, 0.37f, 0.005f), 0.05f, skin)
         .Ball(Head, new Vector3(0, 0.125f, -0.005f), new Vector3(0.2f, 0.22f, 0.22f), skin)
         .Box(Head, new Vector3(0, 0.16f, 0.095f), new Vector3(0.18f, 0.035f, 0.04f), darkSkin)
         .Box(Head, new Vector3(-0.045f, 0.132f, 0.102f), new Vector3(0.05f, 0.035f, 0.02f), Socket)
         .Box(Head, new Vector3(0.045f, 0.132f, 0.102f), new Vector3(0.05f, 0.035f, 0.02f), Socket)
         .Box(Head, new Vector3(-0.045f, 0.13f, 0.112f), new Vector3(0.018f, 0.016f, 0.01f), Glow)
         .Box(Head, new Vector3(0.045f, 0.13f, 0.112f), new Vector3(0.018f, 0.016f, 0.01f), Glow)
         .Box(Head, new Vector3(0, 0.1f, 0.112f), new Vector3(0.03f, 0.045f, 0.03f), darkSkin)
         .Box(Head, new Vector3(0, 0.068f, 0.104f), new Vector3(0.1f, 0.014f, 0.012f), Teeth)
         .Box(Head, new Vector3(-0.05f, 0.225f, -0.02f), new Vector3(0.08f, 0.03f, 0.14f), Hair)
         .Box(Head, new Vector3(0.05f, 0.215f, -0.06f), new Vector3(0.07f, 0.04f, 0.1f), Hair)
         .Box(Head, new Vector3(0.04f, 0.2f, 0.05f), new Vector3(0.05f, 0.02f, 0.05f), Wound)
         .Ball(Head, new Vector3(tornLeft ? 0.1f : -0.1f, 0.11f, 0), new Vector3(0.035f, 0.06f, 0.05f), skin);
        // Jaw hanging a little open, lower teeth and a dark mouth behind them.
        b.Box(Jaw, new Vector3(0, -0.015f, 0.035f), new Vector3(0.15f, 0.05f, 0.13f), skin)
         .Box(Jaw, new Vector3(0, 0.012f, 0.07f), new Vector3(0.09f, 0.012f, 0.012f), Teeth)
         .Box(Jaw, new Vector3(0, 0.015f, 0.04f), new Vector3(0.11f, 0.02f, 0.07f), Blood);

        // Shirt torn open on one side of the chest, a wound, blood down the front.
        float side = tornLeft ? -1f : 1f;
        b.Box(Chest, new Vector3(0.09f * side, 0.1f, 0.112f), new Vector3(0.12f, 0.13f, 0.012f), skin)
         .Box(Chest, new Vector3(0.1f * side, 0.09f, 0.12f), new Vector3(0.05f, 0.04f, 0.01f), Wound)
         .Box(Chest, new Vector3(-0.07f * side, 0.04f, 0.117f), new Vector3(0.09f, 0.09f, 0.006f), Blood)
         .Box(Spine, new Vector3(-0.06f * side, 0.12f, 0.097f), new Vector3(0.06f, 0.1f, 0.006f), Blood);
        RaggedHem(b, Spine, y: 0.02f, halfWidth: 0.15f, depth: 0.1f, drop: 0.08f, shirt, seed: v);

        // The torn sleeve: a stub of cloth at the shoulder, the arm below bare and scratched.
        b.Limb("UpperArm." + torn, new Vector3(0, -0.01f, 0), new Vector3(0, -0.1f, 0), 0.064f, shirt)
         .Limb("UpperArm." + torn, new Vector3(0, -0.05f, 0), new Vector3(0, -UpperArmLength + 0.02f, 0), 0.052f, skin);
        RaggedCuff(b, "UpperArm." + torn, y: -0.12f, radius: 0.064f, shirt);
        b.Box("LowerArm." + torn, new Vector3(0, -0.12f, 0.04f), new Vector3(0.02f, 0.08f, 0.01f), Wound);
        // Claw fingers on both hands.
        foreach (var s in new[] { "L", "R" })
            for (int f = 0; f < 3; f++)
                b.Box("LowerArm." + s, new Vector3(-0.022f + f * 0.022f, -LowerArmLength - 0.115f, 0.012f),
                    new Vector3(0.016f, 0.05f, 0.018f), darkSkin, new Vector3(-25f, 0, 0));

        // The trouser leg torn off below the knee, a bare shin and foot.
        b.Limb("LowerLeg." + bare, new Vector3(0, -0.01f, 0), new Vector3(0, -0.1f, 0), 0.072f, trousers)
         .Limb("LowerLeg." + bare, new Vector3(0, -0.06f, 0), new Vector3(0, -LowerLegLength + 0.05f, 0), 0.058f, skin);
        RaggedCuff(b, "LowerLeg." + bare, y: -0.12f, radius: 0.072f, trousers);
        b.Box("Foot." + bare, new Vector3(0, -0.01f, 0.05f), new Vector3(0.1f, 0.07f, 0.24f), darkSkin);
        b.Box("UpperLeg." + torn, new Vector3(0.02f, -0.2f, 0.07f), new Vector3(0.06f, 0.08f, 0.01f), Blood);
        return b.Build();
    }

    /// <summary>A saw-tooth of cloth hanging below a shirt's lower edge, front and back.</summary>
    private static void RaggedHem(RigBuilder b, string bone, float y, float halfWidth, float depth, float drop, Colour cloth, int seed)
    {
        const int teeth = 5;
        for (int face = -1; face <= 1; face += 2)
        {
            float z = depth * face;
            for (int i = 0; i < teeth; i++)
            {
                float x0 = -halfWidth + 2f * halfWidth * i / teeth;
                float x1 = -halfWidth + 2f * halfWidth * (i + 1) / teeth;
                float length = drop * (0.45f + 0.55f * (((i * 7 + seed * 3 + face + 11) % 5) / 4f));
                b.Triangle(bone, new Vector3(x0, y, z), new Vector3(x1, y, z), new Vector3((x0 + x1) / 2f, y - length, z), cloth);
            }
        }
    }

    /// <summary>Tatters round a limb where its cloth was torn away.</summary>
    private static void RaggedCuff(RigBuilder b, string bone, float y, float radius, Colour cloth)
    {
        const int flaps = 6;
        for (int i = 0; i < flaps; i++)
        {
            float a0 = i * MathF.Tau / flaps, a1 = (i + 1) * MathF.Tau / flaps;
            var p0 = new Vector3(MathF.Cos(a0) * radius, y + 0.01f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, y + 0.01f, MathF.Sin(a1) * radius);
            var tip = (p0 + p1) * 0.5f * 0.95f - new Vector3(0, 0.035f + 0.025f * (i % 3), 0);
            b.Triangle(bone, p0, p1, tip, cloth);
        }
    }

    // ----- clips -----

    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var rig = Rig(0);
        ClipSketch Sketch(string name, float length, ClipWrapMode wrap) => new(rig, name, length, wrap);
        return new[]
        {
            Sketch("Idle", 2.4f, ClipWrapMode.Loop).Poses(IdlePose).Build(),
            Sketch("Walk", 1.5f, ClipWrapMode.Loop).Poses(WalkPose).Build(),
            Sketch("Run", 0.76f, ClipWrapMode.Loop).Poses(RunPose, 30f).Build(),
            Sketch("Attack", 1.0f, ClipWrapMode.Loop).Poses(AttackPose, 30f).Build(),
            Sketch("hit", 0.5f, ClipWrapMode.Once).Poses(HitPose, 30f).Build(),
            Sketch("death1", 1.4f, ClipWrapMode.ClampForever).Poses(Death1Pose, 30f).Build(),
            Sketch("death2", 1.7f, ClipWrapMode.ClampForever).Poses(Death2Pose, 30f).Build(),
            // The full NPC's animated deaths go by these names; the chaser's by the two above.
            Sketch("death_1", 1.4f, ClipWrapMode.ClampForever).Poses(Death1Pose, 30f).Build(),
            Sketch("death_2", 1.7f, ClipWrapMode.ClampForever).Poses(Death2Pose, 30f).Build(),
            Sketch("Scream", 2.0f, ClipWrapMode.ClampForever).Poses(ScreamPose, 30f).Build(),
            Sketch("Zombie Idle", 3.0f, ClipWrapMode.Loop).Poses(AggressiveIdlePose).Build(),
            Sketch("carattack", 1.2f, ClipWrapMode.Loop).Poses(CarAttackPose, 25f).Build(),
            Sketch("attackoncar1", 2.2f, ClipWrapMode.Once).Poses(SmashPose, 30f).Build(),
            Sketch("attackoncar2", 2.2f, ClipWrapMode.Once).Poses(ClawAndButtPose, 30f).Build(),
            Sketch("hurt", 1.0f, ClipWrapMode.Loop).Poses(HurtPose, 25f).Build(),
            Sketch("idle", 2.0f, ClipWrapMode.Loop).Poses(SlumpPose).Build(),
        };
    }

    /// <summary>The zombie's stoop: bent back, head pushed forward, shoulders rolled in.</summary>
    private static void Hunch(Pose p, float amount = 1f)
    {
        p.Turn(Spine, 12f * amount).Turn(Chest, 10f * amount).Turn(Neck, -8f * amount).Turn(Head, -6f * amount, 0, 8f * amount);
        p.Turn(UpperArmL, -8f * amount, 0, -4f).Turn(UpperArmR, -8f * amount, 0, 4f);
        p.Turn(LowerArmL, -15f * amount).Turn(LowerArmR, -15f * amount);
        p.Turn(Jaw, 10f * amount);
        p.TurnPair("UpperLeg", -6f * amount).TurnPair("LowerLeg", 10f * amount).TurnPair("Foot", -4f * amount);
        p.Move(Hips, 0, -0.02f * amount, 0);
    }

    private static void IdlePose(Pose p, float t)
    {
        const float L = 2.4f;
        Hunch(p);
        float sway = Motion.Wave(t, L);
        p.Turn(Hips, 0, 4f * sway, 2f * sway).Turn(Chest, 2f * Motion.Wave(t, L, 2f), 0, -3f * sway);
        p.Turn(Head, 4f * Motion.Wave(t, L, 1f, 0.25f), 10f * Motion.Wave(t, L, 1f, 0.1f), 6f * sway);
        p.Turn(UpperArmL, 5f * Motion.Wave(t, L, 1f, 0.3f)).Turn(UpperArmR, -5f * Motion.Wave(t, L, 1f, 0.3f));
        p.Turn(Jaw, 6f + 6f * Motion.Wave(t, L, 2f));
    }

    /// <summary>A dragging, lurching walk: long step with the left, a stiff short drag with the right, one arm reaching.</summary>
    private static void WalkPose(Pose p, float t)
    {
        const float L = 1.5f;
        float ph = t / L;
        Hunch(p, 0.8f);
        Legs(p, ph, stride: 26f, knee: 42f, strideR: 0.6f, kneeR: 0.35f);
        // The body drops onto the good leg and lurches over the stiff one.
        float lurch = MathF.Sin(ph * MathF.Tau);
        p.Move(Hips, 0.03f * lurch, 0.03f * MathF.Cos(ph * 2f * MathF.Tau) - 0.02f - 0.025f * MathF.Max(0f, -lurch), 0);
        p.Turn(Hips, 0, 8f * lurch, 5f * lurch);
        p.Turn(Spine, 4f, -6f * lurch, -6f * lurch).Turn(Chest, 3f * MathF.Abs(lurch), -4f * lurch, -3f * lurch);
        p.Turn(Head, -4f, 6f * lurch, 10f + 6f * lurch);
        // The left arm reaches forward, the right dangles and swings against the legs.
        p.Turn(UpperArmL, -62f + 6f * Motion.Wave(t, L, 2f), 8f, -8f).Turn(LowerArmL, -20f);
        p.Turn(UpperArmR, -28f * lurch + 4f, 0, 6f).Turn(LowerArmR, -8f - 10f * MathF.Max(0f, lurch));
        p.Turn(Jaw, 12f + 4f * Motion.Wave(t, L, 2f));
    }

    private static void RunPose(Pose p, float t)
    {
        const float L = 0.76f;
        float ph = t / L;
        Legs(p, ph, stride: 42f, knee: 85f);
        Bob(p, ph, 0.05f, drop: 0.06f);
        float s = MathF.Sin(ph * MathF.Tau);
        p.Turn(Hips, 6f, 10f * s, 0).Turn(Spine, 20f, -8f * s, 0).Turn(Chest, 10f, -8f * s, 0);
        p.Turn(Neck, -18f).Turn(Head, -12f, 6f * s, 8f);
        // Both arms thrown forward, clawing at what they chase.
        p.Turn(UpperArmL, -85f + 25f * s, 0, -10f).Turn(UpperArmR, -85f - 25f * s, 0, 10f);
        p.Turn(LowerArmL, -20f - 15f * MathF.Max(0f, s)).Turn(LowerArmR, -20f - 15f * MathF.Max(0f, -s));
        p.Turn(Jaw, 22f);
    }

    /// <summary>Both arms up, then a lunge and a two-handed swipe that lands at 0.35 s.</summary>
    private static void AttackPose(Pose p, float t)
    {
        float raise = Motion.Ramp(t, 0f, 0.22f) * (1f - Motion.Ramp(t, 0.28f, 0.38f));
        float strike = Motion.Ramp(t, 0.26f, 0.36f) * (1f - Motion.Ramp(t, 0.5f, 0.95f));
        Hunch(p, 1f - 0.5f * raise);
        p.Turn(Spine, -14f * raise + 26f * strike).Turn(Chest, -8f * raise + 12f * strike);
        p.Turn(Head, 10f * raise - 8f * strike);
        float arm = -120f * raise - 55f * strike;
        p.Turn(UpperArmL, arm, 0, -18f * raise).Turn(UpperArmR, arm, 0, 18f * raise);
        p.Turn(LowerArmL, -45f * raise - 10f * strike).Turn(LowerArmR, -45f * raise - 10f * strike);
        p.Move(Hips, 0, -0.05f * strike, 0.1f * strike);
        p.Turn(UpperLegL, -30f * strike).Turn(LowerLegL, 30f * strike).Turn(FootL, 0f);
        p.Turn(UpperLegR, 14f * strike).Turn(LowerLegR, 10f * strike).Turn(FootR, -20f * strike);
        p.Turn(Jaw, 12f + 22f * strike);
    }

    private static void HitPose(Pose p, float t)
    {
        float k = Motion.Kick(t, 0f, 0.08f, 0.5f);
        Hunch(p, 1f - 0.6f * k);
        p.Turn(Spine, -16f * k, 0, 6f * k).Turn(Chest, -12f * k, 8f * k, 0).Turn(Head, -24f * k, -12f * k, -10f * k);
        p.Turn(UpperArmL, -20f * k, 0, -35f * k).Turn(UpperArmR, -10f * k, 0, 40f * k);
        p.Move(Hips, 0, 0, -0.06f * k);
        p.Turn(Jaw, 28f * k);
    }

    /// <summary>Shot down on the back: knees give, the body topples over backwards, limbs splay, it stays down.</summary>
    private static void Death1Pose(Pose p, float t)
    {
        float buckle = Motion.Pulse(t, 0f, 0.25f, 1.1f);
        float fall = Motion.Fall(t, 0.18f, 1.15f);
        float flop = Motion.Ramp(t, 0.7f, 1.35f);
        Hunch(p, 1f - fall);
        Topple(p, fall, pitch: -1f, roll: 0.08f);
        p.Move(Hips, 0, -0.12f * buckle, 0);
        p.TurnPair("UpperLeg", -25f * buckle - 12f * flop, 0, -4f * flop).TurnPair("LowerLeg", 40f * buckle + 6f * flop);
        p.Turn(UpperLegR, -18f * flop).Turn(LowerLegR, 38f * flop);
        p.Turn(Spine, -8f * fall).Turn(Chest, -4f * fall).Turn(Neck, 6f * fall).Turn(Head, 4f * fall, 55f * flop, 0);
        // Arms thrown out to the sides along the ground, elbows a little bent.
        p.Turn(UpperArmL, -25f * buckle, 0, -80f * flop).Turn(UpperArmR, -35f * buckle, 0, 60f * flop);
        p.Turn(LowerArmL, -12f * flop).Turn(LowerArmR, -20f * flop);
        p.Turn(Jaw, 25f * fall);
    }

    /// <summary>Crumples to the knees, then falls on the face and lies still.</summary>
    private static void Death2Pose(Pose p, float t)
    {
        float kneel = Motion.Ramp(t, 0f, 0.45f);
        float fall = Motion.Fall(t, 0.5f, 1.4f);
        float settle = Motion.Ramp(t, 1.0f, 1.65f);
        Hunch(p, 1f - kneel);
        // Kneel: knees to the ground under the hips, shins flat behind, hips dropped.
        float knelt = kneel * (1f - fall);
        p.Move(Hips, 0, -0.4f * knelt, 0.04f * knelt);
        p.TurnPair("UpperLeg", -12f * knelt + 8f * settle).TurnPair("LowerLeg", 88f * knelt + 10f * settle);
        p.TurnPair("Foot", 30f * knelt + 30f * settle);
        Topple(p, fall, pitch: 1f, roll: -0.06f, lyingHeight: 0.13f);
        p.Turn(Spine, 18f * kneel * (1f - fall)).Turn(Chest, 10f * kneel * (1f - fall));
        p.Turn(Neck, -10f * fall).Turn(Head, -15f * fall, -70f * settle, 0);
        p.Turn(UpperArmL, -40f * kneel + 10f * fall, 0, -60f * settle).Turn(UpperArmR, -30f * kneel - 120f * settle, 0, 20f * settle);
        p.Turn(LowerArmL, -40f * settle).Turn(LowerArmR, -20f * settle);
        p.Turn(Jaw, 20f * fall);
    }

    /// <summary>Rears back, then leans in with arms spread and the jaw wide, shaking; ends hunched and ready to charge.</summary>
    private static void ScreamPose(Pose p, float t)
    {
        float rear = Motion.Pulse(t, 0f, 0.35f, 0.6f);
        float roar = Motion.Ramp(t, 0.4f, 0.6f) * (1f - Motion.Ramp(t, 1.55f, 1.95f));
        float shake = MathF.Sin(t * 70f) * roar;
        Hunch(p, 1f - 0.6f * rear);
        p.Turn(Spine, -14f * rear + 16f * roar).Turn(Chest, -12f * rear + 8f * roar + 2f * shake);
        p.Turn(Neck, -10f * rear + 14f * roar).Turn(Head, -30f * rear - 26f * roar, 3f * shake, 0);
        p.Turn(UpperArmL, -35f * (rear + roar), 0, -50f * roar - 20f * rear + 3f * shake);
        p.Turn(UpperArmR, -35f * (rear + roar), 0, 50f * roar + 20f * rear - 3f * shake);
        p.Turn(LowerArmL, -30f * roar).Turn(LowerArmR, -30f * roar);
        p.TurnPair("UpperLeg", -18f * roar).TurnPair("LowerLeg", 26f * roar).TurnPair("Foot", -8f * roar);
        p.Move(Hips, 0, -0.06f * roar, 0);
        p.Turn(Jaw, 10f * rear + 36f * roar);
    }

    private static void AggressiveIdlePose(Pose p, float t)
    {
        const float L = 3f;
        Hunch(p, 1.3f);
        float sway = Motion.Wave(t, L);
        float twitch = Motion.Kick(t, 1.6f, 1.66f, 1.9f) - Motion.Kick(t, 2.4f, 2.45f, 2.7f);
        p.Move(Hips, 0.04f * sway, -0.04f, 0);
        p.Turn(Hips, 0, 6f * sway, 4f * sway).Turn(Spine, 0, -4f * sway, -5f * sway);
        p.Turn(Head, 0, 25f * twitch + 8f * sway, 18f * twitch);
        p.Turn(UpperArmL, -40f + 8f * Motion.Wave(t, L, 2f), 0, -12f).Turn(UpperArmR, -30f - 8f * Motion.Wave(t, L, 2f), 0, 12f);
        p.Turn(LowerArmL, -30f).Turn(LowerArmR, -35f);
        p.TurnPair("UpperLeg", -10f).TurnPair("LowerLeg", 18f).TurnPair("Foot", -8f);
        p.Turn(UpperLegL, 0, 0, -4f * sway).Turn(UpperLegR, 0, 0, -4f * sway);
        p.Turn(Jaw, 16f + 8f * Motion.Wave(t, L, 3f));
    }

    /// <summary>Riding a car: crouched on its roof, clawing down at it with alternate arms, rocking.</summary>
    private static void CarAttackPose(Pose p, float t)
    {
        const float L = 1.2f;
        float s = Motion.Wave(t, L);
        Crouch(p, 0.8f, lean: 35f);
        p.Turn(Chest, 12f + 6f * s, 14f * s, 0).Turn(Head, -30f, -8f * s, 0);
        float clawL = Motion.Pulse(t, 0f, 0.25f, 0.6f), clawR = Motion.Pulse(t, 0.6f, 0.85f, 1.2f);
        p.Turn(UpperArmL, -140f + 90f * clawL, 0, -15f).Turn(LowerArmL, -35f + 20f * clawL);
        p.Turn(UpperArmR, -140f + 90f * clawR, 0, 15f).Turn(LowerArmR, -35f + 20f * clawR);
        p.Move(Hips, 0, 0.03f * s, 0.03f * s);
        p.Turn(Jaw, 20f + 10f * s);
    }

    /// <summary>Both fists raised high over 1.2 s, brought down on the car at 1.5 s, then a recovery.</summary>
    private static void SmashPose(Pose p, float t)
    {
        float raise = Motion.Ramp(t, 0.1f, 1.2f) * (1f - Motion.Ramp(t, 1.35f, 1.5f));
        float slam = Motion.Ramp(t, 1.35f, 1.5f) * (1f - Motion.Ramp(t, 1.7f, 2.2f));
        float tremble = MathF.Sin(t * 40f) * raise * 0.5f;
        Hunch(p, 1f - raise);
        p.Turn(Spine, -18f * raise + 38f * slam).Turn(Chest, -10f * raise + 14f * slam).Turn(Head, -18f * raise + 10f * slam);
        float arm = -165f * raise - 70f * slam;
        p.Turn(UpperArmL, arm + tremble, 0, -8f).Turn(UpperArmR, arm - tremble, 0, 8f);
        p.Turn(LowerArmL, -30f * raise).Turn(LowerArmR, -30f * raise);
        p.TurnPair("UpperLeg", -28f * slam).TurnPair("LowerLeg", 40f * slam).TurnPair("Foot", -12f * slam);
        p.Move(Hips, 0, -0.12f * slam + 0.02f * raise, 0.06f * slam);
        p.Turn(Jaw, 10f + 25f * slam);
    }

    /// <summary>Three quick claws at the car, then a lunge with the head that lands at 1.5 s.</summary>
    private static void ClawAndButtPose(Pose p, float t)
    {
        float claws = 1f - Motion.Ramp(t, 1.0f, 1.2f);
        float phase = MathF.Max(0f, MathF.Sin((t - 0.2f) / 0.3f * MathF.PI));
        float left = t < 1.1f && ((int)((t - 0.2f) / 0.3f) % 2 == 0) ? phase * claws : 0f;
        float right = t < 1.1f && ((int)((t - 0.2f) / 0.3f) % 2 == 1) ? phase * claws : 0f;
        float wind = Motion.Ramp(t, 1.1f, 1.35f) * (1f - Motion.Ramp(t, 1.38f, 1.5f));
        float butt = Motion.Ramp(t, 1.38f, 1.5f) * (1f - Motion.Ramp(t, 1.7f, 2.2f));
        Hunch(p, 1f);
        p.Turn(UpperArmL, -95f * claws + 60f * left, 0, -10f).Turn(LowerArmL, -40f * claws + 25f * left);
        p.Turn(UpperArmR, -95f * claws + 60f * right, 0, 10f).Turn(LowerArmR, -40f * claws + 25f * right);
        p.Turn(Chest, 0, 12f * (left - right), 0);
        p.Turn(Spine, -20f * wind + 40f * butt).Turn(Neck, -10f * wind + 20f * butt).Turn(Head, -20f * wind + 10f * butt);
        p.Turn(UpperArmL, 40f * wind - 20f * butt).Turn(UpperArmR, 40f * wind - 20f * butt);
        p.TurnPair("UpperLeg", -20f * butt).TurnPair("LowerLeg", 30f * butt);
        p.Move(Hips, 0, -0.06f * butt, 0.1f * butt - 0.04f * wind);
        p.Turn(Jaw, 15f + 20f * butt + 8f * left);
    }

    /// <summary>Set upon by dogs: knees bent, twisting away, swatting down at them, head jerking.</summary>
    private static void HurtPose(Pose p, float t)
    {
        const float L = 1f;
        float s = Motion.Wave(t, L), s2 = Motion.Wave(t, L, 2f, 0.15f);
        Hunch(p, 1.2f);
        Crouch(p, 0.25f, lean: 10f);
        p.Turn(Hips, 0, 18f * s, 0).Turn(Spine, 10f * s2, -14f * s, 6f * s).Turn(Chest, 0, -10f * s, 0);
        p.Turn(Head, -15f * s2, 20f * s, -12f * s);
        p.Turn(UpperArmL, -50f + 35f * s, 0, -20f).Turn(LowerArmL, -30f - 20f * s2);
        p.Turn(UpperArmR, -50f - 35f * s, 0, 20f).Turn(LowerArmR, -30f + 20f * s2);
        p.Move(Hips, 0.03f * s, 0, -0.03f * s2);
        p.Turn(Jaw, 25f + 10f * s2);
    }

    /// <summary>Worn out: leaning on one leg, head hanging, arms dead at its sides.</summary>
    private static void SlumpPose(Pose p, float t)
    {
        const float L = 2f;
        float s = Motion.Wave(t, L);
        p.Turn(Spine, 18f, 0, 6f).Turn(Chest, 12f).Turn(Neck, 28f + 4f * s, 0, 8f).Turn(Head, 10f, 10f * s, 12f);
        p.Turn(UpperArmL, 4f * s, 0, -2f).Turn(UpperArmR, -4f * s, 0, 2f);
        p.Turn(LowerArmL, -8f).Turn(LowerArmR, -6f);
        p.Move(Hips, 0.04f, -0.03f + 0.01f * s, 0);
        p.Turn(Hips, 0, 0, -5f);
        p.Turn(UpperLegL, -4f, 0, 5f).Turn(UpperLegR, -14f, 0, 5f).Turn(LowerLegR, 22f).Turn(FootR, -8f).Turn(FootL, 0, 0, -5f);
        p.Turn(Jaw, 18f);
    }
}
