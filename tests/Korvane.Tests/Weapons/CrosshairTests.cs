using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Weapons;

/// <summary>The crosshair in the mission scene with its HUD: when it shows, how strongly, and where.</summary>
public class CrosshairTests : MissionTest
{
    private zenkplayer Vitals => SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
    private static WeaponPivot Pivot => Component.FindFirst<WeaponPivot>()!;
    private float ShownAlpha => Gp.GPMain.crossHair1!.GetComponent<Image>()!.Colour.A;

    [Fact]
    public void Free_aim_through_the_sights_hides_the_crosshair_until_it_is_switched_off_again()
    {
        Start(1, player: true);
        RunFor(1f);
        var crosshair = Gp.GPMain.crossHair1!;
        var vitals = Vitals;
        var pivot = Pivot;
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
        Assert.Equal(0.25f, vitals.reticleColor.A);
    }

    [Theory]
    // weapon has one, free aim through sights, free aim on, third person, aiming, sway-leading -> alpha
    [InlineData(true, false, false, false, false, false, 0.25f)] // at the hip
    [InlineData(true, false, true, false, false, false, 0.5f)]   // free aim
    [InlineData(true, false, false, false, true, true, 0.25f)]   // aiming or leading alone change nothing
    [InlineData(true, true, false, true, false, false, 0.25f)]   // through the sights mode, third person
    [InlineData(true, true, true, false, true, false, 0.5f)]     // through the sights mode, aiming
    [InlineData(true, true, false, false, false, true, 0.25f)]   // through the sights mode, leading the look
    [InlineData(true, true, false, false, false, false, 0f)]     // through the sights mode at the hip: hidden
    [InlineData(false, false, true, false, false, false, 0f)]    // a weapon without a crosshair
    [InlineData(false, true, true, true, true, true, 0f)]
    public void The_crosshairs_alpha_follows_how_the_weapon_aims(bool hasCrosshair, bool deadzoneZooming, bool deadzoneLooking,
        bool thirdPerson, bool zoomed, bool swayLeading, float alpha)
    {
        Assert.Equal(alpha, zenkplayer.ReticleAlpha(hasCrosshair, deadzoneZooming, deadzoneLooking, thirdPerson, zoomed, swayLeading));
    }

    [Fact]
    public void The_crosshair_shows_faint_at_the_hip_stronger_in_free_aim_and_not_through_the_sights()
    {
        Start(1, player: true);
        Cursor.Captured = true;
        RunFor(1f);
        Assert.True(Gp.GPMain.crossHair1!.ActiveSelf);
        Assert.Equal(0.25f, ShownAlpha);

        PressAndRelease(Key.Y);
        Assert.True(Pivot.deadzoneLooking);
        Assert.Equal(0.5f, ShownAlpha);
        PressAndRelease(Key.Y);
        Assert.Equal(0.25f, ShownAlpha);

        Input.MouseButtons[(int)MouseButton.Right] = true;
        RunFor(0.5f);
        Assert.True(Vitals.zoomed);
        Assert.False(Gp.GPMain.crossHair1.ActiveSelf);
        Input.MouseButtons[(int)MouseButton.Right] = false;
        RunFor(0.5f);
        Assert.True(Gp.GPMain.crossHair1.ActiveSelf);
    }

    [Fact]
    public void U_toggles_free_aim_through_the_sights_and_I_the_weapon_leading_the_look()
    {
        Start(1, player: true);
        Cursor.Captured = true;
        RunFor(1f);

        PressAndRelease(Key.U);
        Assert.True(Pivot.deadzoneZooming);
        Assert.Equal(0f, ShownAlpha); // at the hip in that mode the crosshair is hidden
        PressAndRelease(Key.U);
        Assert.False(Pivot.deadzoneZooming);

        PressAndRelease(Key.I);
        Assert.True(Pivot.swayLeadingMode);
        PressAndRelease(Key.I);
        Assert.False(Pivot.swayLeadingMode);
    }

    public enum Follow { None, SwayLeading, FreeAim }

    [Theory]
    [InlineData(Follow.None)]
    [InlineData(Follow.SwayLeading)]
    [InlineData(Follow.FreeAim)]
    public void The_crosshair_sits_where_the_weapon_points_while_it_leads_or_free_aims_and_in_the_middle_otherwise(Follow mode)
    {
        Start(1, player: true);
        Cursor.Captured = true;
        RunFor(1f);
        if (mode == Follow.SwayLeading) PressAndRelease(Key.I);
        if (mode == Follow.FreeAim) PressAndRelease(Key.Y);

        Input.MouseDelta = new Vector2(40f, 0f);
        Frames(8);
        var at = Vitals.crosshairPos;
        var layout = Gp.GPMain.crossHair1!.GetComponent<RectLayout>()!;
        Assert.Equal(at, layout.AnchorMin);
        Assert.Equal(at, Gp.GPMain.crossCentre!.GetComponent<RectLayout>()!.AnchorMin);
        if (mode == Follow.None)
        {
            // The gun lags and sways while turning, but the crosshair keeps to the middle.
            Assert.Equal(new Vector2(0.5f, 0.5f), at);
        }
        else
        {
            Assert.True(at.X > 0.52f, $"the weapon points right of the middle, and so does the crosshair ({at})");
            // The line of sight through the crosshair is the weapon's own.
            var camera = Camera.Main!;
            var through = camera.ScreenPointToRay(new Vector2(at.X * Screen.Width, at.Y * Screen.Height)).Direction;
            var aim = Pivot.childTransform!.Forward;
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(through), Vector3.Normalize(aim)), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(degrees < 1.5f, $"the crosshair is {degrees} degrees off the weapon's aim");
        }

        Input.MouseDelta = Vector2.Zero;
        if (mode == Follow.FreeAim) PressAndRelease(Key.Y);
        RunFor(3f);
        Assert.Equal(0.5f, Vitals.crosshairPos.X, 0.01f);
        Assert.Equal(0.5f, Vitals.crosshairPos.Y, 0.01f);
    }
}
