/*
 * Checks calls made later by method name, routines and their waits, physics steps, clock values
 * and messages between objects. Timed is the main subject: its methods and iterators add to Seen
 * or raise Ticks, and tests compare these with the time advanced through Frames or RunFor.
 * Clock.Scale sets how fast game time passes, so the same wait at scale 1 and at scale 0 tells
 * game time from real time. SceneTests uses Timed as well, so changing its entries affects both.
 */
using System.Collections;
using Korvane.Platform;

namespace Korvane.Tests.Platform;

public class TimingTests : EngineTest
{
    /// <summary>
    /// Handlers are reached through their names, so those must stay public: a delayed call to a
    /// name without a fitting public method is refused with a log line.
    /// </summary>
    public class Timed : Component
    {
        public readonly List<string> Seen = new();
        public int Ticks;

        public void Ping() => Seen.Add($"ping@{Clock.FrameCount}");
        public void Tick() => Ticks++;
        /// <summary>
        /// Books itself again while running. A delay of 0 has to mean the next frame, otherwise the
        /// call would repeat within one frame without end.
        /// </summary>
        public void Again() { Seen.Add("again"); CallLater(nameof(Again), 0f); }
        public void WithArg(int n) => Seen.Add($"arg{n}");

        public IEnumerator GameWait(float s)
        {
            // Written before the first wait, so it appears as soon as the routine starts, even if
            // that is stopped later.
            Seen.Add("begin");
            yield return Wait.Seconds(s);
            Seen.Add("game-done");
        }

        public IEnumerator RealWait(float s)
        {
            yield return Wait.RealSeconds(s);
            Seen.Add("real-done");
        }

        /// <summary>
        /// Waits on Inner in two ways: yielding the iterator runs it inline as part of this
        /// routine, while StartRoutine makes a separate routine whose handle is then waited on.
        /// </summary>
        public IEnumerator Outer()
        {
            Seen.Add("outer-1");
            yield return Inner();
            Seen.Add("outer-2");
            var child = StartRoutine(Inner());
            yield return child;
            Seen.Add("outer-3");
        }

        private IEnumerator Inner()
        {
            Seen.Add("inner-1");
            yield return null;
            Seen.Add("inner-2");
        }

        public IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Seen.Add("eof");
        }

