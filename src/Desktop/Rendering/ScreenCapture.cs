using WardPals.Platform.Storage;
using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>Writes what is on the back buffer as a PNG to exactly the path asked for.</summary>
public static class ScreenCapture
{
    /// <summary>Call after the frame is drawn and before it is presented. Returns an error message or null.</summary>
    public static unsafe string? SavePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return "raylib could not encode the picture";
            try
            {
                // Written beside and renamed, so a script waiting for the file never reads half a picture.
                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                AtomicFile.Write(path, s => s.Write(bytes));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return e.Message;
            }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
