using System.Numerics;
using Korvane.Platform;
using static Korvane.Content.Missions.SurfaceTags;

namespace Korvane.Content.Missions;

/// <summary>
/// Mission 1, "SuicideFactory": a factory hall and its yard at dusk. The player starts in the
/// yard facing the hall; the gate behind opens onto a walled lane where the intro's car comes in.
/// <code>
/// Anchors under the level root (positions in metres, ground at y = 0, +z toward the hall):
///   PlayerPosition            (-6, 1.05, -19), yaw 22, PlayerAngle
///   FinalZombie               loading bay at the hall's back, (-11, 0, 29), facing the hall (inactive)
///   FlyingCamera              fly-through from over the lane, across the yard, down to the start (inactive)
///   otherobject               set pieces, Skip removes them (inactive):
///     AttackonCamera          the zombie that screams at the camera, (3, 0, -9)
///     CarMovement             the car at the lane's far end (0, 0, -37) facing the gate; children
///                             "Car" (model), "Riders/Rider 1..2" (seats), "P1" (lane, z -29),
///                             "P2" (through the gate, z -20), "Fire" (inactive, on the bonnet)
///   SpawnPoints/Spawner 1..2  the two enemy spawners: hall's far corner, end of the lane
///   SuicideSpots/Suicide 1..2 where the two suicide attackers come from late, yard corners
///   ExplosiveBarrels/Barrel n props on layer 1 (Metal) with colliders
///   BreakableCrates/Crate n   props on layer 1 (Wood) with colliders
///   Ladder                    ladder volume (1 × 4.4 × 0.8) at the catwalk's south end, (17, 2.2, 3.5)
///   Catwalk ledge             ledge volume over the ladder's top, re-armed by "Catwalk ledge rearm" at its foot
///   Roof ladder               ladder volume up the hall's front to the walkable roof, (14, 4.6, -0.7)
///   Low duct                  a duct 1.45 m over the walkway by the line, (4, 1.65, 10): crouch or crawl under it
///   Catwalk                   the catwalk's walkway collider (Metal), deck 4 m up along the east wall
///   Pickups/Health 1..2, Ammo 1..2   pickup spots (Ammo 2 on the catwalk)
///   LoadingBay                the bay's centre, (-11, 0, 28)
/// </code>
/// </summary>
internal static class FactoryLevel
{
    public const string Name = "SuicideFactory";

    private static readonly Colour Asphalt = Colour.FromHex("#4A4A50"), AsphaltAlt = Colour.FromHex("#5C5A5F");
    private static readonly Colour Concrete = Colour.FromHex("#7D7A72"), ConcreteAlt = Colour.FromHex("#878379");
    private static readonly Colour Brick = Colour.FromHex("#8E4B3A"), BrickDark = Colour.FromHex("#6E3A2E");
    private static readonly Colour Cladding = Colour.FromHex("#657880"), CladdingDark = Colour.FromHex("#4C5B62");
    private static readonly Colour Roof = Colour.FromHex("#3B4145");
    private static readonly Colour Steel = Colour.FromHex("#4E5359");
    private static readonly Colour Hazard = Colour.FromHex("#D9A21E");
    private static readonly Colour Rust = Colour.FromHex("#8A5A3A");
    private static readonly Colour Lamp = Colour.FromHex("#FFC77A");
    private static readonly Colour Window = Colour.FromHex("#F0B866");

    private static readonly LevelLook Look = new()
    {
        Ambient = Colour.FromHex("#5A5470"),
        SunColour = Colour.FromHex("#FFB27A"),
        SunIntensity = 0.85f,
        SunAngles = new Vector2(18f, 62f),
        Fog = Colour.FromHex("#C98262"),
        FogStart = 22f,
        FogEnd = 115f,
        Zenith = Colour.FromHex("#2F3557"),
    };

