using WardPals.Desktop.Audio;
using WardPals.Desktop.Rendering;
using WardPals.Desktop.Services;
using WardPals.Game.Shell;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;

namespace WardPals.Desktop;

/// <summary>What the start made: the sound device, the game and what draws it.</summary>
internal sealed record StartedGame(RaylibAudioDevice Device, AudioRecorder? Recorder, GameHost Host, WindowQuit Quit, FontCache Fonts, Renderer Renderer,
                                   RasterDiskCache RasterCache, SpriteCache Sprites, Task<RasterImage?> Icon);

internal static class GameStart
{
    /// <summary>The art's side of the start: the raster cache and its workers, the window's icon and the font.</summary>
    private sealed record ArtSide(RasterDiskCache RasterCache, SpriteCache Sprites, Task<RasterImage?> Icon, FontCache Fonts);

    /// <summary>
    /// Everything of the start that needs neither the window nor the GL, in three parts at once: the art's side, the
    /// sound device and the game itself, which does not wait for the sound device to open before building its first
    /// screen. What it makes belongs to these threads until the main thread has the result.
    /// </summary>
    public static StartedGame Start(DesktopOptions o, string contentRoot, Log log)
    {
        var art = Task.Run(() => OpenArtSide(o, contentRoot, log));
        var sound = Task.Run(() =>
        {
            var device = new RaylibAudioDevice(log, o.Mute);
            StartupTimeline.Mark("sound device open");
            return device;
        });
        try
        {
            var hostOptions = new HostOptions
            {
                ContentRoot = contentRoot,
                DataFolder = o.DataDir,
                Log = log,
                Random = o.Seed is { } seed ? new SystemRandom(seed) : o.Autoplay ? new SystemRandom(0) : null,
                // The first screen's templates are checked before it shows, the rest once it is up (LaterArt).
                CheckTemplatesAfterStart = true,
            };
            var quit = DesktopServices.Fill(hostOptions.Services, o.DataDir ?? WardPals.Platform.Storage.DataFolders.Default(), o.RemoteConfig, o.AdFailures, log);
            hostOptions.ComponentAssemblies.Add(GameAssembly.Components);
            if (o.Template != null) hostOptions.StartTemplates.Add(o.Template);
            else hostOptions.StartTemplates.AddRange(GameAssembly.StartTemplates);
            StartupTimeline.Mark("services filled");
            var opening = new DeviceWhenOpen<RaylibAudioDevice>(sound);
            AudioRecorder? recorder = o.RecordAudioPath != null ? new AudioRecorder(opening) : null;
            hostOptions.Audio = recorder ?? (IAudioDevice)opening;
            var host = GameHost.Start(hostOptions);
            StartupTimeline.Mark("start templates built");
            // The first step starts every component of the first screen; done here it is off the window's thread.
            host.Scene.MainCamera.ViewportWidth = o.Width;
            host.Scene.MainCamera.ViewportHeight = o.Height;
            host.Step(0f);
            host.ThrowOnTemplateFaults();
            StartupTimeline.Mark("first step done, the first screen built");
            var device = sound.GetAwaiter().GetResult();
            var (rasterCache, sprites, icon, fonts) = art.GetAwaiter().GetResult();
            var renderer = new Renderer(sprites, fonts);
            // Its rasters are read and its fonts made on their workers while the window opens. A fullscreen window's size
            // is only known once it is open; the main thread asks again at the real size.
            if (!o.Fullscreen) renderer.Prewarm(host.Scene.Draw.Build(), host.Scene.MainCamera);
            StartupTimeline.Mark("first screen's art and fonts asked for");
            return new StartedGame(device, recorder, host, quit, fonts, renderer, rasterCache, sprites, icon);
        }
        catch
        {
            // Whatever the other parts made goes too, once they are done.
            try { sound.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) { log.Debug($"the sound device did not open either: {e.Message}"); }
            try { art.GetAwaiter().GetResult().Sprites.Dispose(); }
            catch (Exception e) { log.Debug($"the art's side did not start either: {e.Message}"); }
            throw;
        }
    }

    private static ArtSide OpenArtSide(DesktopOptions o, string contentRoot, Log log)
    {
        var rasterCache = new RasterDiskCache(o.CacheDir ?? RasterDiskCache.DefaultFolder(), log: log);
        // Drawn on a worker of its own; read back from the raster cache on a later start.
        var icon = WindowIcon.Prepare(Path.Combine(contentRoot, "art", "Icon", "WardPals.svg"), rasterCache, log);
        var sprites = new SpriteCache(log, Math.Clamp(Environment.ProcessorCount - 1, 1, 4), rasterCache);
        var fonts = new FontCache(Path.Combine(contentRoot, "fonts", "Quicksand-Bold.ttf"), log, sprites);
        StartupTimeline.Mark("raster cache, its workers and the font ready");
        return new ArtSide(rasterCache, sprites, icon, fonts);
    }
}
