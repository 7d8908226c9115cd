using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>Gives the window the game's own icon, drawn from its SVG.</summary>
public static class WindowIcon
{
    public static unsafe void Apply(string svgFile, Log log)
    {
        using var rasterizer = new SvgRasterizer();
        var raster = rasterizer.Rasterize(svgFile, 256, 256, out var error, trim: false);
        if (raster == null)
        {
            log.Warning($"window icon '{svgFile}' cannot be drawn: {error}");
            return;
        }
        // Window systems want straight alpha; the rasteriser gives premultiplied.
        var px = raster.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, px[i + k] * 255 / a);
        }
        fixed (byte* data = px)
        {
            var image = new Image { Data = data, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
