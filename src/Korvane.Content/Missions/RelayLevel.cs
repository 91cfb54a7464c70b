using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using static Korvane.Content.Missions.SurfaceTags;

namespace Korvane.Content.Missions;

/// <summary>
/// Mission 5, "FrozenServer": a relay station on a snowed-in mountain top at dusk. A ploughed road
/// runs from the gate to the equipment building (the server room inside, a lift up its east side
/// to the roof); three lattice masts and dishes stand round it, each with a ladder to a landing at 12 m; fences and rocks close the plateau in.
/// <code>
/// Anchors under the level root (ground at y = 0, +z north):
///   PlayerPosition            inside the gate, (0, 1.05, -18), yaw 0, PlayerAngle
///   FinalZombie               at the foot of the north-east mast, (15, 0, 20.5), facing south (inactive)
///   FlyingCamera              over the masts and the building down to the gate (inactive); its controller's
///                             WaveManger is the "WaveManager" object
///   otherobject               set pieces, Skip removes them (inactive):
///     snowman                 the snowman's mound south-east of the building, (7, 0, -10) (mound prop)
///   WaveManager               where the wave controller goes (inactive until the intro ends)
///   ServerSpot                against the server room's back wall, (0, 0, 14.6), facing south
///   SpawnPoints/Spawner 1..3  the three wave spawners: north, east, west
///   Lift                      the lift on the building's east side: "Platform" (kinematic, at the top
///                             stop, 3 × 0.3 × 3, top 4.5 m) with its "CrushVolume" trigger under it,
///                             "PointB" (the lower stop, on the ground)
///   Roof                      the building's roof (walkable, 4.5 m up)
///   Icicles/Icicle 1..6       icicles hanging from the south eave (objects of their own, to fall)
///   Pickups/Health 1..2, Ammo 1..2   pickup spots (Ammo 2 on the roof)
/// </code>
/// </summary>
internal static class RelayLevel
{
    public const string Name = "FrozenServer";

    private static readonly Colour Snow = Colour.FromHex("#E4EAF0"), SnowAlt = Colour.FromHex("#DAE2EA");
    private static readonly Colour Road = Colour.FromHex("#8E949A"), RoadAlt = Colour.FromHex("#9AA0A5");
    private static readonly Colour Concrete = Colour.FromHex("#8C9196"), ConcreteDark = Colour.FromHex("#6B7075");
    private static readonly Colour Interior = Colour.FromHex("#4D5359");
    private static readonly Colour Steel = Colour.FromHex("#4F555B");
    private static readonly Colour Rock = Colour.FromHex("#6E6E72");
    private static readonly Colour Warning = Colour.FromHex("#FF3B2E");
    private static readonly Colour Lamp = Colour.FromHex("#FFD79A");
    private static readonly Colour Screen = Colour.FromHex("#7FD8FF");

    private static readonly LevelLook Look = new()
    {
        Ambient = Colour.FromHex("#7D8AA3"),
        SunColour = Colour.FromHex("#FFC6A6"),
        SunIntensity = 0.7f,
        SunAngles = new Vector2(14f, 55f),
        Fog = Colour.FromHex("#A7B4C6"),
        FogStart = 25f,
        FogEnd = 140f,
        Zenith = Colour.FromHex("#3A4A6C"),
    };

    private const float West = -24f, East = 24f, South = -22f, North = 30f, Plateau = 12f;

