using System.Globalization;
using System.Text;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop;

/// <summary>
/// The log of one run as a file, so a parent has something to attach to a bug report even when the program has no
/// console. Each run starts its own file; only the newest few are kept and each stops growing at a cap, so a long
/// session or a loop of warnings never fills the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const int Kept = 5;
    public const long CapBytes = 1024 * 1024;
    private const string Prefix = "WardPals-";
    private const string Suffix = ".log";

    private readonly object _lock = new();
    private StreamWriter? _writer;
    private long _written;

    public string Path { get; }

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>Where the logs go: the data folder given on the command line, else the user's state or log folder.</summary>
    public static string Folder(string? dataDir)
    {
        const string app = WardPals.Platform.Storage.DataFolders.AppFolder;
        if (dataDir != null) return System.IO.Path.Combine(dataDir, "logs");
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app, "Logs");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return System.IO.Path.Combine(home, "Library", "Logs", app);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "state");
        return System.IO.Path.Combine(baseDir, app, "logs");
    }

    /// <summary>Starts this run's file and removes all but the newest <see cref="Kept"/>; null, with why, when the folder cannot be written.</summary>
    public static LogFile? Start(string folder, DateTime utcNow, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            // The time first, so names sort as the runs came; the process id keeps two starts in one second apart.
            var name = $"{Prefix}{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}{Suffix}";
            var path = System.IO.Path.Combine(folder, name);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var file = new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            Prune(folder, keep: name);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    private static void Prune(string folder, string keep)
    {
        var old = Directory.GetFiles(folder, Prefix + "*" + Suffix)
            .Select(System.IO.Path.GetFileName)
            .Where(n => n != keep)
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var name in old.Take(Math.Max(0, old.Count - (Kept - 1))))
        {
            try { File.Delete(System.IO.Path.Combine(folder, name!)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another run still has it open (Windows): next time
        }
    }

    /// <summary>Takes the lines the log has kept so far, then listens to it.</summary>
    public void Attach(Log log) => log.Listen(Write);

    public void Write(LogEntry entry) => Write(entry.Level, entry.Message);

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z [{level}] {message}\n";
        lock (_lock)
        {
            if (_writer == null) return;
            long bytes = Encoding.UTF8.GetByteCount(line);
            try
            {
                if (_written + bytes > CapBytes)
                {
                    _writer.Write($"[log capped at {CapBytes / 1024} KiB: later lines go to the console only]\n");
                    Close();
                    return;
                }
                _writer.Write(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Close(); // a full disk or a removed folder: the game goes on without its file
            }
        }
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_lock) Close();
    }
}
