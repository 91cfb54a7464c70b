using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Scenes;

/// <summary>
/// The mission scene (number 2), one for all missions: the mission data, the player, the mission
/// manager with its HUD and screens, the intro, the corner map, and the chosen mission's content,
/// which <see cref="LevelZombieInfo"/> builds from the templates by mission number when it wakes.
/// </summary>
public static class MissionScene
{
    public const int Number = Loading.MissionScene;
    public const string Name = "Mission";

    public static void Build()
    {
        RenderSettings.Reset();
        if (PlayerPref.LevelNo < 1 || PlayerPref.LevelNo > MissionCatalogue.MissionCount)
        {
            // Opened directly (not from the mission list): play the live state's mission number.
            int mission = Math.Clamp(PlayerPref.MissionNo, 1, MissionCatalogue.MissionCount);
            Log.Info($"The mission scene was opened without a mission handed over; starting mission {mission}.");
            MissionControl.SelectMission(mission, MissionCatalogue.Create());
        }
        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var player = PlayerRig.Build();
        new SceneObject(AI.NpcManagerName).AddComponent<EnemyRegistry>();

        var gp = new SceneObject("GP_Manager");
        gp.AddComponent<GP_manager>(m => m.GPMissionInfo = MissionCatalogue.Settings(PlayerPref.MissionNo));
        gp.AddComponent<GP_animation>();
        gp.AddComponent<ExtraItemADs>();
        gp.AddComponent<PlovisAdsExample>();
        new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
        var level = gp.AddComponent<LevelZombieInfo>(l => l.GOLevel = MissionContent.Templates);
        var hud = MissionHud.Build(gp);
        level.menu = hud;
        player.GetComponent<zenkplayer>()!.hud = hud;
        var intro = MissionIntroUi.Build(gp);

        // A replay skips the briefing and the fly-over, so play starts with the HUD up; a mission
        // reached from the menu shows it when the fly-over ends.
        hud.SetActive(!PlayerPref.IsComeFromMenu);
        if (!PlayerPref.IsComeFromMenu) MissionIntroUi.CompactSkip(intro);

        // The corner map sits under the wallet with the play widgets, which the result screens hide.
        var manager = gp.GetComponent<GP_manager>()!;
        var look = SceneObject.Find("FPS Camera") ?? player;
        var map = Minimap.Build(manager.GPMain.FPSMenu ?? hud, configure: m =>
        {
            m.Follow = player.Placement;
            m.Heading = look.Placement;
        });
        map.Object.GetComponent<RectLayout>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 124f), new Vector2(190f, 190f));

        if (MissionBot.TakeScript() is { } script)
        {
            // "auto": the bot that plays through the input kit; anything else is a script of steps.
            if (script.Trim().Equals("auto", StringComparison.OrdinalIgnoreCase)) new SceneObject("Auto Player").AddComponent<AutoPlayer>();
            else new SceneObject("Mission Bot").AddComponent<MissionBot>(b => b.steps = MissionBot.Parse(script));
        }
    }
}
