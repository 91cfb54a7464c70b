using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Device;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The menu's settings panel: sound, music, low graphics quality and automatic fire switches and
/// the look-sensitivity slider. Each choice is stored under its key, mirrored in the live state
/// for the missions, and applied at once (volumes, music, the render preset). The low-quality
/// switch reads one way everywhere: on is the low preset, off the high one. Sensitivity stays
/// within a range that turns the view; a stored value outside it is brought back in.
/// Each switch has a child "Background" shown while it is off.
/// </summary>
public class MM_Setting : Component
{
    /// <summary>The render presets the low-quality switch chooses between.</summary>
    public const string LowQualityPreset = "Low", HighQualityPreset = "High";

    /// <summary>The look sensitivity the slider offers; 0 would stop the view turning.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    /// <summary>Volume of the sound objects named "Fire" while sound is on.</summary>
    public const float FireVolume = 0.1f;

    public const int StoryShown = 11;

    public Toggle? sound, music, quality, auto_shoot;
    public Slider? sensitivity;
    public SoundSource? bbmusic;
    public SceneObject? OBSound;
    public SceneObject? STORY;
    public SceneObject[] ObSound_no = [];

    protected override void OnStart()
    {
        var below = new List<SceneObject>();
        if (OBSound) Collect(OBSound!, below);
        ObSound_no = below.ToArray();
        Listen(sound, Sound);
        Listen(music, Music);
        Listen(quality, Quality);
        Listen(auto_shoot, Auto_shoot);
        if (sensitivity)
        {
            sensitivity!.MinValue = MinSensitivity;
            sensitivity.MaxValue = MaxSensitivity;
            sensitivity.ValueChanged += _ => ValueChangeCheck();
        }
        defaultsetting();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Children) Collect(child, into);
    }

    private static void Listen(Toggle? toggle, Action<bool> handler)
    {
        if (toggle) toggle!.Changed += handler;
    }

    /// <summary>Applies the stored settings; on a first run the first-run values are written first.</summary>
    public void defaultsetting()
    {
        FirstRunDefaults.Apply();
        bool soundOn = Prefs.GetInt(PrefKeys.Sound, 0) == 1;
        PlayerPref.IsSoundOn = soundOn;
        SetSwitch(sound, soundOn);
        SetVolumes(soundOn);

        bool musicOn = Prefs.GetInt(PrefKeys.Music, 0) == 1;
        PlayerPref.IsMusicOn = musicOn;
        SetSwitch(music, musicOn);
        if (bbmusic)
        {
            if (musicOn) { if (!bbmusic!.IsPlaying) bbmusic.Play(); }
            else bbmusic!.Stop();
        }

        bool autoFire = Prefs.GetInt(PrefKeys.AutoShoot, 0) == 1;
        PlayerPref.AutoFire = autoFire;
        SetSwitch(auto_shoot, autoFire);

        bool low = Prefs.GetInt(PrefKeys.LowQuality, 0) == 1;
        PlayerPref.IsQualityLow = low;
        SetSwitch(quality, low);
        ApplyQuality(low);

        PlayerPref.Sensitivity = StoredSensitivity();
        if (sensitivity) sensitivity!.SetValueWithoutNotify(PlayerPref.Sensitivity);
    }

    public void Sound(bool value)
    {
        ShowBackground(sound, value);
        PlayerPref.IsSoundOn = value;
        Prefs.SetInt(PrefKeys.Sound, value ? 1 : 0);
        SetVolumes(value);
    }

    public void Music(bool value)
    {
        ShowBackground(music, value);
        PlayerPref.IsMusicOn = value;
        Prefs.SetInt(PrefKeys.Music, value ? 1 : 0);
        if (!bbmusic) return;
        if (value)
        {
            if (!bbmusic!.IsPlaying) bbmusic.Play();
            bbmusic.UnPause();
        }
        else bbmusic!.Pause();
    }

    public void Quality(bool value)
    {
        ShowBackground(quality, value);
        PlayerPref.IsQualityLow = value;
        Prefs.SetInt(PrefKeys.LowQuality, value ? 1 : 0);
        ApplyQuality(value);
    }

    public void Auto_shoot(bool value)
    {
        ShowBackground(auto_shoot, value);
        PlayerPref.AutoFire = value;
        Prefs.SetInt(PrefKeys.AutoShoot, value ? 1 : 0);
    }

    /// <summary>The slider moved: the new sensitivity, kept in range, stored and mirrored.</summary>
    public void ValueChangeCheck()
    {
        if (!sensitivity) return;
        float value = ClampSensitivity(sensitivity!.Value);
        PlayerPref.Sensitivity = value;
        Prefs.SetFloat(PrefKeys.Sensivity, value);
    }

    public void openStory()
    {
        if (STORY) STORY!.SetActive(true);
    }

    /// <summary>Shows the story panel the first time only.</summary>
    public void openStory2()
    {
        if (Prefs.GetInt(PrefKeys.Story, 0) == StoryShown) return;
        if (STORY) STORY!.SetActive(true);
        Prefs.SetInt(PrefKeys.Story, StoryShown);
    }

    /// <summary>Puts the renderer on the low or the high preset.</summary>
    public static void ApplyQuality(bool low) => Devices.Quality.SetLevel(low ? LowQualityPreset : HighQualityPreset);

    /// <summary>A sensitivity the look can use: in range, and the first-run value for one that is not a number.</summary>
    public static float ClampSensitivity(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : FirstRunDefaults.Sensitivity;

    /// <summary>The stored sensitivity brought into range (and stored so, when it was not).</summary>
    public static float StoredSensitivity()
    {
        float stored = Prefs.GetFloat(PrefKeys.Sensivity, FirstRunDefaults.Sensitivity);
        float value = ClampSensitivity(stored);
        if (value != stored)
        {
            Log.Warn($"Stored look sensitivity {stored} would not turn the view well; using {value}.");
            Prefs.SetFloat(PrefKeys.Sensivity, value);
        }
        return value;
    }

    // The change handler runs when the state differs, so setting a switch also stores and applies it.
    private static void SetSwitch(Toggle? toggle, bool on)
    {
        if (!toggle) return;
        toggle!.IsOn = on;
        ShowBackground(toggle, on);
    }

    private static void ShowBackground(Toggle? toggle, bool on)
    {
        var background = toggle ? toggle!.Object.FindChild("Background") : null;
        if (background) background!.SetActive(!on);
    }

    private void SetVolumes(bool on)
    {
        foreach (var o in ObSound_no)
        {
            if (!o) continue;
            foreach (var source in o.GetComponents<SoundSource>())
                source.Volume = !on ? 0f : o.Name == "Fire" ? FireVolume : 1f;
        }
    }
}
