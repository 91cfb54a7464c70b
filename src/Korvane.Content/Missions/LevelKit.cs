using System.Numerics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Missions;

/// <summary>The surface tags a level's colliders carry; impacts, marks and footsteps choose by them.</summary>
public static class SurfaceTags
{
    public const string Dirt = "Dirt", Metal = "Metal", Wood = "Wood", Water = "Water", Glass = "Glass";
    public const string Flesh = "Flesh", Stone = "Stone", Sand = "Sand", Gravel = "Gravel", Grass = "Grass";

    public static IReadOnlyList<string> All { get; } = [Dirt, Metal, Wood, Water, Glass, Flesh, Stone, Sand, Gravel, Grass];
}

/// <summary>The physics layers level objects sit on.</summary>
public static class LevelLayers
{
    /// <summary>World geometry: the navigation mesh is baked from it.</summary>
    public const int World = 0;
    /// <summary>Breakable objects (crates, barrels): bullets and blasts break them; agents are not baked round them.</summary>
    public const int Breakable = 1;
    /// <summary>The water surface, left out of the second cast after a shot enters water.</summary>
    public const int Water = 18;
}

/// <summary>How a level is lit and fogged, and the colours of its sky.</summary>
public sealed record LevelLook
{
    public Colour Ambient { get; init; } = new(0.4f, 0.4f, 0.45f);
    public Colour SunColour { get; init; } = Colour.White;
    public float SunIntensity { get; init; } = 1f;
    /// <summary>The sun's pitch (down from level) and yaw in degrees; it shines along its forward axis.</summary>
    public Vector2 SunAngles { get; init; } = new(45f, 30f);
    public Colour Fog { get; init; } = new(0.6f, 0.6f, 0.65f);
    public float FogStart { get; init; } = 20f;
    public float FogEnd { get; init; } = 120f;
    /// <summary>The sky overhead; at the horizon the sky is the fog's colour.</summary>
    public Colour Zenith { get; init; } = new(0.3f, 0.4f, 0.55f);
}

/// <summary>
/// Puts a mission's level together under one root: box colliders on the world layer tagged with
/// their surface, the visible geometry merged into a few large meshes (one draw each, cut into
/// squares so what is behind the camera is left out), props, lights, named anchors and the four
/// children the mission intro looks for. <see cref="Finish"/> adds the sky, the sun, the
/// atmosphere and the navigation bake, which runs when the root wakes.
/// </summary>
internal sealed class LevelBuilder
{
    public const string WorldGroup = "World";
    /// <summary>Visual chunks under this group are roofs and cave ceilings (a look from above leaves them out).</summary>
    public const string CeilingGroup = "Ceiling";
    private const float ChunkSize = 24f;

    private readonly Dictionary<(string Group, int X, int Z), MeshBuilder> chunks = new();
    private readonly MeshBuilder glow = new();
    private readonly List<SceneObject> setPieces = new();
    private readonly LevelLook look;
    private SceneObject? flyingCamera, finalZombie, playerPosition;
    private Camera? flyCamera;

    public LevelBuilder(string name, LevelLook look, int seed)
    {
        this.look = look;
        Random = new RandomSource(seed);
        Root = new SceneObject(name);
        Geometry = new SceneObject("Geometry", Root);
        Props = new SceneObject("Props", Root);
        Lights = new SceneObject("Lights", Root);
        SetPieces = new SceneObject(LevelParts.SetPieces, Root);
        SetPieces.SetActive(false);
    }

    public SceneObject Root { get; }
    /// <summary>The collider objects of walls, floors, ramps and solid props.</summary>
    public SceneObject Geometry { get; }
    /// <summary>Props that are objects of their own (breakables, movers), drawn as instanced copies.</summary>
    public SceneObject Props { get; }
    public SceneObject Lights { get; }
    /// <summary>"otherobject": the intro's set pieces, inactive until the intro shows them.</summary>
    public SceneObject SetPieces { get; }
    /// <summary>Seeded, so the same level comes out every time.</summary>
    public RandomSource Random { get; }

