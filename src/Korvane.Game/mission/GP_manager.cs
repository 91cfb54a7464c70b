using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Device;
using Korvane.Platform.Effects;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The referee of a mission: set-up, clock, kills, win and loss, result screens, pause, and the
/// HUD counters, consumables, crosshair and zoom. One lives on the object "GP_Manager".
/// An attempt ends once: the first of the won and the lost screen is the result, and the
/// reward, the statistics and the unlocking are written for it alone.
/// </summary>
public partial class GP_manager : Component
{
    /// <summary>HUD widgets.</summary>
    public class GP_MainC
    {
        public Text? TxtCash, TxtMedal, TxtHealth, TxtBulletLeft, TxtTime, TxtKill, TxtAmmo, TxtGarnade, TxtArmor;
        public Image? ImgArmor, PowerBar;
        public SceneObject? crossHair1, crossCentre, Menu, Pause, FPSMenu, GlowArmor, powerbar, ArmorAds, healthanimation;
    }

    /// <summary>Scope widgets.</summary>
    public class Zoom
    {
        public SceneObject? Zoomimage, MainMenu, Jump, garnade, Gun, MoveInput;
        public Slider? ZoomSlider;
        public Camera? WeaponCamera;
    }

    /// <summary>The mission-won screen.</summary>
    public class GP_GameComplete
    {
        public Text? TxtCash, TxtQuest, Hint;
        public SceneObject? Gamecompleted;
        /// <summary>The next-mission button; hidden when there is no mission after this one.</summary>
        public SceneObject? NextButton;
    }

    /// <summary>The pause screen and the mission music.</summary>
    public class GP_GamePause
    {
        public Text? hint;
        public SceneObject? Pause;
        public SoundSource? music;
    }

    /// <summary>The mission-lost screen.</summary>
    public class GP_GameOver
    {
        public SceneObject? GameOver;
        public Text? Cash, Quest, Hint;
    }

    /// <summary>The mission's extra-task and time-limit settings.</summary>
    public class GP_MissionInfo
    {
        public int TotalExtraItemTime;
        public bool IsExtraItemPick;
        public int TotalExtraItemPick;
    }

    /// <summary>Preference-store string: the application store's web address.</summary>
    public const string StoreAddressKey = "StoreAddress";
    /// <summary>Preference-store string: this application's identifier in the store.</summary>
    public const string ApplicationIdKey = "ApplicationId";
    public const string DefaultStoreAddress = "https://play.google.com";
    public const string DefaultApplicationId = "com.korvane.game";
    public const string StoreDetailsPath = "/store/apps/details";

    /// <summary>Scene numbers the mission leaves to.</summary>
    public const int MenuSceneNumber = 1, MissionSceneNumber = 2;

    public const int WeaponLayer = 8, ScopeLayer = 22;
    public const float ZoomInFov = 25f, WeaponCameraFov = 90f;
    public const float ArmorSeconds = 15f;
    public const int LowHealth = 40;

    /// <summary>The desktop key of the HUD's armour button (the input table has no armour entry).</summary>
    public const Key ArmorKey = Key.K;

    public bool is_apply_change = true;
    public GP_MainC GPMain = new();
    public Zoom GPZoom = new();
    public GP_GameComplete GPGameCompleted = new();
    public GP_GamePause GPGamePause = new();
    public GP_GameOver GPGameOver = new();
    public GP_MissionInfo GPMissionInfo = new();
    public WeaponEffects? WeaponEffectsComponent;
    public SceneObject? RewardAds_panal;
    public float minutes;
    public float seconds;
    public float tempt;
    public static float timer;
    public float armortime = 1.0f;
    public int bulletLeft;
    public AllMissionInfo? info;
    public string[] hints = [];

    /// <summary>The settings overlay opened from the pause screen.</summary>
    public SceneObject? SettingsPanel;

    /// <summary>Whether the device has a network; tests replace it.</summary>
    internal static Func<bool> HasNetwork = () => Devices.Network.IsReachable;

