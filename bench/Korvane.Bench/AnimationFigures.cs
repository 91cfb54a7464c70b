/*
 * Builds 200 rigs that share one walk clip and one run clip, runs 120 untimed frames, then times
 * 600 frames one by one and returns the median. Each rig gets a ClipPlayer and a CrowdMember that
 * keeps it fading. The Bones paths tie clips to skeletons: Gait keys its curves by them and
 * BuildRig names its objects from them.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Bench;

/// <summary>The cost of posing a crowd: 200 fifteen-bone rigs, each always cross-fading between two looping clips.</summary>
public static class AnimationFigures
{
    private const int RigCount = 200;
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Sets both the gap between swaps and the fade length, so one fade starts as the last ends.
    /// </summary>
    private const int FadeFrames = 30;

    /// <summary>
    /// A parent must come before its children, because BuildRig looks each parent up while
    /// building.
    /// </summary>
    private static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/ForearmL",
        "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/ForearmR",
        "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegL/ShinL/FootL",
        "Hips/LegR", "Hips/LegR/ShinR", "Hips/LegR/ShinR/FootR",
    };

    /// <summary>Swaps clips every half second with a half-second fade, so two clips always blend.</summary>
    public sealed class CrowdMember : Component
    {
        public ClipPlayer? Player;
        public int Phase;
        private int frame;
        private bool running;

        protected override void OnFrame()
        {
            // Phase 0 swaps on its first frame, phase 29 on its second and phase 1 on its
            // thirtieth.
            if ((frame++ + Phase) % FadeFrames != 0) return;
            running = !running;
            Player!.CrossFade(running ? "run" : "walk", FadeFrames * Dt);
        }
    }

    private static AnimationClip Gait(string name, float length, float swing)
    {
        var clip = new AnimationClip(name, length) { WrapMode = ClipWrapMode.Loop };
        // The first and last keys are equal, so the loop joins without a jump.
        KeyframeCurve Wave(float amplitude, float offset = 0f) => KeyframeCurve.Smooth(
            (0f, offset), (length * 0.25f, offset + amplitude), (length * 0.5f, offset),
            (length * 0.75f, offset - amplitude), (length, offset));
        clip.SetPositionCurves("Hips", null, Wave(0.05f, 1f), null);
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            // The whole path is tested, so feet count as legs and forearms as arms. With a swing
            // of 30, legs get 30, arms -18 and the rest 3.
            float amplitude = bone.Contains("Leg") || bone.Contains("Shin") ? swing : bone.Contains("Arm") ? -swing * 0.6f : swing * 0.1f;
            // Paths ending in R change sign, so LegL peaks at 30 while LegR is at -30.
            var pitch = Wave(amplitude * (bone.EndsWith('R') ? -1f : 1f));
            var yaw = bone.Contains("Spine") || bone.Contains("Chest") ? Wave(swing * 0.2f) : null;
            clip.SetEulerCurves(bone, pitch, yaw, null);
        }
        return clip;
    }

    private static SceneObject BuildRig(int index)
    {
        var root = new SceneObject("rig" + index);
        // The integer division gives the row: rig 45 stands at x = 10, z = 4.
        root.Placement.Position = new Vector3(index % 20 * 2f, 0f, index / 20 * 2f);
        foreach (var path in Bones)
        {
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root : root.FindChild(path[..slash])!;
            var bone = new SceneObject(slash < 0 ? path : path[(slash + 1)..], parent);
            bone.Placement.LocalPosition = new Vector3(0f, 0.3f, 0f);
        }
        return root;
    }

    private static Engine BuildScene()
    {
        var engine = new Engine();
        var walk = Gait("walk", 1.1f, 30f);
        var run = Gait("run", 0.7f, 55f);
        for (int i = 0; i < RigCount; i++)
        {
            var rig = BuildRig(i);
            var player = rig.AddComponent<ClipPlayer>(p =>
            {
                p.PlayAutomatically = false;
                p.AddClip(walk);
                p.AddClip(run);
            });
            player.Play("walk");
            // The phases spread the swaps out: six or seven rigs swap in any frame, not all 200
            // together.
            rig.AddComponent<CrowdMember>(m => { m.Player = player; m.Phase = i % FadeFrames; });
        }
        for (int i = 0; i < 120; i++) engine.Frame(Dt); // warm up: bindings, JIT, list growth
        return engine;
    }

    /// <summary>Median time of one whole frame of the crowd.</summary>
    public static (double, string) FrameMicroseconds200Rigs()
    {
        using var engine = BuildScene();
        var samples = new List<double>(600);
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        return (Figures.Median(samples), "us");
    }
}
