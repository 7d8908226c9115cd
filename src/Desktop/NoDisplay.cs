namespace WardPals.Desktop;

/// <summary>The one line a player or a script sees when there is no screen to open the window on.</summary>
public static class NoDisplay
{
    public const int ExitCode = 3;

    /// <summary>
    /// Why no window can open, found before trying: the window library crashes the process when its display is
    /// missing, so on X11 systems the display is opened here first. The connection is handed back open and must be
    /// closed only once the window is up: an X server resets when its last client leaves, and a window opened
    /// during that reset is refused.
    /// </summary>
    public static string? BeforeWindow(out IDisposable? connection)
    {
        connection = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        try
        {
            var handle = X11.XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"display '{display}' cannot be opened";
            connection = new X11Connection(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11) is not installed";
        }
    }

    private sealed class X11Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            X11.XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    public static string AfterFailedWindow()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "the window system did not start" : $"display '{display}' cannot be opened";
    }

    private static class X11
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }

    public static string Message(string why) =>
        $"no display was found ({why}); to run without a screen, use a virtual one: " +
        "xvfb-run -a -s \"-screen 0 1920x1080x24\" WardPals.Desktop [options]";
}
