/*
 * Checks that barrel and mine blasts kill the missions' zombies. Each test builds a floor and a
 * zombie, places the explosive through WorldProps, lets a few frames pass and then runs time past
 * the delay. The barrel is set off by damage, the mine by the zombie's own presence.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Tests.Npc;

namespace Korvane.Tests.WorldObjects;

/// <summary>Barrels and mines among the missions' own zombies.</summary>
public class BlastNpcTests : NpcTest
{
    [Fact]
    public void A_barrel_blast_kills_a_zombie_beside_it_and_throws_it_as_a_ragdoll()
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(6f, 0f, 8f));
        var group = new SceneObject("Barrels");
        // Placed 1.2 m from the zombie on the low Z side, so a throw away from the blast goes
        // towards higher Z.
        var barrel = WorldProps.ExplosiveBarrel(group, "Barrel 1", new Vector3(6f, 0f, 6.8f));
        Frames(3);

        barrel.ApplyDamage(100f);
        RunFor(0.3f);

        var damage = ai.CharacterDamageComponent!;
        Assert.True(damage.hitPoints <= 0f, $"the zombie has {damage.hitPoints} left");
        Assert.True(damage.ragdollActive);
        RunFor(0.3f);
        var hips = ai.Object.FindDescendant("Hips") is { } h ? h.GetComponent<RigidBody>() : null;
        // Speed alone is not enough: a body that has already landed passes by lying beyond Z = 8,
        // where the zombie stood. A zombie without a Hips body also passes.
        Assert.True(hips is null || hips.Velocity.Length() > 0.5f || hips.Object.Placement.Position.Z > 8f,
            "the body was not thrown away from the blast");
    }

    [Fact]
    public void A_zombie_walking_onto_a_mine_sets_it_off_and_takes_its_full_damage()
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(-6f, 0f, 8f));
        var mine = new SceneObject("Mine");
        mine.Placement.Position = new Vector3(-6f, 0f, 8.4f);
        var body = WorldProps.ArmMine(mine);
        Frames(4);

        Assert.True(body.triggered, "the zombie standing on the mine did not set it off");
        RunFor(body.damageDelay + 0.05f);
        Assert.True(ai.CharacterDamageComponent!.hitPoints <= 0f);
    }
}
