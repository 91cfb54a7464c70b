using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvane.Platform;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Storage;

/// <summary>
/// The store across processes, using the Korvane.StoreWriter helper (built with the solution):
/// it writes "k0", "k1", … and prints each index once the write has returned.
/// </summary>
public sealed class StoreProcessTests : IDisposable
{
    // Only guards against a hung child; nothing here measures time.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string StorePath => folder.File(PreferenceStore.FileName);

    [Fact]
    public void TwoProcessesShareTheStore()
    {
        using var mine = PreferenceStore.OpenFile(StorePath);
        mine.SetInt("parent", 7);

        using (var child = StartWriter(count: 50))
        {
            Assert.True(child.WaitForExit(Patience), "the writer did not finish");
            Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());
        }

        // The open instance reads the other process's writes straight from the file.
        for (var i = 0; i < 50; i++) Assert.Equal(i, mine.GetInt("k" + i, -1));
        Assert.Equal(7, mine.GetInt("parent"));
    }

    [Fact]
    public void KilledWriterLeavesEveryCompletedWrite()
    {
        var printed = -1;
        using (var child = StartWriter(count: 0))
        {
            try
            {
                // Let it get well into its loop, then kill it wherever it is.
                while (printed < 300)
                {
                    var line = ReadLine(child);
                    if (line is null) Assert.Fail("the writer stopped early: " + child.StandardError.ReadToEnd());
                    printed = int.Parse(line);
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit(Patience);
            }
            // Whatever was already on its way through the pipe was written too.
            while (ReadLine(child) is { } more) printed = int.Parse(more);
        }

        using var store = PreferenceStore.OpenFile(StorePath);
        for (var i = 0; i <= printed; i++) Assert.Equal(i, store.GetInt("k" + i, -1));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    private Process StartWriter(int count)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(WriterAssembly());
        info.ArgumentList.Add(StorePath);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
    }

    private static string? ReadLine(Process child)
    {
        var read = child.StandardOutput.ReadLineAsync();
        return read.Wait(Patience) ? read.Result : throw new TimeoutException("the writer went silent");
    }

    private static readonly Lazy<string> Writer = new(LocateOrBuildWriter);

    private static string WriterAssembly() => Writer.Value;

    /// <summary>
    /// The writer's build output sits beside ours: tests/Korvane.StoreWriter/bin/&lt;configuration&gt;/&lt;tfm&gt;.
    /// Building the solution builds it; when only the test project was built, build it here once.
    /// </summary>
    private static string LocateOrBuildWriter()
    {
        var ours = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = ours.Name;
        var configuration = ours.Parent!.Name;
        var project = Path.Combine(ours.Parent.Parent!.Parent!.Parent!.FullName, "Korvane.StoreWriter");
        var path = Path.Combine(project, "bin", configuration, tfm, "Korvane.StoreWriter.dll");
        if (File.Exists(path)) return path;

        var build = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "build", Path.Combine(project, "Korvane.StoreWriter.csproj"), "-c", configuration, "--nologo", "-v", "q" })
            build.ArgumentList.Add(argument);
        using var builder = Process.Start(build)!;
        var output = builder.StandardOutput.ReadToEndAsync();
        var errors = builder.StandardError.ReadToEndAsync();
        Assert.True(builder.WaitForExit(Patience), "building Korvane.StoreWriter did not finish");
        Assert.True(builder.ExitCode == 0 && File.Exists(path), $"Korvane.StoreWriter could not be built:\n{output.Result}\n{errors.Result}");
        return path;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        // <root>/shared/Microsoft.NETCore.App/<version>/ → <root>/dotnet
        var runtime = new DirectoryInfo(RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar));
        var beside = Path.Combine(runtime.Parent!.Parent!.Parent!.FullName, "dotnet");
        return File.Exists(beside) ? beside : "dotnet";
    }
}
