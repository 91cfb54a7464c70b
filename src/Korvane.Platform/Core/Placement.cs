using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values
/// worked out lazily and cached until something up the hierarchy moves.
/// </summary>
public sealed class Placement
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool dirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Placement(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    private int ownChanges;

    /// <summary>
    /// Grows with every change of this placement or one above it; renderers and agents use it to
    /// skip work. (The sum of the change counts up the parent chain, so it never repeats.)
    /// </summary>
    public int Version
    {
        get
        {
            int sum = ownChanges;
            for (var p = Object.Parent; p is not null; p = p.Parent) sum += p.Placement.ownChanges;
            return sum;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            var parent = Object.Parent;
            LocalPosition = parent is null ? value : parent.Placement.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = Object.Parent;
            LocalRotation = parent is null
                ? value
                : Quaternion.Inverse(parent.Placement.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var relative = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(
            SafeDivide(relative.X, worldScale.X),
            SafeDivide(relative.Y, worldScale.Y),
            SafeDivide(relative.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) =>
        Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a world-space offset (or one along this object's own axes).</summary>
    public void Translate(Vector3 offset, bool inLocalAxes = false) =>
        Position += inLocalAxes ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler degrees about this object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldAxes = false)
    {
        var turn = Rotations.FromEuler(eulerDegrees);
        if (inWorldAxes) Rotation = turn * Rotation;
        else LocalRotation = localRotation * turn;
    }

    /// <summary>Turns about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, up);
    }

    internal void MarkDirty()
    {
        ownChanges++;
        if (dirty) return;
        dirty = true;
        var children = Object.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Placement.MarkDirty();
    }

    /// <summary>Marks this subtree stale even if this node already was (used after reparenting).</summary>
    internal void ForceDirty(int versionBefore)
    {
        // A new parent chain may count fewer changes than the old one: keep the version growing.
        int now = Version;
        if (now <= versionBefore) ownChanges += versionBefore - now;
        dirty = false;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var parent = Object.Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var p = parent.Placement;
            p.Refresh();
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            worldScale = p.worldScale * localScale;
            worldPosition = p.worldPosition + Vector3.Transform(p.worldScale * localPosition, p.worldRotation);
        }
        localToWorld = Matrix4x4.CreateScale(worldScale)
                       * Matrix4x4.CreateFromQuaternion(worldRotation)
                       * Matrix4x4.CreateTranslation(worldPosition);
        dirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
