using Korvane.Game.content;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Content;

public class GallerySceneTests : EngineTest
{
    [Fact]
    public void The_gallery_loads_by_name_and_cycles_every_model_through_its_clips_under_live_labels()
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load(GalleryScene.Name);
        Frames(2);
        Assert.Equal(GalleryScene.Number, Engine.Scenes.Active!.Number);

        var zombie = SceneObject.Find("Zombie")!;
        var label = SceneObject.Find("Zombie 1")!.GetComponent<Text>()!;
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 20; i++)
        {
            Engine.Frame(Dt);
            foreach (var s in zombie.GetComponent<ClipPlayer>()!.States)
                if (s.Enabled && s.Weight > 0.99f) seen.Add(s.Name);
        }
        // Twenty seconds in, the zombie has played its idle, walk, run, attack, hit and both deaths.
        Assert.Superset(new HashSet<string> { "Idle", "Walk", "Run", "Attack", "hit", "death1", "death2" }, seen);
        Assert.StartsWith("Zombie 1\n", label.Value);
        Assert.Contains(label.Value.Split('\n')[1], ZombieModel.Clips.Select(c => c.Name));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
    }
}
