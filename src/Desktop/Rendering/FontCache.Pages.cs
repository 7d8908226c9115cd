using Raylib_cs;

namespace WardPals.Desktop.Rendering;

// Where a made size goes (its group's page when there is room, else a texture of its own), the room announced
// for it ahead, and letting it go again.
public sealed partial class FontCache
{
    /// <summary>
    /// A made size into the cache: its glyphs on a page of the group when there is room, else on a texture of their own.
    /// Null, with nothing changed, when <paramref name="mayWait"/> and the page laid out for it is still being made on
    /// the texture worker: it is added in a later frame.
    /// </summary>
    private Font? Add((int Size, string Glyphs, string Group) key, PreparedFont prepared, bool mayWait = false)
    {
        Font font;
        (AtlasPage Page, AtlasSlot Slot)? placed = null;
        long bytes;
        (int W, int H)? announced = _announced.TryGetValue(key, out var size) ? size : null;
        bool tried = false, waits = false;
        if (_pages != null && FontAtlas.FinishOnPage(prepared, (pixels, w, h) =>
            {
                tried = true;
                if (!_pages.TryPlaceBlock(key.Group, pixels, w, h, announced, out var page, out var slot, mayWait: mayWait))
                {
                    waits = _pages.BlockWaits;
                    return null;
                }
                placed = (page, slot);
                return (page.Texture, slot.X, slot.Y);
            }) is { } onPage && placed is { } at)
        {
            _announced.Remove(key);
            font = onPage;
            _onPages[key] = at;
            bytes = at.Slot.Width * (long)at.Slot.Height * 5;
        }
        else if (waits) return null;
        else
        {
            _announced.Remove(key);
            if (!tried && announced is { } a) _pages?.ForgetBlock(key.Group, a.W, a.H);
            font = FontAtlas.Finish(prepared);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            bytes = BytesOf(font);
        }
        _bySize[key] = font;
        // Text on screen drawn with a stand-in for it looks different now (a text on screen was drawn last frame).
        if (_wants.Arrived(key)) PictureGeneration++;
        // The sizes of one group's one set of letters: once the window has moved on to a newer size, an idle old one
        // goes (and with it its place on the group's page), as the sprites' old sizes do.
        _eviction.Add(key, bytes, _frame, key.Group + "\n" + key.Glyphs);
        return font;
    }

    /// <summary>
    /// Tells the group's pages a block of this font's size is on its way, so the page laid out for a screen's first
    /// frame has room for its text too. The size comes from the glyphs' boxes in the font file, to the pixel; only
    /// a file whose boxes cannot be read is guessed at, generously. The place is cut to the real block when it comes.
    /// </summary>
    private void Announce((int Size, string Glyphs, string Group) key)
    {
        if (_pages == null || _announced.ContainsKey(key)) return;
        var (side, height) = BlockOf(key);
        if (side > 1024) return; // its own texture in any case
        _announced[key] = (side, height);
        _pages.ExpectBlock(key.Group, side, height);
    }

    private (int W, int H) BlockOf((int Size, string Glyphs, string Group) key)
    {
        if (!_boxesRead && _fileData != null) (_boxes, _boxesRead) = (GlyphBoxes.Read(_fileData), true);
        var codepoints = CodepointsOf((key.Size, key.Glyphs));
        if (_boxes != null) return FontAtlas.BlockSize(_boxes.SizesAt(key.Size, codepoints));
        double area = codepoints.Length * (0.7 * key.Size + 2 * FontAtlas.Padding) * (1.1 * key.Size + 2 * FontAtlas.Padding);
        int side = (int)Math.Max(64, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area))));
        return (side, (int)Math.Min(side, Math.Ceiling(area * 1.15 / side)));
    }

    /// <summary>
    /// The page of a screen that has gone is let go, letters and all: kept, the few kilobytes of a room's caption
    /// held the room's whole page (2-14 MiB) long after its pictures had gone.
    /// </summary>
    private void LetGoOfLettersOn(AtlasPage page)
    {
        List<(int, string, string)>? gone = null;
        foreach (var (key, at) in _onPages)
            if (at.Page == page) (gone ??= new()).Add(key);
        if (gone == null) return;
        foreach (var key in gone)
        {
            _eviction.Remove(key);
            if (_bySize.Remove(key, out var font)) Unload(key, font);
        }
    }

    /// <summary>A font whose glyphs are on a page frees its glyph data and gives its place back; the page is not its own.</summary>
    private unsafe void Unload((int, string, string) key, Font font)
    {
        if (!_onPages.Remove(key, out var at))
        {
            Raylib.UnloadFont(font);
            return;
        }
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        _pages!.FreeBlock(at.Page, at.Slot);
    }
}
