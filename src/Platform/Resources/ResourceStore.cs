using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using WardPals.Platform.Diagnostics;

namespace WardPals.Platform.Resources;

/// <summary>
/// Sprites and sound clips by resource path. A path is a relative, slash-separated name without extension;
/// anything that would leave the content root is refused with a log line, as is a missing file.
/// </summary>
public sealed partial class ResourceStore
{
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, SoundClip?> _clips = new();
    private readonly Log _log;

    public ResourceStore(string contentRoot, Log log)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        ArtRoot = Path.Combine(ContentRoot, "art");
        SoundRoot = Path.Combine(ContentRoot, "sounds");
        TemplateRoot = Path.Combine(ContentRoot, "templates");
        _log = log;
    }

    public string ContentRoot { get; }
    public string ArtRoot { get; }
    public string SoundRoot { get; }
    public string TemplateRoot { get; }

    public Sprite? GetSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? sprite = null;
        var file = Resolve(ArtRoot, path, ".svg", "sprite");
        if (file != null)
        {
            var size = ReadSvgSize(file);
            if (size == null) _log.Warning($"sprite '{path}': cannot read width and height from {file}");
            else sprite = new Sprite(path, file, size.Value);
        }
        _sprites[path] = sprite;
        return sprite;
    }

    public SoundClip? GetClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        SoundClip? clip = null;
        var file = Resolve(SoundRoot, path, ".wav", "sound");
        if (file != null)
        {
            var duration = WavInfo.ReadDuration(file);
            if (duration == null) _log.Warning($"sound '{path}': {file} is not a PCM WAV file");
            else clip = new SoundClip(path, file, duration.Value);
        }
        _clips[path] = clip;
        return clip;
    }

    /// <summary>The file of a resource path under a folder, or null (logged) when it is unsafe or missing.</summary>
    public string? Resolve(string folder, string path, string extension, string what)
    {
        if (!IsSafeRelative(path))
        {
            _log.Warning($"{what} path '{path}' refused: it must be a relative path inside the content folder");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(folder, path + extension));
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            _log.Warning($"{what} path '{path}' refused: it leaves the content folder");
            return null;
        }
        if (!File.Exists(full))
        {
            _log.Warning($"{what} '{path}' not found ({full})");
            return null;
        }
        return full;
    }

    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    private static Vector2? ReadSvgSize(string file)
    {
        try
        {
            using var reader = new StreamReader(file);
            var head = new char[4096];
            int n = reader.ReadBlock(head, 0, head.Length);
            var text = new string(head, 0, n);
            var svg = SvgTag().Match(text);
            if (!svg.Success) return null;
            var w = Attr(svg.Value, "width");
            var h = Attr(svg.Value, "height");
            if (w == null || h == null) return null;
            return new Vector2(w.Value, h.Value);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static float? Attr(string tag, string name)
    {
        var m = Regex.Match(tag, $@"\s{name}\s*=\s*[""']\s*([0-9.]+)\s*(px)?\s*[""']");
        return m.Success && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex SvgTag();
}
