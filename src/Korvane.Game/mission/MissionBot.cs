using System.Globalization;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Drives a mission from a short script, for headless runs, screenshots and soak tests:
/// "2:skip, 4:kill*9, 6:kill, 12:pause" runs each action when that many real seconds have passed
/// since the mission scene started. Actions: kill (as an enemy's death reports it, "*N" for N of
/// them), extra (one extra task achieved), die (the player takes a lethal hit), pause, resume,
/// skip (the intro's skip button, pressed once it shows), replay, next (the result screens'
/// buttons). The script plays once: a replay or the next mission starts without the bot.
/// </summary>
public class MissionBot : Component
{
    public readonly record struct Step(float At, string Action, int Count);

    /// <summary>The script the host was given; the mission scene adds a bot when it is set.</summary>
    public static string? Script;

    public List<Step> steps = new();

    /// <summary>The script for the mission scene being built, once: a replay or the next mission, however reached, plays without it.</summary>
    public static string? TakeScript()
    {
        var script = Script;
        Script = null;
        return string.IsNullOrWhiteSpace(script) ? null : script;
    }
    private int next;
    private float startedAt = float.NaN;

    /// <summary>Reads a script; a malformed step is logged and left out, the rest still run.</summary>
    public static List<Step> Parse(string script)
    {
        var steps = new List<Step>();
        foreach (var raw in script.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at)
                || !float.IsFinite(at) || at < 0f)
            {
                Log.Warn($"Mission bot: \"{raw}\" is not \"seconds:action\"; left out.");
                continue;
            }
            var action = parts[1];
            int count = 1;
            int star = action.IndexOf('*');
            if (star >= 0)
            {
                if (!int.TryParse(action[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > 1000)
                {
                    Log.Warn($"Mission bot: \"{raw}\" has a bad count; left out.");
                    continue;
                }
                action = action[..star].Trim();
            }
            action = action.ToLowerInvariant();
            if (action is not ("kill" or "extra" or "die" or "pause" or "resume" or "skip" or "replay" or "next"))
            {
                Log.Warn($"Mission bot: unknown action \"{action}\"; left out.");
                continue;
            }
            steps.Add(new Step(at, action, count));
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return steps;
    }

    protected override void OnFrame() => RunDue();
    protected override void OnInterface() => RunDue(); // also while the time scale is 0

    private void RunDue()
    {
        if (float.IsNaN(startedAt)) startedAt = Clock.RealTime;
        float now = Clock.RealTime - startedAt;
        while (next < steps.Count && steps[next].At <= now)
        {
            var step = steps[next];
            // Like a player, the bot can press skip only once the intro shows its button.
            if (step.Action == "skip" && !SkipButtonShows()) break;
            next++;
            for (int i = 0; i < step.Count; i++) Run(step.Action);
        }
    }

    private static bool SkipButtonShows()
    {
        var button = MissionControl.Manager?.GetComponent<StartLevel_info>()?.SkipButton;
        return button is null || !button || button.ActiveInHierarchy;
    }

    private static void Run(string action)
    {
        switch (action)
        {
            case "kill": MissionControl.ReportKill(); break;
            case "extra": MissionControl.AchieveExtraTask(); break;
            case "die": MissionControl.PlayerDies(); break;
            case "pause": MissionControl.Manager?.Pause(); break;
            case "resume": MissionControl.Manager?.Resume(); break;
            case "replay": MissionControl.Manager?.Replay(); break;
            case "next": MissionControl.Manager?.NextMission(); break;
            case "skip":
                var level = MissionControl.Manager?.GetComponent<LevelZombieInfo>();
                if (level) level!.skipFlyCamera();
                break;
        }
    }
}
