using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The mission's extra items: the health and ammunition popups, where a top-up is bought for cash
/// or watched for, the lack-of-cash popup that replaces them when the wallet is short, the short
/// banners (health and ammunition received, health or magazine full, free grenade, mines nearby,
/// extra-task warning, head shot) and the two rating prompts. A popup stops time while it is open
/// and, when the last one closes, puts back the time scale it found. Each banner plays its sound,
/// slides in on its own and is taken out again by name a few seconds later.
/// </summary>
public partial class ExtraItemADs : Component
{
    public const float BannerSeconds = 3f;
    public const float HeadShotSeconds = 2f;

    /// <summary>What one top-up costs and gives, bought or watched for.</summary>
    public const int TopUpPrice = 100, HealthTopUp = 10, AmmoTopUp = 6;

    /// <summary>Seconds of real time after the lack-of-cash popup opens before time is held at 0.</summary>
    public const float LackOfCashPauseDelay = 1f;

    /// <summary>The desktop keys that open (and close) the popups.</summary>
    public const Key HealthKey = Key.J, AmmoKey = Key.L;

    /// <summary>The armour key (the mission manager's): with no charge left and the free-armour offer up, it plays the offer.</summary>
    public const Key ArmorOfferKey = GP_manager.ArmorKey;

    public Canvas? m_Canvas;
    public SlidePanel? health, Lackofcash, bullets;
    public SlidePanel? Cash, AmmoEquiped, armorEquiped, healthEquiped, healthFull, HeadShoot, MagazineFull, FreeGrenade, FreeArmor;
    public SlidePanel? EnjoyingWindow, RateusWindow, TextMinesNearby, TextExtraWarning;
    public Text? TxtCash, TxtAmo;
    public SoundSource? counting, AudioHeadShoot, AudioSwipe;
    public zenkplayer? player;
    public SceneObject? LackoffCash_Health, LackoffCash_Bullet;
    public SceneObject? weaponObj;
    /// <summary>The video offers inside the popups; offered only while the top-up would give something.</summary>
    public Button? HealthVideoButton;

    private enum Popup { None, Health, Bullets, LackOfCash }

    private Popup open;
    private float scaleFound = 1f;
    private TweenJob? cashCount;
    private bool healthKeyWasDown, ammoKeyWasDown, armorKeyWasDown;

    /// <summary>A purchase or lack-of-cash popup is open.</summary>
    public bool IsPopupOpen => open != Popup.None;

    protected override void OnWake() => SlidePanel.AutoPlay = false;

    protected override void OnStart()
    {
        if (health) health!.HideNow();
        if (bullets) bullets!.HideNow();
        if (Lackofcash) Lackofcash!.HideNow();
        SlidePanel.SetCanvasInput(m_Canvas, true);
        if (Cash) Cash!.SlideIn(false);
        if (!player) player = FindFirst<zenkplayer>();
        FindWeapons();
    }

    protected override void OnFrame()
    {
        bool healthKey = InputKit.State.IsDown(HealthKey), ammoKey = InputKit.State.IsDown(AmmoKey);
        if (healthKey && !healthKeyWasDown) Toggle(Popup.Health);
        if (ammoKey && !ammoKeyWasDown) Toggle(Popup.Bullets);
        healthKeyWasDown = healthKey;
        ammoKeyWasDown = ammoKey;
        bool armorKey = InputKit.State.IsDown(ArmorOfferKey);
        if (armorKey && !armorKeyWasDown && open == Popup.None) OfferFreeArmor();
        armorKeyWasDown = armorKey;
        if (open == Popup.None) return;
        if (InputKit.BackReleased) CloseAll();
        if (HealthVideoButton) HealthVideoButton!.Interactable = PlayerPref.Health <= 99;
        if (BulletVideoButton) BulletVideoButton!.Interactable = !ReserveFull;
    }

    private void OfferFreeArmor()
    {
        var gp = GetComponent<GP_manager>();
        if (!gp || !CanOpen || Clock.Scale <= 0f || PlayerPref.TotalArmor > 0) return;
        if (gp!.GPMain.ArmorAds is not { ActiveInHierarchy: true }) return;
        gp.ShowRewardedOffer(RewardGrants.PlaymodeArmor);
    }

