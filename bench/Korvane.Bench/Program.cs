using Korvane.Bench;

// Prints one `name: value unit` line per figure. Pass figure-name prefixes to run only some.
var only = args.Where(a => !a.StartsWith('-')).ToArray();
bool Wanted(string name) => only.Length == 0 || only.Any(name.StartsWith);

Korvane.Platform.Log.ToConsole = false;
foreach (var figure in Figures.All)
{
    if (!Wanted(figure.Name)) continue;
    try
    {
        var (value, unit) = figure.Measure();
        Console.WriteLine($"{figure.Name}: {value:0.###} {unit}");
    }
    catch (FigureSkippedException e)
    {
        Console.WriteLine($"{figure.Name}: skipped ({e.Message})");
    }
    catch (Exception e)
    {
        Console.WriteLine($"{figure.Name}: failed ({e.GetType().Name}: {e.Message})");
    }
}
return 0;
