/*
 * Checks the way from command-line words to a running host. Some tests only parse and look at the
 * resulting HostOptions, others call Program.Main with arguments and judge it by exit code and log
 * lines, and a few build a GameHost directly to set up cases by hand. FramePacing, which decides
 * when the frame cap applies, is tested here on its own with made-up frame times.
 */
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Device;

namespace Korvane.Tests.Host;

public class CommandLineTests : HostTest
{
    /// <summary>
    /// Only for arguments that are meant to be valid: a parse error fails the test here, before any
    /// options are built. Bad arguments go through Program.Main instead.
    /// </summary>
    private static HostOptions Parse(params string[] args)
    {
        var result = CommandLine.Build().Parse(args);
        Assert.Empty(result.Errors);
        return CommandLine.ToOptions(result);
    }

    [Fact]
    public void Every_option_reaches_the_host_options()
    {
        var options = Parse("--headless", "--frames", "120", "--seed", "-7", "--data-dir", "/tmp/k", "--screenshot", "shot.png",
            "--scene", "ZombieMenu", "--no-vsync", "--fullscreen", "--replay", "in.kvin", "--record", "out.kvin");

        // Two separate instances are compared, so this relies on HostOptions being equal by value.
        // It also catches an option that changes a setting nobody asked for.
        Assert.Equal(new HostOptions
        {
            Headless = true, Frames = 120, Seed = -7, DataDir = "/tmp/k", Screenshot = "shot.png", Scene = "ZombieMenu",
            VSync = false, Fullscreen = true, Replay = "in.kvin", Record = "out.kvin",
        }, options);
    }

    [Fact]
    public void With_no_options_the_game_opens_its_window_with_vertical_sync_at_scene_0()
    {
        Assert.Equal(new HostOptions(), Parse());
        Assert.True(Parse("--vsync").VSync);
        Assert.False(Parse().Headless);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bogus")]
    [InlineData("--vsync", "--no-vsync")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--headless", "--replay", "/no/such/recording")]
    public void Bad_arguments_exit_with_code_2_and_a_log_line(params string[] args)
    {
        // The data folder is appended to each case, so that whatever the program stores goes to
        // the temporary folder.
        Assert.Equal(GameHost.ExitBadArguments, Program.Main(args.Append("--data-dir").Append(DataDir).ToArray()));
        Assert.Contains(Logged, line => line.StartsWith("Error:"));
    }

    [Fact]
    public void A_headless_run_never_starts_another_program()
    {
        bool? opened = null;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 2, DataDir = DataDir });
        // The hook runs every frame, but ??= asks only while there is no answer yet. The variable
        // starts as null, and Assert.False fails on null, so a hook that never ran cannot pass for
        // a refusal.
        host.Run(s => s.Register(0, "start", () => new SceneObject("Start")),
            h => h.Engine!.Hook(FramePhase.Interface, () => opened ??= Devices.Opener.Open("https://example.com/store")));
        Assert.False(opened);
        Assert.Contains(Logged, l => l.Contains("headless run opens no programs"));
    }

    [Theory]
    [InlineData("--frames", "abc", "--frames abc: give a number of frames, 0 or more.")]
    [InlineData("--frames", "-1", "--frames -1: give a number of frames, 0 or more.")]
    [InlineData("--seed", "x", "--seed x: give a whole number.")]
    [InlineData("--fps-cap", "fast", "--fps-cap fast: give a number of frames a second, 0 for no cap.")]
    public void A_bad_number_is_answered_plainly_without_a_type_name(string option, string value, string message)
    {
        Assert.Equal(GameHost.ExitBadArguments, Program.Main(["--headless", "--data-dir", DataDir, option, value]));
        Assert.Contains(Logged, l => l.EndsWith(message));
        // The message of a failed number conversion in .NET can name the type, such as
        // System.Int32, which means nothing to a player.
        Assert.DoesNotContain(Logged, l => l.Contains("System.") || l.Contains("Int32"));
    }

    [Fact]
    public void The_frame_cap_is_120_unless_asked_otherwise()
    {
        Assert.Equal(120, Parse().FrameCap);
        Assert.Equal(0, Parse("--fps-cap", "0").FrameCap);
        Assert.Equal(75, Parse("--fps-cap", "75").FrameCap);
    }

    [Theory]
    [InlineData(false, 120, 60, 0.002, 120, null)]   // vertical sync off: capped from the start
    [InlineData(true, 120, 60, 0.0166, 0, null)]     // vertical sync holds at 60 Hz
    [InlineData(true, 120, 144, 0.0069, 0, null)]    // and at 144 Hz: no cap below the display
    [InlineData(true, 120, 60, 0.002, 0, 120)]       // asked for but not holding: capped once timed
    [InlineData(true, 90, 0, 0.004, 0, 90)]          // no refresh rate known: taken as 60 Hz
    [InlineData(true, 0, 60, 0.002, 0, null)]        // no cap asked for
    public void Frames_are_capped_when_vertical_sync_is_off_or_does_not_hold(bool vsync, int cap, int refresh, double frame, int atStart, int? later)
    {
        // In the cases below 0.002 s a frame is 500 frames a second, far above 60 Hz, so vertical
        // sync is not holding and the cap comes later. At 0.0069 s the rate is about 144, which
        // matches a 144 Hz display, so the cap of 120 must stay off.
        var pacing = new FramePacing(vsync, cap);
        Assert.Equal(atStart, pacing.AtStart);
        int? decided = null;
        // Runs 30 frames past the settling and probing frames, so a late decision is seen too.
        // Observe answers null on frames without a decision, and ?? keeps the last real one.
        for (int i = 0; i < FramePacing.SettleFrames + FramePacing.ProbeFrames + 30; i++)
            decided = pacing.Observe(frame, refresh) ?? decided;
        Assert.Equal(later, decided);
    }

    [Fact]
    public void Help_answers_without_running_the_game()
    {
        Assert.Equal(GameHost.ExitOk, Program.Main(new[] { "--help" }));
        // A game that had started would log a line such as "Scene loaded".
        Assert.DoesNotContain(Logged, line => line.Contains("Scene"));
    }

    [Fact]
    public void A_headless_run_with_no_game_scenes_registered_is_a_fatal_error()
    {
        var host = new GameHost(new HostOptions { Headless = true, Frames = 3, DataDir = DataDir });
        Assert.Equal(GameHost.ExitFatal, host.Run(registerScenes: _ => { }, connect: _ => { }));
        Assert.Contains("Error: There is no start scene (scene 0) to run. Registered: none.", Logged);
    }
}
