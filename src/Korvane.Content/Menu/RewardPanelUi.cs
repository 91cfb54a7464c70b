/*
 * Builds the reward dialog over the whole menu and makes it reachable by three routes: the tags
 * from RewardGrants, the fields of the PlovisAdsExample added to the manager object, and the
 * animation's dialog list. The RewardPanel component on the outer object handles closing. The text
 * starts empty, and the icons are told apart by name.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The panel that shows what a watched video paid in the menu (tagged "rewardadmainp"): its
/// content (tagged "rewardadchildp") has the "RewardText" and one icon per reward, "cash",
/// "medal", "grenade" and "armor". Fills the video offers on the manager object.
/// </summary>
public static class RewardPanelUi
{
    private static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static SceneObject Build(MenuParts m)
    {
        var panel = UiStyle.Element("RewardAds_panal", m.Root, l => l.Stretch());
        panel.Tag = RewardGrants.PanelTag;
        // Must come before the close button, which looks this component up as its target.
        panel.AddComponent<RewardPanel>();
        // The scrim takes the pointer, so clicks beside the frame do not reach the menu behind it.
        UiStyle.Fill(panel, "Scrim", UiStyle.Scrim).CatchesPointer = true;
        var frame = UiStyle.Frame(panel, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(480, 350)), UiStyle.Gold);
        frame.GetComponent<Image>()!.Colour = UiStyle.Panel.WithAlpha(1f);
        UiStyle.Label(frame, "Heading", "REWARD", UiStyle.HeadingSize, UiStyle.Gold, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 24), new Vector2(440, 56)), bold: true);

        var content = UiStyle.Element("RewardAds", frame, l => l.Stretch());
        content.Tag = RewardGrants.ChildTag;
        // The four icons share one position, so they cover each other unless a single one is
        // shown.
        foreach (var (name, sprite, tint) in new[]
        {
            ("cash", HudArt.Coin, Colour.White), ("medal", MenuArt.Medal, Colour.White),
            ("grenade", HudArt.Grenade, UiStyle.Toxic), ("armor", HudArt.ShieldIcon, UiStyle.Shield),
        })
        {
            UiStyle.Element(name, content, l => l.Place(Top, new Vector2(0, 92), new Vector2(84, 84)))
                .AddComponent<Image>(i => { i.Sprite = sprite; i.Colour = tint; i.CatchesPointer = false; });
        }
        UiStyle.Label(content, "RewardText", "", 32, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Place(Top, new Vector2(0, 188), new Vector2(440, 44)), bold: true);
        UiStyle.Button(frame, "Close", "GREAT!", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 54), ButtonTone.Primary,
            panel.GetComponent<RewardPanel>(), nameof(RewardPanel.close));

        m.ManagerObject.AddComponent<PlovisAdsExample>(p => { p.RewardAds = content; p.RewardAds_panal = panel; });
        // The list runs topmost first, so index 0 puts this panel ahead of the dialogs already in
        // it.
        m.Animation.Dialogs.Insert(0, panel);
        return panel;
    }
}
