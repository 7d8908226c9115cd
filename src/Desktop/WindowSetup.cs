using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop;

/// <summary>The window, once open: fitted to the display, its keys and its frame rate.</summary>
internal static class WindowSetup
{
    /// <summary>The screen's refresh rate when it is a plausible one, else 60.</summary>
    public static int RefreshRate()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh is >= 30 and <= 240 ? refresh : 60;
    }

    /// <summary>Fits the window to the display and returns the frame rate it is held to (0: uncapped).</summary>
    public static int Fit(DesktopOptions o, Log log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (fitWidth, fitHeight) = WindowFit.Fit(o.Width, o.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((fitWidth, fitHeight) != (o.Width, o.Height))
        {
            log.Warning($"--size {o.Width}x{o.Height} is larger than the display ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}); " +
                        $"the window opens at {fitWidth}x{fitHeight}");
            Raylib.SetWindowSize(fitWidth, fitHeight);
        }
        Raylib.SetWindowMinSize(Math.Min(DesktopOptions.MinWidth, fitWidth), Math.Min(DesktopOptions.MinHeight, fitHeight));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        if (o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Measuring runs uncapped, so a frame's interval is its real cost; playing runs at the screen's rate.
        int targetFps = o.Stats || o.ResizeSoak != null ? 0 : RefreshRate();
        Raylib.SetTargetFPS(targetFps);
        return targetFps;
    }

    /// <summary>The camera and the pixel density follow the window's size and its display.</summary>
    public static void SyncViewport(WardPals.Platform.SceneTree.Scene scene, Rendering.Renderer renderer)
    {
        scene.MainCamera.ViewportWidth = Math.Max(1, Raylib.GetScreenWidth());
        scene.MainCamera.ViewportHeight = Math.Max(1, Raylib.GetScreenHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        renderer.PixelDensity = Math.Max(1f, Math.Max(dpi.X, dpi.Y));
    }
}
