using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// A pose of a rig at one moment: turns (Euler degrees added to a bone's rest angles), moves
/// (metres added to its rest position) and scales (multiplying its rest scale of 1). Bones not
/// mentioned keep their rest placement. Calls on one bone add up.
/// </summary>
public sealed class Pose
{
    internal readonly Dictionary<string, Vector3> Turns = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector3> Moves = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector3> Scales = new(StringComparer.Ordinal);

    /// <summary>Turns a bone by pitch (x: positive tips its forward down), yaw (y) and roll (z), in degrees.</summary>
    public Pose Turn(string bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        Turns[bone] = (Turns.TryGetValue(bone, out var t) ? t : Vector3.Zero) + new Vector3(pitch, yaw, roll);
        return this;
    }

    /// <summary>Turns a left/right pair: the ".L" bone as given, the ".R" bone mirrored (yaw and roll negated).</summary>
    public Pose TurnPair(string side, float pitch, float yaw = 0f, float roll = 0f) =>
        Turn(side + ".L", pitch, yaw, roll).Turn(side + ".R", pitch, -yaw, -roll);

    public Pose Move(string bone, float x, float y, float z) => Move(bone, new Vector3(x, y, z));

    public Pose Move(string bone, Vector3 offset)
    {
        Moves[bone] = (Moves.TryGetValue(bone, out var m) ? m : Vector3.Zero) + offset;
        return this;
    }

    public Pose Scale(string bone, Vector3 scale)
    {
        Scales[bone] = (Scales.TryGetValue(bone, out var s) ? s : Vector3.One) * scale;
        return this;
    }

    public Pose Scale(string bone, float uniform) => Scale(bone, new Vector3(uniform));

    internal void Clear()
    {
        Turns.Clear();
        Moves.Clear();
        Scales.Clear();
    }
}

/// <summary>
/// Authors a clip for a rig from a pose function of time, sampled into smooth keys. Every bone of
/// the rig gets rotation curves (its rest angles where the function leaves it alone), and the
/// rig's moving and scaled bones get position and scale curves, so a clip sets the whole body and
/// no pose of an earlier clip lingers after a switch. Looping clips get keys that wrap smoothly.
/// </summary>
public sealed class ClipSketch
{
    private readonly RigDefinition rig;
    private readonly string name;
    private readonly float length;
    private readonly ClipWrapMode wrap;
    private readonly List<(float Time, string Handler)> events = new();
    private Action<Pose, float>? pose;
    private float keysPerSecond = 20f;
    private HashSet<string>? only;

    public ClipSketch(RigDefinition rig, string name, float length, ClipWrapMode wrap)
    {
        this.rig = rig ?? throw new ArgumentNullException(nameof(rig));
        this.name = name;
        this.length = float.IsFinite(length) && length > 0f ? length : 1f;
        this.wrap = wrap;
    }

    /// <summary>The pose at each time in seconds from the clip's start (0 to its length).</summary>
    public ClipSketch Poses(Action<Pose, float> poseAt, float keysPerSecond = 20f)
    {
        pose = poseAt;
        this.keysPerSecond = float.IsFinite(keysPerSecond) && keysPerSecond > 0f ? keysPerSecond : 20f;
        return this;
    }

    /// <summary>
    /// Keys only these bones (the rig's others get no curves, and poses of them are left out): a clip
    /// for an upper layer that takes over part of the body while the layer below drives the rest.
    /// </summary>
    public ClipSketch Only(IEnumerable<string> bones)
    {
        only = new HashSet<string>(bones, StringComparer.Ordinal);
        return this;
    }

    /// <summary>Calls a handler by name on the animated object when the clip passes <paramref name="time"/>.</summary>
    public ClipSketch Event(float time, string handler)
    {
        events.Add((time, handler));
        return this;
    }

