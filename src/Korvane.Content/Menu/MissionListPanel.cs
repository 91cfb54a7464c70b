/*
 * Builds the mission selection panel and hands it to the components that run it. Build lays out
 * the backing, the back button and the heading, then calls Card once for each mission name in the
 * shared mission data, so that data must be filled first. The card objects and star picture names
 * go to the manager, and the panel itself goes to the animation component for its transitions.
 * Cards are created unlocked, with blank texts, no stars and an empty loading bar.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The mission list: one card per mission with its recon picture, number, name and task, its
/// stars, its lock and the loading bar that fills while it loads. The manager fills and locks
/// the cards from the store when the menu starts; a card's button hands its mission over.
/// </summary>
public static class MissionListPanel
{
    public static readonly Vector2 CardSize = new(1040, 96);
    /// <summary>
    /// Distance from one card's top to the next: the card height of 96 plus a gap of 10. A taller
    /// card needs a larger step.
    /// </summary>
    private const float CardStep = 106f;

    public static SlidePanel Build(MenuParts m)
    {
        var panel = m.Panel("LevelSelection", SlideDirection.Right);
        var o = panel.Object;
        UiStyle.Fill(o, "Scrim", UiStyle.Night.WithAlpha(0.72f));
        // The centre lies at -1040 / 2 + 70 = -450 from the middle, so the 140 wide button spans
        // -520 to -380 and lines up with the cards' left edge. The heading takes the remaining
        // width up to their right edge.
        UiStyle.Button(o, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(-CardSize.X / 2 + 70, 72), new Vector2(140, 48),
            ButtonTone.Secondary, m.Animation, nameof(MM_Animation.LevelSelectionToMenu));
        UiStyle.Label(o, "Heading", "CHOOSE A MISSION", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(80, 68), new Vector2(CardSize.X - 160, 56)), bold: true);

        int count = m.Info.MissionName.Length;
        // Kept in mission order: the card at index i belongs to mission i + 1.
        var cards = new SceneObject?[count];
        for (int i = 0; i < count; i++) cards[i] = Card(m, o, i);
        m.Manager.OBLevelselection.LevelSelectionO = cards;
        // Indexed by the number of filled stars, from 0 to 3.
        m.Manager.OBLevelselection.Star = MenuArt.StarRowNames();
        m.Animation.LevelSelection = panel;
        return panel;
    }

    /// <summary>
    /// Builds one card from a zero-based index. Children added later are drawn over earlier ones,
    /// so the lock overlay has to stay last.
    /// </summary>
    private static SceneObject Card(MenuParts m, SceneObject parent, int index)
    {
        // Names, pictures and the OpenLevel argument count missions from 1, while the index sets
        // the card's place: index 2 is mission 3, at 140 + 2 * 106 = 352 from the top.
        int mission = index + 1;
        var card = UiStyle.Element("Mission " + mission, parent,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 140 + index * CardStep), CardSize));
        card.AddComponent<Image>(i => i.Colour = UiStyle.Panel);
        card.AddComponent<Button>(b =>
        {
            // Channels above 1 brighten the dark plate under the pointer, and 0.8 darkens it while
            // pressed.
            b.HoverColour = new Colour(1.5f, 1.45f, 1.4f);
            b.PressedColour = new Colour(0.8f, 0.8f, 0.8f);
            b.DisabledColour = Colour.White; // a locked card looks locked by its padlock, not by a grey tint
        }).Bind(m.Manager, nameof(MM_manager.OpenLevel), mission);
        UiStyle.Fill(card, "Accent", UiStyle.Blood, l => { l.AnchorMin = Vector2.Zero; l.AnchorMax = new Vector2(0, 1); l.Pivot = Vector2.Zero; l.SizeDelta = new Vector2(4, 0); });

        // Pictures on the card don't catch the pointer, so that hovering or clicking on them still
        // reaches the card's button.
        UiStyle.Element("Picture", card, l => l.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(150, 84)))
            .AddComponent<Image>(i => { i.Sprite = MissionPictures.SpriteName(mission); i.CatchesPointer = false; });
        UiStyle.Label(card, "Number", "MISSION " + mission, UiStyle.SmallSize - 2, UiStyle.Blood, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(180, 12), new Vector2(600, 22)), bold: true);
        // Blank until the manager writes the mission's name, as is the task below.
        UiStyle.Label(card, "LevelName", "", UiStyle.BodySize + 4, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(180, 34), new Vector2(600, 32)), bold: true);
        UiStyle.Label(card, "TargetTask", "", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0), new Vector2(180, 66), new Vector2(620, 24)));
        UiStyle.Element("Stars", card, l => l.Place(new Vector2(1, 0.5f), new Vector2(-118, 0), new Vector2(108, 36)))
            .AddComponent<Image>(i => { i.Sprite = MenuArt.StarRow(0); i.CatchesPointer = false; });
        UiStyle.Label(card, "Play", "PLAY", UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleRight,
            l => l.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(80, 30)), bold: true);

        // Stretched along the card's bottom edge: 1040 - 8 = 1032 wide and shifted 2 to the right,
        // it runs from 6 to 1038. That keeps it clear of the 4 wide accent strip.
        var bar = UiStyle.Element("Slider", card, l =>
        {
            l.AnchorMin = new Vector2(0, 1);
            l.AnchorMax = new Vector2(1, 1);
            l.Pivot = new Vector2(0.5f, 1);
            l.SizeDelta = new Vector2(-8, 8);
            l.AnchoredPosition = new Vector2(2, -4);
        });
        // Serves only as a progress display, so it takes no input and has no handle. The starting
        // value is set without raising the change event.
        bar.AddComponent<Slider>(s =>
        {
            s.Interactable = false;
            s.ShowHandle = false;
            s.BackgroundColour = UiStyle.PanelEdge;
            s.FillColour = UiStyle.Blood;
            s.CatchesPointer = false;
            s.SetValueWithoutNotify(0f);
        });

        var locked = UiStyle.Element("Lock", card, l => l.Stretch());
        locked.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.7f); i.CatchesPointer = false; });
        // An opaque plate over the right 420 units, hiding the stars and the PLAY caption so that
        // the padlock and its text can be read in their place.
        UiStyle.Fill(locked, "Plate", Colour.FromHex("#14171B"), l => { l.AnchorMin = new Vector2(1, 0); l.AnchorMax = Vector2.One; l.Pivot = new Vector2(1, 0.5f); l.SizeDelta = new Vector2(420, 0); });
        UiStyle.Element("Icon", locked, l => l.Place(new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(40, 40)))
            .AddComponent<Image>(i => { i.Sprite = MenuArt.Lock; i.Colour = UiStyle.Ash; i.CatchesPointer = false; });
        // Mission 3 reads "Win mission 2 to open". Mission 1 has none before it, so it gets the
        // plain word.
        UiStyle.Label(locked, "Text", mission > 1 ? $"Win mission {mission - 1} to open" : "Locked", UiStyle.SmallSize, UiStyle.Ash,
            TextAlign.MiddleRight, l => l.Place(new Vector2(1, 0.5f), new Vector2(-116, 0), new Vector2(320, 30)));
        // Hidden at first; a card shows as locked only once this object is activated.
        locked.SetActive(false);
        return card;
    }
}
