/*
 * Builds the quest screen and connects it to the manager, the menu animation and the Quest
 * component that runs the list. Build makes the frame and its figures first, then the Quest with
 * its target and medal arrays from QuestTable, then one row per quest through Row. The rows start
 * without task text, progress or reward; they only provide named children to be filled in. Entry
 * supplies the main menu button, which asks for the Quest at the moment of the click and resets
 * it.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The quest screen: the hundred quests in a list that scrolls (wheel, Page Up / Page Down, the
/// gamepad's right stick; the focus scrolls to a claim button out of view), the count of quests
/// ready to claim and the wallet. Each row is a "quest1 (n)" of the list's <see cref="Quest"/>.
/// </summary>
public static class QuestPanel
{
    /// <summary>
    /// A step is the row height of 60 plus a gap of 6, so change the two together.
    /// </summary>
    public const float RowHeight = 60f, RowStep = 66f, ListWidth = 900f;

    /// <summary>The main menu's QUESTS button: slides the screen in and fills the list (built later, so asked for on the click).</summary>
    public static MainMenuPanel.Entry Entry(Func<Quest?> quests) => new("Quests", "QUESTS", (m, parent, at) =>
    {
        var button = UiStyle.Button(parent, "Quests", "QUESTS", Vector2.Zero, at, MainMenuPanel.ButtonSize,
            ButtonTone.Secondary, m.Animation, nameof(MM_Animation.MenuToQuest));
        // The function runs on each click, so it sees whatever list exists by then; while it
        // returns null, the click skips the reset.
        button.Clicked += () => quests()?.resetQuest();
        return button;
    });

    /// <summary>Builds the screen hidden; returns the quest list.</summary>
    public static Quest Build(MenuParts m)
    {
        var panel = m.Panel("Quest", SlideDirection.Right);
        var o = panel.Object;
        UiStyle.Fill(o, "Scrim", UiStyle.Night.WithAlpha(0.7f));
        var frame = UiStyle.Frame(o, "Panel", l => l.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(980, 640)), UiStyle.Gold);
        UiStyle.Label(frame, "Heading", "QUESTS", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(40, 22), new Vector2(300, 56)), bold: true);
        UiStyle.Label(frame, "ReadyCaption", "READY TO CLAIM", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(250, 34), new Vector2(170, 30)), bold: true);
        var ready = UiStyle.Label(frame, "TextTotalQuest", "00", 30, UiStyle.Gold, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(424, 30), new Vector2(80, 40)), bold: true);
        var wallet = UiStyle.Element("Wallet", frame, l => l.Place(new Vector2(1, 0), new Vector2(-30, 22), new Vector2(340, 48)));
        m.Manager.OBQuest.TxtMedal = MainMenuPanel.WalletFigure(wallet, "Medal", MenuArt.Medal, Colour.White, new Vector2(0, 0));
        m.Manager.OBQuest.TxtCash = MainMenuPanel.WalletFigure(wallet, "Cash", HudArt.Coin, UiStyle.Gold, new Vector2(176, 0));
        // The manager and the Quest below receive this same label, so both refer to a single
        // counter on the screen.
        m.Manager.TextTotalQuest = ready;

        var list = UiStyle.Element("QuestList", frame, l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(ListWidth + 20, 450)));
        var quests = list.AddComponent<Quest>(q =>
        {
            // Both arrays are flat and start at index 0: index 23 is row 2, column 3 of the
            // tables, 50 head shots for 4 medals. Each call builds a new array, so changing one
            // here leaves QuestTable as it was.
            q.Target = QuestTable.TargetByQuest();
            q.medal = QuestTable.MedalByQuest();
            q.TextTotalQuest = ready;
        });
        // With a hundred rows the content is 6600 high inside a 450 high list. It uses the same
        // step as the row positions; if the two differed, the scroll range would no longer end at
        // the last row.
        list.AddComponent<ScrollView>(v => v.ContentHeight = Quest.QuestCount * RowStep);
        // Row numbers start at 1 and include QuestCount, unlike the array indexes.
        for (int n = 1; n <= Quest.QuestCount; n++) Row(list, n, m.Manager);

        UiStyle.Label(frame, "Keys", "Wheel, Page Up / Page Down or the right stick scroll  ·  Esc goes back", 15, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 1), new Vector2(40, -38), new Vector2(600, 24)));
        var back = UiStyle.Button(frame, "Back", "BACK", new Vector2(1, 1), new Vector2(-30, -22), new Vector2(220, 56), ButtonTone.Secondary,
            m.Animation, nameof(MM_Animation.QuestToMenu));
        back.Clicked += m.Manager.ShowInterStitial;
        m.Animation.Quest = panel;
        return quests;
    }

    private static void Row(SceneObject list, int n, MM_manager manager)
    {
        var row = UiStyle.Element(Quest.RowName(n), list, l =>
        {
            // Anchor and pivot share the top left corner, so the offset below is the row's own top
            // edge: row 1 at 0, row 2 at 66, row 3 at 132.
            l.AnchorMin = l.AnchorMax = l.Pivot = new Vector2(0, 0);
            l.AnchoredPosition = new Vector2(0, (n - 1) * RowStep);
            l.SizeDelta = new Vector2(ListWidth, RowHeight);
        });
        row.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.65f); i.CatchesPointer = false; });
        UiStyle.Label(row, "Task", "", UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft, l => l.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(430, 40)), bold: true);

        UiStyle.Element("slider_percentage", row, l => l.Place(new Vector2(0, 0.5f), new Vector2(470, 0), new Vector2(220, 12)))
            .AddComponent<Slider>(s =>
            {
                // The bar takes a percentage from 0 to 100 and is for display only, hence no
                // handle and no interaction.
                s.MaxValue = 100f;
                s.Interactable = false;
                s.ShowHandle = false;
                s.CatchesPointer = false;
                s.BackgroundColour = UiStyle.PanelEdge;
                s.FillColour = UiStyle.Toxic;
            });
        UiStyle.Label(row, "Txt_percent", "0%", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleRight, l => l.Place(new Vector2(0, 0.5f), new Vector2(700, 0), new Vector2(70, 30)), bold: true);
        // This label has the same place and size as the progress bar, and the tick lies over the
        // percentage, so a row must show either progress or completion, not both.
        UiStyle.Label(row, "Completed", "COMPLETED", UiStyle.SmallSize, UiStyle.Toxic, TextAlign.MiddleCenter, l => l.Place(new Vector2(0, 0.5f), new Vector2(470, 0), new Vector2(220, 30)), bold: true);
        UiStyle.Label(row, "GOOD", "✓", 30, UiStyle.Toxic, TextAlign.MiddleCenter, l => l.Place(new Vector2(0, 0.5f), new Vector2(720, 0), new Vector2(40, 40)), bold: true);

        var medal = UiStyle.Label(row, "Text_medal", "+0", UiStyle.BodySize, UiStyle.Gold, TextAlign.MiddleRight, l => l.Place(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(70, 36)), bold: true);
        UiStyle.Element("Icon", medal.Object, l => l.Place(new Vector2(1, 0.5f), new Vector2(34, 0), new Vector2(28, 28)))
            .AddComponent<Image>(i => { i.Sprite = MenuArt.Medal; i.CatchesPointer = false; });

        var claim = UiStyle.Button(row, "Claim", "CLAIM", new Vector2(0, 0.5f), new Vector2(580, 0), new Vector2(220, 44), ButtonTone.Primary,
            manager, nameof(MM_manager.QuestTaskComplete));
        // The button's own object can be passed only once the button exists, so it is set here and
        // not in the call above. It tells the one shared handler which row was clicked.
        claim.OnClickArgument = claim.Object;
        // These two sliders sit in inactive children of the claim button, so they hold values and
        // draw nothing. Their range runs to 10000, against 100 for the visible bar.
        foreach (var hidden in new[] { "No", "Price" })
        {
            var o = new SceneObject(hidden, claim.Object);
            o.AddComponent<Slider>(s => { s.MaxValue = 10000f; s.CatchesPointer = false; });
            o.SetActive(false);
        }
        // The lookup goes by the names given above; renaming one child without this list makes the
        // build fail here on a null.
        foreach (var name in new[] { "Completed", "GOOD", "Claim" }) row.FindChild(name)!.SetActive(false);
    }
}
