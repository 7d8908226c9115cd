using WardPals.Desktop.Rendering;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Tests;

/// <summary>Fonts made off the window's thread, and the sizes that stand in for them meanwhile.</summary>
public class FontMakingTests
{
    private static readonly byte[] GameFont = File.ReadAllBytes(Path.Combine(ContentRoot.Locate(), "fonts", "Quicksand-Bold.ttf"));

    public static TheoryData<string, (int, string)[], (int, string), (int, string)?> StandIns => new()
    {
        { "the same letters at the nearest size", new[] { (69, " !Wahnorsuy"), (97, " !Wahnorsuy"), (122, " !Wahnorsuy") }, (87, " !Wahnorsuy"), (97, " !Wahnorsuy") },
        { "as near above and below: the larger", new[] { (40, ""), (90, "") }, (60, ""), (90, "") },
        { "a big word without its own letters yet: the full set", new[] { (28, ""), (62, ""), (97, " ADGO") }, (87, " !Wahnorsuy"), (62, "") },
        { "another word's letters never", new[] { (87, " ADGO") }, (87, " !Wahnorsuy"), null },
        { "nothing made yet", Array.Empty<(int, string)>(), (40, ""), null },
    };

    [Theory]
    [MemberData(nameof(StandIns))]
    public void A_size_on_its_way_is_drawn_with_the_nearest_one_that_has_its_letters(string what, (int, string)[] held, (int, string) wanted, (int, string)? expected) =>
        Assert.True(FontStandIn.Find(held, wanted) == expected, $"{what}: got {FontStandIn.Find(held, wanted)}");

    [Fact]
    public void The_builder_makes_a_whole_atlas_off_the_window_thread_and_skips_a_size_a_tween_has_passed()
    {
        long frame = 100;
        var lastWanted = new Dictionary<(int, string), long> { [(40, "")] = 100, [(44, "")] = 90 };
        using var builder = new FontBuilder(GameFont, () => frame, k => lastWanted.TryGetValue(k, out var f) ? f : long.MinValue / 2);
        int[] letters = Enumerable.Range(32, 95).ToArray();
        builder.Ask((40, ""), letters, ahead: false);    // drawn with a stand-in this very frame
        builder.Ask((44, ""), letters, ahead: false);    // last wanted ten frames ago: the pop-up has grown past it
        builder.Ask((132, " PWadlrs"), " PWadlrs".Select(c => (int)c).ToArray(), ahead: true); // a title for a screen to come
        Assert.True(builder.WaitIdle(TimeSpan.FromSeconds(30)));

        var made = new Dictionary<(int, string), PreparedFont?>();
        while (builder.TryTake(out var key, out var font)) made[key] = font;
        Assert.Equal(0, builder.Pending);
        try
        {
            Assert.Null(made[(44, "")]);
            Assert.Equal(1, builder.Skipped);
            foreach (var (key, count) in new[] { ((40, ""), 95), ((132, " PWadlrs"), 8) })
            {
                var font = made[key]!;
                Assert.Equal((key.Item1, count), (font.Size, font.Count));
                Assert.True(System.Numerics.BitOperations.IsPow2(font.Side) && font.Pixels != 0 && font.Glyphs != 0, $"{key}: a {font.Side} px atlas");
            }
        }
        finally
        {
            foreach (var font in made.Values)
                if (font != null) FontAtlas.Discard(font);
        }
    }
}
