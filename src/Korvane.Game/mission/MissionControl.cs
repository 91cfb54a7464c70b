using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Drives a running mission from outside, as its own pieces would: scenario tests, bots and
/// headless runs use it. Every helper does nothing (and says so in the log) when the mission
/// scene has no "GP_Manager".
/// </summary>
public static class MissionControl
{
    /// <summary>The mission manager of the running scene, if there is one.</summary>
    public static GP_manager? Manager
    {
        get
        {
            var holder = SceneObject.Find("GP_Manager");
            return holder ? holder!.GetComponent<GP_manager>() : null;
        }
    }

    /// <summary>Hands mission <paramref name="mission"/> (from 1) over from <paramref name="data"/>, as the mission list does.</summary>
    public static bool SelectMission(int mission, AllMissionInfo data)
    {
        if (!GP_manager.HasMission(data, mission))
        {
            Log.Warn($"Mission {mission} is not in the mission data; nothing was handed over.");
            return false;
        }
        int i = mission - 1;
        PlayerPref.LevelNo = PlayerPref.MissionNo = mission;
        PlayerPref.MissionTask = data.MissionTask[i];
        PlayerPref.MissionName = data.MissionName[i];
        PlayerPref.TotalEnemy = data.TotalKillInMission[i];
        PlayerPref.IsComeFromMenu = true;
        PlayerPref.IsReplayGame = false;
        return true;
    }

    /// <summary>An enemy died: the kill is counted as an NPC's death counts it.</summary>
    public static void ReportKill()
    {
        PlayerPref.KillEnemy += 1;
        var manager = Manager;
        if (manager) manager!.KillEnemy();
        else Log.Warn("A kill was reported but the scene has no mission manager.");
    }

    public static void ReportKills(int count)
    {
        for (int i = 0; i < count; i++) ReportKill();
    }

    /// <summary>An extra task (the bomb, the server) was achieved, as the objectives report it.</summary>
    public static void AchieveExtraTask()
    {
        PlayerPref.ExtraTask_achivement += 1;
        var manager = Manager;
        if (manager) manager!.CheckMissionCompleteCondition();
        else Log.Warn("An extra task was reported but the scene has no mission manager.");
    }

    /// <summary>
    /// The player takes a lethal hit, as from an enemy (an armed shield takes it, as in play).
    /// Without a player object the death is played out directly: the lost screen 1 s later.
    /// </summary>
    public static void PlayerDies()
    {
        var player = SceneObject.Find("FPS Player");
        var vitals = player ? player!.GetComponent<zenkplayer>() : null;
        if (vitals)
        {
            vitals!.ApplyDamage(vitals.maximumHitPoints * 10f, null, false);
            return;
        }
        var manager = Manager;
        if (!manager)
        {
            Log.Warn("The player was to die but the scene has neither a player nor a mission manager.");
            return;
        }
        PlayerPref.IsGameOver = true;
        manager!.CallLater(nameof(GP_manager.GameOver), 1f);
    }

    /// <summary>The mission's time runs out now: the blast at the main camera, as the clock does it.</summary>
    public static void RunOutOfTime()
    {
        var manager = Manager;
        if (!manager)
        {
            Log.Warn("Time was to run out but the scene has no mission manager.");
            return;
        }
        var main = Camera.Main;
        manager!.Timeover(main ? main!.Placement.Position : System.Numerics.Vector3.Zero);
    }
}
