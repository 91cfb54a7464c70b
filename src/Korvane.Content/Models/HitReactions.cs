using Korvane.Platform.Animation;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// A human-shaped character's flinch when a hit does not kill it, one clip per body zone: the head
/// snaps back, a body hit knocks the chest back, an arm is flung back, a leg buckles and the body
/// sags over it. Each clip keys only the bones it moves and plays on the controller's "Hits" layer
/// over whatever the base layer plays, so the run, the walk and the swing go on underneath, and the
/// layer fades back to its empty state when the clip ends.
/// </summary>
public static class HitReactions
{
    public const string Layer = "Hits";
    /// <summary>The layer's resting state: no clip, so the base layer shows alone.</summary>
    public const string None = "none";
    public const string HeadHit = "hit_head", BodyHit = "hit_body";
    public const string ArmHitL = "hit_arm_L", ArmHitR = "hit_arm_R", LegHitL = "hit_leg_L", LegHitR = "hit_leg_R";

    /// <summary>Every reaction state, in the order the clips are built.</summary>
    public static readonly string[] States = { HeadHit, BodyHit, ArmHitL, ArmHitR, LegHitL, LegHitR };

    /// <summary>Seconds a leg hit slows the character down (it stumbles while the leg gives).</summary>
    public const float LegStaggerSeconds = 0.6f;

    /// <summary>Share of the last stretch of a reaction over which the layer fades back to the base.</summary>
    private const float FadeOutShare = 0.3f;

    private static readonly string[] Torso = { Spine, Chest, Neck, Head };

    /// <summary>
    /// The six reaction clips for a rig. <paramref name="stance"/> is the character's own bearing
    /// (a zombie's stoop), laid under each reaction so the flinch starts and ends from it.
    /// </summary>
    public static IReadOnlyList<AnimationClip> Build(RigDefinition rig, Action<Pose>? stance = null, string? jaw = null)
    {
        ClipSketch Sketch(string name, float length, IEnumerable<string> bones, Action<Pose, float> pose)
        {
            var keyed = bones.Concat(jaw is not null && rig.HasBone(jaw) ? new[] { jaw } : Array.Empty<string>()).Where(rig.HasBone);
            return new ClipSketch(rig, name, length, ClipWrapMode.ClampForever).Only(keyed).Poses((p, t) =>
            {
                stance?.Invoke(p);
                pose(p, t);
                if (jaw is not null && rig.HasBone(jaw)) p.Turn(jaw, 30f * Motion.Kick(t, 0f, 0.08f, length));
            }, 40f);
        }

        return new[]
        {
            Sketch(HeadHit, 0.55f, Torso, HeadPose).Build(),
            Sketch(BodyHit, 0.5f, Torso, BodyPose).Build(),
            Sketch(ArmHitL, 0.45f, new[] { Chest, UpperArmL, LowerArmL }, (p, t) => ArmPose(p, t, left: true)).Build(),
            Sketch(ArmHitR, 0.45f, new[] { Chest, UpperArmR, LowerArmR }, (p, t) => ArmPose(p, t, left: false)).Build(),
            Sketch(LegHitL, 0.7f, Legs.Concat(Torso), (p, t) => LegPose(p, t, left: true)).Build(),
            Sketch(LegHitR, 0.7f, Legs.Concat(Torso), (p, t) => LegPose(p, t, left: false)).Build(),
        };
    }

    /// <summary>The reaction a hit on a zone's bone plays, and the seconds it slows the character down.</summary>
    public static (string State, float Stagger) ForBone(string bone) => bone switch
    {
        Head or Neck => (HeadHit, 0f),
        UpperArmL or LowerArmL or HandL => (ArmHitL, 0f),
        UpperArmR or LowerArmR or HandR => (ArmHitR, 0f),
        UpperLegL or LowerLegL or FootL => (LegHitL, LegStaggerSeconds),
        UpperLegR or LowerLegR or FootR => (LegHitR, LegStaggerSeconds),
        _ => (BodyHit, 0f),
    };

    private static readonly string[] Legs = { Hips, UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR };

    /// <summary>
    /// Adds the "Hits" layer to a controller: the empty resting state and one state per reaction
    /// clip, each going back to rest as it ends. A reaction is started by cross-fading to its state.
    /// </summary>
    public static void AddLayer(ControllerDefinition definition, IReadOnlyList<AnimationClip> clips)
    {
        var layer = definition.AddLayer(Layer);
        layer.AddState(None, null);
        layer.DefaultState = None;
        foreach (var clip in clips)
        {
            layer.AddState(clip.Name, clip);
            layer.AddTransition(clip.Name, None, FadeOutShare * clip.Length).AfterExitTime(1f - FadeOutShare);
        }
    }

    /// <summary>Shot in the head: it snaps back hard, the chest follows a little, then it comes forward again.</summary>
    private static void HeadPose(Pose p, float t)
    {
        float k = Motion.Kick(t, 0f, 0.06f, 0.55f);
        float rebound = Motion.Pulse(t, 0.12f, 0.3f, 0.55f);
        p.Turn(Head, -32f * k + 8f * rebound, 10f * k, -8f * k).Turn(Neck, -6f * k);
        p.Turn(Chest, -3f * k);
    }

    /// <summary>
    /// Hit in the body: the torso is twisted round by the blow and rocks back a little, the head
    /// whips the other way after it. The twist turns about the spine, so the head stays where it was.
    /// </summary>
    private static void BodyPose(Pose p, float t)
    {
        float k = Motion.Kick(t, 0f, 0.07f, 0.5f);
        float whip = Motion.Pulse(t, 0.03f, 0.12f, 0.35f);
        p.Turn(Spine, -4f * k, 16f * k, 0).Turn(Chest, -3f * k, 14f * k, 6f * k);
        p.Turn(Neck, 4f * whip, -8f * whip, 0).Turn(Head, 6f * whip, -10f * whip, 0);
    }

    /// <summary>Hit in an arm: the arm is flung back and out, the shoulder turns away with it.</summary>
    private static void ArmPose(Pose p, float t, bool left)
    {
        float k = Motion.Kick(t, 0f, 0.06f, 0.45f);
        float side = left ? 1f : -1f;
        p.Turn(left ? UpperArmL : UpperArmR, 45f * k, 0, -30f * side * k).Turn(left ? LowerArmL : LowerArmR, 20f * k);
        p.Turn(Chest, 0, 18f * side * k, 0);
    }

    /// <summary>
    /// Hit in a leg: the knee gives and the hips drop over it, the other leg braces, the body
    /// dips forward and leans to the hurt side, and it straightens again.
    /// </summary>
    private static void LegPose(Pose p, float t, bool left)
    {
        float k = Motion.Kick(t, 0f, 0.12f, 0.7f);
        float side = left ? 1f : -1f;
        string hurtUpper = left ? UpperLegL : UpperLegR, hurtLower = left ? LowerLegL : LowerLegR, hurtFoot = left ? FootL : FootR;
        string braceUpper = left ? UpperLegR : UpperLegL, braceLower = left ? LowerLegR : LowerLegL;
        p.Turn(hurtUpper, -25f * k).Turn(hurtLower, 60f * k).Turn(hurtFoot, -20f * k);
        p.Turn(braceUpper, -14f * k).Turn(braceLower, 18f * k);
        p.Move(Hips, 0, -0.1f * k, 0.02f * k);
        p.Turn(Hips, 0, 0, 8f * side * k);
        p.Turn(Spine, 8f * k, 0, -6f * side * k).Turn(Chest, 4f * k).Turn(Head, -8f * k);
    }
}
