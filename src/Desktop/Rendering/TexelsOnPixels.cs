using System.Numerics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Whether a quad lays its texels one to one on the window's pixels: upright, unscaled, its corners on whole pixels and
/// its texture rectangle on whole texels. Each pixel's centre then falls on a texel's centre, where bilinear filtering
/// reads that one texel alone, so sampling the nearest texel gives the very same picture; under software GL it costs
/// less (one texel read a pixel instead of four, and no weights).
/// </summary>
public static class TexelsOnPixels
{
    /// <summary>How far from whole a pixel or texel edge may lie and still count as on it (float rounding).</summary>
    private const float Slack = 1e-3f;

    public static bool Holds(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, int textureWidth, int textureHeight)
    {
        if (textureWidth <= 0 || textureHeight <= 0) return false;
        // Upright and unmirrored: the left edge straight down, the top straight across, the texture the right way up.
        if (!Near(tl.X, bl.X) || !Near(tr.X, br.X) || !Near(tl.Y, tr.Y) || !Near(bl.Y, br.Y)) return false;
        if (br.X <= tl.X || br.Y <= tl.Y || u1 <= u0 || v1 <= v0) return false;
        if (!Whole(tl.X) || !Whole(tl.Y) || !Whole(br.X) || !Whole(br.Y)) return false;
        float tx0 = u0 * textureWidth, ty0 = v0 * textureHeight, tx1 = u1 * textureWidth, ty1 = v1 * textureHeight;
        if (!Whole(tx0) || !Whole(ty0)) return false;
        return Near(br.X - tl.X, tx1 - tx0) && Near(br.Y - tl.Y, ty1 - ty0);
    }

    private static bool Whole(float x) => MathF.Abs(x - MathF.Round(x)) <= Slack;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Slack;
}
