using System.Numerics;
using Korvane.Platform;

namespace Korvane.Content.Menu;

/// <summary>Turns its object slowly about the vertical axis, as a shop stand shows a gun from every side.</summary>
public class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 24f;
    /// <summary>Tilt of the stand toward the viewer, degrees.</summary>
    public float Tilt = 8f;

    private float angle;

    protected override void OnFrame()
    {
        angle = (angle + Speed * Clock.RealDelta) % 360f;
        Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
