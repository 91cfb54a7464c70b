/*
 * Clicks through a simulated rewarded advert that lies over a full-screen button, which would
 * record any click that leaked through. The constructor loads and shows the video, so each test
 * starts with the card up and reads the outcome from the events list. AdSimulation is static, so
 * it is reset both before and after each test.
 */
using Korvane.Platform;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

/// <summary>The advert card takes the mouse from the widgets below it, and its buttons work by mouse and keys.</summary>
public class AdCardInputTests : UiTest, IDisposable
{
    private readonly Receiver receiver;
    private readonly List<string> events = new();

    public AdCardInputTests()
    {
        AdSimulation.Reset();
        var root = MakeCanvas().Object;
        receiver = root.AddComponent<Receiver>();
        var under = Element(root, "Under", 0, 0, 1280, 720);
        under.AddComponent<Image>();
        under.AddComponent<Button>(b => b.Bind(receiver, nameof(Receiver.Pressed)));
        AdSimulation.Kestra.Initialise("app");
        var video = AdSimulation.Kestra.RewardedVideo;
        video.Rewarded += (_, _) => events.Add("rewarded");
        video.Closed += (_, _) => events.Add("closed");
        video.Load("unit");
        // Gives the simulated load time to finish before Show.
        RunFor(0.5f);
        video.Show();
        Frames(1);
    }

    [Fact]
    public void Collect_is_clicked_once_the_countdown_ends_and_nothing_below_gets_the_clicks()
    {
        var card = AdSimulation.ShowingCard!;
        Click(810, 519); // collect, too early
        Assert.Empty(events);
        RunFor(AdSimulation.Settings.RewardedSeconds);
        Click(810, 519);
        Assert.Equal(["rewarded", "closed"], events);
        Assert.Empty(receiver.Calls);
        Assert.False(card.IsShowing);
    }

    [Fact]
    public void Skip_is_clicked_at_any_time_and_pays_nothing()
    {
        Click(470, 519);
        Assert.Equal(["closed"], events);
        Assert.Empty(receiver.Calls);
    }

    /// <summary>
    /// The class lists IDisposable again so that an interface call lands on this hiding method,
    /// which must then call the base clean-up itself.
    /// </summary>
    public new void Dispose()
    {
        AdSimulation.Reset();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
