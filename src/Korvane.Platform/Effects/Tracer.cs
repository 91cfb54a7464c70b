using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>How a tracer looks and moves.</summary>
/// <param name="Colour">Its colour; the alpha is its opacity before it fades.</param>
/// <param name="Speed">Metres a second its head travels (0 or less: it is there at once).</param>
/// <param name="Length">Metres from its tail to its head.</param>
/// <param name="Width">Metres across.</param>
/// <param name="FadeTime">Seconds it takes to fade once its head has arrived.</param>
public readonly record struct TracerStyle(Colour Colour, float Speed, float Length, float Width, float FadeTime,
    EffectBlend Blend = EffectBlend.Additive, int Layer = 0)
{
    /// <summary>A bright yellow streak at 250 m/s, 3 m long and 2.5 cm wide, gone 0.05 s after it arrives.</summary>
    public static readonly TracerStyle Bullet = new(new Colour(1f, 0.85f, 0.45f, 0.9f), 250f, 3f, 0.025f, 0.05f);
}

/// <summary>
/// A streak from a muzzle to what it hit: its head travels at the style's speed; once it has
/// arrived the streak fades out while its tail catches up.
/// </summary>
public struct Tracer
{
    public Vector3 From;
    public Vector3 To;
    public TracerStyle Style;

    /// <summary>Seconds since it was fired.</summary>
    public float Age;

    public readonly float Distance => Vector3.Distance(From, To);

    /// <summary>Seconds until its head arrives.</summary>
    public readonly float TravelTime => Style.Speed > 0f ? Distance / Style.Speed : 0f;

    /// <summary>Seconds from firing until it is gone.</summary>
    public readonly float Lifetime => TravelTime + Style.FadeTime;

    public readonly bool IsAlive => Age < Lifetime;

    /// <summary>Metres along the line its head has come.</summary>
    private readonly float HeadDistance => Style.Speed > 0f ? MathF.Min(Age * Style.Speed, Distance) : Distance;

    public readonly Vector3 Head => Along(HeadDistance);

    /// <summary>The tail follows the head at its length and goes on to the end after the head has arrived.</summary>
    public readonly Vector3 Tail => Style.Speed > 0f ? Along(Math.Clamp(Age * Style.Speed - Style.Length, 0f, Distance)) : From;

    /// <summary>Opacity as a share of the style's: 1 while travelling, then down to 0 over the fade.</summary>
    public readonly float Alpha
    {
        get
        {
            float faded = Age - TravelTime;
            if (faded <= 0f) return 1f;
            return Style.FadeTime > 0f ? MathF.Max(0f, 1f - faded / Style.FadeTime) : 0f;
        }
    }

    private readonly Vector3 Along(float metres)
    {
        float d = Distance;
        return d > 1e-6f ? From + (To - From) * (metres / d) : From;
    }
}

/// <summary>
/// The live tracers of one engine, in a fixed array of <see cref="Capacity"/>: firing when it is
/// full drops the oldest. Aged by the effects system each frame; nothing is allocated per shot.
/// </summary>
public sealed class TracerSystem
{
    private Tracer[] tracers = new Tracer[64];
    private int count;

    /// <summary>The tracers of an engine's effects system.</summary>
    public static TracerSystem For(Engine engine) => EffectsSystem.For(engine).Tracers;

    /// <summary>Most tracers alive at once (at least 1).</summary>
    public int Capacity
    {
        get => tracers.Length;
        set
        {
            if (value < 1)
            {
                Log.Warn($"Tracers: cannot hold {value} at once; keeping {tracers.Length}.");
                return;
            }
            if (count > value)
            {
                // Keep the newest.
                Array.Copy(tracers, count - value, tracers, 0, value);
                count = value;
            }
            Array.Resize(ref tracers, value);
        }
    }

    /// <summary>Live tracers, oldest first.</summary>
    public ReadOnlySpan<Tracer> Live => tracers.AsSpan(0, count);

    public int Count => count;

    /// <summary>Fires a tracer from <paramref name="from"/> to <paramref name="to"/>; false (with a log line) when it cannot be drawn.</summary>
    public bool Fire(Vector3 from, Vector3 to, in TracerStyle style)
    {
        if (!IsFinite(from) || !IsFinite(to))
        {
            Log.Warn($"Tracers: cannot fire from {from} to {to}.");
            return false;
        }
        if (!float.IsFinite(style.Speed) || !(style.Length >= 0f) || !(style.Width > 0f) || !(style.FadeTime >= 0f) ||
            !float.IsFinite(style.Length) || !float.IsFinite(style.Width) || !float.IsFinite(style.FadeTime) || (uint)style.Layer > 31)
        {
            Log.Warn($"Tracers: a tracer at {style.Speed} m/s, {style.Length} m long, {style.Width} m wide, fading {style.FadeTime} s on layer {style.Layer} cannot be drawn.");
            return false;
        }
        if (count == tracers.Length)
        {
            Array.Copy(tracers, 1, tracers, 0, count - 1);
            count--;
        }
        tracers[count++] = new Tracer { From = from, To = to, Style = style };
        return true;
    }

    public void Clear() => count = 0;

    internal void Update(float delta)
    {
        if (!(delta > 0f)) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var t = tracers[read];
            t.Age += delta;
            if (t.IsAlive) tracers[write++] = t;
        }
        count = write;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
