using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>
/// The pool of marks of one engine. <see cref="Place"/> takes a resting mark (making one the first
/// times, up to <see cref="MaxMarks"/>; after that the oldest one in use is moved), puts it on a
/// surface and ages it each frame; a mark whose time is up goes back under the pool's object,
/// switched off. Marks lost with a destroyed surface are made again when needed.
/// </summary>
public sealed class MarkSystem
{
    /// <summary>Distance a mark is lifted off its surface, so it does not flicker with it.</summary>
    public const float SurfaceOffset = 0.004f;

    private readonly Engine engine;
    private readonly List<Mark> marks = new();
    private readonly List<Mark> inUse = new();
    private SceneObject? poolRoot;
    private long serial;
    private int maxMarks = 128;

    internal MarkSystem(Engine engine) => this.engine = engine;

    /// <summary>The marks of an engine's effects system.</summary>
    public static MarkSystem For(Engine engine) => EffectsSystem.For(engine).Marks;

    /// <summary>Most marks at once (at least 1).</summary>
    public int MaxMarks
    {
        get => maxMarks;
        set
        {
            if (value < 1)
            {
                Log.Warn($"Marks: the pool cannot hold {value}; keeping {maxMarks}.");
                return;
            }
            maxMarks = value;
        }
    }

    /// <summary>Marks on surfaces now, oldest first.</summary>
    public IReadOnlyList<Mark> InUse => inUse;

    /// <summary>Marks made so far (in use and resting).</summary>
    public int PoolSize => marks.Count;

    /// <summary>
    /// Puts a mark on <paramref name="surface"/> (or in the world when none) at <paramref name="point"/>,
    /// lying across <paramref name="normal"/> and turned <paramref name="spinDegrees"/> about it.
    /// None (with a log line) when the point or normal is not usable.
    /// </summary>
    public Mark? Place(SceneObject? surface, Vector3 point, Vector3 normal, in MarkStyle style, float spinDegrees = 0f)
    {
        if (!IsFinite(point) || !IsFinite(normal) || normal.LengthSquared() < 1e-10f || !float.IsFinite(spinDegrees))
        {
            Log.Warn($"Marks: cannot put a mark at {point} facing {normal}.");
            return null;
        }
        if (!(style.Size > 0f) || !float.IsFinite(style.Size) || !(style.HoldTime >= 0f) || !(style.FadeTime >= 0f) ||
            !float.IsFinite(style.HoldTime) || !float.IsFinite(style.FadeTime))
        {
            Log.Warn($"Marks: a mark of size {style.Size} shown {style.HoldTime} s and fading {style.FadeTime} s cannot be put down.");
            return null;
        }
        if (surface is not null && surface.IsDestroyed) surface = null;

        var mark = Take();
        var o = mark.Object;
        var n = Vector3.Normalize(normal);
        var rotation = Rotations.AngleAxis(spinDegrees, n) * Rotations.FromToRotation(Vector3.UnitY, n);
        var worldPosition = point + n * SurfaceOffset;

        o.SetParent(surface, keepWorld: false);
        o.Layer = surface?.Layer ?? 0;
        if (surface is null)
        {
            o.Placement.SetLocalPositionAndRotation(worldPosition, rotation);
            o.Placement.LocalScale = new Vector3(style.Size, 1f, style.Size);
        }
        else
        {
            var sp = surface.Placement;
            var localRotation = Quaternion.Inverse(sp.Rotation) * rotation;
            o.Placement.SetLocalPositionAndRotation(sp.InverseTransformPoint(worldPosition), localRotation);
            o.Placement.LocalScale = UnstretchedScale(style.Size, sp.LossyScale);
        }
        mark.Surface = surface;
        mark.Serial = ++serial;
        mark.Begin(style);
        o.SetActive(true);
        inUse.Add(mark);
        return mark;
    }

