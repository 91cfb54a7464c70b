/*
 * Assembles the mission's whole interface in code. Build calls one Build... step per area; each
 * creates its objects and leaves the ones that other components need in a single Widgets instance,
 * which the two Fill methods then copy into the manager's components. The steps depend on each
 * other through that instance, so their order matters: a step that reads a widget must come after
 * the one that makes it. Once built, the buttons call their handlers by name on the manager's
 * components, and helpers such as CentredRow, UiPulse and ToggleMark keep the widgets up to date
 * frame by frame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// The mission's screens: the HUD canvas "HUD" (status, play widgets, the nested touch-controls
/// canvas "TouchControls", item banners, the pause, won, lost and settings screens and the rate-us
/// windows) and the always-visible canvas "MissionBanners" with the objective banners, which also
/// show during the intro. Fills every widget field of the <see cref="GP_manager"/>,
/// <see cref="GP_animation"/> and <see cref="ExtraItemADs"/> on the manager object.
/// Layout is in the 1280×720 reference units of the canvas, which scales with the window.
/// </summary>
public static class MissionHud
{
    public const string HudName = "HUD";
    public const string TouchControlsName = "TouchControls";
    public const string BannersName = "MissionBanners";
    /// <summary>
    /// The canvases stack by these numbers: the banners at 5 lie under the HUD at 10, and the
    /// screens at 60 lie over both. A new canvas needs a number that keeps this order.
    /// </summary>
    public const int HudSortOrder = 10;
    public const int BannersSortOrder = 5;
    /// <summary>The pause, result, settings and rating screens: over everything, the intro included.</summary>
    public const int ScreensSortOrder = 60;
    public const string ScreensName = "Screens";

    /// <summary>Tips shown on the pause and result screens.</summary>
    public static readonly string[] Hints =
    [
        "Aim for the head: a head shot drops a zombie at once.",
        "Armour (K) makes you untouchable for 15 seconds.",
        "The shield's countdown starts with the first hit.",
        "Reload behind cover, never in the open.",
        "Every kill pays 2 cash, and each mission 12 more.",
        "Throw a grenade (G) into a crowd, not at one zombie.",
        "Explosive barrels take a whole group with them.",
        "Timed missions: watch the clock at the top.",
        "Quests in the main menu pay medals.",
        "Keep moving: zombies are slow to turn.",
    ];

    /// <summary>
    /// Anchors are fractions of the parent, with x growing to the right and y growing downwards, so
    /// Bottom has y = 1. Offsets follow the same directions: a widget at BottomRight needs negative
    /// numbers to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>
    /// Builds the mission's screens for the manager object and returns the HUD root, which stays
    /// inactive until the intro ends (the mission content shows it).
    /// </summary>
    public static SceneObject Build(SceneObject gpManager)
    {
        // The widgets below name their sprites by string, so the art is registered before the
        // first of them is made.
        HudArt.Register();
        // Each of these components may be missing. The screens are built all the same: buttons are
        // then given a null target, and the matching hand-over near the end of this method is
        // skipped. Only a missing GP_manager is logged, because most of the buttons depend on it.
        var gp = gpManager.GetComponent<GP_manager>();
        var anim = gpManager.GetComponent<GP_animation>();
        var items = gpManager.GetComponent<ExtraItemADs>();
        if (gp is null) Log.Warn($"'{gpManager.Name}' has no mission manager; the HUD's buttons have nothing to call.");

        var canvas = UiStyle.Canvas(HudName, HudSortOrder);
        var hud = canvas.Object;
        // The root is switched off before it has any children, so the widgets added under it stay
        // out of sight while they are being built and until someone activates the root.
        hud.SetActive(false);
        var w = new Widgets();

        BuildScope(hud, w);
        w.LowHealth = UiStyle.Element("healthanimation", hud, l => l.Stretch());
        // The image goes on before the UiPulse, which looks for it on its own object when it wakes
        // and takes the image's opacity as its upper limit. With lowest at 0.45 the vignette
        // swings between 45% and 100% of that opacity, once every 1.1 seconds.
        w.LowHealth.AddComponent<Image>(i => { i.Sprite = HudArt.Vignette; i.CatchesPointer = false; });
        w.LowHealth.AddComponent<UiPulse>(p => { p.period = 1.1f; p.lowest = 0.45f; });
        w.LowHealth.SetActive(false);

        BuildStatus(hud, w, gp);
        // BuildPlay has to run before the touch controls and the item popups, since it creates
        // w.FPSMenu, the parent that both of them are given.
        BuildPlay(hud, w, gp);
        BuildTouchControls(w.FPSMenu, w, gp); // the result screens hide them with the play widgets
        BuildItemBanners(hud, w);
        // The screens live on a canvas of their own so the pause screen also shows over the intro,
        // while the HUD is still hidden.
        var screens = UiStyle.Canvas(ScreensName, ScreensSortOrder).Object;
        // These steps add their screens to one canvas, one after the other, and the order carries
        // meaning: settings opens over the pause screen and the rating prompts come over the won
        // screen, so each is built after the screen it has to cover. BuildSettings also reads
        // w.TouchOnly, which BuildTouchControls must have set by then.
        BuildPause(screens, w, gp, items);
        BuildWon(screens, w, gp);
        BuildLost(screens, w, gp);
        BuildSettings(screens, w, gp);
        BuildRatePrompts(screens, w, gp, items);
        ItemPopups.Build(screens, w.FPSMenu, items, gpManager.GetComponent<PlovisAdsExample>());
        BuildSounds(hud, gpManager, w);
        BuildObjectiveBanners(w);

        // The hand-over waits until all the Build... steps have run. An earlier copy would pass on
        // null for every widget not made yet, and nothing copies the fields a second time.
        if (gp is not null) Fill(gp, w);
        if (anim is not null)
        {
            // This is the HUD's canvas, although the two banners assigned next live on the
            // MissionBanners canvas.
            anim.m_Canvas = canvas;
            anim.TargetTask = w.TargetTask;
            anim.ExtraTaskComplete = w.ExtraTaskComplete;
            anim.TxtTargetTask = w.TxtTargetTask;
            anim.TxtExtraTaskComple = w.TxtExtraTask;
        }
        if (items is not null) Fill(items, canvas, w);
        return hud;
    }

    /// <summary>Every widget the builder makes that a component needs.</summary>
    private sealed class Widgets
    {
        /// <summary>
        /// The fields start as null behind null!, so the compiler gives no warning if a step
        /// forgets one. A new widget needs three edits: a field here, an assignment in its Build...
        /// step and a line in the right Fill. They are fields and not properties because BuildWon
        /// and BuildLost pass some of them as out arguments.
        /// </summary>
        public SceneObject Zoomimage = null!, LowHealth = null!, Menu = null!, FPSMenu = null!, PowerBar = null!, GlowArmor = null!;
        public SceneObject CrossHair = null!, CrossCentre = null!, ArmorAds = null!;
        public SceneObject MainMenu = null!, Jump = null!, Garnade = null!, Gun = null!, MoveInput = null!, TouchOnly = null!;
        public SceneObject PauseScreen = null!, WonScreen = null!, LostScreen = null!, SettingsScreen = null!, NextButton = null!;
        public Slider ZoomSlider = null!;
        public Image PowerBarImage = null!, ImgArmor = null!;
        public Text TxtCash = null!, TxtMedal = null!, TxtHealth = null!, TxtBulletLeft = null!, TxtTime = null!, TxtKill = null!;
        public Text TxtAmmo = null!, TxtGarnade = null!, TxtArmor = null!;
        public Text PauseHint = null!, WonCash = null!, WonQuest = null!, WonHint = null!, LostCash = null!, LostQuest = null!, LostHint = null!;
        public Text TxtTargetTask = null!, TxtExtraTask = null!;
        public SlidePanel CashBadge = null!, TargetTask = null!, ExtraTaskComplete = null!, Enjoying = null!, RateUs = null!;
        public SlidePanel HealthEquiped = null!, AmmoEquiped = null!, ArmorEquiped = null!, HealthFull = null!, MagazineFull = null!;
        public SlidePanel FreeGrenade = null!, FreeArmor = null!, HeadShoot = null!, MinesNearby = null!, ExtraWarning = null!;
        public SoundSource Music = null!, Swipe = null!, HeadShot = null!, Counting = null!;
    }

    private static void Fill(GP_manager gp, Widgets w)
    {
        // Copies references and creates nothing, so the manager and the builder speak of the same
        // objects. Watch the names that differ only in case: PowerBar takes the frame's image,
        // while powerbar takes the frame object itself. The pause screen is handed over twice,
        // here as m.Pause and again to GPGamePause.
        var m = gp.GPMain;
        m.TxtCash = w.TxtCash;
        m.TxtMedal = w.TxtMedal;
        m.TxtHealth = w.TxtHealth;
        m.TxtBulletLeft = w.TxtBulletLeft;
        m.TxtTime = w.TxtTime;
        m.TxtKill = w.TxtKill;
        m.TxtAmmo = w.TxtAmmo;
        m.TxtGarnade = w.TxtGarnade;
        m.TxtArmor = w.TxtArmor;
        m.ImgArmor = w.ImgArmor;
        m.PowerBar = w.PowerBarImage;
        m.crossHair1 = w.CrossHair;
        m.crossCentre = w.CrossCentre;
        m.Menu = w.Menu;
        m.Pause = w.PauseScreen;
        m.FPSMenu = w.FPSMenu;
        m.GlowArmor = w.GlowArmor;
        m.powerbar = w.PowerBar;
        m.ArmorAds = w.ArmorAds;
        m.healthanimation = w.LowHealth;

        var z = gp.GPZoom;
        z.Zoomimage = w.Zoomimage;
        z.MainMenu = w.MainMenu;
        z.Jump = w.Jump;
        z.garnade = w.Garnade;
        z.Gun = w.Gun;
        z.MoveInput = w.MoveInput;
        z.ZoomSlider = w.ZoomSlider;
        // The weapon camera belongs to the scene and not to the HUD, so it is looked up by its
        // exact object name. It must exist before Build runs; if it is not found, the field keeps
        // whatever it held.
        if (SceneObject.Find("Weapon Camera") is { } weaponView) z.WeaponCamera = weaponView.GetComponent<Camera>();

        gp.GPGameCompleted.Gamecompleted = w.WonScreen;
        gp.GPGameCompleted.TxtCash = w.WonCash;
        gp.GPGameCompleted.TxtQuest = w.WonQuest;
        gp.GPGameCompleted.Hint = w.WonHint;
        gp.GPGameCompleted.NextButton = w.NextButton;

        gp.GPGamePause.Pause = w.PauseScreen;
        gp.GPGamePause.hint = w.PauseHint;
        gp.GPGamePause.music = w.Music;

        gp.GPGameOver.GameOver = w.LostScreen;
        gp.GPGameOver.Cash = w.LostCash;
        gp.GPGameOver.Quest = w.LostQuest;
        gp.GPGameOver.Hint = w.LostHint;

        gp.SettingsPanel = w.SettingsScreen;
        // The manager gets its own copy, because a readonly array can still have its elements
        // changed: shuffling or editing gp.hints leaves the shared Hints as they are.
        gp.hints = (string[])Hints.Clone();
    }

    private static void Fill(ExtraItemADs items, Canvas canvas, Widgets w)
    {
        // TxtCash and TxtAmo are the same labels that the GP_manager receives, so both components
        // write to one text and the last writer wins. The canvas is the HUD's, even though the
        // Enjoying and RateUs windows sit on the Screens canvas.
        items.m_Canvas = canvas;
        items.Cash = w.CashBadge;
        items.healthEquiped = w.HealthEquiped;
        items.AmmoEquiped = w.AmmoEquiped;
        items.armorEquiped = w.ArmorEquiped;
        items.healthFull = w.HealthFull;
        items.MagazineFull = w.MagazineFull;
        items.FreeGrenade = w.FreeGrenade;
        items.FreeArmor = w.FreeArmor;
        items.HeadShoot = w.HeadShoot;
        items.TextMinesNearby = w.MinesNearby;
        items.TextExtraWarning = w.ExtraWarning;
        items.EnjoyingWindow = w.Enjoying;
        items.RateusWindow = w.RateUs;
        items.TxtCash = w.TxtCash;
        items.TxtAmo = w.TxtAmmo;
        items.AudioSwipe = w.Swipe;
        items.AudioHeadShoot = w.HeadShot;
        items.counting = w.Counting;
    }

    // ----- the scope -----

    private static void BuildScope(SceneObject hud, Widgets w)
    {
        var scope = w.Zoomimage = UiStyle.Element("Zoomimage", hud, l => l.Stretch());
        // The lens is a square as tall as the 720 units of the reference height, so at that height
        // it reaches from the top edge to the bottom one.
        const float lens = 720f;
        // Black beyond the lens on both sides, overlapping it a little so no seam shows.
        UiStyle.Fill(scope, "Left", Colour.Black, l =>
        {
            l.AnchorMin = new Vector2(0, 0);
            l.AnchorMax = new Vector2(0.5f, 1);
            l.Pivot = new Vector2(0, 0.5f);
            // The anchors stretch this strip over the left half of the screen, and the negative
            // size takes off half the lens less 4 units. On a canvas 1280 wide that is 640 - 356 =
            // 284, while the lens begins at 640 - 360 = 280, which gives the overlap of 4. A wider
            // window widens the strip by itself.
            l.SizeDelta = new Vector2(-lens / 2 + 4, 0);
        });
        UiStyle.Fill(scope, "Right", Colour.Black, l =>
        {
            l.AnchorMin = new Vector2(0.5f, 0);
            l.AnchorMax = new Vector2(1, 1);
            l.Pivot = new Vector2(1, 0.5f);
            l.SizeDelta = new Vector2(-lens / 2 + 4, 0);
        });
        var glass = UiStyle.Element("Lens", scope, l => l.Place(Centre, Vector2.Zero, new Vector2(lens, lens)));
        glass.AddComponent<Image>(i => { i.Sprite = HudArt.ScopeLens; i.CatchesPointer = false; });

        // The slider sits in the black left of the lens: the right side has the corner map and the
        // item buttons, and the left is clear below the health and armour rows at any window shape.
        var zoom = UiStyle.Element("Zoom", scope, l => l.Place(Left, new Vector2(64, 20), new Vector2(60, 300)));
        Label(zoom, "Caption", "ZOOM", UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 0), new Vector2(80, 26), bold: true);
        var sliderObject = UiStyle.Element("ZoomSlider", zoom, l => l.Place(Centre, new Vector2(0, 14), new Vector2(14, 250)));
        // The slider runs over whole numbers from 10 at the bottom to 40 at the top. The starting
        // value is set without notifying, so that building the HUD does not count as the player
        // moving the slider.
        w.ZoomSlider = sliderObject.AddComponent<Slider>(s =>
        {
            s.Direction = SliderDirection.BottomToTop;
            s.MinValue = 10f;
            s.MaxValue = 40f;
            s.WholeNumbers = true;
            s.SetValueWithoutNotify(GP_manager.ZoomInFov);
            s.BackgroundColour = UiStyle.Night.WithAlpha(0.85f);
            s.FillColour = UiStyle.Bone.WithAlpha(0.75f);
            s.HandleColour = UiStyle.Gold;
        });
        scope.SetActive(false);
    }

    // ----- status: health, clock and kills, cash and medals -----

    private static void BuildStatus(SceneObject hud, Widgets w, GP_manager? gp)
    {
        var menu = w.Menu = UiStyle.Element("Menu", hud, l => l.Stretch());

        var health = w.PowerBar = UiStyle.Frame(menu, "powerbar", l => l.Place(TopLeft, new Vector2(20, 18), new Vector2(340, 54)));
        // What is kept is the image of the frame around the health row. The two fills made below,
        // bar_simple and bar_glow, are not stored in Widgets.
        w.PowerBarImage = health.GetComponent<Image>()!;
        Picture(health, "Heart", HudArt.Heart, UiStyle.Blood, Left, new Vector2(14, 0), new Vector2(28, 28));
        // The track is 2 units larger than the fill on every side (54 to 266 against 56 to 264),
        // so a dark edge stays visible around a full bar. Change the two together.
        UiStyle.Fill(health, "Track", UiStyle.Night.WithAlpha(0.9f), l => l.Place(Left, new Vector2(54, 0), new Vector2(212, 18)));
        var bar = UiStyle.Fill(health, "bar_simple", UiStyle.Toxic, l => l.Place(Left, new Vector2(56, 0), new Vector2(208, 14)));
        bar.FillMethod = FillMethod.Horizontal;
        var glow = UiStyle.Fill(health, "bar_glow", UiStyle.Blood, l => l.Place(Left, new Vector2(56, 0), new Vector2(208, 14)));
        glow.FillMethod = FillMethod.Horizontal;
        // The glow lies exactly on the normal bar and copies its level after each frame, so only
        // bar_simple has to be set. The pulse takes its opacity from 55% to 100% and back every
        // 0.7 seconds. It starts inactive, and the follower brings it to the current level once it
        // is shown.
        glow.Object.AddComponent<FillFollower>(f => f.source = bar);
        glow.Object.AddComponent<UiPulse>(p => { p.period = 0.7f; p.lowest = 0.55f; });
        glow.Object.SetActive(false);
        w.TxtHealth = Label(health, "TxtHealth", "100", 26, UiStyle.Bone, TextAlign.MiddleRight, Right, new Vector2(-12, 0), new Vector2(64, 40), bold: true);

        var clock = UiStyle.Frame(menu, "Clock", l => l.Place(Top, new Vector2(0, 14), new Vector2(230, 90)));
        w.TxtTime = Label(clock, "TxtTime", "0:00", 40, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 4), new Vector2(230, 50), bold: true);
        UiStyle.Fill(clock, "Rule", UiStyle.PanelEdge, l => l.Place(Top, new Vector2(0, 56), new Vector2(190, 2)));
        Picture(clock, "Skull", HudArt.Skull, UiStyle.Ash, Top, new Vector2(-76, 60), new Vector2(24, 24));
        Label(clock, "KillsCaption", "KILLS", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleLeft, Top, new Vector2(-20, 60), new Vector2(80, 24), bold: true);
        // The total is read once, while the HUD is being built, so PlayerPref.TotalEnemy must
        // already hold this mission's number. A mission with 25 enemies starts at "0/25".
        w.TxtKill = Label(clock, "TxtKill", $"0/{PlayerPref.TotalEnemy}", 22, UiStyle.Bone, TextAlign.MiddleRight, Top, new Vector2(52, 60), new Vector2(90, 24), bold: true);

        var cash = UiStyle.Frame(menu, "CashBadge", l => l.Place(TopRight, new Vector2(-96, 18), new Vector2(170, 44)));
        Picture(cash, "Coin", HudArt.Coin, Colour.White, Left, new Vector2(10, 0), new Vector2(28, 28));
        w.TxtCash = Label(cash, "TxtCash", "0", 24, UiStyle.Gold, TextAlign.MiddleRight, Right, new Vector2(-12, 0), new Vector2(120, 36), bold: true);
        // Unlike the other sliding panels built here, the cash badge starts in its shown position,
        // as it is part of the normal status display. The coin and the amount move along with it.
        w.CashBadge = cash.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Right; s.StartShown = true; s.WithChildren = true; });

        var medal = UiStyle.Frame(menu, "MedalBadge", l => l.Place(TopRight, new Vector2(-96, 68), new Vector2(170, 40)));
        Label(medal, "Star", "★", 26, UiStyle.Gold, TextAlign.MiddleCenter, Left, new Vector2(8, 0), new Vector2(32, 36));
        w.TxtMedal = Label(medal, "TxtMedal", "0", 22, UiStyle.Bone, TextAlign.MiddleRight, Right, new Vector2(-12, 0), new Vector2(120, 32), bold: true);
        _ = gp;
    }

    // ----- play: crosshair, magazine, armour -----

    private static void BuildPlay(SceneObject hud, Widgets w, GP_manager? gp)
    {
        var play = w.FPSMenu = UiStyle.Element("FPSMenu", hud, l => l.Stretch());

        w.CrossHair = Picture(play, "crossHair1", HudArt.Crosshair, Colour.White, Centre, Vector2.Zero, new Vector2(52, 52));
        w.CrossCentre = Picture(play, "crossCentre", HudArt.Dot, Colour.White, Centre, Vector2.Zero, new Vector2(10, 10));

        var ammo = UiStyle.Frame(play, "Ammo", l => l.Place(BottomRight, new Vector2(-20, -20), new Vector2(220, 80)));
        Label(ammo, "Caption", "AMMO", UiStyle.SmallSize, UiStyle.Ash, TextAlign.UpperLeft, TopLeft, new Vector2(14, 10), new Vector2(80, 24), bold: true);
        w.TxtBulletLeft = Label(ammo, "TxtBulletLeft", "", 16, UiStyle.Ash, TextAlign.LowerLeft, BottomLeft, new Vector2(14, -10), new Vector2(90, 22));
        // The first text comes from the stored magazine and reserve at build time, for example
        // "30/90". Later changes appear only when a component writes to this label.
        w.TxtAmmo = Label(ammo, "TxtAmmo", $"{PlayerPref.BulletLeft}/{PlayerPref.Ammo}", 40, UiStyle.Bone, TextAlign.MiddleRight,
            Right, new Vector2(-14, 2), new Vector2(150, 56), bold: true);

        // The glow reaches past the armour frame by 16 units at the sides and 14 above and below
        // (4 against 20, 66 against 80). If the frame moves or changes size, this picture has to
        // follow.
        w.GlowArmor = Picture(play, "GlowArmor", HudArt.Glow, UiStyle.Shield, TopLeft, new Vector2(4, 66), new Vector2(182, 74));
        w.GlowArmor.SetActive(false);
        var armour = UiStyle.Frame(play, "Armor", l => l.Place(TopLeft, new Vector2(20, 80), new Vector2(150, 46)));
        armour.AddComponent<Button>(b => b.HoverColour = new Colour(1.2f, 1.2f, 1.25f)).Bind(gp, nameof(GP_manager.usearmor));
        Picture(armour, "ShieldIcon", HudArt.ShieldIcon, UiStyle.Shield, Left, new Vector2(10, -2), new Vector2(28, 28));
        w.TxtArmor = Label(armour, "TxtArmor", "00", 24, UiStyle.Bone, TextAlign.MiddleLeft, Left, new Vector2(46, -2), new Vector2(48, 36), bold: true);
        UiStyle.KeyCap(armour, "K", Right, new Vector2(-12, -2));
        UiStyle.Fill(armour, "GaugeTrack", UiStyle.Night, l => l.Place(Bottom, new Vector2(0, -5), new Vector2(134, 4)));
        w.ImgArmor = UiStyle.Fill(armour, "ImgArmor", UiStyle.Shield, l => l.Place(Bottom, new Vector2(0, -5), new Vector2(134, 4)));
        w.ImgArmor.FillMethod = FillMethod.Horizontal;
        // The gauge starts empty, since no shield is running when the mission begins.
        w.ImgArmor.FillAmount = 0f;

        // The offer starts 10 units to the right of the armour frame, which ends at 20 + 150 =
        // 170. The last argument is the string handed to ShowRewardedOffer when the button is
        // pressed.
        var offer = UiStyle.Button(play, "ArmorAds", "▶  FREE ARMOUR", TopLeft, new Vector2(180, 80), new Vector2(180, 46),
            ButtonTone.Secondary, gp, nameof(GP_manager.ShowRewardedOffer), "Playmode_Armor");
        offer.Object.FindChild("Text")!.GetComponent<Text>()!.FontSize = 17;
        w.ArmorAds = offer.Object;
        w.ArmorAds.SetActive(false);
    }

    // ----- touch controls: pause, move, fire, jump, grenade -----

    private static void BuildTouchControls(SceneObject play, Widgets w, GP_manager? gp)
    {
        var canvas = UiStyle.Element(TouchControlsName, play, l => l.Stretch());
        canvas.AddComponent<Canvas>(c => c.SortOrder = HudSortOrder);
        // The sticks and buttons are for touch screens: on the desktop a setting shows them. The
        // grenade counter stays, with its key.
        var touch = w.TouchOnly = UiStyle.Element("TouchOnly", canvas, l => l.Stretch());
        // The setting is read here for the first state only. BuildSettings gives this same object
        // to MissionSettings as touchControls, so it can be switched later without a rebuild. The
        // pause button is a child too and disappears with it, which leaves the P and ESC keys.
        touch.SetActive(MissionSettings.TouchControlsShown);

        var pause = w.MainMenu = UiStyle.Element("MainMenu", touch, l => l.Place(TopRight, new Vector2(-20, 18), new Vector2(60, 60)));
        pause.AddComponent<Image>(i => { i.Sprite = HudArt.Circle; i.Colour = UiStyle.Panel; });
        pause.AddComponent<Button>(b => b.HoverColour = new Colour(1.4f, 1.4f, 1.4f)).Bind(gp, nameof(GP_manager.Pause));
        Picture(pause, "Rim", HudArt.Ring, UiStyle.PanelEdge, Centre, Vector2.Zero, new Vector2(60, 60));
        UiStyle.Fill(pause, "BarLeft", UiStyle.Bone, l => l.Place(Centre, new Vector2(-6, 0), new Vector2(6, 22)));
        UiStyle.Fill(pause, "BarRight", UiStyle.Bone, l => l.Place(Centre, new Vector2(6, 0), new Vector2(6, 22)));
        UiStyle.KeyCap(pause, "P", Bottom, new Vector2(0, 16));

        // The move and fire controls get neither a Button nor a pointer-catching image here, so on
        // their own they do not react to a click. Other code reaches them through MoveInput and
        // Gun on GPZoom.
        var move = w.MoveInput = RoundControl(touch, "MoveInput", BottomLeft, new Vector2(40, -40), 150f, UiStyle.Night.WithAlpha(0.35f));
        Picture(move, "Knob", HudArt.Circle, UiStyle.Bone.WithAlpha(0.25f), Centre, Vector2.Zero, new Vector2(58, 58));
        Label(move, "Caption", "MOVE", UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(100, 24), bold: true);
        UiStyle.KeyCap(move, "WASD", Bottom, new Vector2(0, -22));

        var fire = w.Gun = RoundControl(touch, "Gun", BottomRight, new Vector2(-256, -24), 104f, UiStyle.Blood.WithAlpha(0.5f));
        Label(fire, "Caption", "FIRE", UiStyle.BodySize, UiStyle.Bone, TextAlign.MiddleCenter, Centre, new Vector2(0, -8), new Vector2(100, 30), bold: true);
        UiStyle.KeyCap(fire, "LMB", Centre, new Vector2(0, 20));

        var jump = w.Jump = RoundControl(touch, "Jump", BottomRight, new Vector2(-376, -24), 80f, UiStyle.Night.WithAlpha(0.4f));
        Label(jump, "Caption", "JUMP", UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter, Centre, new Vector2(0, -8), new Vector2(80, 24), bold: true);
        UiStyle.KeyCap(jump, "SPACE", Centre, new Vector2(0, 16));
        // RoundControl makes a face that ignores the pointer, so it has to be turned on again here
        // or the button would get no clicks. The handler named below is a method of TouchJump, the
        // component added to this same object, and not one of the GP_manager.
        jump.GetComponent<Image>()!.CatchesPointer = true;
        jump.AddComponent<TouchJump>();
        jump.AddComponent<Button>(b => b.HoverColour = new Colour(1.4f, 1.4f, 1.4f)).Bind(null, nameof(TouchJump.Jump));

        // The parent is canvas and not touch, which is why this control stays when the touch
        // controls are off.
        var grenade = w.Garnade = RoundControl(canvas, "garnade", BottomRight, new Vector2(-256, -146), 80f, UiStyle.Night.WithAlpha(0.4f));
        Picture(grenade, "Icon", HudArt.Grenade, UiStyle.Toxic, Centre, new Vector2(0, -8), new Vector2(34, 34));
        UiStyle.KeyCap(grenade, "G", Centre, new Vector2(0, 20));
        var count = UiStyle.Element("Count", grenade, l => l.Place(TopRight, new Vector2(6, -6), new Vector2(34, 26)));
        count.AddComponent<Image>(i => { i.Colour = UiStyle.Blood; i.CatchesPointer = false; });
        w.TxtGarnade = Label(count, "TxtGarnade", "00", 16, UiStyle.Bone, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(34, 26), bold: true);
    }

    /// <summary>A round on-screen control with a rim: the key cap on it names its desktop key.</summary>
    private static SceneObject RoundControl(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Colour face)
    {
        // The face ignores the pointer by default, so a large, half-transparent control does not
        // swallow clicks meant for the game. A caller that wants a real button must set
        // CatchesPointer itself, as the jump control does.
        var o = UiStyle.Element(name, parent, l => l.Place(anchor, position, new Vector2(size, size)));
        o.AddComponent<Image>(i => { i.Sprite = HudArt.Circle; i.Colour = face; i.CatchesPointer = false; });
        Picture(o, "Rim", HudArt.Ring, UiStyle.Bone.WithAlpha(0.45f), Centre, Vector2.Zero, new Vector2(size, size));
        return o;
    }

    // ----- item banners -----

    private static void BuildItemBanners(SceneObject hud, Widgets w)
    {
        var banners = UiStyle.Element("Banners", hud, l => l.Stretch());
        // Side shares this variable and moves it on by 52 after each banner, 44 for the plate and
        // 8 for the gap. The order of the calls is thus the order on screen: the first lies at
        // 160, the second at 212 and the seventh at 472. Each banner has a place of its own, so
        // several can show at once without covering each other.
        float y = 160f;
        SlidePanel Side(string name, string text, string plate)
        {
            var panel = Banner(banners, name, text, plate, UiStyle.Bone, TopLeft, new Vector2(20, y), new Vector2(300, 44), SlideDirection.Left, 20);
            y += 52f;
            return panel;
        }
        w.HealthEquiped = Side("healthEquiped", "HEALTH +10", HudArt.BannerGood);
        w.AmmoEquiped = Side("AmmoEquiped", "AMMO +6", HudArt.BannerGood);
        w.ArmorEquiped = Side("armorEquiped", "ARMOUR ON  ·  15 S SHIELD", HudArt.BannerShield);
        w.HealthFull = Side("healthFull", "HEALTH IS FULL", HudArt.BannerGold);
        w.MagazineFull = Side("MagazineFull", "MAGAZINE FULL", HudArt.BannerGold);
        w.FreeGrenade = Side("FreeGrenade", "FREE GRENADE +1", HudArt.BannerGood);
        w.FreeArmor = Side("FreeArmor", "FREE ARMOUR +1", HudArt.BannerShield);

        w.HeadShoot = Banner(banners, "HeadShoot", "HEADSHOT!", HudArt.BannerGold, UiStyle.Gold, Centre, new Vector2(0, -96), new Vector2(300, 54), SlideDirection.Top, 32);
        w.MinesNearby = Banner(banners, "TextMinesNearby", "MINES NEARBY  —  WATCH YOUR STEP", HudArt.BannerWarn, UiStyle.Bone, Centre, new Vector2(0, 96), new Vector2(480, 46), SlideDirection.Top, 22);
        w.ExtraWarning = Banner(banners, "TextExtraWarning", "SUICIDE ATTACKER NEARBY", HudArt.BannerWarn, UiStyle.Bone, Centre, new Vector2(0, 150), new Vector2(480, 46), SlideDirection.Top, 22);
    }

    /// <summary>A banner that slides alone: its plate and its text are on the one object.</summary>
    private static SlidePanel Banner(SceneObject parent, string name, string text, string plate, Colour textColour,
        Vector2 anchor, Vector2 position, Vector2 size, SlideDirection from, float textSize)
    {
        // Image and Text go on the same object, so the SlidePanel can move the banner with
        // WithChildren off. A caption put in a child object would not be covered by that setting.
        var o = UiStyle.Element(name, parent, l => l.Place(anchor, position, size));
        o.AddComponent<Image>(i => { i.Sprite = plate; i.CatchesPointer = false; });
        o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = textSize;
            t.Colour = textColour;
            t.Align = TextAlign.MiddleCenter;
            t.Bold = true;
        });
        return o.AddComponent<SlidePanel>(s => { s.From = from; s.WithChildren = false; s.Duration = 0.35f; });
    }

    // ----- screens -----

    private static SceneObject ScreenBackdrop(SceneObject hud, string name)
    {
        var screen = UiStyle.Element(name, hud, l => l.Stretch());
        // The scrim fills the screen and catches the pointer, so while the screen is up a click
        // beside its panel does not reach the widgets behind it.
        UiStyle.Fill(screen, "Scrim", UiStyle.Scrim).CatchesPointer = true;
        return screen;
    }

    private static void MissionLine(SceneObject panel, float y)
    {
        // The name is split into words before it is put in capitals, because DisplayName finds the
        // word borders by letter case. Mission 4 with the name "SuicideFactory" reads "MISSION 4
        // ·  SUICIDE FACTORY"; in the opposite order it would stay one word. The line is composed
        // once and does not follow later changes to PlayerPref.
        var line = $"MISSION {PlayerPref.MissionNo.ToString(CultureInfo.InvariantCulture)}  ·  {DisplayName(PlayerPref.MissionName).ToUpperInvariant()}";
        Label(panel, "Mission", line, UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter, Top, new Vector2(0, y), new Vector2(520, 26), bold: true);
    }

    /// <summary>A tip box: a gold caption and the hint text.</summary>
    private static Text HintBox(SceneObject panel, float y, float width)
    {
        // The returned label starts with the first hint, so Hints must hold at least one entry or
        // the build fails with an index error. The caller stores the label in Widgets so that the
        // manager can put in another tip. The hint gets a single line of 26 units, which limits
        // how long a tip can be.
        var box = UiStyle.Element("HintBox", panel, l => l.Place(Top, new Vector2(0, y), new Vector2(width, 64)));
        box.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.7f); i.CatchesPointer = false; });
        Label(box, "Caption", "TIP", 15, UiStyle.Gold, TextAlign.UpperCenter, Top, new Vector2(0, 8), new Vector2(width, 20), bold: true);
        return Label(box, "Hint", Hints[0], UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 36), new Vector2(width - 20, 26));
    }

    /// <summary>A stat line on a result screen: caption on the left, value on the right.</summary>
    private static Text StatRow(SceneObject panel, string name, string caption, float y, Colour valueColour, float valueSize)
    {
        // Only the value label is returned, as the caption never changes. The value is empty until
        // the manager fills it in, so the row shows just its caption before that.
        var row = UiStyle.Element(name, panel, l => l.Place(Top, new Vector2(0, y), new Vector2(460, 54)));
        row.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.55f); i.CatchesPointer = false; });
        Label(row, "Caption", caption, UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleLeft, Left, new Vector2(18, 0), new Vector2(260, 30), bold: true);
        return Label(row, "Value", "", valueSize, valueColour, TextAlign.MiddleRight, Right, new Vector2(-18, 0), new Vector2(200, 50), bold: true);
    }

    private static SceneObject ButtonRow(SceneObject panel, string name, float y, float width)
    {
        // Buttons stand from left to right in the order they are added, because CentredRow walks
        // through the children in that order. It centres them but does not shrink them, so the
        // caller has to keep their total within width.
        var row = UiStyle.Element(name, panel, l => l.Place(Top, new Vector2(0, y), new Vector2(width, 56)));
        row.AddComponent<CentredRow>(r => r.spacing = 14f);
        return row;
    }

    /// <summary>
    /// The position given here is only a start, as the row's CentredRow sets the anchors and
    /// position of each active button every frame. The width does count: it is what the row adds
    /// up. The handler is passed by name, and nameof at the callers keeps that name right when a
    /// method is renamed.
    /// </summary>
    private static Button RowButton(SceneObject row, string name, string caption, float width, ButtonTone tone, Component? target, string handler, object? argument = null) =>
        UiStyle.Button(row, name, caption, Centre, Vector2.Zero, new Vector2(width, 52), tone, target, handler, argument);

    private static void BuildPause(SceneObject hud, Widgets w, GP_manager? gp, ExtraItemADs? items)
    {
        var screen = w.PauseScreen = ScreenBackdrop(hud, "PauseScreen");
        var panel = UiStyle.Frame(screen, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(560, 540)), UiStyle.Blood);
        Opaque(panel);
        Label(panel, "Title", "PAUSED", 46, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 26), new Vector2(520, 60), bold: true);
        MissionLine(panel, 88);
        // The objective is read at build time and the label is not kept, so it shows the task as
        // it stood when the HUD was made.
        Label(panel, "Objective", PlayerPref.MissionTask, UiStyle.SmallSize, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 116), new Vector2(520, 26));

        UiStyle.Button(panel, "Resume", "RESUME", Top, new Vector2(0, 164), new Vector2(340, 60), ButtonTone.Primary, gp, nameof(GP_manager.Resume));
        UiStyle.Button(panel, "Settings", "SETTINGS", Top, new Vector2(0, 236), new Vector2(340, 52), ButtonTone.Secondary, gp, nameof(GP_manager.setting));

        // Online the row also offers the rating, which opens the store page.
        var online = ButtonRow(panel, "BOTTOM", 304, 520);
        RowButton(online, "Replay", "REPLAY", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Replay));
        RowButton(online, "Home", "HOME", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Home));
        RowButton(online, "Rate", "RATE US", 150, ButtonTone.Secondary, items, nameof(ExtraItemADs.RateusAnimate_in));
        // This second row lies at the same spot as the first, so their buttons would overlap if
        // both were active; it therefore starts hidden. It leaves out the rating, and its two
        // buttons take 314 units. A change to Replay or Home has to be made in both rows.
        var offline = ButtonRow(panel, "BOTTOM_withoutnet", 304, 520);
        RowButton(offline, "Replay", "REPLAY", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Replay));
        RowButton(offline, "Home", "HOME", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Home));
        offline.SetActive(false);

        w.PauseHint = HintBox(panel, 392, 500);
        Label(panel, "Keys", "P or ESC pauses  ·  K armour  ·  G grenade", 15, UiStyle.Ash, TextAlign.MiddleCenter, Top, new Vector2(0, 494), new Vector2(520, 22));
        screen.SetActive(false);
    }

    private static void BuildWon(SceneObject hud, Widgets w, GP_manager? gp)
    {
        // ResultScreen writes straight into the Widgets fields through its out arguments and
        // returns the empty button row. The screen is already hidden when the buttons are added,
        // which does no harm, as the row arranges them once it runs.
        var row = ResultScreen(hud, "WonScreen", "MISSION COMPLETE", UiStyle.Toxic, out w.WonScreen, out w.WonCash, out w.WonQuest, out w.WonHint);
        RowButton(row, "Replay", "REPLAY", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Replay));
        // The object is kept so that the manager can hide the button. All three take 538 of the
        // row's 560 units; without Next, Replay and Home close up to 314 and stay centred.
        w.NextButton = RowButton(row, "Next", "NEXT MISSION", 210, ButtonTone.Primary, gp, nameof(GP_manager.NextMission)).Object;
        RowButton(row, "Home", "HOME", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Home));
    }

    private static void BuildLost(SceneObject hud, Widgets w, GP_manager? gp)
    {
        // The lost screen shares its layout with the won one and differs in title, tone and
        // buttons. With no next mission to offer, the main button is the replay.
        var row = ResultScreen(hud, "LostScreen", "MISSION FAILED", UiStyle.Blood, out w.LostScreen, out w.LostCash, out w.LostQuest, out w.LostHint);
        RowButton(row, "Replay", "TRY AGAIN", 200, ButtonTone.Primary, gp, nameof(GP_manager.Replay));
        RowButton(row, "Home", "HOME", 150, ButtonTone.Secondary, gp, nameof(GP_manager.Home));
    }

    /// <summary>A result screen (hidden): title in its tone, the mission, cash and quest rows, a hint; returns the row for its buttons.</summary>
    private static SceneObject ResultScreen(SceneObject hud, string name, string title, Colour tone,
        out SceneObject screen, out Text cash, out Text quest, out Text hint)
    {
        // The won and lost screens both get their layout here, so a change shows on both. Down the
        // 470-unit panel the parts leave small gaps: the cash row runs from 140 to 194, the quest
        // row from 202 to 256, the tip from 278 to 342 and the buttons from 382 to 438. A new row
        // means moving the ones below it.
        screen = ScreenBackdrop(hud, name);
        var panel = UiStyle.Frame(screen, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(600, 470)), tone);
        Opaque(panel);
        Label(panel, "Title", title, 44, tone, TextAlign.MiddleCenter, Top, new Vector2(0, 30), new Vector2(560, 60), bold: true);
        MissionLine(panel, 92);
        cash = StatRow(panel, "CashRow", "CASH EARNED", 140, UiStyle.Gold, 36);
        quest = StatRow(panel, "QuestRow", "QUESTS COMPLETED", 202, UiStyle.Bone, 28);
        hint = HintBox(panel, 278, 520);
        screen.SetActive(false);
        return ButtonRow(panel, "Buttons", 382, 560);
    }

    private static void BuildSettings(SceneObject hud, Widgets w, GP_manager? gp)
    {
        var screen = w.SettingsScreen = ScreenBackdrop(hud, "Settings");
        var panel = UiStyle.Frame(screen, "Panel", l => l.Place(Centre, Vector2.Zero, new Vector2(520, 408)), UiStyle.Ash);
        Opaque(panel); // it opens over the pause screen
        Label(panel, "Title", "SETTINGS", 40, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 26), new Vector2(480, 54), bold: true);
        // The component is created before the switches because each of them needs it as the target
        // of its change handler. Its toggle and state fields are filled by the three assignments
        // that follow, so they are unset until those have run.
        var settings = screen.AddComponent<MissionSettings>(s =>
        {
            s.manager = gp;
            s.touchControls = w.TouchOnly;
            (s.onColour, s.offColour) = (UiStyle.Toxic, UiStyle.Ash);
        });
        (settings.sound, settings.soundState) = Switch(panel, "Sound", "SOUND EFFECTS", 100, settings, nameof(MissionSettings.Sound));
        (settings.music, settings.musicState) = Switch(panel, "Music", "MUSIC", 168, settings, nameof(MissionSettings.Music));
        (settings.touch, settings.touchState) = Switch(panel, "Touch", "TOUCH CONTROLS", 236, settings, nameof(MissionSettings.Touch));
        UiStyle.Button(panel, "Close", "CLOSE", Top, new Vector2(0, 320), new Vector2(260, 56), ButtonTone.Primary, gp, nameof(GP_manager.unsetting));
        screen.SetActive(false);
    }

    /// <summary>A settings row: the whole row is the switch; its box on the left, the state on the right.</summary>
    private static (Toggle, Text) Switch(SceneObject panel, string name, string caption, float y, Component target, string handler)
    {
        // The Toggle sits on the row itself, whose image, unlike that of the box, is not told to
        // ignore the pointer. A click anywhere along the 440 units therefore flips the switch, and
        // not just one on the small box.
        var row = UiStyle.Element(name, panel, l => l.Place(Top, new Vector2(0, y), new Vector2(440, 52)));
        row.AddComponent<Image>(i => i.Colour = UiStyle.Night.WithAlpha(0.6f));
        var toggle = row.AddComponent<Toggle>(t =>
        {
            // The toggle's own box is turned off because the one drawn below, with its check,
            // takes its place.
            t.ShowBox = false;
            t.BindChanged(target, handler);
        });
        var box = UiStyle.Element("Box", row, l => l.Place(Left, new Vector2(14, 0), new Vector2(30, 30)));
        box.AddComponent<Image>(i => { i.Colour = UiStyle.PanelEdge; i.CatchesPointer = false; });
        var check = UiStyle.Fill(box, "Check", UiStyle.Toxic, l => l.Stretch(6, 6, 6, 6));
        Label(row, "Caption", caption, UiStyle.BodySize - 2, UiStyle.Bone, TextAlign.MiddleLeft, Left, new Vector2(60, 0), new Vector2(260, 36), bold: true);
        var state = Label(row, "State", "ON", UiStyle.SmallSize, UiStyle.Toxic, TextAlign.MiddleRight, Right, new Vector2(-16, 0), new Vector2(80, 30), bold: true);
        // The mark follows IsOn every frame, so it is also right when the state is set without
        // raising the change handler. The component is on the row, which stays active, and not on
        // the check that it switches off. The ON text does not follow by itself: it is returned so
        // that MissionSettings can write it.
        row.AddComponent<ToggleMark>(m => { m.toggle = toggle; m.mark = check.Object; });
        return (toggle, state);
    }

    private static void BuildRatePrompts(SceneObject hud, Widgets w, GP_manager? gp, ExtraItemADs? items)
    {
        // The two rating windows are bare frames without a scrim, placed 16 units below the
        // centre. They are moved by their SlidePanels and not switched with SetActive like the
        // full screens.
        var enjoying = UiStyle.Frame(hud, "EnjoyingWindow", l => l.Place(Centre, new Vector2(0, 16), new Vector2(520, 250)), UiStyle.Gold);
        Opaque(enjoying, PromptBody);
        w.Enjoying = enjoying.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Bottom; s.Duration = 0.45f; });
        Label(enjoying, "Title", "ENJOYING KORVANE?", 34, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 30), new Vector2(480, 46), bold: true);
        Label(enjoying, "Body", "Tell us what you think of the game.", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter, Top, new Vector2(0, 86), new Vector2(480, 28));
        var answers = ButtonRow(enjoying, "Buttons", 150, 480);
        // This button does two things. Its bound handler brings in the rating window through
        // items, and the extra Clicked listener sends this window away through gp. Without a
        // GP_manager the listener is not added, and a press then only brings in the other window.
        var yes = RowButton(answers, "Yes", "YES!", 180, ButtonTone.Primary, items, nameof(ExtraItemADs.RateusAnimate_in));
        // "Yes" brings the rating window in place of this one.
        if (gp is not null) yes.Clicked += gp.EnjoyingWindow_out;
        RowButton(answers, "NotNow", "NOT NOW", 180, ButtonTone.Secondary, gp, nameof(GP_manager.EnjoyingWindow_out));

        var rate = UiStyle.Frame(hud, "RateusWindow", l => l.Place(Centre, new Vector2(0, 16), new Vector2(520, 290)), UiStyle.Gold);
        Opaque(rate, PromptBody);
        w.RateUs = rate.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Bottom; s.Duration = 0.45f; });
        Label(rate, "Title", "RATE KORVANE", 34, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 30), new Vector2(480, 46), bold: true);
        Label(rate, "Stars", "★ ★ ★ ★ ★", 40, UiStyle.Gold, TextAlign.MiddleCenter, Top, new Vector2(0, 92), new Vector2(480, 50));
        Label(rate, "Body", "A rating helps other players find us.", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter, Top, new Vector2(0, 140), new Vector2(480, 28));
        var choices = ButtonRow(rate, "Buttons", 196, 480);
        // The two answers have different targets: rating goes to the GP_manager, with an empty
        // string as its argument, while Later slides the window out through ExtraItemADs.
        RowButton(choices, "Rate", "RATE NOW", 200, ButtonTone.Primary, gp, nameof(GP_manager.RateUs), "");
        RowButton(choices, "Later", "LATER", 160, ButtonTone.Secondary, items, nameof(ExtraItemADs.RateusAnimate_out));
    }

    /// <summary>The rate-us prompts come over the won screen a shade lighter, so they read as on top of it.</summary>
    private static readonly Colour PromptBody = Colour.FromHex("#262B33");

    /// <summary>A panel over another screen hides what is behind it.</summary>
    private static void Opaque(SceneObject frame, Colour? colour = null)
    {
        // Expects a frame that already carries an Image, as those from UiStyle.Frame do. Without a
        // colour it keeps the frame's own and only raises its opacity to 1; a colour that is given
        // replaces it as it is, opacity included. Catching the pointer keeps clicks on the panel
        // from reaching what lies behind.
        var body = frame.GetComponent<Image>()!;
        body.Colour = colour ?? body.Colour.WithAlpha(1f);
        body.CatchesPointer = true;
    }

    // ----- sound -----

    private static void BuildSounds(SceneObject hud, SceneObject gpManager, Widgets w)
    {
        // The music hangs under the HUD root, so it is inactive as long as the HUD is. The manager
        // gets it as GPGamePause.music.
        var music = new SceneObject("Mission Music", hud);
        // Starts when the HUD shows, so the intro keeps its own music; the manager switches it on
        // at its wake when the music setting is on (a fresh store gets its first-run settings then).
        w.Music = music.AddComponent<SoundSource>(s =>
        {
            s.Clip = SoundLibrary.Get("music.mission");
            s.Loop = true;
            s.Volume = 0.45f;
            s.PlayOnWake = false;
        });

        // The effects hang under the manager object and not under the HUD, so they can still be
        // played while the HUD is hidden. None starts by itself; a component has to play it.
        var sounds = new SceneObject("HUD Sounds", gpManager);
        SoundSource Effect(string name, string clip, float volume, bool loop = false) =>
            new SceneObject(name, sounds).AddComponent<SoundSource>(s =>
            {
                s.PlayOnWake = false;
                s.Clip = SoundLibrary.Get(clip);
                s.Volume = volume;
                s.Loop = loop;
            });
        w.Swipe = Effect("Swipe", "ui.swipe", 0.8f);
        w.HeadShot = Effect("HeadShot", "ui.headshot", 1f);
        // This one loops, so whoever starts it must also stop it when the counting ends.
        w.Counting = Effect("Counting", "ui.count", 0.6f, loop: true);
    }

    // ----- the objective banners (their own canvas, seen during the intro too) -----

    private static void BuildObjectiveBanners(Widgets w)
    {
        // The canvas stands apart from the HUD root and is not switched off here, so hiding the
        // HUD does not hide the banners. Their panels are still under the control of the
        // SlidePanels, which GP_animation receives.
        var canvas = UiStyle.Canvas(BannersName, BannersSortOrder);
        var root = canvas.Object;

        // The banner begins at 116, just below the HUD's clock, which ends at 14 + 90 = 104. It
        // ends at 192, and the extra-task banner starts at 200, so both can be shown together.
        var task = UiStyle.Frame(root, "TargetTask", l => l.Place(Top, new Vector2(0, 116), new Vector2(540, 76)), UiStyle.Gold);
        w.TargetTask = task.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Top; s.Duration = 0.5f; });
        Label(task, "Caption", "OBJECTIVE", 15, UiStyle.Gold, TextAlign.MiddleCenter, Top, new Vector2(0, 12), new Vector2(500, 20), bold: true);
        w.TxtTargetTask = Label(task, "TxtTargetTask", PlayerPref.MissionTask, 22, UiStyle.Bone, TextAlign.MiddleCenter, Top, new Vector2(0, 36), new Vector2(520, 32), bold: true);

        var extra = UiStyle.Frame(root, "ExtraTaskComplete", l => l.Place(Top, new Vector2(0, 200), new Vector2(460, 56)), UiStyle.Toxic);
        w.ExtraTaskComplete = extra.AddComponent<SlidePanel>(s => { s.From = SlideDirection.Top; s.Duration = 0.5f; });
        Label(extra, "Check", "✓", 28, UiStyle.Toxic, TextAlign.MiddleCenter, Left, new Vector2(16, 2), new Vector2(34, 40), bold: true);
        // The text starts empty and has to be set through GP_animation before the banner slides
        // in, or only the check mark would show.
        w.TxtExtraTask = Label(extra, "TxtExtraTaskComple", "", 22, UiStyle.Bone, TextAlign.MiddleCenter, Centre, new Vector2(14, 2), new Vector2(400, 40), bold: true);
    }

    // ----- small builders -----

    private static Text Label(SceneObject parent, string name, string text, float size, Colour colour, TextAlign align,
        Vector2 anchor, Vector2 position, Vector2 box, bool bold = false) =>
        UiStyle.Label(parent, name, text, size, colour, align, l => l.Place(anchor, position, box), bold);

    /// <summary>
    /// For decoration only: the image ignores the pointer, so an icon or rim on top of a button
    /// does not block the click meant for the button.
    /// </summary>
    private static SceneObject Picture(SceneObject parent, string name, string sprite, Colour colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiStyle.Element(name, parent, l => l.Place(anchor, position, size));
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.Colour = colour; i.CatchesPointer = false; });
        return o;
    }

    /// <summary>"SuicideFactory" as "Suicide Factory".</summary>
    public static string DisplayName(string? name)
    {
        // A missing name gives an empty text and no error, so MissionLine then ends after its dot.
        if (string.IsNullOrEmpty(name)) return "";
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows a small letter. In "SuicideFactory" the
            // F comes after an e, which gives "Suicide Factory". A run of capitals stays together,
            // so "FPSMenu" is left as it is, and digits do not start a new word. The test for i >
            // 0 comes first because the first letter has none before it to look at.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
