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
/// Sizes not used for a while are unloaded, least recently used first, once the sizes held pass a budget. Given the
/// sprite pages, a size's glyphs go on a page of the group whose text uses them (see <see cref="Renderer.ArtGroup"/>),
/// so text is drawn from the texture the screen's sprites come from; another group's copy stands in meanwhile.
/// </summary>
public sealed partial class FontCache : IDisposable
{
    /// <summary>
    /// Big text (a title, a pop-up word) gets a font of its own letters only: a few glyphs, not an atlas of hundreds.
    /// Not lower: from 38 px it spared the ad screen one texture switch but held 30-60 MiB more on every screen.
    /// </summary>
    public const int OwnGlyphsFrom = 64;

    private string? _file;
    private readonly Log _log;
    private byte[]? _fileData;
    private readonly Dictionary<(int Size, string Glyphs, string Group), Font> _bySize = new();
    /// <summary>The fonts whose glyphs are on a sprite page: where, and what they count for.</summary>
    private readonly Dictionary<(int Size, string Glyphs, string Group), (AtlasPage Page, AtlasSlot Slot)> _onPages = new();
    /// <summary>The groups a size asked of the builder is for (the first to come takes it; the rest ask again).</summary>
    private readonly Dictionary<(int Size, string Glyphs), List<string>> _waiting = new();
    private readonly SpriteCache? _pages;
    /// <summary>The block size each font on its way was announced at to its group's pages.</summary>
    private readonly Dictionary<(int Size, string Glyphs, string Group), (int W, int H)> _announced = new();
    private readonly Dictionary<string, string> _glyphsOf = new(StringComparer.Ordinal);
    private readonly LruEviction<(int Size, string Glyphs, string Group)> _eviction = new(RasterBudget.FontFloorBytes, RasterBudget.Headroom, RasterBudget.MinIdleFrames);
    private readonly HashSet<(int Size, string Glyphs)> _asked = new();
    /// <summary>The sizes drawn with a stand-in: when to ask for them, and whether one's arrival changes the picture.</summary>
    private readonly StandInWants _wants = new();
    private readonly Action<(int Size, string Glyphs), string> _askNow;
    private FontBuilder? _builder;
    private long _frame;
    private readonly int[] _codepoints;
    /// <summary>The glyphs' boxes in the font file, for the size of a block of letters before it is made (null: not read yet or unreadable).</summary>
    private GlyphBoxes? _boxes;
    private bool _boxesRead;

    /// <summary>
    /// The letters every text below <see cref="OwnGlyphsFrom"/> shares at its size: the printable ASCII the game's words
    /// are written in, and the few other marks its pop-ups and dialogs use. Text with any other letter (an accent) gets
    /// a font of its own letters, as big text does, so it is always drawn whole; a shared set of every accented Latin
    /// letter took two thirds of each size's block, on every page, for letters no text used.
    /// </summary>
    public static IReadOnlyList<int> Letters { get; } =
        Enumerable.Range(32, 127 - 32).Concat(new[] { 0xA0, 0xA9, 0xB0, 0xB7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2665, 0x2605 }).ToArray();

    private static readonly HashSet<int> Shared = new(Letters);

    /// <summary>Text of this size is drawn from a font of its own letters: it is big, or has a letter the shared set lacks.</summary>
    public static bool NeedsOwnLetters(int size, string text)
    {
        if (size >= OwnGlyphsFrom) return true;
        foreach (char c in text)
            if (c >= 127 && !Shared.Contains(c)) return true;
        return false;
    }

