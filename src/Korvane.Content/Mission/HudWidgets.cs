using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>Keeps an image's fill level equal to another's: the low-health bar shows the same level as the normal one.</summary>
public class FillFollower : Component
{
    public Image? source;
    private Image? own;

    protected override void OnWake() => own = GetComponent<Image>();

    protected override void OnAfterFrame()
    {
        if (own && source) own!.FillAmount = source!.FillAmount;
    }
}

/// <summary>Makes an image or a text throb by its opacity, on real time.</summary>
public class UiPulse : Component
{
    public float period = 0.9f;
    public float lowest = 0.35f;
    private Image? image;
    private Text? text;
    private float baseAlpha = 1f;

    protected override void OnWake()
    {
        image = GetComponent<Image>();
        text = GetComponent<Text>();
        baseAlpha = image ? image!.Colour.A : text ? text!.Colour.A : 1f;
    }

    protected override void OnAfterFrame()
    {
        float wave = 0.5f + 0.5f * MathF.Sin(Clock.RealTime * MathF.Tau / MathF.Max(0.05f, period));
        float alpha = baseAlpha * (lowest + (1f - lowest) * wave);
        if (image) image!.Colour = image.Colour.WithAlpha(alpha);
        if (text) text!.Colour = text.Colour.WithAlpha(alpha);
    }
}

/// <summary>Lines up the active children of its object side by side, centred, so a hidden button leaves no gap.</summary>
public class CentredRow : Component
{
    public float spacing = 16f;

    protected override void OnAfterFrame()
    {
        float total = 0f;
        int count = 0;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var layout = children[i].ActiveSelf ? children[i].GetComponent<RectLayout>() : null;
            if (layout is null) continue;
            total += layout.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        float x = -total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var layout = children[i].ActiveSelf ? children[i].GetComponent<RectLayout>() : null;
            if (layout is null) continue;
            layout.AnchorMin = layout.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            layout.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            layout.AnchoredPosition = new System.Numerics.Vector2(x + layout.SizeDelta.X / 2f, 0f);
            x += layout.SizeDelta.X + spacing;
        }
    }
}

/// <summary>Shows a switch's mark while the switch is on, however its state was set.</summary>
public class ToggleMark : Component
{
    public Toggle? toggle;
    public SceneObject? mark;

    protected override void OnAfterFrame()
    {
        if (toggle && mark && mark!.ActiveSelf != toggle!.IsOn) mark.SetActive(toggle.IsOn);
    }
}
