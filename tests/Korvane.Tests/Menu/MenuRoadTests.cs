/*
 * Plays the whole loop from the menu into mission one, wins it, goes home and checks the menu
 * again, stepping frames by hand. What the mission earns must come back through the preference
 * store, as an unlocked second card and a cash label that matches the stored amount.
 */
using Korvane.Content.Scenes;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Tests.Menu;

/// <summary>The road from the menu through a real mission and back, headless.</summary>
public class MenuRoadTests : MenuTest
{
    public MenuRoadTests() => Engine.Scenes.Register(MissionSceneNumber, MissionScene.Name, MissionScene.Build);

    [Fact]
    public void Winning_mission_one_from_the_list_and_going_home_opens_mission_two_and_shows_the_pay()
    {
        OpenMenu();
        Assert.True(Card(2).FindChild("Lock")!.ActiveSelf);
        Manager.OpenLevel(1);
        for (int i = 0; i < 60 && !InMission; i++) Frames(1);
        Assert.True(InMission);
        Frames(2);

        var gp = MissionControl.Manager!;
        Assert.NotNull(gp);
        Assert.Equal(1, PlayerPref.MissionNo);
        // Reporting the mission's full enemy count in one call wins it without any fighting; the
        // result is expected within 2.5 s of game time.
        MissionControl.ReportKills(PlayerPref.TotalEnemy);
        RunFor(2.5f);
        Assert.True(gp.HasResult);

        gp.Home();
        Frames(2);
        Assert.Equal(MenuSceneNumber, Engine.Scenes.Active!.Number);
        Assert.False(Card(2).FindChild("Lock")!.ActiveSelf);
        Assert.True(Card(2).GetComponent<Button>()!.Interactable);
        Assert.True(Card(3).FindChild("Lock")!.ActiveSelf);
        int cash = Store.GetInt(PrefKeys.TotalDoller, 0);
        Assert.True(cash > 0);
        Assert.Equal(cash.ToString(), Manager.OBMenu.TxtCash!.Value);
    }
}
