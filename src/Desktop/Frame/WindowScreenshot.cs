using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>--screenshot: one picture of the window, once the game has run a while and its art has come.</summary>
internal sealed class WindowScreenshot(string? path, float after, Log log)
{
    /// <summary>True from the start when no picture is asked for.</summary>
    public bool Taken { get; private set; } = path == null;
    public bool Failed { get; private set; }

    /// <summary>The picture waits for every sprite's raster, so it shows the screen as a player sees it once settled.</summary>
    public bool Due(double realTime, int missingSprites) =>
        !Taken && realTime >= after && (missingSprites == 0 || realTime >= after + 5);

    /// <summary>Reads what this frame presents: call it after drawing and before the swap.</summary>
    public void Take()
    {
        var failed = ScreenCapture.SavePng(path!);
        if (failed != null) { log.Error($"screenshot '{path}' could not be written: {failed}"); Failed = true; }
        else log.Info($"screenshot written to '{path}'");
        Taken = true;
    }
}
