namespace Korvane.Platform.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum ClipWrapMode
{
    /// <summary>On a clip state: take the clip's own mode. On a clip: the same as Once.</summary>
    Default,
    /// <summary>Plays to the end (or back to the start), then stops and rewinds.</summary>
    Once,
    /// <summary>Starts over at the other end.</summary>
    Loop,
    /// <summary>Turns round at each end.</summary>
    PingPong,
    /// <summary>Keeps playing while holding the end pose; the time runs on past the ends.</summary>
    ClampForever,
}

/// <summary>A call of a public handler, by name, on the animated object when the clip's time passes <see cref="Time"/>.</summary>
public sealed record ClipEvent(float Time, string Handler, object? Argument = null);

/// <summary>A curve bound to an object (by its path under the animated root; "" is the root) and a property of it.</summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, KeyframeCurve Curve);

/// <summary>
/// A named animation: keyframed curves on the placements of an object tree and on component
/// members, with events at clip times. Clips hold no per-object state, so one clip can drive
/// any number of objects of the same shape.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = new();
    private readonly List<ClipEvent> events = new();
    private float length;
    private float frameRate = 30f;
    private ClipLayout? layout;

    public AnimationClip(string name, float length = 0f)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>
    /// Length in seconds. Left at 0, it is the time of the last key or event. Players read it
    /// when the clip's curve set or events change, so set it explicitly when editing the keys of
    /// a curve that is already playing.
    /// </summary>
    public float Length
    {
        get => length > 0f ? length : DerivedLength();
        set
        {
            length = float.IsFinite(value) && value > 0f ? value : 0f;
            Changed();
        }
    }

    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;

    /// <summary>Frames per second the clip was authored at (for tools that step through frames).</summary>
    public float FrameRate
    {
        get => frameRate;
        set => frameRate = float.IsFinite(value) && value > 0f ? value : 30f;
    }

    public bool IsLooping => WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;

    public IReadOnlyList<ClipCurve> Curves => curves;
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Bumped on every change; players rebind clips whose version moved.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Binds a curve to the property of the object at <paramref name="path"/>, replacing any curve
    /// already bound there; a null curve removes it. Euler and quaternion curves of one object
    /// exclude each other: setting one kind drops the other.
    /// </summary>
    public void SetCurve(string path, AnimatedProperty property, KeyframeCurve? curve)
    {
        path ??= "";
        if (property.IsPlacement || (property.ComponentType is not null && !string.IsNullOrEmpty(property.Member)))
        {
            curves.RemoveAll(c => c.Path == path && c.Property == property);
            if (property.IsEuler) curves.RemoveAll(c => c.Path == path && c.Property.IsQuaternion);
            if (property.IsQuaternion) curves.RemoveAll(c => c.Path == path && c.Property.IsEuler);
            if (curve is not null) curves.Add(new ClipCurve(path, property, curve));
            Changed();
        }
        else
        {
            Log.Warn($"Clip '{Name}': a curve on '{path}' names no property; it was left out.");
        }
    }

    /// <summary>Binds a curve to a public float, int or bool member of a component class.</summary>
    public void SetCurve<TComponent>(string path, string member, KeyframeCurve? curve) where TComponent : Component =>
        SetCurve(path, AnimatedProperty.ComponentMember<TComponent>(member), curve);

    public void SetPositionCurves(string path, KeyframeCurve? x, KeyframeCurve? y, KeyframeCurve? z)
    {
        SetCurve(path, AnimatedProperty.PositionX, x);
        SetCurve(path, AnimatedProperty.PositionY, y);
        SetCurve(path, AnimatedProperty.PositionZ, z);
    }

    /// <summary>Rotation as Euler degrees (x pitch, y yaw, z roll); a missing axis keeps the object's rest angle.</summary>
    public void SetEulerCurves(string path, KeyframeCurve? x, KeyframeCurve? y, KeyframeCurve? z)
    {
        SetCurve(path, AnimatedProperty.EulerX, x);
        SetCurve(path, AnimatedProperty.EulerY, y);
        SetCurve(path, AnimatedProperty.EulerZ, z);
    }

    /// <summary>Rotation as quaternion components (normalised when sampled).</summary>
    public void SetRotationCurves(string path, KeyframeCurve? x, KeyframeCurve? y, KeyframeCurve? z, KeyframeCurve? w)
    {
        SetCurve(path, AnimatedProperty.RotationX, x);
        SetCurve(path, AnimatedProperty.RotationY, y);
        SetCurve(path, AnimatedProperty.RotationZ, z);
        SetCurve(path, AnimatedProperty.RotationW, w);
    }

    public void SetScaleCurves(string path, KeyframeCurve? x, KeyframeCurve? y, KeyframeCurve? z)
    {
        SetCurve(path, AnimatedProperty.ScaleX, x);
        SetCurve(path, AnimatedProperty.ScaleY, y);
        SetCurve(path, AnimatedProperty.ScaleZ, z);
    }

    public void ClearCurves()
    {
        curves.Clear();
        Changed();
    }

    /// <summary>Adds an event: when the clip's time passes <paramref name="time"/>, the handler is called on the animated object.</summary>
    public ClipEvent? AddEvent(float time, string handler, object? argument = null)
    {
        if (string.IsNullOrEmpty(handler) || !float.IsFinite(time))
        {
            Log.Warn($"Clip '{Name}': an event needs a handler name and a time; '{handler}' at {time} was left out.");
            return null;
        }
        var e = new ClipEvent(time, handler, argument);
        events.Add(e);
        Changed();
        return e;
    }

    public void RemoveEvent(ClipEvent e)
    {
        if (events.Remove(e)) Changed();
    }

    public void ClearEvents()
    {
        events.Clear();
        Changed();
    }

    public override string ToString() => Name;

    private void Changed()
    {
        Version++;
        layout = null;
    }

    private float DerivedLength()
    {
        float end = 0f;
        foreach (var c in curves) end = MathF.Max(end, c.Curve.EndTime);
        foreach (var e in events) end = MathF.Max(end, e.Time);
        return end;
    }

    /// <summary>The clip arranged for sampling, rebuilt after a change.</summary>
    internal ClipLayout Layout => layout ??= new ClipLayout(this, curves, events);
}