    public static SceneObject Build()
    {
        var k = new LevelBuilder(Name, Look, seed: 1);
        Yard(k);
        Lane(k);
        Hall(k);
        LoadingBay(k);
        Surroundings(k);
        Lights(k);

        k.PlayerStart(new Vector3(-6f, 0f, -19f), 22f);
        k.FinalZombie(new Vector3(-11f, 0f, 29f), 180f, look: 3);
        k.Anchor("LoadingBay", new Vector3(-11f, 0f, 28f));
        k.Spots("SpawnPoints", "Spawner", new Vector3(14f, 0f, 21f), new Vector3(0f, 0f, -37f));
        k.Spots("SuicideSpots", "Suicide", new Vector3(-15f, 0f, -21f), new Vector3(15f, 0f, -3f));
        var pickups = k.Spots("Pickups", "Health", new Vector3(6.5f, 0f, -17.5f), new Vector3(-15f, 0f, 4f));
        k.Anchor("Ammo 1", new Vector3(12f, 0f, -20f), 0f, pickups);
        k.Anchor("Ammo 2", new Vector3(17f, 4f, 20f), 0f, pickups);

        k.SetPiece("AttackonCamera", new Vector3(3f, 0f, -9f), 200f);
        var car = k.SetPiece("CarMovement", new Vector3(0f, 0f, -37f), 0f);
        k.Prop("Car", LevelProps.Car, Vector3.Zero, 0f, car, tint: Colour.FromHex("#5C7FA3"));
        var riders = k.Anchor("Riders", Vector3.Zero, 0f, car);
        k.Anchor("Rider 1", new Vector3(-0.4f, 0.6f, -0.3f), 0f, riders);
        k.Anchor("Rider 2", new Vector3(0.4f, 0.6f, -0.8f), 0f, riders);
        k.Anchor("P1", new Vector3(0f, 0f, 8f), 0f, car);
        k.Anchor("P2", new Vector3(0f, 0f, 17f), 0f, car);
        k.Anchor("Fire", new Vector3(0f, 1f, 1.6f), 0f, car).SetActive(false);

        k.FlyThrough(
            move: [new(24f, 15f, -46f), new(9f, 10f, -36f), new(-9f, 8f, -22f), new(-5f, 4.5f, -6f), new(1.5f, 2.4f, -12f), new(-7f, 1.8f, -21.5f)],
            look: [new(0f, 0f, -32f), new(0f, 1f, -24f), new(0f, 3f, 0f), new(3f, 1.5f, -9f), new(2f, 1.6f, -8f), new(-2f, 1.6f, -9f)]);
        return k.Finish();
    }

