/*
 * Checks the state machine that picks and blends clips from parameters, triggers and exit times.
 * Tests describe states and transitions in a ControllerDefinition, hand it to a StateController on
 * a rig, set parameters and step frames of 1/16 s. The parameters take effect when a frame
 * evaluates the transitions, whereas Play switches state at once. States mostly hold Hips at
 * distinct x values, so the pose confirms what the state name reports.
 */
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Tests.Platform;
using static Korvane.Tests.Animation.AnimationKit;

namespace Korvane.Tests.Animation;

public class StateControllerTests : EngineTest
{
    /// <summary>Each state holds Hips at its own x, so the pose tells which state shows.</summary>
    private static ControllerDefinition Walker()
    {
        // Idle is added first and is where a new controller starts. The order of transitions
        // matters too: a test picks Idle to Walk by its index 0.
        var def = new ControllerDefinition("walker");
        def.AddBool("Walking").AddFloat("Speed").AddInt("Mode").AddTrigger("Hit");
        var layer = def.AddLayer("Base");
        layer.AddState("Idle", HoldX("idle", 0f));
        layer.AddState("Walk", HoldX("walk", 1f));
        layer.AddState("Run", HoldX("run", 2f));
        var hit = HoldX("hit", 5f, ClipWrapMode.Once);
        // Half the usual 1 s length, so an exit time of 1, counted in clip lengths, falls after
        // 0.5 s.
        hit.Length = 0.5f;
        layer.AddState("Hit", hit);
        layer.AddState("Dance", HoldX("dance", 7f));
        layer.AddTransition("Idle", "Walk", 0f).WhenTrue("Walking");
        layer.AddTransition("Walk", "Idle", 0f).WhenFalse("Walking");
        // Both conditions must hold, so a speed of 3 without Walking does not lead to Run.
        layer.AddTransition("Walk", "Run", 0f).WhenTrue("Walking").WhenGreater("Speed", 2f);
        layer.AddTransition("Idle", "Dance", 0f).WhenEquals("Mode", 3);
        layer.AddAnyStateTransition("Hit", 0f).WhenTrigger("Hit");
        layer.AddTransition("Hit", "Idle", 0f).AfterExitTime(1f);
        return def;
    }

    /// <summary>
    /// The definition is set in the AddComponent callback, as part of adding the controller.
    /// Passing a rig lets a test put event receivers on it first.
    /// </summary>
    private StateController Controller(ControllerDefinition def, SceneObject? rig = null) =>
        (rig ?? Rig()).AddComponent<StateController>(c => c.Definition = def);

    [Theory]
    // walking, speed, mode, state after two frames (one transition a frame), Hips x
    [InlineData(false, 0f, 0, "Idle", 0f)]
    [InlineData(true, 0f, 0, "Walk", 1f)]
    [InlineData(true, 1f, 0, "Walk", 1f)]
    [InlineData(true, 3f, 0, "Run", 2f)]
    [InlineData(false, 3f, 0, "Idle", 0f)]
    [InlineData(false, 0f, 3, "Dance", 7f)]
    [InlineData(false, 0f, 2, "Idle", 0f)]
    public void TransitionsFollowTheParameters(bool walking, float speed, int mode, string state, float x)
    {
        var controller = Controller(Walker());
        controller.SetBool("Walking", walking);
        controller.SetFloat("Speed", speed);
        controller.SetInteger("Mode", mode);

        // Run takes both frames: Idle to Walk in the first, Walk to Run in the second. One frame
        // would stop at Walk.
        Frames(2, Step);

        Assert.Equal(state, controller.GetCurrentStateName(0));
        Assert.Equal(x, HipsX(controller.Object));
        Assert.Equal(walking, controller.GetBool("Walking"));
        Assert.Equal(speed, controller.GetFloat("Speed"));
        Assert.Equal(mode, controller.GetInteger("Mode"));
    }

