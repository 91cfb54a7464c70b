/*
 * Loads the showroom scene, which brings its own zombies and soldier, lets them run for 240 frames
 * without a player, and then checks whom the zombies target, how far they have closed in and
 * whether the soldier attacked.
 */
using System.Numerics;
using Korvane.Content.Showrooms;
using Korvane.Game;
using Korvane.Platform;

namespace Korvane.Tests.Npc;

/// <summary>NPCs of two sides fighting without the player: the showroom's yard of zombies and a soldier.</summary>
public class NpcFightTests : Korvane.Tests.Platform.EngineTest
{
    [Fact]
    public void Zombies_see_a_soldier_of_the_players_side_run_to_him_and_he_fires_at_them()
    {
        Engine.Scenes.Register(NpcLookScene.Number, NpcLookScene.Name, NpcLookScene.Build);
        Engine.Scenes.Load(NpcLookScene.Number);
        Frames(2);
        // Single also fails the test if the scene holds no soldier of this side or more than one.
        var soldier = Component.FindAll<AI>().Single(a => a.factionNum == 1);
        var zombies = Component.FindAll<AI>().Where(a => a.factionNum == 2).ToArray();
        var before = zombies.Select(z => Vector3.Distance(z.Placement.Position, soldier.Placement.Position)).ToArray();
        bool fired = false;
        for (int i = 0; i < 240; i++)
        {
            Frames(1);
            // Gathered frame by frame, because the soldier may have left the attack state by the
            // last one.
            fired |= soldier.CurrentState == AI.AttackState;
        }

        Assert.All(zombies, z => Assert.Same(soldier.Placement, z.target));
        Assert.All(zombies, z => Assert.True(z.targetVisible, "the soldier is in plain sight"));
        // Each zombie must have come more than 4 m closer, so one that stands still fails the test
        // even if the others run.
        for (int i = 0; i < zombies.Length; i++)
            Assert.True(Vector3.Distance(zombies[i].Placement.Position, soldier.Placement.Position) < before[i] - 4f);
        Assert.True(fired);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }
}
