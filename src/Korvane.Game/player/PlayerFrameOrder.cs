namespace Korvane.Game;

/// <summary>
/// When the player's components run in each pass of the frame. The input mapping comes first so
/// every reader sees this frame's input; then the vitals (pause, bullet time, zoom), movement, the
/// look, the view bob, the camera and the body. Weapons and everything else run after, at 0.
/// </summary>
public static class PlayerFrameOrder
{
    public const int Input = -600;
    public const int Vitals = -500;
    public const int Walker = -400;
    public const int Look = -300;
    public const int Bob = -250;
    public const int Camera = -200;
    public const int Body = -100;
}
