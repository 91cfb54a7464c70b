using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using static Korvane.Content.Missions.SurfaceTags;

namespace Korvane.Content.Missions;

/// <summary>
/// Mission 3, "LaughingLair": quarry caves of three chambers in a row north of the entry tunnel.
/// The villain's balcony overlooks the first; a chasm with a moving platform and an instant-death
/// floor splits the second from the third, the lair; a side gallery round the chasm joins them too.
/// <code>
/// Anchors under the level root (floor at y = 0, +z north, deeper in):
///   PlayerPosition            entry tunnel (0, 1.05, -6), yaw 0, PlayerAngle
///   FinalZombie               before the throne in the lair, (0, 0, 62.5), facing south (inactive)
///   FlyingCamera              from the lair back over the chasm and the chambers to the start (inactive)
///   otherobject               set pieces, Skip removes them (inactive):
///     EvilLaughing3level      the villain's spot on his balcony, (8.2, 4, 6.5); child "AllZombie"
///                             with "Zombie 1..3" spots (his zombies in the first chamber)
///   Balcony                   the balcony deck, 4 m up on the first chamber's east side (ramp from its north end)
///   Area1, Area2, Area3       enemy groups of the three chambers (Target areas): zombie models
///                             "Zombie n" (inactive) — 4, 5 and 6 — that the NPC content makes full zombies
///   FriendlySoldier           the friendly soldier's spot in the entry tunnel, (-1.5, 0, -3)
///   ShooterSpots/Shooter 1..2 faction-3 shooters in the second chamber
///   MovingPlatform            the chasm crossing: children "Platform" (kinematic, with PlatformMover),
///                             "PointA" (south rim) and "PointB" (north rim)
///   DeathFloor                trigger volume at the chasm's bottom (the instant-death floor), x -8..8, z 42..50
///   Chasm                     the chasm's middle, (0, 0, 46)
///   Pickups/Health 1..2, Ammo 1   pickup spots (Ammo 1 in the side gallery)
/// </code>
/// </summary>
internal static class CaveLevel
{
    public const string Name = "LaughingLair";

    private static readonly Colour Floor = Colour.FromHex("#574D48"), FloorAlt = Colour.FromHex("#62564F");
    private static readonly Colour RockWall = Colour.FromHex("#4A403D"), RockLight = Colour.FromHex("#7A6A60");
    private static readonly Colour Ceiling = Colour.FromHex("#2E2826");
    private static readonly Colour Timber = Colour.FromHex("#6A4A30");
    private static readonly Colour Torch = Colour.FromHex("#FFA449");
    private static readonly Colour CrystalGreen = Colour.FromHex("#6EEBB8"), CrystalViolet = Colour.FromHex("#B77CF0");
    private static readonly Colour LairRed = Colour.FromHex("#FF5A3C");

    private static readonly LevelLook Look = new()
    {
        Ambient = Colour.FromHex("#5E5868"),
        SunColour = Colour.FromHex("#C7CCFF"),
        SunIntensity = 0.35f,
        SunAngles = new Vector2(65f, 20f),
        Fog = Colour.FromHex("#241E28"),
        FogStart = 10f,
        FogEnd = 60f,
        Zenith = Colour.FromHex("#0F0D12"),
    };

    private const float ChamberHeight = 8f, TunnelHeight = 4.5f, ChasmFloor = -12f;

