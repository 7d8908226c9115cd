using System.Diagnostics;
using Raylib_cs;
using WardPals.Desktop.Frame;
using WardPals.Desktop.Input;
using WardPals.Desktop.Rendering;
using WardPals.Game.Autoplay;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Templates;

namespace WardPals.Desktop;

/// <summary>Why the game did not start: one plain line for the console and the log, and the exit code.</summary>
internal sealed record Refusal(string Message, int ExitCode);

/// <summary>One run of the game in its window: opened (init), a frame at a time, then unloaded.</summary>
internal sealed class GameWindow : IDisposable
{
    private const float MaxFrameStep = 0.1f; // a long hitch must not fling tweens across the screen

    private readonly DesktopOptions _o;
    private readonly Log _log;
    private readonly RasterDiskCache _rasterCache;
    private readonly SpriteCache _sprites;
    private readonly StartedGame _game;
    private readonly WardPals.Platform.SceneTree.Scene _scene;
    private readonly PointerInput _pointer = new();
    private readonly AutoPlayer? _player;
    private readonly Stopwatch _frameClock;
    private readonly FramePresenter _presenter;
    private readonly FrameStats _stats = new();
    private readonly FramePartsClock _partsClock;
    private readonly BenchFrames? _bench;
    private readonly WindowScreenshot _screenshot;
    private readonly IconWhenReady _icon;
    private readonly MemoryTrim _memoryTrim = MemoryTrim.Process();
    private bool _collectingInBackground;
    private readonly LaterArt _laterArt;
    private readonly ResizeSoak? _soak;
    private double _lastPresented, _previousFrameStart;
    private bool _paused, _backFromBackground, _firstFramePresented;
    private double? _menuSince;

    /// <summary>Opens the window while the game starts on a worker; null (and why) when it cannot start.</summary>
    public static GameWindow? Open(DesktopOptions o, string contentRoot, Log log, out Refusal? refusal)
    {
        refusal = null;
        NativeHeap.KeepLargeBlocksSeparate();
        if (NoDisplay.BeforeWindow(out var displayCheck) is { } none)
        {
            refusal = new Refusal(NoDisplay.Message(none), NoDisplay.ExitCode);
            return null;
        }
        // All that needs neither the window nor the GL starts on workers while the window opens: the start-up profile,
        // the raster cache and its workers (the first screen's art is read from disk meanwhile), the window's icon, the
        // font, the sound device and the game (its first screen's templates checked and built). Opening the window is
        // the longest step of a start, so the main thread goes to it with nothing else first.
        var starting = StartThread.Run("game-start", () =>
        {
            JitProfile.Start(o.CacheDir, log);
            return GameStart.Start(o, contentRoot, log);
        });
        CodeAhead.StartForTheWindow(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (o.Stats ? 0 : ConfigFlags.VSyncHint));
        // The texture worker's context is bound on a second thread over the window's X connection.
        GlxSharedContext.InitXThreads();
        StartupTimeline.Mark("opening the window");
        Raylib.InitWindow(o.Width, o.Height, "Ward Pals");
        StartupTimeline.Mark("window open");
        displayCheck?.Dispose();
        // Any raylib call after a failed start takes the process down, so this is the last one.
        if (!Raylib.IsWindowReady())
        {
            refusal = new Refusal(NoDisplay.Message(NoDisplay.AfterFailedWindow()), NoDisplay.ExitCode);
            return null;
        }
        int targetFps = WindowSetup.Fit(o, log);
        var report = o.BenchReport != null ? new BenchReport(o.BenchReport) { RefreshRate = WindowSetup.RefreshRate() } : null;

        StartedGame game;
        StartupTimeline.Mark("window fitted, waiting for the game");
        try { game = starting.GetAwaiter().GetResult(); }
        catch (TemplateLoadException e)
        {
            Raylib.CloseWindow();
            refusal = new Refusal($"the content has faults, so the game does not start:\n{string.Join("\n", e.Errors)}", DesktopApp.ExitFailed);
            return null;
        }
        StartupTimeline.Mark("game started");
        return new GameWindow(o, log, game, report, targetFps);
    }

