using Korvane.Platform;
using Korvane.Platform.Services;

namespace Korvane.Game;

/// <summary>What the bomb and the target object do when their extra task is achieved.</summary>
internal static class ObjectiveTasks
{
    public const string ManagerName = "GP_Manager";

    /// <summary>
    /// Counts one extra task, shows "<paramref name="label"/>achieved/required" on the extra-task
    /// banner and runs the mission's win check, each when its component is on "GP_Manager".
    /// </summary>
    public static void Achieve(string label)
    {
        PlayerPref.ExtraTask_achivement += 1;
        var manager = SceneObject.Find(ManagerName);
        if (!manager) return;
        manager!.GetComponent<GP_animation>()?.ExtraTaskCompleteShow(
            label + PlayerPref.ExtraTask_achivement + "/" + PlayerPref.TotalExtraTask);
        manager.GetComponent<GP_manager>()?.CheckMissionCompleteCondition();
    }

    /// <summary>Takes an objective's marker off the corner map when the game's own managers are present.</summary>
    public static void RemoveMarker(SceneObject? icon)
    {
        if (PlayerPref.is_apply_chang) MinimapMarker.RemoveFromMap(icon, 1f);
    }
}