        public bool Flag;
        public IEnumerator UntilFlag()
        {
            yield return Wait.Until(() => Flag);
            Seen.Add("flag");
        }
    }

    private Timed Make() => new SceneObject("timed").AddComponent<Timed>();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Named_call_runs_after_its_delay_only_while_game_time_runs(float scale, bool expected)
    {
        var t = Make();
        Clock.Scale = scale;
        t.CallLater(nameof(Timed.Ping), 0.5f);
        Assert.True(t.IsCallPending(nameof(Timed.Ping)));
        RunFor(0.45f);
        Assert.Empty(t.Seen);
        RunFor(0.1f);
        Assert.Equal(expected, t.Seen.Count == 1);
        // At scale 1 the call has run and nothing is pending; at scale 0 it is not dropped but
        // still waits.
        Assert.Equal(!expected, t.IsCallPending());
    }

    [Fact]
    public void Real_time_named_call_goes_on_at_time_scale_zero()
    {
        var t = Make();
        Clock.Scale = 0f;
        t.CallLater(nameof(Timed.Ping), 0.5f, realTime: true);
        RunFor(0.55f);
        Assert.Single(t.Seen);
    }

    [Fact]
    public void Repeating_call_keeps_its_period_and_cancel_stops_it()
    {
        var t = Make();
        t.CallRepeating(nameof(Timed.Tick), 0.1f, 0.25f);
        RunFor(1.0f); // due at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, t.Ticks);
        // Left running, the next second would add calls at 1.1, 1.35, 1.6 and 1.85, so a count
        // that stays at 4 shows the cancel worked.
        t.CancelCall(nameof(Timed.Tick));
        Assert.False(t.IsCallPending(nameof(Timed.Tick)));
        RunFor(1f);
        Assert.Equal(4, t.Ticks);
    }

    [Fact]
    public void A_call_that_reschedules_itself_with_no_delay_runs_once_per_frame()
    {
        var t = Make();
        t.CallLater(nameof(Timed.Again), 0f);
        Frames(3);
        Assert.Equal(3, t.Seen.Count);
    }

    [Fact]
    public void Unknown_handler_and_handler_with_arguments_are_refused_with_a_log_line()
    {
        var t = Make();
        t.CallLater("NoSuchHandler", 0.1f);
        // This method exists and is public, but a delayed call has no argument to give it, so it
        // is refused like the unknown name.
        t.CallLater(nameof(Timed.WithArg), 0.1f);
        Assert.False(t.IsCallPending());
        Assert.Equal(2, Logged.Count(l => l.Contains("no public handler")));
    }

    [Fact]
    public void Destroying_the_object_cancels_its_calls_and_routines()
    {
        var t = Make();
        t.CallLater(nameof(Timed.Ping), 0.2f);
        var r = t.StartRoutine(t.GameWait(0.2f));
        SceneObject.Destroy(t.Object);
        // Runs well past the 0.2 s at which both the call and the wait would have come due; only
        // begin, from the routine's start, may remain.
        RunFor(0.5f);
        Assert.Equal(new[] { "begin" }, t.Seen);
        Assert.False(r.IsRunning);
        Assert.Equal(0, Engine.Calls.Count);
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    public void Game_time_waits_pause_with_the_clock_and_real_time_waits_do_not(float scale, bool gameDone, bool realDone)
    {
        var t = Make();
        Clock.Scale = scale;
        t.StartRoutine(t.GameWait(0.5f));
        t.StartRoutine(t.RealWait(0.5f));
        Assert.Equal(new[] { "begin" }, t.Seen); // runs to its first wait at once
        RunFor(0.55f);
        Assert.Equal(gameDone, t.Seen.Contains("game-done"));
        Assert.Equal(realDone, t.Seen.Contains("real-done"));
    }

    [Fact]
    public void Nested_routines_run_inline_and_waiting_on_a_started_routine_resumes_after_it()
    {
        var t = Make();
        t.StartRoutine(t.Outer());
        Assert.Equal(new[] { "outer-1", "inner-1" }, t.Seen);
        Frames(1);
        // One frame does all this: Inner resumes and ends, Outer goes straight on, and the newly
        // started Inner runs at once to its own yield.
        Assert.Equal(new[] { "outer-1", "inner-1", "inner-2", "outer-2", "inner-1" }, t.Seen);
        // Two frames give the child time to finish and Outer time to resume; which of them brings
        // outer-3 is left open.
        Frames(2);
        Assert.Equal("outer-3", t.Seen[^1]);
    }

    [Fact]
    public void End_of_frame_and_condition_waits()
    {
        var t = Make();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Target = t;
        Frames(1);
        // The routine begins in the frame handler, but its wait ends only after the render hook
        // has run.
        Assert.Equal(new[] { "after-render-marker", "eof" }, t.Seen.Where(s => s is "eof" or "after-render-marker"));
        t.StartRoutine(t.UntilFlag());
        Frames(3);
        Assert.DoesNotContain("flag", t.Seen);
        t.Flag = true;
        // Setting the flag resumes nothing by itself; the condition is tested again in the next
        // frame.
        Frames(1);
        Assert.Contains("flag", t.Seen);
    }

    /// <summary>
    /// Starts the routine from inside a frame, where end of frame still lies ahead. Clearing Target
    /// makes it act once, but the render hook stays and runs in later frames too, so the test
    /// compares the order right after the first.
    /// </summary>
    public class Probe : Component
    {
        public Timed? Target;
        protected override void OnFrame()
        {
            if (Target is not { } target) return;
            target.StartRoutine(target.EndOfFrame());
            target.Object.Engine.Hook(FramePhase.Render, () => target.Seen.Add("after-render-marker"));
            Target = null;
        }
    }

    [Fact]
    public void Stop_by_name_stops_only_that_routine_and_stop_all_stops_the_rest()
    {
        var t = Make();
        // Started by method name with its argument passed along; that name is also the key for
        // StopRoutine. The next routine is started from an iterator and gets its name separately.
        t.StartRoutine(nameof(Timed.GameWait), 1f);
        t.StartRoutine(t.RealWait(1f), "real");
        t.StopRoutine(nameof(Timed.GameWait));
        RunFor(1.1f);
        Assert.Equal(new[] { "begin", "real-done" }, t.Seen);
        t.StartRoutine(t.GameWait(1f));
        t.StopAllRoutines();
        RunFor(1.1f);
        Assert.DoesNotContain("game-done", t.Seen);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_scale_zero()
    {
        var counter = new SceneObject("phys").AddComponent<PhysicsCounter>();
        Clock.FixedStep = 0.02f;
        RunFor(1f);
        // One second at 0.02 s per step makes 50 steps, with one either way allowed for rounding.
        // Half speed gives 25 in the same real time.
        Assert.InRange(counter.Steps, 49, 51);
        counter.Steps = 0;
        Clock.Scale = 0.5f;
        RunFor(1f);
        Assert.InRange(counter.Steps, 24, 26);
        counter.Steps = 0;
        Clock.Scale = 0f;
        RunFor(1f);
        Assert.Equal(0, counter.Steps);
        // Inside a physics step Clock.Delta reads the step length, whatever the scale: slower time
        // means fewer steps, not shorter ones.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    public class PhysicsCounter : Component
    {
        public int Steps;
        public readonly List<float> Deltas = new();
        protected override void OnPhysicsStep()
        {
            Steps++;
            Deltas.Add(Clock.Delta);
        }
    }

    [Fact]
    public void Clock_reports_scaled_real_and_smoothed_time()
    {
        Clock.Scale = 0.5f;
        Frames(60);
        // Sixty frames make one real second, of which half passes as game time.
        Assert.Equal(0.5f, Clock.Time, 3);
        Assert.Equal(1f, Clock.RealTime, 3);
        Assert.Equal(Dt * 0.5f, Clock.Delta, 5);
        Assert.Equal(Dt, Clock.RealDelta, 5);
        Assert.Equal(Dt * 0.5f, Clock.SmoothDelta, 3);
        Assert.Equal(60, Clock.FrameCount);
        Clock.Scale = -3f;
        // A negative scale is held at 0, so game time cannot run backwards.
        Assert.Equal(0f, Clock.Scale);
    }

    [Fact]
    public void Messages_reach_handlers_upwards_and_report_missing_receivers()
    {
        var parent = new SceneObject("parent");
        var p = parent.AddComponent<Timed>();
        var child = new SceneObject("child", parent);
        var c = child.AddComponent<Timed>();
        Assert.True(child.SendMessage(nameof(Timed.WithArg), 3));
        Assert.Equal(new[] { "arg3" }, c.Seen);
        // SendMessage stays on the child, so the parent hears nothing until the upward form is
        // used below.
        Assert.Empty(p.Seen);
        child.SendMessageUpwards(nameof(Timed.WithArg), 4);
        Assert.Equal(new[] { "arg4" }, p.Seen);
        // The result tells whether a handler was found; a missing one is logged only when a
        // receiver is required.
        Assert.False(child.SendMessage("Nobody", requireReceiver: false));
        Assert.DoesNotContain(Logged, l => l.Contains("Nobody"));
        child.SendMessage("Nobody", requireReceiver: true);
        Assert.Contains(Logged, l => l.Contains("Nobody") && l.Contains("no receiver"));
    }
}
