/*
 * Drives the simulated advert networks through loading, showing and closing, and checks what their
 * listeners hear and what happens to the clock, the sound and the input while a card is up. The
 * networks, the settings and the showing card hang on static AdSimulation state, so each test
 * starts from a Reset and Dispose resets once more. Answers arrive as frames run, which is why
 * RunFor or Frames stands between an action and most of its checks. Events and results are
 * collected in lists, so that order and count are checked together.
 */
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Services.Ads;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Services;

public class AdSimulationTests : EngineTest, IDisposable
{
    private readonly InputState input = new();

    /// <summary>
    /// The kit reads the same InputState object that the tests write to, so setting an entry in its
    /// Keys acts as a key held down.
    /// </summary>
    public AdSimulationTests()
    {
        InputKit.Attach(Engine, input);
        AdSimulation.Reset();
    }

    /// <summary>
    /// Reset comes first because it installs the settings; the network is then initialised, since a
    /// load before that is answered with a failure. Each call starts over, so listeners must be
    /// added to the video returned here.
    /// </summary>
    private static KestraRewardedVideo Video(AdFill fill, bool offline = false)
    {
        AdSimulation.Reset(new AdSimulationSettings { Fill = fill, Offline = offline });
        AdSimulation.Kestra.Initialise("app");
        return AdSimulation.Kestra.RewardedVideo;
    }

    /// <summary>
    /// A Failing fill still loads, because it only goes wrong once the video is shown. Slow has
    /// said nothing after 2.5 seconds, hence the empty expectation, and has loaded by 8.1.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Ready, false, 0.5f, "loaded")]
    [InlineData(AdFill.Failing, false, 0.5f, "loaded")]
    [InlineData(AdFill.None, false, 1f, "failed: No fill")]
    [InlineData(AdFill.Ready, true, 1f, "failed: Network unreachable")]
    [InlineData(AdFill.Slow, false, 2.5f, "")]
    [InlineData(AdFill.Slow, false, 8.1f, "loaded")]
    public void A_load_is_answered_on_real_time_by_the_fill(AdFill fill, bool offline, float seconds, string expected)
    {
        var video = Video(fill, offline);
        var heard = "";
        video.Loaded += (_, _) => heard = "loaded";
        video.FailedToLoad += (_, message) => heard = "failed: " + message;
        Clock.Scale = 0f; // a paused game still hears back
        video.Load("unit");
        RunFor(seconds);
        Assert.Equal(expected, heard);
        // IsLoaded must be false both after a failure and while the answer is still pending.
        Assert.Equal(expected == "loaded", video.IsLoaded());
    }

    [Fact]
    public void A_load_without_initialising_or_without_a_unit_fails()
    {
        AdSimulation.Reset();
        var messages = new List<string>();
        AdSimulation.Kestra.RewardedVideo.FailedToLoad += (_, m) => messages.Add(m);
        AdSimulation.Kestra.RewardedVideo.Load("unit");
        // The first failure is collected while the network is still uninitialised; the second load
        // then gets past that check and fails on its empty unit id instead.
        Frames(2);
        AdSimulation.Kestra.Initialise("app");
        AdSimulation.Kestra.RewardedVideo.Load("");
        Frames(2);
        Assert.Equal(["The network is not initialised", "No advert unit id"], messages);
    }

    [Fact]
    public void A_rewarded_card_stops_time_and_sound_pays_only_after_the_countdown_and_puts_both_back()
    {
        var video = Video(AdFill.Ready);
        var events = new List<string>();
        video.Rewarded += (_, _) => events.Add("rewarded");
        video.Closed += (_, _) => events.Add("closed");
        video.Load("unit");
        RunFor(0.5f);
        // A value other than 1 shows that closing restores the earlier scale and does not just
        // reset it to normal speed.
        Clock.Scale = 0.4f; // bullet time
        video.Show();

        var card = AdSimulation.ShowingCard!;
        Assert.Equal(0f, Clock.Scale);
        Assert.True(SoundMixer.Current.Paused);
        Assert.False(video.IsLoaded()); // used up by its show
        card.Finish();
        // The countdown runs although the clock scale is 0. Finish is ignored at 0 and at 2
        // seconds and works at 5.1, after the further 3.1 below.
        RunFor(2f);
        card.Finish(); // still counting down
        Assert.Empty(events);
        Assert.True(card.IsShowing);

        RunFor(3.1f);
        card.Finish();
        // The reward must be heard before the close, and each exactly once despite three calls to
        // Finish.
        Assert.Equal(["rewarded", "closed"], events);
        Assert.Null(AdSimulation.ShowingCard);
        Assert.Equal(0.4f, Clock.Scale);
        Assert.False(SoundMixer.Current.Paused);
    }

