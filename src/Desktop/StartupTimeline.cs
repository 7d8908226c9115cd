using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace WardPals.Desktop;

/// <summary>
/// Where a start's time goes, from the process's start: named moments on any thread and every assembly the runtime
/// loads, printed with --stats, so a slow start can be taken apart without a profiler.
/// </summary>
public static partial class StartupTimeline
{
    private readonly record struct Moment(long Timestamp, string What, string Thread, MainThreadTime? Main);

    /// <summary>The main thread's own clock at a moment: its CPU time so far (Linux) and what it compiled.</summary>
    private readonly record struct MainThreadTime(double RanMs, long Jitted, double JitMs);

    private static readonly List<Moment> Moments = new(64);
    private static readonly long MainAt = Stopwatch.GetTimestamp();
    private static bool _watchingAssemblies;

    /// <summary>Called first thing in Main: from here on, every assembly load is a moment too.</summary>
    public static void Begin()
    {
        if (_watchingAssemblies) return;
        _watchingAssemblies = true;
        Mark("Main");
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Add("load " + e.LoadedAssembly.GetName().Name, withClock: false);
    }

    public static void Mark(string what) => Add(what, withClock: true);

    private static void Add(string what, bool withClock)
    {
        bool main = Environment.CurrentManagedThreadId == 1;
        var moment = new Moment(Stopwatch.GetTimestamp(), what, main ? "main" : $"#{Environment.CurrentManagedThreadId}", main && withClock ? MainThreadClock() : null);
        lock (Moments) Moments.Add(moment);
    }

    /// <summary>
    /// The calling thread's own clock: between two main-thread moments the wall clock is this thread running, waiting
    /// for a core or blocked (on a lock, the disk or the display), and only the first is its own work. Read without
    /// touching a file, so the timeline costs the start next to nothing.
    /// </summary>
    private static MainThreadTime? MainThreadClock()
    {
        double ran = double.NaN;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (clock_gettime(ThreadCpuClock, out var t) == 0) ran = t.Seconds * 1e3 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return new MainThreadTime(ran, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
                                  System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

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
        {
            text.Append(CultureInfo.InvariantCulture, $"  {Ms(m.Timestamp),7:F1}  {m.Thread,-4}  {m.What}");
            if (m.Main is { } t)
                text.Append(CultureInfo.InvariantCulture, $"  [so far {(double.IsNaN(t.RanMs) ? "" : $"ran {t.RanMs:F1} ms, ")}compiled {t.Jitted} methods in {t.JitMs:F1} ms]");
            text.Append('\n');
        }
        return text.ToString().TrimEnd();
    }
}
