namespace Korvane.Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide lighting and fog. These are process-wide and survive scene loads: a scene
/// builder sets what it needs (<see cref="Reset"/> puts back the defaults).
/// </summary>
public static class RenderSettings
{
    private static Light? sun;

    public static Colour AmbientColour { get; set; } = new(0.35f, 0.37f, 0.42f);

    public static bool FogEnabled { get; set; }
    public static Colour FogColour { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Linear fog: distance where it starts and where it is complete.</summary>
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; } = 300f;

    /// <summary>Exponential fog: density per metre.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    /// <summary>
    /// The directional light that lights the scene: the one set here while it is alive and
    /// enabled, else the first enabled directional light of the running scene.
    /// </summary>
    public static Light? Sun
    {
        get
        {
            if (sun is not null && sun.IsActiveAndEnabled && sun.Object.Engine == Engine.Current) return sun;
            var engine = Engine.Current;
            if (engine is null) return null;
            Light? found = null;
            engine.Objects.ForEach(ref found, static (ref Light? result, SceneObject o) =>
            {
                if (result is not null || !o.ActiveInHierarchy) return;
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Light { Kind: LightKind.Directional, IsActiveAndEnabled: true } l) { result = l; return; }
            });
            return found;
        }
        set => sun = value;
    }

    public static void Reset()
    {
        sun = null;
        AmbientColour = new(0.35f, 0.37f, 0.42f);
        FogEnabled = false;
        FogColour = new(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.Linear;
        FogStart = 0f;
        FogEnd = 300f;
        FogDensity = 0.01f;
    }
}
