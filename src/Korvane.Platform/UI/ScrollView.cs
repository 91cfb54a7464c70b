using Korvane.Platform.Input;

namespace Korvane.Platform.UI;

/// <summary>
/// A viewport onto content taller than itself: its children are laid out in a content rectangle
/// of <see cref="ContentHeight"/> reference units, moved up by <see cref="Scroll"/>, and drawn
/// only inside the viewport. The mouse wheel over it, Page Up / Page Down, Home / End and the
/// gamepad's right stick scroll it; keyboard or gamepad focus moving to a button out of view
/// scrolls that button into view. It draws a thin bar showing where the view is.
/// </summary>
public sealed class ScrollView : Widget
{
    private float scroll;
    private long drawnFrame = -10;

    public ScrollView() => CatchesPointer = false;

    /// <summary>Height of the content in reference units.</summary>
    public float ContentHeight;

    /// <summary>Reference units one wheel notch scrolls.</summary>
    public float WheelStep = 60f;

    /// <summary>Reference units a second of full right-stick tilt scrolls.</summary>
    public float StickSpeed = 900f;

    public Colour BarColour = new(1f, 1f, 1f, 0.35f);
    public float BarWidth = 6f;

    /// <summary>How many pointer targets were drawn before its content in the last pass (for focus navigation).</summary>
    internal int TargetIndex;

    /// <summary>Height of the viewport in reference units (last drawn).</summary>
    public float ViewportHeight { get; private set; }

    /// <summary>How far the content is scrolled up, 0 … <see cref="MaxScroll"/>, in reference units.</summary>
    public float Scroll
    {
        get => scroll;
        set => scroll = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxScroll) : scroll;
    }

    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewportHeight);

    public void ScrollBy(float units) => Scroll = scroll + units;

    /// <summary>Scrolls the least amount that brings a screen rectangle of the content into the viewport.</summary>
    public void Reveal(RectF screen)
    {
        var view = ScreenRect;
        float s = Scale > 0f ? Scale : 1f;
        if (screen.Y < view.Y) ScrollBy((screen.Y - view.Y) / s);
        else if (screen.Bottom > view.Bottom) ScrollBy(MathF.Min(screen.Bottom - view.Bottom, screen.Y - view.Y) / s);
    }

    /// <summary>The rectangle the children are laid out in: the viewport's width, the content's height, moved by the scroll.</summary>
    internal RectF ContentRect(RectF viewport, float scale)
    {
        ViewportHeight = scale > 0f ? viewport.Height / scale : viewport.Height;
        scroll = Math.Clamp(scroll, 0f, MaxScroll);
        return new RectF(viewport.X, viewport.Y - scroll * scale, viewport.Width, MathF.Max(ContentHeight * scale, viewport.Height));
    }

    protected override void OnFrame()
    {
        // Only a view the player saw last frame takes the scroll inputs.
        if (Clock.FrameCount - drawnFrame > 1 || Cursor.Captured) return;
        var state = InputKit.State;
        if (state.Wheel != 0f && ScreenRect.Contains(state.MousePosition)) ScrollBy(-state.Wheel * WheelStep);
        if (Pressed(state, Key.PageDown)) ScrollBy(ViewportHeight * 0.9f);
        if (Pressed(state, Key.PageUp)) ScrollBy(-ViewportHeight * 0.9f);
        if (Pressed(state, Key.End)) Scroll = MaxScroll;
        if (Pressed(state, Key.Home)) Scroll = 0f;
        float stick = state.Axis(GamepadAxis.RightY);
        if (MathF.Abs(stick) > 0.2f) ScrollBy(-stick * StickSpeed * Clock.RealDelta);
        for (int i = 0; i < keysBefore.Length; i++) keysBefore[i] = state.IsDown(Watched[i]);
    }

    private static readonly Key[] Watched = [Key.PageDown, Key.PageUp, Key.End, Key.Home];
    private readonly bool[] keysBefore = new bool[Watched.Length];

    private bool Pressed(InputState state, Key key)
    {
        int i = Array.IndexOf(Watched, key);
        return state.IsDown(key) && !keysBefore[i];
    }

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        drawnFrame = Clock.FrameCount;
        if (MaxScroll <= 0f) return;
        float track = rect.Height;
        float thumb = MathF.Max(24f * scale, track * ViewportHeight / MathF.Max(ContentHeight, 1f));
        float y = rect.Y + (track - thumb) * (scroll / MaxScroll);
        list.Rect(new RectF(rect.Right - BarWidth * scale, y, BarWidth * scale, thumb), BarColour, BarWidth * scale / 2f);
    }
}
