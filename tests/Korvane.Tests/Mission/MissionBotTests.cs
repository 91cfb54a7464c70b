/*
 * Runs scripts through MissionBot.Parse and compares the steps, flattened to text, and the number
 * of logged messages.
 */
using Korvane.Game;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Mission;

public class MissionBotTests : EngineTest
{
    /// <summary>
    /// A missing count reads as 1. In the third script five of six steps are bad, giving five
    /// messages and one step.
    /// </summary>
    [Theory]
    [InlineData("2:skip, 4:kill*9; 6:kill", "2 skip 1|4 kill 9|6 kill 1", 0)]
    [InlineData("5:pause,1:RESUME", "1 resume 1|5 pause 1", 0)]
    [InlineData("x:kill, 3:dance, -1:kill, 4:kill*0, 4:kill*abc, 7:die", "7 die 1", 5)]
    [InlineData("", "", 0)]
    public void A_script_reads_in_time_order_and_bad_steps_are_left_out_with_a_message(string script, string expected, int warnings)
    {
        var steps = MissionBot.Parse(script);
        Assert.Equal(expected, string.Join("|", steps.Select(s => $"{s.At:0.##} {s.Action} {s.Count}")));
        Assert.Equal(warnings, Logged.Count(l => l.Contains("Mission bot")));
    }
}
