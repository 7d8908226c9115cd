namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which atlas pages to let go whole. Rasters are budgeted by their own pixels, but a page costs its whole texture
/// however little of it is still drawn from: once the textures held pass their budget (what was drawn from lately,
/// and the floor beside it for the screen before, to go back to), the pages nothing has been drawn from for
/// <see cref="RasterBudget.MinIdleFrames"/> frames go, the longest unused first, until the rest fit.
/// </summary>
public static class PageEviction
{
    /// <param name="pages">Each page: its bytes, the last frame anything on it was drawn, and whether it may go now.</param>
    /// <param name="otherBytes">Textures held beside the pages (big rasters' own), and of those the ones drawn lately.</param>
    public static List<TPage> Choose<TPage>(IReadOnlyList<(TPage Page, long Bytes, long LastUsed, bool CanGo)> pages,
                                             long otherBytes, long otherInUse, long floorBytes, long frame) =>
        Choose(pages.Select(p => (p.Page, p.Bytes, p.LastUsed, p.CanGo, LeftGroup: (string?)null)).ToList(), otherBytes, otherInUse, floorBytes, frame);

    /// <summary>
    /// As above, with pages (or big rasters' own textures) of a part of the scene that has gone: its
    /// <c>LeftGroup</c> is set when nothing of that part has been drawn for <see cref="LeftFrames"/> frames while the
    /// rest was (the screen it belongs to was left). Such a part is idle at once, and only the floor keeps it, whole:
    /// a part bigger than the floor goes altogether, as coming back to it would make its pages again in any case
    /// (a room left for the treatment choice holds two or three times the floor).
    /// </summary>
    public static List<TPage> Choose<TPage>(IReadOnlyList<(TPage Page, long Bytes, long LastUsed, bool CanGo, string? LeftGroup)> pages,
                                             long otherBytes, long otherInUse, long floorBytes, long frame)
    {
        long total = otherBytes, inUse = otherInUse;
        var leftBytes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var p in pages)
        {
            total += p.Bytes;
            if (InUse(p.LastUsed, p.LeftGroup, frame)) inUse += p.Bytes;
            if (p.LeftGroup is { } g) leftBytes[g] = leftBytes.GetValueOrDefault(g) + p.Bytes;
        }
        long budget = inUse + floorBytes;
        var chosen = new List<TPage>();
        foreach (var p in pages)
        {
            if (p.LeftGroup is not { } g || leftBytes[g] <= floorBytes || !p.CanGo) continue;
            chosen.Add(p.Page);
            total -= p.Bytes;
        }
        foreach (var p in pages.OrderBy(p => p.LastUsed))
        {
            if (total <= budget) break;
            if (!p.CanGo || InUse(p.LastUsed, p.LeftGroup, frame) || p.LeftGroup is { } g && leftBytes[g] > floorBytes) continue;
            chosen.Add(p.Page);
            total -= p.Bytes;
        }
        return chosen;
    }

    /// <summary>
    /// Whether a page comes up to be let go whole, and whether all it holds would go with it. A page comes up when
    /// rasters live on it, or when its screen has gone (it may hold nothing but a font's letters by then). It may go
    /// when everything on it is one of its rasters, or, once its screen has gone, a raster or a font's letters: text
    /// of a gone screen is shown no more than its pictures, so its letters go with the page instead of keeping it.
    /// </summary>
    /// <param name="live">All the places taken on the page: rasters, letter blocks, and anything else.</param>
    public static (bool ComesUp, bool AllGoes) Whole(int rasters, int letterBlocks, int live, bool screenGone) =>
        (rasters > 0 || screenGone, (rasters > 0 || screenGone) && rasters + (screenGone ? letterBlocks : 0) == live);

    /// <summary>Frames shown with nothing of a part of the scene on screen before it counts as left (its screen has gone).</summary>
    public const int LeftFrames = 30;

    private static bool InUse(long lastUsed, string? leftGroup, long frame) => leftGroup == null && frame - lastUsed < RasterBudget.MinIdleFrames;

    /// <summary>Live pixels under this share of a page's texture make it sparse.</summary>
    public const double SparseShare = 0.25;

    /// <summary>
    /// Which of one group's pages are sparse: what lives on them takes less than <see cref="SparseShare"/> of the
    /// texture. Only pages whose contents can all move count (nothing on them waits for art on its way, and nothing
    /// lives there that the move does not know of).
    /// </summary>
    /// <param name="pages">Each page: its bytes, the bytes of the places its rasters take, and whether they may all move now.</param>
    public static List<TPage> Sparse<TPage>(IEnumerable<(TPage Page, long Bytes, long LiveBytes, bool CanMove)> pages) =>
        pages.Where(p => p.CanMove && p.LiveBytes < p.Bytes * SparseShare).Select(p => p.Page).ToList();

    /// <summary>
    /// What a page holds, for <see cref="Sparse"/>: the bytes of the cells its rasters and fonts' letter blocks take
    /// (each block as wide and tall as it is, with the padding around it), and whether all of it can move: every
    /// place on the page is one of them, and none is laid out for art still on its way.
    /// </summary>
    public static (long LiveBytes, bool CanMove) Contents(IEnumerable<(int CellW, int CellH)> rasterCells, IReadOnlyCollection<(int W, int H)> blocks, int live, int reserved)
    {
        long bytes = 0;
        int count = 0;
        foreach (var (w, h) in rasterCells)
        {
            bytes += w * (long)h * 4;
            count++;
        }
        foreach (var (w, h) in blocks) bytes += (w + 2L * AtlasPage.Padding) * (h + 2L * AtlasPage.Padding) * 4;
        return (bytes, reserved == 0 && count + blocks.Count == live);
    }
}
