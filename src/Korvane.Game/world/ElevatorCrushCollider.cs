using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// The volume under a lift: a player caught in it is crushed, once, with a squish; it arms again
/// when he has left more than a second after the crush.
/// </summary>
public class ElevatorCrushCollider : Component, ITriggerHandler
{
    public const float RearmAfter = 1f;

    public SoundClip? squishSnd;
    public bool fxPlayed;
    public float crushTime;

    public void TriggerEntered(Collider other)
    {
        if (fxPlayed || !other.Object.CompareTag("Player")) return;
        var player = other.Object.GetComponent<zenkplayer>();
        if (player is null) return;
        player.ApplyDamage(player.maximumHitPoints + 1f, null, false);
        WorldSound.PlayClipAt(squishSnd, player.Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
        crushTime = Clock.Time;
        fxPlayed = true;
    }

    public void TriggerExited(Collider other)
    {
        if (other.Object.CompareTag("Player") && Clock.Time > crushTime + RearmAfter) fxPlayed = false;
    }
}
