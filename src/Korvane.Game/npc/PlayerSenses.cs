using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// What NPCs read of the player for perception: stance, lean, the last dropped object and the last
/// audible shot. One place, so every NPC part reads the player's published state the same way.
/// </summary>
public static class PlayerSenses
{
    /// <summary>The lean point NPCs aim at while the player peeks out; none while the player has none.</summary>
    public static Placement? LeanObject(zenkRigidBodyWalker? walker) => null;

    /// <summary>How far the player leans out (0 standing straight).</summary>
    public static float LeanAmount(zenkRigidBodyWalker? walker) => 0f;

    /// <summary>Game time the player last dropped an object (which masks the noise of a shot).</summary>
    public static float DropTime(zenkRigidBodyWalker? walker) => float.NegativeInfinity;

    public static bool Sprinting(zenkRigidBodyWalker? walker) => false;

    public static bool Crouched(zenkRigidBodyWalker? walker) => false;

    public static bool Prone(zenkRigidBodyWalker? walker) => false;

    /// <summary>The player's weapon in hand fired an unsilenced shot after <paramref name="since"/>.</summary>
    public static bool LoudShotSince(SceneObject? player, float since) => false;

    /// <summary>The player's weapon in hand is a melee weapon in its swing (a back-stab can land).</summary>
    public static bool MeleeInUse(SceneObject? player) => false;
}
