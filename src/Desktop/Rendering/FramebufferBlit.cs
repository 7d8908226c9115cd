using System.Runtime.InteropServices;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The bundled raylib's framebuffer copy, called as that library declares it: the binding we build against lists
/// it without its arguments. It copies a rectangle of the bound read framebuffer to the bound draw framebuffer.
/// </summary>
internal static partial class FramebufferBlit
{
    private const int ColourBufferBit = 0x4000;

    /// <summary>Copies the colour of a <paramref name="width"/> by <paramref name="height"/> picture, pixel for pixel.</summary>
    public static void Colour(int width, int height) => rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);

    // The ends of each rectangle, as the GL call takes them, whatever rlgl names them.
    [LibraryImport(Raylib_cs.Raylib.NativeLibName)]
    private static partial void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
