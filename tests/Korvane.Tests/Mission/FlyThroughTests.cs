/*
 * Follows the intro's fly-through camera from the end of the briefing to the moment the player's
 * view, HUD and touch controls take over. The flight waits 0.7 s, travels for 10 s and rests for
 * 1.5 s, and the tests measure these spans from the time RunBriefing returns. The other tests cut
 * the flight short through the level's skip method, the Enter key or the on-screen button, and
 * expect the same handover at once.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Tests.Mission;

/// <summary>The intro's fly-through camera, its end, and the skip button.</summary>
public class FlyThroughTests : IntroTest
{
    /// <summary>Runs the briefing to its end; returns the game time the fly camera came on.</summary>
    private float RunBriefing(IntroScene scene)
    {
        // Gives the briefing at most 6 s, so a camera that never comes on fails here and not in a
        // later measurement.
        Assert.True(RunUntil(() => scene.Level.FlyCamera!.ActiveSelf, seconds: 6f));
        return Clock.Time;
    }

    [Fact]
    public void The_flight_eases_as_the_mine_light_pulse_does()
    {
        var scene = IntroScene.Build(Engine);
        float began = RunBriefing(scene);
        RunFor(0.7f + 5f);
        // Taken from the clock rather than assumed to be 0.5, because RunFor advances in whole
        // frames.
        float half = (Clock.Time - began - 0.7f) / 10f;
        Assert.Equal(Easing.Evaluate(MineLight.PulseEase, half), scene.Flight!.percentage, 0.02f);
        // Half of the time covers well over half of the path, so a linear flight, at 0.5, would
        // fail.
        Assert.InRange(scene.Flight.percentage, 0.8f, 0.95f); // a quick start that settles
    }

    [Fact]
    public void The_flight_draws_over_the_player_view_with_the_hud_off_and_reaches_the_end_after_its_wait_and_ten_seconds()
    {
        var scene = IntroScene.Build(Engine);
        float began = RunBriefing(scene);
        Frames(1);
        var flight = scene.Flight!;
        var flightCamera = flight.GetComponent<Camera>()!;

        // The player's camera stays but its far plane is pulled in during the flight; it must be
        // back at 500 after the handover.
        Assert.Equal(FlythroughCameraController.HiddenFarPlane, scene.MainCamera.FarClip);
        Assert.False(scene.TouchControls.ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.True(flightCamera.Depth > scene.MainCamera.Depth);
        Assert.False(flightCamera.SeesLayer(FlythroughCameraController.WeaponLayer));
        var world = new RenderWorld();
        world.Collect(Engine, 1280, 720);
        Assert.Same(flightCamera, world.Views[^1].Camera); // drawn last, over the player's cameras

        float? reachedEnd = null;
        // Steps single frames to catch the first one at the end of the path, and gives up 15 s
        // after the flight camera came on.
        while (reachedEnd is null && Clock.Time < began + 15f)
        {
            Engine.Frame(Dt);
            if (flight.percentage >= 1f) reachedEnd = Clock.Time;
            else Assert.False(scene.Hud.ActiveSelf);
        }
        Assert.NotNull(reachedEnd);
        Assert.InRange(reachedEnd!.Value - began, 0.7f + 10f - Dt, 0.7f + 10f + 3 * Dt);

        // At the end of the paths it sits on the last node, looking at the last look node.
        Frames(1);
        var camera = flight.Placement;
        Assert.Equal(new Vector3(20, 6, 20), camera.Position);
        var towards = Vector3.Normalize(new Vector3(10, 0, 10) - camera.Position);
        // A dot product above 0.999 allows about 2.6 degrees between the view and the look node.
        Assert.True(Vector3.Dot(camera.Forward, towards) > 0.999f);
        Assert.True(scene.Level.FlyCamera!.ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);

        Assert.True(RunUntil(() => scene.Hud.ActiveSelf, seconds: 3f));
        Assert.InRange(Clock.Time - reachedEnd.Value, 1.5f - Dt, 1.5f + 3 * Dt);
        // The HUD comes on first; one more frame is run before the camera object is expected to be
        // gone.
        Frames(1);
        Assert.False(scene.Level.FlyCamera);
        Assert.True(scene.TouchControls.ActiveSelf);
        Assert.Equal(500f, scene.MainCamera.FarClip);
        Assert.True(scene.Built!.FindChild("WaveManager")!.ActiveSelf);
        Assert.False(scene.Start.SkipButton!.ActiveSelf);
        // A flight that ends by itself must leave this flag off, since it marks a skipped one.
        Assert.False(PlayerPref.isSkipCamera);
    }

    /// <summary>
    /// Seconds from the moment the flight camera comes on; a negative value means skipping that
    /// long after the scene starts, before the briefing has ended. With a 0.7 s wait and 10 s of
    /// travel, 5.7 is 5 s along the path, and 11.2 falls in the rest from 10.7 to 12.2.
    /// </summary>
    public static TheoryData<string, float> SkipMoments => new()
    {
        { "during the briefing", -1.5f },
        { "on the frame the button shows", 0f },
        { "while the camera waits to set off", 0.3f },
        { "half way along the paths", 5.7f },
        { "while it rests at the end", 11.2f },
    };

    [Theory]
    [MemberData(nameof(SkipMoments))]
    public void Skip_ends_the_flight_at_once_removes_the_listed_set_pieces_and_mutes_their_sounds(string when, float afterFlightBegins)
    {
        _ = when;
        var scene = IntroScene.Build(Engine);
        // Collected before the skip so that the volumes can still be checked after set pieces have
        // been removed.
        var sounds = scene.Level.Otherobject!.GetComponent<Korvane.Game.Skip>()!.SkipSound;
        if (afterFlightBegins < 0f) RunFor(-afterFlightBegins);
        else
        {
            RunBriefing(scene);
            RunFor(afterFlightBegins);
            Assert.False(scene.Hud.ActiveSelf);
        }

        scene.Level.skipFlyCamera();
        Frames(1);

        Assert.False(scene.Level.FlyCamera);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(scene.TouchControls.ActiveSelf);
        Assert.Equal(500f, scene.MainCamera.FarClip);
        Assert.True(PlayerPref.isSkipCamera);
        Assert.Null(scene.Level.Otherobject!.FindChild("Screamer"));
        Assert.All(sounds, s => Assert.Equal(0f, s.Volume));

        // Whatever was still to come of the intro leaves the game as it is.
        RunFor(14f);
        Assert.False(scene.Briefing);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.Equal(500f, scene.MainCamera.FarClip);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error:"));
    }

    [Fact]
    public void Enter_presses_the_skip_button_once_it_shows()
    {
        var scene = IntroScene.Build(Engine);
        RunFor(0.5f);
        PressKey(Key.Enter); // the button is not up yet: nothing happens
        Assert.False(PlayerPref.isSkipCamera);

        RunBriefing(scene);
        // Lets the skip button come up before Enter is pressed, since the same key did nothing
        // during the briefing.
        Frames(2);
        PressKey(Key.Enter);
        Frames(1);
        Assert.True(PlayerPref.isSkipCamera);
        Assert.False(scene.Level.FlyCamera);
        Assert.True(scene.Hud.ActiveSelf);
    }

    [Fact]
    public void The_skip_button_is_bound_to_the_skip_of_the_content_builder()
    {
        var scene = IntroScene.Build(Engine);
        RunBriefing(scene);
        Frames(1);
        // Clicks the button itself and does not call the skip method, so a missing binding fails
        // here.
        scene.Start.SkipButton!.GetComponentInChildren<Button>()!.Click();
        Frames(1);
        Assert.True(PlayerPref.isSkipCamera);
        Assert.True(scene.Hud.ActiveSelf);
    }
}
