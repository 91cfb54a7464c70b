using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using static Korvane.Content.Missions.SurfaceTags;

namespace Korvane.Content.Missions;

/// <summary>
/// Mission 2, "RailyardBomb": a railyard on a misty morning. Three tracks run north to the engine
/// shed; a drainage canal crosses the yard near the start, bridged at each track; the signal tower
/// stands in the north-east corner with a stair up to its cabin.
/// <code>
/// Anchors under the level root (ground at y = 0, +z north toward the shed):
///   PlayerPosition            (-15, 1.05, -25), yaw 10, PlayerAngle
///   FinalZombie               in the engine shed beside the engine, (6, 0, 30), facing south (inactive)
///   FlyingCamera              from over the shed down the tracks, past the burning wagon, to the start (inactive)
///   otherobject               set pieces, Skip removes them (inactive):
///     DogEating               the dog's spot by its meal near the start, (-10, 0, -22.5); children "Carcass"
///                             (prop), "OtherDog" (a second dog's spot), "Target" (where it lunges, the start)
///   BombSpot                  between the two box wagons on the middle track, (0, 0, 5.5)
///   WaterZone                 the canal's water: trigger box on layer 18 tagged "Water",
///                             x -22..20, y -3.4..-1 (deep enough to dive under), z -18..-14; "WaterSurface" is its drawn top
///   BurningWagon              the burnt wagon on the east track (9, 0, 12); children "DamageArea"
///                             (trigger 5 × 3 × 15 round it), "Fire 1..3" (flame spots)
///   SignalTower               the tower's deck, (18, 5, 23); the cabin is on it
///   Tower ladder              ladder volume up the tower's north side, (18, 2.7, 26.7)
///   Pickups/Shotgun           the weapon pickup in the tower's cabin, (19, 5, 23)
///   Pickups/Health 1, Ammo 1  pickup spots in the yard
///   SpawnPoints/Spawner 1..2  the zombie spawner spots: the shed's west bay, the yard's south-west corner
///   PatrolRoutes/Route 1..2/Waypoint 1..4   two patrol loops, west and east of the middle track
/// </code>
/// </summary>
internal static class RailyardLevel
{
    public const string Name = "RailyardBomb";

    private static readonly Colour Ballast = Colour.FromHex("#6E675E"), BallastAlt = Colour.FromHex("#786F64");
    private static readonly Colour Concrete = Colour.FromHex("#8D8C86"), ConcreteDark = Colour.FromHex("#6D6C67");
    private static readonly Colour Sleeper = Colour.FromHex("#4A3A2E"), Rail = Colour.FromHex("#8E8A86");
    private static readonly Colour Brick = Colour.FromHex("#7C5444"), BrickDark = Colour.FromHex("#5E3F33");
    private static readonly Colour Steel = Colour.FromHex("#4F555B");
    private static readonly Colour Rust = Colour.FromHex("#8B4A2F"), Teal = Colour.FromHex("#3F6F6A"), Ochre = Colour.FromHex("#A9823A");
    private static readonly Colour Burnt = Colour.FromHex("#3A3431");
    private static readonly Colour Fire = Colour.FromHex("#FF8A2A");
    private static readonly Colour Lamp = Colour.FromHex("#FFE2A8");

    private static readonly LevelLook Look = new()
    {
        Ambient = Colour.FromHex("#6A727C"),
        SunColour = Colour.FromHex("#FFF0D8"),
        SunIntensity = 0.75f,
        SunAngles = new Vector2(32f, -35f),
        Fog = Colour.FromHex("#9AA5AC"),
        FogStart = 18f,
        FogEnd = 105f,
        Zenith = Colour.FromHex("#5B6F82"),
    };

    private static readonly float[] Tracks = [-9f, 0f, 9f];
    private const float CanalNorth = -14f, CanalSouth = -18f, CanalBed = -3.4f, WaterTop = -1f;

