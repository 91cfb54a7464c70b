using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Host;

/// <summary>
/// The program's main loop: opens the backend (window or none), makes the engine, installs the
/// progress store, registers the scenes, loads the start scene, then polls input, runs a frame
/// and draws it until the window closes, the frame count is reached or the game asks to quit.
/// </summary>
public sealed class GameHost
{
    public const int ExitOk = 0, ExitFatal = 1, ExitBadArguments = 2;

    private string? firstFrameOf;
    private long firstFrameNumber;
    private int presentFailures;

    public GameHost(HostOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
    }

    public HostOptions Options { get; }

    /// <summary>The device state of this frame, filled before every frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The scene as collected for drawing in each frame's render moment (window runs only).</summary>
    public RenderWorld World { get; } = new();

    /// <summary>The interface to draw over the scene each frame; none draws no interface.</summary>
    public Func<DrawList?>? Interface { get; set; }

    public Engine? Engine { get; private set; }
    public IHostBackend? Backend { get; private set; }

    /// <summary>Measures text as the backend draws it (available from <see cref="SceneCatalogue.Connect"/> on).</summary>
    public ITextMeasurer? TextMeasurer => Backend?.TextMeasurer;

    public long FramesRun { get; private set; }

    /// <summary>The simulation's fingerprint after the last frame; equal seeds and input give equal hashes.</summary>
    public ulong StateHash { get; private set; }

    /// <summary>Runs to the end and returns the exit code: 0 done, 1 a fatal error, 2 a bad argument.</summary>
    public int Run(Action<SceneManager>? registerScenes = null, Action<GameHost>? connect = null)
    {
        if (Options.Frames is < 0)
        {
            Log.Error($"--frames must be 0 or more, not {Options.Frames}.");
            return ExitBadArguments;
        }
        ReplayInputSource? replay = null;
        RecordingInputSource? recorder = null;
        var previousShare = Devices.Share;
        var previousOpener = Devices.Opener;
        try
        {
            if (Options.Replay is not null)
            {
                replay = ReplayInputSource.Open(Options.Replay);
                if (replay is null) return ExitBadArguments;
            }
            if (Options.Headless && Options.Screenshot is not null)
                Log.Warn("--screenshot needs a window; no picture is saved in a headless run.");

            try
            {
                Backend = Options.Headless ? new NullBackend(replay) : RaylibBackend.Open(Options, replay);
            }
            catch (Exception e)
            {
                Log.Error($"Cannot start: {e.Message}");
                return ExitFatal;
            }

            var devices = Backend.Devices;
            if (Options.Record is not null)
            {
                recorder = OpenRecording(devices, Options.Record);
                if (recorder is null) return ExitBadArguments;
                devices = recorder;
            }
            // --bot auto plays with the bot's hands on top of the devices.
            Korvane.Game.AutoPlayer.Input = string.Equals(Options.Bot?.Trim(), "auto", StringComparison.OrdinalIgnoreCase) ? new Korvane.Game.AutoPlayerInput(devices) : null;
            if (Korvane.Game.AutoPlayer.Input is { } bot) devices = bot;
            if (!Backend.IsHeadless) Devices.Share = new ShareSheet(new RaylibClipboard());
            // A headless run (tests, bots, soak runs) never starts another program.
            else Devices.Opener = AddressOpener.Disabled("a headless run opens no programs");

            using var store = PreferenceStore.OpenInDataFolder(Options.DataDir);
            using var _ = Prefs.Use(store);
            return RunEngine(devices, registerScenes ?? SceneCatalogue.RegisterScenes, connect ?? SceneCatalogue.Connect);
        }
        catch (Exception e)
        {
            Log.Error($"Fatal error: {e}");
            return ExitFatal;
        }
        finally
        {
            recorder?.Dispose();
            replay?.Dispose();
            Backend?.Dispose();
            Devices.Share = previousShare;
            Devices.Opener = previousOpener;
        }
    }