    [Theory]
    [InlineData(AdFill.Ready, "skip", "closed")]
    [InlineData(AdFill.Failing, "wait", "closed")]
    public void A_skipped_or_failing_video_closes_without_a_reward(AdFill fill, string action, string expected)
    {
        var video = Video(fill);
        var events = new List<string>();
        video.Rewarded += (_, _) => events.Add("rewarded");
        video.Closed += (_, _) => events.Add("closed");
        video.Load("unit");
        RunFor(0.5f);
        video.Show();
        // A failing video needs no action: its card closes by itself after the notice time, and
        // the extra 0.1 second carries the run past that limit.
        if (action == "skip") AdSimulation.ShowingCard!.Skip();
        else RunFor(AdSimulation.Settings.FailureNoticeSeconds + 0.1f);
        Assert.Equal([expected], events);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void While_a_card_is_up_the_input_kit_reads_nothing_and_the_key_that_closed_it_is_not_seen_afterwards()
    {
        var video = Video(AdFill.Ready);
        video.Load("unit");
        RunFor(0.5f);
        video.Show();
        // W goes down while the card is up and stays down, so it also tests what the kit reports
        // after the close.
        input.Keys[(int)Key.W] = true;
        Frames(2);
        Assert.False(InputKit.GetButton("Forward"));
        RunFor(AdSimulation.Settings.RewardedSeconds);

        // Space collects the reward through the card; the same held Space must not jump.
        input.Keys[(int)Key.Space] = true;
        // The card is handed the input state directly, so it can react to Space while the kit
        // itself reads nothing.
        AdSimulation.ShowingCard!.HandleInput(input);
        Assert.Null(AdSimulation.ShowingCard);
        Frames(3);
        Assert.False(InputKit.GetButton("Jump"));
        Assert.False(InputKit.GetButton("Forward"));
        // One frame with both keys up ends the suppression, and the new press of Space then counts
        // as a fresh jump.
        input.Keys[(int)Key.Space] = input.Keys[(int)Key.W] = false;
        Frames(1);
        input.Keys[(int)Key.Space] = true;
        Frames(1);
        Assert.True(InputKit.GetButtonDown("Jump"));
    }

    /// <summary>
    /// The last row names a placement that was not preloaded, so Show opens no card and reports
    /// Failed through the callback alone.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", "finish", ShowResult.Finished)]
    [InlineData("rewardedVideo", "skip", ShowResult.Skipped)]
    [InlineData("video", "close", ShowResult.Finished)]
    [InlineData("never-loaded", "none", ShowResult.Failed)]
    public void The_second_network_reports_how_a_placement_ended(string placement, string action, ShowResult expected)
    {
        AdSimulation.Reset();
        var plovis = AdSimulation.Plovis;
        plovis.Initialise("game", testMode: false);
        plovis.Preload("rewardedVideo");
        plovis.Preload("video");
        RunFor(0.5f);
        var results = new List<ShowResult>();
        plovis.Show(placement, results.Add);
        var card = AdSimulation.ShowingCard;
        // The full countdown is waited out for skip as well, so the skipped result comes from the
        // action and not from leaving early.
        if (action != "none") RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        if (action == "skip") card!.Skip();
        else if (action != "none") card!.Finish();
        Frames(1);
        Assert.Equal([expected], results);
        if (action != "none")
        {
            Assert.False(plovis.IsReady(placement)); // used up, loading the next
            // No second Preload is called: the placement refills by itself after its show and is
            // ready again within half a second.
            RunFor(0.5f);
            Assert.True(plovis.IsReady(placement));
        }
    }

    [Fact]
    public void A_second_card_while_one_is_up_fails_at_once()
    {
        AdSimulation.Reset();
        var plovis = AdSimulation.Plovis;
        plovis.Initialise("game", false);
        plovis.Preload("video");
        plovis.Preload("rewardedVideo");
        RunFor(0.5f);
        plovis.Show("video");
        var results = new List<ShowResult>();
        plovis.Show("rewardedVideo", results.Add);
        Frames(1);
        Assert.Equal([ShowResult.Failed], results);
        // The card still showing is the full-screen one from the first Show, so the refused
        // request did not replace it.
        Assert.Equal(AdCardKind.FullScreen, AdSimulation.ShowingCard!.Kind);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface reaches this method and
    /// not the hidden base one. AdSimulation is reset before the base class tears down its own
    /// state.
    /// </summary>
    public new void Dispose()
    {
        AdSimulation.Reset();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