    public static SceneObject Build()
    {
        var k = new LevelBuilder(Name, Look, seed: 3);
        EntryAndFirstChamber(k);
        SecondChamber(k);
        Chasm(k);
        Lair(k);
        SideGallery(k);
        Lights(k);

        k.PlayerStart(new Vector3(0f, 0f, -6f), 0f);
        k.FinalZombie(new Vector3(0f, 0f, 62.5f), 180f, look: 5);
        k.Anchor("FriendlySoldier", new Vector3(-1.5f, 0f, -3f));
        k.Spots("ShooterSpots", "Shooter", new Vector3(-7.2f, 0f, 38.5f), new Vector3(7.6f, 0f, 28.3f));
        var pickups = k.Spots("Pickups", "Health", new Vector3(-10f, 0f, 30f), new Vector3(-9f, 0f, 65f));
        k.Anchor("Ammo 1", new Vector3(15f, 0f, 44f), 0f, pickups);
        Area(k, "Area1", 4, [new(-5f, 0f, 8f), new(4f, 0f, 12f), new(-7f, 0f, 15f), new(2f, 0f, 4f)]);
        Area(k, "Area2", 5, [new(-6f, 0f, 30f), new(6f, 0f, 33f), new(0f, 0f, 38f), new(-9f, 0f, 36f), new(8f, 0f, 39f)]);
        Area(k, "Area3", 6, [new(-6f, 0f, 55f), new(6f, 0f, 56f), new(-3f, 0f, 60f), new(4f, 0f, 61f), new(-8f, 0f, 63f), new(8f, 0f, 64f)]);

        var villain = k.SetPiece("EvilLaughing3level", new Vector3(8.2f, 4f, 6.5f), 220f);
        var crowd = k.Anchor("AllZombie", Vector3.Zero, 0f, villain);
        // His zombies stand below on the chamber floor (given in the set piece's turned axes).
        Vector3[] below = [new(-8f, 0f, 10f), new(-4f, 0f, 14f), new(-10f, 0f, 4f)];
        for (int i = 0; i < below.Length; i++)
            k.Anchor($"Zombie {i + 1}", Vector3.Transform(below[i] - new Vector3(8.2f, 4f, 6.5f), Quaternion.Inverse(Rotations.FromEuler(0f, 220f, 0f))), 0f, crowd);

        k.FlyThrough(
            move: [new(0f, 6f, 64f), new(-2f, 5.5f, 50f), new(0f, 4.5f, 36f), new(0f, 2.6f, 22f), new(2f, 3f, 9f), new(0f, 1.8f, -7.5f)],
            look: [new(0f, 1f, 46f), new(0f, 0f, 44f), new(0f, 1.5f, 22f), new(6f, 3f, 10f), new(8.2f, 5f, 6.5f), new(0f, 1.6f, 4f)]);
        return k.Finish();
    }

    private static void Area(LevelBuilder k, string name, int count, Vector3[] spots)
    {
        var area = k.Anchor(name, Vector3.Zero);
        for (int i = 0; i < count; i++)
        {
            var zombie = CharacterModels.Zombie(i + name.Length, $"Zombie {i + 1}", area);
            zombie.Placement.LocalPosition = spots[i];
            zombie.Placement.LocalRotation = Rotations.FromEuler(0f, 180f + i * 25f, 0f);
            zombie.SetActive(false);
        }
    }

