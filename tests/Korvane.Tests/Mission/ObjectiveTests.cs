/*
 * Tests the objects a mission is built around: target areas, the bomb, the server, mines and the
 * hostage. ObjectiveTest saves the static PlayerPref state, sets known values and restores the old
 * ones afterwards; the hostage tests do the same on a navigation base class. Objects from
 * ObjectiveProps are driven by moving the player or camera, or by calling the method a shot or
 * kill would call, and then stepping frames. Progress is read from the object itself and from
 * PlayerPref, where ExtraTask_achivement counts finished tasks.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services;
using Korvane.Platform;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Mission;

/// <summary>A mission's live state reset as the manager resets it at the start of an attempt.</summary>
public abstract class ObjectiveTest : EngineTest, IDisposable
{
    /// <summary>
    /// Set by a field initialiser, hence before the constructor below overwrites PlayerPref.
    /// </summary>
    private readonly LiveStateSnapshot saved = new();

    protected ObjectiveTest()
    {
        PlayerPref.ExtraTask_achivement = 0;
        PlayerPref.TotalExtraTask = 1;
        PlayerPref.DefuseBombTime = 5;
        PlayerPref.IsGameOver = false;
        PlayerPref.isMinesTextShow = false;
        PlayerPref.is_apply_chang = true;
    }

    /// <summary>The mission manager's object with its banner and extra-item companions.</summary>
    protected static SceneObject Manager()
    {
        var o = new SceneObject("GP_Manager");
        using (Engine.Current!.Objects.BeginBuild())
        {
            // The manager copies its own flag into the live state when it starts: keep the test's choice.
            o.AddComponent<GP_manager>(m => m.is_apply_change = PlayerPref.is_apply_chang);
            o.AddComponent<GP_animation>();
            o.AddComponent<ExtraItemADs>();
        }
        return o;
    }

    /// <summary>
    /// Hides the inherited Dispose instead of overriding it. Because the class lists IDisposable
    /// again, a call through the interface still lands here. Without that the snapshot would not be
    /// restored.
    /// </summary>
    public new void Dispose()
    {
        saved.Dispose();
        base.Dispose();
    }
}

/// <summary>
/// An area's enemies are switched off until the area before it is cleared. The areas differ in
/// size, 3 and 4, so a count carried over from one to the other would show.
/// </summary>
public class TargetAreaTests : ObjectiveTest
{
    [Fact]
    public void Areas_of_three_and_four_release_the_second_after_the_third_kill()
    {
        var first = Enemies("A", 3);
        var second = Enemies("B", 4);
        var target = Manager().AddComponent<Target>(t => t.GPTargetArea =
        [
            new GP_TargetArea { Enemyies = first },
            new GP_TargetArea { Enemyies = second },
        ]);
        // Target needs this frame to count its areas and switch off the enemies of the second one.
        Frames(1);
        Assert.Equal(2, target.TotalArea);
        Assert.All(first, e => Assert.True(e.ActiveSelf));
        Assert.All(second, e => Assert.False(e.ActiveSelf));

        // The check stands before the report, so it sees the state after 0, 1 and 2 kills, with
        // the second area still closed each time. The third report then opens it.
        for (int kill = 1; kill <= 3; kill++)
        {
            Assert.All(second, e => Assert.False(e.ActiveSelf));
            target.checkClearArea();
        }
        Assert.Equal(1, target.currentArea);
        Assert.All(second, e => Assert.True(e.ActiveSelf));

        // The last area cleared, and kills beyond it: nothing left to release, nothing breaks.
        for (int kill = 0; kill < 6; kill++) target.checkClearArea();
        // Of the six reports, four clear the second area and two are surplus. Both the area index
        // and the area's own kill count must stop at their limits, 2 and 4.
        Assert.Equal(2, target.currentArea);
        Assert.Equal(4, target.GPTargetArea[1].killEnemy);
        Assert.DoesNotContain(Logged, l => l.StartsWith("error", StringComparison.OrdinalIgnoreCase));
    }

    private static SceneObject[] Enemies(string prefix, int count) =>
        Enumerable.Range(1, count).Select(i => new SceneObject(prefix + i)).ToArray();
}

/// <summary>
/// Defusing takes defusetime from 6 down to 1, five units in three seconds of aiming, or about 1.67
/// a second. It moves only while the player is near enough and the view ray hits the crate.
/// </summary>
public class TimeBombTests : ObjectiveTest
{
    private TimeBomb bomb = null!;
    private SceneObject eye = null!;

    /// <summary>The bomb at the origin and the player's view at bomb height, <paramref name="distance"/> m to the south, looking at it.</summary>
    private void Build(float distance, bool withManager = true)
    {
        // The camera gets the name published by TimeBomb and exists before the bomb does. The
        // manager is optional, so that the bomb can also be tested alone.
        if (withManager) Manager();
        eye = new SceneObject(TimeBomb.WeaponCameraName);
        eye.AddComponent<Camera>();
        bomb = ObjectiveProps.TimeBomb(null, Vector3.Zero);
        Aim(distance, atBomb: true);
    }

    /// <summary>
    /// Moves the eye to the given distance and either looks at the crate's centre or turns a
    /// quarter away. With 3 m the eye is 3 m south of the centre, and the other target lies 3 m to
    /// its side, so the view ray misses while the distance stays the same.
    /// </summary>
    private void Aim(float distance, bool atBomb)
    {
        var centre = bomb.Placement.Position + new Vector3(0f, ObjectiveProps.BombColliderSize.Y * 0.5f, 0f);
        eye.Placement.Position = centre - new Vector3(0f, 0f, distance);
        eye.Placement.LookAt(atBomb ? centre : centre + new Vector3(-distance, 0f, -distance));
    }

    /// <summary>
    /// Progress survives a break. After 1.5 s of aiming 6 - 2.5 = 3.5 is left, and two seconds of
    /// looking away must not change it. At 2.85 s in all about 1.25 remains, still above 1; at 3.15
    /// s the limit is passed.
    /// </summary>
    [Fact]
    public void Aiming_from_five_and_a_half_metres_defuses_in_three_seconds_of_aiming_with_a_break()
    {
        Build(5.5f);
        RunFor(0.2f);
        Assert.True(bomb.IsStartDufusingBomp);
        RunFor(1.3f); // 1.5 s aimed in all

        Aim(5.5f, atBomb: false);
        Frames(2);
        Assert.False(bomb.IsStartDufusingBomp);
        float kept = bomb.defusetime;
        Assert.InRange(kept, 3.3f, 3.7f); // half of the way from 6 to 1
        RunFor(2f);
        Assert.Equal(kept, bomb.defusetime);
        Assert.False(bomb.IsDifuseBump);

        Aim(5.5f, atBomb: true);
        RunFor(1.35f); // 2.85 s aimed in all
        Assert.False(bomb.IsDifuseBump);
        RunFor(0.3f);  // 3.15 s
        Assert.True(bomb.IsDifuseBump);
        Assert.Equal(1, PlayerPref.ExtraTask_achivement);
    }

    /// <summary>
    /// Collects each new text of the bar in the order it appears, not how long it stays. The 240
    /// frames only cap the loop, which normally ends when the bomb is defused.
    /// </summary>
    [Fact]
    public void Bar_loses_a_dash_per_unit_of_progress_and_empties_when_defused()
    {
        Build(3f);
        Assert.Equal("", bomb.Bar!.Text);
        var seen = new List<string>();
        for (int i = 0; i < 240 && !bomb.IsDifuseBump; i++)
        {
            Frames(1);
            if (seen.Count == 0 || seen[^1] != bomb.Bar!.Text) seen.Add(bomb.Bar!.Text);
        }
        Assert.True(bomb.IsDifuseBump);
        // Six dashes untouched, one fewer per unit of progress, none once defused.
        Assert.Equal(["------", "-----", "----", "---", "--", "-", ""], seen);
    }

    /// <summary>
    /// Distances run to the centre of the crate, while the ray stops at its near side. That is why
    /// 5.5 m works in the test above although the ray is 5 m long, and 5.9 m does not.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(5.9f)] // close enough for the distance, but the 5 m view ray stops short of the crate
    public void Standing_too_far_never_starts_defusing(float distance)
    {
        Build(distance);
        RunFor(5f);
        Assert.False(bomb.IsStartDufusingBomp);
        Assert.Equal(6f, bomb.defusetime);
        Assert.Equal("", bomb.Bar!.Text);
        Assert.Equal(0, PlayerPref.ExtraTask_achivement);
    }

    /// <summary>
    /// Follows what happens after the defusing in time order: STOP, sparks and a silent clock at
    /// once, the map icon destroyed about a second later, and a second after that the sign in place
    /// of sparks and text.
    /// </summary>
    [Fact]
    public void Defused_bomb_stops_its_clock_sparks_shows_the_sign_and_leaves_the_map()
    {
        Build(3f);
        var ticking = bomb.GetComponent<SoundSource>()!;
        var icon = bomb.MMIcon!;
        var marker = icon.GetComponent<MinimapMarker>()!;
        Assert.True(ticking.Enabled);
        RunFor(3.2f);

        Assert.True(bomb.IsDifuseBump);
        Assert.Equal("STOP", bomb.TxtTimeBump!.Text);
        Assert.False(ticking.Enabled);
        Assert.True(bomb.SparkEffect!.ActiveSelf);
        Assert.False(bomb.TxtDiffuse!.ActiveSelf);
        Assert.True(marker.IsHidden && marker.IsRemoved);
        // Kept for the comparison at the end: two seconds later the bomb's clock value must not
        // have moved.
        float clock = bomb.temp;

        RunFor(1.1f);
        // A scene object converts to false once it has been destroyed, so this checks for
        // destruction and not for a null reference.
        Assert.False(icon);
        RunFor(1f);
        Assert.True(bomb.TxtDiffuse.ActiveSelf);
        Assert.False(bomb.SparkEffect.ActiveSelf);
        Assert.Equal("", bomb.TxtTimeBump.Text);
        Assert.Equal(clock, bomb.temp);
    }

    [Fact]
    public void Looking_away_and_back_after_defusing_counts_the_task_once()
    {
        Build(3f);
        RunFor(3.2f);
        Assert.True(bomb.IsDifuseBump);
        // Three more rounds of a second each. Even if they added up to the three seconds of a full
        // defusing, the task may count only once.
        for (int i = 0; i < 3; i++)
        {
            Aim(3f, atBomb: false);
            RunFor(0.2f);
            Aim(3f, atBomb: true);
            RunFor(1f);
        }
        Assert.Equal(1, PlayerPref.ExtraTask_achivement);
    }

    [Theory]
    [InlineData(300f, "05:00")]
    [InlineData(125f, "02:05")]
    [InlineData(299.6f, "05:00")] // rounded before it is split: never "04:60"
    [InlineData(59.4f, "00:59")]
    [InlineData(0.3f, "00:00")]
    [InlineData(-4f, "00:00")]    // run out: two zeros, not a negative clock
    public void Countdown_shows_minutes_and_seconds_of_the_time_left(float left, string shown)
    {
        // At 20 m no defusing can interfere. The bomb needs a few frames to set its own time, 5
        // minutes x 60 = 300 s, and the test must overwrite the value after that, not before.
        Build(20f);
        RunFor(0.1f);
        Assert.Equal(PlayerPref.DefuseBombTime * 60f, bomb.RemainingTime);
        // The display shows RemainingTime minus the bomb's timer. The timer grows by Dt in the
        // next frame, so adding both here leaves exactly the wanted time when the text is written.
        bomb.RemainingTime = bomb.timer + Dt + left;
        Frames(1);
        Assert.Equal(shown, bomb.TxtTimeBump!.Text);
    }

    /// <summary>
    /// With the managers' flag off and no manager in the scene, defusing must still complete and
    /// count. Only the steps on the map are left out, so the icon exists even after 4.5 s, by which
    /// time it would otherwise be gone.
    /// </summary>
    [Fact]
    public void Without_the_managers_the_marker_stays_and_the_task_still_counts()
    {
        PlayerPref.is_apply_chang = false;
        Build(3f, withManager: false);
        RunFor(4.5f);
        Assert.True(bomb.IsDifuseBump);
        Assert.Equal(1, PlayerPref.ExtraTask_achivement);
        Assert.True(bomb.MMIcon);
        Assert.False(bomb.MMIcon!.GetComponent<MinimapMarker>()!.IsRemoved);
    }
}

/// <summary>
/// Two shots in a row must count as one task, and a third after the screen has gone dark must add
/// nothing.
/// </summary>
public class ComputerDestroyTests : ObjectiveTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shooting_the_server_twice_counts_one_task_flickers_its_screen_and_turns_it_off(bool managersPresent)
    {
        // Has to come before Manager(), which hands this flag to the manager. In both cases the
        // object is there, and the flag alone makes the difference.
        PlayerPref.is_apply_chang = managersPresent;
        Manager();
        var server = ObjectiveProps.Server(null, new Vector3(0f, 0f, 5f));
        var screen = server.lcd!.GetComponent<MeshRenderer>()!;
        var icon = server.MMIcon!;
        Frames(1);
        Assert.True(screen.Enabled);

        server.FireAtComputer();
        server.FireAtComputer();
        Assert.Equal(1, PlayerPref.ExtraTask_achivement);
        Assert.True(server.Firecomplete);

        // Counts changes of the screen from frame to frame. More than ten in 75 frames mean a
        // flicker and not a single switch, and after that the screen must have stayed off.
        int flips = 0;
        bool last = screen.Enabled;
        for (int i = 0; i < 75; i++)
        {
            Frames(1);
            if (screen.Enabled != last) flips++;
            last = screen.Enabled;
        }
        Assert.True(flips > 10, $"the screen flipped only {flips} times");
        Assert.False(screen.Enabled);
        var parts = server.lcd.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.True(parts.Length > 1);
        Assert.All(parts, r => Assert.False(r.Enabled, r.Object.Name)); // its rows go dark with it
        server.FireAtComputer();
        Assert.Equal(1, PlayerPref.ExtraTask_achivement);

        // The marker leaves the map only when the game's managers are present.
        Assert.Equal(!managersPresent, (bool)icon);
    }
}

/// <summary>
/// A mine warns when the player comes near, and the static isMinesTextShow keeps this to one
/// warning per attempt. The distances used place the reach between about 8.6 m, which warns, and
/// 9.2 m, which does not.
/// </summary>
public class MineLightTests : ObjectiveTest
{
    [Fact]
    public void Warning_comes_once_in_a_mission_for_any_number_of_mines()
    {
        var manager = Manager();
        var player = new SceneObject(MineLight.PlayerName);
        player.Placement.Position = new Vector3(0f, 1f, -20f);
        var first = ObjectiveProps.Mine(null, new Vector3(0f, 0f, 0f), "Mine 1");
        var second = ObjectiveProps.Mine(null, new Vector3(0f, 0f, 30f), "Mine 2");
        Frames(2);
        Assert.Same(manager.GetComponent<ExtraItemADs>(), first.Ob_GPmanaer);
        Assert.False(PlayerPref.isMinesTextShow);

        // The player stands 1 m above the mine's base, so the distance is the root of 8.5² + 1²,
        // about 8.56, and not 8.5.
        player.Placement.Position = new Vector3(0f, 1f, -8.5f);
        Frames(1);
        Assert.True(PlayerPref.isMinesTextShow);
        Assert.InRange(first.playerDistance, 8.5f, 9f);

        // Now 5 m short of the second mine and 1 m up, about 5.1 m away. The flag is already set
        // and must stay so.
        player.Placement.Position = new Vector3(0f, 1f, 25f);
        Frames(1);
        Assert.InRange(second.playerDistance, 5f, 5.2f);
        Assert.True(PlayerPref.isMinesTextShow);

        // A new attempt clears the flag (the manager's reset): the mine in reach warns again, once.
        PlayerPref.isMinesTextShow = false;
        Frames(1);
        Assert.True(PlayerPref.isMinesTextShow);
    }

    [Fact]
    public void Mine_out_of_reach_leaves_the_warning_for_later()
    {
        var player = new SceneObject(MineLight.PlayerName);
        player.Placement.Position = new Vector3(9.2f, 0f, 0f);
        ObjectiveProps.Mine(null, Vector3.Zero);
        RunFor(1f);
        Assert.False(PlayerPref.isMinesTextShow);
    }

    /// <summary>
    /// Samples the glow for 180 frames as a share of the mine's full colour, and keeps the lowest
    /// and highest share and the number of times it changes direction.
    /// </summary>
    [Fact]
    public void Light_pulses_between_a_quarter_and_full_glow_on_its_own_material()
    {
        var light = ObjectiveProps.Mine(null, Vector3.Zero);
        var shared = light.GetComponent<MeshRenderer>()!.Material!;
        var before = shared.Emission;
        var glow = light.GlowColour;
        float low = float.MaxValue, high = float.MinValue;
        int turns = 0;
        float previous = float.NaN, direction = 0f;
        for (int i = 0; i < 180; i++)
        {
            Frames(1);
            float power = light.rend!.OwnMaterial.Emission.R / glow.R;
            low = MathF.Min(low, power);
            high = MathF.Max(high, power);
            // Differences below 0.0001 are skipped, as near a peak two frames can be almost equal
            // and rounding could pass for a turn. The first frame has no predecessor, which NaN
            // marks, and the first movement only sets the direction.
            if (!float.IsNaN(previous) && MathF.Abs(power - previous) > 1e-4f)
            {
                float d = MathF.Sign(power - previous);
                if (direction != 0f && d != direction) turns++;
                direction = d;
            }
            previous = power;
        }
        Assert.InRange(low, 0.24f, 0.27f);
        // A swell and a fade hold two turns, so one comes every 0.35 s: 3 / 0.35 is about 8.6,
        // with some room on either side for where the pulse starts.
        Assert.InRange(high, 0.98f, 1.001f);
        // Three seconds at 0.7 s a swell and fade: eight turns or so.
        Assert.InRange(turns, 7, 9);
        // The glow is this light's alone: the material it was built with is left as it was.
        Assert.NotSame(shared, light.rend!.Material);
        Assert.Equal(before, shared.Emission);
    }
}

/// <summary>
/// The hostage needs two linked kills before it runs to the safe spot, and its death loses the
/// mission. The tests need a walkable floor, hence the navigation base class, and so carry their
/// own snapshot of PlayerPref.
/// </summary>
public class HostageTests : Korvane.Tests.Navigation.NavTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private Hostage hostage = null!;
    private SceneObject safeSpot = null!;

    public HostageTests()
    {
        PlayerPref.is_apply_chang = true;
        PlayerPref.IsGameOver = false;
    }

    /// <summary>
    /// The hostage starts about 18 m from the safe spot, 14 m along one axis and 12 m along the
    /// other. The manager is created first, and the first test checks that the hostage has found
    /// it.
    /// </summary>
    private void Build()
    {
        Use(Korvane.Tests.Navigation.Levels.Floor(30f, 30f));
        var manager = new SceneObject("GP_Manager");
        manager.AddComponent<GP_manager>();
        safeSpot = new SceneObject("Safe Spot");
        safeSpot.Placement.Position = new Vector3(8f, 0f, 6f);
        hostage = ObjectiveProps.Hostage(null, new Vector3(-6f, 0f, -6f), safeSpot.Placement);
        Frames(2);
    }

    [Fact]
    public void Hostage_runs_after_the_second_linked_kill_and_waits_idle_at_the_safe_spot()
    {
        Build();
        Assert.NotNull(hostage.Ob_GPmanaer);
        Assert.Equal(1f, hostage.anim!.GetLayerWeight(Hostage.TiedLayer));
        Assert.Equal("Idle", hostage.anim.GetCurrentStateName(0));
        var start = hostage.Placement.Position;

        // One kill is not enough: after a full second the hostage must not have moved. The second
        // call sets it running.
        hostage.Rescue_hostage();
        RunFor(1f);
        Assert.Equal("default", hostage.behavior);
        Assert.True(Vector3.Distance(start, hostage.Placement.Position) < 0.01f);

        hostage.Rescue_hostage();
        Frames(2);
        Assert.Equal("Run", hostage.anim.GetCurrentStateName(0));
        Assert.True(RunUntil(() => hostage.TargetDistance <= 1f, 10f), $"still {hostage.TargetDistance} m from the safe spot");
        Frames(2);
        Assert.Equal("Idle", hostage.anim.GetCurrentStateName(0));
        Assert.True(hostage.agent!.IsStopped);
        Assert.Equal("default", hostage.behavior);
        // It slows to a halt within a metre of the spot and stays there.
        RunFor(1f);
        // Two positions taken a second apart show that it really rests and does not creep on or
        // circle the spot.
        var resting = hostage.Placement.Position;
        RunFor(1f);
        Assert.True(Vector3.Distance(resting, hostage.Placement.Position) < 0.01f);
        Assert.True(hostage.TargetDistance <= 1f);
        Assert.Equal("Idle", hostage.anim.GetCurrentStateName(0));
    }

    [Fact]
    public void Shot_hostage_dies_once_and_the_mission_is_lost_two_seconds_later()
    {
        Build();
        hostage.Rescue_hostage();
        hostage.Rescue_hostage();
        RunFor(0.5f);

        // The second call must neither restart the death nor schedule a second loss. The lost
        // screen is still pending after 1.9 s and has been shown by 2.1 s.
        hostage.Die();
        hostage.Die();
        var stoppedAt = hostage.Placement.Position;
        Frames(1);
        Assert.Equal("Death", hostage.anim!.GetCurrentStateName(0));
        Assert.True(hostage.IsCallPending(nameof(Hostage.ShowWindowGameover)));
        RunFor(1.9f);
        Assert.True(hostage.IsCallPending(nameof(Hostage.ShowWindowGameover)));
        RunFor(0.2f);
        Assert.False(hostage.IsCallPending(nameof(Hostage.ShowWindowGameover)));
        // It slows to a halt where it was shot, far from the safe spot.
        Assert.True(Vector3.Distance(stoppedAt, hostage.Placement.Position) < 1f);

        // The lost screen stops time; run it on to see the rest.
        Assert.Equal(0f, Clock.Scale);
        Clock.Scale = 1f;
        // Freed or not, a dead hostage runs nowhere; the body goes 10 s after the shot.
        hostage.Rescue_hostage();
        // The 8 s add to the 2.1 s that passed before, just over the ten seconds after which the
        // body is removed.
        RunFor(8f);
        Assert.False(hostage);
    }

    /// <summary>
    /// As in ObjectiveTest, this hides the inherited method, and listing IDisposable on the class
    /// makes the interface call reach it.
    /// </summary>
    public new void Dispose()
    {
        saved.Dispose();
        base.Dispose();
    }
}
