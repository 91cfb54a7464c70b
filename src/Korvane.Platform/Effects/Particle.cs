using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>
/// One live particle. Position and velocity are in its emitter's simulation space: world
/// coordinates for <see cref="SimulationSpace.World"/>, the emitter's own axes for
/// <see cref="SimulationSpace.Local"/>.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds it was given to live.</summary>
    public float StartLifetime;

    /// <summary>Seconds it has left; it dies when this reaches 0.</summary>
    public float RemainingLifetime;

    /// <summary>Size at birth in metres (the side of its quad), before the size over its life.</summary>
    public float StartSize;

    /// <summary>Colour at birth, before the colour over its life.</summary>
    public Colour StartColour;

    /// <summary>Turn of its quad in the view, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>Fraction of its life gone, 0 at birth and 1 at death.</summary>
    public readonly float NormalisedAge =>
        StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
