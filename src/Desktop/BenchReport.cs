using System.Diagnostics;
using System.Text;
using System.Text.Json;
using WardPals.Desktop.Frame;
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop;

/// <summary>
/// Figures of a run for the bench (--bench-report), kept per screen: frame times, quads, texture changes and covered
/// pixels per frame, the longest frame of each screen switch, memory, and the CPU used while the player sits still
/// on arrival: over all that time, and over the stretches of it in which nothing on the screen moved (a still
/// moment: between two blinks, say). One frame of each screen is written down so a bare program can replay the
/// very same quads.
/// </summary>
public sealed class BenchReport(string path)
{
    /// <summary>Frames after a switch in which its longest frame is looked for (the new screen's art comes meanwhile).</summary>
    private const int SwitchFrames = 45;
    /// <summary>The first second on a screen is left out of its idle figure: its pop-ins are still moving.</summary>
    private const double IdleSettle = 1.0;

    private sealed class Screen
    {
        public readonly List<double> Intervals = new();
        public readonly List<double> Work = new();
        public readonly List<int> Quads = new();
        public readonly List<int> Switches = new();
        public readonly List<double> Covered = new();
        /// <summary>When each steady frame was presented (seconds into the run), beside <see cref="Intervals"/>.</summary>
        public readonly List<double> At = new();
        public readonly List<double> MemoryMiB = new();
        /// <summary>What the threads did in each steady frame, beside <see cref="Intervals"/> (WARDPALS_BENCH_THREADS=1 only).</summary>
        public readonly List<ThreadCpu.Brief> Threads = new();
        public int Drawn, Seen;
        public double IdleCpuSeconds, IdleWallSeconds;
        public double StillCpuSeconds, StillWallSeconds;
        /// <summary>Frames drawn in the still moments, by why they were drawn.</summary>
        public readonly Dictionary<string, int> StillDrawn = new();
        public string? Replay;
    }

    /// <param name="LongestAt">Which frame after the switch was the longest (1 is the new screen's first).</param>
    /// <param name="OwnMs">
    /// The most any of its frames spent on the switch's own work: all but drawing the screen and the swap (which cost
    /// what the screen's steady frames cost): the step that builds the screen, uploads, fonts, the collector.
    /// </param>
    /// <param name="LongestWhen">When the longest frame was presented (seconds into the run), to set it beside the steady frames drawn about then.</param>
    public sealed record Switch(string From, string To, bool FirstVisit, double LongestMs, int LongestAt, FrameParts Longest, double OwnMs,
                                double LongestWhen, int LongestQuads, double LongestCovered, string? LongestThreads);

    /// <summary>
    /// Seconds either side of a switch's longest frame in which the new screen's steady frames are its company: under
    /// software GL a frame's cost follows the machine's load, so a slow frame is judged beside frames drawn about then.
    /// </summary>
    private const double NearSeconds = 10;

    private readonly Dictionary<string, Screen> _screens = new();
    private readonly List<Switch> _switches = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private string? _current;
    private string? _switchFrom;
    private bool _switchFirst;
    private int _switchLeft;
    private double _switchLongest;
    private int _switchLongestAt;
    private double _switchOwn;
    private FrameParts _switchLongestParts;
    private double _switchLongestWhen, _switchLongestCovered;
    private int _switchLongestQuads;
    private string? _switchLongestThreads;
    /// <summary>WARDPALS_BENCH_THREADS=1: each thread's time in every frame, for a switch's longest (reading them costs a little every frame).</summary>
    private readonly ThreadCpu? _threads = Environment.GetEnvironmentVariable("WARDPALS_BENCH_THREADS") == "1" && ThreadCpu.Available ? new ThreadCpu() : null;
    /// <summary>Outside a switch's frames the threads are looked for again this often: new ones start as the game goes.</summary>
    private const int ThreadsReopenFrames = 300;
    private int _frame;
    private int _onScreenFrames;
    private double _idleFrom = -1, _idleCpuAt, _idleWallAt;
    private bool _lastStill;
    private double? _afterTwiceMiB;

    public int RefreshRate { get; set; }

    /// <summary>True when this frame should be written down: the screen's first visit, settled, art all there.</summary>
    public bool WantsRecording(bool artComplete) =>
        _current != null && artComplete && _onScreenFrames >= 60 && _screens[_current].Replay == null;

    /// <summary>The screen's recorded frame, once written.</summary>
    public string? ReplayOf(string screen) => _screens.TryGetValue(screen, out var s) ? s.Replay : null;

