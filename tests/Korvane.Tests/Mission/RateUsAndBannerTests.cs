/*
 * Drives the rating prompt and the sliding item banners of a started mission, and checks panel
 * states, the stored IsRate value, opened addresses and log lines. The tests call the handlers or
 * click the panels' buttons, then let RunFor move time on so that slides and delayed calls can
 * happen. Two kinds of time matter here: the prompt after a win keeps counting while Clock.Scale
 * is 0, but a banner's delay stands still.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Tests.Mission;

public class RateUsAndBannerTests : MissionTest
{
    /// <summary>
    /// A null leaves its key unset, so the first row shows the built-in address. The second row's
    /// trailing slash must not double up, and in the third the id is escaped, so its &amp; and =
    /// cannot start another query parameter.
    /// </summary>
    [Theory]
    [InlineData(null, null, "https://play.google.com/store/apps/details?id=com.korvane.game")]
    [InlineData("https://store.example.net/", "net.example.zombies", "https://store.example.net/store/apps/details?id=net.example.zombies")]
    [InlineData("https://store.example.net", "a b&c=d", "https://store.example.net/store/apps/details?id=a%20b%26c%3Dd")]
    public void Rate_us_opens_the_applications_own_store_page_whatever_it_is_given(string? store, string? id, string expected)
    {
        Start(1);
        if (store is not null) Store.SetString(GP_manager.StoreAddressKey, store);
        if (id is not null) Store.SetString(GP_manager.ApplicationIdKey, id);
        Items.RateusAnimate_in();
        RunFor(0.6f);

        // The argument names another site on purpose: matching Opened against one exact address
        // proves that it is ignored.
        Gp.RateUs("https://elsewhere.example/phish");
        Assert.Equal([expected], Opened);
        Assert.Equal(1, Store.GetInt("IsRate", 0));
        Assert.Equal(SlideState.SlidingOut, Items.RateusWindow!.State);
    }

    /// <summary>
    /// The file address is refused although the opener would succeed, and the https address fails
    /// in the opener. Both must leave IsRate at 0, so it may be written only once the page has
    /// opened.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("https://play.google.com", false)]
    public void A_store_page_that_cannot_be_opened_leaves_the_prompt_up_and_the_player_unrated(string store, bool succeeds)
    {
        OpenerSucceeds = succeeds;
        Start(1);
        Store.SetString(GP_manager.StoreAddressKey, store);
        Items.RateusAnimate_in();
        Gp.RateUs("");
        Assert.Equal(0, Store.GetInt("IsRate", 0));
        // No frame has run since the slide began, so either state counts as still up; SlidingOut
        // or Hidden would mean the prompt was dismissed.
        Assert.True(Items.RateusWindow!.State is SlideState.SlidingIn or SlideState.Shown);
        Assert.Contains(Logged, l => l.Contains("could not be opened"));
    }

    /// <summary>
    /// The prompt needs both conditions: online, and IsRate still 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void A_win_brings_the_rating_prompt_after_two_point_seven_real_seconds_when_due(bool online, int rated, bool prompted)
    {
        Online = online;
        Store.SetInt("IsRate", rated);
        Start(1);
        MissionControl.ReportKills(10);
        // The checks at 2.6 s and 2.8 s bracket the 2.7 s wait.
        RunFor(2.6f);
        Assert.Equal(SlideState.Hidden, Items.EnjoyingWindow!.State);
        RunFor(0.2f); // the won screen has stopped time by now; the prompt waits in real time
        Assert.Equal(0f, Clock.Scale);
        Assert.Equal(prompted, Items.EnjoyingWindow.State != SlideState.Hidden);
        Assert.Equal(prompted, Logged.Any(l => l.Contains("enjoying window")));
    }

    [Fact]
    public void Yes_on_the_enjoying_window_swaps_it_for_the_rating_window_and_not_now_closes_it()
    {
        Start(1);
        var enjoying = Items.EnjoyingWindow!;
        Items.EnjoyingWindwoAnimate_in();
        RunFor(0.6f);
        // Buttons are found by object name, so renaming the "Yes", "Later" or "NotNow" object
        // breaks this test with a null reference.
        enjoying.Object.FindDescendant("Yes")!.GetComponent<Button>()!.Click();
        Assert.Equal(SlideState.SlidingOut, enjoying.State);
        Assert.Equal(SlideState.SlidingIn, Items.RateusWindow!.State);
        RunFor(0.6f);
        Items.RateusWindow.Object.FindDescendant("Later")!.GetComponent<Button>()!.Click();
        Assert.Equal(SlideState.SlidingOut, Items.RateusWindow.State);

        Items.EnjoyingWindwoAnimate_in();
        RunFor(0.6f);
        enjoying.Object.FindDescendant("NotNow")!.GetComponent<Button>()!.Click();
        Assert.Equal(SlideState.SlidingOut, enjoying.State);
        Assert.Empty(Opened);
    }

    /// <summary>
    /// Each row holds the handler that shows a banner, the field with its panel, the handler that
    /// hides it and the delay in seconds. The nameof expressions let the compiler catch a renamed
    /// member.
    /// </summary>
    public static TheoryData<string, string, string, float> BannerTable => new()
    {
        { nameof(ExtraItemADs.healthPick_in), nameof(ExtraItemADs.healthEquiped), nameof(ExtraItemADs.healthPick_out), 3f },
        { nameof(ExtraItemADs.ammoPick_in), nameof(ExtraItemADs.AmmoEquiped), nameof(ExtraItemADs.ammoPick_out), 3f },
        { nameof(ExtraItemADs.armorPick_in), nameof(ExtraItemADs.armorEquiped), nameof(ExtraItemADs.armorPick_out), 3f },
        { nameof(ExtraItemADs.healthfull_in), nameof(ExtraItemADs.healthFull), nameof(ExtraItemADs.healthFull_out), 3f },
        { nameof(ExtraItemADs.MagazineFull_in), nameof(ExtraItemADs.MagazineFull), nameof(ExtraItemADs.MagazineFull_out), 3f },
        { nameof(ExtraItemADs.FreeGrenade_in), nameof(ExtraItemADs.FreeGrenade), nameof(ExtraItemADs.FreeGrenade_out), 3f },
        { nameof(ExtraItemADs.MinesNearby_in), nameof(ExtraItemADs.TextMinesNearby), nameof(ExtraItemADs.Minesnearby_out), 3f },
        { nameof(ExtraItemADs.ExtraTextShow_in), nameof(ExtraItemADs.TextExtraWarning), nameof(ExtraItemADs.ExtraTextShow_out), 3f },
        { nameof(ExtraItemADs.headshoot_in), nameof(ExtraItemADs.HeadShoot), nameof(ExtraItemADs.headshoot_out), 2f },
    };

    [Theory]
    [MemberData(nameof(BannerTable))]
    public void A_banner_plays_its_sound_slides_in_alone_and_goes_by_name_after_its_delay(string inHandler, string group, string outHandler, float delay)
    {
        Store.SetInt("sound", 0); // banner sounds play whatever the setting
        Start(1);
        var items = Items;
        // GetField finds public fields only, so making a panel private or a property breaks the
        // lookup at run time.
        var banner = (SlidePanel)typeof(ExtraItemADs).GetField(group)!.GetValue(items)!;
        var sound = inHandler == nameof(ExtraItemADs.headshoot_in) ? items.AudioHeadShoot! : items.AudioSwipe!;

        typeof(ExtraItemADs).GetMethod(inHandler)!.Invoke(items, null);
        Assert.True(Showing(banner));
        Assert.False(banner.MovesChildren);
        Assert.True(sound.IsPlaying);
        // The hiding call is queued under its method name, which is why the row carries that name
        // as text.
        Assert.True(items.IsCallPending(outHandler));

        // For a 3 s banner this stops at 2.9 s. After the pause, 0.6 s covers the last 0.1 s of
        // delay and leaves 0.5 s for sliding out.
        RunFor(delay - 0.1f);
        Assert.True(Showing(banner));
        Clock.Scale = 0f; // the delay is game time
        RunFor(1f);
        Assert.True(Showing(banner));
        Clock.Scale = 1f;
        RunFor(0.6f);
        Assert.Equal(SlideState.Hidden, banner.State);
    }
}
