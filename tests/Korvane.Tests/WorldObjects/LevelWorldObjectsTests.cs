/*
 * Checks the missions' real content by instantiating the level templates. One group counts the
 * hazards, pick-ups and loose boxes or checks where props stand, so a change to a level's contents
 * has to be matched here. Another runs the levels for a while, to see that the mines stay quiet
 * and that the lift crushes only a player under its deck.
 */
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Tests.Platform;

namespace Korvane.Tests.WorldObjects;

/// <summary>What each mission's content puts on its level.</summary>
public class LevelWorldObjectsTests : EngineTest
{
    /// <summary>
    /// Missions are numbered from 1 and the templates from 0, so mission 4 is Templates[3]. The two
    /// frames let the new objects start up before they are inspected.
    /// </summary>
    private SceneObject Level(int mission)
    {
        var root = MissionContent.Templates[mission - 1].Instantiate();
        Frames(2);
        return root;
    }

    [Theory]
    [InlineData(1, typeof(ExplosiveObject), 9)]     // seven barrels and the two suicide attackers' charges
    [InlineData(1, typeof(BreakableObject), 12)]
    [InlineData(2, typeof(DamageArea), 1)]
    [InlineData(3, typeof(InstantDeathCollider), 1)]
    [InlineData(4, typeof(MineExplosion), 18)]     // nine mines: each body and its trigger
    [InlineData(5, typeof(MovingElevator), 1)]
    [InlineData(5, typeof(ElevatorCrushCollider), 1)]
    [InlineData(5, typeof(AppleFall), 6)]
    public void Each_level_carries_its_world_objects(int mission, Type kind, int count)
    {
        var root = Level(mission);
        // Compares the exact type, so a subclass would not count; passing true takes in inactive
        // objects as well.
        Assert.Equal(count, root.GetComponentsInChildren<Component>(true).Count(c => c.GetType() == kind));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_level_has_its_first_aid_and_boxes_to_carry(int mission)
    {
        var root = Level(mission);
        Assert.NotEmpty(root.GetComponentsInChildren<HealthPickup>(true));
        var boxes = root.FindDescendant("LooseBoxes")!.GetComponentsInChildren<RigidBody>();
        Assert.Equal(2, boxes.Length);
        Assert.All(boxes, b => Assert.False(b.IsKinematic));
    }
}

public class LevelMineTests : EngineTest
{
    [Fact]
    public void The_farms_mines_lie_armed_on_the_ground_until_something_steps_on_them()
    {
        var root = MissionContent.Templates[3].Instantiate();
        // Long enough for the mines to settle, and for one that wrongly reacts to the ground or to
        // its neighbours to go off.
        RunFor(1.5f);
        // Each mine has two of these components, one on the body and one on its trigger; leaving
        // out the triggers turns 18 into 9.
        var mines = root.GetComponentsInChildren<MineExplosion>(true).Where(m => !m.isRadiusCollider).ToArray();
        Assert.Equal(9, mines.Length);
        Assert.All(mines, m => Assert.False(m.detonated, $"{m.Object.Parent?.Name} went off by itself"));
        // Settled mines lie within 5 cm of height zero.
        Assert.All(mines, m => Assert.InRange(m.Placement.Position.Y, -0.05f, 0.05f));
    }
}

public class ObjectivePlacementTests : EngineTest
{
    [Theory]
    [InlineData(2, "BombSpot")]
    [InlineData(4, "HostageSpot")]
    [InlineData(4, "Mine 5")]
    [InlineData(5, "ServerSpot")]
    public void The_objective_props_stand_on_their_spots_not_at_the_origin(int mission, string spotName)
    {
        var root = MissionContent.Templates[mission - 1].Instantiate();
        var spot = root.FindDescendant(spotName)!;
        Assert.NotEqual(0, spot.ChildCount);
        // The prop has to be the spot's first child; another child put before it would be measured
        // in its place.
        var prop = spot.GetChild(0);
        // Only the horizontal offset counts, so a prop may stand higher or lower than its spot.
        var flat = prop.Placement.Position - spot.Placement.Position;
        Assert.True(new System.Numerics.Vector2(flat.X, flat.Z).Length() < 0.01f, $"{prop.Name} stands at {prop.Placement.Position}, its spot at {spot.Placement.Position}");
    }
}

public class RelayLiftTests : WorldTest
{
    [Fact]
    public void The_relay_stations_lift_comes_down_and_crushes_a_player_standing_under_it()
    {
        var root = MissionContent.Templates[4].Instantiate();
        // PointB is the lower stop, so a player placed just above it is in the way of the
        // descending deck.
        var lower = root.FindDescendant("Lift")!.FindChild("PointB")!;
        var player = PlayerAt(lower.Placement.Position + new System.Numerics.Vector3(0f, 1.05f, 0f));
        // Holds the player in place, so the deck cannot push him out from under it before he is
        // crushed.
        player.Object.GetComponent<RigidBody>()!.IsKinematic = true;
        Frames(2);
        // Shows that he was unhurt at the start, so the loss below comes from the lift.
        Assert.Equal(100f, player.hitPoints);

        RunFor(3f);

        Assert.True(player.hitPoints < 1f, "the lift came down on the player and he lived");
    }

    [Theory]
    [InlineData(1.2f, 0f, true)]    // under the deck, near its edge
    [InlineData(1.6f, 0f, false)]   // beside the shaft, his shoulder over the deck's edge
    [InlineData(0f, -1.6f, false)]
    [InlineData(1.55f, 1.55f, false)] // by a corner post
    public void Only_a_player_whose_body_is_under_the_deck_is_crushed_as_the_lift_goes_up_and_down(float x, float z, bool crushed)
    {
        var root = MissionContent.Templates[4].Instantiate();
        var lower = root.FindDescendant("Lift")!.FindChild("PointB")!;
        // Unlike in the test above the body is left as PlayerAt makes it, so the lift may also
        // move him. The x and z offsets are measured from the lower stop.
        var player = PlayerAt(lower.Placement.Position + new System.Numerics.Vector3(x, 1.05f, z));
        Frames(2);

        RunFor(12f); // down, up and down again

        // Works both ways: the player under the deck must be dead, and those beside it must still
        // be alive after the lift has passed several times.
        Assert.Equal(crushed, player.hitPoints < 1f);
    }
}
