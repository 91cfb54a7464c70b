/*
 * Sways the yard's camera each frame and flips its colour effect on a timer, with UpdateCaption
 * rewriting the label to match; Camera must be set before OnStart looks the effect up on it.
 */
using System.Numerics;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Runs the effects yard round its <see cref="RangeGun"/>: looks the camera slowly about and
/// switches the camera's colour correction every <see cref="CorrectionPeriod"/> seconds.
/// </summary>
public sealed class EffectsDemo : Component
{
    public const float CorrectionPeriod = 3f;

    public Camera Camera = null!;
    public Text? Caption;

    private ScreenColourEffect? correction;
    private float nextToggle = CorrectionPeriod;

    protected override void OnStart()
    {
        correction = Camera.GetComponent<ScreenColourEffect>();
        UpdateCaption();
    }

    protected override void OnFrame()
    {
        float t = Clock.SceneTime;
        Camera.Placement.EulerAngles = new Vector3(4f + 1.5f * MathF.Sin(t * 0.4f), 5f * MathF.Sin(t * 0.25f), 0f);

        if (correction is not null && t >= nextToggle)
        {
            // Steps from the due time, not from t, so a late frame adds no drift: a switch made at
            // 3.02 still puts the next at 6.
            nextToggle += CorrectionPeriod;
            correction.Enabled = !correction.Enabled;
            UpdateCaption();
        }
    }

    private void UpdateCaption()
    {
        if (Caption is null) return;
        // A missing effect reads as off.
        bool on = correction is { Enabled: true };
        Caption.Value = on ? "Effects — colour correction on" : "Effects — colour correction off";
    }
}
