using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>What a frame does with the picture under a full-screen overlay.</summary>
public enum UnderlayStep
{
    /// <summary>Nothing kept: the frame is drawn as any other.</summary>
    None,
    /// <summary>The kept picture is still right: copy it and draw only the overlay over it.</summary>
    DrawOver,
    /// <summary>Draw what lies under the overlay into the canvas first (it held still since the last frame), then as DrawOver.</summary>
    Redraw,
    /// <summary>
    /// The overlay's first frames: draw only the screen under its veil, as the window already shows it, and keep that;
    /// the veil and the overlay come the next frame, so no frame pays for the screen and the overlay together. While
    /// the screen's art is not whole (a stand-in on screen as the overlay came), this goes on for a moment, as the
    /// screen's own rasters are on their way.
    /// </summary>
    ScreenFirst,
    /// <summary>The screen was kept the frame before: copy it, draw the veil over it and keep that, then the overlay.</summary>
    VeilOverScreen,
}

/// <summary>
/// While a full-screen overlay is up (an ad, the grown-up check), game time holds and what lies under its veil paints
/// the same picture frame after frame; under software GL it still cost as much as the screen itself, every frame.
/// So once it has held still for a frame it is drawn once into the frame canvas and kept there: each frame then
/// copies that picture and draws only the overlay. It is drawn again when anything under the overlay changes or the
/// window is resized, and kept only when all its art was there (nothing missing, nothing standing in). The overlay's
/// first frame shows the screen a frame longer instead (see <see cref="UnderlayStep.ScreenFirst"/>).
/// </summary>
public sealed class KeptUnderlay
{
    private readonly DrawListSnapshot _kept = new();
    private readonly DrawListSnapshot _last = new();
    private int _width, _height;
    private bool _up, _waiting;
    private double _upAtMs;

    /// <summary>How long the overlay may wait for the screen under it to be whole: a sliver of its pop-in.</summary>
    public const double MaxWaitMilliseconds = 200;

    /// <summary>Underlays drawn so far (each costs what a whole frame of the screen under it does).</summary>
    public int Redrawn { get; private set; }

    /// <param name="under">How many of the list's items lie under the overlay, its veil the last of them (0: none is up).</param>
    /// <param name="screen">How many of those lie under the veil: the screen itself.</param>
    /// <param name="holds">The canvas still holds what was last kept.</param>
    /// <param name="nowMs">The frame's time, for how long the overlay has waited.</param>
    /// <param name="mayWait">The overlay may show a frame later (nothing reads this frame's picture).</param>
    public UnderlayStep Decide(DrawList list, int under, int screen, int width, int height, bool holds, double nowMs, bool mayWait = true)
    {
        if (under <= 0)
        {
            _last.Invalidate();
            _up = _waiting = false;
            return UnderlayStep.None;
        }
        if (!_up) (_up, _waiting, _upAtMs) = (true, true, nowMs);
        bool held = _last.SameAs(list, under);
        _last.Take(list, under);
        var step = Step(list, under, screen, width, height, holds, held, mayWait && _waiting && nowMs - _upAtMs < MaxWaitMilliseconds);
        if (step != UnderlayStep.ScreenFirst) _waiting = false;
        return step;
    }

    private UnderlayStep Step(DrawList list, int under, int screen, int width, int height, bool holds, bool held, bool mayWait)
    {
        bool fits = holds && width == _width && height == _height;
        if (fits && _kept.SameAs(list, under)) return UnderlayStep.DrawOver;
        if (fits && screen < under && _kept.SameAs(list, screen)) return UnderlayStep.VeilOverScreen;
        if (mayWait && screen > 0) return UnderlayStep.ScreenFirst;
        return held ? UnderlayStep.Redraw : UnderlayStep.None;
    }

    /// <summary>
    /// After a step that drew the first <paramref name="count"/> items (the underlay, or the screen under the veil):
    /// <paramref name="whole"/> when none of their art was missing or standing in.
    /// </summary>
    /// <returns>Whether the canvas keeps them for the next frames.</returns>
    public bool Drawn(DrawList list, int count, int width, int height, bool whole)
    {
        Redrawn++;
        if (!whole)
        {
            _kept.Invalidate();
            return false;
        }
        _kept.Take(list, count);
        (_width, _height) = (width, height);
        return true;
    }
}
