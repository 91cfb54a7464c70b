using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.UI;

/// <summary>
/// Works the widgets without a mouse: the arrow keys, the gamepad's pad or left stick move a
/// focus between the selectables the player can reach, Enter, Space or the gamepad's A button
/// presses the focused one, and left / right move a focused horizontal slider. What the player
/// can reach is what the pointer could reach: the selectables drawn above the topmost widget that
/// covers the whole screen (a screen's backdrop) and not hidden under a dialog drawn over them.
/// The focus shows only once it is used, as an outline round the widget; when a dialog comes over
/// the focused widget, the focus moves into the dialog.
/// </summary>
internal sealed class FocusNavigation
{
    private const float StickThreshold = 0.5f;
    private const float SliderSteps = 20f;

    private readonly List<Selectable> reachable = new();
    private Selectable? focused;
    private bool wasUp, wasDown, wasLeft, wasRight, wasSubmit;

    public Selectable? Focused => focused is not null && focused ? focused : null;

    public Colour OutlineColour = new(1f, 1f, 1f, 0.9f);

    public void Update(InputState state, List<Widget> drawn, List<Selectable> scrolledAway, bool captured)
    {
        bool up = state.IsDown(Key.Up) || state.IsDown(GamepadButton.DpadUp) || state.Axis(GamepadAxis.LeftY) > StickThreshold;
        bool down = state.IsDown(Key.Down) || state.IsDown(GamepadButton.DpadDown) || state.Axis(GamepadAxis.LeftY) < -StickThreshold;
        bool left = state.IsDown(Key.Left) || state.IsDown(GamepadButton.DpadLeft) || state.Axis(GamepadAxis.LeftX) < -StickThreshold;
        bool right = state.IsDown(Key.Right) || state.IsDown(GamepadButton.DpadRight) || state.Axis(GamepadAxis.LeftX) > StickThreshold;
        bool submit = state.IsDown(Key.Enter) || state.IsDown(Key.Space) || state.IsDown(GamepadButton.A);
        bool upEdge = up && !wasUp, downEdge = down && !wasDown, leftEdge = left && !wasLeft, rightEdge = right && !wasRight;
        bool submitEdge = submit && !wasSubmit;
        wasUp = up; wasDown = down; wasLeft = left; wasRight = right; wasSubmit = submit;

        if (captured)
        {
            SetFocus(null);
            return;
        }
        CollectReachable(drawn, scrolledAway);
        if (focused is not null && (!focused || !reachable.Contains(focused)))
        {
            // A dialog came over it: the focus goes to the dialog (its first button), else away.
            bool covered = focused && focused.IsActiveAndEnabled;
            SetFocus(covered ? FirstReachable() : null);
        }
        if (!(upEdge || downEdge || leftEdge || rightEdge || submitEdge)) return;

        if (focused is null)
        {
            SetFocus(FirstReachable());
            return;
        }
        if (submitEdge)
        {
            if (focused.Interactable) focused.PointerClick();
            return;
        }
        if ((leftEdge || rightEdge) && focused is Slider slider && slider.Interactable
            && slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / SliderSteps;
            float sign = (rightEdge ? 1f : -1f) * (slider.Direction == SliderDirection.RightToLeft ? -1f : 1f);
            slider.Value += sign * step;
            return;
        }
        var direction = upEdge ? new Vector2(0f, -1f) : downEdge ? new Vector2(0f, 1f) : leftEdge ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        var next = Nearest(focused, direction);
        if (next is not null) SetFocus(next);
    }

    /// <summary>Adds the focus outline to this frame's drawing.</summary>
    public void Draw(DrawList list)
    {
        var f = Focused;
        if (f is null || !f.IsActiveAndEnabled) return;
        var r = f.ScreenRect;
        float t = MathF.Max(2f, MathF.Round(Screen.Height / 360f));
        var a = new Vector2(r.X - t, r.Y - t);
        var b = new Vector2(r.X + r.Width + t, r.Y - t);
        var c = new Vector2(r.X + r.Width + t, r.Y + r.Height + t);
        var d = new Vector2(r.X - t, r.Y + r.Height + t);
        list.Line(a, b, t, OutlineColour);
        list.Line(b, c, t, OutlineColour);
        list.Line(c, d, t, OutlineColour);
        list.Line(d, a, t, OutlineColour);
    }

    public void Clear() => SetFocus(null);

    private void SetFocus(Selectable? s)
    {
        if (focused == s) return;
        if (focused is not null) focused.IsFocused = false;
        focused = s;
        if (s is null) return;
        s.IsFocused = true;
        s.Object.GetComponentInParent<ScrollView>()?.Reveal(s.ScreenRect);
    }

    private void CollectReachable(List<Widget> drawn, List<Selectable> scrolledAway)
    {
        reachable.Clear();
        float screenArea = MathF.Max(1f, Screen.Width * Screen.Height);
        int from = 0;
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var w = drawn[i];
            if (!w || !w.IsActiveAndEnabled || !w.CatchesPointer) continue;
            var r = w.ScreenRect;
            if (r.Width * r.Height >= 0.9f * screenArea && w is not Selectable) { from = i + 1; break; }
        }
        for (int i = from; i < drawn.Count; i++)
        {
            if (drawn[i] is Selectable s && s && s.IsActiveAndEnabled && s.Interactable && !reachable.Contains(s) && !IsCovered(drawn, i))
                reachable.Add(s);
        }
        // Buttons of a scroll view that are out of its view: reachable when the view itself is.
        foreach (var s in scrolledAway)
        {
            if (!s || !s.IsActiveAndEnabled || !s.Interactable || reachable.Contains(s)) continue;
            var view = s.Object.GetComponentInParent<ScrollView>();
            if (view is not null && view.TargetIndex >= from) reachable.Add(s);
        }
    }

    /// <summary>Whether a widget drawn after the selectable at <paramref name="index"/>, not part of it, would take the pointer at its centre.</summary>
    private static bool IsCovered(List<Widget> drawn, int index)
    {
        var s = drawn[index];
        var centre = Centre(s.ScreenRect);
        for (int j = drawn.Count - 1; j > index; j--)
        {
            var w = drawn[j];
            if (!w || !w.IsActiveAndEnabled || !w.CatchesPointer || !w.ScreenRect.Contains(centre)) continue;
            if (w.Object == s.Object || w.Object.IsDescendantOf(s.Object)) continue;
            return true;
        }
        return false;
    }

    /// <summary>The reachable selectable nearest the top left: where reading starts.</summary>
    private Selectable? FirstReachable()
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            float score = s.ScreenRect.Y * 4f + s.ScreenRect.X;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The reachable selectable closest along <paramref name="direction"/>, off-axis distance counting double.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = Centre(from.ScreenRect);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == from) continue;
            var d = Centre(s.ScreenRect) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}
