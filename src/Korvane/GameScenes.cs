/*
 * Fills the scene manager with number, name and build-function entries; the host calls it after
 * connecting the game and before it looks up the start scene, so `--scene 102` and `--scene
 * effects` reach the same entry.
 */
using Korvane.Content.Missions;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Game;
using Korvane.Platform.Scenes;

namespace Korvane.Host;

/// <summary>The game's scenes by number and name.</summary>
public static class GameScenes
{
    public const string StartupScene = "Loading";
    /// <summary>
    /// Aliases the constant in vloading, so the name registered here cannot drift from the one held
    /// there.
    /// </summary>
    public const string MenuScene = vloading.MenuScene;
    public const string PhysicsLab = "physics-lab";

    public static void Register(SceneManager scenes)
    {
        // Number 0 is what the host loads when neither a scene nor a mission is asked for. The
        // builder's type is qualified because the constant StartupScene hides it here.
        scenes.Register(0, StartupScene, Content.Scenes.StartupScene.Build);
        scenes.Register(1, MenuScene, Content.Scenes.MenuScene.Build);
        scenes.Register(MissionScene.Number, MissionScene.Name, MissionScene.Build);
        scenes.Register(101, PhysicsLab, PhysicsLabScene.Build);
        scenes.Register(GalleryScene.Number, GalleryScene.Name, GalleryScene.Build);
        scenes.Register(102, "effects", EffectsScene.Build);
        scenes.Register(103, "sound-test", SoundTestScene.Build);
        // Each lambda captures its own iteration's look, so one builder serves several entries.
        foreach (var (number, name, look) in HudLookScene.Scenes) scenes.Register(number, name, () => HudLookScene.Build(look));
        IntroLookScene.Register(scenes);
        scenes.Register(ObjectivesLookScene.Number, ObjectivesLookScene.Name, ObjectivesLookScene.Build);
        scenes.Register(ObjectivesLookScene.DefuseNumber, ObjectivesLookScene.DefuseName, ObjectivesLookScene.BuildDefuse);
        LevelLookScene.Register(scenes);
        scenes.Register(WorldLookScene.Number, WorldLookScene.Name, WorldLookScene.Build);
        scenes.Register(NpcLookScene.Number, NpcLookScene.Name, NpcLookScene.Build);
    }
}
