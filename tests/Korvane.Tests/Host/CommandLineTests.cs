using Korvane.Host;

namespace Korvane.Tests.Host;

public class CommandLineTests : HostTest
{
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
        Assert.Equal(GameHost.ExitBadArguments, Program.Main(args.Append("--data-dir").Append(DataDir).ToArray()));
        Assert.Contains(Logged, line => line.StartsWith("Error:"));
    }

    [Fact]
    public void Help_answers_without_running_the_game()
    {
        Assert.Equal(GameHost.ExitOk, Program.Main(new[] { "--help" }));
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
