/*
 * Plays the mission scene with the scoped rifle and checks that the wheel moves the zoom slider
 * while scoped and switches weapons otherwise. The right button is held to stay in the scope, and
 * each turn of the wheel is one frame of non-zero input.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Weapons;

/// <summary>The scoped rifle in the mission scene: the scope's slider and the wheel.</summary>
public class ScopeTests : MissionTest
{
    [Fact]
    public void While_scoped_the_wheel_zooms_the_slider_instead_of_switching_weapons()
    {
        PlayerPref.primarygun = 6; // the scoped rifle
        Start(1, player: true);
        Cursor.Captured = true;
        RunFor(1.5f);
        var rack = SceneObject.Find("Weapons")!.GetComponent<PlayerWeapons>()!;
        int inHand = rack.currentWeapon;
        Assert.Equal(Ironsights.ScopedWeaponName, PlayerPref.CurrentWeaponName);

        Input.MouseButtons[(int)MouseButton.Right] = true;
        RunFor(0.5f);
        Assert.True(PlayerPref.IsZoom);
        float before = Gp.GPZoom.ZoomSlider!.Value;
        Input.Wheel = 1f;
        Frames(1);
        Input.Wheel = 0f;
        Frames(1);
        Assert.True(Gp.GPZoom.ZoomSlider.Value < before, "the wheel up zooms in");
        // The slider holds a float and the field of view is that value cut to a whole number.
        Assert.Equal((int)Gp.GPZoom.ZoomSlider.Value, PlayerPref.Fov);
        RunFor(1f);
        // The second that has passed gives a wrongly started weapon switch time to show, and lets
        // the camera come within half a degree of the new view.
        Assert.Equal(inHand, rack.currentWeapon);
        Assert.Equal(PlayerPref.Fov, Korvane.Platform.Rendering.Camera.Main!.FieldOfView, 0.5f);

        Assert.False(Gp.GPMain.crossHair1!.ActiveSelf);
        Input.MouseButtons[(int)MouseButton.Right] = false;
        RunFor(0.6f);
        Assert.False(PlayerPref.IsZoom);
        Assert.True(Gp.GPMain.crossHair1.ActiveSelf, "out of the scope the crosshair is back");
        Input.Wheel = 1f;
        Frames(1);
        Input.Wheel = 0f;
        RunFor(1.5f);
        Assert.NotEqual(inHand, rack.currentWeapon); // out of the scope the wheel switches again
    }
}
