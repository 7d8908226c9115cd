using WardPals.Desktop.Frame;

namespace WardPals.Desktop.Tests;

public sealed class MemoryTrimTests
{
    [Fact]
    public void Memory_is_given_back_once_per_arrival_of_art_once_it_has_settled_in_a_frame_nobody_sees_late()
    {
        int trims = 0;
        var trim = new MemoryTrim(() => trims++);
        // (settled, arrival frame, unseen, trimmed now)
        var frames = new (bool, long, bool, bool)[]
        {
            (false, 10, true, false),  // the screen's art still coming
            (true, 10, false, false),  // settled, but something on screen moves
            (true, 10, true, true),    // settled and still: once
            (true, 10, true, false),   // and not again for the same art
            (false, 50, true, false),  // the next screen's art coming
            (true, 50, true, true),    // settled again
        };
        foreach (var (settled, arrival, unseen, expected) in frames)
            Assert.Equal(expected, trim.AfterFrame(settled, arrival, unseen));
        Assert.Equal(2, trims);
    }
}
