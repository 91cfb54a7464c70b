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
}
