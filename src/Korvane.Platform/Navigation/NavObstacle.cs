using System.Numerics;

namespace Korvane.Platform.Navigation;

public enum NavObstacleShape { Box, Cylinder }

/// <summary>
/// A movable obstacle (a crate, a car, a door). When carving, it cuts the cells under it (grown by
/// the mesh's agent radius) out of the navigation mesh, gives them back when it moves away or is
/// disabled, and agents whose path crosses a fresh carve plan again. When not carving (or while it
/// moves, with <see cref="CarveOnlyStationary"/>), it pushes agents out of its footprint instead.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 size = Vector3.One;
    private float radius = 0.5f, height = 2f, moveThreshold = 0.1f, stationaryTime = 0.5f;

    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Box;

    /// <summary>Centre of the shape in the object's own axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Box size in the object's own axes (scaled by the object).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && value.X >= 0 && value.Y >= 0 && value.Z >= 0) size = value;
            else Log.Warn($"'{Object?.Name}': navigation obstacle size {value} must be finite and not negative; keeping {size}.");
        }
    }

    /// <summary>Cylinder radius (the cylinder stands upright).</summary>
    public float Radius { get => radius; set => radius = Checked(value, radius, nameof(Radius)); }

    /// <summary>Cylinder height.</summary>
    public float Height { get => height; set => height = Checked(value, height, nameof(Height)); }

    /// <summary>Cut the obstacle's footprint out of the mesh.</summary>
    public bool Carving { get; set; } = true;

    /// <summary>Carve only once the obstacle has stood still for <see cref="StationaryTime"/>.</summary>
    public bool CarveOnlyStationary { get; set; } = true;

    /// <summary>Moves shorter than this do not count as moving.</summary>
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = Checked(value, moveThreshold, nameof(MoveThreshold)); }

    /// <summary>How long the obstacle must stand still before it carves.</summary>
    public float StationaryTime { get => stationaryTime; set => stationaryTime = Checked(value, stationaryTime, nameof(StationaryTime)); }

    /// <summary>Whether it carves the mesh now.</summary>
    public bool IsCarving => CarvedMesh is not null;

    // Carve bookkeeping kept by the navigation system.
    internal NavigationSystem? System;
    internal NavigationMesh? CarvedMesh;
    internal readonly List<int> CarvedCells = new();
    internal Vector3 CarvedPosition;
    internal Quaternion CarvedRotation;
    internal Vector3 CarvedScale;
    internal Vector3 CarvedSize, CarvedCenter;
    internal float CarvedRadius, CarvedHeight;
    internal NavObstacleShape CarvedShape;
    internal Vector3 WatchPosition;
    internal Quaternion WatchRotation = Quaternion.Identity;
    internal float StillSince;
    internal bool Watched;

    protected override void OnEnabled() => NavigationSystem.For(Object.Engine).Add(this);

    protected override void OnDisabled() => System?.Remove(this);

    protected override void OnDestroyed() => System?.Remove(this);

    /// <summary>The shape in the world: centre, level half extents (box) or radius (cylinder), axes and vertical range.</summary>
    internal Footprint GetFootprint()
    {
        var p = Placement;
        var scale = Vector3.Abs(p.LossyScale);
        var rotation = p.Rotation;
        var centre = p.TransformPoint(Center);
        if (Shape == NavObstacleShape.Cylinder)
        {
            float r = radius * MathF.Max(scale.X, scale.Z);
            float h = height * scale.Y * 0.5f;
            return new Footprint(centre, Vector2.UnitX, Vector2.UnitY, new Vector2(r, r), r, centre.Y - h, centre.Y + h, true);
        }
        var half = size * scale * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Level axes of the box from its heading; a tilted box is treated by the outline of its upright form.
        var heading = new Vector2(az.X, az.Z);
        if (heading.LengthSquared() < 1e-8f) heading = new Vector2(-ax.Z, ax.X);
        var levelZ = heading.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(heading);
        var levelX = new Vector2(levelZ.Y, -levelZ.X);
        float reachY = MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z;
        float extent = MathF.Sqrt(half.X * half.X + half.Z * half.Z);
        return new Footprint(centre, levelX, levelZ, new Vector2(half.X, half.Z), extent, centre.Y - reachY, centre.Y + reachY, false);
    }

    private float Checked(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warn($"'{Object?.Name}': navigation obstacle {what} {value} must be finite and not negative; keeping {current}.");
        return current;
    }

    /// <summary>A level outline (a box on two axes, or a circle) with a vertical range.</summary>
    internal readonly struct Footprint(Vector3 centre, Vector2 axisX, Vector2 axisZ, Vector2 half, float extent, float bottom, float top, bool round)
    {
        public readonly Vector3 Centre = centre;
        public readonly Vector2 AxisX = axisX, AxisZ = axisZ, Half = half;
        public readonly float Extent = extent, Bottom = bottom, Top = top;
        public readonly bool Round = round;

        /// <summary>
        /// How far a level point, grown by <paramref name="grow"/>, is inside the outline and which way
        /// is out; a negative depth means outside.
        /// </summary>
        public float Penetration(float x, float z, float grow, out Vector2 outward)
        {
            float dx = x - Centre.X, dz = z - Centre.Z;
            if (Round)
            {
                float d = MathF.Sqrt(dx * dx + dz * dz);
                outward = d > 1e-6f ? new Vector2(dx / d, dz / d) : Vector2.UnitX;
                return Half.X + grow - d;
            }
            float lx = dx * AxisX.X + dz * AxisX.Y, lz = dx * AxisZ.X + dz * AxisZ.Y;
            float px = Half.X + grow - MathF.Abs(lx), pz = Half.Y + grow - MathF.Abs(lz);
            if (px < pz)
            {
                outward = AxisX * (lx >= 0f ? 1f : -1f);
                return px < 0f || pz < 0f ? MathF.Min(px, pz) : px;
            }
            outward = AxisZ * (lz >= 0f ? 1f : -1f);
            return px < 0f || pz < 0f ? MathF.Min(px, pz) : pz;
        }
    }
}
