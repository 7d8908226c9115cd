using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Rendering;

/// <summary>The main thread's side: finished rasters placed in the atlas pages and sent to the GPU a band at a time.</summary>
public sealed partial class SpriteCache
{
    /// <summary>Pixels sent to the GPU so far (the bench's switch figures).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Moves finished rasters to the GPU, a band at a time, until the budget is spent.</summary>
    public void UploadFinished(double budgetMilliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < budgetMilliseconds)
        {
            if (_uploads.TryPeek(out var up))
            {
                if (UploadBand(up)) Finish(_uploads.Dequeue());
                continue;
            }
            if (!_done.TryDequeue(out var done)) break;
            Interlocked.Decrement(ref _pending[(int)(done.DiskOnly ? Priority.Prewarm : done.Entry.Priority)]);
            if (done.DiskOnly)
            {
                done.Entry.DiskQueued = false;
                continue;
            }
            if (done.Image == null)
            {
                Arrived(done.Entry);
                done.Entry.Queued = false;
                if (_failed.Add(done.Entry.Sprite.FilePath))
                    _log.Warning($"sprite '{done.Entry.Sprite.Path}' cannot be drawn: {done.Error}");
                continue;
            }
            // It stays queued until its last band is up, so it is not asked for a second time meanwhile.
            _uploads.Enqueue(Place(done.Entry, done.Image));
            Arrived(done.Entry);
        }
    }

    /// <summary>Finds the raster its place on the GPU; its pixels follow in bands.</summary>
    private Upload Place(Entry e, RasterImage img)
    {
        if (img.Width > OwnTextureAbove || img.Height > OwnTextureAbove || _pages.Place(e.Group, e.Expected.W, e.Expected.H, img.Width, img.Height, out var slot) is not { } page)
        {
            var tex = EmptyTexture(img.Width, img.Height);
            _ownTextures.Add(tex);
            e.OwnTexture = tex;
            return new Upload(e, tex, 0, 0, img, new SpriteRegion(tex, 0, 0, 1, 1, img.Left, img.Top, img.Right, img.Bottom));
        }
        e.Page = page;
        e.Slot = slot;
        float iw = 1f / page.Width, ih = 1f / page.Height;
        var region = new SpriteRegion(page.Texture, slot.X * iw, slot.Y * ih, (slot.X + img.Width) * iw, (slot.Y + img.Height) * ih,
            img.Left, img.Top, img.Right, img.Bottom);
        // The clear border goes up first, so nothing of an earlier raster on the page bleeds in at the edges; the
        // pixels follow as they are, with no bordered copy of them made.
        AtlasPage.ClearBorder(page.Texture, slot.X, slot.Y, img.Width, img.Height);
        return new Upload(e, page.Texture, slot.X, slot.Y, img, region);
    }

    /// <summary>A raster of the group came back from the workers: it no longer counts as on its way.</summary>
    private void Arrived(Entry e)
    {
        if (e.Expected.W == 0) return;
        _pages.Arrived(e.Group, e.Expected.W, e.Expected.H);
        e.Expected = default;
    }

    /// <summary>Sends the next band of rows; true once the whole raster is up.</summary>
    private unsafe bool UploadBand(Upload up)
    {
        var img = up.Image;
        int rows = Math.Clamp(BandPixels / Math.Max(1, img.Width), 1, img.Height - up.Row);
        Raylib.UpdateTextureRec(up.Texture, new Rectangle(up.X, up.Y + up.Row, img.Width, rows), img.Pixels.Pointer + (long)up.Row * img.Width * 4);
        up.Row += rows;
        UploadedBytes += rows * (long)img.Width * 4;
        return up.Row >= img.Height;
    }

    private void Finish(Upload up)
    {
        // On the GPU now: the pixels' memory goes back at once.
        up.Image.Dispose();
        var e = up.Entry;
        e.Region = up.Region;
        e.Queued = false;
        e.Ready = true;
        Generation++;
        _eviction.Add(e, up.Image.Width * (long)up.Image.Height * 4, _frame, e.SizesKey);
        if (!_readyLevels.TryGetValue(e.Sprite.FilePath, out var list)) _readyLevels[e.Sprite.FilePath] = list = new List<Entry>();
        list.Add(e);
    }
}
