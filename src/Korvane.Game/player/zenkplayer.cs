using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The player's hit points, damage, healing and death.</summary>
public class zenkplayer : Component
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool invulnerable;
    public GP_manager? Ob_GPmanaer;
    public WeaponEffects? WeaponEffectsComponent;

    public void ApplyDamage(float damage, Placement? attacker, bool isMeleeAttack) { }
    public void HealPlayer(float healAmt, bool isHungryThirsty) { }
    public void Die() { }
    public void gameover() { }
}
