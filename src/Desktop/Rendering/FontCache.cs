using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The game's font, loaded at the pixel sizes text is shown at (in steps of about 12%), so letters are drawn from
/// glyphs made for their size and stay crisp from a small caption to a big pop-up word. Sizes not used for a while
/// are unloaded, least recently used first, once the sizes held pass a budget (a resize brings a new set). Given the
/// sprite pages, a size's glyphs go on a page of the group whose text uses them, so text is drawn from the texture the
/// screen's sprites come from.
/// </summary>
public sealed class FontCache : IDisposable
{

    private string? _file;
    private readonly Log _log;
    private byte[]? _fileData;
    /// <summary>Big text (a title, a pop-up word) gets a font of its own letters only: a few glyphs, not an atlas of hundreds.</summary>
    public const int OwnGlyphsFrom = 64;

    private readonly Dictionary<(int Size, string Glyphs, string Group), Font> _bySize = new();
    private readonly Dictionary<(int Size, string Glyphs, string Group), (AtlasPage Page, AtlasSlot Slot, long Bytes)> _onPages = new();
    private readonly SpriteCache? _pages;
    private readonly Dictionary<(int Size, string Glyphs, string Group), FontAtlas.Glyphs> _prepared = new();
    private readonly Dictionary<string, string> _glyphsOf = new(StringComparer.Ordinal);
    private readonly LruEviction<(int Size, string Glyphs, string Group)> _eviction = new(RasterBudget.FontFloorBytes, RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private long _frame;
    private readonly int[] _codepoints;

    public FontCache(string? file, Log log, SpriteCache? pages = null)
    {
        _log = log;
        _pages = pages;
        if (file == null || !File.Exists(file)) log.Warning($"font '{file}' is missing; text falls back to raylib's built-in font");
        else if (FontFileCheck.Problem(file) is { } problem) log.Warning($"font '{file}' cannot be used: {problem}; text falls back to raylib's built-in font");
        else _file = file;
        // Latin letters with accents, and the few punctuation marks the pop-ups and dialogs use.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2665, 0x2605 });
        _codepoints = cps.ToArray();
    }

    /// <summary>False when text is drawn in raylib's built-in font because the game's own was missing or broken.</summary>
    public bool HasOwnFont => _file != null;

    /// <summary>
    /// The font to draw text of the given pixel size with (made at that size or a little above), for text of the
    /// group (see <see cref="Renderer.ArtGroup"/>). Given the text, a big size is made with that text's letters only,
    /// so it is quick to build and small enough to keep.
    /// </summary>
    public Font For(float pixelSize, string? text = null, string group = "")
    {
        if (_file == null) return Raylib.GetFontDefault();
        var key = KeyOf(pixelSize, text, group);
        if (_bySize.TryGetValue(key, out var font))
        {
            _eviction.Touch(key, _frame);
            return font;
        }
        bool announced = _prepared.Remove(key, out var glyphs);
        if (glyphs == null && (glyphs = Build(key)) == null) return Raylib.GetFontDefault();
        (AtlasPage, AtlasSlot, long)? placed = null;
        FontAtlas.GlyphPlacer? place = _pages == null ? null : (pixels, w, h) =>
        {
            if (!_pages.TryPlaceBlock(group, pixels, w, h, announced, out var page, out var slot)) return null;
            placed = (page, slot, w * (long)h * 5);
            return (page.Texture, slot.X, slot.Y);
        };
        font = FontAtlas.ToFont(glyphs, place, out bool onPage);
        if (onPage && placed is { } at) _onPages[key] = at;
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[key] = font;
        // The sizes of one group's one set of letters: once the window has moved on to a newer size, an idle old one goes
        // (and with it its place on the group's page), as the sprites' old sizes do.
        _eviction.Add(key, onPage && placed is { } p ? p.Item3 : BytesOf(font), _frame, group + "\n" + key.Item2);
        return font;
    }

    /// <summary>True when text of this size and group has its font already (drawing it builds nothing).</summary>
    public bool Has(float pixelSize, string? text, string group) => _file == null || _bySize.ContainsKey(KeyOf(pixelSize, text, group));

    /// <summary>
    /// Builds the glyphs of a font about to be drawn and announces their block to the group's pages, before the frame
    /// places anything: the fonts and sprites a screen's first frame brings then go on one page together.
    /// </summary>
    public void Prepare(float pixelSize, string? text, string group)
    {
        if (_file == null || _pages == null) return;
        var key = KeyOf(pixelSize, text, group);
        if (_bySize.ContainsKey(key) || _prepared.ContainsKey(key) || Build(key) is not { } glyphs) return;
        _prepared[key] = glyphs;
        _pages.ExpectBlock(group, glyphs.BlockWidth, glyphs.BlockHeight);
    }

    /// <summary>Ends a frame: glyphs prepared and not drawn after all (text that turned out clipped away) are let go.</summary>
    public void EndFrame()
    {
        if (_prepared.Count == 0) return;
        foreach (var (key, glyphs) in _prepared)
        {
            _pages?.ForgetBlock(key.Group, glyphs.BlockWidth, glyphs.BlockHeight);
            FontAtlas.Unload(glyphs);
        }
        _prepared.Clear();
    }

    private (int Size, string Glyphs, string Group) KeyOf(float pixelSize, string? text, string group)
    {
        int size = Bucket(pixelSize);
        return (size, size >= OwnGlyphsFrom && text != null ? GlyphsOf(text) : "", group);
    }

    private FontAtlas.Glyphs? Build((int Size, string Glyphs, string Group) key)
    {
        if (_fileData == null && !TryReadFont()) return null;
        var cps = key.Glyphs.Length == 0 ? _codepoints : key.Glyphs.EnumerateRunes().Select(r => r.Value).ToArray();
        return FontAtlas.Build(_fileData!, key.Size, cps);
    }

    private bool TryReadFont()
    {
        try { _fileData = File.ReadAllBytes(_file!); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"font '{_file}' could not be read ({e.Message}); text falls back to raylib's built-in font");
            _file = null;
            return false;
        }
    }

