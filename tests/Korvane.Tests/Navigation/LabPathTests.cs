using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Host;
using Korvane.Platform.Navigation;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Navigation;

/// <summary>
/// The physics lab's two hundred wanderers in its walled maze, watched for some seconds against the
/// maze's wall boxes (at ground level; the decks and bridge stand above the walls).
/// </summary>
public class LabPathTests : EngineTest
{
    private const int Every = 5;          // frames between looks
    private const float Watched = 8f;     // seconds

    private readonly NavLabMaze.Box[] walls = new NavLabMaze().Boxes.Where(b => b.Kind == NavLabMaze.Part.Wall).ToArray();

    [Fact]
    public void Paths_run_clear_of_the_walls_and_no_agent_stands_in_one()
    {
        var crossing = new List<string>();
        var inWall = new List<string>();
        int legs = 0;
        Watch(agents =>
        {
            foreach (var agent in agents)
            {
                var at = agent.Placement.Position;
                // The mesh keeps the body off walls by its bake radius (a little more than the agents').
                if (at.Y < 1f && walls.Any(w => LevelGap(at, w) < agent.Radius - 0.05f))
                    inWall.Add($"{agent.Name} at {at}");
                if (!agent.HasPath) continue;
                var path = agent.Path;
                for (int i = 1; i < path.CornerCount; i++)
                {
                    var a = path.GetCorner(i - 1);
                    var b = path.GetCorner(i);
                    legs++;
                    if (a.Y < 1f && b.Y < 1f && walls.Any(w => Levels.Crosses(a, b, w.Centre, w.Size)))
                        crossing.Add($"{agent.Name}: {a} -> {b}");
                }
            }
        });
        Assert.True(legs > 1000, $"only {legs} path legs looked at");
        Assert.True(crossing.Count == 0, $"{crossing.Count} of {legs} legs cross walls: {string.Join("; ", crossing.Take(5))}");
        Assert.True(inWall.Count == 0, $"{inWall.Count} agents stand in walls: {string.Join("; ", inWall.Take(5))}");
    }

    /// <summary>
    /// The crowd pushes agents off their paths, now and then round a wall end, and for a moment the
    /// way to the next corner runs through the wall; an agent must not be left pressing that way.
    /// </summary>
    [Fact]
    public void No_agent_heads_through_a_wall_for_its_next_corner_for_long()
    {
        const float longest = 1.5f;
        var since = new Dictionary<NavAgent, int>();
        var worst = (Frames: 0, What: "");
        int look = 0, heading = 0;
        Watch(agents =>
        {
            look++;
            foreach (var agent in agents)
            {
                var at = agent.Placement.Position;
                var target = agent.SteeringTarget;
                bool through = agent.HasPath && at.Y < 1f && target.Y < 1f &&
                               walls.Any(w => Levels.Crosses(at, target, w.Centre, w.Size));
                if (!through)
                {
                    since.Remove(agent);
                    continue;
                }
                heading++;
                if (!since.TryGetValue(agent, out int first)) since[agent] = first = look;
                int frames = (look - first) * Every;
                if (frames > worst.Frames) worst = (frames, $"{agent.Name} at {at} for {target}");
            }
        });
        Assert.True(worst.Frames * Dt <= longest,
            $"{worst.What} headed through a wall for {worst.Frames * Dt:0.0} s ({heading} looks in all)");
    }

    /// <summary>Loads the lab, lets the crowd get going, then looks at every agent every few frames.</summary>
    private void Watch(Action<IReadOnlyList<NavAgent>> look)
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Load(GameScenes.PhysicsLab);
        RunFor(1f);
        var agents = Component.FindAll<NavAgent>().ToList();
        Assert.Equal(PhysicsLabScene.AgentCount, agents.Count);
        for (int f = 0; f < Watched / Dt; f += Every)
        {
            Frames(Every);
            look(agents);
        }
    }

    /// <summary>Level distance from a point to a box's footprint, negative inside it.</summary>
    private static float LevelGap(Vector3 p, NavLabMaze.Box box)
    {
        float dx = MathF.Abs(p.X - box.Centre.X) - box.Size.X * 0.5f;
        float dz = MathF.Abs(p.Z - box.Centre.Z) - box.Size.Z * 0.5f;
        if (dx < 0f && dz < 0f) return MathF.Max(dx, dz);
        return new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
    }
}
