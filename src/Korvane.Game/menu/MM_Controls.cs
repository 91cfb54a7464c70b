using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The settings' controls panel: every binding of the input table with its keyboard-and-mouse
/// and its gamepad inputs. Choosing a cell waits for the next key, mouse button or gamepad
/// button of that side and binds it (stored at once with the bindings); closing the prompt (its
/// button, or Escape through the menu's back key) stops waiting. Sticks, triggers, the mouse's motion and paired directions are shown
/// but not rebound here: only plain buttons are. Reset puts every binding back to the defaults.
/// </summary>
public class MM_Controls : Component
{
    /// <summary>One cell of the table: the binding, the side it shows, and its text.</summary>
    public sealed class Cell
    {
        public string Binding = "";
        public bool Gamepad;
        public Text? Label;
        public Button? Button;
    }

    public List<Cell> cells = new();
    /// <summary>"Press a key for …", shown while waiting.</summary>
    public SceneObject? Prompt;
    public Text? PromptText;

    private Cell? waiting;

    /// <summary>The binding and side now waiting for an input, if any.</summary>
    public string? Waiting => waiting is null ? null : waiting.Binding + (waiting.Gamepad ? " (gamepad)" : "");

    protected override void OnStart()
    {
        if (Prompt) Prompt!.SetActive(false);
        Refresh();
    }

    /// <summary>A cell was chosen: its argument is the binding name, with "|pad" for the gamepad side.</summary>
    public void Listen(string cell)
    {
        bool pad = cell.EndsWith("|pad", StringComparison.Ordinal);
        string name = pad ? cell[..^4] : cell;
        var target = cells.Find(c => c.Binding == name && c.Gamepad == pad);
        if (target is null || !CanRebind(name, pad)) return;
        waiting = target;
        if (PromptText) PromptText!.Value = $"Press a {(pad ? "gamepad button" : "key or mouse button")} for \"{name}\"\nEscape cancels";
        if (Prompt) Prompt!.SetActive(true);
    }

    public void Cancel()
    {
        waiting = null;
        if (Prompt) Prompt!.SetActive(false);
    }

    public void ResetBindings()
    {
        Cancel();
        InputKit.ResetToDefaults();
        Refresh();
        Toasts.Show("Controls reset to the defaults.");
    }

    protected override void OnFrame()
    {
        if (waiting is null) return;
        if (Prompt && !Prompt!.ActiveInHierarchy)
        {
            // The back key closed the prompt.
            Cancel();
            return;
        }
        var map = InputKit.Current;
        if (!map.TryGetPressedSource(out var source)) return;
        if (source.IsKeyboardOrMouse == waiting.Gamepad)
        {
            Toasts.Show(waiting.Gamepad ? "Press a gamepad button." : "Press a key or a mouse button.");
            return;
        }
        var name = waiting.Binding;
        if (map.Rebind(name, source)) Log.Info($"\"{name}\" is now bound to {source}.");
        Cancel();
        Refresh();
    }

    /// <summary>Shows every cell's current inputs.</summary>
    public void Refresh()
    {
        var map = InputKit.Current;
        foreach (var cell in cells)
        {
            var binding = map.Find(cell.Binding);
            if (cell.Label) cell.Label!.Value = binding is null ? "" : Describe(binding, cell.Gamepad);
            if (cell.Button) cell.Button!.Interactable = CanRebind(cell.Binding, cell.Gamepad);
        }
    }

    /// <summary>Whether a side of a binding is plain buttons (or nothing), so one button can take its place.</summary>
    public static bool CanRebind(string name, bool gamepad)
    {
        var binding = InputKit.Current.Find(name);
        if (binding is null) return false;
        foreach (var s in binding.Sources)
            if (s.IsKeyboardOrMouse != gamepad && (!s.IsButton || s.Negative)) return false;
        return true;
    }

    /// <summary>A side's inputs as the player reads them ("Space", "Left mouse", "Pad A"), or "—".</summary>
    public static string Describe(InputBinding binding, bool gamepad)
    {
        var names = binding.Sources.Where(s => s.IsKeyboardOrMouse != gamepad).Select(SourceName).ToList();
        return names.Count == 0 ? "—" : string.Join(" / ", names);
    }

    public static string SourceName(InputSource s) => s.Device switch
    {
        InputDevice.Key => (s.Negative ? "−" : "") + KeyName((Key)s.Code),
        InputDevice.MouseButton => (MouseButton)s.Code + " mouse",
        InputDevice.GamepadButton => (s.Negative ? "−" : "") + "Pad " + PadName((GamepadButton)s.Code),
        InputDevice.GamepadAxis => "Pad " + (GamepadAxis)s.Code + (s.Negative ? " (inverted)" : ""),
        InputDevice.MouseAxis => "Mouse " + (MouseAxis)s.Code,
        InputDevice.KeyStick => "WASD",
        _ => "?",
    };

    private static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    private static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "Up",
        GamepadButton.DpadDown => "Down",
        GamepadButton.DpadLeft => "Left",
        GamepadButton.DpadRight => "Right",
        _ => b.ToString(),
    };
}
