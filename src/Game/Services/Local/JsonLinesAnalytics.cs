using System.Text;
using System.Text.Json;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;

namespace WardPals.Game.Services.Local;

/// <summary>
/// Custom events kept on this machine: one JSON line per event (name, parameters as text, time in UTC) appended to a
/// file in the user's data folder. Nothing that identifies the player goes in. The file is written by a worker, in
/// the order the events came, so a slow disk never holds up a frame. When the file would pass its cap, only its
/// newest lines are kept, up to half the cap (rewritten through a temporary file, so a crash loses nothing): that
/// reads at most half the cap from the end, however large the file has become.
/// </summary>
public sealed class JsonLinesAnalytics(string filePath, long maxBytes = JsonLinesAnalytics.DefaultMaxBytes, Func<DateTimeOffset>? clock = null)
    : IAnalyticsService, IServiceAttach
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 256 * 1024;
    /// <summary>Events waiting for a disk that does not take them; the oldest waiting go first beyond this.</summary>
    public const int MaxWaiting = 1000;

    private readonly Func<DateTimeOffset> _clock = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly object _gate = new();
    private readonly Queue<byte[]> _waiting = new();
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private string? _lastProblem;
    private Log? _log;

    public string FilePath { get; } = filePath;
    public long MaxBytes { get; } = Math.Max(256, maxBytes);

    public void Attach(ServiceOverlays hub) => _log = hub.Log;

    /// <summary>Queues the event for the file; the result says it was taken, not that it is on disk.</summary>
    public AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData)
    {
        var line = Line(eventName ?? "", eventData);
        lock (_gate)
        {
            if (_waiting.Count >= MaxWaiting)
            {
                _waiting.Dequeue();
                Problem($"more than {MaxWaiting} events wait for {FilePath}; the oldest waiting are dropped");
            }
            _waiting.Enqueue(line);
            if (!_writing)
            {
                _writing = true;
                _writer = Task.Run(WriteWaiting);
            }
        }
        return AnalyticsResult.Ok;
    }

    /// <summary>Waits until every event taken so far is written (or has failed); false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task writer;
        lock (_gate) writer = _writer;
        return writer.Wait(timeout);
    }

    /// <summary>The lines kept so far, oldest first, once the waiting events are written (at most the newest few caps' worth).</summary>
    public IReadOnlyList<string> Lines()
    {
        if (!Flush(TimeSpan.FromSeconds(60))) throw new TimeoutException($"analytics: {FilePath} is still being written after a minute");
        if (FileKind.Of(FilePath) != FileKindValue.Regular) return Array.Empty<string>();
        var text = Encoding.UTF8.GetString(NewestLines(FilePath, 4 * MaxBytes));
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private void WriteWaiting()
    {
        while (true)
        {
            byte[] line;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _writing = false;
                    return;
                }
                line = _waiting.Dequeue();
            }
            Write(line);
        }
    }

    private void Write(byte[] line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            long size = FileKind.Of(FilePath) == FileKindValue.Regular ? new FileInfo(FilePath).Length : 0;
            if (size + line.Length > MaxBytes) KeepNewestWith(line);
            else
            {
                using var fs = RegularFile.OpenAppend(FilePath);
                fs.Write(line);
            }
            lock (_gate) _lastProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem($"could not write {FilePath}: {e.Message}");
        }
    }

    /// <summary>One line for each new kind of trouble, not one for every event it costs.</summary>
    private void Problem(string message)
    {
        lock (_gate)
        {
            if (message == _lastProblem) return;
            _lastProblem = message;
        }
        _log?.Warning("analytics: " + message);
    }

    private void KeepNewestWith(byte[] line)
    {
        var kept = NewestLines(FilePath, Math.Max(0, Math.Min(MaxBytes / 2, MaxBytes - line.Length)));
        AtomicFile.Write(FilePath, fs =>
        {
            fs.Write(kept);
            if (kept.Length > 0 && kept[^1] != '\n') fs.WriteByte((byte)'\n'); // a last line someone left unended
            fs.Write(line);
        });
    }

    /// <summary>
    /// The file's whole lines within its last <paramref name="budget"/> bytes: a line cut by the budget is left out,
    /// and a file without line breaks gives nothing. Reads only the budget (and one byte), whatever the file's size.
    /// </summary>
    public static byte[] NewestLines(string path, long budget)
    {
        using var fs = RegularFile.OpenRead(path);
        return NewestLines(fs, budget);
    }

    /// <inheritdoc cref="NewestLines(string, long)"/>
    public static byte[] NewestLines(Stream file, long budget)
    {
        long length = file.Length;
        long keep = Math.Clamp(budget, 0, Math.Min(length, Array.MaxLength - 1));
        // One byte more, to see whether the kept part starts a line.
        long from = Math.Max(0, length - keep - 1);
        file.Seek(from, SeekOrigin.Begin);
        var bytes = new byte[length - from];
        int read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        int start = 0;
        if (from > 0)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', 0, read);
            start = end < 0 ? read : end + 1;
        }
        return bytes[start..read];
    }

    private byte[] Line(string name, IDictionary<string, object> data)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in data) w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            w.WriteEndObject();
            w.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
