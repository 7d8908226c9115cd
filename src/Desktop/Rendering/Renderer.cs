using System.Numerics;
using Raylib_cs;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Executes the platform's draw list with raylib: sprites as textured quads from the raster cache (premultiplied
/// alpha, so no dark fringes), text in the game's font, both clipped to their mask's rectangle.
/// </summary>
public sealed partial class Renderer(SpriteCache sprites, FontCache fonts)
{
    private readonly List<Rectangle?> _clipRects = new();
    private float _width, _height;
    private Rectangle? _part;
    private Rectangle _bounds;
    private int _activeClip = -1;
    private bool _textBlend;
    /// <summary>The texture the last quad came from: a fill between sprites of one page is drawn from that page.</summary>
    private uint _lastTexture;

    /// <summary>The fonts text is drawn with (the redraw gate watches their arrivals too).</summary>
    public FontCache Fonts => fonts;

    /// <summary>What the last frame drew (quads, texture changes, covered pixels), for the bench.</summary>
    public DrawCounters Counters { get; } = new();

    /// <summary>Extra pixels per window pixel on high-density screens (rasters are made for the real pixels).</summary>
    public float PixelDensity { get; set; } = 1f;

    private static readonly Rectangle?[] WholeWindow = { null };
    private readonly List<Rectangle?> _passes = new();

    /// <summary>
    /// Draws the list; the window is cleared to <paramref name="clear"/> first unless an opaque backdrop covers all of
    /// it. Given <paramref name="parts"/>, only those rectangles of the picture are painted (the rest is kept as it is).
    /// </summary>
    public void Draw(DrawList list, Camera camera, Color clear, IReadOnlyList<Rectangle>? parts = null) => Draw(list, camera, clear, parts, ItemSpan.All);

    /// <summary>
    /// Draws only the items of <paramref name="span"/>: with its <see cref="ItemSpan.Under"/>, a kept picture of the
    /// items before it is put down first, in place of the clear.
    /// </summary>
    public void Draw(DrawList list, Camera camera, Color clear, IReadOnlyList<Rectangle>? parts, in ItemSpan span)
    {
        var toScreen = camera.WorldToScreenMatrix;
        _width = camera.ViewportWidth;
        _height = camera.ViewportHeight;
        _start = Math.Clamp(span.Start, 0, list.Items.Count);
        _end = Math.Clamp(span.End, _start, list.Items.Count);
        _under = span.Under;
        _overDrawn = span.OverDrawn;
        if (!span.SameFrame)
        {
            Counters.Begin(camera.ViewportWidth, camera.ViewportHeight);
            // Before anything is drawn: what the caches let go of is in no batch yet.
            sprites.BeginFrame((long)(camera.ViewportWidth * PixelDensity) * (long)(camera.ViewportHeight * PixelDensity));
            fonts.BeginFrame();
        }
        _passes.Clear();
        if (parts is { Count: > 0 })
            foreach (var p in parts) _passes.Add(Intersect(Snap(p), new Rectangle(0, 0, _width, _height)) ?? new Rectangle(0, 0, 0, 0));
        else _passes.AddRange(WholeWindow);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites (negative scale) would otherwise vanish
        PrepareItems(list, toScreen, camera);
        foreach (var pass in _passes) DrawPass(list, toScreen, camera, clear, pass);
        Rlgl.DrawRenderBatchActive();
        Counters.Recording = null;
    }

    private int _start, _end;
    private Texture2D? _under;
    private bool _overDrawn;

