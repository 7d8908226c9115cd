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
}

/// <summary>
/// While a full-screen overlay is up (an ad, the grown-up check), game time holds and what lies under its veil paints
/// the same picture frame after frame; under software GL it still cost as much as the screen itself, every frame.
/// So once it has held still for a frame it is drawn once into the frame canvas and kept there: each frame then
/// copies that picture and draws only the overlay. It is drawn again when anything under the overlay changes or the
/// window is resized, and kept only when all its art was there (nothing missing, nothing standing in).
/// </summary>
public sealed class KeptUnderlay
{
    private readonly DrawListSnapshot _kept = new();
    private readonly DrawListSnapshot _last = new();
    private int _width, _height;

    /// <summary>Underlays drawn so far (each costs what a whole frame of the screen under it does).</summary>
    public int Redrawn { get; private set; }

    /// <param name="under">How many of the list's items lie under the overlay (0: none is up).</param>
    /// <param name="holds">The canvas still holds the underlay last kept.</param>
    public UnderlayStep Decide(DrawList list, int under, int width, int height, bool holds)
    {
        if (under <= 0)
        {
            _last.Invalidate();
            return UnderlayStep.None;
        }
        bool held = _last.SameAs(list, under);
        _last.Take(list, under);
        if (holds && width == _width && height == _height && _kept.SameAs(list, under)) return UnderlayStep.DrawOver;
        return held ? UnderlayStep.Redraw : UnderlayStep.None;
    }

    /// <summary>After <see cref="UnderlayStep.Redraw"/>: <paramref name="whole"/> when none of its art was missing or standing in.</summary>
    /// <returns>Whether the canvas keeps it for the next frames.</returns>
    public bool Drawn(DrawList list, int under, int width, int height, bool whole)
    {
        Redrawn++;
        if (!whole)
        {
            _kept.Invalidate();
            return false;
        }
        _kept.Take(list, under);
        (_width, _height) = (width, height);
        return true;
    }
}
