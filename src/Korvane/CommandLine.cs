/*
 * Declares the command-line switches, checks them while the line is parsed, and turns the result
 * into a HostOptions object. The static option fields tie the two ends together: Build adds them
 * to the root command, and ToOptions uses the same instances as keys to look their values up.
 * Parsing runs between the two, and calls the custom parsers for single values and the root
 * validator for clashes between options. A new switch therefore needs a field, a place in Build's
 * list and a line in ToOptions.
 */
using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using Korvane.Game;

namespace Korvane.Host;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class CommandLine
{
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, at a fixed frame time of 1/60 s" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames and exit", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", 0, "a number of frames, 0 or more") };
    /// <summary>
    /// With int.MinValue as the least value the range test never rejects, so negative seeds such as
    /// -7 are accepted.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed the game's random source", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", int.MinValue, "a whole number") };
    private static readonly Option<int?> FrameCap = new("--fps-cap") { Description = $"Most frames a second when vertical sync is off or does not hold (default {HostOptions.DefaultFrameCap}; 0 for no cap)", HelpName = "N", CustomParser = r => WholeNumber(r, "--fps-cap", 0, "a number of frames a second, 0 for no cap") };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep the progress store in DIR", HelpName = "DIR" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the window to a PNG file after the last frame", HelpName = "FILE" };
    /// <summary>
    /// Kept as raw text, since it may be a name or a number; nothing here checks that the scene
    /// exists.
    /// </summary>
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene (name or number; default 0)", HelpName = "NAME|NUMBER" };
    /// <summary>
    /// Only the clash check in Build reads this one; ToOptions works the setting out from
    /// --no-vsync alone.
    /// </summary>
    private static readonly Option<bool> VSync = new("--vsync") { Description = "Wait for the display between frames (the default)" };
    private static readonly Option<bool> NoVSync = new("--no-vsync") { Description = "Draw frames as fast as they come" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 switches)" };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play recorded input from FILE instead of the devices", HelpName = "FILE" };
    private static readonly Option<string?> Record = new("--record") { Description = "Record the input of every frame to FILE", HelpName = "FILE" };
    private static readonly Option<bool> DebugView = new("--debug-view") { Description = "Start with the debug view on (F3 switches it)" };
    private static readonly Option<string?> Bot = new("--bot") { Description = "Drive the mission scene from a script such as \"2:skip,4:kill*10,9:pause\" (seconds:action; actions kill, extra, die, pause, resume, skip, replay, next)", HelpName = "SCRIPT" };
    private static readonly Option<int?> Mission = new("--mission") { Description = $"Start mission N (1-{AllMissionInfo.MissionCount}) through its loading screen", HelpName = "N", CustomParser = ParseMission };
    private static readonly Option<string?> Ads = new("--ads") { Description = "How the simulated adverts answer: ready (the default), slow, none or failing", HelpName = "ready|slow|none|failing", CustomParser = ParseAds };
    private static readonly Option<bool> Offline = new("--offline") { Description = "Play as if the machine had no network (adverts never load)" };
    private static readonly Option<string?> AudioOut = new("--audio-out") { Description = "Write the sound mix to a WAV FILE instead of the sound device", HelpName = "FILE" };

    public static RootCommand Build()
    {
        var root = new RootCommand("Korvane: a first-person shooter against zombies and other hostiles.")
        {
            Headless, Frames, Seed, DataDir, Screenshot, Scene, Mission, Bot, VSync, NoVSync, FrameCap, Fullscreen, Replay, Record, AudioOut, DebugView, Ads, Offline,
        };
        // Rules that span two options live here, because a custom parser sees only its own
        // argument.
        root.Validators.Add(result =>
        {
            if (result.GetValue(VSync) && result.GetValue(NoVSync)) result.AddError("--vsync and --no-vsync cannot both be given.");
            // Tests whether the options were given, not what they hold, as a null value alone
            // can't tell a rejected mission from an absent one.
            if (result.GetResult(Mission) is not null && result.GetResult(Scene) is not null)
                result.AddError("--mission and --scene cannot both be given.");
        });
        return root;
    }

    /// <summary>A whole number of at least <paramref name="least"/>; anything else is a plain error naming the option and the value.</summary>
    private static int? WholeNumber(ArgumentResult result, string option, int least, string what)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // AllowLeadingSign admits a sign but no spaces or group separators, so "1,000" fails, as
        // does a number too big for an int. "-1" parses, then falls to the range test when the
        // least is 0.
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= least) return n;
        result.AddError($"{option} {token}: give {what}.");
        // The recorded error is what marks the failure; null by itself would read as an option
        // that was not given.
        return null;
    }

    /// <summary>A mission number 1..5; anything else is a parse error naming the value.</summary>
    private static int? ParseMission(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.Integer also allows spaces round the number, unlike WholeNumber. The upper
        // limit comes from MissionCount, which the error text and the option's description share,
        // so the three stay in step.
        if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mission)
            && mission >= 1 && mission <= AllMissionInfo.MissionCount)
            return mission;
        result.AddError($"--mission {token}: there is no such mission; the missions are 1 to {AllMissionInfo.MissionCount}.");
        return null;
    }

    private static string? ParseAds(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // TryParseFill only judges the word here and its parsed value is dropped. The option
        // carries the text on, trimmed and in lower case, so an accepted "Slow" is stored as
        // "slow".
        if (Korvane.Platform.Services.Ads.AdSimulationSettings.TryParseFill(token, out _)) return token.Trim().ToLowerInvariant();
        result.AddError($"--ads {token}: say ready, slow, none or failing.");
        return null;
    }

    /// <summary>
    /// Options left out stay null where the type allows it, so a seed of 0 differs from no seed.
    /// The frame cap is the exception: null becomes DefaultFrameCap, while an explicit 0 passes
    /// through ?? unchanged and keeps its meaning of no cap.
    /// </summary>
    public static HostOptions ToOptions(ParseResult result) => new()
    {
        Headless = result.GetValue(Headless),
        Frames = result.GetValue(Frames),
        Seed = result.GetValue(Seed),
        DataDir = result.GetValue(DataDir),
        Screenshot = result.GetValue(Screenshot),
        Scene = result.GetValue(Scene),
        Mission = result.GetValue(Mission),
        Bot = result.GetValue(Bot),
        VSync = !result.GetValue(NoVSync),
        FrameCap = result.GetValue(FrameCap) ?? HostOptions.DefaultFrameCap,
        Fullscreen = result.GetValue(Fullscreen),
        Replay = result.GetValue(Replay),
        Record = result.GetValue(Record),
        AudioOut = result.GetValue(AudioOut),
        DebugView = result.GetValue(DebugView),
        Ads = result.GetValue(Ads),
        Offline = result.GetValue(Offline),
    };
}
