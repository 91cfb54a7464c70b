using Korvane.Game;
using Korvane.Platform;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Weapons;

/// <summary>The crosshair while free aim through the sights is switched on, in the mission scene with its HUD.</summary>
public class FreeAimCrosshairTests : MissionTest
{
    [Fact]
    public void Free_aim_through_the_sights_hides_the_crosshair_until_it_is_switched_off_again()
    {
        Start(1, player: true);
        RunFor(1f);
        var crosshair = Gp.GPMain.crossHair1!;
        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        var pivot = Component.FindFirst<WeaponPivot>()!;
        Assert.True(crosshair.ActiveSelf);

        pivot.ToggleDeadzoneZooming();
        Assert.False(crosshair.ActiveSelf); // at once
        RunFor(1f);
        Assert.False(crosshair.ActiveSelf);
        Assert.Equal(0f, vitals.reticleColor.A);

        // Leading the look, the crosshair follows the weapon and shows.
        pivot.ToggleSwayLeadingMode();
        RunFor(0.5f);
        Assert.True(crosshair.ActiveSelf);
        pivot.ToggleSwayLeadingMode();
        RunFor(0.5f);
        Assert.False(crosshair.ActiveSelf);

        pivot.ToggleDeadzoneZooming();
        RunFor(0.5f);
        Assert.True(crosshair.ActiveSelf);
        Assert.Equal(1f, vitals.reticleColor.A);
    }
}
