using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using static Korvane.Content.Missions.SurfaceTags;

namespace Korvane.Content.Missions;

/// <summary>
/// Mission 4, "MinefieldHostage": border farmland in the late afternoon. A dirt track runs north
/// from the player's start through a mined stretch of field to the red barn where the hostage is
/// tied; hedges and fences close the fields in, a silo and the farmyard stand behind the barn.
/// <code>
/// Anchors under the level root (ground at y = 0, +z north toward the barn):
///   PlayerPosition            by the tractor at the field gate, (-2, 1.05, -26), yaw 0, PlayerAngle
///   FinalZombie               in the farmyard behind the barn by the silo, (9, 0, 35), facing south (inactive)
///   FlyingCamera              from behind the silo over the barn, down the track to the start (inactive)
///   otherobject               set pieces, Skip removes them (inactive):
///     Helpme                  the civilian's post in the field west of the barn, (-9, 0, 6) (post prop);
///                             child "Target" (where he runs: the barn door, (0, 0, 13) in level terms)
///   HostageSpot               the hostage's post at the back of the barn, (0, 0, 25.5)
///   HostageSafeSpot           where the rescued hostage runs: behind the tractor at the start, (3, 0, -27)
///   HostageGuards/Guard 1..2  the two guards inside the barn
///   MineSpots/Mine 1..9       mines on the approach, off the track's ruts, z -16..2
///   EnemyMoveTrigger          trigger volume across the track (16 × 3 × 3 at z 5.5) that wakes the group
///   SleepingGroup/Enemy 1..4  the group it wakes, behind the bales either side of the barn
///   EscortChain/MoveTrigger 1..4  escort points from the barn door back to the safe spot
///   SpawnPoints/Spawner 1     the spawner past the fields, behind the farmyard's shed, (-9.5, 0, 38)
///   Pickups/Health 1, Ammo 1..2   pickup spots
/// </code>
/// </summary>
internal static class FarmLevel
{
    public const string Name = "MinefieldHostage";

    private static readonly Colour Grass = Colour.FromHex("#6F8B3E"), GrassAlt = Colour.FromHex("#7A9444");
    private static readonly Colour Track = Colour.FromHex("#8A7052"), TrackAlt = Colour.FromHex("#94795A");
    private static readonly Colour Wheat = Colour.FromHex("#D6B75C");
    private static readonly Colour Hedge = Colour.FromHex("#3F6030");
    private static readonly Colour BarnRed = Colour.FromHex("#A33A2A"), BarnTrim = Colour.FromHex("#EDE3CF");
    private static readonly Colour BarnRoof = Colour.FromHex("#4C4A48");
    private static readonly Colour Straw = Colour.FromHex("#B8994E");
    private static readonly Colour Plank = Colour.FromHex("#6E5238");
    private static readonly Colour Lantern = Colour.FromHex("#FFC86E");

    private static readonly LevelLook Look = new()
    {
        Ambient = Colour.FromHex("#7A7C78"),
        SunColour = Colour.FromHex("#FFE0B0"),
        SunIntensity = 0.95f,
        SunAngles = new Vector2(28f, -140f),
        Fog = Colour.FromHex("#C8C2A4"),
        FogStart = 30f,
        FogEnd = 140f,
        Zenith = Colour.FromHex("#6C8FB5"),
    };

    private const float West = -24f, East = 24f, South = -30f, North = 40f;

