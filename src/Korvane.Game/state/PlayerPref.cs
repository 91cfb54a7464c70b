namespace Korvane.Game;

/// <summary>
/// The live game state: one process-wide record shared by the menu and every mission scene.
/// It takes these initial values once and is never reset as a whole; the mission manager resets
/// the per-mission fields when a mission starts. Nothing here is written to disk: the fields that
/// mirror stored keys are loaded and written back through <see cref="StoredCounters"/>.
/// </summary>
public static class PlayerPref
{
    /// <summary>Zoom of the scoped weapon; 15 at mission start, then the zoom slider's value.</summary>
    public static int Fov = 1;
    /// <summary>Player health as the HUD shows it, 0..100.</summary>
    public static int Health;
    /// <summary>Auto-fire range published every frame by the input mapping.</summary>
    public static int Range_AutoFire = 500;
    /// <summary>Kills that complete the current mission.</summary>
    public static int TotalEnemy = 10;
    /// <summary>Kills counted in the current mission.</summary>
    public static int KillEnemy;
    /// <summary>Rounds in the magazine of the weapon in hand.</summary>
    public static int BulletLeft;
    /// <summary>Reserve rounds of the weapon in hand.</summary>
    public static int Ammo;
    /// <summary>Mission number of the scene being built; always set together with <see cref="MissionNo"/>.</summary>
    public static int LevelNo;
    /// <summary>Cash; mirror of "TotalDoller".</summary>
    public static int TotalDoller;
    /// <summary>Medals; mirror of "TotalMedal".</summary>
    public static int TotalMedal;
    /// <summary>Grenades owned; mirror of "TotalGarnade".</summary>
    public static int TotalGrenade;
    /// <summary>Armour charges owned; mirror of "TotalArmor".</summary>
    public static int TotalArmor;
    /// <summary>Number (from 1) of the mission being played.</summary>
    public static int MissionNo = 1;
    /// <summary>Quests completed, shown on the mission result screens.</summary>
    public static int TotalQuest;
    /// <summary>Gun number of the primary weapon.</summary>
    public static int primarygun;
    /// <summary>Gun number of the secondary weapon.</summary>
    public static int secondarygun = 2;
    /// <summary>Index of the weapon in hand in the player's weapon list.</summary>
    public static int CurrentGunIndex;
    /// <summary>Time limit of the current mission in minutes.</summary>
    public static int DefuseBombTime;
    /// <summary>Extra tasks achieved in the current mission.</summary>
    public static int ExtraTask_achivement;
    /// <summary>Extra tasks required in the current mission.</summary>
    public static int TotalExtraTask;
    /// <summary>Enemies spawned so far in the mission.</summary>
    public static int Total_Enemy_Instantitale;

    /// <summary>Lifetime play time in seconds; mirror of "Total Time Played".</summary>
    public static float TotalTimePlayed;
    /// <summary>Look sensitivity; mirror of "sensivity".</summary>
    public static float Sensitivity;

    /// <summary>The game's own managers are present; in-mission components look them up only when set.</summary>
    public static bool is_apply_chang = true;
    /// <summary>Auto-fire setting; mirror of "autoshoot".</summary>
    public static bool AutoFire = true;
    /// <summary>The mission has ended (won or lost); stops the mission timer.</summary>
    public static bool IsGameOver;
    /// <summary>The pause screen is up; stops the mission timer.</summary>
    public static bool IsGamePause;
    /// <summary>Sound effects enabled; mirror of "sound".</summary>
    public static bool IsSoundOn = true;
    /// <summary>Music setting; mirror of "music".</summary>
    public static bool IsMusicOn = true;
    /// <summary>Low-quality setting; mirror of "lowquality".</summary>
    public static bool IsQualityLow = true;
    /// <summary>The scope view is active.</summary>
    public static bool IsZoom;
    /// <summary>Armour is available in this mission; while set the player takes no damage.</summary>
    public static bool IsPickArmor;
    /// <summary>The armour countdown has started.</summary>
    public static bool IsStartArmor;
    /// <summary>The mission scene was reached from the mission list or the next-mission action.</summary>
    public static bool IsComeFromMenu = true;
    /// <summary>The mission scene was reached by the replay action.</summary>
    public static bool IsReplayGame;
    /// <summary>Cleared at mission start and by explosions.</summary>
    public static bool isGarnadeThrough;
    /// <summary>The mine warning has been shown in this mission.</summary>
    public static bool isMinesTextShow;
    /// <summary>The current mission has an extra task and a time limit.</summary>
    public static bool isExtraItemPick;
    /// <summary>The intro fly-through has ended or was skipped.</summary>
    public static bool isSkipCamera;

    /// <summary>
    /// Progress bar of the mission being loaded. Held untyped here because the state sits below
    /// the interface layer; the loading screen stores its slider widget in it.
    /// </summary>
    public static object? Menu_Loading;
    /// <summary>
    /// The weapon object in hand. Held untyped here because the state sits below the object
    /// model; the weapon inventory stores the scene object in it.
    /// </summary>
    public static object? CurrentGun;

    /// <summary>Name of the weapon in hand; builds the by-weapon kill statistic key.</summary>
    public static string CurrentWeaponName = "Sniper";
    /// <summary>What the rewarded video being shown will grant.</summary>
    public static string RewardedBonusType = "Cash";
    /// <summary>Objective text of the current mission.</summary>
    public static string MissionTask = "Eleminate all Enemies in the first mission";
    /// <summary>Name of the current mission.</summary>
    public static string MissionName = "SuicideFactory";
}

/// <summary>A second static record kept for the quest screen's buttons.</summary>
public static class PlayerPrefQuest
{
    public static int ClickButton;
}
