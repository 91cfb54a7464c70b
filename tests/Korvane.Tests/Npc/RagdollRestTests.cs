using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.Npc;

/// <summary>A body killed into a ragdoll comes to rest on the floor and sleeps, and a blast wakes it again.</summary>
public class RagdollRestTests : NpcTest
{
    /// <summary>
    /// Game time a ragdoll on flat ground may take from the killing hit to sleep: it lands in about a
    /// second and should rest soon after (2.0 to 2.8 s when this was written).
    /// </summary>
    private const float SleepBound = 3.5f;

    private static RigidBody[] Bones(AI ai) => ai.GetComponentsInChildren<RigidBody>();

    /// <summary>Kills the zombie with one hit and returns the seconds until every bone sleeps (above the bound when never).</summary>
    private float KillAndWaitForSleep(AI ai, string zone, Vector3 direction)
    {
        ZoneOf(ai, zone).ApplyDamage(1000f, direction, ai.Placement.Position - direction, null, true, false);
        var bones = Bones(ai);
        float t = 0f;
        while (t <= SleepBound + 2f && !bones.All(b => b.IsSleeping))
        {
            RunFor(0.05f);
            t += 0.05f;
        }
        return t;
    }

    private static void AssertLyingOnTheFloor(AI ai)
    {
        var bones = Bones(ai);
        foreach (var bone in bones)
        {
            var bounds = bone.GetComponent<Collider>()!.Bounds;
            Assert.True(bounds.Min.Y > -0.03f, $"{bone.Object.Name} is {-bounds.Min.Y:0.000} m below the floor");
        }
        Assert.True(bones.Min(b => b.GetComponent<Collider>()!.Bounds.Min.Y) < 0.03f, "the body does not touch the floor");
        foreach (var trunk in new[] { Humanoid.Hips, Humanoid.Chest })
            Assert.True(ai.Object.FindDescendant(trunk)!.Placement.Position.Y < 0.4f, $"the {trunk} is not down on the floor");
    }

    [Theory]
    [InlineData(Humanoid.Head, 0f, false)]
    [InlineData(Humanoid.Chest, 90f, false)]
    [InlineData(Humanoid.Head, 0f, true)]   // killed running at the player
    public void A_ragdoll_on_flat_ground_comes_to_rest_on_it_and_sleeps(string zone, float shotYaw, bool hunting)
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(0f, 0f, 8f), yaw: 180f, hunt: hunting);
        RunFor(hunting ? 2f : 0.2f);

        var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, shotYaw, 0f));
        float slept = KillAndWaitForSleep(ai, zone, direction);

        Assert.True(slept <= SleepBound, $"the body was still moving {slept:0.00} s after the kill");
        AssertLyingOnTheFloor(ai);
    }

    [Fact]
    public void A_sleeping_ragdoll_is_woken_and_thrown_by_a_blast_and_settles_again()
    {
        StartWithFloor();
        var ai = Zombie(new Vector3(0f, 0f, 8f), yaw: 180f);
        RunFor(0.2f);
        Assert.True(KillAndWaitForSleep(ai, Humanoid.Chest, Vector3.UnitZ) <= SleepBound);
        var hips = ai.Object.FindDescendant(Humanoid.Hips)!;
        var before = hips.Placement.Position;

        var barrel = WorldProps.ExplosiveBarrel(new SceneObject("Barrels"), "Barrel", before + new Vector3(1.2f, 0f, 0f) with { Y = 0f });
        Frames(2);
        barrel.ApplyDamage(100f);
        RunFor(0.3f);

        Assert.Contains(Bones(ai), b => !b.IsSleeping);
        Assert.True(Vector3.Distance(hips.Placement.Position, before) > 0.2f, "the blast did not move the body");
        RunFor(5f);
        Assert.All(Bones(ai), b => Assert.True(b.IsSleeping, $"{b.Object.Name} is still moving 5 s after the blast"));
        AssertLyingOnTheFloor(ai);
    }
}
