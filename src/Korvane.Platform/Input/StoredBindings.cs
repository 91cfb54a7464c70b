using Korvane.Platform.Storage;

namespace Korvane.Platform.Input;

/// <summary>Keeps the input bindings in the preference store, beside the player's progress.</summary>
public sealed class StoredBindings : IBindingStore
{
    /// <summary>The store key of the bindings text.</summary>
    public const string Key = "InputBindings";

    public string? Load() => Prefs.HasKey(Key) ? Prefs.GetString(Key, "") : null;

    public void Save(string text) => Prefs.SetString(Key, text);
}
