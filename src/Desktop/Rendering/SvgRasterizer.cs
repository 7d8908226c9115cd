using SkiaSharp;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Premultiplied RGBA pixels of a picture, trimmed to the part that is not fully transparent. Whoever is done with
/// it last disposes of it (the pixels are native memory).
/// </summary>
public sealed class RasterImage : IDisposable
{
    public required PixelBuffer Pixels { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Where the trimmed pixels sit in the full picture, as fractions of its width and height (y down).</summary>
    public required float Left { get; init; }
    public required float Top { get; init; }
    public required float Right { get; init; }
    public required float Bottom { get; init; }

    public void Dispose() => Pixels.Dispose();
}

/// <summary>
/// Rasterises parsed SVG pictures with Skia at any size. Each instance belongs to one thread (a raster worker);
/// Skia surfaces are not shared, the parsed pictures may be.
/// </summary>
public sealed class SvgRasterizer(SvgPictures? shared = null) : IDisposable
{
    private readonly SvgPictures _pictures = shared ?? new SvgPictures();
    private readonly bool _ownsPictures = shared == null;

    /// <summary>
    /// The picture at the given pixel size, or only a part of it (<paramref name="part"/>, in those pixels), or null
    /// when the file cannot be read as SVG.
    /// </summary>
    public RasterImage? Rasterize(string file, int width, int height, out string? error, bool trim = true, ShownPart? part = null)
    {
        var picture = _pictures.Get(file, out error);
        if (picture == null) return null;
        var (px, py, pw, ph) = part ?? ShownPart.Whole(width, height);
        var info = new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-px, -py);
            var bounds = picture.CullRect;
            if (bounds.Width > 0 && bounds.Height > 0)
                canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        if (!trim)
            return new RasterImage
            {
                Pixels = PixelBuffer.CopyOf(bitmap.GetPixelSpan()), Width = pw, Height = ph,
                Left = px / (float)width, Top = py / (float)height, Right = (px + pw) / (float)width, Bottom = (py + ph) / (float)height,
            };
        return Trim(bitmap.GetPixelSpan(), pw, ph, px, py, width, height);
    }

    // Large overlays (faces, glasses) are mostly transparent; drawing only the painted part saves fill rate.
    // The pixels are the part at (ox, oy) of a fullW x fullH picture; the fractions are of the full picture.
    private static RasterImage Trim(ReadOnlySpan<byte> px, int w, int h, int ox, int oy, int fullW, int fullH)
    {
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * w * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        if (maxX < 0) return new RasterImage { Pixels = new PixelBuffer(4, zeroed: true), Width = 1, Height = 1, Left = 0, Top = 0, Right = 0, Bottom = 0 };
        int tw = maxX - minX + 1, th = maxY - minY + 1;
        var pixels = new PixelBuffer(tw * th * 4);
        for (int y = 0; y < th; y++)
            px.Slice(((minY + y) * w + minX) * 4, tw * 4).CopyTo(pixels.Span.Slice(y * tw * 4, tw * 4));
        return new RasterImage
        {
            Pixels = pixels, Width = tw, Height = th,
            Left = (ox + minX) / (float)fullW, Top = (oy + minY) / (float)fullH, Right = (ox + maxX + 1) / (float)fullW, Bottom = (oy + maxY + 1) / (float)fullH,
        };
    }

    public void Dispose()
    {
        if (_ownsPictures) _pictures.Dispose();
    }
}
