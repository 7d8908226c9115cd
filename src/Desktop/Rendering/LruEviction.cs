namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which cached things to let go, least recently used first. The budget follows what is in use: what was used in
/// the last <see cref="MinIdleFrames"/> frames, times a headroom, and never less than a floor. Only things idle for
/// that long are ever chosen (what is on screen now stays, even over budget), and only as many as it takes to bring
/// the total within the budget. It holds no resources itself; the cache frees what it is told to.
/// </summary>
public sealed class LruEviction<TKey>(long floorBytes, double headroom, int minIdleFrames) where TKey : notnull
{
    private readonly Dictionary<TKey, (long Bytes, long LastUsed)> _items = new();
    private readonly List<KeyValuePair<TKey, (long Bytes, long LastUsed)>> _idle = new();

    public long FloorBytes { get; } = floorBytes;
    public double Headroom { get; } = headroom;
    /// <summary>Frames a thing must go unused before it may be evicted.</summary>
    public int MinIdleFrames { get; } = minIdleFrames;
    public long TotalBytes { get; private set; }
    public int Count => _items.Count;
    /// <summary>The budget found at the last look for victims.</summary>
    public long BudgetBytes { get; private set; } = floorBytes;

    public void Add(TKey key, long bytes, long frame)
    {
        Remove(key);
        _items[key] = (bytes, frame);
        TotalBytes += bytes;
    }

    public void Touch(TKey key, long frame)
    {
        if (_items.TryGetValue(key, out var item) && item.LastUsed < frame) _items[key] = (item.Bytes, frame);
    }

    public bool Remove(TKey key)
    {
        if (!_items.Remove(key, out var item)) return false;
        TotalBytes -= item.Bytes;
        return true;
    }

    /// <summary>Removes and returns what to evict now, oldest first; empty while within budget.</summary>
    public List<TKey> TakeVictims(long frame)
    {
        var victims = new List<TKey>();
        if (TotalBytes <= FloorBytes) return victims;
        _idle.Clear();
        long inUse = 0;
        foreach (var pair in _items)
        {
            if (frame - pair.Value.LastUsed >= MinIdleFrames) _idle.Add(pair);
            else inUse += pair.Value.Bytes;
        }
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
}
