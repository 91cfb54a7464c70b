using Korvane.Platform.Scenes;

namespace Korvane.Host;

/// <summary>
/// Where the game plugs into the program: its scenes, and anything it wants to connect to the
/// host (input state, interface draw list, text measurer) before the first scene loads.
/// </summary>
public static class SceneCatalogue
{
    /// <summary>Registers the game's scenes with the engine's scene manager.</summary>
    public static Action<SceneManager>? RegisterScenes { get; set; }

    /// <summary>
    /// Starts mission N in the running engine (the host's --mission), after the scenes are
    /// registered; false, with a log line, when it cannot.
    /// </summary>
    public static Func<int, bool>? StartMission { get; set; }

    /// <summary>Called once the engine and the backend are up, before the scenes are registered.</summary>
    public static Action<GameHost>? Connect { get; set; }
}
