using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// Sends the window library's warnings and errors to our log (standard error), so standard
/// output stays free and a failing shader or font shows up with the rest of the log.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error
                : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning
                : LogLevel.Debug;
            Log.Write(ours, $"Raylib: {message}");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}
