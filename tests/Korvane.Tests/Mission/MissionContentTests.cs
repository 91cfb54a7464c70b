/*
 * Drives LevelZombieInfo in the small intro scene and checks which content it builds, when it does
 * so and where the player ends up. The base class hands over mission 1 from the menu; a test that
 * wants another hand-over must change the live state before IntroScene.Build, because a start from
 * the menu builds its content during that call. Replays build in the first frame instead. Frames
 * are stepped between an action and its check wherever the level reacts in its update or an object
 * has to be destroyed.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;

namespace Korvane.Tests.Mission;

/// <summary>How the mission scene builds the chosen mission's content and places the player.</summary>
public class MissionContentTests : IntroTest
{
    [Fact]
    public void Coming_from_the_menu_the_content_is_built_on_wake_with_the_set_pieces_held_back_and_the_player_placed()
    {
        HandOver(3);
        var scene = IntroScene.Build(Engine);

        Assert.Equal("Content 3", scene.Built!.Name);
        Assert.False(scene.Level.Otherobject!.ActiveSelf);
        Assert.False(scene.Level.FlyCamera!.ActiveSelf);
        // The rest of the intro is still waiting on this delayed call, which is why the set pieces
        // and fly camera are off at this point.
        Assert.True(scene.Level.IsCallPending(nameof(LevelZombieInfo.Delaysmall)));
        // The scene puts each mission's start at (mission, 1, -5), so the X of 3 proves that the
        // third template was used. The yaw and limits below come from the PlayerAngle on that same
        // start.
        Assert.Equal(new Vector3(3, 1, -5), scene.Player.Placement.Position);
        Assert.Equal(90f, scene.Look.Placement.EulerAngles.Y, 2);
        Assert.Equal((-60f, 60f), (scene.Look.minimumX, scene.Look.maximumX));
        Assert.Same(scene.Look, scene.Level.playerRotation);

        Frames(1);
        Assert.True(scene.Briefing!.ActiveSelf);
        // The menu flag is used up by the first frame.
        Assert.False(PlayerPref.IsComeFromMenu);
    }

    [Fact]
    public void A_replay_starts_play_with_the_waves_on_and_only_the_set_pieces_wait_for_the_skip_button()
    {
        HandOver(5, replay: true);
        var scene = IntroScene.Build(Engine);
        Frames(2);
        // The scene creates both the waves and the HUD switched off, so finding them on shows that
        // the replay itself started play.
        Assert.True(scene.Built!.FindChild("WaveManager")!.ActiveSelf);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(scene.TouchControls.ActiveSelf);
        Assert.Equal(500f, scene.MainCamera.FarClip);
        Assert.True(scene.Start.SkipButton!.ActiveSelf);
        // A scene object counts as true while it exists, so this and the check after the skip tell
        // a living set piece from a destroyed one.
        Assert.True(scene.Level.Otherobject!.FindChild("Screamer"));

        scene.Level.skipFlyCamera();
        Frames(1);
        Assert.False(scene.Level.Otherobject.FindChild("Screamer"));
        Assert.False(scene.Start.SkipButton.ActiveSelf);
        Assert.True(PlayerPref.isSkipCamera);
    }

    [Fact]
    public void A_replay_builds_the_content_once_at_start_with_the_set_pieces_on_and_never_shows_the_briefing()
    {
        HandOver(2, replay: true);
        var scene = IntroScene.Build(Engine);
        Assert.Null(scene.Built); // nothing is built on wake for a replay

        Frames(1);
        Assert.Equal("Content 2", scene.Built!.Name);
        Assert.True(scene.Level.Otherobject!.ActiveSelf);
        Assert.True(scene.Start.SkipButton!.ActiveSelf);
        Assert.Equal(new Vector3(2, 1, -5), scene.Player.Placement.Position);

        var briefingSeen = false;
        for (int i = 0; i < 5 * 60; i++)
        {
            Engine.Frame(Dt);
            // Gathers any sighting over 300 frames, as a briefing that flashed up briefly would be
            // missed by one check at the end. The first operand guards against a briefing that is
            // gone.
            briefingSeen |= scene.Briefing && scene.Briefing!.ActiveInHierarchy;
        }
        Assert.False(briefingSeen);
        Assert.All(scene.Lines, line => Assert.Equal("", line.MissionDetailsTextField!.Value));
        Assert.Single(Engine.Objects.All(), o => o.Name == "Content 2");

        // Play has begun at once: there is no flight to wait for; the skip button only cuts the set pieces.
        Assert.True(scene.Hud.ActiveSelf);
        // Clicks the real button and does not call the skip method, so its wiring is tested as
        // well.
        scene.Start.SkipButton!.GetComponentInChildren<Korvane.Platform.UI.Button>()!.Click();
        Frames(1);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(scene.Built.FindChild("WaveManager")!.ActiveSelf);
        Assert.False(scene.Start.SkipButton.ActiveSelf);
    }

    [Fact]
    public void Building_again_only_places_the_player_again()
    {
        var scene = IntroScene.Build(Engine);
        Frames(1);
        var first = scene.Built;
        // Moves the player away first; otherwise a second placement could not be told from none.
        scene.Player.Placement.Position = new Vector3(40, 0, 40);

        scene.Level.startinfo();
        Frames(1);

        Assert.Same(first, scene.Built);
        Assert.Single(Engine.Objects.All(), o => o.Name == "Content 1");
        Assert.Equal(new Vector3(1, 1, -5), scene.Player.Placement.Position);
    }

    [Theory]
    [InlineData(10, 9)]
    [InlineData(15, 14)]
    [InlineData(1, 0)]
    public void The_final_enemy_comes_out_when_one_kill_is_left(int totalEnemy, int killsWhenItComes)
    {
        PlayerPref.TotalEnemy = totalEnemy;
        var scene = IntroScene.Build(Engine);
        var final = scene.Level.End_Zombie!;
        // With a total of 10 the enemy stays hidden for 0 to 8 kills and appears at 9; with a
        // total of 1 it is out at 0 kills, before anything has died.
        for (int kills = 0; kills <= killsWhenItComes; kills++)
        {
            PlayerPref.KillEnemy = kills;
            Frames(1);
            Assert.Equal(kills >= killsWhenItComes, final.ActiveSelf);
        }
        Assert.True(scene.Level.is_last_zombie_instantiate);

        // Once out it is the level's to manage: hiding it again does not bring it back.
        final.SetActive(false);
        Frames(2);
        Assert.False(final.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_mission_without_content_logs_builds_nothing_and_the_intro_still_runs_to_its_end(int mission)
    {
        // 0 and 6 lie just outside the missions that have content. The name and task of mission 1
        // stay from the constructor, so the briefing still has text to show.
        PlayerPref.LevelNo = PlayerPref.MissionNo = mission;
        var scene = IntroScene.Build(Engine);

        Assert.Null(scene.Built);
        Assert.Contains(Logged, l => l.StartsWith("Error:") && l.Contains($"no content for mission {mission}"));
        // The briefing turns false once it is destroyed, which marks the end of the intro's text.
        Assert.True(RunUntil(() => !scene.Briefing, seconds: 10f));
        scene.Level.skipFlyCamera();
        Frames(2);
        Assert.True(PlayerPref.isSkipCamera);
        Assert.DoesNotContain(Logged, l => l.Contains("Exception") || l.Contains("failed"));
    }

    [Fact]
    public void Content_missing_some_of_its_pieces_is_built_with_a_warning_for_each_and_the_rest_still_works()
    {
        var scene = IntroScene.Build(Engine);
        // Build has already made the normal content for mission 1, so the template is swapped
        // afterwards and the built level forgotten below; with ObLevel still set, startinfo would
        // merely place the player again.
        scene.Level.GOLevel[0] = new Template("Bare", () =>
        {
            var root = new SceneObject("Bare");
            new SceneObject("PlayerPosition", root).Placement.LocalPosition = new Vector3(7, 0, 7);
            return root;
        });
        scene.Level.ObLevel = null;
        scene.Level.startinfo();
        // Skipping has to cope with a fly camera and set pieces that are not there.
        scene.Level.skipFlyCamera();
        Frames(2);

        Assert.Equal("Bare", scene.Built!.Name);
        Assert.Equal(new Vector3(7, 0, 7), scene.Player.Placement.Position);
        foreach (var piece in new[] { "FlyingCamera", "otherobject", "FinalZombie" })
            Assert.Contains(Logged, l => l.StartsWith("Warning:") && l.Contains($"\"{piece}\""));
        // The final enemy found in the first content must not linger once the second has none.
        Assert.Null(scene.Level.End_Zombie);
    }
}