    public static SceneObject Build()
    {
        var k = new LevelBuilder(Name, Look, seed: 5);
        Ground(k);
        Building(k);
        Lift(k);
        Masts(k);
        Yard(k);
        Edges(k);

        k.PlayerStart(new Vector3(0f, 0f, -18f), 0f);
        k.FinalZombie(new Vector3(15f, 0f, 20.5f), 180f, look: 1);
        k.Anchor("ServerSpot", new Vector3(0f, 0f, 14.6f), 180f);
        k.Spots("SpawnPoints", "Spawner", new Vector3(0f, 0f, 27f), new Vector3(21f, 0f, 8f), new Vector3(-21f, 0f, 10f));
        var pickups = k.Spots("Pickups", "Health", new Vector3(-10f, 0f, -12f), new Vector3(5.5f, 0f, 12.5f));
        k.Anchor("Ammo 1", new Vector3(18f, 0f, -14f), 0f, pickups);
        k.Anchor("Ammo 2", new Vector3(-5f, 4.5f, 13f), 0f, pickups);
        var waves = k.Anchor("WaveManager", Vector3.Zero);
        waves.SetActive(false);

        var snowman = k.SetPiece("snowman", new Vector3(7f, 0f, -10f), 200f);
        k.Prop("Mound", LevelProps.SnowMound, Vector3.Zero, 0f, snowman);

        k.FlyThrough(
            move: [new(-34f, 30f, 34f), new(-2f, 24f, 36f), new(20f, 17f, 12f), new(14f, 8f, -8f), new(4f, 3.5f, -15f), new(0f, 1.8f, -20.5f)],
            look: [new(-15f, 16f, 22f), new(0f, 5f, 11f), new(15f, 12f, 24f), new(7f, 0.5f, -10f), new(2f, 2f, -6f), new(0f, 1.8f, -6f)],
            waveManager: waves);
        return k.Finish();
    }

    private static void Ground(LevelBuilder k)
    {
        // The plateau: a thick slab whose sides read as the mountain's rock under the snow.
        k.Ground("Road", -2.5f, South, 2.5f, 6f, 0f, Road, RoadAlt, Gravel, tile: 2.5f, thickness: Plateau);
        k.Ground("Snow west", West, South, -2.5f, North, 0f, Snow, SnowAlt, Sand, tile: 4f, thickness: Plateau);
        k.Ground("Snow east", 2.5f, South, East, North, 0f, Snow, SnowAlt, Sand, tile: 4f, thickness: Plateau);
        k.Ground("Snow north", -2.5f, 6f, 2.5f, North, 0f, Snow, SnowAlt, Sand, tile: 4f, thickness: Plateau);
        // Ploughed banks along the road, wheel ruts.
        foreach (var side in new[] { -1f, 1f })
        {
            k.Deco(new Vector3(side * 3.05f, 0.2f, (South + 6f) / 2f), new Vector3(1.1f, 0.4f, 6f - South - 1f), ModelKit.Shade(Snow, 0.97f));
            k.Deco(new Vector3(side * 3.2f, 0.5f, (South + 6f) / 2f), new Vector3(0.6f, 0.3f, 6f - South - 2f), Snow);
        }
        foreach (var x in new[] { -0.9f, 0.9f })
            k.Deco(new Vector3(x, 0.01f, (South + 6f) / 2f), new Vector3(0.5f, 0.02f, 6f - South), ModelKit.Shade(Road, 0.85f));
    }

