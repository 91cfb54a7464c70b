namespace Korvane.Platform.UI;

/// <summary>
/// Something drawn by the interface pass in the rectangle of its object. Widgets draw in
/// hierarchy order, so a child draws over its parent and a later sibling over an earlier one.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the widget catches the pointer (and so hides what is below it from it).</summary>
    public virtual bool CatchesPointer { get; set; } = true;

    /// <summary>Where the widget was drawn in the last interface pass, in screen pixels.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Pixels per reference unit of the widget's canvas in the last interface pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The scroll viewport the widget was cut to in the last pass, if any: it catches the pointer only inside it.</summary>
    public RectF? ClipRect { get; internal set; }

    /// <summary>Whether a screen point is on the part of the widget the player can see.</summary>
    public bool Covers(System.Numerics.Vector2 point) => ScreenRect.Contains(point) && (ClipRect is not { } clip || clip.Contains(point));

    internal void RunDraw(DrawList list, RectF rect, float scale)
    {
        ScreenRect = rect;
        Scale = scale;
        OnDraw(list, rect, scale);
    }

    /// <summary>Adds the widget's draw commands; <paramref name="scale"/> turns reference units into pixels.</summary>
    protected abstract void OnDraw(DrawList list, RectF rect, float scale);
}

/// <summary>A picture or a plain coloured rectangle, optionally cut by a fill amount.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1f;

    /// <summary>Name of a sprite the renderer knows; none draws a plain rectangle.</summary>
    public string? Sprite;

    public Colour Colour = Colour.White;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsFinite(value)) fillAmount = Math.Clamp(value, 0f, 1f);
            else Log.Warn($"{this}: fill amount {value} is not a number; kept {fillAmount}.");
        }
    }

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        var colour = Colour;
        // A button on the same object tints its picture by its state.
        var button = Object.GetComponent<Button>();
        if (button is not null && button.IsActiveAndEnabled) colour *= button.StateColour;
        list.Image(rect, Sprite, colour, FillAmount, FillMethod, FillOrigin);
    }
}

/// <summary>A text in the rectangle of its object. Font size is in reference units.</summary>
public sealed class Text : Widget
{
    private string value = "";

    public Text() => CatchesPointer = false;

    /// <summary>The text shown; line breaks start new lines.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize = 24f;
    public Colour Colour = Colour.White;
    public TextAlign Align = TextAlign.UpperLeft;
    public bool Bold;

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        if (value.Length == 0) return;
        list.Text(rect, value, FontSize * scale, Colour, Align, Bold);
    }
}
