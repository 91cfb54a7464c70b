using Korvane.Platform.Scenes;

namespace Korvane.Platform;

/// <summary>Moments of the frame where engine systems (input, physics, animation, interface, renderer) plug in.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input devices are read.</summary>
    Input,
    /// <summary>Once per physics step, after the components' physics-step handlers.</summary>
    PhysicsStep,
    /// <summary>After named calls: animation players advance.</summary>
    Animation,
    /// <summary>The interface pass: layout and widget drawing, after the components' interface handlers.</summary>
    Interface,
    /// <summary>The scene is drawn.</summary>
    Render,
    /// <summary>After destructions at the very end of the frame.</summary>
    EndOfFrame,
}

/// <summary>
/// The engine: the live objects, the clock, named calls, routines and scenes, and the frame loop.
/// One engine runs at a time and is reachable as <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<Action>[] hooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
    private double physicsAccumulator;

    public Engine()
    {
        if (Current is not null) Current.Dispose();
        Current = this;
        Clock.Reset();
        for (int i = 0; i < hooks.Length; i++) hooks[i] = new List<Action>();
        Objects = new ObjectRegistry(this);
        Calls = new CallScheduler();
        Routines = new RoutineScheduler();
        Scenes = new SceneManager(this);
    }

    public static Engine? Current { get; private set; }

    public ObjectRegistry Objects { get; }
    public CallScheduler Calls { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>Most physics steps one frame may take, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public bool IsInFrame { get; private set; }

    /// <summary>Adds a system hook at a moment of the frame; hooks run in the order added.</summary>
    public void Hook(FramePhase phase, Action hook) => hooks[(int)phase].Add(hook);

    public void Unhook(FramePhase phase, Action hook) => hooks[(int)phase].Remove(hook);

    /// <summary>
    /// One frame: input → physics steps → frame step → routines → named calls → animation →
    /// after-frame step → interface → render → end of frame (destructions, end-of-frame waits, scene switch).
    /// </summary>
    public void Frame(float realDelta)
    {
        IsInFrame = true;
        Clock.Advance(realDelta);
        var frameDelta = Clock.Delta;

        RunHooks(FramePhase.Input);

        Objects.RunPendingStarts();
        physicsAccumulator += frameDelta;
        int steps = 0;
        var step = Clock.FixedStep;
        while (physicsAccumulator >= step - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            Clock.InPhysicsStep = true;
            Clock.Delta = step;
            Objects.RunPhase(ObjectRegistry.PhysicsSlot);
            RunHooks(FramePhase.PhysicsStep);
            Clock.InPhysicsStep = false;
            Objects.RunPendingStarts();
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > step) physicsAccumulator = 0;
        Clock.Delta = frameDelta;

        Objects.RunPendingStarts();
        Objects.RunPhase(ObjectRegistry.FrameSlot);
        Routines.Resume(endOfFrame: false);
        Calls.RunDue();
        RunHooks(FramePhase.Animation);
        Objects.RunPhase(ObjectRegistry.AfterSlot);
        Objects.RunPhase(ObjectRegistry.InterfaceSlot);
        RunHooks(FramePhase.Interface);
        RunHooks(FramePhase.Render);

        Routines.Resume(endOfFrame: true);
        Objects.ProcessDestructions();
        Scenes.EndOfFrame();
        Objects.Compact();
        RunHooks(FramePhase.EndOfFrame);
        IsInFrame = false;
    }

    private void RunHooks(FramePhase phase)
    {
        var list = hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"Engine system failed during {phase}: {e}"); }
        }
    }

    /// <summary>Forgets the physics time not yet stepped (after a scene switch).</summary>
    internal void ResetPhysicsAccumulator() => physicsAccumulator = 0;

    public void Dispose()
    {
        if (Current == this) Current = null;
    }
}
