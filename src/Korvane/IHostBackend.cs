using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Host;

/// <summary>What the main loop needs of a window (or of no window): devices, frame time and drawing.</summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The devices (or the recording) input is read from.</summary>
    IInputSource Devices { get; }

    ITextMeasurer TextMeasurer { get; }

    /// <summary>
    /// Starts a frame: window events (size, focus, fullscreen, cursor capture) and the frame time.
    /// False once the window has been closed.
    /// </summary>
    bool BeginFrame(out float realDelta);

    /// <summary>Draws the scene and the interface and shows them; saves the picture first when <paramref name="screenshotPath"/> is given.</summary>
    void Present(RenderWorld world, DrawList? ui, string? screenshotPath);
}

/// <summary>No window: a fixed frame time, no drawing, input from a recording or none.</summary>
public sealed class NullBackend : IHostBackend
{
    private readonly bool wasHeadless;

    public NullBackend(IInputSource? input = null)
    {
        Devices = input ?? new NoInput();
        wasHeadless = Screen.IsHeadless;
        Screen.IsHeadless = true;
        Screen.HasFocus = true;
        Screen.IsMinimized = false;
    }

    public bool IsHeadless => true;
    public IInputSource Devices { get; }
    public ITextMeasurer TextMeasurer { get; } = Host.TextMeasurer.ForShippedFonts();

    public bool BeginFrame(out float realDelta)
    {
        realDelta = HostOptions.HeadlessFrameTime;
        return true;
    }

    public void Present(RenderWorld world, DrawList? ui, string? screenshotPath) { }

    public void Dispose() => Screen.IsHeadless = wasHeadless;

    /// <summary>Nothing pressed, nothing moved.</summary>
    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState into) => into.Clear();
    }
}
