using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// Lets Enter, Space or the gamepad's A button press the intro's skip button while it shows,
/// without having to aim the pointer at it first.
/// </summary>
public class IntroSkipKey : Component
{
    public Button? button;

    /// <summary>Only Enter presses it: during play (a replay's skip) Space and A jump.</summary>
    public bool enterOnly;

    private bool wasDown = true; // a key still held from the screen before does not count
    private bool wasFocused;
    private bool coveredLastFrame;

    protected override void OnEnabled() => wasDown = true;

    protected override void OnFrame()
    {
        var state = InputKit.State;
        bool down = state.IsDown(Key.Enter) || (!enterOnly && (state.IsDown(Key.Space) || state.IsDown(GamepadButton.A)));
        bool pressed = down && !wasDown;
        wasDown = down;
        // The pause, settings and result screens sit over the button: their keys are theirs, also
        // the press that closes one of them (its frame already shows play again).
        bool covered = PlayerPref.IsGamePause || PlayerPref.IsGameOver || Clock.Scale <= 0f;
        if (covered || coveredLastFrame) pressed = false;
        coveredLastFrame = covered;
        // A button that held the keyboard focus is pressed by the focus itself.
        if (pressed && !wasFocused && button) button!.Click();
        wasFocused = button && button!.IsFocused;
    }
}
