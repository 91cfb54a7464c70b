using System.Numerics;

namespace Korvane.Platform.UI;

/// <summary>
/// The value-tweening facility: numbers, colours and vectors from a start to an end value,
/// movement to a point or along a smooth path, and punches of rotation or scale, each over a
/// duration along an easing curve, on game time or real time.
/// A tween is driven on an object; it ends silently when that object (or the component it was
/// made on) is destroyed, and <see cref="Stop(SceneObject)"/> ends every tween of an object.
/// </summary>
public static class Tween
{
    /// <summary>The easing of tweens that ask for none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.InOutQuad;

    // ----- values -----

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; named handlers go to <paramref name="host"/>.</summary>
    public static TweenJob Value(Component host, float from, float to, float duration, Action<float>? onUpdate = null) =>
        Start(host?.Object, host, TweenKind.Float, duration, job => { job.FromF = from; job.ToF = to; job.FloatUpdate = onUpdate; });

    /// <summary>A number driven on an object; named handlers go to every component of the object that has them.</summary>
    public static TweenJob Value(SceneObject owner, float from, float to, float duration, Action<float>? onUpdate = null) =>
        Start(owner, null, TweenKind.Float, duration, job => { job.FromF = from; job.ToF = to; job.FloatUpdate = onUpdate; });

    public static TweenJob Value(Component host, Colour from, Colour to, float duration, Action<Colour>? onUpdate = null) =>
        Start(host?.Object, host, TweenKind.Colour, duration, job => { job.FromC = from; job.ToC = to; job.ColourUpdate = onUpdate; });

    public static TweenJob Value(SceneObject owner, Colour from, Colour to, float duration, Action<Colour>? onUpdate = null) =>
        Start(owner, null, TweenKind.Colour, duration, job => { job.FromC = from; job.ToC = to; job.ColourUpdate = onUpdate; });

    public static TweenJob Value(Component host, Vector3 from, Vector3 to, float duration, Action<Vector3>? onUpdate = null) =>
        Start(host?.Object, host, TweenKind.Vector, duration, job => { job.FromV = from; job.ToV = to; job.VectorUpdate = onUpdate; });

    public static TweenJob Value(SceneObject owner, Vector3 from, Vector3 to, float duration, Action<Vector3>? onUpdate = null) =>
        Start(owner, null, TweenKind.Vector, duration, job => { job.FromV = from; job.ToV = to; job.VectorUpdate = onUpdate; });

    // ----- movement -----

    /// <summary>Moves an object from where it is when the tween starts to a world (or local) position.</summary>
    public static TweenJob MoveTo(SceneObject obj, Vector3 position, float duration, bool local = false) =>
        Start(obj, null, TweenKind.Move, duration, job => { job.ToV = position; job.Local = local; });

    /// <summary>Moves an object along a smooth curve through the nodes.</summary>
    public static TweenJob MoveAlongPath(SceneObject obj, IReadOnlyList<Vector3> nodes, float duration)
    {
        if (nodes is null || nodes.Count == 0)
        {
            Log.Warn($"Tween on '{obj?.Name}': a path needs at least one node.");
            return TweenJob.Refused(obj);
        }
        var copy = nodes.ToArray();
        return Start(obj, null, TweenKind.Path, duration, job => job.PathNodes = copy);
    }

    /// <summary>Moves an object along a smooth curve through the positions the nodes have when the tween starts.</summary>
    public static TweenJob MoveAlongPath(SceneObject obj, IReadOnlyList<SceneObject> nodes, float duration)
    {
        if (nodes is null || nodes.Count == 0)
        {
            Log.Warn($"Tween on '{obj?.Name}': a path needs at least one node.");
            return TweenJob.Refused(obj);
        }
        var copy = nodes.ToArray();
        return Start(obj, null, TweenKind.Path, duration, job => job.PathObjects = copy);
    }

    /// <summary>Shakes the object's local rotation by up to <paramref name="degrees"/> (pitch, yaw, roll) and back.</summary>
    public static TweenJob PunchRotation(SceneObject obj, Vector3 degrees, float duration) =>
        Start(obj, null, TweenKind.PunchRotation, duration, job => job.ToV = degrees);

    /// <summary>Shakes the object's local scale by up to <paramref name="amount"/> and back.</summary>
    public static TweenJob PunchScale(SceneObject obj, Vector3 amount, float duration) =>
        Start(obj, null, TweenKind.PunchScale, duration, job => job.ToV = amount);

    // ----- stopping -----

    /// <summary>Ends every tween driven on the object, without their completion handlers.</summary>
    public static void Stop(SceneObject? obj)
    {
        if (obj is not null) TweenRunner.Current.Stop(obj);
    }

    public static void StopAll() => TweenRunner.Current.StopAll();

    public static bool IsTweening(SceneObject? obj) => obj is not null && TweenRunner.Current.Has(obj);

