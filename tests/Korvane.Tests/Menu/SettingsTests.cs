/*
 * Tests the settings panel against stored values and live switches. Tests store what they need and
 * call Build, whose single frame starts the panel; the switches, sounds and PlayerPref must then
 * match the store. After that a test moves a switch or slider and expects the change in the store,
 * in PlayerPref or in the quality preset at once, with no further frame. Prefs and Devices are
 * shared statics, so the fixture installs its own store and resets the devices before and after a
 * test.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Menu;

/// <summary>The settings panel over a small set of switches and sound objects.</summary>
public class SettingsTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;
    private MM_Setting settings = null!;
    private SoundSource click = null!, fire = null!;

    public SettingsTests()
    {
        installed = Prefs.Use(store);
        Devices.Reset();
        InputKit.Attach(Engine, new InputState());
    }

    private void Build()
    {
        var sounds = new SceneObject("Sounds");
        click = new SceneObject("Click", sounds).AddComponent<SoundSource>(s => s.PlayOnWake = false);
        // Sits one level deeper, under Backdrop, so the volume checks also cover a sound that is
        // not a direct child of the root.
        fire = new SceneObject("Fire", new SceneObject("Backdrop", sounds)).AddComponent<SoundSource>(s => s.PlayOnWake = false);
        var panel = new SceneObject("Settings");
        Toggle Switch(string name)
        {
            var o = new SceneObject(name, panel);
            new SceneObject("Background", o);
            return o.AddComponent<Toggle>();
        }
        settings = panel.AddComponent<MM_Setting>(m =>
        {
            m.sound = Switch("Sound");
            m.music = Switch("Music");
            m.quality = Switch("Quality");
            m.auto_shoot = Switch("AutoFire");
            m.sensitivity = new SceneObject("Sensitivity", panel).AddComponent<Slider>();
            m.bbmusic = new SceneObject("Music source", panel).AddComponent<SoundSource>(s => { s.PlayOnWake = false; s.Loop = true; s.Clip = new SoundClip("music", new float[44100]); });
            m.OBSound = sounds;
            m.STORY = new SceneObject("Story", panel);
            m.STORY.SetActive(false);
        });
        Frames(1);
    }

    /// <summary>
    /// Background is the child that must be hidden while its switch is on and shown while it is
    /// off.
    /// </summary>
    private static bool BackgroundShown(Toggle t) => t.Object.FindChild("Background")!.ActiveSelf;

    [Fact]
    public void A_first_run_writes_the_five_first_values_and_shows_every_switch_on()
    {
        Build();
        Assert.Equal(1, store.GetInt("sound", 0));
        Assert.Equal(1, store.GetInt("music", 0));
        Assert.Equal(1, store.GetInt("autoshoot", 0));
        Assert.Equal(1, store.GetInt("lowquality", 0));
        Assert.Equal(1f, store.GetFloat("sensivity", 0f));
        foreach (var t in new[] { settings.sound!, settings.music!, settings.quality!, settings.auto_shoot! })
        {
            Assert.True(t.IsOn);
            Assert.False(BackgroundShown(t));
        }
        Assert.True(PlayerPref.IsSoundOn && PlayerPref.IsMusicOn && PlayerPref.AutoFire && PlayerPref.IsQualityLow);
        Assert.True(settings.bbmusic!.IsPlaying);
        Assert.Equal(1f, click.Volume);
        Assert.Equal(MM_Setting.FireVolume, fire.Volume);
    }

    [Theory]
    [InlineData(1, "Low")]
    [InlineData(0, "High")]
    public void The_low_quality_setting_reads_the_same_way_at_start_and_on_the_switch(int stored, string preset)
    {
        // The sound key is stored too, so this start does not look like a first run, which would
        // write 1 for the quality.
        store.SetInt("sound", 1);
        store.SetInt("lowquality", stored);
        Build();
        Assert.Equal(preset, Devices.Quality.Current.Name);
        Assert.Equal(stored == 1, settings.quality!.IsOn);

        // For a stored 1 the switch goes off and on and ends on Low again. For a stored 0 it goes
        // on and off and ends on High, so the last assignment of false changes nothing there.
        settings.quality.IsOn = !settings.quality.IsOn;
        settings.quality.IsOn = !settings.quality.IsOn; // off and on again: back where it was
        Assert.Equal(preset, Devices.Quality.Current.Name);
        settings.quality.IsOn = false;
        Assert.Equal("High", Devices.Quality.Current.Name);
        Assert.Equal(0, store.GetInt("lowquality", -1));
        Assert.True(BackgroundShown(settings.quality));
    }

    [Fact]
    public void Sound_off_at_start_silences_every_sound_object_and_music_off_stops_the_menu_music()
    {
        store.SetInt("sound", 0);
        store.SetInt("music", 0);
        store.SetInt("autoshoot", 1);
        Build();
        Assert.False(PlayerPref.IsSoundOn);
        Assert.Equal(0f, click.Volume);
        Assert.Equal(0f, fire.Volume);
        Assert.False(settings.bbmusic!.IsPlaying);

        settings.sound!.IsOn = true;
        settings.music!.IsOn = true;
        Assert.Equal(1, store.GetInt("sound", 0));
        // Turning sound back on has to bring back the two separate levels, not one common volume.
        Assert.Equal(1f, click.Volume);
        Assert.Equal(MM_Setting.FireVolume, fire.Volume);
        Assert.True(settings.bbmusic.IsPlaying);
        settings.auto_shoot!.IsOn = false;
        Assert.Equal(0, store.GetInt("autoshoot", -1));
        Assert.False(PlayerPref.AutoFire);
    }

    /// <summary>
    /// 0 and -4 are raised to the minimum, 50 is lowered to the maximum and 1.5 passes unchanged.
    /// The corrected value also goes back to the store and to the slider.
    /// </summary>
    [Theory]
    [InlineData(0f, MM_Setting.MinSensitivity)]
    [InlineData(-4f, MM_Setting.MinSensitivity)]
    [InlineData(50f, MM_Setting.MaxSensitivity)]
    [InlineData(1.5f, 1.5f)]
    public void Sensitivity_stays_in_a_range_that_turns_the_view(float stored, float expected)
    {
        store.SetInt("sound", 1);
        store.SetFloat("sensivity", stored);
        Build();
        Assert.Equal(expected, PlayerPref.Sensitivity);
        Assert.Equal(expected, store.GetFloat("sensivity", -1f));
        Assert.Equal(expected, settings.sensitivity!.Value);

        settings.sensitivity.Value = 0f; // dragged to the left end
        // The lower limit holds while dragging as well, so the store gets the minimum and not 0.
        Assert.Equal(MM_Setting.MinSensitivity, store.GetFloat("sensivity", -1f));
        settings.sensitivity.Value = 2f;
        Assert.Equal(2f, PlayerPref.Sensitivity);
        Assert.Equal(2f, store.GetFloat("sensivity", -1f));
    }

    [Fact]
    public void The_story_shows_once()
    {
        Build();
        // openStory2 shows the story and stores 11 under its key; once that is there, a further
        // call leaves the story hidden. openStory takes no notice of the key.
        settings.openStory2();
        Assert.True(settings.STORY!.ActiveSelf);
        Assert.Equal(11, store.GetInt("story", 0));
        settings.STORY.SetActive(false);
        settings.openStory2();
        Assert.False(settings.STORY.ActiveSelf);
        settings.openStory();
        Assert.True(settings.STORY.ActiveSelf);
    }

    /// <summary>
    /// Devices are reset here as well as at the start, so a quality preset chosen by a test does
    /// not reach the next one. The store is uninstalled before it is disposed.
    /// </summary>
    public new void Dispose()
    {
        Devices.Reset();
        installed.Dispose();
        store.Dispose();
        saved.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