    private static void Building(LevelBuilder k)
    {
        const float x0 = -8f, x1 = 8f, z0 = 6f, z1 = 16f, h = 4.5f, t = 0.4f;
        k.Ground("Server room floor", x0, z0, x1, z1, 0.02f, Interior, ModelKit.Shade(Interior, 1.05f), Stone, tile: 2f, thickness: 0.5f);
        k.Wall("Building south", true, z0 - t / 2f, x0 - t, x1 + t, 0f, h, t, Concrete, Stone, (-1.2f, 1.2f, 2.5f));
        k.Wall("Building north", true, z1 + t / 2f, x0 - t, x1 + t, 0f, h, t, Concrete, Stone);
        k.Wall("Building west", false, x0 - t / 2f, z0, z1, 0f, h, t, Concrete, Stone);
        k.Wall("Building east", false, x1 + t / 2f, z0, z1, 0f, h, t, Concrete, Stone);
        // The roof: walkable, with a parapet broken where the lift comes up on the east side.
        k.Block("Roof", new Vector3(0f, h - 0.15f, (z0 + z1) / 2f), new Vector3(x1 - x0 + 2 * t, 0.3f, z1 - z0 + 2 * t), ConcreteDark, Stone, parent: k.Root);
        k.Deco(new Vector3(0f, h + 0.02f, (z0 + z1) / 2f), new Vector3(x1 - x0 + 2 * t - 0.4f, 0.04f, z1 - z0 + 2 * t - 0.4f), Snow);
        const float p = 0.8f;
        k.Block("Parapet south", new Vector3(0f, h + p / 2f, z0 - t + 0.1f), new Vector3(x1 - x0 + 2 * t, p, 0.2f), Concrete, Stone);
        k.Block("Parapet north", new Vector3(0f, h + p / 2f, z1 + t - 0.1f), new Vector3(x1 - x0 + 2 * t, p, 0.2f), Concrete, Stone);
        k.Block("Parapet west", new Vector3(x0 - t + 0.1f, h + p / 2f, (z0 + z1) / 2f), new Vector3(0.2f, p, z1 - z0 + 2 * t), Concrete, Stone);
        k.Block("Parapet east 1", new Vector3(x1 + t - 0.1f, h + p / 2f, (z0 - t + 9.5f) / 2f), new Vector3(0.2f, p, 9.5f - z0 + t), Concrete, Stone);
        k.Block("Parapet east 2", new Vector3(x1 + t - 0.1f, h + p / 2f, (12.5f + z1 + t) / 2f), new Vector3(0.2f, p, z1 + t - 12.5f), Concrete, Stone);
        k.Deco(LevelProps.Dish, new Vector3(-5f, h, 9f), 200f, 0.8f);
        k.Solid("Roof dish", new Vector3(-5f, h + 1f, 9f), new Vector3(1f, 2f, 1f), Metal);
        k.Deco(new Vector3(4f, h + 0.6f, 13f), new Vector3(2.4f, 1.2f, 1.6f), Steel);
        k.Solid("Roof unit", new Vector3(4f, h + 0.6f, 13f), new Vector3(2.4f, 1.2f, 1.6f), Metal);

        // Door frame, a lamp over it, lit windows, snow on the eaves.
        k.Deco(new Vector3(0f, 1.3f, z0 - t - 0.05f), new Vector3(2.7f, 2.7f, 0.1f), Colour.FromHex("#C9A227"));
        k.Deco(new Vector3(0f, 1.25f, z0 - t - 0.08f), new Vector3(2.4f, 2.5f, 0.1f), Colour.FromHex("#2A2E33"));
        k.Glow(new Vector3(0f, 3.1f, z0 - t - 0.12f), new Vector3(0.5f, 0.18f, 0.18f), Lamp);
        foreach (var x in new[] { -5.5f, -3f, 3f, 5.5f })
            k.Glow(new Vector3(x, 2.6f, z0 - t - 0.02f), new Vector3(1.5f, 0.6f, 0.04f), Colour.FromHex("#F6D9A0"));
        k.Deco(new Vector3(0f, h + 0.05f, z0 - t - 0.15f), new Vector3(x1 - x0 + 2 * t + 0.2f, 0.12f, 0.3f), Snow);

        // The server room: racks along the walls with their screens, a console in the middle.
        for (int i = 0; i < 5; i++)
        {
            k.SolidProp($"Rack west {i + 1}", LevelProps.ServerRack, new Vector3(x0 + 0.6f, 0f, 7.5f + i * 1.7f), 90f, new Vector3(0.7f, 2f, 1f), Metal);
            k.SolidProp($"Rack east {i + 1}", LevelProps.ServerRack, new Vector3(x1 - 0.6f, 0f, 7.5f + i * 1.7f), -90f, new Vector3(0.7f, 2f, 1f), Metal);
            k.Glow(new Vector3(x0 + 1.12f, 1.5f, 7.5f + i * 1.7f), new Vector3(0.02f, 0.08f, 0.5f), i % 2 == 0 ? Screen : Colour.FromHex("#9BFF8A"));
            k.Glow(new Vector3(x1 - 1.12f, 1.2f, 7.5f + i * 1.7f), new Vector3(0.02f, 0.08f, 0.5f), i % 2 == 1 ? Screen : Colour.FromHex("#9BFF8A"));
        }
        k.Block("Console", new Vector3(0f, 0.5f, 10.5f), new Vector3(3f, 1f, 1f), Colour.FromHex("#394048"), Metal);
        k.Glow(new Vector3(0f, 1.05f, 10.5f), new Vector3(2.4f, 0.05f, 0.6f), Screen);
        k.Deco(new Vector3(0f, h - 0.35f, 11f), new Vector3(14f, 0.1f, 0.3f), Steel, group: LevelBuilder.CeilingGroup);
        k.PointLight("Server room", new Vector3(0f, 3.2f, 11f), Screen, 1.1f, 9f);
        k.PointLight("Door lamp", new Vector3(0f, 3f, 4.5f), Lamp, 1.2f, 12f);

        // Icicles from the south eave, each an object of its own so it can fall.
        var icicles = k.Anchor("Icicles", Vector3.Zero);
        for (int i = 0; i < 6; i++)
            k.Prop($"Icicle {i + 1}", LevelProps.Icicle, new Vector3(-6.2f + i * 2.5f, h - 0.02f, z0 - t - 0.12f), i * 50f, icicles);
    }

