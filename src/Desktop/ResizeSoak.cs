using System.Diagnostics;
using Raylib_cs;

namespace WardPals.Desktop;

/// <summary>
/// A developer run (--resize-soak N): the window goes through N sizes, each held until its art has settled, and
/// resident memory is measured after the first size and after the last, to show that the caches level off.
/// </summary>
public sealed class ResizeSoak(int sizes, Func<string> cacheState)
{
    private const int MinFramesPerSize = 30;
    private const int MaxFramesPerSize = 600;
    private const int MeasuredSizeFrames = Rendering.RasterBudget.MinIdleFrames + 60;
    private const int SettledFramesNeeded = 10;

    private int _index = -1;
    private int _framesAtSize;
    private int _settledFrames;
    private string _firstCaches = "", _lastCaches = "";

    public int Sizes { get; } = Math.Max(1, sizes);
    public long FirstSizeBytes { get; private set; }
    public long LastSizeBytes { get; private set; }
    public bool Done { get; private set; }

    /// <summary>
    /// The first and the last size are the default window, so the two measures compare like with like; between
    /// them a spread of sizes in a mixed order, so that most of them need rasters and glyphs of their own.
    /// </summary>
    public (int Width, int Height) SizeAt(int index)
    {
        if (index == 0 || index == Sizes - 1) return (1280, 720);
        int w = 800 + index * 37 % 50 * 22;   // 800 to 1878
        int h = 450 + index * 23 % 50 * 12;   // 450 to 1038
        return (w, h);
    }

    /// <summary>Call once a frame is shown; settled means no sprite is waiting for its raster.</summary>
    public void AfterFrame(bool settled)
    {
        if (Done) return;
        _framesAtSize++;
        _settledFrames = settled ? _settledFrames + 1 : 0;
        // The first and the last size are held long enough for the caches to let go of what is no longer drawn.
        int minFrames = _index == 0 || _index == Sizes - 1 ? MeasuredSizeFrames : MinFramesPerSize;
        bool ready = _index < 0 || (_framesAtSize >= minFrames && _settledFrames >= SettledFramesNeeded) || _framesAtSize >= MaxFramesPerSize;
        if (!ready) return;
        if (_index == 0)
        {
            FirstSizeBytes = ResidentBytes();
            _firstCaches = cacheState();
        }
        if (_index == Sizes - 1)
        {
            LastSizeBytes = ResidentBytes();
            _lastCaches = cacheState();
            Done = true;
            return;
        }
        _index++;
        var (w, h) = SizeAt(_index);
        Raylib.SetWindowSize(w, h);
        _framesAtSize = 0;
        _settledFrames = 0;
    }

    public string Summary()
    {
        double first = FirstSizeBytes / (1024.0 * 1024.0), last = LastSizeBytes / (1024.0 * 1024.0);
        return $"resize soak: {Sizes} sizes; resident memory after the first size {first:F0} MiB, after the last {last:F0} MiB " +
               $"({(last - first) / first * 100:+0;-0}%)\n  caches after the first size: {_firstCaches}\n  caches after the last size: {_lastCaches}";
    }

    private static long ResidentBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }
}
