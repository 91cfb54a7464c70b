/*
 * Fires the player's gun by simulated clicks at characters placed on its range, then reads each
 * character's own state to prove the hit arrived. The range, targets, clicks and frame stepping
 * come from the base class, and StartRange must run before a target is placed. Each test picks a
 * layer and a component, lets some frames pass, clicks and checks the outcome.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Tests.Weapons;

namespace Korvane.Tests.Scripted;

/// <summary>The player's shots reach the scripted characters on the layers the hit dispatch reads.</summary>
public class ScriptedHitTests : WeaponRangeTest
{
    [Fact]
    public void A_shot_hurts_a_simple_zombie_bursts_a_far_suicide_attacker_and_blows_up_a_standing_snowman()
    {
        var gun = StartRange();

        var zombieBody = Target("Enemy", 8f, layer: WeaponBehavior.NpcLayer, size: 2f);
        var zombie = zombieBody.AddComponent<AI_For_Zombie>(z => z.Zombie_power = 500f);
        Frames(2);
        Click();
        Assert.Equal(500f - gun.damage, zombie.Zombie_power);
        // Taken away before the next target goes up, so that it cannot stop the shots meant for
        // the ones placed at 25 and 10.
        SceneObject.Destroy(zombieBody);
        Frames(2);

        var attackerBody = Target("Suicide", 25f, layer: WeaponBehavior.SuicideLayer, size: 2.5f); // big enough that the spread of the shot cannot miss
        var attacker = attackerBody.AddComponent<Suicide>();
        RunFor(0.2f);
        Click();
        Assert.True(attacker.isDead);
        RunFor(2f);
        Assert.False(PlayerPref.IsGameOver);
        Assert.True(SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!.hitPoints >= 100f);

        var snowmanBody = Target("Snowman", 10f, layer: WeaponBehavior.NpcLayer, size: 2f);
        var figure = snowmanBody.AddComponent<snowman>(s => s.exploderObj = new Template("blast", () => new SceneObject("Snow blast")));
        Frames(1);
        // State and sight distance are forced after the first frame; 1000 far exceeds the 10 it
        // stands at, so it is still standing when the click comes.
        figure.behaviour = snowman.Standing;
        figure.seeDistance = 1000f;
        RunFor(0.2f);
        Click();
        Frames(1);
        Assert.False(snowmanBody);
        Assert.NotNull(SceneObject.Find("Snow blast"));
    }

    [Fact]
    public void A_shot_kills_the_hostage_standing_inside_the_level()
    {
        StartRange();
        // Inside the level: the hostage's object is not the root of the scene's hierarchy.
        var level = new SceneObject("Level root");
        var post = new SceneObject("HostageSpot", level);
        var body = Target("Hostage", 6f, layer: WeaponBehavior.NpcLayer);
        // keepWorld leaves the body where Target put it, in the line of fire, while its parent
        // changes.
        body.SetParent(post, keepWorld: true);
        var hostage = body.AddComponent<Hostage>();
        RunFor(0.3f);
        Click();
        Assert.True(hostage.isDead);
    }
}