    // ----- paths -----

    /// <summary>
    /// The point at <paramref name="percent"/> (0..1, clamped) along a smooth curve through the
    /// nodes. Each stretch between two neighbouring nodes takes an equal share, so the curve passes
    /// node i at i / (count − 1).
    /// </summary>
    public static Vector3 PointOnPath(ReadOnlySpan<Vector3> nodes, float percent)
    {
        int n = nodes.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return nodes[0];
        if (!(percent > 0f)) return nodes[0];
        if (percent >= 1f) return nodes[n - 1];

        float u = percent * (n - 1);
        int i = Math.Min((int)u, n - 2);
        float t = u - i;
        // The curve continues past the end nodes in the direction of the last stretch.
        var p1 = nodes[i];
        var p2 = nodes[i + 1];
        var p0 = i > 0 ? nodes[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < n ? nodes[i + 2] : p2 + (p2 - p1);
        return CatmullRom(p0, p1, p2, p3, t);
    }

    public static Vector3 PointOnPath(IReadOnlyList<Vector3> nodes, float percent)
    {
        if (nodes is null) return Vector3.Zero;
        if (nodes is Vector3[] array) return PointOnPath(array.AsSpan(), percent);
        Span<Vector3> points = nodes.Count <= 64 ? stackalloc Vector3[nodes.Count] : new Vector3[nodes.Count];
        for (int i = 0; i < points.Length; i++) points[i] = nodes[i];
        return PointOnPath(points, percent);
    }

    /// <summary>As above, through the current positions of scene objects (gone ones are left out).</summary>
    public static Vector3 PointOnPath(IReadOnlyList<SceneObject> nodes, float percent)
    {
        if (nodes is null) return Vector3.Zero;
        Span<Vector3> points = nodes.Count <= 64 ? stackalloc Vector3[nodes.Count] : new Vector3[nodes.Count];
        int count = 0;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i]) points[count++] = nodes[i].Placement.Position;
        return PointOnPath(points[..count], percent);
    }

    /// <summary>Places an object at <paramref name="percent"/> along the path.</summary>
    public static void PutOnPath(SceneObject obj, IReadOnlyList<Vector3> nodes, float percent)
    {
        if (obj) obj.Placement.Position = PointOnPath(nodes, percent);
    }

    public static void PutOnPath(SceneObject obj, IReadOnlyList<SceneObject> nodes, float percent)
    {
        if (obj) obj.Placement.Position = PointOnPath(nodes, percent);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1
                       + (p2 - p0) * t
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
                       + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static TweenJob Start(SceneObject? owner, Component? host, TweenKind kind, float duration, Action<TweenJob> setUp)
    {
        if (owner is null || !owner || (host is not null && !host))
        {
            Log.Warn($"A {kind} tween was asked for on an object that is not there; it does not run.");
            return TweenJob.Refused(owner);
        }
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warn($"Tween on '{owner.Name}': duration {duration} is not a length of time; using 0.");
            duration = 0f;
        }
        var job = new TweenJob(kind, owner, host, duration);
        setUp(job);
        TweenRunner.Current.Add(job);
        return job;
    }
}

/// <summary>Steps every tween of the running engine once per frame, after named calls (the animation moment).</summary>
public sealed class TweenRunner
{
    private static TweenRunner? current;
    private readonly List<TweenJob> jobs = new();

    private TweenRunner(Engine engine)
    {
        Engine = engine;
        engine.Hook(FramePhase.Animation, Tick);
    }

    /// <summary>The runner of <see cref="Engine.Current"/>, made and hooked into it when first needed.</summary>
    public static TweenRunner Current
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (current is null || current.Engine != engine) current = new TweenRunner(engine);
            return current;
        }
    }

    public Engine Engine { get; }

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var j in jobs) if (j.IsRunning) n++;
            return n;
        }
    }

    internal void Add(TweenJob job) => jobs.Add(job);

    internal void Stop(SceneObject obj)
    {
        foreach (var j in jobs)
            if (j.Owner == obj) j.Stop();
    }

    internal void StopAll()
    {
        foreach (var j in jobs) j.Stop();
    }

    internal bool Has(SceneObject obj)
    {
        foreach (var j in jobs)
            if (j.IsRunning && j.Owner == obj) return true;
        return false;
    }

    private void Tick()
    {
        // Tweens made by handlers during this pass take their first step next frame.
        int count = jobs.Count;
        for (int i = 0; i < count; i++)
        {
            var job = jobs[i];
            if (!job.IsRunning) continue;
            try
            {
                job.Tick(job.IgnoresTimeScale ? Clock.RealDelta : Clock.Delta);
            }
            catch (Exception e)
            {
                Log.Error($"{job} failed and was stopped: {e}");
                job.Stop();
            }
        }
        jobs.RemoveAll(static j => !j.IsRunning);
    }
}
