using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;

namespace Korvane.Bench;

/// <summary>The main menu: what a frame costs in managed allocations while the shop's gun turns on its stand.</summary>
public static class MenuFigures
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Managed bytes per frame with the shop open, its gun turning and the zombie show playing
    /// behind, after a minute of the show, so every one of its animation states has been played once.
    /// </summary>
    public static (double, string) AllocatedBytesPerFrameInShop()
    {
        using var engine = new Engine();
        GameScenes.Register(engine.Scenes);
        engine.Scenes.Load(GameScenes.MenuScene);
        engine.Frame(Step);
        var manager = SceneObject.Find("MM_manager")!;
        manager.GetComponent<MM_manager>()!.Open_Waapon();
        manager.GetComponent<MM_Animation>()!.MenuToShop();
        manager.GetComponent<MM_manager>()!.SelectGun(3);
        for (int i = 0; i < 60 * 60; i++) engine.Frame(Step);
        const int frames = 60 * 30;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Frame(Step);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (bytes, "bytes (shop open, gun turning, the show behind, over 30 s)");
    }
}