    private static void Lift(LevelBuilder k)
    {
        const float top = 4.5f;
        var lift = k.Anchor("Lift", new Vector3(9.9f, 0f, 11f));
        var platform = new SceneObject("Platform", lift) { Tag = Metal, Layer = LevelLayers.World };
        platform.Placement.LocalPosition = new Vector3(0f, top - 0.15f, 0f);
        platform.AddComponent<MeshRenderer>(r => { r.Mesh = LiftMesh.Value; r.Material = ModelKit.Material; });
        platform.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.3f, 3f));
        platform.AddComponent<RigidBody>(r => r.IsKinematic = true);
        // The crush volume keeps well inside the deck: only a body under it is crushed; one beside the
        // shaft with a shoulder over the edge is pushed aside by the deck instead.
        k.Trigger("CrushVolume", new Vector3(0f, -0.75f, 0f), new Vector3(2.2f, 1.2f, 2.2f), platform);
        k.Anchor("PointB", new Vector3(0f, -0.15f, 0f), 0f, lift);
        // The frame: four posts, a head beam, a caged back.
        foreach (var (x, z) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) })
            k.Block($"Lift post {x},{z}", new Vector3(9.9f + x, 3.2f, 11f + z), new Vector3(0.2f, 6.4f, 0.2f), Colour.FromHex("#C9A227"), Metal);
        k.Deco(new Vector3(9.9f, 6.45f, 11f), new Vector3(3.5f, 0.2f, 3.5f), Colour.FromHex("#C9A227"));
        k.Block("Lift cage", new Vector3(11.65f, 2.2f, 11f), new Vector3(0.08f, 4.4f, 3.2f), ModelKit.Shade(Steel, 1.3f), Metal);
        k.Deco(new Vector3(9.9f, 0.02f, 11f), new Vector3(3.2f, 0.04f, 3.2f), Colour.FromHex("#C9A227"));
    }

    private static readonly Lazy<Mesh> LiftMesh = new(() =>
    {
        var b = new MeshBuilder();
        LevelProps.Box(b, Vector3.Zero, new Vector3(3f, 0.3f, 3f), Colour.FromHex("#5B6066"));
        for (int i = 0; i < 6; i++)
            LevelProps.Box(b, new Vector3(-1.25f + i * 0.5f, 0.16f, 0f), new Vector3(0.06f, 0.03f, 2.8f), Colour.FromHex("#3A3D41"));
        foreach (var z in new[] { -1.45f, 1.45f })
            LevelProps.Box(b, new Vector3(0f, 0.6f, z), new Vector3(3f, 0.06f, 0.06f), Colour.FromHex("#C9A227"));
        return b.Build("Lift");
    });

    private static void Masts(LevelBuilder k)
    {
        foreach (var (x, z) in new[] { (-15f, 22f), (15f, 24f), (-16f, -8f) })
        {
            k.SolidProp($"Mast {x},{z}", LevelProps.Mast, new Vector3(x, 0f, z), x * 3f, new Vector3(3f, 24f, 3f), Metal);
            // A maintenance ladder up the mast's face to a landing at 12 m, one step aside at the top.
            float mastYaw = x * 3f;
            var turn = Rotations.FromEuler(0f, mastYaw, 0f);
            var mast = new Vector3(x, 0f, z);
            k.Ladder($"Mast ladder {x},{z}", mast + Vector3.Transform(new Vector3(0f, 0f, -1.55f), turn), 12f, mastYaw);
            foreach (var side in new[] { -1f, 1f })
                k.Block($"Mast landing {x},{z} {side}", mast + Vector3.Transform(new Vector3(side * 1.58f, 11.9f, 0f), turn),
                    new Vector3(2.05f, 0.2f, 4.8f), Colour.FromHex("#5A6066"), Metal, mastYaw);
            k.Glow(new Vector3(x, 25.4f, z), new Vector3(0.35f, 0.35f, 0.35f), Warning);
            k.Glow(new Vector3(x, 12.4f, z), new Vector3(0.3f, 0.3f, 0.3f), Warning);
            // Guy wires down to anchor blocks.
            foreach (var yaw in new[] { 45f, 165f, 285f })
            {
                var dir = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, yaw + x, 0f));
                var foot = new Vector3(x, 0.3f, z) + dir * 7f;
                var top = new Vector3(x, 16f, z);
                var span = top - foot;
                k.Deco((top + foot) / 2f, new Vector3(0.04f, span.Length(), 0.04f), Colour.FromHex("#2A2D30"), Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(span)));
                if (foot.X > West + 1f && foot.X < East - 1f && foot.Z > South + 1f && foot.Z < North - 1f)
                    k.Block($"Guy anchor {x},{yaw}", foot, new Vector3(0.8f, 0.6f, 0.8f), ConcreteDark, Stone);
            }
        }
        k.SolidProp("Dish 1", LevelProps.Dish, new Vector3(12f, 0f, -4f), -140f, new Vector3(1.2f, 2.2f, 1.2f), Metal);
        k.SolidProp("Dish 2", LevelProps.Dish, new Vector3(-11f, 0f, 20f), 160f, new Vector3(1.2f, 2.2f, 1.2f), Metal);
    }

    private static void Yard(LevelBuilder k)
    {
        k.SolidProp("Generator", LevelProps.Generator, new Vector3(11f, 0f, 3f), 90f, new Vector3(1.5f, 1.7f, 2.8f), Metal);
        k.SolidProp("Fuel tank", LevelProps.FuelTank, new Vector3(-12f, 0f, 4f), 0f, new Vector3(4.4f, 2.4f, 2f), Metal);
        k.Deco(new Vector3(-12f, 2.45f, 4f), new Vector3(4.2f, 0.1f, 1.6f), Snow);
        foreach (var (at, yaw) in new[] { (new Vector3(-6f, 0f, -6f), 10f), (new Vector3(-6.9f, 0f, -5.2f), -20f), (new Vector3(-6.4f, 1f, -5.6f), 35f),
                     (new Vector3(14f, 0f, 12f), 0f), (new Vector3(15f, 0f, 12.4f), 15f) })
            k.SolidProp($"Crate {at.X},{at.Z}", LevelProps.Crate, at, yaw, Vector3.One, Wood);
        k.SolidProp("Container", LevelProps.Container, new Vector3(-17f, 0f, 8f), 0f, new Vector3(2.4f, 2.6f, 6f), Metal, Colour.FromHex("#A8402E"));
        k.Deco(new Vector3(-17f, 2.65f, 8f), new Vector3(2.3f, 0.1f, 5.8f), Snow);
        // Drifts heaped against things (walk-through snow, no colliders).
        foreach (var (x, z, yaw, s) in new[] { (-10f, 16.5f, 0f, 1.2f), (9f, -15f, 30f, 1f), (-18f, -16f, 60f, 1.4f), (19f, 18f, 110f, 1.3f), (-4f, 19f, 5f, 1f) })
            k.Deco(LevelProps.SnowDrift, new Vector3(x, 0f, z), yaw, s);
        k.SolidProp("Barrel 1", LevelProps.Barrel, new Vector3(9.5f, 0f, 0.6f), 0f, new Vector3(0.6f, 0.9f, 0.6f), Metal);
        k.SolidProp("Barrel 2", LevelProps.Barrel, new Vector3(10.2f, 0f, 0.3f), 40f, new Vector3(0.6f, 0.9f, 0.6f), Metal);
    }

    /// <summary>A chain-link fence round the plateau with an open gate at the road, rocks at the brink, mountains beyond.</summary>
    private static void Edges(LevelBuilder k)
    {
        var post = Colour.FromHex("#5E6368");
        var mesh = Colour.FromHex("#8F969D");
        void Fence(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float length = d.Length();
            var rotation = Rotations.FromEuler(0f, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0f);
            int posts = (int)MathF.Ceiling(length / 3f);
            for (int i = 0; i <= posts; i++)
                k.Deco(from + d * (i / (float)posts) + new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), post);
            for (int r = 0; r < 3; r++)
                k.Deco((from + to) / 2f + new Vector3(0f, 0.3f + r * 0.95f, 0f), new Vector3(0.05f, 0.05f, length), mesh, rotation);
            k.Deco((from + to) / 2f + new Vector3(0f, 1.2f, 0f), new Vector3(0.02f, 1.9f, length), ModelKit.Shade(mesh, 0.8f), rotation);
            k.Solid($"Fence {from.X:0},{from.Z:0}", (from + to) / 2f + new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, length), Metal, rotation);
        }
        const float inset = 0.6f;
        Fence(new Vector3(West + inset, 0f, South + inset), new Vector3(-3f, 0f, South + inset));
        Fence(new Vector3(3f, 0f, South + inset), new Vector3(East - inset, 0f, South + inset));
        Fence(new Vector3(West + inset, 0f, North - inset), new Vector3(East - inset, 0f, North - inset));
        Fence(new Vector3(West + inset, 0f, South + inset), new Vector3(West + inset, 0f, North - inset));
        Fence(new Vector3(East - inset, 0f, South + inset), new Vector3(East - inset, 0f, North - inset));
        // The gate stands open; past it the road ends in a barrier at the brink.
        k.Deco(new Vector3(-4.6f, 1.2f, South + inset), new Vector3(3f, 2.2f, 0.05f), mesh, Rotations.FromEuler(0f, -60f, 0f));
        k.Block("Road barrier", new Vector3(0f, 0.5f, South + 0.3f), new Vector3(5f, 1f, 0.4f), Colour.FromHex("#C8261C"), Metal);
        k.Solid("Gate wall", new Vector3(0f, 2f, South + 0.1f), new Vector3(6f, 4f, 0.3f), Metal);

        // Rocks along the brink outside the fence.
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f * 2f * ((East - West) + (North - South));
            Vector3 at = t < East - West ? new(West + t, 0f, South - 0.5f)
                : t < (East - West) + (North - South) ? new(East + 0.5f, 0f, South + t - (East - West))
                : t < 2f * (East - West) + (North - South) ? new(East - (t - (East - West) - (North - South)), 0f, North + 0.5f)
                : new(West - 0.5f, 0f, North - (t - 2f * (East - West) - (North - South)));
            float s = k.Random.Range(1.6f, 3.4f);
            k.Deco(LevelProps.Rock(i), at - new Vector3(0f, 0.5f, 0f), Rotations.FromEuler(0f, k.Random.Range(0f, 360f), 0f), new Vector3(s, s * 0.7f, s), k.Vary(Rock, 0.1f));
        }
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector3(k.Random.Range(West - 8f, East + 8f), -Plateau, i % 2 == 0 ? k.Random.Range(North + 6f, North + 14f) : k.Random.Range(South - 14f, South - 6f));
            k.Deco(LevelProps.SnowPine, at, k.Random.Range(0f, 360f), k.Random.Range(1.4f, 2.2f));
        }

        // The valley far below and the peaks round it.
        k.Backdrop(new Vector2(West, South), new Vector2(East, North), -Plateau, Colour.FromHex("#C9D3DE"), 240f);
        var peak = Colour.FromHex("#8E98A8");
        for (int i = 0; i < 11; i++)
        {
            float a = i / 11f * MathF.Tau + 0.3f;
            float r = k.Random.Range(120f, 170f);
            var at = new Vector3(MathF.Sin(a) * r, -Plateau, MathF.Cos(a) * r);
            float w = k.Random.Range(50f, 80f), h = k.Random.Range(40f, 70f);
            k.Deco(PeakMesh.Value, at, Rotations.FromEuler(0f, k.Random.Range(0f, 60f), 0f), new Vector3(w, h, w), k.Vary(peak, 0.06f));
        }
    }

    private static readonly Lazy<Mesh> PeakMesh = new(() =>
    {
        var b = new MeshBuilder();
        LevelProps.Cone(b, new Vector3(0f, 0.5f, 0f), 1f, 1f, Colour.White);
        LevelProps.Cone(b, new Vector3(0f, 0.86f, 0f), 0.3f, 0.3f, Colour.FromHex("#F2F5F8"));
        return b.Build("Peak");
    });
}