    /// <summary>A room of the cave: its floor, walls with openings, lumpy rock faces in front and a ceiling with stalactites.</summary>
    private static void Room(LevelBuilder k, string name, float x0, float z0, float x1, float z1, float height,
        (float From, float To, float Height)[]? south = null, (float From, float To, float Height)[]? north = null,
        (float From, float To, float Height)[]? west = null, (float From, float To, float Height)[]? east = null,
        bool faces = true, bool northWall = true, (char Side, float From, float To)[]? bare = null)
    {
        k.Ground($"{name} floor", x0, z0, x1, z1, 0f, Floor, FloorAlt, Stone, tile: 2.5f);
        const float t = 1.5f;
        k.Wall($"{name} south", true, z0 - t / 2f, x0 - t, x1 + t, 0f, height, t, RockWall, Stone, south ?? []);
        if (northWall) k.Wall($"{name} north", true, z1 + t / 2f, x0 - t, x1 + t, 0f, height, t, RockWall, Stone, north ?? []);
        k.Wall($"{name} west", false, x0 - t / 2f, z0, z1, 0f, height, t, RockWall, Stone, west ?? []);
        k.Wall($"{name} east", false, x1 + t / 2f, z0, z1, 0f, height, t, RockWall, Stone, east ?? []);
        // Ceilings sit a few centimetres above the wall tops and lintels, so no two faces share a plane and flicker.
        k.Deco(new Vector3((x0 + x1) / 2f, height + 0.53f, (z0 + z1) / 2f), new Vector3(x1 - x0 + 2 * t, 1f, z1 - z0 + 2 * t), Ceiling,
            group: LevelBuilder.CeilingGroup);
        if (!faces) return;
        // Boulders keep clear of the openings and of whatever else stands against a wall (the bare stretches).
        (float, float, float)[] Clear(char side, (float From, float To, float Height)[]? openings) =>
            [.. openings ?? [], .. (bare ?? []).Where(b => b.Side == side).Select(b => (b.From, b.To, 0f))];
        RockFace(k, name, new Vector2(x0, z0), new Vector2(x1, z0), height, Clear('S', south));
        RockFace(k, name, new Vector2(x0, z1), new Vector2(x1, z1), height, Clear('N', north));
        RockFace(k, name, new Vector2(x0, z0), new Vector2(x0, z1), height, Clear('W', west));
        RockFace(k, name, new Vector2(x1, z0), new Vector2(x1, z1), height, Clear('E', east));
        // Stalactites over the room.
        float area = (x1 - x0) * (z1 - z0);
        for (int i = 0; i < (int)(area / 18f); i++)
        {
            var at = new Vector3(k.Random.Range(x0 + 1f, x1 - 1f), height + 0.05f, k.Random.Range(z0 + 1f, z1 - 1f));
            float s = k.Random.Range(0.6f, 1.4f);
            k.Deco(LevelProps.Stalagmite, at, Rotations.FromEuler(180f, k.Random.Range(0f, 360f), 0f), new Vector3(s, s * k.Random.Range(0.8f, 1.6f), s),
                k.Vary(RockLight, 0.1f), LevelBuilder.CeilingGroup);
        }
    }

    /// <summary>Boulders along a wall face, each with a box collider, leaving the openings clear.</summary>
    private static void RockFace(LevelBuilder k, string name, Vector2 a, Vector2 b, float height, (float From, float To, float Height)[] clear)
    {
        bool alongX = MathF.Abs(b.Y - a.Y) < 1e-3f;
        float length = alongX ? b.X - a.X : b.Y - a.Y;
        for (float s = 1.2f; s < length - 0.8f; s += k.Random.Range(2.4f, 3.4f))
        {
            float along = (alongX ? a.X : a.Y) + s;
            float size = k.Random.Range(2.2f, 3.6f);
            float margin = size * 0.5f + 0.3f;
            if (clear.Any(o => along > o.From - margin && along < o.To + margin)) continue;
            float tall = MathF.Min(height * 0.9f, size * k.Random.Range(0.9f, 1.8f));
            var centre = alongX ? new Vector3(along, 0f, a.Y) : new Vector3(a.X, 0f, along);
            float yaw = k.Random.Range(0f, 360f);
            var scale = new Vector3(size, tall, size * 0.8f);
            k.Deco(LevelProps.Rock(k.Random.Range(0, 4)), centre - new Vector3(0f, 0.2f, 0f), Rotations.FromEuler(0f, yaw, 0f), scale, k.Vary(RockLight, 0.12f));
            k.Solid($"{name} rock {along:0}", centre + new Vector3(0f, tall * 0.4f, 0f), new Vector3(size * 0.85f, tall * 0.8f, size * 0.7f), Stone,
                Rotations.FromEuler(0f, yaw, 0f));
            // Higher up, flatter lumps break the wall's face (drawn only: nothing walks up there).
            if (height > TunnelHeight + 1f)
            {
                float up = k.Random.Range(tall * 0.8f, height - 1.5f);
                var lump = new Vector3(size * k.Random.Range(0.9f, 1.4f), size * k.Random.Range(0.6f, 1f), size * 0.5f);
                k.Deco(LevelProps.Rock(k.Random.Range(0, 4)), centre + new Vector3(0f, up, 0f), Rotations.FromEuler(k.Random.Range(-20f, 20f), yaw, 0f), lump,
                    k.Vary(RockWall, 0.15f));
            }
        }
    }

