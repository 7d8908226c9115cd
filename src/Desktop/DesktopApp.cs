using Raylib_cs;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop;

/// <summary>The game in a window: init, the frame loop (input, step, draw), unload.</summary>
public sealed class DesktopApp
{
    /// <summary>The exit codes, as --help and the README list them.</summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitBadCommandLine = 2;

    private readonly Log _log = new() { EchoToConsole = true };
    private Task<LogFile?> _logFile = Task.FromResult<LogFile?>(null);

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
        StartupTimeline.Mark("options read");
        options.DataDir = DataFolderFor(options);
        var app = new DesktopApp();
        // A fault on any thread reaches the file before the process goes, so a bug report has it.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            app.LogReady();
            app._log.Error($"the game stopped on a fault: {e.ExceptionObject}");
        };
        // The file is made on a worker while the window opens (its folder, the pruning of old files and the first line
        // to the console cost a start tens of milliseconds); it takes the lines logged before it from the log.
        string? dataDir = options.DataDir;
        app._logFile = StartThread.Run("log-file", () => app.StartLogFile(dataDir));
        try { return app.RunGame(options); }
        catch (Exception e)
        {
            app.LogReady();
            app._log.Error($"the game stopped on a fault: {e}");
            return ExitFailed;
        }
        finally { app.LogReady()?.Dispose(); }
    }

    private LogFile? StartLogFile(string? dataDir)
    {
        var file = LogFile.Start(LogFile.Folder(dataDir), DateTime.UtcNow, out var logError);
        if (file == null) _log.Warning($"this run keeps no log file: {logError}");
        else file.Attach(_log);
        _log.Info($"Ward Pals {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}" +
                  (file != null ? $", logging to '{file.Path}'" : ""));
        StartupTimeline.Mark("log file started");
        return file;
    }

    /// <summary>Waits for the log file (made at start on a worker); null when the run keeps none.</summary>
    private LogFile? LogReady() => _logFile.GetAwaiter().GetResult();

    /// <summary>A reason not to start, on the console as one plain line and in the log file.</summary>
    private int Refuse(string message, int exitCode)
    {
        Console.Error.WriteLine($"WardPals: {message}");
        LogReady()?.Write(LogLevel.Error, message);
        return exitCode;
    }

    private int RunGame(DesktopOptions o)
    {
        if (o.CheckTextures) return Rendering.TextureWorkerCheck.Run(_log);
        string contentRoot;
        try { contentRoot = ContentRoot.Locate(); }
        catch (DirectoryNotFoundException e) { return Refuse(e.Message, ExitFailed); }

        using var window = GameWindow.Open(o, contentRoot, _log, out var refusal);
        if (window == null) return Refuse(refusal!.Message, refusal.ExitCode);
        while (!Raylib.WindowShouldClose() && window.Frame()) { }
        return window.Unload();
    }
}
