using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Gives the window the game's own icon, drawn from its SVG. The picture is made on a worker thread while the window
/// opens (read back from the raster cache on a later start) and set once the first frame is on screen.
/// </summary>
public static class WindowIcon
{
    private const int Side = 256;

    /// <summary>The icon in straight alpha, as window systems want it; null (with a warning) when it cannot be drawn.</summary>
    public static Task<RasterImage?> Prepare(string svgFile, RasterDiskCache? disk, Log log) => Task.Run(() => Draw(svgFile, disk, log));

    private static RasterImage? Draw(string svgFile, RasterDiskCache? disk, Log log)
    {
        var key = disk?.KeyOf(svgFile, Side, Side, trim: false);
        var raster = key is { } k ? disk!.TryLoad(k) : null;
        if (raster == null)
        {
            raster = FromSvg(svgFile, log);
            if (raster == null) return null;
            if (key is { } put) disk!.Store(put, raster);
        }
        StartupTimeline.Mark("window icon drawn");
        // The rasteriser gives premultiplied alpha.
        var px = raster.Pixels.Span;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, px[i + c] * 255 / a);
        }
        return raster;
    }

    // Apart, so that reading the icon back from the cache does not bring the SVG library in.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static RasterImage? FromSvg(string svgFile, Log log)
    {
        using var rasterizer = new SvgRasterizer();
        var raster = rasterizer.Rasterize(svgFile, Side, Side, out var error, trim: false);
        if (raster == null) log.Warning($"window icon '{svgFile}' cannot be drawn: {error}");
        return raster;
    }

    /// <summary>Sets a prepared icon (main thread).</summary>
    public static unsafe void Apply(RasterImage straight)
    {
        var image = new Image { Data = straight.Pixels.Pointer, Width = straight.Width, Height = straight.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetWindowIcon(image);
    }
}
