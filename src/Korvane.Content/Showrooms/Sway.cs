using System.Numerics;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Moves its object to and fro about where it was built: a sine wave on each axis and one on its
/// yaw, so targets keep moving while they are shot at.
/// </summary>
public sealed class Sway : Component
{
    /// <summary>Metres either side of the start, per axis.</summary>
    public Vector3 Amplitude;

    /// <summary>Radians a second, per axis.</summary>
    public Vector3 Speed;

    /// <summary>Radians, per axis.</summary>
    public Vector3 Phase;

    /// <summary>Degrees either side of the start yaw.</summary>
    public float YawAmplitude;

    /// <summary>Radians a second.</summary>
    public float YawSpeed;

    private Vector3 origin, angles;

    protected override void OnStart()
    {
        origin = Placement.LocalPosition;
        angles = Placement.LocalEulerAngles;
        Place();
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        float t = Clock.SceneTime;
        var wave = new Vector3(MathF.Sin(t * Speed.X + Phase.X), MathF.Sin(t * Speed.Y + Phase.Y), MathF.Sin(t * Speed.Z + Phase.Z));
        Placement.LocalPosition = origin + Amplitude * wave;
        Placement.LocalEulerAngles = angles + new Vector3(0f, YawAmplitude * MathF.Sin(t * YawSpeed), 0f);
    }
}
