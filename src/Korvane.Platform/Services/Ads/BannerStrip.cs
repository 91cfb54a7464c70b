using Korvane.Platform.UI;

namespace Korvane.Platform.Services.Ads;

/// <summary>
/// The simulated banner: a thin strip along the top or bottom edge of the window saying it is a simulated
/// advert. It takes no clicks: the pointer passes through to whatever is below.
/// </summary>
internal sealed class BannerStrip : IScreenLayer
{
    public const float Height = 30f;

    // Made once: parsing a colour from its hex text every frame made garbage on every frame the banner showed.
    private static readonly Colour Plate = new(0.12f, 0.15f, 0.19f, 0.92f);
    private static readonly Colour Edge = Colour.FromHex("#4FB3D9");
    private static readonly Colour Ink = Colour.FromHex("#C9D2DC");

    /// <summary>The banner that is loaded and shown, if any.</summary>
    public KestraBanner? Current;

    public bool IsShowing => Current is { IsLoaded: true, IsVisible: true, IsDestroyed: false } banner
        && banner.Engine == Engine.Current && !AdSimulation.Card.IsShowing;

    public void Draw(DrawList list, float width, float height)
    {
        float s = MathF.Max(height / 720f, 0.25f);
        bool top = Current!.Position == BannerPosition.Top;
        var strip = new RectF(0, top ? 0 : height - Height * s, width, Height * s);
        list.Rect(strip, Plate);
        list.Rect(new RectF(0, top ? strip.Bottom - 2 * s : strip.Y, width, 2 * s), Edge);
        list.Text(strip, "SIMULATED BANNER ADVERT  ·  no network is used  ·  canned beans for the apocalypse", 14f * s,
            Ink, TextAlign.MiddleCenter, bold: true);
    }
}
