namespace WardPals.Desktop.Rendering;

/// <summary>How much the sprite and font caches keep beyond what the window is drawing now.</summary>
public static class RasterBudget
{
    /// <summary>
    /// Sprite rasters, with their mipmaps, kept whatever is in use: every screen's art made ahead at a large window.
    /// Sizes the window has moved on from do not count against it; they go once idle.
    /// </summary>
    public const long SpriteFloorBytes = 96L * 1024 * 1024;
    /// <summary>Font sizes kept whatever is in use: the few sizes of the screens around the current one.</summary>
    public const long FontFloorBytes = 16L * 1024 * 1024;
    /// <summary>What is kept, as a multiple of what was drawn lately: room for the sizes a tween or a pop-up comes back to.</summary>
    public const double Headroom = 1.25;
    /// <summary>About two seconds at 60 frames per second: a raster or font size drawn this recently is never let go.</summary>
    public const int MinIdleFrames = 120;
}
