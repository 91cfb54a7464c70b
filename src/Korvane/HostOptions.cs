namespace Korvane.Host;

/// <summary>How the program was asked to run (see <see cref="CommandLine"/>).</summary>
public sealed record HostOptions
{
    /// <summary>No window: the null backend at a fixed frame time.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of the game's random source.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the progress store instead of the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>PNG file the last frame is saved to (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Start scene by name or number; none starts scene 0.</summary>
    public string? Scene { get; init; }

    /// <summary>Mission to start at once (through its loading screen) instead of a start scene.</summary>
    public int? Mission { get; init; }

    /// <summary>Script the mission scene's bot follows (see the game's mission bot).</summary>
    public string? Bot { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Most frames a second when vertical sync is off or does not hold; 0 for no cap.</summary>
    public int FrameCap { get; init; } = DefaultFrameCap;

    public const int DefaultFrameCap = 120;

    public bool Fullscreen { get; init; }

    /// <summary>Input recording to play instead of the devices.</summary>
    public string? Replay { get; init; }

    /// <summary>File the input of every frame is recorded to.</summary>
    public string? Record { get; init; }

    /// <summary>WAV file the sound mix is written to instead of the sound device.</summary>
    public string? AudioOut { get; init; }

    /// <summary>How the simulated advert networks answer (ready, slow, none, failing); none given reads the store's setting.</summary>
    public string? Ads { get; init; }

    /// <summary>Play as if the machine had no network.</summary>
    public bool Offline { get; init; }

    /// <summary>Start with the debug view on.</summary>
    public bool DebugView { get; init; }

    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Korvane";
    public const float HeadlessFrameTime = 1f / 60f;
}
