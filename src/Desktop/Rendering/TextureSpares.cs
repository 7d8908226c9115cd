namespace WardPals.Desktop.Rendering;

/// <summary>
/// Textures let go of, kept a little while for the next raster or page of the very same size. Making a texture costs
/// software GL a fresh block of memory to fault in and clear (10-20 ms for a backdrop, more on a busy machine), and
/// the rooms' backdrops and many pages share their sizes: so a room coming back after its art was let go takes the
/// texture another room's backdrop left, and its switch does not wait for the memory. At most
/// <see cref="CapBytes"/> are kept, the oldest going first, and none longer than <see cref="KeepFrames"/>.
/// The sizes asked for lately are remembered, so a spare of a size that was missed can be made ahead, in a frame
/// with time to spare, for the next switch that asks (see <see cref="Wanting"/>).
/// </summary>
public sealed class TextureSpares<T>(long capBytes, int keepFrames, Action<T> free) : IDisposable
{
    private readonly List<(T Texture, int W, int H, long Given)> _spares = new();
    /// <summary>
    /// Sizes asked for lately (for a page: the width, and the height asked with the rows it may go over), with how
    /// many times in a row each was asked without its last ask growing too old.
    /// </summary>
    private readonly List<(int W, int H, int ExtraRows, long Asked, int Times)> _wanted = new();
    private long _frame;

    /// <summary>Asks for one size closer together than this are one screen's arrival, not two switches.</summary>
    public const int OneArrivalFrames = 60;

    /// <summary>Lowered, the spares over it go at once.</summary>
    public long CapBytes
    {
        get => _cap;
        set
        {
            _cap = value;
            while (Bytes > _cap && _spares.Count > 0) FreeAt(0);
        }
    }
    private long _cap = capBytes;
    public int KeepFrames { get; } = keepFrames;
    /// <summary>What the spares hold (four bytes a pixel, as the textures have no mipmaps).</summary>
    public long Bytes { get; private set; }
    public int Count => _spares.Count;
    /// <summary>Textures taken again instead of made, so far.</summary>
    public int Reused { get; private set; }

    /// <summary>A spare of exactly this size, or false.</summary>
    public bool TryTake(int w, int h, out T texture) => TryTake(w, h, 0, out texture, out _);

    /// <summary>
    /// A spare as wide and at least as tall, at most <paramref name="extraRows"/> taller (the lowest such), or false:
    /// a page may take a little more room than it asked for, as the pages of one screen vary in height.
    /// </summary>
    public bool TryTake(int w, int h, int extraRows, out T texture, out int height)
    {
        Asked(w, h, extraRows);
        int best = -1;
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var s = _spares[i];
            if (s.W != w || s.H < h || s.H > h + extraRows) continue;
            if (best < 0 || s.H < _spares[best].H) best = i;
        }
        if (best < 0)
        {
            (texture, height) = (default!, 0);
            return false;
        }
        (texture, height) = (_spares[best].Texture, _spares[best].H);
        Bytes -= w * (long)height * 4;
        _spares.RemoveAt(best);
        Reused++;
        return true;
    }

    /// <summary>
    /// A size asked for again within <see cref="KeepFrames"/> that no spare answers now and that the cap has room for,
    /// the largest first (the one a switch would wait longest for): worth making ahead, as switches asking for it
    /// come again. A size asked for once is not: the launch screen asks for its own pages once, and a spare made for
    /// them only held memory on a screen the player may never leave. Null when there is none. A spare made for it goes once kept too long,
    /// like any other, and the size is then no longer wanted (its last ask is older still), so nothing is made over
    /// and over for a switch that never comes.
    /// </summary>
    public (int W, int H)? Wanting()
    {
        (int W, int H)? best = null;
        foreach (var (w, h, extra, asked, times) in _wanted)
        {
            if (times < 2 || _frame - asked > KeepFrames || Bytes + w * (long)h * 4 > CapBytes || Answered(w, h, extra)) continue;
            if (best is not { } b || w * (long)h > b.W * (long)b.H) best = (w, h);
        }
        return best;
    }

    private bool Answered(int w, int h, int extraRows)
    {
        foreach (var s in _spares)
            if (s.W == w && s.H >= h && s.H <= h + extraRows) return true;
        return false;
    }

    private void Asked(int w, int h, int extraRows)
    {
        _wanted.RemoveAll(a => _frame - a.Asked > KeepFrames);
        int times = 1;
        for (int i = _wanted.Count - 1; i >= 0; i--)
        {
            if (_wanted[i].W != w || _wanted[i].H != h) continue;
            // Asks of one screen's arrival (the same size for two pictures, a page made again) count once.
            times = _wanted[i].Times + (_frame - _wanted[i].Asked >= OneArrivalFrames ? 1 : 0);
            _wanted.RemoveAt(i);
        }
        _wanted.Add((w, h, extraRows, _frame, times));
    }

    /// <summary>A texture no longer used: kept as a spare, or freed at once when it alone is over the cap.</summary>
    public void Give(T texture, int w, int h)
    {
        long bytes = w * (long)h * 4;
        if (bytes > CapBytes)
        {
            free(texture);
            return;
        }
        _spares.Add((texture, w, h, _frame));
        Bytes += bytes;
        while (Bytes > CapBytes) FreeAt(0);
    }

    /// <summary>Frees the spares kept too long; true when something was freed.</summary>
    public bool Tick(long frame)
    {
        _frame = frame;
        bool freed = false;
        while (_spares.Count > 0 && frame - _spares[0].Given > KeepFrames)
        {
            FreeAt(0);
            freed = true;
        }
        return freed;
    }

    private void FreeAt(int i)
    {
        var s = _spares[i];
        _spares.RemoveAt(i);
        Bytes -= s.W * (long)s.H * 4;
        free(s.Texture);
    }

    public void Dispose()
    {
        while (_spares.Count > 0) FreeAt(0);
    }
}
