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
/// cache with sizes it passes through. Rasters not drawn for a while are let go (see <see cref="LruEviction{TKey}"/>):
/// at once when a newer size of their sprite has been made, otherwise least recently used first over a budget
/// (<see cref="RasterBudget"/>). Their atlas space is reused, and a page that empties is freed on the GPU. With a
/// disk cache, rasters are read back from it instead of drawn, and later screens' art is drawn ahead into it only.
/// </summary>
public sealed partial class SpriteCache : IDisposable
{
    /// <summary>Rasters wider or taller than this (a backdrop) get a texture of their own; they are drawn first or alone.</summary>
    internal const int OwnTextureAbove = 1024;
    /// <summary>
    /// Frames a sprite must be wanted at a new size before that size is rasterised, drawn ones and the frames its
    /// picture stays on screen undrawn. They add up over gaps, so a picture shown now and then (a blink) settles
    /// too; a zoom passes each size in a frame or two.
    /// </summary>
    private const int SettleFrames = 8;
    /// <summary>Frames a size asked for but never made is remembered, so its settle count means something.</summary>
    private const int ForgetWantedAfterFrames = 600;
    /// <summary>How often the cache looks for rasters to let go.</summary>
    private const int EvictionCheckFrames = 30;
    /// <summary>How often it looks for sparse pages to empty onto a smaller one (a multiple of the above).</summary>
    private const int SparsePageCheckFrames = 120;

    /// <summary>About a millisecond of software GL per band.</summary>
    private const int BandPixels = 128 * 1024;


