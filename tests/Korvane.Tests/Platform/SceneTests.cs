/*
 * Checks how one scene replaces another: at once when loaded between frames, at the end of the
 * frame when asked during it, or spread over frames when loaded asynchronously. The constructor
 * registers Start with a plain builder and Menu with an iterator that yields its progress, and
 * tests load them by number or by name. What survives a switch is judged by object lookups, by the
 * engine's routine and call counts, and by what Timed components recorded.
 */
using Korvane.Platform;

namespace Korvane.Tests.Platform;

public class SceneTests : EngineTest
{
    private readonly List<string> built = new();

    public SceneTests()
    {
        Engine.Scenes.Register(0, "Start", () =>
        {
            built.Add("Start");
            new SceneObject("start-object").AddComponent<TimingTests.Timed>();
        });
        Engine.Scenes.Register(1, "Menu", BuildMenuInChunks);
    }

    /// <summary>
    /// Yields the share done after each object: 0.25, 0.5, 0.75, 1. An asynchronous load can spread
    /// these chunks over frames, while a plain Load runs through all of them before it returns.
    /// </summary>
    private IEnumerable<float> BuildMenuInChunks()
    {
        for (int i = 0; i < 4; i++)
        {
            new SceneObject($"menu-{i}");
            yield return (i + 1) / 4f;
        }
        built.Add("Menu");
    }

    [Fact]
    public void Loading_discards_the_old_scene_with_its_routines_and_calls_but_keeps_persistent_objects()
    {
        Engine.Scenes.Load(0);
        var old = SceneObject.Find("start-object")!.GetComponent<TimingTests.Timed>()!;
        old.CallLater(nameof(TimingTests.Timed.Ping), 0.5f);
        old.StartRoutine(old.GameWait(0.5f));
        var keeper = new SceneObject("keeper");
        var kept = keeper.AddComponent<TimingTests.Timed>();
        // Only the parent is marked, so the child added below survives through it.
        keeper.KeepAcrossScenes();
        kept.CallLater(nameof(TimingTests.Timed.Ping), 0.5f);
        var child = new SceneObject("keeper-child", keeper);

        Engine.Scenes.Load("Menu");
        Assert.Equal("Menu", Engine.Scenes.Active!.Name);
        Assert.False(old.Object);
        Assert.True(keeper);
        Assert.True(child);
        Assert.NotNull(SceneObject.Find("menu-3"));
        Assert.Equal(0, Engine.Routines.Count);
        // The call left over is the keeper's; the old scene's call and routine went with their
        // component.
        Assert.Equal(1, Engine.Calls.Count);
        RunFor(0.6f);
        // The old list still holds begin, written when the routine started, so the check names the
        // two late entries instead of asking for an empty list.
        Assert.DoesNotContain(old.Seen, s => s.StartsWith("ping") || s == "game-done");
        Assert.Single(kept.Seen);
    }

    [Fact]
    public void Load_asked_during_a_frame_switches_at_its_end()
    {
        Engine.Scenes.Load(0);
        var asker = new SceneObject("asker").AddComponent<Asker>();
        Engine.Frame(Dt);
        Assert.True(asker.StillThereAfterAsking);
        Assert.Equal("Menu", Engine.Scenes.Active!.Name);
        Assert.False(asker.Object);
    }

    /// <summary>
    /// Asks for the load once, then notes in the same handler whether the old scene is still in
    /// place: itself found by name and Start still active.
    /// </summary>
    public class Asker : Component
    {
        public bool StillThereAfterAsking;
        private bool asked;
        protected override void OnFrame()
        {
            if (asked) return;
            asked = true;
            Object.Engine.Scenes.Load("Menu");
            StillThereAfterAsking = SceneObject.Find("asker") is not null && Object.Engine.Scenes.Active!.Name == "Start";
        }
    }

    [Fact]
    public void Asynchronous_load_builds_across_frames_reports_progress_up_to_point_nine_then_activates()
    {
        Engine.Scenes.Load(0);
        var load = Engine.Scenes.LoadAsync("Menu");
        var progress = new List<float>();
        // The cap of ten frames lets a load that never finishes fail at the check below instead of
        // hanging the test.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            Engine.Frame(Dt);
            progress.Add(load.Progress);
            if (!load.IsDone)
            {
                Assert.Equal("Start", Engine.Scenes.Active!.Name);
                Assert.Null(SceneObject.Find("menu-0")); // built but not yet part of the running scene
                Assert.NotNull(SceneObject.Find("start-object"));
            }
        }
        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.Equal(1f, load.Progress);
        // Equal to its own sorted copy, which means that progress never falls.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Contains(progress, p => p > 0f && p < 0.9f);
        // The last reading is left out: it is taken after the frame that activates the scene, when
        // progress is already 1.
        Assert.All(progress.SkipLast(1), p => Assert.True(p <= 0.9f));
        Assert.NotNull(SceneObject.Find("menu-0"));
        Assert.Null(SceneObject.Find("start-object"));
    }

    [Fact]
    public void Activation_can_be_held_at_point_nine()
    {
        Engine.Scenes.Load(0);
        var load = Engine.Scenes.LoadAsync(1);
        // Set before any frame runs, so the build can finish but the switch cannot follow;
        // progress rests at 0.9 until permission returns.
        load.AllowActivation = false;
        Frames(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        load.AllowActivation = true;
        Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal("Menu", Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line_and_the_running_scene_stays()
    {
        Engine.Scenes.Load(0);
        var load = Engine.Scenes.LoadAsync("Nowhere");
        Assert.True(load.Failed);
        // A refused load counts as done, so a loop waiting on IsDone ends.
        Assert.True(load.IsDone);
        Frames(2);
        Assert.Equal("Start", Engine.Scenes.Active!.Name);
        Assert.Contains(Logged, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void Scene_time_restarts_with_each_load()
    {
        Engine.Scenes.Load(0);
        RunFor(1f);
        Engine.Scenes.Load(1);
        Frames(1);
        // One frame of about 0.017 s fits under the limit, while Clock.Time runs on across loads.
        Assert.InRange(Clock.SceneTime, 0f, 0.02f);
        Assert.True(Clock.Time > 1f);
    }
}
