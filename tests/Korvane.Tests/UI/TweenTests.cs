/*
 * Checks tweens of values, positions, rotations and paths, their options, and the easing curves. A
 * typical test starts a tween, runs frames for a known time and reads what arrived in a Counter,
 * whose methods are given by name to OnStart, OnUpdate and OnComplete; some pass a lambda instead.
 * Counter notes its calls in order, so a test can check sequence as well as values. A tween
 * belongs to a scene object, even when started from a component on it, and stopping or destroying
 * that object ends it.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class TweenTests : UiTest
{
    private readonly SceneObject host;
    private readonly Counter counter;

    public TweenTests()
    {
        host = new SceneObject("GP_Manager");
        counter = host.AddComponent<Counter>();
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Completes_once_right_after_a_step_with_exactly_the_end_value(Ease ease)
    {
        Tween.Value(counter, 0.1f, 0.7f, 0.5f).SetEase(ease).OnUpdate("Step").OnComplete("Done");
        // Twice the tween's length, so a late step or a second completion would show up in the
        // lists.
        RunFor(1f);

        Assert.Equal(0.1f, counter.Steps[0]);
        Assert.Equal(0.7f, counter.Steps[^1]);
        Assert.Equal(1, counter.Completions);
        Assert.Equal("Done", counter.Journal[^1]);
        Assert.Equal(counter.Steps.Count, counter.Journal.Count - 1); // nothing after the end
        Assert.False(Tween.IsTweening(host));
    }

    [Fact]
    public void Takes_its_duration_and_calls_start_after_the_delay()
    {
        var job = Tween.Value(counter, 15f, 0f, 1f).SetDelay(0.5f).OnStart("Began").OnUpdate("Step").OnComplete("Done");
        // 0.45 s is inside the 0.5 s delay, and the next 0.1 s crosses it. The tween's own second
        // starts there, so it still runs at 1.45 s and is over at 1.55 s.
        RunFor(0.45f);
        Assert.Empty(counter.Journal);
        RunFor(0.1f);
        Assert.Equal("Began", counter.Journal[0]);
        Assert.Equal(15f, counter.Steps[0]);
        RunFor(0.9f);
        Assert.True(job.IsRunning);
        RunFor(0.1f);
        Assert.False(job.IsRunning);
        Assert.Equal(0f, counter.Steps[^1]);
    }

    [Fact]
    public void Zero_length_tween_ends_at_once_with_its_end_value()
    {
        Tween.Value(counter, 250f, 250f, 0f).OnUpdate("Step").OnComplete("Done");
        Frames(1);
        // A single step: start and end are not reported separately when there is no time between
        // them.
        Assert.Equal(new[] { 250f }, counter.Steps);
        Assert.Equal(1, counter.Completions);
    }

    [Fact]
    public void Real_time_tween_runs_while_paused_and_a_game_time_one_waits()
    {
        float real = 0f, game = 0f;
        Tween.Value(counter, 0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).IgnoreTimeScale();
        Tween.Value(counter, 0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);
        Clock.Scale = 0f;
        Frames(61); // the first step shows the start value, then 60 frames of real time
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
        Clock.Scale = 1f;
        // The start value was already shown during the pause, so these 30 frames all count: 30/60
        // of a linear 0 to 1 is 0.5.
        Frames(30);
        Assert.Equal(0.5f, game, 2);
    }

    [Fact]
    public void Stop_by_object_ends_only_that_objects_tweens_without_completion()
    {
        var other = new SceneObject("other").AddComponent<Counter>();
        Tween.Value(counter, 0f, 1f, 1f).OnComplete("Done");
        // Started on the object rather than on its component, yet Done is found on the Counter
        // there. Both tweens must be ended by one Stop(host), or Completions would not stay 0.
        Tween.Value(host, Colour.Black, Colour.White, 1f).OnComplete("Done");
        Tween.Value(other, 0f, 1f, 1f).OnComplete("Done");
        Frames(10);
        Tween.Stop(host);
        Assert.False(Tween.IsTweening(host));
        Assert.True(Tween.IsTweening(other.Object));
        RunFor(1.1f);
        Assert.Equal(0, counter.Completions);
        Assert.Equal(1, other.Completions);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_ends_silently()
    {
        Tween.Value(counter, 0f, 1f, 1f).OnUpdate("Step").OnComplete("Done");
        Tween.MoveTo(host, Vector3.One, 1f);
        Frames(5);
        SceneObject.Destroy(host);
        RunFor(1.5f);
        Assert.Equal(0, counter.Completions);
        Assert.Equal(0, TweenRunner.Current.Count);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warning"));
    }

    [Fact]
    public void Named_update_gets_colours_and_positions_and_a_handler_on_the_object_is_found()
    {
        Tween.Value(counter, Colour.Black, Colour.Red, 0.2f).OnUpdate("Tint");
        var mover = new SceneObject("lookTarget");
        var listener = mover.AddComponent<Counter>();
        // The handlers are looked up on the moved object's components, and Moved receives the
        // position since that is the type being tweened.
        Tween.MoveTo(mover, new Vector3(0, 0, 10), 0.2f).OnUpdate("Moved").OnComplete("Done");
        RunFor(0.3f);
        Assert.Equal(Colour.Red, counter.Colours[^1]);
        Assert.Equal(new Vector3(0, 0, 10), mover.Placement.Position);
        Assert.Equal(new Vector3(0, 0, 10), listener.Positions[^1]);
        Assert.Equal(1, listener.Completions);
    }

    [Fact]
    public void Ping_pong_goes_back_and_forth_and_never_completes()
    {
        float value = 0f;
        var seen = new List<float>();
        var job = Tween.Value(counter, 0.25f, 1f, 0.35f, v => { value = v; seen.Add(v); }).SetLoop(LoopType.PingPong).OnComplete("Done");
        RunFor(2f);
        Assert.True(job.IsRunning);
        Assert.Equal(0, counter.Completions);
        Assert.All(seen, v => Assert.InRange(v, 0.25f, 1f));
        // Skipping 30 steps, about half a second, leaves out the start value 0.25, so the low
        // value must come from a return leg; each leg is 0.35 s long.
        Assert.True(seen.Max() > 0.95f && seen.Skip(30).Min() < 0.3f);
        job.Stop();
        Assert.False(job.IsRunning);
    }

    [Fact]
    public void Punch_rotation_swings_and_comes_back_to_rest()
    {
        var camera = new SceneObject("FPS Camera");
        camera.Placement.LocalEulerAngles = new Vector3(0, 30, 0);
        var rest = camera.Placement.LocalRotation;
        float widest = 0f;
        Tween.PunchRotation(camera, new Vector3(100, 0, 0), 1.5f);
        // 100 frames are about 1.67 s, past the end of the 1.5 s punch, and sampling each one
        // catches the widest swing.
        for (int i = 0; i < 100; i++)
        {
            Frames(1);
            widest = MathF.Max(widest, Angle(rest, camera.Placement.LocalRotation));
        }
        Assert.InRange(widest, 50f, 100f);
        Assert.True(Angle(rest, camera.Placement.LocalRotation) < 0.01f);
    }

    public static TheoryData<int> NodeIndices => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(NodeIndices))]
    public void Path_passes_through_every_node(int i)
    {
        var nodes = new[] { new Vector3(0, 0, 0), new Vector3(10, 2, 0), new Vector3(10, 0, 10), new Vector3(-5, 3, 5), new Vector3(0, 10, 0) };
        // Five nodes make four equal spans of the 0 to 1 range, whatever their distances: i = 3
        // gives 0.75, the fourth node.
        var p = Tween.PointOnPath(nodes, i / 4f);
        Assert.True(Vector3.Distance(nodes[i], p) < 1e-4f, $"node {i}: {p}");

        // The same through scene objects, and by placing an object on the path.
        var objects = nodes.Select((n, k) => { var o = new SceneObject($"node{k}"); o.Placement.Position = n; return o; }).ToArray();
        var camera = new SceneObject("camera");
        Tween.PutOnPath(camera, objects, i / 4f);
        Assert.True(Vector3.Distance(nodes[i], camera.Placement.Position) < 1e-4f);
    }

    [Fact]
    public void Path_is_smooth_between_nodes_and_a_path_tween_ends_on_the_last()
    {
        var nodes = new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        // Between the corner nodes the curve bulges outward rather than cutting the corner in a straight line.
        var mid = Tween.PointOnPath(nodes, 0.75f);
        Assert.True(mid.X > 10f - 1e-3f && mid.Z > 4f && mid.Z < 6f, $"{mid}");
        // Positions outside 0 to 1 are held at the end nodes, and an empty path gives zero instead
        // of throwing.
        Assert.Equal(Vector3.Zero, Tween.PointOnPath(nodes, -1f));
        Assert.Equal(nodes[2], Tween.PointOnPath(nodes, 2f));
        Assert.Equal(Vector3.Zero, Tween.PointOnPath(Array.Empty<Vector3>(), 0.5f));

        var flyer = new SceneObject("FlyingCamera");
        Tween.MoveAlongPath(flyer, nodes, 1f).SetEase(Ease.InOutCubic);
        RunFor(1.1f);
        Assert.Equal(nodes[2], flyer.Placement.Position);
    }

    [Fact]
    public void Bad_requests_are_logged_and_do_not_run()
    {
        var refused = Tween.Value((Component)null!, 0f, 1f, 1f);
        Assert.False(refused.IsRunning);
        var negative = Tween.Value(counter, 0f, 1f, -3f).OnUpdate("Step");
        Frames(1);
        Assert.False(negative.IsRunning);
        // A negative length acts like a zero one: a single step with the end value.
        Assert.Equal(new[] { 1f }, counter.Steps);
        Assert.Equal(2, Logged.Count(l => l.StartsWith("Warning")));
    }

    [Fact]
    public void Easing_curves_start_at_zero_and_end_at_one()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // Close to the end the curve must already be near 1, which catches one that jumps
            // there only at t = 1.
            Assert.InRange(Easing.Evaluate(e, 0.999f), 0.9f, 1.1f);
        }
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutCubic, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f); // overshoots
    }

    /// <summary>
    /// Angle in degrees between two rotations, from the half angle in the dot product: 0.7071 gives
    /// 45, doubled to 90. Abs is there because q and -q are the same rotation, and the clamp
    /// because rounding can lift the product above 1, where Acos returns NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    public class Counter : Component
    {
        public readonly List<float> Steps = new();
        public readonly List<string> Journal = new();
        public readonly List<Colour> Colours = new();
        public readonly List<Vector3> Positions = new();
        public int Completions;

        /// <summary>
        /// Step writes to both lists, so each value has its journal entry; Tint and Moved leave the
        /// journal alone, so it does not show their order.
        /// </summary>
        public void Step(float v) { Steps.Add(v); Journal.Add("Step"); }
        public void Began() => Journal.Add("Began");
        public void Done() { Completions++; Journal.Add("Done"); }
        public void Tint(Colour c) => Colours.Add(c);
        public void Moved(Vector3 p) => Positions.Add(p);
    }
}
