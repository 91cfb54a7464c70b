using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>Makes the light on its object waver like a flame: two quick waves out of step about a base brightness.</summary>
public sealed class LightFlicker : Component
{
    public float Base = 1.3f;

    /// <summary>Widest swing either side of <see cref="Base"/>.</summary>
    public float Depth = 0.4f;

    /// <summary>Seconds added to the clock, so flames side by side do not flicker together.</summary>
    public float Phase;

    private Light? light;

    protected override void OnStart() => light = GetComponent<Light>();

    protected override void OnFrame()
    {
        if (light is null) return;
        float t = Clock.SceneTime + Phase;
        light.Intensity = Base + Depth * (0.625f * MathF.Sin(t * 13f) + 0.375f * MathF.Sin(t * 31f + 2f));
    }
}
