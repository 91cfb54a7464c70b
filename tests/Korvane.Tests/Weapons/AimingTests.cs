/*
 * Exercises the weapon's feel on a fully built player rig: zoom, kick, bob, sway, roll, free aim
 * and sway-leading. A test calls Build first, since the lookup properties need the rig, and then
 * usually runs one second so the first weapon is ready. It then writes keys, buttons or mouse
 * movement into the shared input, steps frames, and reads the state that Ironsights, WeaponPivot,
 * GunSway and the look component leave behind. Input stays set until the test clears it, so
 * movement is zeroed before checking that something settles. Target fields such as nextFov are
 * compared exactly, eased ones within a tolerance.
 */
using Korvane.Game;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.Weapons;

/// <summary>The weapon's pose and the view's field of view as the player aims, sprints and shoots, on the real rig.</summary>
public class AimingTests : PlayerTest
{
    private Ironsights Sights => Player.GetComponent<Ironsights>()!;
    private static Camera MainCamera => Camera.Main!;
    private Camera WeaponCamera => CameraControl.weaponCamera!;
    /// <summary>
    /// Looked up on every read through Ironsights, so it follows whichever weapon is current at
    /// that moment.
    /// </summary>
    private WeaponBehavior InHand => Sights.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;

    private void Aim(bool down = true) => Input.MouseButtons[(int)MouseButton.Right] = down;

