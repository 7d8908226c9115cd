namespace WardPals.Desktop.Rendering;

// Letting rasters go: whole idle pages once textures pass their floor, single rasters, and sizes wanted in passing.
public sealed partial class SpriteCache
{
    /// <summary>
    /// Lets go of whole pages, and big rasters' own textures, that nothing has been drawn from for a while (see
    /// <see cref="PageEviction"/>); returns the rasters let go.
    /// </summary>
    private int EvictIdlePages()
    {
        var lastUse = new Dictionary<AtlasPage, long>();
        var onPage = new Dictionary<AtlasPage, List<Entry>>();
        var busy = new HashSet<AtlasPage>();
        var own = new List<(Entry Entry, long Bytes, long Used)>();
        foreach (var e in _entries.Values)
        {
            // Art on its way or on the move keeps its page (and the one it leaves).
            if (e.Queued || e.Moving)
            {
                if (e.Page != null) busy.Add(e.Page);
                if (e.OldPage != null) busy.Add(e.OldPage);
            }
            if (!e.Ready) continue;
            long used = _eviction.LastUsedOf(e) ?? long.MinValue;
            if (e.OwnTexture is { } tex) own.Add((e, tex.Width * (long)tex.Height * 4, used));
            if (e.Page is not { } p) continue;
            lastUse[p] = Math.Max(lastUse.GetValueOrDefault(p, long.MinValue), used);
            if (!onPage.TryGetValue(p, out var list)) onPage[p] = list = new List<Entry>();
            list.Add(e);
        }
        // A screen whose art has not been drawn at all for a while has gone: its pages and backdrop wait for nothing
        // but the floor, so a room just left does not sit in memory beside the screen now shown.
        string? Left(string group) => HasLeft(group) && !StoodInFor(group) ? group : null;
        // A page laid out for art still to come would not be freed; nor one another screen still draws a stand-in
        // from (its own copy is on its way). A font's letters on a page keep it, unless the page's screen has gone:
        // then they go with it (its text is shown no more than its pictures), and a page left with letters alone goes too.
        bool StandingIn(long used) => _frame - used < PageEviction.LeftFrames;
        var candidates = new List<(object Page, long Bytes, long LastUsed, bool CanGo, string? LeftGroup)>();
        foreach (var p in _pages.Pages)
        {
            string? left = Left(p.Group);
            int rasters = onPage.TryGetValue(p, out var list) ? list.Count : 0;
            var (comesUp, allGoes) = PageEviction.Whole(rasters, left != null ? BlocksOn?.Invoke(p).Count ?? 0 : 0, p.Live, left != null);
            if (!comesUp) continue;
            if (list == null) onPage[p] = new List<Entry>();
            long used = lastUse.GetValueOrDefault(p, long.MinValue / 2);
            candidates.Add((p, p.Bytes, used, allGoes && !busy.Contains(p) && p.Reserved == 0 && !StandingIn(used), left));
        }
        foreach (var o in own) candidates.Add((o.Entry, o.Bytes, o.Used, !o.Entry.Queued && !StandingIn(o.Used), Left(o.Entry.Group)));
        int evicted = 0;
        // Pages first: a backdrop let go last is the spare texture kept, for the next screen's backdrop.
        foreach (var chosen in PageEviction.Choose(candidates, 0, 0, _eviction.FloorBytes, _frame).OrderBy(c => c is AtlasPage ? 0 : 1))
        {
            foreach (var e in chosen is AtlasPage page ? onPage[page] : [(Entry)chosen])
            {
                _eviction.Remove(e);
                Evict(e);
                evicted++;
            }
            if (chosen is AtlasPage withLetters && withLetters.Live > 0) LettersGo?.Invoke(withLetters);
        }
        return evicted;
    }