    public AnimationClip Build()
    {
        var clip = new AnimationClip(name, length) { WrapMode = wrap };
        bool loops = wrap is ClipWrapMode.Loop or ClipWrapMode.PingPong;
        int intervals = Math.Max(2, (int)MathF.Ceiling(length * keysPerSecond));
        var times = new float[intervals + 1];
        for (int i = 0; i <= intervals; i++) times[i] = length * i / intervals;

        // Sample every key once; a loop's last key is its first, so the seam is exact.
        var samples = new Pose[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            samples[i] = new Pose();
            if (loops && i == times.Length - 1) samples[i] = samples[0];
            else pose?.Invoke(samples[i], times[i]);
        }

        // A pose naming a bone the rig lacks is an authoring slip that would otherwise do nothing.
        foreach (var sample in samples)
            foreach (var name in sample.Turns.Keys.Concat(sample.Moves.Keys).Concat(sample.Scales.Keys))
                if (!rig.HasBone(name))
                    throw new InvalidOperationException($"Clip '{this.name}' poses '{name}', which rig '{rig.Name}' does not have.");

        foreach (var bone in rig.Bones)
        {
            if (only is not null && !only.Contains(bone.Name)) continue;
            var rest = bone.RestEuler;
            var turn = new Curve3(times.Length);
            bool moved = rig.MovingBones.Contains(bone.Name);
            bool scaled = rig.ScaledBones.Contains(bone.Name);
            var move = new Curve3(times.Length);
            var scale = new Curve3(times.Length);
            for (int i = 0; i < times.Length; i++)
            {
                var s = samples[i];
                turn.Set(i, rest + (s.Turns.TryGetValue(bone.Name, out var t) ? t : Vector3.Zero));
                if (s.Moves.TryGetValue(bone.Name, out var m)) moved = true;
                move.Set(i, bone.RestPosition + m);
                if (s.Scales.TryGetValue(bone.Name, out var sc)) scaled = true;
                else sc = Vector3.One;
                scale.Set(i, sc);
            }
            clip.SetEulerCurves(bone.Path, turn.X(times, loops), turn.Y(times, loops), turn.Z(times, loops));
            if (moved) clip.SetPositionCurves(bone.Path, move.X(times, loops), move.Y(times, loops), move.Z(times, loops));
            if (scaled) clip.SetScaleCurves(bone.Path, scale.X(times, loops), scale.Y(times, loops), scale.Z(times, loops));
        }
        foreach (var (time, handler) in events) clip.AddEvent(time, handler);
        // The curves end at the length; say so, so the clip never reads shorter than authored.
        clip.Length = length;
        return clip;
    }

    /// <summary>Three value rows over the same key times.</summary>
    private readonly struct Curve3(int count)
    {
        private readonly float[] x = new float[count], y = new float[count], z = new float[count];

        public void Set(int i, Vector3 v)
        {
            x[i] = v.X;
            y[i] = v.Y;
            z[i] = v.Z;
        }

        public KeyframeCurve X(float[] times, bool loops) => Keys(times, x, loops);
        public KeyframeCurve Y(float[] times, bool loops) => Keys(times, y, loops);
        public KeyframeCurve Z(float[] times, bool loops) => Keys(times, z, loops);
    }

    /// <summary>
    /// Smooth keys through the values (Catmull-Rom slopes; a loop's end slopes wrap round, a
    /// one-shot's ends are flat); a row that never changes becomes one constant key.
    /// </summary>
    internal static KeyframeCurve Keys(float[] times, float[] values, bool loops)
    {
        int n = values.Length;
        bool constant = true;
        for (int i = 1; i < n && constant; i++) constant = MathF.Abs(values[i] - values[0]) < 1e-5f;
        if (constant) return KeyframeCurve.Constant(values[0]);

        var keys = new CurveKey[n];
        for (int i = 0; i < n; i++)
        {
            float slope;
            if (i > 0 && i < n - 1) slope = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
            else if (loops)
            {
                // Neighbours across the seam: the key before the last and the one after the first.
                float span = (times[n - 1] - times[n - 2]) + (times[1] - times[0]);
                slope = (values[1] - values[n - 2]) / span;
            }
            else slope = 0f;
            keys[i] = new CurveKey(times[i], values[i], slope, slope);
        }
        return new KeyframeCurve(keys);
    }
}

/// <summary>Shaping helpers for pose functions: eased ramps, pulses and waves over time.</summary>
public static class Motion
{
    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="end"/>, eased in and out between.</summary>
    public static float Ramp(float t, float start, float end)
    {
        if (t <= start) return 0f;
        if (t >= end) return 1f;
        float u = (t - start) / (end - start);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Rises from 0 at <paramref name="start"/> to 1 at <paramref name="peak"/> and falls back to 0 at <paramref name="end"/>.</summary>
    public static float Pulse(float t, float start, float peak, float end) =>
        t <= peak ? Ramp(t, start, peak) : 1f - Ramp(t, peak, end);

    /// <summary>Fast rise then slow settle: an impulse for kicks and hits.</summary>
    public static float Kick(float t, float start, float peak, float end)
    {
        if (t <= start || t >= end) return 0f;
        if (t <= peak) return MathF.Sin((t - start) / (peak - start) * MathF.PI * 0.5f);
        float u = (t - peak) / (end - peak);
        return (1f - u) * (1f - u);
    }

    /// <summary>A sine wave with <paramref name="cycles"/> periods over <paramref name="length"/> seconds, phase in turns.</summary>
    public static float Wave(float t, float length, float cycles = 1f, float phase = 0f) =>
        MathF.Sin((t / length * cycles + phase) * MathF.Tau);

    /// <summary>Linear interpolation of a to b by u (u unclamped).</summary>
    public static float Mix(float a, float b, float u) => a + (b - a) * u;

    /// <summary>A value that falls to the ground and settles with a small bounce, 0 → 1 over the span.</summary>
    public static float Fall(float t, float start, float end)
    {
        if (t <= start) return 0f;
        if (t >= end) return 1f;
        float u = (t - start) / (end - start);
        // Accelerate like a falling body, land at 0.75, bounce a little and settle.
        if (u < 0.75f)
        {
            float v = u / 0.75f;
            return v * v;
        }
        float w = (u - 0.75f) / 0.25f;
        return 1f - 0.06f * MathF.Sin(w * MathF.PI);
    }
}
