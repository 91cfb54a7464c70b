/*
 * Builds a small menu with a reward panel, four icons and both ad networks, then checks what
 * finishing or skipping a video does to the stored counts and the panel. A test sets a count in
 * the store, loads scene 1, which runs BuildMenu, and runs half a second so the videos load. The
 * context to pay is held in PlayerPref.RewardedBonusType from the offer until its completion or
 * skip, and has to be empty again afterwards.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Rewards;

/// <summary>The menu's video rewards: the wallet, the reward panel and its single icon, through either network.</summary>
public class MenuRewardTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;
    /// <summary>
    /// Filled by BuildMenu, so these are usable only after scene 1 has loaded.
    /// </summary>
    private PlovisAdsExample offers = null!;
    private SceneObject panel = null!, child = null!;

    public MenuRewardTests()
    {
        installed = Prefs.Use(store);
        InputKit.Attach(Engine, new InputState());
        Ad_Controller.instancesall = null;
        AdSimulation.Reset();
        Toasts.Clear();
        Engine.Scenes.Register(1, "menu", BuildMenu);
    }

    private void BuildMenu()
    {
        new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
        panel = new SceneObject("RewardPanel") { Tag = RewardGrants.PanelTag };
        panel.AddComponent<RewardPanel>();
        child = new SceneObject("Content", panel) { Tag = RewardGrants.ChildTag };
        new SceneObject("RewardText", child).AddComponent<Text>();
        // The names must match the icon column of the theory rows, since the test finds each icon
        // by name.
        foreach (var icon in new[] { "cash", "medal", "grenade", "armor" }) new SceneObject(icon, child);
        var manager = new SceneObject("MM_manager");
        manager.AddComponent<MM_manager>();
        // RewardAds takes the inner content and RewardAds_panal the panel around it; the text and
        // icons hang under the content.
        offers = manager.AddComponent<PlovisAdsExample>(p => { p.RewardAds = child; p.RewardAds_panal = panel; });
    }

    /// <summary>
    /// The before and after columns give the payout: 85 + 15 = 100 cash, 0 + 3 medals, 2 + 1
    /// grenades, 0 + 1 armour. The cash row runs twice, once through each network, and must pay the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("Cash", "TotalDoller", 85, "Cash + 15", "cash", 100, true)]
    [InlineData("Cash", "TotalDoller", 85, "Cash + 15", "cash", 100, false)]
    [InlineData("Medal", "TotalMedal", 0, "Medal + 3", "medal", 3, true)]
    [InlineData("Grenade", "TotalGarnade", 2, "Grenade + 1", "grenade", 3, false)]
    [InlineData("Armor", "TotalArmor", 0, "Armor + 1", "armor", 1, true)]
    public void A_watched_video_pays_its_context_once_whichever_network_showed_it(string context, string key, int before, string text, string icon, int after, bool secondNetwork)
    {
        store.SetInt(key, before);
        Engine.Scenes.Load(1);
        Frames(2);
        // Hidden first, so finding it active later proves that the payout opened it.
        panel.SetActive(false);
        RunFor(0.5f);
        if (secondNetwork) offers.ShowRewardedAd(context);
        else
        {
            // This call takes no context, so the test sets the pending type that ShowRewardedAd
            // would get from its argument.
            PlayerPref.RewardedBonusType = context;
            Assert.True(Ad_Controller.get_instances()!.Show_Kestra_RewardedVideo());
        }
        var card = AdSimulation.ShowingCard!;
        Assert.Equal(secondNetwork ? PlovisAds.Name : KestraAds.Name, card.Network);
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        card.Finish();

        Assert.Equal(after, store.GetInt(key, -1));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(text, child.FindChild("RewardText")!.GetComponent<Text>()!.Value);
        foreach (var name in new[] { "cash", "medal", "grenade", "armor" })
            Assert.Equal(name == icon, child.FindChild(name)!.ActiveSelf);
        Assert.Equal("", PlayerPref.RewardedBonusType);

        // Completions that no offer started pay nothing.
        offers.HandleShowResult(ShowResult.Finished);
        offers.ONCompleteVedioAds();
        Ad_Controller.get_instances()!.HandleRewardBasedVideoRewarded(null, KestraRewardedVideo.SimulatedReward);
        // Three stray completions, one through each entry point, must leave the count where the
        // single payout put it.
        Assert.Equal(after, store.GetInt(key, -1));
    }

    [Fact]
    public void With_the_second_network_out_of_videos_the_first_one_shows_and_a_skip_there_pays_nothing()
    {
        store.SetInt("TotalDoller", 10);
        Engine.Scenes.Load(1);
        Frames(2);
        RunFor(0.5f);
        offers.ShowRewardedAd("Cash");
        AdSimulation.ShowingCard!.Skip(); // the second network's video is used up and reloading
        Assert.Equal(RewardGrants.SkippedToast, Toasts.Current);
        // Asked again with no time run in between, so the second network cannot have reloaded and
        // the offer falls to the first.
        offers.ShowRewardedAd("Cash");
        Assert.Equal(KestraAds.Name, AdSimulation.ShowingCard!.Network);
        AdSimulation.ShowingCard.Skip();
        // The two networks word an unfinished video differently: this toast is not the
        // SkippedToast seen above.
        Assert.Equal(RewardGrants.NotWatchedToast, Toasts.Current);
        Assert.Equal(10, store.GetInt("TotalDoller", -1));
        Assert.Equal("", PlayerPref.RewardedBonusType);
    }

    /// <summary>
    /// Listing IDisposable on the class makes interface disposal reach this method instead of the
    /// hidden base one, so it must end by calling base.Dispose. The override in installed goes
    /// before the store it points to.
    /// </summary>
    public new void Dispose()
    {
        AdSimulation.Reset();
        Ad_Controller.instancesall = null;
        installed.Dispose();
        store.Dispose();
        saved.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