    public FontCache(string? file, Log log, SpriteCache? pages = null)
    {
        _log = log;
        _pages = pages;
        _askNow = (key, group) => Ask(key, group, ahead: false);
        if (file == null || !File.Exists(file)) log.Warning($"font '{file}' is missing; text falls back to raylib's built-in font");
        else if (FontFileCheck.Problem(file) is { } problem) log.Warning($"font '{file}' cannot be used: {problem}; text falls back to raylib's built-in font");
        else _file = file;
        _codepoints = Letters.ToArray();
        if (pages == null) return;
        pages.BlocksToGather = BlocksToGather;
        pages.Gathered += OnGathered;
        pages.BlocksOn = BlocksOn;
        pages.Drained += OnDrained;
        pages.LettersGo = LetGoOfLettersOn;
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
    /// <summary>Texts drawn this frame with a stand-in size while their own is on its way.</summary>
    public int StandInsThisFrame { get; private set; }
    /// <summary>
    /// Goes up when a size arrives that text on screen is drawn with a stand-in for: drawn again, it would look
    /// different. Sizes made ahead for later screens, and sizes let go (none on screen is), leave the picture as it is.
    /// </summary>
    public int PictureGeneration { get; private set; }
    /// <summary>Sizes asked of the builder and not yet taken in.</summary>
    public int Pending => _builder?.Pending ?? 0;

    /// <summary>
    /// The font to draw text of the given pixel size with: made at that size or a little above, or while that is on its
    /// way, the nearest size made. Given the text, a big size is made with that text's letters only, so it is quick to
    /// build and small enough to keep.
    /// </summary>
    public Font For(float pixelSize, string? text = null, string group = "")
    {
        if (_file == null) return Raylib.GetFontDefault();
        _pages?.Shows(group);
        var key = KeyOf(pixelSize, text);
        var mine = (key.Size, key.Glyphs, group);
        if (_bySize.TryGetValue(mine, out var font))
        {
            _eviction.Touch(mine, _frame);
            return font;
        }
        if (HairBelow(pixelSize, key, group) is { } near) return near;
        if (_fileData == null && !TryReadFont()) return Raylib.GetFontDefault();
        if (StandIn(key, group) is not { } stand) return BuildNow(key, group);

        StandInsThisFrame++;
        _eviction.Touch(stand, _frame);
        // The very size on another group's page: drawn from there it costs a texture switch, so this group's own is
        // asked for at once.
        if (stand.Size == key.Size && stand.Glyphs == key.Glyphs)
        {
            _wants.VerySize(key);
            Ask(key, group, ahead: false);
        }
        else if (_wants.StoodIn(key, group, FontStandIn.IsNear(stand.Size, key.Size))) Ask(key, group, ahead: false);
        return _bySize[stand];
    }

    /// <summary>
    /// Text up to this much larger than a made size is drawn from it as if it were its own: nobody sees 3% of
    /// stretching, and a pulsing button whose words peak just past their size would otherwise make a whole set of
    /// letters for that moment.
    /// </summary>
    public const float HairAbove = 1.03f;

    private Font? HairBelow(float pixelSize, (int Size, string Glyphs) key, string group)
    {
        int below = Bucket(pixelSize / HairAbove);
        if (below == key.Size || !_bySize.TryGetValue((below, key.Glyphs, group), out var font)) return null;
        _eviction.Touch((below, key.Glyphs, group), _frame);
        return font;
    }

    /// <summary>The font to draw with while a size is made: the group's own nearest, else the very size of another group, else any nearest.</summary>
    private (int Size, string Glyphs, string Group)? StandIn((int Size, string Glyphs) key, string group)
    {
        var own = FontStandIn.Find(_bySize.Keys.Where(k => k.Group == group).Select(k => (k.Size, k.Glyphs)), key);
        if (own == key) return (key.Size, key.Glyphs, group);
        foreach (var k in _bySize.Keys)
            if (k.Size == key.Size && k.Glyphs == key.Glyphs) return k;
        if (own is { } near) return (near.Size, near.Glyphs, group);
        if (FontStandIn.Find(_bySize.Keys.Select(k => (k.Size, k.Glyphs)), key) is not { } any) return null;
        foreach (var k in _bySize.Keys)
            if (k.Size == any.Size && k.Glyphs == any.Glyphs) return k;
        return null;
    }

    /// <summary>Asks for the size a text will be drawn at to be made on the builder's thread (a screen still to come).</summary>
    /// <param name="shownNext">For the screen about to show: its page lays out room for it. Fonts of screens further
    /// off go on their pages only if there is room then.</param>
    public void Prewarm(float pixelSize, string text, string group = "", bool shownNext = false)
    {
        if (_file == null || string.IsNullOrEmpty(text)) return;
        var key = KeyOf(pixelSize, text);
        if (_bySize.ContainsKey((key.Size, key.Glyphs, group))) return;
        if (_fileData == null && !TryReadFont()) return;
        Ask(key, group, ahead: true, announce: shownNext);
    }

    /// <summary>Starts a frame (before any text is drawn): takes in the sizes made meanwhile, and unloads sizes not used for a while when over budget.</summary>
    public void BeginFrame()
    {
        _frame++;
        StandInsThisFrame = 0;
        _wants.BeginFrame(_frame);
        TakeFinished();
        if (_frame % 30 != 0) return; // twice a second is often enough to look
        var victims = _eviction.TakeVictims(_frame);
        foreach (var size in victims)
            if (_bySize.Remove(size, out var old)) Unload(size, old);
        if (victims.Count > 0) NativeHeap.ReturnFreed();
        _wants.ForgetOld();
    }

    /// <summary>
    /// A frame left undrawn: its text is the picture on screen, stand-ins and all, so the sizes they stand for are
    /// wanted as if it had been drawn (a still screen need not be drawn again and again for them). Their arrival
    /// draws the next frame.
    /// </summary>
    public void FrameNotDrawn() => _wants.FrameNotDrawn(_askNow);

    /// <summary>Sends the sizes the builder has made to the GPU and into the cache (on the window's thread).</summary>
    public void TakeFinished()
    {
        if (_held is { } held)
        {
            // Made meanwhile for text that could not wait, it is not wanted twice.
            if (_bySize.ContainsKey(held.Key))
            {
                if (_announced.Remove(held.Key, out var a)) _pages?.ForgetBlock(held.Key.Group, a.W, a.H);
                FontAtlas.Discard(held.Prepared);
            }
            else if (Add(held.Key, held.Prepared, mayWait: true) == null) return;
            var made = (held.Key.Size, held.Key.Glyphs);
            _asked.Remove(made);
            _held = null;
            // Another group asked for this size meanwhile: its own is made next.
            if (_waiting.TryGetValue(made, out var others) && others.Count > 0) Ask(made, others[0], ahead: true, again: true);
        }
        while (_builder != null && _builder.TryTake(out var key, out var prepared))
        {
            _asked.Remove(key);
            string group = "";
            if (_waiting.TryGetValue(key, out var groups))
            {
                group = groups[0];
                groups.RemoveAt(0);
                if (groups.Count == 0) _waiting.Remove(key);
                else Ask(key, groups[0], ahead: true, again: true); // the next group's own is made next
            }
            if (_moving.Remove((key.Size, key.Glyphs, group)))
            {
                MovedHere((key.Size, key.Glyphs, group), prepared);
                continue;
            }
            if (prepared == null || _bySize.ContainsKey((key.Size, key.Glyphs, group)))
            {
                if (_announced.Remove((key.Size, key.Glyphs, group), out var a)) _pages?.ForgetBlock(group, a.W, a.H);
                if (prepared != null) FontAtlas.Discard(prepared);
                continue;
            }
            BuiltAheadCount++;
            // Its page's texture is on its way from the texture worker: it and the sizes behind it come a frame or two later.
            if (Add((key.Size, key.Glyphs, group), prepared, mayWait: true) == null)
            {
                _held = ((key.Size, key.Glyphs, group), prepared);
                _asked.Add(key); // still on its way: not asked of the builder again meanwhile
                return;
            }
        }
    }

    /// <summary>A made size waiting for the page laid out for it, whose texture is being made on the texture worker.</summary>
    private ((int Size, string Glyphs, string Group) Key, PreparedFont Prepared)? _held;

    /// <summary>Blocks until the builder has made what it was asked (start-up only), then takes it in.</summary>
    public void WaitForBuilder(TimeSpan timeout)
    {
        _builder?.WaitIdle(timeout);
        TakeFinished();
    }

    private (int Size, string Glyphs) KeyOf(float pixelSize, string? text)
    {
        int size = Bucket(pixelSize);
        return (size, text != null && NeedsOwnLetters(size, text) ? GlyphsOf(text) : "");
    }

    private Font BuildNow((int Size, string Glyphs) key, string group)
    {
        long started = Stopwatch.GetTimestamp();
        var prepared = FontAtlas.Prepare(_fileData!, key.Size, CodepointsOf(key));
        BuiltCount++;
        var font = prepared == null ? Raylib.GetFontDefault() : Add((key.Size, key.Glyphs, group), prepared)!.Value;
        BuildMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return font;
    }

    private void Ask((int Size, string Glyphs) key, string group, bool ahead, bool again = false, bool announce = true)
    {
        if (!again)
        {
            if (!_waiting.TryGetValue(key, out var groups)) _waiting[key] = groups = new List<string>();
            if (announce) Announce((key.Size, key.Glyphs, group));
            if (groups.Contains(group)) return;
            groups.Add(group);
        }
        if (_asked.Contains(key)) return;
        _builder ??= new FontBuilder(_fileData!, () => Volatile.Read(ref _frame), _wants.LastWanted);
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
        if (_held is { } held) FontAtlas.Discard(held.Prepared);
        _held = null;
        foreach (var (key, f) in _bySize) Unload(key, f);
        _bySize.Clear();
    }
}
