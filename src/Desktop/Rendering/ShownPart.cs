namespace WardPals.Desktop.Rendering;

/// <summary>
/// The part of a big picture's raster that the window shows, in the raster's pixels. A room's backdrop is drawn
/// wider than a 16:9 window (it covers the widest window there is), and the columns that never show need not be
/// made: a backdrop's raster holds only its shown part, with a margin, in steps, so a small slide of the backdrop
/// or of the window reuses it. Its size follows only how much shows, not where: two rooms' backdrops at one
/// window share their size (and so the textures kept spare for them).
/// </summary>
public readonly record struct ShownPart(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels a part's edges snap to, outward, and the margin beyond what shows.</summary>
    public const int Step = 64;

    /// <summary>The whole of a raster of this size.</summary>
    public static ShownPart Whole(int width, int height) => new(0, 0, width, height);

    public bool IsWhole(int width, int height) => X == 0 && Y == 0 && Width == width && Height == height;

    /// <summary>True when every pixel of <paramref name="other"/> lies in this part.</summary>
    public bool Covers(in ShownPart other) =>
        X <= other.X && Y <= other.Y && X + Width >= other.X + other.Width && Y + Height >= other.Y + other.Height;

    /// <summary>
    /// The part of a <paramref name="width"/> x <paramref name="height"/> raster to make when the window shows the
    /// fractions [<paramref name="left"/>, <paramref name="right"/>] across and [<paramref name="top"/>,
    /// <paramref name="bottom"/>] down of it (beyond 0 and 1 nothing more shows).
    /// </summary>
    public static ShownPart Of(float left, float top, float right, float bottom, int width, int height)
    {
        var (x, w) = Span(left, right, width);
        var (y, h) = Span(top, bottom, height);
        return new ShownPart(x, y, w, h);
    }

    private static (int Start, int Length) Span(float from, float to, int full)
    {
        if (!float.IsFinite(from) || !float.IsFinite(to) || to <= from) return (0, full);
        float lo = Math.Clamp(from, 0f, 1f) * full, hi = Math.Clamp(to, 0f, 1f) * full;
        // The length goes by how much shows, a step over; the start snaps down to a step, so the shown part lies inside.
        int length = ((int)MathF.Ceiling((hi - lo) / Step) + 1) * Step;
        if (length >= full) return (0, full);
        int start = Math.Min((int)MathF.Floor(lo / Step) * Step, full - length);
        return (start, length);
    }
}

/// <summary>The fractions of a picture that lie in the window: across from the left, down from the top (beyond 0 and 1 is off the picture).</summary>
public readonly record struct Shown(float Left, float Top, float Right, float Bottom);
