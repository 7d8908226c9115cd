using System.Text.RegularExpressions;
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed partial class CacheEvictionTests
{
    private const long MiB = 1024 * 1024;

    /// <summary>Ten 1 MiB things, the n-th last used at frame n, looked at on frame 200 with a 3 MiB floor.</summary>
    private static LruEviction<int> TenThings(double headroom = 1.0, int idle = 100)
    {
        var lru = new LruEviction<int>(3 * MiB, headroom, idle);
        for (int i = 0; i < 10; i++) lru.Add(i, MiB, i);
        return lru;
    }

    [Fact]
    public void Over_budget_the_least_recently_used_go_first_and_only_as_many_as_needed()
    {
        var lru = TenThings();
        lru.Touch(0, 50);   // used again later than all the others
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, lru.TakeVictims(200));
        Assert.Equal(3 * MiB, lru.TotalBytes);
        Assert.Empty(lru.TakeVictims(201));
    }

    [Fact]
    public void What_was_used_lately_is_never_evicted_and_sets_the_budget()
    {
        var lru = TenThings(headroom: 1.5);
        for (int i = 0; i < 6; i++) lru.Touch(i, 190);   // six on screen now: a budget of 9 MiB
        var victims = lru.TakeVictims(200);
        Assert.Equal(new[] { 6 }, victims);
        Assert.Equal(9 * MiB, lru.BudgetBytes);

        for (int i = 0; i < 10; i++) lru.Touch(i, 300);  // all in use: over the floor, but nothing may go
        Assert.Empty(lru.TakeVictims(301));
    }

    [Fact]
    public void Within_the_floor_nothing_is_evicted_however_old()
    {
        var lru = new LruEviction<string>(10 * MiB, 1.0, 1);
        lru.Add("a", 4 * MiB, 0);
        lru.Add("b", 4 * MiB, 0);
        Assert.Empty(lru.TakeVictims(1_000_000));
        Assert.True(lru.Remove("a"));
        Assert.Equal(4 * MiB, lru.TotalBytes);
    }

    [Fact]
    public void A_floor_that_follows_the_window_lets_go_down_to_the_smaller_window_s_share()
    {
        var lru = new LruEviction<int>(RasterBudget.SpriteFloorBytes(1920 * 1080), 1.0, 10);
        for (int i = 0; i < 9; i++) lru.Add(i, 2 * MiB, i);
        Assert.Empty(lru.TakeVictims(100));                 // 18 MiB: within two and a half 1080p windows' worth

        lru.FloorBytes = RasterBudget.SpriteFloorBytes(1280 * 720);
        var victims = lru.TakeVictims(101);
        Assert.Equal(Enumerable.Range(0, victims.Count), victims); // the oldest first
        Assert.InRange(lru.TotalBytes, lru.FloorBytes - 2 * MiB, lru.FloorBytes);
    }

    [Fact]
    public void Idle_pages_go_whole_oldest_first_until_the_rest_fit_what_is_drawn_from_and_the_floor()
    {
        const long frame = 1000;
        // Four 16 MiB pages: the screen on show, one left a while ago, one left long ago, and the oldest, which a
        // font's letters share (it would not be freed); beside them 8 MiB of big rasters, half drawn lately.
        var pages = new List<(string, long, long, bool)>
        {
            ("now", 16 * MiB, frame - 1, true),
            ("before", 16 * MiB, frame - 500, true),
            ("long ago", 16 * MiB, frame - 900, true),
            ("shared", 16 * MiB, frame - 950, false),
        };
        // In use: 16 + 4 MiB, and a floor of 20 beside it: 40 MiB are kept of 72. The shared page stays, and the
        // next oldest go.
        Assert.Equal(new[] { "long ago", "before" }, PageEviction.Choose(pages, 8 * MiB, 4 * MiB, 20 * MiB, frame));
        // A floor of a page more keeps the screen before this one.
        Assert.Equal(new[] { "long ago" }, PageEviction.Choose(pages, 8 * MiB, 4 * MiB, 36 * MiB, frame));
        // Everything drawn from lately stays, however far over.
        var busy = pages.Select(p => (p.Item1, p.Item2, frame - 10, p.Item4)).ToList();
        Assert.Empty(PageEviction.Choose(busy, 8 * MiB, 4 * MiB, 0, frame));
    }

    [Fact]
    public void A_screen_just_left_waits_for_nothing_but_the_floor_and_stays_only_whole()
    {
        const long frame = 1000;
        // The treatment choice on show, the room left 40 frames ago (its page and backdrop), and an old idle page.
        var pages = new List<(string, long, long, bool, string?)>
        {
            ("choice", 8 * MiB, frame - 1, true, null),
            ("room's page", 14 * MiB, frame - 40, true, "room"),
            ("room's backdrop", 10 * MiB, frame - 41, true, "room"),
            ("old", 4 * MiB, frame - 900, true, null),
        };
        // A floor that holds the whole room beside the 8 in use: only the old page goes.
        Assert.Equal(new[] { "old" }, PageEviction.Choose(pages, 0, 0, 26 * MiB, frame));
        // A floor that holds part of it: the room goes whole, and the old page then fits.
        Assert.Equal(new[] { "room's page", "room's backdrop" }, PageEviction.Choose(pages, 0, 0, 20 * MiB, frame));
        // Not yet known to be left, the room is drawn from lately and stays, however far over.
        var notLeft = pages.Select(p => (p.Item1, p.Item2, p.Item3, p.Item4, (string?)null)).ToList();
        Assert.Equal(new[] { "old" }, PageEviction.Choose(notLeft, 0, 0, 0, frame));
    }

    [Theory]
    // rasters, letter blocks, places taken, screen gone -> comes up, all of it goes
    [InlineData(0, 3, 3, true, true, true)]     // a gone screen's page with only a caption's letters left: freed
    [InlineData(0, 3, 3, false, false, false)]  // the same letters on the screen on show: no raster to let go of
    [InlineData(2, 3, 5, true, true, true)]     // a gone screen's pictures and letters go together
    [InlineData(2, 3, 5, false, true, false)]   // letters of the screen on show keep the page
    [InlineData(2, 0, 2, false, true, true)]    // pictures alone go as ever
    [InlineData(1, 1, 3, true, true, false)]    // something more lives there that nobody lets go of
    [InlineData(0, 0, 1, true, true, false)]
    public void A_gone_screen_s_letters_go_with_its_page_and_never_keep_it(int rasters, int letters, int live, bool gone, bool comesUp, bool allGoes) =>
        Assert.Equal((comesUp, allGoes), PageEviction.Whole(rasters, letters, live, gone));

    [Fact]
    public void A_page_is_sparse_when_what_lives_on_it_takes_under_a_quarter_and_all_of_it_can_move()
    {
        var pages = new List<(string, long, long, bool)>
        {
            ("one button left", 16 * MiB, MiB / 2, true),
            ("just under a quarter", 16 * MiB, 4 * MiB - 1, true),
            ("a quarter", 16 * MiB, 4 * MiB, true),
            ("full", 16 * MiB, 14 * MiB, true),
            ("art on its way to it", 16 * MiB, MiB / 2, false),
        };
        Assert.Equal(new[] { "one button left", "just under a quarter" }, PageEviction.Sparse(pages));
    }

    [Fact]
    public void A_page_s_letters_count_with_its_pictures_and_it_can_move_only_when_all_it_holds_is_known()
    {
        var button = new[] { (204, 104) };
        var caption = new List<(int, int)> { (512, 60) };
        int P = AtlasPage.Padding;
        // A banner's button and its caption's letters: both are what the page holds, and both can move.
        var (bytes, canMove) = PageEviction.Contents(button, caption, live: 2, reserved: 0);
        Assert.Equal((204L * 104 + (512 + 2 * P) * (60 + 2 * P)) * 4, bytes);
        Assert.True(canMove);
        // Something more lives there (letters the move does not know of), or art is on its way: the page stays.
        Assert.False(PageEviction.Contents(button, caption, live: 3, reserved: 0).CanMove);
        Assert.False(PageEviction.Contents(button, caption, live: 2, reserved: 1).CanMove);
        Assert.False(PageEviction.Contents(button, new List<(int, int)>(), live: 2, reserved: 0).CanMove);
    }

    [Fact]
    public void A_size_the_window_moved_on_from_goes_once_idle_even_within_the_floor()
    {
        var lru = new LruEviction<string>(100 * MiB, 1.0, 10);
        lru.Add("button@small", MiB, 0, "button");
        lru.Add("button@menu", MiB, 0, "button");     // made ahead for another screen at the same time
        lru.Add("panel@small", MiB, 0, "panel");
        lru.Touch("button@small", 20);                 // a stand-in while the new size is made, in the same frame
        lru.Add("button@large", MiB, 20, "button");   // the window grew: a new size made once the others were last used
        lru.Touch("button@large", 40);

        Assert.Equal(new[] { "button@menu", "button@small" }, lru.TakeVictims(40).Order());
        Assert.Empty(lru.TakeVictims(1000));           // the panel has no newer size; the current size is the newest
        Assert.Equal(2 * MiB, lru.TotalBytes);

        lru.Add("button@small", MiB, 1001, "button");  // the window shrank back: the small size is made again
        lru.Add("button@tiny", MiB, 1001, "button");   // and a tween passed through another
        lru.Touch("button@small", 1100);               // back at a size it had: only drawn, nothing new made
        Assert.Equal(new[] { "button@large", "button@tiny" }, lru.TakeVictims(1200).Order());
    }

    [Fact]
    public void Packed_pictures_never_overlap_and_keep_their_border()
    {
        var page = new MaxRectsPacker(512, 512);
        var rng = new Random(3);
        var placed = new List<AtlasSlot>();
        for (int i = 0; i < 400; i++)
        {
            if (placed.Count > 0 && rng.Next(3) == 0)
            {
                int k = rng.Next(placed.Count);
                page.Free(placed[k]);
                placed.RemoveAt(k);
            }
            else if (page.TryPlace(rng.Next(8, 120), rng.Next(8, 120), out var s)) placed.Add(s);
        }
        Assert.Equal(placed.Count, page.Live);
        const int p = MaxRectsPacker.Padding;
        for (int i = 0; i < placed.Count; i++)
        {
            var s = placed[i];
            Assert.InRange(s.X - p, 0, 512 - s.Width - 2 * p);
            Assert.InRange(s.Y - p, 0, 512 - s.Height - 2 * p);
            for (int j = i + 1; j < placed.Count; j++)
            {
                var t = placed[j];
                Assert.False(s.X - p < t.X + t.Width + p && t.X - p < s.X + s.Width + p && s.Y - p < t.Y + t.Height + p && t.Y - p < s.Y + s.Height + p,
                    $"{s} overlaps {t}");
            }
        }
    }

    [SkippableFact]
    public void Resizing_through_many_sizes_lets_go_of_old_rasters_and_font_sizes()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var data = Directory.CreateTempSubdirectory("wardpals-soak-").FullName;
        try
        {
            var run = DesktopProcess.Run(new[] { "--data-dir", data, "--cache-dir", Path.Combine(data, "cache"), "--mute", "--resize-soak", "12" }, window: true, TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var first = Caches().Match(run.Output[run.Output.IndexOf("after the first size", StringComparison.Ordinal)..]);
            var last = Caches().Match(run.Output[run.Output.IndexOf("after the last size", StringComparison.Ordinal)..]);
            Assert.True(first.Success && last.Success, run.Output);
            int Num(Match m, string g) => int.Parse(m.Groups[g].Value);

            // Back at the first size, the caches hold about what they held then, not every size on the way (ten
            // sizes' worth would be several times as many). The slack leaves room for a size or two whose art was
            // still on its way when a loaded machine moved on: those have not been idle long enough to go.
            bool Within(string what, int slack) => Num(last, what) >= 1 && Num(last, what) <= Num(first, what) + slack;
            Assert.True(Num(last, "gone") > Num(first, "gone"), run.Output);
            Assert.True(Within("rasters", Math.Max(3, Num(first, "rasters") / 2)), run.Output);
            Assert.True(Within("pages", 1), run.Output);
            Assert.True(Within("own", 2), run.Output);
            Assert.True(Within("fonts", 3), run.Output);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [GeneratedRegex(@"(?<rasters>\d+) sprite rasters .*? in (?<pages>\d+) atlas pages and (?<own>\d+) own textures .*?, (?<gone>\d+) let go so far; (?<fonts>\d+) font sizes")]
    private static partial Regex Caches();
}
