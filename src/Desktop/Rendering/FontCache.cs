using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The game's font, loaded at the pixel sizes text is shown at (in steps of about 12%), so letters are drawn from
/// glyphs made for their size and stay crisp from a small caption to a big pop-up word. Sizes not used for a while
/// are unloaded, least recently used first, once the sizes held pass a budget (a resize brings a new set); sizes a
/// text grew or shrank through are unloaded once it has settled at another.
/// </summary>
public sealed class FontCache : IDisposable
{

    private string? _file;
    private readonly Log _log;
    private byte[]? _fileData;
    /// <summary>Big text (a title, a pop-up word) gets a font of its own letters only: a few glyphs, not an atlas of hundreds.</summary>
    public const int OwnGlyphsFrom = 64;

    private readonly Dictionary<(int Size, string Glyphs), Font> _bySize = new();
    private readonly Dictionary<string, string> _glyphsOf = new(StringComparer.Ordinal);
    private readonly LruEviction<(int Size, string Glyphs)> _eviction = new(RasterBudget.FontFloorBytes, RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private long _frame;
    private readonly int[] _codepoints;

    public FontCache(string? file, Log log)
    {
        _log = log;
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
    /// The font to draw text of the given pixel size with (made at that size or a little above). Given the text, a
    /// big size is made with that text's letters only, so it is quick to build and small enough to keep.
    /// </summary>
    public Font For(float pixelSize, string? text = null)
    {
        if (_file == null) return Raylib.GetFontDefault();
        int size = Bucket(pixelSize);
        var key = (size, size >= OwnGlyphsFrom && text != null ? GlyphsOf(text) : "");
        if (_bySize.TryGetValue(key, out var font))
        {
            _eviction.Touch(key, _frame);
            return font;
        }
        if (_fileData == null && !TryReadFont()) return Raylib.GetFontDefault();
        var cps = key.Item2.Length == 0 ? _codepoints : key.Item2.EnumerateRunes().Select(r => r.Value).ToArray();
        font = FontAtlas.Load(_fileData!, size, cps);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[key] = font;
        // Grouped by the text that asked: the sizes a growing pop-up word passed through are let go once it has
        // settled and they have gone unused a while, like a sprite's old sizes.
        _eviction.Add(key, BytesOf(font), _frame, text);
        return font;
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
            if (_bySize.Remove(size, out var font)) Raylib.UnloadFont(font);
        if (victims.Count > 0) NativeHeap.ReturnFreed();
    }

    // The atlas texture, grey and alpha (the glyphs' own images are let go once it is built).
    private static long BytesOf(Font font) => font.Texture.Width * (long)font.Texture.Height * 2;

    public static int Bucket(float pixelSize)
    {
        float px = Math.Clamp(pixelSize, 6f, 512f);
        if (px <= 24f) return (int)MathF.Ceiling(px);
        int step = (int)MathF.Ceiling(MathF.Log(px / 24f) / MathF.Log(1.12f));
        return (int)MathF.Ceiling(24f * MathF.Pow(1.12f, step));
    }

    public void Dispose()
    {
        foreach (var f in _bySize.Values) Raylib.UnloadFont(f);
        _bySize.Clear();
    }
}