    public void Recorded(string text)
    {
        if (_current == null) return;
        var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $"replay-{_current}.txt");
        File.WriteAllText(file, text);
        _screens[_current].Replay = file;
    }

    /// <summary>
    /// One presented frame on a screen. <paramref name="idle"/> says the player sits still there now, <paramref name="still"/>
    /// that the frame paints the picture already on screen (whether it was drawn again or not). A frame that is not
    /// <paramref name="typical"/> (the first after the game waited for the bench) stays out of the steady figures.
    /// Returns true when the frame counted in them.
    /// </summary>
    public bool Frame(string screen, double workMs, double intervalMs, DrawCounters counters, bool drawn, bool idle, FrameParts parts = default, bool still = false,
                      RedrawReason reason = RedrawReason.NotDrawn, bool typical = true)
    {
        bool steady = false;
        _frame++;
        if (_threads != null)
        {
            if (_frame == 1 || (_switchLeft == 0 && screen == _current && _frame % ThreadsReopenFrames == 0)) _threads.Open();
            else _threads.Sample();
        }
        if (screen != _current)
        {
            if (_switchLeft > 0) CloseSwitch();
            bool first = !_screens.ContainsKey(screen);
            if (first) _screens[screen] = new Screen();
            if (_current != null) { _switchFrom = _current; _switchFirst = first; _switchLeft = SwitchFrames; _switchLongest = 0; _switchOwn = 0; }
            _current = screen;
            _onScreenFrames = 0;
            _idleFrom = -1;
        }
        _onScreenFrames++;
        var s = _screens[screen];
        if (_switchLeft > 0)
        {
            if (drawn && intervalMs > _switchLongest)
            {
                (_switchLongest, _switchLongestAt, _switchLongestParts) = (intervalMs, SwitchFrames - _switchLeft + 1, parts);
                (_switchLongestWhen, _switchLongestQuads, _switchLongestCovered) = (_wall.Elapsed.TotalSeconds, counters.Quads, counters.CoveredPixels);
                _switchLongestThreads = _threads is { } t ? $"{t.Describe()}; in brief {Brief([t.Last()], b => b.WindowMs, b => b.GlMs, b => b.GlWaitedMs, b => b.OthersMs, b => b.Faults)}" : null;
            }
            if (drawn) _switchOwn = Math.Max(_switchOwn, intervalMs - parts.DrawMs - parts.SwapMs);
            if (--_switchLeft == 0) CloseSwitch();
        }
        else if (_onScreenFrames > SwitchFrames)
        {
            // The steady figures leave out a switch's frames, which have their own line.
            if (drawn && typical)
            {
                steady = true;
                s.Intervals.Add(intervalMs);
                s.Work.Add(workMs);
                s.Quads.Add(counters.Quads);
                s.Switches.Add(counters.TextureSwitches);
                s.Covered.Add(counters.CoveredPixels);
                s.At.Add(_wall.Elapsed.TotalSeconds);
                if (_threads != null) s.Threads.Add(_threads.Last());
            }
        }
        if (drawn) s.Drawn++;
        s.Seen++;
        if (_frame % 30 == 0) s.MemoryMiB.Add(WorkingSetMiB());

        double now = _wall.Elapsed.TotalSeconds;
        if (!idle) _idleFrom = -1;
        else if (_idleFrom < 0) { _idleFrom = now; _idleCpuAt = -1; }
        else if (now - _idleFrom >= IdleSettle)
        {
            double cpu = Cpu();
            if (_idleCpuAt >= 0)
            {
                s.IdleCpuSeconds += cpu - _idleCpuAt;
                s.IdleWallSeconds += now - _idleWallAt;
                // The time from one still frame to the next: what the screen costs while nothing on it moves.
                if (still && _lastStill)
                {
                    s.StillCpuSeconds += cpu - _idleCpuAt;
                    s.StillWallSeconds += now - _idleWallAt;
                    if (drawn) s.StillDrawn[RedrawGate.Name(reason)] = s.StillDrawn.GetValueOrDefault(RedrawGate.Name(reason)) + 1;
                }
            }
            _idleCpuAt = cpu;
            _idleWallAt = now;
        }
        _lastStill = still;
        return steady;
    }

    /// <summary>Every screen has been walked twice (a whole autoplay round): memory now is the steady figure.</summary>
    /// <param name="census">What the game's caches hold then, beside resident memory by mapping: the account of that figure.</param>
    public void WalkedTwice(Func<string> census)
    {
        if (_afterTwiceMiB != null) return;
        _afterTwiceMiB = WorkingSetMiB();
        var gc = GC.GetGCMemoryInfo();
        _afterTwiceCensus = $"{census()}; GC heap {gc.HeapSizeBytes / 1048576.0:0.0} used, {gc.TotalCommittedBytes / 1048576.0:0.0} committed; " +
                            $"resident by mapping: {ResidentMemoryMap.Summary()}";
    }
    private string? _afterTwiceCensus;

    private void CloseSwitch()
    {
        _switches.Add(new Switch(_switchFrom!, _current!, _switchFirst, _switchLongest, _switchLongestAt, _switchLongestParts, _switchOwn,
                                 _switchLongestWhen, _switchLongestQuads, _switchLongestCovered, _switchLongestThreads));
        _switchLeft = 0;
    }

    public void Write()
    {
        if (_switchLeft > 0) CloseSwitch();
        using var p = Process.GetCurrentProcess();
        var screens = _screens.ToDictionary(kv => kv.Key, kv => new
        {
            frames = kv.Value.Intervals.Count,
            drawn = kv.Value.Drawn,
            seen = kv.Value.Seen,
            frameMedianMs = Percentile(kv.Value.Intervals, 0.5),
            frameP99Ms = Percentile(kv.Value.Intervals, 0.99),
            workMedianMs = Percentile(kv.Value.Work, 0.5),
            quadsMedian = Percentile(kv.Value.Quads.Select(q => (double)q).ToList(), 0.5),
            switchesMedian = Percentile(kv.Value.Switches.Select(q => (double)q).ToList(), 0.5),
            switchesMax = kv.Value.Switches.Count > 0 ? kv.Value.Switches.Max() : 0,
            coveredMedian = Percentile(kv.Value.Covered, 0.5),
            peakMiB = kv.Value.MemoryMiB.Count > 0 ? kv.Value.MemoryMiB.Max() : 0,
            steadyMiB = Percentile(kv.Value.MemoryMiB, 0.5),
            idleCores = kv.Value.IdleWallSeconds > 0 ? kv.Value.IdleCpuSeconds / kv.Value.IdleWallSeconds : -1,
            idleSeconds = kv.Value.IdleWallSeconds,
            stillCores = kv.Value.StillWallSeconds > 0 ? kv.Value.StillCpuSeconds / kv.Value.StillWallSeconds : -1,
            stillSeconds = kv.Value.StillWallSeconds,
            stillDrawn = kv.Value.StillDrawn,
            replay = kv.Value.Replay,
        });
        var json = JsonSerializer.Serialize(new
        {
            refresh = RefreshRate,
            peakMiB = p.PeakWorkingSet64 / 1048576.0,
            afterTwiceMiB = _afterTwiceMiB ?? -1,
            afterTwiceCensus = _afterTwiceCensus ?? "",
            screens,
            switches = _switches.Select(s => new
            {
                from = s.From,
                to = s.To,
                first = s.FirstVisit,
                longestMs = s.LongestMs,
                longestAt = s.LongestAt,
                longestParts = s.Longest.ToString(),
                ownMs = s.OwnMs,
                longestQuads = s.LongestQuads,
                longestCovered = s.LongestCovered,
                longestThreads = s.LongestThreads,
                near = Near(s),
            }),
        }, new JsonSerializerOptions { WriteIndented = true });
        File.WriteAllText(path, json);
    }

    /// <summary>The new screen's steady frames presented within <see cref="NearSeconds"/> of the switch's longest frame.</summary>
    private object Near(Switch sw)
    {
        if (!_screens.TryGetValue(sw.To, out var screen)) return new { frames = 0 };
        var near = new List<double>();
        var quads = new List<double>();
        var covered = new List<double>();
        var nearThreads = new List<ThreadCpu.Brief>();
        for (int i = 0; i < screen.At.Count; i++)
            if (Math.Abs(screen.At[i] - sw.LongestWhen) <= NearSeconds)
            {
                if (i < screen.Threads.Count) nearThreads.Add(screen.Threads[i]);
                near.Add(screen.Intervals[i]);
                quads.Add(screen.Quads[i]);
                covered.Add(screen.Covered[i]);
            }
        return new
        {
            frames = near.Count,
            medianMs = Percentile(near, 0.5),
            p99Ms = Percentile(near, 0.99),
            maxMs = near.Count > 0 ? near.Max() : 0,
            quadsMedian = Percentile(quads, 0.5),
            coveredMedian = Percentile(covered, 0.5),
            threads = nearThreads.Count > 0 ? Brief(nearThreads, t => t.WindowMs, t => t.GlMs, t => t.GlWaitedMs, t => t.OthersMs, t => t.Faults) : null,
        };
    }

    /// <summary>"window W, llvmpipe G/waited, others O, F faults": each the median of the frames' figures (ms).</summary>
    private static string Brief(List<ThreadCpu.Brief> frames, params Func<ThreadCpu.Brief, double>[] parts)
    {
        var m = parts.Select(part => Percentile(frames.Select(part).ToList(), 0.5)).ToArray();
        return $"window {m[0]:0.0}, {ThreadCpu.Rasterisers} {m[1]:0.0}/{m[2]:0.0}, others {m[3]:0.0}, {m[4]:0} faults";
    }

    private static double Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
    }

    private static double WorkingSetMiB()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / 1048576.0;
    }

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