    /// <summary>The whole list once, kept to one rectangle of the window (or none), in the order the batches give.</summary>
    private void DrawPass(DrawList list, in Matrix3x2 toScreen, Camera camera, Color clear, Rectangle? part)
    {
        _part = part;
        _bounds = _part ?? new Rectangle(0, 0, _width, _height);
        ResolveClips(list, toScreen, camera);
        if (_part is { } only) Scissor(only);
        bool opaqueBackdrop = false;
        if (_under is { } under) DrawUnder(under);
        else if (_overDrawn) { } // what lies under these items is on the target already
        else if (!BackdropCoversWindow(list, toScreen)) Raylib.ClearBackground(clear);
        else
        {
            Counters.Recording?.Append("N\n");
            opaqueBackdrop = true;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _textBlend = false;
        _activeClip = -1;
        _lastTexture = 0;
        foreach (var entry in _order.Order)
        {
            var item = list.Items[entry.Item];
            var ready = _ready[entry.Item];
            if (!UseClip(item.Clip)) continue;
            if (opaqueBackdrop && entry.Item == _start && ready.Kind == ReadyKind.Sprite) DrawOpaque(item, ready);
            else if (ready.Kind == ReadyKind.Sprite) DrawSprite(item, ready);
            else if (ready.Kind == ReadyKind.Fill) DrawFill(item, ready, entry.BatchTexture);
            else DrawText(item, item.Transform * toScreen, ready.Font);
        }
        if (_activeClip >= 0 || _part != null) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>The kept picture of what lies under the items drawn, copied as it is (it is opaque: blending would only cost).</summary>
    private void DrawUnder(Texture2D t)
    {
        Counters.Quad(t.Id, t.Width, t.Height, 0, 0, 1, 1, Vector2.Zero, new Vector2(0, t.Height), new Vector2(t.Width, t.Height), new Vector2(t.Width, 0), 255, 255, 255, 255);
        Rlgl.DisableColorBlend();
        // Render textures are upside down.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The opaque backdrop that covers the window, first of all: nothing lies under it, so it is copied without
    /// blending. Under software GL that spares reading and mixing every pixel of the window once a frame. Drawn with
    /// its texels one to one on the pixels (a window as tall as the room), it is sampled texel by texel too: the same
    /// picture as filtering, for a quarter of the reads.
    /// </summary>
    private void DrawOpaque(in DrawItem item, in Ready ready)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var r = ready.Region;
        bool exact = TexelsOnPixels.Holds(ready.Tl, ready.Bl, ready.Br, ready.Tr, r.U0, r.V0, r.U1, r.V1, r.Texture.Width, r.Texture.Height);
        if (exact) Raylib.SetTextureFilter(r.Texture, TextureFilter.Point);
        DrawSprite(item, ready);
        Rlgl.DrawRenderBatchActive();
        if (exact) Raylib.SetTextureFilter(r.Texture, TextureFilter.Bilinear);
        Rlgl.EnableColorBlend();
    }

    private void DrawSprite(in DrawItem item, in Ready ready)
    {
        if (OffScreen(ready.Tl, ready.Bl, ready.Br, ready.Tr)) return;
        var region = ready.Region;
        SetTextBlend(false);
        var c = item.Color;
        float a = Math.Clamp(c.A, 0f, 1f);
        byte A = (byte)(a * 255f + 0.5f);
        Counters.Sprite(region.Texture, region.U0, region.V0, region.U1, region.V1, ready.Tl, ready.Bl, ready.Br, ready.Tr, Premul(c.R, a), Premul(c.G, a), Premul(c.B, a), A);
        _lastTexture = region.Texture.Id;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(region.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Premul(c.R, a), Premul(c.G, a), Premul(c.B, a), A);
        Rlgl.TexCoord2f(region.U0, region.V0); Rlgl.Vertex2f(ready.Tl.X, ready.Tl.Y);
        Rlgl.TexCoord2f(region.U0, region.V1); Rlgl.Vertex2f(ready.Bl.X, ready.Bl.Y);
        Rlgl.TexCoord2f(region.U1, region.V1); Rlgl.Vertex2f(ready.Br.X, ready.Br.Y);
        Rlgl.TexCoord2f(region.U1, region.V0); Rlgl.Vertex2f(ready.Tr.X, ready.Tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A plain colour over the item's rectangle, from the white block of the page its batch draws from (or the page
    /// the last quad came from), so the batch goes on; else from GL's white pixel: no raster, no texture of its own.
    /// </summary>
    private void DrawFill(in DrawItem item, in Ready ready, uint batchTexture)
    {
        if (OffScreen(ready.Tl, ready.Bl, ready.Br, ready.Tr)) return;
        var flat = item.Sprite!.FlatColour!.Value;
        var c = item.Color;
        float a = Math.Clamp(c.A * flat.A, 0f, 1f);
        byte r = Premul(c.R * flat.R, a), g = Premul(c.G * flat.G, a), b = Premul(c.B * flat.B, a), A = (byte)(a * 255f + 0.5f);
        SetTextBlend(false);
        uint white = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        int tw = 1, th = 1;
        uint from = batchTexture != 0 && sprites.PageOf(batchTexture) != null ? batchTexture : _lastTexture;
        if (sprites.PageOf(from) is { } page)
        {
            (white, tw, th) = (from, page.Width, page.Height);
            (u0, v0, u1, v1) = (page.WhiteU, page.WhiteV, page.WhiteU, page.WhiteV);
        }
        _lastTexture = white;
        Counters.Quad(white, tw, th, u0, v0, u1, v1, ready.Tl, ready.Bl, ready.Br, ready.Tr, r, g, b, A);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(ready.Tl.X, ready.Tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(ready.Bl.X, ready.Bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(ready.Br.X, ready.Br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(ready.Tr.X, ready.Tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Wholly outside the window (or the part being repainted): not sent to GL at all.</summary>
    private bool OffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) < _bounds.X || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) > _bounds.X + _bounds.Width ||
        MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) < _bounds.Y || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) > _bounds.Y + _bounds.Height;

    /// <summary>
    /// True when the first thing drawn is an opaque picture, upright and unclipped, whose raster covers the whole
    /// window: the clear under it would be painted over at once, and under software GL a clear is a full-screen fill.
    /// </summary>
    private bool BackdropCoversWindow(DrawList list, in Matrix3x2 toScreen)
    {
        if (_start >= _end) return false;
        var item = list.Items[_start];
        if (item.Kind != DrawKind.Sprite || item.Sprite is not { Opaque: true } sprite || item.Color.A < 1f || item.Clip >= 0) return false;
        var m = item.Transform * toScreen;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        float x0 = -0.5f, x1 = 0.5f, y0 = 0.5f, y1 = -0.5f;
        if (sprite.FlatColour == null)
        {
            float ppu = PixelsPerSvgUnit(sprite, item.Size, m);
            if (ppu <= 0f || !sprites.TryGet(sprite, ppu, ArtGroup(item.Node), out var region, ShownOf(sprite, ppu, item, m))) return false;
            (x0, x1, y0, y1) = (region.Left - 0.5f, region.Right - 0.5f, 0.5f - region.Top, 0.5f - region.Bottom);
        }
        var a = Vector2.Transform(new Vector2(x0 * item.Size.X, y0 * item.Size.Y), m);
        var b = Vector2.Transform(new Vector2(x1 * item.Size.X, y1 * item.Size.Y), m);
        // Float rounding may leave an edge a hair inside the window; it still covers every pixel's centre.
        const float Slack = 0.01f;
        return MathF.Min(a.X, b.X) <= Slack && MathF.Min(a.Y, b.Y) <= Slack && MathF.Max(a.X, b.X) >= _width - Slack && MathF.Max(a.Y, b.Y) >= _height - Slack;
    }

    private void DrawText(in DrawItem item, in Matrix3x2 m, in Font font)
    {
        // Pixels per local unit along the text's own axes; the rotation comes from the x axis on screen.
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float px = item.FontSize * sy;
        var text = item.Text!;
        _lastTexture = font.Texture.Id;
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        float spacing = px * 0.02f;
        // Glyphs on a sprite page are premultiplied like the sprites beside them: one blend, one batch.
        bool premultiplied = sprites.PageOf(font.Texture.Id) != null;
        SetTextBlend(!premultiplied);

        var lines = text.Split('\n');
        float lineHeight = item.FontSize * 1.15f;
        float blockHeight = lineHeight * lines.Length;
        float top = blockHeight * 0.5f;
        var color = premultiplied ? ToPremultiplied(item.Color) : ToColor(item.Color);
        var outline = premultiplied ? ToPremultiplied(item.OutlineColor) : ToColor(item.OutlineColor);
        float outlinePx = item.OutlineWidth * sy;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            float width = Raylib.MeasureTextEx(font, line, px, spacing).X / sx;
            float left = item.Align switch
            {
                TextAlign.Left => -item.Size.X * 0.5f,
                TextAlign.Right => item.Size.X * 0.5f - width,
                _ => -width * 0.5f,
            };
            var pos = Vector2.Transform(new Vector2(left, top - i * lineHeight - (lineHeight - item.FontSize) * 0.5f), m);
            if (outlinePx >= 0.5f && outline.A > 0)
            {
                for (int k = 0; k < 12; k++)
                {
                    float ang = k * MathF.PI / 6f;
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlinePx;
                    Raylib.DrawTextPro(font, line, pos + off, Vector2.Zero, rotation, px, spacing, outline);
                    Counters.Text(font, line, pos + off, rotation, px, spacing, outline, width * sx);
                }
            }
            Raylib.DrawTextPro(font, line, pos, Vector2.Zero, rotation, px, spacing, color);
            Counters.Text(font, line, pos, rotation, px, spacing, color, width * sx);
        }
    }

    /// <summary>
    /// Whose pages a node's art goes on: the root it hangs under (a screen, the overlays), so what one screen draws
    /// shares a page and art shared by two screens is drawn by each from its own.
    /// </summary>
    internal static string ArtGroup(SceneNode? node)
    {
        if (node == null) return "";
        while (node.Parent != null) node = node.Parent;
        return node.Name ?? "";
    }

    /// <summary>
    /// The fractions of an item's picture that lie in a window of this size, for a backdrop (an opaque picture whose
    /// raster would need a texture of its own: only the part shown is made); null for others, and for a turned one.
    /// A big picture that moves about (the germ hunt's patient) is made whole: a part would be made again as it moved.
    /// </summary>
    public static Shown? ShownIn(Sprite sprite, float pixelsPerUnit, Vector2 size, in Matrix3x2 m, float width, float height)
    {
        if (!sprite.Opaque) return null;
        if (sprite.NativeSize.X * pixelsPerUnit <= SpriteCache.OwnTextureAbove && sprite.NativeSize.Y * pixelsPerUnit <= SpriteCache.OwnTextureAbove) return null;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return null;
        float xa = Vector2.Transform(new Vector2(-0.5f * size.X, 0), m).X, xb = Vector2.Transform(new Vector2(0.5f * size.X, 0), m).X;
        float ya = Vector2.Transform(new Vector2(0, 0.5f * size.Y), m).Y, yb = Vector2.Transform(new Vector2(0, -0.5f * size.Y), m).Y;
        if (MathF.Abs(xb - xa) < 1e-3f || MathF.Abs(yb - ya) < 1e-3f) return null;
        // Fraction f of the picture lies at xa + f (xb - xa) across, and likewise down (mirrored or not).
        float l = -xa / (xb - xa), r = (width - xa) / (xb - xa), t = -ya / (yb - ya), b = (height - ya) / (yb - ya);
        return new Shown(MathF.Min(l, r), MathF.Min(t, b), MathF.Max(l, r), MathF.Max(t, b));
    }

    private Shown? ShownOf(Sprite sprite, float ppu, in DrawItem item, in Matrix3x2 m) => ShownIn(sprite, ppu, item.Size, m, _width, _height);

    private float PixelsPerSvgUnit(Sprite sprite, Vector2 size, in Matrix3x2 m)
    {
        var native = sprite.NativeSize;
        if (native.X <= 0 || native.Y <= 0) return 0f;
        float wx = new Vector2(m.M11, m.M12).Length() * MathF.Abs(size.X) / native.X;
        float wy = new Vector2(m.M21, m.M22).Length() * MathF.Abs(size.Y) / native.Y;
        // A spin about the vertical axis squashes one side only; the other side keeps the raster's size.
        return MathF.Max(wx, wy) * PixelDensity;
    }

    private void SetTextBlend(bool text)
    {
        if (_textBlend == text) return;
        _textBlend = text;
        // Font atlases hold straight alpha; sprite rasters hold premultiplied alpha.
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(text ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
    }

    private static byte Premul(float channel, float alpha) => (byte)(Math.Clamp(channel, 0f, 1f) * alpha * 255f + 0.5f);

    private static Color ToPremultiplied(ColorF c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Premul(c.R, a), Premul(c.G, a), Premul(c.B, a), (byte)(a * 255f + 0.5f));
    }

    private static Color ToColor(ColorF c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
