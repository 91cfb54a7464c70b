using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Tests.Animation;

/// <summary>Small rigs and clips for the animation tests.</summary>
internal static class AnimationKit
{
    /// <summary>Frame time that adds up exactly in floats, so fades and events land on their times.</summary>
    public const float Step = 1f / 16f;

    /// <summary>A root "Rig" with the chain Hips/Spine/Head, each bone 0.5 above its parent.</summary>
    public static SceneObject Rig(string name = "Rig")
    {
        var root = new SceneObject(name);
        var hips = new SceneObject("Hips", root);
        var spine = new SceneObject("Spine", hips);
        var head = new SceneObject("Head", spine);
        spine.Placement.LocalPosition = new Vector3(0, 0.5f, 0);
        head.Placement.LocalPosition = new Vector3(0, 0.5f, 0);
        return root;
    }

    /// <summary>A clip holding Hips at local x = <paramref name="x"/> for one second.</summary>
    public static AnimationClip HoldX(string name, float x, ClipWrapMode wrap = ClipWrapMode.Loop, string path = "Hips")
    {
        var clip = new AnimationClip(name, 1f) { WrapMode = wrap };
        clip.SetCurve(path, AnimatedProperty.PositionX, KeyframeCurve.Constant(0f, 1f, x));
        return clip;
    }

    /// <summary>A one-second clip moving Hips x from 0 to 1 in a straight line, so x reads the sampled time.</summary>
    public static AnimationClip Ramp(string name = "ramp", ClipWrapMode wrap = ClipWrapMode.Loop)
    {
        var clip = new AnimationClip(name, 1f) { WrapMode = wrap };
        clip.SetCurve("Hips", AnimatedProperty.PositionX, KeyframeCurve.Linear(0f, 0f, 1f, 1f));
        return clip;
    }

    public static float HipsX(SceneObject rig) => rig.FindChild("Hips")!.Placement.LocalPosition.X;

    public static ClipPlayer Player(SceneObject rig, params AnimationClip[] clips) =>
        rig.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var c in clips) p.AddClip(c);
        });
}

/// <summary>Counts the event handlers a clip calls on its object.</summary>
public class EventCounter : Component
{
    public readonly List<string> Calls = new();

    public void Step() => Calls.Add("Step");
    public void Mark(string label) => Calls.Add(label);
}
