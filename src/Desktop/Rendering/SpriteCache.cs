using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Sprite rasters by size. Rasterising runs on worker threads; the finished pixels go up to the GPU on the main
/// thread within a time budget per frame. While the right size is on its way the nearest cached size stands in,
/// and a size is only made once a sprite has stayed at it for a few frames, so a scale tween does not fill the
/// cache with sizes it passes through.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    private const int PageSize = 2048;
    private const int OwnTextureAbove = 1024;
    /// <summary>Frames a sprite must be wanted at a new size before that size is rasterised.</summary>
    private const int SettleFrames = 8;

    private enum Priority { Urgent, Settled, Prewarm }

    private sealed class Entry(Sprite sprite, int level)
    {
        public readonly Sprite Sprite = sprite;
        public readonly int Level = level;
        public bool Queued;
        public bool Ready;
        public SpriteRegion Region;
        public int WantedFrames;
        public long LastWantedFrame = -1;
        public Priority Priority;
    }

    private readonly record struct Job(Entry Entry, int Width, int Height);
    private readonly record struct Done(Entry Entry, RasterImage? Image, string? Error);

    private readonly Dictionary<(string Path, int Level), Entry> _entries = new();
    private readonly Dictionary<string, List<Entry>> _readyLevels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Job>[] _jobs = { new(), new(), new() };
    private readonly ConcurrentQueue<Done> _done = new();
    private readonly SemaphoreSlim _jobSignal = new(0);
    private readonly SemaphoreSlim _doneSignal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _workers = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly List<Texture2D> _ownTextures = new();
    private readonly Log _log;
    private readonly RasterDiskCache? _disk;
    private readonly int[] _pending = new int[3];
    private long _frame;
    private int _rasterised, _fromDisk;

    public SpriteCache(Log log, int workerCount, RasterDiskCache? disk = null)
    {
        _log = log;
        _disk = disk;
        for (int i = 0; i < Math.Max(1, workerCount); i++)
        {
            var t = new Thread(WorkerLoop) { IsBackground = true, Name = $"svg-raster-{i}" };
            _workers.Add(t);
            t.Start();
        }
    }

    /// <summary>Sprites that had nothing to draw this frame (their first raster is on its way).</summary>
    public int MissingThisFrame { get; private set; }
    public int UrgentPending => Volatile.Read(ref _pending[(int)Priority.Urgent]);
    public int Pending => UrgentPending + Volatile.Read(ref _pending[(int)Priority.Settled]) + Volatile.Read(ref _pending[(int)Priority.Prewarm]);
    public int PageCount => _pages.Count;
    public int RasterCount { get; private set; }
    /// <summary>Rasters drawn from their SVG this run, and rasters read back from the disk cache instead.</summary>
    public int RasterisedCount => Volatile.Read(ref _rasterised);
    public int FromDiskCount => Volatile.Read(ref _fromDisk);

    public void BeginFrame()
    {
        _frame++;
        MissingThisFrame = 0;
    }

    /// <summary>The raster to draw a sprite with at the given pixels per SVG unit; false when there is none yet.</summary>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, out SpriteRegion region)
    {
        region = default;
        if (_failed.Contains(sprite.FilePath)) return false;
        int level = RasterLevels.LevelOf(pixelsPerUnit);
        var key = (sprite.FilePath, level);
        _entries.TryGetValue(key, out var entry);
        if (entry is { Ready: true })
        {
            region = entry.Region;
            return true;
        }

        var stand = NearestReady(sprite.FilePath, level);
        if (stand == null)
        {
            entry ??= Add(sprite, level);
            Enqueue(entry, Priority.Urgent);
            MissingThisFrame++;
            return false;
        }
        region = stand.Region;
        if (Math.Abs(stand.Level - level) <= 1) return true; // within a step: not worth another raster

        entry ??= Add(sprite, level);
        if (entry.LastWantedFrame != _frame)
        {
            entry.WantedFrames = entry.LastWantedFrame == _frame - 1 ? entry.WantedFrames + 1 : 1;
            entry.LastWantedFrame = _frame;
        }
        if (entry.WantedFrames >= SettleFrames) Enqueue(entry, Priority.Settled);
        return true;
    }

    /// <summary>Asks for a raster ahead of time: urgent for the screen about to show, otherwise when workers are idle.</summary>
    public void Prewarm(Sprite sprite, float pixelsPerUnit, bool urgent)
    {
        if (_failed.Contains(sprite.FilePath) || pixelsPerUnit <= 0f) return;
        int level = RasterLevels.LevelOf(pixelsPerUnit);
        if (!_entries.TryGetValue((sprite.FilePath, level), out var entry)) entry = Add(sprite, level);
        Enqueue(entry, urgent ? Priority.Urgent : Priority.Prewarm);
    }

    /// <summary>Moves finished rasters to the GPU until the budget is spent.</summary>
    public void UploadFinished(double budgetMilliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < budgetMilliseconds && _done.TryDequeue(out var done))
        {
            Interlocked.Decrement(ref _pending[(int)done.Entry.Priority]);
            done.Entry.Queued = false;
            if (done.Image == null)
            {
                if (_failed.Add(done.Entry.Sprite.FilePath))
                    _log.Warning($"sprite '{done.Entry.Sprite.Path}' cannot be drawn: {done.Error}");
                continue;
            }
            Place(done.Entry, done.Image);
        }
        foreach (var p in _pages) p.FinishUploads();
    }

    /// <summary>Blocks until a worker finishes something or the timeout passes (start-up only).</summary>
    public void WaitForWork(int timeoutMilliseconds) => _doneSignal.Wait(timeoutMilliseconds);

    private Entry Add(Sprite sprite, int level)
    {
        var e = new Entry(sprite, level);
        _entries[(sprite.FilePath, level)] = e;
        return e;
    }

    private void Enqueue(Entry e, Priority priority)
    {
        if (e.Queued || e.Ready) return;
        e.Queued = true;
        e.Priority = priority;
        var (w, h) = RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level);
        Interlocked.Increment(ref _pending[(int)priority]);
        _jobs[(int)priority].Enqueue(new Job(e, w, h));
        _jobSignal.Release();
    }

    private Entry? NearestReady(string file, int level)
    {
        if (!_readyLevels.TryGetValue(file, out var list)) return null;
        Entry? above = null, below = null;
        foreach (var e in list)
        {
            if (e.Level >= level) { if (above == null || e.Level < above.Level) above = e; }
            else if (below == null || e.Level > below.Level) below = e;
        }
        // A bigger raster shrinks smoothly through its mipmaps; a smaller one would be blurred up.
        if (above != null && above.Level - level <= 2 * RasterLevels.StepsPerOctave) return above;
        return below ?? above;
    }

    private void Place(Entry e, RasterImage img)
    {
        SpriteRegion region;
        if (img.Width > OwnTextureAbove || img.Height > OwnTextureAbove)
        {
            var tex = OwnTexture(img);
            region = new SpriteRegion(tex, 0, 0, 1, 1, img.Left, img.Top, img.Right, img.Bottom);
        }
        else
        {
            AtlasPage? page = null;
            int x = 0, y = 0;
            foreach (var p in _pages)
                if (p.TryPlace(img.Width, img.Height, out x, out y)) { page = p; break; }
            if (page == null)
            {
                page = new AtlasPage(PageSize, PageSize);
                _pages.Add(page);
                page.TryPlace(img.Width, img.Height, out x, out y);
            }
            page.Upload(x, y, img);
            float iw = 1f / page.Width, ih = 1f / page.Height;
            region = new SpriteRegion(page.Texture, x * iw, y * ih, (x + img.Width) * iw, (y + img.Height) * ih,
                img.Left, img.Top, img.Right, img.Bottom);
        }
        e.Region = region;
        e.Ready = true;
        RasterCount++;
        if (!_readyLevels.TryGetValue(e.Sprite.FilePath, out var list)) _readyLevels[e.Sprite.FilePath] = list = new List<Entry>();
        list.Add(e);
    }

    private unsafe Texture2D OwnTexture(RasterImage img)
    {
        Texture2D tex;
        fixed (byte* data = img.Pixels)
        {
            var image = new Image { Data = data, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _ownTextures.Add(tex);
        return tex;
    }

    private void WorkerLoop()
    {
        // Skia and the SVG library are only loaded once a raster is not found on disk: a second start needs neither.
        SvgRasterizer? rasterizer = null;
        var token = _stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                try { _jobSignal.Wait(token); }
                catch (OperationCanceledException) { return; }
                Job job = default;
                bool got = false;
                foreach (var q in _jobs)
                    if (q.TryDequeue(out job)) { got = true; break; }
                if (!got) continue;
                RasterImage? image;
                string? error;
                try { image = Produce(job, ref rasterizer, out error); }
                catch (Exception ex) { image = null; error = ex.Message; } // a broken picture must not take the game down
                _done.Enqueue(new Done(job.Entry, image, error));
                _doneSignal.Release();
            }
        }
        finally { rasterizer?.Dispose(); }
    }

    private RasterImage? Produce(Job job, ref SvgRasterizer? rasterizer, out string? error)
    {
        error = null;
        var file = job.Entry.Sprite.FilePath;
        var key = _disk?.KeyOf(file, job.Width, job.Height, trim: true);
        if (key is { } k && _disk!.TryLoad(k) is { } stored)
        {
            Interlocked.Increment(ref _fromDisk);
            return stored;
        }
        rasterizer ??= new SvgRasterizer();
        var image = rasterizer.Rasterize(file, job.Width, job.Height, out error);
        Interlocked.Increment(ref _rasterised);
        if (image != null && key is { } put) _disk!.Store(put, image);
        return image;
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var t in _workers) t.Join(1000);
        foreach (var p in _pages) p.Dispose();
        foreach (var t in _ownTextures) Raylib.UnloadTexture(t);
        _pages.Clear();
        _ownTextures.Clear();
    }
}