    private GameWindow(DesktopOptions o, Log log, StartedGame game, BenchReport? report, int targetFps)
    {
        _o = o;
        _log = log;
        _rasterCache = game.RasterCache;
        _sprites = game.Sprites;
        _game = game;
        _scene = game.Host.Scene;
        _icon = new IconWhenReady(game.Icon, log);
        _laterArt = new LaterArt(game.Host, game.Renderer);
        _bench = report != null ? new BenchFrames(report, o.BenchReport!, _scene, o.BenchFloors ? new BenchFloors(Console.Out, Console.In) : null,
                                                     () => $"sprite textures {_sprites.TextureCensus()}; fonts {_game.Fonts.Bytes / 1048576.0:0.0}") : null;
        if (o.Autoplay)
        {
            _player = new AutoPlayer(_scene, o.Seed ?? 0) { PauseOnArrival = o.SitStill };
            log.Info($"autoplay: the game plays itself (seed {o.Seed ?? 0})");
        }
        if (game.Recorder is { } recorder) recorder.Clock = () => _scene.Clock.RealTime;
        ShowFirstScreenWhole();
        StartupTimeline.Mark("first screen's art ready");
        _screenshot = new WindowScreenshot(o.ScreenshotPath, o.ScreenshotAfter, log);
        _soak = o.ResizeSoak is { } soakSizes ? new ResizeSoak(soakSizes, CacheState) : null;
        _frameClock = Stopwatch.StartNew();
        _partsClock = new FramePartsClock(_frameClock);
        _presenter = new FramePresenter(game.Renderer, _sprites, _frameClock, targetFps, o.RedrawEveryFrame);
    }

    private bool _textureWorkerTried;
    /// <summary>The drawn frame the launch screen's last art arrived in, once it had all come (-1 before).</summary>
    private long _launchArtAt = -1;

    /// <summary>
    /// Work for a frame with time to spare: the texture worker is started once a second screen's art has settled (about
    /// ten milliseconds, and its context's few MiB, that the start and the launch screen need not pay: the first
    /// switch to wait for texture memory is a return to a screen); a spare texture made ahead otherwise.
    /// </summary>
    private void SpareTimeWork()
    {
        if (!_textureWorkerTried && _sprites.ArtSettled)
        {
            if (_launchArtAt < 0) _launchArtAt = _sprites.LastArrivalFrame;
            else if (_sprites.LastArrivalFrame > _launchArtAt)
            {
                _textureWorkerTried = true;
                StartTextureWorker(_log);
                return;
            }
        }
        _sprites.MakeSpareAhead();
    }

    /// <summary>
    /// Later screens' textures are made on a worker with a GL context sharing the window's, so a switch's frames do
    /// not wait for their memory; where that cannot be had they are made on the window's thread, as the first
    /// screen's were.
    /// </summary>
    private void StartTextureWorker(Log log)
    {
        if (Environment.GetEnvironmentVariable("WARDPALS_TEXTURE_WORKER") == "0")
        {
            log.Info("textures: made on the window's thread (WARDPALS_TEXTURE_WORKER=0)");
            return;
        }
        if (GlxSharedContext.Create(out var whyNot) is not { } context)
        {
            log.Info($"textures: made on the window's thread, as no second GL context can be had: {whyNot}");
            return;
        }
        if (TextureWorker.Start(context, id => Rlgl.UnloadTexture(id), log) is { } worker)
        {
            _sprites.UseTextureWorker(worker);
            log.Info("textures: made on a worker thread with a GL context shared with the window's");
        }
    }

    /// <summary>
    /// The first screen's art is made before it is shown, so it appears whole rather than piece by piece, and at
    /// the size the window really has: a fullscreen window only takes the display's size once events are read.
    /// </summary>
    private void ShowFirstScreenWhole()
    {
        WindowSetup.SyncViewport(_scene, _game.Renderer);
        if (_o.Fullscreen)
        {
            _scene.MainCamera.ViewportWidth = Math.Max(1, Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()));
            _scene.MainCamera.ViewportHeight = Math.Max(1, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
        }
        _game.Renderer.Prewarm(_scene.Draw.Build(), _scene.MainCamera);
        var warm = Stopwatch.StartNew();
        while (_sprites.Pending > 0 && warm.ElapsedMilliseconds < 3000)
        {
            _sprites.WaitForWork(50);
            _sprites.UploadFinished(double.MaxValue);
        }
        _game.Fonts.WaitForBuilder(TimeSpan.FromMilliseconds(Math.Max(0, 3000 - warm.ElapsedMilliseconds)));
    }