    // ----- solid geometry -----

    /// <summary>A solid box: collider and visible box in one colour.</summary>
    public SceneObject Block(string name, Vector3 centre, Vector3 size, Colour colour, string surface, float yaw = 0f,
        string group = WorldGroup, SceneObject? parent = null)
    {
        var rotation = Rotations.FromEuler(0f, yaw, 0f);
        Deco(centre, size, colour, rotation, group);
        return Solid(name, centre, size, surface, rotation, parent);
    }

    /// <summary>A box collider with nothing drawn (invisible walls over low fences, ramp slabs under drawn steps).</summary>
    public SceneObject Solid(string name, Vector3 centre, Vector3 size, string surface, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Geometry) { Tag = surface, Layer = LevelLayers.World };
        o.Placement.LocalPosition = centre;
        o.Placement.LocalRotation = rotation ?? Quaternion.Identity;
        o.Placement.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Ground from (x0, z0) to (x1, z1) with its top at <paramref name="top"/>: one collider, drawn
    /// as tiles of two close shades so a large floor does not read as one flat sheet.
    /// </summary>
    public SceneObject Ground(string name, float x0, float z0, float x1, float z1, float top, Colour a, Colour b, string surface,
        float tile = 4f, float thickness = 1f, string group = WorldGroup)
    {
        var centre = new Vector3((x0 + x1) / 2f, top - thickness / 2f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, thickness, z1 - z0);
        // Only the slab's sides are drawn: a face under the tiles would be drawn over again for nothing.
        var side = ModelKit.Shade(a, 0.8f);
        float bottom = top - thickness;
        var edge = Chunk(group, centre);
        edge.AddQuad(new Vector3(x0, bottom, z0), new Vector3(x1, bottom, z0), new Vector3(x1, top, z0), new Vector3(x0, top, z0), -Vector3.UnitZ, side);
        edge.AddQuad(new Vector3(x0, bottom, z1), new Vector3(x1, bottom, z1), new Vector3(x1, top, z1), new Vector3(x0, top, z1), Vector3.UnitZ, side);
        edge.AddQuad(new Vector3(x0, bottom, z0), new Vector3(x0, bottom, z1), new Vector3(x0, top, z1), new Vector3(x0, top, z0), -Vector3.UnitX, side);
        edge.AddQuad(new Vector3(x1, bottom, z0), new Vector3(x1, bottom, z1), new Vector3(x1, top, z1), new Vector3(x1, top, z0), Vector3.UnitX, side);
        for (float x = x0; x < x1 - 1e-3f; x += tile)
        {
            for (float z = z0; z < z1 - 1e-3f; z += tile)
            {
                float xe = MathF.Min(x + tile, x1), ze = MathF.Min(z + tile, z1);
                var c = Colour.Lerp(a, b, Random.Value);
                Chunk(group, new Vector3((x + xe) / 2f, top, (z + ze) / 2f)).AddQuad(new Vector3(x, top, z), new Vector3(xe, top, z),
                    new Vector3(xe, top, ze), new Vector3(x, top, ze), Vector3.UnitY, c);
            }
        }
        return Solid(name, centre, size, surface);
    }

    /// <summary>
    /// A straight wall along x (<paramref name="alongX"/>) or z from <paramref name="from"/> to
    /// <paramref name="to"/> on the line at <paramref name="at"/>, standing on <paramref name="floor"/>,
    /// with openings (start, end, height) cut through it and a lintel over each opening.
    /// </summary>
    public void Wall(string name, bool alongX, float at, float from, float to, float floor, float height, float thickness,
        Colour colour, string surface, params (float From, float To, float Height)[] openings)
    {
        var cuts = openings.OrderBy(o => o.From).ToArray();
        float start = from;
        int piece = 0;
        void Piece(float a, float b, float y0, float y1)
        {
            if (b - a < 1e-3f || y1 - y0 < 1e-3f) return;
            float mid = (a + b) / 2f, len = b - a;
            var centre = alongX ? new Vector3(mid, (y0 + y1) / 2f, at) : new Vector3(at, (y0 + y1) / 2f, mid);
            var size = alongX ? new Vector3(len, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, len);
            Block($"{name} {++piece}", centre, size, Vary(colour, 0.04f), surface);
        }
        foreach (var (a, b, h) in cuts)
        {
            Piece(start, a, floor, floor + height);
            Piece(a, b, floor + h, floor + height);
            start = b;
        }
        Piece(start, to, floor, floor + height);
    }

