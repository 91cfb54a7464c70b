/*
 * Follows casings from the gun through their ride with it, their release into the world and their
 * return to the pool. One test empties a clip with the trigger, while the others call EjectShell
 * directly and then watch the casing in gun.shell. Build must run first, since both the gun and
 * the shared pool instance come from the rig it sets up.
 */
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
        // An object count of -1 means that the baseline has not been taken yet.
        int shots = 0, objects = -1;
        var ejected = new HashSet<SceneObject>();
        Input.MouseButtons[(int)MouseButton.Left] = true;
        // The cap of 480 frames ends the loop if the gun stops firing, and the shot count below
        // then fails.
        for (int i = 0; i < 60 * 8 && gun.bulletsLeft > 0; i++)
        {
            int before = gun.bulletsLeft;
            Frames(1);
            shots += before - gun.bulletsLeft;
            // gun.shell keeps the latest casing between shots, and the set ignores the repeats.
            // Thirty entries therefore mean that no casing was used twice in the burst.
            if (gun.shell is { } s) ejected.Add(s);
            // The baseline is taken after the first shot, so objects made by that shot do not
            // count against the pool.
            if (shots >= 1 && objects < 0) objects = Engine.Objects.Count;
        }
        Input.MouseButtons[(int)MouseButton.Left] = false;
        Assert.Equal(30, shots);
        Assert.Equal(30, ejected.Count);
        Assert.True(Engine.Objects.Count <= objects, $"no objects made after the first shot ({objects} then {Engine.Objects.Count})");
        // The last casing thrown still has its whole shellDuration ahead of it, so the wait covers
        // that and a margin.
        RunFor(gun.shellDuration + 0.5f);
        Assert.All(Casings, c => Assert.False(c.ActiveSelf));
        // A casing in use hangs on the gun or on nothing, so finding the pool as its parent shows
        // that it was truly handed back.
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
        // The dot product with the view's right gives the metres moved sideways, whichever way the
        // player faces.
        Assert.True(Vector3.Dot(moved, view.Right) > 0.05f, $"out to the right ({moved})");
        RunFor(0.5f);
        Assert.Null(shell.Parent); // let go into the world
        RunFor(1.5f);
        Assert.True(shell.Placement.Position.Y < start.Y - 0.5f, "it falls to the floor");
        Assert.True(shell.GetComponent<ShellEjection>()!.soundState == false, "it clinked on the floor");
    }

    [Theory]
    [InlineData(true)]  // sprinting: let go at once, without the player's speed
    [InlineData(false)] // walking: rides its half second, then takes the player's speed across the ground
    public void A_casing_thrown_on_the_move_is_let_go_by_the_gait(bool sprint)
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        Hold(Key.W);
        if (sprint) Hold(Key.LeftShift);
        // The player needs time to get up to speed, because a casing can only take over the speed
        // there is when it is let go.
        RunFor(1.2f);
        var view = Korvane.Platform.Rendering.Camera.Main!.Placement;
        float ahead = Vector3.Dot(Body.Velocity, view.Forward);
        Assert.True(ahead > 1.5f, $"the player moves ahead ({ahead})");
        float thrownAt = Clock.Time;
        gun.EjectShell();
        var casing = gun.shell!.GetComponent<ShellEjection>()!;
        var body = gun.shell.GetComponent<RigidBody>()!;
        int frames = 0;
        while (casing.parentState && frames++ < 60) Frames(1);
        float rode = Clock.Time - thrownAt;
        Frames(1); // the speed handed over acts at the next physics step
        float casingAhead = Vector3.Dot(body.Velocity, view.Forward);
        Hold(Key.W, false);
        Hold(Key.LeftShift, false);
        if (sprint)
        {
            Assert.True(rode <= 2 * Dt + 1e-4f, $"let go at once ({rode} s)");
            // The limits tell the gaits apart: a sprint's casing keeps under 0.5 of the player's
            // speed and a walk's more than 0.6, so no one result could pass both.
            Assert.True(casingAhead < ahead * 0.5f, $"not thrown on with the sprint ({casingAhead} against {ahead})");
        }
        else
        {
            // The ride is half a second, with slack for release falling on a frame boundary.
            Assert.InRange(rode, 0.5f - Dt, 0.5f + 2 * Dt);
            Assert.True(casingAhead > ahead * 0.6f, $"carried on with the walk ({casingAhead} against {ahead})");
        }
    }
}
