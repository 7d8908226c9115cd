using WardPals.Desktop.Rendering;
using Xunit;

namespace WardPals.Desktop.Tests;

/// <summary>
/// What the atlas promises the renderer: the art a screen asks for together lands on one page of that screen's own,
/// in whatever order the workers finish it; every raster lies inside its page with its clear border and apart from
/// every other; and letting rasters go and packing others in their place keeps that so.
/// </summary>
public sealed class AtlasPackingTests
{
    private const int P = MaxRectsPacker.Padding;

    // Raster sizes of real screens at 1920x1080, the backdrop left out (it has a texture of its own).
    private static readonly (int W, int H)[] EyeExamination =
    {
        (544, 976), (222, 108), (60, 21), (528, 552), (200, 200), (56, 179), (177, 177), (56, 179), (182, 200), (56, 179),
        (198, 198), (56, 179), (778, 157), (930, 675), (540, 338), (207, 256), (164, 166), (156, 157), (156, 157),
        (156, 157), (156, 157), (954, 115), (91, 91), (60, 60), (97, 50),
    };
    private static readonly (int W, int H)[] MedicineLab =
    {
        (420, 754), (204, 124), (50, 18), (848, 404), (302, 331), (190, 245), (270, 31), (228, 314), (47, 192), (206, 80),
        (206, 96), (234, 321), (132, 152), (176, 30), (132, 152), (93, 76), (930, 675), (539, 337), (156, 157), (954, 115),
    };
    private static readonly (int W, int H)[] Overlays = { (919, 919), (765, 594), (1008, 740), (340, 326), (116, 59), (245, 263), (145, 148) };
    private static readonly (int W, int H)[] MainMenu =
    {
        (325, 581), (133, 65), (83, 47), (325, 568), (149, 65), (83, 47), (1000, 341), (256, 260), (138, 137), (156, 157), (300, 300), (188, 191),
    };

