/*
 * Runs GameHost in-process with small scenes made of a Probe component, and checks frame counts,
 * exit codes, log lines, seeding, replay and stored progress. HostTest gives each test a temporary
 * data folder and a collected log, and puts the process-wide settings back afterwards. The host
 * builds its scenes itself, so tests and probes talk through the static fields of Probe: set them
 * first, run the host, then read Seen.
 */
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Host;

/// <summary>Runs the host in-process; keeps its store in a temporary folder and collects the log.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly List<string> Logged = new();
    protected readonly string DataDir = Directory.CreateTempSubdirectory("korvane-host-").FullName;
    private readonly IDisposable sink;

    protected HostTest()
    {
        Log.ToConsole = false;
        // Each line is kept as "level: text", which is why tests look for beginnings such as
        // "Error:". The lock keeps the list whole if lines are logged from several threads.
        sink = Log.AddSink((level, line) => { lock (Logged) Logged.Add($"{level}: {line}"); });
        Devices.Reset();
    }

    /// <summary>
    /// Log, Devices, RenderSettings and Cursor are static and outlive the test, so what a run
    /// changed there is reset for the next one. A derived class that overrides this must call the
    /// base.
    /// </summary>
    public virtual void Dispose()
    {
        sink.Dispose();
        Log.ToConsole = true;
        Devices.Reset();
        RenderSettings.Reset();
        Cursor.Captured = false;
        // A file that is still held open must not turn a passed test into a failed one; the folder
        // is then left behind.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

public class GameHostTests : HostTest
{
    /// <summary>Counts frames and keeps what it saw of the clock and the host's input.</summary>
    public sealed class Probe : Component
    {
        /// <summary>
        /// Shared by the probes of both scenes, so the lines stand in the order the frames ran,
        /// across a scene change.
        /// </summary>
        public static readonly List<string> Seen = new();
        public static GameHost? Host;
        /// <summary>
        /// Compared with Frame, which is at least 1 by then, so -1 means never.
        /// </summary>
        public static int QuitAtFrame = -1;
        public static int LoadSceneAtFrame = -1;
        /// <summary>
        /// Belongs to the instance: a newly loaded scene has a new probe and counts from 1 again.
        /// </summary>
        public int Frame;

        protected override void OnFrame()
        {
            Frame++;
            var input = Host?.Input;
            Seen.Add($"{Name} frame {Frame} dt {Clock.RealDelta:0.0000} W {(input?.IsDown(Key.W) == true ? "down" : "up")}");
            if (Frame == QuitAtFrame) Devices.Lifetime.Quit();
            if (Frame == LoadSceneAtFrame) Engine.Current!.Scenes.Load("second");
        }
    }

    public GameHostTests()
    {
        // Statics keep their values from the test before, so they are cleared before each test.
        Probe.Seen.Clear();
        Probe.QuitAtFrame = -1;
        Probe.LoadSceneAtFrame = -1;
    }

    private static void TwoScenes(SceneManager scenes)
    {
        scenes.Register(0, "first", () => new SceneObject("probe A").AddComponent<Probe>());
        scenes.Register(1, "second", () => new SceneObject("probe B").AddComponent<Probe>());
    }

    /// <summary>
    /// Builds a headless host and makes it known to Probe, which reads the keys from it. With
    /// frames null there is no frame limit and something else has to end the run.
    /// </summary>
    private GameHost Host(int? frames = 5, string? scene = null, int? seed = null, string? replay = null)
    {
        var host = new GameHost(new HostOptions { Headless = true, Frames = frames, Scene = scene, Seed = seed, DataDir = DataDir, Replay = replay });
        Probe.Host = host;
        return host;
    }

    [Fact]
    public void A_headless_run_steps_the_start_scene_at_a_fixed_frame_time_and_stops_after_the_frame_count()
    {
        var host = Host(frames: 5);
        bool headlessDuringRun = false;
        int code = host.Run(TwoScenes, h => h.Engine!.Hook(FramePhase.Input, () => headlessDuringRun = Screen.IsHeadless));

        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal(5, host.FramesRun);
        Assert.True(headlessDuringRun);
        Assert.Equal(5, Probe.Seen.Count);
        Assert.All(Probe.Seen, line => Assert.Contains("probe A", line));
        // 1/60 s is 0.01667, which the probe writes with four decimals as 0.0167.
        Assert.All(Probe.Seen, line => Assert.Contains("dt 0.0167", line));
        Assert.Contains("Info: Scene loaded: first (0)", Logged);
        Assert.Single(Logged, line => line == "Info: First frame of first");
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void The_first_frame_of_a_scene_loaded_during_play_is_logged_after_that_frame_ran()
    {
        Probe.LoadSceneAtFrame = 2;
        var host = Host(frames: 4);
        var order = new List<string>();
        // The sink is called at the moment of logging, so Seen.Count tells how many frames had run
        // by then. The first scene's line comes after 1 frame; the second scene starts with the
        // third frame, so its line comes after 3.
        using (Log.AddSink((_, line) => { if (line.StartsWith("First frame")) order.Add($"{line} after {Probe.Seen.Count} frames"); }))
            host.Run(TwoScenes);

        // Cuts each line before " dt", leaving text such as "probe A frame 1". The load asked for
        // in frame 2 shows from the next frame on, where probe B begins at 1.
        Assert.Equal(new[] { "probe A frame 1", "probe A frame 2", "probe B frame 1", "probe B frame 2" },
            Probe.Seen.Select(s => s[..s.IndexOf(" dt", StringComparison.Ordinal)]));
        Assert.Equal(new[] { "First frame of first after 1 frames", "First frame of second after 3 frames" }, order);
    }

    [Theory]
    [InlineData("1", "probe B")]
    [InlineData("second", "probe B")]
    [InlineData("0", "probe A")]
    [InlineData(null, "probe A")]
    public void The_start_scene_is_chosen_by_number_or_name(string? scene, string expected)
    {
        Host(frames: 1, scene: scene).Run(TwoScenes);
        Assert.StartsWith(expected, Assert.Single(Probe.Seen));
    }

    [Theory]
    [InlineData("7", GameHost.ExitBadArguments)]
    [InlineData("ZombieMenu", GameHost.ExitBadArguments)]
    [InlineData(null, GameHost.ExitFatal)]
    public void A_start_scene_that_is_not_registered_ends_the_run_with_a_clear_line(string? scene, int code)
    {
        var host = Host(frames: 3, scene: scene);
        // Only scene 1 exists. A scene asked for by the user and not found is a bad argument,
        // while with no request the missing scene 0 is a fatal error. Either way the error line
        // lists what is registered, here "1 second".
        int result = host.Run(scenes => scenes.Register(1, "second", () => new SceneObject("probe B").AddComponent<Probe>()));

        Assert.Equal(code, result);
        Assert.Equal(0, host.FramesRun);
        Assert.Contains(Logged, line => line.StartsWith("Error:") && line.Contains("1 second"));
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_loop_normally()
    {
        Probe.QuitAtFrame = 3;
        // No frame limit, so only the probe's call to Quit in frame 3 can end this loop.
        var host = Host(frames: null);
        Assert.Equal(GameHost.ExitOk, host.Run(TwoScenes));
        Assert.Equal(3, host.FramesRun);
    }

    [Fact]
    public void The_seed_option_seeds_the_game_random_source()
    {
        var values = new List<float>();
        void Draw(GameHost h) => h.Engine!.Hook(FramePhase.Input, () => values.Add(Rng.Value));

        Host(frames: 1, seed: 1234).Run(TwoScenes, Draw);
        Rng.Seed(1234);
        float expected = Rng.Value;
        // Moves the random source away from 1234, so the second run can match only if the host
        // seeds it again.
        Rng.Seed(99);
        Host(frames: 1, seed: 1234).Run(TwoScenes, Draw);

        Assert.Equal(new[] { expected, expected }, values);
    }

    [Fact]
    public void A_replayed_recording_feeds_the_host_input_frame_by_frame()
    {
        var path = Path.Combine(DataDir, "input.kvin");
        // The block closes the file before the host opens it for replay.
        using (var file = new BinaryWriter(File.Create(path)))
        {
            InputRecording.WriteHeader(file);
            var state = new InputState();
            // The same state object is written twice and changed in between: first with no key
            // down, then with W down.
            InputRecording.Write(file, state);
            state.Keys[(int)Key.W] = true;
            InputRecording.Write(file, state);
        }

        Host(frames: 3, replay: path).Run(TwoScenes);

        // Takes the last word of each probe line. The recording holds two frames and the run has
        // three, so the third frame shows W up again once the recording has ended.
        Assert.Equal(new[] { "up", "down", "up" }, Probe.Seen.Select(s => s[(s.LastIndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_recording_that_cannot_be_read_is_a_bad_argument()
    {
        var path = Path.Combine(DataDir, "not-a-recording");
        File.WriteAllText(path, "hello");
        Assert.Equal(GameHost.ExitBadArguments, Host(replay: path).Run(TwoScenes));
        Assert.Contains(Logged, line => line.Contains("not an input recording"));
    }

    [Fact]
    public void Progress_is_kept_in_the_store_of_the_data_folder()
    {
        Host(frames: 1).Run(TwoScenes, h => h.Engine!.Hook(FramePhase.Input, () => Korvane.Platform.Storage.Prefs.SetInt("TotalDoller", 55)));
        Assert.True(File.Exists(Path.Combine(DataDir, Korvane.Platform.Storage.PreferenceStore.FileName)));
        // Opens the store anew from disk, so the value must have been written by the end of the
        // run and not only held in memory.
        using var reopened = Korvane.Platform.Storage.PreferenceStore.OpenInDataFolder(DataDir);
        Assert.Equal(55, reopened.GetInt("TotalDoller"));
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":4321")]
    public void A_window_run_where_no_display_answers_ends_with_code_1_and_says_why(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for on Linux only");
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when an assertion fails. Setting null removes it.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            var host = new GameHost(new HostOptions { Frames = 3, DataDir = DataDir });
            Assert.Equal(GameHost.ExitFatal, host.Run(TwoScenes));
            Assert.Contains(Logged, line => line.StartsWith("Error: Cannot start: no window can be opened"));
            Assert.Empty(Probe.Seen);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Fact]
    public void A_system_that_throws_every_frame_is_logged_and_the_run_goes_on()
    {
        var host = Host(frames: 4);
        // The exception is thrown in each of the 4 frames, and the host must still count all of
        // them and end with ExitOk.
        int code = host.Run(TwoScenes, h => h.Engine!.Hook(FramePhase.Render, () => throw new InvalidOperationException("broken drawing system")));
        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal(4, host.FramesRun);
        Assert.Contains(Logged, line => line.Contains("broken drawing system"));
    }
}
