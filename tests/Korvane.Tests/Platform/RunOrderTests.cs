/*
 * Checks that components run by the RunOrder of their class, lower numbers first and unmarked
 * classes between -10 and 10, and that two clock values come through a pause and a scene load.
 * Early, Plain and Late add their object names to the static Ran list, which is emptied just
 * before each compared frame. The objects are created in the reverse of the expected order, so
 * creation order alone could not pass.
 */
using Korvane.Platform;

namespace Korvane.Tests.Platform;

public class RunOrderTests : EngineTest
{
    private static readonly List<string> Ran = new();

    [RunOrder(-10)]
    public class Early : Component
    {
        protected override void OnFrame() => Ran.Add(Name);
        protected override void OnPhysicsStep() => Ran.Add("step:" + Name);
    }

    public class Plain : Component
    {
        protected override void OnFrame() => Ran.Add(Name);
    }

    [RunOrder(10)]
    public class Late : Component
    {
        protected override void OnFrame() => Ran.Add(Name);
    }

    [Fact]
    public void Classes_run_by_their_order_and_re_enabling_keeps_it()
    {
        new SceneObject("late").AddComponent<Late>();
        new SceneObject("plain").AddComponent<Plain>();
        var early = new SceneObject("early").AddComponent<Early>();
        Frames(1);
        Ran.Clear();
        Frames(1);
        Assert.Equal(new[] { "step:early", "early", "plain", "late" }, Ran);

        // Switched off and on again it would join the end of the list; its order puts it back first.
        early.Enabled = false;
        Frames(1);
        early.Enabled = true;
        Ran.Clear();
        Frames(1);
        Assert.Equal(new[] { "step:early", "early", "plain", "late" }, Ran);
    }

    [Fact]
    public void The_smoothed_frame_time_holds_through_a_pause()
    {
        Frames(60);
        float before = Clock.SmoothDelta;
        Clock.Scale = 0f;
        Frames(120);
        // Compared exactly: 120 frames at scale 0 may not shift the average at all.
        Assert.Equal(before, Clock.SmoothDelta);
        Clock.Scale = 1f;
        Frames(1);
        Assert.Equal(Dt, Clock.SmoothDelta, 4);
    }

    [Fact]
    public void A_scene_load_returns_the_physics_step_to_its_configured_length()
    {
        Engine.Scenes.Register(0, "A", () => { });
        Engine.Scenes.Register(1, "B", () => { });
        Engine.Scenes.Load(0);
        Frames(1);
        Clock.FixedStep = Clock.ConfiguredFixedStep * 0.35f; // slow motion when the scene ended
        // Nothing here sets the step back by hand, so loading has to undo the 0.35 factor.
        Engine.Scenes.Load(1);
        Frames(1);
        Assert.Equal(Clock.ConfiguredFixedStep, Clock.FixedStep);
    }
}