    public static SceneObject Build()
    {
        var k = new LevelBuilder(Name, Look, seed: 2);
        Yard(k);
        Canal(k);
        TracksAndWagons(k);
        Shed(k);
        Tower(k);
        Surroundings(k);

        k.PlayerStart(new Vector3(-15f, 0f, -25f), 10f);
        k.FinalZombie(new Vector3(6f, 0f, 30f), 180f, look: 4);
        k.Anchor("BombSpot", new Vector3(0f, 0f, 5.5f));
        k.Spots("SpawnPoints", "Spawner", new Vector3(-16f, 0f, 31f), new Vector3(-19f, 0f, -9f));
        var pickups = k.Spots("Pickups", "Health", new Vector3(-19.5f, 0.9f, 12f));
        k.Anchor("Ammo 1", new Vector3(15f, 0f, -8f), 0f, pickups);
        k.Anchor("Shotgun", new Vector3(19f, 5f, 23f), 0f, pickups);
        var routes = k.Anchor("PatrolRoutes", Vector3.Zero);
        Route(k, routes, "Route 1", new(-4.5f, 0f, -10f), new(-4.5f, 0f, 20f), new(-14f, 0f, 20f), new(-14f, 0f, -10f));
        Route(k, routes, "Route 2", new(4.5f, 0f, -10f), new(4.5f, 0f, 22f), new(14f, 0f, 8f), new(14f, 0f, -10f));

        var dog = k.SetPiece("DogEating", new Vector3(-10f, 0f, -22.5f), 180f);
        k.Prop("Carcass", Carcass.Value, new Vector3(0f, 0f, -0.8f), 30f, dog);
        k.Anchor("OtherDog", new Vector3(-2.2f, 0f, -1.4f), 50f, dog);
        // Where the dog lunges: the fly-through's last stop, by the player's start (in the set piece's turned axes).
        k.Anchor("Target", new Vector3(4.5f, 0f, 3.5f), 0f, dog);

        k.FlyThrough(
            move: [new(-10f, 16f, 44f), new(-4f, 11f, 24f), new(5f, 7.5f, 6f), new(10f, 5f, -8f), new(-6f, 3.5f, -20f), new(-14.8f, 1.8f, -27.5f)],
            look: [new(0f, 0f, 24f), new(2f, 1f, 8f), new(9f, 2f, 12f), new(0f, 1f, -4f), new(-10f, 0.5f, -22f), new(-11f, 1f, -18f)]);
        return k.Finish();
    }

    private static void Route(LevelBuilder k, SceneObject routes, string name, params Vector3[] points)
    {
        var route = k.Anchor(name, Vector3.Zero, 0f, routes);
        for (int i = 0; i < points.Length; i++) k.Anchor($"Waypoint {i + 1}", points[i], 0f, route);
    }

