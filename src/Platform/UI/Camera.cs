using System.Numerics;

namespace WardPals.Platform.UI;

/// <summary>
/// The main camera: orthographic, origin at the screen centre, y up. It always shows the whole safe area, 16:9 and
/// <see cref="DefaultWorldHeight"/> units tall: a wider window shows more at the sides, a narrower one (4:3, 16:10)
/// shows more above and below, so nothing laid out inside the safe area is ever cut off.
/// </summary>
public sealed class Camera
{
    public const float DefaultWorldHeight = 10f;
    public const float SafeAspect = 16f / 9f;

    /// <summary>Window size in pixels; the host keeps it current. Headless it stays at full HD.</summary>
    public int ViewportWidth { get; set; } = 1920;
    public int ViewportHeight { get; set; } = 1080;

    public float Aspect => ViewportWidth / (float)Math.Max(1, ViewportHeight);

    /// <summary>World units from the bottom of the window to the top: the safe height, or more in a narrow window.</summary>
    public float WorldHeight => Aspect >= SafeAspect ? DefaultWorldHeight : DefaultWorldHeight * SafeAspect / Aspect;

    public float PixelsPerUnit => ViewportHeight / WorldHeight;
    public float WorldWidth => ViewportWidth / PixelsPerUnit;

    /// <summary>Screen pixels (origin top left, y down) to world units at depth 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - ViewportWidth * 0.5f) / ppu, (ViewportHeight * 0.5f - screen.Y) / ppu, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(world.X * ppu + ViewportWidth * 0.5f, ViewportHeight * 0.5f - world.Y * ppu);
    }

    /// <summary>The world-to-screen matrix (row vectors), for the renderer.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            float ppu = PixelsPerUnit;
            return new Matrix3x2(ppu, 0, 0, -ppu, ViewportWidth * 0.5f, ViewportHeight * 0.5f);
        }
    }
}
