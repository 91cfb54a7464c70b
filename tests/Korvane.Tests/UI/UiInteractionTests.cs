/*
 * Drives buttons, sliders and toggles with a simulated mouse and checks which handlers run.
 * Widgets are placed on a canvas and bound by method name to a Receiver on a separate object,
 * which notes each call as text with its argument. After a frame has been run, the pointer is
 * moved, pressed and released at screen positions. Where gameplay is concerned, the tests read
 * UiSystem.PointerOverWidget, which tells it whether a press belongs to a widget.
 */
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class UiInteractionTests : UiTest
{
    private readonly Canvas canvas;
    private readonly Receiver receiver;

    public UiInteractionTests()
    {
        canvas = MakeCanvas();
        receiver = new SceneObject("manager").AddComponent<Receiver>();
    }

    /// <summary>
    /// Width and height default to 100 by 50, so a button at (0, 0) is hit at (10, 10) and missed
    /// at (500, 500), points that several tests use.
    /// </summary>
    private Button MakeButton(SceneObject parent, string name, float x, float y, float w = 100, float h = 50)
    {
        var o = Element(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    [Fact]
    public void Click_goes_to_the_topmost_widget_only_and_gameplay_sees_it_taken()
    {
        var back = MakeButton(canvas.Object, "back", 100, 100, 300, 300).Bind(receiver, "SelectGun", 1);
        // Front covers 150-250 by 150-200, inside back's 100-400 square, and lies on top because
        // it comes later under the same parent.
        var front = MakeButton(canvas.Object, "front", 150, 150).Bind(receiver, "SelectGun", 2);
        var gameplay = new SceneObject("player").AddComponent<FireWatcher>();
        Frames(1);

        Click(160, 160); // where both overlap
        Assert.Equal(new[] { "SelectGun 2" }, receiver.Calls);
        Assert.True(gameplay.PressTakenByWidget);

        Click(350, 350); // only the back one
        Assert.Equal(new[] { "SelectGun 2", "SelectGun 1" }, receiver.Calls);

        Click(900, 600); // open screen: gameplay's click
        Assert.Equal(2, receiver.Calls.Count);
        // The flag was true after the earlier clicks, so false proves that gameplay saw this press
        // and asked again.
        Assert.False(gameplay.PressTakenByWidget);
        Assert.False(UiSystem.PointerOverWidget);
        Assert.NotNull(back);
        Assert.NotNull(front);
    }

    /// <summary>
    /// Each row is a handler, its bound argument and the entry expected in Calls; with a null
    /// argument the entry is the bare name.
    /// </summary>
    public static TheoryData<string, object?, string> Bindings => new()
    {
        { "Pressed", null, "Pressed" },
        { "SelectGun", 3, "SelectGun 3" },
        { "SelectGun", "4", "SelectGun 4" }, // converted to the handler's parameter
        { "ShareLink", "Play Korvane!", "ShareLink Play Korvane!" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Button_calls_its_named_handler_with_its_argument(string handler, object? argument, string expected)
    {
        var button = MakeButton(canvas.Object, "button", 0, 0).Bind(receiver, handler, argument);
        int csharpClicks = 0;
        button.Clicked += () => csharpClicks++;
        Frames(1);
        Click(10, 10);
        Assert.Equal(new[] { expected }, receiver.Calls);
        Assert.Equal(1, csharpClicks);
    }

    [Fact]
    public void Button_passes_a_scene_object_to_its_handler()
    {
        var row = new SceneObject("quest1 (3)");
        MakeButton(canvas.Object, "Claim", 0, 0).Bind(receiver, "QuestTaskComplete", row);
        Frames(1);
        Click(10, 10);
        Assert.Equal(new[] { "Quest quest1 (3)" }, receiver.Calls);
    }

    [Theory]
    [InlineData(10, 10, 500, 500)]  // pressed on it, let go elsewhere
    [InlineData(500, 500, 10, 10)]  // pressed elsewhere, let go on it
    public void Click_needs_press_and_release_on_the_same_button(float pressX, float pressY, float releaseX, float releaseY)
    {
        MakeButton(canvas.Object, "button", 0, 0).Bind(receiver, "Pressed");
        Frames(1);
        MouseAt(pressX, pressY);
        Press();
        MouseAt(releaseX, releaseY);
        Release();
        Assert.Empty(receiver.Calls);
    }

    [Fact]
    public void Pressed_button_shows_its_states_and_a_disabled_one_blocks_but_does_not_react()
    {
        var button = MakeButton(canvas.Object, "ADS", 0, 0).Bind(receiver, "Pressed");
        Frames(1);
        MouseAt(10, 10);
        Frames(1);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverColour, button.StateColour);
        Press();
        Assert.Equal(button.PressedColour, button.StateColour);
        Release();
        Assert.Single(receiver.Calls);

        button.Interactable = false;
        Frames(1);
        Assert.Equal(button.DisabledColour, button.StateColour);
        // The picture is the only thing drawn, and it takes its tint from the button's state
        // colour.
        Assert.Equal(button.DisabledColour, Assert.Single(UiSystem.Current.DrawList.Commands.ToArray()).Colour);
        Click(10, 10);
        Assert.Single(receiver.Calls);
        MouseAt(10, 10);
        Press();
        // A disabled button still covers what lies behind it, so gameplay must not take this press
        // as its own.
        Assert.True(UiSystem.PointerOverWidget);
    }

    [Fact]
    public void Picture_and_label_on_a_button_pass_the_click_up_to_it()
    {
        var button = MakeButton(canvas.Object, "Buy", 0, 0, 200, 100).Bind(receiver, "Pressed");
        var icon = Element(button.Object, "icon", 10, 10, 50, 50);
        icon.AddComponent<Image>();
        var label = Element(button.Object, "Text", 0, 0, 200, 100);
        // CatchesPointer is off by default for text; it is on here so that the label, lying over
        // the icon at (20, 20), is what the pointer hits first and the click has to climb to the
        // button.
        label.AddComponent<Text>(t => { t.Value = "BUY"; t.CatchesPointer = true; });
        Frames(1);
        Click(20, 20);
        Assert.Equal(new[] { "Pressed" }, receiver.Calls);
    }

    [Fact]
    public void Canvas_with_input_off_lets_the_pointer_through()
    {
        var popup = MakeCanvas("popup", sortOrder: 10);
        MakeButton(popup.Object, "close", 0, 0).Bind(receiver, "SelectGun", 9);
        MakeButton(canvas.Object, "under", 0, 0).Bind(receiver, "SelectGun", 1);
        Frames(1);
        Click(10, 10);
        Assert.Equal(new[] { "SelectGun 9" }, receiver.Calls);

        // With its input off the popup is passed over when the pointer is matched to a widget, and
        // the button under it on the lower canvas gets the click.
        SlidePanel.SetCanvasInput(popup, false);
        Frames(1);
        Click(10, 10);
        Assert.Equal(new[] { "SelectGun 9", "SelectGun 1" }, receiver.Calls);

        canvas.InputEnabled = false;
        Frames(1);
        Click(10, 10);
        Assert.Equal(2, receiver.Calls.Count);
        Assert.False(UiSystem.PointerOverWidget);
    }

    [Fact]
    public void Captured_cursor_reaches_no_widget()
    {
        MakeButton(canvas.Object, "button", 0, 0).Bind(receiver, "Pressed");
        Frames(1);
        Cursor.Captured = true;
        MouseAt(10, 10);
        Press();
        Assert.False(UiSystem.PointerOverWidget);
        Release();
        Assert.Empty(receiver.Calls);
    }

    [Fact]
    public void Slider_follows_a_drag_and_reports_each_change()
    {
        var o = Element(canvas.Object, "sensitivity", 100, 100, 400, 20);
        var slider = o.AddComponent<Slider>(s =>
        {
            s.MaxValue = 100;
            s.WholeNumbers = true;
        }).BindChanged(receiver, "Zoomed");
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        Frames(1);

        // The bar runs from 100 to 500: (200.4 - 100) / 400 is 0.251, or 25.1 of 100, and whole
        // numbers round it to 25.
        MouseAt(200.4f, 110); // a quarter along
        Press();
        Assert.Equal(25f, slider.Value);
        // Only X counts once the drag has begun: (300 - 100) / 400 gives 50, though Y is far below
        // the bar.
        MouseAt(300, 400);   // dragging away from the bar keeps the drag
        Frames(1);
        Assert.Equal(50f, slider.Value);
        MouseAt(900, 110);   // past the end: clamped
        Frames(1);
        Frames(1);           // no change, no report
        Release();
        Assert.Equal(100f, slider.Value);
        Assert.Equal(new[] { 25f, 50f, 100f }, seen);
        Assert.Equal(new[] { "Zoomed 25", "Zoomed 50", "Zoomed 100" }, receiver.Calls);

        // A value set by code reports too; one set without notifying does not.
        slider.Value = 10.6f;
        Assert.Equal(11f, slider.Value);
        slider.SetValueWithoutNotify(30);
        Assert.Equal(new[] { 25f, 50f, 100f, 11f }, seen);
    }

    [Fact]
    public void Slider_change_handler_may_take_no_argument_and_a_bad_value_is_refused()
    {
        var slider = Element(canvas.Object, "s", 0, 0, 100, 10).AddComponent<Slider>().BindChanged(receiver, "ValueChangeCheck");
        slider.Value = 0.5f;
        // NaN leaves the old value in place, logs a message and calls no handler, so the single
        // call comes from 0.5.
        slider.Value = float.NaN;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(new[] { "ValueChangeCheck" }, receiver.Calls);
        Assert.Contains(Logged, l => l.Contains("not a slider value"));
    }

    [Fact]
    public void Toggle_click_flips_it_and_calls_its_handler_with_the_state()
    {
        var toggle = Element(canvas.Object, "sound", 0, 0, 60, 30).AddComponent<Toggle>().BindChanged(receiver, "Sound");
        Frames(1);
        Click(5, 5);
        Assert.True(toggle.IsOn);
        Click(5, 5);
        // Two clicks have brought it back to off, so only the second assignment changes anything.
        toggle.IsOn = false; // no change: no call
        toggle.IsOn = true;  // set by code: called
        Assert.Equal(new[] { "Sound True", "Sound False", "Sound True" }, receiver.Calls);
    }

    [Fact]
    public void Missing_handler_is_logged_once_and_the_game_goes_on()
    {
        var button = MakeButton(canvas.Object, "button", 0, 0).Bind(receiver, "NoSuchHandler");
        int clicks = 0;
        button.Clicked += () => clicks++;
        Frames(1);
        // Both clicks still raise Clicked, but only one message about the missing handler is
        // logged, so repeated clicks do not flood the log.
        Click(10, 10);
        Click(10, 10);
        Assert.Equal(2, clicks);
        Assert.Single(Logged, l => l.Contains("NoSuchHandler"));
    }

    [Fact]
    public void Destroyed_button_under_a_held_press_is_dropped_quietly()
    {
        var button = MakeButton(canvas.Object, "button", 0, 0).Bind(receiver, "Pressed");
        Frames(1);
        MouseAt(10, 10);
        Press();
        // The button goes while the press on it is still held. The frame after Destroy lets the
        // removal take effect before Release, which then has no button to click.
        SceneObject.Destroy(button.Object);
        Frames(1);
        Release();
        Assert.Empty(receiver.Calls);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    /// <summary>Gameplay that asks, when the fire button goes down, whether a widget took the click.</summary>
    public class FireWatcher : Component
    {
        public bool PressTakenByWidget;

        protected override void OnFrame()
        {
            // Asked only in the frame the button goes down, so the answer must already be right
            // when OnFrame runs; the field keeps it until the next press.
            if (InputKit.GetButtonDown("Fire")) PressTakenByWidget = UiSystem.PointerOverWidget;
        }
    }
}
