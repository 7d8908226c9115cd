using System.Runtime;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Storage;

namespace WardPals.Desktop;

/// <summary>
/// The runtime's own start-up profile (multicore JIT): each run notes the methods it compiled while starting, in the
/// raster cache's folder (which trims only its rasters), and the next run compiles those on a background thread
/// before they are first called, so the start waits less for the compiler. A missing or stale profile only costs that
/// help; anything but a regular file of a profile's size where it belongs is left alone, and the run goes without.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";
    /// <summary>A profile notes a few thousand methods: tens of kilobytes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    public static void Start(string? cacheDir, Log log)
    {
        try
        {
            var folder = Path.GetFullPath(cacheDir ?? RasterDiskCache.DefaultFolder());
            var path = Path.Combine(folder, FileName);
            var kind = FileKind.Of(path);
            if (kind is not (FileKindValue.Missing or FileKindValue.Regular) || (kind == FileKindValue.Regular && new FileInfo(path).Length > MaxBytes))
            {
                log.Info($"start-up profile '{path}' is {(kind == FileKindValue.Regular ? "far too big" : FileKind.Describe(kind))}; left as it is, this run goes without");
                return;
            }
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Debug($"no start-up profile this run: {e.Message}");
        }
    }
}
