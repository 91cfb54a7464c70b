using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>The physics layers the world objects tell their targets apart by.</summary>
public static class WorldLayers
{
    public const int World = 0, Breakable = 1, Player = 11, ShellCasing = 12, Npc = 13, Water = 18;
}

/// <summary>
/// How world objects find the player: through the main camera's controller, which names the player
/// and weapon objects. Each lookup is absent when the scene has no such part.
/// </summary>
public static class WorldLinks
{
    public static CameraControl? CameraController =>
        Camera.Main is { } camera && camera ? camera.GetComponent<CameraControl>() : null;

    public static SceneObject? PlayerObject =>
        CameraController?.playerObj is { } player && player ? player : null;

    public static zenkplayer? Player => PlayerObject?.GetComponent<zenkplayer>();

    public static WeaponEffects? PlayerEffects
    {
        get
        {
            var player = Player;
            if (player?.WeaponEffectsComponent is { } effects && effects) return effects;
            var weapons = CameraController?.weaponObj;
            return weapons ? weapons!.GetComponentInChildren<WeaponEffects>(true) : null;
        }
    }

    /// <summary>A random pitch in [low × time scale, time scale]: one-shot sounds slow with bullet time.</summary>
    public static float ScaledPitch(float low) => Rng.Range(low * Clock.Scale, Clock.Scale);
}
