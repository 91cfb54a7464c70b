using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// The floor of a chasm: a player inside it dies, and loose bodies that fall in are taken out of
/// play. It keeps acting while the player is inside, and a shield does not save him: a player
/// left alive down there could never finish the mission.
/// </summary>
public class InstantDeathCollider : Component, ITriggerHandler
{
    protected override void OnWake()
    {
        // The volume is a trigger, whatever its collider was set up as.
        var volume = GetComponent<Collider>() ?? Object.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
    }

    public void TriggerEntered(Collider other)
    {
        if (other.Object.CompareTag("Player")) Kill(other.Object);
        else if (other.AttachedBody) other.AttachedBody!.Object.SetActive(false);
    }

    public void TriggerStayed(Collider other)
    {
        if (other.Object.CompareTag("Player")) Kill(other.Object);
    }

    private static void Kill(SceneObject playerObject)
    {
        var player = playerObject.GetComponent<zenkplayer>() ?? WorldLinks.Player;
        if (player is null || player.hitPoints < 1f) return;
        PlayerPref.IsPickArmor = false;
        player.ApplyDamage(player.maximumHitPoints + 1f, null, false);
    }
}
