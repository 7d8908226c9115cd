using System.Text;
using System.Text.Json;

namespace WardPals.Platform.Services;

/// <summary>
/// Custom events kept on this machine: one JSON line per event (name, parameters as text, time in UTC) appended to a
/// file in the user's data folder. Nothing that identifies the player goes in. When the file would pass its cap,
/// the older half of its lines is dropped first (rewritten through a temporary file, so a crash loses nothing).
/// </summary>
public sealed class JsonLinesAnalytics(string filePath, long maxBytes = JsonLinesAnalytics.DefaultMaxBytes, Func<DateTimeOffset>? clock = null)
    : IAnalyticsService, IServiceAttach
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 256 * 1024;

    private readonly Func<DateTimeOffset> _clock = clock ?? (() => DateTimeOffset.UtcNow);
    private Diagnostics.Log? _log;

    public string FilePath { get; } = filePath;
    public long MaxBytes { get; } = Math.Max(256, maxBytes);

    public void Attach(ServiceHub hub) => _log = hub.Log;

    public AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData)
    {
        var line = Line(eventName ?? "", eventData);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            long size = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (size + line.Length > MaxBytes) DropOlderHalf(line.Length);
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(line);
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"analytics: could not write {FilePath}: {e.Message}");
            return AnalyticsResult.NotSent;
        }
    }

    /// <summary>The lines kept so far, oldest first.</summary>
    public IReadOnlyList<string> Lines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : Array.Empty<string>();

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

    private void DropOlderHalf(int incoming)
    {
        var lines = File.ReadAllLines(FilePath, Encoding.UTF8).ToList();
        lines.RemoveRange(0, (lines.Count + 1) / 2);
        // A single line bigger than half the cap would keep the file full; then drop until the new one fits.
        while (lines.Count > 0 && lines.Sum(l => Encoding.UTF8.GetByteCount(l) + 1) + incoming > MaxBytes) lines.RemoveAt(0);
        string temp = FilePath + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            foreach (var l in lines) fs.Write(Encoding.UTF8.GetBytes(l + "\n"));
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
