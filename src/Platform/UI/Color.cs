/*
 * Carries the tint of widgets and draw items and reads it from hex text; FromHex relies on
 * TryParse and throws where that returns false.
 */
using System.Globalization;

namespace WardPals.Platform.UI;

/// <summary>A straight (not premultiplied) RGBA colour, 0 to 1 per channel.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1, 1);
    /// <summary>
    /// White at zero alpha, so WithAlpha on it gives translucent white, not black.
    /// </summary>
    public static readonly ColorF Clear = new(1, 1, 1, 0);

    public ColorF WithAlpha(float a) => this with { A = a };

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParse(string? text, out ColorF color)
    {
        // Set before the checks, so a failed parse hands back white.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte: #FF8000 becomes 0xFF8000FF, and both lengths then
        // unpack alike.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new ColorF(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static ColorF FromHex(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a #RRGGBB or #RRGGBBAA colour");
}
