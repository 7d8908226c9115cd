using System.Text;
using Microsoft.Win32.SafeHandles;

namespace WardPals.Desktop.Frame;

/// <summary>
/// For the bench: what each of the process's threads did between two samples, its time on a core and its time
/// waiting for one (the kernel's schedstat, Linux only), summed by the thread's name with its number left off
/// (the rasterisers of the GL, our raster workers), and the page faults each took (memory touched the first time).
/// It shows whether anything ran beside the drawing in a slow frame, and whether the drawing met memory new to it.
/// Threads started after the last <see cref="Open"/> are not seen.
/// </summary>
public sealed class ThreadCpu : IDisposable
{
    private SafeFileHandle?[] _files = [], _stats = [];
    private int[] _groupOf = [];
    private long[] _run = [], _wait = [], _faults = [];
    private readonly List<string> _groups = new();
    private readonly List<int> _members = new();
    private double[] _lastRun = [], _lastWait = [];
    private long[] _lastFaults = [];
    private readonly byte[] _buffer = new byte[1024];

    /// <summary>The GL's rasteriser threads under software GL.</summary>
    public const string Rasterisers = "llvmpipe";

    /// <summary>The last sample in brief: the window's thread, the GL's rasterisers, every other thread, and faults of all.</summary>
    public readonly record struct Brief(double WindowMs, double GlMs, double GlWaitedMs, double OthersMs, long Faults);

    /// <summary>The window's thread is the process's first (its id is the process's); its name is the program's, as unnamed threads' are.</summary>
    private readonly int _windowThread = Environment.ProcessId;

    public static bool Available => File.Exists("/proc/thread-self/schedstat");

    /// <summary>Opens every thread there is now (between frames that are measured: it reads a folder).</summary>
    public void Open()
    {
        Close();
        var tids = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(dir), out int tid)) tids.Add(tid);
        _files = new SafeFileHandle?[tids.Count];
        _stats = new SafeFileHandle?[tids.Count];
        _groupOf = new int[tids.Count];
        _run = new long[tids.Count];
        _wait = new long[tids.Count];
        _faults = new long[tids.Count];
        _groups.Clear();
        _members.Clear();
        for (int i = 0; i < tids.Count; i++)
        {
            string name;
            try
            {
                name = File.ReadAllText($"/proc/self/task/{tids[i]}/comm").Trim().TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-', '_');
                _files[i] = File.OpenHandle($"/proc/self/task/{tids[i]}/schedstat");
                _stats[i] = File.OpenHandle($"/proc/self/task/{tids[i]}/stat");
            }
            catch (IOException) { continue; } // gone meanwhile
            if (tids[i] == _windowThread) name = "window";
            int g = _groups.IndexOf(name);
            if (g < 0) { g = _groups.Count; _groups.Add(name); _members.Add(0); }
            _groupOf[i] = g;
            _members[g]++;
            Read(i, out _run[i], out _wait[i], out _faults[i]);
        }
        _lastRun = new double[_groups.Count];
        _lastWait = new double[_groups.Count];
        _lastFaults = new long[_groups.Count];
    }

    /// <summary>Reads every thread again; what each group ran and waited since the last sample is kept for <see cref="Describe"/>.</summary>
    public void Sample()
    {
        Array.Clear(_lastRun);
        Array.Clear(_lastWait);
        Array.Clear(_lastFaults);
        for (int i = 0; i < _files.Length; i++)
        {
            if (_files[i] == null || !Read(i, out long run, out long wait, out long faults)) continue;
            _lastRun[_groupOf[i]] += Math.Max(0, run - _run[i]) / 1e6;
            _lastWait[_groupOf[i]] += Math.Max(0, wait - _wait[i]) / 1e6;
            _lastFaults[_groupOf[i]] += Math.Max(0, faults - _faults[i]);
            (_run[i], _wait[i], _faults[i]) = (run, wait, faults);
        }
    }

    /// <summary>The last sample in brief.</summary>
    public Brief Last()
    {
        double window = 0, gl = 0, glWaited = 0, others = 0;
        long faults = 0;
        for (int g = 0; g < _groups.Count; g++)
        {
            faults += _lastFaults[g];
            if (_groups[g] == "window") window += _lastRun[g];
            else if (_groups[g] == Rasterisers) (gl, glWaited) = (gl + _lastRun[g], glWaited + _lastWait[g]);
            else others += _lastRun[g];
        }
        return new Brief(window, gl, glWaited, others, faults);
    }

    /// <summary>The last sample's groups, busiest first: "name xN run/waited ms", groups that did nothing left out.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (int g in Enumerable.Range(0, _groups.Count).OrderByDescending(g => _lastRun[g]))
        {
            if (_lastRun[g] < 0.05 && _lastWait[g] < 0.05) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(_groups[g]).Append(_members[g] > 1 ? $" x{_members[g]}" : "").Append($" {_lastRun[g]:0.0}/{_lastWait[g]:0.0}");
            if (_lastFaults[g] > 0) text.Append($" ({_lastFaults[g]} faults)");
        }
        return text.Length > 0 ? text.ToString() : "nothing ran";
    }

    private bool Read(int i, out long run, out long wait, out long faults)
    {
        run = wait = faults = 0;
        int n, m;
        try
        {
            n = RandomAccess.Read(_files[i]!, _buffer, 0);
            // "run-ns wait-ns timeslices\n", read without allocating: the frames it measures are the bench's
            int at = 0;
            if (!Number(n, ref at, out run) || !Number(n, ref at, out wait)) return false;
            m = RandomAccess.Read(_stats[i]!, _buffer, 0);
        }
        catch (IOException)
        {
            // the thread has ended
            _files[i]!.Dispose();
            _stats[i]?.Dispose();
            _files[i] = null;
            return false;
        }
        // "tid (name) state ppid ...": minor faults are the 10th field, the 8th after the name's closing bracket
        int p = m - 1;
        while (p >= 0 && _buffer[p] != ')') p--;
        p += 2;
        for (int field = 3; field < 10 && p < m; p++)
            if (_buffer[p] == ' ') field++;
        return Number(m, ref p, out faults);
    }

    private bool Number(int length, ref int at, out long value)
    {
        value = 0;
        int start = at;
        for (; at < length && _buffer[at] is >= (byte)'0' and <= (byte)'9'; at++) value = value * 10 + (_buffer[at] - '0');
        bool any = at > start;
        at++;
        return any;
    }

    private void Close()
    {
        foreach (var f in _files) f?.Dispose();
        foreach (var f in _stats) f?.Dispose();
        _files = [];
        _stats = [];
    }

    public void Dispose() => Close();
}
