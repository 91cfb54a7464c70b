/*
 * Walks navigation agents over small baked levels and checks where they go, how they turn and when
 * they refuse. A test normally calls Use to put a level in place, creates an agent, gives it a
 * destination and steps frames. SetDestination only requests a path; a later frame computes it,
 * within a per-frame budget, and the agent then moves and turns its own object. Some tests change
 * the placement, the clock or the surface in between, to check that agents respond to changes made
 * outside them.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;

namespace Korvane.Tests.Navigation;

public class AgentTests : NavTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_to_its_destination_and_stops_within_the_stopping_distance(float stopping)
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, -6f), a => a.StoppingDistance = stopping);
        var goal = new Vector3(5f, 0f, 4f);

        Assert.True(agent.SetDestination(goal));
        // The path is pending until a frame runs, so code that reads it straight after
        // SetDestination is too early.
        Assert.True(agent.PathPending);
        Frames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        RunFor(8f);

        float left = Level(agent.Placement.Position, goal);
        // With a stopping distance of 1.5 the agent must rest between 1.35 and 1.6 m from the
        // goal; with 0, within 0.1 m.
        Assert.InRange(left, stopping - 0.15f, stopping + 0.1f);
        Assert.True(agent.Velocity.Length() < 0.01f, $"still moving at {agent.Velocity}");
        Assert.True(agent.RemainingDistance <= stopping + 0.1f);
        // Exact equality over another second shows that a resting agent does not creep or jitter.
        var resting = agent.Placement.Position;
        RunFor(1f);
        Assert.Equal(resting, agent.Placement.Position);
    }

    [Fact]
    public void Remaining_distance_falls_while_walking_and_speed_is_kept()
    {
        Use(Levels.WallAcross());
        var agent = Agent(new Vector3(-4f, 0f, 0f), a => { a.Speed = 3f; a.Acceleration = 30f; });
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Frames(1);
        float previous = agent.RemainingDistance;
        // The goal is 8 m away in a straight line, but the way round the wall is about 16 m. The
        // distance must therefore be measured along the path.
        Assert.InRange(previous, 15f, 17f);
        var last = agent.Placement.Position;

        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            Assert.True(agent.RemainingDistance < previous + 1e-3f, $"frame {i}: {agent.RemainingDistance} after {previous}");
            previous = agent.RemainingDistance;
            // No frame may carry the agent further than 3 m/s allows, corners included.
            if (i > 10) Assert.True(Vector3.Distance(last, agent.Placement.Position) <= 3f * Dt + 1e-3f);
            last = agent.Placement.Position;
        }
        // At least 1.5 s worth of walking at full speed must be done: less than 11.5 m of the 16 m
        // may be left.
        Assert.True(previous < 16f - 3f * 1.5f);
    }

    [Fact]
    public void Agent_turns_toward_its_travel_direction_at_its_angular_speed()
    {
        Use(Levels.Floor());
        // The low speed keeps the agent walking throughout, so the turn is not cut short by
        // arrival.
        var agent = Agent(new Vector3(0f, 0f, 0f), a => { a.AngularSpeed = 90f; a.Speed = 1f; a.Acceleration = 100f; });
        Assert.Equal(0f, Yaw(agent.Object), 0.01f); // facing +z
        agent.SetDestination(new Vector3(8f, 0f, 0f)); // due +x: a quarter turn to the right

        RunFor(0.5f);
        // Half a second at 90° per second gives 45°, less a little for the frame that computes the
        // path. After 1.1 s the rate alone would give 99°, so the next check shows that the turn
        // ends at the travel direction.
        Assert.InRange(Yaw(agent.Object), 40f, 47f);
        RunFor(0.6f);
        Assert.Equal(90f, Yaw(agent.Object), 0.5f);

        // Pitch and roll stay level.
        var up = agent.Placement.Up;
        Assert.Equal(1f, up.Y, 1e-4f);
    }

    [Fact]
    public void Stop_holds_the_agent_and_resume_goes_on()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f), a => a.Acceleration = 40f);
        var goal = new Vector3(6f, 0f, 0f);
        agent.SetDestination(goal);
        RunFor(1f);

        agent.Stop();
        // Braking from 3.5 m/s at 40 m/s² takes about 0.09 s, so the agent stands still well
        // before its position is noted.
        RunFor(0.3f);
        var held = agent.Placement.Position;
        RunFor(1f);
        Assert.Equal(held, agent.Placement.Position);
        Assert.True(agent.IsStopped);
        // Stopping keeps the path, which is why Resume needs no new destination.
        Assert.True(agent.HasPath);

        agent.Resume();
        RunFor(5f);
        Assert.True(Level(agent.Placement.Position, goal) < 0.1f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_and_drops_its_path()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        RunFor(0.5f);

        // The target hangs 0.4 m above the floor; the agent lands on the mesh below it with x and
        // z kept.
        Assert.True(agent.Warp(new Vector3(3.1f, 0.4f, 5.1f)));
        var warped = agent.Placement.Position;
        Assert.True(Vector3.Distance(new Vector3(3.1f, 0f, 5.1f), warped) < 1e-3f, $"warped to {warped}");
        Assert.False(agent.HasPath);
        RunFor(0.5f);
        Assert.Equal(warped, agent.Placement.Position);

        // A point far outside the floor has no mesh near it: Warp returns false, logs the refusal
        // and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.Contains(Logged, l => l.Contains("was not warped"));
        Assert.Equal(warped, agent.Placement.Position);
    }

    [Fact]
    public void Destination_moves_within_the_replan_distance_keep_the_path()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        Frames(1);
        long planned = Nav.PathsComputed;

        // Distance is measured from the goal the path was planned for, x = 6, and not from the
        // latest destination. These two moves lie 0.14 and 0.21 m from it and only shift the
        // path's end. The later move to 6.4 is just 0.21 m from the one before, but 0.4 m from the
        // planned goal, so it replans. Small steps therefore cannot add up unnoticed.
        agent.SetDestination(new Vector3(6.1f, 0f, 0.1f));
        agent.SetDestination(new Vector3(6.2f, 0f, 0.05f));
        Frames(2);
        Assert.Equal(planned, Nav.PathsComputed);
        Assert.False(agent.PathPending);
        // The end still follows the small move.
        Assert.Equal(6.2f, agent.Path.GetCorner(agent.Path.CornerCount - 1).X, 0.01f);

        agent.SetDestination(new Vector3(6.4f, 0f, 0f)); // 0.4 m from where the path was planned to
        Assert.True(agent.PathPending);
        Frames(1);
        Assert.Equal(planned + 1, Nav.PathsComputed);
    }

    [Fact]
    public void Moves_and_turns_made_by_other_code_are_taken_up()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f), a => { a.AngularSpeed = 90f; a.Acceleration = 50f; });
        var goal = new Vector3(6f, 0f, 0f);
        agent.SetDestination(goal);
        RunFor(1f);
        Assert.Equal(90f, Yaw(agent.Object), 0.5f);

        // A script turns the stopped agent to face -z, then moves it.
        agent.Stop();
        RunFor(0.5f);
        agent.Placement.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        // The path still leads toward +x, so a stopped agent that kept steering would turn away
        // from 180° during these frames.
        Frames(3);
        Assert.Equal(180f, Yaw(agent.Object), 0.01f);
        agent.Placement.Position = new Vector3(0f, 0f, 5f);
        Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), agent.Placement.Position) < 1e-3f);

        // Going on, it turns from where it was left (a quarter turn back to +x) and walks from there.
        agent.Resume();
        RunFor(0.5f);
        // Half a second at 90° per second brings the yaw from 180° to about 135°.
        Assert.InRange(Yaw(agent.Object), 130f, 140f);
        Assert.True(RunUntil(() => Level(agent.Placement.Position, goal) < 0.1f, 6f));
    }

    [Fact]
    public void Paths_are_spread_over_frames_beyond_the_per_frame_budget()
    {
        Use(Levels.Floor());
        // With five requests and two paths per frame, 3, then 1, then 0 are left pending.
        Nav.MaxPathsPerFrame = 2;
        var agents = Enumerable.Range(0, 5).Select(i => Agent(new Vector3(-6f, 0f, -4f + 2f * i))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(6f, 0f, 0f));

        Frames(1);
        Assert.Equal(3, agents.Count(a => a.PathPending));
        // The last agent to ask is still waiting, and without a path its remaining distance is
        // infinite. Code that compares it with a stopping distance does not mistake waiting for
        // arrival.
        Assert.True(float.IsPositiveInfinity(agents[4].RemainingDistance));
        Frames(1);
        Assert.Equal(1, agents.Count(a => a.PathPending));
        Frames(1);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    [Fact]
    public void Agent_follows_the_ramp_height_and_base_offset()
    {
        var input = Levels.Floor(30f, 10f);
        input.AddBox(new Vector3(8f, 0.6f, 0f), new Vector3(4f, 1.2f, 10f));
        // The ramp is about 3.3 m long on the ground (1.2 / tan 20°), so its foot is near x = 2.7
        // and its top meets the platform's edge at x = 6.
        float run = 1.2f / MathF.Tan(20f * MathX.Deg2Rad);
        input.AddRamp(new Vector3(6f - run, 0f, 0f), run, 1.2f, 3f, yawDegrees: 90f);
        Use(input);
        // The base offset holds the object's origin 1 m above the surface, hence the 1 taken off
        // p.Y below and the final height of 1.2 + 1 = 2.2.
        var agent = Agent(new Vector3(-4f, 1f, 0f), a => a.BaseOffset = 1f);
        agent.SetDestination(new Vector3(8f, 1.2f, 0f));

        float slope = 1.2f / run;
        bool sawRamp = false;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            var p = agent.Placement.Position;
            // Height is 0 before the ramp, 1.2 on the platform and linear between; halfway up,
            // near x = 4.35, it is 0.6.
            float expected = p.X <= 6f - run ? 0f : p.X >= 6f ? 1.2f : (p.X - (6f - run)) * slope;
            Assert.True(MathF.Abs(p.Y - 1f - expected) < 0.08f, $"at x = {p.X} the agent stands at {p.Y - 1f}, the ramp at {expected}");
            // Proves that the height check really met the slope, leaving out half a metre at each
            // end.
            sawRamp |= p.X > 6f - run + 0.5f && p.X < 5.5f;
        }
        Assert.True(sawRamp);
        Assert.Equal(2.2f, agent.Placement.Position.Y, 0.02f);
    }

    [Fact]
    public void An_agent_off_the_mesh_reports_it_and_refuses_destinations()
    {
        Use(Levels.Floor());
        // At 6 m up the floor is too far away to stand on, while 0.2 m is near enough.
        var lost = Agent(new Vector3(0f, 6f, 0f), name: "Lost");
        var fine = Agent(new Vector3(0f, 0.2f, 0f), name: "Fine");
        var start = lost.Placement.Position;

        Assert.False(lost.IsOnNavMesh);
        Assert.True(fine.IsOnNavMesh);
        Assert.False(lost.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.False(lost.SetDestination(new Vector3(5f, 0f, 0f)));
        // Two refused destinations give one message, so a script that asks every frame does not
        // flood the log.
        Assert.Single(Logged, l => l.Contains("'Lost'") && l.Contains("not on a navigation mesh"));
        RunFor(1f);
        Assert.Equal(start, lost.Placement.Position);
        Assert.False(lost.HasPath);

        // Brought near the mesh by other code, it is on it again.
        lost.Placement.Position = new Vector3(0f, 0.5f, 2f);
        // No frame runs after the move, so the property itself has to notice the new position.
        Assert.True(lost.IsOnNavMesh);
    }

    [Fact]
    public void Without_a_surface_no_agent_is_on_a_mesh()
    {
        // The agent exists before the mesh does and must pick it up once a surface appears, with
        // no need to be recreated.
        var agent = Agent(Vector3.Zero);
        Assert.False(agent.IsOnNavMesh);

        Use(Levels.Floor());
        Assert.True(agent.IsOnNavMesh);

        SceneObject.Destroy(Surface.Object);
        Frames(1);
        Assert.False(agent.IsOnNavMesh);
        Assert.Null(Nav.Mesh);
    }

    [Fact]
    public void A_disabled_agent_does_nothing()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        RunFor(0.5f);
        var at = agent.Placement.Position;

        agent.Enabled = false;
        RunFor(1f);
        Assert.Equal(at, agent.Placement.Position);
        // Disabling drops the path, so after enabling again the agent needs a new destination
        // before it walks.
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(6f, 0f, 3f)));
        Assert.Contains(Logged, l => l.Contains("enabled navigation agent"));

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));
        RunFor(5f);
        Assert.True(Level(agent.Placement.Position, new Vector3(6f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void Without_position_updates_the_agent_only_works_out_its_next_position()
    {
        Use(Levels.Floor());
        // With both updates off the object stays put and NextPosition runs ahead for other code to
        // use. At 3.5 m/s and 8 m/s² it covers about 2.7 m in the first second, well past the x =
        // -4 checked below.
        var agent = Agent(new Vector3(-6f, 0f, 0f), a => { a.UpdatePosition = false; a.UpdateRotation = false; });
        var rotation = agent.Placement.Rotation;
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        RunFor(1f);

        Assert.Equal(new Vector3(-6f, 0f, 0f), agent.Placement.Position);
        Assert.Equal(rotation, agent.Placement.Rotation);
        Assert.True(agent.NextPosition.X > -4f);
    }

    [Fact]
    public void A_paused_clock_holds_every_agent()
    {
        Use(Levels.Floor());
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        RunFor(0.5f);
        var at = agent.Placement.Position;

        Clock.Scale = 0f;
        RunFor(1f);
        Assert.Equal(at, agent.Placement.Position);
    }

    [Fact]
    public void Bad_settings_are_logged_and_kept_as_they_were()
    {
        Use(Levels.Floor());
        var agent = Agent(Vector3.Zero);

        agent.Speed = float.NaN;
        agent.Acceleration = -3f;
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity, 0f, 0f)));

        Assert.Equal(3.5f, agent.Speed);
        Assert.Equal(8f, agent.Acceleration);
        // One message for each refused value, speed, acceleration and destination, with the
        // agent's object named in it.
        Assert.Equal(3, Logged.Count(l => l.Contains("'Walker'")));
    }
}
