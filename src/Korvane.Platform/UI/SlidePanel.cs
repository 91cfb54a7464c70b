using System.Numerics;

namespace Korvane.Platform.UI;

public enum SlideDirection { Left, Right, Top, Bottom }

public enum SlideState { Hidden, SlidingIn, Shown, SlidingOut }

/// <summary>
/// The slide-in/out kit: moves an interface element in from beyond one screen edge to where
/// its layout puts it, and out again. With children the whole subtree moves; alone only the
/// element's own widgets move and its children stay where they are. Runs on real time unless
/// told otherwise, since screens and popups slide while the game is paused.
/// A fully hidden element is not drawn (nor, when it moves with its children, is its subtree).
/// </summary>
public sealed class SlidePanel : Component
{
    private float progress, from, to;
    private float elapsed, duration;

    /// <summary>The edge the element comes in from and goes out to.</summary>
    public SlideDirection From = SlideDirection.Left;

    /// <summary>Seconds for a whole slide; a slide reversed half-way takes the matching share.</summary>
    public float Duration = 0.4f;

    public Ease Ease = Ease.OutCubic;

    /// <summary>Real time (on while paused) or game time.</summary>
    public bool RealTime = true;

    /// <summary>Whether <see cref="SlideIn()"/>, <see cref="SlideOut()"/> and <see cref="Toggle()"/> move the children too.</summary>
    public bool WithChildren = true;

    /// <summary>The element starts on screen rather than hidden.</summary>
    public bool StartShown;

    /// <summary>Slides in at start while the kit's automatic play is on (<see cref="AutoPlay"/>).</summary>
    public bool PlayOnStart;

    public SlideState State { get; private set; } = SlideState.Hidden;

    /// <summary>0 hidden … 1 in place (beyond 1 while an overshooting ease swings past).</summary>
    public float Progress => progress;

    private bool? lastWithChildren;

    /// <summary>Whether the current or last slide moves the children with the element (before any slide: <see cref="WithChildren"/>).</summary>
    public bool MovesChildren => lastWithChildren ?? WithChildren;

    public bool IsFullyHidden => State == SlideState.Hidden;

    /// <summary>Raised on every change of <see cref="State"/>.</summary>
    public event Action<SlidePanel, SlideState>? StateChanged;

    /// <summary>
    /// The kit's automatic play for the running engine: while on, panels with
    /// <see cref="PlayOnStart"/> slide in when they start. Screens that drive their panels switch it off on wake.
    /// </summary>
    public static bool AutoPlay
    {
        get => UiSystem.Current.AutoPlaySlides;
        set => UiSystem.Current.AutoPlaySlides = value;
    }

    /// <summary>Switches pointer (touch) input of a canvas on or off.</summary>
    public static void SetCanvasInput(Canvas? canvas, bool enabled)
    {
        if (canvas) canvas!.InputEnabled = enabled;
        else Log.Warn($"No canvas to switch input {(enabled ? "on" : "off")} on.");
    }

    protected override void OnWake()
    {
        if (StartShown)
        {
            progress = 1f;
            State = SlideState.Shown;
        }
    }

    protected override void OnStart()
    {
        if (PlayOnStart && AutoPlay && State == SlideState.Hidden) SlideIn();
    }

    public void SlideIn() => SlideIn(WithChildren);

    public void SlideOut() => SlideOut(WithChildren);

    /// <summary>Slides in when hidden or going out, out when shown or coming in.</summary>
    public void Toggle() => Toggle(WithChildren);

    public void Toggle(bool withChildren)
    {
        if (State is SlideState.Hidden or SlideState.SlidingOut) SlideIn(withChildren);
        else SlideOut(withChildren);
    }

    /// <summary>Slides the element in (nothing when it is in or coming in already).</summary>
    public void SlideIn(bool withChildren)
    {
        if (State is SlideState.Shown or SlideState.SlidingIn) return;
        Begin(1f, withChildren, SlideState.SlidingIn);
    }

    /// <summary>Slides the element out (nothing when it is out or going out already).</summary>
    public void SlideOut(bool withChildren)
    {
        if (State is SlideState.Hidden or SlideState.SlidingOut) return;
        Begin(0f, withChildren, SlideState.SlidingOut);
    }

    /// <summary>Puts the element in place at once.</summary>
    public void ShowNow()
    {
        progress = 1f;
        SetState(SlideState.Shown);
    }

    /// <summary>Takes the element off screen at once.</summary>
    public void HideNow()
    {
        progress = 0f;
        SetState(SlideState.Hidden);
    }

    private void Begin(float target, bool withChildren, SlideState state)
    {
        lastWithChildren = withChildren;
        from = progress;
        to = target;
        elapsed = 0f;
        float length = float.IsFinite(Duration) ? MathF.Max(Duration, 0f) : 0f;
        duration = length * Math.Clamp(MathF.Abs(to - from), 0f, 1f);
        SetState(state);
        if (duration <= 0f) Finish();
    }

    protected override void OnFrame()
    {
        if (State is not (SlideState.SlidingIn or SlideState.SlidingOut)) return;
        elapsed += RealTime ? Clock.RealDelta : Clock.Delta;
        if (elapsed >= duration) { Finish(); return; }
        progress = Easing.Interpolate(Ease, from, to, elapsed / duration);
    }

    private void Finish()
    {
        progress = to;
        SetState(to >= 1f ? SlideState.Shown : SlideState.Hidden);
    }

    private void SetState(SlideState state)
    {
        if (State == state) return;
        State = state;
        if (StateChanged is null) return;
        try { StateChanged(this, state); }
        catch (Exception e) { Log.Error($"{this}: a slide-state listener failed: {e}"); }
    }

    /// <summary>How far the element is pushed from its place: all the way past its edge when hidden.</summary>
    internal Vector2 OffsetFor(RectF rect, float screenWidth, float screenHeight)
    {
        Vector2 away = From switch
        {
            SlideDirection.Left => new Vector2(-rect.Right, 0f),
            SlideDirection.Right => new Vector2(screenWidth - rect.X, 0f),
            SlideDirection.Top => new Vector2(0f, -rect.Bottom),
            _ => new Vector2(0f, screenHeight - rect.Y),
        };
        return away * (1f - progress);
    }
}
