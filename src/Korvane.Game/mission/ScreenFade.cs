using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// A full-screen overlay on the main camera that fades to opaque black (before a scene load) or
/// back to clear. It runs on real time, so it also fades over a paused game.
/// </summary>
public class ScreenFade : Component
{
    /// <summary>The overlay's colour now; drawn over everything while its alpha is above 0.</summary>
    public Colour FadeColour = Colour.Clear;
    /// <summary>Seconds for a whole fade.</summary>
    public float FadeSeconds = 0.6f;

    /// <summary>Fades from the present colour to opaque black; the alpha ends at exactly 1.</summary>
    public void FadeToBlack() => FadeTo(Colour.Black);

    /// <summary>Fades from the present colour to clear.</summary>
    public void FadeToClear() => FadeTo(Colour.Black.WithAlpha(0f));

    private void FadeTo(Colour target)
    {
        Tween.Stop(Object);
        float seconds = float.IsFinite(FadeSeconds) && FadeSeconds > 0f ? FadeSeconds : 0f;
        Tween.Value(this, FadeColour, target, seconds, c => FadeColour = c)
            .SetEase(Ease.Linear)
            .IgnoreTimeScale();
    }

    protected override void OnInterface()
    {
        if (FadeColour.A > 0f) Overlay.DrawRect(Overlay.FullScreen, FadeColour);
    }
}
