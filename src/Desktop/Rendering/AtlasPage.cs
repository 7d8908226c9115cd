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

    /// <summary>The raster inside a clear border of <see cref="Padding"/> pixels, as it is written into its place.</summary>
    public static RasterImage WithClearBorder(RasterImage image)
    {
        int pw = image.Width + 2 * Padding, ph = image.Height + 2 * Padding;
        var padded = new byte[pw * ph * 4];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * image.Width * 4, padded, ((y + Padding) * pw + Padding) * 4, image.Width * 4);
        return new RasterImage { Pixels = padded, Width = pw, Height = ph, Left = image.Left, Top = image.Top, Right = image.Right, Bottom = image.Bottom };
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
