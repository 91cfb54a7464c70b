using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>One-shot sounds of world objects, which go on after the object that made them is gone.</summary>
internal static class WorldSound
{
    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> through the pool's temporary
    /// audio objects; a scene without a pool gets an audio object of its own for the clip's length.
    /// </summary>
    public static void PlayClipAt(SoundClip? clip, Vector3 position, float volume, float blend, float pitch,
        float minDistance, float maxDistance)
    {
        if (clip is null) return;
        if (PlayAudioAtPos.PlayClipAt(clip, position, volume, blend, pitch, minDistance, maxDistance) is not null) return;
        var o = new SceneObject("One-shot sound");
        o.Placement.Position = position;
        var source = o.AddComponent<SoundSource>(s =>
        {
            s.PlayOnWake = false;
            s.Clip = clip;
            s.SpatialBlend = blend;
            s.MinDistance = minDistance;
            s.MaxDistance = maxDistance;
            s.Volume = volume;
            s.Pitch = pitch;
        });
        source.Play();
        SceneObject.Destroy(o, clip.Length / MathF.Max(0.01f, pitch) + 0.1f);
    }
}
