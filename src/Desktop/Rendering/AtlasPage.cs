using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// One texture that holds many sprite rasters, packed in shelves. Software GL pays for every texture switch,
/// so a screen's sprites drawn from a few pages batch into a few draw calls.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    public const int Padding = 4;

    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextShelfY;

    public AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        // Left unfilled: every raster goes up with a clear border, and nothing outside those is ever sampled.
        Texture = SpriteCache.EmptyTexture(width, height);
    }

    public Texture2D Texture { get; }
    public int Width { get; }
    public int Height { get; }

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
