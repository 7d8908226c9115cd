using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// One texture that holds many sprite rasters, packed in shelves. Software GL pays for every texture switch,
/// so the art of one part of the scene (a screen, the overlays) goes on pages of its own, and a screen draws from
/// its backdrop and a page or two. Each page keeps a small white block, so flat fills between its sprites are drawn
/// from the same texture. Space is packed by a <see cref="MaxRectsPacker"/>; a page that holds nothing more is given
/// back by its cache.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    public const int Padding = MaxRectsPacker.Padding;
    /// <summary>The white block's side: a fill samples its middle, which bilinear filtering keeps wholly white.</summary>
    private const int WhiteSide = 4;
    /// <summary>The white block's cell, with its border.</summary>
    public const int WhiteCell = WhiteSide + 2 * Padding;

    private readonly MaxRectsPacker _packer;
    /// <summary>How much taller than asked a spare texture may be for a new page (two of the pages' height steps).</summary>
    internal const int SpareExtraRows = 512;

    /// <param name="onGpu">False for a page that only keeps the layout (the packing checks, without a window).</param>
    /// <param name="spares">Where the page's texture comes from when one of its size is spare, and goes when the page is done.</param>
    public AtlasPage(int width, int height, string group = "", bool onGpu = true, TextureSpares<Texture2D>? spares = null)
    {
        _spares = spares;
        Group = group;
        // Left unfilled (or as a spare's last page left it): every raster goes up with a clear border, and nothing
        // outside those is ever sampled. A spare a little taller than asked is taken as it is: the page has more room.
        if (onGpu)
        {
            if (spares != null && spares.TryTake(width, height, SpareExtraRows, out var spare, out int spareHeight))
                (Texture, height, FromSpare) = (spare, spareHeight, true);
            else Texture = SpriteCache.EmptyTexture(width, height);
        }
        (_packer, WhiteU, WhiteV) = Packed(width, height, out var white);
        if (!onGpu) return;
        _onGpu = true;
        UploadWhite(white);
    }

    /// <summary>A page on a texture made for it elsewhere (the texture worker's): its size is the texture's.</summary>
    public AtlasPage(Texture2D texture, string group, TextureSpares<Texture2D>? spares)
    {
        (_spares, Group, Texture, _onGpu) = (spares, group, texture, true);
        (_packer, WhiteU, WhiteV) = Packed(texture.Width, texture.Height, out var white);
        UploadWhite(white);
    }

    private static (MaxRectsPacker, float, float) Packed(int width, int height, out AtlasSlot white)
    {
        var packer = new MaxRectsPacker(width, height);
        packer.TryPlace(WhiteSide, WhiteSide, out white);
        return (packer, (white.X + WhiteSide * 0.5f) / width, (white.Y + WhiteSide * 0.5f) / height);
    }


    private readonly bool _onGpu;
    private readonly TextureSpares<Texture2D>? _spares;

    /// <summary>The part of the scene whose art this page holds (the name of its root).</summary>
    public string Group { get; }
    public Texture2D Texture { get; }
    /// <summary>Its texture was a spare, not made for it.</summary>
    public bool FromSpare { get; }
    public int Width => _packer.Width;
    public int Height => _packer.Height;
    /// <summary>Rasters placed and not yet freed (the white block and the places laid out ahead are not).</summary>
    public int Live => _packer.Live - 1 - _reserved.Count;
    /// <summary>Where a flat fill samples plain white on this page.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }
    /// <summary>What the texture holds in memory (it has no mipmaps).</summary>
    public long Bytes => Width * (long)Height * 4;

    /// <summary>Places laid out for rasters on their way, by the size they were announced at.</summary>
    public int Reserved => _reserved.Count;

    private readonly List<(int W, int H, AtlasSlot Cell)> _reserved = new();

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot) => _packer.TryPlace(w, h, out slot);

    /// <summary>Lays out a place for a raster of at most w x h still on its way; false when it does not fit.</summary>
    public bool Reserve(int w, int h)
    {
        if (!_packer.TryPlace(w, h, out var cell)) return false;
        _reserved.Add((w, h, cell));
        return true;
    }

    /// <summary>
    /// Takes the place laid out for a raster announced as at most expectedW x expectedH for the w x h raster that came
    /// (a raster is trimmed to its painted part, so it is often smaller).
    /// </summary>
    public bool TryClaim(int expectedW, int expectedH, int w, int h, out AtlasSlot slot)
    {
        for (int i = 0; i < _reserved.Count; i++)
        {
            var (rw, rh, cell) = _reserved[i];
            if (rw != expectedW || rh != expectedH || w > rw || h > rh) continue;
            _reserved.RemoveAt(i);
            slot = _packer.Shrink(cell with { Width = w, Height = h });
            return true;
        }
        slot = default;
        return false;
    }

    /// <summary>A place larger than the raster that came to it keeps only what the raster needs.</summary>
    public AtlasSlot Shrink(AtlasSlot slot) => _packer.Shrink(slot);

    /// <summary>Frees the places of rasters that never came.</summary>
    public void ReleaseReservations()
    {
        foreach (var r in _reserved) _packer.Free(r.Cell);
        _reserved.Clear();
    }

    /// <summary>Gives a raster's place back; the page is freed by its cache once nothing lives on it.</summary>
    public void Free(AtlasSlot slot) => _packer.Free(slot);

    /// <summary>
    /// Clears the border of <see cref="Padding"/> pixels around a w x h place on a page's texture, in four strips
    /// from one buffer of zeros: the raster itself then goes up as it is, with no bordered copy of its pixels.
    /// </summary>
    public static unsafe void ClearBorder(Texture2D texture, int x, int y, int w, int h)
    {
        int outer = w + 2 * Padding;
        fixed (byte* zero = Zeros)
        {
            // Rows above and below span the corners; the columns beside the raster go up a stretch at a time.
            Raylib.UpdateTextureRec(texture, new Rectangle(x - Padding, y - Padding, outer, Padding), zero);
            Raylib.UpdateTextureRec(texture, new Rectangle(x - Padding, y + h, outer, Padding), zero);
            for (int row = 0; row < h; row += ZeroRows)
            {
                int rows = Math.Min(ZeroRows, h - row);
                Raylib.UpdateTextureRec(texture, new Rectangle(x - Padding, y + row, Padding, rows), zero);
                Raylib.UpdateTextureRec(texture, new Rectangle(x + w, y + row, Padding, rows), zero);
            }
        }
    }

    /// <summary>Rows of a side column cleared per upload; the zeros also cover a top or bottom strip of a page's width.</summary>
    private const int ZeroRows = 1024;
    private static readonly byte[] Zeros = new byte[Math.Max(ZeroRows, 4096 + 2 * Padding) * Padding * 4];

    private unsafe void UploadWhite(AtlasSlot slot)
    {
        var white = stackalloc byte[WhiteSide * WhiteSide * 4];
        new Span<byte>(white, WhiteSide * WhiteSide * 4).Fill(255);
        Raylib.UpdateTextureRec(Texture, new Rectangle(slot.X, slot.Y, WhiteSide, WhiteSide), white);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (!_onGpu || _disposed) return;
        _disposed = true;
        if (_spares != null) _spares.Give(Texture, Width, Height);
        else Raylib.UnloadTexture(Texture);
    }
}
