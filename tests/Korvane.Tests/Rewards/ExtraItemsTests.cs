/*
 * Plays a mission and checks what the health, ammunition, grenade and armour offers do to the
 * wallet, the player, the popups and the time scale, whether paid for in cash or with a watched
 * video. Tests write wallet and stock counts to the store before the mission starts, through
 * StartHurt or Start, so that play begins from them. Key presses or direct calls then open a popup
 * or an offer. A video is completed by running just past RewardedSeconds and calling Finish on the
 * simulated card, which is when the reward is granted.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Rewards;

/// <summary>The mission's health and lack-of-cash popups, and the mission contexts of the rewarded videos.</summary>
public class ExtraItemsTests : MissionTest
{
    public ExtraItemsTests()
    {
        Ad_Controller.instancesall = null;
        AdSimulation.Reset();
        Toasts.Clear();
        // Only stores the delegate; the controller is made when the mission is built, after the
        // statics above have been reset.
        AlsoBuild = () => new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
    }

    /// <summary>
    /// Looked up on each use, because the objects exist only once the mission has started; reading
    /// these earlier throws.
    /// </summary>
    private zenkplayer Player => SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
    private PlovisAdsExample Offers => Gp.GetComponent<PlovisAdsExample>()!;

    private void StartHurt(int health, int cash)
    {
        // Must be stored before Start, so the mission opens with this wallet.
        Store.SetInt("TotalDoller", cash);
        Start(1, player: true);
        // Damage is worked back from a full 100: a health of 60 takes 40 damage, and 100 takes
        // none.
        Player.ApplyDamage(100 - health, null, false);
        RunFor(0.5f); // the videos load
    }

    /// <summary>
    /// The first row pays 100 for only 5 points, since 95 + 10 is capped at 100. The second spends
    /// exactly what it has, 100, and ends at 0; the last is one short at 99. At full health nothing
    /// is charged, although 250 would cover it.
    /// </summary>
    [Theory]
    [InlineData(95, 250, 150, 100, "bought")]
    [InlineData(50, 100, 0, 60, "bought")]
    [InlineData(100, 250, 250, 100, "full")]
    [InlineData(60, 99, 99, 60, "short")]
    public void Buying_health_costs_100_for_10_and_refuses_at_full_health_or_a_short_wallet(int health, int cash, int cashAfter, int healthAfter, string outcome)
    {
        StartHurt(health, cash);
        Items.healthAnimate_in();
        Assert.Equal(0f, Clock.Scale);
        Items.useButon_health();

        Assert.Equal(cashAfter, Store.GetInt("TotalDoller", -1));
        Assert.Equal(healthAfter, PlayerPref.Health);
        Assert.Equal(outcome == "bought", Showing(Items.healthEquiped!));
        Assert.Equal(outcome == "full", Showing(Items.healthFull!));
        Assert.Equal(outcome == "short", Showing(Items.Lackofcash!));
        Assert.Equal(outcome != "short", Showing(Items.health!)); // a purchase leaves its popup open
        if (outcome == "short") Assert.True(Items.LackoffCash_Health!.ActiveSelf);
        if (outcome == "bought")
        {
            // 70 frames of 1/60 s are about 1.17 s, enough for the one-second countdown to end on
            // the exact figure.
            Frames(70, 1f / 60f); // the cash badge counts down over a second of real time
            Assert.Equal(cashAfter.ToString(), Items.TxtCash!.Value);
        }
    }

    /// <summary>
    /// A pack that does not fit whole is refused, not trimmed: 95 + 6 would be 101, over the
    /// maximum of 100, so the player keeps both the cash and the 95 rounds. 90 + 6 = 96 fits and
    /// costs 100.
    /// </summary>
    [Theory]
    [InlineData(95, 250, 100, 250, "full")]
    [InlineData(90, 250, 96, 150, "bought")]
    [InlineData(90, 99, 90, 99, "short")]
    public void Buying_ammunition_adds_6_for_100_never_above_the_weapons_maximum(int ammo, int cash, int ammoAfter, int cashAfter, string outcome)
    {
        StartHurt(100, cash);
        var weapon = Items.TakeWeaponInHand()!;
        // Maximum and reserve are set by hand, so the rows do not depend on which weapon the
        // mission hands out.
        weapon.maxAmmo = 100;
        weapon.ammo = ammo;
        PressAndRelease(ExtraItemADs.AmmoKey);
        Assert.True(Showing(Items.bullets!));
        Items.useButon_Bullet();

        Assert.Equal(ammoAfter, weapon.ammo);
        Assert.Equal(cashAfter, Store.GetInt("TotalDoller", -1));
        Assert.Equal(outcome == "full", Showing(Items.MagazineFull!));
        Assert.Equal(outcome == "bought", Showing(Items.AmmoEquiped!));
        // Lackofcash serves both health and ammunition, so its ammunition part must be on as well;
        // in the other outcomes the two must not both hold.
        Assert.Equal(outcome == "short", Showing(Items.Lackofcash!) && Items.LackoffCash_Bullet!.ActiveSelf);
        if (outcome != "short") Assert.Equal($"{weapon.bulletsLeft}/{ammoAfter}", Items.TxtAmo!.Value);
    }

    [Fact]
    public void An_ammunition_video_tops_up_the_weapon_in_hand_and_is_not_offered_with_the_reserve_full()
    {
        StartHurt(100, 0);
        var weapon = Items.TakeWeaponInHand()!;
        weapon.maxAmmo = 100;
        weapon.ammo = 100;
        // With no room in the reserve the offer is turned down before a video plays, so nobody
        // watches one for nothing; only a toast appears.
        Offers.ShowRewardedAd(RewardGrants.PlaymodeBullet);
        Assert.Null(AdSimulation.ShowingCard);
        Assert.Equal(RewardGrants.ReserveFullToast, Toasts.Current);

        weapon.ammo = 40;
        Items.BulletAnimate_in();
        Offers.ShowRewardedAd(RewardGrants.PlaymodeBullet);
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        AdSimulation.ShowingCard!.Finish();
        // 40 + 6, the same pack size that cash buys.
        Assert.Equal(46, weapon.ammo);
        Assert.False(Items.IsPopupOpen);
        Assert.True(Showing(Items.AmmoEquiped!));
    }

    [Fact]
    public void Closing_the_lack_of_cash_popup_puts_back_the_time_scale_it_found_and_nothing_freezes_play_later()
    {
        StartHurt(60, 20);
        // Bullet time, held at 0.3 by the player (without it the player eases the time scale back to 1).
        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        vitals.bulletTimeSpeed = 0.3f;
        vitals.bulletTimeActive = true;
        Clock.Scale = 0.3f;
        PressAndRelease(ExtraItemADs.HealthKey);
        Assert.True(Items.IsPopupOpen);
        Items.useButon_health();
        Assert.True(Showing(Items.Lackofcash!));
        Assert.False(Showing(Items.health!)); // replaced
        Items.lackofcash_out();
        // Back to 0.3, the scale in force before the first popup, and not to 1. The second popup
        // opened while the first already held the game, so it must not record that held scale as
        // the one to restore.
        Assert.Equal(0.3f, Clock.Scale);
        RunFor(2f);
        Assert.Equal(0.3f, Clock.Scale); // the delayed hold was cancelled with the popup
        Assert.False(Items.IsCallPending(nameof(ExtraItemADs.delaytimetozero)));
    }

    [Fact]
    public void The_popup_key_does_nothing_while_the_hud_is_hidden_by_the_intro()
    {
        StartHurt(60, 500);
        // The Escape test opens the popup from this same start, so the hidden HUD is the only
        // thing that can stop the key here.
        Hud.SetActive(false);
        PressAndRelease(ExtraItemADs.HealthKey);
        Assert.False(Items.IsPopupOpen);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void Escape_closes_an_open_popup_instead_of_pausing()
    {
        StartHurt(60, 500);
        PressAndRelease(ExtraItemADs.HealthKey);
        Assert.True(Items.IsPopupOpen);
        PressAndRelease(Korvane.Platform.Input.Key.Escape);
        Assert.False(Items.IsPopupOpen);
        // One press must do one thing: if it also reached the pause handling, the game would be
        // paused as soon as the popup closed.
        Assert.False(PlayerPref.IsGamePause);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void A_health_video_heals_once_closes_the_popups_and_is_not_offered_at_full_health()
    {
        StartHurt(50, 20);
        Items.healthAnimate_in();
        Items.useButon_health(); // too little cash: the lack-of-cash popup offers the video
        Offers.ShowRewardedAd(RewardGrants.PlaymodeHealth);
        var card = AdSimulation.ShowingCard!;
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        card.Finish();

        Assert.Equal(60, PlayerPref.Health);
        // Both the health popup and the lack-of-cash popup that replaced it have to be gone,
        // otherwise the clock would stay held after the video.
        Assert.False(Items.IsPopupOpen);
        Assert.Equal(1f, Clock.Scale);
        // The pending type has to be emptied once paid, or a later completion could pay the same
        // context again.
        Assert.Equal("", PlayerPref.RewardedBonusType);
        Offers.HandleShowResult(ShowResult.Finished); // a stray completion pays nothing
        Offers.ONCompleteVedioAds();
        Assert.Equal(60, PlayerPref.Health);

        // 60 + 50 passes 100, so the player is at full health and the next offer must be refused
        // before any card appears.
        Player.HealPlayer(50, false);
        Offers.ShowRewardedAd(RewardGrants.PlaymodeHealth);
        Assert.Null(AdSimulation.ShowingCard);
        Assert.Equal(RewardGrants.HealthFullToast, Toasts.Current);
    }

    [Fact]
    public void A_grenade_video_adds_one_grenade_shown_on_the_hud_with_its_banner()
    {
        Store.SetInt("TotalGarnade", 2);
        StartHurt(100, 0);
        Offers.ShowRewardedAd(RewardGrants.PlaymodeGrenade);
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        AdSimulation.ShowingCard!.Finish();
        Assert.Equal(3, Store.GetInt("TotalGarnade", 0));
        // The HUD pads the count to two digits, so 3 reads "03".
        Assert.Equal("03", Gp.GPMain.TxtGarnade!.Value);
        Assert.True(Showing(Items.FreeGrenade!));
    }

    /// <summary>
    /// Both rows reach the offer with no charges left. Unarmed, the count starts at 0; armed, it
    /// starts at 1 and usearmor spends it. The grant must bring the count to 1 and leave
    /// IsPickArmor as it was, so a worn shield is neither lost nor put on by the reward.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Free_armour_at_no_charges_gives_one_and_never_drops_a_shield_already_armed(bool shieldArmed)
    {
        Store.SetInt("TotalArmor", shieldArmed ? 1 : 0);
        StartHurt(100, 0);
        if (shieldArmed) Gp.usearmor(); // the last charge is armed
        else Assert.True(Gp.GPMain.ArmorAds!.ActiveSelf);
        if (shieldArmed) Gp.ShowRewardedOffer(RewardGrants.PlaymodeArmor);
        else PressAndRelease(ExtraItemADs.ArmorOfferKey); // K with no charge plays the offer
        RunFor(AdSimulation.Settings.RewardedSeconds + 0.1f);
        AdSimulation.ShowingCard!.Finish();

        Assert.Equal(1, Store.GetInt("TotalArmor", 0));
        Assert.Equal("01", Gp.GPMain.TxtArmor!.Value);
        // The offer marker shows only while there is no charge, so the new one must hide it.
        Assert.False(Gp.GPMain.ArmorAds!.ActiveSelf);
        Assert.Equal(shieldArmed, PlayerPref.IsPickArmor);
    }

    /// <summary>
    /// Each row ends the offer at a different stage: with no fill there is no card and the toast
    /// comes at once, a failing fill needs FailureNoticeSeconds to pass first, and a ready video is
    /// skipped on its card. The action "none" matches neither branch below.
    /// </summary>
    [Theory]
    [InlineData(AdFill.None, "none", RewardGrants.NoVideoToast)]
    [InlineData(AdFill.Failing, "wait", RewardGrants.FailedToast)]
    [InlineData(AdFill.Ready, "skip", RewardGrants.SkippedToast)]
    public void No_video_a_failure_or_a_skip_grants_nothing_and_says_so(AdFill fill, string action, string toast)
    {
        Store.SetInt("TotalGarnade", 2);
        // Replaces the constructor's default settings before the mission starts, so the videos are
        // requested under the fill being tested.
        AdSimulation.Reset(new AdSimulationSettings { Fill = fill });
        Start(1, player: true);
        RunFor(1f);
        Offers.ShowRewardedAd(RewardGrants.PlaymodeGrenade);
        if (action == "wait") RunFor(AdSimulation.Settings.FailureNoticeSeconds + 0.1f);
        if (action == "skip") AdSimulation.ShowingCard!.Skip();
        Frames(1);
        Assert.Equal(2, Store.GetInt("TotalGarnade", 0));
        Assert.Equal(toast, Toasts.Current);
        Assert.Equal("", PlayerPref.RewardedBonusType);
        // An offer that pays nothing must still give the clock back, or the mission would stay
        // frozen.
        Assert.Equal(1f, Clock.Scale);
    }
}
