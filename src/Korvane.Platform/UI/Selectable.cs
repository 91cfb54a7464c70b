using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>
/// A widget the pointer works: hover, press, release inside (a click) and drag. It catches the
/// pointer in its own rectangle; a picture or text on it or below it passes the pointer up to it.
/// </summary>
public abstract class Selectable : Widget
{
    private protected Selectable() { }

    /// <summary>When cleared the widget still catches the pointer but does not react.</summary>
    public bool Interactable = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Holds the keyboard / gamepad focus (see the interface's focus navigation).</summary>
    public bool IsFocused { get; internal set; }

    internal virtual void PointerDown(Vector2 position) { }
    internal virtual void PointerDrag(Vector2 position) { }
    internal virtual void PointerClick() { }

    /// <summary>Runs a C# listener, logging a failure instead of letting it stop the interface pass.</summary>
    private protected void Safely<T>(Action<T>? listener, T value, string what)
    {
        if (listener is null) return;
        try { listener(value); }
        catch (Exception e) { Log.Error($"{this}: a {what} listener failed: {e}"); }
    }

    private protected void Safely(Action? listener, string what)
    {
        if (listener is null) return;
        try { listener(); }
        catch (Exception e) { Log.Error($"{this}: a {what} listener failed: {e}"); }
    }

    /// <summary>The handler bound by name, rebuilt when the binding fields change.</summary>
    private protected NamedHandler? Bound(ref NamedHandler? cache, Component? target, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cache is null || cache.Name != name || !ReferenceEquals(cache.Target, target))
            cache = new NamedHandler(name, target, Object);
        return cache;
    }
}

/// <summary>
/// A button: a click calls the handler named on its target component (with the optional
/// argument) and the <see cref="Clicked"/> listeners. A picture on the same object is tinted by
/// the button's state colour.
/// </summary>
public sealed class Button : Selectable
{
    private NamedHandler? clickHandler;

    public Colour NormalColour = Colour.White;
    public Colour HoverColour = new(0.96f, 0.96f, 0.96f);
    public Colour PressedColour = new(0.78f, 0.78f, 0.78f);
    public Colour DisabledColour = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Receiver of the click handler; none sends it to the components of the button's object.</summary>
    public Component? OnClickTarget;
    public string? OnClickHandler;
    public object? OnClickArgument;

    public event Action? Clicked;

    /// <summary>Binds the click to a public handler by name, as a scene does.</summary>
    public Button Bind(Component? target, string handler, object? argument = null)
    {
        OnClickTarget = target;
        OnClickHandler = handler;
        OnClickArgument = argument;
        return this;
    }

    /// <summary>The tint of the current state.</summary>
    public Colour StateColour =>
        !Interactable ? DisabledColour
        : IsPressed && IsHovered ? PressedColour
        : IsHovered || IsFocused ? HoverColour
        : NormalColour;

    /// <summary>Clicks the button from code (nothing happens while it is not interactable or not active).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Bound(ref clickHandler, OnClickTarget, OnClickHandler)?.Invoke(OnClickArgument, $"button '{Name}'");
        Safely(Clicked, "click");
    }

    internal override void PointerClick() => Click();

    protected override void OnDraw(DrawList list, RectF rect, float scale) { }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a value between a minimum and a maximum, dragged by the pointer. Every change of
/// the value, also one made by code, calls the named change handler (with the value) and the
/// <see cref="ValueChanged"/> listeners.
/// </summary>
public sealed class Slider : Selectable
{
    private float min, max = 1f, value;
    private bool wholeNumbers;
    private NamedHandler? changedHandler;

    public SliderDirection Direction = SliderDirection.LeftToRight;
    public Colour BackgroundColour = new(0.15f, 0.15f, 0.15f, 0.8f);
    public Colour FillColour = Colour.White;
    public Colour HandleColour = Colour.White;
    public string? BackgroundSprite, FillSprite, HandleSprite;
    public bool ShowHandle = true;

