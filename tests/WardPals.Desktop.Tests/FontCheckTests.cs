/*
 * Damages a copy of the game's font in one chosen way, hands it to FontCache and expects a
 * refusal: one warning, and text left to the built-in font. Spoilt reads the real file afresh for
 * each case and finds the bytes to change through the font's own table directory. The last test
 * loads the untouched font and expects an empty log, so the refusals can be put down to the
 * damage.
 */
using System.Buffers.Binary;
using System.Text;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Tests;

public sealed class FontCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-font-").FullName;
    private static readonly string GameFont = Path.Combine(ContentRoot.Locate(), "fonts", "Quicksand-Bold.ttf");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The game's font spoilt in one way, as a download cut short or a disk fault would.</summary>
    private static byte[] Spoilt(string how)
    {
        var d = File.ReadAllBytes(GameFont);
        // Gives the start of a table's 16-byte directory record; the directory follows a 12-byte
        // header, so the third record is at 12 + 2 * 16 = 44. Within a record the table's offset
        // is at 8 and its length at 12, both big-endian.
        int Table(string tag)
        {
            for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4)); i++)
                if (Encoding.ASCII.GetString(d, 12 + i * 16, 4) == tag) return 12 + i * 16;
            throw new InvalidOperationException(tag);
        }
        int Offset(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(Table(tag) + 8));
        switch (how)
        {
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            case "garbage": new Random(7).NextBytes(d); return d[..5000];
            case "empty": return [];
            case "cut in half": return d[..(d.Length / 2)];
            case "cut after its directory": return d[..2000];
            case "head damaged": d.AsSpan(Offset("head") + 12, 4).Clear(); return d;
            // Only the tag in the directory changes: the data stays, but a lookup of cmap finds
            // nothing.
            case "no character map": Encoding.ASCII.GetBytes("cmaq").CopyTo(d, Table("cmap")); return d;
            case "more glyphs than its index": BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(Offset("maxp") + 4), 65535); return d;
            case "no metrics": BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(Offset("hhea") + 34), 0); return d;
            // Only the recorded length shrinks, to 16 bytes, so glyphs that the index places
            // further on lie outside the table.
            case "a glyph past its table":
                BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(Table("glyf") + 12), 16); return d;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("cut in half")]
    [InlineData("cut after its directory")]
    [InlineData("head damaged")]
    [InlineData("no character map")]
    [InlineData("more glyphs than its index")]
    [InlineData("no metrics")]
    [InlineData("a glyph past its table")]
    public void A_broken_font_is_refused_with_a_warning_and_text_falls_back_to_the_built_in_font(string how)
    {
        var file = Path.Combine(_dir, "Broken.ttf");
        File.WriteAllBytes(file, Spoilt(how));
        var log = new Log();

        using var fonts = new FontCache(file, log);

        Assert.False(fonts.HasOwnFont);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"font '{file}' cannot be used: ", line.Message);
        Assert.Contains("built-in font", line.Message);
    }

    [Fact]
    public void The_games_own_font_passes_the_check()
    {
        var log = new Log();
        using var fonts = new FontCache(GameFont, log);
        Assert.True(fonts.HasOwnFont);
        Assert.Empty(log.Entries);
    }
}
