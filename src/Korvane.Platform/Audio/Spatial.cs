using System.Numerics;

namespace Korvane.Platform.Audio;

/// <summary>How a positional source fades with distance.</summary>
public enum AudioRollOff
{
    /// <summary>
    /// Full volume inside the minimum distance, then minimum distance / distance (the natural
    /// 1/r fall-off). Past the maximum distance the curve stops falling: the sound stays at the
    /// level it had at the maximum distance (minimum / maximum), so far sounds stay faintly audible.
    /// </summary>
    Logarithmic,

    /// <summary>Full volume inside the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>Distance attenuation and stereo pan of positional sound.</summary>
internal static class Spatial
{
    /// <summary>Distances below this are taken as "at the listener": centred, full volume.</summary>
    private const float Coincident = 1e-4f;

    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRollOff rollOff)
    {
        float min = MathF.Max(minDistance, Coincident);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rollOff == AudioRollOff.Linear)
            return distance >= max ? 0f : max > min ? (max - distance) / (max - min) : 0f;
        return min / MathF.Min(distance, max);
    }

    /// <summary>
    /// Left and right gains for a pan in [-1, 1] by the balance law: the centre is unity on both
    /// sides and a side pan only turns the other side down, so a flat sound keeps its level.
    /// </summary>
    public static void Balance(float pan, float gain, out float left, out float right)
    {
        pan = MathX.Clamp(pan, -1f, 1f);
        left = gain * (pan > 0f ? 1f - pan : 1f);
        right = gain * (pan < 0f ? 1f + pan : 1f);
    }

    /// <summary>
    /// Gains of a source heard by a listener at <paramref name="listenerPosition"/> whose right
    /// is <paramref name="listenerRight"/>. The spatial blend fades between the flat sound (its
    /// own pan, no distance) and the positional sound (pan from the direction, distance fall-off).
    /// </summary>
    public static void Gains(float gain, float flatPan, float blend, Vector3 sourcePosition,
        Vector3 listenerPosition, Vector3 listenerRight, float minDistance, float maxDistance,
        AudioRollOff rollOff, out float left, out float right)
    {
        float pan = flatPan;
        if (blend > 0f)
        {
            var offset = sourcePosition - listenerPosition;
            float distance = offset.Length();
            float attenuation = Attenuation(distance, minDistance, maxDistance, rollOff);
            float spatialPan = distance > Coincident ? Vector3.Dot(offset / distance, listenerRight) : 0f;
            if (!float.IsFinite(spatialPan)) spatialPan = 0f;
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (spatialPan - pan) * blend;
        }
        Balance(pan, gain, out left, out right);
    }
}
