using System.Diagnostics;

namespace Korvane.Platform;

/// <summary>
/// Time, allocations and physics queries spent in the handlers of each component class, for the benchmark
/// command. Off by default: then it costs one test per handler call.
/// </summary>
public static class FrameProfiler
{
    public static bool Enabled { get; set; }

    internal static ComponentTypeInfo? Current;

    /// <summary>Microseconds spent in the handlers of this class since the last reset (nested handlers included).</summary>
    public static double Microseconds(Type componentType) =>
        ComponentTypeInfo.Of(componentType).Ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Physics queries the handlers of this class made since the last reset.</summary>
    public static long Queries(Type componentType) => ComponentTypeInfo.Of(componentType).Queries;

    /// <summary>Managed bytes the handlers of this class allocated since the last reset.</summary>
    public static long AllocatedBytes(Type componentType) => ComponentTypeInfo.Of(componentType).Bytes;

    public static void Reset()
    {
        foreach (var info in ComponentTypeInfo.Known) info.Ticks = info.Queries = info.Bytes = 0;
    }

    /// <summary>A physics query was made (called by the physics facade).</summary>
    public static void CountQuery()
    {
        if (Enabled && Current is not null) Current.Queries++;
    }
}
