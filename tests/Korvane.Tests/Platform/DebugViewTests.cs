/*
 * Checks what the debug view collects from a small scene with a ground box, a trigger, a baked
 * navigation surface and a walking agent. The same scene is collected twice, first with the view
 * off and then on, and lines are told apart by colour alone, so a change of palette means changing
 * the bounds here.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Platform;

public class DebugViewTests : EngineTest
{
    [Fact]
    public void The_view_draws_nothing_until_switched_on_then_colliders_cells_and_paths()
    {
        var ground = new SceneObject("ground");
        ground.Placement.Position = new Vector3(0, -0.5f, 0);
        ground.Placement.LocalScale = new Vector3(10, 1, 10);
        ground.AddComponent<BoxCollider>();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        // Baked from the colliders, so the ground has to be in place first.
        new SceneObject("nav").AddComponent<NavSurface>().Bake(LevelGeometry.FromColliders(Engine));
        var walker = new SceneObject("walker");
        walker.Placement.Position = new Vector3(-3, 0, -3);
        var agent = walker.AddComponent<NavAgent>();
        Frames(1);
        agent.SetDestination(new Vector3(3, 0, 3));
        // Gives the agent frames in which to get a path before the view looks for one.
        Frames(2);

        var view = new DebugView();
        var drawn = new DebugLines();
        view.Collect(Engine, drawn);
        Assert.Equal(0, drawn.Count);

        view.Enabled = true;
        view.Collect(Engine, drawn);
        var lines = drawn.Lines.ToArray();
        // A box has 12 edges, one line each.
        Assert.Equal(12, lines.Count(l => l.Colour.G > 0.9f && l.Colour.R < 0.5f)); // the ground box
        Assert.Equal(12, lines.Count(l => l.Colour.R > 0.9f && l.Colour.G > 0.8f && l.Colour.B < 0.5f)); // the trigger
        Assert.Contains(lines, l => l.Colour.B > 0.9f && l.Colour.R < 0.5f && l.Colour.G < 0.6f); // navigation cells
        Assert.Contains(lines, l => l.Colour == Colour.White); // the agent's path
    }
}
