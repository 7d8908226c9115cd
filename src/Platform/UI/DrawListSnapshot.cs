namespace WardPals.Platform.UI;

/// <summary>
/// A copy of the last draw list that was put on screen, so the host can tell whether a new one would paint the very
/// same picture and skip drawing it. Only what reaches the screen is compared (not the node an item came from);
/// sprites and text are the same objects frame after frame, so they compare by reference.
/// </summary>
public sealed class DrawListSnapshot
{
    private readonly List<DrawItem> _items = new();
    private readonly List<ClipRegion> _clips = new();
    private bool _taken;

    /// <summary>Remembers this list as the one on screen.</summary>
    public void Take(DrawList list)
    {
        _items.Clear();
        _items.AddRange(list.Items);
        _clips.Clear();
        _clips.AddRange(list.Clips);
        _taken = true;
    }

    /// <summary>Forgets the picture, so the next list is drawn whatever it holds.</summary>
    public void Invalidate() => _taken = false;

    public bool SameAs(DrawList list)
    {
        if (!_taken || list.Items.Count != _items.Count || list.Clips.Count != _clips.Count) return false;
        for (int i = 0; i < _clips.Count; i++)
        {
            var a = _clips[i];
            var b = list.Clips[i];
            if (a.Parent != b.Parent || a.Size != b.Size || a.Transform != b.Transform) return false;
        }
        for (int i = 0; i < _items.Count; i++)
            if (!Same(_items[i], list.Items[i])) return false;
        return true;
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && a.Transform == b.Transform && a.Size == b.Size && a.Color == b.Color &&
        a.Clip == b.Clip && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Align == b.Align &&
        a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor;
}
