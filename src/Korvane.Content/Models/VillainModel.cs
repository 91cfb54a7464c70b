using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// The villain: tall and broad in a long dark coat to the knees (tails on the hips, front panels on
/// the thighs so they swing with the legs), a blood-red scarf, pale bald head, black gloves.
/// </summary>
public static class VillainModel
{
    private static readonly Lazy<RigDefinition> rig = new(BuildRig);
    private static readonly ModelKit.ClipLibrary Library = new(() => BuildClips(strikeEvent: null));
    private static readonly ModelKit.ClipLibrary LairLibrary = new(() => BuildClips(StrikeEndHandler));

    /// <summary>In the lair the end of his strike calls this handler: his zombies are cleared then.</summary>
    public const string StrikeEndHandler = "KillAllZombie";

    public static readonly string[] ClipNames = { "Idle", "Laugh", "attack" };

    public static RigDefinition Rig => rig.Value;
    public static IReadOnlyList<AnimationClip> Clips => Library.All;

    /// <summary>The same clips for the lair's villain, his "attack" ending in <see cref="StrikeEndHandler"/>.</summary>
    public static IReadOnlyList<AnimationClip> LairClips => LairLibrary.All;

    private static RigDefinition BuildRig()
    {
        var coat = Colour.FromHex("#2B2331");
        var coatEdge = Colour.FromHex("#3D3246");
        var skin = Colour.FromHex("#CDBBA9");
        var scarf = Colour.FromHex("#A3201B");
        var glove = Colour.FromHex("#17151A");
        var b = Skeleton(new RigBuilder("Villain"), shoulder: 0.23f);
        Body(b, new Outfit(skin, coat, coat, Colour.FromHex("#1E1C22"), Colour.FromHex("#141215"))
        {
            Eyes = Colour.FromHex("#B81E18"),
            Hands = glove,
            Forearm = coat,
            Belt = coatEdge,
        }, bulk: 1.12f);
        // Coat: tails from the waist to the knees at the back and sides, front panels on the thighs.
        b.Box(Hips, new Vector3(0, -0.24f, -0.09f), new Vector3(0.42f, 0.5f, 0.05f), coat, new Vector3(-6f, 0, 0))
         .Box(Hips, new Vector3(-0.2f, -0.22f, 0f), new Vector3(0.04f, 0.46f, 0.2f), coat, new Vector3(0, 0, -5f))
         .Box(Hips, new Vector3(0.2f, -0.22f, 0f), new Vector3(0.04f, 0.46f, 0.2f), coat, new Vector3(0, 0, 5f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            b.Box("UpperLeg." + side, new Vector3(0.025f * x, -0.2f, 0.075f), new Vector3(0.17f, 0.44f, 0.03f), coat)
             .Box("UpperLeg." + side, new Vector3(0.02f * x, -0.41f, 0.079f), new Vector3(0.17f, 0.025f, 0.03f), coatEdge)
             .Box("LowerArm." + side, new Vector3(0, -0.2f, 0), new Vector3(0.11f, 0.05f, 0.11f), coatEdge);
        }
        // High collar, scarf, lapels; a pale bald head with a scar and burning red eyes.
        b.Box(Chest, new Vector3(0, 0.28f, -0.03f), new Vector3(0.34f, 0.12f, 0.2f), coatEdge)
         .Box(Chest, new Vector3(0, 0.255f, 0.05f), new Vector3(0.2f, 0.07f, 0.16f), scarf)
         .Box(Chest, new Vector3(0.05f, 0.1f, 0.125f), new Vector3(0.07f, 0.22f, 0.02f), scarf, new Vector3(0, 0, 8f))
         .Box(Chest, new Vector3(-0.1f, 0.14f, 0.123f), new Vector3(0.08f, 0.2f, 0.015f), coatEdge, new Vector3(0, 0, -14f))
         .Box(Chest, new Vector3(0.14f, 0.14f, 0.123f), new Vector3(0.06f, 0.2f, 0.015f), coatEdge, new Vector3(0, 0, 14f))
         .Box(Head, new Vector3(0, 0.155f, 0.108f), new Vector3(0.16f, 0.02f, 0.02f), Colour.FromHex("#6E5E54"))
         .Box(Head, new Vector3(0.06f, 0.13f, 0.11f), new Vector3(0.012f, 0.09f, 0.01f), Colour.FromHex("#8E3A32"))
         .Box(Head, new Vector3(0, 0.05f, 0.1f), new Vector3(0.1f, 0.035f, 0.04f), Colour.FromHex("#3A3034"));
        return b.Build();
    }

    private static IReadOnlyList<AnimationClip> BuildClips(string? strikeEvent)
    {
        var r = Rig;
        var attack = new ClipSketch(r, "attack", 2f, ClipWrapMode.Once).Poses(AttackPose, 30f);
        if (strikeEvent is not null) attack.Event(2f, strikeEvent);
        return new[]
        {
            new ClipSketch(r, "Idle", 3f, ClipWrapMode.Loop).Poses(IdlePose).Build(),
            new ClipSketch(r, "Laugh", 1.6f, ClipWrapMode.Loop).Poses(LaughPose, 30f).Build(),
            attack.Build(),
        };
    }

    /// <summary>Chest out, hands clasped behind the back, a slow menacing sway.</summary>
    private static void IdlePose(Pose p, float t)
    {
        const float L = 3f;
        float s = Motion.Wave(t, L);
        p.Turn(Spine, -4f).Turn(Chest, -3f + 1.5f * Motion.Wave(t, L, 2f), 4f * s, 0).Turn(Head, 4f, -6f * s, 6f);
        p.Turn(UpperArmL, 25f, 0, -10f).Turn(UpperArmR, 25f, 0, 10f);
        p.Turn(LowerArmL, -70f, 30f, 0).Turn(LowerArmR, -70f, -30f, 0);
        p.Turn(UpperLegL, 0, 0, -4f).Turn(UpperLegR, 0, 0, 4f).Turn(FootL, 0, 0, 4f).Turn(FootR, 0, 0, -4f);
        p.Move(Hips, 0.015f * s, 0, 0);
    }

    /// <summary>Head thrown back, arms spread, shoulders shaking with laughter.</summary>
    private static void LaughPose(Pose p, float t)
    {
        const float L = 1.6f;
        float shake = MathF.Sin(t * MathF.Tau * 5f);
        float swell = 0.5f + 0.5f * Motion.Wave(t, L);
        p.Turn(Spine, -10f - 4f * swell).Turn(Chest, -8f + 3f * shake);
        p.Turn(Neck, -14f).Turn(Head, -22f * swell - 4f + 2f * shake);
        p.Turn(UpperArmL, -30f, 0, -45f - 10f * swell).Turn(UpperArmR, -30f, 0, 45f + 10f * swell);
        p.Turn(LowerArmL, -40f, 0, -10f).Turn(LowerArmR, -40f, 0, 10f);
        p.Move(Hips, 0, 0.01f * shake, -0.03f);
        p.Turn(UpperLegL, 0, 0, -4f).Turn(UpperLegR, 0, 0, 4f);
    }

    /// <summary>Raises the right fist high, steps in and strikes down at 1 s, then straightens.</summary>
    private static void AttackPose(Pose p, float t)
    {
        float raise = Motion.Ramp(t, 0f, 0.75f) * (1f - Motion.Ramp(t, 0.85f, 1.0f));
        float strike = Motion.Ramp(t, 0.85f, 1.0f) * (1f - Motion.Ramp(t, 1.4f, 2f));
        float step = Motion.Ramp(t, 0.6f, 1f) * (1f - Motion.Ramp(t, 1.4f, 2f));
        p.Turn(Spine, -12f * raise + 30f * strike, 10f * raise - 10f * strike, 0).Turn(Chest, -6f * raise + 10f * strike, 8f * raise, 0);
        p.Turn(Head, 10f * raise - 10f * strike);
        p.Turn(UpperArmR, -170f * raise - 75f * strike, 0, 10f * raise).Turn(LowerArmR, -40f * raise - 10f * strike);
        p.Turn(UpperArmL, -30f * raise - 20f * strike, 0, -35f * raise).Turn(LowerArmL, -50f * (raise + strike));
        p.Turn(UpperLegL, -38f * step).Turn(LowerLegL, 30f * step).Turn(FootL, 8f * step);
        p.Turn(UpperLegR, 16f * step).Turn(LowerLegR, 10f * step).Turn(FootR, -26f * step);
        p.Move(Hips, 0, -0.07f * step, 0.18f * step);
    }
}
