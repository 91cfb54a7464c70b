using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// The player's own body as seen from behind the eyes: the shared skeleton in olive field shirt,
/// khaki trousers, gloves and boots, with no head mesh (the camera sits there). The arms are held
/// forward as if carrying the weapon, so a glance down shows hands, chest, legs and boots.
/// Its ten clips all loop.
/// </summary>
public static class PlayerBodyModel
{
    public static readonly string[] ClipNames =
    {
        "idle2", "walk", "run", "strafeleft", "straferight",
        "crouchidle", "crouchwalk", "crouchstrafeleft", "crouchstraferight", "jump",
    };

    private static readonly Lazy<RigDefinition> rig = new(BuildRig);
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);

    public static RigDefinition Rig => rig.Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    private static RigDefinition BuildRig()
    {
        var shirt = Colour.FromHex("#56613F");
        var trousers = Colour.FromHex("#7A6E4E");
        var glove = Colour.FromHex("#25231F");
        var b = Skeleton(new RigBuilder("PlayerBody"));
        Body(b, new Outfit(Colour.FromHex("#C99A74"), shirt, shirt, trousers, Colour.FromHex("#2E261E"))
        {
            Hands = glove,
            Forearm = shirt,
            Belt = Colour.FromHex("#3A3428"),
        }, head: false);
        // Webbing: a chest rig with pouches, knee pads, boot tops.
        var webbing = Colour.FromHex("#3F4630");
        b.Box(Chest, new Vector3(0, 0.06f, 0.12f), new Vector3(0.34f, 0.14f, 0.04f), webbing)
         .Box(Chest, new Vector3(-0.1f, 0.06f, 0.15f), new Vector3(0.08f, 0.1f, 0.03f), Colour.FromHex("#4C5439"))
         .Box(Chest, new Vector3(0.1f, 0.06f, 0.15f), new Vector3(0.08f, 0.1f, 0.03f), Colour.FromHex("#4C5439"))
         .Box(Chest, new Vector3(-0.12f, 0.2f, 0.1f), new Vector3(0.05f, 0.2f, 0.04f), webbing)
         .Box(Chest, new Vector3(0.12f, 0.2f, 0.1f), new Vector3(0.05f, 0.2f, 0.04f), webbing);
        foreach (var s in new[] { "L", "R" })
        {
            b.Box("LowerLeg." + s, new Vector3(0, -0.03f, 0.05f), new Vector3(0.12f, 0.1f, 0.05f), glove)
             .Tube("LowerLeg." + s, new Vector3(0, -0.28f, 0), new Vector3(0, -0.37f, 0), 0.068f, Colour.FromHex("#2E261E"));
        }
        return b.Build();
    }

    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var r = Rig;
        AnimationClip Loop(string name, float length, Action<Pose, float> pose, float keys = 25f) =>
            new ClipSketch(r, name, length, ClipWrapMode.Loop).Poses(pose, keys).Build();
        return new[]
        {
            Loop("idle2", 3f, IdlePose),
            Loop("walk", 1f, (p, t) => WalkPose(p, t / 1f, crouch: 0f)),
            Loop("run", 0.7f, RunPose, 30f),
            Loop("strafeleft", 0.9f, (p, t) => StrafePose(p, t / 0.9f, -1f, crouch: 0f)),
            Loop("straferight", 0.9f, (p, t) => StrafePose(p, t / 0.9f, 1f, crouch: 0f)),
            Loop("crouchidle", 3f, CrouchIdlePose),
            Loop("crouchwalk", 1.2f, (p, t) => WalkPose(p, t / 1.2f, crouch: 0.6f)),
            Loop("crouchstrafeleft", 1.2f, (p, t) => StrafePose(p, t / 1.2f, -1f, crouch: 0.6f)),
            Loop("crouchstraferight", 1.2f, (p, t) => StrafePose(p, t / 1.2f, 1f, crouch: 0.6f)),
            Loop("jump", 1f, JumpPose),
        };
    }

    /// <summary>
    /// Both hands across the chest as if holding the gun at port arms, with a little life in them:
    /// tucked in, so from the eyes they stay clear of the weapon model's own hands.
    /// </summary>
    private static void Carry(Pose p, float bob = 0f)
    {
        p.Turn(UpperArmR, -22f + 3f * bob, 0, 12f).Turn(LowerArmR, -100f, -45f, 0);
        p.Turn(UpperArmL, -30f + 3f * bob, 0, -10f).Turn(LowerArmL, -95f, 45f, 0);
    }

    private static void IdlePose(Pose p, float t)
    {
        const float L = 3f;
        float breathe = Motion.Wave(t, L, 2f);
        Carry(p, breathe);
        p.Turn(Chest, 1.5f * breathe).Turn(Spine, 3f);
        p.Move(Hips, 0, 0.005f * breathe, 0);
        p.Turn(UpperLegL, 0, 0, -3f).Turn(UpperLegR, 0, 0, 3f).Turn(FootL, 0, 0, 3f).Turn(FootR, 0, 0, -3f);
    }

    /// <summary>A walk (or, crouched, a low creep) with the arms kept on the weapon, swinging only a little.</summary>
    private static void WalkPose(Pose p, float ph, float crouch)
    {
        if (crouch > 0f) Crouch(p, crouch, lean: 25f);
        Legs(p, ph, stride: 28f - 8f * crouch, knee: 45f);
        Bob(p, ph, 0.025f);
        float s = MathF.Sin(ph * MathF.Tau);
        Carry(p, s);
        p.Turn(Hips, 0, 6f * s, 0).Turn(Chest, 0, -6f * s, 0);
        // The free arms would swing against the legs; the hands on the gun leave a small trace of it.
        p.Turn(UpperArmL, 6f * s).Turn(UpperArmR, -6f * s);
    }

    private static void RunPose(Pose p, float t)
    {
        float ph = t / 0.7f;
        Legs(p, ph, stride: 44f, knee: 90f);
        Bob(p, ph, 0.045f, drop: 0.04f);
        // Sprinting: the gun is swung across the chest and the arms pump with the stride.
        float s = MathF.Sin(ph * MathF.Tau);
        p.Turn(UpperArmR, -30f - 22f * s, 0, 16f).Turn(LowerArmR, -85f);
        p.Turn(UpperArmL, -40f + 22f * s, 0, -8f).Turn(LowerArmL, -80f, 30f, 0);
        p.Turn(Spine, 12f, -8f * s, 0).Turn(Hips, 0, 8f * s, 0);
    }

    /// <summary>Side steps: the legs open and cross, the body sways toward the step (<paramref name="side"/> −1 left, +1 right).</summary>
    private static void StrafePose(Pose p, float ph, float side, float crouch)
    {
        if (crouch > 0f) Crouch(p, crouch, lean: 25f);
        float a = ph * MathF.Tau;
        float open = MathF.Sin(a), lift = MathF.Max(0f, MathF.Cos(a));
        float liftB = MathF.Max(0f, -MathF.Cos(a));
        // Leading leg opens out toward the step, trailing leg follows it in.
        string lead = side < 0f ? "L" : "R", trail = side < 0f ? "R" : "L";
        float outward = side < 0f ? -1f : 1f;
        p.Turn("UpperLeg." + lead, -10f * lift, 0, 18f * outward * open);
        p.Turn("LowerLeg." + lead, 35f * lift);
        p.Turn("UpperLeg." + trail, -10f * liftB, 0, 8f * outward * open);
        p.Turn("LowerLeg." + trail, 35f * liftB);
        p.Turn("Foot." + lead, 0, 0, -18f * outward * open).Turn("Foot." + trail, 0, 0, -8f * outward * open);
        p.Move(Hips, 0.02f * outward * open, 0.015f * MathF.Cos(2f * a), 0);
        Carry(p, open);
        p.Turn(Spine, 0, 0, -4f * outward * open);
    }

    private static void CrouchIdlePose(Pose p, float t)
    {
        const float L = 3f;
        float breathe = Motion.Wave(t, L, 2f);
        Crouch(p, 0.6f, lean: 25f);
        Carry(p, breathe);
        p.Turn(Chest, 1.5f * breathe);
        p.Move(Hips, 0, 0.005f * breathe, 0);
    }

    /// <summary>In the air: knees drawn up, arms lifted for balance, a slow kick (played at a third of its speed).</summary>
    private static void JumpPose(Pose p, float t)
    {
        float s = Motion.Wave(t, 1f);
        p.Turn(UpperLegL, -50f - 8f * s).Turn(LowerLegL, 70f + 10f * s).Turn(FootL, 15f);
        p.Turn(UpperLegR, -25f + 8f * s).Turn(LowerLegR, 55f - 10f * s).Turn(FootR, 20f);
        p.Move(Hips, 0, 0.02f * s, 0);
        Carry(p, s);
        p.Turn(UpperArmL, -10f).Turn(UpperArmR, -10f).Turn(Spine, 8f);
    }
}
