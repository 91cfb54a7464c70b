namespace Korvane.Platform.Audio;

/// <summary>
/// The ears of the scene: positional sound is heard from this object's position, panned by its
/// right vector. It belongs on the main camera. When several are enabled the one enabled last
/// is heard (and the log says so); with none, positional sources are heard flat.
/// </summary>
public sealed class SoundListener : Component
{
    protected override void OnEnabled()
    {
        if (Object.Engine == Engine.Current) SoundMixer.Current.AddListener(this);
    }

    protected override void OnDisabled()
    {
        if (Object.Engine == Engine.Current) SoundMixer.Current.RemoveListener(this);
    }
}
