using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The game's font, loaded at the pixel sizes text is shown at (in steps of about 12%), so letters are drawn from
/// glyphs made for their size and stay crisp from a small caption to a big pop-up word. A size not made yet is made
/// on the font builder's thread while the nearest size already made stands in (a new screen's title, a pop-up
/// growing through sizes), so no frame waits for it; only text with nothing at all to stand in is made at once.
/// Sizes not used for a while are unloaded, least recently used first, once the sizes held pass a budget; the other
/// sizes of a big word's letters go once it has settled at one.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Big text (a title, a pop-up word) gets a font of its own letters only: a few glyphs, not an atlas of hundreds.</summary>
    public const int OwnGlyphsFrom = 64;
    /// <summary>Frames in a row a size must be wanted before it is made, when a stand-in near it is already drawn.</summary>
    public const int SettleFrames = 8;
    /// <summary>The same, when the stand-in is far off in size (drawn blurred or coarse meanwhile).</summary>
    public const int SettleFramesFar = 2;

    private string? _file;
    private readonly Log _log;
    private byte[]? _fileData;
    private readonly Dictionary<(int Size, string Glyphs), Font> _bySize = new();
    private readonly Dictionary<string, string> _glyphsOf = new(StringComparer.Ordinal);
    private readonly LruEviction<(int Size, string Glyphs)> _eviction = new(RasterBudget.FontFloorBytes, RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private readonly HashSet<(int Size, string Glyphs)> _asked = new();
    /// <summary>When each size was last drawn by a stand-in, and for how many frames in a row; the builder reads it.</summary>
    private readonly ConcurrentDictionary<(int Size, string Glyphs), (long Frame, int Run)> _wanted = new();
    private FontBuilder? _builder;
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

    /// <summary>Sizes loaded now, and about what they hold in memory.</summary>
    public int SizeCount => _bySize.Count;
    public long Bytes => _eviction.TotalBytes;
    /// <summary>Fonts made on the window's thread so far, and the time that took (the bench's switch figures).</summary>
    public int BuiltCount { get; private set; }
    public double BuildMilliseconds { get; private set; }
    /// <summary>Fonts made on the builder's thread and taken in so far.</summary>
    public int BuiltAheadCount { get; private set; }
    /// <summary>Texts drawn this frame with a stand-in size while their own is on its way (drawing goes on till it comes).</summary>
    public int StandInsThisFrame { get; private set; }
    /// <summary>Goes up whenever a size arrives or is let go: text drawn before may now look different.</summary>
    public int Generation { get; private set; }
    /// <summary>Sizes asked of the builder and not yet taken in.</summary>
    public int Pending => _builder?.Pending ?? 0;

    /// <summary>
    /// The font to draw text of the given pixel size with: made at that size or a little above, or while that is on its
    /// way, the nearest size made. Given the text, a big size is made with that text's letters only, so it is quick to
    /// build and small enough to keep.
    /// </summary>
    public Font For(float pixelSize, string? text = null)
    {
        if (_file == null) return Raylib.GetFontDefault();
        var key = KeyOf(pixelSize, text);
        if (_bySize.TryGetValue(key, out var font))
        {
            _eviction.Touch(key, _frame);
            return font;
        }
        if (_fileData == null && !TryReadFont()) return Raylib.GetFontDefault();
        if (FontStandIn.Find(_bySize.Keys, key) is not { } stand) return BuildNow(key);

        StandInsThisFrame++;
        _eviction.Touch(stand, _frame);
        var run = _wanted.TryGetValue(key, out var w) && w.Frame >= _frame - 1 ? (w.Frame == _frame ? w.Run : w.Run + 1) : 1;
        _wanted[key] = (_frame, run);
        if (!_asked.Contains(key) && run >= (FontStandIn.IsNear(stand.Size, key.Size) ? SettleFrames : SettleFramesFar))
            Ask(key, ahead: false);
        return _bySize[stand];
    }

    /// <summary>Asks for the size a text will be drawn at to be made on the builder's thread (a screen still to come).</summary>
    public void Prewarm(float pixelSize, string text)
    {
        if (_file == null || string.IsNullOrEmpty(text)) return;
        var key = KeyOf(pixelSize, text);
        if (_bySize.ContainsKey(key) || _asked.Contains(key)) return;
        if (_fileData == null && !TryReadFont()) return;
        Ask(key, ahead: true);
    }

    /// <summary>Starts a frame (before any text is drawn): takes in the sizes made meanwhile, and unloads sizes not used for a while when over budget.</summary>
    public void BeginFrame()
    {
        _frame++;
        StandInsThisFrame = 0;
        TakeFinished();
        if (_frame % 30 != 0) return; // twice a second is often enough to look
        var victims = _eviction.TakeVictims(_frame);
        foreach (var size in victims)
            if (_bySize.Remove(size, out var old))
            {
                Raylib.UnloadFont(old);
                Generation++;
            }
        if (victims.Count > 0) NativeHeap.ReturnFreed();
        if (_wanted.Count > 256)
            foreach (var (key, w) in _wanted)
                if (w.Frame < _frame - 600) _wanted.TryRemove(key, out _);
    }

    /// <summary>Sends the sizes the builder has made to the GPU and into the cache (on the window's thread).</summary>
    public void TakeFinished()
    {
        while (_builder != null && _builder.TryTake(out var key, out var prepared))
        {
            _asked.Remove(key);
            if (prepared == null) continue;
            if (_bySize.ContainsKey(key)) { FontAtlas.Discard(prepared); continue; }
            var font = FontAtlas.Finish(prepared);
            BuiltAheadCount++;
            Add(key, font);
        }
    }

    /// <summary>Blocks until the builder has made what it was asked (start-up only), then takes it in.</summary>
    public void WaitForBuilder(TimeSpan timeout)
    {
        _builder?.WaitIdle(timeout);
        TakeFinished();
    }

    private (int Size, string Glyphs) KeyOf(float pixelSize, string? text)
    {
        int size = Bucket(pixelSize);
        return (size, size >= OwnGlyphsFrom && text != null ? GlyphsOf(text) : "");
    }

    private Font BuildNow((int Size, string Glyphs) key)
    {
        long started = Stopwatch.GetTimestamp();
        var font = FontAtlas.Load(_fileData!, key.Size, CodepointsOf(key));
        BuiltCount++;
        BuildMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Add(key, font);
        return font;
    }

    private void Add((int Size, string Glyphs) key, Font font)
    {
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[key] = font;
        // A big word's letters make a group: the sizes it grew or shrank through are let go once it has settled at
        // one and they have gone unused a while, like a sprite's old sizes.
        _eviction.Add(key, BytesOf(font), _frame, key.Glyphs.Length > 0 ? key.Glyphs : null);
        Generation++;
    }

    private void Ask((int Size, string Glyphs) key, bool ahead)
    {
        _builder ??= new FontBuilder(_fileData!, () => Volatile.Read(ref _frame), k => _wanted.TryGetValue(k, out var w) ? w.Frame : long.MinValue / 2);
        _asked.Add(key);
        _builder.Ask(key, CodepointsOf(key), ahead);
    }

    private int[] CodepointsOf((int Size, string Glyphs) key) =>
        key.Glyphs.Length == 0 ? _codepoints : key.Glyphs.EnumerateRunes().Select(r => r.Value).ToArray();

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
        _builder?.Dispose();
        foreach (var f in _bySize.Values) Raylib.UnloadFont(f);
        _bySize.Clear();
    }
}
