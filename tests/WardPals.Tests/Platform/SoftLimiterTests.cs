/*
 * Pins the curve of SoftLimiter.Limit: samples up to 0.8 in size come back exactly, louder ones
 * rise ever more slowly towards Ceiling without passing it, and negative input mirrors positive.
 */
using WardPals.Platform.Audio;

namespace WardPals.Tests.Platform;

public sealed class SoftLimiterTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.375f)]
    [InlineData(-0.8f)]
    [InlineData(0.8f)]
    public void Ordinary_levels_pass_untouched(float sample) => Assert.Equal(sample, SoftLimiter.Limit(sample));

    [Fact]
    public void Loud_sums_bend_below_full_scale_keeping_their_order_and_sign()
    {
        float last = SoftLimiter.Knee;
        // Each result becomes the floor for the next, so rising inputs must give strictly rising
        // outputs, the first of them already above the knee.
        foreach (float level in new[] { 0.81f, 0.9f, 1f, 1.2f })
        {
            float limited = SoftLimiter.Limit(level);
            Assert.InRange(limited, last, SoftLimiter.Ceiling);
            Assert.True(limited > last, $"{level} should stay louder than the level below it");
            Assert.Equal(-limited, SoftLimiter.Limit(-level));
            last = limited;
        }
        // Just over the knee the bend has not yet taken much off: no audible step where it begins.
        Assert.Equal(0.81f, SoftLimiter.Limit(0.81f), 3);
        foreach (float huge in new[] { 5f, 100f, float.PositiveInfinity })
        {
            Assert.InRange(SoftLimiter.Limit(huge), 0.97f, SoftLimiter.Ceiling);
            Assert.Equal(-SoftLimiter.Limit(huge), SoftLimiter.Limit(-huge));
        }
        // NaN fails every ordered comparison, so range checks alone would let it through; it has
        // to come out as silence.
        Assert.Equal(0f, SoftLimiter.Limit(float.NaN));
    }
}
