using WardPals.Platform.Services;

namespace WardPals.Desktop.Services;

/// <summary>The game's quit: the frame loop sees the request and closes the window after the frame.</summary>
public sealed class WindowQuit : IAppQuit
{
    public bool Requested { get; private set; }
    public void Quit() => Requested = true;
}
