using System.Numerics;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Scenes;

/// <summary>Scene 1, "ZombieMenu": the title and the way out, built in a few steps so the loader can show progress.</summary>
public static class MenuScene
{
    public static IEnumerable<float> Build()
    {
        var manager = new SceneObject("MM_manager").AddComponent<MM_manager>();
        yield return 0.2f;

        var canvas = UiStyle.Canvas("Canvas");
        var root = canvas.Object;
        UiStyle.Fill(root, "Background", UiStyle.Night);
        UiStyle.Fill(root, "Band", UiStyle.BloodDark.WithAlpha(0.35f), l => l.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(4000, 270)));
        yield return 0.5f;

        UiStyle.Label(root, "Title", "Korvane", UiStyle.TitleSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1000, 160)), bold: true);
        UiStyle.Label(root, "Tagline", "Five missions. No survivors but you.", UiStyle.BodySize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.36f), new Vector2(0, 96), new Vector2(1000, 40)));
        yield return 0.8f;

        UiStyle.Button(root, "Quit", "QUIT", new Vector2(0.5f, 0.78f), Vector2.Zero, manager, nameof(MM_manager.exitGame));
        yield return 1f;
    }
}
