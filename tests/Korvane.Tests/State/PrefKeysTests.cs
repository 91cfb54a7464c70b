/*
 * Pins the exact text of the preference keys and checks that the mission catalogue is complete. A
 * changed spelling would make existing saves read as absent, so the expected strings are written
 * out in full and not built from the code under test.
 */
using Korvane.Content;
using Korvane.Game;

namespace Korvane.Tests.State;

public sealed class PrefKeysTests
{
    // The stored progress of every player depends on these exact spellings.
    public static TheoryData<string, string> BuiltKeys => new()
    {
        { PrefKeys.StarsKey(0), "Stars0" },
        { PrefKeys.TotalEnemyInMission(3), "Total Enemy In Mission 3" },
        { PrefKeys.TotalEnemiesKillInMission(3), "Total Enemies Kill In Mission3" },
        { PrefKeys.KillsByWeapon("AK47"), "Total Enemies Kills By Weapon AK47" },
        { PrefKeys.IsGunBuyed(1), "IsGunBuyed1" },
        { PrefKeys.Upgrade(10), "upgrade10" },
        { PrefKeys.PlusRange(2), "PlusRange2" },
        { PrefKeys.PlusDamage(2), "PlusDamage2" },
        { PrefKeys.PlusAccuracy(2), "PlusAccuracy2" },
        { PrefKeys.TaskCompleted(7), "TaskCompleted7" },
        { PrefKeys.TempPercentage(7), "Temp_percentage =7" },
        { PrefKeys.IsCarBuyed(0), "is_car_buyed0" },
        { PrefKeys.TotalBodyHit, "Total BodyHit" },
        { PrefKeys.PlayedLevels(2)!, "two_played_levels" },
        { PrefKeys.PlayedLevels(5)!, "five_played_levels" },
    };

    [Theory]
    [MemberData(nameof(BuiltKeys))]
    public void BuiltKeysAreSpelledAsStored(string built, string expected) => Assert.Equal(expected, built);

    /// <summary>
    /// PlayedLevels returns null for these missions, so callers must check before using the result
    /// as a key.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void MissionsWithoutACompletionKeyHaveNone(int mission) => Assert.Null(PrefKeys.PlayedLevels(mission));

    [Fact]
    public void CatalogueHasOneEntryPerMissionInEveryArray()
    {
        var info = MissionCatalogue.Create();

        // Blank entries are not counted, so an array may be longer than MissionCount but must hold
        // exactly that many filled texts.
        Assert.All(new[] { info.MissionName, info.MissionTask, info.MissionDate, info.MissionLocation },
            column => Assert.Equal(MissionCatalogue.MissionCount, column.Count(text => !string.IsNullOrWhiteSpace(text))));
        Assert.Equal(MissionCatalogue.MissionCount, info.TotalKillInMission.Count(kills => kills > 0));
        // This compares the whole array, so two identical blank names would fail as well.
        Assert.Equal(info.MissionName.Length, info.MissionName.Distinct().Count());
    }
}
