using System.Diagnostics;
using WardPals.Platform.Diagnostics;
using WardPals.Game.Services.Links;
using WardPals.Platform.Services;

namespace WardPals.Desktop.Services;

/// <summary>
/// Hands a web address to the system's opener: xdg-open on Linux, open on macOS, the Windows shell's file
/// association on Windows. Never through a command shell, and the address is always one argument on its own, so
/// nothing in it can become a command or an option.
/// </summary>
public sealed class SystemUrlOpener(Log log) : IUrlOpener
{
    public void OpenUrl(string url)
    {
        if (!LinkOpener.IsWebAddress(url) || url.StartsWith('-'))
        {
            log.Warning($"links: '{url}' is not an http or https address; not handed to the system");
            return;
        }
        var start = StartInfo(url);
        using var process = Process.Start(start);
        log.Info($"links: handed '{url}' to {start.FileName}");
    }

    public static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true }; // the association for http(s), not cmd.exe
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url);
        return start;
    }
}
