namespace WardPals.Platform.Services;

/// <summary>
/// Where the game's door to the web plugs in: every address the game opens goes through the one the host sets up.
/// The host hands the system's opener to it alone, so nothing else in the services can open an address; the game's
/// own checks the address and asks a grown-up first.
/// </summary>
public interface ILinkOpener
{
    void Open(string? url);
}