    /// <summary>A ramp slab (collider and drawn) rising by <paramref name="rise"/> over <paramref name="run"/> toward <paramref name="yaw"/>.</summary>
    public SceneObject Ramp(string name, Vector3 foot, float run, float rise, float width, float yaw, Colour colour, string surface, float thickness = 0.3f)
    {
        var (centre, size, rotation) = NavMeshBuildInput.RampBox(foot, run, rise, width, yaw, thickness);
        Deco(centre, size, colour, rotation);
        return Solid(name, centre, size, surface, rotation);
    }

    /// <summary>Stairs: drawn as steps with stringers, walked (and baked) as the ramp slab over their noses.</summary>
    public SceneObject Stairs(string name, Vector3 foot, float run, float rise, float width, float yaw, Colour colour, string surface)
    {
        int steps = Math.Max(2, (int)MathF.Round(rise / 0.25f));
        var rotation = Rotations.FromEuler(0f, yaw, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        float depth = run / steps, stepRise = rise / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each step is a block from the ground to its tread, so the underside reads solid.
            float top = stepRise * (i + 1);
            var centre = foot + along * (depth * (i + 0.5f)) + new Vector3(0f, top / 2f - 0.01f, 0f);
            Deco(centre, new Vector3(width, top, depth + 0.01f), i % 2 == 0 ? colour : ModelKit.Shade(colour, 0.93f), rotation);
        }
        var (slab, size, tilt) = NavMeshBuildInput.RampBox(foot, run, rise, width, yaw, 0.2f);
        return Solid(name, slab, size, surface, tilt);
    }

    /// <summary>
    /// Flat land all round the level out to the sky, with the level's own footprint
    /// (<paramref name="min"/>..<paramref name="max"/> on x and z) left open so nothing is drawn twice under it.
    /// </summary>
    public void Backdrop(Vector2 min, Vector2 max, float height, Colour colour, float reach = 200f)
    {
        // Each strip is a mesh of its own, filed at its own middle: far from the camera, it is drawn
        // after the level in front of it, so what the walls hide of it is never shaded.
        void Quad(float xa, float za, float xb, float zb) =>
            Chunk(WorldGroup + " far", new Vector3((xa + xb) / 2f, height, (za + zb) / 2f)).AddQuad(new Vector3(xa, height, za), new Vector3(xb, height, za),
                new Vector3(xb, height, zb), new Vector3(xa, height, zb), Vector3.UnitY, colour);
        Quad(-reach, -reach, reach, min.Y);
        Quad(-reach, max.Y, reach, reach);
        Quad(-reach, min.Y, min.X, max.Y);
        Quad(max.X, min.Y, reach, max.Y);
    }

    /// <summary>
    /// A far building seen over the walls: a block with rows of windows on the side that faces the
    /// level's middle (the origin), so the skyline reads as buildings rather than boxes.
    /// </summary>
    public void Silhouette(Vector3 centre, Vector3 size, Colour colour, Colour windows)
    {
        Deco(centre, size, colour);
        bool facesX = size.X < size.Z;
        float face = facesX ? centre.X - MathF.Sign(centre.X) * (size.X / 2f + 0.05f) : centre.Z - MathF.Sign(centre.Z) * (size.Z / 2f + 0.05f);
        float span = facesX ? size.Z : size.X;
        for (float y = centre.Y - size.Y / 2f + 2.5f; y < centre.Y + size.Y / 2f - 1f; y += 3.2f)
        {
            var row = facesX ? new Vector3(face, y, centre.Z) : new Vector3(centre.X, y, face);
            Deco(row, facesX ? new Vector3(0.1f, 1.2f, span - 3f) : new Vector3(span - 3f, 1.2f, 0.1f), windows);
        }
    }