    [Fact]
    public void ATriggerIsUsedUpByTheTransitionItFires()
    {
        var controller = Controller(Walker());
        controller.SetTrigger("Hit");
        // A trigger is a flag, not a count: setting it twice before a frame still gives one hit.
        // GetBool reads it back, and it is false once the transition has used it.
        controller.SetTrigger("Hit");
        Frames(1, Step);
        Assert.Equal("Hit", controller.GetCurrentStateName());
        Assert.False(controller.GetBool("Hit"));

        // The hit plays out (exit time 1 of 0.5 s), back to idle, and does not come again.
        RunFor(0.5f, Step);
        Assert.Equal("Idle", controller.GetCurrentStateName());
        RunFor(1f, Step);
        Assert.Equal("Idle", controller.GetCurrentStateName());
    }

    [Fact]
    public void ATriggerNoTransitionCanUseStaysSetUntilReset()
    {
        var controller = Controller(Walker());
        controller.SetTrigger("Hit");
        Frames(1, Step);

        // Already in Hit, which does not restart itself: the second trigger waits.
        controller.SetTrigger("Hit");
        Frames(1, Step);
        Assert.True(controller.GetBool("Hit"));
        // Hit ends and goes to Idle, and a frame later the waiting trigger leads from Idle to Hit
        // again, which clears it.
        RunFor(0.5f, Step);
        Assert.Equal("Hit", controller.GetCurrentStateName());
        Assert.False(controller.GetBool("Hit"));

        controller.SetTrigger("Hit");
        // Cleared before a frame can see it. If it stayed set, Hit would start a third time and
        // still be playing after this 1 s.
        controller.ResetTrigger("Hit");
        RunFor(1f, Step);
        Assert.Equal("Idle", controller.GetCurrentStateName());
    }

    [Fact]
    public void ExitTimeOnALoopComesRoundEachLoop()
    {
        var def = new ControllerDefinition();
        def.AddBool("Go");
        var layer = def.AddLayer("Base");
        layer.AddState("A", HoldX("a", 0f));
        layer.AddState("B", HoldX("b", 1f));
        layer.AddState("C", HoldX("c", 2f));
        layer.AddTransition("A", "B", 0f).AfterExitTime(0.5f).WhenTrue("Go");
        layer.AddTransition("B", "C", 0f).AfterExitTime(0.5f);
        var controller = Controller(def);

        // Go is set after this loop's exit point has gone by: the next loop's one counts.
        RunFor(0.75f, Step);
        controller.SetBool("Go", true);
        // Brings the total to 1.4375 s, one frame short of the second loop's exit point at 1.5.
        // NormalizedTime keeps counting past 1 on a loop, which is how the loops are told apart.
        RunFor(0.6875f, Step);
        Assert.Equal("A", controller.GetCurrentStateName());
        Assert.Equal(1.4375f, controller.GetCurrentStateInfo().NormalizedTime, 4);
        Frames(1, Step);
        Assert.Equal("B", controller.GetCurrentStateName());

        // Without conditions the exit time alone moves on.
        RunFor(0.4375f, Step);
        // B started at time 0, so 7 frames put it at 0.4375, and the eighth reaches its exit time
        // of 0.5.
        Assert.Equal("B", controller.GetCurrentStateName());
        Frames(1, Step);
        Assert.Equal("C", controller.GetCurrentStateName());
    }

    [Fact]
    public void TransitionsBlendOverTheirDuration()
    {
        var def = Walker();
        // Index 0 is Idle to Walk, the first transition Walker adds. It is changed before the
        // controller is created from the definition.
        def.Layers[0].Transitions[0].Duration = 0.5f;
        var controller = Controller(def);
        controller.SetBool("Walking", true);
        // This frame just starts the transition, with no blending done yet; the next 0.25 s is
        // then exactly half of it.
        Frames(1, Step);

        RunFor(0.25f, Step);
        Assert.True(controller.IsInTransition());
        // Until the blend ends the source remains the current state and the target is reported as
        // the next one.
        Assert.Equal("Idle", controller.GetCurrentStateName());
        Assert.Equal("Walk", controller.GetNextStateInfo().Name);
        Assert.Equal(0.5f, HipsX(controller.Object), 4);

        RunFor(0.25f, Step);
        Assert.False(controller.IsInTransition());
        Assert.Equal("Walk", controller.GetCurrentStateName());
        Assert.Equal(1f, HipsX(controller.Object), 4);
    }

