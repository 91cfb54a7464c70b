using System.Runtime.CompilerServices;

namespace Korvane.Platform.Animation;

/// <summary>Which clock a player or controller follows.</summary>
public enum AnimationTimeMode
{
    /// <summary>Game time: slowed and paused with the time scale.</summary>
    Scaled,
    /// <summary>Real time: runs on while the game is paused (menus).</summary>
    Unscaled,
}

/// <summary>
/// Base of the components that pose an object tree from clips (<see cref="ClipPlayer"/>,
/// <see cref="StateController"/>). While active and enabled they are advanced by the engine's
/// <see cref="AnimationSystem"/> once a frame, in the animation moment of the frame.
/// </summary>
public abstract class PoseDriver : Component
{
    private PoseMixer? mixer;

    /// <summary>Game time (default) or real time.</summary>
    public AnimationTimeMode UpdateMode { get; set; } = AnimationTimeMode.Scaled;

    internal PoseMixer Mixer => mixer ??= new PoseMixer(Object);

    /// <summary>Index in the animation system's list, -1 when not registered.</summary>
    internal int SystemSlot = -1;

    /// <summary>Writes the current pose at once, without moving time (after setting times by hand).</summary>
    public void Sample()
    {
        if (Object is null || Object.IsDestroyed) return;
        Pose();
    }

    /// <summary>Binds the clips again, after objects were added to or removed from the animated tree.</summary>
    public void Rebind() => mixer?.Reset();

    protected override void OnEnabled() => AnimationSystem.For(Object.Engine).Register(this);

    protected override void OnDisabled() => AnimationSystem.For(Object.Engine).Unregister(this);

    /// <summary>Moves time on by <paramref name="delta"/> seconds: fades, transitions, events.</summary>
    internal abstract void Advance(float delta);

    /// <summary>Blends what is playing and writes it to the tree.</summary>
    internal abstract void Pose();

    internal void RaiseEvent(ClipEvent e) => Object.SendMessage(e.Handler, e.Argument, requireReceiver: true);
}

/// <summary>
/// Advances every active clip player and state controller of one engine, once a frame at
/// <see cref="FramePhase.Animation"/>, so animation state is worked out in the simulation and can
/// be read by the game (and by headless runs) straight after.
/// </summary>
public sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<Engine, AnimationSystem> Systems = new();

    private readonly List<PoseDriver?> drivers = new();
    private int holes;
    private bool updating;

    private AnimationSystem(Engine engine) => engine.Hook(FramePhase.Animation, Run);

    /// <summary>The animation system of an engine, hooked into its frame the first time it is asked for.</summary>
    public static AnimationSystem For(Engine engine) => Systems.GetValue(engine, static e => new AnimationSystem(e));

    /// <summary>Players and controllers currently advanced.</summary>
    public int DriverCount => drivers.Count - holes;

    internal void Register(PoseDriver driver)
    {
        if (driver.SystemSlot >= 0) return;
        driver.SystemSlot = drivers.Count;
        drivers.Add(driver);
    }

    internal void Unregister(PoseDriver driver)
    {
        int slot = driver.SystemSlot;
        if (slot < 0 || slot >= drivers.Count || drivers[slot] != driver) return;
        drivers[slot] = null;
        driver.SystemSlot = -1;
        holes++;
    }

    private void Run() => Update(Clock.Delta, Clock.RealDelta);

    /// <summary>Advances and poses every driver: game-time ones by <paramref name="delta"/>, real-time ones by <paramref name="realDelta"/>.</summary>
    public void Update(float delta, float realDelta)
    {
        if (updating) return;
        updating = true;
        try
        {
            // Drivers enabled by an event handler during the pass join at the end of the list and run this frame too.
            for (int i = 0; i < drivers.Count; i++)
            {
                var driver = drivers[i];
                if (driver is null) continue;
                try
                {
                    driver.Advance(driver.UpdateMode == AnimationTimeMode.Unscaled ? realDelta : delta);
                    if (driver.SystemSlot == i) driver.Pose();
                }
                catch (Exception e)
                {
                    Log.Error($"{driver.GetType().Name} on '{driver.Object?.Name}' failed while animating and was switched off: {e}");
                    driver.Enabled = false;
                }
            }
        }
        finally
        {
            updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < drivers.Count; read++)
        {
            var d = drivers[read];
            if (d is null) continue;
            d.SystemSlot = write;
            drivers[write++] = d;
        }
        drivers.RemoveRange(write, drivers.Count - write);
        holes = 0;
    }
}
