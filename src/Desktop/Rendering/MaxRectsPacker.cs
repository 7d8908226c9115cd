namespace WardPals.Desktop.Rendering;

/// <summary>
/// Where one raster sits in an atlas page (<see cref="X"/>, <see cref="Y"/> inside its clear border), and the cell
/// it was given with that border, which goes back to the page when the raster is evicted.
/// </summary>
public readonly record struct AtlasSlot(int X, int Y, int Width, int Height, int CellX, int CellY, int CellWidth, int CellHeight);

/// <summary>
/// Packs rectangles into a page with a clear border around each. It keeps every largest free rectangle and puts a
/// picture where it leaves the least to spare along its shorter side, which fills most of a page even when pictures
/// of mixed sizes come in any order (as the workers finish them). A freed cell is free space again; once nothing
/// lives on the page it is packed anew.
/// </summary>
public sealed class MaxRectsPacker
{
    public const int Padding = 4;

    private readonly record struct Rect(int X, int Y, int W, int H)
    {
        public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.X + o.W <= X + W && o.Y + o.H <= Y + H;
        public bool Overlaps(Rect o) => o.X < X + W && X < o.X + o.W && o.Y < Y + H && Y < o.Y + o.H;
    }

    private readonly List<Rect> _free = new();
    private readonly List<Rect> _split = new();

    public MaxRectsPacker(int width, int height)
    {
        Width = width;
        Height = height;
        _free.Add(new Rect(0, 0, width, height));
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pictures placed and not yet freed.</summary>
    public int Live { get; private set; }

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        int best = -1, bestShort = int.MaxValue, bestLong = int.MaxValue;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W < pw || f.H < ph) continue;
            int dw = f.W - pw, dh = f.H - ph;
            int shortSide = Math.Min(dw, dh), longSide = Math.Max(dw, dh);
            if (shortSide < bestShort || (shortSide == bestShort && longSide < bestLong)) (best, bestShort, bestLong) = (i, shortSide, longSide);
        }
        if (best < 0)
        {
            slot = default;
            return false;
        }
        var cell = new Rect(_free[best].X, _free[best].Y, pw, ph);
        Take(cell);
        Live++;
        slot = new AtlasSlot(cell.X + Padding, cell.Y + Padding, w, h, cell.X, cell.Y, cell.W, cell.H);
        return true;
    }

    /// <summary>Gives a picture's cell back; with nothing left on the page, the whole page is free again.</summary>
    public void Free(AtlasSlot slot)
    {
        if (Live <= 0 || slot.CellWidth <= 0) return;
        if (--Live == 0)
        {
            _free.Clear();
            _free.Add(new Rect(0, 0, Width, Height));
            return;
        }
        var cell = new Rect(slot.CellX, slot.CellY, slot.CellWidth, slot.CellHeight);
        if (!_free.Exists(f => f.Contains(cell))) _free.Add(cell);
    }

    /// <summary>
    /// A cell laid out larger than what came to it keeps only what the picture needs; the rest to its right and below
    /// is free again.
    /// </summary>
    public AtlasSlot Shrink(AtlasSlot slot)
    {
        int pw = slot.Width + 2 * Padding, ph = slot.Height + 2 * Padding;
        if (pw >= slot.CellWidth && ph >= slot.CellHeight) return slot;
        if (pw < slot.CellWidth) AddFree(new Rect(slot.CellX + pw, slot.CellY, slot.CellWidth - pw, slot.CellHeight));
        if (ph < slot.CellHeight) AddFree(new Rect(slot.CellX, slot.CellY + ph, slot.CellWidth, slot.CellHeight - ph));
        return slot with { CellWidth = Math.Min(pw, slot.CellWidth), CellHeight = Math.Min(ph, slot.CellHeight) };
    }

    private void AddFree(Rect r)
    {
        if (_free.Exists(f => f.Contains(r))) return;
        _free.RemoveAll(f => r.Contains(f));
        _free.Add(r);
    }

    /// <summary>Cuts the cell out of every free rectangle it overlaps, keeping the largest rectangles left of each.</summary>
    private void Take(Rect cell)
    {
        _split.Clear();
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (!f.Overlaps(cell)) continue;
            _free.RemoveAt(i);
            if (cell.X > f.X) _split.Add(new Rect(f.X, f.Y, cell.X - f.X, f.H));
            if (cell.X + cell.W < f.X + f.W) _split.Add(new Rect(cell.X + cell.W, f.Y, f.X + f.W - cell.X - cell.W, f.H));
            if (cell.Y > f.Y) _split.Add(new Rect(f.X, f.Y, f.W, cell.Y - f.Y));
            if (cell.Y + cell.H < f.Y + f.H) _split.Add(new Rect(f.X, cell.Y + cell.H, f.W, f.Y + f.H - cell.Y - cell.H));
        }
        // A free rectangle inside another says nothing new. Only the new pieces can be inside another or hold one.
        for (int i = _split.Count - 1; i >= 0; i--)
        {
            var n = _split[i];
            bool inside = _free.Exists(f => f.Contains(n));
            for (int j = 0; j < _split.Count && !inside; j++)
                inside = j != i && _split[j].Contains(n) && (_split[j] != n || j < i);
            if (inside) _split.RemoveAt(i);
        }
        foreach (var n in _split) _free.RemoveAll(f => n.Contains(f));
        _free.AddRange(_split);
    }
}
