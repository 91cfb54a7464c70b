/*
 * Scene numbers and names are bound here to builder functions through one call that takes the
 * scene manager. Most scenes pass their own constants or literals, while the intro and level look
 * scenes receive the manager and register themselves.
 */
using Korvane.Platform.Scenes;

namespace Korvane.Game.content;

/// <summary>The game's scenes by number and name.</summary>
public static class GameScenes
{
    public const string StartupScene = "Loading";
    public const string MenuScene = "ZombieMenu";
    public const string PhysicsLab = "physics-lab";

    public static void Register(SceneManager scenes)
    {
        // The content. prefix is needed because the constant StartupScene hides the class of that
        // name inside this type; MenuScene has the same clash.
        scenes.Register(0, StartupScene, content.StartupScene.Build);
        scenes.Register(1, MenuScene, content.MenuScene.Build);
        scenes.Register(101, PhysicsLab, PhysicsLabScene.Build);
        scenes.Register(GalleryScene.Number, GalleryScene.Name, GalleryScene.Build);
        scenes.Register(102, "effects", EffectsScene.Build);
        scenes.Register(103, "sound-test", SoundTestScene.Build);
        // Each iteration has its own look variable, so each lambda builds its own variant.
        foreach (var (number, name, look) in HudLookScene.Scenes) scenes.Register(number, name, () => HudLookScene.Build(look));
        IntroLookScene.Register(scenes);
        scenes.Register(ObjectivesLookScene.Number, ObjectivesLookScene.Name, ObjectivesLookScene.Build);
        scenes.Register(ObjectivesLookScene.DefuseNumber, ObjectivesLookScene.DefuseName, ObjectivesLookScene.BuildDefuse);
        LevelLookScene.Register(scenes);
    }
}
