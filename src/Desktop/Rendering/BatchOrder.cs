namespace WardPals.Desktop.Rendering;

/// <summary>
/// The order a frame's quads are sent in, so that quads from one texture follow each other wherever the painter's
/// order allows: a quad may be drawn earlier, beside earlier quads of its texture, only past quads it does not
/// overlap on screen (what it overlaps keeps its place below or above it). Under software GL every change of
/// texture, blend or clip ends a batch, and a label between two pictures of one page (the banner's caption between
/// its picture and its marks) would otherwise cost two.
/// </summary>
public sealed class BatchOrder
{
    /// <summary>How far back a quad looks for its batch: enough for a screen's few, and a bound on the work.</summary>
    private const int LookBack = 48;
    /// <summary>Quads this close count as overlapping: filtering and outlines reach a pixel or so past a quad's edge.</summary>
    private const float Margin = 2f;

    private struct Batch
    {
        public uint Texture;
        public bool IsPage, Straight, AnyPage;
        public int Clip;
        public float X0, Y0, X1, Y1;
        public int Head, Tail;
    }

    private readonly List<Batch> _batches = new();
    private readonly List<int> _next = new();
    private readonly List<int> _batchOf = new();
    private readonly List<Entry> _order = new();

    /// <summary>One quad (or text run) in draw order, and the texture of the batch it is drawn in.</summary>
    public readonly record struct Entry(int Item, uint BatchTexture);

    /// <summary>The items in the order to draw them (valid after <see cref="Finish"/>).</summary>
    public IReadOnlyList<Entry> Order => _order;

    /// <summary>Batches the last frame was sorted into: what the draw costs in texture changes, at most one less.</summary>
    public int BatchCount => _batches.Count;

    public void Begin()
    {
        _batches.Clear();
        _next.Clear();
        _batchOf.Clear();
        _order.Clear();
    }

    /// <summary>
    /// The next item of the list, with its screen bounds. <paramref name="texture"/> 0 with <paramref name="anyPage"/>
    /// is a flat fill, which any atlas page can draw from its white block.
    /// </summary>
    /// <param name="isPage">The texture is an atlas page (a fill can join its batch).</param>
    /// <param name="straight">Drawn with straight alpha (a font on a texture of its own), which is a blend of its own.</param>
    public void Add(int item, uint texture, bool isPage, bool anyPage, bool straight, int clip, float x0, float y0, float x1, float y1)
    {
        x0 -= Margin; y0 -= Margin; x1 += Margin; y1 += Margin;
        int index = _next.Count;
        _next.Add(-1);
        _batchOf.Add(item);
        int target = -1;
        for (int b = _batches.Count - 1; b >= 0 && b >= _batches.Count - LookBack; b--)
        {
            var batch = _batches[b];
            if (Joins(batch, texture, isPage, anyPage, straight, clip)) { target = b; break; }
            if (batch.X0 < x1 && x0 < batch.X1 && batch.Y0 < y1 && y0 < batch.Y1) break;
        }
        if (target < 0)
        {
            _batches.Add(new Batch
            {
                Texture = texture, IsPage = isPage, AnyPage = anyPage, Straight = straight, Clip = clip,
                X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Head = index, Tail = index,
            });
            return;
        }
        var t = _batches[target];
        _next[t.Tail] = index;
        t.Tail = index;
        (t.X0, t.Y0, t.X1, t.Y1) = (MathF.Min(t.X0, x0), MathF.Min(t.Y0, y0), MathF.Max(t.X1, x1), MathF.Max(t.Y1, y1));
        // A batch of fills alone takes the page of the first picture that joins it.
        if (t.AnyPage && !anyPage) (t.Texture, t.IsPage, t.AnyPage) = (texture, isPage, false);
        _batches[target] = t;
    }

    private static bool Joins(in Batch batch, uint texture, bool isPage, bool anyPage, bool straight, int clip)
    {
        if (batch.Clip != clip || batch.Straight != straight) return false;
        if (anyPage) return batch.IsPage || batch.AnyPage;
        if (batch.AnyPage) return isPage;
        return batch.Texture == texture;
    }

    /// <summary>Lays the batches out one after the other, each in the painter's order of its own items.</summary>
    public void Finish()
    {
        _order.Clear();
        foreach (var batch in _batches)
            for (int i = batch.Head; i >= 0; i = _next[i])
                _order.Add(new Entry(_batchOf[i], batch.AnyPage ? 0 : batch.Texture));
    }
}
