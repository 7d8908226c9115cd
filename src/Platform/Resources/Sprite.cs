using System.Numerics;

namespace WardPals.Platform.Resources;

/// <summary>A picture asset: an SVG under content/art, with its native size in design units.</summary>
public sealed class Sprite(string path, string filePath, Vector2 nativeSize)
{
    /// <summary>The resource path, e.g. "ChemicalView/Chemicals/green".</summary>
    public string Path { get; } = path;
    public string FilePath { get; } = filePath;
    public Vector2 NativeSize { get; } = nativeSize;
    /// <summary>The one colour of a picture that is a plain fill over its whole area; such a picture needs no raster.</summary>
    public UI.ColorF? FlatColour { get; init; }
    /// <summary>Nothing shows through the picture anywhere (its first shape is an opaque rectangle over all of it).</summary>
    public bool Opaque { get; init; }
    public override string ToString() => Path;
}

/// <summary>A sound asset: a WAV file under content/sounds.</summary>
public sealed class SoundClip(string path, string filePath, float durationSeconds)
{
    public string Path { get; } = path;
    public string FilePath { get; } = filePath;
    public float Duration { get; } = durationSeconds;
    public override string ToString() => Path;
}