    public static SceneObject Build()
    {
        var k = new LevelBuilder(Name, Look, seed: 4);
        Fields(k);
        Barn(k);
        Farmyard(k);
        Edges(k);

        k.PlayerStart(new Vector3(-2f, 0f, -26f), 0f);
        k.FinalZombie(new Vector3(9f, 0f, 35f), 180f, look: 2);
        k.Anchor("HostageSpot", new Vector3(0f, 0f, 25.5f), 180f);
        k.Anchor("HostageSafeSpot", new Vector3(3f, 0f, -27f));
        k.Spots("HostageGuards", "Guard", new Vector3(-3f, 0f, 23f), new Vector3(3.5f, 0f, 21f));
        k.Spots("MineSpots", "Mine",
            new Vector3(-3.5f, 0f, -15f), new Vector3(2.6f, 0f, -12.5f), new Vector3(-6f, 0f, -9f), new Vector3(3.8f, 0f, -6.5f),
            new Vector3(-2.8f, 0f, -4f), new Vector3(6.5f, 0f, -2f), new Vector3(-5f, 0f, 0.5f), new Vector3(2.8f, 0f, 1.5f), new Vector3(9f, 0f, -11f));
        k.Trigger("EnemyMoveTrigger", new Vector3(0f, 1.5f, 5.5f), new Vector3(16f, 3f, 3f));
        k.Spots("SleepingGroup", "Enemy", new Vector3(-15.5f, 0f, 18.5f), new Vector3(-11.5f, 0f, 19f), new Vector3(15.5f, 0f, 19f), new Vector3(11.5f, 0f, 19.5f));
        k.Spots("SpawnPoints", "Spawner", new Vector3(-9.5f, 0f, 38f));
        k.Spots("EscortChain", "MoveTrigger", new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -13f), new Vector3(2f, 0f, -24f));
        var pickups = k.Spots("Pickups", "Health", new Vector3(-4.5f, 0f, 28f));
        k.Anchor("Ammo 1", new Vector3(-14f, 0f, -22f), 0f, pickups);
        k.Anchor("Ammo 2", new Vector3(15f, 0f, 30f), 0f, pickups);

        var helpme = k.SetPiece("Helpme", new Vector3(-9f, 0f, 6f), 90f);
        k.Prop("Post", LevelProps.Post, new Vector3(0f, 0f, -0.35f), 0f, helpme);
        // Where he runs once free, given in the set piece's turned axes: the barn door.
        k.Anchor("Target", Vector3.Transform(new Vector3(9f, 0f, 7f), Quaternion.Inverse(Rotations.FromEuler(0f, 90f, 0f))), 0f, helpme);

