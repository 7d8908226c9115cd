using System.Collections;
using System.Numerics;

namespace WardPals.Platform.Tweening;

/// <summary>
/// The named arguments of one tween request, in the order they were given. Keys: "x", "y", "z", "scale", "amount",
/// "time", "delay", "easetype", "looptype", "oncomplete", "oncompletetarget", "oncompleteparams". Values are
/// numbers, strings, a node, a Vector3, an <see cref="EaseType"/> or a <see cref="LoopType"/>.
/// The engine reads a table once, when it is handed over, and does not keep it. Numbers, vectors and the two
/// enums given through their own overloads are kept unboxed, so a table reused through <see cref="Clear"/> (the
/// engine's <see cref="TweenEngine.ReusableArgs"/>) makes a request without a byte of garbage.
/// </summary>
public sealed class TweenArgs : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, TweenValue>> _entries = new(8);

    public int Count => _entries.Count;

    /// <summary>Sets a key; a key given twice keeps its first place and takes the later value.</summary>
    public TweenArgs Add(string key, object? value) => Set(key, TweenValue.Of(value));

    public TweenArgs Add(string key, float value) => Set(key, new TweenValue(value));
    public TweenArgs Add(string key, int value) => Set(key, new TweenValue(value));
    public TweenArgs Add(string key, Vector3 value) => Set(key, new TweenValue(value));
    public TweenArgs Add(string key, EaseType value) => Set(key, new TweenValue(value));
    public TweenArgs Add(string key, LoopType value) => Set(key, new TweenValue(value));

    /// <summary>Empties the table for another request.</summary>
    public TweenArgs Clear()
    {
        _entries.Clear();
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
        value = i >= 0 ? _entries[i].Value.Boxed : null;
        return i >= 0;
    }

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    /// <summary>The entries in order, unboxed, for the engine's reader.</summary>
    internal List<KeyValuePair<string, TweenValue>> Entries => _entries;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        foreach (var e in _entries) yield return new(e.Key, e.Value.Boxed);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private TweenArgs Set(string key, TweenValue value)
    {
        int i = IndexOf(key);
        if (i >= 0) _entries[i] = new(_entries[i].Key, value);
        else _entries.Add(new(key, value));
        return this;
    }

    // Keys are matched without regard to case: "easeType" in hand-written code means what "easetype" means.
    private int IndexOf(string key)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public override string ToString() => string.Join(", ", _entries.Select(e => $"{e.Key}={e.Value.Boxed}"));
}
