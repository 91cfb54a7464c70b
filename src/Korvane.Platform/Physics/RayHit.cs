using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>What a ray or shape cast struck.</summary>
public readonly struct RayHit
{
    internal RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World point of impact (on the struck collider's surface).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the impact, pointing away from the struck collider (toward the caster).</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the impact lies, in metres from the origin.</summary>
    public float Distance { get; }

    /// <summary>The struck collider; null on an empty record.</summary>
    public Collider? Collider { get; }

    /// <summary>The struck collider's object.</summary>
    public SceneObject? Object => Collider?.Object;

    /// <summary>The rigid body the struck collider belongs to, if any.</summary>
    public RigidBody? Body => Collider?.AttachedBody;

    public override string ToString() => Collider is null ? "no hit" : $"hit {Collider} at {Point} ({Distance:0.###} m)";
}
