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
                                             long otherBytes, long otherInUse, long floorBytes, long frame)
    {
        long total = otherBytes, inUse = otherInUse;
        foreach (var p in pages)
        {
            total += p.Bytes;
            if (frame - p.LastUsed < RasterBudget.MinIdleFrames) inUse += p.Bytes;
        }
        long budget = inUse + floorBytes;
        var chosen = new List<TPage>();
        foreach (var p in pages.OrderBy(p => p.LastUsed))
        {
            if (total <= budget || frame - p.LastUsed < RasterBudget.MinIdleFrames) break;
            if (!p.CanGo) continue;
            chosen.Add(p.Page);
            total -= p.Bytes;
        }
        return chosen;
    }

    /// <summary>Live pixels under this share of a page's texture make it sparse.</summary>
    public const double SparseShare = 0.25;

    /// <summary>
    /// Which of one group's pages are sparse: what lives on them takes less than <see cref="SparseShare"/> of the
    /// texture. Only pages whose rasters can all move count (none shares a font's letters or waits for art on its way).
    /// </summary>
    /// <param name="pages">Each page: its bytes, the bytes of the places its rasters take, and whether they may all move now.</param>
    public static List<TPage> Sparse<TPage>(IEnumerable<(TPage Page, long Bytes, long LiveBytes, bool CanMove)> pages) =>
        pages.Where(p => p.CanMove && p.LiveBytes < p.Bytes * SparseShare).Select(p => p.Page).ToList();
}