    /// <summary>One frame: input, a step of the game, the picture. False once the run is over.</summary>
    public bool Frame()
    {
        double frameStart = _frameClock.Elapsed.TotalMilliseconds;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        FollowBackground();
        WindowSetup.SyncViewport(_scene, _game.Renderer);
        // Game time follows the wall clock: raylib's own frame time stands still over frames that are not drawn.
        float delta = (float)((frameStart - _previousFrameStart) / 1000.0);
        _previousFrameStart = frameStart;
        _partsClock.Begin(frameStart);
        double playerMs = _paused ? 0 : Step(delta);
        if (_scene.Input.ButtonTaps > 0 && _stats.FirstTapUnixMilliseconds == null) _stats.TapTaken(_scene.Input.LastTappedButton?.Path);
        _game.Device.Update();
        double stepMs = _partsClock.Lap() - playerMs;
        long uploadedBefore = _sprites.UploadedBytes;
        int texturesBefore = TextureMaking.Count;
        double textureMsBefore = TextureMaking.Milliseconds;
        _sprites.UploadFinished(4.0);
        double uploadMs = _partsClock.Lap();

        var list = _scene.Draw.Build();
        double listMs = _partsClock.Lap();
        double fontMsBefore = _game.Fonts.BuildMilliseconds;
        int fontsBefore = _game.Fonts.BuiltCount;
        bool screenshotDue = _screenshot.Due(_scene.Clock.RealTime, _sprites.MissingThisFrame);
        bool recordingDue = _bench?.WantsRecording(_sprites.MissingThisFrame == 0) == true;
        var shown = _presenter.Present(list, _scene.MainCamera, frameStart, whole: recordingDue || _backFromBackground,
                                       mustPresent: screenshotDue, recordingDue ? _bench!.Recorded : null,
                                       screenshotDue ? _screenshot.Take : null,
                                       _scene.Context.Outside?.Hub is { FullScreenUp: true } hub ? hub.ItemsUnderFullScreen(list) : 0);
        _backFromBackground = false;
        // What a player sees as a stutter is the time between two pictures, so intervals run from present to present.
        double presented = _frameClock.Elapsed.TotalMilliseconds;
        if (!_firstFramePresented)
        {
            _firstFramePresented = true;
            _stats.FirstFrameShown();
            // Software GL compiled its draw shaders for this frame; what that freed goes back before the art arrives.
            NativeHeap.ReturnFreed();
        }
        _laterArt.AfterFrame();
        // A frame nobody sees late (nothing drawn, or nothing moved) may make a texture the next switch will want.
        // Runs that draw every frame cannot tell: for them, the screen having settled is enough.
        if (!shown.Drawn || shown.Still || !_presenter.Gate.Enabled) SpareTimeWork();
        _memoryTrim.AfterFrame(_sprites.ArtSettled, _sprites.LastArrivalFrame, unseen: !shown.Drawn || shown.Still);
        if (!_collectingInBackground && _sprites.ArtSettled)
        {
            _collectingInBackground = true;
            FullCollections.InBackground();
        }
        _icon.AfterFrame();
        if (shown.Drawn) _stats.Add(shown.Work, presented - _lastPresented, presented - shown.SwapStart);
        double waited = 0;
        if (_bench != null)
        {
            double fontMs = _game.Fonts.BuildMilliseconds - fontMsBefore;
            double drawMs = _partsClock.Lap() - (presented - shown.SwapStart) - fontMs;
            var (gcMs, collected) = _partsClock.Collector();
            var parts = new FrameParts(stepMs, uploadMs, listMs, fontMs, drawMs, presented - shown.SwapStart, gcMs, collected,
                                       _sprites.UploadedBytes - uploadedBefore, _game.Fonts.BuiltCount - fontsBefore,
                                       TextureMaking.Count - texturesBefore, TextureMaking.Milliseconds - textureMsBefore);
            waited = _bench.Frame(shown.Work, presented - _lastPresented, playerMs, _game.Renderer.Counters, shown, _player, parts);
        }
        if (shown.Drawn) _lastPresented = presented;
        // Time spent waiting for the bench's floors is no time of the game's: neither its clock nor the next interval sees it.
        _lastPresented += waited;
        _previousFrameStart += waited;
        return !RunOver();
    }

    /// <summary>Sent to the background: game time and sound wait, as a phone game does.</summary>
    private void FollowBackground()
    {
        bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (background == _paused) return;
        _paused = background;
        _game.Device.SetPaused(_paused);
        if (_paused) _pointer.Release(_scene.Input);
        else _backFromBackground = true;
        _log.Info(_paused ? "window in the background: game time and sound wait" : "window back: game time and sound go on");
    }

    /// <summary>Feeds the input (the player's or our own) and steps the game; returns what the player's looking took.</summary>
    private double Step(float delta)
    {
        double playerMs = 0;
        if (_player != null)
        {
            double before = _frameClock.Elapsed.TotalMilliseconds;
            _player.BeforeFrame();
            playerMs = _frameClock.Elapsed.TotalMilliseconds - before;
        }
        else _pointer.Feed(_scene.Input);
        _game.Host.Step(Math.Clamp(delta, 0f, MaxFrameStep));
        return playerMs;
    }

