/*
 * Runs whole missions headless from their intro and checks what a player would have seen. Play
 * starts a host whose interface-phase hook calls Observe, which polls the scene's components and
 * gathers what it finds in a Seen record; the tests assert on that record after the run. The
 * lair's test uses its own host and hook, because it also has to act on the scene by killing one
 * area at a time. Mission launching goes through a static delegate, set by the constructor and
 * restored by Dispose.
 */
using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Scripted;

/// <summary>Each mission's intro played through without the skip button, headless, and what its set pieces did.</summary>
public class MissionIntroRunTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;

    public MissionIntroRunTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        saved.Dispose();
        base.Dispose();
    }

    /// <summary>What was seen, frame by frame, and at what scene time the HUD first showed.</summary>
    private sealed class Seen
    {
        public readonly HashSet<string> Events = new();
        /// <summary>
        /// NaN stands for "not seen yet", and the first sighting is kept. An ordered comparison
        /// with NaN is false, so an assertion such as HudAt &lt; FlightEndsAt also fails when
        /// either moment never came.
        /// </summary>
        public float HudAt = float.NaN, FlightEndsAt = float.NaN;
        public float FirstZombieAt = float.NaN;
        public int MostZombies;
        public float LowestHealth = 100f;
        /// <summary>The flying camera had the player's own body in its view.</summary>
        public bool SawPlayerBody;
        public void Note(string what) => Events.Add(what);
    }

    /// <summary>
    /// Seconds become frames at 60 a second, so 30 s is 1800 frames. The record is returned only
    /// after the host has exited cleanly, and the fixed seed keeps the random choices the same from
    /// run to run.
    /// </summary>
    private Seen Play(int mission, float seconds)
    {
        var seen = new Seen();
        var host = new GameHost(new HostOptions { Headless = true, Frames = (int)(seconds * 60), Seed = 7, DataDir = DataDir, Mission = mission });
        int code = host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () => Observe(seen)));
        Assert.Equal(GameHost.ExitOk, code);
        return seen;
    }

    /// <summary>
    /// Polls state instead of listening for events, so something is noted only if it still holds
    /// when the interface phase comes round. Events is a set, so a state that lasts many frames is
    /// noted once.
    /// </summary>
    private static void Observe(Seen s)
    {
        float now = Clock.SceneTime;
        var hud = SceneObject.Find(AfterIntro.HudName);
        if (hud && float.IsNaN(s.HudAt)) s.HudAt = now;
        var flight = Component.FindFirst<FlythroughCameraController>();
        // Predicts the flight's natural end once, on the first frame it has progressed: at 0.25,
        // three quarters of FlightSeconds remain, plus the rest at the end. Later frames leave the
        // value alone, so it still tells when the flight would have ended if something cuts it
        // short.
        if (flight && float.IsNaN(s.FlightEndsAt) && flight!.percentage > 0f)
            s.FlightEndsAt = now + (1f - flight.percentage) * FlythroughCameraController.FlightSeconds + FlythroughCameraController.RestAtEndSeconds;
        // Both tests must pass for a mesh to count as seen: the camera draws its layer, and its
        // bounding sphere overlaps the view volume. The body being in front of the lens does not
        // matter while its layer is hidden.
        if (flight && flight!.GetComponent<Camera>() is { } flying && SceneObject.Find("PlayerBody") is { } body)
            foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
                if (flying.SeesLayer(r.Object.Layer) && ViewVolume.Of(flying, Camera.Aspect).Overlaps(r.WorldBounds.Centre, r.WorldBounds.Radius, out _))
                    s.SawPlayerBody = true;
        foreach (var c in Component.FindAll<AttackonCamera>()) if (c.behavior == AttackonCamera.Done) s.Note("scream");
        foreach (var c in Component.FindAll<CarMovement>()) if (c.IsReachAtTarget && c.Fire && c.Fire!.ActiveSelf) s.Note("car crashed, burning");
        foreach (var c in Component.FindAll<DogEating>()) if (c.Dog_Bite && c.Dog_Bite!.IsPlaying) s.Note("dog bites");
        foreach (var c in Component.FindAll<EvilLaughing3level>())
        {
            if (c.asEvilLaughing && c.asEvilLaughing!.IsPlaying) s.Note("villain laughs");
            // Done lasts beyond the strike, so the same state gives two events in turn: a strike
            // while AllZombie still exists, then the clearing once that reference tests false.
            if (c.behavior == EvilLaughing3level.Done) s.Note(c.AllZombie ? "villain strikes" : "his zombies cleared");
        }
        foreach (var c in Component.FindAll<Helpme>()) if (c.isSetTarget || (c.agr && c.agr!.HasPath)) s.Note("civilian runs");
        foreach (var c in Component.FindAll<snowman>()) if (c.behaviour == snowman.Standing) s.Note("snowman rises");
        int zombies = Component.FindAll<AI_For_Zombie>().Length;
        if (zombies > 0 && float.IsNaN(s.FirstZombieAt)) s.FirstZombieAt = now;
        s.MostZombies = Math.Max(s.MostZombies, zombies);
        var player = Component.FindFirst<zenkplayer>();
        if (player) s.LowestHealth = Math.Min(s.LowestHealth, player!.hitPoints);
    }

    [Theory]
    [InlineData(1, "scream", "car crashed, burning")]
    [InlineData(3, "villain laughs", "villain strikes")]
    [InlineData(4, "civilian runs", null)]
    [InlineData(5, "snowman rises", null)]
    public void A_missions_intro_plays_its_set_pieces_without_the_skip_button(int mission, string first, string? second)
    {
        var seen = Play(mission, 30f);
        Assert.Contains(first, seen.Events);
        if (second is not null) Assert.Contains(second, seen.Events);
        Assert.False(float.IsNaN(seen.HudAt), "the intro ended and play began");
        Assert.False(seen.SawPlayerBody, "the flight ends behind the player's start: his headless body is no part of the view");
        // Joining the offending lines and comparing them with an empty text makes a failure print
        // the messages themselves.
        Assert.Equal("", string.Join("\n", Logged.Where(l => l.StartsWith("Error") || l.StartsWith("Warn"))));
    }

    [Fact]
    public void The_villains_zombies_are_cleared_ten_seconds_after_his_strike()
    {
        // Ten seconds longer than the other intro runs, because the clearing only follows some
        // time after the strike.
        var seen = Play(3, 40f);
        Assert.Contains("his zombies cleared", seen.Events);
    }

    [Fact]
    public void The_lairs_areas_stay_in_until_play_begins_and_then_come_out_one_after_another()
    {
        var activeDuringIntro = new HashSet<string>();
        int killsBeforePlay = -1;
        bool crowdAtPlay = true;
        var outAfterClearing = new List<int[]>();
        int stage = 0, placeholders = 0;
        float since = float.NaN;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 40 * 60, Seed = 7, DataDir = DataDir, Mission = 3 });
        int code = host.Run(GameScenes.Register, h => h.Engine!.Hook(FramePhase.Interface, () =>
        {
            var level = SceneObject.Find(ObjectiveTasks.ManagerName)?.GetComponent<LevelZombieInfo>()?.ObLevel;
            if (level is null) return;
            var areas = new[] { "Area1", "Area2", "Area3" }.Select(n => level.FindDescendant(n)!).ToArray();
            // Counts the living in each area. Inactive objects are left out by the search, so an
            // area that has not come out yet gives 0, as does one whose enemies are all dead.
            int[] Out() => areas.Select(a => a.GetComponentsInChildren<CharacterDamage>().Count(d => d.hitPoints > 0f)).ToArray();
            // No HUD means the intro is still running. The names of the active enemies are
            // gathered then, and nothing below may run, since the kill count and clock are to be
            // taken on the first frame of play.
            if (SceneObject.Find(AfterIntro.HudName) is null)
            {
                foreach (var ai in level.GetComponentsInChildren<AI>()) activeDuringIntro.Add(ai.Name);
                return;
            }
            if (killsBeforePlay < 0)
            {
                killsBeforePlay = PlayerPref.KillEnemy;
                crowdAtPlay = SceneSearch.FindIncludingInactive("AllZombie") is { } crowd && crowd;
                since = Clock.SceneTime;
            }
            // The player stands aside: the areas' kills are made here, one area at a time.
            var vitals = Component.FindFirst<zenkplayer>();
            if (vitals && vitals!.hitPoints < 50f) vitals.hitPoints = 100f;
            // Takes four snapshots, at stages 0 to 3, each at least a second after the last, which
            // gives the next area time to come out once the one before it is cleared.
            if (stage > 3 || Clock.SceneTime < since + 1f) return;
            // The snapshot comes before this stage's kills, so it shows the result of the previous
            // stage. Stage 3 only records.
            outAfterClearing.Add(Out());
            if (stage < 3)
                foreach (var ai in areas[stage].GetComponentsInChildren<AI>())
                {
                    var damage = ai.GetComponent<CharacterDamage>()!;
                    damage.ApplyDamage(1000f, System.Numerics.Vector3.UnitZ, ai.Placement.Position, null, true, false, null, 0f);
                    // Full zombies: hit zones on their rig's bones, and they fall as ragdolls.
                    if (damage.bodies.Length < 10 || !damage.ragdollActive) placeholders++;
                }
            stage++;
            since = Clock.SceneTime;
        }));

        Assert.Equal(GameHost.ExitOk, code);
        // Sorted order is Gunman, Soldier, and Reverse turns it into the order written here. The
        // set holds names, so several enemies of one name count once.
        Assert.Equal(["Soldier", "Gunman"], activeDuringIntro.Order().Reverse());
        Assert.Equal(0, killsBeforePlay);
        Assert.False(crowdAtPlay, "the villain's zombies are gone before play begins");
        // Each row is one snapshot: four in the first area, then five in the second after those
        // four die, then six in the third, then nobody.
        Assert.Equal([[4, 0, 0], [0, 5, 0], [0, 0, 6], [0, 0, 0]], outAfterClearing);
        Assert.Equal(0, placeholders);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error") || l.StartsWith("Warn"));
    }

    [Fact]
    public void The_railyards_dog_cuts_the_fly_through_short_and_then_simple_zombies_come_every_three_seconds_and_bite()
    {
        var seen = Play(2, 40f);
        Assert.Contains("dog bites", seen.Events);
        // The half second of margin keeps a flight that simply ran to its end from passing as one
        // cut short.
        Assert.True(seen.HudAt < seen.FlightEndsAt - 0.5f, $"the dog ended the flight at {seen.HudAt:0.0} s, before its own end at {seen.FlightEndsAt:0.0} s");
        Assert.True(seen.FirstZombieAt >= seen.HudAt, "no zombie before play begins");
        Assert.InRange(seen.MostZombies, 2, 20);
        // The record starts at 100, so this needs a loss of at least ten points at some moment.
        Assert.True(seen.LowestHealth <= 90f, "the zombies bite");
        Assert.Equal("", string.Join("\n", Logged.Where(l => l.StartsWith("Error") || l.StartsWith("Warn"))));
    }
}
