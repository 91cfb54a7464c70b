using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// The armed human of the shooters and guards: fatigues, a vest and a helmet, and a rifle held
/// across the chest (its parts ride on the chest bone, so the aim follows the body). Two looks:
/// the player's side in olive, the hostile gunmen in dark grey.
/// </summary>
public static class SoldierModel
{
    public const string Muzzle = "Muzzle";

    /// <summary>Where the rifle's muzzle is in the chest bone's space.</summary>
    public static readonly Vector3 MuzzlePoint = new(0.12f, 0.1f, 0.78f);

    public static readonly string[] ClipNames = { "Idle", "Walk", "Run", "Attack", "death_1", "death_2" };

    /// <summary>The falls of the dead body that takes a shot man's place, each ending in <see cref="FallEndHandler"/>.</summary>
    public static readonly string[] FallClipNames = { "Die forward", "Die backwards" };

    /// <summary>Called by name at the end of each fall: the body's animator stops and it lies as it landed.</summary>
    public const string FallEndHandler = "stopanimation";

    /// <summary>Length of a fall; the body has settled a little before it ends.</summary>
    public const float FallSeconds = 1.6f;

    private static readonly Lazy<RigDefinition>[] rigs = { new(() => BuildRig(friendly: true)), new(() => BuildRig(friendly: false)) };
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);
    private static readonly ModelKit.ClipLibrary FallLibrary = new(BuildFalls);

    public static RigDefinition Rig(bool friendly) => rigs[friendly ? 0 : 1].Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    /// <summary>The dead body's clips: "Die forward" and "Die backwards", played once.</summary>
    public static IReadOnlyList<AnimationClip> FallClips => FallLibrary.All;

    /// <summary>The flinches of a hit that does not kill (see <see cref="HitReactions"/>).</summary>
    public static IReadOnlyList<AnimationClip> HitClips => HitLibrary.All;

    private static readonly ModelKit.ClipLibrary HitLibrary = new(() => HitReactions.Build(Rig(friendly: true)));

    private static RigDefinition BuildRig(bool friendly)
    {
        var skin = Colour.FromHex(friendly ? "#C99A74" : "#B98A66");
        var cloth = Colour.FromHex(friendly ? "#5B6B3A" : "#3C4046");
        var vest = Colour.FromHex(friendly ? "#4A5530" : "#2A2D31");
        var helmet = Colour.FromHex(friendly ? "#56633A" : "#1F2226");
        var metal = Colour.FromHex("#22252A");
        var wood = Colour.FromHex("#5A3B24");
        var b = Skeleton(new RigBuilder(friendly ? "Soldier" : "Gunman"));
        Body(b, new Outfit(skin, cloth, cloth, cloth, Colour.FromHex("#1E1A16")) { Hands = Colour.FromHex("#2B2620") });
        // Vest, helmet, and a mask on the gunmen.
        b.Box(Chest, new Vector3(0, 0.1f, 0), new Vector3(0.43f, 0.3f, 0.27f), vest)
         .Box(Spine, new Vector3(0, 0.12f, 0.02f), new Vector3(0.33f, 0.12f, 0.22f), vest)
         .Ball(Head, new Vector3(0, 0.19f, -0.005f), new Vector3(0.25f, 0.15f, 0.27f), helmet)
         .Box(Head, new Vector3(0, 0.145f, 0.03f), new Vector3(0.26f, 0.03f, 0.24f), helmet);
        if (!friendly) b.Box(Head, new Vector3(0, 0.07f, 0.1f), new Vector3(0.17f, 0.08f, 0.05f), Colour.FromHex("#151719"));
        // The rifle across the chest, pointing ahead: stock at the right shoulder, barrel forward.
        b.Box(Chest, new Vector3(0.12f, 0.1f, 0.3f), new Vector3(0.06f, 0.09f, 0.36f), metal)
         .Box(Chest, new Vector3(0.12f, 0.09f, 0.08f), new Vector3(0.05f, 0.08f, 0.14f), wood)
         .Tube(Chest, new Vector3(0.12f, 0.1f, 0.46f), MuzzlePoint, 0.013f, metal)
         .Box(Chest, new Vector3(0.12f, 0.02f, 0.32f), new Vector3(0.035f, 0.12f, 0.06f), metal)
         .Box(Chest, new Vector3(0.12f, 0.05f, 0.5f), new Vector3(0.045f, 0.04f, 0.12f), wood);
        return b.Build();
    }

    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var r = Rig(friendly: true);
        return new[]
        {
            new ClipSketch(r, "Idle", 3f, ClipWrapMode.Loop).Poses(IdlePose).Build(),
            new ClipSketch(r, "Walk", 1.1f, ClipWrapMode.Loop).Poses(WalkPose, 24f).Build(),
            new ClipSketch(r, "Run", 0.72f, ClipWrapMode.Loop).Poses(RunPose, 30f).Build(),
            new ClipSketch(r, "Attack", 0.4f, ClipWrapMode.Loop).Poses(AttackPose, 40f).Build(),
            new ClipSketch(r, "death_1", 1.4f, ClipWrapMode.ClampForever).Poses((p, t) => Death(p, t, back: true), 30f).Build(),
            new ClipSketch(r, "death_2", 1.6f, ClipWrapMode.ClampForever).Poses((p, t) => Death(p, t, back: false), 30f).Build(),
        };
    }

    private static IReadOnlyList<AnimationClip> BuildFalls()
    {
        var r = Rig(friendly: true);
        return new[]
        {
            new ClipSketch(r, "Die forward", FallSeconds, ClipWrapMode.ClampForever).Poses((p, t) => Death(p, t, back: false), 30f)
                .Event(FallSeconds, FallEndHandler).Build(),
            new ClipSketch(r, "Die backwards", FallSeconds, ClipWrapMode.ClampForever).Poses((p, t) => Death(p, t, back: true), 30f)
                .Event(FallSeconds, FallEndHandler).Build(),
        };
    }

    /// <summary>Both hands on the rifle: the right at the grip, the left under the fore-end.</summary>
    private static void Hold(Pose p, float raise = 0f)
    {
        p.Turn(UpperArmR, -35f - 20f * raise, 0, 18f).Turn(LowerArmR, -75f);
        p.Turn(UpperArmL, -62f - 15f * raise, 0, -28f).Turn(LowerArmL, -40f);
    }

    private static void IdlePose(Pose p, float t)
    {
        const float L = 3f;
        float s = Motion.Wave(t, L);
        Hold(p);
        p.Move(Hips, 0.01f * s, 0.004f * Motion.Wave(t, L, 2f), 0);
        p.Turn(Spine, 3f, 0, -1.5f * s).Turn(Head, 2f, 14f * Motion.Wave(t, L, 1f, 0.2f), 0);
        p.TurnPair("UpperLeg", -3f).TurnPair("LowerLeg", 6f).TurnPair("Foot", -3f);
    }

    private static void WalkPose(Pose p, float t)
    {
        const float L = 1.1f;
        float ph = t / L;
        Hold(p, 0.2f);
        Legs(p, ph, stride: 28f, knee: 45f);
        Bob(p, ph, 0.025f, drop: 0.02f);
        p.Turn(Spine, 6f).Turn(Hips, 0, 6f * MathF.Sin(ph * MathF.Tau), 0);
    }

    private static void RunPose(Pose p, float t)
    {
        const float L = 0.72f;
        float ph = t / L;
        Hold(p, 0.1f);
        Legs(p, ph, stride: 44f, knee: 90f);
        Bob(p, ph, 0.045f, drop: 0.05f);
        p.Turn(Spine, 16f, -6f * MathF.Sin(ph * MathF.Tau), 0).Turn(Head, -10f);
    }

    /// <summary>Aiming down the rifle from a braced stance, a kick at each shot.</summary>
    private static void AttackPose(Pose p, float t)
    {
        float kick = Motion.Kick(t, 0f, 0.04f, 0.2f);
        Hold(p, 0.35f);
        p.Turn(Spine, 4f - 5f * kick).Turn(Chest, 2f - 3f * kick).Turn(Head, 6f, 0, 4f);
        p.Turn(UpperLegL, -18f).Turn(LowerLegL, 20f).Turn(FootL, -2f);
        p.Turn(UpperLegR, 10f).Turn(LowerLegR, 12f).Turn(FootR, -22f);
        p.Move(Hips, 0, -0.05f, -0.02f * kick);
    }

    private static void Death(Pose p, float t, bool back)
    {
        float fall = Motion.Fall(t, 0.2f, 1.15f);
        float settle = Motion.Ramp(t, 0.8f, 1.4f);
        Hold(p, -fall);
        Topple(p, fall, pitch: back ? -1f : 1f, roll: back ? 0.1f : -0.1f);
        p.TurnPair("UpperLeg", -20f * settle).TurnPair("LowerLeg", 30f * settle);
        p.Turn(UpperArmR, 0, 0, 50f * settle).Turn(UpperArmL, 0, 0, -60f * settle);
        p.Turn(Head, 0, 40f * settle, 0);
    }
}
