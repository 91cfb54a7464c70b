using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// What NPCs read of the player: stance, lean, the last dropped object, the last audible shot and
/// a melee swing, from the fields the player's movement and weapons publish; and the slow motion
/// a kill or a back-stab may start. One place, so every NPC part reads the player the same way.
/// </summary>
public static class PlayerSenses
{
    /// <summary>The lean point NPCs aim at while the player peeks out; none without a lean object.</summary>
    public static Placement? LeanObject(zenkRigidBodyWalker? walker) =>
        walker is not null && walker.leanObj ? walker.leanObj!.Placement : null;

    /// <summary>How far the player leans out (0 standing straight).</summary>
    public static float LeanAmount(zenkRigidBodyWalker? walker) => walker is null ? 0f : MathF.Abs(walker.leanAmt);

    /// <summary>Game time the player last dropped an object (which masks the noise of a shot).</summary>
    public static float DropTime(zenkRigidBodyWalker? walker) => walker?.dropTime ?? float.NegativeInfinity;

    public static bool Sprinting(zenkRigidBodyWalker? walker) => walker is { sprintActive: true };

    public static bool Crouched(zenkRigidBodyWalker? walker) => walker is { crouched: true };

    public static bool Prone(zenkRigidBodyWalker? walker) => walker is { prone: true };

    /// <summary>The weapon in hand fired an unsilenced shot after <paramref name="since"/>.</summary>
    public static bool LoudShotSince(PlayerWeapons? weapons, float since) =>
        weapons?.CurrentWeaponBehaviorComponent is { } weapon && weapon.shootStartTime > since && !weapon.silentShots;

    /// <summary>The weapon in hand is a melee weapon in its swing, or an off-hand blow is under way (a back-stab can land).</summary>
    public static bool MeleeInUse(PlayerWeapons? weapons) =>
        weapons?.CurrentWeaponBehaviorComponent is { } weapon && (weapon.meleeSwingDelay > 0f || weapon.meleeActive);

    /// <summary>Starts the player's slow motion (which ignores a second start while it runs).</summary>
    public static void SlowMotion(SceneObject? player, float seconds)
    {
        if (player && player!.GetComponent<zenkplayer>() is { } vitals && vitals.IsActiveAndEnabled)
            vitals.StartRoutine(vitals.ActivateBulletTime(seconds), nameof(zenkplayer.ActivateBulletTime));
    }

    /// <summary>
    /// The player is in play: the mission's HUD shows (a scene without one plays at once). Before
    /// that the intro runs and NPCs leave the player alone, as the spawners hold their NPCs back.
    /// </summary>
    public static bool InPlay(SceneObject? player)
    {
        var hud = player ? player!.GetComponent<zenkplayer>()?.hud : null;
        return hud is null || !hud || hud.ActiveInHierarchy;
    }
}
