using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Decides whether a frame is drawn at all. Under software GL every pixel costs CPU, so a frame whose draw list is
/// the one already on screen is not drawn again; input is still read every frame. A resize, a return from the
/// background, arriving or released art, a stand-in raster waiting for its better one, and a forced frame (a
/// screenshot) always draw; so does a frame now and then, in case the window system lost the picture (an expose).
/// </summary>
public sealed class RedrawGate
{
    /// <summary>At most this long between two drawn frames, whatever the list says.</summary>
    public const double RefreshMilliseconds = 500;

    private readonly DrawListSnapshot _shown = new();
    private int _generation = -1;
    private double _lastDrawn = double.NegativeInfinity;
    private int _width, _height;

    /// <summary>Off draws every frame (the measuring runs, which time what a frame costs).</summary>
    public bool Enabled { get; set; } = true;
    public long Skipped { get; private set; }
    public long Drawn { get; private set; }

    /// <summary>Forgets the picture on screen: the next frame draws.</summary>
    public void Invalidate() => _shown.Invalidate();

    public bool ShouldDraw(DrawList list, SpriteCache sprites, int width, int height, double nowMs)
    {
        bool draw = !Enabled || width != _width || height != _height || sprites.Generation != _generation
                    || sprites.MissingThisFrame > 0 || sprites.StandInsThisFrame > 0
                    || nowMs - _lastDrawn >= RefreshMilliseconds || !_shown.SameAs(list);
        if (!draw) Skipped++;
        return draw;
    }

    /// <summary>After drawing: this list is what the screen shows now.</summary>
    public void Shown(DrawList list, SpriteCache sprites, int width, int height, double nowMs)
    {
        _shown.Take(list);
        _generation = sprites.Generation;
        _lastDrawn = nowMs;
        (_width, _height) = (width, height);
        Drawn++;
    }
}
