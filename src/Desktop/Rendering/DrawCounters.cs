using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// What one frame drew, for the bench: quads (a glyph is a quad), how often the texture changed between two quads,
/// and the screen pixels the quads cover (overlaps counted each time, as the fill costs them). When
/// <see cref="Recording"/> is set the frame's quads and text are also written down, so a bare program can replay them.
/// </summary>
public sealed class DrawCounters
{
    private uint _lastTexture;
    private float _width, _height;

    public int Quads { get; private set; }
    public int TextureSwitches { get; private set; }
    public double CoveredPixels { get; private set; }
    /// <summary>Set to a builder to write this frame down (see <see cref="QuadReplayFormat"/>); cleared after the frame.</summary>
    public StringBuilder? Recording { get; set; }

    internal void Begin(float width, float height)
    {
        Quads = 0;
        TextureSwitches = 0;
        CoveredPixels = 0;
        _lastTexture = 0;
        _width = width;
        _height = height;
        Recording?.Append(CultureInfo.InvariantCulture, $"S {width} {height}\n");
    }

    internal void Clip(Rectangle? r)
    {
        if (r is { } c) Recording?.Append(CultureInfo.InvariantCulture, $"C {c.X} {c.Y} {c.Width} {c.Height}\n");
        else Recording?.Append("C -\n");
    }

    internal void Sprite(in Texture2D texture, float u0, float v0, float u1, float v1, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, byte r, byte g, byte b, byte a) =>
        Quad(texture.Id, texture.Width, texture.Height, u0, v0, u1, v1, tl, bl, br, tr, r, g, b, a);

    internal void Quad(uint texture, int textureWidth, int textureHeight, float u0, float v0, float u1, float v1, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, byte r, byte g, byte b, byte a)
    {
        Bind(texture);
        Quads++;
        CoveredPixels += OnScreenArea(tl, bl, br, tr);
        Recording?.Append(CultureInfo.InvariantCulture,
            $"Q {texture} {textureWidth} {textureHeight} {u0} {v0} {u1} {v1} {tl.X} {tl.Y} {bl.X} {bl.Y} {br.X} {br.Y} {tr.X} {tr.Y} {r} {g} {b} {a}\n");
    }

    internal void Text(in Font font, string line, Vector2 pos, float rotation, float px, float spacing, Color color, float width)
    {
        Bind(font.Texture.Id);
        int glyphs = 0;
        foreach (char ch in line) if (!char.IsWhiteSpace(ch)) glyphs++;
        Quads += glyphs;
        CoveredPixels += Math.Min(width * px, (double)_width * _height);
        Recording?.Append(CultureInfo.InvariantCulture,
            $"T {px} {spacing} {rotation} {pos.X} {pos.Y} {color.R} {color.G} {color.B} {color.A} {Convert.ToBase64String(Encoding.UTF8.GetBytes(line))}\n");
    }

    private void Bind(uint texture)
    {
        if (_lastTexture != 0 && texture != _lastTexture) TextureSwitches++;
        _lastTexture = texture;
    }

    /// <summary>The quad's area, scaled by how much of its bounds lies on screen (exact for the usual upright quad).</summary>
    private double OnScreenArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double area = Math.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) * 0.5;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        double box = (max.X - min.X) * (double)(max.Y - min.Y);
        if (box <= 0) return 0;
        double w = Math.Min(max.X, _width) - Math.Max(min.X, 0), h = Math.Min(max.Y, _height) - Math.Max(min.Y, 0);
        return w <= 0 || h <= 0 ? 0 : area * (w * h / box);
    }
}
