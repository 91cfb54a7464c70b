using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The main menu: the title, the wallet bar and a column of buttons down the left over the
/// backdrop. The quit confirmation and the share note are built last, over every panel.
/// </summary>
public static class MainMenuPanel
{
    public const string ShareMessage = "I'm fighting my way through five missions of the dead in Korvane. Can you survive them?";

    public static readonly Vector2 ButtonSize = new(300, 50);
    private const float ButtonStep = 58f;

    /// <summary>A button of the main column: what it says and what it does.</summary>
    public sealed record Entry(string Name, string Caption, Func<MenuParts, SceneObject, Vector2, Button> Make);

    /// <summary>The main column, top to bottom. Other screens add their entries here.</summary>
    public static List<Entry> Entries(MenuParts m) =>
    [
        new("Play", "PLAY", (p, parent, at) => Button(parent, "Play", "PLAY", at, ButtonTone.Primary, p.Animation, nameof(MM_Animation.MenuToLevelSelection))),
        new("Shop", "SHOP", (p, parent, at) => p.TwoStepButton(parent, "Shop", "SHOP", Anchor, at, ButtonSize, ButtonTone.Secondary,
            nameof(MM_manager.Open_Waapon), p.Animation.MenuToShop)),
        new("Score", "SCORE", (p, parent, at) => p.TwoStepButton(parent, "Score", "SCORE", Anchor, at, ButtonSize, ButtonTone.Secondary,
            nameof(MM_manager.MenuToScore), p.Animation.MenuToScore)),
        new("Share", "SHARE", (p, parent, at) => Button(parent, "Share", "SHARE", at, ButtonTone.Secondary, p.Manager, nameof(MM_manager.ShareLink), ShareMessage)),
        new("Quit", "QUIT", (p, parent, at) => Button(parent, "Quit", "QUIT", at, ButtonTone.Secondary, p.Animation, nameof(MM_Animation.ShowExitWindow))),
    ];

    private static readonly Vector2 Anchor = new(0f, 0f);

    public static SlidePanel Build(MenuParts m, IReadOnlyList<Entry> entries)
    {
        var panel = m.Panel("MainMenu", SlideDirection.Left);
        var o = panel.Object;
        UiStyle.Fill(o, "Shade", Colour.White, l => { l.AnchorMin = Vector2.Zero; l.AnchorMax = new Vector2(0, 1); l.Pivot = Vector2.Zero; l.SizeDelta = new Vector2(620, 0); })
            .Sprite = MenuArt.Shade;
        UiStyle.Label(o, "Title", "KORVANE", 88, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(70, 70), new Vector2(600, 110)), bold: true);
        UiStyle.Fill(o, "TitleRule", UiStyle.Blood, l => l.Place(Vector2.Zero, new Vector2(74, 180), new Vector2(120, 5)));
        UiStyle.Label(o, "Tagline", "Five missions. No survivors but you.", UiStyle.BodySize, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(74, 196), new Vector2(600, 36)));

        for (int i = 0; i < entries.Count; i++)
            entries[i].Make(m, o, new Vector2(74, 252 + i * ButtonStep));
        Fire(m, o);
        BuildWallet(m, o);
        m.Animation.MainMenu = panel;
        return panel;
    }

    /// <summary>
    /// The wallet bar at the top right of the main menu. The shop and the quest screen keep their own figures.
    /// </summary>
    private static void BuildWallet(MenuParts m, SceneObject panel)
    {
        var bar = UiStyle.Element("Wallet", panel, l => l.Place(new Vector2(1, 0), new Vector2(-28, 40), new Vector2(340, 48)));
        var cash = WalletFigure(bar, "Cash", HudArt.Coin, UiStyle.Gold, new Vector2(0, 0));
        var medals = WalletFigure(bar, "Medal", MenuArt.Medal, Colour.White, new Vector2(176, 0));
        m.Manager.OBMenu.TxtCash = cash;
        m.Manager.OBMenu.TxtMedal = medals;
    }

    /// <summary>One wallet badge: an icon and a figure on a dark plate.</summary>
    public static Text WalletFigure(SceneObject parent, string name, string icon, Colour tint, Vector2 at, float width = 164f)
    {
        var plate = UiStyle.Element(name, parent, l => l.Place(Vector2.Zero, at, new Vector2(width, 48)));
        plate.AddComponent<Image>(i => { i.Colour = UiStyle.Panel; i.CatchesPointer = false; });
        UiStyle.Element("Icon", plate, l => l.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(34, 34)))
            .AddComponent<Image>(i => { i.Sprite = icon; i.Colour = tint; i.CatchesPointer = false; });
        return UiStyle.Label(plate, "Text", "0", UiStyle.BodySize + 2, UiStyle.Bone, TextAlign.MiddleRight,
            l => l.Stretch(52, 0, 14, 0), bold: true);
    }

    /// <summary>The ember glow under the title, which the back key shows again after the score, quest and settings panels.</summary>
    private static void Fire(MenuParts m, SceneObject parent)
    {
        var fire = UiStyle.Fill(parent, "Fire", UiStyle.Blood.WithAlpha(0.18f),
            l => { l.AnchorMin = new Vector2(0, 1); l.AnchorMax = new Vector2(0, 1); l.Pivot = new Vector2(0, 1); l.SizeDelta = new Vector2(620, 8); });
        m.Animation.Fire = fire.Object;
    }

    /// <summary>The quit confirmation: a dark screen with a question and two buttons. The back key closes it.</summary>
    public static void BuildExitWindow(MenuParts m)
    {
        var window = UiStyle.Element("Exit_window", m.Root, l => l.Stretch());
        window.AddComponent<Image>(i => i.Colour = UiStyle.Scrim); // catches the pointer: nothing behind it reacts
        var frame = UiStyle.Frame(window, "Panel", l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 250)), UiStyle.Blood);
        UiStyle.Label(frame, "Question", "Leave Korvane?", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(520, 60)), bold: true);
        UiStyle.Label(frame, "Note", "Your progress is saved.", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(520, 30)));
        UiStyle.Button(frame, "Yes", "QUIT", new Vector2(0.5f, 1), new Vector2(-120, -52), new Vector2(200, 56), ButtonTone.Primary,
            m.Manager, nameof(MM_manager.exitGame));
        UiStyle.Button(frame, "No", "STAY", new Vector2(0.5f, 1), new Vector2(120, -52), new Vector2(200, 56), ButtonTone.Secondary,
            m.Animation, nameof(MM_Animation.CloseExitWindow));
        window.SetActive(false);
        m.Animation.Exit_window = window;
    }

    /// <summary>The note that the share text was copied, at the bottom of the window.</summary>
    public static void BuildShareToast(MenuParts m)
    {
        var toast = UiStyle.Element("ShareToast", m.Root, l => l.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 48)));
        toast.AddComponent<Image>(i => { i.Colour = UiStyle.Panel; i.CatchesPointer = false; });
        var text = UiStyle.Label(toast, "Text", "", UiStyle.BodySize, UiStyle.Toxic, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        toast.SetActive(false);
        m.Manager.ShareToast = toast;
        m.Manager.ShareToastText = text;
    }

    private static Button Button(SceneObject parent, string name, string caption, Vector2 at, ButtonTone tone, Component target,
        string handler, object? argument = null) =>
        UiStyle.Button(parent, name, caption, Anchor, at, ButtonSize, tone, target, handler, argument);
}
