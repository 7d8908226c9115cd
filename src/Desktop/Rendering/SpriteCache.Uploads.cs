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
            // Placing a raster may make a texture, which can take longer than the whole budget: none is begun in
            // its second half, so a screen's art takes a frame or two more and no frame takes two such.
            if (clock.Elapsed.TotalMilliseconds > budgetMilliseconds / 2 && (_held != null || _done.TryPeek(out var next) && next is { DiskOnly: false, Image: not null })) break;
            Done done;
            if (_held is { } held) (done, _held) = (held, null);
            else if (!_done.TryDequeue(out done)) break;
            else Interlocked.Decrement(ref _pending[(int)(done.DiskOnly ? Priority.Prewarm : done.Entry.Priority)]);
            if (done.DiskOnly)
            {
                done.Entry.DiskQueued = false;
                continue;
            }
            if (done.Image == null && done.Entry.Moving)
            {
                // It stays where it is, drawn as before.
                Arrived(done.Entry);
                done.Entry.Queued = done.Entry.Moving = false;
                done.Entry.OldPage = null;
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
            // Its texture is on its way from the worker: it and all behind it wait a frame or two, drawn meanwhile as
            // art on its way always is.
            if (Place(done.Entry, done.Image) is not { } placed)
            {
                _held = done;
                break;
            }
            // It stays queued until its last band is up, so it is not asked for a second time meanwhile.
            _uploads.Enqueue(placed);
            Arrived(done.Entry);
        }
    }

    /// <summary>A finished raster waiting for the texture it goes on (made on the worker): placed first, next frame.</summary>
    private Done? _held;

    /// <summary>
    /// Finds the raster its place on the GPU; its pixels follow in bands. Null, with nothing changed, while the
    /// texture it needs is still being made on the worker.
    /// </summary>
    private Upload? Place(Entry e, RasterImage img)
    {
        AtlasPage? page = null;
        AtlasSlot slot = default;
        bool gathered = false;
        Texture2D? own = null;
        (_mayWaitForTexture, _waitedForTexture) = (true, false);
        try
        {
            if (img.Width <= OwnTextureAbove && img.Height <= OwnTextureAbove)
                page = _pages.Place(e.Group, e.Expected.W, e.Expected.H, img.Width, img.Height, () => SizesOnPages(e.Group), out slot, out gathered);
            if (page == null && !_waitedForTexture) own = NewTexture(img.Width, img.Height, 0);
            if (_waitedForTexture) return null;
        }
        finally { _mayWaitForTexture = false; }
        if (page == null)
        {
            var tex = own!.Value;
            _ownTextures.Add(tex);
            e.OwnTexture = tex;
            e.Page = null;
            return new Upload(e, tex, 0, 0, img, new SpriteRegion(tex, 0, 0, 1, 1, img.Left, img.Top, img.Right, img.Bottom));
        }
        if (gathered)
        {
            MoveTo(page, e.Group);
            Gathered?.Invoke(e.Group, page);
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

    /// <summary>
    /// The announced sizes of the group's rasters on its pages now (those not already on their way elsewhere), and the
    /// blocks the font cache would move along with them.
    /// </summary>
    private List<(int W, int H)> SizesOnPages(string group)
    {
        var sizes = new List<(int W, int H)>();
        foreach (var e in _entries.Values)
            if (e.Group == group && e.Ready && e.Page != null && !e.Queued)
                sizes.Add(RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level));
        if (BlocksToGather != null) sizes.AddRange(BlocksToGather(group));
        return sizes;
    }

    /// <summary>
    /// The blocks (fonts' glyphs) of a group that should follow its art to a new page it is gathered on, by size: a
    /// new page makes room for them too. Set by the font cache.
    /// </summary>
    public Func<string, IEnumerable<(int W, int H)>>? BlocksToGather { get; set; }

    /// <summary>
    /// A group's art is being gathered on a new page, laid out with room for its <see cref="BlocksToGather"/>: they
    /// are to be announced (<see cref="ExpectBlock"/>) and placed again, and their old places freed, so the old
    /// pages drain and go.
    /// </summary>
    public event Action<string, AtlasPage>? Gathered;

    /// <summary>The blocks (fonts' glyphs) on a page, by size: a sparse page's move lays out room for them too. Set by the font cache.</summary>
    public Func<AtlasPage, List<(int W, int H)>>? BlocksOn { get; set; }

    /// <summary>
    /// A group's sparse pages are emptying onto a new page laid out with room for their <see cref="BlocksOn"/>: the
    /// blocks on them are to be announced and placed again, as for <see cref="Gathered"/>, so the sparse pages go.
    /// </summary>
    public event Action<string, IReadOnlyCollection<AtlasPage>>? Drained;

    /// <summary>
    /// Sends the group's rasters on its other pages to its new page, where places are laid out for them: each is made
    /// again (from the disk cache, as a rule) and drawn from where it is till it arrives; the old pages then go.
    /// </summary>
    private void MoveTo(AtlasPage page, string group)
    {
        foreach (var e in _entries.Values)
        {
            if (e.Group != group || !e.Ready || e.Page == null || e.Page == page || e.Queued) continue;
            Move(e, RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level));
        }
    }

    /// <summary>Sends a raster on a page to the place laid out for it at the announced size; it is drawn from where it is till it arrives.</summary>
    private void Move(Entry e, (int W, int H) announced)
    {
        var (w, h) = RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level);
        e.Moving = e.Queued = e.Again = true;
        e.OldPage = e.Page;
        e.OldSlot = e.Slot;
        e.Priority = Priority.Settled;
        e.Expected = announced;
        _pages.Expect(e.Group, announced.W, announced.H);
        Interlocked.Increment(ref _pending[(int)Priority.Settled]);
        _jobs[(int)Priority.Settled].Enqueue(new Job(e, w, h));
        _jobSignal.Release();
    }

    /// <summary>A raster of the group came back from the workers: it no longer counts as on its way.</summary>
    private void Arrived(Entry e)
    {
        if (e.Expected.W == 0) return;
        _pages.Arrived(e.Group, e.Expected.W, e.Expected.H);
        e.Expected = default;
    }

    /// <summary>
    /// Puts a block of premultiplied pixels (a font's glyphs) on one of the group's pages and sends it up at once; false
    /// when none has room (the font keeps a texture of its own). Its place is given back with <see cref="FreeBlock"/>.
    /// </summary>
    /// <param name="announced">The size it was announced at with <see cref="ExpectBlock"/>, if it was: it takes the place laid out for it.</param>
    /// <param name="mayGather">False for a block already on its way to a gathered page: it takes its place there or none.</param>
    /// <param name="mayWait">A new page's texture not made yet is waited for (it is ordered from the texture worker):
    /// false then, with <see cref="BlockWaits"/> set and the announcement kept, to be tried again in a later frame.</param>
    public unsafe bool TryPlaceBlock(string group, PixelBuffer pixels, int width, int height, (int W, int H)? announced, out AtlasPage page, out AtlasSlot slot, bool mayGather = true, bool mayWait = false)
    {
        (_mayWaitForTexture, _waitedForTexture, BlockWaits) = (mayWait, false, false);
        try { return PlaceBlock(group, pixels, width, height, announced, out page, out slot, mayGather); }
        finally { _mayWaitForTexture = false; }
    }

    /// <summary>The last <see cref="TryPlaceBlock"/> found no room but a page whose texture is still being made.</summary>
    public bool BlockWaits { get; private set; }

    private unsafe bool PlaceBlock(string group, PixelBuffer pixels, int width, int height, (int W, int H)? announced, out AtlasPage page, out AtlasSlot slot, bool mayGather)
    {
        page = null!;
        slot = default;
        if (width > OwnTextureAbove || height > OwnTextureAbove)
        {
            if (announced is { } big) ForgetBlock(group, big.W, big.H);
            return false;
        }
        AtlasPage? placed = null;
        if (announced is { } a && _pages.Pages.Any(p => p.Group == group))
            placed = _pages.PlaceOnExisting(group, a.W, a.H, width, height, out slot);
        // An announced font may be the group's first art (a screen's text before its sprites, a banner's word before
        // its card): its page is laid out for the sprites on their way too. Otherwise no page is made for a block
        // alone: it takes the room the group's pages have (a font made ahead for a screen still to come).
        placed ??= _pages.Pages.Any(p => p.Group == group) || announced == null
            ? _pages.PlaceOnExisting(group, width, height, width, height, out slot)
            : _pages.Place(group, announced.Value.W, announced.Value.H, width, height, () => new(), out slot, out _);
        // No room left on the group's pages: a page that gathers all the group has, this block with it, if one can.
        if (placed == null && mayGather && _pages.Pages.Any(p => p.Group == group) &&
            _pages.Place(group, width, height, width, height, () => SizesOnPages(group), out slot, out _, gatherOnly: true) is { } gathering)
        {
            placed = gathering;
            MoveTo(gathering, group);
            Gathered?.Invoke(group, gathering);
        }
        if (placed == null && _waitedForTexture)
        {
            BlockWaits = true;
            return false;
        }
        if (announced is { } done) ForgetBlock(group, done.W, done.H);
        if (placed == null) return false;
        page = placed;
        AtlasPage.ClearBorder(page.Texture, slot.X, slot.Y, width, height);
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(slot.X, slot.Y, width, height), pixels.Pointer);
        return true;
    }

    /// <summary>
    /// A block of the group (a font's glyphs, at most w x h) is on its way: the group's next page lays out room for
    /// it. <see cref="TryPlaceBlock"/> or <see cref="ForgetBlock"/> ends it.
    /// </summary>
    public void ExpectBlock(string group, int width, int height)
    {
        if (width <= OwnTextureAbove && height <= OwnTextureAbove) _pages.Expect(group, width, height);
    }

    /// <summary>A block announced with <see cref="ExpectBlock"/> has come or will not.</summary>
    public void ForgetBlock(string group, int width, int height)
    {
        if (width <= OwnTextureAbove && height <= OwnTextureAbove) _pages.Arrived(group, width, height);
    }

    /// <summary>Gives a block's place back (the page goes once nothing else lives on it).</summary>
    public void FreeBlock(AtlasPage page, AtlasSlot slot) => _pages.Free(page, slot);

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
        bool moved = e.Moving;
        if (moved && e.OldPage is { } old) _pages.Free(old, e.OldSlot);
        e.Moving = false;
        e.OldPage = null;
        e.Ready = true;
        _lastArrival = _frame;
        _lastArrivalShown = _groups.Frame;
        if (e.AskedAt == _frame) PictureGeneration++; // the picture on screen wanted it last time it was drawn
        _eviction.Add(e, up.Image.Width * (long)up.Image.Height * 4, _frame, e.SizesKey);
        if (!_readyLevels.TryGetValue(e.Sprite.FilePath, out var list)) _readyLevels[e.Sprite.FilePath] = list = new List<Entry>();
        if (!moved) list.Add(e);
    }
}
