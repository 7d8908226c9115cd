namespace WardPals.Platform.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The platform log: lines for authors and developers, never shown to the child.</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _lock = new();

    /// <summary>Echo lines to the console (the desktop host does; tests keep quiet).</summary>
    public bool EchoToConsole { get; set; }
    /// <summary>Keep lines in memory for tests to read.</summary>
    public bool Record { get; set; } = true;
    public int MaxRecorded { get; set; } = 10_000;
    /// <summary>Every line as it is written, from whichever thread wrote it, one line at a time.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>
    /// Hears the lines kept so far, then every line as it is written, none twice or lost between the two: a log file
    /// made after the start has begun (on a worker, beside the window) still has the start's lines.
    /// </summary>
    public void Listen(Action<LogEntry> listener)
    {
        lock (_lock)
        {
            foreach (var e in _entries) listener(e);
            Written += listener;
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_lock)
        {
            if (Record)
            {
                if (_entries.Count >= MaxRecorded) _entries.RemoveAt(0);
                _entries.Add(entry);
            }
            Written?.Invoke(entry);
        }
        if (EchoToConsole)
        {
            var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine($"[{level}] {message}");
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_lock) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}
