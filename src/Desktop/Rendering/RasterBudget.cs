namespace WardPals.Desktop.Rendering;

/// <summary>How much the sprite and font caches keep beyond what the window is drawing now.</summary>
public static class RasterBudget
{
    /// <summary>
    /// Sprite rasters kept whatever is in use, in whole windows of pixels: what a small screen before this one drew
    /// (the treatment choice's backdrop, a window and a third, and its page), so going back finds its art, and no
    /// more: a room left holds several times this and goes whole (see <see cref="PageEviction"/>). It follows the
    /// window, as the rasters do. Sizes the window has moved on from do not count against it; they go once idle.
    /// </summary>
    public const double SpriteFloorWindows = 2.5;
    /// <summary>The sprite floor for a window of this many pixels (a screen's art is made for them).</summary>
    public static long SpriteFloorBytes(long windowPixels) => (long)(SpriteFloorWindows * Math.Max(windowPixels, 640 * 360) * 4);
    /// <summary>Font sizes kept whatever is in use: the few sizes of the screens around the current one.</summary>
    public const long FontFloorBytes = 6L * 1024 * 1024;
    /// <summary>What is kept, as a multiple of what was drawn lately: room for the sizes a tween or a pop-up comes back to.</summary>
    public const double Headroom = 1.25;
    /// <summary>About two seconds at 60 frames per second: a raster or font size drawn this recently is never let go.</summary>
    public const int MinIdleFrames = 120;
}
