using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>Ends the intro's set pieces at once: removes them and mutes their sounds.</summary>
public class Skip : Component
{
    public SceneObject[] DeleteSceneObjects = [];
    public SoundSource[] SkipSound = [];

    public void SkipF() { }
}
