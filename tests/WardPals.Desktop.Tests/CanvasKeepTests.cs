using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

/// <summary>When the unused frame canvas is let go: by frames after small repaints, by the clock after an underlay.</summary>
public class CanvasKeepTests
{
    /// <summary>Frames drawn straight to the window, <paramref name="frameMs"/> apart from <paramref name="fromMs"/>, until the canvas goes; -1 if it stays.</summary>
    private static int FramesUntilFreed(CanvasKeep keep, double fromMs, double frameMs, int frames)
    {
        for (int i = 1; i <= frames; i++)
            if (keep.Bypassed(fromMs + i * frameMs)) return i;
        return -1;
    }

    [Fact]
    public void After_small_repaints_it_goes_once_enough_frames_were_drawn_without_it()
    {
        var keep = new CanvasKeep();
        keep.Used(0, under: false);
        Assert.Equal(CanvasKeep.BypassedFramesToFree, FramesUntilFreed(keep, 0, 16.7, 1000));
        keep.Used(10_000, under: false); // used again: the count starts over
        Assert.Equal(CanvasKeep.BypassedFramesToFree, FramesUntilFreed(keep, 10_000, 1, 1000));
    }

    [Theory]
    [InlineData(1.0)]   // uncapped: thousands of frames within the time
    [InlineData(16.7)]  // at 60 fps
    [InlineData(100.0)] // a slow machine
    public void After_an_underlay_it_stays_for_the_same_time_however_fast_frames_come(double frameMs)
    {
        var keep = new CanvasKeep();
        keep.Used(5_000, under: true);
        int frames = FramesUntilFreed(keep, 5_000, frameMs, 1_000_000);
        double freedAfter = frames * frameMs;
        Assert.InRange(freedAfter, CanvasKeep.KeptAfterUnderMilliseconds, CanvasKeep.KeptAfterUnderMilliseconds + frameMs * CanvasKeep.BypassedFramesToFree);
    }

    [Fact]
    public void Small_repaints_after_an_underlay_keep_its_time_and_a_freed_canvas_forgets_it()
    {
        var keep = new CanvasKeep();
        keep.Used(0, under: true);
        keep.Used(1_000, under: false); // a partial repaint through the canvas after the ad
        Assert.Equal(-1, FramesUntilFreed(keep, 1_000, 1, 10_000)); // still within the time after the ad
        keep.Freed();
        keep.Used(20_000, under: false);
        Assert.Equal(CanvasKeep.BypassedFramesToFree, FramesUntilFreed(keep, 20_000, 1, 1000));
    }
}
