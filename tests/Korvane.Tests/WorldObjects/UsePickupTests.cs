/*
 * Drives a first aid kit through the player's own camera and use key instead of calling the
 * pickup, so aiming and input are covered too. The player must be built before the kit, which is
 * placed relative to the main camera.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.WorldObjects;

/// <summary>Pickups taken as a player takes them: looking at them and tapping the use key.</summary>
public class UsePickupTests : PlayerTest
{
    private HealthPickup KitAhead()
    {
        var spot = new SceneObject("Health 1");
        var eye = Korvane.Platform.Rendering.Camera.Main!.Placement;
        // Puts the kit 1.2 m along the view and 0.11 m lower, within the player's aim.
        spot.Placement.Position = eye.Position + eye.Forward * 1.2f - new Vector3(0f, 0.11f, 0f);
        var kit = WorldProps.FirstAidKit(spot);
        Frames(2);
        return kit;
    }

    [Theory]
    [InlineData(60f, 85f, false)]
    [InlineData(100f, 100f, true)]   // full: the kit stays
    public void Tapping_use_at_a_first_aid_kit_heals_unless_full(float before, float after, bool stays)
    {
        Build();
        var kit = KitAhead();
        Vitals.hitPoints = before;
        Tap(Key.F);
        Frames(2);
        Assert.Equal(after, Vitals.hitPoints);
        Assert.Equal(stays, (bool)kit.Object);
    }
}
