/*
 * Checks how keys and gamepad buttons move the UI focus, which widgets they may reach and what
 * they do to the focused one. Each test places widgets on the shared canvas, runs a frame so the
 * UI system takes them in, then taps keys and reads UiSystem.Current.Focused. Presses end up in
 * receiver.Calls, so their order can be checked as well.
 */
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class FocusNavigationTests : UiTest
{
    private readonly Canvas canvas;
    private readonly Receiver receiver;

    public FocusNavigationTests()
    {
        canvas = MakeCanvas();
        receiver = new SceneObject("manager").AddComponent<Receiver>();
    }

    private Button MakeButton(SceneObject parent, string name, float x, float y, float w = 200, float h = 60)
    {
        var o = Element(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        // The button's name is passed as the argument, so a press on Home is recorded as
        // "ShareLink Home".
        return o.AddComponent<Button>().Bind(receiver, "ShareLink", name);
    }

    /// <summary>
    /// Held for one frame and released for the next, so that a second tap of the same key counts as
    /// a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Input.Keys[(int)key] = true;
        Engine.Frame(Dt);
        Input.Keys[(int)key] = false;
        Engine.Frame(Dt);
    }

    private void Tap(GamepadButton button)
    {
        // Stays true after the tap; only the button is released.
        Input.GamepadConnected = true;
        Input.GamepadButtons[(int)button] = true;
        Engine.Frame(Dt);
        Input.GamepadButtons[(int)button] = false;
        Engine.Frame(Dt);
    }

    [Fact]
    public void The_keys_move_the_focus_between_buttons_by_position_and_Enter_presses_it()
    {
        // Three buttons share the column at x 540, and Settings sits level with Replay at y 300,
        // so Right from Replay reaches it and Left returns.
        var resume = MakeButton(canvas.Object, "Resume", 540, 200);
        var replay = MakeButton(canvas.Object, "Replay", 540, 300);
        var home = MakeButton(canvas.Object, "Home", 540, 400);
        var settings = MakeButton(canvas.Object, "Settings", 800, 300);
        Frames(1);
        Assert.Null(UiSystem.Current.Focused);

        Tap(Key.Down); // the first press only shows the focus, at the top
        Assert.Same(resume, UiSystem.Current.Focused);
        Tap(Key.Down);
        Assert.Same(replay, UiSystem.Current.Focused);
        Tap(Key.Right);
        Assert.Same(settings, UiSystem.Current.Focused);
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Same(home, UiSystem.Current.Focused);
        Tap(Key.Down); // nothing further down: it stays
        Assert.Same(home, UiSystem.Current.Focused);

        Tap(Key.Enter);
        // Enter has pressed Home; the pad then moves up to Replay and presses that, which gives
        // the two calls in this order.
        Tap(GamepadButton.DpadUp);
        Tap(GamepadButton.A);
        Assert.Equal(new[] { "ShareLink Home", "ShareLink Replay" }, receiver.Calls);
        Assert.Contains(UiSystem.Current.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Line);
    }

    [Fact]
    public void A_screen_backdrop_keeps_the_focus_on_its_own_buttons_and_a_captured_cursor_drops_it()
    {
        var hudButton = MakeButton(canvas.Object, "Armour", 20, 600);
        // Covers the whole canvas and is added after Armour, so it lies over that button.
        var screen = Element(canvas.Object, "PauseScreen", 0, 0, 1280, 720);
        screen.AddComponent<Image>(); // the dimmed backdrop catches the pointer
        var resume = MakeButton(screen, "Resume", 540, 300);
        Frames(1);

        Tap(Key.Up);
        Assert.Same(resume, UiSystem.Current.Focused);
        Tap(Key.Down);
        Assert.Same(resume, UiSystem.Current.Focused); // the armour button is behind the screen

        screen.SetActive(false);
        Frames(1);
        Assert.Null(UiSystem.Current.Focused); // its button went with it
        Tap(Key.Up);
        Assert.Same(hudButton, UiSystem.Current.Focused);

        Cursor.Captured = true;
        Frames(1);
        Assert.Null(UiSystem.Current.Focused);
        Assert.False(hudButton.IsFocused);
        // Cursor state is static, so it is put back for later tests.
        Cursor.Captured = false;
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_keeps_it_inside()
    {
        var screen = Element(canvas.Object, "PauseScreen", 0, 0, 1280, 720);
        screen.AddComponent<Image>();
        var replay = MakeButton(screen, "Replay", 340, 400);
        var rate = MakeButton(screen, "Rate", 560, 400);
        var home = MakeButton(screen, "Home", 780, 400);
        Frames(1);
        // The first press only shows the focus, on Replay, the leftmost of the row; Right then
        // moves it to Rate.
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Same(rate, UiSystem.Current.Focused);

        // The rating prompt comes over the middle of the screen, its own buttons on it.
        var prompt = Element(canvas.Object, "RateusWindow", 380, 250, 520, 290);
        prompt.AddComponent<Image>();
        // Positions are relative to the prompt, so RateNow covers x 420 to 620 and y 450 to 510 on
        // the canvas, overlapping Rate at x 560 to 760 and y 400 to 460.
        var now = MakeButton(prompt, "RateNow", 40, 200);
        var later = MakeButton(prompt, "Later", 280, 200);
        Frames(2);
        Assert.Same(now, UiSystem.Current.Focused); // not left on the button behind
        Assert.False(rate.IsFocused);
        Tap(Key.Right);
        Assert.Same(later, UiSystem.Current.Focused);
        Tap(Key.Right);
        Assert.Same(later, UiSystem.Current.Focused); // the buttons behind it cannot be reached
        Tap(Key.Left);
        // Already on RateNow, so this press has nowhere to go inside the prompt and must not
        // escape to Replay.
        Tap(Key.Left);
        Assert.Same(now, UiSystem.Current.Focused);

        prompt.SetActive(false);
        Frames(1);
        Tap(Key.Down);
        // Which button regains the focus is left open; it only has to be one on the uncovered
        // screen.
        Assert.Contains(UiSystem.Current.Focused, new Selectable[] { replay, rate, home });
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_in_twentieths()
    {
        var o = Element(canvas.Object, "Zoom", 400, 300, 400, 40);
        var slider = o.AddComponent<Slider>(s => { s.MinValue = 10f; s.MaxValue = 50f; s.Value = 30f; });
        Frames(1);
        Tap(Key.Right); // focus
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        // The range is 40, so a step is 2. The first Right only focuses, leaving 30 + 2 + 2 - 2 =
        // 32.
        Assert.Equal(32f, slider.Value, 3);
    }
}