    /// <summary>The distinct letters of a text in code point order (with the space, which raylib needs for its advance).</summary>
    private string GlyphsOf(string text)
    {
        if (_glyphsOf.TryGetValue(text, out var glyphs)) return glyphs;
        var set = new SortedSet<int> { ' ' };
        foreach (var r in text.EnumerateRunes())
            if (r.Value is not ('\n' or '\r')) set.Add(r.Value);
        glyphs = string.Concat(set.Select(c => char.ConvertFromUtf32(c)));
        if (_glyphsOf.Count > 4096) _glyphsOf.Clear(); // text that changes every frame must not grow this without end
        _glyphsOf[text] = glyphs;
        return glyphs;
    }

    /// <summary>Sizes loaded now, and about what they hold in memory.</summary>
    public int SizeCount => _bySize.Count;
    public long Bytes => _eviction.TotalBytes;

    /// <summary>Starts a frame (before any text is drawn): unloads sizes not used for a while when over budget.</summary>
    public void BeginFrame()
    {
        if (++_frame % 30 != 0) return; // twice a second is often enough to look
        var victims = _eviction.TakeVictims(_frame);
        foreach (var size in victims)
            if (_bySize.Remove(size, out var font)) Unload(size, font);
        if (victims.Count > 0) NativeHeap.ReturnFreed();
    }

    // The atlas texture (grey and alpha, as the GPU may widen it) and the glyph images raylib keeps beside it.
    private static long BytesOf(Font font) => font.Texture.Width * (long)font.Texture.Height * 5;

    public static int Bucket(float pixelSize)
    {
        float px = Math.Clamp(pixelSize, 6f, 512f);
        if (px <= 24f) return (int)MathF.Ceiling(px);
        int step = (int)MathF.Ceiling(MathF.Log(px / 24f) / MathF.Log(1.12f));
        return (int)MathF.Ceiling(24f * MathF.Pow(1.12f, step));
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

    public void Dispose()
    {
        foreach (var (key, f) in _bySize) Unload(key, f);
        _bySize.Clear();
        foreach (var g in _prepared.Values) FontAtlas.Unload(g);
        _prepared.Clear();
    }
}
