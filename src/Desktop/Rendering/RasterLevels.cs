namespace WardPals.Desktop.Rendering;

/// <summary>
/// Sprites are rasterised at scales in steps of an eighth of an octave (about 9%), so a sprite drawn at any size
/// has a raster within 5% of it, and small changes of the window or of a node's scale reuse what is cached.
/// </summary>
public static class RasterLevels
{
    public const int StepsPerOctave = 8;
    /// <summary>The largest raster side, in pixels; bigger sprites are drawn a little soft rather than not at all.</summary>
    public const int MaxSide = 4096;

    public static int LevelOf(float pixelsPerUnit) =>
        (int)MathF.Round(MathF.Log2(MathF.Max(pixelsPerUnit, 1e-4f)) * StepsPerOctave);

    public static float ScaleOf(int level) => MathF.Pow(2f, level / (float)StepsPerOctave);

    /// <summary>The raster's pixel size for a picture of the given native size at a level.</summary>
    public static (int Width, int Height) PixelSize(float nativeWidth, float nativeHeight, int level)
    {
        float s = ScaleOf(level);
        float w = MathF.Max(1f, nativeWidth * s), h = MathF.Max(1f, nativeHeight * s);
        float over = MathF.Max(w, h) / MaxSide;
        if (over > 1f) { w /= over; h /= over; }
        return ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }
}
