using System.Numerics;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The two-legged skeleton every human-shaped model shares, its bone names, and the gait and
/// pose pieces their clips are made of. The model's root is at its feet, facing +z; "L" is the
/// character's own left (−x). About 1.85 m tall at scale 1.
/// </summary>
public static class Humanoid
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    /// <summary>Every bone of the shared skeleton, parents first.</summary>
    public static readonly string[] BoneNames =
    {
        Hips, Spine, Chest, Neck, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };

    // Joint offsets from each bone's parent, in metres.
    public const float HipHeight = 0.95f;
    public const float UpperArmLength = 0.28f, LowerArmLength = 0.25f;
    public const float UpperLegLength = 0.43f, LowerLegLength = 0.42f;

    /// <summary>Adds the skeleton's bones. <paramref name="shoulder"/> is the half-width between the shoulder joints.</summary>
    public static RigBuilder Skeleton(RigBuilder b, float shoulder = 0.21f, float hip = 0.095f)
    {
        b.Bone(Hips, null, new Vector3(0, HipHeight, 0))
         .Bone(Spine, Hips, new Vector3(0, 0.10f, 0))
         .Bone(Chest, Spine, new Vector3(0, 0.20f, 0))
         .Bone(Neck, Chest, new Vector3(0, 0.27f, 0))
         .Bone(Head, Neck, new Vector3(0, 0.09f, 0));
        foreach (var (side, x) in new[] { ("L", -shoulder), ("R", shoulder) })
        {
            b.Bone("UpperArm." + side, Chest, new Vector3(x, 0.23f, 0))
             .Bone("LowerArm." + side, "UpperArm." + side, new Vector3(0, -UpperArmLength, 0))
             .Bone("Hand." + side, "LowerArm." + side, new Vector3(0, -LowerArmLength, 0));
        }
        foreach (var (side, x) in new[] { ("L", -hip), ("R", hip) })
        {
            b.Bone("UpperLeg." + side, Hips, new Vector3(x, -0.05f, 0))
             .Bone("LowerLeg." + side, "UpperLeg." + side, new Vector3(0, -UpperLegLength, 0))
             .Bone("Foot." + side, "LowerLeg." + side, new Vector3(0, -LowerLegLength, 0));
        }
        return b;
    }

    /// <summary>The colours one human-shaped body is dressed in.</summary>
    public sealed record Outfit(Colour Skin, Colour Shirt, Colour Sleeve, Colour Trousers, Colour Shoes)
    {
        public Colour Hair { get; init; } = Colour.FromHex("#2B211A");
        public Colour Eyes { get; init; } = Colour.FromHex("#1A1A1A");
        public Colour Belt { get; init; } = Colour.FromHex("#231F1C");
        public Colour Hands { get; init; } = Skin;
        public Colour Forearm { get; init; } = Skin;
    }

    /// <summary>
    /// The plain clothed body: pelvis, belly, chest, limbs, shoes, and a head unless <paramref name="head"/>
    /// is false. Bones in <paramref name="undressed"/> get no limb or shoe, for a model to dress its own way.
    /// </summary>
    public static RigBuilder Body(RigBuilder b, Outfit o, bool head = true, float bulk = 1f, IReadOnlySet<string>? undressed = null)
    {
        bool Dress(string bone) => undressed is null || !undressed.Contains(bone);
        float w = bulk;
        b.Box(Hips, new Vector3(0, -0.02f, 0), new Vector3(0.33f * w, 0.17f, 0.21f * w), o.Trousers)
         .Box(Hips, new Vector3(0, 0.055f, 0), new Vector3(0.34f * w, 0.04f, 0.22f * w), o.Belt)
         .Box(Spine, new Vector3(0, 0.1f, 0), new Vector3(0.31f * w, 0.18f, 0.19f * w), o.Shirt)
         .Box(Chest, new Vector3(0, 0.12f, 0), new Vector3(0.4f * w, 0.26f, 0.23f * w), o.Shirt)
         .Ball(Chest, new Vector3(-0.19f * w, 0.22f, 0), new Vector3(0.15f, 0.12f, 0.17f), o.Sleeve)
         .Ball(Chest, new Vector3(0.19f * w, 0.22f, 0), new Vector3(0.15f, 0.12f, 0.17f), o.Sleeve);
        if (head)
        {
            b.Tube(Chest, new Vector3(0, 0.24f, 0), new Vector3(0, 0.37f, 0.005f), 0.05f, o.Skin);
            Head_(b, o);
        }
        foreach (var side in new[] { "L", "R" })
        {
            if (Dress("UpperArm." + side))
                b.Limb("UpperArm." + side, new Vector3(0, -0.01f, 0), new Vector3(0, -UpperArmLength + 0.02f, 0), 0.062f * w, o.Sleeve);
            if (Dress("LowerArm." + side))
                b.Limb("LowerArm." + side, new Vector3(0, -0.01f, 0), new Vector3(0, -LowerArmLength + 0.03f, 0), 0.052f * w, o.Forearm);
            // The hand rides on the forearm's mesh; its bone is there for holding things.
            b.Box("LowerArm." + side, new Vector3(0, -LowerArmLength - 0.045f, 0.005f), new Vector3(0.07f, 0.1f, 0.05f), o.Hands);
            if (Dress("UpperLeg." + side))
                b.Limb("UpperLeg." + side, new Vector3(0, 0, 0), new Vector3(0, -UpperLegLength + 0.03f, 0), 0.09f * w, o.Trousers);
            if (Dress("LowerLeg." + side))
                b.Limb("LowerLeg." + side, new Vector3(0, -0.01f, 0), new Vector3(0, -LowerLegLength + 0.05f, 0), 0.07f * w, o.Trousers);
            if (Dress("Foot." + side))
                b.Box("Foot." + side, new Vector3(0, -0.015f, 0.045f), new Vector3(0.115f, 0.08f, 0.26f), o.Shoes);
        }
        return b;
    }

    private static void Head_(RigBuilder b, Outfit o)
    {
        b.Ball(Head, new Vector3(0, 0.115f, 0.01f), new Vector3(0.2f, 0.245f, 0.23f), o.Skin)
         .Box(Head, new Vector3(-0.045f, 0.13f, 0.112f), new Vector3(0.04f, 0.025f, 0.015f), o.Eyes)
         .Box(Head, new Vector3(0.045f, 0.13f, 0.112f), new Vector3(0.04f, 0.025f, 0.015f), o.Eyes)
         .Box(Head, new Vector3(0, 0.1f, 0.125f), new Vector3(0.03f, 0.05f, 0.03f), o.Skin)
         .Ball(Head, new Vector3(-0.1f, 0.11f, 0), new Vector3(0.035f, 0.06f, 0.05f), o.Skin)
         .Ball(Head, new Vector3(0.1f, 0.11f, 0), new Vector3(0.035f, 0.06f, 0.05f), o.Skin);
    }

    // ----- clip pieces -----

    /// <summary>
    /// A leg cycle: at phase 0 the left leg passes under the body swinging forward; the right leg
    /// runs half a cycle behind. Stride and knee bend in degrees; <paramref name="strideR"/> scales
    /// the right leg for a limp.
    /// </summary>
    public static void Legs(Pose p, float phase, float stride, float knee, float strideR = 1f, float kneeR = 1f)
    {
        Leg(p, "L", phase, stride, knee);
        Leg(p, "R", phase + 0.5f, stride * strideR, knee * kneeR);
    }

    private static void Leg(Pose p, string side, float phase, float stride, float knee)
    {
        float a = phase * MathF.Tau;
        float hip = -stride * MathF.Sin(a);
        float swing = MathF.Max(0f, MathF.Cos(a));
        float bend = knee * swing * swing + 6f;
        p.Turn("UpperLeg." + side, hip - 0.25f * bend);
        p.Turn("LowerLeg." + side, bend);
        // Keep the sole near level; the toe tips down a little as the leg swings through.
        p.Turn("Foot." + side, -(hip + 0.75f * bend) * 0.8f + 8f * swing);
    }

    /// <summary>Arms swinging against the legs of <see cref="Legs"/> at the same phase, elbows bent by <paramref name="elbow"/>.</summary>
    public static void ArmSwing(Pose p, float phase, float swing, float elbow, float outward = 6f)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        p.Turn(UpperArmL, swing * s, 0, -outward);
        p.Turn(UpperArmR, -swing * s, 0, outward);
        p.Turn(LowerArmL, -elbow - 0.3f * swing * MathF.Max(0f, -s));
        p.Turn(LowerArmR, -elbow - 0.3f * swing * MathF.Max(0f, s));
    }

    /// <summary>The body's rise and fall over a stride: highest as the legs pass, twice a cycle.</summary>
    public static void Bob(Pose p, float phase, float height, float drop = 0f) =>
        p.Move(Hips, 0, height * MathF.Cos(phase * 2f * MathF.Tau) - drop, 0);

    /// <summary>Bends both knees into a crouch that keeps the feet on the ground, by a depth of 0 (standing) to 1 (deep).</summary>
    public static void Crouch(Pose p, float depth, float lean = 20f)
    {
        float thigh = -75f * depth, shin = 110f * depth;
        p.Move(Hips, 0, -0.38f * depth, -0.06f * depth);
        p.TurnPair("UpperLeg", thigh);
        p.TurnPair("LowerLeg", shin);
        p.TurnPair("Foot", -(thigh + shin) * 0.9f);
        p.Turn(Spine, lean * depth);
    }

    /// <summary>
    /// Tips the whole body over about its feet to lie on the ground: <paramref name="amount"/> 0
    /// standing, 1 flat. Pitch −1 falls on the back, +1 on the face; roll ±1 on a side.
    /// </summary>
    public static void Topple(Pose p, float amount, float pitch, float roll, float lyingHeight = 0.12f)
    {
        float angle = 90f * amount;
        float rad = angle * MathF.PI / 180f;
        float height = lyingHeight + (HipHeight - lyingHeight) * MathF.Cos(rad) - HipHeight;
        float reach = HipHeight * 0.85f * MathF.Sin(rad);
        p.Move(Hips, roll * reach, height, pitch * reach);
        p.Turn(Hips, pitch * angle, 0, -roll * angle);
    }
}
