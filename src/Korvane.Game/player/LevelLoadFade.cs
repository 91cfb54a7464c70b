/*
 * Counts real time in OnFrame once FadeAndLoadLevel has armed it, and paints the resulting Alpha
 * over the whole screen in OnInterface. When the length is used up, a fade in destroys its object,
 * while a fade out loads the active scene again by number and destroys its object after a delay.
 */
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// A full-screen fade that outlives a scene load: in from a colour when a mission starts, or out
/// to it before the scene is played again.
/// </summary>
public class LevelLoadFade : Component
{
    private const int OverlayLayer = 14;
    private Colour colour;
    private float length, elapsed;
    private bool fadeIn, running, reloaded;

    public void FadeAndLoadLevel(Colour color, float fadeLength, bool fadeIn)
    {
        Object.Layer = OverlayLayer;
        Object.KeepAcrossScenes();
        colour = color;
        length = fadeLength > 0f ? fadeLength : 0.0001f;
        elapsed = 0f;
        this.fadeIn = fadeIn;
        running = true;
    }

    public float Alpha => running ? (fadeIn ? 1f - Math.Clamp(elapsed / length, 0f, 1f) : Math.Clamp(elapsed / length, 0f, 1f)) * colour.A : 0f;

    protected override void OnFrame()
    {
        if (!running) return;
        elapsed += Clock.RealDelta;
        if (elapsed < length) return;
        if (fadeIn)
        {
            SceneObject.Destroy(Object);
            running = false;
        }
        else if (!reloaded)
        {
            reloaded = true;
            var scenes = Object.Engine.Scenes;
            if (scenes.Active is { } active) scenes.Load(active.Number);
            // running stays true here, so Alpha holds the full colour over the load until the
            // delayed destroy takes the object away.
            SceneObject.Destroy(Object, 1f);
        }
    }

    protected override void OnInterface()
    {
        float a = Alpha;
        if (a > 0f) Overlay.DrawRect(Overlay.FullScreen, colour.WithAlpha(a));
    }
}
