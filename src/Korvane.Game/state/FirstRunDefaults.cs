using Korvane.Platform;
using Korvane.Platform.Storage;

namespace Korvane.Game;

/// <summary>
/// The settings' first-run values: sound, music, auto fire and low quality on, sensitivity 1.
/// They are written together, once, when the store has no "sound" key yet; the menu's start-up
/// and the mission's start both call <see cref="Apply"/>, so a mission started on a fresh store
/// plays like one after the menu. Apply also brings the live state's settings mirrors up to date.
/// </summary>
public static class FirstRunDefaults
{
    public const int Sound = 1, Music = 1, AutoShoot = 1, LowQuality = 1;
    public const float Sensitivity = 1f;

    /// <summary>Writes the first-run values when "sound" is absent (true when it wrote them), then loads the settings mirrors.</summary>
    public static bool Apply()
    {
        bool firstRun = !Prefs.HasKey(PrefKeys.Sound);
        if (firstRun)
        {
            Prefs.SetInt(PrefKeys.Sound, Sound);
            Prefs.SetInt(PrefKeys.Music, Music);
            Prefs.SetInt(PrefKeys.AutoShoot, AutoShoot);
            Prefs.SetInt(PrefKeys.LowQuality, LowQuality);
            Prefs.SetFloat(PrefKeys.Sensivity, Sensitivity);
            Log.Info("First run: the settings start with sound, music, auto fire and low quality on, sensitivity 1.");
        }
        LoadMirrors();
        return firstRun;
    }

    /// <summary>The live state's settings flags from the stored settings.</summary>
    public static void LoadMirrors()
    {
        PlayerPref.IsSoundOn = Prefs.GetInt(PrefKeys.Sound, 0) == 1;
        PlayerPref.IsMusicOn = Prefs.GetInt(PrefKeys.Music, 0) == 1;
        PlayerPref.AutoFire = Prefs.GetInt(PrefKeys.AutoShoot, 0) == 1;
        PlayerPref.IsQualityLow = Prefs.GetInt(PrefKeys.LowQuality, 0) == 1;
        PlayerPref.Sensitivity = MM_Setting.ClampSensitivity(Prefs.GetFloat(PrefKeys.Sensivity, 0f));
        MM_Setting.ApplyQuality(PlayerPref.IsQualityLow);
    }
}