    private readonly Dictionary<(string Path, int Level, string Group, ShownPart Part), Entry> _entries = new();
    private readonly Dictionary<string, List<Entry>> _readyLevels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Job>[] _jobs = { new(), new(), new() };
    private readonly ConcurrentQueue<Done> _done = new();
    private readonly SemaphoreSlim _jobSignal = new(0);
    private readonly SemaphoreSlim _doneSignal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _workers = new();
    private readonly AtlasPages _pages;
    /// <summary>Textures let go of, for the next raster or page of their size: a backdrop and a page.</summary>
    private readonly TextureSpares<Texture2D> _spares = new(SpareTextureBytes, SpareTextureFrames, Raylib.UnloadTexture);
    private const long SpareTextureBytes = 16L * 1024 * 1024;
    /// <summary>Thirty seconds at 60 frames a second: about a treatment's length, from one room's art let go to the next room's.</summary>
    private const int SpareTextureFrames = 1800;
    /// <summary>Made by the first worker that has to draw: a start that finds all its art on disk never loads the SVG library.</summary>
    private IDisposable? _pictures; // SvgPictures, named apart so that nothing here loads the SVG library
    private readonly List<Texture2D> _ownTextures = new();
    private readonly Queue<Upload> _uploads = new();
    private readonly Log _log;
    private readonly RasterDiskCache? _disk;
    private readonly int[] _pending = new int[3];
    private int _rasterised, _rasterisedAhead, _fromDisk;
    private readonly LruEviction<Entry> _eviction = new(RasterBudget.SpriteFloorBytes(1920 * 1080), RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private long _frame;

    public SpriteCache(Log log, int workerCount, RasterDiskCache? disk = null)
    {
        _log = log;
        _disk = disk;
        _pages = new((w, h, group) => NewTexture(w, h, AtlasPage.SpareExtraRows) is { } texture ? new AtlasPage(texture, group, _spares) : null);
        for (int i = 0; i < Math.Max(1, workerCount); i++)
        {
            var t = new Thread(WorkerLoop) { IsBackground = true, Name = $"svg-raster-{i}" };
            _workers.Add(t);
            t.Start();
        }
    }

    /// <summary>Sprites that had nothing to draw this frame (their first raster is on its way).</summary>
    public int MissingThisFrame { get; private set; }
    /// <summary>Sprites drawn this frame from a stand-in raster while a better one is on its way.</summary>
    public int StandInsThisFrame { get; private set; }
    /// <summary>
    /// Of those, the ones that show the picture roughly: only a part of it, or from a raster more than half an
    /// octave off its size. The rest (another page's copy, a size close by) look as the picture does.
    /// </summary>
    public int RoughStandInsThisFrame { get; private set; }
    private const int CloseLevels = RasterLevels.StepsPerOctave / 2;

    /// <summary>
    /// What is drawn now holds still (the screen under a full-screen overlay, its game time held): a stand-in's own
    /// raster is asked for at once instead of once its size has settled, as nothing will move it meanwhile.
    /// </summary>
    public bool HeldStill { get; set; }

    // The stand-ins of the last drawn frame whose better raster is still to be asked for.
    private readonly List<Entry> _standingIn = new();

    /// <summary>
    /// A frame left undrawn: the picture on screen still shows its stand-ins, so their better rasters come as if it
    /// had been drawn (a still screen need not be drawn again and again for them). Their arrival draws the next frame.
    /// </summary>
    public void FrameNotDrawn()
    {
        foreach (var e in _standingIn)
        {
            if (e.Queued || e.Ready) continue;
            if (++e.WantedFrames >= SettleFrames) Enqueue(e, Priority.Settled);
        }
        // A still screen draws seldom: what it no longer shows is let go at the display's rate all the same.
        _groups.FrameNotDrawn();
        // A texture made for a page laid out again larger is taken by nobody: on a still screen it goes as soon.
        _worker?.Tick(_groups.Frame);
        if (_groups.Frame % EvictionCheckFrames == 0) LetGo();
    }
    /// <summary>
    /// Goes up when a raster arrives that the picture on screen lacks or draws from a stand-in: drawn again, it would
    /// look different. Art made ahead for later screens, copies for another page and rasters let go (nothing on screen
    /// is let go) leave the picture as it is.
    /// </summary>
    public int PictureGeneration { get; private set; }
    public int UrgentPending => Volatile.Read(ref _pending[(int)Priority.Urgent]);
    public int Pending => UrgentPending + Volatile.Read(ref _pending[(int)Priority.Settled]) + Volatile.Read(ref _pending[(int)Priority.Prewarm]) + _uploads.Count + (_held != null ? 1 : 0);
    public int PageCount => _pages.Pages.Count;

    /// <summary>The atlas page whose texture this is, or null (an own texture, a font, GL's white pixel).</summary>
    public AtlasPage? PageOf(uint textureId) => _pages.OfTexture(textureId);
    public int OwnTextureCount => _ownTextures.Count;
    /// <summary>Textures kept spare now, and how many were taken again instead of made.</summary>
    public int SpareTextureCount => _spares.Count;
    public int SpareTexturesReused => _spares.Reused;
    /// <summary>Rasters held now.</summary>
    public int RasterCount => _eviction.Count;
    public int EvictedCount { get; private set; }
    /// <summary>
    /// Rasters drawn from their SVG this run for what was on screen, rasters drawn ahead into the disk cache for later
    /// screens, and rasters read back from the disk cache instead of being drawn.
    /// </summary>
    public int RasterisedCount => Volatile.Read(ref _rasterised);
    public int RasterisedAheadCount => Volatile.Read(ref _rasterisedAhead);
    public int FromDiskCount => Volatile.Read(ref _fromDisk);

    /// <summary>Pixels of the rasters held now (they have no mipmaps).</summary>
    public long RasterBytes => _eviction.TotalBytes;
    /// <summary>What the GPU holds for sprites: whole atlas pages, the big rasters' own textures and the spare textures.</summary>
    public long TextureBytes => _pages.Bytes + _ownTextures.Sum(t => t.Width * (long)t.Height * 4) + _spares.Bytes + (_worker?.ReadyBytes ?? 0);

    /// <summary>Starts a frame (before anything is drawn): lets go of what has not been drawn for a while.</summary>
    /// <param name="windowPixels">The window's size in pixels now: what is kept for later follows it.</param>
    public void BeginFrame(long windowPixels)
    {
        _frame++;
        _groups.FrameDrawn();
        _worker?.Tick(_groups.Frame);
        _eviction.FloorBytes = RasterBudget.SpriteFloorBytes(windowPixels);
        MissingThisFrame = 0;
        StandInsThisFrame = 0;
        RoughStandInsThisFrame = 0;
        _standingIn.Clear();
        if (_groups.Frame % EvictionCheckFrames == 0) LetGo();
        if (_frame % ForgetWantedAfterFrames == 0) ForgetOldWants();
    }

    /// <summary>
    /// The groups on screen, by frames shown (drawn or not): a room left goes, and art settles, at the display's rate
    /// on a still screen too. What was drawn from lately (<see cref="LruEviction{TKey}"/>) counts drawn frames.
    /// </summary>
    private readonly GroupsShown _groups = new();

    /// <summary>Lets go of what is no longer drawn: a left room's stand-ins made its own, idle rasters, idle or left pages.</summary>
    private void LetGo()
    {
        MakeOwnOfLeftStandIns();
        var victims = _eviction.TakeVictims(_frame);
        foreach (var e in victims) Evict(e);
        int pagesLetGo = EvictIdlePages();
        if (_groups.Frame % SparsePageCheckFrames == 0) DrainSparsePages();
        if (_spares.Tick(_frame) || pagesLetGo + victims.Count > 0) NativeHeap.ReturnFreed();
    }

    /// <summary>
    /// The raster to draw a sprite with at the given pixels per SVG unit, on the pages of <paramref name="group"/>
    /// (the part of the scene it belongs to); false when there is none yet. The same picture on another group's
    /// page stands in, exactly, while this group's own copy is made.
    /// </summary>
    /// <param name="shown">The fractions of the picture the window shows (left, top, right, bottom), when known: a
    /// picture too big for a page is made only for that part (see <see cref="ShownPart"/>).</param>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, string group, out SpriteRegion region, Shown? shown = null)
    {
        region = default;
        if (!ReferenceEquals(group, _askedGroup) || _askedGroupFrame != _groups.Frame) AskedBy(group);
        if (_failed.Contains(sprite.FilePath)) return false;
        int level = RasterLevels.LevelOf(pixelsPerUnit);
        var part = PartOf(sprite, level, shown);
        var key = (sprite.FilePath, level, group, part);
        _entries.TryGetValue(key, out var entry);
        if (entry is { Ready: true })
        {
            region = entry.Region;
            _eviction.Touch(entry, _frame);
            return true;
        }

        var stand = NearestReady(sprite.FilePath, level, group);
        if (stand == null)
        {
            entry ??= Add(sprite, level, group, part);
            entry.AskedAt = _frame;
            Enqueue(entry, Priority.Urgent);
            MissingThisFrame++;
            return false;
        }
        region = stand.Region;
        _eviction.Touch(stand, _frame);
        if (!Covers(stand, shown))
        {
            // The window shows more of the picture than the raster holds (it was widened): drawn meanwhile, and made at once.
            entry ??= Add(sprite, level, group, part);
            entry.AskedAt = _frame;
            Enqueue(entry, Priority.Urgent);
            StandInsThisFrame++;
            RoughStandInsThisFrame++;
            return true;
        }
        bool closeEnough = Math.Abs(stand.Level - level) <= 1; // within a step: not worth another raster
        if (stand.Group != group && closeEnough)
        {
            // Drawn from another group's page it would cost a texture switch every frame: copy it here at once.
            var copyPart = PartOf(sprite, stand.Level, shown);
            if (!_entries.TryGetValue((sprite.FilePath, stand.Level, group, copyPart), out var copy)) copy = Add(sprite, stand.Level, group, copyPart);
            copy.Again = true;
            Enqueue(copy, Priority.Urgent);
            StandInsThisFrame++;
            return true;
        }
        if (closeEnough) return true;

        entry ??= Add(sprite, level, group, part);
        entry.AskedAt = _frame;
        StandInsThisFrame++;
        if (Math.Abs(stand.Level - level) > CloseLevels) RoughStandInsThisFrame++;
        if (entry.LastWantedFrame != _frame)
        {
            entry.WantedFrames++;
            entry.LastWantedFrame = _frame;
            _standingIn.Add(entry);
        }
        if (HeldStill) Enqueue(entry, Priority.Urgent);
        else if (entry.WantedFrames >= SettleFrames) Enqueue(entry, Priority.Settled);
        else if (stand.Group != group) _fromLeftSoon[entry] = stand.Group;
        return true;
    }

    /// <summary>
    /// Sizes drawn meanwhile from another group's raster, by that group. A screen left is let go whole, and a picture
    /// shown now and then (the patient's blink on the treatment choice) would keep all of a room it last came from, or
    /// lose its stand-in: once that group has left, the size is made for its own group without waiting to settle.
    /// </summary>
    private readonly Dictionary<Entry, string> _fromLeftSoon = new();
    private readonly List<Entry> _madeOwn = new();

    private void MakeOwnOfLeftStandIns()
    {
        _madeOwn.Clear();
        foreach (var (e, from) in _fromLeftSoon)
        {
            if (e.Ready || !_entries.ContainsKey((e.Sprite.FilePath, e.Level, e.Group, e.Part))) _madeOwn.Add(e);
            else if (!e.Queued && HasLeft(from)) Enqueue(e, Priority.Settled);
        }
        foreach (var e in _madeOwn) _fromLeftSoon.Remove(e);
    }

    /// <summary>Another group still waits for its own copy of art it draws from this group's raster meanwhile.</summary>
    private bool StoodInFor(string group)
    {
        foreach (var from in _fromLeftSoon.Values)
            if (from == group) return true;
        return false;
    }

    private string? _askedGroup;
    private long _askedGroupFrame = -1;

    /// <summary>Text of the group is drawn this frame: the group is on screen (its letters may be on its pages).</summary>
    public void Shows(string group)
    {
        if (!ReferenceEquals(group, _askedGroup) || _askedGroupFrame != _groups.Frame) AskedBy(group);
    }

    private void AskedBy(string group)
    {
        _groups.Asked(group);
        (_askedGroup, _askedGroupFrame) = (group, _groups.Frame);
    }

    /// <summary>Its screen has gone (see <see cref="GroupsShown.HasLeft"/>); its art drawn as another group's stand-in does not count.</summary>
    private bool HasLeft(string group) => _groups.HasLeft(group);

    /// <summary>Asks for a raster ahead of time: urgent for the screen about to show, otherwise when workers are idle.</summary>
    /// <param name="group">The part of the scene it will be drawn for (see <see cref="TryGet"/>).</param>
    /// <param name="maxSide">Longest raster side worth making ahead; a bigger request is skipped (it is made if ever drawn).</param>
    /// <param name="shown">As for <see cref="TryGet"/>: the part of the picture the window will show, when known.</param>
    public void Prewarm(Sprite sprite, float pixelsPerUnit, bool urgent, string group, int maxSide = int.MaxValue, Shown? shown = null)
    {
        if (_failed.Contains(sprite.FilePath) || pixelsPerUnit <= 0f) return;
        int level = RasterLevels.LevelOf(pixelsPerUnit);
        var (w, h) = RasterLevels.PixelSize(sprite.NativeSize.X, sprite.NativeSize.Y, level);
        if (Math.Max(w, h) > maxSide) return;
        var part = PartOf(sprite, level, shown);
        // Art for later screens goes to the disk cache only: ready in milliseconds when asked for, and no memory till then.
        if (!urgent && _disk != null)
        {
            if (!_entries.TryGetValue((sprite.FilePath, level, group, part), out var ahead)) ahead = Add(sprite, level, group, part);
            EnqueueForDisk(ahead);
            return;
        }
        if (!_entries.TryGetValue((sprite.FilePath, level, group, part), out var entry)) entry = Add(sprite, level, group, part);
        Enqueue(entry, urgent ? Priority.Urgent : Priority.Prewarm);
    }

    /// <summary>
    /// The part of the picture's raster at this level to make: for a picture too big for a page, the part the window
    /// shows, as long as that is itself too big for one (so the raster still gets a texture of its own); otherwise,
    /// and with nothing known of the window, the whole (default).
    /// </summary>
    private static ShownPart PartOf(Sprite sprite, int level, Shown? shown)
    {
        if (shown is not { } f) return default;
        var (w, h) = RasterLevels.PixelSize(sprite.NativeSize.X, sprite.NativeSize.Y, level);
        if (w <= OwnTextureAbove && h <= OwnTextureAbove) return default;
        var part = ShownPart.Of(f.Left, f.Top, f.Right, f.Bottom, w, h);
        if (part.IsWhole(w, h) || part.Width <= OwnTextureAbove && part.Height <= OwnTextureAbove) return default;
        return part;
    }

    /// <summary>Whether a raster holds all the window shows of its picture.</summary>
    private static bool Covers(Entry e, Shown? shown)
    {
        if (e.Part.Width == 0 || shown is not { } f) return true;
        var (w, h) = RasterLevels.PixelSize(e.Sprite.NativeSize.X, e.Sprite.NativeSize.Y, e.Level);
        const float Hair = 1e-4f;
        return e.Part.X <= Math.Max(0f, f.Left) * w + Hair * w && e.Part.Y <= Math.Max(0f, f.Top) * h + Hair * h &&
               e.Part.X + e.Part.Width >= Math.Min(1f, f.Right) * w - Hair * w && e.Part.Y + e.Part.Height >= Math.Min(1f, f.Bottom) * h - Hair * h;
    }

    /// <summary>Blocks until a worker finishes something or the timeout passes (start-up only).</summary>
    public void WaitForWork(int timeoutMilliseconds) => _doneSignal.Wait(timeoutMilliseconds);

    private Entry Add(Sprite sprite, int level, string group, ShownPart part = default)
    {
        var e = new Entry(sprite, level, group, part);
        _entries[(sprite.FilePath, level, group, part)] = e;
        return e;
    }

    /// <summary>The raster to draw meanwhile: the group's own nearest size, else the nearest on any page.</summary>
    private Entry? NearestReady(string file, int level, string group)
    {
        if (!_readyLevels.TryGetValue(file, out var list)) return null;
        return NearestReady(list, level, group) ?? NearestReady(list, level, null);
    }

    private static Entry? NearestReady(List<Entry> list, int level, string? group)
    {
        Entry? above = null, below = null;
        foreach (var e in list)
        {
            if (group != null && e.Group != group) continue;
            if (e.Level >= level) { if (above == null || e.Level < above.Level) above = e; }
            else if (below == null || e.Level > below.Level) below = e;
        }
        // A bigger raster shrinks cleanly up to about half its size (there are no mipmaps); a smaller one would be blurred up.
        if (above != null && above.Level - level <= RasterLevels.StepsPerOctave) return above;
        return below ?? above;
    }

    /// <summary>Makes the textures of pages and big rasters, once it is bound; null makes them on the window's thread.</summary>
    private TextureWorker? _worker;
    /// <summary>Set while placing a raster (or draining pages): a texture not made yet is then waited for, not made here.</summary>
    private bool _mayWaitForTexture;
    /// <summary>A texture asked for while placing was on order: the raster waits for it.</summary>
    private bool _waitedForTexture;

    /// <summary>
    /// From now on the textures of pages and big rasters are made on this worker (the cache frees it when it closes).
    /// A switch then no longer waits for texture memory in a frame, so no spares are kept for it.
    /// </summary>
    public void UseTextureWorker(TextureWorker worker)
    {
        _worker = worker;
        _spares.CapBytes = 0;
    }

    /// <summary>
    /// An empty w x h RGBA texture (bilinear, clamped, no mipmaps) made on the texture worker, for an owner of its own
    /// (a window-sized canvas): true with it once made, and the caller frees it. False while it is on order (ask again
    /// in a later frame), or when there is no worker (<see cref="TextureWorkerWorking"/>: make it on this thread then).
    /// </summary>
    public bool TryTakeMadeTexture(int width, int height, out Texture2D texture)
    {
        texture = default;
        if (_worker is not { Working: true } worker || !worker.TryTake(width, height, 0, out uint id, out _)) return false;
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return true;
    }

    /// <summary>Textures made on the texture worker so far (0 without one).</summary>
    public int TexturesMadeOnWorker => _worker?.MadeCount ?? 0;
    /// <summary>Whether textures are made on the worker now.</summary>
    public bool TextureWorkerWorking => _worker is { Working: true };

    /// <summary>
    /// A w x h texture (up to <paramref name="extraRows"/> taller) for a page or a raster of its own: a spare of its
    /// size when there is one (its old pixels are all written over), else one made by the worker, else one made here.
    /// Null while the worker's is on its way and the caller may wait.
    /// </summary>
    private Texture2D? NewTexture(int width, int height, int extraRows)
    {
        if (_spares.TryTake(width, height, extraRows, out var spare, out _)) return spare;
        if (_mayWaitForTexture && _worker is { Working: true } worker)
        {
            if (worker.TryTake(width, height, extraRows, out uint id, out int madeHeight))
                return new Texture2D { Id = id, Width = width, Height = madeHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _waitedForTexture = true;
            return null;
        }
        _lastMadeFrame = _frame;
        return EmptyTexture(width, height);
    }

    /// <summary>Frames with nothing made or on its way before a spare is made ahead: the screen has settled.</summary>
    private const int SettledFrames = 120;
    private long _lastMadeFrame, _lastAheadFrame;

    /// <summary>The drawn frame the last raster arrived in (0 before any).</summary>
    public long LastArrivalFrame => _lastArrival;
    /// <summary>Art has stopped arriving: nothing on its way, and no raster has come for <see cref="SettledFrames"/> frames shown.</summary>
    public bool ArtSettled => Pending == 0 && _groups.Frame - _lastArrivalShown >= SettledFrames;

    /// <summary>Spare textures made ahead so far, for sizes a switch asked for and did not find.</summary>
    public int SparesMadeAhead { get; private set; }

    /// <summary>
    /// In a frame with time to spare (none drawn, or one with nothing moving), on a screen whose art has all come:
    /// makes one spare texture ahead, of a size lately asked for and not spare now (<see cref="TextureSpares{T}.Wanting"/>).
    /// Making a texture faults in and clears its memory (about a millisecond a megabyte under software GL); done
    /// here, the next switch that needs one takes it instead of waiting. True when one was made.
    /// </summary>
    public bool MakeSpareAhead()
    {
        if (Pending > 0 || _frame - _lastMadeFrame < SettledFrames || _frame - _lastAheadFrame < SettledFrames) return false;
        if (_spares.Wanting() is not { } size) return false;
        _lastAheadFrame = _frame;
        _spares.Give(EmptyTexture(size.W, size.H), size.W, size.H);
        SparesMadeAhead++;
        return true;
    }

    /// <summary>
    /// A texture with no pixels yet and no mipmaps: rasters are made at the size they are drawn (within a step), so
    /// plain bilinear filtering is enough, and software GL would spend tens of milliseconds building the levels.
    /// </summary>
    internal static unsafe Texture2D EmptyTexture(int width, int height)
    {
        var format = PixelFormat.UncompressedR8G8B8A8;
        uint id = TextureMaking.Timed(width, height, 4, () => Rlgl.LoadTexture(null, width, height, format, 1));
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>How long closing waits for the workers to finish the rasters in their hands.</summary>
    private static readonly TimeSpan WorkersStopLimit = TimeSpan.FromSeconds(30);

    public void Dispose()
    {
        _stop.Cancel();
        // A worker sees the stop only between rasters, and the raster in its hands plays a picture held in
        // _pictures. On a loaded machine that raster can outlast a short wait: the pictures freed under it, or the
        // process ended while it is still inside Skia, took the game down with a segmentation fault as it closed.
        // So the pictures go only once every worker has stopped; one that is stuck keeps them to the end.
        long until = Stopwatch.GetTimestamp() + (long)(WorkersStopLimit.TotalSeconds * Stopwatch.Frequency);
        bool stopped = true;
        foreach (var t in _workers)
            stopped &= t.Join(TimeSpan.FromSeconds(Math.Max(0, (until - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency)));
        if (stopped) _pictures?.Dispose();
        else _log.Warning($"rasters: a worker was still drawing {WorkersStopLimit.TotalSeconds:0} s after the game asked it to stop; its pictures are left to the process's end");
        while (_uploads.TryDequeue(out var up)) up.Image.Dispose();
        while (_done.TryDequeue(out var done)) done.Image?.Dispose();
        _held?.Image?.Dispose();
        _held = null;
        _pages.Dispose();
        foreach (var t in _ownTextures) Raylib.UnloadTexture(t);
        _ownTextures.Clear();
        _spares.Dispose();
        // Before the window's context goes: the worker's thread ends, its context after it.
        _worker?.Dispose();
    }
}
