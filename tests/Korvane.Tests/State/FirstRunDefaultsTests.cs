/*
 * Checks that the first start writes the default settings into an empty store and that later
 * starts only copy stored choices into the live PlayerPref fields. Apply returns true only when it
 * wrote the defaults. Each test installs its own in-memory store behind Prefs and restores the
 * live fields afterwards.
 */
using Korvane.Game;
using Korvane.Platform.Storage;

namespace Korvane.Tests.State;

public sealed class FirstRunDefaultsTests : IDisposable
{
    private readonly LiveStateSnapshot state = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;

    public FirstRunDefaultsTests() => installed = Prefs.Use(store);

    /// <summary>
    /// The store is uninstalled from Prefs before it is closed, so Prefs does not point at a closed
    /// store.
    /// </summary>
    public void Dispose()
    {
        installed.Dispose();
        store.Dispose();
        state.Dispose();
    }

    [Fact]
    public void A_fresh_store_gets_the_five_first_run_values_once()
    {
        Assert.True(FirstRunDefaults.Apply());
        Assert.Equal((1, 1, 1, 1), (store.GetInt("sound", -1), store.GetInt("music", -1), store.GetInt("autoshoot", -1), store.GetInt("lowquality", -1)));
        Assert.Equal(1f, store.GetFloat("sensivity", -1f));
        Assert.True(PlayerPref.IsSoundOn && PlayerPref.IsMusicOn && PlayerPref.AutoFire && PlayerPref.IsQualityLow);
        Assert.Equal(1f, PlayerPref.Sensitivity);

        // The player's later choices are never overwritten by a second start.
        store.SetInt("music", 0);
        store.SetFloat("sensivity", 2.5f);
        Assert.False(FirstRunDefaults.Apply());
        Assert.Equal(0, store.GetInt("music", -1));
        Assert.False(PlayerPref.IsMusicOn);
        Assert.Equal(2.5f, PlayerPref.Sensitivity);
    }

    [Fact]
    public void Stored_settings_switched_off_reach_the_live_state()
    {
        store.SetInt("sound", 0);
        PlayerPref.IsSoundOn = true;
        // One stored key is enough to count as an earlier start: music is not written, and its
        // absence reads as off.
        Assert.False(FirstRunDefaults.Apply());
        Assert.False(store.HasKey("music"));
        Assert.False(PlayerPref.IsSoundOn);
        Assert.False(PlayerPref.IsMusicOn);
    }
}
