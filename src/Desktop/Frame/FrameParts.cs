using System.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>
/// Where one frame's time went, for the bench's switch figures: the game's step, art sent to the GPU, the draw list,
/// textures made (within whichever part made them), fonts built, the drawing itself, the swap, and the garbage collector's pauses meanwhile.
/// </summary>
/// <param name="Collected">The oldest generation the collector went through during the frame; -1 when it did not run.</param>
public readonly record struct FrameParts(double StepMs, double UploadMs, double ListMs, double FontMs, double DrawMs,
                                         double SwapMs, double GcPauseMs, int Collected, long UploadedBytes, int FontsBuilt,
                                         int TexturesMade = 0, double TextureMs = 0)
{
    public override string ToString() =>
        $"step {StepMs:0.0}, uploads {UploadMs:0.0} ({UploadedBytes / 1048576.0:0.0} MiB), textures made {TexturesMade} ({TextureMs:0.0}), list {ListMs:0.0}, " +
        $"fonts {FontMs:0.0} ({FontsBuilt}), draw {DrawMs:0.0}, swap {SwapMs:0.0}, gc {GcPauseMs:0.0}{(Collected >= 0 ? $" (gen {Collected})" : "")}";
}

/// <summary>Takes a frame's parts as it runs: a mark after each one, the collector's figures from start to end.</summary>
internal sealed class FramePartsClock(Stopwatch clock)
{
    private double _mark;
    private TimeSpan _pauseAt;
    private readonly int[] _collectionsAt = new int[3];

    public void Begin(double frameStart)
    {
        _mark = frameStart;
        _pauseAt = GC.GetTotalPauseDuration();
        for (int g = 0; g < 3; g++) _collectionsAt[g] = GC.CollectionCount(g);
    }

    /// <summary>Milliseconds since the last mark.</summary>
    public double Lap()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        double lap = now - _mark;
        _mark = now;
        return lap;
    }

    public (double PauseMs, int Collected) Collector()
    {
        int oldest = -1;
        for (int g = 0; g < 3; g++)
            if (GC.CollectionCount(g) != _collectionsAt[g]) oldest = g;
        return ((GC.GetTotalPauseDuration() - _pauseAt).TotalMilliseconds, oldest);
    }
}
