/*
 * Supplies the rig and clips that CharacterModels.Dog assembles into a placed dog. BuildRig lays
 * the bones first and then hangs coloured shapes on them; BuildClips reads that rig and has
 * ClipSketch sample one pose function per clip. The pose functions turn whole legs through Leg,
 * and the standing ones begin with Stance and add to it, since repeated turns and moves of one
 * bone sum up. They depend only on the time passed in, so a clip can be sampled in any order.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The feral dog: a lean four-legged rig (root at its feet, facing +z) in dark brown with a tan
/// belly and muzzle, bared teeth and a jaw that opens. Legs are "FrontUpperLeg.L", "FrontLowerLeg.L",
/// "FrontFoot.L", "BackUpperLeg.L" … and the same with ".R".
/// </summary>
public static class DogModel
{
    public const string Hips = "Hips", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw", Tail = "Tail";

    /// <summary>
    /// The same bones that BuildRig creates, but grouped differently: here both front legs come
    /// before the back ones, while BuildRig finishes the left side before the right. Look bones up
    /// by name, not by position in this list.
    /// </summary>
    public static readonly string[] BoneNames =
    {
        Hips, Chest, Neck, Head, Jaw, Tail,
        "FrontUpperLeg.L", "FrontLowerLeg.L", "FrontFoot.L", "FrontUpperLeg.R", "FrontLowerLeg.R", "FrontFoot.R",
        "BackUpperLeg.L", "BackLowerLeg.L", "BackFoot.L", "BackUpperLeg.R", "BackLowerLeg.R", "BackFoot.R",
    };

    /// <summary>
    /// "Idlle2" and "Idle2" are two different clips, the first played by EatPose and the second by
    /// SitPose. Giving them one spelling would leave two clips with the same name.
    /// CharacterModels.Dog starts "Idle_1".
    /// </summary>
    public static readonly string[] ClipNames = { "Idle_1", "Barking", "attack", "Idlle2", "Idle2", "Run" };

    /// <summary>
    /// Used for both the joints and the shapes along them, so bones and limbs stay in step. The
    /// body's height does not follow: longer legs also need a higher Hips bone in BuildRig.
    /// </summary>
    private const float UpperLeg = 0.22f, LowerLeg = 0.22f;

    private static readonly Lazy<RigDefinition> rig = new(BuildRig);
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);

    public static RigDefinition Rig => rig.Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    private static RigDefinition BuildRig()
    {
        var coat = Colour.FromHex("#5E412B");
        var dark = Colour.FromHex("#33261C");
        var tan = Colour.FromHex("#A37C55");
        var mouth = Colour.FromHex("#6A1E1A");
        var teeth = Colour.FromHex("#E4DCC4");
        var eye = Colour.FromHex("#E8C23A");
        var b = new RigBuilder("Dog");
        // Heights are chosen so that all four foot bones rest 0.05 above the root. Behind, 0.5 -
        // 0.01 - 0.22 - 0.22 = 0.05; in front, the chest sits at 0.5 + 0.03, and 0.53 - 0.04 -
        // 0.44 = 0.05.
        b.Bone(Hips, null, new Vector3(0, 0.5f, -0.26f))
         .Bone(Chest, Hips, new Vector3(0, 0.03f, 0.5f))
         .Bone(Neck, Chest, new Vector3(0, 0.1f, 0.12f))
         .Bone(Head, Neck, new Vector3(0, 0.15f, 0.08f))
         .Bone(Jaw, Head, new Vector3(0, -0.045f, 0.06f))
         .Bone(Tail, Hips, new Vector3(0, 0.07f, -0.13f));
        // Left is at negative x, because the dog faces +z. Only x differs between the sides, so
        // the legs mirror each other.
        foreach (var (side, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
        {
            b.Bone("FrontUpperLeg." + side, Chest, new Vector3(x, -0.04f, 0.03f))
             .Bone("FrontLowerLeg." + side, "FrontUpperLeg." + side, new Vector3(0, -UpperLeg, 0))
             .Bone("FrontFoot." + side, "FrontLowerLeg." + side, new Vector3(0, -LowerLeg, 0))
             .Bone("BackUpperLeg." + side, Hips, new Vector3(x, -0.01f, 0))
             .Bone("BackLowerLeg." + side, "BackUpperLeg." + side, new Vector3(0, -UpperLeg, 0))
             .Bone("BackFoot." + side, "BackLowerLeg." + side, new Vector3(0, -LowerLeg, 0));
        }

        // Lean haunches and a deep chest, a dark saddle along the back, a tan belly.
        b.Ball(Hips, new Vector3(0, 0.02f, 0.02f), new Vector3(0.22f, 0.22f, 0.3f), coat)
         .Box(Hips, new Vector3(0, 0.02f, 0.24f), new Vector3(0.18f, 0.17f, 0.3f), coat)
         .Box(Hips, new Vector3(0, 0.11f, 0.16f), new Vector3(0.12f, 0.03f, 0.36f), dark)
         .Box(Hips, new Vector3(0, -0.06f, 0.24f), new Vector3(0.12f, 0.04f, 0.26f), tan);
        b.Ball(Chest, new Vector3(0, 0f, 0f), new Vector3(0.25f, 0.3f, 0.32f), coat)
         .Box(Chest, new Vector3(0, 0.12f, -0.04f), new Vector3(0.14f, 0.05f, 0.24f), dark)
         .Ball(Chest, new Vector3(0, -0.08f, 0.06f), new Vector3(0.16f, 0.16f, 0.2f), tan);
        b.Limb(Neck, new Vector3(0, -0.02f, -0.01f), new Vector3(0, 0.14f, 0.06f), 0.075f, coat)
         .Box(Neck, new Vector3(0, 0.03f, 0.02f), new Vector3(0.17f, 0.035f, 0.15f), Colour.FromHex("#8E2A22"), new Vector3(-30f, 0, 0));
        // Head: a wedge skull, pointed ears, a long muzzle with a dark nose, yellow eyes, upper teeth.
        b.Box(Head, new Vector3(0, 0.02f, 0f), new Vector3(0.16f, 0.14f, 0.17f), coat)
         .Box(Head, new Vector3(0, -0.005f, 0.12f), new Vector3(0.1f, 0.08f, 0.14f), tan)
         .Box(Head, new Vector3(0, 0.025f, 0.19f), new Vector3(0.05f, 0.04f, 0.03f), Colour.FromHex("#141010"))
         .Box(Head, new Vector3(-0.05f, 0.05f, 0.082f), new Vector3(0.03f, 0.02f, 0.012f), eye)
         .Box(Head, new Vector3(0.05f, 0.05f, 0.082f), new Vector3(0.03f, 0.02f, 0.012f), eye)
         .Box(Head, new Vector3(0, -0.05f, 0.13f), new Vector3(0.085f, 0.015f, 0.1f), teeth)
         .Cone(Head, new Vector3(-0.055f, 0.08f, -0.03f), new Vector3(-0.07f, 0.17f, -0.05f), 0.035f, dark)
         .Cone(Head, new Vector3(0.055f, 0.08f, -0.03f), new Vector3(0.07f, 0.17f, -0.05f), 0.035f, dark);
        // The shapes lie in front of the Jaw bone, which acts as the hinge, so a positive pitch
        // swings them down and opens the mouth.
        b.Box(Jaw, new Vector3(0, -0.02f, 0.06f), new Vector3(0.085f, 0.03f, 0.14f), tan)
         .Box(Jaw, new Vector3(0, 0.002f, 0.065f), new Vector3(0.07f, 0.015f, 0.12f), mouth)
         .Box(Jaw, new Vector3(0, 0.008f, 0.12f), new Vector3(0.07f, 0.012f, 0.02f), teeth);
        // The tail points backwards from its bone, so its pitch works the other way round from the
        // head's: positive raises the tip, negative lowers it.
        b.Cone(Tail, new Vector3(0, 0, 0), new Vector3(0, 0.06f, -0.3f), 0.035f, dark);

        // The paw boxes hang on the lower-leg bones and therefore follow the knee.
        foreach (var side in new[] { "L", "R" })
        {
            b.Limb("FrontUpperLeg." + side, new Vector3(0, 0.02f, 0), new Vector3(0, -UpperLeg + 0.02f, 0), 0.045f, coat)
             .Limb("FrontLowerLeg." + side, Vector3.Zero, new Vector3(0, -LowerLeg + 0.02f, 0), 0.03f, coat)
             .Box("FrontLowerLeg." + side, new Vector3(0, -LowerLeg + 0.005f, 0.03f), new Vector3(0.06f, 0.04f, 0.09f), dark)
             .Ball("BackUpperLeg." + side, new Vector3(0, -0.06f, 0.02f), new Vector3(0.1f, 0.2f, 0.15f), coat)
             .Limb("BackUpperLeg." + side, new Vector3(0, -0.05f, 0.02f), new Vector3(0, -UpperLeg + 0.02f, 0.04f), 0.04f, coat)
             .Limb("BackLowerLeg." + side, Vector3.Zero, new Vector3(0, -LowerLeg + 0.02f, -0.02f), 0.03f, coat)
             .Box("BackLowerLeg." + side, new Vector3(0, -LowerLeg + 0.005f, 0.02f), new Vector3(0.06f, 0.04f, 0.09f), dark);
        }
        // Gives Chest position curves in every clip, even one whose pose never moves it. SitPose
        // is such a case: without this, a switch from EatPose would leave the chest 0.18 too low.
        // Hips needs no such mark for these clips, because each pose moves it.
        b.Moving(Chest);
        return b.Build();
    }

    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var r = Rig;
        return new[]
        {
            new ClipSketch(r, "Idle_1", 2f, ClipWrapMode.Loop).Poses(StandPose, 25f).Build(),
            new ClipSketch(r, "Barking", 0.6f, ClipWrapMode.Loop).Poses(BarkPose, 40f).Build(),
            new ClipSketch(r, "attack", 0.8f, ClipWrapMode.Loop).Poses(AttackPose, 40f).Build(),
            new ClipSketch(r, "Idlle2", 3f, ClipWrapMode.Loop).Poses(EatPose, 25f).Build(),
            new ClipSketch(r, "Idle2", 3f, ClipWrapMode.Loop).Poses(SitPose, 20f).Build(),
            new ClipSketch(r, "Run", 0.45f, ClipWrapMode.Loop).Poses(RunPose, 40f).Build(),
        };
    }

    /// <summary>Turns the three bones of one leg; <paramref name="leg"/> is a pattern such as "Front*.L".</summary>
    private static void Leg(Pose p, string leg, float upper, float lower, float foot = 0f)
    {
        // Fills the star to get bone names: "Front*.L" becomes "FrontUpperLeg.L",
        // "FrontLowerLeg.L" and "FrontFoot.L". A pattern that yields an unknown bone makes
        // ClipSketch.Build throw. The angles add to turns already in the pose.
        p.Turn(leg.Replace("*", "UpperLeg"), upper).Turn(leg.Replace("*", "LowerLeg"), lower).Turn(leg.Replace("*", "Foot"), foot);
    }

    /// <summary>Standing square: a slight bend in the hind legs, as a dog stands.</summary>
    private static void Stance(Pose p)
    {
        foreach (var s in new[] { ".L", ".R" })
        {
            Leg(p, "Front*" + s, 0f, 0f);
            // The three pitches sum to zero (-14 + 22 - 8), which keeps the hind foot bone level
            // while the leg bends.
            Leg(p, "Back*" + s, -14f, 22f, -8f);
        }
        p.Move(Hips, 0, -0.02f, 0);
    }

    /// <summary>Standing, panting, tail wagging, looking about.</summary>
    private static void StandPose(Pose p, float t)
    {
        const float L = 2f;
        Stance(p);
        // Chest and jaw share one rhythm, so the body heaves with the panting. Four pants and
        // three tail wags a second make 8 and 6 whole cycles in the 2 s clip, so the loop closes;
        // another clip length needs rates that still come out whole.
        p.Move(Chest, 0, 0.006f * MathF.Sin(t * MathF.Tau * 4f), 0);
        p.Turn(Neck, -10f).Turn(Head, 5f, 25f * Motion.Wave(t, L, 1f, 0.1f), 6f * Motion.Wave(t, L));
        p.Turn(Jaw, 14f + 6f * MathF.Sin(t * MathF.Tau * 4f));
        p.Turn(Tail, -10f, 28f * MathF.Sin(t * MathF.Tau * 3f), 0);
    }

    /// <summary>Braced on its front legs, throwing its head up with two barks a cycle.</summary>
    private static void BarkPose(Pose p, float t)
    {
        // The first bark ends at 0.25 s and the second starts at 0.3 s, so the sum stays between 0
        // and 1 and the jaw between 6 and 40 degrees.
        float bark = Motion.Kick(t, 0.02f, 0.08f, 0.25f) + Motion.Kick(t, 0.3f, 0.36f, 0.55f);
        Stance(p);
        // Adds to the zero turns Stance gave the front legs; the hind legs keep the stance.
        Leg(p, "Front*.L", -14f, 6f);
        Leg(p, "Front*.R", -14f, 6f);
        p.Move(Chest, 0, -0.02f + 0.02f * bark, 0.01f * bark);
        p.Turn(Chest, -4f * bark).Turn(Neck, -25f - 15f * bark).Turn(Head, 15f + 10f * bark);
        p.Turn(Jaw, 6f + 34f * bark);
        p.Turn(Tail, -30f, 6f * MathF.Sin(t * MathF.Tau * 2f), 0);
    }

    /// <summary>Lunging and snapping: the body surges forward on crouched hind legs, the jaw wide, then shut.</summary>
    private static void AttackPose(Pose p, float t)
    {
        const float L = 0.8f;
        float lunge = Motion.Pulse(t, 0f, 0.25f, 0.7f);
        // Snap peaks at 0.26 s, just after the lunge does, so the bite closes at full reach.
        float snap = Motion.Kick(t, 0.18f, 0.26f, 0.5f);
        foreach (var s in new[] { ".L", ".R" })
        {
            Leg(p, "Front*" + s, -30f * lunge + 10f, 20f * lunge);
            // The lunge terms of the upper and lower leg cancel, so the foot's total pitch stays
            // at 3 degrees however far the body surges.
            Leg(p, "Back*" + s, -30f + 10f * lunge, 45f - 10f * lunge, -12f);
        }
        p.Move(Hips, 0, -0.08f + 0.04f * lunge, 0.1f * lunge);
        // Chest is a child of Hips, so the offsets add: over the lunge the chest rises from 0.12
        // to 0.03 below rest and travels 0.13 forward.
        p.Move(Chest, 0, -0.04f + 0.05f * lunge, 0.03f * lunge);
        p.Turn(Chest, 6f - 10f * lunge).Turn(Neck, 5f + 10f * Motion.Wave(t, L, 2f)).Turn(Head, -8f + 12f * snap, 12f * Motion.Wave(t, L), 0);
        // Lunge opens the jaw and snap shuts it: about 39 degrees at 0.18 s, 5 at 0.26 s, then
        // open again to about 31 at 0.4 s as the snap fades, and 5 once the lunge is over at 0.7
        // s.
        p.Turn(Jaw, 42f * (1f - snap) * lunge + 5f);
        p.Turn(Tail, 10f, 0, 0);
    }

    /// <summary>Head down at the ground, chewing and tugging at something.</summary>
    private static void EatPose(Pose p, float t)
    {
        const float L = 3f;
        float tug = Motion.Kick(t, 1.2f, 1.35f, 1.9f) + Motion.Kick(t, 2.3f, 2.45f, 2.95f);
        Stance(p);
        // Elbows bent low over the food, the head down at it.
        foreach (var s in new[] { ".L", ".R" }) Leg(p, "Front*" + s, -55f, 105f, -45f);
        // The drop matches the folded front legs. With the chest pitched 18, the two segments
        // stand at -37 and 68 degrees and span about 0.26 in height instead of 0.44, so lowering
        // the chest 0.18 keeps the feet near the ground. Change the leg angles and this together.
        p.Move(Chest, 0, -0.18f, -0.02f * tug);
        p.Move(Hips, 0, 0, -0.03f * tug);
        // The tug fades the side-to-side sniffing out and rolls the head instead.
        p.Turn(Chest, 18f).Turn(Neck, 85f - 12f * tug).Turn(Head, -35f, 15f * Motion.Wave(t, L, 2f) * (1f - tug), 10f * tug);
        // Clamping the negative half of the wave holds the jaw at 8 degrees between bites. It also
        // lets 7.5 cycles fit the 3 s loop, as the value is 0 at both ends.
        p.Turn(Jaw, 8f + 14f * MathF.Max(0f, MathF.Sin(t * MathF.Tau * 2.5f)));
        p.Turn(Tail, 10f, 12f * Motion.Wave(t, L, 2f), 0);
    }

    /// <summary>Sitting on its haunches, front legs straight, looking round; the tail sweeps the floor.</summary>
    private static void SitPose(Pose p, float t)
    {
        const float L = 3f;
        p.Move(Hips, 0, -0.28f, 0.1f);
        p.Turn(Hips, -38f);
        p.Turn(Chest, 8f);
        foreach (var s in new[] { ".L", ".R" })
        {
            // Cancels the trunk's tilt: hips -38, chest +8 and leg +30 sum to zero, so the front
            // legs stand upright.
            Leg(p, "Front*" + s, 30f, 0f, 0f);
            // With the hips' -38 the chain is -38 - 50 + 130 - 42 = 0, which sets the hind feet
            // level under the folded legs.
            Leg(p, "Back*" + s, -50f, 130f, -42f);
        }
        p.Turn(Neck, -28f).Turn(Head, 12f, 35f * Motion.Wave(t, L, 1f, 0.2f), 8f * Motion.Wave(t, L));
        p.Turn(Jaw, 10f + 5f * MathF.Sin(t * MathF.Tau * 3f));
        // The 50 outweighs the hips' -38, leaving the tail pitched up by 12 degrees.
        p.Turn(Tail, 50f, 20f * Motion.Wave(t, L, 2f), 0);
    }

    /// <summary>A bounding gallop: front and hind pairs reach and fold in turn, the back flexes.</summary>
    private static void RunPose(Pose p, float t)
    {
        const float L = 0.45f;
        float a = t / L * MathF.Tau;
        // The hind pair runs 2.2 radians, about a third of a stride, ahead of the front pair.
        float front = MathF.Sin(a), back = MathF.Sin(a + 2.2f);
        // The right legs trail the left by 0.35 radians, about 0.025 s, so the paws of a pair do
        // not land together.
        foreach (var (s, lag) in new[] { (".L", 0f), (".R", 0.35f) })
        {
            float f = MathF.Sin(a - lag), h = MathF.Sin(a + 2.2f - lag);
            // The clamp bends the knee only while the leg swings forward, and leaves it nearly
            // straight for the push back. The hind leg's upper turn has the opposite sign, so its
            // fold uses the negated cosine.
            Leg(p, "Front*" + s, -40f * f, 35f * MathF.Max(0f, MathF.Cos(a - lag)) + 5f);
            Leg(p, "Back*" + s, 35f * h - 10f, 40f * MathF.Max(0f, -MathF.Cos(a + 2.2f - lag)) + 15f, -10f);
        }
        p.Move(Hips, 0, 0.04f * back - 0.03f, 0);
        p.Move(Chest, 0, 0.04f * front, 0);
        // The chest turns back what the hips turn, so the back flexes while the forequarters stay
        // level.
        p.Turn(Hips, 8f * front).Turn(Chest, -8f * front);
        p.Turn(Neck, 10f - 8f * front).Turn(Head, -5f);
        p.Turn(Jaw, 18f);
        p.Turn(Tail, -15f + 10f * back, 0, 0);
    }
}