    public static TheoryData<string, (int W, int H)[], int> Screens() => new()
    {
        { "EyeView", EyeExamination, 1 },
        { "ChemicalView", MedicineLab, 2 },
        { "ServiceOverlays", Overlays, 3 },
        { "MainMenu", MainMenu, 4 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screens_art_asked_for_together_lands_on_one_page_of_its_own_in_any_order(string screen, (int W, int H)[] art, int seed)
    {
        for (int round = 0; round < 20; round++)
        {
            var rng = new Random(seed * 100 + round);
            using var pages = NoGpuPages();
            // Another screen's art is on a page already, and more of it comes in between.
            var other = Arrive(pages, "Other", MainMenu.Take(6).ToArray(), rng);
            var mine = Arrive(pages, screen, art.OrderBy(_ => rng.Next()).ToArray(), rng, interleave: () => other.AddRange(Arrive(pages, "Other", MainMenu.Skip(6).Take(1).ToArray(), rng)));

            Assert.Single(mine.Select(m => m.Page).Distinct());
            Assert.Equal(screen, mine[0].Page.Group);
            Assert.All(other, o => Assert.Equal("Other", o.Page.Group));
            AssertApartAndInside(mine.Concat(other).ToList());
            // No larger than it must be: the page is at most about twice the art it holds.
            long area = art.Sum(a => (a.W + 2L * P) * (a.H + 2L * P));
            Assert.True(mine[0].Page.Width * (long)mine[0].Page.Height <= 2 * area + 256L * 2048, $"{mine[0].Page.Width}x{mine[0].Page.Height} for {area} px");
        }
    }

    [Fact]
    public void Letting_rasters_go_and_packing_others_keeps_every_place_apart_and_inside_and_an_emptied_page_goes()
    {
        var rng = new Random(7);
        using var pages = NoGpuPages();
        var live = new List<(AtlasPage Page, AtlasSlot Slot)>();
        for (int i = 0; i < 3000; i++)
        {
            string group = rng.Next(3) switch { 0 => "MainMenu", 1 => "EyeView", _ => "ServiceOverlays" };
            if (live.Count > 0 && rng.Next(5) < 2)
            {
                int k = rng.Next(live.Count);
                pages.Free(live[k].Page, live[k].Slot);
                live.RemoveAt(k);
            }
            else
            {
                var (w, h) = EyeExamination[rng.Next(EyeExamination.Length)];
                var page = pages.Place(group, w, h, w, h, () => new(), out var slot, out _);
                Assert.NotNull(page);
                Assert.Equal(group, page!.Group);
                live.Add((page, slot));
            }
            if (i % 250 == 0) AssertApartAndInside(live);
        }
        AssertApartAndInside(live);
        Assert.Equal(live.Select(l => l.Page).Distinct().Count(), pages.Pages.Count); // no page is kept with nothing on it
        foreach (var (page, slot) in live) pages.Free(page, slot);
        Assert.Empty(pages.Pages);
    }

    [Fact]
    public void A_freed_place_is_given_to_the_next_picture_it_fits_and_an_emptied_page_is_packed_from_its_start()
    {
        var page = new MaxRectsPacker(256, 256);
        Assert.True(page.TryPlace(100, 50, out var a));
        Assert.True(page.TryPlace(100, 50, out var b));
        page.Free(a);
        Assert.True(page.TryPlace(90, 45, out var c));
        Assert.Equal((a.X, a.Y), (c.X, c.Y));            // the same picture made again, a little smaller, goes where it was
        Assert.True(page.TryPlace(10, 10, out var d));
        Assert.NotEqual((a.X, a.Y), (d.X, d.Y));
        page.Free(b);
        page.Free(c);
        page.Free(d);
        Assert.Equal(0, page.Live);
        Assert.True(page.TryPlace(240, 240, out var e)); // nothing left on it: the whole page is free again
        Assert.Equal((P, P), (e.X, e.Y));
    }

    [Fact]
    public void A_new_page_is_only_as_large_as_the_art_on_its_way_and_what_a_page_cannot_hold_goes_on_another()
    {
        Assert.Equal((1024, 256), AtlasPages.NewPageSize(Array.Empty<(int, int)>(), 100, 100)); // one button: a small page
        var menu = AtlasPages.NewPageSize(MainMenu[1..], MainMenu[0].W, MainMenu[0].H);
        Assert.True(menu.Width * (long)menu.Height <= 2 * MainMenu.Sum(a => (a.W + 2L * P) * (a.H + 2L * P)), $"{menu}");

        // Three treatments' worth at once: the largest page, then another for the rest, all of it placed.
        using var pages = NoGpuPages();
        var lots = Arrive(pages, "EyeView", EyeExamination.Concat(EyeExamination).Concat(EyeExamination).ToArray(), new Random(1));
        var used = lots.Select(l => l.Page).Distinct().ToList();
        Assert.True(used.Count >= 2);
        Assert.Equal((2048, 2048), (used[0].Width, used[0].Height));
        Assert.All(pages.Pages, p => Assert.Equal(0, p.Reserved)); // all of it came: nothing is kept for it
        Assert.Equal(lots.Count, pages.Pages.Sum(p => p.Live));
        AssertApartAndInside(lots);
    }

    [Fact]
    public void Art_that_comes_in_several_goes_is_gathered_on_one_page_once_a_new_page_is_needed()
    {
        using var pages = NoGpuPages();
        var rng = new Random(5);
        // The tutorial's few pictures first, on a small page; then the rest of the screen, which does not fit there.
        var placed = Arrive(pages, "EyeView", EyeExamination[..4], rng);
        Arrive(pages, "EyeView", EyeExamination[4..], rng, gather: placed);
        Assert.Single(pages.Pages);
        Assert.Single(placed.Select(p => p.Page).Distinct());
        Assert.Equal(EyeExamination.Length, pages.Pages[0].Live);
        AssertApartAndInside(placed);
    }

    [Fact]
    public void What_is_left_on_a_sparse_page_moves_to_a_page_laid_out_tight_for_it_and_the_old_page_goes()
    {
        using var pages = NoGpuPages();
        var placed = Arrive(pages, "ServiceOverlays", Overlays, new Random(3));
        var sparse = Assert.Single(pages.Pages);
        // The ad's art goes; two small pictures are still drawn from the big page.
        var left = placed.Where(p => p.Slot.Width < 200).ToList();
        foreach (var (page, slot) in placed.Except(left)) pages.Free(page, slot);
        var sizes = left.Select(l => (l.Slot.Width, l.Slot.Height)).ToList();

        // A page that would save too little is not made.
        Assert.Null(pages.NewPageFor("ServiceOverlays", sizes, maxBytes: 1024 * 256 * 4 - 1));
        Assert.Single(pages.Pages);

        var tight = pages.NewPageFor("ServiceOverlays", sizes, maxBytes: sparse.Bytes / 2);
        Assert.NotNull(tight);
        Assert.Equal((1024, 256), (tight!.Width, tight.Height));
        // As the cache moves them: all announced at their size, each placed when it comes back, its old place freed.
        foreach (var (_, oldSlot) in left) pages.Expect("ServiceOverlays", oldSlot.Width, oldSlot.Height);
        var moved = new List<(AtlasPage Page, AtlasSlot Slot)>();
        foreach (var (oldPage, oldSlot) in left)
        {
            var to = pages.Place("ServiceOverlays", oldSlot.Width, oldSlot.Height, oldSlot.Width, oldSlot.Height, () => new(), out var slot, out _);
            Assert.Same(tight, to);
            pages.Arrived("ServiceOverlays", oldSlot.Width, oldSlot.Height);
            pages.Free(oldPage, oldSlot);
            moved.Add((to!, slot));
        }
        Assert.Same(tight, Assert.Single(pages.Pages));
        Assert.Equal(left.Count, tight.Live);
        AssertApartAndInside(moved);
    }

    [Fact]
    public void A_late_block_makes_a_new_page_only_when_the_page_gathers_all_the_group_has()
    {
        using var pages = NoGpuPages();
        var rng = new Random(7);
        var placed = Arrive(pages, "ServiceOverlays", Overlays, rng);
        var first = Assert.Single(pages.Pages);
        var sizes = placed.Select(g => (g.Slot.CellWidth - 2 * P, g.Slot.CellHeight - 2 * P)).ToList();
        // A caption's letters, made once the overlays' page was laid out tight: no room left on it.
        Assert.False(first.TryPlace(1024, 700, out _));
        var page = pages.Place("ServiceOverlays", 1024, 700, 1024, 700, () => sizes, out _, out bool gathered, gatherOnly: true);
        Assert.True(gathered && page != null && page != first, "a page that holds the block and everything the overlays have");
        Assert.Equal(sizes.Count, page!.Reserved);

        // Art that already fills a whole page cannot be gathered with the block: no page is made for the block alone.
        using var full = NoGpuPages();
        var big = Enumerable.Repeat((1000, 1000), 4).ToArray();
        var bigPlaced = Arrive(full, "ChemicalView", big, rng);
        var bigSizes = bigPlaced.Select(g => (g.Slot.CellWidth - 2 * P, g.Slot.CellHeight - 2 * P)).ToList();
        int before = full.Pages.Count;
        Assert.Null(full.Place("ChemicalView", 512, 512, 512, 512, () => bigSizes, out _, out _, gatherOnly: true));
        Assert.Equal(before, full.Pages.Count);
    }

    private static AtlasPages NoGpuPages() => new((w, h, group) => new AtlasPage(w, h, group, onGpu: false));

    /// <summary>
    /// All of the art announced first, as a screen's first frame asks for it, then placed as it comes back. Given the
    /// group's art placed before (<paramref name="gather"/>), what a new page lays out room for is moved over as the
    /// cache moves it: announced, placed again, its old place freed.
    /// </summary>
    private static List<(AtlasPage Page, AtlasSlot Slot)> Arrive(AtlasPages pages, string group, (int W, int H)[] art, Random rng,
        Action? interleave = null, List<(AtlasPage Page, AtlasSlot Slot)>? gather = null)
    {
        foreach (var a in art) pages.Expect(group, a.W, a.H);
        var placed = new List<(AtlasPage, AtlasSlot)>();
        for (int i = 0; i < art.Length; i++)
        {
            // Rasters come trimmed to their painted part, smaller than announced.
            var (w, h) = (art[i].W - rng.Next(Math.Min(8, art[i].W)), art[i].H - rng.Next(Math.Min(8, art[i].H)));
            var page = pages.Place(group, art[i].W, art[i].H, w, h,
                () => gather?.Select(g => (g.Slot.CellWidth - 2 * P, g.Slot.CellHeight - 2 * P)).ToList() ?? new(), out var slot, out bool gathered);
            Assert.NotNull(page);
            if (gathered && gather != null)
            {
                var moving = gather.Where(g => g.Page != page).ToList();
                gather.RemoveAll(g => g.Page != page);
                foreach (var (oldPage, oldSlot) in moving)
                {
                    var (mw, mh) = (oldSlot.CellWidth - 2 * P, oldSlot.CellHeight - 2 * P);
                    pages.Expect(group, mw, mh);
                    var to = pages.Place(group, mw, mh, oldSlot.Width, oldSlot.Height, () => new(), out var moved, out _);
                    Assert.Same(page, to);
                    pages.Arrived(group, mw, mh);
                    pages.Free(oldPage, oldSlot);
                    gather.Add((to!, moved));
                }
            }
            pages.Arrived(group, art[i].W, art[i].H);
            (gather ?? placed).Add((page!, slot));
            if (rng.Next(4) == 0) interleave?.Invoke();
        }
        return gather ?? placed;
    }

    private static void AssertApartAndInside(List<(AtlasPage Page, AtlasSlot Slot)> placed)
    {
        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var page = group.Key;
            var slots = group.Select(g => g.Slot).ToList();
            for (int i = 0; i < slots.Count; i++)
            {
                var s = slots[i];
                Assert.InRange(s.X - P, 0, page.Width - s.Width - 2 * P);
                Assert.InRange(s.Y - P, 0, page.Height - s.Height - 2 * P);
                // Nothing over the page's white block either, which fills sample.
                float wx = page.WhiteU * page.Width, wy = page.WhiteV * page.Height;
                Assert.False(wx + 2 > s.X - P && wx - 2 < s.X + s.Width + P && wy + 2 > s.Y - P && wy - 2 < s.Y + s.Height + P, $"{s} covers the white block");
                for (int j = i + 1; j < slots.Count; j++)
                {
                    var t = slots[j];
                    Assert.False(s.X - P < t.X + t.Width + P && t.X - P < s.X + s.Width + P && s.Y - P < t.Y + t.Height + P && t.Y - P < s.Y + s.Height + P,
                        $"{s} overlaps {t}");
                }
            }
        }
    }
}
