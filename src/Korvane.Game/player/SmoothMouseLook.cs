using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Turns look input into the player's yaw and pitch.</summary>
public class SmoothMouseLook : Component
{
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;
    public bool setangle;

    public void setrotation(float y) { }
}
