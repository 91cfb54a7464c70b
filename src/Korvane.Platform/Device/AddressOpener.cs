using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Korvane.Platform.Device;

/// <summary>
/// Opens a web address in the desktop's browser. Only absolute http and https addresses with a
/// host are accepted; the address goes to xdg-open as a single argument, never through a shell.
/// </summary>
public sealed class AddressOpener
{
    private readonly Func<ProcessStartInfo, bool> launch;

    public AddressOpener() : this(StartProcess) { }

    /// <summary>Tests pass a launcher that records the command instead of running it.</summary>
    internal AddressOpener(Func<ProcessStartInfo, bool> launch) => this.launch = launch;

    /// <summary>Returns true when the desktop was asked to open the address.</summary>
    public bool Open(string? address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            Log.Warn($"Refused to open '{Printable(address)}': only absolute http or https addresses are opened.");
            return false;
        }
        return launch(CommandFor(uri));
    }

    public static bool TryParseWebAddress(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) return false;
        // Uri quietly trims or escapes blanks and control characters; an address carrying them
        // is not one we wrote, so refuse it rather than guess what was meant.
        if (address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    internal static ProcessStartInfo CommandFor(Uri uri)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The desktop could not open an address ({info.FileName}: {e.Message}).");
            return false;
        }
    }

    private static string Printable(string? text)
    {
        if (text is null) return "(none)";
        var shown = text.Length > 120 ? text[..120] + "…" : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
