/*
 * Steps the intro in game time and checks how the mission briefing is typed and what follows it.
 * Typewriter components form a chain in which a finished line starts the next, and the last one
 * removes the panel a second later; in the full scene that moment also brings on the skip button,
 * the fly camera and the set pieces. The first tests run that scene, while others build
 * typewriters alone to reach stopped lines, empty lines and missing mission data. The mission has
 * to be chosen before the scene is built or a line is asked for its text. The last test covers the
 * separate long briefing, which replaces the typed panel for one mission.
 */
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Tests.Mission;

/// <summary>The briefing's typewriter lines and what follows the last one.</summary>
public class BriefingTests : IntroTest
{
    private const float Step = 0.005f; // fine frames, so each character's moment is seen

    /// <summary>
    /// Listed in the order of the label names looked up in the first test, since the two arrays are
    /// compared index by index.
    /// </summary>
    private static readonly string[] MissionThreeLines =
        ["Initializing Mission Sequence...", "Mission: LaughingLair", "Date: 15 March 2031", "Location: Quarry caves"];

    [Fact]
    public void Four_lines_type_one_after_the_other_a_character_every_two_hundredths_and_the_panel_goes_a_second_after_the_last()
    {
        HandOver(3);
        var scene = IntroScene.Build(Engine);
        var lines = new[] { "Initialize", "MissionName", "MissionDate", "MissionLocation" }
            .Select(n => scene.Briefing!.FindDescendant(n)!.GetComponent<Text>()!).ToArray();
        var sound = scene.Briefing!.GetComponent<SoundSource>()!;
        string full = string.Concat(MissionThreeLines);

        var firstSeen = new List<float>(); // the game time each character of the whole briefing appeared
        float? panelGone = null;
        bool soundWhileTyping = true;
        // Stops after 6 s of game time, which is 1200 frames, so a broken chain ends in a failed
        // assertion and not in an endless loop.
        for (int frame = 0; frame < 6 / Step && panelGone is null; frame++)
        {
            Engine.Frame(Step);
            // A removed scene object tests as false. This comes before the labels are read because
            // they go with the panel.
            if (!scene.Briefing)
            {
                panelGone = Clock.Time;
                break;
            }
            var shown = lines.Select(t => t.Value).ToArray();
            // One after the other: a line shows only once every line before it is complete.
            for (int i = 1; i < shown.Length; i++)
                if (shown[i].Length > 0) Assert.Equal(MissionThreeLines[i - 1], shown[i - 1]);
            string typed = string.Concat(shown);
            // The joined labels must be a prefix of the whole briefing on every frame, so a wrong
            // character fails at the moment it appears.
            Assert.StartsWith(typed, full);
            while (firstSeen.Count < typed.Length) firstSeen.Add(Clock.Time);
            // The sound is required only between the first and the last character; it may be
            // silent before typing starts and has to be silent afterwards.
            if (typed.Length > 0 && typed.Length < full.Length) soundWhileTyping &= sound.IsPlaying;
        }

        Assert.Equal(full.Length, firstSeen.Count);
        int at = 0;
        foreach (var line in MissionThreeLines)
        {
            for (int i = 1; i < line.Length; i++)
                Assert.Equal(0.02f, firstSeen[at + i] - firstSeen[at + i - 1], 3);
            // Keeps the index of the next line's first character: after the first line's 32
            // characters it is 32, so entry 31 is that line's last and entry 32 opens the second
            // line.
            at += line.Length;
            // The next line's first character comes with this line's last.
            if (at < full.Length) Assert.Equal(firstSeen[at - 1], firstSeen[at], 3);
        }
        Assert.True(soundWhileTyping);
        Assert.False(sound.IsPlaying);
        Assert.NotNull(panelGone);
        // The lower bound allows for float rounding, the upper one for two frames, or 0.01 s, of
        // delay in noticing the removal.
        Assert.InRange(panelGone!.Value - firstSeen[^1], 1f - 1e-3f, 1f + 2 * Step);
    }

    [Fact]
    public void A_second_after_the_last_line_the_objective_the_skip_button_the_fly_camera_and_the_set_pieces_come_on()
    {
        var scene = IntroScene.Build(Engine);
        PlayerPref.IsReplayGame = true; // cleared at this moment
        // One frame runs first so that the button and the camera are seen off before the briefing
        // ends.
        Frames(1);
        Assert.False(scene.Start.SkipButton!.ActiveSelf);
        Assert.False(scene.Level.FlyCamera!.ActiveSelf);

        Assert.True(RunUntil(() => !scene.Briefing, seconds: 6f));
        Assert.True(scene.Start.SkipButton!.ActiveSelf);
        Assert.True(scene.Level.FlyCamera!.ActiveSelf);
        Assert.True(scene.Level.Otherobject!.ActiveSelf);
        Assert.False(PlayerPref.IsReplayGame);
        // The HUD must still be off here, because the flight that now begins comes before play.
        Assert.False(scene.Hud.ActiveSelf);
    }

