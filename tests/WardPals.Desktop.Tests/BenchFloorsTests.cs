/*
 * Plays the bench's side of the BenchFloors conversation: a writer collects the lines it asks
 * with, and a reader holds a fixed number of "go" answers. Frames go in through AfterFrame, and
 * Blocks and the written text show when a block closed.
 */
using WardPals.Desktop.Frame;

namespace WardPals.Desktop.Tests;

public class BenchFloorsTests
{
    [Fact]
    public void Each_block_of_steady_frames_is_named_with_its_medians_and_the_game_waits_for_the_answer()
    {
        var asked = new StringWriter();
        var floors = new BenchFloors(asked, new StringReader(string.Concat(Enumerable.Repeat("go\n", 100))));
        double waited = 0;
        // Frames that do not count (a switch's, the first after a wait) join no block.
        for (int i = 0; i < 50; i++) waited += floors.AfterFrame("VirusView", steady: false, 99, 1000, 1e7, null);
        Assert.Equal("", asked.ToString());
        for (int i = 0; i < BenchFloors.BlockFrames; i++)
            waited += floors.AfterFrame("VirusView", steady: true, intervalMs: 5 + i % 3, quads: 40 + i % 5, covered: 2_000_000, "/tmp/replay-VirusView.txt");
        // Intervals cycle through 5, 6, 7 and quads through 40 to 44, hence medians of 6 and 42.
        Assert.Equal("bench-floors VirusView 6.000 42 2000000 /tmp/replay-VirusView.txt\n", asked.ToString().Replace("\r", ""));
        Assert.True(waited >= 0);
        Assert.Equal(1, floors.Blocks);

        // A new screen starts a block of its own: the frames of the last one do not carry over.
        for (int i = 0; i < BenchFloors.BlockFrames - 1; i++) floors.AfterFrame("VirusView", true, 5, 40, 1, null);
        // This frame is already the first of the Ad block, so the loop below starts at 1.
        floors.AfterFrame("Ad", true, 9, 300, 1, null);
        Assert.Equal(1, floors.Blocks);
        for (int i = 1; i < BenchFloors.BlockFrames; i++) floors.AfterFrame("Ad", true, 9, 300, 1, null);
        Assert.Equal(2, floors.Blocks);
        // A null replay path is written as "-".
        Assert.EndsWith("bench-floors Ad 9.000 300 1 -\n", asked.ToString().Replace("\r", ""));
    }

    [Fact]
    public void A_screen_long_on_show_is_measured_in_one_block_of_three_after_its_first_blocks_and_a_bench_gone_away_ends_the_asking()
    {
        // Twelve answers only, so the thirteenth question reads the end of the input.
        var floors = new BenchFloors(TextWriter.Null, new StringReader(string.Concat(Enumerable.Repeat("go\n", 12))));
        for (int i = 0; i < 8 * BenchFloors.BlockFrames; i++) floors.AfterFrame("EyeView", true, 5, 40, 1, null);
        Assert.Equal(8, floors.Blocks);
        for (int i = 0; i < 3 * BenchFloors.BlockFrames; i++) floors.AfterFrame("EyeView", true, 5, 40, 1, null);
        // Past the first eight, three blocks' worth of frames adds one.
        Assert.Equal(9, floors.Blocks);
        for (int i = 0; i < 30 * BenchFloors.BlockFrames; i++) floors.AfterFrame("EyeView", true, 5, 40, 1, null);
        // Thirty blocks' worth would add ten at one in three; only four are counted, because the
        // answers run out.
        Assert.Equal(13, floors.Blocks); // the 13th found no answer: nothing is asked after it
        for (int i = 0; i < 30 * BenchFloors.BlockFrames; i++) floors.AfterFrame("Ad", true, 5, 40, 1, null);
        Assert.Equal(13, floors.Blocks);
    }
}
