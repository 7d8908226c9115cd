using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Rendering;

/// <summary>The workers' side: rasters queued by priority, read back from the disk cache or drawn from their SVG.</summary>
public sealed partial class SpriteCache
{
    private void Enqueue(Entry e, Priority priority)
    {
        if (e.Queued || e.Ready) return;
        e.Queued = true;
        e.Priority = priority;
        var (w, h) = RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level);
        Interlocked.Increment(ref _pending[(int)priority]);
        if (w <= OwnTextureAbove && h <= OwnTextureAbove)
        {
            e.Expected = (w, h);
            _pages.Expect(e.Group, w, h);
        }
        _jobs[(int)priority].Enqueue(new Job(e, w, h));
        _jobSignal.Release();
    }

    private void EnqueueForDisk(Entry e)
    {
        if (e.DiskQueued || e.Queued || e.Ready) return;
        e.DiskQueued = true;
        var (w, h) = RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level);
        Interlocked.Increment(ref _pending[(int)Priority.Prewarm]);
        _jobs[(int)Priority.Prewarm].Enqueue(new Job(e, w, h, DiskOnly: true));
        _jobSignal.Release();
    }

    private int _loweredLogged;

    private void WorkerLoop()
    {
        // Rasters made ahead must not take a core from the frame being drawn (see BackgroundPriority).
        if (BackgroundPriority.LowerThisThread() is { } why && Interlocked.Exchange(ref _loweredLogged, 1) == 0)
            _log.Warning($"raster workers run at the usual priority: {why}");
        // Skia and the SVG library are only loaded once a raster is not found on disk: a second start needs neither.
        var rasterizer = new LazyRasterizer(this);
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
                try { image = job.DiskOnly ? PrepareOnDisk(job, rasterizer, out error) : Produce(job, rasterizer, out error); }
                catch (Exception ex) { image = null; error = ex.Message; } // a broken picture must not take the game down
                _done.Enqueue(new Done(job.Entry, image, error, job.DiskOnly));
                _doneSignal.Release();
            }
        }
        finally { rasterizer.Dispose(); }
    }

    private RasterImage? PrepareOnDisk(Job job, LazyRasterizer rasterizer, out string? error)
    {
        error = null;
        var key = _disk!.KeyOf(job.Entry.Sprite.FilePath, job.Width, job.Height, trim: true, job.Entry.Part);
        if (key is not { } k || _disk.Contains(k)) return null;
        var image = rasterizer.Rasterize(job.Entry.Sprite.FilePath, job.Width, job.Height, job.Entry.Part, out error);
        Interlocked.Increment(ref _rasterisedAhead);
        if (image != null) _disk.Store(k, image);
        image?.Dispose(); // made for the disk only
        return null;
    }

    /// <summary>
    /// A worker's rasteriser, made the first time it has to draw. No type of the SVG library or of Skia appears in its
    /// fields or signatures, and every call that reaches them is kept out of line: compiling the worker's loop (or
    /// the runtime's checks of its ahead-of-time code) would otherwise load both, with all they bring, at every start.
    /// </summary>
    private sealed class LazyRasterizer(SpriteCache cache) : IDisposable
    {
        private IDisposable? _made;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public RasterImage? Rasterize(string file, int width, int height, ShownPart part, out string? error)
        {
            var rasterizer = (SvgRasterizer)(_made ??= new SvgRasterizer((SvgPictures)LazyInitializer.EnsureInitialized(ref cache._pictures, () => new SvgPictures())));
            return rasterizer.Rasterize(file, width, height, out error, part: part.Width > 0 ? part : null);
        }

        public void Dispose() => _made?.Dispose();
    }

    private RasterImage? Produce(Job job, LazyRasterizer rasterizer, out string? error)
    {
        error = null;
        var file = job.Entry.Sprite.FilePath;
        var key = _disk?.KeyOf(file, job.Width, job.Height, trim: true, job.Entry.Part);
        if (key is { } k && _disk!.TryLoad(k) is { } stored)
        {
            // A raster this run has made before, read back to go on another page, is no find of the cache's.
            if (!job.Entry.Again) Interlocked.Increment(ref _fromDisk);
            return stored;
        }
        var image = rasterizer.Rasterize(file, job.Width, job.Height, job.Entry.Part, out error);
        Interlocked.Increment(ref _rasterised);
        if (image != null && key is { } put) _disk!.Store(put, image);
        return image;
    }
}
