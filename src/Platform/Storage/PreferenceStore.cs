using System.Text.Json;
using WardPals.Platform.Diagnostics;

namespace WardPals.Platform.Storage;

/// <summary>
/// Integer preferences in one small JSON file. Writes are atomic (temp file, flush to disk, rename), so a crash
/// mid-write leaves the previous file. A corrupt file is kept aside under a name of its own, read as empty, and
/// logged once. A file that cannot be read at all (no permission, not a regular file, far too large) is left
/// where it is and never written over in that run, since it may hold the player's consent.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    /// <summary>Far more than the store will ever hold; anything bigger is not ours to read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly byte[] Utf8Mark = { 0xEF, 0xBB, 0xBF };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<string, Stream> _open;
    private bool _keepCopyBeforeSave;

    public PreferenceStore(string folder, Log log) : this(folder, log, OpenForRead) { }

    /// <summary>Reads the file through the given opener (tests use it for faults a test machine cannot make: root reads everything).</summary>
    public PreferenceStore(string folder, Log log, Func<string, Stream> open)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _open = open;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>False when the file on disk could not be read: the values live in memory only for this run.</summary>
    public bool CanSave { get; private set; } = true;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes the file now. A failure is logged and reported false; the values stay in memory.</summary>
    public bool Save()
    {
        if (!CanSave) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            if (_keepCopyBeforeSave && File.Exists(FilePath))
            {
                var copy = AsideFiles.Copy(FilePath, "skipped");
                _log.Warning($"preferences: values this game does not read are dropped on save; the file as it was is kept as {copy}");
            }
            _keepCopyBeforeSave = false;
            var json = JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Write(FilePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not save {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        var kind = FileKind.Of(FilePath);
        if (kind == FileKindValue.Missing) return;
        if (kind != FileKindValue.Regular)
        {
            LeaveInPlace($"is {FileKind.Describe(kind)}, not a regular file");
            return;
        }
        byte[] bytes;
        try
        {
            var read = ReadCapped(FilePath);
            if (read == null)
            {
                LeaveInPlace($"is larger than {MaxFileBytes / (1024 * 1024)} MiB");
                return;
            }
            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveInPlace($"cannot be read ({e.Message})");
            return;
        }

        try
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Mark)) json = json[Utf8Mark.Length..]; // some editors write one
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else
                {
                    _log.Warning($"preferences: '{p.Name}' in {FilePath} is not an integer; ignored");
                    _keepCopyBeforeSave = true;
                }
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            _keepCopyBeforeSave = false;
            string aside;
            try { aside = AsideFiles.Move(FilePath, "corrupt"); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it aside)"; }
            _log.Warning($"preferences: {FilePath} is corrupt ({e.Message}); kept aside as {aside} and starting empty");
        }
    }

    private void LeaveInPlace(string reason)
    {
        CanSave = false;
        _log.Warning($"preferences: {FilePath} {reason}; left as it is, the game runs with defaults and saving is off for this run");
    }

    /// <summary>The whole file, or null when it holds more than the cap (a file can grow while it is read).</summary>
    private byte[]? ReadCapped(string file)
    {
        using var s = _open(file);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxFileBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    // Never waits on a named pipe put there after the look in Load.
    private static Stream OpenForRead(string file) => RegularFile.OpenRead(file);
}
