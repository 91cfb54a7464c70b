using System.Runtime.InteropServices;

namespace Korvane.Host;

/// <summary>
/// Finds out whether a window can be opened at all before the window library tries: on Linux it
/// crashes the whole process when it cannot reach an X display, so we ask the display first.
/// </summary>
public static unsafe class DisplayProbe
{
    private const int Attempts = 4;

    /// <summary>Why no window can be opened here, or none when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display is set (DISPLAY is empty); run with --headless, or under a desktop or xvfb-run";
        // The library stays loaded: the window library loads it too, and X11 does not take unloading well.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 client library lacks XOpenDisplay";
        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            // A virtual display now and then turns a connection away; only a display that keeps doing so is absent.
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) continue;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                // A connection opened within a millisecond or two of one closing is refused now and
                // then (about 1 in 20 here); the window library's own connection comes next, so give
                // the server a moment before it.
                Thread.Sleep(20);
                return null;
            }
            return $"the display {display} does not answer";
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }
}
