/*
 * Fires the weapon in hand on the real rig and checks the smoke it gives off and the tint of its
 * model. Each test calls Build first, because InHand reaches the gun through the Player, and then
 * overrides fields on that live gun to fix the timing. Input is faked by writing button and key
 * state, which takes effect only as Frames or RunFor steps the game. Smoke is judged by comparing
 * an emitter's particle count before and after a step.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Tests.PlayerTests;

namespace Korvane.Tests.Weapons;

/// <summary>The smoke a shot leaves and the shade on the weapon model, on the real rig with the real gun in hand.</summary>
public class MuzzleSmokeTests : PlayerTest
{
    private WeaponBehavior InHand => Player.GetComponent<Ironsights>()!.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;

    /// <summary>
    /// Sets the button's state and steps nothing, so the gun meets the change in the next frame
    /// that runs. The button stays down until it is set back.
    /// </summary>
    private void Trigger(bool down) => Input.MouseButtons[(int)MouseButton.Left] = down;

    /// <summary>
    /// Holds the trigger for one frame. The release is written after that frame, so the clock on
    /// return stands one Dt past the start of the shot's frame.
    /// </summary>
    private void OneShot()
    {
        Trigger(true);
        Frames(1);
        Trigger(false);
    }

    /// <summary>The times after the shot (seconds) at which the barrel's emitter let out smoke.</summary>
    private List<float> BarrelPuffs(WeaponBehavior gun, float seconds, float shotAt)
    {
        // A puff is a frame that ends with more particles than it began with. Its time is read
        // after the frame, so it can lie up to one frame late.
        var times = new List<float>();
        var smoke = gun.barrelSmokeParticles!;
        int n = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            int before = smoke.ParticleCount;
            Frames(1);
            if (smoke.ParticleCount > before) times.Add(Clock.Time - shotAt);
        }
        return times;
    }

    /// <summary>
    /// The duration counts from the shot and includes the wait, so smoke shows only for the
    /// duration less the wait. The 0.35 case must stay at or below BarrelSmokeWait to reach the
    /// branch that expects no puffs.
    /// </summary>
    [Theory]
    [InlineData(0.35f)] // its time is up before the wait is over: no smoke at all
    [InlineData(1.5f)]
    public void The_barrel_trails_smoke_from_the_wait_until_its_time_counted_from_the_run(float duration)
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        gun.barrelSmokeDuration = duration;
        // One shot is made enough to start a trail, so the single click below counts as a full
        // run.
        gun.barrelSmokeShots = 1;
        OneShot();
        // OneShot has already stepped its frame, so one Dt is taken off to date the shot at that
        // frame's start.
        float shotAt = Clock.Time - Dt;
        // The flag goes up with the shot, before any smoke, and does so even for the duration that
        // ends within the wait.
        Assert.True(gun.barrelSmokeActive);
        var puffs = BarrelPuffs(gun, 2.2f, shotAt);
        // The 2.2 s watched outlast both durations, so the trail must have switched itself off by
        // now.
        Assert.False(gun.barrelSmokeActive);
        if (duration <= WeaponBehavior.BarrelSmokeWait)
        {
            Assert.Empty(puffs);
            return;
        }
        Assert.NotEmpty(puffs);
        Assert.True(puffs[0] > 0f, string.Join(", ", puffs));
        // The few frames of slack here and on the last puff allow for time moving in whole steps
        // of Dt.
        Assert.InRange(puffs[0], WeaponBehavior.BarrelSmokeWait - Dt, WeaponBehavior.BarrelSmokeWait + 2 * Dt);
        Assert.InRange(puffs[^1], duration - 3 * Dt, duration + Dt);
        // About once a frame in between (a frame where an old wisp dies as a new one starts does not show here).
        Assert.True(puffs.Count >= 0.8f * (duration - WeaponBehavior.BarrelSmokeWait) / Dt, $"{puffs.Count} puffs");
    }

    [Fact]
    public void The_trail_waits_for_the_runs_shots_and_pauses_while_the_trigger_keeps_firing()
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        gun.semiAuto = false;
        gun.fireRate = 0.08f; // shots closer than the pause the trail keeps after each
        // At 0.08 s a shot, the 1.5 s burst spends about 19 rounds and the clicks before it three,
        // so 60 rounds keep a reload from breaking the burst.
        gun.bulletsPerClip = gun.bulletsLeft = 60;
        gun.barrelSmokeShots = 5;
        gun.barrelSmokeDuration = 3f;
        var smoke = gun.barrelSmokeParticles!;

        // Too short a run: no trail.
        for (int i = 0; i < 3; i++)
        {
            OneShot();
            RunFor(gun.fireRate + 0.3f);
        }
        // Three shots stay below the five that barrelSmokeShots asks for.
        Assert.False(gun.barrelSmokeActive);

        // A long burst starts it; while the burst goes on it lets nothing out.
        Trigger(true);
        float burstStart = Clock.Time;
        int puffsDuringBurst = 0;
        while (Clock.Time < burstStart + 1.5f)
        {
            int before = smoke.ParticleCount;
            Frames(1);
            if (smoke.ParticleCount > before) puffsDuringBurst++;
        }
        // The trail counts as active during the burst although it is held back, so the flag alone
        // does not mean that smoke is coming out.
        Assert.True(gun.barrelSmokeActive);
        Assert.True(gun.bulletsJustFired > 5);
        Assert.Equal(0, puffsDuringBurst);
        Trigger(false);
        int released = smoke.ParticleCount;
        RunFor(0.3f);
        Assert.True(smoke.ParticleCount > released, "smoke once the trigger is let go");
    }

    [Fact]
    public void Sprinting_ends_the_trail()
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        // Three seconds is far more than the 1.3 s that pass before the flag is read, so only the
        // sprint can have ended the trail.
        gun.barrelSmokeDuration = 3f;
        gun.barrelSmokeShots = 1;
        OneShot();
        RunFor(0.8f);
        Assert.True(gun.barrelSmokeActive);
        Hold(Korvane.Platform.Input.Key.W);
        Hold(Korvane.Platform.Input.Key.LeftShift);
        RunFor(0.5f);
        // Both flags are read while the keys are still down, because the asserts come after the
        // release.
        bool sprinting = Walker.sprintActive, trailing = gun.barrelSmokeActive;
        var smoke = gun.barrelSmokeParticles!;
        int before = smoke.ParticleCount;
        Frames(10);
        int after = smoke.ParticleCount;
        Hold(Korvane.Platform.Input.Key.W, false);
        Hold(Korvane.Platform.Input.Key.LeftShift, false);
        Frames(1);
        Assert.True(sprinting);
        Assert.False(trailing);
        // Old wisps may die during the ten frames, so the count may fall but must not grow.
        Assert.True(after <= before, "no more smoke once the trail ended");
    }

    [Fact]
    public void A_shot_puffs_tinted_smoke_at_the_muzzle_but_not_under_water()
    {
        Build();
        RunFor(1f);
        var gun = InHand;
        var puff = gun.muzzleSmokeParticles!;
        OneShot();
        Assert.True(puff.ParticleCount > 0);
        Assert.Equal(gun.muzzleSmokeAlpha, puff.Tint.A, 3);
        var eye = Camera.Main!.Placement;
        // In the eye's own space X runs right, Y up and Z ahead, so the check holds whichever way
        // the player faces.
        var local = eye.InverseTransformPoint(puff.Placement.Position);
        Assert.True(local.X > 0.05f && local.Y < 0f && local.Z > 0.2f, $"at the gun's muzzle, lower right ahead of the eye ({local})");

        RunFor(1.5f);
        // The first shot's puff is cleared away, so a count of zero can only mean that the second
        // shot made none.
        puff.Clear();
        Walker.holdingBreath = true;
        OneShot();
        Walker.holdingBreath = false;
        Assert.Equal(0, puff.ParticleCount);
    }

    [Fact]
    public void Under_a_roof_the_weapon_darkens_to_the_shade_colour_and_comes_back_in_the_sun()
    {
        SceneObject? roof = null;
        Build(() =>
        {
            var sun = new SceneObject("Sun");
            // With the sun 70 degrees down, the line from the gun to a roof 6 m up drifts about 6
            // / tan 70 = 2.2 m sideways, well inside the roof's 30 m half width.
            sun.Placement.Rotation = Rotations.FromEuler(70f, 20f, 0f);
            sun.AddComponent<Light>(l => l.Kind = LightKind.Directional);
            roof = new SceneObject("Roof");
            roof.Placement.Position = new Vector3(0f, 6f, 0f);
            roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 0.5f, 60f));
        });
        var gun = InHand;
        Assert.True(gun.shadeWeapon);
        Assert.NotEmpty(gun.materialList);
        RunFor(1.5f);
        Assert.True(gun.shaded);
        // The wait lets the tint settle. Only red is compared, to two decimals.
        Assert.All(gun.materialList, m => Assert.Equal(gun.shadeColor.R, m.Tint.R, 2));

        roof!.SetActive(false);
        RunFor(1.5f);
        Assert.False(gun.shaded);
        Assert.All(gun.materialList, m => Assert.Equal(1f, m.Tint.R, 2));
        // The tint is the weapon's own: the model's materials are no longer shared with anything else.
        var others = Component.FindAll<MeshRenderer>().Where(r => !r.Object.IsDescendantOf(gun.weaponMesh!));
        // The tint is written into the materials themselves, so one shared with another renderer
        // would darken that object too.
        Assert.DoesNotContain(others, r => gun.materialList.Contains(r.Material!));
    }
}
