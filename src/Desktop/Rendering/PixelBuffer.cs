using System.Runtime.InteropServices;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// A raster's pixels, in native memory. Rasters pass through by the megabyte on every screen switch, on their way
/// from the disk cache or the SVG library to the GPU; as arrays they would land on the large object heap, which
/// the collector gives back only when it fills up of itself, so tens of megabytes of pixels already on the GPU
/// would stay held. These are freed the moment their raster is up (or, should an owner forget, when collected).
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    /// <summary>A buffer of the given length; its bytes are zero when <paramref name="zeroed"/>, otherwise unset.</summary>
    public PixelBuffer(int length, bool zeroed = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        nuint size = (nuint)Math.Max(1, length);
        _data = (byte*)(zeroed ? NativeMemory.AllocZeroed(size) : NativeMemory.Alloc(size));
    }

    public static PixelBuffer CopyOf(ReadOnlySpan<byte> pixels)
    {
        var buffer = new PixelBuffer(pixels.Length);
        pixels.CopyTo(buffer.Span);
        return buffer;
    }

    public int Length { get; }

    public Span<byte> Span => new(Pointer, Length);

    /// <summary>The first byte, for handing to the GPU.</summary>
    public byte* Pointer => _data != null ? _data : throw new ObjectDisposedException(nameof(PixelBuffer));

    public ref byte this[int index] => ref Span[index];

    public byte[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer() => Free();

    private void Free()
    {
        var data = _data;
        _data = null;
        if (data != null) NativeMemory.Free(data);
    }
}
