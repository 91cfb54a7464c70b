using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The view's animated kicks. The camera clips ("CameraJump", "CameraLand", "CameraSwitch", the
/// melee swings and the reloads) turn a "CameraKick" object by small angles (x pitch, y yaw,
/// z roll, degrees) and come back to zero by their end; the weapon pivot clips ("WeaponPivotVert",
/// "WeaponPivotJump", "WeaponPivotLand") move and turn a "WeaponBob" object under the pivot.
/// <see cref="Build"/> makes the tree for both; <see cref="CameraClipsFor"/> gives the camera
/// clips bound to three float members of a component instead (the camera controller's kick angles).
/// </summary>
public static class CameraRig
{
    public const string Kick = "CameraKick", Pivot = "WeaponPivot", Bob = "WeaponBob";

    public static readonly string[] CameraClipNames =
    {
        "CameraJump", "CameraLand", "CameraSwitch", "CameraMeleeSwingLeft", "CameraMeleeSwingRight",
        "CameraReloadPistol", "CameraReloadAK47", "CameraReloadMP5", "CameraReloadSingle",
    };

    public static readonly string[] PivotClipNames = { "WeaponPivotVert", "WeaponPivotJump", "WeaponPivotLand" };

    private static readonly Lazy<RigDefinition> kickRig = new(() => new RigBuilder("CameraKick").Bone(Kick, null, Vector3.Zero).Moving(Kick).Build());
    private static readonly Lazy<RigDefinition> bobRig = new(() => new RigBuilder("WeaponBob").Bone(Bob, null, Vector3.Zero).Moving(Bob).Build());
    private static readonly ModelKit.ClipLibrary CameraLibrary = new(BuildCameraClips);
    private static readonly ModelKit.ClipLibrary PivotLibrary = new(BuildPivotClips);
    private static readonly Dictionary<(IReadOnlyList<AnimationClip>, Type, string, string, string), IReadOnlyList<AnimationClip>> MemberClips = new();

    /// <summary>The camera clips, animating <see cref="Kick"/> under the clip player's object.</summary>
    public static IReadOnlyList<AnimationClip> CameraClips => CameraLibrary.All;

    /// <summary>The weapon pivot clips, animating <see cref="Bob"/> under the clip player's object.</summary>
    public static IReadOnlyList<AnimationClip> PivotClips => PivotLibrary.All;