    private bool winDecided, lossDecided, resultShown, timeSaved, leaving, armorKeyWasDown;
    private long shownSeconds = -1;
    private Slider? zoomSlider;
    private Routine? layerRoutine;
    private TweenJob? armorCountdown;

    /// <summary>The attempt has a result (won or lost screen shown).</summary>
    public bool HasResult => resultShown;

    /// <summary>The winning kill has been counted; the won screen follows.</summary>
    public bool IsWon => winDecided;

    // ----- start -----

    protected override void OnWake()
    {
        // Before the HUD's music wakes: a mission started on a fresh store plays with the settings
        // the menu would have written.
        FirstRunDefaults.Apply();
        if (GPGamePause.music) GPGamePause.music!.PlayOnWake = Prefs.GetInt(PrefKeys.Music, 0) == 1;
    }

    protected override void OnStart()
    {
        HideBanner();
        RewardAds_panal = SceneObject.FindWithTag("rewardadmainp");
        if (RewardAds_panal) RewardAds_panal!.SetActive(false);
        SoundMixer.Current.Volume = 1f;
        Resetvalues();
        WeaponEffectsComponent ??= PlayerWeaponEffects();
        StoredCounters.Load(WalletItem.Cash);
        StoredCounters.Load(WalletItem.Medals);
        PlayerPref.is_apply_chang = is_apply_change;
        SubscribeZoomSlider();
        ShowKills();
        bulletLeft = PlayerPref.BulletLeft + 1;
        SetText(GPMain.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(GPMain.TxtMedal, Number(PlayerPref.TotalMedal));
        CrossHairHide();
        StoredCounters.SetInt(PrefKeys.TotalEnemyInMission(PlayerPref.MissionNo), PlayerPref.TotalEnemy);
        StoredCounters.Load(WalletItem.Grenades);
        StoredCounters.Load(WalletItem.Armor);
        SetText(GPMain.TxtGarnade, TwoDigits(PlayerPref.TotalGrenade));
        SetText(GPMain.TxtArmor, TwoDigits(PlayerPref.TotalArmor));
        ArmorAdsShow();
        if (GPZoom.WeaponCamera is null && SceneObject.Find("Weapon Camera") is { } weaponView)
            GPZoom.WeaponCamera = weaponView.GetComponent<Camera>();
    }

    protected override void OnDestroyed()
    {
        if (zoomSlider is not null) zoomSlider.ValueChanged -= OnZoomChanged;
    }

    /// <summary>Resets the live state for a new attempt.</summary>
    public void Resetvalues()
    {
        timer = 0f;
        PlayerPref.DefuseBombTime = GPMissionInfo.TotalExtraItemTime;
        PlayerPref.isExtraItemPick = GPMissionInfo.IsExtraItemPick;
        PlayerPref.ExtraTask_achivement = 0;
        PlayerPref.TotalExtraTask = GPMissionInfo.TotalExtraItemPick;
        PlayerPref.Fov = 15;
        PlayerPref.Health = 100;
        PlayerPref.KillEnemy = 0;
        PlayerPref.IsGameOver = false;
        PlayerPref.IsGamePause = false;
        PlayerPref.isMinesTextShow = false;
        PlayerPref.isGarnadeThrough = false;
        // The scope of a zoomed win must not carry into the next attempt (it hides the crosshair).
        PlayerPref.IsZoom = false;
    }

    private void SubscribeZoomSlider()
    {
        if (zoomSlider is not null) zoomSlider.ValueChanged -= OnZoomChanged;
        zoomSlider = GPZoom.ZoomSlider;
        if (zoomSlider is not null) zoomSlider.ValueChanged += OnZoomChanged;
    }

    // ----- clock -----

    protected override void OnFrame()
    {
        if (InputKit.BackReleased) BackKey();
        if (PlayerPref.IsGameOver || PlayerPref.IsGamePause) return;
        // A mission never runs on behind another window or while the window is minimised.
        if ((!Screen.HasFocus || Screen.IsMinimized) && Clock.Scale > 0f && InPlay)
        {
            PauseWithoutAdverts();
            return;
        }
        // The clock runs from the moment the player has control (the HUD shows) until the attempt is decided.
        if (!winDecided && !lossDecided && InPlay) RunClock();

        if (PlayerPref.IsGameOver) return;
        bool armorKey = InputKit.State.IsDown(ArmorKey);
        if (armorKey && !armorKeyWasDown && Clock.Scale > 0f) usearmor();
        armorKeyWasDown = armorKey;
    }

    /// <summary>The play widgets show: the intro is over and the player has control.</summary>
    private bool InPlay => GPMain.Menu is not { } menu || menu.IsDestroyed || menu.ActiveInHierarchy;

    private void RunClock()
    {
        timer += Clock.Delta;
        float shown;
        if (!PlayerPref.isExtraItemPick)
        {
            minutes = MathF.Floor(timer / 60f);
            seconds = timer % 60f;
            shown = timer;
        }
        else
        {
            tempt = MathF.Max(0f, PlayerPref.DefuseBombTime * 60f - timer);
            minutes = MathF.Floor(tempt / 60f);
            seconds = tempt % 60f;
            if (tempt <= 10f && GPMain.TxtTime) GPMain.TxtTime!.Colour = Colour.Red;
            if (tempt <= 0f) Timeover(MainCameraPosition());
            shown = tempt;
        }
        // The text changes once a second; making it every frame would only make garbage.
        long whole = WholeSeconds(shown);
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            SetText(GPMain.TxtTime, ClockText(whole));
        }
    }

