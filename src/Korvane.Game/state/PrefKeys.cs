using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// Every key of the progress store, spelled exactly as the stored data has it (spaces and
/// misspellings included). Each entry names its type and what a read returns while the key is
/// absent; every read passes that value as the default. Numbers are appended in decimal without
/// leading zeros.
/// </summary>
public static class PrefKeys
{
    // Wallet and consumables (mirrored in PlayerPref).

    /// <summary>int, absent 0: cash.</summary>
    public const string TotalDoller = "TotalDoller";
    /// <summary>int, absent 0: medals.</summary>
    public const string TotalMedal = "TotalMedal";
    /// <summary>int, absent 0: grenades owned.</summary>
    public const string TotalGarnade = "TotalGarnade";
    /// <summary>int, absent 0: armour charges owned.</summary>
    public const string TotalArmor = "TotalArmor";

    // Missions.

    /// <summary>int, absent 0 (first value 1): missions 1..value are playable.</summary>
    public const string TotalUnlockLevels = "Total_unlock_levels";
    /// <summary>int, absent 0: <see cref="PlayedLevelsDone"/> once mission 2 has been completed.</summary>
    public const string TwoPlayedLevels = "two_played_levels";
    /// <summary>int, absent 0: <see cref="PlayedLevelsDone"/> once mission 3 has been completed.</summary>
    public const string ThreePlayedLevels = "three_played_levels";
    /// <summary>int, absent 0: <see cref="PlayedLevelsDone"/> once mission 4 has been completed.</summary>
    public const string FourPlayedLevels = "four_played_levels";
    /// <summary>int, absent 0: <see cref="PlayedLevelsDone"/> once mission 5 has been completed.</summary>
    public const string FivePlayedLevels = "five_played_levels";
    /// <summary>The value the played-level keys hold once their mission is completed; any other means not yet.</summary>
    public const int PlayedLevelsDone = 11;
    /// <summary>int, absent 0: 1 once the player has followed the rate-us link.</summary>
    public const string IsRate = "IsRate";

    /// <summary>The completed-mission key of mission 2..5; null for a mission that has none.</summary>
    public static string? PlayedLevels(int missionNumber) => missionNumber switch
    {
        2 => TwoPlayedLevels,
        3 => ThreePlayedLevels,
        4 => FourPlayedLevels,
        5 => FivePlayedLevels,
        _ => null,
    };

    /// <summary>int, absent 0 (first value 2): star rating of the mission at index n (from 0).</summary>
    public static string StarsKey(int missionIndex) => "Stars" + Number(missionIndex);
    /// <summary>int, absent 0: kills needed in mission n, written at every mission start.</summary>
    public static string TotalEnemyInMission(int missionNumber) => "Total Enemy In Mission " + Number(missionNumber);
    /// <summary>int, absent 0: best kill count reached in mission n (no space before the number).</summary>
    public static string TotalEnemiesKillInMission(int missionNumber) => "Total Enemies Kill In Mission" + Number(missionNumber);

    // Lifetime statistics.

    /// <summary>int, absent 0: lifetime kills.</summary>
    public const string TotalEnemiesKillsInAllMissions = "Total Enemies Kills In All Missions";
    /// <summary>int, absent 0: lifetime head shots.</summary>
    public const string TotalHeadShot = "Total HeadShot";
    /// <summary>int, absent 0: lifetime kills through a body zone other than the head.</summary>
    public const string TotalBodyHit = "Total " + "BodyHit";
    /// <summary>int, absent 0: lifetime distance shots (nothing counts them).</summary>
    public const string TotalDistanceShot = "Total Distance Shot";
    /// <summary>float, absent 0: lifetime mission time in seconds.</summary>
    public const string TotalTimePlayed = "Total Time Played";

    /// <summary>int, absent 0: lifetime kills with the weapon of that name (the live state's CurrentWeaponName).</summary>
    public static string KillsByWeapon(string weaponName) => "Total Enemies Kills By Weapon " + weaponName;

