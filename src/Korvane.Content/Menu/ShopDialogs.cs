/*
 * Builds the shop's five dialogs and stores their windows in the manager's OBWeapon record. Each
 * begins with Dialog, which returns two objects: the window, which is stored, shown and hidden,
 * and the inner panel, which receives the content. Note, Message, Advert, Bars and Answers add
 * that content. The buttons name methods of MM_manager, so every decision is made there and
 * nothing is bought or upgraded here.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The shop's dialogs over everything: the four confirmations (buy a gun, upgrade it, buy an
/// item, upgrade an item) and the lack-of-money panel with one message per currency or item,
/// each with its offline variant. Each dialog darkens the screen, so nothing behind it reacts,
/// and the back key closes it.
/// </summary>
public static class ShopDialogs
{
    /// <summary>
    /// The manager's record and the animation's dialog list must exist before this call. The
    /// lack-of-money window is created last, so it lies above the four confirmations under the same
    /// root; build any new confirmation before it. Inserting at index 0 puts all five ahead of the
    /// dialogs already listed.
    /// </summary>
    public static void Build(MenuParts m)
    {
        var w = m.Manager.OBWeapon;
        w.SWantoBuyGun = BuyGun(m);
        w.SWantoUpgradeGun = UpgradeGun(m);
        w.SWantoBuyOtherItem = BuyItem(m);
        w.SWantoUpgradeItem = UpgradeItem(m);
        w.LOfMondy = LackOfMoney(m);
        // Topmost first: the lack-of-money panel is drawn over the confirmations.
        m.Animation.Dialogs.InsertRange(0, [w.LOfMondy, w.SWantoBuyGun, w.SWantoBuyOtherItem, w.SWantoUpgradeGun, w.SWantoUpgradeItem]);
    }

    private static SceneObject BuyGun(MenuParts m)
    {
        var (window, panel) = Dialog(m, "SWantoBuyGun", "Buy this gun?", 300);
        Note(panel, "Body", "It is yours for good: carry it as primary or secondary.", 0);
        // The last argument is the reward passed to the manager's ShowRewardedAd, so it must match
        // what the caption promises.
        Advert(m, panel, "ADS", "WATCH A VIDEO FOR CASH", "Cash");
        Answers(m, panel, "BUY", nameof(MM_manager.YesBuyGun), null);
        return window;
    }

    private static SceneObject UpgradeGun(MenuParts m)
    {
        // Each Bars call fills three fields of this record in the order now, after, full. All
        // three are sliders, so the compiler would not notice if two were swapped.
        var w = m.Manager.OBWeapon;
        var (window, panel) = Dialog(m, "SWantoUpgradeGun", "Upgrade this gun?", 340);
        Note(panel, "Body", "Each level adds 10 % to its damage, force and range.", 0);
        (w.slBRange, w.slBPlusRange, w.slBUpgRange) = Bars(panel, "Range", 0);
        (w.slBDamage, w.slBPlusDamage, w.slBUpgDamage) = Bars(panel, "Damage", 1);
        (w.slBAccuracy, w.slBPlusAccuracy, w.slBUpgAccuracy) = Bars(panel, "Accuracy", 2);
        // The legend names the fill colours chosen in Bars, so change both together. It sits at
        // 232, below the third bar row, which ends at 216.
        UiStyle.Label(panel, "Key", "red now · green after this upgrade · grey fully upgraded", UiStyle.SmallSize - 4, UiStyle.Ash,
            TextAlign.MiddleCenter, l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 232), new Vector2(560, 22)));
        // The only confirmation that passes an argument to its handler; the others pass null.
        Answers(m, panel, "UPGRADE", nameof(MM_manager.YesUpdrage), 1);
        return window;
    }

    private static SceneObject BuyItem(MenuParts m)
    {
        var (window, panel) = Dialog(m, "SWantoBuyOtherItem", "Buy one?", 260);
        // The four messages are alternatives, one for each item with and without a network
        // connection. All start hidden, so the dialog shows its title and buttons but no message
        // until one is activated.
        Message(m, panel, "Grenade", "One more grenade for 100 cash.", null);
        Message(m, panel, "Armor", "One more armour shield for 100 cash.", null);
        Message(m, panel, "Grenade" + MM_manager.OfflineSuffix, "One more grenade for 100 cash.", null);
        Message(m, panel, "Armor" + MM_manager.OfflineSuffix, "One more armour shield for 100 cash.", null);
        Answers(m, panel, "BUY", nameof(MM_manager.YesBuyOtherItem), null);
        return window;
    }

    private static SceneObject UpgradeItem(MenuParts m)
    {
        var (window, panel) = Dialog(m, "SWantoUpgradeItem", "Raise its level?", 300);
        Note(panel, "Body", "The next level costs the medals shown on the button.", 0);
        Advert(m, panel, "ADS", "WATCH A VIDEO FOR MEDALS", "Medal");
        // Occupies the advert button's place and starts hidden, so it can stand in for the button;
        // showing both would overlap them.
        var offline = UiStyle.Label(panel, "ADS" + MM_manager.OfflineSuffix, "Video offers need a network connection.", UiStyle.SmallSize - 2,
            UiStyle.Ash, TextAlign.MiddleCenter, l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(520, 40)));
        offline.Object.SetActive(false);
        Answers(m, panel, "UPGRADE", nameof(MM_manager.YesUpgradeItem), null);
        return window;
    }

    private static SceneObject LackOfMoney(MenuParts m)
    {
        var (window, panel) = Dialog(m, "LOfMondy", "Not enough", 340);
        // For the four online messages the last argument adds a video button for that reward. The
        // four offline ones pass null and get the network note instead.
        Message(m, panel, "Cash", "You need more cash. Missions pay for every kill.", "Cash");
        Message(m, panel, "Medal", "You need more medals. Quests pay medals.", "Medal");
        Message(m, panel, "Grenade", "A grenade costs 100 cash.", "Grenade");
        Message(m, panel, "Armor", "An armour shield costs 100 cash.", "Armor");
        // Starts with a line break, so the note takes its own line under whichever message it is
        // joined to.
        const string offline = "\nVideo offers need a network connection.";
        Message(m, panel, "Cash" + MM_manager.OfflineSuffix, "You need more cash. Missions pay for every kill." + offline, null);
        Message(m, panel, "Medal" + MM_manager.OfflineSuffix, "You need more medals. Quests pay medals." + offline, null);
        Message(m, panel, "Grenade" + MM_manager.OfflineSuffix, "A grenade costs 100 cash." + offline, null);
        Message(m, panel, "Armor" + MM_manager.OfflineSuffix, "An armour shield costs 100 cash." + offline, null);
        // There is nothing to confirm here, so a single close button replaces the pair made by
        // Answers.
        UiStyle.Button(panel, "Close", "CLOSE", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(220, 54), ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.CloseShopDialog));
        return window;
    }

    // ----- pieces -----

    /// <summary>A hidden dialog: the dark screen, and a framed "Panel" with a title.</summary>
    private static (SceneObject Window, SceneObject Panel) Dialog(MenuParts m, string name, string title, float height)
    {
        var window = UiStyle.Element(name, m.Root, l => l.Stretch());
        window.AddComponent<Image>(i => i.Colour = UiStyle.Scrim);
        var panel = UiStyle.Frame(window, "Panel", l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, height)), UiStyle.Blood);
        UiStyle.Label(panel, "Title", title, UiStyle.HeadingSize - 6, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(560, 50)), bold: true);
        // The window is hidden while still empty; callers go on adding children to it, and one
        // SetActive on the window later shows them together.
        window.SetActive(false);
        return (window, panel);
    }

    private static void Note(SceneObject panel, string name, string text, int line) =>
        UiStyle.Label(panel, name, text, UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 84 + line * 30), new Vector2(560, 30)));

    /// <summary>A message child of the panel, hidden until the manager shows it; online ones may offer a video for <paramref name="reward"/>.</summary>
    private static void Message(MenuParts m, SceneObject panel, string name, string text, string? reward)
    {
        // Messages in one panel share this place, so showing a second without hiding the first
        // would print one text over the other.
        var o = UiStyle.Element(name, panel, l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(560, 140)));
        UiStyle.Label(o, "Text", text, UiStyle.SmallSize, UiStyle.Bone, TextAlign.UpperCenter, l => l.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(560, 60)));
        // Only the caption is put in capitals; the handler receives the reward as written. "Medal"
        // gives the caption WATCH A VIDEO FOR MEDAL and the argument "Medal".
        if (reward is not null)
            UiStyle.Button(o, "Watch", "WATCH A VIDEO FOR " + reward.ToUpperInvariant(), new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(420, 50),
                ButtonTone.Secondary, m.Manager, nameof(MM_manager.ShowRewardedAd), reward);
        o.SetActive(false);
    }

    /// <summary>An advert offer of a confirmation, with the "icon" child the offline look greys.</summary>
    private static void Advert(MenuParts m, SceneObject panel, string name, string caption, string reward)
    {
        var button = UiStyle.Button(panel, name, caption, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(420, 46), ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.ShowRewardedAd), reward);
        UiStyle.Element("icon", button.Object, l => l.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(26, 26)))
            .AddComponent<Image>(i => { i.Sprite = HudArt.Circle; i.CatchesPointer = false; });
    }

    /// <summary>
    /// The handler is a method name on the manager, and the argument travels with it. Cancel goes
    /// to CloseShopDialog in every confirmation, so the caller sets only the left button.
    /// </summary>
    private static void Answers(MenuParts m, SceneObject panel, string yes, string handler, object? argument)
    {
        // Offsets of 120 either side with a width of 220 leave a gap of 20 between the two
        // buttons.
        UiStyle.Button(panel, "Yes", yes, new Vector2(0.5f, 1), new Vector2(-120, -46), new Vector2(220, 54), ButtonTone.Primary, m.Manager, handler, argument);
        UiStyle.Button(panel, "No", "CANCEL", new Vector2(0.5f, 1), new Vector2(120, -46), new Vector2(220, 54), ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.CloseShopDialog));
    }

    /// <summary>A statistic in the upgrade dialog: fully upgraded behind, after this upgrade over it, now on top.</summary>
    private static (Slider Now, Slider After, Slider Full) Bars(SceneObject panel, string caption, int row)
    {
        // Rows 0, 1 and 2 start at 124, 158 and 192.
        float y = 124 + row * 34;
        UiStyle.Label(panel, caption + "Label", caption.ToUpperInvariant(), UiStyle.SmallSize - 4, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(40, y), new Vector2(120, 24)), bold: true);
        // Makes one layer of the statistic. The three layers share their place; the offset of 5
        // centres a bar 14 high beside its label, which is 24 high.
        Slider Bar(string name, Colour fill, Colour background) =>
            UiStyle.Element(caption + name, panel, l => l.Place(Vector2.Zero, new Vector2(160, y + 5), new Vector2(380, 14))).AddComponent<Slider>(s =>
            {
                s.Interactable = false;
                s.CatchesPointer = false;
                s.ShowHandle = false;
                s.MaxValue = 100f;
                s.FillColour = fill;
                s.BackgroundColour = background;
            });
        // Creation order is drawing order, so the longest bar must come first. The two above it
        // have clear backgrounds that let it show through. With now 40, after 50 and full 80, the
        // player sees red up to 40, green from 40 to 50 and grey from 50 to 80. This needs now ≤
        // after ≤ full; a longer bar on top would hide those beneath.
        var full = Bar("Full", UiStyle.Ash.WithAlpha(0.45f), UiStyle.Night);
        var after = Bar("After", UiStyle.Toxic, Colour.Clear);
        var now = Bar("Now", UiStyle.Blood, Colour.Clear);
        // Returned in the reverse of the order they were created, to match the tuple in the
        // signature.
        return (now, after, full);
    }
}