    private static void Yard(LevelBuilder k)
    {
        k.Ground("Yard", -18f, -24f, 18f, 0f, 0f, Asphalt, AsphaltAlt, Gravel, tile: 3f);
        // Painted lines across the yard: parking bays along the west wall.
        for (int i = 0; i < 5; i++)
            k.Deco(new Vector3(-13f, 0.01f, -20f + i * 3.2f), new Vector3(5f, 0.02f, 0.12f), Colour.FromHex("#C9C2A8"));
        k.Deco(new Vector3(0f, 0.01f, -12f), new Vector3(0.25f, 0.02f, 22f), Hazard);
        // Oil stains, patched asphalt and drain covers.
        for (int i = 0; i < 9; i++)
        {
            var at = new Vector3(k.Random.Range(-15f, 15f), 0.012f, k.Random.Range(-22f, -2f));
            k.Deco(at, new Vector3(k.Random.Range(0.8f, 2.4f), 0.02f, k.Random.Range(0.6f, 1.8f)), Colour.FromHex("#3C3B40"), Rotations.FromEuler(0f, k.Random.Range(0f, 90f), 0f));
        }
        foreach (var (x, z) in new[] { (-5f, -8f), (7f, -14f), (-11f, -20f) })
            k.Deco(new Vector3(x, 0.015f, z), new Vector3(0.8f, 0.03f, 0.8f), Colour.FromHex("#2E2E32"));

        const float wallHeight = 3.6f;
        k.Wall("Yard wall west", false, -18.25f, -24.5f, 0f, 0f, wallHeight, 0.5f, Brick, Stone);
        k.Wall("Yard wall east", false, 18.25f, -24.5f, 0f, 0f, wallHeight, 0.5f, Brick, Stone);
        k.Wall("Yard wall south", true, -24.25f, -18.5f, 18.5f, 0f, wallHeight, 0.5f, Brick, Stone, (-3.5f, 3.5f, wallHeight));
        // Pillars and a coping along the walls.
        for (float z = -24f; z <= 0f; z += 4f)
            foreach (var x in new[] { -18.25f, 18.25f })
                k.Deco(new Vector3(x, wallHeight / 2f + 0.1f, z), new Vector3(0.8f, wallHeight + 0.2f, 0.8f), BrickDark);
        for (float x = -18f; x <= 18f; x += 4f)
            if (MathF.Abs(x) > 3.6f)
                k.Deco(new Vector3(x, wallHeight / 2f + 0.1f, -24.25f), new Vector3(0.8f, wallHeight + 0.2f, 0.8f), BrickDark);
        foreach (var x in new[] { -3.9f, 3.9f })
            k.Block($"Gate post {x}", new Vector3(x, 2.2f, -24.25f), new Vector3(0.8f, 4.4f, 0.8f), BrickDark, Stone);
        // The gate itself hangs open against the wall on the inside, both leaves swung back.
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = new Vector3(side * 5.9f, 1.3f, -23.7f);
            k.Deco(centre, new Vector3(3.6f, 2.4f, 0.08f), Rust);
            for (int i = 0; i < 7; i++)
                k.Deco(centre + new Vector3(-1.5f + i * 0.5f, 0f, -0.05f), new Vector3(0.06f, 2.4f, 0.06f), Steel);
        }

        // The guard booth by the gate.
        k.Block("Booth", new Vector3(9f, 1.4f, -20.5f), new Vector3(3f, 2.8f, 3f), Colour.FromHex("#A8A294"), Stone);
        k.Deco(new Vector3(9f, 2.95f, -20.5f), new Vector3(3.5f, 0.3f, 3.5f), Roof);
        k.Glow(new Vector3(9f, 1.8f, -19f), new Vector3(2f, 0.8f, 0.06f), Window);
        k.Glow(new Vector3(7.49f, 1.8f, -20.5f), new Vector3(0.06f, 0.8f, 1.6f), Window);

        // Containers as cover, one stacked.
        k.SolidProp("Container 1", LevelProps.Container, new Vector3(13.5f, 0f, -12f), 0f, new Vector3(2.4f, 2.6f, 6f), Metal, Colour.FromHex("#3E6E8E"));
        k.SolidProp("Container 2", LevelProps.Container, new Vector3(13.5f, 2.6f, -12.3f), 4f, new Vector3(2.4f, 2.6f, 6f), Metal, Colour.FromHex("#A8402E"));
        k.SolidProp("Container 3", LevelProps.Container, new Vector3(-12f, 0f, -7.5f), 90f, new Vector3(2.4f, 2.6f, 6f), Metal, Colour.FromHex("#5E7F45"));
        k.SolidProp("Container 4", LevelProps.Container, new Vector3(6f, 0f, -14f), 65f, new Vector3(2.4f, 2.6f, 6f), Metal, Colour.FromHex("#B87A2E"));
        k.SolidProp("Forklift", LevelProps.Forklift, new Vector3(4.5f, 0f, -3.5f), 160f, new Vector3(1.2f, 2.4f, 2.4f), Metal);
        k.SolidProp("Pallet 1", LevelProps.Pallet, new Vector3(-15.5f, 0f, -2.5f), 0f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
        k.SolidProp("Pallet 2", LevelProps.Pallet, new Vector3(-15.5f, 0f, -4f), 8f, new Vector3(1.2f, 0.95f, 1.2f), Wood);

        var barrels = k.Anchor("ExplosiveBarrels", Vector3.Zero);
        Vector3[] barrelSpots =
        [
            new(11.6f, 0f, -8.2f), new(11.9f, 0f, -7.4f), new(11.1f, 0f, -7.6f), // by the containers
            new(-10f, 0f, -1.4f), new(-9.2f, 0f, -1.7f),                          // by the west door
            new(-14.2f, 0f, -11f), new(15.5f, 0f, -22f),
        ];
        for (int i = 0; i < barrelSpots.Length; i++)
            k.Prop($"Barrel {i + 1}", LevelProps.Barrel, barrelSpots[i], i * 37f, barrels, new Vector3(0.6f, 0.9f, 0.6f), Metal, LevelLayers.Breakable);

        var crates = k.Anchor("BreakableCrates", Vector3.Zero);
        Vector3[] crateSpots =
        [
            new(-15.8f, 0f, -14f), new(-15.8f, 0f, -15.1f), new(-14.7f, 0f, -14.4f), new(-15.8f, 1f, -14.5f),
            new(6f, 0f, -1.5f), new(2f, 0f, -21f), new(-2f, 0f, 5f), new(-2.3f, 0f, 6.1f), new(-2.1f, 1f, 5.5f),
            new(15.5f, 0f, 9f), new(14.4f, 0f, 9.3f), new(-8f, 0f, 18f),
        ];
        for (int i = 0; i < crateSpots.Length; i++)
            k.Prop($"Crate {i + 1}", LevelProps.Crate, crateSpots[i], (i * 23) % 40 - 20f, crates, Vector3.One, Wood, LevelLayers.Breakable);
    }