    private static void EntryAndFirstChamber(LevelBuilder k)
    {
        Room(k, "Entry", -2.5f, -10f, 2.5f, 0f, TunnelHeight, faces: false, northWall: false);
        // Timber props holding the tunnel up.
        for (float z = -8.5f; z < -1f; z += 3f)
        {
            foreach (var x in new[] { -2.3f, 2.3f })
                k.Block($"Prop {x},{z}", new Vector3(x, TunnelHeight / 2f, z), new Vector3(0.3f, TunnelHeight, 0.3f), Timber, Wood);
            k.Deco(new Vector3(0f, TunnelHeight - 0.2f, z), new Vector3(5f, 0.35f, 0.35f), Timber);
        }
        foreach (var side in new[] { -1f, 1f })
            foreach (var z in new[] { -7f, -4f, -0.8f })
            {
                float size = k.Random.Range(1.4f, 1.9f);
                k.Deco(LevelProps.Rock(k.Random.Range(0, 4)), new Vector3(side * 3.1f, -0.1f, z), Rotations.FromEuler(0f, k.Random.Range(0f, 360f), 0f),
                    new Vector3(size, size * k.Random.Range(1f, 1.8f), size), k.Vary(RockLight, 0.12f));
            }
        Room(k, "Chamber 1", -10f, 0f, 10f, 18f, ChamberHeight, south: [(-2.5f, 2.5f, TunnelHeight)], north: [(-2.5f, 2.5f, TunnelHeight)],
            bare: [('E', 2f, 18f), ('S', -9f, -5.5f), ('N', 5.5f, 10f)]);
        k.Ground("Tunnel 1 floor", -2.5f, 18f, 2.5f, 26f, 0f, Floor, FloorAlt, Stone, tile: 2.5f);
        k.Wall("Tunnel 1 west", false, -3.25f, 18.75f, 25.25f, 0f, TunnelHeight, 1.5f, RockWall, Stone);
        k.Wall("Tunnel 1 east", false, 3.25f, 18.75f, 25.25f, 0f, TunnelHeight, 1.5f, RockWall, Stone);
        k.Deco(new Vector3(0f, TunnelHeight + 0.53f, 22f), new Vector3(8f, 1f, 8f), Ceiling, group: LevelBuilder.CeilingGroup);
        for (float z = 19.5f; z < 26f; z += 3f)
        {
            foreach (var x in new[] { -2.3f, 2.3f })
                k.Block($"Prop {x},{z}", new Vector3(x, TunnelHeight / 2f, z), new Vector3(0.3f, TunnelHeight, 0.3f), Timber, Wood);
            k.Deco(new Vector3(0f, TunnelHeight - 0.2f, z), new Vector3(5f, 0.35f, 0.35f), Timber);
        }

        // The villain's balcony on the east side: a deck on posts with a stone parapet, its ramp from the north.
        const float deck = 4f;
        k.Block("Balcony", new Vector3(8.25f, deck - 0.2f, 6.5f), new Vector3(3.5f, 0.4f, 7f), RockLight, Stone, parent: k.Root);
        k.Block("Balcony parapet", new Vector3(6.6f, deck + 0.45f, 6.5f), new Vector3(0.3f, 0.9f, 7f), RockWall, Stone);
        k.Block("Balcony parapet south", new Vector3(8.25f, deck + 0.45f, 3.1f), new Vector3(3.5f, 0.9f, 0.3f), RockWall, Stone);
        foreach (var z in new[] { 3.5f, 9.5f })
            k.Block($"Balcony post {z}", new Vector3(6.9f, (deck - 0.4f) / 2f, z), new Vector3(0.4f, deck - 0.4f, 0.4f), Timber, Wood);
        k.Ramp("Balcony ramp", new Vector3(8.4f, 0f, 17f), 7f, deck, 2.6f, 180f, RockLight, Stone);
        k.Deco(LevelProps.Torch, new Vector3(9.4f, deck, 9.2f), 0f);
        k.Glow(LevelProps.Flame, new Vector3(9.4f, deck + 2f, 9.2f), Quaternion.Identity, Vector3.One, Torch);
        k.Deco(LevelProps.Torch, new Vector3(-2.8f, 0f, 0.6f), 0f);
        k.Glow(LevelProps.Flame, new Vector3(-2.8f, 2f, 0.6f), Quaternion.Identity, Vector3.One, Torch);
        Crystals(k, new Vector3(-8.5f, 0f, 12f), CrystalGreen, 4);
        Stalagmites(k, [new(-6f, 0f, 4f), new(5f, 0f, 15.5f), new(-3.5f, 0f, 16f)]);
        // A miner's cart and crates left behind.
        k.SolidProp("Cart", LevelProps.Cart, new Vector3(-7.5f, 0f, 1.5f), 80f, new Vector3(1.8f, 1.5f, 3f), Wood);
        k.SolidProp("Crate 1", LevelProps.Crate, new Vector3(3.6f, 0f, 1f), 10f, Vector3.One, Wood);
        k.SolidProp("Crate 2", LevelProps.Crate, new Vector3(4.4f, 0f, 0.4f), -15f, Vector3.One, Wood);
    }

