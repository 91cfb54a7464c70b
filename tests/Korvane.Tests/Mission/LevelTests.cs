/*
 * Builds the levels of missions 1 to 5 from their templates in a test engine and checks what a
 * mission relies on: the intro's pieces, navigation, colliders, atmosphere and moving parts.
 * Instantiate turns a mission number into a built level, and Child then looks objects up by
 * slash-separated path. The theory data at the top pairs missions with such paths, so renaming an
 * object in a level means changing the tables too. Most checks read the level as it stands after
 * its first frame; the body and platform tests go on stepping the engine to see movement.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;
using Korvane.Tests.Platform;

namespace Korvane.Tests.MissionTests;

public class LevelTests : EngineTest
{
    /// <summary>
    /// Numbers count from 1, as the live state has them; the template list counts from 0, so code
    /// that indexes it subtracts one.
    /// </summary>
    public static TheoryData<int> Missions => new() { 1, 2, 3, 4, 5 };

    /// <summary>Per mission, the spots a player or an enemy must be able to walk to from the start.</summary>
    public static TheoryData<int, string> ReachableSpots => new()
    {
        { 1, "FinalZombie" }, { 2, "FinalZombie" }, { 3, "FinalZombie" }, { 4, "FinalZombie" }, { 5, "FinalZombie" },
        { 1, "LoadingBay" }, { 1, "SpawnPoints/Spawner 1" }, { 1, "SpawnPoints/Spawner 2" }, { 1, "SuicideSpots/Suicide 1" },
        { 1, "SuicideSpots/Suicide 2" }, { 1, "Pickups/Health 1" }, { 1, "Pickups/Health 2" }, { 1, "Pickups/Ammo 1" },
        { 1, "otherobject/CarMovement/P1" }, { 1, "otherobject/CarMovement/P2" }, { 1, "otherobject/AttackonCamera" },
        { 2, "BombSpot" }, { 2, "Pickups/Shotgun" }, { 2, "Pickups/Health 1" }, { 2, "SpawnPoints/Spawner 1" }, { 2, "SpawnPoints/Spawner 2" },
        { 2, "PatrolRoutes/Route 1/Waypoint 3" }, { 2, "PatrolRoutes/Route 2/Waypoint 3" }, { 2, "otherobject/DogEating/Target" },
        { 3, "Area1/Zombie 4" }, { 3, "Area2/Zombie 5" }, { 3, "Area3/Zombie 6" }, { 3, "Balcony" }, { 3, "FriendlySoldier" },
        { 3, "Pickups/Ammo 1" }, { 3, "ShooterSpots/Shooter 1" },
        { 4, "HostageSpot" }, { 4, "HostageSafeSpot" }, { 4, "HostageGuards/Guard 2" }, { 4, "SleepingGroup/Enemy 3" },
        { 4, "EscortChain/MoveTrigger 4" }, { 4, "MineSpots/Mine 5" }, { 4, "otherobject/Helpme/Target" },
        { 5, "ServerSpot" }, { 5, "SpawnPoints/Spawner 1" }, { 5, "SpawnPoints/Spawner 2" }, { 5, "SpawnPoints/Spawner 3" },
        { 5, "Lift/PointB" }, { 5, "Pickups/Health 2" },
    };

    /// <summary>Per mission, groups of anchors and how many children each holds.</summary>
    public static TheoryData<int, string, int> AnchorGroups => new()
    {
        { 1, "SpawnPoints", 2 }, { 1, "SuicideSpots", 2 }, { 1, "otherobject/CarMovement/Riders", 2 },
        { 2, "PatrolRoutes", 2 }, { 2, "PatrolRoutes/Route 1", 4 }, { 2, "BurningWagon", 4 },
        { 3, "Area1", 4 }, { 3, "Area2", 5 }, { 3, "Area3", 6 }, { 3, "ShooterSpots", 2 }, { 3, "otherobject/EvilLaughing3level/AllZombie", 3 },
        { 4, "MineSpots", 9 }, { 4, "HostageGuards", 2 }, { 4, "SleepingGroup", 4 }, { 4, "EscortChain", 4 },
        { 5, "SpawnPoints", 3 }, { 5, "Icicles", 6 },
    };

    /// <summary>
    /// Mission 3, for example, takes Templates[2]. The frame run after building lets the new
    /// components take a step before a test reads them, so tests see a level already in play and
    /// not one just constructed.
    /// </summary>
    private SceneObject Instantiate(int mission)
    {
        var level = MissionLevels.Templates[mission - 1].Instantiate();
        Frames(1);
        return level;
    }

    /// <summary>
    /// Throwing an xUnit exception makes a missing object a plain test failure that names the level
    /// and the path, where a null would surface later as a null reference with no hint of what was
    /// absent.
    /// </summary>
    private static SceneObject Child(SceneObject level, string path) =>
        level.FindChild(path) ?? throw new Xunit.Sdk.XunitException($"{level.Name} has no {path}");

    [Fact]
    public void There_is_one_template_per_mission_each_named_for_its_mission()
    {
        // The comparison is in sequence, and the order matters as much as the names: the other
        // tests, like the intro, pick a template by its position, so swapping two entries would
        // start the wrong mission.
        var names = MissionLevels.Templates.Select(t => t.Name).ToArray();
        Assert.Equal(["SuicideFactory", "RailyardBomb", "LaughingLair", "MinefieldHostage", "FrozenServer"], names);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_level_holds_the_four_children_the_intro_takes_in_their_starting_state(int mission)
    {
        var level = Instantiate(mission);

        var fly = Child(level, LevelParts.FlyingCamera);
        var setPieces = Child(level, LevelParts.SetPieces);
        var finalZombie = Child(level, LevelParts.FinalZombie);
        var start = Child(level, LevelParts.PlayerPosition);
        // ActiveSelf reads the object's own switch, so the three held-back pieces must be off
        // themselves. The start is checked through its parents as well, because an inactive
        // ancestor would hide it too.
        Assert.False(fly.ActiveSelf);
        Assert.False(setPieces.ActiveSelf);
        Assert.False(finalZombie.ActiveSelf);
        Assert.True(start.ActiveInHierarchy);

        var angle = start.GetComponent<PlayerAngle>();
        Assert.NotNull(angle);
        // The look yaw is normalised before it is compared with the marker's Euler yaw, since one
        // direction can be written as several angles, such as -90 and 270. The match is to two
        // decimals.
        Assert.Equal(start.Placement.EulerAngles.Y, MathX.NormalizeAngle(angle.PlayerLookRation.Y), 2);
        Assert.True(angle.minimumX < angle.maximumX);

        // The final zombie is a zombie model, its clips ready.
        Assert.NotNull(finalZombie.GetComponentInChildren<Korvane.Platform.Animation.ClipPlayer>(includeInactive: true));

        // Skipping the intro removes exactly the set pieces under "otherobject".
        var skip = setPieces.GetComponent<Korvane.Game.Skip>();
        Assert.NotNull(skip);
        // Needed beside the next check: two empty lists would compare equal, and a level without
        // set pieces would pass.
        Assert.NotEmpty(skip.DeleteSceneObjects);
        // Compares element by element and in order, so a set piece added under the parent but not
        // to the skip list fails here; it would otherwise outlive a skipped intro.
        Assert.Equal(setPieces.Children, skip.DeleteSceneObjects);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_fly_through_has_its_paths_and_camera_and_ends_near_the_player_start(int mission)
    {
        var level = Instantiate(mission);
        var fly = Child(level, LevelParts.FlyingCamera);
        var camera = Child(fly, "Camera");
        var controller = camera.GetComponent<FlythroughCameraController>();
        Assert.NotNull(controller);
        Assert.NotNull(camera.GetComponent<Camera>());
        // Must be the very object that holds the rig, not merely one with the same name.
        Assert.Same(fly, controller.FlayingCamera);
        // Two nodes are the least that make a path with any length to travel.
        Assert.True(controller.movePath.Length >= 2 && controller.lookPath.Length >= 2);
        // Move and look nodes must both hang under the rig, so that they belong to the same level
        // instance as the camera that follows them.
        Assert.All(controller.movePath.Concat(controller.lookPath), node => Assert.True(node.Object.IsDescendantOf(fly)));
        Assert.NotNull(controller.lookTarget);
        Assert.True(controller.lookTarget.Object.IsDescendantOf(fly));
        // Only the mission with waves hands the camera its wave controller, which waits inactive.
        Assert.Equal(mission == 5, controller.WaveManger is not null);
        if (controller.WaveManger is { } waves) Assert.False(waves.ActiveSelf);

        var start = Child(level, LevelParts.PlayerPosition).Placement.Position;
        // The last move node is where the flight ends. The distance to it is measured in three
        // dimensions, so a camera ending high above the start uses up part of the 6 m as well.
        var end = controller.movePath[^1].Position;
        Assert.True(Vector3.Distance(start, end) < 6f, $"the flight ends {Vector3.Distance(start, end):0.0} m from the start");
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_level_bakes_its_navigation_mesh_when_built_and_the_start_is_on_it(int mission)
    {
        var level = Instantiate(mission);
        // The conditional access lets a level without the component fail at the assertion below
        // and not with a null reference.
        var mesh = level.GetComponent<LevelNavigation>()?.Mesh;
        Assert.NotNull(mesh);
        // Having a mesh is not enough: agents ask the engine's navigation system, so that must
        // hold this level's mesh and not another.
        Assert.Same(mesh, NavigationSystem.For(Engine).Mesh);
        var start = Child(level, LevelParts.PlayerPosition).Placement.Position;
        Assert.True(mesh.SamplePosition(start, 1.5f, out var hit), "the player start is off the navigation mesh");
        // The start marker floats above the walkable surface and does not lie on it. A marker at
        // height 1.0 over a mesh at 0.1 gives 0.9 and passes; one placed on the ground gives about
        // 0 and fails.
        Assert.InRange(start.Y - hit.Position.Y, 0.5f, 1.2f);
    }

    [Theory]
    [MemberData(nameof(ReachableSpots))]
    public void The_navigation_mesh_leads_from_the_start_to_each_spot_of_the_mission(int mission, string spot)
    {
        var level = Instantiate(mission);
        var mesh = level.GetComponent<LevelNavigation>()!.Mesh!;
        var from = Child(level, LevelParts.PlayerPosition).Placement.Position;
        var to = Child(level, spot).Placement.Position;
        var path = new NavPath();
        Assert.True(mesh.CalculatePath(from, to, path), $"no path toward {to}");
        // A path may be found and still stop part of the way, so the status is checked apart from
        // the return value.
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var last = path.GetCorner(path.CornerCount - 1);
        // Spots may sit a little off the mesh, so the last corner need not match exactly; it has
        // to come within 1 m, height included.
        Assert.True(Vector3.Distance(last, to) < 1f, $"the path stops at {last}, short of {to}");
    }

    [Theory]
    [MemberData(nameof(AnchorGroups))]
    public void Anchor_groups_hold_their_spots(int mission, string path, int count)
    {
        var level = Instantiate(mission);
        // Inactive children count too: Area1 is listed with four, and the lair test below finds
        // those four switched off.
        Assert.Equal(count, Child(level, path).ChildCount);
    }

    [Fact]
    public void The_lair_s_areas_hold_inactive_zombies_of_four_five_and_six()
    {
        var level = Instantiate(3);
        foreach (var (area, count) in new[] { ("Area1", 4), ("Area2", 5), ("Area3", 6) })
        {
            var group = Child(level, area);
            Assert.True(group.ActiveSelf);
            // The area stays on while each zombie is off, so switching on a single child is enough
            // to bring it out. The clip player must be on the child itself, not deeper down.
            Assert.Equal(count, group.Children.Count(c => !c.ActiveSelf && c.GetComponent<Korvane.Platform.Animation.ClipPlayer>() is not null));
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Colliders_carry_surface_tags_and_sit_on_the_level_layers(int mission)
    {
        var level = Instantiate(mission);
        // Inactive objects are included so that colliders in parts that start hidden, such as the
        // set pieces, are held to the same rules.
        var colliders = level.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.NotEmpty(colliders);
        // Triggers are left out because they are volumes to enter, not surfaces to hit, and need
        // no surface tag.
        foreach (var c in colliders.Where(c => !c.IsTrigger))
        {
            Assert.Contains(c.Object.Tag, SurfaceTags.All);
            Assert.Contains(c.Layer, new[] { LevelLayers.World, LevelLayers.Breakable });
        }
        // Water is a trigger on the water layer, tagged as water, and is found only there.
        foreach (var c in colliders.Where(c => c.Layer == LevelLayers.Water))
        {
            Assert.True(c.IsTrigger);
            Assert.Equal(SurfaceTags.Water, c.Object.Tag);
        }
        // Works both ways: mission 2 must have water and the others must not. Without it, a
        // railyard that lost its canal would pass, as the loop above would have nothing to check.
        Assert.Equal(mission == 2, colliders.Any(c => c.Layer == LevelLayers.Water));
    }

    [Fact]
    public void The_railyard_canal_is_a_water_volume_the_bed_and_bridges_lie_in_and_over()
    {
        var level = Instantiate(2);
        var water = Child(level, "WaterZone").GetComponent<BoxCollider>()!;
        var bounds = water.Bounds;
        // The canal runs along X, which is why the spots tested below vary in X and keep to the
        // middle in Z.
        Assert.True(bounds.Size.X > 30f && bounds.Size.Z > 3f);
        // The bed is under the water and walkable all along, under the bridges too, up to the way out.
        var mesh = level.GetComponent<LevelNavigation>()!.Mesh!;
        var start = Child(level, LevelParts.PlayerPosition).Placement.Position;
        foreach (var x in new[] { -20f, -9f, 0f, 9f })
        {
            // The bottom of the water volume stands for the bed, halfway across the canal.
            var bed = new Vector3(x, bounds.Min.Y, bounds.Center.Z);
            Assert.True(mesh.SamplePosition(bed, 0.5f, out _), $"the canal bed is not walkable at x {x}");
            var path = new NavPath();
            // Whoever falls in must be able to walk out, so the path runs from the bed to the
            // player start and has to be complete.
            Assert.True(mesh.CalculatePath(bed, start, path) && path.Status == NavPathStatus.Complete, $"no way out of the canal from x {x}");
        }
        // The ray falls from height 3 to at most -7 and its mask holds the world layer alone, so
        // the water volume cannot stop it. The first hit is therefore the bridge, or the bed if
        // the bridge is gone.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, bounds.Center.Z), -Vector3.UnitY, out var hit, 10f, 1 << LevelLayers.World));
        Assert.True(hit.Point.Y > bounds.Max.Y, "no bridge over the canal on the middle track");
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_body_put_at_the_player_start_stands_there(int mission)
    {
        var level = Instantiate(mission);
        var start = Child(level, LevelParts.PlayerPosition).Placement.Position;
        var body = new SceneObject("Body") { Layer = PlayerRig.PlayerLayer };
        body.Placement.Position = start;
        // Shares the player rig's layer and capsule height so that the body meets the level much
        // as the player would; frozen rotation keeps it from toppling and drifting for reasons
        // unrelated to the level.
        body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = PlayerRig.CapsuleHeight; });
        body.AddComponent<RigidBody>(b => { b.Mass = 70f; b.FreezeRotation = true; });

        RunFor(1.5f);

        var at = body.Placement.Position;
        // Sideways drift means the start overlaps or touches geometry that pushes the body out.
        // Height is judged separately below, where settling by up to 0.2 m is allowed but rising
        // more than 0.1 m is not.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) < 0.3f, $"the body was pushed to {at}");
        Assert.InRange(at.Y, start.Y - 0.2f, start.Y + 0.1f);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_level_puts_its_own_fog_ambient_light_and_sun_in_place_when_it_wakes(int mission)
    {
        // Render settings are shared and outlive a level, so they are reset first; otherwise
        // values left by an earlier one could satisfy the checks.
        RenderSettings.Reset();
        var level = Instantiate(mission);
        var atmosphere = level.GetComponent<LevelAtmosphere>()!;
        Assert.True(RenderSettings.FogEnabled);
        Assert.Equal(atmosphere.FogColour, RenderSettings.FogColour);
        Assert.Equal(atmosphere.Ambient, RenderSettings.AmbientColour);
        Assert.True(RenderSettings.FogStart < RenderSettings.FogEnd);
        Assert.NotNull(RenderSettings.Sun);
        Assert.True(RenderSettings.Sun.Object.IsDescendantOf(level));
    }

    [Fact]
    public void Each_mission_has_a_fog_colour_of_its_own()
    {
        var fogs = new List<Colour>();
        for (int mission = 1; mission <= 5; mission++)
        {
            var level = MissionLevels.Templates[mission - 1].Instantiate();
            fogs.Add(level.GetComponent<LevelAtmosphere>()!.FogColour);
            // The old level is destroyed and a frame run before the next is built, so that the
            // five do not pile up in one scene.
            SceneObject.Destroy(level);
            Frames(1);
        }
        Assert.Equal(5, fogs.Distinct().Count());
    }

    [Fact]
    public void The_chasm_platform_rides_from_one_rim_to_the_other_and_back()
    {
        var level = Instantiate(3);
        var platform = Child(level, "MovingPlatform/Platform");
        var a = Child(level, "MovingPlatform/PointA").Placement.Position;
        var b = Child(level, "MovingPlatform/PointB").Placement.Position;
        // Gives 0 at PointA and 1 at PointB, as the straight distance from A over the distance
        // between the two.
        float Along() => Vector3.Distance(platform.Placement.Position, a) / Vector3.Distance(a, b);

        float furthest = 0f;
        for (int i = 0; i < 60 * 6; i++)
        {
            Frames(1);
            // Keeps the maximum, since the platform may already have turned back when the 360
            // frames are over.
            furthest = MathF.Max(furthest, Along());
        }
        Assert.True(furthest > 0.99f, $"the platform got only {furthest:P0} of the way");
        RunFor(6f);
        Assert.True(Along() < 0.5f, "the platform did not come back");
        // Someone falling beside it lands in the death volume at the chasm's bottom.
        var floor = Child(level, "DeathFloor").GetComponent<BoxCollider>()!;
        Assert.True(floor.IsTrigger);
        // The top of the volume must lie below -5, well under the rims, so that riding or standing
        // at the edge does not touch it.
        Assert.True(floor.Bounds.Max.Y < -5f);
    }
}
