using System.Runtime;

namespace WardPals.Desktop.Frame;

/// <summary>
/// Full collections in the background once the launch is over. Art is parsed on raster workers with managed garbage,
/// and a blocking full collection one of them set off stopped the window's thread mid-frame for 20-35 ms: a switch's
/// frame seen late. The background collector marks beside the game and stops it only briefly. The launch keeps the
/// blocking kind: the background one's thread and bookkeeping would add to the launch's peak memory.
/// </summary>
public static class FullCollections
{
    /// <summary>From the first line of the program: blocking full collections (batch mode).</summary>
    public static void BlockingForTheLaunch() => GCSettings.LatencyMode = GCLatencyMode.Batch;

    /// <summary>Once the launch screen's art has settled: the background collector (where the runtime has it on).</summary>
    public static void InBackground() => GCSettings.LatencyMode = GCLatencyMode.Interactive;
}