/// <summary>A clip's curves grouped for sampling and its events sorted for firing.</summary>
internal sealed class ClipLayout
{
    public readonly int Version;
    public readonly float Length;
    public readonly string[] Paths;
    public readonly ScalarTrack[] Scalars;
    public readonly RotationTrack[] Rotations;
    public readonly ClipEvent[] Events;

    /// <summary>Event hits within one pass of a non-repeating clip (offsets are clip times).</summary>
    public readonly EventHit[] OnceHits;
    /// <summary>Event hits within one loop period (the clip length).</summary>
    public readonly EventHit[] LoopHits;
    /// <summary>Event hits within one ping-pong period (twice the length): each inner event is passed twice.</summary>
    public readonly EventHit[] PingPongHits;

    public ClipLayout(AnimationClip clip, List<ClipCurve> curves, List<ClipEvent> events)
    {
        Version = clip.Version;
        Length = clip.Length;
        var paths = new List<string>();
        var scalars = new List<ScalarTrack>();
        var rotations = new List<RotationTrack>();
        foreach (var c in curves)
        {
            int path = paths.IndexOf(c.Path);
            if (path < 0) { path = paths.Count; paths.Add(c.Path); }
            if (c.Property.IsRotation)
            {
                int r = rotations.FindIndex(t => t.Path == path);
                var track = r >= 0 ? rotations[r] : new RotationTrack { Path = path, IsQuaternion = c.Property.IsQuaternion };
                switch (c.Property.Placement)
                {
                    case PlacementProperty.EulerX or PlacementProperty.RotationX: track.X = c.Curve; break;
                    case PlacementProperty.EulerY or PlacementProperty.RotationY: track.Y = c.Curve; break;
                    case PlacementProperty.EulerZ or PlacementProperty.RotationZ: track.Z = c.Curve; break;
                    case PlacementProperty.RotationW: track.W = c.Curve; break;
                }
                if (r >= 0) rotations[r] = track;
                else rotations.Add(track);
            }
            else
            {
                scalars.Add(new ScalarTrack(path, c.Property, c.Curve));
            }
        }
        Paths = paths.ToArray();
        Scalars = scalars.ToArray();
        Rotations = rotations.ToArray();

        var sorted = new List<ClipEvent>(events);
        sorted.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted.ToArray();
        foreach (var e in Events)
            if (e.Time < 0f || e.Time > Length)
                Log.Warn($"Clip '{clip.Name}': event {e.Handler} at {e.Time} s lies outside the clip's {Length} s; it fires at the nearer end.");

        var once = new List<EventHit>();
        var pingPong = new List<EventHit>();
        for (int i = 0; i < Events.Length; i++)
        {
            float t = Math.Clamp(Events[i].Time, 0f, Length);
            once.Add(new EventHit(t, i));
            pingPong.Add(new EventHit(t, i));
            // On the way back an inner event is passed again; the turning points only once.
            if (t > 0f && t < Length) pingPong.Add(new EventHit(2f * Length - t, i));
        }
        pingPong.Sort(static (a, b) => a.Offset.CompareTo(b.Offset));
        OnceHits = once.ToArray();
        LoopHits = OnceHits;
        PingPongHits = pingPong.ToArray();
    }
}

internal readonly record struct ScalarTrack(int Path, AnimatedProperty Property, KeyframeCurve Curve);

internal struct RotationTrack
{
    public int Path;
    public bool IsQuaternion;
    public KeyframeCurve? X, Y, Z, W;
}

internal readonly record struct EventHit(float Offset, int Event);
