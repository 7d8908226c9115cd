/*
 * Feeds lists of quads to BatchOrder through Order and checks the sequence of indices that comes
 * back. The table in Cases pins exact sequences, while the random test checks properties: each
 * quad drawn once, overlapping pairs kept in order, and no more switches than the list as given.
 * Overlap and Changes are the test's own model of coverage and of texture binding, so Changes has
 * to follow the renderer's rule for fills for its count to mean anything.
 */
using WardPals.Desktop.Rendering;
using Xunit;

namespace WardPals.Desktop.Tests;

/// <summary>
/// What the draw order promises: quads of one texture are brought together where they do not overlap what lies
/// between, and wherever two quads overlap the later one is still drawn over the earlier.
/// </summary>
public sealed class BatchOrderTests
{
    /// <summary>
    /// Distinct values that also avoid 0, which stands for no texture, and 1, which Changes uses
    /// for the white texture.
    /// </summary>
    private const uint Page = 7, Font = 9, OtherFont = 11, Own = 13;

    /// <summary>
    /// By default a quad draws from an atlas page with no clip (-1). For a fill, Order ignores
    /// Texture and IsPage.
    /// </summary>
    public readonly record struct Quad(uint Texture, float X0, float Y0, float X1, float Y1, bool IsPage = true, bool Fill = false, bool Straight = false, int Clip = -1);

