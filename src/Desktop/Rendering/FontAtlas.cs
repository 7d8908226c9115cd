using System.Numerics;
using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Builds a raylib font with an atlas we pack ourselves. raylib 5.5 guesses its atlas size from the glyphs' total area,
/// which is too small for a handful of big glyphs (a two-letter word at 200 px cannot share rows), and it then writes
/// past the end of the image: a heap corruption that aborts the game. Here every glyph gets its shelf, and the atlas
/// grows until all of them fit.
/// </summary>
public static class FontAtlas
{
    /// <summary>Empty pixels around each glyph, as raylib's own loader leaves (its text drawing reads them).</summary>
    public const int Padding = 4;

    /// <summary>
    /// Where a font's glyphs may go instead of a texture of their own: given the block of glyphs (premultiplied
    /// white, width x height), it puts them on a page and says which texture and where, or null for no room.
    /// </summary>
    public delegate (Texture2D Texture, int X, int Y)? GlyphPlacer(byte[] premultiplied, int width, int height);

    /// <summary>A size's glyphs drawn and packed, not yet on any texture; <see cref="BlockHeight"/> is as far as they reach.</summary>
    public sealed unsafe class Glyphs
    {
        internal GlyphInfo* Info;
        internal int Count, Size, Side;
        internal (int X, int Y)[] Places = Array.Empty<(int, int)>();
        public int BlockWidth => Side;
        public int BlockHeight { get; internal set; }
    }

    /// <summary>A font of the given size with just these code points; the default font if the file gives no glyphs.</summary>
    public static Font Load(byte[] fileData, int size, int[] codepoints) => Load(fileData, size, codepoints, null, out _);

    /// <summary>
    /// A font of the given size with just these code points; the default font if the file gives no glyphs. With a
    /// <paramref name="place"/> that takes them, the glyphs go on a sprite page (<paramref name="onPage"/>), drawn with
    /// premultiplied alpha; otherwise they get a texture of their own, grey and alpha.
    /// </summary>
    public static Font Load(byte[] fileData, int size, int[] codepoints, GlyphPlacer? place, out bool onPage)
    {
        onPage = false;
        return Build(fileData, size, codepoints) is { } glyphs ? ToFont(glyphs, place, out onPage) : Raylib.GetFontDefault();
    }

    /// <summary>The glyphs drawn and packed (so their block's size is known before a place is found for it); null for none.</summary>
    public static unsafe Glyphs? Build(byte[] fileData, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* info;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            info = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
        if (info == null) return null;
        int count = codepoints.Length;
        var places = new (int X, int Y)[count];
        int side = PackedSide(info, count, size, places);
        int height = 1;
        for (int g = 0; g < count; g++) height = Math.Max(height, places[g].Y + info[g].Image.Height + Padding);
        return new Glyphs { Info = info, Count = count, Size = size, Side = side, Places = places, BlockHeight = height };
    }

    /// <summary>Lets go of glyphs that were built and never made a font.</summary>
    public static unsafe void Unload(Glyphs glyphs) => Raylib.UnloadFontData(glyphs.Info, glyphs.Count);

    /// <summary>The font of built glyphs: on a page if <paramref name="place"/> takes them, else on a texture of their own.</summary>
    public static unsafe Font ToFont(Glyphs built, GlyphPlacer? place, out bool onPage)
    {
        onPage = false;
        var glyphs = built.Info;
        int count = built.Count, side = built.Side, size = built.Size;
        var places = built.Places;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        if (place != null && PlaceOnPage(glyphs, count, side, built.BlockHeight, places, place) is { } at)
        {
            for (int g = 0; g < count; g++)
                recs[g] = new Rectangle(at.X + places[g].X, at.Y + places[g].Y, glyphs[g].Image.Width, glyphs[g].Image.Height);
            onPage = true;
            return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = at.Texture, Recs = recs, Glyphs = glyphs };
        }
        // Grey and alpha, as raylib's own atlases are: white letters whose alpha is the glyph's coverage.
        var pixels = (byte*)Raylib.MemAlloc((uint)(side * side * 2));
        for (int i = 0; i < side * side; i++) pixels[2 * i] = 255;
        for (int g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            var source = (byte*)image.Data;
            var (x0, y0) = places[g];
            recs[g] = new Rectangle(x0, y0, image.Width, image.Height);
            if (source == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[2 * ((y0 + y) * side + x0 + x) + 1] = source[y * image.Width + x];
        }
        var atlas = new Image { Data = pixels, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>The packed glyphs as one premultiplied white block, only as tall as they reach, handed to the placer.</summary>
    private static unsafe (Texture2D Texture, int X, int Y)? PlaceOnPage(GlyphInfo* glyphs, int count, int side, int height, (int X, int Y)[] places, GlyphPlacer place)
    {
        var block = new byte[side * height * 4];
        for (int g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            var source = (byte*)image.Data;
            if (source == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var (x0, y0) = places[g];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    byte a = source[y * image.Width + x];
                    int i = ((y0 + y) * side + x0 + x) * 4;
                    block[i] = block[i + 1] = block[i + 2] = block[i + 3] = a;
                }
        }
        return place(block, side, height);
    }

    /// <summary>
    /// Places the glyphs on shelves (tallest first) in the smallest power-of-two square that holds them all, each
    /// with its padding inside the square, and returns that square's side.
    /// </summary>
    internal static unsafe int PackedSide(GlyphInfo* glyphs, int count, int size, (int X, int Y)[] places)
    {
        var sizes = new (int W, int H)[count];
        long area = 0;
        for (int g = 0; g < count; g++)
        {
            sizes[g] = (Math.Max(0, glyphs[g].Image.Width), Math.Max(0, glyphs[g].Image.Height));
            area += (sizes[g].W + 2L * Padding) * (sizes[g].H + 2L * Padding);
        }
        return PackedSide(sizes, places, (int)Math.Max(64, BitOperations.RoundUpToPowerOf2((uint)Math.Sqrt(area))));
    }

    /// <summary>The packing itself, on plain sizes, so it can be checked without a window.</summary>
    public static int PackedSide((int W, int H)[] sizes, (int X, int Y)[] places, int side)
    {
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(g => sizes[g].H).ToArray();
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            bool fits = true;
            foreach (int g in order)
            {
                int w = sizes[g].W + 2 * Padding, h = sizes[g].H + 2 * Padding;
                if (x + w > side) { x = 0; y += shelf; shelf = 0; }
                if (x + w > side || y + h > side) { fits = false; break; }
                places[g] = (x + Padding, y + Padding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            if (fits) return side;
            side *= 2;
        }
    }
}