    /// <summary>Field of view each frame for the given time.</summary>
    private List<float> Trace(float seconds)
    {
        var fovs = new List<float>();
        int n = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            // The frame runs before the sample is taken, so entry i holds the view after i + 1
            // frames. Callers therefore subtract 1 when they turn a time into an index.
            Frames(1);
            fovs.Add(MainCamera.FieldOfView);
        }
        return fovs;
    }

    [Fact]
    public void Aiming_eases_the_view_to_the_guns_zoom_and_back_and_the_weapon_camera_follows()
    {
        Build();
        RunFor(1f); // past the first weapon's ready time
        Assert.Equal(75f, MainCamera.FieldOfView, 0.1f);
        float zoom = InHand.zoomFOV;

        Aim();
        var inward = Trace(0.6f);
        Assert.True(Vitals.zoomed);
        Assert.True(Sights.aimed);
        // Critically damped with 0.09 s: about 60 % of the way after 0.09 s, no overshoot, settled by 0.6 s.
        float covered = (75f - inward[(int)MathF.Round(0.09f / Dt) - 1]) / (75f - zoom);
        // A critically damped ease with time T has covered 1 − (1 + 2t/T)·e^(−2t/T) of the way. At
        // t = T = 0.09 s that is about 0.59, and the range leaves room for frame stepping.
        Assert.InRange(covered, 0.4f, 0.75f);
        // Pairs each frame with the next: the field may only narrow on the way in. With the lower
        // bound on the next line, this rules out overshoot and wobble.
        Assert.All(inward.Zip(inward.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-4f));
        Assert.All(inward, f => Assert.True(f >= zoom - 0.01f));
        Assert.Equal(zoom, inward[^1], 0.3f);
        Frames(1);
        Assert.Equal(MainCamera.FieldOfView - Sights.weaponCamFovDiff, WeaponCamera.FieldOfView, 0.3f);

        Aim(false);
        var outward = Trace(1f);
        Assert.False(Sights.aimed);
        // Out of the sights the ease is twice as slow (0.18 s).
        float back = (outward[(int)MathF.Round(0.09f / Dt) - 1] - zoom) / (75f - zoom);
        // The same curve at half its time, t = 0.09 s and T = 0.18 s, gives 1 − 2·e^(−1), about
        // 0.26. An ease out as fast as the ease in would give 0.59 and fail.
        Assert.InRange(back, 0.15f, 0.45f);
        Assert.Equal(75f, outward[^1], 0.2f);
    }

    [Fact]
    public void The_weapon_camera_is_the_views_field_less_the_step_apart()
    {
        Build();
        Sights.weaponCamFovDiff = 20f;
        Frames(2);
        // 75 degrees at rest less the 20 set above.
        Assert.Equal(55f, WeaponCamera.FieldOfView, 0.1f);
    }

    [Fact]
    public void The_scoped_rifle_zooms_to_the_scope_sliders_value()
    {
        Build();
        RunFor(1f);
        // Only the stored weapon name changes, not the weapon in hand: the name is what selects
        // the scope's zoom here.
        PlayerPref.CurrentWeaponName = Ironsights.ScopedWeaponName;
        PlayerPref.Fov = 12;
        Aim();
        RunFor(0.3f);
        // nextFov is the target the view eases towards, so it can be compared exactly long before
        // the camera gets there.
        Assert.Equal(12f, Sights.nextFov);
    }

    [Fact]
    public void Aiming_in_the_ready_time_after_a_switch_keeps_the_weapon_at_the_hip()
    {
        Build();
        RunFor(1f);
        // Stamps a switch as happening now. The second already run has used up the real ready
        // time, so without this the weapon would go straight to the sights.
        Sights.PlayerWeaponsComponent!.switchTime = Korvane.Platform.Clock.Time;
        Aim();
        Frames(3);
        // The two flags part here: zoomed follows the player's button, while aimed waits until the
        // weapon is ready.
        Assert.True(Vitals.zoomed);
        Assert.False(Sights.aimed);
        Assert.Equal(75f, Sights.nextFov);
        // The button is still held, so the weapon must reach the sights by itself once the ready
        // time is over, with no second press.
        RunFor(InHand.readyTime + 0.1f);
        Assert.True(Sights.aimed);
    }

    [Fact]
    public void Aiming_raises_the_weapon_to_the_sights_and_plays_one_sound_each_way()
    {
        Build();
        RunFor(1f);
        var gun = InHand.Placement;
        Assert.Equal(InHand.weaponUnzoomXPosition, gun.LocalPosition.X, 0.01f);
        // The flag works as a latch: true at the hip, false once the weapon is up, true again
        // after lowering. One flip per direction is what keeps the sound from repeating while the
        // button is held.
        Assert.True(Sights.zoomSfxState);
        Aim();
        RunFor(0.8f);
        Assert.Equal(InHand.weaponZoomXPosition, gun.LocalPosition.X, 0.005f);
        Assert.Equal(InHand.weaponZoomYPosition, gun.LocalPosition.Y, 0.005f);
        Assert.False(Sights.zoomSfxState); // the sights-up sound has played
        Aim(false);
        RunFor(0.8f);
        Assert.True(Sights.zoomSfxState);
        Assert.Equal(InHand.weaponUnzoomXPosition, gun.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_shot_kicks_the_weapon_back_for_a_tenth_of_a_second()
    {
        Build();
        RunFor(1f);
        // Fakes a shot by its time stamp alone, so no ammunition, trigger or firing code takes
        // part in the kick.
        InHand.shootStartTime = Korvane.Platform.Clock.Time;
        Frames(1);
        Assert.Equal(InHand.kickBackAmtUnzoom, Sights.zPosRecNext);
        // Together with the frame above this passes the tenth of a second. The target zPosRecNext
        // drops to zero at once, while the eased zPosRec is still behind and needs longer to
        // return.
        RunFor(0.12f);
        Assert.Equal(0f, Sights.zPosRecNext);
        Assert.True(Sights.zPosRec < 0f);
        RunFor(1.5f);
        Assert.Equal(0f, Sights.zPosRec, 0.001f);
    }

    [Fact]
    public void Sprinting_widens_the_view_and_lowers_the_weapon()
    {
        Build();
        RunFor(1f);
        Hold(Key.W);
        Hold(Key.LeftShift);
        RunFor(1.2f);
        Assert.True(Walker.sprintActive);
        // Sprinting adds 10 degrees to the resting 75. The target is exact; the camera is only
        // asked to be within 1 degree after easing.
        Assert.Equal(85f, Sights.nextFov);
        Assert.Equal(85f, MainCamera.FieldOfView, 1f);
        Assert.False(InHand.sprintState); // the weapon is lowered
        Assert.Equal(InHand.weaponSprintXPosition, Sights.weaponSprintXPositionAmt, 0.001f);
        Hold(Key.LeftShift, false);
        Hold(Key.W, false);
        RunFor(1f);
        Assert.Equal(75f, MainCamera.FieldOfView, 0.5f);
    }

    [Fact]
    public void Walking_hands_the_oscillators_the_walk_set_and_aiming_the_zoom_set()
    {
        Build();
        RunFor(1f);
        Hold(Key.W);
        RunFor(2f);
        // The bob amounts are scaled by the smoothed frame time. The factor is read once and
        // reused after aiming, which holds because the test steps frames of constant length.
        float k = Korvane.Platform.Clock.SmoothDelta * 100f;
        var vertical = Player.GetComponent<VerticalBob>()!;
        var horizontal = Player.GetComponent<HorizontalBob>()!;
        Assert.Equal(Sights.WalkHorizontalBobAmount * k, vertical.bobbingAmount, 0.001f);
        Assert.Equal(Sights.WalkVerticalBobAmount * k, horizontal.bobbingAmount, 0.001f);
        Assert.Equal(Sights.WalkBobSpeed, vertical.bobbingSpeed);
        Assert.Equal(Sights.WalkBobSpeed * 0.5f, horizontal.bobbingSpeed);
        Aim();
        RunFor(2f);
        Assert.Equal(Sights.ZoomVerticalBobAmount * k, vertical.bobbingAmount, 0.001f);
        Assert.Equal(Sights.ZoomBobSpeed, vertical.bobbingSpeed);
    }
}

/// <summary>The weapon's sway behind a flick of the view, and its roll, on the real rig.</summary>
public class SwayTests : PlayerTest
{
    private Ironsights Sights => Player.GetComponent<Ironsights>()!;
    private GunSway Sway => Sights.PlayerWeaponsComponent!.GetComponent<GunSway>()!;
    private WeaponBehavior InHand => Sights.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be as
    /// accessible as the method.
    /// </summary>
    public enum Posture { Hip, Aimed, Sprinting }

    [Theory]
    [InlineData(Posture.Hip, 0.035f)]
    [InlineData(Posture.Aimed, 0.0125f)]
    [InlineData(Posture.Sprinting, 0.02f)]
    public void A_fast_flick_sways_the_weapon_up_to_the_postures_limit(Posture posture, float limit)
    {
        Build();
        RunFor(1f);
        if (posture == Posture.Aimed) Input.MouseButtons[(int)MouseButton.Right] = true;
        if (posture == Posture.Sprinting)
        {
            Hold(Key.W);
            Hold(Key.LeftShift);
        }
        // Lets the posture settle first; a flick during the change could be measured against the
        // previous posture's limit.
        RunFor(1.2f);
        float most = 0f;
        Input.MouseDelta = new System.Numerics.Vector2(400f, 0f);
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            most = MathF.Max(most, MathF.Abs(Sights.side));
        }
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        Assert.Equal(limit, Sway.swingAmt, 0.0001f);
        // Equality checks both sides: the flick must be strong enough to reach the limit, and the
        // clamp must stop it there.
        Assert.Equal(limit, most, 0.0001f);
        RunFor(0.5f);
        Assert.True(MathF.Abs(Sights.side) < limit * 0.2f, $"the sway settles once the view is still ({Sights.side})");
    }

    [Fact]
    public void A_turn_rolls_the_model_and_it_comes_back_level()
    {
        Build();
        RunFor(1f);
        var model = InHand.weaponMesh!.Placement;
        Input.MouseDelta = new System.Numerics.Vector2(300f, 0f);
        Frames(6);
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        float rolled = Signed(model.LocalEulerAngles.Z);
        Assert.True(MathF.Abs(rolled) > 1f, $"a turn rolls the weapon ({rolled})");
        RunFor(2f);
        Assert.Equal(0f, Signed(model.LocalEulerAngles.Z), 0.5f);
    }

    /// <summary>
    /// Euler angles are read back as 0 to 360, so a small negative turn appears near 360: 355
    /// becomes −5, while 180 and below pass unchanged.
    /// </summary>
    private static float Signed(float e) => e > 180f ? e - 360f : e;
}

