using System.Collections.Concurrent;
using Svg.Skia;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// SVG files parsed once into Skia pictures and shared by every raster worker: a picture is immutable and can be
/// played back on several threads at once, so each file is held once rather than once per worker.
/// </summary>
public sealed class SvgPictures : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<(SKSvg? Svg, string? Error)>> _parsed = new(StringComparer.Ordinal);

    /// <summary>The file's picture, or null with the reason it cannot be read (remembered: a bad file is read once).</summary>
    public SkiaSharp.SKPicture? Get(string file, out string? error)
    {
        var (svg, why) = _parsed.GetOrAdd(file, f => new Lazy<(SKSvg?, string?)>(() => Parse(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        error = why;
        return svg?.Picture;
    }

    private static (SKSvg?, string?) Parse(string file)
    {
        try
        {
            var svg = SKSvg.CreateFromFile(file);
            if (svg.Picture != null) return (svg, null);
            svg.Dispose();
            return (null, "it has no drawable content");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or FormatException or InvalidOperationException or ArgumentException)
        {
            return (null, e.Message);
        }
    }

    public void Dispose()
    {
        foreach (var lazy in _parsed.Values)
            if (lazy.IsValueCreated) lazy.Value.Svg?.Dispose();
        _parsed.Clear();
    }
}
