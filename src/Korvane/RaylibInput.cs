/*
 * Copies the window library's current device state into the caller's InputState on each Poll. Keys
 * and gamepad buttons are looked up through tables of enum pairs, while stick, trigger and wheel
 * readings pass through small helpers that replace non-finite values and fix sign and range. Mouse
 * movement goes through MouseJumpGuard, which remembers the window size and capture state between
 * calls. That guard counts calls rather than time, so Poll has to run once per frame for its pause
 * to last the intended number of frames.
 */
using Korvane.Platform.Input;
using Raylib_cs;
using PadAxis = Raylib_cs.GamepadAxis;
using PadButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Korvane.Host;

/// <summary>
/// Keyboard, mouse and the first gamepad of the window, read once per frame. Stick y is turned
/// up-positive and triggers run 0 (released) to 1 (fully pulled).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Our keys and the window library's, in <see cref="Key"/> order.</summary>
    internal static readonly (Key Key, KeyboardKey Native)[] KeyMap =
    {
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.D0, KeyboardKey.Zero), (Key.D1, KeyboardKey.One), (Key.D2, KeyboardKey.Two), (Key.D3, KeyboardKey.Three),
        (Key.D4, KeyboardKey.Four), (Key.D5, KeyboardKey.Five), (Key.D6, KeyboardKey.Six), (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight), (Key.D9, KeyboardKey.Nine),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
    };

    /// <summary>
    /// The window library names face buttons by position, so A is the lower one of the right-hand
    /// group. LeftTrigger1 and RightTrigger1 are the bumpers; the analogue triggers are read as
    /// axes in Poll instead.
    /// </summary>
    internal static readonly (Platform.Input.GamepadButton Button, PadButton Native)[] ButtonMap =
    {
        (Platform.Input.GamepadButton.A, PadButton.RightFaceDown),
        (Platform.Input.GamepadButton.B, PadButton.RightFaceRight),
        (Platform.Input.GamepadButton.X, PadButton.RightFaceLeft),
        (Platform.Input.GamepadButton.Y, PadButton.RightFaceUp),
        (Platform.Input.GamepadButton.LeftBumper, PadButton.LeftTrigger1),
        (Platform.Input.GamepadButton.RightBumper, PadButton.RightTrigger1),
        (Platform.Input.GamepadButton.Back, PadButton.MiddleLeft),
        (Platform.Input.GamepadButton.Start, PadButton.MiddleRight),
        (Platform.Input.GamepadButton.LeftStick, PadButton.LeftThumb),
        (Platform.Input.GamepadButton.RightStick, PadButton.RightThumb),
        (Platform.Input.GamepadButton.DpadUp, PadButton.LeftFaceUp),
        (Platform.Input.GamepadButton.DpadDown, PadButton.LeftFaceDown),
        (Platform.Input.GamepadButton.DpadLeft, PadButton.LeftFaceLeft),
        (Platform.Input.GamepadButton.DpadRight, PadButton.LeftFaceRight),
    };

    private const int Pad = 0;

    /// <summary>
    /// Kept for the life of this object because it compares each poll with the one before; a new
    /// guard per poll would treat every call as its first and drop nothing.
    /// </summary>
    private readonly MouseJumpGuard guard = new();

    /// <summary>
    /// Keyboard and mouse are written before the gamepad check, so they are updated even when the
    /// method returns early.
    /// </summary>
    public void Poll(InputState into)
    {
        // The enum value is the array index, so Keys must be long enough for the largest mapped
        // Key. A key missing from KeyMap keeps whatever value the state already held.
        foreach (var (key, native) in KeyMap) into.Keys[(int)key] = Raylib.IsKeyDown(native);

        into.MouseButtons[(int)Platform.Input.MouseButton.Left] = Raylib.IsMouseButtonDown(RlMouse.Left);
        into.MouseButtons[(int)Platform.Input.MouseButton.Right] = Raylib.IsMouseButtonDown(RlMouse.Right);
        into.MouseButtons[(int)Platform.Input.MouseButton.Middle] = Raylib.IsMouseButtonDown(RlMouse.Middle);
        into.MousePosition = Raylib.GetMousePosition();
        // The guard is called on every poll, captured or not, so that its stored size and capture
        // state stay current. Skipping calls would make it notice a change late.
        into.MouseDelta = guard.Filter(Raylib.GetMouseDelta(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.IsWindowResized(), Raylib.IsCursorHidden());
        into.Wheel = Finite(Raylib.GetMouseWheelMove());

        into.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        // Without the clearing, a button held or a stick tilted when the pad was unplugged would
        // stay so in a reused state.
        if (!into.GamepadConnected)
        {
            Array.Clear(into.GamepadButtons);
            Array.Clear(into.GamepadAxes);
            return;
        }
        foreach (var (button, native) in ButtonMap) into.GamepadButtons[(int)button] = Raylib.IsGamepadButtonDown(Pad, native);
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.LeftX] = Stick(PadAxis.LeftX, flip: false);
        // Only the y axes are flipped: a stick pushed fully down reads 1 and is stored as -1.
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.LeftY] = Stick(PadAxis.LeftY, flip: true);
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.RightX] = Stick(PadAxis.RightX, flip: false);
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.RightY] = Stick(PadAxis.RightY, flip: true);
        // Shifted and halved: a raw -1 gives 0, a raw 0 gives 0.5 and a raw 1 gives 1.
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.LeftTrigger] = Trigger(PadAxis.LeftTrigger);
        into.GamepadAxes[(int)Platform.Input.GamepadAxis.RightTrigger] = Trigger(PadAxis.RightTrigger);
    }

    /// <summary>The device reports y down-positive; ours is up-positive.</summary>
    private static float Stick(PadAxis axis, bool flip)
    {
        // Finite has to run inside the clamp, because Math.Clamp returns NaN unchanged.
        float v = Math.Clamp(Finite(Raylib.GetGamepadAxisMovement(Pad, axis)), -1f, 1f);
        return flip ? -v : v;
    }

    /// <summary>The device reports triggers from −1 (released) to 1.</summary>
    private static float Trigger(PadAxis axis) =>
        Math.Clamp((Finite(Raylib.GetGamepadAxisMovement(Pad, axis)) + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Infinity also becomes 0, not the nearest limit.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>
/// Drops the mouse movement of the frames around a window resize or a change of the pointer
/// capture: the window library moves the captured pointer to the new centre then, and that jump
/// is no movement of the player's hand (it would turn the view to a new heading).
/// </summary>
internal sealed class MouseJumpGuard
{
    /// <summary>Frames whose movement is dropped after a resize or a capture change.</summary>
    public const int QuietFrames = 2;

    /// <summary>
    /// A width of -1 marks that no call has been made yet; quiet is the number of coming calls
    /// whose movement is still to be dropped.
    /// </summary>
    private int width = -1, height = -1, quiet;
    private bool captured;

    /// <summary>
    /// Returns the movement unchanged, or zero while a pause is running. With QuietFrames at 2, a
    /// resize seen in call 10 zeroes calls 10 and 11, and call 12 passes again.
    /// </summary>
    public System.Numerics.Vector2 Filter(System.Numerics.Vector2 delta, int screenWidth, int screenHeight, bool resized, bool pointerCaptured)
    {
        bool changed = resized || screenWidth != width || screenHeight != height || pointerCaptured != captured;
        // Must be read before width is overwritten below. The first call always differs from the
        // initial values, and this keeps that from starting a pause.
        bool first = width < 0;
        width = screenWidth;
        height = screenHeight;
        captured = pointerCaptured;
        // Sets the count afresh instead of adding to it, so during a continuous resize the
        // movement stays dropped until one call after the last change.
        if (changed && !first) quiet = QuietFrames;
        if (quiet > 0)
        {
            quiet--;
            return System.Numerics.Vector2.Zero;
        }
        // One non-finite component discards the whole vector, not just that axis.
        return float.IsFinite(delta.X) && float.IsFinite(delta.Y) ? delta : System.Numerics.Vector2.Zero;
    }
}
