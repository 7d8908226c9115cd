using System.Globalization;

namespace WardPals.Desktop.Frame;

/// <summary>
/// --bench-floors: the bench's floors drawn close in time to the very frames they are set beside. Under software GL
/// a frame's cost moves by a third within minutes as the machine's load comes and goes, so a floor drawn after the
/// whole round says little about a frame drawn minutes before it. Instead, after each block of a screen's steady
/// frames the game names the block on stdout (its median frame, quads and covered pixels, and the screen's recorded
/// frame) and waits, drawing nothing, until the bench has drawn its floors for that block and says so on stdin.
/// </summary>
public sealed class BenchFloors(TextWriter ask, TextReader answer)
{
    /// <summary>Steady frames in a block, and in each floor the bench draws beside it.</summary>
    public const int BlockFrames = 30;
    /// <summary>A screen's first blocks follow one another (a menu passed in a few seconds still gets enough); after
    /// them one block of frames in three is measured, which bounds what the floors add to a run.</summary>
    private const int BackToBack = 8, Spacing = 3;
    private readonly List<double> _intervals = new(BlockFrames);
    private readonly List<double> _quads = new(BlockFrames);
    private readonly List<double> _covered = new(BlockFrames);
    private string? _screen;
    private int _blocks, _skip;
    private bool _gone;

    /// <summary>Blocks measured in all.</summary>
    public int Blocks { get; private set; }

    /// <summary>
    /// One presented frame; <paramref name="steady"/> when it counts in the screen's steady figures (the first frame
    /// after a wait does not: the bench drew meanwhile and left the caches cold for it). Returns the
    /// milliseconds spent waiting for the bench (0 on most frames), which the game's clock leaves out.
    /// </summary>
    public double AfterFrame(string screen, bool steady, double intervalMs, int quads, double covered, string? replay)
    {
        if (_gone) return 0;
        if (screen != _screen)
        {
            (_screen, _blocks, _skip) = (screen, 0, 0);
            Clear();
        }
        if (!steady) return 0;
        if (_skip > 0)
        {
            _skip--;
            return 0;
        }
        _intervals.Add(intervalMs);
        _quads.Add(quads);
        _covered.Add(covered);
        if (_intervals.Count < BlockFrames) return 0;

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        ask.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-floors {screen} {Median(_intervals):0.000} {Median(_quads):0} {Median(_covered):0} {replay ?? "-"}"));
        ask.Flush();
        // Nothing answering (the bench went away) ends the floors; the run goes on without them.
        if (answer.ReadLine() == null) _gone = true;
        Clear();
        _blocks++;
        Blocks++;
        _skip = _blocks >= BackToBack ? (Spacing - 1) * BlockFrames : 0;
        return System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Clear()
    {
        _intervals.Clear();
        _quads.Clear();
        _covered.Clear();
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