    private static void Yard(LevelBuilder k)
    {
        k.Ground("Yard north", -22f, CanalNorth, 22f, 24f, 0f, Ballast, BallastAlt, Gravel, tile: 4f);
        k.Ground("Yard south", -22f, -30f, 22f, CanalSouth, 0f, Ballast, BallastAlt, Gravel, tile: 4f);
        k.Ground("Canal end", 20f, CanalSouth, 22f, CanalNorth, 0f, Concrete, ConcreteDark, Stone, tile: 2f);
        // A concrete loading platform along the west wall.
        k.Block("Platform", new Vector3(-19.5f, 0.45f, 8f), new Vector3(5f, 0.9f, 26f), Concrete, Stone);
        k.Ramp("Platform ramp", new Vector3(-19.5f, 0f, -9f), 4f, 0.9f, 4f, 0f, ConcreteDark, Stone);
        k.Deco(new Vector3(-17.05f, 0.91f, 8f), new Vector3(0.1f, 0.02f, 26f), Colour.FromHex("#D9C24A"));

        const float h = 3.6f;
        k.Wall("Wall west", false, -22.25f, -30.5f, 24f, 0f, h, 0.5f, Brick, Stone);
        k.Wall("Wall east", false, 22.25f, -30.5f, 24f, 0f, h, 0.5f, Brick, Stone);
        k.Wall("Wall south", true, -30.25f, -22.5f, 22.5f, 0f, h, 0.5f, Brick, Stone);
        for (float z = -30f; z <= 24f; z += 4.5f)
            foreach (var x in new[] { -22.25f, 22.25f })
                k.Deco(new Vector3(x, h / 2f + 0.1f, z), new Vector3(0.8f, h + 0.2f, 0.8f), BrickDark);
        for (float x = -22f; x <= 22f; x += 4.4f)
            k.Deco(new Vector3(x, h / 2f + 0.1f, -30.25f), new Vector3(0.8f, h + 0.2f, 0.8f), BrickDark);

        // Clutter: sleepers stacked, a cable drum, crates, a hut.
        for (int i = 0; i < 4; i++)
            k.Deco(new Vector3(-19.5f, 0.1f + i * 0.2f, -27.5f), new Vector3(2.6f, 0.2f, 1.4f - i * 0.1f), Sleeper, Rotations.FromEuler(0, i * 4f, 0));
        k.Solid("Sleeper stack", new Vector3(-19.5f, 0.4f, -27.5f), new Vector3(2.6f, 0.8f, 1.4f), Wood);
        k.SolidProp("Crate 1", LevelProps.Crate, new Vector3(-18.5f, 0f, -20f), 12f, Vector3.One, Wood);
        k.SolidProp("Crate 2", LevelProps.Crate, new Vector3(-19.6f, 0f, -20.5f), -8f, Vector3.One, Wood);
        k.SolidProp("Crate 3", LevelProps.Crate, new Vector3(-19f, 1f, -20.2f), 30f, Vector3.One, Wood);
        k.Block("Hut", new Vector3(16f, 1.5f, -25f), new Vector3(5f, 3f, 4f), Colour.FromHex("#7D8A7A"), Wood);
        k.Deco(new Vector3(16f, 3.15f, -25f), new Vector3(5.6f, 0.3f, 4.6f), Steel);
        k.Glow(new Vector3(16f, 1.8f, -22.98f), new Vector3(2f, 0.8f, 0.05f), Lamp);
        k.SolidProp("Container", LevelProps.Container, new Vector3(16f, 0f, -4f), 90f, new Vector3(2.4f, 2.6f, 6f), Metal, Teal);
        k.SolidProp("Barrel 1", LevelProps.Barrel, new Vector3(13.5f, 0f, -2.2f), 0f, new Vector3(0.6f, 0.9f, 0.6f), Metal);
        k.SolidProp("Barrel 2", LevelProps.Barrel, new Vector3(12.8f, 0f, -2.6f), 40f, new Vector3(0.6f, 0.9f, 0.6f), Metal);
    }

