/*
 * Follows the start-up scene frame by frame, from its first wait to the opening of the menu, and
 * reads the loader's bar between frames. The constructor registers the game scenes, which has to
 * come before the test loads scene 0.
 */
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform.Device;
using Korvane.Platform.UI;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Game;

public class StartupFlowTests : EngineTest
{
    public StartupFlowTests()
    {
        Devices.Reset();
        GameScenes.Register(Engine.Scenes);
    }

    [Fact]
    public void The_start_up_loader_waits_a_moment_then_fills_its_bar_with_the_menu_load_and_opens_the_menu()
    {
        Engine.Scenes.Load(0);
        var fill = SceneObject.Find("Loader")!.GetComponent<vloading>()!.loading!;
        Frames(2); // the 0.05 s real-time wait has not passed yet
        Assert.Equal(0f, fill.FillAmount);

        var fills = new List<float>();
        // The limit of 30 frames ends the loop if the menu never opens; the name check after it
        // then fails.
        for (int i = 0; i < 30 && Engine.Scenes.Active!.Name != GameScenes.MenuScene; i++)
        {
            Engine.Frame(Dt);
            if (fill.Object) fills.Add(fill.FillAmount);
        }
        Assert.Equal(GameScenes.MenuScene, Engine.Scenes.Active!.Name);
        Assert.Contains(fills, f => f > 0f && f < 1f);
        // A list equal to its own sorted copy never went down; repeated values are allowed.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.All(fills, f => Assert.InRange(f, 0f, 1f));
        Assert.Contains(Logged, l => l.Contains("Scene loaded: ZombieMenu (1)"));
    }
}
