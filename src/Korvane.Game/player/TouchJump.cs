using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>The on-screen jump button: makes the player named by the main camera's controller jump.</summary>
public class TouchJump : Component
{
    public void Jump()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        var input = control?.playerObj ? control!.playerObj!.GetComponent<InputControl>() : null;
        if (input) input!.JumpButton();
    }
}
