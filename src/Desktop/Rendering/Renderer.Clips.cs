using System.Numerics;
using Raylib_cs;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>Clipping: each mask's scissor rectangle, and the rectangles a repainted part keeps to.</summary>
public sealed partial class Renderer
{
    /// <summary>Scissor rectangles: each mask's screen bounds, inside its parent mask's.</summary>
    private void ResolveClips(DrawList list, in Matrix3x2 toScreen, Camera camera)
    {
        _clipRects.Clear();
        var screen = _bounds;
        foreach (var clip in list.Clips)
        {
            var m = clip.Transform * toScreen;
            float hx = clip.Size.X * 0.5f, hy = clip.Size.Y * 0.5f;
            var a = Vector2.Transform(new Vector2(-hx, -hy), m);
            var b = Vector2.Transform(new Vector2(hx, -hy), m);
            var c = Vector2.Transform(new Vector2(hx, hy), m);
            var d = Vector2.Transform(new Vector2(-hx, hy), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            Rectangle? rect = Intersect(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y),
                clip.Parent >= 0 && clip.Parent < _clipRects.Count ? _clipRects[clip.Parent] : screen);
            _clipRects.Add(rect);
        }
    }

    /// <summary>Switches the scissor to an item's clip; false when the clip has no area (nothing of it shows).</summary>
    private bool UseClip(int clip)
    {
        if (clip == _activeClip) return clip < 0 || _clipRects[clip] != null;
        if (_activeClip >= 0) Raylib.EndScissorMode();
        _activeClip = clip;
        if (clip < 0)
        {
            // Unclipped items still keep to the part being repainted.
            if (_part is { } only) Scissor(only);
            else Counters.Clip(null);
            return true;
        }
        if (clip >= _clipRects.Count || _clipRects[clip] is not { } r) return false;
        Scissor(r);
        return true;
    }

    private void Scissor(Rectangle r)
    {
        Counters.Clip(r);
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Whole pixels, outward, so a repainted part has no half-painted edge.</summary>
    private static Rectangle Snap(Rectangle r)
    {
        float x0 = MathF.Floor(r.X) - 1, y0 = MathF.Floor(r.Y) - 1;
        return new Rectangle(x0, y0, MathF.Ceiling(r.X + r.Width) + 1 - x0, MathF.Ceiling(r.Y + r.Height) + 1 - y0);
    }

    private static Rectangle? Intersect(Rectangle a, Rectangle? b)
    {
        if (b is not { } p) return null;
        float x0 = MathF.Max(a.X, p.X), y0 = MathF.Max(a.Y, p.Y);
        float x1 = MathF.Min(a.X + a.Width, p.X + p.Width), y1 = MathF.Min(a.Y + a.Height, p.Y + p.Height);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
