using System.Numerics;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>What the caches say about the picture a frame would draw: it may differ from the last one even when the list does not.</summary>
/// <param name="SpriteGeneration">Goes up when a raster arrives that the picture on screen lacks or stands in for.</param>
/// <param name="FontGeneration">Goes up when a font size arrives that text on screen stands in for.</param>
/// <param name="MissingSprites">Sprites the last drawn frame had nothing to draw with (their first raster on its way).</param>
public readonly record struct ArtState(int SpriteGeneration, int FontGeneration, int MissingSprites)
{
    public static ArtState Of(SpriteCache sprites, FontCache fonts) =>
        new(sprites.PictureGeneration, fonts.PictureGeneration, sprites.MissingThisFrame);
}

/// <summary>Why a frame was drawn, or that it was not.</summary>
public enum RedrawReason
{
    NotDrawn, Changed, Resized, ArtArrived, FontArrived, ArtMissing, Refresh, Forced, EveryFrame,
}

/// <summary>
/// Decides whether a frame is drawn at all. Under software GL every pixel costs CPU, so a frame whose draw list is
/// the one already on screen is not drawn again; input is still read every frame. A resize, a return from the
/// background, arriving or released art, and a forced frame (a screenshot) always draw; so does a frame now and
/// then, in case the window system lost the picture (an expose). A stand-in raster or text size on screen draws no
/// frames of its own: the caches go on wanting the better one over the frames not drawn, and its arrival draws. Art
/// that arrives for later screens, or is let go, leaves the picture on screen as it is and draws nothing.
/// </summary>
public sealed class RedrawGate
{
    /// <summary>At most this long between two drawn frames, whatever the list says.</summary>
    public const double RefreshMilliseconds = 500;

    private readonly DrawListSnapshot _shown = new();
    private ArtState _art = new(-1, -1, 0);
    private double _lastDrawn = double.NegativeInfinity;
    private int _width, _height;
    private readonly long[] _counts = new long[Enum.GetValues<RedrawReason>().Length];

    /// <summary>Off draws every frame (the measuring runs, which time what a frame costs).</summary>
    public bool Enabled { get; set; } = true;
    public long Skipped => _counts[(int)RedrawReason.NotDrawn];
    public long Drawn { get; private set; }

    /// <summary>Forgets the picture on screen: the next frame draws.</summary>
    public void Invalidate() => _shown.Invalidate();

    /// <summary>A part larger than this share of the window is repainted whole.</summary>
    public const float MaxPartShare = 0.4f;

    public long Parts { get; private set; }

    /// <summary>The last frame decided on paints the picture already on screen (drawn again or not): nothing moved.</summary>
    public bool Still { get; private set; }
    /// <summary>The last frame is drawn only because the refresh fell due: the very picture on screen, put there again.</summary>
    public bool Refresh => Reason == RedrawReason.Refresh;
    /// <summary>Why the last frame decided on was drawn (or that it was not).</summary>
    public RedrawReason Reason { get; private set; }

    /// <summary>Frames decided on so far for each reason.</summary>
    public long Count(RedrawReason reason) => _counts[(int)reason];

    private readonly List<(Vector2 Min, Vector2 Max)> _found = new();

    /// <summary>A frame the gate had no say in (a recording, a screenshot, the return from the background) is drawn whole.</summary>
    public void Forced(DrawList list)
    {
        Still = _shown.SameAs(list);
        Note(RedrawReason.Forced);
    }

    /// <summary>The frame just decided on is drawn after all (something reads its picture).</summary>
    public void Overruled()
    {
        if (Reason == RedrawReason.NotDrawn) Renote(RedrawReason.Forced);
    }

    /// <summary>What this frame must repaint: nothing, some parts (screen pixels, into <paramref name="parts"/>), or the whole picture.</summary>
    public Repaint Decide(DrawList list, ArtState art, int width, int height, double nowMs, in Matrix3x2 toScreen, List<Raylib_cs.Rectangle> parts)
    {
        parts.Clear();
        if (!Enabled) { Still = false; Note(RedrawReason.EveryFrame); return Repaint.Whole; }
        var why = WhyAnyway(art, width, height, nowMs);
        if (why != RedrawReason.NotDrawn)
        {
            Still = _shown.SameAs(list);
            // Art or a refresh falling due while the list moved draws for the move.
            Note(Still || why == RedrawReason.Resized ? why : RedrawReason.Changed);
            return Repaint.Whole;
        }
        var repaint = _shown.Compare(list, toScreen, _found);
        Still = repaint == Repaint.None;
        if (repaint == Repaint.None) { Note(RedrawReason.NotDrawn); return repaint; }
        Note(RedrawReason.Changed);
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
        if (parts.Count == 0) { Renote(RedrawReason.NotDrawn); return Repaint.None; }
        if (area > MaxPartShare * width * height) return Repaint.Whole;
        Parts++;
        return Repaint.Part;
    }

    /// <summary>What draws the frame whatever its list says, or NotDrawn.</summary>
    private RedrawReason WhyAnyway(ArtState art, int width, int height, double nowMs)
    {
        if (double.IsNegativeInfinity(_lastDrawn)) return RedrawReason.Changed; // the first picture
        if (width != _width || height != _height) return RedrawReason.Resized;
        if (art.MissingSprites > 0) return RedrawReason.ArtMissing;
        if (art.SpriteGeneration != _art.SpriteGeneration) return RedrawReason.ArtArrived;
        if (art.FontGeneration != _art.FontGeneration) return RedrawReason.FontArrived;
        if (nowMs - _lastDrawn >= RefreshMilliseconds) return RedrawReason.Refresh;
        return RedrawReason.NotDrawn;
    }

    private void Note(RedrawReason reason)
    {
        Reason = reason;
        _counts[(int)reason]++;
    }

    private void Renote(RedrawReason reason)
    {
        _counts[(int)Reason]--;
        Note(reason);
    }

    /// <summary>After drawing: this list is what the screen shows now.</summary>
    public void Shown(DrawList list, ArtState art, int width, int height, double nowMs)
    {
        _shown.Take(list);
        _art = art;
        _lastDrawn = nowMs;
        (_width, _height) = (width, height);
        Drawn++;
    }

    /// <summary>The frames drawn for each reason, for the run's figures.</summary>
    public string Summary() => string.Join(", ", Enum.GetValues<RedrawReason>().Where(r => r != RedrawReason.NotDrawn && Count(r) > 0)
        .Select(r => $"{Name(r)} {Count(r)}"));

    public static string Name(RedrawReason r) => r switch
    {
        RedrawReason.Changed => "changed",
        RedrawReason.Resized => "resized",
        RedrawReason.ArtArrived => "art came or went",
        RedrawReason.FontArrived => "a font came or went",
        RedrawReason.ArtMissing => "art missing",
        RedrawReason.Refresh => "refresh",
        RedrawReason.Forced => "forced",
        RedrawReason.EveryFrame => "every frame",
        _ => "not drawn",
    };
}
