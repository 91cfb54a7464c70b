namespace Korvane.Bench;

public sealed record Figure(string Name, Func<(double Value, string Unit)> Measure);

public static class Figures
{
    public static readonly Figure[] All =
    {
        new("engine.frame_us_10k_objects", EngineFigures.FrameMicroseconds),
        new("engine.alloc_bytes_per_frame", EngineFigures.AllocatedBytesPerFrame),
        new("startup.menu_ms", StartupFigures.MenuMilliseconds),
        new("nav.bake_ms_lab_maze", NavFigures.BakeMilliseconds),
        new("nav.path_ms_median", NavFigures.PathMillisecondsMedian),
        new("nav.frame_ms_200_agents", NavFigures.FrameMilliseconds200),
        new("nav.frame_ratio_200_vs_50", NavFigures.FrameRatio200Vs50),
        new("nav.alloc_bytes_per_frame_200_agents", NavFigures.AllocatedBytesPerFrame200),
    };

    /// <summary>Median of the samples.</summary>
    public static double Median(List<double> samples)
    {
        samples.Sort();
        int n = samples.Count;
        return n % 2 == 1 ? samples[n / 2] : (samples[n / 2 - 1] + samples[n / 2]) / 2;
    }
}
