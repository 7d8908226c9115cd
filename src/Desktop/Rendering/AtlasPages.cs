namespace WardPals.Desktop.Rendering;

/// <summary>
/// The atlas pages and which art goes on which. Each group (a screen, the overlays: the root its art hangs under)
/// has pages of its own, so what one screen draws comes from one page after its backdrop. When a group needs a new
/// page, the art it has on its way (a screen's first frame asks for all it shows) is laid out on it at once, tallest
/// first, on the smallest page that holds it all; each raster then takes its place as it comes, in whatever order
/// the workers finish. So a screen's art lands together, and the pages of a small screen stay small.
/// </summary>
/// <param name="newPage">Makes a page of w x h for a group; null when its texture is not ready yet (it is on its way:
/// the raster or page that needed it asks again in a later frame).</param>
public sealed class AtlasPages(Func<int, int, string, AtlasPage?> newPage) : IDisposable
{
    /// <summary>
    /// The widest and tallest page: a screen's art short of its backdrop fits in one. Every GL the game runs on
    /// takes textures this large (software GL takes 16384).
    /// </summary>
    public const int MaxSide = 2048;
    private const int Step = 256;

    private readonly List<AtlasPage> _pages = new();
    private readonly Dictionary<string, List<(int W, int H)>> _expected = new(StringComparer.Ordinal);

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public long Bytes => _pages.Sum(p => p.Bytes);

    /// <summary>A raster of the group of at most w x h is on its way: the group's next page makes room for it.</summary>
    public void Expect(string group, int w, int h)
    {
        if (!_expected.TryGetValue(group, out var list)) _expected[group] = list = new List<(int, int)>();
        list.Add((w, h));
    }