    private void Toggle(Popup which)
    {
        if (open == which) CloseAll();
        else if (which == Popup.Health) healthAnimate_in();
        else BulletAnimate_in();
    }

    // ----- popups -----

    /// <summary>Whether a popup may open now: in play (the HUD shows), not on the pause or a result screen.</summary>
    private bool CanOpen => !PlayerPref.IsGameOver && !PlayerPref.IsGamePause && (!m_Canvas || m_Canvas!.Object.ActiveInHierarchy);

    public void healthAnimate_in()
    {
        if (!CanOpen) return;
        Hold();
        SlideOutPopups(except: Popup.Health);
        if (health) health!.SlideIn(true);
        open = Popup.Health;
    }

    public void BulletAnimate_in()
    {
        if (!CanOpen) return;
        Hold();
        SlideOutPopups(except: Popup.Bullets);
        if (bullets) bullets!.SlideIn(true);
        open = Popup.Bullets;
    }

    public void healthAnimate_out() => ClosePopup(Popup.Health, health);

    public void bulletAnimate_out() => ClosePopup(Popup.Bullets, bullets);

    public void lackofcash_out() => ClosePopup(Popup.LackOfCash, Lackofcash);

    /// <summary>The lack-of-cash popup takes the place of the purchase popup that is open.</summary>
    public void Lackofcashw()
    {
        Hold();
        SlideOutPopups(except: Popup.LackOfCash);
        if (Lackofcash) Lackofcash!.SlideIn(true);
        open = Popup.LackOfCash;
        // Real time: on game time, with time stopped, it would only fire after the popup had closed.
        CancelCall(nameof(delaytimetozero));
        CallLater(nameof(delaytimetozero), LackOfCashPauseDelay, realTime: true);
    }

    public void delaytimetozero()
    {
        if (open != Popup.None) Clock.Scale = 0f;
    }

    /// <summary>Closes whatever popup is open.</summary>
    public void CloseAll()
    {
        SlideOutPopups(except: Popup.None);
        Release();
    }

    private void ClosePopup(Popup which, SlidePanel? panel)
    {
        if (panel) panel!.SlideOut(true);
        if (open == which) Release();
    }

    // The first popup to open keeps the time scale it found; the last to close puts it back.
    private void Hold()
    {
        if (open == Popup.None) scaleFound = Clock.Scale;
        Clock.Scale = 0f;
    }

    private void Release()
    {
        CancelCall(nameof(delaytimetozero));
        if (open == Popup.None) return;
        open = Popup.None;
        // The pause or a result screen that came up meanwhile keeps time stopped.
        Clock.Scale = PlayerPref.IsGamePause || PlayerPref.IsGameOver ? 0f : scaleFound;
    }

    private void SlideOutPopups(Popup except)
    {
        if (except != Popup.Health && health) health!.SlideOut(true);
        if (except != Popup.Bullets && bullets) bullets!.SlideOut(true);
        if (except != Popup.LackOfCash && Lackofcash) Lackofcash!.SlideOut(true);
    }

    // ----- health -----

    /// <summary>The health popup's buy button: 10 health for 100 cash.</summary>
    public void useButon_health()
    {
        StoredCounters.Load(WalletItem.Cash);
        if (PlayerPref.Health > 99)
        {
            healthfull_in();
            return;
        }
        if (PlayerPref.TotalDoller < TopUpPrice)
        {
            ShowLackOfCash(healthVariant: true);
            return;
        }
        int before = PlayerPref.TotalDoller;
        if (!StoredCounters.TrySpend(WalletItem.Cash, TopUpPrice)) return;
        CountCash(before, PlayerPref.TotalDoller);
        healthPick_in();
        Heal();
    }

    /// <summary>A watched health video: the same top-up for free, then the popups close.</summary>
    public void HealthAdsByVedioAds()
    {
        if (PlayerPref.Health > 99)
        {
            CloseAll();
            healthfull_in();
            return;
        }
        healthPick_in();
        Heal();
        CloseAll();
    }

