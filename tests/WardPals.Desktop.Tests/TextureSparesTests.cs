using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public class TextureSparesTests
{
    private const long MiB = 1024 * 1024;

    [Fact]
    public void A_texture_let_go_is_taken_again_only_for_its_very_size_and_freed_once_kept_too_long()
    {
        var freed = new List<string>();
        using var spares = new TextureSpares<string>(24 * MiB, keepFrames: 600, freed.Add);
        spares.Tick(10);
        spares.Give("backdrop of the lab", 2520, 1080);
        spares.Give("a page", 1024, 1024);

        Assert.False(spares.TryTake(2520, 1000, out _));        // a raster of another size makes its own
        Assert.True(spares.TryTake(2520, 1080, out var taken));  // the next room's backdrop takes the lab's
        Assert.Equal("backdrop of the lab", taken);
        Assert.Equal(4 * MiB, spares.Bytes);

        Assert.False(spares.Tick(610));
        Assert.True(spares.Tick(611));
        Assert.Equal(new[] { "a page" }, freed);
        Assert.Equal(0, spares.Bytes);
    }

    [Fact]
    public void Over_the_cap_the_oldest_spare_goes_and_one_too_big_to_keep_is_freed_at_once()
    {
        var freed = new List<string>();
        var spares = new TextureSpares<string>(24 * MiB, keepFrames: 600, freed.Add);
        spares.Give("old backdrop", 2520, 1080);   // 10.4 MiB
        spares.Give("newer backdrop", 2520, 1080);
        spares.Give("page", 1024, 1024);           // 4 MiB more: 24.8 MiB in all
        Assert.Equal(new[] { "old backdrop" }, freed);
        spares.Give("huge", 4096, 4096);           // 64 MiB: never kept
        Assert.Equal(new[] { "old backdrop", "huge" }, freed);

        spares.Dispose();
        Assert.Equal(new[] { "old backdrop", "huge", "newer backdrop", "page" }, freed);
        Assert.Equal((0, 0L), (spares.Count, spares.Bytes));
    }

    [Fact]
    public void A_new_page_takes_the_lowest_spare_as_wide_and_a_little_taller_but_never_narrower_wider_or_shorter()
    {
        using var spares = new TextureSpares<string>(64 * MiB, keepFrames: 600, _ => { });
        spares.Give("1024 x 2048", 1024, 2048);
        spares.Give("1024 x 1536", 1024, 1536);
        spares.Give("1024 x 1280", 1024, 1280);
        spares.Give("2048 x 1280", 2048, 1280);
        spares.Give("1024 x 1024", 1024, 1024);

        var taken = new List<(string, int)>();
        while (spares.TryTake(1024, 1280, 512, out var texture, out int height)) taken.Add((texture, height));
        // The lowest first; 2048 rows is too far above, 1024 too short, 2048 wide another width.
        Assert.Equal(new[] { ("1024 x 1280", 1280), ("1024 x 1536", 1536) }, taken);
        Assert.True(spares.TryTake(1024, 1792, 512, out var tall, out _));
        Assert.Equal("1024 x 2048", tall);
        Assert.Equal(2048 * 1280 * 4 + 1024 * 1024 * 4, spares.Bytes);
    }

    [Fact]
    public void A_size_asked_for_again_and_not_found_is_wanted_ahead_until_a_spare_answers_it_or_it_was_asked_too_long_ago()
    {
        using var spares = new TextureSpares<string>(32 * MiB, keepFrames: 600, _ => { });
        spares.Tick(10);
        Assert.Null(spares.Wanting());
        Assert.False(spares.TryTake(2520, 1080, out _));               // a backdrop
        Assert.False(spares.TryTake(1024, 1280, 512, out _, out _));  // then a page
        Assert.False(spares.TryTake(2520, 1080, out _));               // the same screen asks again as its art arrives
        Assert.Null(spares.Wanting());                                  // one screen's asks, as the launch screen's
        spares.Tick(10 + TextureSpares<string>.OneArrivalFrames);
        Assert.False(spares.TryTake(2520, 1080, out _));               // the next room asks again...
        Assert.False(spares.TryTake(1024, 1280, 512, out _, out _));
        Assert.Equal((2520, 1080), spares.Wanting());                   // ...so they are wanted, the largest first

        spares.Give("made ahead", 2520, 1080);
        Assert.Equal((1024, 1280), spares.Wanting());                   // the backdrop is answered now
        spares.Give("a taller page", 1024, 1536);                      // answers the page, as taking would
        Assert.Null(spares.Wanting());

        Assert.True(spares.TryTake(2520, 1080, out _));                // the next switch takes it...
        Assert.Equal((2520, 1080), spares.Wanting());                   // ...and the next one will want one too
        Assert.False(spares.TryTake(4096, 2048, out _));               // 32 MiB: no room beside the 6 MiB page
        Assert.Equal((2520, 1080), spares.Wanting());

        spares.Tick(10 + TextureSpares<string>.OneArrivalFrames + 601); // the asks are too old now
        Assert.Null(spares.Wanting());
    }
}
