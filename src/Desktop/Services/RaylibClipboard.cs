using Raylib_cs;
using WardPals.Platform.Services;

namespace WardPals.Desktop.Services;

/// <summary>The window's clipboard, through raylib (it must be called on the window's thread, which the game's is).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
