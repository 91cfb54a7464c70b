using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The settings overlay of a mission: the sound and music switches. Each writes its key
/// ("sound", "music") and the live state's mirror; the mission music follows the music switch
/// when the pause ends.
/// </summary>
public class MissionSettings : Component
{
    public Toggle? sound, music;
    public Text? soundState, musicState;
    public GP_manager? manager;
    /// <summary>The on-screen sticks and buttons, and their switch: hidden by default on the desktop.</summary>
    public Toggle? touch;
    public Text? touchState;
    public SceneObject? touchControls;

    /// <summary>Whether the on-screen sticks and buttons are shown (a touch screen); the desktop keeps them hidden unless asked.</summary>
    public static bool TouchControlsShown => Prefs.GetInt(PrefKeys.ShowTouchControls, 0) == 1;
    /// <summary>The state label's colour with the switch on and off.</summary>
    public Colour onColour = Colour.White, offColour = new(0.55f, 0.57f, 0.6f);

    protected override void OnEnabled()
    {
        bool soundOn = Prefs.GetInt(PrefKeys.Sound, 0) == 1;
        bool musicOn = Prefs.GetInt(PrefKeys.Music, 0) == 1;
        if (sound) sound!.SetIsOnWithoutNotify(soundOn);
        if (music) music!.SetIsOnWithoutNotify(musicOn);
        ShowState(soundState, soundOn);
        ShowState(musicState, musicOn);
        bool touchOn = TouchControlsShown;
        if (touch) touch!.SetIsOnWithoutNotify(touchOn);
        ShowState(touchState, touchOn);
    }

    public void Touch(bool value)
    {
        Prefs.SetInt(PrefKeys.ShowTouchControls, value ? 1 : 0);
        ShowState(touchState, value);
        if (touchControls) touchControls!.SetActive(value);
    }

    public void Sound(bool value)
    {
        Prefs.SetInt(PrefKeys.Sound, value ? 1 : 0);
        PlayerPref.IsSoundOn = value;
        ShowState(soundState, value);
    }

    public void Music(bool value)
    {
        Prefs.SetInt(PrefKeys.Music, value ? 1 : 0);
        PlayerPref.IsMusicOn = value;
        ShowState(musicState, value);
        var source = manager ? manager!.GPGamePause.music : null;
        if (!value && source) source!.Pause();
    }

    private void ShowState(Text? label, bool on)
    {
        if (!label) return;
        label!.Value = on ? "ON" : "OFF";
        label.Colour = on ? onColour : offColour;
    }
}
