/*
 * Checks how a water volume acts on the walker's flags, breath, view and splashes. Each test
 * builds the player together with one trigger box of a chosen depth, then moves the player or
 * drops a crate and lets frames run so that the contact is noticed. Results are read from the
 * walker, the player's vitals, the water zone and the global render settings. The player is taken
 * out of the water by placing him at z -6, clear of its near edge at z 3.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.WorldObjects;

/// <summary>The player's rig wading, swimming and diving in a water volume standing on the floor.</summary>
public class WaterTests : PlayerTest
{
    private static readonly Colour Murk = new(0.1f, 0.3f, 0.35f, 1f);
    private WaterZone Water = null!;

    /// <summary>
    /// Render settings are static, so fog or ambient light left by one test would otherwise carry
    /// into the next.
    /// </summary>
    public WaterTests() => RenderSettings.Reset();

    /// <summary>Water 10 m square beside the start (z 3..13), its surface at <paramref name="top"/>.</summary>
    private void BuildWithWater(float top)
    {
        Build(() =>
        {
            var o = new SceneObject("Water") { Layer = WorldLayers.Water, Tag = "Water" };
            // The centre sits at half the height, so the box spans y 0 to top: for 1.6 the centre
            // is at 0.8 and the surface at 1.6.
            o.Placement.Position = new Vector3(0f, top / 2f, 8f);
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(10f, top, 10f); c.IsTrigger = true; });
            Water = o.AddComponent<WaterZone>(w =>
            {
                w.underwaterFogEnabled = true;
                w.underwaterFogColor = Murk;
                w.underwaterLightEnabled = true;
            });
        });
    }

    private void StepInto(float z = 8f)
    {
        // Keeps the current height, so the player enters at walking level with no fall; the
        // no-splash test depends on that.
        Player.Placement.Position = new Vector3(0f, Player.Placement.Position.Y, z);
        Frames(3);
    }

    [Theory]
    [InlineData(0.6f, false, false, false)]   // knee deep: wading
    [InlineData(1.6f, true, true, false)]     // chest deep: swimming, the body below the surface
    [InlineData(4f, true, true, true)]        // over the head: holding breath
    public void Stepping_in_sets_the_walkers_water_flags_by_depth(float top, bool swimming, bool below, bool breath)
    {
        BuildWithWater(top);
        StepInto();
        Assert.True(Walker.inWater);
        Assert.Equal(swimming, Walker.swimming);
        Assert.Equal(below, Walker.belowWater);
        Assert.Equal(breath, Walker.holdingBreath);

        Player.Placement.Position = new Vector3(0f, 1.02f, -6f);
        Frames(3);
        // Leaving must clear all four flags, whatever the depth was, and allow a water jump again.
        Assert.False(Walker.inWater || Walker.swimming || Walker.belowWater || Walker.holdingBreath);
        Assert.True(Walker.canWaterJump);
    }

    [Fact]
    public void A_dive_is_stamped_once_and_the_walker_drowns_the_player_after_his_breath_runs_out()
    {
        BuildWithWater(4f);
        StepInto();
        float dive = Walker.diveStartTime;
        RunFor(1f);
        // A second spent under water must not move the stamp, or the breath limit would keep
        // starting over.
        Assert.Equal(dive, Walker.diveStartTime);
        float before = Vitals.hitPoints;
        // Waits one second beyond the full breath, on top of the second already spent, so the
        // limit has passed even if counting began a little late.
        RunFor(Walker.holdBreathDuration + 1f);
        Assert.True(Vitals.hitPoints < before, "no drowning damage");
    }

    [Fact]
    public void Under_the_surface_the_view_turns_murky_and_comes_back_on_leaving()
    {
        // Taken before the water exists, so the last two asserts compare against the untouched
        // scene and not against murky values.
        var fog = RenderSettings.FogColour;
        var ambient = RenderSettings.AmbientColour;
        BuildWithWater(4f);
        StepInto();
        Frames(2);
        Assert.True(Water.effectsState);
        Assert.True(CameraControl.viewUnderwater);
        Assert.Equal(Murk, RenderSettings.FogColour);
        Assert.NotEqual(ambient, RenderSettings.AmbientColour);

        Player.Placement.Position = new Vector3(0f, 1.02f, -6f);
        Frames(4);
        Assert.False(Water.effectsState);
        Assert.False(CameraControl.viewUnderwater);
        Assert.Equal(fog, RenderSettings.FogColour);
        Assert.Equal(ambient, RenderSettings.AmbientColour);
    }

    [Fact]
    public void A_crate_dropped_in_splashes_and_a_second_within_the_interval_does_not()
    {
        BuildWithWater(1f);
        SceneObject Crate(float x)
        {
            var o = new SceneObject("Crate") { Tag = "Wood" };
            o.Placement.Position = new Vector3(x, 3f, 8f);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
            o.AddComponent<RigidBody>(b => b.Mass = 4f);
            return o;
        }
        Crate(-2f);
        // The crate's lower face starts at 2.75 and the surface is at 1, so it has 1.75 m to fall
        // before a splash can be stamped.
        RunFor(0.7f);
        float first = Water.lastSplashTime;
        Assert.True(first > 0f, "no splash");
        Crate(2f);
        RunFor(0.5f);
        Assert.Equal(first, Water.lastSplashTime);
    }

    [Fact]
    public void Walking_in_makes_no_splash_but_falling_in_does()
    {
        BuildWithWater(0.6f);
        StepInto();
        Assert.True(Walker.inWater);
        // The time stays negative until a first splash, which lets the sign alone tell whether one
        // has happened.
        Assert.True(Water.lastSplashTime < 0f);

        Player.Placement.Position = new Vector3(0f, 1.02f, -6f);
        Frames(3);
        Player.Placement.Position = new Vector3(2f, 4f, 8f);
        RunFor(1f);
        Assert.True(Water.lastSplashTime > 0f, "a player falling in makes a splash");
        // The splash is placed 0.01 above the surface at 0.6, compared to two decimals.
        Assert.Equal(0.61f, Water.splashPos.Y, 2);
    }
}
