using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Loads the scene "demo" again. The game registers no such scene, so this only says so in the log.</summary>
public class RestartButton : Component
{
    public const string SceneName = "demo";

    public void Restart() => Object.Engine.Scenes.Load(SceneName);
}
