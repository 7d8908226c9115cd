namespace WardPals.Desktop;

/// <summary>
/// A window asked for at a size the display cannot show is shrunk to fit it, keeping its shape: every extra pixel
/// costs memory and frame time (a 16384 x 16384 window took gigabytes) and nobody can see it.
/// </summary>
public static class WindowFit
{
    /// <summary>The size to open the window at, or the requested size when it fits (or the display is unknown).</summary>
    public static (int Width, int Height) Fit(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return (width, height);
        double scale = Math.Min(displayWidth / (double)width, displayHeight / (double)height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
