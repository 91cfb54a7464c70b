using Korvane.Content.Menu;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Scenes;

/// <summary>
/// Scene 1, "ZombieMenu": the main menu and its panels, built in steps so the start-up loader
/// can show progress. Each panel has its own builder (under Content/Menu); they are built in
/// drawing order, the dialogs last so they sit over every panel.
/// </summary>
public static class MenuScene
{
    public static IEnumerable<float> Build()
    {
        MenuArt.Register();
        HudArt.Register();
        var m = MenuParts.Create();
        var camera = MenuBackdrop.Build();
        yield return 0.2f;

        MissionPictures.Register();
        var thumbnails = ShopStage.Build(m, camera);
        yield return 0.5f;

        MainMenuPanel.Build(m, MainMenuPanel.Entries(m));
        MissionListPanel.Build(m);
        ShopStage.Follow(camera, ShopPanel.Build(m, thumbnails));
        ScorePanel.Build(m);
        yield return 0.8f;

        MainMenuPanel.BuildShareToast(m);
        ShopDialogs.Build(m);
        MainMenuPanel.BuildExitWindow(m);
        yield return 1f;
    }
}
