using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: paths are planned by the engine's
/// <see cref="NavigationSystem"/> (a few per frame), the agent accelerates along the corners,
/// brakes on arrival, turns its body toward its travel direction, keeps to the surface (height
/// follows ramps) and is pushed apart from other agents. A disabled agent does nothing.
/// </summary>
/// <remarks>
/// A destination on another island (or walled in by carving obstacles) gives a partial path to the
/// reachable point closest to it: <see cref="HasPath"/> is true and <see cref="PathStatus"/> is
/// <see cref="NavPathStatus.Partial"/>. A destination with no mesh within the mesh's search
/// distance gives no path. A path is kept after arrival (with the remaining distance near zero)
/// until a new destination, <see cref="ResetPath"/> or <see cref="Warp"/>.
/// </remarks>
public sealed class NavAgent : Component
{
    private float speed = 3.5f, acceleration = 8f, angularSpeed = 120f, stoppingDistance;
    private float radius = 0.4f, height = 1.8f, meshSearchDistance = 1f;

    // State the navigation system works on.
    internal NavigationSystem? System;
    internal int Index = -1;
    internal NavigationMesh? BoundMesh;
    internal int Cell = -1;
    internal Vector3 Position;          // feet, on the surface
    internal Vector3 LastWritten;       // the placement position last set, to notice moves by others
    internal Vector2 LevelVelocity;
    internal Vector2 LevelDesired;
    internal readonly NavPath CurrentPath = new();
    internal readonly List<float> LengthAfter = new(16); // path length from corner i to the end
    internal int CornerIndex;
    internal int HiddenCorner = -1;     // the corner found out of sight at the last check, or -1
    internal Vector3 RequestedDestination;
    internal Vector3 PlannedDestination;
    internal bool HasDestination;
    internal bool Pending;
    internal bool DetourOnly;           // the pending request only needs a way back to the next corner
    internal bool Queued;
    internal bool Arrived;
    internal float ArrivedRemaining;
    internal bool WarnedOffMesh;
    internal float StuckTime;
    internal int WrittenVersion = -1;   // placement version right after the agent last wrote it
    internal float Yaw;                 // the yaw it last wrote, valid while the version is unchanged
    internal bool Crowded;

    /// <summary>Top travel speed in metres per second.</summary>
    public float Speed { get => speed; set => speed = NotNegative(value, speed, nameof(Speed)); }

    /// <summary>How fast the agent gains and sheds speed, in metres per second squared.</summary>
    public float Acceleration { get => acceleration; set => acceleration = NotNegative(value, acceleration, nameof(Acceleration)); }

