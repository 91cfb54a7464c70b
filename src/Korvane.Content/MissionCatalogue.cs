using Korvane.Game;

namespace Korvane.Content;

/// <summary>The five missions' names, objectives, intro lines and required kills.</summary>
public static class MissionCatalogue
{
    public const int MissionCount = AllMissionInfo.MissionCount;

    /// <summary>Replaces the arrays of <paramref name="info"/> with the five missions, mission 1 first.</summary>
    public static AllMissionInfo Fill(AllMissionInfo info)
    {
        info.MissionName = ["SuicideFactory", "RailyardBomb", "LaughingLair", "MinefieldHostage", "FrozenServer"];
        info.MissionTask =
        [
            "Eleminate all Enemies in the first mission",
            "Defuse the time bomb and kill 12 zombies",
            "Clear the lair area by area",
            "Rescue the hostage and kill 14 enemies",
            "Destroy the server and survive the waves",
        ];
        info.MissionDate = ["12 March 2031", "14 March 2031", "15 March 2031", "17 March 2031", "20 March 2031"];
        info.MissionLocation =
        [
            "Old cannery, east docks",
            "Northern railyard",
            "Quarry caves",
            "Border farmland",
            "Mountain relay station",
        ];
        info.TotalKillInMission = [10, 12, 15, 14, 20];
        return info;
    }

    public static AllMissionInfo Create() => Fill(new AllMissionInfo());

    /// <summary>
    /// The extra-task and time-limit settings of a mission (1-based): the railyard's bomb with
    /// 5 minutes and the relay station's server with 8; the others have none.
    /// </summary>
    public static GP_manager.GP_MissionInfo Settings(int mission) => mission switch
    {
        2 => new GP_manager.GP_MissionInfo { IsExtraItemPick = true, TotalExtraItemPick = 1, TotalExtraItemTime = 5 },
        5 => new GP_manager.GP_MissionInfo { IsExtraItemPick = true, TotalExtraItemPick = 1, TotalExtraItemTime = 8 },
        _ => new GP_manager.GP_MissionInfo(),
    };
}
