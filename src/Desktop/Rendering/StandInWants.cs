using System.Collections.Concurrent;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The text sizes drawn with a stand-in while their own is made: when each is worth asking the font builder for,
/// which the builder may still pass over as a size a tween went through, and whether one's arrival changes the
/// picture on screen. Frames are the window's drawn frames; a frame left undrawn shows the last drawn one's text,
/// stand-ins and all, so it goes on wanting the same sizes (<see cref="FrameNotDrawn"/>).
/// </summary>
public sealed class StandInWants
{
    /// <summary>Frames in a row a size must be wanted before it is made, when a stand-in near it is already drawn.</summary>
    public const int SettleFrames = 8;
    /// <summary>The same, when the stand-in is far off in size (drawn blurred or coarse meanwhile).</summary>
    public const int SettleFramesFar = 2;

    /// <summary>When each size was last drawn by a stand-in, and for how many frames in a row; the builder reads it.</summary>
    private readonly ConcurrentDictionary<(int Size, string Glyphs), (long Frame, int Run)> _wanted = new();
    /// <summary>The last drawn frame that drew each size of a group with a stand-in.</summary>
    private readonly Dictionary<(int Size, string Glyphs, string Group), long> _standInAt = new();
    /// <summary>The sizes the last drawn frame stood in for and is still to ask for.</summary>
    private readonly List<((int Size, string Glyphs) Key, string Group, bool Near)> _waiting = new();
    private long _frame;

    /// <summary>A drawn frame begins.</summary>
    public void BeginFrame(long frame)
    {
        _frame = frame;
        _waiting.Clear();
    }

    /// <summary>The frame a size was last wanted (the builder skips one nobody wants any more by its turn).</summary>
    public long LastWanted((int Size, string Glyphs) key) => _wanted.TryGetValue(key, out var w) ? w.Frame : long.MinValue / 2;

    /// <summary>
    /// Text drawn from another group's copy of its very size: it looks right, and this group's own is asked for at
    /// once. It is wanted now, so the builder makes it rather than passing it over.
    /// </summary>
    public void VerySize((int Size, string Glyphs) key)
    {
        if (!_wanted.TryGetValue(key, out var w) || w.Frame != _frame) _wanted[key] = (_frame, 1);
    }

    /// <summary>Text drawn with a stand-in of another size (<paramref name="near"/>: within a step or two); true when its own is to be asked for now.</summary>
    public bool StoodIn((int Size, string Glyphs) key, string group, bool near)
    {
        _standInAt[(key.Size, key.Glyphs, group)] = _frame;
        if (_wanted.TryGetValue(key, out var w) && w.Frame == _frame) return false; // counted once a frame
        int run = w.Frame == _frame - 1 ? w.Run + 1 : 1;
        _wanted[key] = (_frame, run);
        if (run >= (near ? SettleFrames : SettleFramesFar)) return true;
        _waiting.Add((key, group, near));
        return false;
    }

    /// <summary>A frame left undrawn: the sizes its picture stands in for are wanted again; <paramref name="ask"/> hears those now due.</summary>
    public void FrameNotDrawn(Action<(int Size, string Glyphs), string> ask)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var (key, group, near) = _waiting[i];
            int run = _wanted.TryGetValue(key, out var w) ? w.Run + 1 : 1;
            _wanted[key] = (_frame, run);
            if (run < (near ? SettleFrames : SettleFramesFar)) continue;
            _waiting.RemoveAt(i);
            ask(key, group);
        }
    }

    /// <summary>A size of a group has been made: true when text on screen was drawn with a stand-in for it (the picture now looks different).</summary>
    public bool Arrived((int Size, string Glyphs, string Group) key) => _standInAt.Remove(key, out long at) && at >= _frame - 1;

    /// <summary>Forgets sizes not wanted for a long while (asked for in passing by a tween).</summary>
    public void ForgetOld()
    {
        if (_wanted.Count > 256)
            foreach (var (key, w) in _wanted)
                if (w.Frame < _frame - 600) _wanted.TryRemove(key, out _);
        if (_standInAt.Count > 256)
            foreach (var (key, at) in _standInAt)
                if (at < _frame - 600) _standInAt.Remove(key);
    }
}
