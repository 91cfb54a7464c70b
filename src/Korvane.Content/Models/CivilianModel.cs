/*
 * Supplies the rig and clips that CharacterModels.Civilian assembles into a placed character.
 * BuildRig takes a skeleton and clothed body from Humanoid and adds jacket, shirt and hair shapes;
 * BuildClips reads that rig and gives ClipSketch one pose function per clip to sample into keys.
 * The pose functions keep no state: they receive a Pose and a time in seconds, and add turns in
 * degrees and moves in metres to the rest placement.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>The civilian who calls for help: warm skin, a bright yellow jacket over a white shirt, jeans, white trainers.</summary>
public static class CivilianModel
{
    /// <summary>
    /// Deferred until Rig is first read. Lazy runs BuildRig once even when threads race for it, and
    /// rethrows the same exception on later reads if it failed.
    /// </summary>
    private static readonly Lazy<RigDefinition> rig = new(BuildRig);
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);

    /// <summary>
    /// Matches the names and order in BuildClips, so a renamed clip must change in both.
    /// CharacterModels.Civilian also starts "Idle" by name.
    /// </summary>
    public static readonly string[] ClipNames = { "Idle", "Talk", "Run", "attack", "Death" };

    public static RigDefinition Rig => rig.Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    private static RigDefinition BuildRig()
    {
        var skin = Colour.FromHex("#D7A27A");
        var jacket = Colour.FromHex("#E2A72E");
        var shirt = Colour.FromHex("#ECEBE4");
        var hair = Colour.FromHex("#4A2E1C");
        var b = Skeleton(new RigBuilder("Civilian"));
        Body(b, new Outfit(skin, jacket, jacket, Colour.FromHex("#35557F"), Colour.FromHex("#E9E7E1"))
        {
            Hair = hair,
            Eyes = Colour.FromHex("#2A1E16"),
            Belt = Colour.FromHex("#5A3B22"),
        });
        // Open jacket: a white shirt down the front, a collar, hair swept over the top and back.
        b.Box(Chest, new Vector3(0, 0.11f, 0.114f), new Vector3(0.12f, 0.25f, 0.01f), shirt)
         .Box(Spine, new Vector3(0, 0.1f, 0.096f), new Vector3(0.12f, 0.18f, 0.01f), shirt)
         .Box(Chest, new Vector3(0, 0.245f, 0.02f), new Vector3(0.24f, 0.05f, 0.2f), jacket)
         .Box(Head, new Vector3(0, 0.215f, -0.01f), new Vector3(0.21f, 0.07f, 0.23f), hair)
         .Box(Head, new Vector3(0, 0.15f, -0.1f), new Vector3(0.2f, 0.14f, 0.05f), hair)
         .Box(Head, new Vector3(0, 0.065f, 0.11f), new Vector3(0.06f, 0.012f, 0.01f), Colour.FromHex("#8E4A3C"));
        return b.Build();
    }

    /// <summary>
    /// Reading Rig here builds the rig first if nothing has asked for it yet. The number after a
    /// pose function is keys per second, 20 when omitted: Run gets 0.7 x 30 = 21 intervals, so 22
    /// keys.
    /// </summary>
    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var r = Rig;
        return new[]
        {
            new ClipSketch(r, "Idle", 3f, ClipWrapMode.Loop).Poses(IdlePose).Build(),
            new ClipSketch(r, "Talk", 2f, ClipWrapMode.Loop).Poses(TalkPose, 25f).Build(),
            new ClipSketch(r, "Run", 0.7f, ClipWrapMode.Loop).Poses(RunPose, 30f).Build(),
            new ClipSketch(r, "attack", 1f, ClipWrapMode.Loop).Poses(AttackPose, 30f).Build(),
            new ClipSketch(r, "Death", 1.5f, ClipWrapMode.ClampForever).Poses(DeathPose, 30f).Build(),
        };
    }

    private static void IdlePose(Pose p, float t)
    {
        // Must equal the clip's length in BuildClips. The waves then run whole cycles, and the
        // last key, which ClipSketch copies from the first, joins without a jerk.
        const float L = 3f;
        float s = Motion.Wave(t, L);
        p.Move(Hips, 0.02f * s, 0.005f * Motion.Wave(t, L, 2f), 0);
        p.Turn(Hips, 0, 0, 2f * s).Turn(Spine, 2f, 0, -2f * s).Turn(Chest, 1.5f * Motion.Wave(t, L, 2f));
        p.Turn(Head, 3f, 25f * Motion.Wave(t, L, 1f, 0.2f), 0);
        p.Turn(UpperArmL, 3f, 0, -6f).Turn(UpperArmR, 3f, 0, 6f).Turn(LowerArmL, -12f).Turn(LowerArmR, -12f);
        p.Turn(UpperLegL, 0, 0, -2f * s).Turn(UpperLegR, 0, 0, -2f * s).Turn(FootL, 0, 0, 2f * s).Turn(FootR, 0, 0, 2f * s);
    }

    /// <summary>Calling for help: the right arm waves high over the head, the left beckons.</summary>
    private static void TalkPose(Pose p, float t)
    {
        const float L = 2f;
        float wave = Motion.Wave(t, L, 3f);
        p.Turn(Spine, -3f).Turn(Chest, -2f, 6f * Motion.Wave(t, L), 0);
        p.Turn(Neck, -4f).Turn(Head, -6f + 5f * Motion.Wave(t, L, 2f), 0, 5f * wave);
        p.Turn(UpperArmR, -10f, 0, 150f + 12f * wave).Turn(LowerArmR, 0, 0, 25f * wave);
        // The quarter-turn phase starts this wave at its peak, so the left forearm begins at -75
        // degrees and swings between that and -25.
        float beckon = Motion.Wave(t, L, 2f, 0.25f);
        p.Turn(UpperArmL, -55f, 0, -12f).Turn(LowerArmL, -50f - 25f * beckon);
        p.Move(Hips, 0, 0.01f * Motion.Wave(t, L, 2f), 0);
        p.TurnPair("UpperLeg", -2f).TurnPair("LowerLeg", 4f);
    }

    /// <summary>A panicked sprint: big strides, arms pumping against the legs.</summary>
    private static void RunPose(Pose p, float t)
    {
        const float L = 0.7f;
        float ph = t / L;
        Legs(p, ph, stride: 46f, knee: 95f);
        Bob(p, ph, 0.045f, drop: 0.05f);
        ArmSwing(p, ph, swing: 50f, elbow: 75f, outward: 8f);
        float s = MathF.Sin(ph * MathF.Tau);
        // The yaws of hips, spine, chest and head add up to zero (10 - 10 - 8 + 8), so the trunk
        // twists with the stride while the face keeps pointing ahead.
        p.Turn(Spine, 14f, -10f * s, 0).Turn(Chest, 4f, -8f * s, 0).Turn(Head, -10f, 8f * s, 0);
        p.Turn(Hips, 0, 10f * s, 0);
    }

    /// <summary>Wild punches, right then left.</summary>
    private static void AttackPose(Pose p, float t)
    {
        // The two windows do not overlap: right is back to 0 at 0.5 s and left starts at 0.55 s.
        // Both are 0 at 0 s and 1 s, which closes the loop on the guard pose.
        float right = Motion.Kick(t, 0.05f, 0.2f, 0.5f), left = Motion.Kick(t, 0.55f, 0.7f, 1f);
        p.Turn(Spine, 8f, 25f * (left - right), 0).Turn(Chest, 4f, 10f * (left - right), 0).Turn(Head, -4f, 10f * (right - left), 0);
        // At full reach, 0.2 s, the upper arm goes from -40 to -90 degrees and the elbow opens
        // from -95 to -10.
        p.Turn(UpperArmR, -40f - 50f * right, 0, 12f - 8f * right).Turn(LowerArmR, -95f + 85f * right);
        p.Turn(UpperArmL, -40f - 50f * left, 0, -12f + 8f * left).Turn(LowerArmL, -95f + 85f * left);
        p.Turn(UpperLegL, -22f).Turn(LowerLegL, 18f).Turn(FootL, 4f);
        p.Turn(UpperLegR, 12f).Turn(LowerLegR, 14f).Turn(FootR, -24f);
        p.Move(Hips, 0, -0.04f, 0.04f * (right + left));
    }

    /// <summary>Clutches the chest, folds and falls on one side, and lies there.</summary>
    private static void DeathPose(Pose p, float t)
    {
        // Three overlapping phases. The fall first reaches the ground at three quarters of its
        // span, about 1.01 s, and settle ends exactly at the clip's 1.5 s, so the pose held
        // afterwards is the finished one.
        float clutch = Motion.Ramp(t, 0f, 0.3f);
        float fall = Motion.Fall(t, 0.3f, 1.25f);
        float settle = Motion.Ramp(t, 0.9f, 1.5f);
        // The sag is back to 0 at 1 s, just before the body lands, so it adds nothing to the lying
        // pose.
        p.Move(Hips, 0, -0.12f * Motion.Pulse(t, 0.1f, 0.4f, 1f), 0);
        Topple(p, fall, pitch: 0.25f, roll: 1f, lyingHeight: 0.14f);
        p.Turn(Spine, 20f * clutch * (1f - settle)).Turn(Chest, 8f * clutch).Turn(Head, 20f * clutch * (1f - fall), 0, 25f * settle);
        p.Turn(UpperArmR, -35f * clutch, 0, -10f * clutch + 60f * settle).Turn(LowerArmR, -90f * clutch * (1f - settle) - 20f);
        p.Turn(UpperArmL, -60f * clutch, 0, 30f * clutch).Turn(LowerArmL, -100f * clutch + 40f * settle);
        p.Turn(UpperLegL, -35f * settle).Turn(LowerLegL, 60f * settle).Turn(UpperLegR, -10f * settle).Turn(LowerLegR, 15f * settle);
    }
}
