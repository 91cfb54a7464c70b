/*
 * Fires a burst from the player's weapon on a descending lift built in code, then follows the
 * casings through the shared object pool. They must land on the moving deck without being parented
 * to it, and later return to the pool, inactive and under its object.
 */
using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.Weapons;

/// <summary>Casings thrown while the player rides a lift (as on the relay station's), on the real rig.</summary>
public class LiftShellTests : PlayerTest
{
    private WeaponBehavior InHand => Player.GetComponent<Ironsights>()!.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
    private static List<SceneObject> Casings => ZenkObjectPool.instance!.objRegistry[WeaponRack.ShellSlot].pooledObjs;

    [Fact]
    public void Casings_thrown_on_a_moving_lift_ride_it_and_all_go_back_to_the_pool_in_time()
    {
        // Assigned inside the Build callback, and read only after Build has returned.
        SceneObject platform = null!;
        Build(() =>
        {
            var lift = new SceneObject("Lift");
            platform = new SceneObject("Platform", lift);
            platform.Placement.LocalPosition = new Vector3(0f, 3f, 0f);
            platform.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 0.3f, 6f));
            platform.AddComponent<RigidBody>(r => r.IsKinematic = true);
            // The volume under the deck that crushes whoever is caught below it.
            var crush = new SceneObject("CrushVolume", platform);
            // Spans 1.35 to 0.15 below the platform's centre, so its top meets the deck's
            // underside and never reaches the player above.
            crush.Placement.LocalPosition = new Vector3(0f, -0.75f, 0f);
            crush.AddComponent<BoxCollider>(c => { c.Size = new Vector3(5.8f, 1.2f, 5.8f); c.IsTrigger = true; });
            crush.AddComponent<ElevatorCrushCollider>();
            var bottom = new SceneObject("PointB", lift);
            // A sibling of the platform, not a child, so the destination stays put while the deck
            // moves.
            bottom.Placement.LocalPosition = new Vector3(0f, 0.5f, 0f);
            platform.AddComponent<MovingElevator>(m => m.pointB = bottom.Placement);
        }, at: new Vector3(0f, 4.2f, 0f));
        RunFor(1f);
        Assert.True(Walker.playerParented);
        var gun = InHand;
        gun.bulletsPerClip = gun.bulletsLeft = 30;
        gun.semiAuto = false;
        Input.MouseButtons[(int)MouseButton.Left] = true;
        RunFor(0.8f);
        Input.MouseButtons[(int)MouseButton.Left] = false;
        float lastShot = gun.shootStartTime;
        // Copied to a list now, because the active flags change as casings go back.
        var thrown = Casings.Where(c => c.ActiveSelf).ToList();
        Assert.True(thrown.Count >= 4);

        // Once fallen, they lie on the deck as it goes down and comes back up.
        RunFor(2f);
        // Half the 0.3 thickness above the centre, read again because the lift has moved.
        float deck = platform.Placement.Position.Y + 0.15f;
        Assert.Contains(thrown, c => c.ActiveSelf && MathF.Abs(c.Placement.Position.Y - deck) < 0.05f);
        Assert.All(thrown, c => Assert.Null(c.Parent));

        // Waits until half a second after the last casing's lifetime ends, counted from now.
        RunFor(lastShot + gun.shellDuration + 0.5f - Clock.Time);
        Assert.All(Casings, c => Assert.False(c.ActiveSelf));
        Assert.All(Casings, c => Assert.Same(ZenkObjectPool.instance!.Object, c.Parent));
    }
}
