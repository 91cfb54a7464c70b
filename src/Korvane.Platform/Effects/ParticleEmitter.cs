using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>
/// Lets out particles from its object and moves them until they die: a rate per second while it
/// plays, bursts at set times of each cycle, or any number at once with <see cref="Emit"/>. The
/// live particles sit in one array of <see cref="MaxParticles"/> made the first time it is needed,
/// oldest first, so nothing is allocated per particle and the newest is always the last one read by
/// <see cref="GetParticles"/>. The <see cref="EffectsSystem"/> moves them once a frame while the
/// emitter is active and enabled; the renderer draws them as quads facing the camera.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private int maxParticles = 1000;
    private RandomSource? random;
    private int? seed;
    private bool emitting;
    private float cycleTime;
    private float rateCarry;

    private float duration = 5f;
    private float emissionRate = 10f;
    private FloatRange startLifetime = 5f, startSpeed = 5f, startSize = 1f, startRotation = 0f, rotationSpeed = 0f;
    private float gravityModifier, drag;
    private float shapeAngle = 25f, shapeRadius = 1f;
    private Vector3 shapeBox = Vector3.One;
    private float lengthScale = 0.05f;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    /// <summary>Index in the effects system's list, -1 when not registered.</summary>
    internal int SystemSlot = -1;

    // ----- playback -----

    /// <summary>Starts playing when the object first wakes (default).</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Starts a new cycle over when one ends; otherwise it stops emitting after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds, over which bursts are timed.</summary>
    public float Duration { get => duration; set => duration = Checked(value, duration, 0.01f, "duration"); }

    /// <summary>Moves with real time, so it goes on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Particles let out per second while playing (0 or more).</summary>
    public float EmissionRate { get => emissionRate; set => emissionRate = Checked(value, emissionRate, 0f, "emission rate"); }

    /// <summary>Bursts in each cycle, at times from 0 to <see cref="Duration"/>.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => bursts;
        set
        {
            var list = new List<ParticleBurst>();
            foreach (var b in value ?? Array.Empty<ParticleBurst>())
            {
                if (float.IsFinite(b.Time) && b.Time >= 0f && b.Count >= 0) list.Add(b);
                else Log.Warn($"Particle emitter on '{Object?.Name}': the burst of {b.Count} at {b.Time} s was left out (time and count must be 0 or more).");
            }
            list.Sort((a, b) => a.Time.CompareTo(b.Time));
            bursts = list.ToArray();
        }
    }

    /// <summary>True while it lets out particles by rate and bursts.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => emitting || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    // ----- start values -----

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get => startLifetime; set => startLifetime = CheckedRange(value, startLifetime, 0.001f, "start lifetime"); }

    /// <summary>Speed along the shape's direction, metres a second.</summary>
    public FloatRange StartSpeed { get => startSpeed; set => startSpeed = CheckedRange(value, startSpeed, float.MinValue, "start speed"); }

    /// <summary>Side of each particle's quad in metres.</summary>
    public FloatRange StartSize { get => startSize; set => startSize = CheckedRange(value, startSize, 0f, "start size"); }

    /// <summary>Turn of each particle's quad at birth, degrees.</summary>
    public FloatRange StartRotation { get => startRotation; set => startRotation = CheckedRange(value, startRotation, float.MinValue, "start rotation"); }

    /// <summary>Spin of each particle's quad, degrees a second.</summary>
    public FloatRange RotationSpeed { get => rotationSpeed; set => rotationSpeed = CheckedRange(value, rotationSpeed, float.MinValue, "rotation speed"); }

    public ColourRange StartColour { get; set; } = Colour.White;

    /// <summary>Tint over every particle, live ones too (alpha included): recolours an emitter without touching its particles.</summary>
    public Colour Tint { get; set; } = Colour.White;

    /// <summary>Share of the world's gravity that pulls the particles (0 none, 1 full, negative lifts).</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = Checked(value, gravityModifier, float.MinValue, "gravity modifier"); }

    /// <summary>Share of its speed a particle loses per second (0 none).</summary>
    public float Drag { get => drag; set => drag = Checked(value, drag, 0f, "drag"); }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Most particles alive at once; more are not let out.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0)
            {
                Log.Warn($"Particle emitter on '{Object?.Name}': max particles cannot be {value}; keeping {maxParticles}.");
                return;
            }
            maxParticles = value;
            if (count > value) count = value;
            if (pool.Length > 0 && pool.Length != value) Array.Resize(ref pool, value);
        }
    }

    // ----- shape -----

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Cone: largest angle from the forward axis, degrees (0–90).</summary>
    public float ShapeAngle { get => shapeAngle; set => shapeAngle = Math.Clamp(Checked(value, shapeAngle, 0f, "shape angle"), 0f, 90f); }

    /// <summary>Cone: radius of the disc particles start on; sphere: radius of the ball.</summary>
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = Checked(value, shapeRadius, 0f, "shape radius"); }

    /// <summary>Box: full size of the box.</summary>
    public Vector3 ShapeBox
    {
        get => shapeBox;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) shapeBox = Vector3.Abs(value);
            else Log.Warn($"Particle emitter on '{Object?.Name}': shape box {value} is not a size; keeping {shapeBox}.");
        }
    }

    // ----- over the lifetime and look -----

    /// <summary>Multiplies the start colour over each particle's life; none keeps it.</summary>
    public ColourGradient? ColourOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; none keeps it.</summary>
    public LinearCurve? SizeOverLifetime { get; set; }

    public EffectTexture Texture { get; set; } = EffectTexture.SoftDot;
    public EffectBlend Blend { get; set; } = EffectBlend.Alpha;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched particles are this many seconds of their travel long (plus their size).</summary>
    public float LengthScale { get => lengthScale; set => lengthScale = Checked(value, lengthScale, 0f, "length scale"); }

    // ----- random source -----

    /// <summary>
    /// The emitter's own random sequence. Each emitter is seeded in the order emitters wake in its
    /// engine unless <see cref="Seed"/> is set, so a scene built the same way looks the same.
    /// </summary>
    public RandomSource Random => random ??= new RandomSource(seed ?? EffectsSystem.NextSeed(Object?.Engine));

    /// <summary>Restarts the random sequence from this seed.</summary>
    public int Seed
    {
        set
        {
            seed = value;
            if (random is null) random = new RandomSource(value);
            else random.Seed(value);
        }
    }

    // ----- control -----

    /// <summary>Starts emitting by rate and bursts from the start of a cycle; nothing when already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
    }

    /// <summary>Stops emitting; the live particles live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>Lets out <paramref name="n"/> particles now, as many as fit under <see cref="MaxParticles"/>.</summary>
    public void Emit(int n)
    {
        if (n < 0)
        {
            Log.Warn($"Particle emitter on '{Object?.Name}': cannot emit {n} particles.");
            return;
        }
        n = Math.Min(n, maxParticles - count);
        if (n <= 0) return;
        EnsurePool();
        var rotation = Placement.Rotation;
        bool world = SimulationSpace == SimulationSpace.World;
        var toWorld = world ? Placement.LocalToWorld : Matrix4x4.Identity;
        var rng = Random;
        for (int i = 0; i < n; i++)
        {
            var (position, direction) = SampleShape(rng);
            float speed = startSpeed.Pick(rng);
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                direction = Vector3.Transform(direction, rotation);
            }
            float life = startLifetime.Pick(rng);
            pool[count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                StartLifetime = life,
                RemainingLifetime = life,
                StartSize = startSize.Pick(rng),
                StartColour = StartColour.Pick(rng),
                Rotation = startRotation.Pick(rng),
                AngularVelocity = rotationSpeed.Pick(rng),
            };
        }
    }

    /// <summary>Copies the live particles, oldest first, into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(count, into.Length);
        pool.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Makes <paramref name="particles"/> the live particles (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, maxParticles);
        if (n < particles.Length)
            Log.Warn($"Particle emitter on '{Object?.Name}': {particles.Length} particles set, only {maxParticles} kept.");
        EnsurePool();
        particles[..n].CopyTo(pool);
        count = n;
    }

    /// <summary>
    /// The newest <paramref name="n"/> live particles (fewer when fewer live), oldest first, to be
    /// changed in place: redirecting what was just emitted copies nothing.
    /// </summary>
    public Span<Particle> NewestParticles(int n)
    {
        int m = Math.Clamp(n, 0, count);
        return pool.AsSpan(count - m, m);
    }

    /// <summary>The live particles, oldest first, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Where a live particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Placement.LocalToWorld);

    /// <summary>A particle's colour now: its start colour times the colour over its life, times the tint.</summary>
    public Colour ColourOf(in Particle p) =>
        (ColourOverLifetime is { } g ? p.StartColour * g.Evaluate(p.NormalisedAge) : p.StartColour) * Tint;

    /// <summary>A particle's size now: its start size times the size over its life.</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime is { } c ? p.StartSize * MathF.Max(0f, c.Evaluate(p.NormalisedAge)) : p.StartSize;

    // ----- simulation -----

    /// <summary>Moves time on by <paramref name="delta"/> seconds: ageing, motion, then emission.</summary>
    public void Simulate(float delta)
    {
        if (!(delta > 0f) || !float.IsFinite(delta)) return;
        Age(delta);
        if (emitting) EmitOverTime(delta);
    }

    private void Age(float delta)
    {
        if (count == 0) return;
        var gravity = WorldGravity * (gravityModifier * delta);
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Placement.Rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * delta) : 1f;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var p = pool[read];
            p.RemainingLifetime -= delta;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * delta;
            p.Rotation += p.AngularVelocity * delta;
            pool[write++] = p;
        }
        count = write;
    }

    private void EmitOverTime(float delta)
    {
        rateCarry += emissionRate * delta;
        if (rateCarry >= 1f)
        {
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }

        float from = cycleTime;
        float to = cycleTime + delta;
        while (true)
        {
            EmitBursts(from, MathF.Min(to, duration));
            if (to < duration) break;
            if (!Looping)
            {
                emitting = false;
                to = duration;
                break;
            }
            to -= duration;
            from = 0f;
            // A whole cycle shorter than the frame: its bursts come once, not many times over.
            if (to >= duration) to %= duration;
        }
        cycleTime = to;
    }

    /// <summary>Bursts timed in [from, to); the first frame of a cycle includes time 0.</summary>
    private void EmitBursts(float from, float to)
    {
        foreach (var b in bursts)
        {
            if (b.Time >= to) break;
            if (b.Time >= from) Emit(b.Count);
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(RandomSource rng)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                var p = rng.InsideUnitSphere * shapeRadius;
                var d = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : rng.OnUnitSphere;
                return (p, d);
            }
            case EmitterShape.Box:
            {
                var h = shapeBox * 0.5f;
                var p = new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z));
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // A point of the unit disc sets both where on the base it starts and how far it leans out.
                var q = rng.InsideUnitCircle;
                float spread = MathF.Tan(MathF.Min(shapeAngle, 89.9f) * MathX.Deg2Rad);
                var d = Vector3.Normalize(new Vector3(q.X * spread, q.Y * spread, 1f));
                return (new Vector3(q.X * shapeRadius, q.Y * shapeRadius, 0f), d);
            }
        }
    }

    private void EnsurePool()
    {
        if (pool.Length != maxParticles) Array.Resize(ref pool, maxParticles);
    }

    // ----- lifecycle -----

    protected override void OnWake()
    {
        if (PlayOnWake) Play();
    }

    protected override void OnEnabled() => EffectsSystem.For(Object.Engine).Register(this);

    protected override void OnDisabled() => EffectsSystem.For(Object.Engine).Unregister(this);

    private float Checked(float value, float current, float min, string what)
    {
        if (float.IsFinite(value) && value >= min) return value;
        Log.Warn($"Particle emitter on '{Object?.Name}': {what} cannot be {value}; keeping {current}.");
        return current;
    }

    private FloatRange CheckedRange(FloatRange value, FloatRange current, float min, string what)
    {
        if (value.IsFinite && value.Min >= min && value.Max >= min) return value;
        Log.Warn($"Particle emitter on '{Object?.Name}': {what} cannot be {value.Min}–{value.Max}; keeping {current.Min}–{current.Max}.");
        return current;
    }
}
