/*
 * Turns resource paths into checked files under the content root and remembers each answer.
 * GetSprite and GetClip take the same route: look in their dictionary, let Resolve turn the path
 * into an existing file, have SvgInfo or WavInfo examine it, then store the outcome. A failure is
 * stored as null, so it is logged on the first request only, and a file added later is not noticed
 * by the same store.
 */
using WardPals.Platform.Diagnostics;

namespace WardPals.Platform.Resources;

/// <summary>
/// Sprites and sound clips by resource path. A path is a relative, slash-separated name without extension;
/// anything that would leave the content root is refused with a log line, as is a missing file.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, SoundClip?> _clips = new();
    private readonly Log _log;

    public ResourceStore(string contentRoot, Log log)
    {
        // Made absolute once, so the folders built from it do not shift with the current directory
        // and Resolve compares two full paths.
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
            var size = SvgInfo.ReadSize(file, out var reason, out var flat, out bool opaque);
            if (size == null) _log.Warning($"sprite '{path}': {file} cannot be drawn: {reason}");
            else sprite = new Sprite(path, file, size.Value) { FlatColour = flat, Opaque = opaque };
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
            var format = WavInfo.TryRead(file, out var reason);
            if (format == null) _log.Warning($"sound '{path}': {file} cannot be played: {reason}");
            else clip = new SoundClip(path, file, (float)format.Value.Duration);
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
        // The extension is appended, not swapped: "a.b" with ".svg" looks for "a.b.svg".
        var full = Path.GetFullPath(Path.Combine(folder, path + extension));
        // The closing separator keeps a sibling with a longer name from matching: "/c/art2/x.svg"
        // starts with "/c/art" but not with "/c/art/".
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
        // Backslash and colon are refused on every system, though only some treat them as
        // separator or drive mark, so a path gets the same answer everywhere.
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        // Splitting also catches doubled and trailing slashes: "a//b" and "a/" both yield an empty
        // part.
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }
}
