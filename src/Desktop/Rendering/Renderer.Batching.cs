using System.Numerics;
using Raylib_cs;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Before a frame is drawn: each item's raster or font found and its quad placed on screen once, and the items
/// sorted into batches by texture (see <see cref="BatchOrder"/>), so every part repainted draws them the same way.
/// </summary>
public sealed partial class Renderer
{
    private enum ReadyKind : byte { Skip, Sprite, Fill, Text }

    /// <summary>An item made ready to draw: its raster and corners on screen, or its font.</summary>
    private struct Ready
    {
        public ReadyKind Kind;
        public SpriteRegion Region;
        public Font Font;
        public Vector2 Tl, Bl, Br, Tr;
    }

    private readonly BatchOrder _order = new();
    private Ready[] _ready = Array.Empty<Ready>();

    /// <summary>Batches the last frame's items were sorted into.</summary>
    public int BatchCount => _order.BatchCount;

    private void PrepareItems(DrawList list, in Matrix3x2 toScreen, Camera camera)
    {
        _bounds = new Rectangle(0, 0, _width, _height);
        _part = null;
        ResolveClips(list, toScreen, camera);
        if (_ready.Length < list.Items.Count) _ready = new Ready[Math.Max(list.Items.Count, _ready.Length * 2)];
        _order.Begin();
        for (int i = 0; i < list.Items.Count; i++) _ready[i] = default;
        if (_under != null) KeepArtUnder(list, toScreen, _start);
        for (int i = _start; i < _end; i++)
        {
            var item = list.Items[i];
            // Nothing of an item in a mask with no area shows: its art is not asked for either.
            if (item.Clip >= 0 && (item.Clip >= _clipRects.Count || _clipRects[item.Clip] == null)) continue;
            var m = item.Transform * toScreen;
            if (item.Kind == DrawKind.Sprite) PrepareSprite(i, item, m);
            else PrepareText(i, item, m);
        }
        _order.Finish();
    }

    /// <summary>
    /// The items under a kept picture are not drawn, but they are still on screen: their art is asked for as if they
    /// were, so none of it is let go while an overlay is up and the screen is whole the moment it closes.
    /// </summary>
    private void KeepArtUnder(DrawList list, in Matrix3x2 toScreen, int end)
    {
        for (int i = 0; i < end; i++)
        {
            var item = list.Items[i];
            if (item.Clip >= 0 && (item.Clip >= _clipRects.Count || _clipRects[item.Clip] == null)) continue;
            var m = item.Transform * toScreen;
            if (item.Kind == DrawKind.Sprite)
            {
                if (item.Sprite is not { FlatColour: null } sprite || item.Size.X == 0 || item.Size.Y == 0) continue;
                float ppu = PixelsPerSvgUnit(sprite, item.Size, m);
                if (ppu > 0f) sprites.TryGet(sprite, ppu, ArtGroup(item.Node), out _, ShownOf(sprite, ppu, item, m));
            }
            else if (!string.IsNullOrEmpty(item.Text))
            {
                float px = item.FontSize * new Vector2(m.M21, m.M22).Length();
                if (px >= 1f) fonts.For(px * PixelDensity, item.Text, ArtGroup(item.Node));
            }
        }
    }

    private void PrepareSprite(int index, in DrawItem item, in Matrix3x2 m)
    {
        var sprite = item.Sprite;
        if (sprite == null || item.Size.X == 0 || item.Size.Y == 0) return;
        ref var ready = ref _ready[index];
        if (sprite.FlatColour is { } flat)
        {
            if (Math.Clamp(item.Color.A * flat.A, 0f, 1f) * 255f + 0.5f < 1f) return;
            float hx = item.Size.X * 0.5f, hy = item.Size.Y * 0.5f;
            Place(ref ready, m, -hx, hx, hy, -hy);
            if (OffScreen(ready.Tl, ready.Bl, ready.Br, ready.Tr)) return;
            ready.Kind = ReadyKind.Fill;
            Add(index, ready, 0, isPage: false, anyPage: true, straight: false, item.Clip);
            return;
        }
        float ppu = PixelsPerSvgUnit(sprite, item.Size, m);
        if (ppu <= 0f || !sprites.TryGet(sprite, ppu, ArtGroup(item.Node), out var region, ShownOf(sprite, ppu, item, m))) return;
        // The raster holds only the painted part of the picture; place that part where it sits in the full rectangle.
        Place(ref ready, m, (region.Left - 0.5f) * item.Size.X, (region.Right - 0.5f) * item.Size.X,
              (0.5f - region.Top) * item.Size.Y, (0.5f - region.Bottom) * item.Size.Y);
        if (OffScreen(ready.Tl, ready.Bl, ready.Br, ready.Tr)) return;
        ready.Kind = ReadyKind.Sprite;
        ready.Region = region;
        Add(index, ready, region.Texture.Id, sprites.PageOf(region.Texture.Id) != null, anyPage: false, straight: false, item.Clip);
    }

    private static void Place(ref Ready ready, in Matrix3x2 m, float x0, float x1, float y0, float y1)
    {
        ready.Tl = Vector2.Transform(new Vector2(x0, y0), m);
        ready.Bl = Vector2.Transform(new Vector2(x0, y1), m);
        ready.Br = Vector2.Transform(new Vector2(x1, y1), m);
        ready.Tr = Vector2.Transform(new Vector2(x1, y0), m);
    }

    private void PrepareText(int index, in DrawItem item, in Matrix3x2 m)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float px = item.FontSize * sy;
        if (px < 1f || sx <= 0f) return;
        ref var ready = ref _ready[index];
        var font = fonts.For(px * PixelDensity, item.Text, ArtGroup(item.Node));
        ready.Font = font;
        ready.Kind = ReadyKind.Text;
        // Where the letters can reach, generously: the widest line from where its alignment puts it, the lines'
        // height, the outline and a quarter of the size more all round (a glyph's overhang).
        float widest = 0;
        if (item.Text.Contains('\n'))
            foreach (var line in item.Text.Split('\n')) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, px, px * 0.02f).X / sx);
        else widest = Raylib.MeasureTextEx(font, item.Text, px, px * 0.02f).X / sx;
        float half = item.Size.X * 0.5f;
        float left = item.Align switch { TextAlign.Left => -half, TextAlign.Right => half - widest, _ => -widest * 0.5f };
        float blockHalf = item.FontSize * 1.15f * LineCount(item.Text) * 0.5f;
        float pad = item.OutlineWidth + item.FontSize * 0.25f;
        float x0 = MathF.Min(left, -half) - pad, x1 = MathF.Max(left + widest, half) + pad;
        float y0 = MathF.Max(blockHalf, item.Size.Y * 0.5f) + pad, y1 = -y0;
        var corners = new Ready();
        Place(ref corners, m, x0, x1, y0, y1);
        bool premultiplied = sprites.PageOf(font.Texture.Id) != null;
        Add(index, corners, font.Texture.Id, premultiplied, anyPage: false, straight: !premultiplied, item.Clip);
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }

    private void Add(int index, in Ready at, uint texture, bool isPage, bool anyPage, bool straight, int clip)
    {
        var min = Vector2.Min(Vector2.Min(at.Tl, at.Bl), Vector2.Min(at.Br, at.Tr));
        var max = Vector2.Max(Vector2.Max(at.Tl, at.Bl), Vector2.Max(at.Br, at.Tr));
        _order.Add(index, texture, isPage, anyPage, straight, clip, min.X, min.Y, max.X, max.Y);
    }
}