    [Fact]
    public void A_line_told_to_skip_stops_where_it_is_and_lets_go_of_the_typing_sound()
    {
        var scene = IntroScene.Build(Engine);
        var first = scene.Briefing!.FindDescendant("Initialize")!.GetComponent<Typewriter>()!;
        var sound = scene.Briefing.GetComponent<SoundSource>()!;
        RunFor(0.2f);
        Assert.True(sound.IsPlaying);

        first.doSkip = true;
        // Gives the typewriter time to act on the flag before the text is taken; the following
        // second then shows that nothing more is added.
        RunFor(0.2f);
        string stopped = first.MissionDetailsTextField!.Value;
        RunFor(1f);

        Assert.False(sound.IsPlaying);
        Assert.False(first.IsTyping);
        Assert.Equal(stopped, first.MissionDetailsTextField.Value);
        // The stopped text must be a true part of the line, so a line that never began or ran to
        // its end fails.
        Assert.InRange(stopped.Length, 1, Typewriter.InitializeLine.Length - 1);
    }

    [Fact]
    public void An_empty_line_passes_straight_on_so_the_chain_still_ends()
    {
        var panel = new SceneObject("Panel");
        Typewriter Line(string name, string text, Typewriter? next) =>
            new SceneObject(name, panel).AddComponent<Typewriter>(t =>
            {
                t.MissionDetailsTextField = t.Object.AddComponent<Text>();
                t.textToWrite = text;
                t.nextTypewriter = next;
                t.info = panel;
            });
        // Built from last to first because each line needs a reference to the one after it; only
        // the first is then started by hand.
        var last = Line("Last", "ok", null);
        var empty = Line("Empty", "", last);
        var first = Line("First", "go", empty);
        first.doStart = true;

        RunFor(0.5f);
        Assert.Equal(("go", "", "ok"), (first.MissionDetailsTextField!.Value, empty.MissionDetailsTextField!.Value, last.MissionDetailsTextField!.Value));
        RunFor(1f);
        // Every line points at the same panel through info, and its removal is the proof that the
        // chain got past the empty line to its end.
        Assert.False(panel);
    }

    /// <summary>
    /// One flag picks the part of the mission data to show; with all four off, the line falls back
    /// to its own text unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "", "Mission: FrozenServer")]
    [InlineData(false, true, false, false, "", "Date: 20 March 2031")]
    [InlineData(false, false, true, false, "", "Location: Mountain relay station")]
    [InlineData(false, false, false, true, "", "Initializing Mission Sequence...")]
    [InlineData(false, false, false, false, "Stay sharp.", "Stay sharp.")]
    public void Each_line_shows_its_part_of_the_mission_data(bool name, bool date, bool location, bool initialize, string text, string expected)
    {
        HandOver(5);
        // No intro scene is built here, so the object that holds the mission data has to be added
        // before a line looks for it.
        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var line = new SceneObject("Line").AddComponent<Typewriter>(t =>
        {
            (t.IsName, t.IsDate, t.IsLocation, t.IsInitialize, t.textToWrite) = (name, date, location, initialize, text);
        });
        Assert.Equal(expected, line.LineToWrite());
    }

    [Fact]
    public void Without_mission_data_a_line_shows_its_label_and_says_why()
    {
        PlayerPref.MissionNo = 4;
        var line = new SceneObject("Line").AddComponent<Typewriter>(t => t.IsDate = true);
        // The mission number is set but no data object exists, so the line must return its bare
        // label and log the reason rather than fail.
        Assert.Equal("Date: ", line.LineToWrite());
        Assert.Contains(Logged, l => l.Contains("no date for mission 4"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_long_briefing_slides_in_with_music_and_shows_the_plain_info_after_its_time_unless_skipped(bool skipped)
    {
        PlayerPref.MissionNo = StartLevel_info.LongBriefingMission;
        var scene = IntroScene.Build(Engine);
        var panel = scene.Start.Level_One_info!;
        var info = panel.GetComponent<Info>()!;
        // Shortened to 3 s before the first frame so the test can outlast it.
        info.skiptime = 3;
        Frames(1);
        Assert.True(panel.ActiveSelf);
        Assert.False(scene.Briefing!.ActiveSelf);

        RunFor(0.1f);
        Assert.True(info.music!.IsPlaying);
        Assert.NotEqual(SlideState.Hidden, info.title!.State);
        Assert.NotEqual(SlideState.Hidden, info.skip!.State);
        if (skipped) info.skipinfo();

        RunFor(3f);
        // By now more than 3 s have passed, so the plain info is up unless the skip came first;
        // the panel itself goes in both cases.
        Assert.Equal(!skipped, info.Missioninfosimple!.ActiveSelf);
        RunFor(1f);
        Assert.False(panel);
    }
}
