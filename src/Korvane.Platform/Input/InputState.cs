using System.Numerics;

namespace Korvane.Platform.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Count,
}

public enum MouseButton { Left, Right, Middle, Count }

public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// What the input devices said in one frame. The host fills it when input is polled; the input kit
/// reads it; recordings store it frame by frame so a replay feeds the same values back.
/// Mouse position is in window pixels from the top left; stick y is up-positive.
/// </summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[(int)MouseButton.Count];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Wheel;
    public bool GamepadConnected;

    public bool IsDown(Key key) => key > Key.None && key < Key.Count && Keys[(int)key];
    public bool IsDown(MouseButton button) => button < MouseButton.Count && MouseButtons[(int)button];
    public bool IsDown(GamepadButton button) => GamepadConnected && button < GamepadButton.Count && GamepadButtons[(int)button];
    public float Axis(GamepadAxis axis) => GamepadConnected && axis < GamepadAxis.Count ? GamepadAxes[(int)axis] : 0f;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        GamepadConnected = false;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        Wheel = other.Wheel;
        GamepadConnected = other.GamepadConnected;
    }
}

/// <summary>The host's input devices.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state.</summary>
    void Poll(InputState into);
}

/// <summary>What the game wants of the pointer; the host applies it.</summary>
public static class Cursor
{
    /// <summary>Captured: hidden and held in the window, with relative motion (during play).</summary>
    public static bool Captured { get; set; }
}
