using System.Numerics;

namespace Korvane.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: a point was off the mesh, or nothing has been computed.</summary>
    Invalid,
    /// <summary>The goal cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,
    /// <summary>The path reaches the goal.</summary>
    Complete,
}

/// <summary>
/// A path over the walkable surface as a list of corners from start to end, straight between them.
/// Reuse one instance for repeated queries: its buffers are kept.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = new(16);
    internal readonly List<int> Cells = new(16);

    public NavPathStatus Status { get; internal set; }

    public int CornerCount => corners.Count;

    public Vector3 GetCorner(int index) => corners[index];

    /// <summary>Copies the corners into the span given and returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, corners.Count);
        for (int i = 0; i < n; i++) destination[i] = corners[i];
        return n;
    }

    /// <summary>Total length along the corners.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Cells.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner, int cell)
    {
        corners.Add(corner);
        Cells.Add(cell);
    }

    internal void SetCorner(int index, Vector3 corner, int cell)
    {
        corners[index] = corner;
        Cells[index] = cell;
    }

    internal void CopyFrom(NavPath other)
    {
        corners.Clear();
        Cells.Clear();
        for (int i = 0; i < other.corners.Count; i++) Add(other.corners[i], other.Cells[i]);
        Status = other.Status;
    }

    public override string ToString() => $"{Status} path, {corners.Count} corners, {Length:0.##} m";
}
