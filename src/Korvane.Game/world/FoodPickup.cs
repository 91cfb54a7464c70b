using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>Food: eaten when the player is hungry (in a mission that counts hunger), it takes hunger away and heals a little.</summary>
public class FoodPickup : Component
{
    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public SceneObject? playerObj;
    public zenkplayer? FPSPlayerComponent;
    public int hungerToRemove = 15;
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
        if (player.hungerPoints > 0f && player.usePlayerHunger)
            Pickups.Consume(this, player, player.hungerPoints, hungerToRemove, healthToRestore, player.UpdateHunger, pickupSound, removeOnUse);
        else if (fullSound is not null) WorldSound.PlayClipAt(fullSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}

/// <summary>Drink: as food, for thirst.</summary>
public class DrinkPickup : Component
{
    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public SceneObject? playerObj;
    public zenkplayer? FPSPlayerComponent;
    public int thirstToRemove = 15;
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
        if (player.thirstPoints > 0f && player.usePlayerThirst)
            Pickups.Consume(this, player, player.thirstPoints, thirstToRemove, healthToRestore, player.UpdateThirst, pickupSound, removeOnUse);
        else if (fullSound is not null) WorldSound.PlayClipAt(fullSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}
