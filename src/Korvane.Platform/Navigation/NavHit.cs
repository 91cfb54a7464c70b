using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>The answer of a navigation query: a point on the walkable surface (or where a line left it).</summary>
public readonly struct NavHit
{
    internal NavHit(Vector3 position, Vector3 normal, float distance, bool hit, int cell)
    {
        Position = position;
        Normal = normal;
        Distance = distance;
        Hit = hit;
        Cell = cell;
    }

    /// <summary>The point found: the nearest walkable point, the end of a walk, or the point on an edge.</summary>
    public Vector3 Position { get; }

    /// <summary>For edges and blocked lines: the level direction pointing from the edge back into walkable space.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the query point to <see cref="Position"/> (level distance for lines and edges).</summary>
    public float Distance { get; }

    /// <summary>Whether the query found something (a walkable point, a blocking edge, a closest edge).</summary>
    public bool Hit { get; }

    /// <summary>The grid cell of <see cref="Position"/>, or -1.</summary>
    internal int Cell { get; }

    public override string ToString() => Hit ? $"hit {Position} at {Distance:0.###}" : "no hit";
}
