using System.Numerics;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Decides whether a frame is drawn at all. Under software GL every pixel costs CPU, so a frame whose draw list is
/// the one already on screen is not drawn again; input is still read every frame. A resize, a return from the
/// background, arriving or released art, and a forced frame (a screenshot) always draw; so does a frame now and
/// then, in case the window system lost the picture (an expose). A stand-in raster on screen draws no frames of its
/// own: the cache goes on wanting its better one over the frames not drawn, and that one's arrival draws. Text drawn
/// with a stand-in size still draws till its own size comes.
/// </summary>
public sealed class RedrawGate
{
    /// <summary>At most this long between two drawn frames, whatever the list says.</summary>
    public const double RefreshMilliseconds = 500;

    private readonly DrawListSnapshot _shown = new();
    private int _generation = -1, _fontGeneration = -1;
    private double _lastDrawn = double.NegativeInfinity;
    private int _width, _height;

    /// <summary>Off draws every frame (the measuring runs, which time what a frame costs).</summary>
    public bool Enabled { get; set; } = true;
    public long Skipped { get; private set; }
    public long Drawn { get; private set; }

    /// <summary>Forgets the picture on screen: the next frame draws.</summary>
    public void Invalidate() => _shown.Invalidate();

    /// <summary>A part larger than this share of the window is repainted whole.</summary>
    public const float MaxPartShare = 0.4f;

    public long Parts { get; private set; }

    /// <summary>The last frame decided on paints the picture already on screen (drawn again or not): nothing moved.</summary>
    public bool Still { get; private set; }
    /// <summary>The last frame is drawn only because the refresh fell due: the very picture on screen, put there again.</summary>
    public bool Refresh { get; private set; }


    private readonly List<(Vector2 Min, Vector2 Max)> _found = new();

    /// <summary>What this frame must repaint: nothing, some parts (screen pixels, into <paramref name="parts"/>), or the whole picture.</summary>
    public Repaint Decide(DrawList list, SpriteCache sprites, FontCache fonts, int width, int height, double nowMs, in Matrix3x2 toScreen, List<Raylib_cs.Rectangle> parts)
    {
        parts.Clear();
        Refresh = false;
        if (!Enabled) { Still = false; return Repaint.Whole; }
        bool changed = width != _width || height != _height || sprites.Generation != _generation || fonts.Generation != _fontGeneration
            || sprites.MissingThisFrame > 0 || fonts.StandInsThisFrame > 0;
        if (changed || nowMs - _lastDrawn >= RefreshMilliseconds)
        {
            Still = _shown.SameAs(list);
            Refresh = Still && !changed;
            return Repaint.Whole;
        }
        var repaint = _shown.Compare(list, toScreen, _found);
        Still = repaint == Repaint.None;
        if (repaint == Repaint.None) Skipped++;
        if (repaint != Repaint.Part) return repaint;
        float area = 0;
        foreach (var (a, b) in _found)
        {
            var min = Vector2.Max(a, Vector2.Zero);
            var max = Vector2.Min(b, new Vector2(width, height));
            if (max.X <= min.X || max.Y <= min.Y) continue; // it changed only off screen
            parts.Add(new Raylib_cs.Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y));
            area += (max.X - min.X) * (max.Y - min.Y);
        }
        if (parts.Count == 0) { Skipped++; return Repaint.None; }
        if (area > MaxPartShare * width * height) return Repaint.Whole;
        Parts++;
        return Repaint.Part;
    }

    /// <summary>After drawing: this list is what the screen shows now.</summary>
    public void Shown(DrawList list, SpriteCache sprites, FontCache fonts, int width, int height, double nowMs)
    {
        _shown.Take(list);
        _generation = sprites.Generation;
        _fontGeneration = fonts.Generation;
        _lastDrawn = nowMs;
        (_width, _height) = (width, height);
        Drawn++;
    }
}
