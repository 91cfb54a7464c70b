/*
 * Pins down what health kits and food do to a bare player body and to themselves. Each test stands
 * a player on the floor made by the base class, adds a pickup, runs a frame, sets the player's
 * values and then calls the pickup directly, with no input or aiming involved. A further frame
 * runs before the results are read, and a scene object that has been removed then converts to
 * false.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.WorldObjects;

public class PickupTests : WorldTest
{
    private static HealthPickup Kit(Vector3 at)
    {
        var o = new SceneObject("Health") { Tag = "Usable" };
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.2f, 0.3f));
        return o.AddComponent<HealthPickup>(h => h.pickupSound = ShortClip());
    }

    [Theory]
    [InlineData(100f, 100f, true)]    // full: the kit stays (the hit points are clamped to 100, not 200)
    [InlineData(60f, 85f, false)]
    [InlineData(90f, 100f, false)]
    public void A_health_kit_heals_unless_the_player_is_full(float before, float after, bool stays)
    {
        var player = PlayerAt(new Vector3(0f, 0.9f, 0f));
        var kit = Kit(new Vector3(1f, 0.2f, 0f));
        Frames(1);
        // Set after the frame, so this is the starting value the pickup sees: 60 + 25 gives 85,
        // while 90 + 25 is cut to 100.
        player.hitPoints = before;

        kit.PickUpItem(player.Object);
        Frames(1);

        Assert.Equal(after, player.hitPoints);
        Assert.Equal(stays, (bool)kit.Object);
    }

    [Fact]
    public void A_kit_that_stays_in_place_after_use_can_heal_again()
    {
        var player = PlayerAt(new Vector3(0f, 0.9f, 0f));
        var kit = Kit(new Vector3(1f, 0.2f, 0f));
        kit.removeOnUse = false;
        Frames(1);
        player.hitPoints = 40f;
        kit.PickUpItem(player.Object);
        // The second use comes in the same frame as the first and still counts: 40 + 25 + 25 = 90.
        kit.PickUpItem(player.Object);
        Frames(1);
        Assert.Equal(90f, player.hitPoints);
        Assert.True(kit.Object);
    }

    [Theory]
    [InlineData(10f, true, 0f, true)]       // hungry: eats it all and it is gone
    [InlineData(40f, true, 25f, true)]
    [InlineData(0f, true, 0f, false)]       // not hungry: it stays
    [InlineData(40f, false, 40f, false)]    // hunger not counted in this mission
    public void Food_is_eaten_only_by_a_hungry_player(float hunger, bool counted, float after, bool eaten)
    {
        var player = PlayerAt(new Vector3(0f, 0.9f, 0f));
        var o = new SceneObject("Food");
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f));
        var food = o.AddComponent<FoodPickup>(f => f.FPSPlayerComponent = player);
        Frames(1);
        player.usePlayerHunger = counted;
        player.hungerPoints = hunger;
        player.hitPoints = 50f;

        // Eating takes 15 off hunger, stopping at 0, and adds 5 hit points: hunger 40 becomes 25
        // and 10 becomes 0.
        food.PickUpItem();
        Frames(1);

        Assert.Equal(after, player.hungerPoints);
        Assert.Equal(eaten, !o);
        Assert.Equal(eaten ? 55f : 50f, player.hitPoints);
    }
}
