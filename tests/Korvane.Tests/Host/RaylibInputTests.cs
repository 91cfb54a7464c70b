/*
 * Checks the tables that tie the game's keys and gamepad buttons to those of the device, and the
 * guard that drops false mouse movement. The table tests need no window, as they only compare the
 * maps with the enums. MouseJumpGuard remembers earlier calls, so the order of calls in its test
 * is part of what is tested.
 */
using Korvane.Host;
using Korvane.Platform.Input;

namespace Korvane.Tests.Host;

public class RaylibInputTests
{
    [Fact]
    public void Every_key_is_read_from_exactly_one_device_key()
    {
        var ours = RaylibInput.KeyMap.Select(m => m.Key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count));
        // Comparing sorted lists finds both a key left out and a key listed twice; None and Count
        // are enum members but not keys.
        Assert.Equal(expected.OrderBy(k => k), ours.OrderBy(k => k));
        // Fewer distinct device keys than entries would mean that two game keys share one.
        Assert.Equal(RaylibInput.KeyMap.Length, RaylibInput.KeyMap.Select(m => m.Native).Distinct().Count());
    }

    [Fact]
    public void Every_gamepad_button_is_read_from_exactly_one_device_button()
    {
        var ours = RaylibInput.ButtonMap.Select(m => m.Button).OrderBy(b => b);
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count).OrderBy(b => b), ours);
        Assert.Equal(RaylibInput.ButtonMap.Length, RaylibInput.ButtonMap.Select(m => m.Native).Distinct().Count());
    }

    [Fact]
    public void The_pointer_jump_of_a_resize_or_a_capture_change_does_not_turn_the_view()
    {
        var guard = new MouseJumpGuard();
        var move = new System.Numerics.Vector2(3f, -2f);
        Assert.Equal(move, guard.Filter(move, 1280, 720, resized: false, pointerCaptured: true));
        Assert.Equal(move, guard.Filter(move, 1280, 720, false, true));

        // The window is resized: the pointer is put back at the new centre, which is no movement.
        var jump = new System.Numerics.Vector2(-140f, -90f);
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(jump, 1000, 600, true, true));
        // The jump can arrive one frame after the resize, so the next frame is dropped as well,
        // although its flag is false.
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(jump, 1000, 600, false, true));
        Assert.Equal(move, guard.Filter(move, 1000, 600, false, true));

        // Capturing the pointer again (after a pause) centres it too.
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(jump, 1000, 600, false, false));
        // With the pointer free even a normal movement gives zero.
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(move, 1000, 600, false, false));
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(jump, 1000, 600, false, true));
        // As with a resize, two frames are dropped after the capture; the third passes.
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(jump, 1000, 600, false, true));
        Assert.Equal(move, guard.Filter(move, 1000, 600, false, true));
        Assert.Equal(System.Numerics.Vector2.Zero, guard.Filter(new(float.NaN, 1f), 1000, 600, false, true));
    }
}