    /// <summary>A flat drawn patch of land with nothing under it (ground outside the walls).</summary>
    public void Land(float x0, float z0, float x1, float z1, float height, Colour colour) =>
        Chunk(WorldGroup, new Vector3((x0 + x1) / 2f, height, (z0 + z1) / 2f)).AddQuad(new Vector3(x0, height, z0), new Vector3(x1, height, z0),
            new Vector3(x1, height, z1), new Vector3(x0, height, z1), Vector3.UnitY, colour);

    // ----- what is drawn -----

    /// <summary>A drawn box with no collider (trims, beams, rails, details).</summary>
    public void Deco(Vector3 centre, Vector3 size, Colour colour, Quaternion? rotation = null, string group = WorldGroup) =>
        Chunk(group, centre).Add(PrimitiveMesh.Box, Transform(centre, size, rotation ?? Quaternion.Identity), colour);

    /// <summary>A drawn copy of a prop mesh merged into the level's geometry.</summary>
    public void Deco(Mesh mesh, Vector3 position, float yaw = 0f, float scale = 1f, Colour? tint = null, string group = WorldGroup) =>
        Deco(mesh, position, Rotations.FromEuler(0f, yaw, 0f), new Vector3(scale), tint, group);

    public void Deco(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Colour? tint = null, string group = WorldGroup) =>
        Chunk(group, position).Add(mesh, Transform(position, scale, rotation), tint);

    /// <summary>A drawn box that shows its colour unlit (lamp bulbs, lit windows, screens, crystals).</summary>
    public void Glow(Vector3 centre, Vector3 size, Colour colour, Quaternion? rotation = null) =>
        glow.Add(PrimitiveMesh.Box, Transform(centre, size, rotation ?? Quaternion.Identity), colour);

    public void Glow(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Colour colour) =>
        glow.Add(mesh, Transform(position, scale, rotation), colour);

    /// <summary>
    /// A prop merged into the drawn geometry with a box collider round it (size and centre in the
    /// prop's own axes, centre above its foot).
    /// </summary>
    public SceneObject SolidProp(string name, Mesh mesh, Vector3 position, float yaw, Vector3 colliderSize, string surface,
        Colour? tint = null, float scale = 1f)
    {
        var rotation = Rotations.FromEuler(0f, yaw, 0f);
        Deco(mesh, position, rotation, new Vector3(scale), tint);
        var centre = position + Vector3.Transform(new Vector3(0f, colliderSize.Y * scale / 2f, 0f), rotation);
        return Solid(name, centre, colliderSize * scale, surface, rotation);
    }