    private void Heal()
    {
        if (!player) player = FindFirst<zenkplayer>();
        if (player) player!.HealPlayer(HealthTopUp, false);
        else PlayerPref.Health = Math.Min(100, PlayerPref.Health + HealthTopUp);
    }

    private void ShowLackOfCash(bool healthVariant)
    {
        if (LackoffCash_Health) LackoffCash_Health!.SetActive(healthVariant);
        if (LackoffCash_Bullet) LackoffCash_Bullet!.SetActive(!healthVariant);
        Lackofcashw();
    }

    // ----- the cash badge's count -----

    private void CountCash(int from, int to)
    {
        cashCount?.Stop();
        if (counting) counting!.Play();
        cashCount = Tween.Value(this, from, to, 1f).IgnoreTimeScale()
            .OnUpdate(nameof(shopCashAnaimation))
            .OnComplete(nameof(stopsound));
    }

    public void shopCashAnaimation(float value)
    {
        if (TxtCash) TxtCash!.Value = ((int)value).ToString(CultureInfo.InvariantCulture);
        if (Cash) Cash!.SlideIn(false);
    }

    public void stopsound()
    {
        if (counting) counting!.Stop();
    }

    public void healthPick_in() => BannerIn(healthEquiped, AudioSwipe, nameof(healthPick_out), BannerSeconds);
    public void healthPick_out() => BannerOut(healthEquiped);
    public void ammoPick_in() => BannerIn(AmmoEquiped, AudioSwipe, nameof(ammoPick_out), BannerSeconds);
    public void ammoPick_out() => BannerOut(AmmoEquiped);
    public void armorPick_in() => BannerIn(armorEquiped, AudioSwipe, nameof(armorPick_out), BannerSeconds);
    public void armorPick_out() => BannerOut(armorEquiped);
    public void healthfull_in() => BannerIn(healthFull, AudioSwipe, nameof(healthFull_out), BannerSeconds);
    public void healthFull_out() => BannerOut(healthFull);
    public void MagazineFull_in() => BannerIn(MagazineFull, AudioSwipe, nameof(MagazineFull_out), BannerSeconds);
    public void MagazineFull_out() => BannerOut(MagazineFull);
    public void FreeGrenade_in() => BannerIn(FreeGrenade, AudioSwipe, nameof(FreeGrenade_out), BannerSeconds);
    public void FreeGrenade_out() => BannerOut(FreeGrenade);
    public void MinesNearby_in() => BannerIn(TextMinesNearby, AudioSwipe, nameof(Minesnearby_out), BannerSeconds);
    public void Minesnearby_out() => BannerOut(TextMinesNearby);
    public void ExtraTextShow_in() => BannerIn(TextExtraWarning, AudioSwipe, nameof(ExtraTextShow_out), BannerSeconds);
    public void ExtraTextShow_out() => BannerOut(TextExtraWarning);
    public void headshoot_in() => BannerIn(HeadShoot, AudioHeadShoot, nameof(headshoot_out), HeadShotSeconds);
    public void headshoot_out() => BannerOut(HeadShoot);

    /// <summary>"Enjoying the game?" slides in over the won screen.</summary>
    public void EnjoyingWindwoAnimate_in()
    {
        Log.Info("enjoying window");
        if (EnjoyingWindow) EnjoyingWindow!.SlideIn(true);
    }

    public void EnjoyingWindwoAnimate_out()
    {
        if (EnjoyingWindow) EnjoyingWindow!.SlideOut(true);
    }

    public void RateusAnimate_in()
    {
        if (RateusWindow) RateusWindow!.SlideIn(true);
    }

    public void RateusAnimate_out()
    {
        if (RateusWindow) RateusWindow!.SlideOut(true);
    }

    // The delays run on game time; the sounds play whatever the sound setting.
    private void BannerIn(SlidePanel? banner, SoundSource? sound, string outHandler, float seconds)
    {
        if (sound) sound!.Play();
        if (banner) banner!.SlideIn(false);
        // Shown again before it went, a banner stays its full time from the latest show.
        CancelCall(outHandler);
        CallLater(outHandler, seconds);
    }

    private static void BannerOut(SlidePanel? banner)
    {
        if (banner) banner!.SlideOut(false);
    }
}
