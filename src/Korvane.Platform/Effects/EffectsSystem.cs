using System.Runtime.CompilerServices;

namespace Korvane.Platform.Effects;

/// <summary>
/// Moves the visual effects of one engine once a frame, at <see cref="FramePhase.Animation"/>
/// (after the components' frame step, so what they emit this frame moves this frame): every
/// active emitter, the marks and the tracers, by the frame's game time. Backend-neutral, so the
/// game and the tests read the particles headless; the renderer draws what it holds.
/// </summary>
public sealed class EffectsSystem
{
    private static readonly ConditionalWeakTable<Engine, EffectsSystem> Systems = new();
    private static int looseSeeds;

    private readonly List<ParticleEmitter> emitters = new();
    private int seeds;

    private EffectsSystem(Engine engine)
    {
        Marks = new MarkSystem(engine);
        engine.Hook(FramePhase.Animation, Run);
    }

    /// <summary>The effects system of an engine, hooked into its frame the first time it is asked for.</summary>
    public static EffectsSystem For(Engine engine) => Systems.GetValue(engine, static e => new EffectsSystem(e));

    /// <summary>The engine's effects system if anything has asked for it yet (the renderer only looks).</summary>
    public static EffectsSystem? Find(Engine? engine) =>
        engine is not null && Systems.TryGetValue(engine, out var system) ? system : null;

    /// <summary>Emitters moved each frame: active and enabled ones.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    public MarkSystem Marks { get; }

    public TracerSystem Tracers { get; } = new();

    /// <summary>The next emitter seed of this engine (1, 2, 3, ... in waking order).</summary>
    internal static int NextSeed(Engine? engine) =>
        engine is null ? Interlocked.Increment(ref looseSeeds) : ++For(engine).seeds;

    internal void Register(ParticleEmitter emitter)
    {
        if (emitter.SystemSlot >= 0) return;
        emitter.SystemSlot = emitters.Count;
        emitters.Add(emitter);
    }

    internal void Unregister(ParticleEmitter emitter)
    {
        int slot = emitter.SystemSlot;
        if (slot < 0 || slot >= emitters.Count || emitters[slot] != emitter) return;
        // The last one takes the gap, so the list never has holes.
        var last = emitters[^1];
        emitters[slot] = last;
        last.SystemSlot = slot;
        emitters.RemoveAt(emitters.Count - 1);
        emitter.SystemSlot = -1;
    }

    private void Run() => Update(Clock.Delta, Clock.RealDelta);

    /// <summary>Moves everything on: game-time effects by <paramref name="delta"/>, real-time emitters by <paramref name="realDelta"/>.</summary>
    public void Update(float delta, float realDelta)
    {
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            try
            {
                e.Simulate(e.UnscaledTime ? realDelta : delta);
            }
            catch (Exception ex)
            {
                Log.Error($"Particle emitter on '{e.Object?.Name}' failed and was switched off: {ex}");
                e.Enabled = false;
                // Switching off took it out of the list; the one moved into its place runs next.
                if (i < emitters.Count && emitters[i] != e) i--;
            }
        }
        Marks.Update(delta);
        Tracers.Update(delta);
    }
}