    private static void Canal(LevelBuilder k)
    {
        // The bed and its walls, the service ramp at the east end, the water and its volume.
        const float west = -22f, east = 20f, rampFoot = 13.5f;
        k.Ground("Canal bed", west, CanalSouth, east, CanalNorth, CanalBed, Colour.FromHex("#4D5148"), Colour.FromHex("#555A4F"), Stone, tile: 2f);
        // The walls stand a hair proud of the yard's edges, so their faces do not flicker against the ground's.
        foreach (var (z, side) in new[] { (CanalSouth - 0.25f, 1f), (CanalNorth + 0.25f, -1f) })
        {
            k.Block($"Canal wall {z}", new Vector3((west + east) / 2f, (CanalBed - 0.05f) / 2f, z + side * 0.03f), new Vector3(east - west, -CanalBed - 0.05f, 0.5f), ConcreteDark, Stone);
            k.Deco(new Vector3((west + east) / 2f, 0.06f, z), new Vector3(east - west, 0.12f, 0.7f), Concrete);
        }
        k.Ramp("Canal ramp", new Vector3(rampFoot, CanalBed, (CanalSouth + CanalNorth) / 2f), east - rampFoot, -CanalBed, 3.9f, 90f, Concrete, Stone);
        k.Surface("WaterSurface", new Vector3((west + east) / 2f, WaterTop, (CanalSouth + CanalNorth) / 2f), new Vector2(east - west, CanalNorth - CanalSouth),
            Colour.FromHex("#3F6B6E").WithAlpha(0.72f));
        k.Trigger("WaterZone", new Vector3((west + east) / 2f, (CanalBed + WaterTop) / 2f, (CanalSouth + CanalNorth) / 2f),
            new Vector3(east - west, WaterTop - CanalBed, CanalNorth - CanalSouth), layer: LevelLayers.Water, tag: Water);
        // A footbridge between the west and middle tracks, and a railing on it.
        k.Block("Footbridge", new Vector3(-4.5f, -0.1f, -16f), new Vector3(1.8f, 0.2f, 5f), Steel, Metal);
        foreach (var z in new[] { -17.4f, -16f, -14.6f })
            k.Deco(new Vector3(-5.35f, 0.5f, z), new Vector3(0.06f, 1f, 0.06f), Colour.FromHex("#C9A227"));
        k.Deco(new Vector3(-5.35f, 1f, -16f), new Vector3(0.07f, 0.07f, 5f), Colour.FromHex("#C9A227"));
        k.Deco(new Vector3(-5.35f, 0.55f, -16f), new Vector3(0.05f, 0.05f, 5f), Colour.FromHex("#C9A227"));
        k.Solid("Footbridge rail", new Vector3(-5.35f, 0.5f, -16f), new Vector3(0.1f, 1f, 5f), Metal);
        k.Deco(new Vector3(-4.5f, -0.35f, -16f), new Vector3(0.3f, 0.3f, 4.6f), Steel);
    }

    private static void TracksAndWagons(LevelBuilder k)
    {
        foreach (var x in Tracks)
        {
            const float end = 35f;
            for (float z = -29.5f; z < end; z += 0.85f)
            {
                if (z > CanalSouth - 0.4f && z < CanalNorth + 0.4f) continue;
                k.Deco(new Vector3(x, 0.05f, z), new Vector3(2.5f, 0.1f, 0.26f), k.Vary(Sleeper, 0.1f));
            }
            foreach (var side in new[] { -0.72f, 0.72f })
                k.Deco(new Vector3(x + side, 0.18f, (end - 29.6f) / 2f), new Vector3(0.09f, 0.16f, end + 29.6f), Rail);
            // Each track crosses the canal on a girder deck.
            k.Block($"Bridge {x}", new Vector3(x, -0.15f, (CanalSouth + CanalNorth) / 2f), new Vector3(3.2f, 0.3f, 5f), Steel, Metal);
            foreach (var side in new[] { -1.6f, 1.6f })
                k.Deco(new Vector3(x + side, -0.45f, (CanalSouth + CanalNorth) / 2f), new Vector3(0.25f, 0.3f, 5f), Rust);
            k.SolidProp($"Buffer {x}", LevelProps.BufferStop, new Vector3(x, 0f, -28.8f), 180f, new Vector3(2.6f, 1.2f, 0.6f), Metal);
        }

        // The two box wagons the bomb is hidden between, and the rest of the rolling stock.
        Wagon(k, "Boxcar 1", LevelProps.Boxcar, new Vector3(0f, 0f, -2f), Rust, 13f);
        Wagon(k, "Boxcar 2", LevelProps.Boxcar, new Vector3(0f, 0f, 13f), Teal, 13f);
        Wagon(k, "Tank wagon 1", LevelProps.TankWagon, new Vector3(-9f, 0f, 2f), Colour.FromHex("#2F3336"), 12f);
        Wagon(k, "Tank wagon 2", LevelProps.TankWagon, new Vector3(-9f, 0f, 15f), Colour.FromHex("#B7B1A2"), 12f);
        Wagon(k, "Flat wagon", LevelProps.FlatWagon, new Vector3(9f, 0f, -4f), null, 13f);
        Wagon(k, "Burnt wagon", LevelProps.Boxcar, new Vector3(9f, 0f, 12f), Burnt, 13f);
        Wagon(k, "Boxcar 3", LevelProps.Boxcar, new Vector3(-9f, 0f, 29f), Ochre, 13f);

        // The burning wagon: flames and smoke spots on its roof, the volume that hurts, its glow.
        var burning = k.Anchor("BurningWagon", new Vector3(9f, 0f, 12f));
        k.Trigger("DamageArea", new Vector3(0f, 1.5f, 0f), new Vector3(5f, 3f, 15f), burning);
        Vector3[] flames = [new(-0.6f, 4.4f, -3.5f), new(0.4f, 4.4f, 1f), new(-0.2f, 2.8f, 4.5f)];
        for (int i = 0; i < flames.Length; i++)
        {
            k.Anchor($"Fire {i + 1}", flames[i], 0f, burning);
            var at = burning.Placement.LocalPosition + flames[i];
            k.Glow(LevelProps.Blaze, at, Rotations.FromEuler(0f, i * 40f, 0f), new Vector3(1.4f - i * 0.2f), Colour.White);
        }
        k.Deco(new Vector3(9f, 4.42f, 12f), new Vector3(2.4f, 0.05f, 9f), Colour.FromHex("#1E1B1A"));
        k.PointLight("Fire glow", new Vector3(9f, 5.5f, 12f), Fire, 1.6f, 16f);

        // Signals along the tracks.
        foreach (var (x, z) in new[] { (-4.5f, -8f), (4.5f, 20f), (-13.5f, 21f) })
        {
            k.SolidProp($"Signal {x},{z}", LevelProps.SignalPost, new Vector3(x, 0f, z), 180f, new Vector3(0.3f, 4.4f, 0.3f), Metal);
            k.Glow(new Vector3(x, 4.15f, z - 0.23f), new Vector3(0.2f, 0.2f, 0.04f), Colour.FromHex("#E03A2E"));
            k.Glow(new Vector3(x, 3.7f, z - 0.23f), new Vector3(0.2f, 0.2f, 0.04f), Colour.FromHex("#2E3A33"));
        }
    }

