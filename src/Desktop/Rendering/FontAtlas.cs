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

    /// <summary>A font of the given size with just these code points; the default font if the file gives no glyphs.</summary>
    public static Font Load(byte[] fileData, int size, int[] codepoints) =>
        Prepare(fileData, size, codepoints) is { } prepared ? Finish(prepared) : Raylib.GetFontDefault();

    /// <summary>
    /// The glyphs rasterised and packed into the atlas's pixels, which needs no GL: any thread may do it, so a font
    /// can be made on a worker while frames go on. Null when there are no code points or the file gives no glyphs.
    /// </summary>
    public static unsafe PreparedFont? Prepare(byte[] fileData, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        int count = codepoints.Length;
        var places = new (int X, int Y)[count];
        int side = PackedSide(glyphs, count, size, places);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        // Grey and alpha, as raylib's own atlases are: white letters whose alpha is the glyph's coverage.
        var pixels = (byte*)Raylib.MemAlloc((uint)(side * side * 2));
        for (int i = 0; i < side * side; i++) pixels[2 * i] = 255;
        for (int g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            var source = (byte*)image.Data;
            var (x0, y0) = places[g];
            recs[g] = new Rectangle(x0, y0, image.Width, image.Height);
            if (source == null) continue;
            if (image.Format == PixelFormat.UncompressedGrayscale)
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        pixels[2 * ((y0 + y) * side + x0 + x) + 1] = source[y * image.Width + x];
            // Text is drawn from the atlas alone; the glyph's own image would only sit in memory beside it.
            Raylib.UnloadImage(image);
            glyphs[g].Image.Data = null;
        }
        return new PreparedFont((nint)glyphs, (nint)recs, (nint)pixels, side, count, size);
    }

    /// <summary>The prepared atlas sent to the GPU as the font's texture (on the window's thread).</summary>
    public static unsafe Font Finish(PreparedFont prepared)
    {
        var atlas = new Image { Data = (void*)prepared.Pixels, Width = prepared.Side, Height = prepared.Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = TextureMaking.Timed(prepared.Side, prepared.Side, 2, () => Raylib.LoadTextureFromImage(atlas)),
            Recs = (Rectangle*)prepared.Recs,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>
    /// Where a font's glyphs may go instead of a texture of their own: given the block of glyphs (premultiplied
    /// white, width x height), it puts them on a page and says which texture and where, or null for no room.
    /// </summary>
    public delegate (Texture2D Texture, int X, int Y)? GlyphPlacer(PixelBuffer premultiplied, int width, int height);

    /// <summary>
    /// The prepared glyphs put on a sprite page by <paramref name="place"/>, as a block of premultiplied white only as
    /// tall as they reach (drawn with premultiplied alpha like the sprites around them); null, with the prepared font
    /// untouched, when the placer has no room.
    /// </summary>
    public static unsafe Font? FinishOnPage(PreparedFont prepared, GlyphPlacer place)
    {
        var recs = (Rectangle*)prepared.Recs;
        var (side, height) = BlockOf(prepared);
        var grey = (byte*)prepared.Pixels;
        // In native memory, freed once sent: as an array it would be garbage on the large object heap.
        using var block = new PixelBuffer(side * height * 4);
        var to = block.Pointer;
        for (int i = 0; i < side * height; i++)
        {
            byte a = grey[2 * i + 1];
            to[4 * i] = to[4 * i + 1] = to[4 * i + 2] = to[4 * i + 3] = a;
        }
        if (place(block, side, height) is not { } at) return null;
        for (int g = 0; g < prepared.Count; g++)
            recs[g] = new Rectangle(recs[g].X + at.X, recs[g].Y + at.Y, recs[g].Width, recs[g].Height);
        Raylib.MemFree((void*)prepared.Pixels);
        return new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = at.Texture,
            Recs = recs,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
        };
    }

    /// <summary>The block a prepared font's glyphs take on a page: the atlas's side, and only as tall as they reach.</summary>
    public static unsafe (int Width, int Height) BlockOf(PreparedFont prepared)
    {
        var recs = (Rectangle*)prepared.Recs;
        int height = 1;
        for (int g = 0; g < prepared.Count; g++) height = Math.Max(height, (int)(recs[g].Y + recs[g].Height) + Padding);
        return (prepared.Side, Math.Min(height, prepared.Side));
    }

    /// <summary>Frees a prepared font that will not be used after all.</summary>
    public static unsafe void Discard(PreparedFont prepared)
    {
        Raylib.UnloadFontData((GlyphInfo*)prepared.Glyphs, prepared.Count);
        Raylib.MemFree((void*)prepared.Recs);
        Raylib.MemFree((void*)prepared.Pixels);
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
        return PackedSide(sizes, places, FirstGuess(area));
    }

    private static int FirstGuess(long area) => (int)Math.Max(64, BitOperations.RoundUpToPowerOf2((uint)Math.Sqrt(area)));

    /// <summary>
    /// The block glyphs of these image sizes take on a page (<see cref="FinishOnPage"/>): the atlas's side, and only
    /// as tall as they reach. Given the sizes a font will have (<see cref="GlyphBoxes"/>), it is the block's size to the pixel.
    /// </summary>
    public static (int Width, int Height) BlockSize((int W, int H)[] sizes)
    {
        long area = 0;
        foreach (var (w, h) in sizes) area += (w + 2L * Padding) * (h + 2L * Padding);
        var places = new (int X, int Y)[sizes.Length];
        int side = PackedSide(sizes, places, FirstGuess(area));
        int height = 1;
        for (int g = 0; g < sizes.Length; g++) height = Math.Max(height, places[g].Y + sizes[g].H + Padding);
        return (side, Math.Min(height, side));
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

/// <summary>A font's glyphs and packed atlas pixels in native memory, not yet on the GPU.</summary>
public sealed record PreparedFont(nint Glyphs, nint Recs, nint Pixels, int Side, int Count, int Size);
