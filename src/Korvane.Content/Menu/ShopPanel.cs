/*
 * Builds the shop screen as a tree of scene objects and hands the parts that change later to the
 * weapon object `m.Manager.OBWeapon` and to `m.Animation`. Build is the way in: it fills the
 * catalogue, then lays out the top bar, the list, the gun's statistics, the item pages and the
 * buttons. Clicks are bound by method name to handlers on the manager, so no shop rule is decided
 * here. Several parts share one spot on the screen and rely on being switched on and off in turn.
 * The class keeps no state of its own; layout numbers run right and down from the anchor.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The shop: the gun list and the two items down the left, the gun on its stand in the middle
/// (drawn by the 3D stage, which the panel leaves clear), its name, level and bars, and the
/// buy, upgrade and equip buttons; the four counters along the top.
/// </summary>
public static class ShopPanel
{
    /// <summary>
    /// A row is 380 wide and starts 10 in from the left of the 400-wide list, which leaves 10 on
    /// the right as well.
    /// </summary>
    public static readonly Vector2 EntrySize = new(380, 50);
    /// <summary>
    /// Distance from the top of one row to the top of the next. Rows are 50 high, so 5 units stay
    /// open between them; raising the height in EntrySize to 55 or more closes that gap.
    /// </summary>
    private const float EntryStep = 55f;
    /// <summary>
    /// Size in pixels at which the stage photographs a gun. The row shows the picture at nine
    /// tenths of it, 100.8 by 36, which fits the 50-high row and ends before the name at x = 118.
    /// </summary>
    public const int ThumbWidth = 112, ThumbHeight = 40;

    /// <summary>Where the gun stands, in reference units (left, top, width, height): the stage's camera frames it here.</summary>
    public static readonly (float X, float Y, float W, float H) StageArea = (440f, 100f, 816f, 330f);

    /// <summary>
    /// Thumbnails are matched to guns by index. A list shorter than the gun list is accepted: the
    /// remaining rows get a null sprite.
    /// </summary>
    public static SlidePanel Build(MenuParts m, IReadOnlyList<string?> thumbnails)
    {
        var panel = m.Panel("Shop", SlideDirection.Right);
        var o = panel.Object;
        var w = m.Manager.OBWeapon;
        // Has to come before the rows are built: the length of `w.GunName` decides how many there
        // are, and GunEntry reads `w.IsBuyedByDoller` to pick the price icon.
        ShopCatalogue.Fill(w);
        // Anchors count from 0 at the top to 1 at the bottom. Both shades span the full width
        // through their anchors, so a SizeDelta of 0 in X adds nothing to it, and only the height
        // is given. The band between them stays clear for the gun.
        UiStyle.Fill(o, "TopShade", UiStyle.Night.WithAlpha(0.85f), l => { l.AnchorMin = Vector2.Zero; l.AnchorMax = new Vector2(1, 0); l.Pivot = new Vector2(0.5f, 0); l.SizeDelta = new Vector2(0, 98); });
        UiStyle.Fill(o, "BottomShade", UiStyle.Night.WithAlpha(0.85f), l => { l.AnchorMin = new Vector2(0, 1); l.AnchorMax = Vector2.One; l.Pivot = new Vector2(0.5f, 1); l.SizeDelta = new Vector2(0, 290); });

        var back = m.TwoStepButton(o, "Back", "BACK", Vector2.Zero, new Vector2(24, 40), new Vector2(140, 48), ButtonTone.Secondary,
            nameof(MM_manager.ShoptoMenu), m.Animation.ShopToMenu);
        UiStyle.Label(o, "Heading", "ARMOURY", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(184, 40), new Vector2(300, 48)), bold: true);
        Counters(m, o);

        // The frame is 600 high, which holds seven guns and the two items: row 8 starts at 66 + 8
        // × 55 = 506 and ends at 556. With an eighth gun the last row would end at 611, below the
        // frame.
        var list = UiStyle.Frame(o, "List", l => l.Place(Vector2.Zero, new Vector2(24, 104), new Vector2(400, 600)));
        Tab(m, list, "GunsTab", "GUNS", 16, nameof(MM_manager.BWeapon), null, out w.BtnGuns);
        // Uses the same handler and argument as the grenade row, so opening the items tab lands on
        // the grenade. The tabs are 180 wide, and starting at 16 and 204 leaves 8 between them.
        Tab(m, list, "ItemsTab", "ITEMS", 204, nameof(MM_manager.openOtherItem), MM_manager.GrenadeItem, out w.BtnOtherItem);
        int guns = w.GunName.Length;
        // Runs parallel to `w.GunName`: the index of a row is the gun's index, which is also the
        // argument its click sends.
        w.GunPanel = new SceneObject?[guns];
        for (int g = 0; g < guns; g++) w.GunPanel[g] = GunEntry(m, list, g, g < thumbnails.Count ? thumbnails[g] : null);
        // The items carry on the row count after the last gun, so with 7 guns they take rows 7 and
        // 8 and move down by themselves when the catalogue grows.
        ItemEntry(m, list, "GrenadeEntry", "GRENADE", HudArt.Grenade, UiStyle.Toxic, MM_manager.GrenadeItem, guns);
        ItemEntry(m, list, "ArmorEntry", "ARMOR", HudArt.ShieldIcon, UiStyle.Shield, MM_manager.ArmorItem, guns + 1);

        GunView(m, o);
        ItemViews(m, o);
        Actions(m, o);
        m.Animation.Shop = panel;
        return panel;
    }

    // ----- the top bar -----

    private static void Counters(MenuParts m, SceneObject o)
    {
        var w = m.Manager.OBWeapon;
        // Four figures of 150 with three gaps of 10 make 630. The offsets below step by 160, so
        // the last figure runs from 480 to 630 and ends flush with the bar. A fifth counter needs
        // both the width and the offsets changed.
        var bar = UiStyle.Element("Counters", o, l => l.Place(new Vector2(1, 0), new Vector2(-24, 40), new Vector2(4 * 150 + 3 * 10, 48)));
        w.TxtTotalDaller = MainMenuPanel.WalletFigure(bar, "Cash", HudArt.Coin, UiStyle.Gold, new Vector2(0, 0), 150);
        w.TxtTotalMedal = MainMenuPanel.WalletFigure(bar, "Medal", MenuArt.Medal, Colour.White, new Vector2(160, 0), 150);
        w.TxtTotalGarnade = MainMenuPanel.WalletFigure(bar, "Grenades", HudArt.Grenade, UiStyle.Toxic, new Vector2(320, 0), 150);
        w.TxtTotalArmor = MainMenuPanel.WalletFigure(bar, "Armor", HudArt.ShieldIcon, UiStyle.Shield, new Vector2(480, 0), 150);
        // The path relies on WalletFigure naming its object after the caption passed above and
        // giving it a child called Icon. Renaming either makes the lookup fail while the shop is
        // being built.
        m.Animation.ShopCash = Badge(bar.FindChild("Cash/Icon")!);
        m.Animation.ShopMedal = Badge(bar.FindChild("Medal/Icon")!);
    }

    /// <summary>The icon by a counter drops in again while its figure counts.</summary>
    public static SlidePanel Badge(SceneObject icon) => icon.AddComponent<SlidePanel>(s =>
    {
        s.From = SlideDirection.Top;
        s.Duration = 0.18f;
        s.WithChildren = false;
        s.StartShown = true;
    });

    // ----- the list -----

    private static void Tab(MenuParts m, SceneObject list, string name, string caption, float x, string handler, object? argument, out SceneObject? marker)
    {
        // A null argument binds the handler without a value, as the guns tab does.
        var tab = UiStyle.Button(list, name, caption, Vector2.Zero, new Vector2(x, 12), new Vector2(180, 40), ButtonTone.Secondary, m.Manager, handler, argument);
        // What the caller receives is this 4-unit stripe along the bottom edge, not the tab
        // itself. Switching `w.BtnGuns` or `w.BtnOtherItem` off therefore hides the mark and
        // leaves the tab clickable.
        marker = UiStyle.Fill(tab.Object, "Marker", UiStyle.Blood, l => { l.AnchorMin = new Vector2(0, 1); l.AnchorMax = Vector2.One; l.Pivot = new Vector2(0.5f, 1); l.SizeDelta = new Vector2(0, 4); }).Object;
    }

    /// <summary>
    /// Builds one gun's row on top of the shared Entry. The price plate and the two tags overlap at
    /// the right end, so they are meant to be seen one at a time, with the lock just to their left.
    /// </summary>
    private static SceneObject GunEntry(MenuParts m, SceneObject list, int g, string? thumbnail)
    {
        var w = m.Manager.OBWeapon;
        var entry = Entry(m, list, "Gun " + g, g, nameof(MM_manager.SelectGun), g);
        // The pictures in a row do not catch the pointer, so a click on them still reaches the
        // button on the row underneath.
        UiStyle.Element("Thumb", entry, l => l.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(ThumbWidth * 0.9f, ThumbHeight * 0.9f)))
            .AddComponent<Image>(i => { i.Sprite = thumbnail; i.CatchesPointer = false; });
        UiStyle.Label(entry, "Name", w.GunName[g], UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(130, 30)), bold: true);

        Tag(entry, "primary", "PRIMARY", UiStyle.Blood);
        Tag(entry, "secondary", "SECONDARY", UiStyle.PanelEdge);
        UiStyle.Element("lock", entry, l => l.Place(new Vector2(1, 0.5f), new Vector2(-112, 0), new Vector2(24, 24)))
            .AddComponent<Image>(i => { i.Sprite = MenuArt.Lock; i.Colour = UiStyle.Ash; i.CatchesPointer = false; });
        var price = UiStyle.Element("price", entry, l => l.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(98, 30)));
        price.AddComponent<Image>(i => { i.Colour = UiStyle.Night; i.CatchesPointer = false; });
        // A gun beyond the end of the array counts as priced in medals instead of throwing: with 5
        // flags, gun 5 gets the medal icon.
        bool cash = g < w.IsBuyedByDoller.Length && w.IsBuyedByDoller[g];
        UiStyle.Element("Icon", price, l => l.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(22, 22)))
            .AddComponent<Image>(i => { i.Sprite = cash ? HudArt.Coin : MenuArt.Medal; i.Colour = cash ? UiStyle.Gold : Colour.White; i.CatchesPointer = false; });
        // Left empty, since the figure is not known here. The inset of 28 keeps it clear of the
        // icon, which ends at 4 + 22 = 26.
        UiStyle.Label(price, "Text", "", UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleRight, l => l.Stretch(28, 0, 8, 0), bold: true);
        return entry;
    }

    /// <summary>
    /// Both tags of a row are placed on the same spot and start hidden, so showing one requires the
    /// other to be off.
    /// </summary>
    private static void Tag(SceneObject entry, string name, string caption, Colour colour)
    {
        var tag = UiStyle.Element(name, entry, l => l.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(104, 26)));
        tag.AddComponent<Image>(i => { i.Colour = colour; i.CatchesPointer = false; });
        UiStyle.Label(tag, "Text", caption, 13, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);
        tag.SetActive(false);
    }

    /// <summary>
    /// Keeps the gun row's columns, with the icon in the thumbnail's place and the name at x = 118,
    /// so the list lines up. Both items share one handler, and the `item` string tells it which of
    /// them was clicked.
    /// </summary>
    private static void ItemEntry(MenuParts m, SceneObject list, string name, string caption, string icon, Colour tint, string item, int row)
    {
        var entry = Entry(m, list, name, row, nameof(MM_manager.openOtherItem), item);
        UiStyle.Element("Icon", entry, l => l.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(34, 34)))
            .AddComponent<Image>(i => { i.Sprite = icon; i.Colour = tint; i.CatchesPointer = false; });
        UiStyle.Label(entry, "Name", caption, UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(200, 30)), bold: true);
    }

    private static SceneObject Entry(MenuParts m, SceneObject list, string name, int row, string handler, object argument)
    {
        // Rows start at 66, below the tabs, which end at 12 + 40 = 52. Row 2, for instance, starts
        // at 66 + 2 × 55 = 176.
        var entry = UiStyle.Element(name, list, l => l.Place(Vector2.Zero, new Vector2(10, 66 + row * EntryStep), EntrySize));
        entry.AddComponent<Image>(i => i.Colour = UiStyle.Night.WithAlpha(0.7f));
        entry.AddComponent<Button>(b => { b.HoverColour = new Colour(1.6f, 1.6f, 1.6f); b.PressedColour = new Colour(0.8f, 0.8f, 0.8f); })
            .Bind(m.Manager, handler, argument);
        return entry;
    }

    // ----- the gun on display -----

    private static void GunView(MenuParts m, SceneObject o)
    {
        var w = m.Manager.OBWeapon;
        w.TxtGunName = UiStyle.Label(o, "GunName", "", UiStyle.HeadingSize + 4, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(460, 106), new Vector2(500, 56)), bold: true);
        // Indexed by level, 0 to 4. The five indicators lie on top of each other and start hidden,
        // so changing level means hiding the old one and showing the new one.
        w.CUpdrage = new SceneObject?[5];
        for (int level = 0; level <= 4; level++) w.CUpdrage[level] = LevelPips(o, level);

        // Placed exactly where an item page puts its own text block, so this block has to be
        // hidden while an item is open.
        var block = UiStyle.Frame(o, "CSliders", l => l.Place(Vector2.Zero, new Vector2(444, 446), new Vector2(456, 190)));
        UiStyle.Label(block, "Heading", "STATISTICS", UiStyle.SmallSize - 2, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(16, 10), new Vector2(300, 24)), bold: true);
        UiStyle.Label(block, "Key", "now  /  fully upgraded", UiStyle.SmallSize - 4, UiStyle.Ash, TextAlign.MiddleRight,
            l => l.Place(new Vector2(1, 0), new Vector2(-16, 10), new Vector2(240, 24)));
        (w.slRange, w.slUpgRange) = StatRow(block, "Range", 0);
        (w.slDamage, w.slUpgDamage) = StatRow(block, "Damage", 1);
        (w.slAccuracy, w.slUpgAccuracy) = StatRow(block, "Accuracy", 2);
        w.CSliders = block;
    }

    /// <summary>The level indicator of one level: four pips, that many filled, and its name.</summary>
    private static SceneObject LevelPips(SceneObject o, int level)
    {
        var pips = UiStyle.Element("Level" + level, o, l => l.Place(Vector2.Zero, new Vector2(462, 162), new Vector2(360, 26)));
        for (int i = 0; i < 4; i++)
        {
            // Level 2 fills pips 0 and 1 and leaves 2 and 3 dark; level 0 fills none.
            bool filled = i < level;
            UiStyle.Element("Pip" + i, pips, l => l.Place(new Vector2(0, 0.5f), new Vector2(i * 26, 0), new Vector2(20, 20)))
                .AddComponent<Image>(img => { img.Sprite = MenuArt.Pip; img.Colour = filled ? UiStyle.Blood : UiStyle.PanelEdge; img.CatchesPointer = false; });
        }
        // Level 0 stands for a gun the player does not have, so it gets words in place of a
        // number. Levels 1 to 3 share the plain form.
        string caption = level == 0 ? "NOT OWNED" : level == 4 ? "LEVEL 4 · FULLY UPGRADED" : "LEVEL " + level;
        UiStyle.Label(pips, "Text", caption, UiStyle.SmallSize - 2, level == 0 ? UiStyle.Ash : UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(new Vector2(0, 0.5f), new Vector2(114, 0), new Vector2(260, 24)), bold: true);
        pips.SetActive(false);
        return pips;
    }

    /// <summary>A statistic's two bars: the fully upgraded value behind, the current one over it.</summary>
    public static (Slider Now, Slider Upgraded) StatRow(SceneObject block, string caption, int row, float top = 44f, float width = 300f)
    {
        // Rows are 46 apart. With the default top of 44, row 2 starts at 136 and its label ends at
        // 166, inside the 190-high block.
        UiStyle.Label(block, caption + "Label", caption.ToUpperInvariant(), UiStyle.SmallSize - 2, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(16, top + row * 46), new Vector2(120, 30)), bold: true);
        // The order matters: the bar made second is drawn over the first. Its background is clear,
        // so with 40 now and 70 upgraded the red ends at 40 and the grey shows on to 70. An opaque
        // background there would hide the upgraded value.
        var upgraded = Bar(block, caption + "Upgraded", top + row * 46, width, UiStyle.Ash.WithAlpha(0.45f), UiStyle.Night);
        var now = Bar(block, caption + "Now", top + row * 46, width, UiStyle.Blood, Colour.Clear);
        return (now, upgraded);
    }

    private static Slider Bar(SceneObject block, string name, float y, float width, Colour fill, Colour background)
    {
        // Starts where the 120-wide label ends, at 16 + 120. A bar is 14 high beside a 30-high
        // label, so moving it down 8 centres it.
        var o = UiStyle.Element(name, block, l => l.Place(Vector2.Zero, new Vector2(136, y + 8), new Vector2(width, 14)));
        return o.AddComponent<Slider>(s =>
        {
            // A slider used only as a gauge: the player can't drag it and it has no handle. Values
            // are expected on a scale of 0 to 100.
            s.Interactable = false;
            s.CatchesPointer = false;
            s.ShowHandle = false;
            s.MinValue = 0f;
            s.MaxValue = 100f;
            s.FillColour = fill;
            s.BackgroundColour = background;
        });
    }

    // ----- the items -----

    private static void ItemViews(MenuParts m, SceneObject o)
    {
        var w = m.Manager.OBWeapon;
        // The 10 % here and the 15 s below are plain text, not read from the rules, so they must
        // be edited by hand when those numbers change. The prices do come from the catalogue.
        w.CGarnade = ItemView(m, o, "CGarnade", HudArt.Grenade, UiStyle.Toxic,
            "Thrown with G in a mission. Each level adds 10 % to its blast.", ShopCatalogue.GrenadePrice);
        w.CArmor = ItemView(m, o, "CArmor", HudArt.ShieldIcon, UiStyle.Shield,
            "Armed with K in a mission: 15 s in which nothing hurts you.", ShopCatalogue.ArmorPrice);
    }

    private static SceneObject ItemView(MenuParts m, SceneObject o, string name, string icon, Colour tint, string about, int price)
    {
        // The page's offsets are chosen to land on the gun's controls: its text block at 190 + 256
        // = 446 covers the statistics, and its buy button at (444 + 480, 190 + 266) = (924, 456)
        // covers the gun's. Moving one side means moving the other.
        var view = UiStyle.Element(name, o, l => l.Place(Vector2.Zero, new Vector2(444, 190), new Vector2(800, 450)));
        UiStyle.Element("Picture", view, l => l.Place(Vector2.Zero, new Vector2(230, 10), new Vector2(200, 200)))
            .AddComponent<Image>(i => { i.Sprite = icon; i.Colour = tint; i.CatchesPointer = false; });
        var block = UiStyle.Frame(view, "About", l => l.Place(Vector2.Zero, new Vector2(0, 256), new Vector2(456, 190)));
        UiStyle.Label(block, "Text", about, UiStyle.SmallSize - 2, UiStyle.Bone, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(16, 20), new Vector2(430, 40)));
        UiStyle.Label(block, "Price", $"One for {price} cash; its level is raised with medals.", UiStyle.SmallSize - 2, UiStyle.Ash, TextAlign.MiddleLeft,
            l => l.Place(Vector2.Zero, new Vector2(16, 64), new Vector2(430, 30)));
        // The handler gets no argument, although both item pages have this button, so the manager
        // has to know by itself which item is open.
        var buy = UiStyle.Button(view, "BuyOne", "BUY ONE", Vector2.Zero, new Vector2(480, 266), new Vector2(320, 60), ButtonTone.Primary,
            m.Manager, nameof(MM_manager.Buy_OtherItem));
        // Written once while building, unlike the gun badges, which start empty. The sentence
        // above takes the same `price`, so the two agree.
        PriceBadge(buy.Object, "Cost", HudArt.Coin, UiStyle.Gold).Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        view.SetActive(false);
        return view;
    }

    // ----- buttons -----

    private static void Actions(MenuParts m, SceneObject o)
    {
        var w = m.Manager.OBWeapon;
        // Buy and Upgrade both use this position and size, so only one of them should be active at
        // a time.
        var at = new Vector2(924, 456);
        var size = new Vector2(320, 60);
        var buy = UiStyle.Button(o, "Buy", "BUY", Vector2.Zero, at, size, ButtonTone.Primary, m.Manager, nameof(MM_manager.Buy_Gun));
        w.Buy = buy.Object;
        // Needed here because the badges below go into CDoller and CMedal, which have no caption
        // of their own. PriceBadge's own call finds nothing to move there, and the figure would
        // run into a centred caption.
        CaptionLeft(buy.Object);
        // Two overlays that fill the button, one for a cash price and one for a medal price. Their
        // badges coincide, so the currency is chosen by showing one overlay and hiding the other.
        w.CDoller = UiStyle.Element("CDoller", buy.Object, l => l.Stretch());
        w.CMedal = UiStyle.Element("CMedal", buy.Object, l => l.Stretch());
        w.txtCDollerBuy = PriceBadge(w.CDoller, "Price", HudArt.Coin, UiStyle.Gold);
        w.TxtCMedalUpgrade = PriceBadge(w.CMedal, "Price", MenuArt.Medal, Colour.White);

        var upgrade = UiStyle.Button(o, "Upgrade", "UPGRADE", Vector2.Zero, at, size, ButtonTone.Primary, m.Manager, nameof(MM_manager.WeaponUpgrade), 1);
        w.upgrade = upgrade.Object;
        w.CTxtupgradePrice = PriceBadge(upgrade.Object, "Cost", HudArt.Coin, UiStyle.Gold);

        // Shares its place, 76 below the main button, with the primary and secondary pair, so it
        // starts hidden. One button serves both items and passes no argument.
        var itemUpgrade = UiStyle.Button(o, "ItemUpgrade", "UPGRADE", Vector2.Zero, at + new Vector2(0, 76), size, ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.ItemUpgrade));
        // The returned text is not kept in a field, which leaves the child name "price", in lower
        // case, as the way to find it.
        PriceBadge(itemUpgrade.Object, "price", MenuArt.Medal, Colour.White); // the manager writes the next level's medal price here
        itemUpgrade.Object.SetActive(false);
        w.ItemUpgrade = itemUpgrade.Object;

        // Two halves of 320 / 2 − 5 = 155 with 10 between them: the second starts at 165 and ends
        // at 320, level with the button above.
        var half = new Vector2(size.X / 2 - 5, 52);
        w.primary = UiStyle.Button(o, "primary", "PRIMARY", Vector2.Zero, at + new Vector2(0, 76), half, ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.Primary)).Object;
        w.secondary = UiStyle.Button(o, "secondary", "SECONDARY", Vector2.Zero, at + new Vector2(size.X / 2 + 5, 76), half, ButtonTone.Secondary,
            m.Manager, nameof(MM_manager.Secondary)).Object;
        // Their pictures (chosen, not chosen) carry the colour.
        w.primary.GetComponent<Image>()!.Colour = Colour.White;
        w.secondary.GetComponent<Image>()!.Colour = Colour.White;
        // Sprite names only: the manager swaps them on the two buttons to mark the chosen slot.
        w.Select_Pr_Sec = MenuArt.EquipOn;
        w.UnSelect_Pr_Sec = MenuArt.EquipOff;
        // A child of the primary button, so it is hidden along with it, yet 320 wide to run under
        // both halves. The pivot is moved to the top left so the note hangs from the button's
        // lower corner, 8 units down.
        UiStyle.Label(w.primary, "Note", "Keys 1 and 2 take them in a mission", UiStyle.SmallSize - 4, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0, 1), new Vector2(0, 8), new Vector2(size.X, 22)).Pivot = Vector2.Zero);
    }

    /// <summary>
    /// A price on the right of a button: a plate with an icon, and the figure (a text named
    /// <paramref name="textName"/>, a child of the button) over it. The caption moves left to make room.
    /// </summary>
    private static Text PriceBadge(SceneObject button, string textName, string icon, Colour tint)
    {
        // May run again on a button already adjusted, as it sets fixed values, and does nothing on
        // an overlay without a caption.
        CaptionLeft(button);
        var plate = UiStyle.Element(textName + "Plate", button, l => l.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(126, 40)));
        plate.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.55f); i.CatchesPointer = false; });
        UiStyle.Element("Icon", plate, l => l.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(26, 26)))
            .AddComponent<Image>(i => { i.Sprite = icon; i.Colour = tint; i.CatchesPointer = false; });
        // Counted from the button's right edge, the icon covers 130 to 104 and the figure 104 to
        // 20, so they meet without overlapping. A wider figure would run over the icon.
        return UiStyle.Label(button, textName, "", UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleRight,
            l => l.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(84, 40)), bold: true);
    }

    private static void CaptionLeft(SceneObject button)
    {
        // The lookup goes by name, so a price text must not itself be called Text. Where a caption
        // exists, it must carry both a Text and a RectLayout.
        var caption = button.FindChild("Text");
        if (caption is null) return;
        caption.GetComponent<Text>()!.Align = TextAlign.MiddleLeft;
        caption.GetComponent<RectLayout>()!.Stretch(22, 0, 0, 0);
    }
}