/// <summary>Free aim (Y): the weapon moves inside its window before the view turns.</summary>
public class FreeAimTests : PlayerTest
{
    private WeaponPivot Pivot => Korvane.Platform.Component.FindFirst<WeaponPivot>()!;
    private WeaponBehavior InHand => Pivot.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;

    [Fact]
    public void Free_aim_holds_the_view_until_the_weapon_reaches_the_windows_edge()
    {
        Build();
        RunFor(1f);
        Tap(Key.Y);
        Assert.True(Pivot.deadzoneLooking);
        Assert.True(Look.dzAiming);
        float yaw = Look.rotationX;
        Input.MouseDelta = new System.Numerics.Vector2(20f, 0f);
        int frames = 0;
        // The frame cap makes a weapon that never reaches the edge fail the assertion after the
        // loop instead of hanging the run.
        while (Pivot.sumX < InHand.horizontalDZ && frames++ < 600)
        {
            Frames(1);
            // The frame that reaches the edge is left out, since the view may already turn in it.
            if (Pivot.sumX < InHand.horizontalDZ) Assert.Equal(yaw, Look.rotationX, 0.001f);
        }
        Assert.Equal(InHand.horizontalDZ, Pivot.sumX, 0.001f);
        Frames(5);
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        Assert.True(Look.rotationX > yaw + 0.5f, "at the edge the view turns");
        Assert.Equal(InHand.horizontalDZ, Pivot.sumX, 0.001f);
    }

