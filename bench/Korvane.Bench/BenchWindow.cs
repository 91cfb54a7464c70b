using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Bench;

/// <summary>
/// The real window a figure draws in, with the game's renderer: opened as the host opens it and
/// closed on dispose, with the headless flag put back.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    private readonly bool wasHeadless;

    private BenchWindow(int width, int height)
    {
        Width = width;
        Height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Korvane bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        wasHeadless = Screen.IsHeadless;
        try
        {
            Screen.IsHeadless = false;
            Screen.SetSize(width, height);
            Renderer = new RaylibRenderer(TextMeasurer.ForShippedFonts());
        }
        catch
        {
            Screen.IsHeadless = wasHeadless;
            Raylib.CloseWindow();
            throw;
        }
    }

    public int Width { get; }
    public int Height { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>The window, or null when no display is named.</summary>
    public static BenchWindow? TryOpen(int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        // The window library ends the process when a display is named but does not answer.
        if (DisplayProbe.Problem() is { } problem) throw new FigureSkippedException(problem);
        return new BenchWindow(width, height);
    }

    /// <summary>The window; the figure is skipped without a display.</summary>
    public static BenchWindow Open(int width, int height) => TryOpen(width, height) ?? throw new FigureSkippedException("no display");

    /// <summary>Collects <paramref name="engine"/>'s scene for this window each frame, with the game's scenes registered.</summary>
    public RenderWorld WorldOf(Engine engine)
    {
        var world = new RenderWorld();
        engine.Hook(FramePhase.Render, () => world.Collect(engine, Width, Height));
        GameScenes.Register(engine.Scenes);
        return world;
    }

    /// <summary>Frames of <paramref name="engine"/> drawn in this window.</summary>
    public WindowFrames Frames(Engine engine, RenderWorld world) => new(engine, world, Renderer);

    public void Dispose()
    {
        Renderer.Dispose();
        Screen.IsHeadless = wasHeadless;
        Raylib.CloseWindow();
    }
}