    /// <summary>
    /// Shows a mark that something else keeps (a pooled mark object the game places itself): from
    /// now on it is aged, faded and drawn where its object is. When its time is up, or it is released,
    /// it simply stops being drawn; its object stays where its keeper put it. Showing it again while
    /// it is shown starts its time over.
    /// </summary>
    public void Show(Mark mark, in MarkStyle style)
    {
        if (!mark) return;
        if (!(style.Size > 0f) || !(style.HoldTime >= 0f) || !(style.FadeTime >= 0f) || !float.IsFinite(style.HoldTime) || !float.IsFinite(style.FadeTime))
        {
            Log.Warn($"Marks: a mark shown {style.HoldTime} s and fading {style.FadeTime} s cannot be drawn.");
            return;
        }
        mark.Kept = true;
        mark.Serial = ++serial;
        bool listed = mark.InUse;
        mark.Begin(style);
        if (!listed) inUse.Add(mark);
    }

    /// <summary>Hands back at once every mark in use on <paramref name="root"/> or anything under it (before it is destroyed).</summary>
    public int ReleaseUnder(SceneObject root)
    {
        int released = 0;
        for (int i = inUse.Count - 1; i >= 0; i--)
        {
            var m = inUse[i];
            if (!m || !(m.Object == root || m.Object.IsDescendantOf(root))) continue;
            inUse.RemoveAt(i);
            Rest(m);
            released++;
        }
        return released;
    }

    /// <summary>Hands back every mark in use.</summary>
    public void Clear()
    {
        foreach (var m in inUse)
            if (m) Rest(m);
        inUse.Clear();
    }

    internal void Update(float delta)
    {
        if (inUse.Count == 0) return;
        int write = 0;
        for (int read = 0; read < inUse.Count; read++)
        {
            var m = inUse[read];
            if (!m) continue;               // lost with its surface
            if (m.Advance(delta))
            {
                Rest(m);
                continue;
            }
            inUse[write++] = m;
        }
        inUse.RemoveRange(write, inUse.Count - write);
        if (marks.Count > maxMarks) TrimResting();
    }

    private Mark Take()
    {
        marks.RemoveAll(static m => !m);
        foreach (var m in marks)
            if (!m.InUse) return m;
        if (marks.Count < maxMarks)
        {
            var o = new SceneObject("Mark");
            o.SetActive(false);
            var mark = o.AddComponent<Mark>();
            marks.Add(mark);
            return mark;
        }
        // Every mark is on a surface: the oldest of ours is moved.
        inUse.RemoveAll(static m => !m);
        int oldest = inUse.FindIndex(static m => !m.Kept);
        if (oldest < 0)
        {
            var fresh = new SceneObject("Mark");
            fresh.SetActive(false);
            var made = fresh.AddComponent<Mark>();
            marks.Add(made);
            return made;
        }
        var taken = inUse[oldest];
        inUse.RemoveAt(oldest);
        return taken;
    }

    private void Rest(Mark m)
    {
        m.InUse = false;
        m.Surface = null;
        if (m.Kept) return; // its keeper puts it away
        var o = m.Object;
        o.SetActive(false);
        o.SetParent(PoolRoot(), keepWorld: false);
    }

    private SceneObject PoolRoot()
    {
        if (poolRoot is null || poolRoot.IsDestroyed || poolRoot.Engine != engine)
        {
            poolRoot = new SceneObject("Mark Pool");
            poolRoot.SetActive(false);
        }
        return poolRoot;
    }

    /// <summary>Lets resting marks go when the pool was made smaller.</summary>
    private void TrimResting()
    {
        for (int i = marks.Count - 1; i >= 0 && marks.Count > maxMarks; i--)
        {
            if (marks[i].InUse) continue;
            SceneObject.Destroy(marks[i].Object);
            marks.RemoveAt(i);
        }
    }

    /// <summary>
    /// Local scale that gives the mark its own size in the world under a scaled surface. A child's
    /// world scale is its local scale times its parent's, axis by axis in its own axes, so each
    /// axis is divided by the surface's.
    /// </summary>
    internal static Vector3 UnstretchedScale(float size, Vector3 surfaceScale)
    {
        static float Over(float value, float scale) => MathF.Abs(scale) > 1e-6f ? value / scale : value;
        return new Vector3(Over(size, surfaceScale.X), Over(1f, surfaceScale.Y), Over(size, surfaceScale.Z));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
