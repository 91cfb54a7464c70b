/*
 * Holds the shared colours and text sizes and builds the game's interface objects from them. A
 * screen starts with a canvas and hangs widgets under its object; the parent must exist first,
 * since each builder attaches its result at once. Element makes the child and lays it out, and the
 * fills, labels, buttons, frames and key caps add their graphics on top of it. The class keeps no
 * record of what it builds, so callers hold on to whatever they want to change later.
 */
using System.Numerics;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content;

/// <summary>The one look of every screen: palette, type sizes and widget builders.</summary>
public static class UiStyle
{
    public static readonly Colour Night = Colour.FromHex("#101215");
    /// <summary>
    /// The last two of the eight digits are the opacity: E6 is 230 of 255, about 90 per cent.
    /// </summary>
    public static readonly Colour Panel = Colour.FromHex("#1B1F25E6");
    public static readonly Colour PanelEdge = Colour.FromHex("#2E343D");
    public static readonly Colour Blood = Colour.FromHex("#C23B2E");
    public static readonly Colour BloodDark = Colour.FromHex("#7E2219");
    public static readonly Colour Bone = Colour.FromHex("#EDE6D6");
    public static readonly Colour Ash = Colour.FromHex("#8C929B");
    public static readonly Colour Toxic = Colour.FromHex("#9BCB3C");
    public static readonly Colour Gold = Colour.FromHex("#E8B94A");
    public static readonly Colour Shield = Colour.FromHex("#4FB3D9");
    /// <summary>The dimmed backdrop behind a screen shown over play.</summary>
    public static readonly Colour Scrim = Colour.FromHex("#0B0D10D0");

    public const float TitleSize = 120f;
    public const float HeadingSize = 40f;
    public const float BodySize = 24f;
    public const float SmallSize = 18f;

    /// <summary>A full-window canvas at the reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        // The object is made without a parent, so it is the root of its screen; callers reach it
        // through the returned component's Object. A canvas with a higher sort order covers one
        // with a lower.
        var o = new SceneObject(name);
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>
    /// The layout callback runs at once, before any graphic is added, and must not be null; Fill
    /// supplies a stretch when its caller gives none.
    /// </summary>
    public static SceneObject Element(string name, SceneObject parent, Action<RectLayout> layout)
    {
        var o = new SceneObject(name, parent);
        layout(o.AddComponent<RectLayout>());
        return o;
    }

    public static Image Fill(SceneObject parent, string name, Colour colour, Action<RectLayout>? layout = null)
    {
        var o = Element(name, parent, layout ?? (l => l.Stretch()));
        // Catching the pointer is turned off so that a decorative fill lying over a button does
        // not swallow its clicks.
        return o.AddComponent<Image>(i => { i.Colour = colour; i.CatchesPointer = false; });
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Colour colour,
        TextAlign align, Action<RectLayout> layout, bool bold = false)
    {
        var o = Element(name, parent, layout);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Colour = colour;
            t.Align = align;
            t.Bold = bold;
        });
    }

    /// <summary>A framed button with a centred caption, bound to a handler by name.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position,
        Component target, string handler, object? argument = null) =>
        Button(parent, name, caption, anchor, position, new Vector2(320, 64), ButtonTone.Primary, target, handler, argument);

    /// <summary>A button of a given size and tone: primary (blood red) for the main action, secondary (slate) for the rest.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonTone tone, Component? target, string handler, object? argument = null)
    {
        var o = Element(name, parent, l => l.Place(anchor, position, size));
        // Unlike the fills, this image does not have its pointer catching turned off, since it is
        // the surface the player presses.
        o.AddComponent<Image>(i => i.Colour = tone == ButtonTone.Primary ? Blood : PanelEdge);
        var button = o.AddComponent<Button>(b =>
        {
            // The state colours tint the image, so white leaves the tone as it is, values above 1
            // brighten it and 0.7 darkens it. Both tones can therefore share them.
            b.NormalColour = Colour.White;
            b.HoverColour = new Colour(1.2f, 1.15f, 1.1f);
            b.PressedColour = new Colour(0.7f, 0.7f, 0.7f);
        });
        button.Bind(target, handler, argument);
        // The caption follows the button's height up to a cap of 28: a 64-high button would give
        // 28.8 and gets 28, a 40-high one gets 18. The width is not considered, so a long caption
        // needs a wider button.
        float textSize = MathF.Min(BodySize + 4, size.Y * 0.45f);
        Label(o, "Text", caption, textSize, Bone, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        return button;
    }

    /// <summary>A panel: a see-through dark body with a thin edge, and an optional accent bar along its top.</summary>
    public static SceneObject Frame(SceneObject parent, string name, Action<RectLayout> layout, Colour? accent = null)
    {
        var o = Element(name, parent, layout);
        o.AddComponent<Image>(i => { i.Colour = Panel; i.CatchesPointer = false; });
        Edge(o, "EdgeTop", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2));
        Edge(o, "EdgeBottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2));
        Edge(o, "EdgeLeft", new Vector2(0, 0), new Vector2(0, 1), new Vector2(2, 0));
        Edge(o, "EdgeRight", new Vector2(1, 0), new Vector2(1, 1), new Vector2(2, 0));
        // Added after the edges and 5 high, so it covers the 2-high top edge.
        if (accent is { } colour)
            Fill(o, "Accent", colour, l => { l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(1, 0); l.Pivot = new Vector2(0.5f, 0); l.SizeDelta = new Vector2(0, 5); });
        return o;
    }

    /// <summary>
    /// Where both anchors agree on an axis, the pivot moves to that same side, so the thickness
    /// grows into the panel. The bottom edge, anchored from (0, 1) to (1, 1), gets pivot (0.5, 1):
    /// it spans the full width and rises 2 from the lower rim.
    /// </summary>
    private static void Edge(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 size) =>
        Fill(parent, name, PanelEdge, l =>
        {
            l.AnchorMin = min;
            l.AnchorMax = max;
            l.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            l.SizeDelta = size;
        });

    /// <summary>A small key cap naming the desktop key of an on-screen control.</summary>
    public static SceneObject KeyCap(SceneObject parent, string key, Vector2 anchor, Vector2 position)
    {
        // Ten units a character plus padding, never narrower than 26: "E" would give 22 and gets
        // 26, "Shift" gets 62.
        float width = MathF.Max(26f, 12f + key.Length * 10f);
        var o = Element("Key", parent, l => l.Place(anchor, position, new Vector2(width, 24)));
        o.AddComponent<Image>(i => { i.Colour = Bone; i.CatchesPointer = false; });
        // The inset of 1.5 on each side leaves the pale image beneath showing as the cap's rim.
        Fill(o, "Face", Night, l => l.Stretch(1.5f, 1.5f, 1.5f, 1.5f));
        Label(o, "Text", key, 14, Bone, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        return o;
    }
}

/// <summary>
/// Button tests only for Primary, so a further tone would be painted slate until that choice is
/// extended.
/// </summary>
public enum ButtonTone { Primary, Secondary }
