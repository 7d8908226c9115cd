using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// One texture that holds many sprite rasters, packed in shelves. Software GL pays for every texture switch,
/// so a screen's sprites drawn from a few pages batch into a few draw calls.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    private const int Padding = 4;

    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextShelfY;

    public AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        var blank = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; private set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels changed since the mipmaps were last made.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Finds room for a w x h picture; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes pictures up to its height, but not much smaller ones, which would waste the rest of it.
            if (ph <= s.Height && ph * 2 >= s.Height && s.X + pw <= Width)
            {
                x = s.X + Padding;
                y = s.Y + Padding;
                _shelves[i] = (s.Y, s.Height, s.X + pw);
                return true;
            }
        }
        if (_nextShelfY + ph <= Height && pw <= Width)
        {
            _shelves.Add((_nextShelfY, ph, pw));
            x = Padding;
            y = _nextShelfY + Padding;
            _nextShelfY += ph;
            return true;
        }
        x = y = 0;
        return false;
    }

    public void Upload(int x, int y, RasterImage image)
    {
        Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, image.Width, image.Height), image.Pixels);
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
