using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A first-aid kit: taken with the use key, it heals <see cref="healthToAdd"/> and shows the
/// health banner. A player whose health is full leaves it where it is.
/// </summary>
public class HealthPickup : Component
{
    /// <summary>
    /// The most hit points the player keeps: healing is clamped here, below his
    /// <see cref="zenkplayer.maximumHitPoints"/>, so "full" is measured against this.
    /// </summary>
    public const float HitPointsCap = 100f;

    public Placement? myTransform;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public bool removeOnUse = true;
    public zenkplayer? FPSPlayerComponent;
    public float healthToAdd = 25f;
    public SceneObject? healthPickupReticle;
    public GP_manager? Ob_GPmanaer;
    public SceneObject? MMIcon;

    protected override void OnStart()
    {
        myTransform = Placement;
        if (PlayerPref.is_apply_chang) Ob_GPmanaer ??= SceneObject.Find("GP_Manager")?.GetComponent<GP_manager>();
        FPSPlayerComponent ??= WorldLinks.Player;
        Pickups.IgnorePlayerCapsule(this);
    }

    public void PickUpItem(SceneObject? user)
    {
        var player = user ? user!.GetComponent<zenkplayer>() : null;
        FPSPlayerComponent = player ?? FPSPlayerComponent;
        if (FPSPlayerComponent is null) return;
        if (FPSPlayerComponent.hitPoints >= MathF.Min(FPSPlayerComponent.maximumHitPoints, HitPointsCap)) return;

        FPSPlayerComponent.HealPlayer(healthToAdd, false);
        if (PlayerPref.is_apply_chang)
        {
            Ob_GPmanaer?.healthTextanimate();
            if (MMIcon) ObjectiveTasks.RemoveMarker(MMIcon);
        }
        if (pickupSound is not null && PlayerPref.IsSoundOn)
            WorldSound.PlayClipAt(pickupSound, Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
        if (removeOnUse) Pickups.Remove(this);
    }
}

/// <summary>What every pickup does alike.</summary>
internal static class Pickups
{
    /// <summary>The player's own body never bumps into a pickup.</summary>
    public static void IgnorePlayerCapsule(Component pickup)
    {
        var mine = pickup.GetComponent<Collider>();
        var capsule = WorldLinks.PlayerObject?.GetComponent<CapsuleCollider>();
        if (mine && capsule) Physics.IgnoreCollision(mine!, capsule!);
    }

    /// <summary>The rack's weapon object whose behaviour has <paramref name="weaponNumber"/>, and that behaviour.</summary>
    public static (SceneObject?, WeaponBehavior?) Weapon(PlayerWeapons? rack, int weaponNumber)
    {
        if (rack is null) return (null, null);
        foreach (var o in rack.weaponOrder)
            if (o && o.GetComponent<WeaponBehavior>() is { } w && w.weaponNumber == weaponNumber) return (o, w);
        return (null, null);
    }

    /// <summary>
    /// Eating or drinking: takes <paramref name="remove"/> from the need (no more than is left) and
    /// heals <paramref name="heal"/> (no further than full), with the pickup's sound.
    /// </summary>
    public static void Consume(Component pickup, zenkplayer player, float need, int remove, int heal,
        Action<float> update, SoundClip? sound, bool removeOnUse)
    {
        update(need - remove <= 0f ? -need : -remove);
        float room = player.maximumHitPoints - player.hitPoints;
        player.HealPlayer(player.hitPoints + heal >= player.maximumHitPoints ? room : heal, false);
        if (sound is not null) WorldSound.PlayClipAt(sound, pickup.Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
        if (removeOnUse) Remove(pickup);
    }

    /// <summary>Takes a used pickup out of the level, releasing what is stuck on it first.</summary>
    public static void Remove(Component pickup)
    {
        AttachedObjects.Release(pickup.Object);
        SceneObject.Destroy(pickup.Object);
    }
}
