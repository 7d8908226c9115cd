using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The game's font, loaded at the pixel sizes text is shown at (in steps of about 12%), so letters are drawn from
/// glyphs made for their size and stay crisp from a small caption to a big pop-up word. Sizes not used for a while
/// are unloaded, least recently used first, once the sizes held pass a budget (a resize brings a new set).
/// </summary>
public sealed class FontCache : IDisposable
{

    private readonly string? _file;
    private readonly Dictionary<int, Font> _bySize = new();
    private readonly LruEviction<int> _eviction = new(RasterBudget.FontFloorBytes, RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private long _frame;
    private readonly int[] _codepoints;

    public FontCache(string? file, Log log)
    {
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

    /// <summary>The font to draw text of the given pixel size with (made at that size or a little above).</summary>
    public Font For(float pixelSize)
    {
        if (_file == null) return Raylib.GetFontDefault();
        int size = Bucket(pixelSize);
        if (_bySize.TryGetValue(size, out var font))
        {
            _eviction.Touch(size, _frame);
            return font;
        }
        font = Raylib.LoadFontEx(_file, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[size] = font;
        _eviction.Add(size, BytesOf(font), _frame);
        return font;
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

    // The atlas texture (grey and alpha, as the GPU may widen it) and the glyph images raylib keeps beside it.
    private static long BytesOf(Font font) => font.Texture.Width * (long)font.Texture.Height * 5;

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
