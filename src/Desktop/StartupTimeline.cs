using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace WardPals.Desktop;

/// <summary>
/// Where a start's time goes, from the process's start: named moments on any thread and every assembly the runtime
/// loads, printed with --stats, so a slow start can be taken apart without a profiler.
/// </summary>
public static class StartupTimeline
{
    private readonly record struct Moment(long Timestamp, string What, string Thread);

    private static readonly List<Moment> Moments = new(64);
    private static readonly long MainAt = Stopwatch.GetTimestamp();
    private static bool _watchingAssemblies;

    /// <summary>Called first thing in Main: from here on, every assembly load is a moment too.</summary>
    public static void Begin()
    {
        if (_watchingAssemblies) return;
        _watchingAssemblies = true;
        Mark("Main");
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Mark("load " + e.LoadedAssembly.GetName().Name);
    }

    public static void Mark(string what)
    {
        var moment = new Moment(Stopwatch.GetTimestamp(), what, Environment.CurrentManagedThreadId == 1 ? "main" : $"#{Environment.CurrentManagedThreadId}");
        lock (Moments) Moments.Add(moment);
    }

    /// <summary>One line per moment, in milliseconds from the process's start (the runtime's own start is the first).</summary>
    public static string Report()
    {
        long now = Stopwatch.GetTimestamp();
        double processAgeMs;
        using (var self = Process.GetCurrentProcess()) processAgeMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        double Ms(long timestamp) => processAgeMs - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
        Moment[] moments;
        lock (Moments) moments = Moments.OrderBy(m => m.Timestamp).ToArray();
        var text = new StringBuilder("start-up timeline (ms from process start, thread):\n");
        text.Append(CultureInfo.InvariantCulture, $"  {Ms(MainAt),7:F1}  main  runtime started, first managed code\n");
        foreach (var m in moments)
            text.Append(CultureInfo.InvariantCulture, $"  {Ms(m.Timestamp),7:F1}  {m.Thread,-4}  {m.What}\n");
        return text.ToString().TrimEnd();
    }
}
