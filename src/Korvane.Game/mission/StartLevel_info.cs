using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The intro panel's driver: shows the mission's picture, then either the briefing (a mission
/// reached from the menu) or, on a replay, the objective banner with the content built at once.
/// </summary>
public class StartLevel_info : Component
{
    public SceneObject? Level_One_info;
    public SceneObject? other_level_info;
    public SceneObject? SkipButton;
    /// <summary>One picture per mission, index = mission number (0 unused).</summary>
    public SceneObject?[] levelPic = [];

    /// <summary>The mission number that plays the long first-mission briefing instead of the typewriter.</summary>
    public const int LongBriefingMission = 200;

    protected override void OnStart()
    {
        int n = PlayerPref.LevelNo;
        if (n >= 0 && n < levelPic.Length && levelPic[n]) levelPic[n]!.SetActive(true);

        if (!PlayerPref.IsComeFromMenu)
        {
            var manager = SceneObject.Find("GP_Manager");
            if (manager) manager!.GetComponent<GP_animation>()?.TargetTaskTextShow();
            if (SkipButton) SkipButton!.SetActive(true);
            var level = manager ? manager!.GetComponent<LevelZombieInfo>() : null;
            if (level)
            {
                level!.startinfo();
                level.StartPlayAtOnce();
            }
        }
        else if (PlayerPref.MissionNo == LongBriefingMission)
        {
            if (Level_One_info) Level_One_info!.SetActive(true);
            CallLater(nameof(leveloneinfo), 0.05f);
        }
        else if (other_level_info) other_level_info!.SetActive(true);

        PlayerPref.IsComeFromMenu = false;
        HideBanner();
    }

    // With no advert controller in the scene nothing is shown, as when an advert is not ready.
    private static void HideBanner()
    {
        var controller = SceneObject.Find("Ad_Controller");
        if (controller) controller!.SendMessage("Kestra_HideBanner");
    }

    public void leveloneinfo()
    {
        if (Level_One_info) Level_One_info!.GetComponent<Info>()?.newsd();
    }
}
