using Korvane.Platform;

namespace Korvane.Game;

/// <summary>A slow-motion switch a control may be bound to: time and the physics step slow to a twentieth.</summary>
public class TimeManager : Component
{
    public float slowdownFactor = 0.05f;
    /// <summary>Kept with the settings; the slowing lasts until something else sets the time scale.</summary>
    public float slowdownLength = 2f;

    public void DoSlowmotion()
    {
        Clock.Scale = slowdownFactor;
        Clock.FixedStep = Clock.ConfiguredFixedStep * Clock.Scale;
    }
}
