using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>Ends the intro's set pieces at once: removes them and mutes their sounds.</summary>
public class Skip : Component
{
    public SceneObject[] DeleteSceneObjects = [];
    public SoundSource[] SkipSound = [];

    public void SkipF()
    {
        foreach (var piece in DeleteSceneObjects) SceneObject.Destroy(piece);
        foreach (var sound in SkipSound)
            if (sound) sound.Volume = 0f;
    }
}
