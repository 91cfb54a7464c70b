using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Per-mission data of a scene, indexed by mission number − 1. Every array has one entry per
/// mission. Filled by the scene builders from <see cref="MissionCatalogue"/>; the scenes carry
/// it on the object named "AllMissionInfo".
/// </summary>
public class AllMissionInfo : Component
{
    /// <summary>How many missions the game has, numbered from 1.</summary>
    public const int MissionCount = 5;

    public string[] MissionName = [];
    public string[] MissionTask = [];
    public string[] MissionDate = [];
    public string[] MissionLocation = [];
    /// <summary>Kills needed to complete each mission; becomes the live state's TotalEnemy.</summary>
    public int[] TotalKillInMission = [];
}
