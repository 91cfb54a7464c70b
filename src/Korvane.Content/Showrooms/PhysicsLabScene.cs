/*
 * Builds a crowded test level in stages and keeps it moving. Build is an iterator: it makes a
 * batch of objects, yields a progress figure between 0.1 and 1, and goes on only when its caller
 * asks for the next one, so the caller has to enumerate to the end to get the agents.
 * LabNavigation, added once the maze and lift stand, bakes the mesh the agents walk on. A
 * LabWanderer on each agent then checks it every frame and hands it new goals.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// The physics and navigation lab: the walled maze with its decks, bridge, ramp and a lift,
/// a hundred crates tipped onto the ramp and two hundred agents crossing to random goals.
/// </summary>
public static class PhysicsLabScene
{
    public const int CrateCount = 100;
    public const int AgentCount = 200;

    /// <summary>
    /// Build looks colours up by indexer, so a kind of box that the maze yields without an entry
    /// here throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<NavLabMaze.Part, Colour> Palette = new()
    {
        [NavLabMaze.Part.Ground] = Colour.FromHex("#4A5240"),
        [NavLabMaze.Part.Wall] = Colour.FromHex("#8A8577"),
        [NavLabMaze.Part.Deck] = Colour.FromHex("#6B5B4A"),
        [NavLabMaze.Part.Bridge] = Colour.FromHex("#7A6A55"),
        [NavLabMaze.Part.Ramp] = Colour.FromHex("#9A7B4F"),
    };

    public static IEnumerable<float> Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.42f, 0.44f, 0.5f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Colour.FromHex("#9AA7B4");
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 140f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = 300f;
            // Matching the fog makes distant geometry melt into the background; the fog is full at
            // 140, well inside the far clip of 300.
            c.ClearColour = RenderSettings.FogColour;
        });
        camera.Placement.Position = new Vector3(0f, 30f, -33f);
        camera.Placement.LookAt(new Vector3(0f, 0f, 2f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = Colour.FromHex("#FFF1DC");
            l.Intensity = 1.1f;
        });
        sun.Placement.EulerAngles = new Vector3(50f, -30f, 0f);
        yield return 0.1f;

        var maze = new NavLabMaze();
        var level = new SceneObject("Level");
        int i = 0;
        foreach (var box in maze.Boxes)
        {
            var o = new SceneObject($"{box.Kind} {i++}", level);
            o.Placement.Position = box.Centre;
            o.Placement.Rotation = box.Rotation;
            o.Placement.LocalScale = box.Size;
            o.AddComponent<BoxCollider>();
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = PrimitiveMesh.Box;
                r.Material = new Material(box.Kind.ToString(), Palette[box.Kind]);
            });
        }
        yield return 0.4f;

        BuildLift(new Vector3(-12f, 0f, 16f));
        new SceneObject("Navigation").AddComponent<LabNavigation>();
        yield return 0.5f;

        var crateMaterial = new Material("Crate", Colour.FromHex("#B5823C"));
        var top = maze.RampFoot + new Vector3(-3f, 6f, 0f);
        for (int c = 0; c < CrateCount; c++)
        {
            var crate = new SceneObject($"Crate {c}");
            // Stacks five crates to a layer, twenty layers high, with every other layer shifted
            // 0.35 along z. Crate 7 is column 2 of layer 1, so its offset is (0, 0.7, 0.35). The
            // 0.7 spacing leaves 0.2 between the 0.5 crates, so none overlap at the start.
            crate.Placement.Position = top + new Vector3((c % 5) * 0.7f - 1.4f, (c / 5) * 0.7f, ((c / 5) % 2) * 0.35f);
            crate.Placement.LocalScale = new Vector3(0.5f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>(b => b.Mass = 8f);
            crate.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = crateMaterial; });
        }
        yield return 0.7f;

        var agentMaterial = new Material("Agent", Colour.FromHex("#C23B2E"));
        // The fixed seed repeats the same crowd on each run. Position and speed come from this one
        // sequence, so an added draw changes every agent after it.
        var start = new RandomSource(11);
        for (int a = 0; a < AgentCount; a++)
        {
            var agent = new SceneObject($"Agent {a}");
            agent.Placement.Position = new Vector3(start.Range(-18f, 18f), 0f, start.Range(-18f, 10f));
            agent.AddComponent<NavAgent>(n => { n.Speed = 3f + start.Range(0f, 1.5f); n.Radius = 0.35f; });
            agent.AddComponent<LabWanderer>(w => w.Seed = a);
            var body = new SceneObject("Body", agent);
            body.Placement.LocalPosition = new Vector3(0f, 0.9f, 0f);
            body.Placement.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
            body.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Capsule; r.Material = agentMaterial; });
        }
        yield return 1f;
    }

    private static void BuildLift(Vector3 foot)
    {
        var lift = new SceneObject("Lift");
        // Raised by half the slab's 0.2 thickness, so its underside rests at the foot's height.
        lift.Placement.Position = foot + new Vector3(0f, 0.1f, 0f);
        lift.Placement.LocalScale = new Vector3(3f, 0.2f, 3f);
        lift.AddComponent<BoxCollider>();
        lift.AddComponent<RigidBody>(b => b.IsKinematic = true);
        lift.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = new Material("Lift", Colour.FromHex("#3E6E8E")); });
        // The two end points stand outside the lift's hierarchy; as its children they would travel
        // with it and never be reached.
        var low = new SceneObject("Lift Low");
        low.Placement.Position = lift.Placement.Position;
        var high = new SceneObject("Lift High");
        high.Placement.Position = lift.Placement.Position + new Vector3(0f, NavLabMaze.DeckHeight, 0f);
        lift.AddComponent<PlatformMover>(m => { m.PointA = low; m.PointB = high; m.Speed = 1.2f; m.Pause = 2f; });
    }
}

/// <summary>Bakes the lab's navigation mesh from its world colliders once they are all in place.</summary>
public class LabNavigation : Component
{
    protected override void OnStart()
    {
        var clock = Stopwatch.StartNew();
        var input = LevelGeometry.FromColliders(Object.Engine);
        var mesh = Object.AddComponent<NavSurface>().Bake(input);
        Log.Info($"Physics lab: navigation mesh of {mesh.CellCount} cells baked in {clock.Elapsed.TotalMilliseconds:0} ms.");
    }
}

/// <summary>Sends its agent to a new random goal each time it arrives.</summary>
public class LabWanderer : Component
{
    /// <summary>
    /// Read once in OnStart, so it has to be set before then; equal seeds give equal goal
    /// sequences.
    /// </summary>
    public int Seed;
    private RandomSource random = null!;
    private NavAgent? agent;

    protected override void OnStart()
    {
        random = new RandomSource(Seed);
        agent = GetComponent<NavAgent>();
    }

    protected override void OnFrame()
    {
        // Waiting out a pending path matters: HasPath may still be false then, and a fresh goal
        // each frame would keep replacing the request.
        if (agent is null || !agent.IsOnNavMesh || agent.PathPending) return;
        // Having no path also covers the first goal and a goal that gave none, so the agent simply
        // draws another.
        if (!agent.HasPath || agent.RemainingDistance < 0.6f)
            agent.SetDestination(new Vector3(random.Range(-19f, 19f), 0f, random.Range(-19f, 19f)));
    }
}