    [Fact]
    public void A_turn_past_the_edge_moves_the_weapon_only_to_the_edge_and_the_view_by_the_whole_input()
    {
        Build();
        RunFor(1f);
        Tap(Key.Y);
        Input.MouseDelta = new System.Numerics.Vector2(10f, 0f);
        Frames(1);
        // Cleared without stepping another frame, so lookX keeps the value of the frame just run
        // for the direct call below.
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        float lookX = Control.lookX;
        Assert.True(lookX > 0f);
        float yaw = Look.rotationX;
        Pivot.sumX = 40f;
        Pivot.x = 15f;
        // Window is called alone with chosen numbers: 40 already turned plus 15 asked makes 55,
        // past this weapon's edge at 48. The step is cut to 8 and the sum stops at 48, yet the
        // view gets the whole look input, not just the excess.
        Pivot.Window(InHand, Look);
        Assert.Equal(8f, Pivot.x, 0.001f);
        Assert.Equal(48f, Pivot.sumX, 0.001f);
        Assert.Equal(yaw + lookX * Look.sensitivityAmt, Look.rotationX, 0.01f);
    }

    [Fact]
    public void Aiming_out_of_free_aim_hands_the_weapons_turn_to_the_view_in_one_frame()
    {
        Build();
        RunFor(1f);
        Tap(Key.Y);
        Input.MouseDelta = new System.Numerics.Vector2(12f, -6f); // right and up, inside the window
        Frames(8);
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        // A frame with the mouse still, so no leftover movement mixes with the handover measured
        // next.
        Frames(1);
        var pivot = Pivot.Placement;
        float yaw = Signed(pivot.LocalEulerAngles.Y), pitch = Signed(pivot.LocalEulerAngles.X);
        Assert.True(yaw > 2f && pitch < -1f, $"the weapon turned right and up ({yaw}, {pitch})");
        float viewYaw = Look.rotationX, viewPitch = Look.rotationY;

        Input.MouseButtons[(int)MouseButton.Right] = true;
        Frames(1);
        Assert.False(Pivot.deadzoneLooking);
        Assert.Equal(viewYaw + yaw, Look.rotationX, 0.5f);
        // The signs differ: looking up is a negative Euler X but a larger rotationY. A weapon
        // pitched −3 must raise the view by 3.
        Assert.Equal(viewPitch - pitch, Look.rotationY, 0.5f); // the view looks up where the weapon pointed
        Frames(1);
        Assert.Equal(viewYaw + yaw, Look.rotationX, 0.5f); // once only
    }

    private static float Signed(float e) => e > 180f ? e - 360f : e;

    [Fact]
    public void Sprinting_suspends_free_aim_and_it_comes_back_after_the_recovery()
    {
        Build();
        RunFor(1f);
        Tap(Key.Y);
        Hold(Key.W);
        Hold(Key.LeftShift);
        RunFor(1f);
        Assert.False(Pivot.deadzoneLooking);
        // Marks free aim as suspended by the sprint, not switched off, so it can return later
        // without another tap of Y.
        Assert.True(Pivot.dzSprintState);
        Hold(Key.LeftShift, false);
        Hold(Key.W, false);
        RunFor(1.5f);
        Assert.True(Pivot.deadzoneLooking);
        Assert.False(Pivot.dzSprintState);
    }
}

