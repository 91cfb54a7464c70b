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
        Assert.Equal(expected.OrderBy(k => k), ours.OrderBy(k => k));
        Assert.Equal(RaylibInput.KeyMap.Length, RaylibInput.KeyMap.Select(m => m.Native).Distinct().Count());
    }

    [Fact]
    public void Every_gamepad_button_is_read_from_exactly_one_device_button()
    {
        var ours = RaylibInput.ButtonMap.Select(m => m.Button).OrderBy(b => b);
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count).OrderBy(b => b), ours);
        Assert.Equal(RaylibInput.ButtonMap.Length, RaylibInput.ButtonMap.Select(m => m.Native).Distinct().Count());
    }
}
