using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The menu's mission loader: hands the chosen mission over in the live state and opens the
/// mission scene behind that mission's loading bar.
/// </summary>
public class Loading : Component
{
    /// <summary>The one scene every mission is played in.</summary>
    public const int MissionScene = 2;

    /// <summary>The running scene load.</summary>
    public SceneLoad? async;
    public bool is_open_scene;
    /// <summary>The per-mission data of the menu.</summary>
    public AllMissionInfo? info;

    protected override void OnStart() => is_open_scene = false;

    /// <summary>
    /// Starts mission <paramref name="levelname"/> (from 1). A mission the data has no entry for,
    /// or a build without the mission scene, is refused with a log line and changes nothing.
    /// </summary>
    public void LoadLevel(int levelname)
    {
        if (!HasEntry(levelname)) return;
        if (Object.Engine.Scenes.Lookup(MissionScene) is null)
        {
            Log.Error($"Mission {levelname} cannot start: there is no mission scene (scene {MissionScene}).");
            return;
        }
        int i = levelname - 1;
        PlayerPref.LevelNo = PlayerPref.MissionNo = levelname;
        PlayerPref.MissionTask = info!.MissionTask[i];
        PlayerPref.MissionName = info.MissionName[i];
        PlayerPref.TotalEnemy = info.TotalKillInMission[i];
        // The menu's mission list puts the entry's bar in the live state when the entry is chosen.
        if (PlayerPref.Menu_Loading is Slider bar && bar)
        {
            bar.SetValueWithoutNotify(0f);
            bar.Object.SetActive(true);
        }
        is_open_scene = true;
        async = Object.Engine.Scenes.LoadAsync(MissionScene);
        PlayerPref.IsComeFromMenu = true;
        PlayerPref.IsReplayGame = false;
    }

    protected override void OnFrame()
    {
        if (!is_open_scene || async is null) return;
        if (PlayerPref.Menu_Loading is Slider bar && bar) bar.NormalizedValue = async.Progress;
        if (async.Failed) is_open_scene = false;
    }

    private bool HasEntry(int mission)
    {
        if (info is null)
        {
            Log.Error($"Mission {mission} cannot start: the loader has no mission data.");
            return false;
        }
        int i = mission - 1;
        bool ok = i >= 0 && i < info.MissionName.Length && i < info.MissionTask.Length && i < info.TotalKillInMission.Length;
        if (!ok) Log.Error($"There is no mission {mission}; the mission data has {info.MissionName.Length}. Nothing is loaded.");
        return ok;
    }
}
