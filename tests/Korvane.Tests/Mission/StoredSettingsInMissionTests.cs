/*
 * Writes settings to the store before a mission starts, then checks that the mission has taken
 * them up.
 */
using Korvane.Game;
using Korvane.Platform.Device;

namespace Korvane.Tests.Mission;

/// <summary>Settings stored in the menu reach a mission started straight away, as after a restart.</summary>
public class StoredSettingsInMissionTests : MissionTest
{
    /// <summary>
    /// A stored sensitivity of 0 is raised to MinSensitivity, while 2.5 passes unchanged;
    /// lowquality 0 selects High and 1 selects Low.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "High", MM_Setting.MinSensitivity)]
    [InlineData(1, 2.5f, "Low", 2.5f)]
    public void The_quality_preset_and_a_usable_sensitivity_apply_in_the_mission(int lowQuality, float sensitivity, string preset, float expected)
    {
        Store.SetInt("sound", 1);
        Store.SetInt("lowquality", lowQuality);
        Store.SetInt("autoshoot", 0);
        Store.SetFloat("sensivity", sensitivity);
        Start(1);
        Assert.Equal(preset, Devices.Quality.Current.Name);
        Assert.Equal(expected, PlayerPref.Sensitivity);
        Assert.False(PlayerPref.AutoFire);
    }
}
