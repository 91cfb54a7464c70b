using Korvane.Platform;

namespace Korvane.Content.Missions;

/// <summary>
/// The five missions' content templates (index = mission number − 1), as the mission scene's
/// level builder instantiates them. Each root holds the level and its children "FlyingCamera",
/// "otherobject", "FinalZombie" and "PlayerPosition"; the anchors each mission's components go on
/// are listed at the top of its file.
/// </summary>
public static class MissionLevels
{
    public static Template[] Templates { get; } =
    [
        new(FactoryLevel.Name, FactoryLevel.Build),
        new(RailyardLevel.Name, RailyardLevel.Build),
        new(CaveLevel.Name, CaveLevel.Build),
        new(FarmLevel.Name, FarmLevel.Build),
        new(RelayLevel.Name, RelayLevel.Build),
    ];
}