        k.FlyThrough(
            move: [new(18f, 18f, 46f), new(4f, 14f, 36f), new(-15f, 9f, 15f), new(-12f, 4f, 2f), new(-5f, 3f, -14f), new(-2f, 1.8f, -28.5f)],
            look: [new(0f, 4f, 22f), new(0f, 3f, 18f), new(-9f, 1.5f, 6f), new(0f, 0.5f, -6f), new(-1f, 1f, -4f), new(-1f, 1.6f, -14f)]);
        return k.Finish();
    }

    private static void Fields(LevelBuilder k)
    {
        // The track down the middle and the grass either side of it, each a collider with its own surface.
        k.Ground("Track", -2f, South, 2f, 14f, 0f, Track, TrackAlt, Dirt, tile: 2f);
        k.Ground("Field west", West, South, -2f, 14f, 0f, Grass, GrassAlt, SurfaceTags.Grass, tile: 4f);
        k.Ground("Field east", 2f, South, East, 14f, 0f, Grass, GrassAlt, SurfaceTags.Grass, tile: 4f);
        for (float z = South + 0.5f; z < 14f; z += 1.6f)
            foreach (var x in new[] { -0.9f, 0.9f })
                k.Deco(new Vector3(x, 0.01f, z), new Vector3(0.45f, 0.02f, 1.7f), ModelKit.Shade(Track, 0.85f));

        // Wheat on both sides in rows along the track, walked through; the mined stretch is mown.
        foreach (var (x0, x1) in new[] { (-22f, -9f), (9f, 22f) })
        {
            for (float x = x0; x < x1 - 0.5f; x += 1.3f)
            {
                for (float z = -26f; z < 10f; z += 4f)
                {
                    if (z > -20f && z < 3f && MathF.Abs(x) < 11f) continue;
                    float h = k.Random.Range(0.8f, 1.1f);
                    float length = MathF.Min(4f, 10f - z) - 0.15f;
                    k.Deco(new Vector3(x + 0.45f, h / 2f, z + length / 2f), new Vector3(0.9f, h, length), k.Vary(Wheat, 0.06f));
                    k.Deco(new Vector3(x + 0.45f, h + 0.06f, z + length / 2f), new Vector3(0.5f, 0.12f, length - 0.1f), k.Vary(ModelKit.Shade(Wheat, 1.1f), 0.05f));
                }
            }
        }
        // Mown stubble over the minefield and warning signs at its edges.
        k.Deco(new Vector3(-6f, 0.015f, -7.5f), new Vector3(8f, 0.03f, 21f), Colour.FromHex("#9A9A55"));
        k.Deco(new Vector3(6f, 0.015f, -7.5f), new Vector3(8f, 0.03f, 21f), Colour.FromHex("#9A9A55"));
        foreach (var (x, z, yaw) in new[] { (-2.6f, -18.5f, 180f), (2.6f, -18.5f, 180f), (-10.5f, -7f, -90f), (10.5f, -7f, 90f), (2.6f, 3.5f, 0f) })
            k.SolidProp($"Sign {x},{z}", LevelProps.WarningSign, new Vector3(x, 0f, z), yaw, new Vector3(0.3f, 1.5f, 0.3f), Wood);

        // Bales and a cart by the track.
        k.SolidProp("Bale 1", LevelProps.HayBale, new Vector3(-5f, 0f, -24f), 10f, new Vector3(1.3f, 1.4f, 1.4f), Wood);
        k.SolidProp("Bale 2", LevelProps.HayBale, new Vector3(-6.6f, 0f, -23.2f), 80f, new Vector3(1.3f, 1.4f, 1.4f), Wood);
        k.SolidProp("Tractor", LevelProps.Tractor, new Vector3(4f, 0f, -24.5f), -20f, new Vector3(2f, 2.9f, 3.6f), Metal);
        k.SolidProp("Cart", LevelProps.Cart, new Vector3(-5f, 0f, 9f), 30f, new Vector3(1.8f, 1.5f, 3f), Wood);
    }

    private static void Barn(LevelBuilder k)
    {
        const float x0 = -9f, x1 = 9f, z0 = 14f, z1 = 30f, h = 6f;
        // Outside the barn the ground is beaten earth; inside, a straw-strewn floor.
        k.Ground("Barn floor", x0, z0, x1, z1, 0f, Colour.FromHex("#6E5A3E"), Colour.FromHex("#76613F"), Wood, tile: 2f, thickness: 0.5f);
        k.Wall("Barn front", true, z0 - 0.15f, x0 - 0.3f, x1 + 0.3f, 0f, h, 0.3f, BarnRed, Wood, (-3f, 3f, 4.6f));
        k.Wall("Barn back", true, z1 + 0.15f, x0 - 0.3f, x1 + 0.3f, 0f, h, 0.3f, BarnRed, Wood, (4f, 6.5f, 2.6f));
        k.Wall("Barn west", false, x0 - 0.15f, z0, z1, 0f, h, 0.3f, BarnRed, Wood);
        k.Wall("Barn east", false, x1 + 0.15f, z0, z1, 0f, h, 0.3f, BarnRed, Wood);
        // Gable ends and a roof of two slopes.
        const float ridge = 4f;
        foreach (var z in new[] { z0 - 0.15f, z1 + 0.15f })
            for (int i = 0; i < 8; i++)
            {
                float width = (x1 - x0 + 0.6f) * (1f - i / 8f);
                k.Deco(new Vector3(0f, h + ridge * (i + 0.5f) / 8f, z), new Vector3(width, ridge / 8f + 0.02f, 0.3f), BarnRed);
            }
        float slope = MathF.Atan2(ridge, (x1 - x0) / 2f) * MathX.Rad2Deg;
        float half = MathF.Sqrt(ridge * ridge + (x1 - x0) * (x1 - x0) / 4f) + 0.8f;
        foreach (var side in new[] { -1f, 1f })
            k.Deco(new Vector3(side * (x1 - x0) / 4f, h + ridge / 2f + 0.2f, (z0 + z1) / 2f), new Vector3(half, 0.3f, z1 - z0 + 1.2f), BarnRoof,
                Rotations.FromEuler(0f, 0f, -side * slope), LevelBuilder.CeilingGroup);
        // White trim round the big door, the cross braces on it, the hayloft hatch.
        foreach (var x in new[] { -3.15f, 3.15f })
            k.Deco(new Vector3(x, 2.3f, z0 - 0.35f), new Vector3(0.3f, 4.6f, 0.15f), BarnTrim);
        k.Deco(new Vector3(0f, 4.7f, z0 - 0.35f), new Vector3(6.6f, 0.3f, 0.15f), BarnTrim);
        foreach (var side in new[] { -1f, 1f })
        {
            // The open door leaves, swung flat against the front.
            var leaf = new Vector3(side * 4.6f, 2.2f, z0 - 0.42f);
            k.Deco(leaf, new Vector3(3f, 4.4f, 0.12f), ModelKit.Shade(BarnRed, 0.9f));
            k.Deco(leaf - new Vector3(0f, 0f, 0.07f), new Vector3(4.6f, 0.2f, 0.04f), BarnTrim, Rotations.FromEuler(0f, 0f, side * 55f));
        }
        k.Deco(new Vector3(0f, 7.6f, z0 - 0.32f), new Vector3(1.8f, 1.5f, 0.1f), Colour.FromHex("#3A2A20"));
        k.Deco(new Vector3(0f, 7.6f, z0 - 0.36f), new Vector3(2.1f, 1.8f, 0.06f), BarnTrim);

        // Inside: stalls along the walls, bales, the hostage's post, a lantern.
        var dark = ModelKit.Shade(Plank, 0.8f);
        for (int i = 0; i < 3; i++)
        {
            float z = 17.5f + i * 3.5f;
            k.Block($"Stall west {i + 1}", new Vector3(-6.5f, 0.7f, z), new Vector3(5f, 1.4f, 0.2f), dark, Wood);
            k.Block($"Stall east {i + 1}", new Vector3(6.5f, 0.7f, z), new Vector3(5f, 1.4f, 0.2f), dark, Wood);
        }
        k.SolidProp("Barn bale 1", LevelProps.SquareBale, new Vector3(-7.5f, 0f, 28.5f), 0f, new Vector3(1.2f, 0.8f, 0.8f), Wood);
        k.SolidProp("Barn bale 2", LevelProps.SquareBale, new Vector3(-7.5f, 0.8f, 28.5f), 6f, new Vector3(1.2f, 0.8f, 0.8f), Wood);
        k.SolidProp("Barn bale 3", LevelProps.SquareBale, new Vector3(-6.2f, 0f, 28.6f), -4f, new Vector3(1.2f, 0.8f, 0.8f), Wood);
        k.SolidProp("Barn bale 4", LevelProps.SquareBale, new Vector3(7.5f, 0f, 15.5f), 90f, new Vector3(1.2f, 0.8f, 0.8f), Wood);
        k.SolidProp("Hostage post", LevelProps.Post, new Vector3(0f, 0f, 26f), 0f, new Vector3(0.25f, 2.5f, 0.25f), Wood);
        // The loft floor's beams across the barn.
        for (float z = 16f; z < 30f; z += 3.5f)
            k.Deco(new Vector3(0f, 4.2f, z), new Vector3(18f, 0.3f, 0.3f), dark, group: LevelBuilder.CeilingGroup);
        for (int i = 0; i < 30; i++)
            k.Deco(new Vector3(k.Random.Range(-8f, 8f), 0.02f, k.Random.Range(15f, 29f)), new Vector3(k.Random.Range(0.6f, 1.6f), 0.03f, k.Random.Range(0.4f, 1.2f)),
                k.Vary(Straw, 0.1f), Rotations.FromEuler(0f, k.Random.Range(0f, 180f), 0f));
        k.Glow(new Vector3(0f, 3.3f, 26.5f), new Vector3(0.2f, 0.3f, 0.2f), Lantern);
        k.PointLight("Barn lantern", new Vector3(0f, 3.4f, 24f), Lantern, 1.3f, 11f);
    }

    private static void Farmyard(LevelBuilder k)
    {
        // The beaten yard round the barn, the silo and a shed behind it.
        k.Ground("Yard west", West, 14f, -9.3f, North, 0f, Colour.FromHex("#7C8A45"), Colour.FromHex("#86924A"), SurfaceTags.Grass, tile: 4f);
        k.Ground("Yard east", 9.3f, 14f, East, North, 0f, Colour.FromHex("#7C8A45"), Colour.FromHex("#86924A"), SurfaceTags.Grass, tile: 4f);
        k.Ground("Yard back", -9.3f, 30.3f, 9.3f, North, 0f, Track, TrackAlt, Dirt, tile: 3f);
        k.SolidProp("Silo", LevelProps.Silo, new Vector3(15f, 0f, 35f), 0f, new Vector3(4.4f, 12f, 4.4f), Metal);
        k.Block("Shed", new Vector3(-15f, 1.6f, 35f), new Vector3(7f, 3.2f, 5f), Colour.FromHex("#7E8C86"), Wood);
        k.Deco(new Vector3(-15f, 3.35f, 35f), new Vector3(7.6f, 0.3f, 5.6f), BarnRoof);
        foreach (var (x, z) in new[] { (-13f, 14f), (-14.5f, 15.5f), (-12.6f, 16.8f), (13f, 15f), (14.4f, 16.2f), (12.6f, 17.4f) })
            k.SolidProp($"Yard bale {x},{z}", LevelProps.HayBale, new Vector3(x, 0f, z), x * 7f, new Vector3(1.3f, 1.4f, 1.4f), Wood);
        k.SolidProp("Trough", LevelProps.Cart, new Vector3(-4f, 0f, 36f), 90f, new Vector3(1.8f, 1.5f, 3f), Wood);
        foreach (var (x, z) in new[] { (-20f, 26f), (20f, 22f), (-19f, 38f) })
            k.SolidProp($"Tree {x},{z}", LevelProps.Tree, new Vector3(x, 0f, z), x * 13f, new Vector3(0.6f, 3f, 0.6f), Wood);
    }

    /// <summary>Hedges and fences all round with taller invisible walls behind, and the land beyond.</summary>
    private static void Edges(LevelBuilder k)
    {
        for (float z = South; z < North; z += 3f)
        {
            k.Deco(LevelProps.Fence, new Vector3(West + 0.2f, 0f, z + 1.5f), 0f);
            k.Deco(LevelProps.Fence, new Vector3(East - 0.2f, 0f, z + 1.5f), 0f);
        }
        for (float x = West; x < East; x += 3f)
            k.Deco(LevelProps.Fence, new Vector3(x + 1.5f, 0f, South + 0.2f), 90f);
        k.Block("Hedge north", new Vector3(0f, 1.2f, North + 0.5f), new Vector3(East - West + 2f, 2.4f, 1.6f), Hedge, SurfaceTags.Grass);
        foreach (var x in new[] { West - 1f, East + 1f })
            k.Block($"Hedge {x}", new Vector3(x, 1.2f, (South + North) / 2f), new Vector3(1.6f, 2.4f, North - South + 2f), k.Vary(Hedge, 0.05f), SurfaceTags.Grass);
        k.Solid("Fence wall west", new Vector3(West - 0.1f, 2f, (South + North) / 2f), new Vector3(0.4f, 4f, North - South), Wood);
        k.Solid("Fence wall east", new Vector3(East + 0.1f, 2f, (South + North) / 2f), new Vector3(0.4f, 4f, North - South), Wood);
        k.Solid("Fence wall south", new Vector3(0f, 2f, South - 0.1f), new Vector3(East - West, 4f, 0.4f), Wood);
        k.Solid("Hedge wall north", new Vector3(0f, 2f, North + 0.5f), new Vector3(East - West, 4f, 1.6f), SurfaceTags.Grass);

        var land = Colour.FromHex("#7B8A4C");
        k.Backdrop(new Vector2(West, South), new Vector2(East, North), -0.05f, land);
        // Fields beyond in stripes, tree lines and far hills.
        for (int i = 0; i < 6; i++)
        {
            float z = -60f + i * 22f;
            k.Deco(new Vector3(-55f, 0.02f, z), new Vector3(50f, 0.04f, 18f), k.Vary(i % 2 == 0 ? Wheat : Grass, 0.06f));
            k.Deco(new Vector3(55f, 0.02f, z + 8f), new Vector3(50f, 0.04f, 18f), k.Vary(i % 2 == 1 ? Wheat : Grass, 0.06f));
        }
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * k.Random.Range(30f, 42f), 0f, k.Random.Range(-40f, 60f));
            k.Deco(i % 3 == 0 ? LevelProps.Pine : LevelProps.Tree, at, k.Random.Range(0f, 360f), k.Random.Range(1f, 1.6f));
        }
        for (int i = 0; i < 9; i++)
        {
            var at = new Vector3(-120f + i * 30f, -6f, 150f + k.Random.Range(-10f, 10f));
            k.Deco(LevelProps.Rock(i), at, Rotations.FromEuler(0f, i * 40f, 0f), new Vector3(60f, k.Random.Range(18f, 30f), 40f), Colour.FromHex("#7F8E7A"));
        }
    }
}
