/*
 * Holds the shared colours and text sizes and builds interface objects from them. Element is the
 * base step: it creates a child object, adds a RectLayout and runs the caller's layout on it.
 * Fill, Label and Button build on Element and add their own components, and Canvas makes the
 * parentless root they can hang from.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game.content;

/// <summary>The one look of every screen: palette, type sizes and widget builders.</summary>
public static class UiStyle
{
    public static readonly Colour Night = Colour.FromHex("#101215");
    public static readonly Colour Panel = Colour.FromHex("#1B1F25E6");
    public static readonly Colour PanelEdge = Colour.FromHex("#2E343D");
    public static readonly Colour Blood = Colour.FromHex("#C23B2E");
    public static readonly Colour BloodDark = Colour.FromHex("#7E2219");
    public static readonly Colour Bone = Colour.FromHex("#EDE6D6");
    public static readonly Colour Ash = Colour.FromHex("#8C929B");
    public static readonly Colour Toxic = Colour.FromHex("#9BCB3C");

    public const float TitleSize = 120f;
    public const float HeadingSize = 40f;
    public const float BodySize = 24f;
    public const float SmallSize = 18f;

    /// <summary>A full-window canvas at the reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        // The type argument still means the Canvas component, although this method has the same
        // name; Button below relies on the same rule.
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    public static SceneObject Element(string name, SceneObject parent, Action<RectLayout> layout)
    {
        var o = new SceneObject(name, parent);
        layout(o.AddComponent<RectLayout>());
        return o;
    }

    public static Image Fill(SceneObject parent, string name, Colour colour, Action<RectLayout>? layout = null)
    {
        // Without a layout the image stretches over its parent. Pointer catching is turned off so
        // that a backdrop does not take clicks meant for other widgets.
        var o = Element(name, parent, layout ?? (l => l.Stretch()));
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
        Component target, string handler, object? argument = null)
    {
        // Size is fixed at 320 by 64, so a long caption has to fit that width.
        var o = Element(name, parent, l => l.Place(anchor, position, new Vector2(320, 64)));
        o.AddComponent<Image>(i => i.Colour = Blood);
        var button = o.AddComponent<Button>(b =>
        {
            b.NormalColour = Colour.White;
            b.HoverColour = new Colour(1.2f, 1.15f, 1.1f);
            b.PressedColour = new Colour(0.7f, 0.7f, 0.7f);
        });
        // The handler is passed as a string, so the compiler will not notice when the target's
        // method is renamed; callers can use nameof to guard against that.
        button.Bind(target, handler, argument);
        // The caption is a child stretched over the whole button, at size 28.
        Label(o, "Text", caption, BodySize + 4, Bone, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        return button;
    }
}