    /// <summary>
    /// A prop that is an object of its own, drawn with the shared model material (copies of one mesh
    /// go out as one instanced draw), optionally with a box collider (size in its own axes, standing on its foot).
    /// </summary>
    public SceneObject Prop(string name, Mesh mesh, Vector3 position, float yaw = 0f, SceneObject? parent = null,
        Vector3? colliderSize = null, string? surface = null, int layer = LevelLayers.World, Colour? tint = null)
    {
        var o = new SceneObject(name, parent ?? Props) { Layer = layer };
        if (surface is not null) o.Tag = surface;
        o.Placement.LocalPosition = position;
        o.Placement.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        var material = tint is { } t ? TintedMaterial(t) : ModelKit.Material;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        if (colliderSize is { } size)
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0f, size.Y / 2f, 0f); });
        return o;
    }

    private readonly Dictionary<Colour, Material> tinted = new();

    private Material TintedMaterial(Colour tint)
    {
        if (!tinted.TryGetValue(tint, out var m))
        {
            m = ModelKit.Material.Clone();
            m.Name = "Model tinted";
            m.BaseColour = tint;
            tinted.Add(tint, m);
        }
        return m;
    }

    /// <summary>A flat see-through surface (water) drawn after the opaque world.</summary>
    public SceneObject Surface(string name, Vector3 centre, Vector2 size, Colour colour, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Root);
        o.Placement.LocalPosition = centre;
        o.Placement.LocalScale = new Vector3(size.X / 10f, 1f, size.Y / 10f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Plane;
            r.Material = new Material(name, colour) { Transparent = true };
        });
        return o;
    }

    public static Colour Vary(Colour c, float amount, RandomSource random) => ModelKit.Shade(c, 1f + random.Range(-amount, amount));

    public Colour Vary(Colour c, float amount) => Vary(c, amount, Random);

    // ----- lights, anchors, volumes -----

    public Light PointLight(string name, Vector3 position, Colour colour, float intensity, float range)
    {
        var o = new SceneObject(name, Lights);
        o.Placement.LocalPosition = position;
        return o.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = colour;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    public Light SpotLight(string name, Vector3 position, Vector3 target, Colour colour, float intensity, float range, float angle)
    {
        var o = new SceneObject(name, Lights);
        o.Placement.LocalPosition = position;
        o.Placement.LocalRotation = Rotations.LookRotation(Vector3.Normalize(target - position));
        return o.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Colour = colour;
            l.Intensity = intensity;
            l.Range = range;
            l.SpotAngle = angle;
        });
    }

    /// <summary>A named empty object marking a place (a spot a component or an enemy goes to later).</summary>
    public SceneObject Anchor(string name, Vector3 position, float yaw = 0f, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Root);
        o.Placement.LocalPosition = position;
        o.Placement.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        return o;
    }

    /// <summary>A parent anchor with one child per spot, named "<paramref name="childName"/> 1", "… 2", ….</summary>
    public SceneObject Spots(string name, string childName, params Vector3[] spots)
    {
        var parent = Anchor(name, Vector3.Zero);
        for (int i = 0; i < spots.Length; i++) Anchor($"{childName} {i + 1}", spots[i], 0f, parent);
        return parent;
    }

    /// <summary>A trigger box (size in world axes) on <paramref name="layer"/>: an object of its own the hazard or climbing component goes on.</summary>
    public SceneObject Trigger(string name, Vector3 centre, Vector3 size, SceneObject? parent = null, int layer = LevelLayers.World, string? tag = null)
    {
        var o = new SceneObject(name, parent ?? Root) { Layer = layer };
        if (tag is not null) o.Tag = tag;
        o.Placement.LocalPosition = centre;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o;
    }

    /// <summary>
    /// A climbable ladder: the yellow ladder drawn from <paramref name="foot"/> up <paramref name="height"/>
    /// metres against a face behind it (toward +z turned by <paramref name="yaw"/>), and its climbing volume
    /// in front of it, reaching a little above the top so the player steps off onto what is there.
    /// </summary>
    public SceneObject Ladder(string name, Vector3 foot, float height, float yaw = 0f, SceneObject? parent = null)
    {
        var turn = Rotations.FromEuler(0f, yaw, 0f);
        int pieces = Math.Max(1, (int)MathF.Ceiling(height / 4.2f));
        float scale = height / (4f * pieces);
        for (int i = 0; i < pieces; i++)
            Deco(LevelProps.Ladder, foot + Vector3.UnitY * (i * 4f * scale), turn, new Vector3(1f, scale, 1f));
        var volume = Trigger(name, foot + Vector3.Transform(new Vector3(0f, (height + 0.4f) / 2f, -0.4f), turn),
            new Vector3(1f, height + 0.4f, 0.8f), parent);
        volume.Placement.LocalRotation = turn;
        volume.AddComponent<Korvane.Game.Ladder>();
        return volume;
    }

    /// <summary>
    /// A ledge over the top of a ladder: a thin climb volume at the top edge that lifts the player
    /// over it, switched off once left and on again by a volume at the ladder's foot.
    /// </summary>
    public SceneObject Ledge(string name, Vector3 foot, float height, float yaw = 0f, SceneObject? parent = null)
    {
        var turn = Rotations.FromEuler(0f, yaw, 0f);
        var edge = Trigger(name, foot + Vector3.Transform(new Vector3(0f, height + 0.5f, -0.4f), turn), new Vector3(1f, 0.5f, 0.8f), parent);
        edge.Placement.LocalRotation = turn;
        edge.AddComponent<Korvane.Game.EdgeClimbTrigger>();
        var rearm = Trigger(name + " rearm", foot + Vector3.Transform(new Vector3(0f, 0.5f, -0.6f), turn), new Vector3(1.2f, 1f, 1.2f), parent);
        rearm.Placement.LocalRotation = turn;
        rearm.AddComponent<Korvane.Game.EdgeClimbTriggerActivate>(a => a.triggerToActivate = edge.GetComponent<BoxCollider>());
        return edge;
    }

    // ----- the children the mission intro takes -----

    /// <summary>"PlayerPosition": where the player's body goes (its capsule's centre over <paramref name="ground"/>) and the yaw it starts with.</summary>
    public SceneObject PlayerStart(Vector3 ground, float yaw)
    {
        playerPosition = Anchor(LevelParts.PlayerPosition, ground + new Vector3(0f, LevelParts.PlayerStartHeight, 0f), yaw);
        playerPosition.AddComponent<PlayerAngle>(a =>
        {
            a.PlayerLookRation = new Vector3(0f, yaw, 0f);
            a.minimumX = -360f;
            a.maximumX = 360f;
        });
        return playerPosition;
    }

    /// <summary>"FinalZombie": the mission's last enemy standing at its spot, inactive until one kill is left.</summary>
    public SceneObject FinalZombie(Vector3 ground, float yaw, int look)
    {
        finalZombie = Anchor(LevelParts.FinalZombie, ground, yaw);
        CharacterModels.Zombie(look, "Zombie", finalZombie);
        finalZombie.SetActive(false);
        return finalZombie;
    }

    /// <summary>
    /// "FlyingCamera" (inactive) with its "Camera": the fly-through over <paramref name="move"/>
    /// while looking along <paramref name="look"/> (node objects under "MovePath" and "LookPath").
    /// </summary>
    public SceneObject FlyThrough(Vector3[] move, Vector3[] look, SceneObject? waveManager = null)
    {
        if (move.Length < 2 || look.Length < 2) throw new ArgumentException("A fly-through needs at least two nodes on each path.");
        flyingCamera = new SceneObject(LevelParts.FlyingCamera, Root);
        var movePath = Nodes(flyingCamera, "MovePath", move);
        var lookPath = Nodes(flyingCamera, "LookPath", look);
        var target = new SceneObject("LookTarget", flyingCamera);
        target.Placement.LocalPosition = look[0];
        var camera = new SceneObject("Camera", flyingCamera);
        camera.Placement.LocalPosition = move[0];
        camera.Placement.LocalRotation = Rotations.LookRotation(Vector3.Normalize(look[0] - move[0]));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.1f;
            c.FarClip = 320f;
            // Over the player's cameras (the main one and the weapon one) while the intro runs.
            c.Depth = 2f;
            // The flight ends behind the player's start: his body (headless in first person) stays out of the view.
            c.CullingMask = ~LayerMask.Bit(PlayerRig.VisibleBodyLayer);
            c.ClearColour = this.look.Fog;
        });
        var flyingCameraObject = flyingCamera;
        flyCamera = camera.GetComponent<Camera>();
        camera.AddComponent<FlythroughCameraController>(f =>
        {
            f.movePath = movePath;
            f.lookPath = lookPath;
            f.lookTarget = target.Placement;
            f.FlayingCamera = flyingCameraObject;
            f.WaveManger = waveManager;
        });
        flyingCamera.SetActive(false);
        return flyingCamera;
    }

    private static Placement[] Nodes(SceneObject parent, string name, Vector3[] points)
    {
        var holder = new SceneObject(name, parent);
        var nodes = new Placement[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var node = new SceneObject($"Node {i + 1}", holder);
            node.Placement.LocalPosition = points[i];
            nodes[i] = node.Placement;
        }
        return nodes;
    }

    /// <summary>A set piece of the intro under "otherobject"; skipping the intro removes it.</summary>
    public SceneObject SetPiece(string name, Vector3 position, float yaw = 0f)
    {
        var o = Anchor(name, position, yaw, SetPieces);
        setPieces.Add(o);
        return o;
    }

    // ----- finishing -----

    /// <summary>
    /// Builds the merged meshes, the sky and the sun, and adds the components that set the
    /// atmosphere and bake the navigation mesh when the root wakes (the bake last, so every
    /// collider of the level is in the world by then).
    /// </summary>
    public SceneObject Finish()
    {
        if (flyingCamera is null || finalZombie is null || playerPosition is null)
            throw new InvalidOperationException($"Level {Root.Name} is missing its fly-through, final zombie or player start.");
        SetPieces.AddComponent<Skip>(s => s.DeleteSceneObjects = setPieces.ToArray());

        var visuals = new SceneObject("Visuals", Root);
        foreach (var ((group, x, z), builder) in chunks.OrderBy(c => c.Key.Group).ThenBy(c => c.Key.X).ThenBy(c => c.Key.Z))
        {
            var o = new SceneObject($"{group} {x},{z}", visuals);
            var mesh = builder.Build($"{Root.Name} {group} {x},{z}");
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = ModelKit.Material; });
        }
        if (glow.VertexCount > 0)
        {
            var mesh = glow.Build($"{Root.Name} glow");
            new SceneObject("Glow", visuals).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material("Glow") { Unlit = true };
            });
        }
        new SceneObject("Sky", visuals).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LevelSky.Dome(look.Fog, look.Zenith);
            r.Material = LevelSky.Material;
        });

        var sun = new SceneObject("Sun", Lights);
        sun.Placement.LocalRotation = Rotations.FromEuler(look.SunAngles.X, look.SunAngles.Y, 0f);
        var sunLight = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = look.SunColour;
            l.Intensity = look.SunIntensity;
        });
        var flying = flyCamera;
        Lights.AddComponent<LevelLights>(l => l.FlyCamera = flying);
        Root.AddComponent<LevelAtmosphere>(a =>
        {
            a.Ambient = look.Ambient;
            a.FogColour = look.Fog;
            a.FogStart = look.FogStart;
            a.FogEnd = look.FogEnd;
            a.Sun = sunLight;
        });
        Root.AddComponent<LevelNavigation>();
        return Root;
    }

    private MeshBuilder Chunk(string group, Vector3 at)
    {
        var key = (group, (int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
        if (!chunks.TryGetValue(key, out var b))
        {
            b = new MeshBuilder();
            chunks.Add(key, b);
        }
        return b;
    }

    private static Matrix4x4 Transform(Vector3 position, Vector3 scale, Quaternion rotation) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}

/// <summary>The names the mission intro and the mission's components find a level's parts by.</summary>
public static class LevelParts
{
    public const string FlyingCamera = "FlyingCamera";
    public const string SetPieces = "otherobject";
    public const string FinalZombie = "FinalZombie";
    public const string PlayerPosition = "PlayerPosition";

    /// <summary>PlayerPosition stands this far over the ground: the centre of the player's capsule, with a little room.</summary>
    public const float PlayerStartHeight = PlayerRig.CapsuleHeight / 2f + 0.05f;
}
