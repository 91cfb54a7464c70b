namespace Korvane.Platform.Device;

/// <summary>A render preset. Draw distance (metres) caps every camera's far clip; at most <see cref="MaxLights"/> point and spot lights light a view.</summary>
public sealed record QualityPreset(string Name, bool Shadows, bool Fog, float DrawDistance, bool Msaa, int MaxLights = 4);

/// <summary>The named render presets and the one in use. The renderer reads <see cref="Current"/>.</summary>
public sealed class QualityLevels
{
    public static readonly IReadOnlyList<QualityPreset> Standard =
    [
        new("Low", Shadows: false, Fog: true, DrawDistance: 250f, Msaa: false, MaxLights: 2),
        new("Medium", Shadows: true, Fog: true, DrawDistance: 400f, Msaa: false, MaxLights: 4),
        new("High", Shadows: true, Fog: true, DrawDistance: 600f, Msaa: true, MaxLights: 4),
    ];

    private readonly IReadOnlyList<QualityPreset> presets;

    public QualityLevels() : this(Standard, initialIndex: 1) { }

    public QualityLevels(IReadOnlyList<QualityPreset> presets, int initialIndex)
    {
        if (presets.Count == 0) throw new ArgumentException("At least one preset is needed.", nameof(presets));
        this.presets = presets;
        CurrentIndex = Math.Clamp(initialIndex, 0, presets.Count - 1);
    }

    /// <summary>Raised with the new preset whenever the level actually changes.</summary>
    public event Action<QualityPreset>? Changed;

    public IReadOnlyList<QualityPreset> Presets => presets;
    public IEnumerable<string> Names => presets.Select(p => p.Name);
    public int CurrentIndex { get; private set; }
    public QualityPreset Current => presets[CurrentIndex];

    public bool SetLevel(int index)
    {
        if (index < 0 || index >= presets.Count)
        {
            Log.Warn($"Quality level {index} does not exist (0..{presets.Count - 1}); keeping '{Current.Name}'.");
            return false;
        }
        if (index == CurrentIndex) return true;
        CurrentIndex = index;
        Changed?.Invoke(Current);
        return true;
    }

    public bool SetLevel(string name)
    {
        for (var i = 0; i < presets.Count; i++)
        {
            if (string.Equals(presets[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return SetLevel(i);
        }
        Log.Warn($"Quality level '{name}' does not exist; keeping '{Current.Name}'.");
        return false;
    }
}