    /// <summary>
    /// A page holding far less than its texture (a button left of an ad's art, the last pictures of a screen) costs
    /// the whole texture while anything on it is drawn. Once a group's art has all come, what is left on its sparse
    /// pages moves to one new page laid out tight for it, when that page takes at most half of theirs: each raster is
    /// read again from the disk cache and drawn from where it is till it arrives, and the sparse pages then go.
    /// A font's letters on those pages follow (see <see cref="Drained"/>). Returns whether anything moved.
    /// </summary>
    private bool DrainSparsePages()
    {
        // Art on its way lays out its own places first, and a screen just switched to is left to settle: a page made
        // now would cost its switch a texture.
        if (Pending > 0 || _frame - _lastArrival < RasterBudget.MinIdleFrames) return false;
        var onPage = new Dictionary<AtlasPage, List<Entry>>();
        foreach (var e in _entries.Values)
        {
            if (e.Queued || e.Moving) return false;
            if (!e.Ready || e.Page is not { } p) continue;
            if (!onPage.TryGetValue(p, out var list)) onPage[p] = list = new List<Entry>();
            list.Add(e);
        }
        foreach (var group in onPage.Keys.GroupBy(p => p.Group))
        {
            // A font's letters on a page move with its pictures (made again on the font builder's thread for the new
            // page): letters alone kept a whole page alive, an ad screen's 16 MiB for a banner and its caption.
            var blocks = group.ToDictionary(p => p, p => BlocksOn?.Invoke(p) ?? new List<(int W, int H)>());
            var sparse = PageEviction.Sparse(group.Select(p =>
            {
                var (live, canMove) = PageEviction.Contents(onPage[p].Select(e => (e.Slot.CellWidth, e.Slot.CellHeight)), blocks[p], p.Live, p.Reserved);
                return (p, p.Bytes, live, canMove);
            }));
            if (sparse.Count == 0) continue;
            // Tallest first, as a page is laid out for a screen's art; each takes the place kept for its trimmed size.
            var moving = sparse.SelectMany(p => onPage[p]).OrderByDescending(e => e.Slot.Height).ThenByDescending(e => e.Slot.Width).ToList();
            var sizes = moving.Select(e => (e.Slot.Width, e.Slot.Height)).Concat(sparse.SelectMany(p => blocks[p]))
                              .OrderByDescending(s => s.Item2).ThenByDescending(s => s.Item1).ToList();
            // Not urgent: a page made on the texture worker is taken at a later check.
            _mayWaitForTexture = true;
            try { if (_pages.NewPageFor(group.Key, sizes, sparse.Sum(p => p.Bytes) / 2) == null) continue; }
            finally { _mayWaitForTexture = false; }
            foreach (var e in moving) Move(e, (e.Slot.Width, e.Slot.Height));
            if (sparse.Any(p => blocks[p].Count > 0)) Drained?.Invoke(group.Key, sparse);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A page of a screen that has gone is let go with a font's letters on it: the fonts whose glyphs are there are
    /// to be let go (their places freed, and with the last the page). Set by the font cache.
    /// </summary>
    public Action<AtlasPage>? LettersGo { get; set; }

    /// <summary>The frame the last raster arrived on its page.</summary>
    private long _lastArrival, _lastArrivalShown;

    /// <summary>Lets a raster go: its atlas place is given back (the page too, once empty) or its texture freed.</summary>
    private void Evict(Entry e)
    {
        if (e.Moving) return; // it is drawn on and comes back under the eviction's eye once it has moved
        _entries.Remove((e.Sprite.FilePath, e.Level, e.Group, e.Part));
        if (_readyLevels.TryGetValue(e.Sprite.FilePath, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) _readyLevels.Remove(e.Sprite.FilePath);
        }
        if (e.Page is { } page)
        {
            _pages.Free(page, e.Slot);
        }
        else if (e.OwnTexture is { } tex)
        {
            _ownTextures.Remove(tex);
            _spares.Give(tex, tex.Width, tex.Height);
        }
        e.Ready = false;
        e.Page = null;
        e.OwnTexture = null;
        EvictedCount++;
    }

    /// <summary>Drops the notes of sizes that were asked for in passing (a tween) and never made.</summary>
    private void ForgetOldWants()
    {
        var old = new List<(string, int, string, ShownPart)>();
        foreach (var (key, e) in _entries)
            if (!e.Ready && !e.Queued && _frame - e.LastWantedFrame > ForgetWantedAfterFrames) old.Add(key);
        foreach (var key in old) _entries.Remove(key);
    }
}
