/*
 * Drives the player's look, camera, ladders, water, moving platforms, footsteps and help text
 * through simulated input and checks the resulting state. A test first calls Build from
 * PlayerTest, which places the rig and lets it settle, then holds or taps keys while the engine
 * runs frames or seconds, then reads Look, Walker, Vitals or the body's position. Scene pieces a
 * test needs go into Build's callback, so they exist before the settling time begins. Some tests
 * spawn a mission level in that callback instead of the flat floor, and place the player at the
 * spot under test.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.PlayerTests;

public class LookAndClimbTests : PlayerTest
{
    /// <summary>
    /// The rate is max(0.25, 4 + setting) × 0.05 without a scope. For setting 2 that is 6 × 0.05 =
    /// 0.3 degrees a pixel, so the 20 pixels below turn the view 6 degrees; for -10 the sum of -6
    /// is raised to 0.25, which gives 0.25 degrees in all.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0f, 0.2f)]     // (4 + 0) × 0.05 degrees a pixel
    [InlineData(false, 0, 2f, 0.3f)]     // the player's setting adds to the base
    [InlineData(false, 0, -10f, 0.0125f)] // never slower than the floor of 0.25
    [InlineData(true, 10, 0f, 0.015f)]   // through a scope at zoom 10: 0.3
    [InlineData(true, 25, 0f, 0.05f)]    // at zoom 25: 1
    public void Mouse_look_turns_by_a_fixed_angle_per_pixel(bool scoped, int fov, float setting, float degreesPerPixel)
    {
        Build();
        PlayerPref.Sensitivity = setting;
        PlayerPref.IsZoom = scoped;
        PlayerPref.Fov = fov;
        float before = Look.rotationX;
        Input.MouseDelta = new Vector2(20f, 0f);
        Frames(1);
        // The delta keeps its value until it is changed, so without this the second frame would
        // turn the view again and double the angle.
        Input.MouseDelta = Vector2.Zero;
        Frames(1);
        // PlayerPref is static, so the scope flag is cleared before the assertion, which may
        // throw.
        PlayerPref.IsZoom = false;
        Assert.Equal(20f * degreesPerPixel, Look.rotationX - before, 4);
    }

    [Fact]
    public void The_pitch_stays_within_its_limits_with_recoil_pending()
    {
        Build();
        Look.recoilY = 10f;
        // At the 0.05 degrees a pixel measured for yaw, 4000 pixels would be 200 degrees, more
        // than the whole 170-degree pitch range. The view therefore ends up against a limit while
        // recoil is still pending.
        Input.MouseDelta = new Vector2(0f, -4000f); // far up
        Frames(1);
        Input.MouseDelta = Vector2.Zero;
        Frames(1);
        Assert.InRange(Look.inputY, -85f, 85.001f);
        // The aim is already near its limit, so folding in 100 degrees must clamp as well as use
        // up the recoil. Both are checked after a single frame.
        Look.recoilY = 100f; // more than is left: folded into the aim at once
        Frames(1);
        Assert.Equal(0f, Look.recoilY);
        Assert.InRange(Look.inputY, -85f, 85.001f);
    }

    [Fact]
    public void A_tap_of_the_camera_toggle_orbits_behind_the_player_and_a_wall_pulls_the_camera_in()
    {
        // The player faces +z, so the orbit lies on the -z side. The wall is 0.3 m thick around z
        // = -2.5, which puts its near face at -2.35; the limit of -2.3 below keeps the camera 5 cm
        // in front of it.
        Build(also: () =>
        {
            var wall = new SceneObject("Wall behind");
            wall.Placement.Position = new Vector3(0f, 1.5f, -2.5f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 4f, 0.3f));
        });
        Tap(Key.Tab);
        Assert.True(CameraControl.thirdPersonActive);
        RunFor(1.5f);
        var camera = Camera.Main!.Placement.Position;
        Assert.True(camera.Z < Player.Placement.Position.Z - 0.5f, $"camera at {camera}");
        Assert.True(camera.Z > -2.3f, $"camera {camera} is through the wall"); // kept short of it
        // The orbit opens at half the maximum distance, wall or no wall: zoomDistance holds the
        // wanted distance, not the one the wall has cut short.
        Assert.Equal(CameraControl.maxZoom * 0.5f, CameraControl.zoomDistance);

        Input.Wheel = -30f; // far out: clamped
        Frames(1);
        Assert.Equal(0f, Control.mouseWheel); // the wheel zooms the orbit; it does not cycle weapons
        // Cleared so that the next frame zooms no further; the distance checked after it comes
        // from the one large turn.
        Input.Wheel = 0f;
        Frames(1);
        Assert.Equal(CameraControl.maxZoom, CameraControl.zoomDistance);

        Tap(Key.Tab); // a short tap goes back
        RunFor(1.5f);
        Assert.False(CameraControl.thirdPersonActive);
        // Eye height measured from the body's centre, which shows that the view is back at the
        // head and not merely that the flag went off.
        Assert.InRange(EyeHeight, 0.75f, 1f);
    }

    [Fact]
    public void A_ladder_climbs_the_player_and_stepping_off_blocks_a_jump_for_a_moment()
    {
        Build(also: () =>
        {
            var ladder = new SceneObject("Ladder");
            // The trigger box spans y 0 to 6 and z 0 to 1.2, so the capsule standing at the origin
            // already overlaps it and climbing starts with no key pressed.
            ladder.Placement.Position = new Vector3(0f, 3f, 0.6f); // the player stands at its foot, inside it
            ladder.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(1f, 6f, 1.2f);
                c.IsTrigger = true;
            });
            ladder.AddComponent<Ladder>();
        });
        RunFor(0.3f);
        Assert.True(Walker.climbing);
        // Read only once climbing has begun, so that the settling before it does not count towards
        // the climbed height.
        float start = Player.Placement.Position.Y;
        Hold(Key.Space); // jump climbs at three quarters of the climbing speed
        RunFor(1f);
        Hold(Key.Space, false);
        Assert.InRange(Player.Placement.Position.Y - start, 2.2f, 3.3f);
        Assert.Equal(100f, Vitals.hitPoints);

        // The player faces the ladder, so walking backwards takes him out of its trigger.
        Hold(Key.S);
        RunFor(0.6f);
        Hold(Key.S, false);
        RunFor(2f); // off the ladder, back on the floor
        Assert.False(Walker.climbing);
        Assert.True(Walker.grounded);
    }

    /// <summary>A stand-in water volume: sets the walker's water flags as the world's volumes do.</summary>
    private sealed class Pool : Component, ITriggerHandler
    {
        public void TriggerStayed(Collider other)
        {
            var walker = other.Object.GetComponent<zenkRigidBodyWalker>();
            if (walker is null) return;
            // The dive clock is stamped only on the first contact. Without this test a later call
            // would restart it and the player would never run out of breath.
            if (!walker.holdingBreath) walker.diveStartTime = Clock.Time;
            walker.inWater = walker.swimming = walker.belowWater = walker.holdingBreath = true;
        }
    }

    [Fact]
    public void Under_water_the_player_drowns_after_ten_seconds_and_takes_seven_every_one_and_three_quarters_from_fifteen()
    {
        Build(also: () =>
        {
            var pool = new SceneObject("Pool");
            // The water reaches from y = -1 to 3, above the standing player's head, and he stays
            // inside because no key is held.
            pool.Placement.Position = new Vector3(0f, 1f, 0f);
            pool.AddComponent<BoxCollider>(c => { c.Size = new Vector3(10f, 4f, 10f); c.IsTrigger = true; });
            pool.AddComponent<Pool>();
        });
        // Build has already run for most of a second with the player in the water, so the wait is
        // worked out from the dive's own start. If 0.8 s have passed, 8.7 s are left to run to
        // reach 9.5.
        float dive = Walker.diveStartTime;
        RunFor(9.5f - (Clock.Time - dive));
        Assert.False(Walker.drowning);
        // 10.5 s under: past the ten-second mark, yet no hit points are lost before fifteen.
        RunFor(1f);
        Assert.True(Walker.drowning);
        Assert.Equal(100f, Vitals.hitPoints);
        RunFor(5f); // 15.5 s under
        Assert.Equal(93f, Vitals.hitPoints, 2);
        // 17.25 s under, past the second hit at 16.75 and short of the third at 18.5, so 100 - 2 ×
        // 7 = 86.
        RunFor(1.75f);
        Assert.Equal(86f, Vitals.hitPoints, 2);
    }

    /// <summary>A lift: a kinematic body sliding along x at a steady speed.</summary>
    private sealed class Slider : Component
    {
        public float Speed = 1.5f;
        protected override void OnPhysicsStep()
        {
            var body = GetComponent<RigidBody>()!;
            // Moves by speed times the step's length, so a second of steps adds up to 1.5 m
            // whatever the step is.
            body.MovePosition(Object.Placement.Position + new Vector3(Speed * Clock.Delta, 0f, 0f));
        }
    }

    [Fact]
    public void A_moving_platform_carries_the_player_standing_on_it()
    {
        Build(also: () =>
        {
            var deck = new SceneObject("Platform");
            // The deck's top is at 0.5 m, hence the 0.5 in the player's starting height below.
            deck.Placement.Position = new Vector3(0f, 0.25f, 0f);
            deck.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.5f, 3f));
            // Kinematic, so that the deck is moved by Slider alone and does not sink under the
            // player or fall.
            deck.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            deck.AddComponent<Slider>();
        }, at: new Vector3(0f, 0.5f + PlayerRig.CapsuleHeight * 0.5f + 0.02f, 0f));
        // Taken after Build, since the deck has been sliding during the settling time too.
        float x = Player.Placement.Position.X;
        RunFor(1f);
        Assert.True(Walker.playerParented);
        // One second at 1.5 m/s, with 0.3 m allowed either way.
        Assert.InRange(Player.Placement.Position.X - x, 1.2f, 1.8f);
    }

    [Fact]
    public void The_caves_platform_carries_the_player_over_the_chasm_after_its_pause()
    {
        SceneObject? level = null;
        // Templates is indexed from zero, so 2 is the third mission. The level brings its own
        // ground, so the flat floor is left out; it would otherwise close the chasm.
        Build(also: () => level = Korvane.Content.Missions.MissionLevels.Templates[2].Instantiate(),
            at: new Vector3(0f, 1.2f, 43.6f), floor: false); // on the platform at the south rim
        var platform = level!.FindChild("MovingPlatform/Platform")!;
        RunFor(4f);
        Assert.True(platform.Placement.Position.Z > 46f);
        // Compares the player with the platform and not with the start, so that sliding off or
        // lagging behind shows up.
        Assert.InRange(Player.Placement.Position.Z - platform.Placement.Position.Z, -0.3f, 0.3f);
        Assert.True(Player.Placement.Position.Y > 0.5f, "fell into the chasm");
        Assert.True(Walker.playerParented);
    }

    [Fact]
    public void In_the_factory_the_ladder_reaches_the_catwalk_and_a_drop_from_the_roof_hurts()
    {
        Build(also: () => Korvane.Content.Missions.MissionLevels.Templates[0].Instantiate(),
            at: new Vector3(17f, 1.1f, 3.3f), floor: false); // at the catwalk ladder's foot, facing it
        Assert.True(Walker.climbing);
        // The highest point is sampled frame by frame: a throw at the ledge would be over by the
        // time the resting height is read.
        float peak = 0f;
        Hold(Key.Space);
        for (int i = 0; i < 120; i++) { Frames(1); peak = MathF.Max(peak, Player.Placement.Position.Y); }
        Hold(Key.Space, false);
        Hold(Key.W);
        for (int i = 0; i < 60; i++) { Frames(1); peak = MathF.Max(peak, Player.Placement.Position.Y); }
        Hold(Key.W, false);
        Assert.True(peak < 6.5f, $"the ledge threw the player up to {peak}");
        RunFor(0.5f);
        Assert.False(Walker.climbing);
        // The body's centre rides about 1 m above the feet, so standing on the 4 m deck gives
        // about 5.
        Assert.InRange(Player.Placement.Position.Y, 4.8f, 5.2f); // standing on the 4 m deck
        Assert.Equal(100f, Vitals.hitPoints);

        // From the roof (8.4 m) the drop to the yard costs twice its height.
        Player.Placement.Position = new Vector3(12f, 8.4f + 1.05f, 1f);
        // Clears leftover speed, so that the teleported player comes to rest on the roof and the
        // fall is measured from there.
        Body.Velocity = Vector3.Zero;
        Look.setrotation(180f); // facing the yard
        RunFor(0.5f);
        Assert.True(Walker.grounded);
        Hold(Key.W);
        RunFor(0.6f);
        Hold(Key.W, false);
        RunFor(2f);
        // 2 × 8.4 = 16.8 points lost, so between 82.2 and 84.2 must remain.
        Assert.InRange(Vitals.hitPoints, 100f - 2f * 8.4f - 1f, 100f - 2f * 8.4f + 1f);
    }

    [Theory]
    [InlineData(2, 18f, 26.3f, 180f, 5f, "W")]      // the railyard's signal tower: up and forward onto its deck
    [InlineData(5, -15f, 22f, -45f, 12f, "D")]     // a relay mast: up and a step aside onto its landing
    public void Ladders_in_the_levels_reach_what_they_lead_to(int mission, float x, float z, float yaw, float top, string off)
    {
        // The ladder's yaw turns both offsets below. For the tower, with yaw 180, the foot stays
        // at (18, 0, 26.3) and the player starts at (18, 1.1, 26.7), 0.4 m in front of the ladder
        // and facing it.
        var turn = Rotations.FromEuler(0f, yaw, 0f);
        // Mast ladders stand 1.55 m out from the mast's centre; the tower's at its foot.
        var foot = mission == 5 ? new Vector3(x, 0f, z) + Vector3.Transform(new Vector3(0f, 0f, -1.55f), turn) : new Vector3(x, 0f, z);
        var at = foot + Vector3.Transform(new Vector3(0f, 1.1f, -0.4f), turn);
        Build(also: () => Korvane.Content.Missions.MissionLevels.Templates[mission - 1].Instantiate(), at: at, yaw: yaw, floor: false);
        Assert.True(Walker.climbing);
        Hold(Key.Space);
        // Allows for a climb of about 3 m/s plus 1.5 s to spare: roughly 3.2 s for the 5 m tower
        // and 5.5 s for the 12 m mast.
        RunFor(top / 3f + 1.5f);
        Hold(Key.Space, false);
        var key = off == "W" ? Key.W : Key.D;
        Hold(key);
        RunFor(off == "W" ? 0.8f : 0.5f);
        Hold(key, false);
        RunFor(1f);
        Assert.False(Walker.climbing);
        // The landing's height plus about 1 m to the body's centre: 5.8 to 6.3 on the tower, 12.8
        // to 13.3 on the mast.
        Assert.InRange(Player.Placement.Position.Y, top + 0.8f, top + 1.3f);
        Assert.Equal(100f, Vitals.hitPoints);
    }

    [Fact]
    public void Footsteps_and_landings_sound_like_the_ground_underfoot()
    {
        Build();
        var steps = Player.GetComponent<Footsteps>()!;
        // Settling on the floor tagged Stone has already chosen the landing sound, before any step
        // is taken.
        Assert.Same(steps.stoneLand, Walker.landfx);
        Hold(Key.W);
        RunFor(1.5f);
        Assert.Equal(FloorTag, steps.materialType);
        Assert.Contains(steps.footStepClip, steps.stoneSteps);
        // Prone has its own set of step sounds, which takes over although the floor is still
        // stone.
        Tap(Key.Z);
        Hold(Key.W);
        RunFor(2f);
        Assert.Contains(steps.footStepClip, steps.proneSteps);
    }

    [Fact]
    public void The_control_help_is_built_from_the_live_bindings()
    {
        Build();
        var map = InputKit.Current;
        // The newline in the expected text pins the end of an entry; the "use, carry" line is
        // matched without one, so more text may follow it.
        string list = HelpText.ControlList(map);
        Assert.Contains("Left Shift : sprint\n", list);
        Assert.Contains("Mouse 1 : fire weapon\n", list);
        Assert.Contains("1 / 2 / 3 : primary, secondary, backup weapon\n", list);
        Assert.Contains("F : use, carry", list);
        // The list is built again from the same map after the change, so a cached text would fail
        // here.
        map.Rebind("Sprint", InputSource.Of(Key.RightShift));
        Assert.Contains("Right Shift : sprint\n", HelpText.ControlList(map));
        Assert.Equal("Press F1 for controls", Player.GetComponent<HelpText>()!.Shown);
    }

    [Fact]
    public void F1_on_the_prompt_shows_the_control_list_and_each_later_press_toggles_it()
    {
        Build();
        var help = Player.GetComponent<HelpText>()!;
        Frames(2);
        // Releases the key and runs a frame, so that the next call counts as a new press.
        void F1()
        {
            Input.Keys[(int)Key.F1] = true;
            Frames(1);
            Input.Keys[(int)Key.F1] = false;
            Frames(1);
        }

        // The first press must replace the prompt with the list and stay visible; only from the
        // second press on does the key hide and show it.
        F1();
        Assert.Contains("Mouse 1 : fire weapon", help.Shown);
        Assert.True(help.Visible, "the press that asked for the list hid the prompt and showed nothing");
        F1();
        Assert.False(help.Visible);
        F1();
        Assert.True(help.Visible);
    }
}