    [Theory]
    // upper layer weight, Hips x (base shows 1, the upper layer 3)
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    public void LayerWeightsBlendUpperLayersOverTheBase(float weight, float x)
    {
        var def = new ControllerDefinition();
        def.AddLayer("Base").AddState("Stand", HoldX("stand", 1f));
        // Declared with weight 0, so the result depends on SetLayerWeight. The upper pose is mixed
        // over the base: 1 + (3 - 1) * 0.5 = 2.
        def.AddLayer("Arms", weight: 0f).AddState("Aim", HoldX("aim", 3f));
        var controller = Controller(def);
        controller.SetLayerWeight(1, weight);

        Frames(1, Step);

        Assert.Equal(weight, controller.GetLayerWeight(1));
        Assert.Equal(1f, controller.GetLayerWeight(0));
        Assert.Equal(x, HipsX(controller.Object), 4);
        Assert.Equal("Aim", controller.GetCurrentStateName(1));
        Assert.Equal(1, controller.GetLayerIndex("Arms"));
    }

    [Fact]
    public void PlaySwitchesAtOnceAndKeepsTheTimeOfTheCurrentState()
    {
        var controller = Controller(Walker());
        controller.Play("Run");
        // Read before any frame has run: Play does not wait for the next update.
        Assert.Equal("Run", controller.GetCurrentStateName());

        RunFor(1.5f, Step);
        Assert.Equal(1.5f, controller.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(2f, HipsX(controller.Object));

        // Without a time argument, Play on the current state leaves its time at 1.5; with one, as
        // in the next call, it jumps to that normalised time.
        controller.Play("Run");
        Assert.Equal(1.5f, controller.GetCurrentStateInfo().NormalizedTime, 4);
        controller.Play("Run", 0, 0.25f);
        Assert.Equal(0.25f, controller.GetCurrentStateInfo().NormalizedTime, 4);

        // Halfway through the 0.5 s fade from Run to Walk the pose is 0.5 * 2 + 0.5 * 1 = 1.5.
        controller.CrossFade("Walk", 0.5f);
        RunFor(0.25f, Step);
        Assert.Equal(1.5f, HipsX(controller.Object), 4);
    }

    [Fact]
    public void ABlendTreeMixesItsClipsByTheParameter()
    {
        var def = new ControllerDefinition();
        def.AddFloat("Speed");
        def.AddLayer("Base").AddBlendState("Move", "Speed",
            new BlendChild(0f, HoldX("still", 0f)), new BlendChild(2f, HoldX("fast", 2f)), new BlendChild(4f, HoldX("faster", 6f)));
        var controller = Controller(def);

        // Between two thresholds the neighbouring clips are mixed: 3 lies midway between 2 and 4,
        // so x = (2 + 6) / 2 = 4. Values outside the range use the nearest end, 9 giving 6 and -1
        // giving 0. One frame is enough for each change.
        foreach (var (speed, x) in new[] { (0.5f, 0.5f), (3f, 4f), (9f, 6f), (-1f, 0f) })
        {
            controller.SetFloat("Speed", speed);
            Frames(1, Step);
            Assert.Equal(x, HipsX(controller.Object), 4);
        }
    }

    [Fact]
    public void StateClipsFireTheirEvents()
    {
        var rig = Rig();
        var counter = rig.AddComponent<EventCounter>();
        var clip = HoldX("loop", 0f);
        clip.AddEvent(0.25f, nameof(EventCounter.Step));
        var def = new ControllerDefinition();
        def.AddLayer("Base").AddState("Loop", clip);
        Controller(def, rig);

        // Two loops of 1 s pass the event at 0.25 and again at 1.25.
        RunFor(2f, Step);

        Assert.Equal(2, counter.Calls.Count);
    }

    [Fact]
    public void ADisabledControllerHoldsItsStateAndPose()
    {
        var controller = Controller(Walker());
        Frames(1, Step);
        controller.Enabled = false;
        // Walking would lead out of Idle on the next frame if the controller were enabled; while
        // it is off, state, time and pose all hold.
        controller.SetBool("Walking", true);
        float before = controller.GetCurrentStateInfo().NormalizedTime;

        RunFor(0.5f, Step);

        Assert.Equal("Idle", controller.GetCurrentStateName());
        Assert.Equal(before, controller.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0f, HipsX(controller.Object));
    }

    [Fact]
    public void SpeedScalesEveryLayer()
    {
        var controller = Controller(Walker());
        controller.Speed = 2f;
        // 0.25 s at speed 2 moves the 1 s clip by 0.5.
        RunFor(0.25f, Step);
        Assert.Equal(0.5f, controller.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void BadNamesAreLoggedOnceAndChangeNothing()
    {
        var controller = Controller(Walker());
        // Each faulty call is repeated three times but may leave one log entry. SetFloat on the
        // Bool parameter must also leave its value alone.
        for (int i = 0; i < 3; i++)
        {
            controller.Play("Nope");
            controller.SetBool("Missing", true);
            controller.SetFloat("Walking", 1f);
            _ = controller.GetCurrentStateName(4);
        }
        Frames(1, Step);

        Assert.Equal("Idle", controller.GetCurrentStateName());
        Assert.False(controller.GetBool("Walking"));
        Assert.Single(Logged, l => l.Contains("'Nope'"));
        Assert.Single(Logged, l => l.Contains("'Missing'"));
        Assert.Single(Logged, l => l.Contains("'Walking' is a Bool"));
        Assert.Single(Logged, l => l.Contains("no layer 4"));
    }

    [Fact]
    public void FaultyTransitionsAreLoggedAndLeftOut()
    {
        var def = new ControllerDefinition("faulty");
        def.AddFloat("Speed");
        var layer = def.AddLayer("Base");
        layer.AddState("A", HoldX("a", 0f));
        layer.AddState("B", HoldX("b", 1f));
        layer.AddTransition("A", "Nowhere");
        layer.AddTransition("A", "B");                       // no condition, no exit time
        layer.AddTransition("A", "B").WhenTrue("Speed");     // a float is not a flag
        layer.AddTransition("A", "B").WhenTrue("Unknown");
        var controller = Controller(def);

        // Sixteen frames would be plenty for a faulty transition to fire or log again. The count
        // stays at four, one entry for each rejected transition.
        RunFor(1f, Step);

        Assert.Equal("A", controller.GetCurrentStateName());
        Assert.Equal(4, Logged.Count(l => l.Contains("Controller 'faulty'")));
    }

    /// <summary>
    /// Plays the part of game code that turns its own controller off from an animation event.
    /// </summary>
    public class Corpse : Component
    {
        public void stopanimation() => GetComponent<StateController>()!.Enabled = false;
    }

    [Fact]
    public void AnEventHandlerCanSwitchTheControllerOff()
    {
        var rig = Rig();
        rig.AddComponent<Corpse>();
        var death = Ramp("death", ClipWrapMode.Once);
        death.AddEvent(0.5f, nameof(Corpse.stopanimation));
        var def = new ControllerDefinition();
        def.AddLayer("Base").AddState("Die", death);
        var controller = Controller(def, rig);

        // The eighth frame moves the time from 0.4375 to 0.5 and fires the event. The handler
        // disables the controller there, so the remaining frames change nothing.
        RunFor(1f, Step);

        Assert.False(controller.Enabled);
        Assert.Equal(0.5f, controller.GetCurrentStateInfo().NormalizedTime, 4);
        // Switched off before the pose of that frame: the body stays where the last pose put it.
        Assert.Equal(0.4375f, HipsX(rig), 4);
    }
}
