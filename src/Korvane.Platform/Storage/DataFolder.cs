namespace Korvane.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the data-dir option when the host passes one, else
/// $XDG_DATA_HOME/korvane, else ~/.local/share/korvane (XDG base directories).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "korvane";

    /// <summary>Resolves the folder and creates it. A folder that cannot be created is logged;
    /// the path is still returned and opening a store there falls back to memory.</summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        var folder = Choose(overrideDir, environment);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Data folder '{folder}' cannot be created: {e.Message}");
        }
        return folder;
    }

    internal static string Choose(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
            Log.Warn($"No home folder is known; keeping game data under '{home}'.");
        }
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
