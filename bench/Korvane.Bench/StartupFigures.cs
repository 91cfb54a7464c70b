/*
 * Measures start-up by launching the host as a child process five times and reading its standard
 * error until the line announcing the menu's first frame appears. The runs share one temporary
 * data directory, and their median is returned.
 */
using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>Process start to the first frame of the menu scene, headless.</summary>
public static class StartupFigures
{
    public static (double, string) MenuMilliseconds()
    {
        var host = Path.Combine(AppContext.BaseDirectory, "korvane.dll");
        var dataDir = Directory.CreateTempSubdirectory("korvane-bench-");
        try
        {
            var samples = new List<double>();
            for (int run = 0; run < 5; run++) samples.Add(OneStart(host, dataDir.FullName));
            return (Figures.Median(samples), "ms");
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    private static double OneStart(string host, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { host, "--headless", "--frames", "100000", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Discards standard output as it arrives; a redirected pipe that nobody reads can fill and
        // block the child.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        // NaN means the line has not been seen. If standard error closes first, the loop ends with
        // NaN and the method throws.
        double found = double.NaN;
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            if (line.Contains("First frame of ZombieMenu"))
            {
                found = clock.Elapsed.TotalMilliseconds;
                break;
            }
        }
        // The catch covers a process that has already exited.
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit();
        if (double.IsNaN(found)) throw new InvalidOperationException("the game never reached the menu");
        return found;
    }
}
