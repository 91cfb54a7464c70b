using System.Text;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The control help in play: "Press F1 for controls" at first (the key read from the bindings),
/// fading once the player starts moving; the help key then shows or hides the list of controls,
/// built from the live key bindings each time it opens, so a rebound key reads right.
/// </summary>
public class HelpText : Component
{
    /// <summary>Each line: the bindings whose keys it names, then what they do.</summary>
    public static readonly (string[] Bindings, string Action)[] Lines =
    {
        (["Fire"], "fire weapon"),
        (["Zoom"], "raise sights or block"),
        (["Toggle Camera"], "third-person camera (hold: orbit)"),
        (["Forward"], "forward"),
        (["Back"], "backward"),
        (["Left"], "strafe left"),
        (["Right"], "strafe right"),
        (["Sprint"], "sprint"),
        (["Crouch"], "crouch"),
        (["Prone"], "prone"),
        (["Lean Left"], "lean left"),
        (["Lean Right"], "lean right"),
        (["Jump"], "jump"),
        (["Use"], "use, carry, order a follower (hold)"),
        (["Reload"], "reload"),
        (["Fire Mode"], "fire mode"),
        (["Select Weapon 1", "Select Weapon 2", "Select Weapon 3"], "primary, secondary, backup weapon"),
        (["Select Weapon 4"], "empty hands"),
        (["Holster Weapon"], "holster weapon"),
        (["Drop Weapon"], "drop weapon"),
        (["Throw Grenade"], "throw grenade"),
        (["Select Next Grenade"], "select grenade"),
        (["Melee Attack"], "melee attack"),
        (["Toggle Flashlight"], "flashlight"),
        (["Bullet Time"], "enter bullet time"),
        (["Toggle Deadzone Aiming"], "toggle free aim"),
        (["Toggle Deadzone Zooming"], "free aim through the sights"),
        (["Toggle Sway Leading"], "weapon leads the look"),
        (["Pause"], "pause"),
    };

    public Colour textColor = new(1f, 1f, 1f, 0.9f);
    public float horizontalOffset = 0.0425f, verticalOffset = 0.075f;
    public float fontScale = 0.029f;
    public bool helpTextState = true, helpTextEnabled;
    public float startTime;
    public bool initialHide = true, moveState = true, F1pressed, fadeState;
    public float moveTime;
    public float fadeTime = 5f;
    public SceneObject? playerObj;

    private zenkRigidBodyWalker? walker;
    private InputControl? input;
    private string text = "";
    private float alpha = 1f;

    protected override void OnStart()
    {
        playerObj ??= Object;
        walker = playerObj!.GetComponent<zenkRigidBodyWalker>();
        input = playerObj.GetComponent<InputControl>();
        text = $"Press {KeysOf("Help")} for controls";
        startTime = Clock.Time;
    }

    /// <summary>The text on screen now (the prompt or the list).</summary>
    public string Shown => text;
    public bool Visible => alpha > 0f && (initialHide || helpTextEnabled);

    protected override void OnFrame()
    {
        float now = Clock.Time;
        bool help = input && input!.helpPress;
        if (moveState && walker && (MathF.Abs(walker!.inputX) > 0.75f || MathF.Abs(walker.inputY) > 0.75f))
        {
            moveState = false;
            moveTime = MathF.Max(now, startTime + fadeTime);
        }
        if (help && (moveState || now < moveTime))
        {
            moveState = false;
            F1pressed = true;
            moveTime = now;
        }
        if (fadeState || F1pressed)
        {
            if (initialHide)
            {
                initialHide = false;
                // F1 on the prompt shows the list at once; after the prompt has faded it waits for F1.
                helpTextEnabled = help;
                alpha = 1f;
                SetList(ControlList(InputKit.Current));
                return;
            }
            if (help && helpTextState)
            {
                helpTextState = false;
                helpTextEnabled = !helpTextEnabled;
                if (helpTextEnabled) SetList(ControlList(InputKit.Current));
            }
            else if (!help) helpTextState = true;
        }
        else if (!moveState && now > startTime + fadeTime)
        {
            if (now < moveTime + 1f) alpha = MathF.Max(0f, alpha - Clock.Delta);
            else fadeState = true;
        }
    }

    protected override void OnInterface()
    {
        if (!Visible || !Cursor.Captured) return;
        float w = Screen.Width, h = Screen.Height, size = MathF.Round(fontScale * h);
        var colour = textColor.WithAlpha(textColor.A * alpha);
        float x = horizontalOffset * w, y = verticalOffset * h + h * 0.12f;
        if (initialHide)
        {
            Overlay.DrawText(new RectF(x, y, w * 0.5f, size * 2f), text, size, colour);
            return;
        }
        // The list in two columns on a dark backing, so it reads over any scene and fits the screen.
        float column = w * 0.36f, rows = MathF.Ceiling(lineCount / 2f) + 1f;
        Overlay.DrawRect(new RectF(x - size * 0.6f, y - size * 0.5f, column * 2f + size, rows * size * 1.2f), new Colour(0f, 0f, 0f, 0.55f * alpha));
        Overlay.DrawText(new RectF(x, y, column, h), firstColumn, size, colour);
        Overlay.DrawText(new RectF(x + column, y, column, h), secondColumn, size, colour);
    }

    private string firstColumn = "", secondColumn = "";
    private int lineCount;

    private void SetList(string list)
    {
        text = list;
        var lines = list.TrimEnd('\n').Split('\n');
        lineCount = lines.Length;
        int half = (lines.Length + 1) / 2;
        firstColumn = string.Join('\n', lines, 0, half);
        secondColumn = string.Join('\n', lines, half, lines.Length - half);
    }

    /// <summary>The control list from the bindings: one line per action that has a keyboard or mouse input.</summary>
    public static string ControlList(InputMap map)
    {
        var list = new StringBuilder();
        foreach (var (bindings, action) in Lines)
        {
            var keys = new List<string>();
            foreach (var name in bindings)
            {
                string k = KeysOf(name, map);
                if (k.Length > 0) keys.Add(k);
            }
            if (keys.Count == 0) continue;
            list.Append(string.Join(" / ", keys)).Append(" : ").Append(action).Append('\n');
        }
        list.Append("Esc : pause screen, back\n");
        return list.ToString();
    }

    private static string KeysOf(string binding) => KeysOf(binding, InputKit.Current);

    /// <summary>The keyboard and mouse inputs of a binding, by name ("Left Shift", "Mouse 2").</summary>
    public static string KeysOf(string binding, InputMap map)
    {
        var found = map.Find(binding);
        if (found is null) return "";
        var names = new List<string>();
        foreach (var s in found.Sources)
        {
            string? name = s.Device switch
            {
                InputDevice.Key => KeyName((Key)s.Code),
                InputDevice.MouseButton => $"Mouse {s.Code + 1}",
                _ => null,
            };
            if (name is not null) names.Add(name);
        }
        return string.Join(" or ", names);
    }

    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
