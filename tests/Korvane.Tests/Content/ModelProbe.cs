/*
 * Gives tests a short way to build a model by key, pose it and measure the result. A test takes an
 * object from Make, writes a pose with PoseAt, then reads bones by name through World, Local or
 * Pointing, or takes two Snapshot results and hands them to Difference. The pose lives in the
 * scene object passed in, so a reading reflects whichever pose was last written there. ClipsOf
 * takes the same keys but reads the clip lists without building an object.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Tests.Content;

/// <summary>Builds the kit's models by a short name and reads their poses at clip times.</summary>
internal static class ModelProbe
{
    /// <summary>
    /// The values are functions, so filling the table builds no model and each lookup through Make
    /// yields a newly built one. A weapon key has to spell its WeaponKind member, case aside,
    /// because ClipsOf falls back to Enum.Parse for keys it does not list.
    /// </summary>
    public static readonly Dictionary<string, Func<SceneObject>> Factories = new()
    {
        ["zombie"] = () => CharacterModels.Zombie(3),
        ["civilian"] = () => CharacterModels.Civilian(),
        ["villain"] = () => CharacterModels.Villain(),
        ["dog"] = () => CharacterModels.Dog(),
        ["snowman"] = () => CharacterModels.Snowman(),
        ["player"] = () => CharacterModels.PlayerBody(),
        ["pistol"] = () => WeaponModels.Build(WeaponKind.Pistol),
        ["rifle"] = () => WeaponModels.Build(WeaponKind.Rifle),
        ["shotgun"] = () => WeaponModels.Build(WeaponKind.Shotgun),
        ["sniper"] = () => WeaponModels.Build(WeaponKind.Sniper),
        ["smg"] = () => WeaponModels.Build(WeaponKind.Smg),
        ["ak"] = () => WeaponModels.Build(WeaponKind.Ak),
        ["bullpup"] = () => WeaponModels.Build(WeaponKind.Bullpup),
        ["knife"] = () => WeaponModels.Build(WeaponKind.Knife),
        ["grenade"] = () => WeaponModels.Build(WeaponKind.Grenade),
        ["weapon object"] = () => WeaponModels.WeaponObject(),
        ["camera"] = () => CameraRig.Build(),
        ["pivot"] = () => CameraRig.Build().FindChild(CameraRig.Pivot)!,
    };

    /// <summary>
    /// The lookup is case-sensitive, and an unknown key throws KeyNotFoundException.
    /// </summary>
    public static SceneObject Make(string model) => Factories[model]();

    /// <summary>The clips a model is made with, read without building it (no engine needed).</summary>
    public static IReadOnlyList<AnimationClip> ClipsOf(string model) => model switch
    {
        "zombie" => ZombieModel.Clips,
        "civilian" => CivilianModel.Clips,
        "villain" => VillainModel.Clips,
        "dog" => DogModel.Clips,
        "snowman" => SnowmanModel.Clips,
        "player" => PlayerBodyModel.Clips,
        "weapon object" => WeaponModels.SprintClips,
        "camera" => CameraRig.CameraClips,
        "pivot" => CameraRig.PivotClips,
        _ => WeaponModels.Clips(Enum.Parse<WeaponKind>(model, ignoreCase: true)),
    };

    public static ClipPlayer Player(SceneObject model) => model.GetComponent<ClipPlayer>()!;

    /// <summary>Writes the pose of one clip, alone at full weight, at a time in seconds.</summary>
    public static void PoseAt(SceneObject model, string clip, float time)
    {
        var player = Player(model);
        Assert.True(player.Play(clip, StopScope.All), $"no clip '{clip}'");
        // Play comes first because it selects the clip; the time is then set on that clip, and
        // Sample writes the pose to the bones. Without Sample the bones would not show the new
        // time.
        player[clip]!.Time = time;
        player.Sample();
    }

    /// <summary>
    /// Fails the test with the model's and bone's names instead of returning null, so the readers
    /// below can use the result directly.
    /// </summary>
    public static SceneObject Bone(SceneObject model, string name) =>
        model.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException($"'{model.Name}' has no bone '{name}'");

    public static Vector3 World(SceneObject model, string bone) => Bone(model, bone).Placement.Position;

    public static Vector3 Local(SceneObject model, string bone) => Bone(model, bone).Placement.LocalPosition;

    /// <summary>Which way a limb points (its −y axis) in the model's space, the model standing at the origin.</summary>
    public static Vector3 Pointing(SceneObject model, string bone) =>
        Bone(model, bone).Placement.TransformDirection(-Vector3.UnitY);

    /// <summary>Every bone's local placement, to compare two poses.</summary>
    public static Dictionary<string, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> Snapshot(SceneObject model)
    {
        // Keyed by bone name alone, so names have to be unique within a model: a later bone of the
        // same name replaces the earlier entry. The model's own placement is left out, as the walk
        // starts at its children.
        var all = new Dictionary<string, (Vector3, Quaternion, Vector3)>();
        void Walk(SceneObject o)
        {
            foreach (var c in o.Children)
            {
                all[c.Name] = (c.Placement.LocalPosition, c.Placement.LocalRotation, c.Placement.LocalScale);
                Walk(c);
            }
        }
        Walk(model);
        return all;
    }

    /// <summary>The largest difference between two snapshots: metres of position or scale, degrees of rotation.</summary>
    public static (float Distance, float Degrees, string Where) Difference(
        Dictionary<string, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> a,
        Dictionary<string, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> b)
    {
        float distance = 0f, degrees = 0f;
        string where = "";
        foreach (var (name, pa) in a)
        {
            // Every name in the first snapshot must exist in the second, or this throws; names
            // only in the second are not compared.
            var pb = b[name];
            float d = MathF.Max(Vector3.Distance(pa.Position, pb.Position), Vector3.Distance(pa.Scale, pb.Scale));
            float r = Rotations.Angle(pa.Rotation, pb.Rotation);
            // Names the last bone that raised either maximum, so the two figures can come from
            // different bones. If A differs by 0.2 and 5 degrees and B, visited next, by 0.1 and
            // 30 degrees, the result is 0.2, 30 and B.
            if (d > distance || r > degrees) where = name;
            distance = MathF.Max(distance, d);
            degrees = MathF.Max(degrees, r);
        }
        return (distance, degrees, where);
    }
}