    private static void Lane(LevelBuilder k)
    {
        k.Ground("Lane", -4f, -40f, 4f, -24f, 0f, Colour.FromHex("#55514B"), Colour.FromHex("#5C5850"), Gravel, tile: 4f);
        k.Wall("Lane wall west", false, -4.25f, -40.5f, -24.5f, 0f, 3.6f, 0.5f, Brick, Stone);
        k.Wall("Lane wall east", false, 4.25f, -40.5f, -24.5f, 0f, 3.6f, 0.5f, Brick, Stone);
        k.Wall("Lane end", true, -40.25f, -4f, 4f, 0f, 3.6f, 0.5f, BrickDark, Stone);
        // Concrete blocks and a striped barrier before the end wall.
        for (int i = 0; i < 3; i++)
            k.Block($"Road block {i + 1}", new Vector3(-2.4f + i * 2.4f, 0.45f, -38.6f), new Vector3(1.6f, 0.9f, 0.8f), Colour.FromHex("#A9A59B"), Stone);
        for (int i = 0; i < 6; i++)
            k.Deco(new Vector3(-2.75f + i * 1.1f, 1.1f, -38.6f), new Vector3(1.1f, 0.3f, 0.1f), i % 2 == 0 ? Colour.FromHex("#C8261C") : Colour.FromHex("#EEE8DA"));
    }

