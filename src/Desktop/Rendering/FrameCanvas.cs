using System.Numerics;
using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// The picture kept between frames, so a frame in which only a small thing moved (a pulsing button, the tutorial's
/// hand) repaints that part alone and copies the picture to the window: the back buffer itself may hold anything
/// after it is presented. It is used only while such frames come; a screen where everything moves draws directly,
/// and once it has done so for a while the canvas is let go (a window's worth of pixels, kept in main memory under
/// software GL). It has no depth buffer: nothing is depth-tested, and one would cost as much again.
/// </summary>
public sealed unsafe class FrameCanvas : IDisposable
{
    /// <summary>Whole frames in a row after which the canvas is left until a small change comes again.</summary>
    private const int WholeFramesToLeave = 20;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;

    private RenderTexture2D _target;
    private int _wholeInARow;
    private readonly CanvasKeep _keep = new();

    /// <summary>The canvas holds the picture on screen now.</summary>
    public bool Current { get; private set; }
    /// <summary>Frames go through the canvas now.</summary>
    public bool InUse { get; private set; }
    /// <summary>
    /// The canvas holds what lies under a full-screen overlay instead of the whole picture (see <see cref="KeptUnderlay"/>):
    /// each frame then copies it and draws only the overlay over it.
    /// </summary>
    public bool HoldsUnder { get; private set; }
    public Texture2D Texture => _target.Texture;

    /// <summary>The canvas is made for a window of this size.</summary>
    public bool Fits(int width, int height) => _target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Starts drawing a frame into the canvas at <paramref name="nowMs"/>; false when it cannot be made (then draw to the window).</summary>
    public bool Begin(int width, int height, bool whole, double nowMs)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Free();
            _target = ColourOnly(width, height);
            Current = false;
            if (_target.Id == 0) return false;
        }
        _keep.Used(nowMs, under: false);
        HoldsUnder = false;
        _wholeInARow = whole ? _wholeInARow + 1 : 0;
        InUse = _wholeInARow < WholeFramesToLeave;
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the canvas frame and copies it to the window, inside BeginDrawing.</summary>
    public void EndAndPresent()
    {
        Raylib.EndTextureMode();
        Current = true;
        var t = _target.Texture;
        // Render textures are upside down; the copy is opaque, so blending would only cost.
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Puts the kept picture on the window again, drawing nothing: a refresh of a picture that has not changed costs
    /// one copy instead of the whole list. Only while <see cref="Current"/>.
    /// </summary>
    public void PresentKept()
    {
        Raylib.BeginDrawing();
        var t = _target.Texture;
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A frame was drawn straight to the window at <paramref name="nowMs"/>: the canvas no longer holds the picture.</summary>
    public void Bypassed(double nowMs)
    {
        Current = false;
        InUse = false;
        _wholeInARow = 0;
        if (_keep.Bypassed(nowMs)) Free();
    }

    /// <summary>
    /// Makes the canvas ready to take what lies under a full-screen overlay (the whole picture it held is gone); false
    /// when it cannot be made. Called before the frame begins, so a canvas made anew is not made amid its drawing.
    /// </summary>
    public bool ReadyForUnder(int width, int height)
    {
        if (!Fits(width, height))
        {
            Free();
            _target = ColourOnly(width, height);
            if (_target.Id == 0) return false;
        }
        Current = false;
        InUse = false;
        HoldsUnder = false;
        _wholeInARow = 0;
        return true;
    }

    /// <summary>
    /// Copies what the window's frame holds so far (what lies under the overlay, just drawn there) into the canvas,
    /// after <see cref="ReadyForUnder"/>; <paramref name="keep"/> when it may be drawn over in later frames too. The
    /// copy is the window's own pixels, so the picture kept is the one the child saw drawn.
    /// </summary>
    public void CopyUnderFromWindow(int width, int height, bool keep)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        FramebufferBlit.Colour(width, height);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        HoldsUnder = keep;
    }

    /// <summary>A frame was drawn over the kept underlay at <paramref name="nowMs"/>: the canvas is in use, as a whole picture would be.</summary>
    public void DrawnOverUnder(double nowMs) => _keep.Used(nowMs, under: true);

    /// <summary>What the canvas holds under the overlay no longer matches the screen.</summary>
    public void DropUnder() => HoldsUnder = false;

    /// <summary>The canvas's memory is given back (it is made again when small changes come).</summary>
    public bool Allocated => _target.Id != 0;

    private void Free()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        HoldsUnder = false;
        _keep.Freed();
    }

    private static RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var texture = new Texture2D
        {
            Id = TextureMaking.Timed(width, height, 4, () => Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1)),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        if (texture.Id != 0 && Rlgl.FramebufferComplete(fbo)) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    public void Dispose() => Free();
}
