namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which cached things to let go. A thing is only ever chosen once it has gone unused for
/// <see cref="MinIdleFrames"/> frames, so what is on screen stays. Among idle things:
/// <list type="bullet">
/// <item>one that is superseded, because another member of its group (another size of the same picture) was made
/// or drawn after it was last used, goes at once: the window has moved on from that size (and the newer size
/// stands in should it be wanted again);</item>
/// <item>the rest go least recently used first, and only while the total is over the budget: what was used in the
/// last <see cref="MinIdleFrames"/> frames times a headroom, never less than a floor (the floor keeps the art made
/// ahead for the screens that may come next).</item>
/// </list>
/// It holds no resources itself; the cache frees what it is told to.
/// </summary>
public sealed class LruEviction<TKey>(long floorBytes, double headroom, int minIdleFrames) where TKey : notnull
{
    private sealed class Item(long bytes, long lastUsed, string? group)
    {
        public readonly long Bytes = bytes;
        public readonly string? Group = group;
        public long LastUsed = lastUsed;
    }

    private readonly Dictionary<TKey, Item> _items = new();
    private readonly Dictionary<string, (long Frame, TKey Newest)> _groupLatest = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<TKey, Item>> _idle = new();

    /// <summary>Kept whatever is in use; a cache whose need follows the window sets it as the window changes.</summary>
    public long FloorBytes { get; set; } = floorBytes;
    public double Headroom { get; } = headroom;
    /// <summary>Frames a thing must go unused before it may be evicted.</summary>
    public int MinIdleFrames { get; } = minIdleFrames;
    public long TotalBytes { get; private set; }
    public int Count => _items.Count;
    /// <summary>The budget found at the last look for victims.</summary>
    public long BudgetBytes { get; private set; } = floorBytes;

    public void Add(TKey key, long bytes, long frame, string? group = null)
    {
        Remove(key);
        _items[key] = new Item(bytes, frame, group);
        TotalBytes += bytes;
        if (group != null) _groupLatest[group] = (frame, key);
    }

    /// <summary>The frame a thing was last used in; null when it is not held.</summary>
    public long? LastUsedOf(TKey key) => _items.TryGetValue(key, out var item) ? item.LastUsed : null;

    public void Touch(TKey key, long frame)
    {
        if (!_items.TryGetValue(key, out var item) || item.LastUsed >= frame) return;
        item.LastUsed = frame;
        if (item.Group != null) _groupLatest[item.Group] = (frame, key);
    }

    public bool Remove(TKey key)
    {
        if (!_items.Remove(key, out var item)) return false;
        TotalBytes -= item.Bytes;
        return true;
    }

    /// <summary>Removes and returns what to evict now: superseded idle things, then the oldest while over budget.</summary>
    public List<TKey> TakeVictims(long frame)
    {
        var victims = new List<TKey>();
        _idle.Clear();
        long inUse = 0;
        foreach (var pair in _items)
        {
            if (frame - pair.Value.LastUsed < MinIdleFrames) inUse += pair.Value.Bytes;
            else if (IsSuperseded(pair.Key, pair.Value)) victims.Add(pair.Key);
            else _idle.Add(pair);
        }
        foreach (var key in victims) Remove(key);
        BudgetBytes = Math.Max(FloorBytes, (long)(inUse * Headroom));
        if (TotalBytes > BudgetBytes)
        {
            _idle.Sort((a, b) => a.Value.LastUsed.CompareTo(b.Value.LastUsed));
            foreach (var (key, _) in _idle)
            {
                if (TotalBytes <= BudgetBytes) break;
                Remove(key);
                victims.Add(key);
            }
        }
        _idle.Clear();
        return victims;
    }

    // The newest use of a picture says where the window is now. A size made in the frame the old one was last drawn
    // in (as a stand-in) counts as after it.
    private bool IsSuperseded(TKey key, Item item) =>
        item.Group is { } g && _groupLatest.TryGetValue(g, out var made) &&
        !EqualityComparer<TKey>.Default.Equals(made.Newest, key) && made.Frame >= item.LastUsed;
}
