using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.Weapons;

/// <summary>Spent casings from the pool, thrown by the real weapon in hand on the real rig.</summary>
public class ShellTests : PlayerTest
{
    private WeaponBehavior InHand => Player.GetComponent<Ironsights>()!.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
    private static List<SceneObject> Casings => ZenkObjectPool.instance!.objRegistry[WeaponRack.ShellSlot].pooledObjs;

    [Fact]
    public void Thirty_rounds_throw_thirty_casings_that_all_go_back_to_the_pool_without_new_objects()
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        Assert.True(gun.spawnShell);
        gun.bulletsPerClip = gun.bulletsLeft = 30;
        gun.semiAuto = false;
        int shots = 0, objects = -1;
        var ejected = new HashSet<SceneObject>();
        Input.MouseButtons[(int)MouseButton.Left] = true;
        for (int i = 0; i < 60 * 8 && gun.bulletsLeft > 0; i++)
        {
            int before = gun.bulletsLeft;
            Frames(1);
            shots += before - gun.bulletsLeft;
            if (gun.shell is { } s) ejected.Add(s);
            if (shots >= 1 && objects < 0) objects = Engine.Objects.Count;
        }
        Input.MouseButtons[(int)MouseButton.Left] = false;
        Assert.Equal(30, shots);
        Assert.Equal(30, ejected.Count);
        Assert.True(Engine.Objects.Count <= objects, $"no objects made after the first shot ({objects} then {Engine.Objects.Count})");
        RunFor(gun.shellDuration + 0.5f);
        Assert.All(Casings, c => Assert.False(c.ActiveSelf));
        Assert.All(Casings, c => Assert.Same(ZenkObjectPool.instance!.Object, c.Parent));
    }

    [Fact]
    public void A_casing_flies_out_to_the_right_then_rides_free_and_falls()
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        var view = Korvane.Platform.Rendering.Camera.Main!.Placement;
        gun.EjectShell();
        var shell = gun.shell!;
        var start = shell.Placement.Position;
        Assert.NotNull(shell.Parent); // riding with the gun
        RunFor(0.15f);
        var moved = shell.Placement.Position - start;
        Assert.True(Vector3.Dot(moved, view.Right) > 0.05f, $"out to the right ({moved})");
        RunFor(0.5f);
        Assert.Null(shell.Parent); // let go into the world
        RunFor(1.5f);
        Assert.True(shell.Placement.Position.Y < start.Y - 0.5f, "it falls to the floor");
        Assert.True(shell.GetComponent<ShellEjection>()!.soundState == false, "it clinked on the floor");
    }
}
