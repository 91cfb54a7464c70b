using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Passes an NPC's shot at the player's lean collider on to the player.</summary>
public class LeanColliderDamage : Component
{
    public zenkplayer? FPSPlayerComponent;

    protected override void OnStart() => FPSPlayerComponent ??= WorldLinks.Player;

    public void ApplyDamage(float damage) => FPSPlayerComponent?.ApplyDamage(damage, null, false);
}
