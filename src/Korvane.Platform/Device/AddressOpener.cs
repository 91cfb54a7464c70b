using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Korvane.Platform.Device;

/// <summary>
/// Opens a web address in the desktop's browser. Only absolute http and https addresses with a
/// host are accepted; the address goes to xdg-open as a single argument, never through a shell.
/// The desktop is asked at most once every <see cref="MinimumGapSeconds"/>: a repeated press of
/// the same address in that time is taken as already asked, another address is refused. A
/// disabled opener (headless runs) starts no program at all.
/// </summary>
public sealed class AddressOpener
{
    /// <summary>Least real time between two programs started for addresses.</summary>
    public const double MinimumGapSeconds = 2.0;

    private readonly Func<ProcessStartInfo, bool>? launch;
    private readonly Func<double> now;
    private readonly string? disabledBecause;
    private double lastAt = double.NegativeInfinity;
    private string? lastAddress;

    public AddressOpener() : this(StartProcess) { }

    /// <summary>Tests pass a launcher that records the command instead of running it, and a clock in seconds.</summary>
    internal AddressOpener(Func<ProcessStartInfo, bool> launch, Func<double>? now = null)
    {
        this.launch = launch;
        this.now = now ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    private AddressOpener(string disabledBecause)
    {
        this.disabledBecause = disabledBecause;
        now = () => 0.0;
    }

    /// <summary>An opener that never starts a program; each address is logged and refused.</summary>
    public static AddressOpener Disabled(string because) => new(because);

    /// <summary>Returns true when the desktop was asked to open the address (or was asked a moment ago).</summary>
    public bool Open(string? address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            Log.Warn($"Refused to open '{Printable(address)}': only absolute http or https addresses are opened.");
            return false;
        }
        if (disabledBecause is not null || launch is null)
        {
            Log.Info($"Not opening {uri.AbsoluteUri}: {disabledBecause}.");
            return false;
        }
        double at = now();
        if (at - lastAt < MinimumGapSeconds)
        {
            if (uri.AbsoluteUri == lastAddress) return true; // the desktop is already opening it
            Log.Warn($"Refused to open {uri.AbsoluteUri}: another address was opened a moment ago.");
            return false;
        }
        if (!launch(CommandFor(uri))) return false;
        lastAt = at;
        lastAddress = uri.AbsoluteUri;
        return true;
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
