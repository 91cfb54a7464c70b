using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Per-mission data of a scene, indexed by mission number − 1. Every array has one entry per
/// mission. Filled by the scene builders from <see cref="MissionCatalogue"/>; the scenes carry
/// it on the object named "AllMissionInfo".
/// </summary>
public class AllMissionInfo : Component
{
    public string[] MissionName = [];
    public string[] MissionTask = [];
    public string[] MissionDate = [];
    public string[] MissionLocation = [];
    /// <summary>Kills needed to complete each mission; becomes the live state's TotalEnemy.</summary>
    public int[] TotalKillInMission = [];
}
