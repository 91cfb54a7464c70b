/*
 * Shoots soldiers built as enemy gunmen and checks what takes their place. A death by gunfire
 * destroys the live model and leaves a separate object carrying EnemyDeath, which plays a fall and
 * then has its animator stopped. A death by explosion keeps the gunman's own object as a ragdoll
 * and makes no such body. Since the live model may be gone after the shot, the tests take the
 * position, rotation or damage component they need beforehand.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Tests.Npc;

/// <summary>Gunmen shot down give way to a dead body that falls one of two ways and lies still where the man stood.</summary>
public class DeadBodyTests : NpcTest
{
    private AI Gunman(Vector3 ground, float yaw)
    {
        var model = CharacterModels.Soldier(friendly: false, "Gunman");
        model.Placement.Position = ground;
        model.Placement.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        return NpcContent.Equip(model, NpcContent.Shooter, spawned: false, ModelControllers.Soldier, a => a.standWatch = true);
    }

    /// <summary>
    /// Always strikes the chest zone, as the player's hit. The zone is looked up on the live model,
    /// so the man must still have his bones when this is called.
    /// </summary>
    private static void Shoot(AI ai, float damage, bool explosion = false) =>
        ai.Object.FindDescendant(Humanoid.Chest)!.GetComponent<LocationDamage>()!
            .ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, null, true, explosion);

    /// <summary>
    /// Dead bodies are told from live models by their EnemyDeath component, so the result is empty
    /// until someone has died by gunfire.
    /// </summary>
    private static SceneObject[] Bodies() =>
        Component.FindAll<EnemyDeath>().Select(d => d.Object).ToArray();

    [Fact]
    public void Each_gunman_shot_down_is_replaced_where_he_stood_by_a_body_that_falls_and_then_lies_still()
    {
        StartWithFloor(mission: 3);
        // The men stand 2 m apart, from x = -7 to 7, each turned 20° further than the last, so
        // every body can be matched to one man by place and facing.
        var gunmen = Enumerable.Range(0, 8).Select(i => Gunman(new Vector3(-7f + 2f * i, 0f, 8f), yaw: 20f * i)).ToArray();
        Frames(3);
        var stood = gunmen.Select(g => (g.Object, g.Placement.Position, g.Placement.Rotation)).ToArray();

        foreach (var g in gunmen)
        {
            // Any hit after the fatal one must neither count the man again nor leave a second
            // body; the totals below allow one of each per man.
            Shoot(g, 100f);
            Shoot(g, 100f);
            Shoot(g, 100f);
        }
        Frames(2);

        // Counted once each, the live models gone, a body in the place and facing of each.
        Assert.Equal(gunmen.Length, PlayerPref.KillEnemy);
        Assert.All(stood, s => Assert.False(s.Object));
        var bodies = Bodies();
        Assert.Equal(gunmen.Length, bodies.Length);
        foreach (var (_, at, facing) in stood)
        {
            var body = Assert.Single(bodies, b => Vector3.Distance(b.Placement.Position, at) < 0.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit of 0.9999 allows a difference of about 1.6°.
            Assert.True(MathF.Abs(Quaternion.Dot(body.Placement.Rotation, facing)) > 0.9999f);
        }

        // Each plays one of the two falls, and both are seen among eight.
        var controllers = bodies.Select(b => b.GetComponent<StateController>()!).ToArray();
        var falls = controllers.Select(c => c.GetCurrentStateName()).ToArray();
        Assert.All(falls, f => Assert.Contains(f, SoldierModel.FallClipNames));
        Assert.Equal(2, falls.Distinct().Count());
        Assert.All(controllers, c => Assert.True(c.Enabled));

        // Stops shortly before the fall's end, when the animators must still run; the next half
        // second carries them past it.
        RunFor(SoldierModel.FallSeconds - 0.3f);
        Assert.All(controllers, c => Assert.True(c.Enabled));
        RunFor(0.5f);
        // The event at each fall's end has stopped its animator; the body lies on the floor and stays so.
        Assert.All(controllers, c => Assert.False(c.Enabled));
        var hips = bodies.Select(b => b.FindDescendant(Humanoid.Hips)!.Placement.Position).ToArray();
        Assert.All(hips, h => Assert.True(h.Y < 0.45f, $"hips at {h.Y:0.00} m"));
        RunFor(1f);
        // Compared exactly, without tolerance: with the animator stopped nothing may move the hips
        // at all.
        Assert.Equal(hips, bodies.Select(b => b.FindDescendant(Humanoid.Hips)!.Placement.Position).ToArray());
        Assert.Equal(gunmen.Length, PlayerPref.KillEnemy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_body_is_cleared_after_its_stay_only_when_bodies_are_removed(bool removeBody)
    {
        StartWithFloor(mission: 3);
        var gunman = Gunman(new Vector3(0f, 0f, 6f), yaw: 180f);
        Frames(2);
        var damage = gunman.CharacterDamageComponent!;
        // Both settings are made on the living gunman before the shot, and the body he leaves must
        // follow them.
        damage.removeBody = removeBody;
        damage.bodyStayTime = 4f;
        Shoot(gunman, 500f);
        Frames(1);
        var body = Assert.Single(Bodies());

        // With a stay of 4 s the body must be there at 3 s. At 5 s it is gone if bodies are
        // removed and still there if not.
        RunFor(3f);
        Assert.True(body);
        RunFor(2f);
        Assert.Equal(!removeBody, (bool)body);
    }

    [Fact]
    public void An_explosion_throws_the_gunman_as_a_ragdoll_instead()
    {
        StartWithFloor(mission: 3);
        var gunman = Gunman(new Vector3(0f, 0f, 6f), yaw: 0f);
        Frames(2);
        var damage = gunman.CharacterDamageComponent!;
        // The ragdoll is chosen before the blow, which then goes straight to the damage component
        // with the explosion flag set, not through a zone.
        damage.SetRagdollAnimation();
        damage.ApplyDamage(500f, Vector3.UnitZ, new Vector3(0f, 0f, 5f), null, true, true);
        Frames(3);

        Assert.True(gunman.Object);
        Assert.True(damage.ragdollActive);
        Assert.Empty(Bodies());
        Assert.Equal(1, PlayerPref.KillEnemy);
    }
}
