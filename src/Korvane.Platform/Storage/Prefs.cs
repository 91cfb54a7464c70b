namespace Korvane.Platform.Storage;

/// <summary>
/// The process-wide preference store. The host installs the file store at start; until then (and
/// in tests that do not swap it) an in-memory store answers, so nothing ever finds it missing.
/// </summary>
public static class Prefs
{
    private static IPreferenceStore current = PreferenceStore.InMemory();

    public static IPreferenceStore Store
    {
        get => current;
        set
        {
            if (value is null)
            {
                Log.Warn("Prefs.Store was given no store; keeping the current one.");
                return;
            }
            current = value;
        }
    }

    /// <summary>Installs <paramref name="store"/> until the result is disposed, then puts the previous one back.</summary>
    public static IDisposable Use(IPreferenceStore store)
    {
        var previous = current;
        Store = store;
        return new Restore(previous);
    }

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => current.SetString(key, value);
    public static bool HasKey(string key) => current.HasKey(key);
    public static IReadOnlyList<string> Keys() => current.Keys();

    /// <summary>Null while progress is kept; otherwise a sentence for the player saying that it is not, why and where.</summary>
    public static string? NotKeptWarning => current.NotKeptReason is { } reason
        ? $"Progress will not be kept after this run: {reason}.\nTried to keep it in {current.Location ?? "memory"}."
        : null;

    private sealed class Restore(IPreferenceStore previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