    /// <summary>
    /// Each quad's index is its item, so the result is a permutation of the input positions. The
    /// entries stay in order.Order afterwards, where the random test reads their batch textures.
    /// </summary>
    private static List<int> Order(BatchOrder order, IReadOnlyList<Quad> quads)
    {
        order.Begin();
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            order.Add(i, q.Fill ? 0 : q.Texture, q.IsPage && !q.Fill, q.Fill, q.Straight, q.Clip, q.X0, q.Y0, q.X1, q.Y1);
        }
        order.Finish();
        return order.Order.Select(e => e.Item).ToList();
    }

    /// <summary>
    /// Each expected array lists quad indices in draw order. In the first case pictures 3 and 4
    /// start at x 760, past the caption's right edge at 700, so they go ahead of caption 2; word 5
    /// lies on picture 4 and must stay behind it.
    /// </summary>
    public static TheoryData<string, Quad[], int[]> Cases() => new()
    {
        // The banner: strip and picture, the caption in a font of its own, the marks beside it, the badge's word.
        {
            "a label between pictures of one page", new Quad[]
            {
                new(Page, 0, 0, 960, 120), new(Page, 20, 10, 140, 110), new(Font, 200, 20, 700, 100, IsPage: false, Straight: true),
                new(Page, 760, 20, 840, 100), new(Page, 860, 20, 940, 100), new(OtherFont, 870, 40, 930, 80, IsPage: false, Straight: true),
            },
            new[] { 0, 1, 3, 4, 2, 5 }
        },
        {
            "a picture over the label stays over it", new Quad[]
            {
                new(Page, 0, 0, 960, 120), new(Font, 200, 20, 700, 100, IsPage: false, Straight: true), new(Page, 650, 20, 750, 100),
            },
            new[] { 0, 1, 2 }
        },
        {
            "nothing passes what it overlaps, even to reach its own page further back", new Quad[]
            {
                new(Page, 0, 0, 100, 100), new(Own, 200, 0, 300, 100, IsPage: false), new(Font, 400, 0, 500, 100, IsPage: false, Straight: true),
                new(Page, 250, 50, 450, 150),
            },
            new[] { 0, 1, 2, 3 }
        },
        {
            "a fill joins the page it can draw from", new Quad[]
            {
                new(Page, 0, 0, 100, 100), new(Own, 200, 0, 300, 100, IsPage: false), new(0, 0, 200, 100, 300, Fill: true),
            },
            new[] { 0, 2, 1 }
        },
        {
            "fills first, then a page they can wait for", new Quad[]
            {
                new(0, 0, 0, 1920, 1080, Fill: true), new(Own, 0, 0, 100, 100, IsPage: false), new(Page, 500, 500, 600, 600),
            },
            new[] { 0, 2, 1 }
        },
        {
            "another clip or blend is another batch", new Quad[]
            {
                new(Page, 0, 0, 100, 100), new(Page, 200, 0, 300, 100, Clip: 0), new(Page, 400, 0, 500, 100),
                new(Font, 600, 0, 700, 100, IsPage: false, Straight: true), new(Font, 800, 0, 900, 100, IsPage: false),
            },
            new[] { 0, 2, 1, 3, 4 }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_are_grouped_by_texture_where_the_painters_order_allows(string name, Quad[] quads, int[] expected)
    {
        Assert.True(expected.SequenceEqual(Order(new BatchOrder(), quads)), $"{name}: {string.Join(",", Order(new BatchOrder(), quads))}");
    }

    [Fact]
    public void Random_frames_keep_every_overlap_in_order_and_never_cost_more_switches()
    {
        // One instance serves all 500 frames, so anything Begin failed to clear from the frame
        // before would show up here.
        var order = new BatchOrder();
        var rng = new Random(24);
        for (int frame = 0; frame < 500; frame++)
        {
            var quads = new List<Quad>();
            int count = rng.Next(1, 60);
            for (int i = 0; i < count; i++)
            {
                float x = rng.Next(0, 1800), y = rng.Next(0, 1000), w = rng.Next(5, 400), h = rng.Next(5, 300);
                int kind = rng.Next(6);
                quads.Add(kind switch
                {
                    0 => new Quad(0, x, y, x + w, y + h, Fill: true),
                    1 => new Quad(Font, x, y, x + w, y + h, IsPage: false, Straight: true),
                    2 => new Quad(Own, x, y, x + w, y + h, IsPage: false),
                    3 => new Quad(Page + 100, x, y, x + w, y + h, Clip: rng.Next(2) - 1),
                    _ => new Quad(Page, x, y, x + w, y + h),
                });
            }
            var drawn = Order(order, quads);
            // Nothing lost and nothing drawn twice; the inverse built below relies on this.
            Assert.Equal(Enumerable.Range(0, count), drawn.OrderBy(i => i));
            // The inverse of drawn, from quad to position: drawn 2, 0, 1 gives place 1, 2, 0.
            var place = new int[count];
            for (int at = 0; at < count; at++) place[drawn[at]] = at;
            for (int a = 0; a < count; a++)
                for (int b = a + 1; b < count; b++)
                    if (Overlap(quads[a], quads[b])) Assert.True(place[a] < place[b], $"frame {frame}: {b} overlaps {a} but is drawn under it");
            var batched = order.Order.Select(e => (e.Item, e.BatchTexture)).ToList();
            // The baseline passes batch texture 0, so its fills fall back to the page before them
            // or to white.
            Assert.True(Changes(quads, batched) <= Changes(quads, Enumerable.Range(0, count).Select(i => (i, 0u)).ToList()),
                $"frame {frame}: more changes than the painter's order");
        }
    }

    /// <summary>
    /// Strict comparisons: quads that only share an edge do not overlap and may change places.
    /// </summary>
    private static bool Overlap(Quad a, Quad b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    // Changes of what binds a batch (texture, blend, clip), as the renderer draws: a fill takes its batch's page,
    // else the page of the quad before it, else a white texture of its own.
    private static int Changes(List<Quad> quads, List<(int Item, uint BatchTexture)> drawn)
    {
        int changes = 0;
        (uint Texture, bool Straight, int Clip)? last = null;
        uint lastPage = 0;
        foreach (var (i, batchTexture) in drawn)
        {
            var q = quads[i];
            // In the "a fill joins the page" case the given order binds 7, 13, 1, which is two
            // changes; drawn as 0, 2, 1 it binds 7, 7, 13, which is one.
            uint texture = !q.Fill ? q.Texture : batchTexture != 0 ? batchTexture : lastPage != 0 ? lastPage : 1;
            var key = (texture, q.Straight, q.Clip);
            if (last != null && last != key) changes++;
            last = key;
            // A fill leaves the last page usable for the next fill, while a quad with a texture of
            // its own clears it.
            lastPage = q.Fill ? lastPage : q.IsPage ? q.Texture : 0;
        }
        return changes;
    }
}
