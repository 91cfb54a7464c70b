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
        // The pictures and the sounds are painted and synthesised once per process; the slow ones
        // are made on other threads while the scene is put together here.
        var pictures = Task.Run(MissionPictures.Register);
        var art = Task.Run(HudArt.Register);
        var music = Task.Run(() => SoundLibrary.Get("music.menu"));
        MenuArt.Register();
        var m = MenuParts.Create();
        var camera = MenuBackdrop.Build(music);
        yield return 0.2f;

        var thumbnails = ShopStage.Build(m, camera);
        yield return 0.5f;

        Quest? quests = null;
        var entries = MainMenuPanel.Entries(m);
        entries.Insert(entries.FindIndex(e => e.Name == "Score"), QuestPanel.Entry(() => quests));
        entries.Insert(entries.FindIndex(e => e.Name == "Score") + 1, SettingsPanel.Entry);
        MainMenuPanel.Build(m, entries);
        MissionListPanel.Build(m);
        ShopStage.Follow(camera, ShopPanel.Build(m, thumbnails));
        ScorePanel.Build(m);
        quests = QuestPanel.Build(m);
        SettingsPanel.Build(m);
        yield return 0.8f;

        MainMenuPanel.BuildShareToast(m);
        ShopDialogs.Build(m);
        MainMenuPanel.BuildExitWindow(m);
        RewardPanelUi.Build(m);
        new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
        Task.WaitAll(pictures, art);
        yield return 1f;
    }
}
