using System.Diagnostics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// The desktop window: a resizable 1280 × 720 window titled "Korvane", F11 between windowed and
/// borderless fullscreen, the game's cursor capture, focus and size reported to
/// <see cref="Screen"/>, and the renderer drawing into it.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly Stopwatch clock = new();
    private readonly IInputSource devices;
    private readonly FramePacing pacing;
    private bool cursorCaptured;
    private bool disposed;

    private RaylibBackend(IInputSource? input, TextMeasurer measurer, FramePacing pacing)
    {
        this.pacing = pacing;
        Measurer = measurer;
        Renderer = new RaylibRenderer(measurer);
        devices = input ?? new RaylibInput();
    }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no window can be made.</summary>
    public static RaylibBackend Open(HostOptions options, IInputSource? input = null)
    {
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException($"no window can be opened: {problem}");
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(HostOptions.WindowWidth, HostOptions.WindowHeight, HostOptions.WindowTitle);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display with OpenGL 3.3?)");
        // Escape is the game's back key; it must never close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Screen.IsHeadless = false;
        Screen.IsFullscreen = options.Fullscreen;
        try
        {
            var pacing = new FramePacing(options.VSync, options.FrameCap);
            if (pacing.AtStart > 0) Raylib.SetTargetFPS(pacing.AtStart);
            return new RaylibBackend(input, Host.TextMeasurer.ForShippedFonts(), pacing);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public bool IsHeadless => false;
    public IInputSource Devices => devices;
    public ITextMeasurer TextMeasurer => Measurer;
    public TextMeasurer Measurer { get; }
    public RaylibRenderer Renderer { get; }

    public bool BeginFrame(out float realDelta)
    {
        realDelta = clock.IsRunning ? (float)clock.Elapsed.TotalSeconds : HostOptions.HeadlessFrameTime;
        clock.Restart();
        if (pacing.Observe(realDelta, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) is int cap) Raylib.SetTargetFPS(cap);
        if (Raylib.WindowShouldClose()) return false;

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.IsFullscreen = !Screen.IsFullscreen;
        if (Screen.IsFullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();

        // A minimised window may report no size at all; the screen keeps at least one pixel.
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.HasFocus = Raylib.IsWindowFocused();
        Screen.IsMinimized = Raylib.IsWindowMinimized();

        if (Cursor.Captured != cursorCaptured)
        {
            cursorCaptured = Cursor.Captured;
            if (cursorCaptured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        return true;
    }

    public void Present(RenderWorld world, DrawList? ui, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Color.Black);
            // Nothing can be seen of a minimised window; its events are still read when the frame
            // ends, and a short rest keeps it from spinning when no vertical sync holds it back.
            if (Raylib.IsWindowMinimized() || Raylib.GetScreenWidth() <= 0 || Raylib.GetScreenHeight() <= 0)
            {
                Raylib.WaitTime(0.01);
            }
            else
            {
                Renderer.DrawScene(world);
                if (ui is not null) Renderer.DrawInterface(ui);
            }
            if (screenshotPath is not null) RaylibRenderer.SaveScreenshot(screenshotPath);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
        Screen.IsFullscreen = false;
    }
}