    private static void SecondChamber(LevelBuilder k)
    {
        Room(k, "Chamber 2", -12f, 26f, 12f, 42f, ChamberHeight, south: [(-2.5f, 2.5f, TunnelHeight)], north: [(-8f, 8f, ChamberHeight)],
            east: [(30f, 33.5f, TunnelHeight)]);
        Crystals(k, new Vector3(10f, 0f, 40f), CrystalViolet, 5);
        Crystals(k, new Vector3(-10.5f, 0f, 27.5f), CrystalGreen, 3);
        Stalagmites(k, [new(-4f, 0f, 33f), new(5.5f, 0f, 36.5f), new(-8f, 0f, 40f), new(3f, 0f, 29f)]);
        // Low rock shelves the shooters hold, and a fallen beam.
        k.Block("Shelf west", new Vector3(-9.5f, 0.5f, 38.5f), new Vector3(3f, 1f, 4f), RockLight, Stone);
        k.Block("Shelf east", new Vector3(9.8f, 0.5f, 28.3f), new Vector3(3f, 1f, 3f), RockLight, Stone);
        k.Block("Fallen beam", new Vector3(-1f, 0.25f, 34f), new Vector3(5f, 0.5f, 0.5f), Timber, Wood, yaw: 25f);
        foreach (var (x, z) in new[] { (-9.5f, 38.5f), (9.8f, 28.3f) })
            k.Deco(LevelProps.Rock(2), new Vector3(x, 0.6f, z), Rotations.FromEuler(0, x * 10f, 0), new Vector3(3.2f, 1.2f, 3f), k.Vary(RockLight, 0.1f));
        k.Anchor("ShooterLedges", new Vector3(0f, 1f, 33.5f));
    }

