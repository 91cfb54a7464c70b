using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The snowman that lies in wait: three snowballs ("Base", "Body", "Head"), stick arms ("Arm.L",
/// "Arm.R"), a carrot nose, coal eyes under angry brows, a black hat and a red scarf, on a heap of
/// snow ("Mound") that stays put. Its "hidden" clip sinks the figure into the heap; "idle" has it
/// risen and swaying. The animation flag "hidden" of <see cref="ModelControllers.Snowman"/> moves
/// between the two, so the snowman rises over the transition.
/// </summary>
public static class SnowmanModel
{
    public const string Mound = "Mound", Base = "Base", Body = "Body", Head = "Head", ArmL = "Arm.L", ArmR = "Arm.R";

    public static readonly string[] BoneNames = { Mound, Base, Body, Head, ArmL, ArmR };
    public static readonly string[] ClipNames = { "hidden", "idle" };

    /// <summary>How far the figure sinks when hidden: its hat stays just under the heap's top.</summary>
    public const float HiddenDepth = 1.75f;

    private static readonly Lazy<RigDefinition> rig = new(BuildRig);
    private static readonly ModelKit.ClipLibrary Library = new(BuildClips);

    public static RigDefinition Rig => rig.Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    private static RigDefinition BuildRig()
    {
        var snow = Colour.FromHex("#EEF3F7");
        var shade = Colour.FromHex("#D5DEE8");
        var coal = Colour.FromHex("#18181B");
        var carrot = Colour.FromHex("#E8731E");
        var stick = Colour.FromHex("#5A3B22");
        var scarf = Colour.FromHex("#B02A2A");
        var b = new RigBuilder("Snowman");
        b.Bone(Mound, null, Vector3.Zero)
         .Bone(Base, null, new Vector3(0, 0.42f, 0))
         .Bone(Body, Base, new Vector3(0, 0.58f, 0))
         .Bone(Head, Body, new Vector3(0, 0.45f, 0))
         .Bone(ArmL, Body, new Vector3(-0.27f, 0.08f, 0))
         .Bone(ArmR, Body, new Vector3(0.27f, 0.08f, 0));

        b.Ball(Mound, new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.3f, 1.4f), shade)
         .Ball(Mound, new Vector3(0.25f, 0.06f, 0.2f), new Vector3(0.6f, 0.22f, 0.5f), snow);
        b.Ball(Base, Vector3.Zero, new Vector3(0.9f, 0.84f, 0.9f), snow)
         .Box(Base, new Vector3(0, 0.2f, 0.42f), new Vector3(0.05f, 0.05f, 0.03f), coal);
        b.Ball(Body, Vector3.Zero, new Vector3(0.64f, 0.6f, 0.62f), snow)
         .Box(Body, new Vector3(0, 0.14f, 0.3f), new Vector3(0.05f, 0.05f, 0.03f), coal)
         .Box(Body, new Vector3(0, -0.02f, 0.31f), new Vector3(0.05f, 0.05f, 0.03f), coal)
         .Tube(Body, new Vector3(0, 0.22f, 0), new Vector3(0, 0.3f, 0), 0.23f, scarf)
         .Box(Body, new Vector3(0.12f, 0.12f, 0.22f), new Vector3(0.1f, 0.28f, 0.03f), scarf, new Vector3(-20f, 0, 10f));
        b.Ball(Head, new Vector3(0, 0.05f, 0), new Vector3(0.44f, 0.42f, 0.44f), snow)
         .Cone(Head, new Vector3(0, 0.04f, 0.19f), new Vector3(0, 0.0f, 0.42f), 0.045f, carrot)
         .Box(Head, new Vector3(-0.08f, 0.12f, 0.19f), new Vector3(0.05f, 0.05f, 0.03f), coal)
         .Box(Head, new Vector3(0.08f, 0.12f, 0.19f), new Vector3(0.05f, 0.05f, 0.03f), coal)
         .Box(Head, new Vector3(-0.08f, 0.17f, 0.19f), new Vector3(0.09f, 0.02f, 0.02f), coal, new Vector3(0, 0, -20f))
         .Box(Head, new Vector3(0.08f, 0.17f, 0.19f), new Vector3(0.09f, 0.02f, 0.02f), coal, new Vector3(0, 0, 20f));
        for (int i = 0; i < 5; i++)
        {
            float a = (i - 2) * 0.32f;
            b.Box(Head, new Vector3(MathF.Sin(a) * 0.19f, -0.06f + 0.02f * MathF.Abs(i - 2), MathF.Cos(a) * 0.19f),
                new Vector3(0.035f, 0.035f, 0.03f), coal);
        }
        b.Tube(Head, new Vector3(0, 0.22f, 0), new Vector3(0, 0.25f, 0), 0.24f, coal)
         .Tube(Head, new Vector3(0, 0.25f, 0), new Vector3(0, 0.47f, 0), 0.15f, coal)
         .Tube(Head, new Vector3(0, 0.27f, 0), new Vector3(0, 0.31f, 0), 0.155f, scarf);
        foreach (var (arm, x) in new[] { (ArmL, -1f), (ArmR, 1f) })
        {
            var elbow = new Vector3(0.28f * x, 0.12f, 0.02f);
            var tip = new Vector3(0.5f * x, 0.32f, 0.05f);
            b.Tube(arm, Vector3.Zero, elbow, 0.022f, stick)
             .Tube(arm, elbow, tip, 0.017f, stick)
             .Tube(arm, tip, tip + new Vector3(0.06f * x, 0.1f, 0), 0.012f, stick)
             .Tube(arm, tip, tip + new Vector3(0.11f * x, -0.02f, 0.02f), 0.012f, stick)
             .Tube(arm, elbow, elbow + new Vector3(0.02f * x, 0.12f, -0.02f), 0.012f, stick);
        }
        b.Moving(Base).Scaled(Base);
        return b.Build();
    }

    private static IReadOnlyList<AnimationClip> BuildClips()
    {
        var r = Rig;
        return new[]
        {
            new ClipSketch(r, "hidden", 1f, ClipWrapMode.Loop).Poses(HiddenPose).Build(),
            new ClipSketch(r, "idle", 2f, ClipWrapMode.Loop).Poses(IdlePose, 25f).Build(),
        };
    }

    /// <summary>Sunk into the heap, squashed a little, arms folded down.</summary>
    private static void HiddenPose(Pose p, float t)
    {
        p.Move(Base, 0, -HiddenDepth, 0).Scale(Base, new Vector3(1f, 0.9f, 1f));
        p.Turn(ArmL, 0, 0, 55f).Turn(ArmR, 0, 0, -55f);
    }

    /// <summary>Risen: rocking from side to side, head turning to look, stick arms reaching and twitching.</summary>
    private static void IdlePose(Pose p, float t)
    {
        const float L = 2f;
        float s = Motion.Wave(t, L);
        p.Move(Base, 0, 0.03f * MathF.Abs(s), 0);
        p.Turn(Base, 0, 0, 5f * s).Turn(Body, 3f, 10f * Motion.Wave(t, L, 1f, 0.15f), -3f * s);
        p.Turn(Head, 4f, -18f * Motion.Wave(t, L, 1f, 0.3f), 6f * s);
        p.Turn(ArmL, -20f + 15f * Motion.Wave(t, L, 2f), 10f, -15f * s).Turn(ArmR, -20f - 15f * Motion.Wave(t, L, 2f), -10f, -15f * s);
    }
}
