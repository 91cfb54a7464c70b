using Korvane.Platform;

namespace Korvane.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        GameWiring.Install();
        var root = CommandLine.Build();
        int code = GameHost.ExitOk;
        root.SetAction(result => code = new GameHost(CommandLine.ToOptions(result)).Run());
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Log.Error(error.Message);
            Console.Error.WriteLine("Run with --help to see the options.");
            return GameHost.ExitBadArguments;
        }
        int invoked = parsed.Invoke();
        // --help and --version are answered by the parser itself and end the program without a run.
        return invoked != 0 ? invoked : code;
    }
}
