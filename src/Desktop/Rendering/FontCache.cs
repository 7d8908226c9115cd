using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The game's font, loaded at the pixel sizes text is shown at (in steps of about 12%), so letters are drawn from
/// glyphs made for their size and stay crisp from a small caption to a big pop-up word.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxSizes = 24;

    private readonly string? _file;
    private readonly Dictionary<int, Font> _bySize = new();
    private readonly Queue<int> _loadOrder = new();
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
        if (_bySize.TryGetValue(size, out var font)) return font;
        font = Raylib.LoadFontEx(_file, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[size] = font;
        _loadOrder.Enqueue(size);
        if (_loadOrder.Count > MaxSizes) Raylib.UnloadFont(_bySize[_loadOrder.Peek()]);
        if (_loadOrder.Count > MaxSizes) _bySize.Remove(_loadOrder.Dequeue());
        return font;
    }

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
