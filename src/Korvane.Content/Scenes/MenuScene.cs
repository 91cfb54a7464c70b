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
        UiStyle.Fill(m.Root, "Background", UiStyle.Night);
        yield return 0.2f;

        MissionPictures.Register();
        yield return 0.5f;

        MainMenuPanel.Build(m, MainMenuPanel.Entries(m));
        MissionListPanel.Build(m);
        ScorePanel.Build(m);
        yield return 0.8f;

        MainMenuPanel.BuildWallet(m);
        MainMenuPanel.BuildShareToast(m);
        MainMenuPanel.BuildExitWindow(m);
        yield return 1f;
    }
}
