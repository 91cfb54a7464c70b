/*
 * Builds the settings screen around a single MM_Setting component, which is added to the frame
 * first and then given its toggles, slider and story window as the helpers create them. Switch
 * makes an on/off row, Sensitivity a slider row whose figure SliderReadout keeps current, and
 * Story a dialog that lies over the screen. The controls window is built here too and opened by
 * its button. Finally the panel is handed to the menu animation, which moves between the menu and
 * this screen.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The settings screen: sound, music, low graphics quality and automatic fire switches, the look
/// sensitivity, the story and the controls panel where every binding can be changed.
/// </summary>
public static class SettingsPanel
{
    private static readonly Vector2 Top = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = new(0.5f, 0.5f);

    public static MainMenuPanel.Entry Entry => new("Settings", "SETTINGS", (m, parent, at) =>
        UiStyle.Button(parent, "Settings", "SETTINGS", Vector2.Zero, at, MainMenuPanel.ButtonSize, ButtonTone.Secondary, m.Animation, nameof(MM_Animation.MenuToSetting)));

    public static SlidePanel Build(MenuParts m)
    {
        var panel = m.Panel("Setting", SlideDirection.Right);
        var o = panel.Object;
        UiStyle.Fill(o, "Scrim", UiStyle.Night.WithAlpha(0.7f));
        var frame = UiStyle.Frame(o, "Panel", l => l.Place(Centre, new Vector2(0, 10), new Vector2(640, 570)), UiStyle.Ash);
        UiStyle.Label(frame, "Heading", "SETTINGS", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(Top, new Vector2(0, 24), new Vector2(560, 56)), bold: true);

        var settings = frame.AddComponent<MM_Setting>(s =>
        {
            s.OBSound = m.ManagerObject;
            // The lookup goes by name, so the music object must exist before Build runs; if it or
            // its SoundSource is missing, the field stays null and building goes on.
            s.bbmusic = SceneObject.Find("MenuMusic")?.GetComponent<SoundSource>();
        });
        // Rows start 62 apart, 52 for the row and 10 for the gap. The sensitivity row at 348 is 64
        // high and ends at 412, above the buttons at 436.
        settings.sound = Switch(frame, "Sound", "SOUND EFFECTS", 100);
        settings.music = Switch(frame, "Music", "MUSIC", 162);
        settings.quality = Switch(frame, "Quality", "LOW GRAPHICS QUALITY", 224);
        settings.auto_shoot = Switch(frame, "AutoShoot", "AUTOMATIC FIRE", 286);
        settings.sensitivity = Sensitivity(frame, 348);

        var buttons = UiStyle.Element("Buttons", frame, l => l.Place(Top, new Vector2(0, 436), new Vector2(580, 56)));
        buttons.AddComponent<CentredRow>(r => r.spacing = 14f);
        var controls = ControlsPanel.Build(m, o);
        // This button has no target object; its work is done by the Clicked handler, which shows
        // the window built on the line before.
        var open = UiStyle.Button(buttons, "Controls", "CONTROLS", Centre, Vector2.Zero, new Vector2(200, 52), ButtonTone.Secondary, null, "");
        open.Clicked += () => controls.SetActive(true);
        UiStyle.Button(buttons, "Story", "STORY", Centre, Vector2.Zero, new Vector2(160, 52), ButtonTone.Secondary, settings, nameof(MM_Setting.openStory));
        var back = UiStyle.Button(buttons, "Back", "BACK", Centre, Vector2.Zero, new Vector2(160, 52), ButtonTone.Primary, m.Animation, nameof(MM_Animation.SettingToMenu));
        // Runs on the same click as the SettingToMenu handler named in the button itself.
        back.Clicked += m.Manager.ShowInterStitial;
        UiStyle.Label(frame, "Keys", "Arrows move  ·  Enter switches  ·  Left / Right move the slider  ·  Esc goes back", 15, UiStyle.Ash,
            TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 520), new Vector2(600, 24)));

        settings.STORY = Story(m, o);
        m.Animation.Setting = panel;
        return panel;
    }

    /// <summary>A settings row: the whole row is the switch; "Background" covers its state with OFF while it is off.</summary>
    private static Toggle Switch(SceneObject frame, string name, string caption, float y)
    {
        var row = UiStyle.Element(name, frame, l => l.Place(Top, new Vector2(0, y), new Vector2(560, 52)));
        // Unlike the images inside the row, this one keeps its pointer setting, so a click on the
        // state box falls through to the row and its toggle.
        row.AddComponent<Image>(i => i.Colour = UiStyle.Night.WithAlpha(0.6f));
        // The built-in box is switched off because the ON and OFF plates show the state.
        var toggle = row.AddComponent<Toggle>(t => t.ShowBox = false);
        UiStyle.Label(row, "Caption", caption, UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft, l => l.Place(Left, new Vector2(20, 0), new Vector2(400, 36)), bold: true);
        // Stays in place in both states. The OFF plate has the same position and size, so showing
        // or hiding that plate alone changes what the player reads.
        var state = UiStyle.Element("State", row, l => l.Place(Right, new Vector2(-16, 0), new Vector2(86, 34)));
        state.AddComponent<Image>(i => { i.Colour = UiStyle.Toxic.WithAlpha(0.25f); i.CatchesPointer = false; });
        UiStyle.Label(state, "On", "ON", UiStyle.SmallSize, UiStyle.Toxic, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        // Drawn over the state while the switch is off.
        var off = UiStyle.Element("Background", row, l => l.Place(Right, new Vector2(-16, 0), new Vector2(86, 34)));
        off.AddComponent<Image>(i => { i.Colour = UiStyle.PanelEdge; i.CatchesPointer = false; });
        UiStyle.Label(off, "Off", "OFF", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        return toggle;
    }

    private static Slider Sensitivity(SceneObject frame, float y)
    {
        var row = UiStyle.Element("SensitivityRow", frame, l => l.Place(Top, new Vector2(0, y), new Vector2(560, 64)));
        row.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.6f); i.CatchesPointer = false; });
        UiStyle.Label(row, "Caption", "LOOK SENSITIVITY", UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft, l => l.Place(Left, new Vector2(20, 0), new Vector2(240, 36)), bold: true);
        var readout = UiStyle.Label(row, "Value", "1.0", UiStyle.BodySize, UiStyle.Gold, TextAlign.MiddleRight, l => l.Place(Right, new Vector2(-16, 0), new Vector2(60, 36)), bold: true);
        var slider = UiStyle.Element("Sensitivity", row, l => l.Place(Left, new Vector2(270, 0), new Vector2(200, 18)))
            .AddComponent<Slider>(s =>
            {
                // The limits come from MM_Setting, so the slider's range follows them when they
                // change.
                s.MinValue = MM_Setting.MinSensitivity;
                s.MaxValue = MM_Setting.MaxSensitivity;
                // Sets the starting value without a change notification, so building the row is
                // not taken for the player moving the slider.
                s.SetValueWithoutNotify(1f);
                s.BackgroundColour = UiStyle.PanelEdge;
                s.FillColour = UiStyle.Bone.WithAlpha(0.8f);
                s.HandleColour = UiStyle.Gold;
            });
        // The readout watches the slider itself, so code that sets the value need not update the
        // text.
        row.AddComponent<SliderReadout>(r => { r.slider = slider; r.text = readout; });
        return slider;
    }

    private static SceneObject Story(MenuParts m, SceneObject panel)
    {
        var story = UiStyle.Element("STORY", panel, l => l.Stretch());
        // Takes the pointer, so the settings behind the story cannot be clicked while it is open.
        UiStyle.Fill(story, "Scrim", UiStyle.Scrim).CatchesPointer = true;
        var frame = UiStyle.Frame(story, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(720, 420)), UiStyle.Blood);
        // Full opacity keeps the settings rows from showing through the text.
        frame.GetComponent<Image>()!.Colour = UiStyle.Panel.WithAlpha(1f);
        UiStyle.Label(frame, "Heading", "THE STORY", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 26), new Vector2(640, 56)), bold: true);
        UiStyle.Label(frame, "Body",
            "The outbreak began in a factory on the edge of town.\nThe railyard, the caves, the farms and the relay station fell one by one.\n" +
            "You are what is left of the response team. Clear each place,\nfree who you can, and keep the signal alive.",
            UiStyle.BodySize - 2, UiStyle.Ash, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 110), new Vector2(660, 180)));
        var close = UiStyle.Button(frame, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(220, 56), ButtonTone.Primary, null, "");
        // Closing only deactivates the window, so the same object can be shown again.
        close.Clicked += () => story.SetActive(false);
        // Added at the end of a list that runs topmost first, so dialogs listed earlier come
        // before the story.
        m.Animation.Dialogs.Add(story);
        story.SetActive(false);
        return story;
    }
}

/// <summary>Shows a slider's value beside it, however the value was set.</summary>
public class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;
    /// <summary>
    /// NaN equals no number, so the first frame with both references set writes the text, whatever
    /// the slider's value is.
    /// </summary>
    private float shown = float.NaN;

    /// <summary>
    /// Compares the value after each frame instead of listening for changes, which also catches
    /// values set without notification. It does nothing until both references are set, and builds a
    /// new string only when the value differs from the one last shown.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (!slider || !text || slider!.Value == shown) return;
        shown = slider.Value;
        // One decimal with a point in every locale: 1.46 shows as 1.5, not as 1,5.
        text!.Value = shown.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