    /// <summary>
    /// What <see cref="Expect"/> announced has come (placed, or failed). Once nothing more of the group is on its way,
    /// the places laid out for rasters that never came are free again.
    /// </summary>
    public void Arrived(string group, int w, int h)
    {
        if (!_expected.TryGetValue(group, out var list)) return;
        list.Remove((w, h));
        if (list.Count > 0) return;
        _expected.Remove(group);
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var p = _pages[i];
            if (p.Group != group) continue;
            p.ReleaseReservations();
            if (p.Live > 0) continue;
            _pages.RemoveAt(i);
            p.Dispose();
        }
    }

    /// <summary>
    /// A place for a w x h raster, announced as at most <paramref name="expectedW"/> x <paramref name="expectedH"/>:
    /// the place laid out for it, else room on one of the group's pages, the fullest first (pages of sizes the window
    /// moved on from drain and go), else a new page for the group. Null when no page can hold it, or the new page's
    /// texture is still on its way.
    /// </summary>
    /// <param name="elsewhere">
    /// The announced sizes of the group's rasters on its other pages. When a new page must be made and it can hold
    /// those as well, it lays out places for them too and <paramref name="gathered"/> says so: the caller then moves
    /// them over (announcing each), and the old pages drain and go, so a screen whose art came in several goes
    /// still ends up drawing from one page.
    /// </param>
    /// <param name="gatherOnly">Make a new page only if it gathers the group's art from its other pages (a late block
    /// alone is not worth a page: it would leave the old ones to linger).</param>
    public AtlasPage? Place(string group, int expectedW, int expectedH, int w, int h, Func<List<(int W, int H)>> elsewhere, out AtlasSlot slot, out bool gathered, bool gatherOnly = false)
    {
        gathered = false;
        foreach (var p in _pages)
            if (p.Group == group && p.TryClaim(expectedW, expectedH, w, h, out slot)) return p;
        _pages.Sort((a, b) => b.Live.CompareTo(a.Live));
        foreach (var p in _pages)
            if (p.Group == group && p.TryPlace(w, h, out slot)) return p;

        var coming = _expected.TryGetValue(group, out var list) ? new List<(int W, int H)>(list) : new List<(int W, int H)>();
        if (!coming.Remove((expectedW, expectedH)) || w > expectedW || h > expectedH) (expectedW, expectedH) = (w, h);
        var ((pw, ph), order, _) = Layout(coming, expectedW, expectedH);
        if (_pages.Exists(p => p.Group == group) && elsewhere() is { Count: > 0 } others)
        {
            var all = Layout(coming.Concat(others).ToList(), expectedW, expectedH);
            if (all.Fits) ((pw, ph), order, gathered) = all;
        }
        if (gatherOnly && !gathered)
        {
            slot = default;
            return null;
        }
        if (newPage(pw, ph, group) is not { } page)
        {
            slot = default;
            return null;
        }
        // Laid out as the trial was, with this raster's place first (it is no larger than announced).
        if (!page.TryPlace(expectedW, expectedH, out slot))
        {
            page.Dispose();
            return null;
        }
        slot = page.Shrink(slot with { Width = w, Height = h });
        foreach (var (cw, ch) in order) page.Reserve(cw, ch);
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// A new page of the group laid out for rasters of these sizes, each with a place kept for it as for art on its
    /// way (see <see cref="Expect"/>); null when they do not fit one page, or the smallest that holds them would take
    /// more than <paramref name="maxBytes"/>.
    /// </summary>
    public AtlasPage? NewPageFor(string group, IReadOnlyList<(int W, int H)> sizes, long maxBytes)
    {
        if (sizes.Count == 0) return null;
        var rest = sizes.Skip(1).ToList();
        var ((pw, ph), order, fits) = Layout(rest, sizes[0].W, sizes[0].H);
        if (!fits || pw * (long)ph * 4 > maxBytes) return null;
        if (newPage(pw, ph, group) is not { } page) return null;
        if (!page.Reserve(sizes[0].W, sizes[0].H) || !order.All(c => page.Reserve(c.W, c.H)))
        {
            page.Dispose();
            return null;
        }
        _pages.Add(page);
        return page;
    }

    /// <summary>Room for a w x h block on one of the group's pages as they are (no new page is made for it); null when none has room.</summary>
    public AtlasPage? PlaceOnExisting(string group, int expectedW, int expectedH, int w, int h, out AtlasSlot slot)
    {
        foreach (var p in _pages)
            if (p.Group == group && p.TryClaim(expectedW, expectedH, w, h, out slot)) return p;
        foreach (var p in _pages)
            if (p.Group == group && p.TryPlace(w, h, out slot)) return p;
        slot = default;
        return null;
    }

    /// <summary>Gives a raster's place back, and the page too once nothing lives on it.</summary>
    public void Free(AtlasPage page, AtlasSlot slot)
    {
        page.Free(slot);
        if (page.Live > 0 || page.Reserved > 0) return;
        _pages.Remove(page);
        page.Dispose();
    }

    /// <summary>The page whose texture this is, or null (an own texture, a font, GL's white pixel).</summary>
    public AtlasPage? OfTexture(uint textureId)
    {
        if (textureId == 0) return null;
        foreach (var p in _pages)
            if (p.Texture.Id == textureId) return p;
        return null;
    }

    /// <summary>
    /// The smallest page (1024 or 2048 wide, in heights of 256) that holds a w x h raster and then the rest on their
    /// way, laid out tallest, widest or largest first, whichever fits; at most <see cref="MaxSide"/> square, what does
    /// not fit then going on a further page.
    /// </summary>
    public static (int Width, int Height) NewPageSize(IReadOnlyList<(int W, int H)> coming, int w, int h) => Layout(coming, w, h).Size;

    private static ((int Width, int Height) Size, List<(int W, int H)> Order, bool Fits) Layout(IReadOnlyList<(int W, int H)> coming, int w, int h)
    {
        var orders = new[]
        {
            coming.OrderByDescending(s => s.H).ThenByDescending(s => s.W).ToList(),
            coming.OrderByDescending(s => s.W).ThenByDescending(s => s.H).ToList(),
            coming.OrderByDescending(s => s.W * (long)s.H).ToList(),
        };
        // No page smaller than the art's own area can hold it; tight pages keep texture memory down.
        long need = coming.Sum(c => (c.W + 2L * AtlasPage.Padding) * (c.H + 2L * AtlasPage.Padding)) + (w + 2L * AtlasPage.Padding) * (h + 2L * AtlasPage.Padding);
        List<(int W, int H)>? Fitting((int W, int H) size)
        {
            foreach (var order in orders)
            {
                var trial = new AtlasPage(size.W, size.H, onGpu: false);
                if (trial.TryPlace(w, h, out _) && order.All(c => trial.TryPlace(c.W, c.H, out _))) return order;
            }
            return null;
        }
        // Sizes go by area, and what fits one fits about every larger one: the smallest that fits is found by halving.
        int lo = Array.FindIndex(Sizes, s => s.W * (long)s.H >= need), hi = Sizes.Length - 1;
        if (lo < 0 || Fitting(Sizes[hi]) is not { } found) return ((MaxSide, MaxSide), orders[0], false);
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Fitting(Sizes[mid]) is { } fits) (hi, found) = (mid, fits);
            else lo = mid + 1;
        }
        return (Sizes[hi], found, true);
    }

    private static readonly (int W, int H)[] Sizes =
        (from width in new[] { 1024, MaxSide } from height in Enumerable.Range(1, MaxSide / Step) select (width, height * Step))
        .OrderBy(s => s.width * (long)s.Item2).ThenBy(s => s.width).ToArray();

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
    }
}