    /// <summary>
    /// Minutes and seconds of a clock reading, "m:ss". The reading is rounded to whole seconds
    /// first, so 119.7 s shows as 2:00 and never as 1:60.
    /// </summary>
    public static string ClockText(float totalSeconds)
    {
        long total = WholeSeconds(totalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", total / 60, total % 60);
    }

    private static long WholeSeconds(float seconds) =>
        (long)Math.Min(Math.Round(Math.Max(0.0, seconds), MidpointRounding.AwayFromZero), 1e9);

    private static Vector3 MainCameraPosition()
    {
        var main = Camera.Main;
        return main ? main!.Placement.Position : Vector3.Zero;
    }

    /// <summary>Time is up (or a suicide attacker reached the player): the player dies in an explosion at <paramref name="point"/>.</summary>
    public void Timeover(Vector3 point)
    {
        // The clock asks on every frame until the mission is over; the blast happens once. From
        // here the attempt is lost, even when an armed shield keeps the player alive; a won one stays won.
        if (lossDecided || winDecided || resultShown) return;
        lossDecided = true;
        var player = SceneObject.Find("FPS Player");
        var vitals = player ? player!.GetComponent<zenkplayer>() : null;
        if (vitals) vitals!.ApplyDamage(200f, null, false);
        Health(0f);
        WeaponEffectsComponent ??= PlayerWeaponEffects();
        if (WeaponEffectsComponent) WeaponEffectsComponent!.ExplosionEffect(point);
        CallLater(nameof(GameOver), 1f);
    }

    private static WeaponEffects? PlayerWeaponEffects()
    {
        var main = Camera.Main;
        var control = main ? main!.GetComponent<CameraControl>() : null;
        var player = control?.playerObj;
        var vitals = player ? player!.GetComponent<zenkplayer>() : null;
        return vitals ? vitals!.WeaponEffectsComponent : null;
    }

    // ----- kills and the win -----

    /// <summary>A kill was counted (the caller has added it to the live state's KillEnemy).</summary>
    public void KillEnemy()
    {
        int kills = PlayerPref.KillEnemy;
        ShowKills();
        StoredCounters.KeepBest(PrefKeys.TotalEnemiesKillInMission(PlayerPref.MissionNo), kills);
        StoredCounters.Increment(PrefKeys.TotalEnemiesKillsInAllMissions);
        StoredCounters.Increment(PrefKeys.KillsByWeapon(PlayerPref.CurrentWeaponName ?? ""));
        CheckMissionCompleteCondition();
        var areas = GetComponent<Target>();
        if (areas) areas!.checkClearArea();
    }

    private void ShowKills() =>
        SetText(GPMain.TxtKill, Number(PlayerPref.KillEnemy) + "/" + Number(PlayerPref.TotalEnemy));

    /// <summary>Ends the mission as won once the kills (and the extra tasks it asks for) are reached.</summary>
    public void CheckMissionCompleteCondition()
    {
        if (PlayerPref.KillEnemy < PlayerPref.TotalEnemy) return;
        // One result per attempt: a dead or timed-out player does not win, and a won mission is not won again.
        if (winDecided || lossDecided || resultShown || PlayerPref.IsGameOver) return;
        if (!GPMissionInfo.IsExtraItemPick)
        {
            DecideWin();
            return;
        }
        var banners = ManagerObjectComponent<GP_animation>();
        if (PlayerPref.ExtraTask_achivement >= GPMissionInfo.TotalExtraItemPick)
        {
            banners?.ExtraTaskCompleteHide();
            DecideWin();
        }
        if (PlayerPref.ExtraTask_achivement == 0) banners?.TargetTaskTextShow();
    }

    private void DecideWin()
    {
        winDecided = true;
        ratesusandlevelcompletesave();
        CallLater(nameof(GameCompleted), 2f);
        CallLater(nameof(TimeControll), 3f);
    }

    /// <summary>Records a won mission's progress at once: the unlock, and the rate-us prompt when it is due.</summary>
    public void ratesusandlevelcompletesave()
    {
        if (Prefs.GetInt(PrefKeys.IsRate, 0) == 0 && HasNetwork()) StartRoutine(RateUsPrompt());
        UnlockNextMission();
    }

    private IEnumerator RateUsPrompt()
    {
        yield return Wait.RealSeconds(2.7f);
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.EnjoyingWindwoAnimate_in();
    }

    /// <summary>The stored number of unlocked missions only grows: at least the mission after this one, at most the last.</summary>
    private static void UnlockNextMission()
    {
        int mission = PlayerPref.MissionNo;
        int unlocked = StoredCounters.GetInt(PrefKeys.TotalUnlockLevels);
        if (unlocked <= mission)
            StoredCounters.SetInt(PrefKeys.TotalUnlockLevels, Math.Min(mission + 1, StoredCounters.MaxUnlockedMissions));
        if (mission == StoredCounters.MaxUnlockedMissions)
            StoredCounters.SetInt(PrefKeys.TotalUnlockLevels, StoredCounters.MaxUnlockedMissions);
    }

    /// <summary>The won screen and the reward.</summary>
    public void GameCompleted()
    {
        if (resultShown) return;
        resultShown = true;
        ShowBanner();
        StartRoutine(showGameoverADs());
        SoundMixer.Current.Volume = 0f;
        PauseMusic();
        PlayerPref.IsGameOver = true;
        saveTotalTime();
        CloseOverlays();
        SetActive(GPGameCompleted.Gamecompleted, true);
        SetActive(GPMain.Menu, false);
        SetActive(GPMain.FPSMenu, false);
        SetText(GPGameCompleted.Hint, RandomHint());
        SetText(GPGameCompleted.TxtQuest, Number(PlayerPref.TotalQuest));
        SetText(GPGameCompleted.TxtCash, "+" + Number(PayReward(won: true)));
        Clock.Scale = 0f;
        if (PrefKeys.PlayedLevels(PlayerPref.MissionNo) is { } played) StoredCounters.SetInt(played, PrefKeys.PlayedLevelsDone);
        UnlockNextMission();
        SetActive(GPGameCompleted.NextButton, HasMission(FindMissionInfo(), PlayerPref.MissionNo + 1));
    }

    /// <summary>The lost screen and the reward.</summary>
    public void GameOver()
    {
        // The player's death and the clock running out both ask for it; a won mission stays won.
        if (resultShown || winDecided) return;
        resultShown = true;
        ShowBanner();
        SoundMixer.Current.Volume = 0f;
        var main = Camera.Main;
        var correction = main ? main!.GetComponent<ScreenColourEffect>() : null;
        if (correction) correction!.Enabled = true;
        PauseMusic();
        PlayerPref.IsGameOver = true;
        CloseOverlays();
        SetActive(GPMain.Menu, false);
        SetActive(GPMain.FPSMenu, false);
        SetActive(GPGameOver.GameOver, true);
        SetText(GPGameOver.Hint, RandomHint());
        SetText(GPGameOver.Quest, Number(PlayerPref.TotalQuest));
        SetText(GPGameOver.Cash, "+" + Number(PayReward(won: false)));
        StartRoutine(showGameoverADs());
        Clock.Scale = 0f;
    }

    /// <summary>Cash for the attempt, won or lost: 2 per kill plus 12.</summary>
    public static int RewardFor(int kills) => (int)Math.Clamp(2L * Math.Max(0, kills) + 12L, 0L, int.MaxValue);

    private static int PayReward(bool won)
    {
        int kills = PlayerPref.KillEnemy;
        int amount = RewardFor(kills);
        StoredCounters.Add(WalletItem.Cash, amount);
        // One line per attempt, for headless runs and soak tests.
        Log.Info($"Mission {PlayerPref.MissionNo} {(won ? "won" : "lost")}: {kills} kills, {amount} cash paid.");
        return amount;
    }

    /// <summary>Stops time (scheduled after the winning kill).</summary>
    public void TimeControll() => Clock.Scale = 0f;

    /// <summary>Counts a kill by body zone under "Total " + the zone ("HeadShot", "BodyHit").</summary>
    public void SaveTotalHeadShoot(string shottype)
    {
        if (string.IsNullOrWhiteSpace(shottype))
        {
            Log.Warn($"{this}: a kill was reported without its body zone; not counted.");
            return;
        }
        if (shottype == "HeadShot")
        {
            var items = GetComponent<ExtraItemADs>();
            if (items) items!.headshoot_in();
        }
        StoredCounters.Increment("Total " + shottype);
    }

    /// <summary>Adds this attempt's time to the lifetime play time, once per attempt.</summary>
    private void saveTotalTime()
    {
        if (timeSaved) return;
        timeSaved = true;
        StoredCounters.AddTimePlayed(timer);
    }

    // ----- pause, settings and leaving -----

    /// <summary>The pause screen: time stops, sound goes quiet, a hint is shown; the banner and the pause advert come with it.</summary>
    public void Pause() => OpenPause(withAdverts: true);

    /// <summary>
    /// The pause screen and stopped time without the banner or the pause advert: the back key,
    /// the window losing focus or being minimised (the player did not ask for a break screen).
    /// </summary>
    public void PauseWithoutAdverts() => OpenPause(withAdverts: false);

    /// <summary>
    /// Escape backs out one step: an open item popup takes it for itself; else it closes the
    /// settings overlay or the rate-us prompt when one is up, else closes the pause screen, else
    /// opens it.
    /// </summary>
    public void BackKey()
    {
        var items = GetComponent<ExtraItemADs>();
        if (items is { IsPopupOpen: true }) return;
        if (SettingsPanel && SettingsPanel!.ActiveInHierarchy) unsetting();
        else if (items && IsUp(items!.RateusWindow)) items!.RateusAnimate_out();
        else if (items && IsUp(items!.EnjoyingWindow)) items!.EnjoyingWindwoAnimate_out();
        else if (PlayerPref.IsGamePause) Resume();
        else PauseWithoutAdverts();
    }

    private static bool IsUp(SlidePanel? panel) => panel && panel!.State is SlideState.SlidingIn or SlideState.Shown;

    private void OpenPause(bool withAdverts)
    {
        // A finished attempt has its result screen; pausing over it would let time run again on resume.
        if (PlayerPref.IsGameOver || resultShown || PlayerPref.IsGamePause) return;
        if (withAdverts)
        {
            ShowBanner();
            StartRoutine(showPauseAds());
        }
        SoundMixer.Current.Volume = 0f;
        PauseMusic();
        Clock.Scale = 0f;
        SetText(GPGamePause.hint, RandomHint());
        PlayerPref.IsGamePause = true;
        var panel = GPGamePause.Pause ? GPGamePause.Pause!.FindChild("Panel") : null;
        if (panel)
        {
            var online = panel!.FindChild("BOTTOM");
            var offline = panel.FindChild("BOTTOM_withoutnet");
            SetActive(online, false);
            SetActive(offline, false);
            SetActive(HasNetwork() ? online : offline, true);
        }
        SetActive(GPGamePause.Pause, true);
        SetActive(GPMain.Pause, true);
    }

    public void Resume()
    {
        if (resultShown) return;
        SoundMixer.Current.Volume = 1f;
        musiconnoff();
        Clock.Scale = 1f;
        PlayerPref.IsGamePause = false;
        HideBanner();
        SetActive(SettingsPanel, false);
        SetActive(GPGamePause.Pause, false);
        SetActive(GPMain.Pause, false);
    }

    /// <summary>Restores the mission music after a pause: from the start while music is switched on; switched off it stays silent.</summary>
    public void musiconnoff()
    {
        var music = GPGamePause.music;
        if (!music) return;
        if (Prefs.GetInt(PrefKeys.Music, 0) == 1)
        {
            music!.Stop();
            music.Play();
        }
    }

    private void PauseMusic()
    {
        if (GPGamePause.music) GPGamePause.music!.Pause();
    }

    public void Replay()
    {
        // One way out per attempt: a second press before the load switches is ignored.
        if (leaving) return;
        var scenes = Object.Engine.Scenes;
        if (scenes.Active is not { } current)
        {
            Log.Warn($"{this}: no scene is running, so there is nothing to replay.");
            return;
        }
        leaving = true;
        PlayerPref.IsReplayGame = true;
        HideBanner();
        Clock.Scale = 1f;
        scenes.Load(current.Name);
    }

    /// <summary>Goes on to the mission after this one (the won screen offers it only when there is one).</summary>
    public void NextMission()
    {
        if (leaving) return;
        HideBanner();
        PlayerPref.IsComeFromMenu = true;
        info = FindMissionInfo();
        int m = PlayerPref.MissionNo;
        if (!HasMission(info, m + 1))
        {
            Log.Warn($"{this}: there is no mission after mission {m}; staying on this screen.");
            return;
        }
        PlayerPref.LevelNo = PlayerPref.MissionNo = m + 1;
        PlayerPref.MissionTask = info!.MissionTask[m];
        PlayerPref.MissionName = info.MissionName[m];
        PlayerPref.TotalEnemy = info.TotalKillInMission[m];
        leaving = true;
        Object.Engine.Scenes.Load(MissionSceneNumber);
        PlayerPref.IsComeFromMenu = true;
        PlayerPref.IsReplayGame = false;
    }

    public void Home()
    {
        if (leaving) return;
        leaving = true;
        Clock.Scale = 1f;
        saveTotalTime();
        Object.Engine.Scenes.Load(MenuSceneNumber);
    }

    /// <summary>Opens the settings overlay; time stands still while it is up.</summary>
    public void setting()
    {
        Clock.Scale = 0f;
        SetActive(SettingsPanel, true);
    }

    /// <summary>Closes the settings overlay. Time runs again only when the mission is neither paused nor over.</summary>
    public void unsetting()
    {
        SetActive(SettingsPanel, false);
        Clock.Scale = PlayerPref.IsGamePause || PlayerPref.IsGameOver ? 0f : 1f;
    }

    private void CloseOverlays()
    {
        SetActive(SettingsPanel, false);
        SetActive(GPGamePause.Pause, false);
        SetActive(GPMain.Pause, false);
    }

    // ----- rate-us prompt -----

    public void EnjoyingWindow_out()
    {
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.EnjoyingWindwoAnimate_out();
    }

    /// <summary>
    /// Opens this application's page in the store (the argument a scene binds is not used: the
    /// address is built from the settings), closes the prompt and remembers that the player rated.
    /// </summary>
    public void RateUs(string url)
    {
        var address = StorePageAddress();
        if (!Devices.Opener.Open(address))
        {
            Log.Warn($"{this}: the store page could not be opened; the rate-us prompt stays.");
            return;
        }
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.RateusAnimate_out();
        Prefs.SetInt(PrefKeys.IsRate, 1);
    }

    /// <summary>The store's details page of this application, from the store address and application id settings.</summary>
    public static string StorePageAddress()
    {
        var store = Prefs.GetString(StoreAddressKey, DefaultStoreAddress);
        if (string.IsNullOrWhiteSpace(store)) store = DefaultStoreAddress;
        var id = Prefs.GetString(ApplicationIdKey, DefaultApplicationId);
        if (string.IsNullOrWhiteSpace(id)) id = DefaultApplicationId;
        return store.TrimEnd('/') + StoreDetailsPath + "?id=" + Uri.EscapeDataString(id);
    }

    // ----- adverts -----

    /// <summary>The full-screen advert of the result screens, when one is ready.</summary>
    public void ShowADS() => Ad_Controller.get_instances()?.ShowFullScreenAdvert();

    /// <summary>Waits 0.1 s of real time, then <see cref="ShowADS"/>.</summary>
    public IEnumerator showGameoverADs()
    {
        yield return Wait.RealSeconds(0.1f);
        ShowADS();
    }

    /// <summary>Waits a moment of real time, then the second network's full-screen video, when it has one.</summary>
    public IEnumerator showPauseAds()
    {
        yield return Wait.RealSeconds(0.001f);
        Ad_Controller.get_instances()?.ShowDefaultPlacement();
    }

    /// <summary>The HUD's video offers (armour by video) go to the offers on this object.</summary>
    public void ShowRewardedOffer(string type)
    {
        var offers = GetComponent<PlovisAdsExample>();
        if (offers) offers!.ShowRewardedAd(type);
    }

    private static void ShowBanner() => Ad_Controller.get_instances()?.Kestra_ShowBanner();

    private static void HideBanner() => Ad_Controller.get_instances()?.Kestra_HideBanner();

    // ----- helpers -----

    private string RandomHint() => hints is { Length: > 0 } ? hints[Rng.Range(0, hints.Length)] ?? "" : "";

    private static T? ManagerObjectComponent<T>() where T : Component
    {
        var manager = SceneObject.Find("GP_Manager");
        return manager ? manager!.GetComponent<T>() : null;
    }

    private static AllMissionInfo? FindMissionInfo()
    {
        var holder = SceneObject.Find("AllMissionInfo");
        return holder ? holder!.GetComponent<AllMissionInfo>() : null;
    }

    /// <summary>Whether the mission data has an entry for mission <paramref name="mission"/> (from 1).</summary>
    public static bool HasMission(AllMissionInfo? data, int mission)
    {
        // The data may be a plain catalogue record that sits on no object.
        if (data is null || data.IsDestroyed || mission < 1) return false;
        int i = mission - 1;
        return i < data.MissionTask.Length && i < data.MissionName.Length && i < data.TotalKillInMission.Length;
    }

    private static void SetText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o) o!.SetActive(active);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