    private bool RunOver()
    {
        if (_laterArt.Faults != null) return true;
        if (_player != null && _o.Rounds is { } rounds && _player.RoundsDone >= rounds && BackAtMainMenu()) return true;
        if (_soak != null)
        {
            _soak.AfterFrame(settled: _sprites.Pending == 0 && _sprites.MissingThisFrame == 0);
            if (_soak.Done) return true;
        }
        if (_o.ExitAfter is { } limit && _scene.Clock.RealTime >= limit && _screenshot.Taken) return true;
        return _game.Quit.Requested;
    }

    /// <summary>
    /// After its rounds the player goes back to the main menu, so a run also times a return to it; the run ends once
    /// the menu has been up a second (its switch measured) or the player has left it again.
    /// </summary>
    private bool BackAtMainMenu()
    {
        bool onMenu = _player!.ScreenName == "MainMenu" && _scene.Context.Outside?.Hub.FullScreenUp != true;
        if (onMenu) _menuSince ??= _scene.Clock.RealTime;
        return onMenu ? _scene.Clock.RealTime - _menuSince >= 1.0 : _menuSince != null;
    }

    /// <summary>Writes what the run was asked to keep, prints its figures, closes the window; returns the exit code.</summary>
    public int Unload()
    {
        bool failed = _screenshot.Failed;
        if (_laterArt.Faults is { } faults)
        {
            _log.Error($"the content has faults, so the game stops:\n{string.Join("\n", faults.Errors)}");
            failed = true;
        }
        if (_game.Recorder is { } recorder && !AudioRecordingFile.Write(_o.RecordAudioPath!, recorder, _scene.Clock.RealTime, _log))
            failed = true;
        if (_o.Stats)
        {
            Console.WriteLine(_stats.Summary());
            Console.WriteLine(_stats.InputSummary());
            Console.WriteLine(StartupTimeline.Report());
            Console.WriteLine($"rasters: {_sprites.RasterisedCount} drawn from SVG for the screen, {_sprites.RasterisedAheadCount} drawn ahead for later screens, " +
                              $"{_sprites.FromDiskCount} read from the cache in '{_rasterCache.Folder}' " +
                              $"({_rasterCache.Rejected} refused there and drawn again)");
        }
        if (_soak is { Done: true }) Console.WriteLine(_soak.Summary());
        if (_o.Stats) Console.WriteLine($"caches: {CacheState()}");
        var gate = _presenter.Gate;
        if (_o.Stats || _bench != null)
            Console.WriteLine($"redraw: {gate.Drawn} frames drawn ({gate.Parts} of them only in part), {gate.Skipped} not drawn (the picture on screen was still right); drawn for: {gate.Summary()}; " +
                              $"what lay under a full-screen overlay drawn {_presenter.UnderlaysDrawn} times and kept between");
        // The last events of the run are still on their way to the disk; a stuck disk does not keep the game open.
        if (_scene.Context.Outside?.Analytics is WardPals.Game.Services.Local.JsonLinesAnalytics analytics && !analytics.Flush(TimeSpan.FromSeconds(2)))
            _log.Warning($"analytics: {analytics.FilePath} was still being written when the game closed");
        if (_bench != null && !_bench.Write(_log)) failed = true;
        _presenter.Dispose();
        _sprites.Dispose();
        _game.Fonts.Dispose();
        Raylib.CloseWindow();
        return failed ? DesktopApp.ExitFailed : DesktopApp.ExitOk;
    }

    /// <summary>The sound device goes last, after the window, and also when a frame fails.</summary>
    public void Dispose() => _game.Device.Dispose();

    private string CacheState() =>
        $"{_sprites.RasterCount} sprite rasters ({_sprites.RasterBytes / 1048576.0:F0} MiB) in {_sprites.PageCount} atlas pages " +
        $"and {_sprites.OwnTextureCount} own textures ({_sprites.TextureBytes / 1048576.0:F0} MiB of textures), {_sprites.EvictedCount} let go so far; " +
        $"{_game.Fonts.SizeCount} font sizes ({_game.Fonts.Bytes / 1048576.0:F0} MiB); {_sprites.SpareTextureCount} spare textures, " +
        $"{_sprites.SpareTexturesReused} taken again instead of made, {_sprites.SparesMadeAhead} made ahead; {TextureMaking.Count} textures made on the window's thread, {TextureMaking.CountOnWorker} on the texture worker; {_game.Fonts.BuiltCount} font sizes made on the window's thread, " +
        $"{_game.Fonts.BuiltAheadCount} on the font builder's";
}
