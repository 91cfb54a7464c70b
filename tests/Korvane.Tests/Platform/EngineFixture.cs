/*
 * Gives each test its own engine, a hand-driven clock and a list of what was logged. The
 * constructor opens the engine and a log sink, tests advance time through Frames or RunFor, and
 * Dispose undoes both. Journal components record their lifecycle calls in one shared list, so
 * order can be checked across objects.
 */
using Korvane.Platform;

namespace Korvane.Tests.Platform;

/// <summary>A fresh engine per test, stepped at a fixed frame time.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly Engine Engine;
    protected readonly List<string> Logged = new();
    private readonly IDisposable sink;

    protected EngineTest()
    {
        Log.ToConsole = false;
        Engine = new Engine();
        // Attached after the engine is built, so lines logged during its construction are not in
        // Logged.
        sink = Log.AddSink((level, line) => Logged.Add($"{level}: {line}"));
    }

    protected void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Engine.Frame(dt);
    }

    /// <summary>Steps frames until game time has advanced by at least the given seconds.</summary>
    protected void RunFor(float seconds, float dt = Dt)
    {
        // The small offset stops float error from adding a frame: a quotient of 60.000004 still
        // gives 60, while 60.5 gives 61.
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(n, dt);
    }

    public void Dispose()
    {
        // Detached first, so nothing logged during engine shutdown reaches Logged.
        sink.Dispose();
        Engine.Dispose();
        Log.ToConsole = true;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every handler call into a shared journal.</summary>
public class Journal : Component
{
    /// <summary>
    /// Static, so entries from different components interleave in call order and stay until a test
    /// clears them.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string Label = "";
    public bool StartedBeforeFirstFrame;

    private void Note(string what) => Lines.Add($"{Label}.{what}");

    protected override void OnWake() => Note("wake");
    protected override void OnEnabled() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnFrame() => Note("frame");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnInterface() => Note("interface");
    protected override void OnDisabled() => Note("disable");
    protected override void OnDestroyed() => Note("destroy");
}
