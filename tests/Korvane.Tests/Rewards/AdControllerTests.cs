/*
 * Drives Ad_Controller against simulated ad networks and checks when adverts load, show, are
 * spaced apart and are retried after a failure. A test calls Start, which sets the simulated fill,
 * loads scene 1 and steps two frames; it then moves time on with RunFor and ends an advert by
 * calling Finish on AdSimulation.ShowingCard. The controller instance, the simulation settings and
 * the preferences are reached through statics, so the constructor and Start set them up and
 * Dispose resets them for the next test.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.Storage;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Rewards;

public class AdControllerTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;

    public AdControllerTests()
    {
        installed = Prefs.Use(store);
        InputKit.Attach(Engine, new InputState());
        // Cleared so that a controller kept by an earlier test is not taken for the living one,
        // which would make the new copy remove itself.
        Ad_Controller.instancesall = null;
        // Both scenes build a controller, so loading either one while a controller is alive makes
        // the duplicate that the first test needs.
        Engine.Scenes.Register(1, "menu", () => new SceneObject("Ad_Controller").AddComponent<Ad_Controller>());
        Engine.Scenes.Register(2, "mission", () => new SceneObject("Ad_Controller").AddComponent<Ad_Controller>());
    }

    private Ad_Controller Start(AdFill fill = AdFill.Ready)
    {
        // The fill is set before the scene loads, so the controller's first requests already meet
        // it.
        AdSimulation.Reset(new AdSimulationSettings { Fill = fill });
        Engine.Scenes.Load(1);
        Frames(2);
        return Ad_Controller.get_instances()!;
    }

    [Fact]
    public void One_controller_lives_across_scenes_and_a_reloaded_copy_removes_itself()
    {
        var first = Start();
        RunFor(0.5f);
        Assert.True(first.isRew_VidLoaded);
        Assert.True(first.isKestrainterstitial_Loaded());

        Engine.Scenes.Load(2);
        Frames(2);
        Engine.Scenes.Load(1);
        Frames(2);
        Assert.Same(first, Ad_Controller.get_instances());
        Assert.Single(Component.FindAll<Ad_Controller>());
        Assert.True(first.isRew_VidLoaded);
        Assert.True(first.isKestrainterstitial_Loaded());
    }

    [Fact]
    public void A_shown_interstitial_is_used_up_and_the_next_is_asked_for_when_it_closes()
    {
        var ads = Start();
        RunFor(0.5f);
        Assert.True(ads.Show_Kestra_Interstitial());
        Assert.False(ads.isKESTRA_FullAdLoaded);
        RunFor(AdSimulation.Settings.CloseAfterSeconds + 0.1f);
        AdSimulation.ShowingCard!.Finish();
        // Closing only asks for the next advert: it is not there yet at this point and arrives
        // within the following half second.
        Assert.False(ads.isKestrainterstitial_Loaded());
        RunFor(0.5f);
        Assert.True(ads.isKestrainterstitial_Loaded());
    }

    [Fact]
    public void Full_screen_adverts_are_spaced_whichever_network_has_one()
    {
        var ads = Start();
        RunFor(0.5f);
        Assert.True(ads.ShowFullScreenAdvert());
        RunFor(AdSimulation.Settings.CloseAfterSeconds + 0.1f);
        AdSimulation.ShowingCard!.Finish();
        RunFor(1f);
        // A video is ready, so the two refusals below come from the spacing and not from an empty
        // network.
        Assert.True(ads.IsDefaultVideoReady());
        Assert.False(ads.ShowDefaultPlacement());
        Assert.False(ads.ShowFullScreenAdvert());
        Assert.Null(AdSimulation.ShowingCard);
        Clock.Scale = 0f; // the spacing counts real time
        RunFor(Ad_Controller.FullScreenGapSeconds, 0.25f);
        Assert.True(ads.ShowFullScreenAdvert());
    }

    [Fact]
    public void The_menu_shows_every_fourth_interstitial_asked_for_and_no_two_too_close()
    {
        var ads = Start();
        var menu = new SceneObject("MM_manager").AddComponent<MM_manager>();
        MM_manager.Ads_fre = 1;
        RunFor(0.5f);
        var shown = new List<int>();
        for (int call = 1; call <= 12; call++)
        {
            // Sampled before the call, so a card that was already up is not counted as shown by
            // it.
            bool before = AdSimulation.ShowingCard is not null;
            menu.ShowInterStitial();
            if (!before && AdSimulation.ShowingCard is not null) shown.Add(call);
            if (AdSimulation.ShowingCard is { } card)
            {
                RunFor(AdSimulation.Settings.CloseAfterSeconds + 0.1f);
                card.Finish();
            }
            RunFor(call == 4 ? 20f : 1f, 0.25f); // call 8 comes too soon after call 4; call 12 long enough after
            if (call == 8) RunFor(Ad_Controller.FullScreenGapSeconds, 0.25f);
        }
        // Call 8 falls about 23 s after call 4's card closed (20 + 1 + 1 + 1). Though refused, it
        // still uses up its turn: the next advert comes at call 12, not at call 9.
        Assert.Equal([4, 12], shown);
    }

    [Fact]
    public void With_nothing_ready_no_advert_shows()
    {
        var ads = Start(AdFill.None);
        RunFor(1f);
        Assert.False(ads.ShowFullScreenAdvert());
        Assert.False(ads.Show_Kestra_RewardedVideo());
        Assert.Null(AdSimulation.ShowingCard);
    }

    [Fact]
    public void A_failed_video_load_is_asked_for_again_on_real_time_waiting_longer_each_time()
    {
        var ads = Start(AdFill.None);
        int failures = 0;
        ads.rewardBasedVideo!.FailedToLoad += (_, _) => failures++;
        Clock.Scale = 0f; // retries wait on real time, so a paused game still retries
        RunFor(1f, 0.1f);
        Assert.Equal(1, failures);
        RunFor(5.5f, 0.1f); // 5 s after the failure it asks again, and hears back
        Assert.Equal(2, failures);
        // The waits double: 5 s after the first failure, 10 s after the second, 20 s after the
        // third. At most 9.5 s of the 10 s wait can have passed by the end of this run, so a third
        // failure here would mean the wait did not grow.
        RunFor(9f, 0.1f);
        Assert.Equal(2, failures); // now it waits 10 s
        RunFor(2f, 0.1f);
        Assert.Equal(3, failures);
        Assert.Equal(40f, ads.NextRetrySeconds); // waiting 20 s now, 40 after another failure

        // Once the network fills again, the video loads and the wait starts over.
        AdSimulation.Settings.Fill = AdFill.Ready;
        // 21 s outlasts the 20 s wait that is already running when the fill changes.
        RunFor(21f, 0.1f);
        Assert.True(ads.isRew_VidLoaded);
        Assert.Equal(Ad_Controller.FirstRetrySeconds, ads.NextRetrySeconds);
    }

    /// <summary>
    /// Hides the base method; because the class lists IDisposable again, disposal through the
    /// interface lands here, so base.Dispose has to be called by hand. The preference override is
    /// lifted before its store is disposed.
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