    // Guns, upgrades and items.

    /// <summary>int, absent 0 (first value 1 for guns 0 and 1): 1 when gun n is owned.</summary>
    public static string IsGunBuyed(int gunNumber) => "IsGunBuyed" + Number(gunNumber);
    /// <summary>int, absent 0 (first value 1 for every owned gun): upgrade level of gun n, 1 to 4.</summary>
    public static string Upgrade(int gunNumber) => "upgrade" + Number(gunNumber);
    /// <summary>int, absent 0: range bonus bought for gun n.</summary>
    public static string PlusRange(int gunNumber) => "PlusRange" + Number(gunNumber);
    /// <summary>int, absent 0: damage bonus bought for gun n.</summary>
    public static string PlusDamage(int gunNumber) => "PlusDamage" + Number(gunNumber);
    /// <summary>int, absent 0: accuracy bonus bought for gun n.</summary>
    public static string PlusAccuracy(int gunNumber) => "PlusAccuracy" + Number(gunNumber);

    /// <summary>int, absent 0 (first value 1): upgrade level of the grenade, 1 to 4.</summary>
    public const string UpgradeGrenade = "upgradegrenade";
    /// <summary>int, absent 0 (first value 1): upgrade level of the armour, 1 to 4.</summary>
    public const string UpgradeArmor = "upgradearmor";
    /// <summary>int, absent 0 (first value 0): gun number of the primary weapon.</summary>
    public const string Primary = "Primary";
    /// <summary>int, absent 0 (first value 1): gun number of the secondary weapon.</summary>
    public const string Secandary = "Secandary";
    /// <summary>int, absent 0 (written 1 at every menu start): the weapon-shop tutorial has been passed.</summary>
    public const string TutotialComplete = "TutotialComplete";

    // Quests.

    /// <summary>int, absent 0: 1 once the reward of quest n has been collected.</summary>
    public static string TaskCompleted(int questNumber) => "TaskCompleted" + Number(questNumber);
    /// <summary>int, absent 0: progress bookkeeping of quest n.</summary>
    public static string TempPercentage(int questNumber) => "Temp_percentage =" + Number(questNumber);

    // Vehicles.

    /// <summary>int, absent 0: coins of the vehicle selection.</summary>
    public const string TotalCoin = "total_coin";
    /// <summary>int, absent 0 (first value 1 for vehicle 0): 1 when vehicle n is owned.</summary>
    public static string IsCarBuyed(int vehicleNumber) => "is_car_buyed" + Number(vehicleNumber);

    // Settings. The first-run values are written together when "sound" is absent.

    /// <summary>int, absent 0 (first value 1): sound effects on (1) or off (0); its absence marks the first run.</summary>
    public const string Sound = "sound";
    /// <summary>int, absent 0 (first value 1): music on (1) or off (0).</summary>
    public const string Music = "music";
    /// <summary>int, absent 0 (first value 1): auto-fire on (1) or off (0).</summary>
    public const string AutoShoot = "autoshoot";
    /// <summary>int, absent 0 (first value 1): low graphics quality on (1) or off (0).</summary>
    public const string LowQuality = "lowquality";
    /// <summary>float, absent 0 (first value 1.0): look sensitivity.</summary>
    public const string Sensivity = "sensivity";
    /// <summary>int, absent 0: 11 once the story panel has been shown.</summary>
    public const string Story = "story";
    /// <summary>int, absent 0 (a key of the desktop build): 1 shows the on-screen sticks and buttons, which are for touch screens.</summary>
    public const string ShowTouchControls = "ShowTouchControls";

    // Others.

    /// <summary>int, absent 0: index of the NPC group the in-mission menu component activates (always 0).</summary>
    public const string GameType = "Game Type";
    /// <summary>float, absent = the minimap's configured height: kept by the minimap facility itself.</summary>
    public const string MinimapCameraHeight = "MinimapCameraHeight";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
