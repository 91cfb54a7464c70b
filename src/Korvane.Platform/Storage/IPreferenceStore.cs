namespace Korvane.Platform.Storage;

/// <summary>
/// Persistent key-value store of integers, floats and strings. Keys are case-sensitive and used
/// exactly as given (spaces, '=' and any text are fine). A read returns the default when the key
/// is absent or holds a value of another type. Every write is committed before it returns.
/// Nothing here throws: failures are logged and reads fall back to the default.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>Every key in the store, in no particular order.</summary>
    IReadOnlyList<string> Keys() => [];

    /// <summary>Where the store is kept, or was meant to be kept (null for a store made to live in memory).</summary>
    string? Location => null;

    /// <summary>Null while changes are kept across runs; otherwise why they are kept for this run only.</summary>
    string? NotKeptReason => null;
}
