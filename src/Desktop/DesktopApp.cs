using System.Diagnostics;
using Raylib_cs;
using WardPals.Desktop.Audio;
using WardPals.Desktop.Input;
using WardPals.Desktop.Rendering;
using WardPals.Desktop.Services;
using WardPals.Game.Autoplay;
using WardPals.Game.Shell;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.Templates;
using WardPals.Platform.UI;

namespace WardPals.Desktop;

/// <summary>The game in a window: init, the frame loop (input, step, draw), unload.</summary>
public sealed class DesktopApp
{
    private const float MaxFrameStep = 0.1f; // a long hitch must not fling tweens across the screen
    private static readonly Color Cream = new(255, 246, 229, 255);

    /// <summary>The exit codes, as --help and the README list them.</summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitBadCommandLine = 2;

    private readonly Log _log = new() { EchoToConsole = true };
    private LogFile? _logFile;

    /// <summary>
    /// The folder for the preferences, analytics and logs. Our own player must not agree to the grown-ups' note,
    /// collect stickers or fill the analytics in the real player's folder, so without --data-dir it plays in a folder
    /// of its own beside it.
    /// </summary>
    public static string? DataFolderFor(DesktopOptions options) =>
        options.DataDir ?? (options.Autoplay ? Path.Combine(WardPals.Platform.Storage.DataFolders.Default(), "autoplay") : null);

    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"WardPals: {error}\n");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitBadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"Ward Pals {GameVersion.Text}");
            return ExitOk;
        }
        options.DataDir = DataFolderFor(options);
        var app = new DesktopApp();
        using (app._logFile = LogFile.Start(LogFile.Folder(options.DataDir), DateTime.UtcNow, out var logError))
        {
            if (app._logFile == null) app._log.Warning($"this run keeps no log file: {logError}");
            else app._logFile.Attach(app._log);
            app._log.Info($"Ward Pals {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}" +
                          (app._logFile != null ? $", logging to '{app._logFile.Path}'" : ""));
            // A fault on any thread reaches the file before the process goes, so a bug report has it.
            AppDomain.CurrentDomain.UnhandledException += (_, e) => app._log.Error($"the game stopped on a fault: {e.ExceptionObject}");
            try { return app.RunGame(options); }
            catch (Exception e)
            {
                app._log.Error($"the game stopped on a fault: {e}");
                return ExitFailed;
            }
        }
    }

    /// <summary>A reason not to start, on the console as one plain line and in the log file.</summary>
    private int Refuse(string message, int exitCode)
    {
        Console.Error.WriteLine($"WardPals: {message}");
        _logFile?.Write(LogLevel.Error, message);
        return exitCode;
    }

    private int RunGame(DesktopOptions o)
    {
        var log = _log;
        string contentRoot;
        try { contentRoot = ContentRoot.Locate(); }
        catch (DirectoryNotFoundException e) { return Refuse(e.Message, ExitFailed); }

        // ---- Init ----
        var rasterCache = new RasterDiskCache(o.CacheDir ?? RasterDiskCache.DefaultFolder(), log: log);
        // Drawn on a worker while the window opens; on a first start this also warms the SVG library up off this thread.
        var icon = WindowIcon.Prepare(Path.Combine(contentRoot, "art", "Icon", "WardPals.svg"), rasterCache, log);
        NativeHeap.KeepLargeBlocksSeparate();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (o.Stats ? 0 : ConfigFlags.VSyncHint));
        if (NoDisplay.BeforeWindow(out var displayCheck) is { } none) return Refuse(NoDisplay.Message(none), NoDisplay.ExitCode);
        // The sound device and the game (its templates checked, its first screen built) start on a worker while the
        // window opens; neither touches the window or the GL.
        // The raster workers start now too, so the first screen's art is read from the cache while the window opens.
        var sprites = new SpriteCache(log, Math.Clamp(Environment.ProcessorCount - 1, 1, 4), rasterCache);
        var starting = Task.Run(() => StartGame(o, contentRoot, log, sprites));
        Raylib.InitWindow(o.Width, o.Height, "Ward Pals");
        displayCheck?.Dispose();
        // Any raylib call after a failed start takes the process down, so this is the last one.
        if (!Raylib.IsWindowReady()) return Refuse(NoDisplay.Message(NoDisplay.AfterFailedWindow()), NoDisplay.ExitCode);
        int monitor = Raylib.GetCurrentMonitor();
        var (fitWidth, fitHeight) = WindowFit.Fit(o.Width, o.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((fitWidth, fitHeight) != (o.Width, o.Height))
        {
            log.Warning($"--size {o.Width}x{o.Height} is larger than the display ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}); " +
                        $"the window opens at {fitWidth}x{fitHeight}");
            Raylib.SetWindowSize(fitWidth, fitHeight);
        }
        Raylib.SetWindowMinSize(Math.Min(DesktopOptions.MinWidth, fitWidth), Math.Min(DesktopOptions.MinHeight, fitHeight));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        if (o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Measuring runs uncapped, so a frame's interval is its real cost; playing runs at the screen's rate.
        Raylib.SetTargetFPS(o.Stats || o.ResizeSoak != null ? 0 : refresh is >= 30 and <= 240 ? refresh : 60);

        var pointer = new PointerInput();
        AutoPlayer? player = null;
        var stats = new FrameStats();
        var report = o.BenchReport != null ? new BenchReport(o.BenchReport) { RefreshRate = refresh is >= 30 and <= 240 ? refresh : 60 } : null;

        StartedGame started;
        try { started = starting.GetAwaiter().GetResult(); }
        catch (TemplateLoadException e)
        {
            sprites.Dispose();
            Raylib.CloseWindow();
            return Refuse($"the content has faults, so the game does not start:\n{string.Join("\n", e.Errors)}", ExitFailed);
        }
        using var device = started.Device;
        var recorder = started.Recorder;
        var host = started.Host;
        var quit = started.Quit;
        var fonts = started.Fonts;
        var renderer = started.Renderer;
        var scene = host.Scene;
        if (o.Autoplay)
        {
            player = new AutoPlayer(scene, o.Seed ?? 0) { PauseOnArrival = o.SitStill };
            log.Info($"autoplay: the game plays itself (seed {o.Seed ?? 0})");
        }
        if (recorder != null) recorder.Clock = () => scene.Clock.RealTime;

        // The first screen's art is made before it is shown, so it appears whole rather than piece by piece, and at
        // the size the window really has: a fullscreen window only takes the display's size once events are read.
        SyncViewport(scene, renderer);
        if (o.Fullscreen)
        {
            scene.MainCamera.ViewportWidth = Math.Max(1, Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()));
            scene.MainCamera.ViewportHeight = Math.Max(1, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
        }
        renderer.Prewarm(scene.Draw.Build(), scene.MainCamera);
        var warm = Stopwatch.StartNew();
        while (sprites.Pending > 0 && warm.ElapsedMilliseconds < 3000)
        {
            sprites.WaitForWork(50);
            sprites.UploadFinished(double.MaxValue);
        }
        bool laterArtAsked = false;

        // ---- Frame loop ----
        bool screenshotTaken = o.ScreenshotPath == null;
        var soak = o.ResizeSoak is { } soakSizes ? new ResizeSoak(soakSizes, () => CacheState(sprites, fonts)) : null;
        bool paused = false;
        int exitCode = ExitOk;
        var frameClock = Stopwatch.StartNew();
        double lastPresented = 0, previousFrameStart = 0;
        bool backFromBackground = false;
        int targetFps = o.Stats || o.ResizeSoak != null ? 0 : refresh is >= 30 and <= 240 ? refresh : 60;
        double frameMilliseconds = targetFps > 0 ? 1000.0 / targetFps : 0;
        // Measuring runs draw every frame: they time what a frame costs.
        var gate = new RedrawGate { Enabled = targetFps > 0 && !o.RedrawEveryFrame };
        var canvas = new FrameCanvas();
        var parts = new List<Rectangle>();
        while (!Raylib.WindowShouldClose())
        {
            double frameStart = frameClock.Elapsed.TotalMilliseconds;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            // Sent to the background: game time and sound wait, as a phone game does.
            bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (background != paused)
            {
                paused = background;
                device.SetPaused(paused);
                if (paused) pointer.Release(scene.Input);
                else backFromBackground = true;
                log.Info(paused ? "window in the background: game time and sound wait" : "window back: game time and sound go on");
            }

            SyncViewport(scene, renderer);
            // Game time follows the wall clock: raylib's own frame time stands still over frames that are not drawn.
            float delta = (float)((frameStart - previousFrameStart) / 1000.0);
            previousFrameStart = frameStart;
            double playerMs = 0;
            if (!paused)
            {
                if (player != null)
                {
                    // The player's own looking about is not the game's cost; the bench leaves it out of frame times.
                    double before = frameClock.Elapsed.TotalMilliseconds;
                    player.BeforeFrame();
                    playerMs = frameClock.Elapsed.TotalMilliseconds - before;
                }
                else pointer.Feed(scene.Input);
                host.Step(Math.Clamp(delta, 0f, MaxFrameStep));
            }
            device.Update();
            sprites.UploadFinished(4.0);

            var list = scene.Draw.Build();
            // The picture waits for every sprite's raster, so it shows the screen as a player sees it once settled.
            bool screenshotDue = !screenshotTaken && scene.Clock.RealTime >= o.ScreenshotAfter && (sprites.MissingThisFrame == 0 || scene.Clock.RealTime >= o.ScreenshotAfter + 5);
            bool recordingDue = report?.WantsRecording(sprites.MissingThisFrame == 0) == true;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var repaint = recordingDue || backFromBackground ? Repaint.Whole
                : gate.Decide(list, sprites, width, height, frameStart, scene.MainCamera.WorldToScreenMatrix, parts);
            // A picture of the window is read from what this frame presents, so this frame must present one.
            if (screenshotDue && repaint == Repaint.None) repaint = Repaint.Whole;
            backFromBackground = false;
            bool drawn = repaint != Repaint.None;
            double work, swapStart;
            if (drawn)
            {
                // A small change repaints its part of the picture kept in the canvas; a whole one draws straight
                // to the window unless small changes are coming (then the canvas must stay whole too).
                bool viaCanvas = gate.Enabled && renderer.PixelDensity == 1f && (repaint == Repaint.Part || canvas.InUse);
                if (viaCanvas && !canvas.Current) repaint = Repaint.Whole;
                if (viaCanvas && !canvas.Begin(width, height, repaint == Repaint.Whole)) viaCanvas = false;
                if (!viaCanvas) repaint = Repaint.Whole;
                if (!viaCanvas) Raylib.BeginDrawing();
                var recording = recordingDue ? new System.Text.StringBuilder() : null;
                renderer.Counters.Recording = recording;
                renderer.Draw(list, scene.MainCamera, Cream, repaint == Repaint.Part ? parts : null);
                if (recording != null) report!.Recorded(recording.ToString());
                if (viaCanvas)
                {
                    Raylib.BeginDrawing();
                    canvas.EndAndPresent();
                }
                else canvas.Bypassed();
                if (screenshotDue)
                {
                    var failed = ScreenCapture.SavePng(o.ScreenshotPath!);
                    if (failed != null) { log.Error($"screenshot '{o.ScreenshotPath}' could not be written: {failed}"); exitCode = ExitFailed; }
                    else log.Info($"screenshot written to '{o.ScreenshotPath}'");
                    screenshotTaken = true;
                }
                work = frameClock.Elapsed.TotalMilliseconds - frameStart;
                swapStart = frameClock.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                gate.Shown(list, sprites, width, height, frameStart);
            }
            else
            {
                // Nothing new to show: read the input and wait out the frame, as presenting would have.
                work = frameClock.Elapsed.TotalMilliseconds - frameStart;
                swapStart = frameClock.Elapsed.TotalMilliseconds;
                Raylib.PollInputEvents();
                double left = frameStart + frameMilliseconds - frameClock.Elapsed.TotalMilliseconds;
                if (left > 0.5) Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
            // What a player sees as a stutter is the time between two pictures, so intervals run from present to present.
            double presented = frameClock.Elapsed.TotalMilliseconds;
            stats.FirstFrameShown();
            if (!laterArtAsked)
            {
                // Once the first screen is up: every other template's art is made in the background, and the icon set.
                laterArtAsked = true;
                foreach (var name in host.Templates.GameNames())
                    if (host.Templates.Get(name) is { } prototype) renderer.PrewarmTemplate(prototype, scene.MainCamera);
            }
            if (icon is { IsCompleted: true })
            {
                if (icon.IsCompletedSuccessfully && icon.Result is { } iconImage) WindowIcon.Apply(iconImage);
                else if (icon.Exception is { } fault) log.Warning($"window icon cannot be drawn: {fault.InnerException?.Message}");
                icon = null;
            }
            if (drawn) stats.Add(work, presented - lastPresented, presented - swapStart);
            if (report != null)
            {
                string screenName = scene.Services.Slots?.Hub.FullScreenUp == true ? "Ad" : BenchScreenName(scene);
                report.Frame(screenName, work - playerMs, presented - lastPresented - playerMs, renderer.Counters, drawn, idle: player?.SittingStill == true);
                if (player?.RoundsDone >= 1) report.WalkedTwice();
            }
            if (drawn) lastPresented = presented;
            if (player != null && o.Rounds is { } rounds && player.RoundsDone >= rounds) break;

            if (soak != null)
            {
                soak.AfterFrame(settled: sprites.Pending == 0 && sprites.MissingThisFrame == 0);
                if (soak.Done) break;
            }
            if (o.ExitAfter is { } limit && scene.Clock.RealTime >= limit && screenshotTaken) break;
            if (quit.Requested) break;
        }

        // ---- Unload ----
        if (recorder != null)
        {
            try
            {
                WavMixer.Write(o.RecordAudioPath!, recorder.Takes, scene.Clock.RealTime, log);
                log.Info($"recording written to '{o.RecordAudioPath}' ({recorder.Takes.Count} sounds: " +
                         string.Join(", ", recorder.Takes.Select(t => $"{t.Clip.Path} at {t.Start:F2} s")) + ")");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"recording '{o.RecordAudioPath}' could not be written: {e.Message}");
                exitCode = ExitFailed;
            }
        }
        if (o.Stats)
        {
            Console.WriteLine(stats.Summary());
            Console.WriteLine($"rasters: {sprites.RasterisedCount} drawn from SVG for the screen, {sprites.RasterisedAheadCount} drawn ahead for later screens, " +
                              $"{sprites.FromDiskCount} read from the cache in '{rasterCache.Folder}' " +
                              $"({rasterCache.Rejected} refused there and drawn again)");
        }
        if (soak is { Done: true }) Console.WriteLine(soak.Summary());
        if (o.Stats) Console.WriteLine($"caches: {CacheState(sprites, fonts)}");
        if (o.Stats || report != null)
            Console.WriteLine($"redraw: {gate.Drawn} frames drawn ({gate.Parts} of them only in part), {gate.Skipped} not drawn (the picture on screen was still right)");
        // The last events of the run are still on their way to the disk; a stuck disk does not keep the game open.
        if (scene.Services.Slots?.Analytics is WardPals.Platform.Services.JsonLinesAnalytics analytics && !analytics.Flush(TimeSpan.FromSeconds(2)))
            log.Warning($"analytics: {analytics.FilePath} was still being written when the game closed");
        if (report != null)
        {
            try { report.Write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"bench report '{o.BenchReport}' could not be written: {e.Message}");
                exitCode = ExitFailed;
            }
        }
        canvas.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private sealed record StartedGame(RaylibAudioDevice Device, AudioRecorder? Recorder, GameHost Host, WindowQuit Quit, FontCache Fonts, Renderer Renderer);

    /// <summary>
    /// Everything of the start that needs neither the window nor the GL. The sprite cache belongs to this thread until
    /// the main thread has the result.
    /// </summary>
    private static StartedGame StartGame(DesktopOptions o, string contentRoot, Log log, SpriteCache sprites)
    {
        var device = new RaylibAudioDevice(log, o.Mute);
        try
        {
            AudioRecorder? recorder = o.RecordAudioPath != null ? new AudioRecorder(device) : null;
            var hostOptions = new HostOptions
            {
                ContentRoot = contentRoot,
                DataFolder = o.DataDir,
                Audio = recorder ?? (IAudioDevice)device,
                Log = log,
                Random = o.Seed is { } seed ? new SystemRandom(seed) : o.Autoplay ? new SystemRandom(0) : null,
            };
            var quit = DesktopServices.Fill(hostOptions.Services, o.DataDir ?? WardPals.Platform.Storage.DataFolders.Default(), o.RemoteConfig, o.AdFailures, log);
            hostOptions.ComponentAssemblies.Add(GameAssembly.Components);
            if (o.Template != null) hostOptions.StartTemplates.Add(o.Template);
            else hostOptions.StartTemplates.AddRange(GameAssembly.StartTemplates);
            var host = GameHost.Start(hostOptions);
            // The first step starts every component of the first screen; done here it is off the window's thread.
            host.Scene.MainCamera.ViewportWidth = o.Width;
            host.Scene.MainCamera.ViewportHeight = o.Height;
            host.Step(0f);
            var fonts = new FontCache(Path.Combine(contentRoot, "fonts", "Quicksand-Bold.ttf"), log);
            var renderer = new Renderer(sprites, fonts);
            // A fullscreen window's size is only known once it is open; the main thread asks again at the real size.
            if (!o.Fullscreen) renderer.Prewarm(host.Scene.Draw.Build(), host.Scene.MainCamera, withText: false);
            return new StartedGame(device, recorder, host, quit, fonts, renderer);
        }
        catch
        {
            device.Dispose();
            throw;
        }
    }

    private static string CacheState(SpriteCache sprites, FontCache fonts) =>
        $"{sprites.RasterCount} sprite rasters ({sprites.RasterBytes / 1048576.0:F0} MiB) in {sprites.PageCount} atlas pages " +
        $"and {sprites.OwnTextureCount} own textures ({sprites.TextureBytes / 1048576.0:F0} MiB of textures), {sprites.EvictedCount} let go so far; " +
        $"{fonts.SizeCount} font sizes ({fonts.Bytes / 1048576.0:F0} MiB)";

    private static NavigationManager? _navigation;

    private static string BenchScreenName(WardPals.Platform.Scene.Scene scene)
    {
        _navigation ??= scene.FindComponent<NavigationManager>();
        return _navigation?.RunningScene?.Name ?? "none";
    }

    private static void SyncViewport(WardPals.Platform.Scene.Scene scene, Renderer renderer)
    {
        scene.MainCamera.ViewportWidth = Math.Max(1, Raylib.GetScreenWidth());
        scene.MainCamera.ViewportHeight = Math.Max(1, Raylib.GetScreenHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        renderer.PixelDensity = Math.Max(1f, Math.Max(dpi.X, dpi.Y));
    }
}
