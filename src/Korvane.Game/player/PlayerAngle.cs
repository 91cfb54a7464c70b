using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Start-angle marker on a player start position.</summary>
public class PlayerAngle : Component
{
    public float minimumX = -360f;
    public float maximumX = 360f;
    /// <summary>Start look angles in degrees; y is the start yaw.</summary>
    public Vector3 PlayerLookRation;
}