    /// <summary>
    /// Makes "CameraRig": a clip player with the camera clips on the root, its child "CameraKick"
    /// (put the camera under it), and "WeaponPivot" with its own clip player holding the pivot clips
    /// ("WeaponPivotVert" on layer 1, the jump and land clips on layer 2) and its child "WeaponBob"
    /// (put the weapon under it).
    /// </summary>
    public static SceneObject Build(string name = "CameraRig", SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        _ = new SceneObject(Kick, root);
        root.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var c in CameraClips) p.AddClip(c);
        });
        var pivot = new SceneObject(Pivot, root);
        _ = new SceneObject(Bob, pivot);
        pivot.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var c in PivotClips)
            {
                var state = p.AddClip(c);
                if (state is not null) state.Layer = c.Name == "WeaponPivotVert" ? 1 : 2;
            }
        });
        return root;
    }

    /// <summary>
    /// The camera clips with their pitch, yaw and roll curves driving float members of a component
    /// class on the clip player's own object (by default the camera controller's kick angles
    /// "CameraPitchAmt", "CameraYawAmt" and "CameraRollAmt"). Built once per class and names.
    /// </summary>
    public static IReadOnlyList<AnimationClip> CameraClipsFor(Type componentType,
        string pitch = "CameraPitchAmt", string yaw = "CameraYawAmt", string roll = "CameraRollAmt") =>
        MemberClipsOf(CameraClips, componentType, pitch, yaw, roll);

    /// <summary>
    /// The weapon pivot clips with their pitch, yaw and roll curves driving float members of a
    /// component on the clip player's own object (the pivot's animated offset).
    /// </summary>
    public static IReadOnlyList<AnimationClip> PivotClipsFor(Type componentType, string pitch, string yaw, string roll) =>
        MemberClipsOf(PivotClips, componentType, pitch, yaw, roll);

    private static IReadOnlyList<AnimationClip> MemberClipsOf(IReadOnlyList<AnimationClip> sources, Type componentType,
        string pitch, string yaw, string roll)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        var key = (sources, componentType, pitch, yaw, roll);
        lock (MemberClips)
        {
            if (MemberClips.TryGetValue(key, out var known)) return known;
            var list = new List<AnimationClip>();
            foreach (var source in sources)
            {
                var clip = new AnimationClip(source.Name, source.Length) { WrapMode = source.WrapMode };
                foreach (var c in source.Curves)
                {
                    string? member = c.Property.Placement switch
                    {
                        PlacementProperty.EulerX => pitch,
                        PlacementProperty.EulerY => yaw,
                        PlacementProperty.EulerZ => roll,
                        _ => null,
                    };
                    if (member is not null) clip.SetCurve("", AnimatedProperty.ComponentMember(componentType, member), c.Curve);
                }
                list.Add(clip);
            }
            MemberClips[key] = list;
            return list;
        }
    }

    private static IReadOnlyList<AnimationClip> BuildCameraClips()
    {
        var rig = kickRig.Value;
        AnimationClip Clip(string name, float length, Action<Pose, float> pose) =>
            new ClipSketch(rig, name, length, ClipWrapMode.Once).Poses(pose, 40f).Build();
        return new[]
        {
            Clip("CameraJump", 0.5f, (p, t) => Turn(p, 2f * Motion.Kick(t, 0f, 0.08f, 0.3f) - 1.2f * Motion.Pulse(t, 0.15f, 0.3f, 0.5f), 0f, 0.6f * Motion.Pulse(t, 0f, 0.12f, 0.45f))),
            Clip("CameraLand", 0.5f, (p, t) => Turn(p, 4.5f * Motion.Kick(t, 0f, 0.07f, 0.48f), 0f, -1.5f * Motion.Kick(t, 0.02f, 0.1f, 0.45f))),
            Clip("CameraSwitch", 0.4f, (p, t) => Turn(p, 2.5f * Motion.Kick(t, 0f, 0.1f, 0.4f), 0.8f * Motion.Pulse(t, 0f, 0.12f, 0.38f), -2f * Motion.Kick(t, 0f, 0.12f, 0.4f))),
            Clip("CameraMeleeSwingLeft", 0.6f, (p, t) => Swing(p, t, -1f)),
            Clip("CameraMeleeSwingRight", 0.6f, (p, t) => Swing(p, t, 1f)),
            Clip("CameraReloadPistol", 1.8f, (p, t) => Reload(p, t / 1.8f, 0.8f)),
            Clip("CameraReloadAK47", 2f, (p, t) => Reload(p, t / 2f, 1.2f)),
            Clip("CameraReloadMP5", 2f, (p, t) => Reload(p, t / 2f, 1f)),
            Clip("CameraReloadSingle", 0.5f, (p, t) => Turn(p, 1.2f * Motion.Pulse(t, 0f, 0.2f, 0.5f), 0f, -1.5f * Motion.Pulse(t, 0f, 0.22f, 0.5f))),
        };
    }

    private static void Turn(Pose p, float pitch, float yaw, float roll) => p.Turn(Kick, pitch, yaw, roll);

    /// <summary>The view follows a swing: a small turn against it, then with it, with a tilt; <paramref name="way"/> −1 left.</summary>
    private static void Swing(Pose p, float t, float way)
    {
        float wind = Motion.Pulse(t, 0f, 0.08f, 0.2f);
        float follow = Motion.Kick(t, 0.1f, 0.22f, 0.6f);
        Turn(p, 1.5f * follow, way * (4f * follow - 1.5f * wind), -way * 4f * follow);
    }

    /// <summary>A look down at the magazine, a jolt as it seats, a tilt as the action is worked.</summary>
    private static void Reload(Pose p, float u, float strength)
    {
        float look = Motion.Ramp(u, 0f, 0.2f) * (1f - Motion.Ramp(u, 0.75f, 1f));
        float seat = Motion.Kick(u, 0.58f, 0.62f, 0.72f);
        float rack = Motion.Kick(u, 0.8f, 0.85f, 0.95f);
        Turn(p, strength * (2f * look + 1.5f * seat + 1f * rack), strength * 1.5f * look, strength * (2.5f * look - 2f * rack));
    }

    private static IReadOnlyList<AnimationClip> BuildPivotClips()
    {
        var rig = bobRig.Value;
        AnimationClip Clip(string name, float length, Action<Pose, float> pose) =>
            new ClipSketch(rig, name, length, ClipWrapMode.Once).Poses(pose, 30f).Build();
        return new[]
        {
            // One step of the walking bob: the weapon dips and tips a little, then comes back.
            Clip("WeaponPivotVert", 1f, (p, t) =>
            {
                float dip = MathF.Sin(t * MathF.PI);
                p.Move(Bob, 0.004f * MathF.Sin(t * MathF.Tau), -0.012f * dip, 0).Turn(Bob, 1.2f * dip, 0, 0.8f * MathF.Sin(t * MathF.Tau));
            }),
            Clip("WeaponPivotJump", 0.5f, (p, t) =>
            {
                float k = Motion.Pulse(t, 0f, 0.15f, 0.5f);
                p.Move(Bob, 0, -0.025f * k, 0).Turn(Bob, -4f * k, 0, 1.5f * k);
            }),
            Clip("WeaponPivotLand", 0.5f, (p, t) =>
            {
                float k = Motion.Kick(t, 0f, 0.07f, 0.5f);
                p.Move(Bob, 0, -0.035f * k, -0.01f * k).Turn(Bob, 5f * k, 0, -2f * k);
            }),
        };
    }
}