    private static void Wagon(LevelBuilder k, string name, Mesh mesh, Vector3 at, Colour? tint, float length)
    {
        k.Deco(mesh, at, 0f, 1f, tint);
        // Solid from the deck up and at the bogies; the low gap between the bogies is left open to crawl through.
        k.Solid(name, at + new Vector3(0f, 2.7f, 0f), new Vector3(2.9f, 3.4f, length), Metal);
        foreach (var end in new[] { -1f, 1f })
            k.Solid($"{name} bogie {(end < 0 ? 1 : 2)}", at + new Vector3(0f, 0.5f, end * (length / 2f - 2.2f)), new Vector3(2f, 1f, 2.6f), Metal);
    }

    private static void Shed(LevelBuilder k)
    {
        const float h = 7.5f;
        k.Ground("Shed floor", -22f, 24f, 22f, 36f, 0f, Concrete, ConcreteDark, Stone, tile: 4f, thickness: 0.6f);
        k.Wall("Shed front", true, 24.25f, -22.5f, 22.5f, 0f, h, 0.5f, Brick, Stone, (-14f, -5.5f, 5.5f), (-2.5f, 2.5f, 5.5f), (5.5f, 14f, 5.5f));
        k.Wall("Shed back", true, 36.25f, -22.5f, 22.5f, 0f, h, 0.5f, BrickDark, Stone);
        k.Wall("Shed west", false, -22.25f, 24f, 36f, 0f, h, 0.5f, BrickDark, Stone);
        k.Wall("Shed east", false, 22.25f, 24f, 36f, 0f, h, 0.5f, BrickDark, Stone);
        // Pitched roof in two slopes over the shed, trusses under it.
        foreach (var side in new[] { -1f, 1f })
            k.Deco(new Vector3(0f, h + 1.2f, 30f + side * 3.1f), new Vector3(45.4f, 0.35f, 6.8f), Colour.FromHex("#4B4F52"),
                Rotations.FromEuler(side * 21f, 0f, 0f), LevelBuilder.CeilingGroup);
        for (float x = -18f; x <= 18f; x += 6f)
            k.Deco(new Vector3(x, h - 0.3f, 30f), new Vector3(0.3f, 0.4f, 12f), Steel, group: LevelBuilder.CeilingGroup);
        for (float x = -20f; x <= 20f; x += 5f)
            if (MathF.Abs(x) > 1f) k.Glow(new Vector3(x, 6.6f, 24.02f), new Vector3(2.8f, 0.9f, 0.05f), Colour.FromHex("#C9CFC8"));
        k.Deco(new Vector3(0f, 6.55f, 23.98f), new Vector3(7f, 1f, 0.08f), Colour.FromHex("#2F3A36"));
        Wagon(k, "Engine", LevelProps.Locomotive, new Vector3(0f, 0f, 28.3f), Colour.FromHex("#B23A2A"), 15f);
        k.SolidProp("Shed crates", LevelProps.Pallet, new Vector3(-16f, 0f, 33f), 10f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
        k.SolidProp("Shed drums", LevelProps.Barrel, new Vector3(16.5f, 0f, 33.5f), 0f, new Vector3(0.6f, 0.9f, 0.6f), Metal);
        k.PointLight("Shed lamp", new Vector3(0f, 6f, 30f), Lamp, 1f, 18f);
    }

    private static void Tower(LevelBuilder k)
    {
        // A steel deck on four legs with the signal cabin on it, reached by a stair from the south.
        const float deck = 5f;
        k.Block("SignalTower deck", new Vector3(18f, deck - 0.15f, 23f), new Vector3(6f, 0.3f, 6f), Steel, Metal);
        k.Anchor("SignalTower", new Vector3(18f, deck, 23f));
        foreach (var x in new[] { 15.3f, 20.7f })
            foreach (var z in new[] { 20.3f, 25.7f })
                k.Block($"Tower leg {x},{z}", new Vector3(x, deck / 2f - 0.15f, z), new Vector3(0.3f, deck - 0.3f, 0.3f), Rust, Metal);
        // A service ladder up the north side, besides the stair.
        k.Ladder("Tower ladder", new Vector3(18f, 0f, 26.3f), deck, 180f);
        k.Ledge("Tower ledge", new Vector3(18f, 0f, 26.3f), deck, 180f);
        k.Stairs("Tower stair", new Vector3(16.1f, 0f, 11.6f), 8.4f, deck, 2.4f, 0f, Steel, Metal);
        k.Deco(new Vector3(14.85f, deck / 2f + 1f, 15.8f), new Vector3(0.06f, 0.06f, 9.9f), Colour.FromHex("#C9A227"), Rotations.FromEuler(-30.8f, 0, 0));
        k.Solid("Tower stair rail", new Vector3(14.8f, deck / 2f + 0.6f, 15.8f), new Vector3(0.1f, 1.2f, 9.8f), Metal, Rotations.FromEuler(-30.8f, 0, 0));

        // The cabin: walls with a door on the west side and windows all round under the roof.
        const float cabin = 2.6f;
        var wood = Colour.FromHex("#6E7F6B");
        k.Wall("Cabin west", false, 17f, 21f, 25f, deck, cabin, 0.2f, wood, Wood, (22.2f, 23.8f, 2.1f));
        k.Wall("Cabin east", false, 21f, 21f, 25f, deck, cabin, 0.2f, wood, Wood);
        k.Wall("Cabin south", true, 21f, 17f, 21.1f, deck, cabin, 0.2f, wood, Wood);
        k.Wall("Cabin north", true, 25f, 17f, 21.1f, deck, cabin, 0.2f, wood, Wood);
        k.Deco(new Vector3(19f, deck + cabin + 0.15f, 23f), new Vector3(4.8f, 0.3f, 4.8f), Colour.FromHex("#3E4246"));
        foreach (var (c, s) in new[] { (new Vector3(19f, deck + 1.8f, 20.89f), new Vector3(3f, 0.8f, 0.04f)), (new Vector3(21.11f, deck + 1.8f, 23f), new Vector3(0.04f, 0.8f, 3f)),
                     (new Vector3(19f, deck + 1.8f, 25.11f), new Vector3(3f, 0.8f, 0.04f)) })
            k.Glow(c, s, Colour.FromHex("#E7D49A"));
        k.Deco(LevelProps.Railing, new Vector3(15.1f, deck, 21.2f), 0f);
        k.Deco(LevelProps.Railing, new Vector3(15.1f, deck, 24.8f), 0f);
        k.Solid("Deck rail west", new Vector3(15.1f, deck + 0.55f, 23.9f), new Vector3(0.1f, 1.1f, 4.2f), Metal);
        k.Deco(LevelProps.Railing, new Vector3(16f, deck, 25.9f), 90f);
        k.Solid("Deck rail north", new Vector3(16f, deck + 0.55f, 25.9f), new Vector3(2f, 1.1f, 0.1f), Metal);
        foreach (var x in new[] { 18f, 20f }) k.Deco(LevelProps.Railing, new Vector3(x, deck, 20.1f), 90f);
        k.Solid("Deck rail south", new Vector3(19f, deck + 0.55f, 20.1f), new Vector3(4f, 1.1f, 0.1f), Metal);
    }

    private static void Surroundings(LevelBuilder k)
    {
        var land = Colour.FromHex("#5F605A");
        k.Backdrop(new Vector2(-22.5f, -30.5f), new Vector2(22.5f, 36.5f), -0.05f, land);
        var far = Colour.FromHex("#7A7E80");
        (Vector3, Vector3)[] blocks =
        [
            (new(-40f, 7f, 0f), new(16f, 14f, 40f)), (new(42f, 5f, 10f), new(18f, 10f, 30f)), (new(0f, 9f, 58f), new(50f, 18f, 16f)),
            (new(30f, 4f, -44f), new(26f, 8f, 14f)), (new(-28f, 6f, -46f), new(20f, 12f, 16f)),
        ];
        foreach (var (c, s) in blocks) k.Silhouette(c, s, k.Vary(far, 0.06f), Colour.FromHex("#5A6066"));
        // A water tower and a gantry crane over the walls.
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            k.Deco(new Vector3(-32f + x, 7f, 30f + z), new Vector3(0.4f, 14f, 0.4f), Steel);
        k.Deco(LevelProps.Silo, new Vector3(-32f, 13.5f, 30f), 0f, 0.8f, Colour.FromHex("#8C6A52"));
        foreach (var x in new[] { 32f, 44f })
            k.Deco(new Vector3(x, 11f, -20f), new Vector3(1.2f, 22f, 1.2f), Ochre);
        k.Deco(new Vector3(38f, 22.5f, -20f), new Vector3(16f, 1.4f, 1.4f), Ochre);
        k.Deco(new Vector3(36f, 21f, -20f), new Vector3(2f, 1.6f, 2f), Colour.FromHex("#3E4246"));
    }

    private static readonly Lazy<Mesh> Carcass = new(() =>
    {
        var b = new MeshBuilder();
        var meat = Colour.FromHex("#8E2B2B");
        var bone = Colour.FromHex("#D8CDB4");
        LevelProps.Ball(b, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.3f, 0.5f), meat);
        LevelProps.Ball(b, new Vector3(0.35f, 0.1f, 0.15f), new Vector3(0.4f, 0.2f, 0.3f), ModelKit.Shade(meat, 0.8f));
        for (int i = 0; i < 4; i++)
            LevelProps.Box(b, new Vector3(-0.2f + i * 0.13f, 0.2f, 0f), new Vector3(0.04f, 0.04f, 0.55f), bone, Rotations.FromEuler(0, 0, 10f));
        return b.Build("Carcass");
    });
}
