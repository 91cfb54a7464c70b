/*
 * Gives the storage tests a scratch folder and a log recorder, both active from construction until
 * Dispose, so a test that creates one must also dispose it.
 */
using Korvane.Platform;

namespace Korvane.Tests.Storage;

/// <summary>A folder under the system temp folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException here must not fail a test that has already made its checks; other
        // exception types still escape.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects what is logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable sink;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => sink = Log.AddSink((level, message) => { lock (lines) lines.Add((level, message)); });

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock the sink takes, so callers can enumerate while other threads log.
        get { lock (lines) return lines.ToList(); }
    }

    public IEnumerable<string> AtLeast(LogLevel level) => Lines.Where(l => l.Level >= level).Select(l => l.Message);

    public void Dispose() => sink.Dispose();
}
