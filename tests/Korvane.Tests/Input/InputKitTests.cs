/*
 * Tests named game input, from raw device state through bindings to buttons and axes, including
 * saved rebinds. A test writes keys, buttons or axes into the shared InputState, runs one or more
 * engine frames and only then reads InputKit, because presses, releases and smoothing are worked
 * out per frame. The constructor attaches a map to the engine, the state and an in-memory store;
 * attaching again with the same store plays the part of a restart. Both the log and the store's
 * text are checked, since refused input must be reported without breaking the bindings.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Input;

public class InputKitTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no held key or saved binding carries over
    /// from another one.
    /// </summary>
    private readonly InputState state = new();
    private readonly MemoryStore store = new();
    /// <summary>
    /// Not readonly, because restart tests attach again and must then look at the new map.
    /// </summary>
    private InputMap map;

    public InputKitTests() => map = InputKit.Attach(Engine, state, store);

    /// <summary>
    /// A key stays down over later frames until it is set to false, as on a real keyboard.
    /// </summary>
    private void Hold(Key key, bool down = true) => state.Keys[(int)key] = down;

    /// <summary>The literal names the player's input component asks for, and the extra ones the game uses.</summary>
    public static readonly string[] Names =
    {
        "Left", "Right", "Forward", "Back", "Joystick Move X", "Joystick Move Y", "Joystick Look X", "Joystick Look Y",
        "Mouse X", "Mouse Y", "Xbox R Trigger", "Fire", "Xbox L Trigger", "Zoom", "Xbox Dpad X", "Xbox Dpad Y",
        "Mouse Scroll Wheel", "Reload", "Fire Mode", "Jump", "Crouch", "Prone", "Lean Left", "Lean Right",
        "Toggle Camera", "Throw Grenade", "Melee Attack", "Toggle Flashlight", "Holster Weapon", "Drop Weapon",
        "Bullet Time", "Toggle Deadzone Aiming", "Help", "Main Menu", "Pause", "Select Next Weapon",
        "Select Previous Weapon", "Select Next Grenade", "Select Weapon 1", "Select Weapon 2", "Select Weapon 3",
        "Select Weapon 4", "Select Weapon 5", "Select Weapon 6", "Select Weapon 7", "Select Weapon 8",
        "Select Weapon 9", "Select Weapon 0", "Use", "Sprint", "Toggle Deadzone Zooming", "Toggle Sway Leading",
    };

    [Fact]
    public void Every_name_the_game_asks_for_is_known()
    {
        Frames(1);
        foreach (var name in Names)
        {
            InputKit.GetButton(name);
            InputKit.GetAxis(name);
        }
        // An unknown name would be logged, so an empty log shows that each lookup found a binding.
        // Equal counts then show that the map holds no binding missing from this list.
        Assert.Empty(Logged);
        Assert.Equal(Names.Length, map.Bindings.Count);
    }

    public static TheoryData<string, InputSource> Presses => new()
    {
        { "Reload", InputSource.Of(Key.R) },
        { "Fire", InputSource.Of(MouseButton.Left) },
        { "Jump", InputSource.Of(GamepadButton.A) },
        { "Select Weapon 0", InputSource.Of(Key.D0) },
        { "Use", InputSource.Of(Key.F) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Press_is_seen_in_exactly_one_frame_and_the_release_in_one(string name, InputSource source)
    {
        // A disconnected pad reads as nothing, so without this the Jump case would see no press.
        state.GamepadConnected = true;
        var down = new List<bool>();
        var held = new List<bool>();
        var up = new List<bool>();
        for (int frame = 0; frame < 6; frame++)
        {
            // Held in frames 1 to 3, so the press edge belongs to frame 1 and the release edge to
            // frame 4, the first frame without it.
            Set(source, frame is >= 1 and <= 3);
            Engine.Frame(Dt);
            down.Add(InputKit.GetButtonDown(name));
            held.Add(InputKit.GetButton(name));
            up.Add(InputKit.GetButtonUp(name));
        }
        Assert.Equal(new[] { false, true, false, false, false, false }, down);
        Assert.Equal(new[] { false, true, true, true, false, false }, held);
        Assert.Equal(new[] { false, false, false, false, true, false }, up);
    }

    [Fact]
    public void Smoothed_axis_ramps_and_snaps_through_zero_while_the_raw_one_jumps()
    {
        Hold(Key.W);
        Engine.Frame(0.1f);
        Assert.Equal(0.9f, InputKit.GetAxisRaw("Joystick Move Y"), 4);
        // The keyboard stick moves at 3 units a second: 0.1 s gives 0.3, and three such frames
        // reach the 0.9 the raw axis shows at once.
        Assert.Equal(0.3f, InputKit.GetAxis("Joystick Move Y"), 4);
        Engine.Frame(0.1f);
        Engine.Frame(0.1f);
        Assert.Equal(0.9f, InputKit.GetAxis("Joystick Move Y"), 4);

        // Reversing drops to zero first, then ramps the other way.
        Hold(Key.W, false);
        Hold(Key.S);
        Engine.Frame(0.1f);
        // From 0.9 a plain ramp would only have come down to 0.6. Snapping to zero first gives
        // -0.3 within the same frame.
        Assert.Equal(-0.3f, InputKit.GetAxis("Joystick Move Y"), 4);
        Assert.Equal(-0.9f, InputKit.GetAxisRaw("Joystick Move Y"), 4);

        // Let go: it falls back to rest at the gravity rate.
        Hold(Key.S, false);
        Engine.Frame(0.05f);
        // At 3 units a second, 0.05 s brings -0.3 back to -0.15. The next 0.1 s would overshoot by
        // 0.15, so the value has to stop at exactly zero.
        Assert.Equal(-0.15f, InputKit.GetAxis("Joystick Move Y"), 4);
        Assert.Equal(0f, InputKit.GetAxisRaw("Joystick Move Y"));
        Engine.Frame(0.1f);
        Assert.Equal(0f, InputKit.GetAxis("Joystick Move Y"));
    }

    public static TheoryData<Key[], float, float, bool> Sticks => new()
    {
        // keys held, stick x, stick y, whether the player's input reads it as sprinting
        { new[] { Key.W }, 0f, 0.9f, false },
        { new[] { Key.W, Key.D }, 0.6364f, 0.6364f, false },
        { new[] { Key.W, Key.LeftShift }, 0f, 1f, true },
        { new[] { Key.S, Key.A, Key.LeftShift }, -0.7071f, -0.7071f, true },
        { new[] { Key.A, Key.D, Key.LeftShift }, 0f, 0f, false },
        { new[] { Key.LeftShift }, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void Shift_pushes_the_keyboard_move_stick_to_its_rim(Key[] keys, float x, float y, bool sprints)
    {
        foreach (var k in keys) Hold(k);
        Frames(60); // long enough for the smoothing to settle
        var stick = new Vector2(InputKit.GetAxis("Joystick Move X"), InputKit.GetAxis("Joystick Move Y"));
        // Two keys at right angles share the length, 0.9 / sqrt(2) = 0.6364 on each axis, or
        // 0.7071 with shift. Opposite keys cancel out, and shift without a direction moves
        // nothing.
        Assert.Equal(x, stick.X, 3);
        Assert.Equal(y, stick.Y, 3);
        Assert.Equal(x, InputKit.GetAxisRaw("Joystick Move X"), 3);

        // The player's input cuts a 0.15 dead zone, rescales to 5 at the rim and sprints from 4.8.
        float length = stick.Length();
        // Plain walking has length 0.9 and gives 0.75 / 0.85 * 5 = 4.41, under the sprint limit.
        // With shift the length is 1, which gives 5.
        float rescaled = length < 0.15f ? 0f : (length - 0.15f) / 0.85f * 5f;
        Assert.Equal(sprints, rescaled >= 4.8f);
    }

    [Fact]
    public void Mouse_wheel_and_gamepad_axes_read_as_they_are()
    {
        state.MouseDelta = new Vector2(10, -4); // right and up
        state.Wheel = 2;
        state.GamepadConnected = true;
        state.GamepadAxes[(int)GamepadAxis.RightTrigger] = 0.8f;
        state.GamepadAxes[(int)GamepadAxis.LeftX] = -0.5f;
        state.GamepadButtons[(int)GamepadButton.DpadDown] = true;
        Frames(1);
        // Ten pixels of mouse movement read as 0.5, a factor of 0.05. The vertical axis is
        // flipped, so -4 pixels (upwards) read as +0.2, and each wheel step counts 0.1.
        Assert.Equal(0.5f, InputKit.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(0.2f, InputKit.GetAxisRaw("Mouse Y"), 4);
        Assert.Equal(0.2f, InputKit.GetAxis("Mouse Scroll Wheel"), 4);
        Assert.Equal(0.8f, InputKit.GetAxisRaw("Xbox R Trigger"), 4);
        // An analogue trigger can be asked for as a button too; pulled to 0.8 it counts as held.
        Assert.True(InputKit.GetButton("Xbox R Trigger"));
        Assert.Equal(-0.5f, InputKit.GetAxis("Joystick Move X"), 4); // the stick is not smoothed
        Assert.Equal(-1f, InputKit.GetAxis("Xbox Dpad Y"));

        state.GamepadConnected = false; // an unplugged pad reads as nothing
        Frames(1);
        Assert.Equal(0f, InputKit.GetAxisRaw("Xbox R Trigger"));
        Assert.Equal(0f, InputKit.GetAxis("Xbox Dpad Y"));
    }

    [Fact]
    public void Back_key_reports_its_press_and_release_frames()
    {
        var seen = new List<(bool, bool)>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Held in frames 1 and 2, so the press is reported in frame 1 alone and the release in
            // frame 3.
            Hold(Key.Escape, frame is 1 or 2);
            Engine.Frame(Dt);
            seen.Add((InputKit.BackPressed, InputKit.BackReleased));
        }
        Assert.Equal(new[] { (false, false), (true, false), (false, false), (false, true) }, seen);
    }

    [Fact]
    public void Unknown_name_reads_as_nothing_and_is_logged_once()
    {
        Hold(Key.Space);
        Frames(3);
        for (int i = 0; i < 5; i++)
        {
            Assert.False(InputKit.GetButton("Sprint Button"));
            Assert.False(InputKit.GetButtonDown("Sprint Button"));
            Assert.Equal(0f, InputKit.GetAxis("Sprint Button"));
        }
        InputKit.GetAxisRaw("Horizontal");
        InputKit.GetButton(null!);
        // One entry for each distinct bad name, however often it was asked for: "Sprint Button",
        // "Horizontal" and the null name. A null name must not throw.
        Assert.Equal(3, Logged.Count);
        Assert.Single(Logged, l => l.Contains("\"Sprint Button\""));
    }

    [Fact]
    public void Rebinding_replaces_the_same_side_and_survives_a_restart()
    {
        Assert.True(InputKit.Rebind("Jump", InputSource.Of(Key.J)));
        // Only the changed binding is written. The new key takes the place of the old keyboard
        // source, while the pad button on the other side stays.
        Assert.Equal("Jump=key:J,pad:A", store.Text);

        // A later run reads the saved table.
        map = InputKit.Attach(Engine, state, store);
        state.GamepadConnected = true;
        Hold(Key.Space);
        Frames(1);
        Assert.False(InputKit.GetButton("Jump"));
        Hold(Key.Space, false);
        Hold(Key.J);
        Frames(1);
        Assert.True(InputKit.GetButtonDown("Jump"));
        // The key is released for one frame so that the pad press after it counts as a new press
        // and not as a continued hold.
        Hold(Key.J, false);
        Frames(1);
        state.GamepadButtons[(int)GamepadButton.A] = true;
        Frames(1);
        Assert.True(InputKit.GetButtonDown("Jump"));

        // Setting no sources at all is allowed and leaves the action known but unbound.
        Assert.True(map.SetSources("Prone"));
        Assert.Empty(map.Find("Prone")!.Sources);
        InputKit.ResetToDefaults();
        Assert.Equal("", store.Text);
        Assert.Equal(InputSource.Of(Key.Space), map.Find("Jump")!.Sources[0]);
    }

    [Fact]
    public void Bad_rebinds_and_unreadable_saved_entries_are_refused_and_logged()
    {
        Assert.False(InputKit.Rebind("Jumpp", InputSource.Of(Key.J)));
        Assert.False(InputKit.Rebind("Jump", new InputSource(InputDevice.Key, 9999)));
        // Still null, so neither refused rebind caused a save.
        Assert.Null(store.Text);

        // Two entries are good, Jump and Reload. The other three name an unknown key, an unknown
        // action or have no equals sign, and must not stop the good ones from loading.
        store.Text = "Jump=key:J;Fire=key:Nope;Teleport=key:T;Reload=-pad:X,mouse:Middle;garbage";
        map = InputKit.Attach(Engine, state, store);
        Assert.Equal(new[] { InputSource.Of(Key.J) }, map.Find("Jump")!.Sources);
        Assert.Equal(new[] { InputSource.Of(MouseButton.Left) }, map.Find("Fire")!.Sources); // kept its default
        Assert.Equal(new[] { InputSource.Of(GamepadButton.X, negative: true), InputSource.Of(MouseButton.Middle) }, map.Find("Reload")!.Sources);
        // Two warnings come from the refused rebinds above and three from the bad saved entries.
        Assert.Equal(5, Logged.Count(l => l.StartsWith("Warning")));
    }

    [Fact]
    public void Failing_store_loses_nothing_but_is_logged()
    {
        var broken = new BrokenStore();
        map = InputKit.Attach(Engine, state, broken);
        Assert.True(map.Rebind("Reload", InputSource.Of(Key.K)));
        Assert.Equal(InputSource.Of(Key.K), map.Find("Reload")!.Sources[0]);
        // One error comes from the load inside Attach and one from the save inside Rebind. The new
        // binding still holds in memory, and so Rebind returns true.
        Assert.Equal(2, Logged.Count(l => l.StartsWith("Error")));
    }

    [Fact]
    public void A_settings_screen_can_wait_for_the_next_press()
    {
        Frames(1);
        Assert.False(map.TryGetPressedSource(out _));
        Hold(Key.Escape); // the back key cancels, it is not offered
        Hold(Key.K);
        Frames(1);
        Assert.True(map.TryGetPressedSource(out var picked));
        Assert.Equal(InputSource.Of(Key.K), picked);
        Frames(1); // still held: not a new press
        // Only a source that went down in the latest frame is offered, so a settings screen does
        // not pick up the same key twice.
        Assert.False(map.TryGetPressedSource(out _));
    }

    [Theory]
    [InlineData("key:W")]
    [InlineData("-pad:DpadLeft")]
    [InlineData("padaxis:RightTrigger")]
    [InlineData("mouseaxis:Wheel")]
    [InlineData("keystick:Y")]
    [InlineData("mouse:Right")]
    public void Source_text_reads_back_as_written(string text)
    {
        // Covers each kind of prefix and the leading minus for a negative direction. The saved
        // table uses this text, so both directions must agree.
        Assert.True(InputSource.TryParse(text, out var source));
        Assert.Equal(text, source.Value.ToString());
    }

    [Theory]
    [InlineData("key:42")]
    [InlineData("key:A,B")]
    [InlineData("key:None")]
    [InlineData("key:Count")]
    [InlineData("stick:X")]
    [InlineData("key")]
    [InlineData("")]
    public void Source_text_that_is_not_an_input_is_refused(string text) =>
        Assert.False(InputSource.TryParse(text, out _));

    /// <summary>
    /// Presses or releases the raw input behind a source. Only digital devices are handled; an axis
    /// source would leave the state untouched.
    /// </summary>
    private void Set(InputSource source, bool down)
    {
        switch (source.Device)
        {
            case InputDevice.Key: state.Keys[source.Code] = down; break;
            case InputDevice.MouseButton: state.MouseButtons[source.Code] = down; break;
            case InputDevice.GamepadButton: state.GamepadButtons[source.Code] = down; break;
        }
    }

    /// <summary>
    /// Stands for the settings file: Text is null until something is saved, and tests fill it
    /// directly to imitate an earlier run.
    /// </summary>
    private sealed class MemoryStore : IBindingStore
    {
        public string? Text;
        public string? Load() => Text;
        public void Save(string text) => Text = text;
    }

    /// <summary>
    /// Throws on both paths, so a test can show that loading and saving each survive a disk
    /// failure.
    /// </summary>
    private sealed class BrokenStore : IBindingStore
    {
        public string? Load() => throw new IOException("disk gone");
        public void Save(string text) => throw new IOException("disk gone");
    }
}
