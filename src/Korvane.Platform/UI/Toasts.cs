using Korvane.Platform.Rendering;

namespace Korvane.Platform.UI;

/// <summary>
/// Short messages near the bottom of the window ("No video available right now"), over
/// everything, on real time so they also fade while the game is paused. A new toast replaces the
/// one showing.
/// </summary>
public static class Toasts
{
    public const float DefaultSeconds = 3f;
    private const float FadeSeconds = 0.3f;

    private static readonly ToastLayer layer = new();

    /// <summary>The toast showing now, if any.</summary>
    public static string? Current => layer.IsShowing ? layer.Text : null;

    /// <summary>Every toast shown since the last <see cref="Clear"/>, oldest first (tests and logs read it).</summary>
    public static IReadOnlyList<string> History => layer.History;

    public static void Show(string text, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        ScreenLayers.Add(layer);
        layer.Text = text;
        layer.ShownAt = Clock.RealSeconds;
        layer.Engine = Engine.Current;
        layer.Seconds = float.IsFinite(seconds) && seconds > 0f ? seconds : DefaultSeconds;
        layer.History.Add(text);
        Log.Info($"Toast: {text}");
    }

    public static void Clear()
    {
        layer.Text = null;
        layer.History.Clear();
    }

    private sealed class ToastLayer : IScreenLayer
    {
        public string? Text;
        public double ShownAt;
        public float Seconds;
        public Engine? Engine;
        public readonly List<string> History = new();

        private double Age => Clock.RealSeconds - ShownAt;

        public bool IsShowing => Text is not null && Engine is not null && Engine == Korvane.Platform.Engine.Current && Age >= 0 && Age < Seconds;

        public void Draw(DrawList list, float width, float height)
        {
            float scale = MathF.Max(height / 720f, 0.25f);
            float alpha = (float)Math.Clamp((Seconds - Age) / FadeSeconds, 0.0, 1.0);
            float boxWidth = MathF.Min(width - 20f, 560f * scale), boxHeight = 52f * scale;
            var box = new RectF((width - boxWidth) / 2f, height - 130f * scale, boxWidth, boxHeight);
            float edge = 2f * scale;
            list.Rect(new RectF(box.X - edge, box.Y - edge, box.Width + 2 * edge, box.Height + 2 * edge), new Colour(0.91f, 0.73f, 0.29f, alpha), 9f * scale);
            list.Rect(box, new Colour(0.16f, 0.18f, 0.22f, alpha), 8f * scale);
            list.Text(box, Text!, 22f * scale, new Colour(0.93f, 0.9f, 0.84f, alpha), TextAlign.MiddleCenter, bold: true);
        }
    }
}