    public Component? OnChangedTarget;
    public string? OnChangedHandler;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => min;
        set { if (float.IsFinite(value)) { min = value; Set(this.value, true); } }
    }

    public float MaxValue
    {
        get => max;
        set { if (float.IsFinite(value)) { max = value; Set(this.value, true); } }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Set(min + (max - min) * value, true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public Slider BindChanged(Component? target, string handler)
    {
        OnChangedTarget = target;
        OnChangedHandler = handler;
        return this;
    }

    private void Set(float newValue, bool notify)
    {
        if (!float.IsFinite(newValue))
        {
            Log.Warn($"{this}: {newValue} is not a slider value; kept {value}.");
            return;
        }
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        newValue = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) newValue = MathF.Round(newValue);
        if (newValue == value) return;
        value = newValue;
        if (!notify) return;
        Bound(ref changedHandler, OnChangedTarget, OnChangedHandler)?.Invoke(value, $"slider '{Object?.Name}'");
        Safely(ValueChanged, value, "value-changed");
    }

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        var r = ScreenRect;
        float along = Direction switch
        {
            SliderDirection.LeftToRight => Fraction(position.X - r.X, r.Width),
            SliderDirection.RightToLeft => 1f - Fraction(position.X - r.X, r.Width),
            SliderDirection.TopToBottom => Fraction(position.Y - r.Y, r.Height),
            _ => 1f - Fraction(position.Y - r.Y, r.Height),
        };
        NormalizedValue = along;
    }

    private static float Fraction(float offset, float length) => length > 0f ? Math.Clamp(offset / length, 0f, 1f) : 0f;

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        list.Image(rect, BackgroundSprite, BackgroundColour);
        float f = Math.Clamp(NormalizedValue, 0f, 1f);
        RectF fill = Direction switch
        {
            SliderDirection.LeftToRight => rect with { Width = rect.Width * f },
            SliderDirection.RightToLeft => new RectF(rect.Right - rect.Width * f, rect.Y, rect.Width * f, rect.Height),
            SliderDirection.TopToBottom => rect with { Height = rect.Height * f },
            _ => new RectF(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f),
        };
        if (f > 0f) list.Image(fill, FillSprite, FillColour);
        if (!ShowHandle) return;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float knob = horizontal ? rect.Height : rect.Width;
        var centre = Direction switch
        {
            SliderDirection.LeftToRight => new Vector2(fill.Right, rect.Centre.Y),
            SliderDirection.RightToLeft => new Vector2(fill.X, rect.Centre.Y),
            SliderDirection.TopToBottom => new Vector2(rect.Centre.X, fill.Bottom),
            _ => new Vector2(rect.Centre.X, fill.Y),
        };
        list.Image(new RectF(centre.X - knob / 2f, centre.Y - knob / 2f, knob, knob), HandleSprite, HandleColour);
    }
}

/// <summary>
/// An on/off switch. A click flips it; every change, also one made by code, calls the named
/// change handler (with the new state) and the <see cref="Changed"/> listeners.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private NamedHandler? changedHandler;

    public Colour BoxColour = new(0.15f, 0.15f, 0.15f, 0.9f);
    public Colour CheckColour = Colour.White;
    public string? BoxSprite, CheckSprite;

    /// <summary>Draws the box and check mark; clear it when pictures on the object show the state.</summary>
    public bool ShowBox = true;

    public Component? OnChangedTarget;
    public string? OnChangedHandler;

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    public Toggle BindChanged(Component? target, string handler)
    {
        OnChangedTarget = target;
        OnChangedHandler = handler;
        return this;
    }

    private void Set(bool on, bool notify)
    {
        if (on == isOn) return;
        isOn = on;
        if (!notify) return;
        Bound(ref changedHandler, OnChangedTarget, OnChangedHandler)?.Invoke(on, $"toggle '{Object?.Name}'");
        Safely(Changed, on, "changed");
    }

    internal override void PointerClick()
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        if (!ShowBox) return;
        float side = MathF.Min(rect.Width, rect.Height);
        var box = new RectF(rect.X, rect.Y + (rect.Height - side) / 2f, side, side);
        list.Image(box, BoxSprite, BoxColour);
        if (!isOn) return;
        float inset = side * 0.2f;
        list.Image(new RectF(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), CheckSprite, CheckColour);
    }
}
