/*
 * Writes each source from LitShader to a temporary file, runs glslangValidator on it and collects
 * what it reports. Where the tool is not on the PATH the test is skipped, not failed.
 */
using System.Diagnostics;
using Korvane.Host;

namespace Korvane.Tests.Host;

/// <summary>
/// Compiles every shader source with the reference GLSL compiler (Debian's glslang-tools), so the
/// GLSL ES 100 fallback, which a desktop OpenGL 3.3 never runs, is checked too.
/// </summary>
public class ShaderSourceTests
{
    /// <summary>
    /// Gives the first match in PATH order, or null when there is none, also when PATH is not set.
    /// </summary>
    private static string? Validator() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "glslangValidator"))
            .FirstOrDefault(File.Exists);

    [SkippableFact]
    public void Every_scene_shader_compiles_for_its_GLSL_version()
    {
        var validator = Validator();
        Skip.If(validator is null, "glslangValidator is not installed");
        var folder = Directory.CreateTempSubdirectory("korvane-glsl-");
        try
        {
            var failures = new List<string>();
            foreach (var (name, stage, source) in LitShader.Sources())
            {
                // The compiler tells the shader stage from the file extension, so the stage has to
                // be the extension.
                var file = Path.Combine(folder.FullName, $"{name}.{stage}");
                File.WriteAllText(file, source);
                var run = new ProcessStartInfo(validator!, file) { RedirectStandardOutput = true, RedirectStandardError = true };
                using var process = Process.Start(run)!;
                // Read before waiting: a process blocked on a full output pipe would never exit.
                string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
                process.WaitForExit();
                // Failures are gathered so that one run names every broken shader.
                if (process.ExitCode != 0) failures.Add($"{name}.{stage}: {output}");
            }
            Assert.Empty(failures);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
