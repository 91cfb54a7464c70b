/*
 * Checks the order in which the engine calls a component's handlers, and what activation,
 * enabling, destruction, lookup and reparenting do to a small scene tree. Tests build objects,
 * advance time with Engine.Frame, Frames or RunFor, and in many cases read the lines that Journal
 * components append to the static Journal.Lines. That list outlives a test, so it is emptied in
 * the constructor and again mid-test where only later lines matter. PlacementVersionTests instead
 * follows one version number at the bottom of a three-level tree.
 */
using Korvane.Platform;

namespace Korvane.Tests.Platform;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one and
    /// keeps lines of an earlier test out of the comparisons.
    /// </summary>
    public LifecycleTests() => Journal.Lines.Clear();

    [Fact]
    public void Handlers_run_in_frame_order_with_start_deferred_to_the_first_step()
    {
        Clock.FixedStep = Dt; // one physics step per frame
        var o = new SceneObject("a");
        // The callback runs before wake, which is why the very first line already carries the
        // label.
        o.AddComponent<Journal>(j => j.Label = "a");
        Assert.Equal(new[] { "a.wake", "a.enable" }, Journal.Lines);

        Engine.Hook(FramePhase.Animation, () => Journal.Lines.Add("animation"));
        Engine.Hook(FramePhase.Render, () => Journal.Lines.Add("render"));
        Journal.Lines.Clear();
        Engine.Frame(Dt);
        // Start comes first, ahead even of the physics step. The two hooks land on either side of
        // the after and interface handlers: animation before them, render behind them.
        Assert.Equal(new[] { "a.start", "a.physics", "a.frame", "animation", "a.after", "a.interface", "render" }, Journal.Lines);

        Journal.Lines.Clear();
        Engine.Frame(Dt);
        Assert.Equal(new[] { "a.physics", "a.frame", "animation", "a.after", "a.interface", "render" }, Journal.Lines);
    }

    [Fact]
    public void Build_scope_sets_values_before_wake_and_template_builds_a_fresh_tree_each_time()
    {
        int woken = 0;
        var template = new Template("crate", () =>
        {
            var root = new SceneObject("crate");
            var child = new SceneObject("lid", root);
            // The label is set after AddComponent has returned, yet it reaches the wake line,
            // because Instantiate holds waking back until the factory is done.
            child.AddComponent<Journal>().Label = "lid";
            // Each finished build has left two lines, wake and enable, so the expected count is 0
            // during the first build and 2 during the second.
            Assert.Equal(2 * woken, Journal.Lines.Count); // nothing wakes while the tree is being built
            woken++;
            return root;
        });
        var a = template.Instantiate(new System.Numerics.Vector3(1, 2, 3));
        var b = template.Instantiate();
        Assert.Equal(2, woken);
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "lid.wake", "lid.enable", "lid.wake", "lid.enable" }, Journal.Lines);
        // The position is given to the root. The lid was built without an offset, so its world
        // position comes out the same.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.FindChild("lid")!.Placement.Position);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_wakes_when_first_activated_and_starts_before_its_first_frame()
    {
        var o = new SceneObject("sleeper");
        // The object is inactive before the component arrives, so adding it wakes nothing and the
        // label can still be set afterwards.
        o.SetActive(false);
        var j = o.AddComponent<Journal>();
        j.Label = "s";
        Frames(2);
        Assert.Empty(Journal.Lines);
        o.SetActive(true);
        Assert.Equal(new[] { "s.wake", "s.enable" }, Journal.Lines);
        Journal.Lines.Clear();
        Engine.Frame(Dt);
        // A physics step may fall into this frame ahead of the frame handler; its line is skipped,
        // and the first other line has to be start.
        Assert.Equal("s.start", Journal.Lines.First(l => l != "s.physics"));
    }

    [Fact]
    public void A_disabled_component_starts_only_once_it_is_enabled()
    {
        var o = new SceneObject("x");
        // Enabled is cleared before waking, so wake runs without an enable line: waking depends on
        // the object being active, not on this switch.
        var j = o.AddComponent<Journal>(c => { c.Label = "x"; c.Enabled = false; });
        Frames(3);
        Assert.Equal(new[] { "x.wake" }, Journal.Lines);
        j.Enabled = true;
        Frames(1);
        Assert.Equal(new[] { "x.wake", "x.enable", "x.start" }, Journal.Lines.Take(3));
        j.Enabled = false;
        j.Enabled = true;
        Frames(1);
        // Counts x.start over the whole test, so switching off and on again must not bring a
        // second start.
        Assert.Single(Journal.Lines, "x.start");
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var j = child.AddComponent<Journal>(c => c.Label = "c");
        var routine = j.StartRoutine(Forever());
        Frames(1);
        // Only the parent's own switch changes. The child keeps ActiveSelf true but counts as
        // inactive in the hierarchy, which disables its component and ends its routine.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Contains("c.disable", Journal.Lines);
        Assert.False(routine.IsRunning);
        Journal.Lines.Clear();
        Frames(2);
        Assert.Empty(Journal.Lines);
        Assert.Null(SceneObject.Find("c"));
        parent.SetActive(true);
        // Reactivation writes enable alone, since wake already happened and no frame has run
        // since.
        Assert.Equal(new[] { "c.enable" }, Journal.Lines);
    }

    /// <summary>
    /// Has no end of its own, so IsRunning can turn false only through a stop from outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_the_object_reads_as_absent()
    {
        var o = new SceneObject("doomed") { Tag = "Enemy" };
        new SceneObject("kid", o).AddComponent<Journal>(c => c.Label = "kid");
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Victim = o;
        Journal.Lines.Clear();
        Engine.Frame(Dt);
        Assert.True(killer.VictimStillThereAfterDestroy);
        // The variable still refers to the object; it is the object's conversion to bool that
        // reads false once destruction is complete.
        Assert.False(o);
        Assert.True(o.IsDestroyed);
        Assert.Null(SceneObject.Find("doomed"));
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        Assert.Null(o.GetComponentInChildren<Journal>(true));
        Assert.Contains("kid.disable", Journal.Lines);
        Assert.Contains("kid.destroy", Journal.Lines);
    }

    /// <summary>
    /// Destroys its victim in the middle of a frame and records in the same handler whether it
    /// still reads as present. Clearing Victim makes it act once.
    /// </summary>
    public class Killer : Component
    {
        public SceneObject? Victim;
        public bool VictimStillThereAfterDestroy;

        protected override void OnFrame()
        {
            if (Victim is null) return;
            SceneObject.Destroy(Victim);
            // Asks in two ways that must agree: the object's conversion to bool, and a lookup by
            // the name the test gave it.
            VictimStillThereAfterDestroy = Victim && SceneObject.Find("doomed") is not null;
            Victim = null;
        }
    }

    [Fact]
    public void Delayed_destruction_uses_game_time()
    {
        var o = new SceneObject("later");
        SceneObject.Destroy(o, 0.5f);
        // Game time reaches 0.45 s, short of the 0.5 s delay. The second spent at scale 0 adds
        // nothing, and the last 0.1 s brings it to about 0.55 s, past the delay.
        RunFor(0.45f);
        Assert.True(o);
        Clock.Scale = 0f;
        RunFor(1f);
        Assert.True(o);
        Clock.Scale = 1f;
        RunFor(0.1f);
        Assert.False(o);
    }

    [Fact]
    public void A_failing_component_is_logged_with_its_object_and_switched_off_while_others_go_on()
    {
        var bad = new SceneObject("Broken").AddComponent<Thrower>();
        var good = new SceneObject("fine").AddComponent<Counter>();
        Frames(3);
        Assert.False(bad.Enabled);
        // The first of the three frames throws and switches the component off, so Calls stays at 1
        // while the counter on the other object reaches 3.
        Assert.Equal(1, bad.Calls);
        Assert.Equal(3, good.Frames);
        Assert.Contains(Logged, l => l.Contains("'Broken'") && l.Contains("boom"));
    }

    public class Thrower : Component
    {
        public int Calls;
        protected override void OnFrame()
        {
            // Counted before the throw, so the failing call itself is included.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    public class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Lookups_find_by_name_tag_and_class_and_skip_inactive_unless_asked()
    {
        var root = new SceneObject("GP_Manager");
        var hidden = new SceneObject("Panel", root) { Tag = "rewardadmainp" };
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        Assert.Same(root, SceneObject.Find("GP_Manager"));
        Assert.Null(SceneObject.Find("Panel"));
        Assert.Null(SceneObject.FindWithTag("rewardadmainp"));
        // FindChild, asked on an object already in hand, returns an inactive child that the static
        // lookups above pass over.
        Assert.Same(hidden, root.FindChild("Panel"));
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.NotNull(root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Null(Component.FindFirst<Counter>());
        Assert.NotNull(Component.FindFirst<Counter>(includeInactive: true));
        // The search upwards begins on the hidden object itself and finds its own Counter, whose
        // object has root as parent. A null result would fail the comparison too.
        Assert.Same(root, hidden.GetComponentInParent<Counter>(true)?.Object.Parent);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_refuses_loops()
    {
        var a = new SceneObject("a");
        a.Placement.Position = new System.Numerics.Vector3(10, 0, 0);
        a.Placement.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var b = new SceneObject("b");
        b.Placement.Position = new System.Numerics.Vector3(10, 0, 5);
        b.SetParent(a);
        AssertClose(new System.Numerics.Vector3(10, 0, 5), b.Placement.Position);
        // In world axes b lies (0, 0, 5) from a; undoing a's turn of 90 degrees about y makes that
        // (-5, 0, 0) in a's own axes.
        AssertClose(new System.Numerics.Vector3(-5, 0, 0), b.Placement.LocalPosition);
        // b is already a's child, so this would close a loop: a stays without a parent and a log
        // line is written.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(Logged, l => l.Contains("loop"));
        a.Placement.Position = new System.Numerics.Vector3(0, 0, 0);
        // The local offset stays (-5, 0, 0), and a's unchanged turn carries it back to (0, 0, 5)
        // from the new origin.
        AssertClose(new System.Numerics.Vector3(0, 0, 5), b.Placement.Position);
    }

    /// <summary>
    /// Allows a distance below 0.0001, because turning a vector in floats does not give exact
    /// results.
    /// </summary>
    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class PlacementVersionTests : EngineTest
{
    [Fact]
    public void Version_grows_whenever_the_placement_or_any_parent_moves_and_across_reparenting()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var seen = new List<int> { leaf.Placement.Version };
        // Each reading becomes the bar for the next, so every single change has to raise the
        // version, not just the series as a whole.
        void Step(Action change)
        {
            change();
            Assert.True(leaf.Placement.Version > seen[^1], "version did not grow");
            seen.Add(leaf.Placement.Version);
        }
        Step(() => root.Placement.LocalPosition = new System.Numerics.Vector3(1, 0, 0));
        Step(() => root.Placement.LocalPosition = new System.Numerics.Vector3(2, 0, 0)); // still stale below
        Step(() => mid.Placement.LocalScale = new System.Numerics.Vector3(2, 2, 2));
        Step(() => leaf.Placement.LocalPosition = new System.Numerics.Vector3(0, 1, 0));
        Step(() => leaf.SetParent(null));
        // This parent has seen fewer changes than the old chain, so a number simply taken over
        // from the parents could drop here; the leaf's must still rise.
        var fresh = new SceneObject("fresh");
        Step(() => leaf.SetParent(fresh));
    }
}
