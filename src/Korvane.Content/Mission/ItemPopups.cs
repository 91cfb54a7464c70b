/*
 * Builds three slide-in popups and the two HUD buttons that open the first two, then hands the
 * finished pieces to an ExtraItemADs. Build works from top to bottom: Popup makes a screen with an
 * empty panel, Line and Row fill it, and Variant makes the two alternative bodies of the no-cash
 * popup. After that control comes back only through the buttons, which name their handlers on
 * ExtraItemADs or PlovisAdsExample. Nothing is kept here but the anchor constants.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Mission;

/// <summary>
/// The mission's extra-item popups: health (J), ammunition (L) and the lack-of-cash popup that
/// takes their place when the wallet is short, each with a video offer, and the HUD buttons that
/// open them. Fills the popup fields of the <see cref="ExtraItemADs"/>.
/// </summary>
public static class ItemPopups
{
    private static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// Both components may be null: the popups and buttons are still built, with null as the
    /// handler's target, and the hand-over at the end is skipped when items is null. The popups go
    /// under screens, the two opening buttons under play, so those are hidden along with the play
    /// widgets.
    /// </summary>
    public static void Build(SceneObject screens, SceneObject play, ExtraItemADs? items, PlovisAdsExample? offers)
    {
        // The HUD's way in, beside the health bar.
        var open = UiStyle.Button(play, "HealthShop", "+", TopLeft, new Vector2(368, 18), new Vector2(54, 54), ButtonTone.Secondary,
            items, nameof(ExtraItemADs.healthAnimate_in));
        open.Object.FindChild("Text")!.GetComponent<Text>()!.Value = "+";
        UiStyle.KeyCap(open.Object, "J", new Vector2(0.5f, 1f), new Vector2(0, 14));

        var health = Popup(screens, "health", "FIRST AID", UiStyle.Toxic, out var healthPanel);
        Line(healthPanel, "Offer", $"+{ExtraItemADs.HealthTopUp} HEALTH FOR {ExtraItemADs.TopUpPrice} CASH", 24, UiStyle.Bone, 92, bold: true);
        Line(healthPanel, "Note", "Or watch a short video and take it for free.", UiStyle.SmallSize, UiStyle.Ash, 126);
        // CentredRow spreads the three buttons: 170 + 230 + 110 plus two gaps of 12 make 534,
        // inside the row's 560. With the video button hidden the other two close up to 292 and
        // stay centred.
        var row = Row(healthPanel, "Buttons", 172);
        Row(row, "Buy", $"BUY  ·  {ExtraItemADs.TopUpPrice}", 170, ButtonTone.Primary, items, nameof(ExtraItemADs.useButon_health));
        var video = Row(row, "Video", "▶  FREE BY VIDEO", 230, ButtonTone.Secondary, offers, nameof(PlovisAdsExample.ShowRewardedAd), RewardGrants.PlaymodeHealth);
        Row(row, "Close", "CLOSE", 110, ButtonTone.Secondary, items, nameof(ExtraItemADs.healthAnimate_out));
        Line(healthPanel, "Keys", "J or ESC closes", 15, UiStyle.Ash, 244);

        var ammoOpen = UiStyle.Button(play, "AmmoShop", "+", new Vector2(1f, 1f), new Vector2(-20, -108), new Vector2(54, 54), ButtonTone.Secondary,
            items, nameof(ExtraItemADs.BulletAnimate_in));
        UiStyle.KeyCap(ammoOpen.Object, "L", new Vector2(0f, 0.5f), new Vector2(-14, 0));

        var bullets = Popup(screens, "bullets", "AMMUNITION", UiStyle.Gold, out var ammoPanel);
        Line(ammoPanel, "Offer", $"+{ExtraItemADs.AmmoTopUp} ROUNDS FOR {ExtraItemADs.TopUpPrice} CASH", 24, UiStyle.Bone, 92, bold: true);
        Line(ammoPanel, "Note", "For the weapon in hand. Or watch a short video and take them for free.", UiStyle.SmallSize, UiStyle.Ash, 126);
        var ammoRow = Row(ammoPanel, "Buttons", 172);
        Row(ammoRow, "Buy", $"BUY  ·  {ExtraItemADs.TopUpPrice}", 170, ButtonTone.Primary, items, nameof(ExtraItemADs.useButon_Bullet));
        var ammoVideo = Row(ammoRow, "Video", "▶  FREE BY VIDEO", 230, ButtonTone.Secondary, offers, nameof(PlovisAdsExample.ShowRewardedAd), RewardGrants.PlaymodeBullet);
        Row(ammoRow, "Close", "CLOSE", 110, ButtonTone.Secondary, items, nameof(ExtraItemADs.bulletAnimate_out));
        Line(ammoPanel, "Keys", "L or ESC closes", 15, UiStyle.Ash, 244);

        var lack = Popup(screens, "Lackofcash", "NOT ENOUGH CASH", UiStyle.Blood, out var lackPanel);
        // The two variants fill the same area of one panel, so only one may be active at a time;
        // the health one starts shown. The close button belongs to the panel itself and therefore
        // serves both.
        var forHealth = Variant(lackPanel, "LackoffCash_Health", $"First aid costs {ExtraItemADs.TopUpPrice} cash.", offers, RewardGrants.PlaymodeHealth);
        var forBullets = Variant(lackPanel, "LackoffCash_Bullet", $"Ammunition costs {ExtraItemADs.TopUpPrice} cash.", offers, RewardGrants.PlaymodeBullet);
        forBullets.SetActive(false);
        UiStyle.Button(lackPanel, "Close", "CLOSE", Top, new Vector2(0, 208), new Vector2(200, 52), ButtonTone.Secondary, items, nameof(ExtraItemADs.lackofcash_out));

        if (items is null) return;
        items.health = health;
        items.bullets = bullets;
        items.BulletVideoButton = ammoVideo;
        items.Lackofcash = lack;
        items.LackoffCash_Health = forHealth;
        items.LackoffCash_Bullet = forBullets;
        items.HealthVideoButton = video;
    }

    /// <summary>A popup: a dimmed screen with a framed panel, sliding in from the bottom as one.</summary>
    private static SlidePanel Popup(SceneObject screens, string name, string title, Colour tone, out SceneObject panel)
    {
        var root = UiStyle.Element(name, screens, l => l.Stretch());
        UiStyle.Fill(root, "Scrim", UiStyle.Scrim.WithAlpha(0.55f)).CatchesPointer = true;
        panel = UiStyle.Frame(root, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(600, 280)), tone);
        // The frame's image is made fully opaque, keeping its colour, so the HUD does not show
        // through the text, and it catches the pointer so that a click on the panel stops there.
        var body = panel.GetComponent<Image>()!;
        body.Colour = body.Colour.WithAlpha(1f);
        body.CatchesPointer = true;
        Line(panel, "Title", title, 36, tone, 30, bold: true);
        return root.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Bottom; s.Duration = 0.3f; s.WithChildren = true; });
    }

    /// <summary>
    /// The context goes to ShowRewardedAd as its argument. It is the same value the video button of
    /// the matching popup passes, so both places ask for the same reward.
    /// </summary>
    private static SceneObject Variant(SceneObject panel, string name, string text, PlovisAdsExample? offers, string context)
    {
        var variant = UiStyle.Element(name, panel, l => l.Stretch());
        Line(variant, "Text", text, 22, UiStyle.Bone, 90, bold: true);
        Line(variant, "Note", "Watch a short video and take it for free.", UiStyle.SmallSize, UiStyle.Ash, 122);
        UiStyle.Button(variant, "Video", "▶  WATCH VIDEO", Top, new Vector2(0, 150), new Vector2(280, 52), ButtonTone.Primary,
            offers, nameof(PlovisAdsExample.ShowRewardedAd), context);
        return variant;
    }

    /// <summary>
    /// The box grows with the type: size 24 gives a height of 38. Its width of 560 leaves 20 units
    /// free on each side of the 600-wide panel.
    /// </summary>
    private static void Line(SceneObject parent, string name, string text, float size, Colour colour, float y, bool bold = false) =>
        UiStyle.Label(parent, name, text, size, colour, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, y), new Vector2(560, size + 14)), bold);

    private static SceneObject Row(SceneObject panel, string name, float y)
    {
        var row = UiStyle.Element(name, panel, l => l.Place(Top, new Vector2(0, y), new Vector2(560, 56)));
        row.AddComponent<CentredRow>(r => r.spacing = 12f);
        return row;
    }

    /// <summary>
    /// Despite the shared name, this overload adds one button to a row made by the other. The
    /// centre position is only a start, as CentredRow places the active buttons anew each frame.
    /// </summary>
    private static Button Row(SceneObject row, string name, string caption, float width, ButtonTone tone, Component? target, string handler, object? argument = null) =>
        UiStyle.Button(row, name, caption, Centre, Vector2.Zero, new Vector2(width, 52), tone, target, handler, argument);
}
