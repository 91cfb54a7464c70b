/*
 * Covers when StoreWarningBanner appears: a store opened at an impossible path must give a banner
 * that names the path and outlasts scene loads, and an in-memory store must give none. Each test
 * installs its store with Prefs.Use first, because ShowIfNeeded takes no store argument.
 */
using Korvane.Content;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Storage;

public sealed class StoreWarningTests : EngineTest
{
    [Fact]
    public void A_store_that_cannot_keep_changes_is_said_on_every_screen_with_where_it_was_tried()
    {
        using var folder = new TempFolder();
        // A regular file stands where the path needs a folder, so nothing can be created beneath
        // it, whatever rights the user has.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "x");
        var path = Path.Combine(blocker, PreferenceStore.FileName);
        using var store = PreferenceStore.OpenFile(path);
        using var _ = Prefs.Use(store);
        Engine.Scenes.Register(1, "one", () => new SceneObject("One"));
        Engine.Scenes.Register(2, "two", () => new SceneObject("Two"));

        Assert.NotNull(StoreWarningBanner.ShowIfNeeded());
        Engine.Scenes.Load(1);
        Frames(1);
        Engine.Scenes.Load(2);
        Frames(1);

        var text = SceneObject.Find(StoreWarningBanner.ObjectName)!.GetComponentInChildren<Text>()!;
        Assert.True(text.Object.ActiveInHierarchy);
        Assert.Contains("will not be kept", text.Value);
        Assert.Contains(path, text.Value);
    }

    [Fact]
    public void A_store_that_keeps_changes_shows_nothing()
    {
        using var store = PreferenceStore.InMemory();
        using var _ = Prefs.Use(store);
        Assert.Null(StoreWarningBanner.ShowIfNeeded());
        Assert.Null(SceneObject.Find(StoreWarningBanner.ObjectName));
    }
}
