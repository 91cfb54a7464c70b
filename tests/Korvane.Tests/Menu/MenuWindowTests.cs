using Korvane.Content.Menu;
using Korvane.Content.Scenes;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Menu;

/// <summary>The menu in the real window: the shop's gun on its stand, its bars and the thumbnails of the list.</summary>
public class MenuWindowTests : WindowTest
{
    private static readonly Colour Wood = Colour.FromHex("#7A4B2A");

    /// <summary>Opens the shop on a gun as soon as the menu has started.</summary>
    public class OpenShopOn : Component
    {
        public int Gun;

        protected override void OnStart()
        {
            var manager = SceneObject.Find(MenuParts.ManagerName)!;
            manager.GetComponent<MM_manager>()!.Open_Waapon();
            var panels = manager.GetComponent<MM_Animation>()!;
            panels.MenuToShop();
            panels.Shop!.ShowNow(); // in place at once: the window's frames may come faster than the slide
            panels.MainMenu!.HideNow();
            manager.GetComponent<MM_manager>()!.SelectGun(Gun);
            // The stand turns by real time: held still, a loaded machine's slow frames cannot turn the gun edge-on.
            foreach (var stand in FindAll<Turntable>(includeInactive: true)) stand.Speed = 0f;
        }
    }

    [SkippableFact]
    public void The_shop_shows_the_chosen_gun_on_its_stand_beside_the_list_with_its_thumbnails()
    {
        SkipWithoutDisplay();
        using var saved = new LiveStateSnapshot();
        var picture = Shoot(() =>
        {
            foreach (var _ in MenuScene.Build()) { }
            new SceneObject("Opener").AddComponent<OpenShopOn>(o => o.Gun = 2); // the shotgun: wood and dark metal
        }, frames: 40, connect: host => host.Interface = () => Korvane.Platform.UI.UiSystem.Current.DrawList);

        float sx = picture.Width / 1280f, sy = picture.Height / 720f;
        int X(float x) => (int)(x * sx);
        int Y(float y) => (int)(y * sy);
        var stage = ShopPanel.StageArea;
        // The gun's wood shows on the stand, in the part of the screen the panel leaves clear.
        int onStand = picture.Count(Wood, X(stage.X), Y(stage.Y), X(stage.X + stage.W), Y(stage.Y + stage.H), tolerance: 40);
        Assert.True(onStand > 150, $"{onStand} wood-coloured pixels on the stand");
        // The list's shotgun thumbnail (its row is the third) shows wood too, and the list is left of the stand.
        int inList = picture.Count(Wood, X(40), Y(284), X(150), Y(326), tolerance: 40);
        Assert.True(inList > 10, $"{inList} wood-coloured pixels in the list's thumbnail");
    }
}
