using System.Diagnostics;
using Raylib_cs;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Services;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Frame;

/// <summary>What presenting one frame cost: Work until the swap began, SwapStart when it did; Still when nothing in the picture moved; why it was drawn.</summary>
internal readonly record struct Presented(bool Drawn, double Work, double SwapStart, bool Still, RedrawReason Reason);

/// <summary>
/// Draws a frame only when the picture on screen is no longer right: the whole window, only the parts that changed
/// (through the canvas that keeps the picture), or nothing, waiting out the frame instead.
/// </summary>
internal sealed class FramePresenter(Renderer renderer, SpriteCache sprites, Stopwatch frameClock, int targetFps, bool redrawEveryFrame) : IDisposable
{
    private static readonly Color Cream = new(255, 246, 229, 255);

    private readonly double _frameMilliseconds = targetFps > 0 ? 1000.0 / targetFps : 0;
    private readonly FrameCanvas _canvas = new();
    private readonly List<Rectangle> _parts = new();
    private readonly KeptUnderlay _underlay = new();

    /// <summary>Measuring runs draw every frame: they time what a frame costs.</summary>
    public RedrawGate Gate { get; } = new() { Enabled = targetFps > 0 && !redrawEveryFrame };

    /// <param name="whole">Repaint everything whatever the gate says.</param>
    /// <param name="mustPresent">Something reads this frame's picture, so it must present one.</param>
    /// <param name="recorded">Given the frame's quads, written down while drawing.</param>
    /// <param name="beforeSwap">Called with the picture drawn and not yet swapped.</param>
    /// <param name="under">How many of the list's items lie under a full-screen overlay (0: none is up).</param>
    public Presented Present(DrawList list, Camera camera, double frameStart, bool whole, bool mustPresent,
                             Action<string>? recorded, Action? beforeSwap, int under = 0)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Sizes the font builder made meanwhile come in whether or not this frame is drawn: one that text on screen
        // waits for draws it.
        renderer.Fonts.TakeFinished();
        var art = ArtState.Of(sprites, renderer.Fonts);
        var repaint = Repaint.Whole;
        if (whole) Gate.Forced(list);
        else repaint = Gate.Decide(list, art, width, height, frameStart, camera.WorldToScreenMatrix, _parts);
        bool still = Gate.Still;
        if (mustPresent && repaint == Repaint.None)
        {
            Gate.Overruled();
            repaint = Repaint.Whole;
        }
        if (repaint == Repaint.None)
        {
            // Nothing new to show: read the input and wait out the frame, as presenting would have.
            sprites.FrameNotDrawn();
            renderer.Fonts.FrameNotDrawn();
            double work = frameClock.Elapsed.TotalMilliseconds - frameStart;
            double swapStart = frameClock.Elapsed.TotalMilliseconds;
            Raylib.PollInputEvents();
            double left = frameStart + _frameMilliseconds - frameClock.Elapsed.TotalMilliseconds;
            if (left > 0.5) Thread.Sleep(TimeSpan.FromMilliseconds(left));
            return new Presented(false, work, swapStart, still, Gate.Reason);
        }
        if (!whole && Gate.Refresh && !mustPresent && recorded == null && _canvas.Current && _canvas.Fits(width, height))
        {
            // The picture has not changed and the canvas holds it: put it on the window again without drawing.
            _canvas.PresentKept();
            return Swap(list, frameStart, width, height, still);
        }
        // The overlay may come a frame after it went up only when nothing reads this frame's picture.
        bool mayWait = beforeSwap == null && recorded == null && !mustPresent;
        var step = renderer.PixelDensity == 1f
            ? _underlay.Decide(list, under, ServiceOverlays.ScreenUnderVeil(list, under), width, height, _canvas.HoldsUnder, frameStart, mayWait)
            : UnderlayStep.None;
        if (step == UnderlayStep.None && under <= 0) _canvas.DropUnder();
        if (step != UnderlayStep.None && DrawOverUnderlay(list, camera, step, under, width, height, frameStart, recorded))
        {
            beforeSwap?.Invoke();
            var presented = Swap(list, frameStart, width, height, still);
            // The overlay is not on screen yet: the next frame draws whatever the list says.
            if (step == UnderlayStep.ScreenFirst) Gate.Invalidate();
            return presented;
        }
        // A small change repaints its part of the picture kept in the canvas; a whole one draws straight
        // to the window unless small changes are coming (then the canvas must stay whole too).
        bool viaCanvas = Gate.Enabled && renderer.PixelDensity == 1f && (repaint == Repaint.Part || _canvas.InUse);
        if (viaCanvas && !_canvas.Current) repaint = Repaint.Whole;
        if (viaCanvas && !_canvas.Begin(width, height, repaint == Repaint.Whole, frameStart)) viaCanvas = false;
        if (!viaCanvas) repaint = Repaint.Whole;
        if (!viaCanvas) Raylib.BeginDrawing();
        var recording = recorded != null ? new System.Text.StringBuilder() : null;
        renderer.Counters.Recording = recording;
        renderer.Draw(list, camera, Cream, repaint == Repaint.Part ? _parts : null);
        if (recording != null) recorded!(recording.ToString());
        if (viaCanvas)
        {
            Raylib.BeginDrawing();
            _canvas.EndAndPresent();
        }
        else _canvas.Bypassed(frameStart);
        beforeSwap?.Invoke();
        return Swap(list, frameStart, width, height, still);
    }

    /// <summary>Presents the picture drawn and tells the gate it is on screen; the frame's work ends at the swap.</summary>
    private Presented Swap(DrawList list, double frameStart, int width, int height, bool still)
    {
        double work = frameClock.Elapsed.TotalMilliseconds - frameStart;
        double swapStart = frameClock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        Gate.Shown(list, ArtState.Of(sprites, renderer.Fonts), width, height, frameStart);
        return new Presented(true, work, swapStart, still, Gate.Reason);
    }

    /// <summary>Underlays drawn so far, for the run's figures.</summary>
    public int UnderlaysDrawn => _underlay.Redrawn;

    /// <summary>
    /// Draws the whole frame straight to the window as the kept underlay and the overlay's items over it. When
    /// <paramref name="step"/> says the underlay is to be kept anew, the frame draws what lies under the overlay to
    /// the window as any frame would, copies that into the canvas, and draws the overlay over it: no frame pays for
    /// the room twice. False, having drawn nothing, when the canvas cannot be made.
    /// </summary>
    private bool DrawOverUnderlay(DrawList list, Camera camera, UnderlayStep step, int under, int width, int height, double nowMs, Action<string>? recorded)
    {
        var recording = recorded != null ? new System.Text.StringBuilder() : null;
        int screen = ServiceOverlays.ScreenUnderVeil(list, under);
        if (step is UnderlayStep.Redraw or UnderlayStep.ScreenFirst && !_canvas.ReadyForUnder(width, height)) return false;
        Raylib.BeginDrawing();
        renderer.Counters.Recording = recording;
        switch (step)
        {
            case UnderlayStep.Redraw:
                DrawHeldStill(list, camera, new ItemSpan(0, under));
                KeepWhatWasDrawn(list, under, width, height);
                renderer.Counters.Recording = recording;
                renderer.Draw(list, camera, Cream, null, new ItemSpan(under, int.MaxValue, SameFrame: true, OverDrawn: true));
                break;
            case UnderlayStep.ScreenFirst:
                DrawHeldStill(list, camera, new ItemSpan(0, screen));
                KeepWhatWasDrawn(list, screen, width, height);
                break;
            case UnderlayStep.VeilOverScreen:
                renderer.Draw(list, camera, Cream, null, new ItemSpan(screen, under, _canvas.Texture));
                KeepWhatWasDrawn(list, under, width, height);
                renderer.Counters.Recording = recording;
                renderer.Draw(list, camera, Cream, null, new ItemSpan(under, int.MaxValue, SameFrame: true, OverDrawn: true));
                break;
            default:
                renderer.Draw(list, camera, Cream, null, new ItemSpan(under, int.MaxValue, _canvas.Texture));
                break;
        }
        if (recording != null) recorded!(recording.ToString());
        _canvas.DrawnOverUnder(nowMs);
        return true;
    }

    private void DrawHeldStill(DrawList list, Camera camera, ItemSpan span)
    {
        sprites.HeldStill = true;
        try { renderer.Draw(list, camera, Cream, null, span); }
        finally { sprites.HeldStill = false; }
    }

    /// <summary>
    /// Copies the first <paramref name="count"/> items, just drawn to the window, into the canvas. Kept only when the
    /// picture is as it should look: no art missing, no stand-in showing a part or a rough size. A stand-in that looks
    /// as the picture does (another page's copy, a size close by, a font's very size from another page) is kept: under
    /// a held screen it was drawn again every frame until its own raster came, the screen and the overlay together.
    /// </summary>
    private void KeepWhatWasDrawn(DrawList list, int count, int width, int height)
    {
        bool complete = sprites.MissingThisFrame == 0 && sprites.RoughStandInsThisFrame == 0;
        _canvas.CopyUnderFromWindow(width, height, keep: _underlay.Drawn(list, count, width, height, complete));
    }

    public void Dispose() => _canvas.Dispose();
}
