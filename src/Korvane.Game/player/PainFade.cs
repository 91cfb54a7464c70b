using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>A short-lived full-screen tint after a hit: it fades out over its length and removes itself.</summary>
public class PainFade : Component
{
    private const int OverlayLayer = 14;
    private Colour colour;
    private float length, elapsed;
    private bool fading;

    public void FadeIn(Colour color, float fadeLength)
    {
        Object.Layer = OverlayLayer;
        colour = color;
        length = fadeLength > 0f ? fadeLength : 0.0001f;
        elapsed = 0f;
        fading = true;
    }

    /// <summary>The overlay's alpha now.</summary>
    public float Alpha => Math.Clamp(1f - elapsed / length, 0f, 1f) * Math.Clamp(colour.A, 0f, 1f);

    protected override void OnFrame()
    {
        if (!fading) return;
        if (elapsed < length) elapsed += Clock.Delta;
        else SceneObject.Destroy(Object);
    }

    protected override void OnInterface()
    {
        if (fading && Alpha > 0f) Overlay.DrawRect(Overlay.FullScreen, colour.WithAlpha(Alpha));
    }
}
