using System.Diagnostics;

namespace WardPals.Desktop;

/// <summary>Start-up time, frame times and peak memory, printed on exit with --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _work = new(4096);
    private readonly List<double> _intervals = new(4096);
    private readonly List<double> _swaps = new(4096);

    public double? FirstFrameMilliseconds { get; private set; }
    /// <summary>When the first frame was presented, on the wall clock, so a bench that started the process can time it.</summary>
    public long? FirstFrameUnixMilliseconds { get; private set; }

    public void FirstFrameShown()
    {
        if (FirstFrameMilliseconds != null) return;
        StartupTimeline.Mark("first frame presented");
        FirstFrameUnixMilliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var self = Process.GetCurrentProcess();
        FirstFrameMilliseconds = (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>When a tap first reached a button (the game answered a press), on the wall clock, and which button.</summary>
    public long? FirstTapUnixMilliseconds { get; private set; }
    public string? FirstTapButton { get; private set; }

    public void TapTaken(string? button)
    {
        if (FirstTapUnixMilliseconds != null) return;
        FirstTapUnixMilliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        FirstTapButton = button;
    }

    public string InputSummary() => FirstTapUnixMilliseconds is { } at
        ? $"input: first tap on a button ('{FirstTapButton}') taken at unix ms {at}"
        : "input: no tap reached a button";

    /// <param name="swapMilliseconds">How long presenting took (the window system's copy, or the wait for the screen).</param>
    public void Add(double workMilliseconds, double intervalMilliseconds, double swapMilliseconds)
    {
        _work.Add(workMilliseconds);
        _intervals.Add(intervalMilliseconds);
        _swaps.Add(swapMilliseconds);
    }

    /// <summary>The longest time between two presented frames after the first one, while art may still be arriving.</summary>
    public double LongestInterval => _intervals.Count > 1 ? _intervals.Skip(1).Max() : 0;

    /// <summary>The same without presenting: the game's own work in its longest frame (the copy to a virtual display costs much on a busy machine).</summary>
    public double LongestBusy => _intervals.Count > 1 ? _intervals.Zip(_swaps, (i, s) => i - s).Skip(1).Max() : 0;

    public string Summary()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return $"stats: first frame {FirstFrameMilliseconds:F0} ms after process start (shown at unix ms {FirstFrameUnixMilliseconds}); {_work.Count} frames; " +
               $"work per frame median {Percentile(_work, 0.5):F2} ms, p99 {Percentile(_work, 0.99):F2} ms; " +
               $"frame interval median {Percentile(_intervals, 0.5):F2} ms, p99 {Percentile(_intervals, 0.99):F2} ms, longest after the first {LongestInterval:F1} ms ({LongestBusy:F1} ms without presenting); " +
               $"peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB ({p.PeakWorkingSet64} bytes)";
    }

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        // The first frames carry start-up work (rasters, font atlases); the steady state is what counts.
        var sorted = values.Skip(Math.Min(30, values.Count / 4)).OrderBy(v => v).ToList();
        if (sorted.Count == 0) return 0;
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
