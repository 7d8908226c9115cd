using WardPals.Desktop.Rendering;
using Xunit;

namespace WardPals.Desktop.Tests;

public class FontAtlasTests
{
    // Glyph sizes the way big words come: a few tall glyphs that cannot share a row, a wide one, many small ones,
    // and the empty space glyph.
    public static TheoryData<string, (int W, int H)[], int> Cases => new()
    {
        { "two tall glyphs in a square guessed from their area", new[] { (150, 200), (150, 200) }, 256 },
        { "one glyph wider than the first guess", new[] { (0, 0), (600, 180) }, 256 },
        { "a word at title size", new[] { (0, 0), (120, 140), (130, 140), (110, 104), (90, 104), (60, 150), (100, 104), (112, 104) }, 256 },
        { "a full set of small glyphs", Enumerable.Repeat((14, 20), 328).ToArray(), 64 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_and_its_padding_lies_inside_the_atlas_and_apart_from_the_others(string what, (int W, int H)[] sizes, int firstGuess)
    {
        var places = new (int X, int Y)[sizes.Length];
        int side = FontAtlas.PackedSide(sizes, places, firstGuess);
        int p = FontAtlas.Padding;
        var boxes = sizes.Select((s, i) => (X0: places[i].X - p, Y0: places[i].Y - p, X1: places[i].X + s.W + p, Y1: places[i].Y + s.H + p)).ToArray();
        foreach (var b in boxes)
            Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= side && b.Y1 <= side, $"{what}: a glyph leaves the {side} px atlas at {b}");
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].X0 < boxes[j].X1 && boxes[j].X0 < boxes[i].X1 && boxes[i].Y0 < boxes[j].Y1 && boxes[j].Y0 < boxes[i].Y1,
                    $"{what}: glyphs {i} and {j} overlap");
    }

    private static readonly byte[] GameFont = File.ReadAllBytes(Path.Combine(WardPals.Platform.Resources.ContentRoot.Locate(), "fonts", "Quicksand-Bold.ttf"));

    // The sizes text is shown at on the launch screen and around it, the smallest and largest a full set is made
    // at, and big words with their own letters (one with a letter the font lacks).
    public static TheoryData<int, string?> Blocks => new()
    {
        { 6, null }, { 13, null }, { 24, null }, { 31, null }, { 48, null }, { 54, null }, { 60, null },
        { 67, " !Wadhnorsuy" }, { 94, " PWadlrs" }, { 209, " +278=?" }, { 84, " \u4e2dA" },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_block_of_a_size_s_letters_is_known_to_the_pixel_before_it_is_made(int size, string? word)
    {
        int[] codepoints = word == null ? FontCache.Letters.ToArray() : word.EnumerateRunes().Select(r => r.Value).ToArray();
        var boxes = GlyphBoxes.Read(GameFont);
        Assert.NotNull(boxes);
        var made = FontAtlas.Prepare(GameFont, size, codepoints);
        Assert.NotNull(made);
        try { Assert.Equal(FontAtlas.BlockOf(made), FontAtlas.BlockSize(boxes.SizesAt(size, codepoints))); }
        finally { FontAtlas.Discard(made); }
    }
}
