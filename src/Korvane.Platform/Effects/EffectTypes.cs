using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>Where an emitter's particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>In the emitter's own axes: the particles move, turn and scale with it.</summary>
    Local,
    /// <summary>In the world: once emitted they stay where they were left, whatever the emitter does.</summary>
    World,
}

/// <summary>The volume new particles start in and the way they leave it.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <c>ShapeRadius</c> across the emitter's forward axis, spreading up to <c>ShapeAngle</c> from it.</summary>
    Cone,
    /// <summary>From inside a ball of <c>ShapeRadius</c>, outward in every direction.</summary>
    Sphere,
    /// <summary>From inside a box of <c>ShapeBox</c>, along the emitter's forward axis.</summary>
    Box,
}

/// <summary>How a particle, mark or tracer is laid over what is behind it.</summary>
public enum EffectBlend
{
    /// <summary>Mixed by its alpha (smoke, blood, marks).</summary>
    Alpha,
    /// <summary>Added to what is behind it (fire, sparks, flashes); order does not matter.</summary>
    Additive,
}

/// <summary>The picture a particle, mark or tracer is drawn with; the backend paints them.</summary>
public enum EffectTexture
{
    /// <summary>A round dot fading to its edge.</summary>
    SoftDot,
    /// <summary>A dark hole with a ragged rim, for bullet marks.</summary>
    Hole,
    /// <summary>A streak, soft across and at its ends, for tracers and stretched sparks.</summary>
    Streak,
    /// <summary>A plain square.</summary>
    Square,
}

/// <summary>How a particle's quad is turned.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera, turned by the particle's rotation.</summary>
    Billboard,
    /// <summary>Stretched along its velocity (sparks), <c>LengthScale</c> seconds of travel long.</summary>
    Stretched,
}

/// <summary>A value drawn at random between two ends (both included); one value when they are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);
}

/// <summary>A colour drawn at random between two colours (component by component along one line).</summary>
public readonly record struct ColourRange(Colour A, Colour B)
{
    public ColourRange(Colour colour) : this(colour, colour) { }

    public static implicit operator ColourRange(Colour colour) => new(colour);

    public Colour Pick(RandomSource random) => A == B ? A : Colour.LerpUnclamped(A, B, random.Value);
}

/// <summary>A number of particles let out at once at a time into each cycle of the emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A colour that changes over a particle's life: straight lines between keys at life fractions
/// 0 to 1, held flat before the first and after the last key. Multiplies the start colour.
/// </summary>
public sealed class ColourGradient
{
    private readonly float[] times;
    private readonly Colour[] colours;

    public ColourGradient(params (float Time, Colour Colour)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = new[] { (0f, Colour.White) };
        var sorted = keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
        if (sorted.Length != keys.Length) Log.Warn("A colour gradient key with a time that is not a number was left out.");
        if (sorted.Length == 0) sorted = new[] { (0f, Colour.White) };
        times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        colours = sorted.Select(k => k.Colour).ToArray();
    }

    /// <summary>From one colour at birth to another at death.</summary>
    public static ColourGradient FromTo(Colour start, Colour end) => new((0f, start), (1f, end));

    public Colour Evaluate(float t)
    {
        if (t <= times[0]) return colours[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            return span <= 0f ? colours[i] : Colour.LerpUnclamped(colours[i - 1], colours[i], (t - times[i - 1]) / span);
        }
        return colours[^1];
    }
}

/// <summary>A number that changes over a particle's life: straight lines between keys at life fractions 0 to 1.</summary>
public sealed class LinearCurve
{
    private readonly Vector2[] keys;

    public LinearCurve(params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = new[] { (0f, 1f) };
        var kept = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).OrderBy(k => k.Time).ToArray();
        if (kept.Length != keys.Length) Log.Warn("A curve key that is not a number was left out.");
        if (kept.Length == 0) kept = new[] { (0f, 1f) };
        this.keys = kept.Select(k => new Vector2(Math.Clamp(k.Time, 0f, 1f), k.Value)).ToArray();
    }

    public static LinearCurve FromTo(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].X) continue;
            float span = keys[i].X - keys[i - 1].X;
            return span <= 0f ? keys[i].Y : keys[i - 1].Y + (keys[i].Y - keys[i - 1].Y) * (t - keys[i - 1].X) / span;
        }
        return keys[^1].Y;
    }
}
