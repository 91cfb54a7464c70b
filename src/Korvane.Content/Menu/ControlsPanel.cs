/*
 * Builds the controls panel as a tree of interface objects and leaves it hidden for the caller to
 * show. An MM_Controls component on the panel does the work at run time: the buttons call its
 * methods by name, and each cell registers itself there with its label and button. Rows come from
 * the default bindings, one keyboard-and-mouse cell and one gamepad cell apiece. The waiting
 * prompt is a child of the panel, so hiding the panel hides it too.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The controls panel over the settings: every binding of the input table in a list that
/// scrolls, its keyboard-and-mouse and gamepad inputs as buttons that wait for a new input, the
/// prompt while waiting, and a reset to the defaults.
/// </summary>
public static class ControlsPanel
{
    /// <summary>
    /// A row is 40 high and the next starts 46 further on, leaving a gap of 6.
    /// </summary>
    private const float RowStep = 46f, RowHeight = 40f, ListWidth = 820f;
    private static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), TopLeft = new(0f, 0f);

    /// <summary>Builds the panel hidden inside <paramref name="settings"/>; returns it.</summary>
    public static SceneObject Build(MenuParts m, SceneObject settings)
    {
        var panel = UiStyle.Element("Controls", settings, l => l.Stretch());
        // The scrim takes the pointer, so clicks beside the frame do not fall through to the
        // settings underneath.
        UiStyle.Fill(panel, "Scrim", UiStyle.Scrim).CatchesPointer = true;
        var frame = UiStyle.Frame(panel, "Panel", l => l.Place(Centre, new Vector2(0, 6), new Vector2(900, 660)), UiStyle.Shield);
        frame.GetComponent<Image>()!.Colour = UiStyle.Panel.WithAlpha(1f);
        UiStyle.Label(frame, "Heading", "CONTROLS", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(TopLeft, new Vector2(40, 20), new Vector2(400, 56)), bold: true);
        Header(frame, "ACTION", 40);
        Header(frame, "KEYBOARD / MOUSE", 330);
        Header(frame, "GAMEPAD", 600);

        // Must exist before the rows are built, because every cell adds itself to this component's
        // list.
        var controls = panel.AddComponent<MM_Controls>();
        var list = UiStyle.Element("Bindings", frame, l => l.Place(Top, new Vector2(0, 112), new Vector2(ListWidth + 20, 440)));
        var bindings = InputMap.DefaultBindings();
        // The content height follows the number of bindings: ten would need 460, more than the 440
        // the view shows, and so would scroll.
        list.AddComponent<ScrollView>(v => v.ContentHeight = bindings.Length * RowStep);
        for (int i = 0; i < bindings.Length; i++) Row(list, i, bindings[i].Name, controls);

        var buttons = UiStyle.Element("Buttons", frame, l => l.Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(820, 56)));
        buttons.AddComponent<CentredRow>(r => r.spacing = 14f);
        UiStyle.Button(buttons, "Reset", "RESET TO DEFAULTS", Centre, Vector2.Zero, new Vector2(280, 52), ButtonTone.Secondary, controls, nameof(MM_Controls.ResetBindings));
        // Has no target or method name, unlike the other buttons; its click is handled by the
        // lambda below, which hides the panel.
        var back = UiStyle.Button(buttons, "Back", "BACK", Centre, Vector2.Zero, new Vector2(180, 52), ButtonTone.Primary, null, "");
        back.Clicked += () => panel.SetActive(false);

        // The prompt while a cell waits for an input; the back key closes it (and so stops the wait).
        var prompt = UiStyle.Element("Prompt", panel, l => l.Stretch());
        // A second scrim over the panel keeps the cells from being clicked while the prompt is up.
        UiStyle.Fill(prompt, "Scrim", UiStyle.Scrim).CatchesPointer = true;
        var box = UiStyle.Frame(prompt, "Box", l => l.Place(Centre, Vector2.Zero, new Vector2(560, 220)), UiStyle.Gold);
        box.GetComponent<Image>()!.Colour = UiStyle.Panel.WithAlpha(1f);
        controls.PromptText = UiStyle.Label(box, "Text", "", UiStyle.BodySize, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 30), new Vector2(520, 90)), bold: true);
        UiStyle.Button(box, "Cancel", "CANCEL", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(200, 52), ButtonTone.Secondary, controls, nameof(MM_Controls.Cancel));
        controls.Prompt = prompt;
        // The prompt goes to the front of the list and the panel to the end, so code walking it
        // from the start meets the prompt before the panel it covers.
        m.Animation.Dialogs.Insert(0, prompt);
        m.Animation.Dialogs.Add(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Text starts 10 to the right of the given column, so 330 puts it at 340.
    /// </summary>
    private static void Header(SceneObject frame, string text, float x) =>
        UiStyle.Label(frame, "Header " + text, text, UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleLeft, l => l.Place(TopLeft, new Vector2(x + 10, 80), new Vector2(260, 26)), bold: true);

    private static void Row(SceneObject list, int index, string name, MM_Controls controls)
    {
        var row = UiStyle.Element(name, list, l =>
        {
            l.AnchorMin = l.AnchorMax = l.Pivot = Vector2.Zero;
            // Rows are placed by index from the list's origin, so index 2 sits at 92.
            l.AnchoredPosition = new Vector2(0, index * RowStep);
            l.SizeDelta = new Vector2(ListWidth, RowHeight);
        });
        // The row's background ignores the pointer and leaves it to the buttons.
        row.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.6f); i.CatchesPointer = false; });
        UiStyle.Label(row, "Name", name, UiStyle.SmallSize + 1, UiStyle.Bone, TextAlign.MiddleLeft, l => l.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(280, 32)), bold: true);
        Cell(row, name, gamepad: false, 290, controls);
        Cell(row, name, gamepad: true, 560, controls);
    }

    private static void Cell(SceneObject row, string name, bool gamepad, float x, MM_Controls controls)
    {
        // Listen gets a single string, so the device is folded into it: a binding named Jump sends
        // "Jump" from the keyboard cell and "Jump|pad" from the gamepad one. The suffix must match
        // what Listen expects.
        var button = UiStyle.Button(row, gamepad ? "Pad" : "Keys", "", new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(250, 34), ButtonTone.Secondary,
            controls, nameof(MM_Controls.Listen), gamepad ? name + "|pad" : name);
        // Relies on the button having a child named "Text" that carries a Text component; without
        // it this throws while the panel is being built.
        var label = button.Object.FindChild("Text")!.GetComponent<Text>()!;
        label.FontSize = UiStyle.SmallSize;
        // The button was created with empty text, and this record gives MM_Controls the label to
        // write to.
        controls.cells.Add(new MM_Controls.Cell { Binding = name, Gamepad = gamepad, Label = label, Button = button });
    }
}
