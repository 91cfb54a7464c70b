/*
 * Checks how a clip player turns clip times, weights and layers into a pose, and how it reacts to
 * pauses, missing bones, unknown names and throwing setters. A test builds a rig and player with
 * the AnimationKit helpers, starts clips by name, steps the engine in frames of 1/16 s and reads
 * back state times, weights and bone placements. HoldX clips pin Hips at a fixed x, so a weight
 * mix can be read from the pose, while the ramp clip's x equals its clip time. Poses are written
 * during a frame, so a pose check needs a frame after the change it tests.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Tests.Platform;
using static Korvane.Tests.Animation.AnimationKit;

namespace Korvane.Tests.Animation;

public class ClipPlayerTests : EngineTest
{
    [Theory]
    // frames of 1/16 s into a 0.5 s fade: target weight, other weight, other still playing, Hips x (0 from "a", 2 from "b")
    [InlineData(0, 0f, 1f, true, 0f)]
    [InlineData(4, 0.5f, 0.5f, true, 1f)]
    [InlineData(8, 1f, 0f, false, 2f)]
    public void CrossFadeMovesWeightsLinearlyOverTheFade(int frames, float target, float other, bool otherPlaying, float x)
    {
        var rig = Rig();
        var player = Player(rig, HoldX("a", 0f), HoldX("b", 2f));
        player.Play("a");
        Frames(1, Step);

        // The fade moves both weights at 2 per second, so 4 frames (0.25 s) give 0.5 and 0.5, and
        // 8 frames finish it and stop "a".
        player.CrossFade("b", 0.5f);
        Frames(frames, Step);

        Assert.Equal(target, player["b"]!.Weight, 4);
        Assert.Equal(other, player["a"]!.Weight, 4);
        Assert.Equal(otherPlaying, player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b"));
        // With zero frames no pose has been sampled since the fade began, so that row checks
        // weights and playing flags alone.
        if (frames > 0) Assert.Equal(x, HipsX(rig), 4);
    }

    [Fact]
    public void CrossFadeFromAPartialWeightReachesZeroWithTheTarget()
    {
        var rig = Rig();
        var player = Player(rig, HoldX("a", 0f), HoldX("b", 2f));
        player.Play("a");
        // Set after Play and before the fade, so "a" has 0.6 to lose while "b" has 1 to gain in
        // the same 0.5 s. Halfway through, "a" is at 0.6 * 0.5 = 0.3 and "b" at 0.5.
        player["a"]!.Weight = 0.6f;

        player.CrossFade("b", 0.5f);
        Frames(4, Step);
        Assert.Equal(0.3f, player["a"]!.Weight, 4);
        Assert.Equal(0.5f, player["b"]!.Weight, 4);
        // Below a total of 1 the layer is scaled up: (0.3 * 0 + 0.5 * 2) / 0.8.
        Assert.Equal(1.25f, HipsX(rig), 4);

        // Eight frames now make up the full 0.5 s. Had "a" faded at the rate of "b", it would have
        // stopped early, and the 0.3 above would have been 0.1.
        Frames(4, Step);
        Assert.False(player.IsPlaying("a"));
        Assert.Equal(1f, player["b"]!.Weight, 4);
    }

    [Fact]
    public void PlayAndCrossFadeKeepTheClipTime()
    {
        var rig = Rig();
        var player = Player(rig, Ramp("ramp", ClipWrapMode.ClampForever));
        // The time is set on a clip that is not playing yet; the fade must start from there and
        // not from 0.
        player["ramp"]!.NormalizedTime = 0.5f;
        player.CrossFade("ramp", 0.25f);
        Assert.Equal(0.5f, player["ramp"]!.NormalizedTime);

        Frames(2, Step);
        // Two frames add 0.125 s to 0.5. Calling Play on the running clip leaves that 0.625 alone;
        // going back to the start takes an explicit Rewind, which does not stop the clip.
        player.Play("ramp");
        Assert.Equal(0.625f, player["ramp"]!.Time, 5);

        player.Rewind("ramp");
        Assert.Equal(0f, player["ramp"]!.Time);
        Assert.True(player.IsPlaying("ramp"));
    }

    [Theory]
    // wrap, speed, start (normalised), seconds played, normalised time after, still playing
    [InlineData(ClipWrapMode.Loop, -1f, 0f, 0.25f, 0.75f, true)]
    [InlineData(ClipWrapMode.Loop, -2f, 0.5f, 0.375f, 0.75f, true)]
    [InlineData(ClipWrapMode.Loop, -1f, 1f, 0.25f, 0.75f, true)]
    [InlineData(ClipWrapMode.Once, -1f, 0.5f, 0.25f, 0.25f, true)]
    [InlineData(ClipWrapMode.Once, -1f, 0.5f, 0.75f, 0f, false)]
    [InlineData(ClipWrapMode.Once, -1f, 0f, 0.0625f, 0f, false)]
    [InlineData(ClipWrapMode.ClampForever, -1f, 0.5f, 0.75f, -0.25f, true)]
    public void NegativeSpeedPlaysBackwards(ClipWrapMode wrap, float speed, float start, float seconds, float after, bool playing)
    {
        var rig = Rig();
        var player = Player(rig, Ramp("ramp", wrap));
        var state = player["ramp"]!;
        state.Speed = speed;
        // Start 0 with Loop steps below zero and wraps: 0 - 0.25 becomes 0.75. At speed -2, 0.375
        // s covers 0.75 of the clip, so 0.5 also ends at 0.75.
        state.NormalizedTime = start;
        player.Play("ramp");

        RunFor(seconds, Step);

        // Once stops at the start and reports 0, while ClampForever lets its time run on to 0.5 -
        // 0.75 = -0.25 and stays playing.
        Assert.Equal(after, state.NormalizedTime, 4);
        Assert.Equal(playing, player.IsPlaying("ramp"));
        // The pose shows the sampled time: the ramp's x is its time in the clip.
        Assert.Equal(Math.Clamp(after, 0f, 1f), HipsX(rig), 4);
    }

    [Theory]
    // wrap, seconds played forward, normalised time after, still playing, Hips x
    [InlineData(ClipWrapMode.Once, 0.5f, 0.5f, true, 0.5f)]
    [InlineData(ClipWrapMode.Once, 1.5f, 0f, false, 1f)]
    [InlineData(ClipWrapMode.Loop, 1.25f, 0.25f, true, 0.25f)]
    [InlineData(ClipWrapMode.PingPong, 1.25f, 1.25f, true, 0.75f)]
    [InlineData(ClipWrapMode.PingPong, 2.25f, 0.25f, true, 0.25f)]
    [InlineData(ClipWrapMode.ClampForever, 1.5f, 1.5f, true, 1f)]
    public void WrapModesDecideWhatHappensPastTheEnd(ClipWrapMode wrap, float seconds, float after, bool playing, float x)
    {
        var rig = Rig();
        var player = Player(rig, Ramp("ramp", wrap));
        player.Play("ramp");

        RunFor(seconds, Step);

        // A finished Once clip reports time 0 although the pose still shows its end, x = 1.
        // PingPong time runs over a there-and-back cycle of 2, so 1.25 is kept and shows x = 0.75,
        // while 2.25 comes back as 0.25.
        Assert.Equal(after, player["ramp"]!.NormalizedTime, 4);
        Assert.Equal(playing, player.IsPlaying("ramp"));
        Assert.Equal(x, HipsX(rig), 4);
    }

    [Fact]
    public void PlayerWrapModeOverridesTheClipsOwn()
    {
        var rig = Rig();
        var player = Player(rig, Ramp("ramp", ClipWrapMode.Once));
        // The clip's own Once would have stopped it at 1 s; under Loop, 1.25 s leaves it playing
        // at 0.25.
        player.WrapMode = ClipWrapMode.Loop;
        player.Play("ramp");
        RunFor(1.25f, Step);
        Assert.True(player.IsPlaying("ramp"));
        Assert.Equal(0.25f, player["ramp"]!.NormalizedTime, 4);
    }

    /// <summary>
    /// The upper layer pulls the lower result towards itself by its weight: 1 + (5 - 1) * 0.25 = 2.
    /// It has no curve for y, so y stays at the lower clip's 1 even at full weight.
    /// </summary>
    [Theory]
    // base x, base y, upper x, upper weight, expected x, expected y (the upper clip leaves y alone)
    [InlineData(1f, 1f, 5f, 1f, 5f, 1f)]
    [InlineData(1f, 1f, 5f, 0.25f, 2f, 1f)]
    [InlineData(1f, 1f, 5f, 0f, 1f, 1f)]
    public void HigherLayersOverrideLowerOnesByTheirWeight(float baseX, float baseY, float upperX, float upperWeight, float x, float y)
    {
        var rig = Rig();
        var lower = new AnimationClip("lower", 1f) { WrapMode = ClipWrapMode.Loop };
        lower.SetCurve("Hips", AnimatedProperty.PositionX, KeyframeCurve.Constant(0f, 1f, baseX));
        lower.SetCurve("Hips", AnimatedProperty.PositionY, KeyframeCurve.Constant(0f, 1f, baseY));
        var upper = HoldX("upper", upperX);
        var player = Player(rig, lower, upper);
        // The layer is assigned before Play, so starting "upper" counts as a play on layer 1 and
        // does not displace "lower".
        player["upper"]!.Layer = 1;

        player.Play("lower");
        player.Play("upper");
        player["upper"]!.Weight = upperWeight;
        Frames(1, Step);

        Assert.True(player.IsPlaying("lower"), "a play on layer 1 leaves layer 0 playing");
        var hips = rig.FindChild("Hips")!.Placement.LocalPosition;
        Assert.Equal(x, hips.X, 4);
        Assert.Equal(y, hips.Y, 4);
    }

    [Fact]
    public void StopScopeAllStopsOtherLayersToo()
    {
        var rig = Rig();
        var player = Player(rig, HoldX("lower", 1f), HoldX("upper", 2f));
        player["upper"]!.Layer = 1;
        player.Play("lower");
        // StopScope.All reaches across layers, where a plain Play on layer 1 would have left
        // "lower" running.
        player.Play("upper", StopScope.All);
        Assert.False(player.IsPlaying("lower"));

        // With the same scope a fade takes the other layer's clip down too. After the full 0.25 s
        // "upper" has stopped, so the lower layer's x = 1 shows through.
        player.CrossFade("lower", 0.25f, StopScope.All);
        RunFor(0.25f, Step);
        Assert.False(player.IsPlaying("upper"));
        Assert.Equal(1f, HipsX(rig), 4);
    }

    [Fact]
    public void RotationsBlendAsNormalisedQuaternions()
    {
        var rig = Rig();
        var left = new AnimationClip("left", 1f) { WrapMode = ClipWrapMode.Loop };
        left.SetEulerCurves("Hips", null, KeyframeCurve.Constant(0f, 1f, 0f), null);
        var right = new AnimationClip("right", 1f) { WrapMode = ClipWrapMode.Loop };
        right.SetEulerCurves("Hips", null, KeyframeCurve.Constant(0f, 1f, 90f), null);
        var player = Player(rig, left, right);
        player.Play("left");
        // Blend brings "right" to weight 1 with a zero fade time and leaves "left" playing, unlike
        // CrossFade. Pinning "left" at 1 as well makes the mix even.
        player.Blend("right", 1f, 0f);
        player["left"]!.Weight = 1f;
        Frames(1, Step);

        var rotation = rig.FindChild("Hips")!.Placement.LocalRotation;
        // Averaging two quaternions shortens the result, so a unit length shows that it was
        // normalised. Equal weights on 0 and 90 degrees of yaw must give 45.
        Assert.Equal(1f, rotation.Length(), 4);
        Assert.True(Rotations.Angle(rotation, Rotations.FromEuler(0f, 45f, 0f)) < 0.01f);
    }

    [Fact]
    public void PropertiesNoPlayingClipDrivesAreLeftAlone()
    {
        var rig = Rig();
        var head = rig.FindChild("Hips/Spine/Head")!;
        var player = Player(rig, HoldX("a", 3f));
        player.Play("a");
        Frames(1, Step);

        // The game moves what the clip does not animate, and the clip leaves it there.
        head.Placement.LocalPosition = new Vector3(7f, 8f, 9f);
        // Hips is a bone the clip does drive, but by its x position alone; scale on the same
        // object must survive as well.
        rig.FindChild("Hips")!.Placement.LocalScale = new Vector3(2f, 2f, 2f);
        Frames(2, Step);
        Assert.Equal(new Vector3(7f, 8f, 9f), head.Placement.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), rig.FindChild("Hips")!.Placement.LocalScale);

        // Once stopped, the clip leaves its own property where it was, too.
        player.Stop();
        // Written after Stop, so a player still applying its last sample would put x back to 3.
        rig.FindChild("Hips")!.Placement.LocalPosition = new Vector3(-1f, 0f, 0f);
        Frames(2, Step);
        Assert.Equal(-1f, HipsX(rig));
    }

    [Fact]
    public void RigBonesFollowTheClip()
    {
        var rig = Rig();
        var clip = new AnimationClip("wave", 1f) { WrapMode = ClipWrapMode.Loop };
        clip.SetPositionCurves("Hips", null, KeyframeCurve.Linear(0f, 1f, 1f, 2f), null);
        clip.SetEulerCurves("Hips/Spine", KeyframeCurve.Linear(0f, 0f, 1f, 40f), KeyframeCurve.Constant(0f, 1f, 30f), KeyframeCurve.Constant(0f, 1f, 15f));
        clip.SetEulerCurves("Hips/Spine/Head", null, null, KeyframeCurve.Linear(0f, 0f, 1f, -20f));
        clip.SetScaleCurves("Hips/Spine/Head", KeyframeCurve.Constant(0f, 1f, 1.5f), null, null);
        var player = Player(rig, clip);
        player.Play("wave");

        // Halfway through the 1 s clip the linear curves give Hips y 1.5, Spine pitch 20 and Head
        // roll -10, while the constant curves keep their values. Axes passed as null stay at the
        // rig's own 0 for position and 1 for scale.
        RunFor(0.5f, Step);

        var hips = rig.FindChild("Hips")!;
        var spine = rig.FindChild("Hips/Spine")!;
        var head = rig.FindChild("Hips/Spine/Head")!;
        Assert.Equal(new Vector3(0f, 1.5f, 0f), hips.Placement.LocalPosition);
        Assert.True(Rotations.Angle(spine.Placement.LocalRotation, Rotations.FromEuler(20f, 30f, 15f)) < 0.01f);
        Assert.True(Rotations.Angle(head.Placement.LocalRotation, Rotations.FromEuler(0f, 0f, -10f)) < 0.01f);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), head.Placement.LocalScale);
        // The head hangs 0.5 above the spine, along the spine's turned up axis.
        var expectedHead = spine.Placement.Position + Vector3.Transform(new Vector3(0f, 0.5f, 0f), spine.Placement.Rotation);
        // Compares world positions, so a change to the spine's local rotation must also reach its
        // child's world placement.
        Assert.True(Vector3.Distance(expectedHead, head.Placement.Position) < 1e-4f);
    }

    [Fact]
    public void QuaternionCurvesDriveRotation()
    {
        var rig = Rig();
        // All three angles are non-zero, so a swapped or dropped quaternion component would show
        // in the comparison.
        var q = Rotations.FromEuler(10f, 20f, 30f);
        var clip = new AnimationClip("q", 1f);
        clip.SetRotationCurves("Hips", KeyframeCurve.Constant(q.X), KeyframeCurve.Constant(q.Y), KeyframeCurve.Constant(q.Z), KeyframeCurve.Constant(q.W));
        var player = Player(rig, clip);
        player.Play("q");
        Frames(1, Step);
        Assert.True(Rotations.Angle(rig.FindChild("Hips")!.Placement.LocalRotation, q) < 0.01f);
    }

    [Fact]
    public void MissingBonesAreLoggedAndTheRestStillAnimates()
    {
        var rig = Rig();
        var clip = HoldX("a", 4f);
        // The bad curve shares a clip with a valid one, which must keep driving Hips to 4. Three
        // frames with a single log entry show that the missing bone is not reported again each
        // frame.
        clip.SetCurve("Hips/Tail", AnimatedProperty.PositionX, KeyframeCurve.Constant(1f));
        var player = Player(rig, clip);
        player.Play("a");
        Frames(3, Step);

        Assert.Equal(4f, HipsX(rig));
        Assert.Single(Logged, l => l.Contains("Hips/Tail"));
    }

    [Fact]
    public void UnknownClipNamesAreLoggedOnceAndChangeNothing()
    {
        var rig = Rig();
        var player = Player(rig, HoldX("a", 1f));
        player.Play("a");

        // Four different lookups use the bad name, yet one log entry is expected for all of them
        // together. Play reports the failure through its return value, the indexer through null.
        Assert.False(player.Play("nope"));
        player.CrossFade("nope");
        Assert.Null(player["nope"]);
        Assert.False(player.HasClip("nope"));
        Assert.True(player.IsPlaying("a"));
        Assert.Single(Logged, l => l.Contains("'nope'"));
    }

    [Fact]
    public void QueuedClipPlaysWhenTheLayerIsFree()
    {
        var rig = Rig();
        var player = Player(rig, HoldX("once", 1f, ClipWrapMode.Once), HoldX("next", 2f));
        player.Play("once");
        // Queued behind "once" on the same layer: it does not start now, but when that 1 s clip
        // ends. The run of 1.125 s goes two frames past that end, enough for the handover and a
        // new pose.
        player.PlayAfter("next");
        Assert.False(player.IsPlaying("next"));

        RunFor(1.125f, Step);
        Assert.False(player.IsPlaying("once"));
        Assert.True(player.IsPlaying("next"));
        Assert.Equal(2f, HipsX(rig));
    }

    [Fact]
    public void UnscaledPlayersRunWhileTheGameIsPaused()
    {
        var scaled = Player(Rig("scaled"), Ramp());
        var unscaled = Player(Rig("unscaled"), Ramp());
        unscaled.UpdateMode = AnimationTimeMode.Unscaled;
        scaled.Play("ramp");
        unscaled.Play("ramp");

        // A scale of 0 stops scaled time while frames still go by, so the unscaled player advances
        // by 4 * 1/16 = 0.25 s and the other by nothing.
        Clock.Scale = 0f;
        Frames(4, Step);

        Assert.Equal(0f, scaled["ramp"]!.Time);
        Assert.Equal(0.25f, unscaled["ramp"]!.Time, 5);
    }

    [Fact]
    public void DisabledPlayersAndInactiveObjectsDoNotAdvance()
    {
        var a = Player(Rig("a"), Ramp());
        var b = Player(Rig("b"), Ramp());
        a.Play("ramp");
        b.Play("ramp");

        // Two separate ways to halt a player: its own switch, and the active flag of the object it
        // sits on.
        a.Enabled = false;
        b.Object.SetActive(false);
        Frames(4, Step);
        Assert.Equal(0f, a["ramp"]!.Time);
        Assert.Equal(0f, b["ramp"]!.Time);

        // Time missed while disabled is not made up: after eight frames in total, the four enabled
        // ones count, giving 0.25.
        a.Enabled = true;
        Frames(4, Step);
        Assert.Equal(0.25f, a["ramp"]!.Time, 5);
    }

    [Fact]
    public void StateIsReadableInTheSameFrameAfterTheAnimationPass()
    {
        var rig = Rig();
        var player = Player(rig, Ramp());
        var reader = rig.AddComponent<AfterFrameReader>();
        reader.Player = player;
        player.Play("ramp");

        Frames(3, Step);

        // The first reading is already one step, not 0, which shows that the clip time moves
        // before OnAfterFrame runs in the same frame.
        Assert.Equal(new[] { 0.0625f, 0.125f, 0.1875f }, reader.Times);
    }

    /// <summary>
    /// Records the clip time from inside a frame, which the test body can't do because it runs
    /// between frames.
    /// </summary>
    public class AfterFrameReader : Component
    {
        /// <summary>
        /// Must be set before the first frame, since OnAfterFrame uses it without a null check.
        /// </summary>
        public ClipPlayer? Player;
        public readonly List<float> Times = new();
        protected override void OnAfterFrame() => Times.Add(Player!["ramp"]!.Time);
    }

    [Fact]
    public void DefaultClipPlaysAutomatically()
    {
        var rig = Rig();
        // The clip is assigned in the AddComponent callback and Play is not called, so the playing
        // state comes from the player itself.
        var player = rig.AddComponent<ClipPlayer>(p => p.Clip = HoldX("idle", 3f));
        Frames(1, Step);
        Assert.True(player.IsPlaying("idle"));
        Assert.Equal(3f, HipsX(rig));
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        // Calling the animation system directly keeps the rest of the engine's frame out of the
        // measurement.
        var system = AnimationSystem.For(Engine);
        for (int i = 0; i < 4; i++)
        {
            var player = Player(Rig("rig" + i), Ramp("a"), HoldX("b", 2f));
            player.Play("a");
        }
        var players = Component.FindAll<ClipPlayer>();
        for (int i = 0; i < 64; i++) Tick(i); // warm up: bindings, JIT

        // This counter covers the current thread alone, so allocations on other threads don't
        // disturb it. It is read after the warm-up because first-time work may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 256; i++) Tick(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        void Tick(int frame)
        {
            // Switches clips every 16 frames: "b" at 0, "a" at 16, "b" at 32. A 0.25 s fade lasts
            // 4 frames, so both fading and steady play are measured, and the 64 warm-up frames
            // already go through each direction twice.
            if (frame % 16 == 0)
                foreach (var p in players) p.CrossFade(frame % 32 == 0 ? "b" : "a", 0.25f);
            system.Update(Step, Step);
        }
    }

    [Fact]
    public void RebindPicksUpObjectsAddedToTheTree()
    {
        var rig = Rig();
        var clip = HoldX("tail", 2f, path: "Hips/Tail");
        var player = Player(rig, clip);
        player.Play("tail");
        // This frame runs while Hips/Tail does not exist, so the curve starts out without a
        // target. Rebind makes the player look it up again once the object is there.
        Frames(1, Step);

        var tail = new SceneObject("Tail", rig.FindChild("Hips"));
        player.Rebind();
        Frames(1, Step);

        Assert.Equal(2f, tail.Placement.LocalPosition.X);
    }

    /// <summary>
    /// Stands in for a component that fails when animated: reading works, but each write throws, so
    /// the error comes up while the player applies its pose.
    /// </summary>
    public class Fragile : Component
    {
        public float Level
        {
            get => 0f;
            set => throw new InvalidOperationException("broken gauge");
        }
    }

    [Fact]
    public void AFailingPlayerIsLoggedAndSwitchedOffWhileTheOthersGoOn()
    {
        var broken = Rig("broken");
        broken.AddComponent<Fragile>();
        var clip = new AnimationClip("gauge", 1f) { WrapMode = ClipWrapMode.Loop };
        clip.SetCurve<Fragile>("", nameof(Fragile.Level), KeyframeCurve.Constant(1f));
        var bad = Player(broken, clip);
        bad.Play("gauge");
        var good = Player(Rig("good"), Ramp());
        good.Play("ramp");

        // The second frame matters: a player left enabled would throw and log again, breaking the
        // single-entry check.
        Frames(2, Step);

        Assert.False(bad.Enabled);
        // The entry must name both the object, in quotes, and the exception's message, so the
        // cause can be found from the log.
        Assert.Single(Logged, l => l.StartsWith("Error") && l.Contains("'broken'") && l.Contains("broken gauge"));
        // Two full steps, 2 * 0.0625, so the failure cost the healthy player no frame.
        Assert.Equal(0.125f, good["ramp"]!.Time, 5);
    }
}
