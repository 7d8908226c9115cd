namespace WardPals.Desktop.Rendering;

/// <summary>
/// The atlas pages and which art goes on which. Each group (a screen, the overlays: the root its art hangs under)
/// has pages of its own, so what one screen draws comes from one page after its backdrop. When a group needs a new
/// page, the art it has on its way (a screen's first frame asks for all it shows) is laid out on it at once, tallest
/// first, on the smallest page that holds it all; each raster then takes its place as it comes, in whatever order
/// the workers finish. So a screen's art lands together, and the pages of a small screen stay small.
/// </summary>
public sealed class AtlasPages(Func<int, int, string, AtlasPage> newPage) : IDisposable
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
    /// moved on from drain and go), else a new page for the group. Null only when no page can hold it.
    /// </summary>
    public AtlasPage? Place(string group, int expectedW, int expectedH, int w, int h, out AtlasSlot slot)
    {
        foreach (var p in _pages)
            if (p.Group == group && p.TryClaim(expectedW, expectedH, w, h, out slot)) return p;
        _pages.Sort((a, b) => b.Live.CompareTo(a.Live));
        foreach (var p in _pages)
            if (p.Group == group && p.TryPlace(w, h, out slot)) return p;

        var coming = _expected.TryGetValue(group, out var list) ? new List<(int W, int H)>(list) : new List<(int W, int H)>();
        if (!coming.Remove((expectedW, expectedH)) || w > expectedW || h > expectedH) (expectedW, expectedH) = (w, h);
        var ((pw, ph), order) = Layout(coming, expectedW, expectedH);
        var page = newPage(pw, ph, group);
        // Laid out as the trial was, with this raster's place first (it is no larger than announced).
        if (!page.TryPlace(expectedW, expectedH, out slot))
        {
            page.Dispose();
            return null;
        }
        slot = slot with { Width = w, Height = h };
        foreach (var (cw, ch) in order) page.Reserve(cw, ch);
        _pages.Add(page);
        return page;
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

    private static ((int Width, int Height) Size, List<(int W, int H)> Order) Layout(IReadOnlyList<(int W, int H)> coming, int w, int h)
    {
        var orders = new[]
        {
            coming.OrderByDescending(s => s.H).ThenByDescending(s => s.W).ToList(),
            coming.OrderByDescending(s => s.W).ThenByDescending(s => s.H).ToList(),
            coming.OrderByDescending(s => s.W * (long)s.H).ToList(),
        };
        // Room to spare for what the screen asks for later (a size settled after a tween, a part shown later).
        long need = (coming.Sum(c => (c.W + 2L * AtlasPage.Padding) * (c.H + 2L * AtlasPage.Padding)) + (w + 2L * AtlasPage.Padding) * (h + 2L * AtlasPage.Padding)) * 4 / 3;
        foreach (var (pw, ph) in Sizes)
            foreach (var order in orders)
            {
                if (pw * (long)ph < need) continue;
                var trial = new AtlasPage(pw, ph, onGpu: false);
                if (trial.TryPlace(w, h, out _) && order.All(c => trial.TryPlace(c.W, c.H, out _))) return ((pw, ph), order);
            }
        return ((MaxSide, MaxSide), orders[0]);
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
