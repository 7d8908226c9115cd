using System.Buffers.Binary;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The size each glyph's image will have at a pixel size, read from the font file's outlines' boxes without
/// drawing a glyph: raylib's font reader (stb_truetype) makes each image exactly as big as the box its outline
/// touches at that scale. With these, the block of a size's letters is known before the font is made, so the page
/// laid out for a screen's first frame keeps room for just that, not for a guess. The file has passed
/// <see cref="FontFileCheck"/>; anything it still does not expect makes <see cref="Read"/> give up (null).
/// </summary>
public sealed class GlyphBoxes
{
    private readonly byte[] _d;
    private readonly int _ascent, _descent, _glyphs, _locFormat, _loca, _glyf, _hmtx, _metrics, _map, _mapFormat;

    private GlyphBoxes(byte[] d, int ascent, int descent, int glyphs, int locFormat, int loca, int glyf, int hmtx, int metrics, int map, int mapFormat)
    {
        (_d, _ascent, _descent, _glyphs, _locFormat, _loca, _glyf, _hmtx, _metrics, _map, _mapFormat) =
            (d, ascent, descent, glyphs, locFormat, loca, glyf, hmtx, metrics, map, mapFormat);
    }

    /// <summary>The boxes of a TrueType file's glyphs, or null when its tables are not as expected.</summary>
    public static GlyphBoxes? Read(byte[] d)
    {
        try
        {
            int count = U16(d, 4);
            var tables = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
                tables[System.Text.Encoding.Latin1.GetString(d, 12 + i * 16, 4)] = (int)U32(d, 12 + i * 16 + 8);
            int head = tables["head"], hhea = tables["hhea"], cmap = tables["cmap"];
            int locFormat = S16(d, head + 50);
            if (locFormat is not (0 or 1) || S16(d, hhea + 4) - S16(d, hhea + 6) <= 0) return null;
            // The reader takes the last Unicode map the file lists, as stb_truetype does.
            int map = -1;
            for (int i = 0, n = U16(d, cmap + 2); i < n; i++)
            {
                int at = cmap + 4 + i * 8;
                int platform = U16(d, at), encoding = U16(d, at + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmap + (int)U32(d, at + 4);
            }
            if (map < 0 || U16(d, map) is not (4 or 12)) return null;
            return new GlyphBoxes(d, S16(d, hhea + 4), S16(d, hhea + 6), U16(d, tables["maxp"] + 4), locFormat, tables["loca"], tables["glyf"],
                                  tables["hmtx"], U16(d, hhea + 34), map, U16(d, map));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or KeyNotFoundException) { return null; }
    }

    /// <summary>
    /// The image size of each code point's glyph at this pixel size, as raylib makes it: the outline's box in whole
    /// pixels, nothing for a glyph with no outline, and the space as wide as its advance and a line tall.
    /// </summary>
    public (int W, int H)[] SizesAt(int pixelSize, IReadOnlyList<int> codepoints)
    {
        float scale = pixelSize / (float)(_ascent - _descent);
        var sizes = new (int W, int H)[codepoints.Count];
        for (int i = 0; i < sizes.Length; i++)
        {
            int glyph = GlyphOf(codepoints[i]);
            if (codepoints[i] == ' ')
            {
                sizes[i] = ((int)(Advance(glyph) * scale), pixelSize);
                continue;
            }
            if (glyph <= 0 || Outline(glyph) is not { } o) continue;
            int x0 = (int)MathF.Floor(S16(_d, o + 2) * scale), y0 = (int)MathF.Floor(-S16(_d, o + 8) * scale);
            int x1 = (int)MathF.Ceiling(S16(_d, o + 6) * scale), y1 = (int)MathF.Ceiling(-S16(_d, o + 4) * scale);
            sizes[i] = (x1 - x0, y1 - y0);
        }
        return sizes;
    }

    private int Advance(int glyph) => U16(_d, _hmtx + 4 * Math.Min(glyph, _metrics - 1));

    /// <summary>Where the glyph's outline starts in the file, or null for a glyph without one.</summary>
    private int? Outline(int glyph)
    {
        if (glyph >= _glyphs) return null;
        long a = _locFormat == 0 ? U16(_d, _loca + glyph * 2) * 2L : U32(_d, _loca + glyph * 4);
        long b = _locFormat == 0 ? U16(_d, _loca + glyph * 2 + 2) * 2L : U32(_d, _loca + glyph * 4 + 4);
        return a == b ? null : _glyf + (int)a;
    }

    private int GlyphOf(int codepoint)
    {
        if (_mapFormat == 12)
        {
            for (long g = 0, n = U32(_d, _map + 12); g < n; g++)
            {
                int at = _map + 16 + (int)g * 12;
                long start = U32(_d, at), end = U32(_d, at + 4);
                if (codepoint >= start && codepoint <= end) return (int)(U32(_d, at + 8) + codepoint - start);
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segments = U16(_d, _map + 6) / 2;
        int ends = _map + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            if (codepoint > U16(_d, ends + s * 2)) continue;
            int start = U16(_d, starts + s * 2);
            if (codepoint < start) return 0;
            int delta = S16(_d, deltas + s * 2), range = U16(_d, ranges + s * 2);
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            int glyph = U16(_d, ranges + s * 2 + range + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
