using System.Diagnostics.CodeAnalysis;

namespace Korvane.Platform.Input;

/// <summary>The kind of device input a binding reads.</summary>
public enum InputDevice
{
    Key,
    MouseButton,
    GamepadButton,
    GamepadAxis,
    MouseAxis,
    /// <summary>The keyboard's move stick, made from the direction buttons and the sprint key (see <see cref="InputMap"/>).</summary>
    KeyStick,
}

public enum MouseAxis { X, Y, Wheel }

/// <summary>
/// One device input of a binding: a key, a mouse or gamepad button, a gamepad axis, mouse motion
/// or wheel, or an axis of the keyboard's move stick. <see cref="Negative"/> makes a button count
/// as −1 on an axis, or turns an axis round.
/// Written as text like "key:W", "-pad:DpadLeft", "padaxis:LeftX", "mouseaxis:Wheel", "keystick:X".
/// </summary>
public readonly record struct InputSource(InputDevice Device, int Code, bool Negative = false)
{
    public static InputSource Of(Key key, bool negative = false) => new(InputDevice.Key, (int)key, negative);
    public static InputSource Of(MouseButton button) => new(InputDevice.MouseButton, (int)button);
    public static InputSource Of(GamepadButton button, bool negative = false) => new(InputDevice.GamepadButton, (int)button, negative);
    public static InputSource Of(GamepadAxis axis, bool invert = false) => new(InputDevice.GamepadAxis, (int)axis, invert);
    public static InputSource Of(MouseAxis axis, bool invert = false) => new(InputDevice.MouseAxis, (int)axis, invert);
    public static InputSource KeyStickX => new(InputDevice.KeyStick, 0);
    public static InputSource KeyStickY => new(InputDevice.KeyStick, 1);

    /// <summary>Pressed or not, as opposed to a value that varies.</summary>
    public bool IsButton => Device is InputDevice.Key or InputDevice.MouseButton or InputDevice.GamepadButton;

    /// <summary>Keyboard and mouse, as opposed to the gamepad (a rebind replaces only inputs of the same side).</summary>
    public bool IsKeyboardOrMouse => Device is InputDevice.Key or InputDevice.MouseButton or InputDevice.MouseAxis or InputDevice.KeyStick;

    public bool IsValid => Device switch
    {
        InputDevice.Key => Code > (int)Key.None && Code < (int)Key.Count,
        InputDevice.MouseButton => Code >= 0 && Code < (int)MouseButton.Count,
        InputDevice.GamepadButton => Code >= 0 && Code < (int)GamepadButton.Count,
        InputDevice.GamepadAxis => Code >= 0 && Code < (int)GamepadAxis.Count,
        InputDevice.MouseAxis => Code >= 0 && Code <= (int)MouseAxis.Wheel,
        InputDevice.KeyStick => Code is 0 or 1,
        _ => false,
    };

    public override string ToString()
    {
        string sign = Negative ? "-" : "";
        return Device switch
        {
            InputDevice.Key => $"{sign}key:{(Key)Code}",
            InputDevice.MouseButton => $"{sign}mouse:{(MouseButton)Code}",
            InputDevice.GamepadButton => $"{sign}pad:{(GamepadButton)Code}",
            InputDevice.GamepadAxis => $"{sign}padaxis:{(GamepadAxis)Code}",
            InputDevice.MouseAxis => $"{sign}mouseaxis:{(MouseAxis)Code}",
            InputDevice.KeyStick => $"{sign}keystick:{(Code == 0 ? "X" : "Y")}",
            _ => "?",
        };
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out InputSource? source)
    {
        source = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        bool negative = s.StartsWith('-');
        if (negative) s = s[1..];
        int colon = s.IndexOf(':');
        if (colon <= 0) return false;
        var kind = s[..colon];
        var name = s[(colon + 1)..];
        InputSource? parsed = kind switch
        {
            "key" when TryName<Key>(name, out var k) => Of(k, negative),
            "mouse" when TryName<MouseButton>(name, out var m) => Of(m) with { Negative = negative },
            "pad" when TryName<GamepadButton>(name, out var b) => Of(b, negative),
            "padaxis" when TryName<GamepadAxis>(name, out var a) => Of(a, negative),
            "mouseaxis" when TryName<MouseAxis>(name, out var ma) => Of(ma, negative),
            "keystick" when name is "X" or "Y" => new InputSource(InputDevice.KeyStick, name == "X" ? 0 : 1, negative),
            _ => null,
        };
        if (parsed is not { IsValid: true }) return false;
        source = parsed;
        return true;
    }

    // Names only: Enum.TryParse would also take numbers and comma lists.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (name.Length == 0 || !char.IsLetter(name[0]) || !name.All(char.IsLetterOrDigit)) return false;
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}
