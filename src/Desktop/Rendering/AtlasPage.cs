using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// One texture that holds many sprite rasters, packed in shelves. Software GL pays for every texture switch,
/// so a screen's sprites drawn from a few pages batch into a few draw calls. Space is packed by a
/// <see cref="ShelfPacker"/>; a page that holds nothing more is given back by its cache.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    private const int Padding = ShelfPacker.Padding;

    /// <summary>One buffer for the bordered copy of each upload (uploads run on the main thread only).</summary>
    private static byte[] _scratch = Array.Empty<byte>();

    private readonly ShelfPacker _packer;

    public AtlasPage(int width, int height)
    {
        _packer = new ShelfPacker(width, height);
        var blank = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; private set; }
    public int Width => _packer.Width;
    public int Height => _packer.Height;
    /// <summary>Rasters placed and not yet freed.</summary>
    public int Live => _packer.Live;
    /// <summary>What the texture holds in memory, with its mipmaps.</summary>
    public long Bytes => Width * (long)Height * 4 * 4 / 3;
    /// <summary>Pixels changed since the mipmaps were last made.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot) => _packer.TryPlace(w, h, out slot);

    /// <summary>Gives a raster's place back; the page is freed by its cache once nothing lives on it.</summary>
    public void Free(AtlasSlot slot) => _packer.Free(slot);

    /// <summary>Writes a raster into its slot with a clear border, so nothing of an earlier raster bleeds in at the edges.</summary>
    public void Upload(AtlasSlot slot, RasterImage image)
    {
        int pw = image.Width + 2 * Padding, ph = image.Height + 2 * Padding;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        var padded = _scratch;
        Array.Clear(padded, 0, pw * ph * 4);
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * image.Width * 4, padded, ((y + Padding) * pw + Padding) * 4, image.Width * 4);
        Raylib.UpdateTextureRec(Texture, new Rectangle(slot.X - Padding, slot.Y - Padding, pw, ph), padded);
        Dirty = true;
    }

    /// <summary>Rebuilds the mipmaps after uploads, so shrinking sprites stay smooth.</summary>
    public void FinishUploads()
    {
        if (!Dirty) return;
        var t = Texture;
        Raylib.GenTextureMipmaps(ref t);
        Texture = t;
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Dirty = false;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