    private static void Hall(LevelBuilder k)
    {
        const float height = 8f;
        k.Ground("Hall floor", -18f, 0f, 18f, 24f, 0f, Concrete, ConcreteAlt, Stone, tile: 6f, thickness: 0.6f);
        // The front with its two doorways (the west one wider, for the forklifts).
        k.Wall("Hall front", true, 0f, -18.5f, 18.5f, 0f, height, 0.5f, Cladding, Metal, (-12f, -7f, 5f), (5f, 10f, 5f));
        k.Wall("Hall west", false, -18.25f, 0f, 24f, 0f, height, 0.5f, Cladding, Metal);
        k.Wall("Hall east", false, 18.25f, 0f, 24f, 0f, height, 0.5f, Cladding, Metal);
        k.Wall("Hall back", true, 24.25f, -18.5f, 18.5f, 0f, height, 0.5f, Cladding, Metal, (-15f, -7f, 5f));
        // Wainscot, door frames, and a row of lit windows high up on the front.
        k.Deco(new Vector3(0f, 0.6f, -0.3f), new Vector3(37f, 1.2f, 0.1f), CladdingDark);
        foreach (var (a, b) in new[] { (-12f, -7f), (5f, 10f) })
        {
            k.Deco(new Vector3(a, 2.6f, -0.35f), new Vector3(0.25f, 5.2f, 0.2f), Hazard);
            k.Deco(new Vector3(b, 2.6f, -0.35f), new Vector3(0.25f, 5.2f, 0.2f), Hazard);
            k.Deco(new Vector3((a + b) / 2f, 5.1f, -0.35f), new Vector3(b - a + 0.25f, 0.25f, 0.2f), Hazard);
        }
        for (float x = -16f; x <= 16f; x += 4f)
            k.Glow(new Vector3(x, 6.6f, -0.28f), new Vector3(2.6f, 0.9f, 0.06f), Window);
        // Cladding ribs up the front, a painted band under the eaves, gutter and downpipes.
        for (float x = -17.25f; x <= 17.3f; x += 1.5f)
        {
            bool door = (x > -12.3f && x < -6.7f) || (x > 4.7f && x < 10.3f);
            k.Deco(new Vector3(x, door ? 6.5f : 4.3f, -0.29f), new Vector3(0.12f, door ? 3f : 7.4f, 0.08f), CladdingDark);
        }
        k.Deco(new Vector3(0f, 7.55f, -0.3f), new Vector3(37f, 0.5f, 0.1f), Colour.FromHex("#A8402E"));
        k.Deco(new Vector3(0f, 7.95f, -0.45f), new Vector3(37.4f, 0.18f, 0.3f), Steel);
        foreach (var x in new[] { -17.6f, 2f, 17.6f })
            k.Deco(new Vector3(x, 4f, -0.42f), new Vector3(0.2f, 8f, 0.2f), Steel);
        // Roof, its overhang and the trusses seen from inside.
        k.Deco(new Vector3(0f, height + 0.2f, 12f), new Vector3(37.4f, 0.4f, 25f), Roof, group: LevelBuilder.CeilingGroup);
        for (float z = 3f; z < 24f; z += 6f)
        {
            k.Deco(new Vector3(0f, height - 0.6f, z), new Vector3(36f, 0.5f, 0.3f), Steel, group: LevelBuilder.CeilingGroup);
            k.Glow(new Vector3(-8f, height - 1f, z), new Vector3(1.2f, 0.12f, 0.4f), Lamp);
            k.Glow(new Vector3(8f, height - 1f, z), new Vector3(1.2f, 0.12f, 0.4f), Lamp);
        }
        // The roof can be walked on; a ladder up the front, east of the doorways, reaches it (a high drop back down).
        k.Solid("Roof deck", new Vector3(0f, height + 0.2f, 12.25f), new Vector3(37.4f, 0.4f, 24.5f), Metal);
        k.Ladder("Roof ladder", new Vector3(14f, 0f, -0.3f), height + 0.4f);
        // Roof vents on top, for the fly-through.
        for (int i = 0; i < 3; i++)
            k.Deco(new Vector3(-10f + i * 10f, height + 0.9f, 12f), new Vector3(3f, 1f, 3f), CladdingDark, group: LevelBuilder.CeilingGroup);
        k.Deco(new Vector3(12f, height + 3f, 18f), new Vector3(1.2f, 6f, 1.2f), Rust, group: LevelBuilder.CeilingGroup);

        // Columns.
        foreach (var x in new[] { -6f, 6f })
            for (float z = 6f; z < 24f; z += 6f)
                k.Block($"Column {x},{z}", new Vector3(x, height / 2f, z), new Vector3(0.5f, height, 0.5f), Steel, Metal);

        // Machines and the line.
        for (int i = 0; i < 3; i++)
            k.SolidProp($"Press {i + 1}", LevelProps.Press, new Vector3(-12f, 0f, 6f + i * 6f), 90f, new Vector3(3f, 4.2f, 2.4f), Metal);
        for (int i = 0; i < 4; i++)
            k.SolidProp($"Conveyor {i + 1}", LevelProps.Conveyor, new Vector3(1.5f, 0f, 6f + i * 4f), 0f, new Vector3(1.3f, 1f, 4f), Metal);
        k.Block("Control desk", new Vector3(9.5f, 0.55f, 15f), new Vector3(1.2f, 1.1f, 3f), Colour.FromHex("#566B5E"), Metal);
        k.Glow(new Vector3(8.88f, 1f, 15f), new Vector3(0.04f, 0.4f, 2.4f), Colour.FromHex("#7FD1A8"));
        k.SolidProp("Pallet 3", LevelProps.Pallet, new Vector3(11f, 0f, 4f), 15f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
        // Painted walkway along the line.
        k.Deco(new Vector3(4f, 0.005f, 14f), new Vector3(0.15f, 0.01f, 20f), Hazard);
        k.Deco(new Vector3(-1f, 0.005f, 14f), new Vector3(0.15f, 0.01f, 20f), Hazard);

        // The catwalk along the east wall, 4 m up, reached by its ladder at the south end.
        const float deck = 4f;
        k.Block("Catwalk", new Vector3(16.75f, deck - 0.1f, 13.5f), new Vector3(2.5f, 0.2f, 19f), Steel, Metal, parent: k.Root);
        for (float z = 4.5f; z <= 22.5f; z += 2f)
            k.Deco(LevelProps.Railing, new Vector3(15.55f, deck, z), 0f);
        k.Solid("Catwalk rail", new Vector3(15.55f, deck + 0.55f, 13.5f), new Vector3(0.1f, 1.1f, 19f), Metal);
        for (float z = 6f; z < 23f; z += 4f)
            k.Deco(new Vector3(15.7f, deck / 2f, z), new Vector3(0.15f, deck, 0.15f), Steel);
        k.Ladder("Ladder", new Vector3(17f, 0f, 3.9f), deck);
        k.Ledge("Catwalk ledge", new Vector3(17f, 0f, 3.9f), deck);

        // A low duct over the walkway by the line: the player passes under it crouched or prone.
        k.Block("Low duct", new Vector3(4f, 1.65f, 10f), new Vector3(3.2f, 0.4f, 2f), Steel, Metal);
        for (float x = 2.8f; x <= 5.3f; x += 0.5f)
            k.Deco(new Vector3(x, 1.88f, 10f), new Vector3(0.06f, 0.06f, 2.05f), Rust);
        foreach (var x in new[] { 2.6f, 5.4f })
            foreach (var z in new[] { 9.2f, 10.8f })
                k.Deco(new Vector3(x, 4.75f, z), new Vector3(0.05f, 5.8f, 0.05f), Steel); // hangers up to the truss
    }

    private static void LoadingBay(LevelBuilder k)
    {
        const float height = 5.5f;
        k.Ground("Bay floor", -18f, 24f, -4f, 32f, 0f, Concrete, Colour.FromHex("#726F68"), Stone, tile: 3.5f, thickness: 0.6f);
        k.Wall("Bay west", false, -18.25f, 24.5f, 32.5f, 0f, height, 0.5f, CladdingDark, Metal);
        k.Wall("Bay east", false, -3.75f, 24.5f, 32.5f, 0f, height, 0.5f, CladdingDark, Metal);
        k.Wall("Bay back", true, 32.25f, -18.5f, -3.5f, 0f, height, 0.5f, CladdingDark, Metal);
        k.Deco(new Vector3(-11f, height + 0.15f, 28.5f), new Vector3(15f, 0.3f, 8.6f), Roof, group: LevelBuilder.CeilingGroup);
        // Two closed roller doors on the back wall, striped dock edges in front of them.
        foreach (var x in new[] { -14.5f, -8f })
        {
            k.Deco(new Vector3(x, 2f, 31.95f), new Vector3(3.6f, 4f, 0.1f), Colour.FromHex("#8C8F8A"));
            for (int i = 0; i < 10; i++)
                k.Deco(new Vector3(x, 0.2f + i * 0.4f, 31.88f), new Vector3(3.6f, 0.05f, 0.06f), Colour.FromHex("#6F726D"));
            k.Deco(new Vector3(x, 0.01f, 30.8f), new Vector3(3.6f, 0.02f, 0.3f), Hazard);
        }
        k.SolidProp("Bay forklift", LevelProps.Forklift, new Vector3(-5.8f, 0f, 27f), -100f, new Vector3(1.2f, 2.4f, 2.4f), Metal);
        k.SolidProp("Bay pallet 1", LevelProps.Pallet, new Vector3(-16.5f, 0f, 26f), 0f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
        k.SolidProp("Bay pallet 2", LevelProps.Pallet, new Vector3(-16.5f, 0f, 27.5f), 5f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
        k.SolidProp("Bay pallet 3", LevelProps.Pallet, new Vector3(-16.5f, 0.95f, 26.7f), 40f, new Vector3(1.2f, 0.95f, 1.2f), Wood);
    }

    /// <summary>Beyond the walls: more of the works in silhouette, fading into the dusk haze.</summary>
    private static void Surroundings(LevelBuilder k)
    {
        var far = Colour.FromHex("#5D4C4C");
        var land = Colour.FromHex("#3F3A3A");
        k.Backdrop(new Vector2(-18.5f, -40.5f), new Vector2(18.5f, 32.5f), -0.05f, land);
        k.Land(-18.5f, -40.5f, -4.5f, -24.5f, -0.05f, land);
        k.Land(4.5f, -40.5f, 18.5f, -24.5f, -0.05f, land);
        k.Land(-3.5f, 24.5f, 18.5f, 32.5f, -0.05f, land);
        (Vector3 Centre, Vector3 Size)[] sheds =
        [
            (new(-36f, 6f, 10f), new(14f, 12f, 30f)), (new(38f, 5f, -8f), new(16f, 10f, 24f)), (new(30f, 8f, 34f), new(20f, 16f, 14f)),
            (new(-30f, 4f, -34f), new(18f, 8f, 12f)), (new(20f, 3f, -46f), new(22f, 6f, 10f)), (new(-8f, 7f, 52f), new(30f, 14f, 12f)),
        ];
        foreach (var (centre, size) in sheds) k.Silhouette(centre, size, k.Vary(far, 0.08f), Colour.FromHex("#7E5A4A"));
        foreach (var (x, z, h) in new[] { (-40f, 28f, 26f), (42f, 20f, 30f), (-24f, 48f, 22f) })
        {
            k.Deco(new Vector3(x, h / 2f, z), new Vector3(2f, h, 2f), Colour.FromHex("#6B4A40"));
            k.Deco(new Vector3(x, h - 1f, z), new Vector3(2.3f, 0.5f, 2.3f), Colour.FromHex("#4A3330"));
        }
    }

    private static void Lights(LevelBuilder k)
    {
        // Every light in view costs each pixel on screen, so only one lamp of each area really shines.
        foreach (var (x, z, yaw) in new[] { (-9f, -13f, 90f), (9.5f, -6f, -90f) })
        {
            var foot = new Vector3(x, 0f, z);
            var rotation = Rotations.FromEuler(0f, yaw, 0f);
            k.SolidProp($"Lamp post {x}", LevelProps.LampPost, foot, yaw, new Vector3(0.35f, 6f, 0.35f), Metal);
            var head = foot + Vector3.Transform(LevelProps.LampHead, rotation);
            k.Glow(head - new Vector3(0f, 0.1f, 0f), new Vector3(0.34f, 0.05f, 0.5f), Lamp, rotation);
            if (x < 0f) k.PointLight("Yard lamp", head - new Vector3(0f, 0.6f, 0f), Lamp, 1.2f, 14f);
        }
        k.PointLight("Hall lamp", new Vector3(0f, 6.5f, 13f), Lamp, 1f, 15f);
        k.PointLight("Bay lamp", new Vector3(-11f, 4.5f, 28f), Colour.FromHex("#B9D4FF"), 0.9f, 10f);
    }
}
