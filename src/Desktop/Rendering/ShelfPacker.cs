namespace WardPals.Desktop.Rendering;

/// <summary>Where one raster sits in an atlas page; handed back to the page when the raster is evicted.</summary>
public readonly record struct AtlasSlot(int Shelf, int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles into a page in shelves (rows of pictures of about one height), with a clear border around
/// each. A shelf whose pictures have all been freed is packed again from its start.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    public const int Padding = 4;

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public int X;
        public int Live;
    }

    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;

    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Pictures placed and not yet freed.</summary>
    public int Live { get; private set; }

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes pictures up to its height, but not much smaller ones, which would waste the rest of it.
            if (ph <= s.Height && ph * 2 >= s.Height && s.X + pw <= Width)
            {
                slot = new AtlasSlot(i, s.X + Padding, s.Y + Padding, w, h);
                s.X += pw;
                s.Live++;
                Live++;
                return true;
            }
        }
        if (_nextShelfY + ph <= Height && pw <= Width)
        {
            var s = new Shelf(_nextShelfY, ph) { X = pw, Live = 1 };
            _shelves.Add(s);
            _nextShelfY += ph;
            Live++;
            slot = new AtlasSlot(_shelves.Count - 1, Padding, s.Y + Padding, w, h);
            return true;
        }
        slot = default;
        return false;
    }

    /// <summary>Gives a picture's place back; its shelf is reused once all of the shelf's pictures are gone.</summary>
    public void Free(AtlasSlot slot)
    {
        if (slot.Shelf < 0 || slot.Shelf >= _shelves.Count) return;
        var s = _shelves[slot.Shelf];
        if (s.Live <= 0) return;
        Live--;
        if (--s.Live == 0) s.X = 0;
    }
}
