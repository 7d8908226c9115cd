using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// One texture that holds many sprite rasters, packed in shelves. Software GL pays for every texture switch,
/// so a screen's sprites drawn from a few pages batch into a few draw calls. Space is packed by a
/// <see cref="ShelfPacker"/>; a page that holds nothing more is given back by its cache.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    public const int Padding = ShelfPacker.Padding;

    private readonly ShelfPacker _packer;

    public AtlasPage(int width, int height)
    {
        _packer = new ShelfPacker(width, height);
        // Left unfilled: every raster goes up with a clear border, and nothing outside those is ever sampled.
        Texture = SpriteCache.EmptyTexture(width, height);
    }

    public Texture2D Texture { get; }
    public int Width => _packer.Width;
    public int Height => _packer.Height;
    /// <summary>Rasters placed and not yet freed.</summary>
    public int Live => _packer.Live;
    /// <summary>What the texture holds in memory (it has no mipmaps).</summary>
    public long Bytes => Width * (long)Height * 4;

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot) => _packer.TryPlace(w, h, out slot);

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

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
