using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The menu's panel transitions and its back key. One panel is on screen at a time, named by
/// <see cref="status"/>; the back key (Escape) first closes the topmost open dialog, and only
/// with none open leaves the panel for the main menu, or on the main menu asks whether to quit.
/// A gamepad's B button is the back key here.
/// </summary>
public class MM_Animation : Component
{
    public const string MenuStatus = "Menu", LevelSelectionStatus = "Levelselection", ShopStatus = "Shop",
        ScoreStatus = "Score", QuestStatus = "Quest", SettingStatus = "setting";

    public Canvas? m_Canvas;
    public SlidePanel? MainMenu, Shop, Quest, LevelSelection, Score, Setting;
    /// <summary>Badges by the medal and cash counters, played when a counter changes.</summary>
    public SlidePanel? QuestMedal, ShopMedal, ShopCash;
    /// <summary>A decoration of the main menu, shown again when the back key leaves the score, quest or settings panel.</summary>
    public SceneObject? Fire;
    public string status = MenuStatus;
    /// <summary>The quit confirmation.</summary>
    public SceneObject? Exit_window;

    /// <summary>The dialogs the back key closes, topmost first; other screens add theirs.</summary>
    public List<SceneObject> Dialogs = new();

    protected override void OnWake() => SlidePanel.AutoPlay = false;

    protected override void OnStart()
    {
        if (MainMenu) MainMenu!.SlideIn(true);
        SlidePanel.SetCanvasInput(m_Canvas, true);
    }

    public void MenuToLevelSelection() => Open(LevelSelection, LevelSelectionStatus);
    public void MenuToShop() => Open(Shop, ShopStatus);
    public void MenuToScore() => Open(Score, ScoreStatus);
    public void MenuToQuest() => Open(Quest, QuestStatus);
    public void MenuToSetting() => Open(Setting, SettingStatus);

    public void LevelSelectionToMenu() => Close(LevelSelection);
    public void ShopToMenu() => Close(Shop);
    public void ScoreToMenu() => Close(Score);
    public void QuestToMenu() => Close(Quest);
    public void SettingToMenu() => Close(Setting);

    public void QuestMedalA() => Pop(QuestMedal);
    public void ShopCashA() => Pop(ShopCash);
    public void ShopMedalA() => Pop(ShopMedal);

    /// <summary>Asks whether to quit.</summary>
    public void ShowExitWindow()
    {
        if (Exit_window) Exit_window!.SetActive(true);
    }

    /// <summary>The quit confirmation's no.</summary>
    public void CloseExitWindow()
    {
        if (Exit_window) Exit_window!.SetActive(false);
    }

    private void Open(SlidePanel? panel, string newStatus)
    {
        status = newStatus;
        if (MainMenu) MainMenu!.SlideOut(true);
        if (panel) panel!.SlideIn(true);
    }

    private void Close(SlidePanel? panel)
    {
        status = MenuStatus;
        if (MainMenu) MainMenu!.SlideIn(true);
        if (panel) panel!.SlideOut(true);
    }

    /// <summary>Real seconds between two plays of a badge while its figure counts: a count steps every frame.</summary>
    public const float BadgeInterval = 0.6f;

    private readonly Dictionary<SlidePanel, double> lastPop = new();

    /// <summary>The badge's own in-animation, without its children, at most once every <see cref="BadgeInterval"/>.</summary>
    private void Pop(SlidePanel? badge)
    {
        if (!badge || badge!.State == SlideState.SlidingIn) return;
        double now = Clock.RealTime;
        if (lastPop.TryGetValue(badge, out var last) && now - last < BadgeInterval) return;
        lastPop[badge] = now;
        badge.HideNow();
        badge.SlideIn(false);
    }

    private bool padBackWasDown;

    /// <summary>The back key is Escape; on a gamepad, B (or Back) does the same on the menu's screens.</summary>
    protected override void OnFrame()
    {
        var state = InputKit.State;
        bool padBack = state.IsDown(GamepadButton.B) || state.IsDown(GamepadButton.Back);
        bool padReleased = padBackWasDown && !padBack;
        padBackWasDown = padBack;
        if (InputKit.BackReleased || padReleased) Back();
    }

    /// <summary>What the back key does: close the topmost dialog, else leave the panel.</summary>
    public void Back()
    {
        var manager = GetComponent<MM_manager>();
        if (manager is { LoadingMission: > 0 }) return; // the mission is on its way
        if (Exit_window && Exit_window!.ActiveInHierarchy)
        {
            CloseExitWindow();
            return;
        }
        foreach (var dialog in Dialogs)
        {
            if (dialog && dialog.ActiveInHierarchy)
            {
                dialog.SetActive(false);
                return;
            }
        }
        switch (status)
        {
            case MenuStatus:
                ShowExitWindow();
                break;
            case LevelSelectionStatus:
                LevelSelectionToMenu();
                break;
            case ShopStatus:
                if (manager) manager!.ShoptoMenu();
                ShopToMenu();
                break;
            case ScoreStatus:
                ScoreToMenu();
                ShowFire();
                break;
            case QuestStatus:
                QuestToMenu();
                ShowFire();
                break;
            case SettingStatus:
                SettingToMenu();
                ShowFire();
                break;
        }
    }

    private void ShowFire()
    {
        if (Fire) Fire!.SetActive(true);
    }
}
