using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A volume that hurts whoever stands in it (fire, steam): <see cref="damage"/> every
/// <see cref="delay"/> seconds. The one clock is shared by everything inside, so with two victims
/// only the first in a step is hurt in each period.
/// </summary>
public class DamageArea : Component, ITriggerHandler
{
    public float damage = 1f;
    public float delay = 1.75f;
    /// <summary>No damage is dealt before this time.</summary>
    public float damageTime;
    public zenkplayer? FPSPlayerComponent;

    protected override void OnStart() => FPSPlayerComponent ??= WorldLinks.Player;

    // Inside counts from the first step, the entering one included.
    public void TriggerEntered(Collider other) => Hurt(other);

    public void TriggerStayed(Collider other) => Hurt(other);

    private void Hurt(Collider other)
    {
        if (damageTime >= Clock.Time) return;
        var victim = other.Object;
        if (victim.CompareTag("Player"))
        {
            var player = victim.GetComponent<zenkplayer>() ?? FPSPlayerComponent;
            if (player is null) return;
            player.ApplyDamage(damage, null, false);
            damageTime = Clock.Time + delay;
        }
        else if (victim.Layer == WorldLayers.Npc && victim.GetComponent<CharacterDamage>() is { } character)
        {
            character.ApplyDamage(damage, System.Numerics.Vector3.Zero, Placement.Position, null, false, false, null, 0f);
            damageTime = Clock.Time + delay;
        }
    }
}
