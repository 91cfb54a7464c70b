using System.Numerics;
using Korvane.Platform.Navigation;

namespace Korvane.Tests.Navigation;

/// <summary>
/// An agent a crowd holds on the far side of a wall end, out of sight of the corner it steers for
/// but still in sight of the one before: it slides a little along the wall each frame before it is
/// pushed back, so it never counts as stuck, and the check for a lost agent has to find it a way round.
/// </summary>
public class HeldAgentTests : NavTest
{
    // Off the leg toward the door, just west of its jamb, with the wall between it and the door.
    private static readonly Vector3 Held = new(1.2f, 0f, -0.9f);
    private static readonly Vector3 Start = new(6f, 0f, -5f);
    private static readonly Vector3 Goal = new(-6f, 0f, 5f);

    [Fact]
    public void An_agent_held_behind_a_wall_end_gets_a_way_round_to_its_corner_and_keeps_its_path()
    {
        var mesh = Use(Levels.TwoRoomsWithDoor());
        var agent = Agent(Start);
        agent.SetDestination(Goal);
        Assert.True(RunUntil(() => agent.HasPath && agent.Placement.Position.Z > -2f, 5f));
        var corner = agent.SteeringTarget;
        Assert.True(corner.Z > -0.5f, $"the agent should be heading through the door, not for {corner}");

        for (int f = 0; f < 90; f++) HoldFor(agent);

        var at = agent.Placement.Position;
        var target = agent.SteeringTarget;
        Assert.True(at.X < 1.6f && at.Z < 0f, $"the agent should still be held behind the jamb, not at {at}");
        Assert.False(mesh.Raycast(at, target, out var hit),
            $"after a second and a half behind the jamb the agent still heads for a corner past it, from {at} to {target} (blocked at {hit.Position})");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var corners = new Vector3[agent.Path.CornerCount];
        agent.Path.GetCorners(corners);
        Assert.Contains(corner, corners); // a way round to the lost corner, the rest of the path kept
        Assert.True(Level(corners[^1], Goal) < 0.1f, "the way round keeps the path's end");

        // Let go, it walks round through the door to its goal.
        Assert.True(RunUntil(() => agent.RemainingDistance < 0.1f, 10f));
        Assert.True(Level(agent.Placement.Position, Goal) < 0.2f);
    }

    [Fact]
    public void A_new_destination_while_a_way_round_is_pending_gets_a_whole_new_path()
    {
        Use(Levels.TwoRoomsWithDoor());
        var agent = Agent(Start);
        agent.SetDestination(Goal);
        Assert.True(RunUntil(() => agent.HasPath && agent.Placement.Position.Z > -2f, 5f));
        bool pending = false;
        for (int f = 0; f < 120 && !pending; f++)
        {
            HoldFor(agent);
            pending = agent.PathPending;
        }
        Assert.True(pending, "the held agent should have asked for a way round");

        var elsewhere = new Vector3(6f, 0f, 5f);
        agent.SetDestination(elsewhere);
        Frames(1);
        Assert.False(agent.PathPending);
        Assert.True(Level(agent.Path.GetCorner(agent.Path.CornerCount - 1), elsewhere) < 0.1f,
            $"the path should end at the new destination, not at {agent.Path.GetCorner(agent.Path.CornerCount - 1)}");
    }

    /// <summary>One frame of the crowd: the agent is put back toward the spot, a small push at a time.</summary>
    private void HoldFor(NavAgent agent)
    {
        var p = agent.Placement.Position;
        var push = Held - p;
        if (push.Length() > 0.3f) push = Vector3.Normalize(push) * 0.3f;
        agent.Placement.Position = p + push;
        Engine.Frame(Dt);
    }
}
