namespace Korvane.Platform;

/// <summary>
/// The engine clock. Frame time is scaled by <see cref="Scale"/>; real frame time is not.
/// A time scale of 0 pauses physics, frame time, game-time waits and game-time named calls,
/// while real-time waits and real-time tweens go on.
/// </summary>
public static class Clock
{
    /// <summary>The physics step the game is set up with; a scene load returns <see cref="FixedStep"/> to it.</summary>
    public const float ConfiguredFixedStep = 0.02f;

    private static float scale = 1f;
    private static float fixedStep = ConfiguredFixedStep;

    /// <summary>Scaled frame time in seconds (the physics step length inside a physics step).</summary>
    public static float Delta { get; internal set; }

    /// <summary>Unscaled frame time in seconds.</summary>
    public static float RealDelta { get; internal set; }

    /// <summary>Frame time smoothed over recent frames (scaled); it holds its value while time stands still.</summary>
    public static float SmoothDelta { get; internal set; } = 1f / 60f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float FixedStep
    {
        get => fixedStep;
        set => fixedStep = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Largest frame time the simulation accepts; longer hitches are cut to this.</summary>
    public static float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>Time scale; negative values are treated as 0.</summary>
    public static float Scale
    {
        get => scale;
        set => scale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Game time since start (scaled), in seconds.</summary>
    public static float Time => (float)GameSeconds;

    /// <summary>Real time since start, in seconds.</summary>
    public static float RealTime => (float)RealSeconds;

    /// <summary>Game time since the current scene was activated.</summary>
    public static float SceneTime => (float)(GameSeconds - SceneStartSeconds);

    public static long FrameCount { get; internal set; }

    /// <summary>True while the physics steps of the frame run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    internal static double GameSeconds;
    internal static double RealSeconds;
    internal static double SceneStartSeconds;

    internal static void Reset()
    {
        scale = 1f;
        fixedStep = ConfiguredFixedStep;
        MaxDelta = 1f / 3f;
        Delta = RealDelta = 0f;
        SmoothDelta = 1f / 60f;
        GameSeconds = RealSeconds = SceneStartSeconds = 0;
        FrameCount = 0;
        InPhysicsStep = false;
    }

    internal static void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealSeconds += realDelta;
        RealDelta = MathF.Min(realDelta, MaxDelta);
        Delta = RealDelta * scale;
        GameSeconds += Delta;
        // Exponential smoothing, the usual 0.2 weight of the newest frame. A paused frame (scale 0)
        // leaves it alone: decaying toward 0 would make every smoothing that uses it jump on resume.
        if (Delta > 0f) SmoothDelta += (Delta - SmoothDelta) * 0.2f;
        FrameCount++;
    }
}
