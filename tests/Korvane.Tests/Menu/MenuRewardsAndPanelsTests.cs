/*
 * Plays through the menu's rewards and panels: video offers, quest claims, switches and key
 * rebinding. The constructor clears static ad and toast state, then each test seeds the store,
 * opens the menu and checks both what is displayed and what was stored. Clicks made with ClickOn
 * use the widget's place on screen, so panels must have finished sliding and rows must be scrolled
 * into view first.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;

namespace Korvane.Tests.Menu;

/// <summary>The real menu scene: the shop's video offer, the quest screen, the settings and the controls panel.</summary>
public class MenuRewardsAndPanelsTests : MenuTest
{
    /// <summary>
    /// The base constructor has already installed the in-memory store and attached the input. xUnit
    /// builds a new instance per test, but these statics outlive it and would carry ads or toasts
    /// into the next one.
    /// </summary>
    public MenuRewardsAndPanelsTests()
    {
        Ad_Controller.instancesall = null;
        AdSimulation.Reset();
        Toasts.Clear();
        InputKit.Attach(Engine, Input, new StoredBindings()); // as the game does: bindings kept with the progress
    }

    [Fact]
    public void Broke_in_the_shop_a_watched_video_pays_15_cash_shows_the_reward_and_refreshes_the_wallet()
    {
        Store.SetInt("TotalDoller", 10);
        OpenMenu();
        RunFor(0.6f);
        Manager.ShowRewardedAd("Cash"); // the lack-of-money panel's video button
        var card = AdSimulation.ShowingCard!;
        // The card is finished only after the rewarded time has run out, so the video counts as
        // watched: 10 + 15 = 25.
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        card.Finish();
        Frames(1);

        Assert.Equal(25, Store.GetInt("TotalDoller", 0));
        Assert.Equal("25", Manager.OBMenu.TxtCash!.Value);
        var panel = Find("RewardAds_panal");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Cash + 15", panel.FindDescendant("RewardText")!.GetComponent<Text>()!.Value);
        PressAndRelease(Key.Escape); // the back key closes the reward panel first
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void With_no_video_the_offer_says_so_and_pays_nothing()
    {
        // Replaces the constructor's reset, and comes before the menu opens so that no video is
        // available from the start.
        AdSimulation.Reset(new AdSimulationSettings { Fill = AdFill.None });
        Store.SetInt("TotalDoller", 10);
        OpenMenu();
        RunFor(1f);
        Manager.ShowRewardedAd("Cash");
        Assert.Null(AdSimulation.ShowingCard);
        Assert.Equal(RewardGrants.NoVideoToast, Toasts.Current);
        Assert.Equal(10, Store.GetInt("TotalDoller", 0));
    }

    [Fact]
    public void A_finished_quest_is_claimed_once_from_the_quest_screen()
    {
        Store.SetInt("Total Enemies Kills In All Missions", 30); // quest 0 (25 kills) is done
        OpenMenu();
        Assert.Equal(1, PlayerPref.TotalQuest);
        Settle();
        ClickOn(Find("Quests"));
        Settle();
        var quests = Component.FindFirst<Quest>()!;
        Assert.Equal(0, quests.items[0].No);
        var claim = quests.quest[0].FindChild("Claim")!;
        Assert.True(claim.ActiveSelf);
        ClickOn(claim);
        // The medals are compared with a single payment, so a second payout from this click would
        // fail the test.
        ClickOn(claim); // gone after the first
        Assert.Equal(quests.MedalOf(0), Store.GetInt("TotalMedal", 0));
        Assert.Equal(0, PlayerPref.TotalQuest);
        Assert.Equal("00", Manager.TextTotalQuest!.Value);
        Assert.True(quests.quest[0].FindChild("Completed")!.ActiveSelf);
    }

    [Fact]
    public void Settings_switches_and_a_rebound_key_are_stored()
    {
        OpenMenu();
        Settle();
        ClickOn(Find("Settings"));
        Settle();
        var settings = Component.FindFirst<MM_Setting>()!;
        ClickOn(settings.music!.Object);
        // The fallback of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, Store.GetInt("music", -1));
        Assert.False(PlayerPref.IsMusicOn);
        ClickOn(settings.quality!.Object);
        Assert.Equal(0, Store.GetInt("lowquality", -1));

        ClickOn(Find("Controls"));
        var controls = Component.FindFirst<MM_Controls>()!;
        var jump = controls.cells.Find(c => c.Binding == "Jump" && !c.Gamepad)!;
        Assert.Equal("Space", jump.Label!.Value);
        // ClickOn aims at the row's screen rectangle, so the row has to be scrolled into view and
        // a frame run before clicking.
        jump.Button!.Object.GetComponentInParent<ScrollView>()!.Reveal(jump.Button.ScreenRect); // the row is further down the list
        Frames(1);
        ClickOn(jump.Button.Object);
        Assert.Equal("Jump", controls.Waiting);
        PressAndRelease(Key.K);
        Assert.Null(controls.Waiting);
        Assert.Equal("K", jump.Label.Value);
        Assert.Contains("Jump=key:K", Store.GetString("InputBindings", ""));

        // Escape while waiting cancels, and a second one closes the panel.
        ClickOn(jump.Button.Object);
        PressAndRelease(Key.Escape);
        Assert.Null(controls.Waiting);
        Assert.True(controls.Object.ActiveSelf);
        PressAndRelease(Key.Escape);
        Assert.False(controls.Object.ActiveSelf);
        // Cancelling must keep the binding made before, not clear it or go back to Space.
        Assert.Contains(InputSource.Of(Key.K), InputKit.Current.Find("Jump")!.Sources);
    }
}