    /// <summary>How fast the body turns toward the travel direction, in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NotNegative(value, angularSpeed, nameof(AngularSpeed)); }

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NotNegative(value, stoppingDistance, nameof(StoppingDistance)); }

    /// <summary>Slow down ahead of the destination so the agent stops on it instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Body radius, for keeping agents apart (the mesh keeps them off walls by its own bake radius).</summary>
    public float Radius { get => radius; set => radius = NotNegative(value, radius, nameof(Radius)); }

    /// <summary>Body height: agents on floors farther apart than this do not push each other.</summary>
    public float Height { get => height; set => height = NotNegative(value, height, nameof(Height)); }

    /// <summary>Height of the object's origin above the surface the agent stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>When set the agent moves its object; when clear it only works out <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When set the agent turns its object toward its travel direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far from the mesh the agent may stand and still count as on it.</summary>
    public float MeshSearchDistance
    {
        get => meshSearchDistance;
        set => meshSearchDistance = NotNegative(value, meshSearchDistance, nameof(MeshSearchDistance));
    }

    /// <summary>
    /// The point the agent was last sent to, or where it stands when it has none (setting it is
    /// <see cref="SetDestination"/>).
    /// </summary>
    public Vector3 Destination
    {
        get => HasDestination ? RequestedDestination : Position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent holds still (it keeps its path and goes on after <see cref="Resume"/>).</summary>
    public bool IsStopped { get; set; }

    /// <summary>The agent holds a path (complete or partial) for its destination.</summary>
    public bool HasPath => CurrentPath.CornerCount > 0 && IsActiveAndEnabled;

    /// <summary>A path has been asked for and not computed yet (it is computed within a few frames).</summary>
    public bool PathPending => Pending && IsActiveAndEnabled;

    public NavPathStatus PathStatus => CurrentPath.Status;

    /// <summary>The path being followed; read it, do not keep it.</summary>
    public NavPath Path => CurrentPath;

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 SteeringTarget => CurrentPath.CornerCount > 0 ? CurrentPath.GetCorner(Math.Min(CornerIndex, CurrentPath.CornerCount - 1)) : Position;

    /// <summary>
    /// Distance along the path to its end; infinity while the first path is pending, 0 without a path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (CurrentPath.CornerCount == 0) return Pending ? float.PositiveInfinity : 0f;
            int i = Math.Min(CornerIndex, CurrentPath.CornerCount - 1);
            return Vector3.Distance(Position, CurrentPath.GetCorner(i)) + LengthAfter[i];
        }
    }

    /// <summary>Whether the agent stands on (within <see cref="MeshSearchDistance"/> of) the current navigation mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && System is not null && System.Bind(this);

    /// <summary>Level velocity the agent travels with now.</summary>
    public Vector3 Velocity => new(LevelVelocity.X, 0f, LevelVelocity.Y);

    /// <summary>Level velocity the agent wants: toward its next corner at its speed, braking near the end.</summary>
    public Vector3 DesiredVelocity => new(LevelDesired.X, 0f, LevelDesired.Y);

    /// <summary>Where the agent stands on the surface (its object sits <see cref="BaseOffset"/> above it).</summary>
    public Vector3 NextPosition => Position;

    /// <summary>
    /// Sends the agent to a point; the path is computed within a few frames. A move of the
    /// destination by less than the system's re-plan distance keeps the current path. Returns false
    /// (with a log line) when the agent is disabled or not on a navigation mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warn($"'{Name}': navigation destination {target} is not a point; ignored.");
            return false;
        }
        if (!IsActiveAndEnabled || System is null)
        {
            Log.Warn($"'{Name}': a destination can only be set on an active, enabled navigation agent.");
            return false;
        }
        if (!System.Bind(this))
        {
            if (!WarnedOffMesh)
                Log.Warn($"'{Name}': navigation agent is not on a navigation mesh; destination {target} ignored.");
            WarnedOffMesh = true;
            return false;
        }
        RequestedDestination = target;
        HasDestination = true;
        System.DestinationChanged(this);
        return true;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Drops the path and destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        CurrentPath.Clear();
        LengthAfter.Clear();
        HasDestination = false;
        Pending = false;
        Arrived = false;
    }

    /// <summary>
    /// Puts the agent at once on the mesh point nearest <paramref name="position"/>, dropping its
    /// path. Returns false (with a log line) when no mesh is near enough.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (System is null || !IsActiveAndEnabled)
        {
            Log.Warn($"'{Name}': only an active, enabled navigation agent can be warped.");
            return false;
        }
        if (!System.WarpTo(this, position))
        {
            Log.Warn($"'{Name}': no navigation mesh within {MeshSearchDistance} m of {position}; the agent was not warped.");
            return false;
        }
        return true;
    }

    protected override void OnEnabled()
    {
        NavigationSystem.For(Object.Engine).Add(this);
    }

    protected override void OnDisabled()
    {
        System?.Remove(this);
        LevelVelocity = LevelDesired = Vector2.Zero;
    }

    protected override void OnDestroyed()
    {
        System?.Remove(this);
    }

    private float NotNegative(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warn($"'{Object?.Name}': navigation agent {what} {value} must be a finite value of 0 or more; keeping {current}.");
        return current;
    }
}