/// <summary>The weapon pivot's bob nod, its sway-leading mode and the snap after the player is moved, on the real rig.</summary>
public class PivotFeelTests : PlayerTest
{
    private Ironsights Sights => Player.GetComponent<Ironsights>()!;
    private WeaponPivot Pivot => Korvane.Platform.Component.FindFirst<WeaponPivot>()!;
    private WeaponBehavior InHand => Sights.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
    private GunSway Sway => Sights.PlayerWeaponsComponent!.GetComponent<GunSway>()!;

    private static float Signed(float e) => e > 180f ? e - 360f : e;

    [Theory]
    [InlineData(false, 0.15f, 3f)] // at the hip each step nods the weapons a little
    [InlineData(true, 0f, 0.05f)]  // through the sights they stay level
    public void Walking_nods_the_weapons_parent_with_the_pivots_bob_except_through_the_sights(bool aimed, float atLeast, float atMost)
    {
        Build();
        RunFor(1f);
        var parent = InHand.Object.Parent!.Placement;
        Assert.NotSame(Pivot.Placement, parent); // the nod is the parent's, the free-aim turn the pivot's
        Assert.Same(parent, Pivot.childTransform);
        if (aimed) Input.MouseButtons[(int)MouseButton.Right] = true;
        // Reaches the sights before walking starts; otherwise hip nods during the raise would
        // count towards the peak and break the aimed row's 0.05 limit.
        RunFor(0.8f);
        Hold(Key.W);
        float most = 0f;
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            most = MathF.Max(most, MathF.Abs(Signed(parent.LocalEulerAngles.X)));
        }
        Hold(Key.W, false);
        Assert.InRange(most, atLeast, atMost);
        RunFor(1.5f);
        Assert.Equal(0f, Signed(parent.LocalEulerAngles.X), 0.1f);
    }

    [Fact]
    public void Sway_leading_swings_the_weapon_ahead_of_the_look_and_stands_the_sway_aside_until_aiming()
    {
        Build();
        RunFor(1f);
        Pivot.ToggleSwayLeadingMode();
        Input.MouseDelta = new System.Numerics.Vector2(60f, 0f);
        Frames(4);
        Assert.Equal(0f, Sway.swayAmount);
        Assert.True(Vitals.raycastCrosshair);
        float yaw = Signed(Pivot.Placement.LocalEulerAngles.Y);
        Assert.True(yaw > 0.5f, $"the weapon leads the turn to the right ({yaw})");
        Input.MouseDelta = System.Numerics.Vector2.Zero;
        RunFor(3f);
        Assert.Equal(0f, Signed(Pivot.Placement.LocalEulerAngles.Y), 0.5f);

        Input.MouseButtons[(int)MouseButton.Right] = true;
        Frames(3);
        // Aiming gives the ordinary sway its amount back although the leading mode is still on.
        Assert.Equal(Pivot.swayAmt, Sway.swayAmount);
        Pivot.ToggleSwayLeadingMode();
        Frames(1);
        Assert.False(Vitals.raycastCrosshair);
    }

    [Fact]
    public void Right_after_the_player_is_moved_the_weapon_snaps_to_its_pose_then_eases_again()
    {
        Build();
        RunFor(1f);
        var gun = InHand.Placement;
        Look.setrotation(0f); // the player was put somewhere: the weapon must not swing in from its old pose
        // A target 0.05 away tells the two behaviours apart: a snap covers it all in one frame, an
        // ease only part.
        Sights.nextPos = Sights.newPos + new System.Numerics.Vector3(0.05f, 0f, 0f);
        float snapTo = Sights.nextPos.X; // this frame's target (the pose works out the next one after)
        Frames(1);
        Assert.Equal(snapTo, Sights.newPos.X, 0.0001f);
        // Outlasts the snapping period that setrotation began.
        RunFor(0.6f);
        float start = Sights.newPos.X;
        Sights.nextPos = Sights.newPos + new System.Numerics.Vector3(0.05f, 0f, 0f);
        float target = Sights.nextPos.X;
        Frames(1);
        // The weapon must have moved, but still be at least 0.005 short of the target.
        Assert.InRange(Sights.newPos.X, start + 1e-5f, target - 0.005f);
        Assert.Equal(Sights.tempGunPos.X, gun.LocalPosition.X, 0.0001f);
    }
}
