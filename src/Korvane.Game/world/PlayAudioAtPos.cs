using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>
/// One-shot sounds at a point in the world, played through the temporary audio objects of the
/// pool's first slot. It does not look at the sound setting: callers that honour it check first.
/// </summary>
public static class PlayAudioAtPos
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="pos"/>; the source, or none without a pool or a clip.</summary>
    public static SoundSource? PlayClipAt(SoundClip? clip, Vector3 pos, float vol, float blend = 1f, float pitch = 1f,
        float minDist = 1f, float maxDist = 500f)
    {
        if (clip is null) return null;
        var pool = ZenkObjectPool.instance;
        if (!pool) return null;
        var obj = pool!.SpawnPooledObj(0, pos, Quaternion.Identity);
        var timer = obj ? obj!.GetComponent<TempAudioTimer>() : null;
        var source = timer?.aSource;
        if (timer is null || !source) return null;
        source!.Clip = clip;
        source.SpatialBlend = blend;
        source.MinDistance = minDist;
        source.MaxDistance = maxDist;
        source.Volume = vol;
        source.Pitch = pitch;
        source.Stop();
        source.Play();
        timer.DeactivateTimer(clip.Length);
        return source;
    }
}

/// <summary>
/// Switches a temporary audio object off once its clip has played. Each sound sets its own
/// deadline, so a copy taken again while it still plays is kept on for the new sound's whole
/// length. The deadline is checked each frame rather than waited on by a routine, which keeps a
/// one-shot sound free of allocation.
/// </summary>
public class TempAudioTimer : Component
{
    public SoundSource? aSource;
    public SceneObject? obj;

    /// <summary>Game time at which the object goes off; infinity while nothing plays.</summary>
    public float deactivateAt = float.PositiveInfinity;

    protected override void OnWake() => obj = Object;

    /// <summary>Switches the object off after <paramref name="seconds"/> of game time, replacing any earlier deadline.</summary>
    public void DeactivateTimer(float seconds) => deactivateAt = Clock.Time + MathF.Max(0f, seconds);

    protected override void OnFrame()
    {
        if (Clock.Time < deactivateAt) return;
        deactivateAt = float.PositiveInfinity;
        Object.SetActive(false);
    }
}
