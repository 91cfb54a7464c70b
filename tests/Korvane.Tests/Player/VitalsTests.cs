/*
 * Checks the player's hit points, blocking, pain sounds, hunger, thirst, bullet time and item use,
 * then what death and aiming do inside a running mission. The vitals tests use the rig from
 * PlayerTest and mostly call zenkplayer directly, setting its fields or timers to reach a state
 * quickly. The death and scope tests start mission 1 through MissionTest instead, because they
 * check the game-over panel, the payout and the scope flag in the mission.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PlayerTests;

public class VitalsTests : PlayerTest
{
    /// <summary>A blocking weapon in hand: a shield that stops three quarters of a hit from the front.</summary>
    private sealed class Shield : IWeaponInHand
    {
        public bool canZoom => true;
        public bool canJumpZoom => true;
        public bool zoomIsBlock => true;
        public float blockDefenseAmt => 0.75f;
        public bool onlyBlockMelee => false;
        public float blockCoverage => 0.5f;
        public bool hitCancelsBlock => false;
        public SoundClip? blockSound => null;
        /// <summary>
        /// Together with the short fire rate this puts the last shot well in the past, so the
        /// weapon does not count as firing.
        /// </summary>
        public float shootStartTime => -10f;
        public float fireRate => 0.1f;
        public float meleeSwingDelay => 0f;
        public bool meleeActive => false;
        public bool reloading => false;
        public Vector3 weaponLookDirection => Vector3.Zero;
    }

    [Theory]
    [InlineData(false, 30f, 70f)]
    [InlineData(false, 150f, -50f)]  // health may go below zero
    [InlineData(true, 30f, 100f)]    // an armed shield takes the whole hit
    public void Hits_take_hit_points_unless_armour_is_armed(bool armour, float damage, float left)
    {
        Build();
        PlayerPref.IsPickArmor = armour;
        // No attacker is given, so direction plays no part: 100 - 30 = 70, or 100 when the shield
        // takes it.
        Vitals.ApplyDamage(damage, null, false);
        Assert.Equal(left, Vitals.hitPoints, 3);
        Assert.Equal(armour, PlayerPref.IsStartArmor);
    }

    /// <summary>
    /// NaN makes ordinary comparisons false, so a plain range check can let it through, and either
    /// value would spoil the hit points for good.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_amount_of_damage_or_healing_changes_nothing(float amount)
    {
        Build();
        Vitals.ApplyDamage(amount, null, false);
        Vitals.HealPlayer(amount, false);
        Assert.Equal(100f, Vitals.hitPoints);
        Assert.False(PlayerPref.IsGameOver);
    }

    [Theory]
    [InlineData(60f, 500f, 100f)]  // never above 100, though the ceiling is 200
    [InlineData(60f, 25f, 85f)]
    [InlineData(0f, 50f, 0f)]      // the dead are not healed
    public void Healing_adds_up_to_a_hundred(float start, float heal, float expected)
    {
        Build();
        // Sets the starting points directly, without the pain or death that a hit would bring.
        Vitals.hitPoints = start;
        Vitals.HealPlayer(heal, false);
        Assert.Equal(expected, Vitals.hitPoints, 3);
    }

    [Fact]
    public void A_block_from_the_front_stops_three_quarters_of_the_hit_and_shows_no_pain()
    {
        Build();
        Vitals.WeaponBehaviorComponent = new Shield();
        Vitals.zoomed = true;
        var attacker = new SceneObject("Attacker");
        attacker.Placement.Position = Player.Placement.Position + Player.Placement.Forward * 3f;
        Frames(1);
        // Set again because the aim button is not held, so the frame just run may have ended the
        // aim.
        Vitals.zoomed = true;
        Vitals.ApplyDamage(40f, attacker.Placement, true);
        // A quarter of 40 gets through: 100 - 10 = 90. From behind the block does not count and
        // the whole 40 lands, which leaves 50.
        Assert.Equal(90f, Vitals.hitPoints, 3);
        Assert.Empty(Component.FindAll<PainFade>());

        attacker.Placement.Position = Player.Placement.Position - Player.Placement.Forward * 3f; // from behind
        Vitals.ApplyDamage(40f, attacker.Placement, true);
        Assert.Equal(50f, Vitals.hitPoints, 3);
        Assert.NotEmpty(Component.FindAll<PainFade>());
    }

    [Fact]
    public void Pain_sounds_big_for_heavy_hits_and_twice_within_half_a_second_once()
    {
        Build();
        var voice = Vitals.otherfx!;
        Vitals.ApplyDamage(35f, null, false);
        Assert.Same(Vitals.painBig, voice.Clip);
        // Emptied so that a sound chosen by the next hit would show.
        voice.Clip = null;
        Vitals.ApplyDamage(5f, null, false);
        Assert.Null(voice.Clip); // too soon after the first
        RunFor(0.8f);
        Vitals.ApplyDamage(5f, null, false);
        Assert.Same(Vitals.painLittle, voice.Clip); // 55 left: above the 40 of low health
    }

    [Fact]
    public void Hunger_grows_every_interval_and_starving_costs_five_every_three_seconds()
    {
        Build();
        Vitals.usePlayerHunger = true;
        // Starts the interval now, so that the time spent in Build does not count.
        Vitals.lastHungerTime = Clock.Time;
        RunFor(7.2f);
        Assert.Equal(1f, Vitals.hungerPoints);
        // Skips ahead to one point short of starving instead of running through the whole climb.
        Vitals.hungerPoints = 99f;
        RunFor(7.2f); // reaches 100
        Assert.Equal(100f, Vitals.hungerPoints);
        float before = Vitals.hitPoints;
        RunFor(6.1f);
        // In 6.1 s a three-second beat falls two or three times, depending on where it stands when
        // the wait begins.
        Assert.InRange(before - Vitals.hitPoints, 9.9f, 15.1f); // two or three hits of 5
        Assert.Equal(0f, (before - Vitals.hitPoints) % 5f, 3);
    }

    [Fact]
    public void Thirst_runs_its_own_clock()
    {
        Build();
        Vitals.usePlayerThirst = true;
        Vitals.lastThirstTime = Clock.Time;
        RunFor(21.5f);
        // Three points in 21.5 s fit an interval of about seven seconds.
        Assert.Equal(3f, Vitals.thirstPoints);
        // An oversized amount is cut to the maximum.
        Vitals.UpdateThirst(500f);
        Assert.Equal(Vitals.maxThirstPoints, Vitals.thirstPoints);
    }

    [Fact]
    public void Bullet_time_eases_to_its_speed_and_back_and_scales_the_configured_step()
    {
        Build();
        Clock.FixedStep = 0.06f; // a step slowed by something before: not the base bullet time uses
        Tap(Key.B);
        RunFor(1f);
        Assert.Equal(Vitals.bulletTimeSpeed, Clock.Scale, 3);
        // The step shrinks with the clock's scale, taken from the configured step; scaling the
        // 0.06 set above would fail here.
        Assert.Equal(Clock.ConfiguredFixedStep * Vitals.bulletTimeSpeed, Clock.FixedStep, 4);
        // The walker's speed is doubled while time is slowed, which makes up for part of the
        // slowdown.
        Assert.Equal(2f, Walker.moveSpeedMult);
        Tap(Key.B);
        RunFor(1f);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(Clock.ConfiguredFixedStep, Clock.FixedStep, 5);
        Assert.Equal(1f, Walker.moveSpeedMult);
    }

    [Fact]
    public void Activated_bullet_time_ends_after_its_duration_and_is_not_extended()
    {
        Build();
        Vitals.StartRoutine(Vitals.ActivateBulletTime(1f));
        RunFor(0.5f);
        Assert.True(Vitals.bulletTimeActive);
        // A second call while the first still runs. Had it prolonged the effect to five seconds,
        // bullet time would still be on at the check three seconds after the start.
        Vitals.StartRoutine(Vitals.ActivateBulletTime(5f));
        RunFor(2.5f); // slowed, a second of game time takes longer
        Assert.False(Vitals.bulletTimeActive);
    }

    private sealed class Crate : Component
    {
        /// <summary>
        /// A count and not a flag, so a double pick-up would show as 2.
        /// </summary>
        public int PickedUp;
        public SceneObject? By;
        public void PickUpItem(SceneObject player)
        {
            PickedUp++;
            By = player;
        }
    }

    [Fact]
    public void A_short_use_tap_on_a_usable_object_picks_it_up_once()
    {
        Crate crate = null!;
        Build(also: () =>
        {
            var box = new SceneObject("Ammo Crate") { Tag = "Usable" };
            box.Placement.Position = new Vector3(0f, 1.9f, 1.3f); // at eye height, within reach
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.3f));
            crate = box.AddComponent<Crate>();
        });
        RunFor(0.5f);
        Tap(Key.F);
        // Gives the released tap time to be acted on.
        Frames(2);
        Assert.Equal(1, crate.PickedUp);
        Assert.Same(Player, crate.By);

        // A long hold is not a tap.
        RunFor(1f);
        Hold(Key.F);
        // Held well past a tap's length, so the release must not pick the crate up again.
        RunFor(0.8f);
        Hold(Key.F, false);
        Frames(3);
        Assert.Equal(1, crate.PickedUp);
    }
}

public class PlayerDeathTests : Korvane.Tests.Mission.MissionTest
{
    [Fact]
    public void Death_hands_the_lost_mission_to_the_manager_once()
    {
        Start(1, player: true);
        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        vitals.ApplyDamage(120f, null, false);
        // A second hit and a direct Die after the lethal one; neither may start the ending or the
        // payment again.
        vitals.ApplyDamage(50f, null, false);
        vitals.Die();
        Assert.True(PlayerPref.IsGameOver);
        RunFor(0.9f);
        Assert.False(Gp.GPGameOver.GameOver!.ActiveSelf); // a second after the death
        // 1.2 s after the death, past the one-second delay before the panel shows.
        RunFor(0.3f);
        Assert.True(Gp.GPGameOver.GameOver!.ActiveSelf);
        Assert.Equal(12, Store.GetInt("TotalDoller", 0)); // one lost mission paid once
        // Time for a repeated payment to arrive, if there were one.
        RunFor(2f);
        Assert.Equal(12, Store.GetInt("TotalDoller", 0));
        Assert.False(Cursor.Captured);
    }
}

public class ScopeTests : Korvane.Tests.Mission.MissionTest
{
    [Fact]
    public void However_aiming_ends_the_scope_view_goes_with_it()
    {
        Start(1, player: true);
        PlayerPref.CurrentWeaponName = "Sniper";
        var vitals = SceneObject.Find("FPS Player")!.GetComponent<zenkplayer>()!;
        Korvane.Platform.Input.Cursor.Captured = true;
        Frames(2);
        Input.MouseButtons[(int)Korvane.Platform.Input.MouseButton.Right] = true;
        Frames(2);
        Assert.True(vitals.zoomed);
        Assert.True(PlayerPref.IsZoom);

        // Something other than the zoom button ends the aim (here sprinting, prone or a weapon switch would).
        vitals.zoomed = false;
        // The right button is still down here, so the scope flag must follow the end of the aim
        // and not the button.
        Frames(1);
        Assert.False(PlayerPref.IsZoom);
        Input.MouseButtons[(int)Korvane.Platform.Input.MouseButton.Right] = false;
        // Releasing the button afterwards must not bring the scope back.
        Frames(2);
        Assert.False(PlayerPref.IsZoom);
    }
}
