/*
 * Checks a pixel buffer's life: filled from bytes, changed in place, then unusable once disposed.
 */
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed class PixelBufferTests
{
    [Fact]
    public void Pixels_are_kept_until_disposed_and_refused_after()
    {
        var source = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();
        var buffer = PixelBuffer.CopyOf(source);
        Assert.Equal(source, buffer.ToArray());
        // Written through the indexer and read through Span: both must reach the same memory.
        buffer[5] = 200;
        Assert.Equal(200, buffer.Span[5]);

        buffer.Dispose();
        buffer.Dispose(); // a second owner letting go is harmless
        Assert.Throws<ObjectDisposedException>(() => buffer.ToArray());
        Assert.All(new PixelBuffer(16, zeroed: true).ToArray(), b => Assert.Equal(0, b));
    }
}
