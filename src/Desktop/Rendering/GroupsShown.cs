namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which parts of the scene (groups of art) are on screen, counted in frames shown, drawn or not. A still screen
/// draws a frame or two a second, so a room left for it would wait many seconds of drawn frames to count as gone,
/// and its art with it; a frame not drawn still shows the groups the last drawn frame asked for, and only those.
/// </summary>
public sealed class GroupsShown
{
    private readonly Dictionary<string, long> _shownAt = new(StringComparer.Ordinal);
    // The groups that asked for art in the last drawn frame: the picture on screen.
    private readonly List<string> _drawn = new();

    /// <summary>Frames shown so far.</summary>
    public long Frame { get; private set; }

    /// <summary>A frame is being drawn: its groups say so with <see cref="Asked"/>.</summary>
    public void FrameDrawn()
    {
        Frame++;
        _drawn.Clear();
    }

    /// <summary>A frame left undrawn: the picture on screen, with the groups of the last drawn frame, is shown again.</summary>
    public void FrameNotDrawn()
    {
        Frame++;
        foreach (var g in _drawn) _shownAt[g] = Frame;
    }

    /// <summary>The group asked for its own art in the frame being drawn.</summary>
    public void Asked(string group)
    {
        if (_shownAt.GetValueOrDefault(group, -1) == Frame) return;
        _shownAt[group] = Frame;
        _drawn.Add(group);
    }

    /// <summary>Nothing of the group has been shown for <see cref="PageEviction.LeftFrames"/> frames: its screen has gone.</summary>
    public bool HasLeft(string group) => Frame - _shownAt.GetValueOrDefault(group, long.MinValue / 2) >= PageEviction.LeftFrames;
}
