namespace WardPals.Desktop.Rendering;

/// <summary>
/// When the frame canvas, unused, is let go. After small repaints it goes once frames have been drawn straight to
/// the window for a few seconds. After it last held what lay under a full-screen overlay it stays for a time on the
/// clock instead: the next ad comes after the next treatment, however fast frames come meanwhile (uncapped, 1800
/// frames were twelve seconds), and without it that ad's second frame waits for a window's worth of fresh memory.
/// </summary>
public sealed class CanvasKeep
{
    /// <summary>Frames drawn straight to the window after which the canvas is let go.</summary>
    public const int BypassedFramesToFree = 180;

    /// <summary>How long a canvas that held an underlay is kept unused: longer than a treatment lasts.</summary>
    public const double KeptAfterUnderMilliseconds = 90_000;

    private int _bypassedInARow;
    private double _underAt = double.NegativeInfinity;

    /// <summary>The canvas was drawn through (or over, holding an underlay when <paramref name="under"/>) at <paramref name="nowMs"/>.</summary>
    public void Used(double nowMs, bool under)
    {
        _bypassedInARow = 0;
        if (under) _underAt = nowMs;
    }

    /// <summary>A frame was drawn straight to the window at <paramref name="nowMs"/>; true when the canvas should go now.</summary>
    public bool Bypassed(double nowMs)
    {
        _bypassedInARow++;
        if (nowMs - _underAt < KeptAfterUnderMilliseconds) return false;
        return _bypassedInARow >= BypassedFramesToFree;
    }

    /// <summary>The canvas was let go: the next one starts afresh.</summary>
    public void Freed()
    {
        _bypassedInARow = 0;
        _underAt = double.NegativeInfinity;
    }
}