    private static void Chasm(LevelBuilder k)
    {
        const float south = 42f, north = 50f;
        // Solid rock each side of the gap, the pit's walls and its deadly floor.
        k.Block("Chasm rock west", new Vector3(-10.25f, (ChamberHeight + ChasmFloor) / 2f, 46f), new Vector3(4.5f, ChamberHeight - ChasmFloor, 8f), RockWall, Stone);
        k.Block("Chasm rock east", new Vector3(10.25f, (ChamberHeight + ChasmFloor) / 2f, 46f), new Vector3(4.5f, ChamberHeight - ChasmFloor, 8f), RockWall, Stone);
        foreach (var z in new[] { south - 0.5f, north + 0.5f })
            k.Block($"Chasm wall {z}", new Vector3(0f, (ChasmFloor - 1f) / 2f, z), new Vector3(16f, -ChasmFloor - 1f, 1f), RockWall, Stone);
        k.Ground("Chasm bottom", -8f, south, 8f, north, ChasmFloor, Colour.FromHex("#231D22"), Colour.FromHex("#2B2229"), Stone, tile: 4f);
        k.Trigger("DeathFloor", new Vector3(0f, ChasmFloor + 1f, 46f), new Vector3(16f, 2f, 8f));
        k.Deco(new Vector3(0f, ChamberHeight + 0.56f, 46f), new Vector3(16f, 1f, 8f), Ceiling, group: LevelBuilder.CeilingGroup);
        k.Anchor("Chasm", new Vector3(0f, 0f, 46f));
        Crystals(k, new Vector3(-5f, ChasmFloor, 47f), CrystalViolet, 6);
        Crystals(k, new Vector3(4f, ChasmFloor, 44.5f), CrystalViolet, 4);
        // Warning stripes at both rims.
        foreach (var z in new[] { south - 0.3f, north + 0.3f })
            for (int i = 0; i < 8; i++)
                k.Deco(new Vector3(-7f + i * 2f, 0.01f, z), new Vector3(1f, 0.02f, 0.3f), Colour.FromHex("#C9A227"));

        var mover = k.Anchor("MovingPlatform", Vector3.Zero);
        var a = k.Anchor("PointA", new Vector3(0f, -0.15f, south + 1.6f), 0f, mover);
        var b = k.Anchor("PointB", new Vector3(0f, -0.15f, north - 1.6f), 0f, mover);
        var platform = new SceneObject("Platform", mover) { Tag = Metal, Layer = LevelLayers.World };
        platform.Placement.LocalPosition = a.Placement.LocalPosition;
        platform.AddComponent<MeshRenderer>(r => { r.Mesh = PlatformMesh.Value; r.Material = ModelKit.Material; });
        platform.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.3f, 3f));
        platform.AddComponent<RigidBody>(r => r.IsKinematic = true);
        platform.AddComponent<PlatformMover>(m => { m.PointA = a; m.PointB = b; });
    }

    private static readonly Lazy<Mesh> PlatformMesh = new(() =>
    {
        var b = new MeshBuilder();
        LevelProps.Box(b, Vector3.Zero, new Vector3(3f, 0.3f, 3f), Colour.FromHex("#5B6066"));
        foreach (var x in new[] { -1.4f, 1.4f })
            LevelProps.Box(b, new Vector3(x, 0.2f, 0f), new Vector3(0.15f, 0.12f, 3f), Colour.FromHex("#C9A227"));
        LevelProps.Box(b, new Vector3(0f, -0.35f, 0f), new Vector3(2.4f, 0.4f, 2.4f), Colour.FromHex("#3A3D41"));
        return b.Build("CavePlatform");
    });

    private static void Lair(LevelBuilder k)
    {
        Room(k, "Chamber 3", -12f, 50f, 12f, 68f, ChamberHeight + 1f, south: [(-8f, 8f, ChamberHeight + 1f)], east: [(54f, 57.5f, TunnelHeight)],
            bare: [('N', -5f, 5f)]);
        // The dais and the throne, bones, banners of red cloth and braziers.
        k.Block("Dais", new Vector3(0f, 0.25f, 65.5f), new Vector3(8f, 0.5f, 4f), RockLight, Stone);
        k.Ramp("Dais step", new Vector3(0f, 0f, 62.4f), 1.1f, 0.5f, 4f, 0f, RockLight, Stone);
        k.SolidProp("Throne", LevelProps.Throne, new Vector3(0f, 0.5f, 66.4f), 180f, new Vector3(2.2f, 2.5f, 1.8f), Stone);
        foreach (var x in new[] { -3.5f, 3.5f })
        {
            k.Deco(new Vector3(x, 4.5f, 67.9f), new Vector3(1.4f, 5f, 0.1f), Colour.FromHex("#6E1F2A"));
            k.SolidProp($"Brazier {x}", LevelProps.Torch, new Vector3(x, 0.5f, 64f), 0f, new Vector3(0.3f, 1.8f, 0.3f), Metal);
            k.Glow(LevelProps.Flame, new Vector3(x, 2.5f, 64f), Quaternion.Identity, new Vector3(1.6f), LairRed);
        }
        Stalagmites(k, [new(-9f, 0f, 53f), new(8.5f, 0f, 60f), new(-6f, 0f, 58f), new(6.5f, 0f, 52.5f)]);
        Crystals(k, new Vector3(-10f, 0f, 66f), CrystalViolet, 4);
        // Bones and skulls strewn before the dais.
        var bone = Colour.FromHex("#D8CDB4");
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector3(k.Random.Range(-6f, 6f), 0.05f, k.Random.Range(57f, 62f));
            if (i % 3 == 0) k.Deco(LevelProps.Rock(i), at, Quaternion.Identity, new Vector3(0.28f, 0.3f, 0.3f), bone);
            else k.Deco(at, new Vector3(0.7f, 0.08f, 0.08f), bone, Rotations.FromEuler(0f, k.Random.Range(0f, 180f), 0f));
        }
    }

    private static void SideGallery(LevelBuilder k)
    {
        // A narrow gallery round the east of the chasm, from the second chamber to the lair.
        const float x0 = 12.75f, x1 = 17f, z0 = 30f, z1 = 57.5f;
        k.Ground("Gallery floor", x0 - 0.75f, z0, x1, z1, 0f, Floor, FloorAlt, Stone, tile: 2.5f);
        k.Wall("Gallery outer", false, x1 + 0.75f, z0 - 1.5f, z1 + 1.5f, 0f, TunnelHeight, 1.5f, RockWall, Stone);
        k.Wall("Gallery south", true, z0 - 0.75f, x0, x1, 0f, TunnelHeight, 1.5f, RockWall, Stone);
        k.Wall("Gallery north", true, z1 + 0.75f, x0, x1, 0f, TunnelHeight, 1.5f, RockWall, Stone);
        k.Deco(new Vector3((x0 + x1) / 2f, TunnelHeight + 0.56f, (z0 + z1) / 2f), new Vector3(x1 - x0 + 3f, 1f, z1 - z0 + 3f), Ceiling,
            group: LevelBuilder.CeilingGroup);
        for (float z = z0 + 2f; z < z1; z += 4f)
        {
            k.Block($"Gallery prop {z}", new Vector3(x1 - 0.2f, TunnelHeight / 2f, z), new Vector3(0.3f, TunnelHeight, 0.3f), Timber, Wood);
            k.Deco(new Vector3((x0 + x1) / 2f + 0.3f, TunnelHeight - 0.2f, z), new Vector3(4.8f, 0.35f, 0.35f), Timber);
        }
        Crystals(k, new Vector3(16.2f, 0f, 47f), CrystalGreen, 3);
    }

    private static void Crystals(LevelBuilder k, Vector3 at, Colour colour, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3(k.Random.Range(-0.9f, 0.9f), 0f, k.Random.Range(-0.9f, 0.9f));
            float s = k.Random.Range(0.7f, 1.5f);
            k.Glow(LevelProps.Crystal, at + offset, Rotations.FromEuler(k.Random.Range(-15f, 15f), k.Random.Range(0f, 360f), k.Random.Range(-15f, 15f)),
                new Vector3(s), LevelBuilder.Vary(colour, 0.1f, k.Random));
        }
    }

    private static void Stalagmites(LevelBuilder k, Vector3[] spots)
    {
        foreach (var at in spots)
        {
            float s = k.Random.Range(0.9f, 1.4f);
            k.Deco(LevelProps.Stalagmite, at, Rotations.FromEuler(0f, k.Random.Range(0f, 360f), 0f), new Vector3(s, s * 1.3f, s), k.Vary(RockLight, 0.1f));
            k.Solid($"Stalagmite {at.X:0},{at.Z:0}", at + new Vector3(0f, 1.3f * s, 0f), new Vector3(0.7f * s, 2.6f * s, 0.7f * s), Stone);
        }
    }

    private static void Lights(LevelBuilder k)
    {
        k.PointLight("Balcony torch", new Vector3(8f, 6.5f, 9f), Torch, 1.5f, 16f);
        k.PointLight("Crystal glow", new Vector3(8f, 2.5f, 38f), CrystalViolet, 1.2f, 14f);
        k.PointLight("Chasm glow", new Vector3(0f, -6f, 46f), CrystalViolet, 1.4f, 14f);
        k.PointLight("Lair fire", new Vector3(0f, 4f, 62f), LairRed, 1.6f, 18f);
    }
}
