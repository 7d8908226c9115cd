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
/// Recording stops once the start is over, so a profile holds the start's methods, not the whole session's.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";
    /// <summary>A profile notes a few thousand methods: tens of kilobytes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private static bool _recording;
    private static string? _path;
    private static Log? _log;

    /// <summary>
    /// The start is over (the first screen is up, every template checked): what is compiled later is not the start's.
    /// A start that drew its art from the SVG files (the first one, with an empty raster cache) noted the SVG
    /// library's methods too; played back, they would load that library and compile it on every later start, which
    /// finds its art on disk and never draws. Such a profile is not kept: the next start notes its own.
    /// </summary>
    public static void StartIsOver()
    {
        if (!_recording) return;
        _recording = false;
        ProfileOptimization.StartProfile(null);
        if (_path == null || !SvgLibraryLoaded()) return;
        try
        {
            if (FileKind.Of(_path) == FileKindValue.Regular) File.Delete(_path);
            _log?.Debug("start-up profile dropped: this start drew art from SVG, which later starts read from the raster cache");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Debug($"start-up profile not dropped: {e.Message}"); }
    }

    // Asked of the loaded assemblies, not of a type of ours that names the library, which would load it.
    private static bool SvgLibraryLoaded() => AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Svg.Skia");

    public static void Start(string? cacheDir, Log log)
    {
        // A published build has next to nothing to compile as it starts; playing a profile back would only load
        // assemblies early (the SVG library's among them) on a thread of its own.
        if (BuildKind.CompiledAhead) return;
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
            (_recording, _path, _log) = (true, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Debug($"no start-up profile this run: {e.Message}");
        }
    }
}
