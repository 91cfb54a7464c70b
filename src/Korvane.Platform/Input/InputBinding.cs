namespace Korvane.Platform.Input;

/// <summary>
/// A named button or axis and the device inputs that drive it. As an axis, button inputs are
/// smoothed: the value moves toward its target at <see cref="Sensitivity"/> per second, back to
/// 0 at <see cref="Gravity"/> per second, and (with <see cref="Snap"/>) jumps to 0 first when
/// the target is on the other side. Sticks, triggers and the mouse are read as they are.
/// </summary>
public sealed record InputBinding(string Name, IReadOnlyList<InputSource> Sources, float Sensitivity = 3f, float Gravity = 3f, bool Snap = true)
{
    public InputBinding(string name, params InputSource[] sources) : this(name, (IReadOnlyList<InputSource>)sources) { }

    /// <summary>Same inputs, in the same order.</summary>
    public bool SameSources(InputBinding other)
    {
        if (Sources.Count != other.Sources.Count) return false;
        for (int i = 0; i < Sources.Count; i++)
            if (Sources[i] != other.Sources[i]) return false;
        return true;
    }
}

/// <summary>Where the bindings are kept between runs (the preference store, wired by the game).</summary>
public interface IBindingStore
{
    /// <summary>The saved text, or none when nothing was saved.</summary>
    string? Load();

    void Save(string text);
}
