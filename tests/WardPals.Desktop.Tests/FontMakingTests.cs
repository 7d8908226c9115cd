/*
 * Checks how text gets a font size that is still being made. FontStandIn picks a held size to draw
 * with, FontBuilder makes the wanted one on its own thread, and StandInWants remembers which sizes
 * were wanted in which frame. The two meet in a callback: the builder asks for the frame a size
 * was last wanted in, and passes over one that is out of date. Finished fonts are collected with
 * TryTake, and whoever takes one must hand it to FontAtlas.Discard.
 */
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

    [Theory]
    [InlineData(31, "Tap \"I agree\" to start playing.", false)]
    [InlineData(40, "Ad \u00b7 Video \u00b7 Store", false)]
    [InlineData(24, "\u2665 \u2605 \u2026", false)]
    [InlineData(31, "Caf\u00e9", true)]        // a letter outside the shared set: drawn whole, from its own letters
    [InlineData(31, "\U0001F600", true)]
    [InlineData(67, "I agree", true)]           // big text always has its own
    public void Small_text_shares_its_size_s_letters_unless_it_has_one_they_lack(int size, string text, bool own) =>
        Assert.Equal(own, FontCache.NeedsOwnLetters(size, text));

    [Fact]
    public void The_builder_makes_a_whole_atlas_off_the_window_thread_and_skips_a_size_a_tween_has_passed()
    {
        long frame = 100;
        var lastWanted = new Dictionary<(int, string), long> { [(40, "")] = 100, [(44, "")] = 90 };
        // A size never recorded counts as wanted immeasurably long ago. The lowest long is halved
        // so that subtracting it from the current frame cannot overflow.
        using var builder = new FontBuilder(GameFont, () => frame, k => lastWanted.TryGetValue(k, out var f) ? f : long.MinValue / 2);
        int[] letters = Enumerable.Range(32, 95).ToArray();
        builder.Ask((40, ""), letters, ahead: false);    // drawn with a stand-in this very frame
        builder.Ask((44, ""), letters, ahead: false);    // last wanted ten frames ago: the pop-up has grown past it
        // This key is missing from lastWanted, yet it must be built: being asked for ahead exempts
        // it from the check that drops the 44.
        builder.Ask((132, " PWadlrs"), " PWadlrs".Select(c => (int)c).ToArray(), ahead: true); // a title for a screen to come
        Assert.True(builder.WaitIdle(TimeSpan.FromSeconds(30)));

        var made = new Dictionary<(int, string), PreparedFont?>();
        while (builder.TryTake(out var key, out var font)) made[key] = font;
        Assert.Equal(0, builder.Pending);
        try
        {
            // A skipped size still comes out of TryTake, with a null font, so the asker learns
            // that its request is over.
            Assert.Null(made[(44, "")]);
            Assert.Equal(1, builder.Skipped);
            // The counts are those of the letters asked for: 32 to 126 makes 95, and the title's
            // string has 8.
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

    [Fact]
    public void Text_drawn_from_another_group_s_copy_of_its_very_size_is_made_for_its_own_group_not_passed_over()
    {
        // The banner's word, first made for the consent note's page: the same size is drawn from there meanwhile.
        var wants = new StandInWants();
        long frame = 500;
        wants.BeginFrame(frame);
        wants.VerySize((38, ""));
        using var builder = new FontBuilder(GameFont, () => frame, wants.LastWanted);
        builder.Ask((38, ""), Enumerable.Range(32, 95).ToArray(), ahead: false);
        Assert.True(builder.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.True(builder.TryTake(out _, out var font));
        Assert.NotNull(font);
        FontAtlas.Discard(font!);
        Assert.Equal(0, builder.Skipped);
    }

    [Theory]
    [InlineData(true, StandInWants.SettleFrames)]
    [InlineData(false, StandInWants.SettleFramesFar)]
    public void A_stand_in_on_a_screen_left_undrawn_is_asked_for_after_its_settling_frames_and_its_arrival_redraws(bool near, int settle)
    {
        var wants = new StandInWants();
        var asked = new List<((int, string), string)>();
        wants.BeginFrame(1);
        Assert.False(wants.StoodIn((60, ""), "Menu", near));
        Assert.False(wants.StoodIn((60, ""), "Menu", near)); // the same text drawn again in the frame counts once
        // Starts at 2 because the drawn frame counts as the first, so the request must have come
        // after settle - 1 undrawn frames.
        for (int frame = 2; frame <= settle; frame++) wants.FrameNotDrawn((k, g) => asked.Add((k, g)));
        Assert.Equal(new[] { ((60, ""), "Menu") }, asked);
        // A further undrawn frame must not repeat the request.
        wants.FrameNotDrawn((k, g) => asked.Add((k, g)));
        Assert.Single(asked);

        Assert.False(wants.Arrived((60, "", "Room")), "another group's size changes nothing on screen");
        Assert.True(wants.Arrived((60, "", "Menu")), "the size the picture stood in for redraws it");
        // The first arrival used up the want, so a second one asks for no redraw.
        Assert.False(wants.Arrived((60, "", "Menu")));
    }

    [Fact]
    public void A_size_made_for_text_no_longer_on_screen_draws_nothing()
    {
        var wants = new StandInWants();
        wants.BeginFrame(1);
        wants.StoodIn((60, ""), "Menu", near: false);
        wants.BeginFrame(2);
        wants.BeginFrame(3); // two drawn frames without that text: a pop-up that grew past it, or a screen left
        Assert.False(wants.Arrived((60, "", "Menu")));
    }
}
