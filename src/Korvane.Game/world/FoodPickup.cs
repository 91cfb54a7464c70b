using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>
/// Something to eat or drink, taken with the use key: consumed only while the player needs it (in a
/// mission that counts that need), else it stays and says so with its full sound.
/// </summary>
public abstract class ConsumablePickup : Component
{
    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public SceneObject? playerObj;
    public zenkplayer? FPSPlayerComponent;
    public int healthToRestore = 5;

    protected override void OnStart()
    {
        myTransform = Placement;
        playerObj ??= WorldLinks.PlayerObject;
        FPSPlayerComponent ??= playerObj ? playerObj!.GetComponent<zenkplayer>() : null;
        Pickups.IgnorePlayerCapsule(this);
    }

    public void PickUpItem() => PickUpItem(null);

    public void PickUpItem(SceneObject? user)
    {
        var player = FPSPlayerComponent;
        if (player is null) return;
        if (!Consume(player) && fullSound is not null) WorldSound.PlayClipAt(fullSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
    }

    /// <summary>Takes the need away when the player has it; false when he does not.</summary>
    protected abstract bool Consume(zenkplayer player);
}

/// <summary>Food: eaten when the player is hungry, it takes hunger away and heals a little.</summary>
public class FoodPickup : ConsumablePickup
{
    public int hungerToRemove = 15;

    protected override bool Consume(zenkplayer player)
    {
        if (player.hungerPoints <= 0f || !player.usePlayerHunger) return false;
        Pickups.Consume(this, player, player.hungerPoints, hungerToRemove, healthToRestore, player.UpdateHunger, pickupSound, removeOnUse);
        return true;
    }
}

/// <summary>Drink: as food, for thirst.</summary>
public class DrinkPickup : ConsumablePickup
{
    public int thirstToRemove = 15;

    protected override bool Consume(zenkplayer player)
    {
        if (player.thirstPoints <= 0f || !player.usePlayerThirst) return false;
        Pickups.Consume(this, player, player.thirstPoints, thirstToRemove, healthToRestore, player.UpdateThirst, pickupSound, removeOnUse);
        return true;
    }
}
