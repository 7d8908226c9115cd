using System.Numerics;

namespace WardPals.Platform.UI;

/// <summary>How a new draw list differs from the picture on screen.</summary>
public enum Repaint { None, Part, Whole }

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

    /// <summary>
    /// Remembers only the first <paramref name="count"/> items of this list (what lies under an overlay), with the clips
    /// they use.
    /// </summary>
    public void Take(DrawList list, int count)
    {
        count = Math.Clamp(count, 0, list.Items.Count);
        _items.Clear();
        int clips = 0;
        for (int i = 0; i < count; i++)
        {
            _items.Add(list.Items[i]);
            clips = Math.Max(clips, list.Items[i].Clip + 1);
        }
        // A mask's parents come before it in the list.
        _clips.Clear();
        for (int i = 0; i < clips && i < list.Clips.Count; i++) _clips.Add(list.Clips[i]);
        _taken = true;
    }

    /// <summary>The first <paramref name="count"/> items of the list are exactly those remembered by <see cref="Take(DrawList, int)"/>.</summary>
    public bool SameAs(DrawList list, int count)
    {
        if (!_taken || count != _items.Count || count > list.Items.Count || _clips.Count > list.Clips.Count) return false;
        for (int i = 0; i < _clips.Count; i++)
        {
            var a = _clips[i];
            var b = list.Clips[i];
            if (a.Parent != b.Parent || a.Size != b.Size || a.Transform != b.Transform) return false;
        }
        for (int i = 0; i < count; i++)
        {
            if (!Same(_items[i], list.Items[i])) return false;
        }
        return true;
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

    /// <summary>
    /// Where a new list would paint differently from the picture on screen, in screen pixels: nowhere, a rectangle
    /// (what the changed items covered before and cover now; everything else is painted the same), or the whole.
    /// Items that come or go (a blink, a sparkle's last particles) repaint where they are or were; a change of the
    /// clips repaints the whole.
    /// </summary>
    public Repaint Compare(DrawList list, in Matrix3x2 toScreen, out Vector2 min, out Vector2 max)
    {
        var repaint = Compare(list, toScreen, _scratch);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var (a, b) in _scratch)
        {
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return repaint;
    }

    /// <summary>
    /// The same, as a few rectangles: things that move far apart (a waving hand, a pulsing button) are repainted
    /// each in its own place rather than in one rectangle spanning both. Rectangles that meet are joined.
    /// </summary>
    public Repaint Compare(DrawList list, in Matrix3x2 toScreen, List<(Vector2 Min, Vector2 Max)> parts)
    {
        parts.Clear();
        if (!_taken || list.Clips.Count != _clips.Count) return Repaint.Whole;
        for (int i = 0; i < _clips.Count; i++)
        {
            var a = _clips[i];
            var b = list.Clips[i];
            if (a.Parent != b.Parent || a.Size != b.Size || a.Transform != b.Transform) return Repaint.Whole;
        }
        var items = list.Items;
        if (items.Count == _items.Count)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var now = items[i];
                if (Same(_items[i], now)) continue;
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                Grow(_items[i], toScreen, ref min, ref max);
                Grow(now, toScreen, ref min, ref max);
                Join(parts, min, max);
            }
        }
        else
        {
            // Items came or went: the same run at the start and at the end paints as it did, so only the items
            // between (the old ones and the new) can paint anything differently.
            int shorter = Math.Min(items.Count, _items.Count), head = 0, tail = 0;
            while (head < shorter && Same(_items[head], items[head])) head++;
            while (tail < shorter - head && Same(_items[_items.Count - 1 - tail], items[items.Count - 1 - tail])) tail++;
            for (int i = head; i < _items.Count - tail; i++) Add(parts, _items[i], toScreen);
            for (int i = head; i < items.Count - tail; i++) Add(parts, items[i], toScreen);
        }
        if (parts.Count > MaxParts)
        {
            // Too many to repaint one by one: one rectangle around them all.
            var (min, max) = parts[0];
            foreach (var (a, b) in parts) { min = Vector2.Min(min, a); max = Vector2.Max(max, b); }
            parts.Clear();
            parts.Add((min, max));
        }
        return parts.Count > 0 ? Repaint.Part : Repaint.None;
    }

    /// <summary>More separate rectangles than this are repainted as their union.</summary>
    public const int MaxParts = 4;

    private readonly List<(Vector2, Vector2)> _scratch = new();

    private static void Add(List<(Vector2 Min, Vector2 Max)> parts, in DrawItem item, in Matrix3x2 toScreen)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(item, toScreen, ref min, ref max);
        Join(parts, min, max);
    }

    /// <summary>Adds a rectangle, joining it with every one it meets (and those with each other, as they grow).</summary>
    private static void Join(List<(Vector2 Min, Vector2 Max)> parts, Vector2 min, Vector2 max)
    {
        for (int k = parts.Count - 1; k >= 0; k--)
        {
            var (a, b) = parts[k];
            if (a.X > max.X || min.X > b.X || a.Y > max.Y || min.Y > b.Y) continue;
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
            parts.RemoveAt(k);
            k = parts.Count; // the grown rectangle may now meet one already passed
        }
        parts.Add((min, max));
    }

    /// <summary>Widens the rectangle by the screen bounds of what an item paints (text with room for its letters and outline).</summary>
    private static void Grow(in DrawItem item, in Matrix3x2 toScreen, ref Vector2 min, ref Vector2 max)
    {
        float hx = MathF.Abs(item.Size.X) * 0.5f, hy = MathF.Abs(item.Size.Y) * 0.5f;
        if (item.Kind == DrawKind.Text && item.Text is { } text)
        {
            int lines = 1, longest = 0, run = 0;
            foreach (char c in text)
            {
                if (c == '\n') { lines++; run = 0; }
                else longest = Math.Max(longest, ++run);
            }
            float pad = item.OutlineWidth + item.FontSize * 0.25f;
            hx = MathF.Max(hx, longest * item.FontSize * 0.6f) + pad; // room for left- or right-aligned text running past its box
            hy = MathF.Max(hy, lines * item.FontSize * 0.6f) + pad;
        }
        var m = item.Transform * toScreen;
        for (int k = 0; k < 4; k++)
        {
            var p = Vector2.Transform(new Vector2((k & 1) == 0 ? -hx : hx, (k & 2) == 0 ? -hy : hy), m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && a.Transform == b.Transform && a.Size == b.Size && a.Color == b.Color &&
        a.Clip == b.Clip && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Align == b.Align &&
        a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor;
}