    private int RunEngine(IInputSource devices, Action<SceneManager>? registerScenes, Action<GameHost>? connect)
    {
        using var engine = new Engine();
        Engine = engine;
        if (Options.Seed is int seed) Rng.Seed(seed);
        if (!Backend!.IsHeadless)
            engine.Hook(FramePhase.Render, () => World.Collect(engine, Screen.Width, Screen.Height));
        engine.Scenes.Loaded += scene =>
        {
            // A scene switched at the end of a frame has its first frame after that one.
            firstFrameOf = scene.Name;
            firstFrameNumber = FramesRun + (engine.IsInFrame ? 2 : 1);
        };

        connect?.Invoke(this);
        registerScenes?.Invoke(engine.Scenes);

        if (Options.Mission is int mission)
        {
            if (SceneCatalogue.StartMission is not { } startMission)
            {
                Log.Error("--mission: this program has no missions to start.");
                return ExitFatal;
            }
            if (!startMission(mission)) return ExitBadArguments;
        }
        else
        {
            var start = FindStartScene(engine.Scenes, out int failure);
            if (start is null) return failure;
            engine.Scenes.Load(start.Number);
        }

        bool captured = false;
        while (!(Options.Frames is int limit && FramesRun >= limit) && !Devices.Lifetime.QuitRequested)
        {
            if (!Backend.BeginFrame(out float delta)) break;
            Poll(devices);
            engine.Frame(delta);
            FramesRun++;
            if (firstFrameOf is not null && FramesRun >= firstFrameNumber)
            {
                Log.Info($"First frame of {firstFrameOf}");
                firstFrameOf = null;
            }
            bool last = Options.Frames is int max && FramesRun >= max;
            string? shot = last && !Backend.IsHeadless ? Options.Screenshot : null;
            Present(shot);
            captured |= shot is not null;
        }
        // The window closed or the game quit before a frame count ran out: picture what was last drawn.
        if (Options.Screenshot is not null && !captured && !Backend.IsHeadless) Present(Options.Screenshot);
        StateHash = Korvane.Platform.StateHash.Compute(engine);
        Log.Info($"Stopped after {FramesRun} frames. State hash: {StateHash:x16}");
        return ExitOk;
    }

    private SceneInfo? FindStartScene(SceneManager scenes, out int failure)
    {
        failure = ExitOk;
        var asked = Options.Scene;
        SceneInfo? scene;
        if (asked is null) scene = scenes.Lookup(0);
        else scene = int.TryParse(asked, out int number) ? scenes.Lookup(number) : scenes.Lookup(asked);
        if (scene is not null) return scene;

        var known = string.Join(", ", scenes.Registered.OrderBy(s => s.Number).Select(s => $"{s.Number} {s.Name}"));
        if (asked is null)
        {
            Log.Error($"There is no start scene (scene 0) to run. Registered: {(known.Length > 0 ? known : "none")}.");
            failure = ExitFatal;
        }
        else
        {
            Log.Error($"--scene {asked}: there is no such scene. Registered: {(known.Length > 0 ? known : "none")}.");
            failure = ExitBadArguments;
        }
        return null;
    }

    private void Poll(IInputSource devices)
    {
        try
        {
            devices.Poll(Input);
        }
        catch (Exception e)
        {
            Log.Error($"Reading the input devices failed; this frame has no input: {e.Message}");
            Input.Clear();
        }
    }

    private void Present(string? screenshot)
    {
        try
        {
            Backend!.Present(World, Interface?.Invoke(), screenshot);
        }
        catch (Exception e)
        {
            // A drawing fault costs the picture of one frame, never the game; say so a few times only.
            if (++presentFailures <= 5) Log.Error($"Drawing the frame failed: {e}");
        }
    }

    private static RecordingInputSource? OpenRecording(IInputSource devices, string path)
    {
        try
        {
            return new RecordingInputSource(devices, File.Create(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot record input to {path}: {e.Message}");
            return null;
        }
    }
}
