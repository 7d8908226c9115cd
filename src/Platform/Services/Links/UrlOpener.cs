namespace WardPals.Platform.Services;

/// <summary>
/// Hands a web address to the system (browser or store app). Only the link opener holds one (see
/// <see cref="ILinkOpener"/>), and it checks the address first.
/// </summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}

/// <summary>Ends the application (the main menu's quit).</summary>
public interface IAppQuit
{
    void Quit();
}

/// <summary>The system clipboard, as the share layer uses it.</summary>
public interface IClipboard
{
    void SetText(string text);
}
