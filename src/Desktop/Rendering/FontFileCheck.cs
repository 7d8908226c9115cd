/*
 * Vets a font file in stages and stops at the first fault, which comes back as a phrase that
 * FontCache puts in its log before it falls back to raylib's built-in font. Problem reads the file
 * and hands the bytes to Tables, which checks the directory first, since later steps look tables
 * up by tag and rely on their ranges being inside the file. The order of the table checks matters
 * too: head gives the width of a loca entry, and maxp gives the glyph count that hhea, hmtx and
 * loca are measured against. CharacterMap comes last and its answer is the final one.
 */
using System.Buffers.Binary;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Checks a TrueType file before raylib reads it: raylib's font reader trusts every offset in the file, so a
/// garbage or truncated font takes the whole process down instead of failing. This walks the tables that reader
/// uses (directory, head, maxp, hhea, hmtx, loca, glyf, cmap) and checks that everything they point at is inside
/// the file. (Skia is not asked: it never reads this file, and loading it only to ask would cost every start.)
/// </summary>
public static class FontFileCheck
{
    private const long MaxBytes = 64L * 1024 * 1024;
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" };

    /// <summary>Null when the font can be used; otherwise what is wrong with it, in words.</summary>
    public static string? Problem(string file)
    {
        byte[] data;
        try
        {
            // The size is looked at before the read, so an oversized file is never loaded into
            // memory. A missing file throws FileNotFoundException here, an IOException, and so
            // becomes a message as well.
            var length = new FileInfo(file).Length;
            if (length > MaxBytes) return $"it is {length / (1024 * 1024)} MiB, far more than a font";
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"it cannot be read ({e.Message})"; }
        return Tables(data);
    }

    private static string? Tables(byte[] d)
    {
        if (d.Length < 12) return "it is too short to be a font";
        uint version = U32(d, 0);
        if (version == 0x4F54544F) return "it has PostScript (CFF) outlines; only TrueType outlines are read";
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int count = U16(d, 4);
        if (count == 0 || 12 + count * 16 > d.Length) return "its table directory is cut short";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            var tag = System.Text.Encoding.Latin1.GetString(d, at, 4);
            // Held as long so that two large 32-bit values cannot wrap round when added and slip
            // under the file length. Once the sum has passed, both fit the int casts below.
            long offset = U32(d, at + 8), length = U32(d, at + 12);
            if (offset + length > d.Length) return $"its '{tag}' table lies past the end of the file";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"it has no '{tag}' table";

        var head = tables["head"];
        if (head.Length < 54 || U32(d, head.Offset + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locFormat = S16(d, head.Offset + 50);
        if (locFormat is not (0 or 1)) return "its 'head' table names an unknown glyph index format";

        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its 'maxp' table is cut short";
        int glyphs = U16(d, maxp.Offset + 4);
        if (glyphs == 0) return "it holds no glyphs";

        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its 'hhea' table is cut short";
        int metrics = U16(d, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table counts its metrics wrong";
        // The first entries take 4 bytes each and the remaining glyphs 2: 100 glyphs with 40
        // metrics need 160 + 120 = 280 bytes. The check above keeps the subtraction from going
        // negative.
        if (tables["hmtx"].Length < 4 * metrics + 2 * (glyphs - metrics)) return "its 'hmtx' table is cut short";

        var loca = tables["loca"];
        var glyf = tables["glyf"];
        int entry = locFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, because the last marks where the final glyph ends:
        // 100 glyphs need 202 bytes in the short format, 404 in the long.
        if (loca.Length < (glyphs + 1) * entry) return "its 'loca' table is cut short";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so an entry of 150 means byte 300. Equal
            // neighbours pass, being a glyph with no outline, but an offset may not go backwards.
            long at = locFormat == 0 ? U16(d, loca.Offset + g * 2) * 2L : U32(d, loca.Offset + g * 4);
            if (at < previous || at > glyf.Length) return $"glyph {g} lies outside the 'glyf' table";
            previous = at;
        }
        return CharacterMap(d, tables["cmap"]);
    }

    private static string? CharacterMap(byte[] d, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is cut short";
        int count = U16(d, cmap.Offset + 2);
        if (4 + count * 8 > cmap.Length) return "its 'cmap' table is cut short";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int at = cmap.Offset + 4 + i * 8;
            int platform = U16(d, at), encoding = U16(d, at + 2);
            long sub = U32(d, at + 4);
            // Eight bytes cover the format and the length field in whichever place the format puts
            // it, so the reads below stay inside the table.
            if (sub + 8 > cmap.Length) return "a character map lies outside the 'cmap' table";
            int start = cmap.Offset + (int)sub;
            int format = U16(d, start);
            long length = format is 8 or 10 or 12 or 13 ? U32(d, start + 4) : format == 14 ? U32(d, start + 2) : U16(d, start + 2);
            if (sub + length > cmap.Length) return $"character map {i} runs past the 'cmap' table";
            // One Unicode map is enough, yet the loop goes on, as a bad map further along still
            // rejects the font.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }
        return unicode ? null : "it has no Unicode character map";
    }

    /// <summary>
    /// These throw when the bytes run past the array, and Problem does not catch that, so callers
    /// check the range first.
    /// </summary>
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
