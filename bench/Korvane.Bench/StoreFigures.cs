/*
 * Times single writes to a file-backed preference store in a temporary directory and returns the
 * median of 500. The store is scoped to the try block, so it is disposed before the finally block
 * deletes its directory.
 */
using System.Diagnostics;
using Korvane.Platform.Storage;

namespace Korvane.Bench;

/// <summary>One durable write to the preference store, as the game makes after every change.</summary>
public static class StoreFigures
{
    public static (double, string) DurableWriteMicroseconds()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-bench-store-");
        try
        {
            using var store = PreferenceStore.OpenFile(Path.Combine(dir.FullName, PreferenceStore.FileName));
            // Fifty other keys go in first, so the timed writes meet a populated store.
            for (int i = 0; i < 50; i++) store.SetInt("warm" + i, i);
            var samples = new List<double>(500);
            for (int i = 0; i < 500; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // The value changes each round, so no write repeats the one before.
                store.SetInt("TotalDoller", i);
                samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            return (Figures.Median(samples), "us");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
