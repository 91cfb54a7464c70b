/*
 * Checks how keys, mouse and gamepad become the move, look, fire, use, jump and grenade values of
 * InputControl. BuildRig sets up a ground slab and the player; tests then write raw device state
 * into one InputState, run a frame and read the control's fields. Move, look and fire read zero
 * unless Cursor.Captured is true, so tests set it once the rig has run a few frames. Cursor and
 * PlayerPref hold static state that outlives a test, which is why the class has its own setup and
 * Dispose.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.PlayerTests;

public class InputControlTests : EngineTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor and the constructor body, so the snapshot
    /// exists before the body changes PlayerPref.
    /// </summary>
    private readonly LiveStateSnapshot saved = new();
    private readonly InputState input = new();

    public InputControlTests()
    {
        InputKit.Attach(Engine, input);
        input.GamepadConnected = true;
        PlayerPref.IsGameOver = PlayerPref.IsGamePause = false;
    }

    private InputControl BuildRig()
    {
        var ground = new SceneObject("Ground");
        // The slab is 1 high, so placing it at -0.5 puts its top at height 0.
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        SceneObject player;
        // The build scope holds back waking until the rig is complete, so parts can find one
        // another when their handlers first run.
        using (Engine.Objects.BeginBuild()) player = PlayerRig.Build();
        return player.GetComponent<InputControl>()!;
    }

    [Fact]
    public void The_input_mapping_runs_before_movement_and_look_in_the_same_frame()
    {
        var control = BuildRig();
        var walker = control.GetComponent<zenkRigidBodyWalker>()!;
        var look = SceneObject.Find("FPS Camera")!.GetComponent<SmoothMouseLook>()!;
        Frames(3);
        look.setrotation(0f);
        Cursor.Captured = true;
        input.Keys[(int)Key.C] = true;
        Frames(1);
        Assert.True(control.crouchHold);
        Assert.True(walker.crouched); // the walker's frame step saw this frame's press

        // A component switched off and on again keeps its place after the input mapping.
        look.Enabled = false;
        Frames(1);
        look.Enabled = true;
        Frames(1);
        float before = look.rotationX;
        input.MouseDelta = new Vector2(10f, 0f);
        Frames(1);
        // One frame is enough for the mouse to turn the view, so look still runs after the
        // mapping; ahead of it, look would see the movement a frame late.
        Assert.NotEqual(before, look.rotationX);
    }

    [Fact]
    public void With_the_pointer_free_move_look_and_fire_read_zero()
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = false;
        input.Keys[(int)Key.W] = true;
        input.MouseButtons[(int)MouseButton.Left] = true;
        input.MouseDelta = new Vector2(40f, 12f);
        Frames(1);
        Assert.Equal(0f, control.moveY);
        Assert.Equal(0f, control.lookX);
        Assert.Equal(0f, control.lookY);
        Assert.False(control.fireHold);
        Assert.False(control.firePress);

        Cursor.Captured = true;
        // The button is let go for a frame first, because firePress marks only the frame in which
        // it goes down; a button still held would give fireHold alone.
        input.MouseButtons[(int)MouseButton.Left] = false;
        Frames(1);
        input.MouseButtons[(int)MouseButton.Left] = true;
        Frames(1);
        Assert.Equal(1f, control.moveY);
        Assert.True(control.fireHold);
        Assert.True(control.firePress);
        Assert.NotEqual(0f, control.lookX);
    }

    [Theory]
    [InlineData(0.15f, 0f)]        // inside the dead zone
    [InlineData(0.32f, 1f)]        // rescaled to 0.2, times 5: full input
    [InlineData(0.2f, 0.294118f)]  // (0.2 − 0.15) / 0.85 × 5
    [InlineData(-0.9f, -1f)]
    public void The_move_stick_cuts_its_dead_zone_and_rescales(float stick, float expected)
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        input.GamepadAxes[(int)GamepadAxis.LeftY] = stick;
        Frames(1);
        // For -0.9 the same sum gives about -4.4, which is held at -1, so the sign survives and
        // the size is capped.
        Assert.Equal(expected, control.moveY, 4);
    }

    [Theory]
    [InlineData(0.97f, true)]
    [InlineData(0.9f, false)]
    public void The_stick_at_its_rim_sprints(float stick, bool sprint)
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        input.GamepadAxes[(int)GamepadAxis.LeftX] = stick;
        Frames(1);
        // The two cases lie on either side of the limit: 0.9 is not enough and 0.97 is.
        Assert.Equal(sprint, control.sprintHold);
    }

    [Fact]
    public void Direction_keys_cancel_in_pairs_and_add_to_the_stick_up_to_one()
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        input.Keys[(int)Key.A] = input.Keys[(int)Key.D] = true;
        Frames(1);
        Assert.Equal(0f, control.moveXButton);
        input.Keys[(int)Key.A] = false;
        input.GamepadAxes[(int)GamepadAxis.LeftX] = 0.5f;
        Frames(1);
        // D alone gives 1, and the stick at 0.5 is worth full input as well (0.35 / 0.85 × 5 is
        // about 2.06, cut to 1); the sum is still held at 1.
        Assert.Equal(1f, control.moveX);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f, 0.25f)]
    [InlineData(-0.5f, 1f / 60f, -0.25f)]
    [InlineData(1f, 1f / 30f, 2f)]
    public void The_look_stick_answers_with_a_square_law_at_sixty_frames(float stick, float dt, float expected)
    {
        var control = BuildRig();
        Frames(120, dt); // the smoothed frame time settles on dt
        // The result is the stick times its own size, times the frame time in sixtieths of a
        // second: -0.5 gives -0.25, and 1 at a thirtieth gives 1 × 2 = 2.
        Assert.Equal(expected, control.AccelerateInput(stick), 3);
    }

    [Fact]
    public void A_use_tap_holds_briefly_then_rests_a_second()
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        control.pickup();
        Frames(1);
        Assert.True(control.useHold);
        RunFor(0.1f);
        Assert.False(control.useHold);
        control.pickup(); // 0.1 s after the first: ignored
        Frames(1);
        Assert.False(control.useHold);
        // About 1.2 s have now passed since the first tap, more than the one second of rest, so
        // the next tap counts.
        RunFor(1.1f);
        control.pickup();
        Frames(1);
        Assert.True(control.useHold);
    }

    [Fact]
    public void The_on_screen_jump_button_jumps_once()
    {
        var control = BuildRig();
        var walker = control.GetComponent<zenkRigidBodyWalker>()!;
        RunFor(1f);
        var button = new SceneObject("Jump button").AddComponent<TouchJump>();
        button.Jump();
        Frames(1);
        // One touch lasts a single frame: jumpPress is gone in the next, while the walker is
        // already jumping.
        Assert.True(control.jumpPress);
        Frames(1);
        Assert.False(control.jumpPress);
        Assert.True(walker.jumping);
    }

    [Fact]
    public void The_use_key_is_a_real_hold()
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        input.Keys[(int)Key.F] = true;
        Frames(1);
        Assert.True(control.usePress);
        Assert.True(control.useHold);
        // Far longer than the short hold of a tap, so useHold must be following the key itself.
        // usePress and usePressUp mark only the frames in which it goes down or up.
        RunFor(2f);
        Assert.False(control.usePress);
        Assert.True(control.useHold);
        input.Keys[(int)Key.F] = false;
        Frames(1);
        Assert.False(control.useHold);
        Assert.True(control.usePressUp);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_grenade_press_counts_only_with_grenades_left(int grenades, bool held)
    {
        var control = BuildRig();
        Frames(2);
        Cursor.Captured = true;
        PlayerPref.TotalGrenade = grenades;
        input.Keys[(int)Key.G] = true;
        Frames(1);
        Assert.Equal(held, control.grenadeHold);
        // The key is never released here, so with grenades left the hold ends by itself within 0.2
        // s.
        RunFor(0.2f);
        Assert.False(control.grenadeHold);
    }

    /// <summary>
    /// Hides the base method. Because the class names IDisposable again, a call through the
    /// interface arrives here, and the base cleanup is then called by hand, last, after the static
    /// state has been dealt with.
    /// </summary>
    public new void Dispose()
    {
        Cursor.Captured = false;
        saved.Dispose();
        base.Dispose();
    }
}
