using System.Collections;

namespace WardPals.Platform.Tweening;

/// <summary>
/// The named arguments of one tween request, in the order they were given. Keys: "x", "y", "z", "scale", "amount",
/// "time", "delay", "easetype", "looptype", "oncomplete", "oncompletetarget", "oncompleteparams". Values are
/// numbers, strings, a node, a Vector3, an <see cref="EaseType"/> or a <see cref="LoopType"/>.
/// A new table is made for each request; the engine reads it once and does not keep it.
/// </summary>
public sealed class TweenArgs : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _entries = new(8);

    public int Count => _entries.Count;

    /// <summary>Sets a key; a key given twice keeps its first place and takes the later value.</summary>
    public TweenArgs Add(string key, object? value)
    {
        int i = IndexOf(key);
        if (i >= 0) _entries[i] = new(_entries[i].Key, value);
        else _entries.Add(new(key, value));
        return this;
    }

    public object? this[string key]
    {
        get => TryGet(key, out var v) ? v : null;
        set => Add(key, value);
    }

    public bool Contains(string key) => IndexOf(key) >= 0;

    public bool TryGet(string key, out object? value)
    {
        int i = IndexOf(key);
        value = i >= 0 ? _entries[i].Value : null;
        return i >= 0;
    }

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Keys are matched without regard to case: "easeType" in hand-written code means what "easetype" means.
    private int IndexOf(string key)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public override string ToString() => string.Join(", ", _entries.Select(e => $"{e.Key}={e.Value}"));
}
